using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// On a beach of two rows, a front sunbed's sunshade stands over the towel behind it as the camera looks: a
/// customer lying there would be hidden under the canopy, with what they ask for. Such a sunshade is drawn
/// see-through while a customer lies under it from the camera's side. Read from the scene each frame; the
/// rules and what a tap meets are unchanged.
/// </summary>
internal static class SunshadeSeeThrough
{
    /// <summary>The opacity of a sunshade with a customer behind it.</summary>
    public const float Opacity = 0.4f;

    /// <summary>How far to either side of a canopy's centre a customer behind it is still under it: half the canopy and half a customer.</summary>
    public const float SideReach = 1.9f;

    /// <summary>How far behind a canopy a customer can lie and still be under it on the screen: about one row of sunbeds.</summary>
    public const float BackReach = 4.5f;

    /// <summary>The name the beach gives its sunshades' canopies.</summary>
    public const string CanopyName = "Umbrella";

    /// <summary>Notes in <paramref name="into"/> every canopy with a customer lying behind it; <paramref name="lying"/> is scratch.</summary>
    public static void Collect(World world, List<System.Numerics.Vector3> lying, HashSet<Renderer> into)
    {
        into.Clear();
        lying.Clear();
        var components = world.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Human { IsDestroyed: false, ReadyToCook: true, Cooking: true } human)
            {
                lying.Add(human.Transform.Position);
            }
        }

        if (lying.Count == 0)
        {
            return;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not SunBed { IsDestroyed: false } bed)
            {
                continue;
            }

            var slot = bed.Transform;
            for (int c = 0; c < slot.ChildCount; c++)
            {
                var child = slot.GetChild(c);
                if (child.SceneObject.Name == CanopyName && child.SceneObject.GetComponent<Renderer>() is { } canopy && Covers(child.Position, lying))
                {
                    into.Add(canopy);
                }
            }
        }
    }

    /// <summary>True when a customer lies behind the canopy at <paramref name="canopy"/>, within its reach.</summary>
    private static bool Covers(System.Numerics.Vector3 canopy, List<System.Numerics.Vector3> lying)
    {
        foreach (var at in lying)
        {
            float behind = at.Z - canopy.Z;
            if (behind > 0f && behind < BackReach && MathF.Abs(at.X - canopy.X) < SideReach)
            {
                return true;
            }
        }

        return false;
    }
}
