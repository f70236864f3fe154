using Sizzle.Engine.Scene;
using Sizzle.Game.Flow;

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

        foreach (var pest in StationView.Of(world).Pests)
        {
            into.Add(pest.SceneObject);
        }
    }
}
