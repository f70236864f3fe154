using Sizzle.Engine.Scene;
using Sizzle.Game.Pests;

namespace Sizzle.Desktop.Drawing;

/// <summary>The player's plain-shape pests: which objects the scene reader draws as a plain ball this frame.</summary>
internal static class PlainPests
{
    /// <summary>Fills <paramref name="into"/> with the pests in play when the setting is on; empties it when off.</summary>
    public static void Collect(World world, bool on, HashSet<SceneObject> into)
    {
        into.Clear();
        if (!on)
        {
            return;
        }

        var components = world.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Obstacle pest && pest.IsActiveAndEnabled)
            {
                into.Add(pest.SceneObject);
            }
        }
    }
}
