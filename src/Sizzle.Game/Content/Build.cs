/*
 * Puts coloured primitive shapes on scene objects for the template builders. Part creates a
 * positioned child and hands it to Look, which adds and fills the renderer; Looks turns a list of
 * colour strings into materials, one per cooking grade.
 */
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Content;

/// <summary>Small helpers that template builders use to put shapes together.</summary>
internal static class Build
{
    /// <summary>A child object carrying one shape.</summary>
    public static Renderer Part(World world, Transform parent, string name, Shape shape, Vector3 size, Color color, Vector3 localPosition, Vector3? localEuler = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        if (localEuler is { } euler)
        {
            obj.Transform.LocalEulerAngles = euler;
        }

        return Look(obj, shape, size, new Material(name, color));
    }

    /// <summary>A shape on an object.</summary>
    public static Renderer Look(SceneObject obj, Shape shape, Vector3 size, Material material)
    {
        var renderer = obj.AddComponent<Renderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Material = material;
        return renderer;
    }

    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>Looks by grade from authored colours.</summary>
    public static List<Material> Looks(string name, IReadOnlyList<string> colours)
    {
        var list = new List<Material>(colours.Count);
        for (int i = 0; i < colours.Count; i++)
        {
            // The position in the list is cast to CookAmount, so the colours must be given in the
            // order of that enum's values: the third colour becomes the look of the grade whose
            // value is 2. Reordering either side alone pairs grades with the wrong colours.
            list.Add(new Material($"{name}-{(CookAmount)i}", Color.FromHex(colours[i])));
        }

        return list;
    }
}
