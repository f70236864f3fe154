using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Tests;

/// <summary>Small scenes for engine tests, stepped at a fixed 1/60 s.</summary>
internal static class Stage
{
    public const float Frame = 1f / 60f;

    public static SceneObject Box(World world, string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public static SceneObject Ball(World world, string name, Vector3 position, float radius = 0.5f, int layer = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj;
    }

    /// <summary>A table ten units wide whose top is at y = 0, on the drag surface's layer.</summary>
    public static SceneObject Table(World world) => Box(world, "table", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 8);

    public static void Run(World world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>A vector written to the last bit, so that two runs compare exactly.</summary>
    public static string Exact(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
