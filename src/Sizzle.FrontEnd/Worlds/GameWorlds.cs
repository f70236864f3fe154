using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Services;

namespace Sizzle.FrontEnd.Worlds;

/// <summary>How the desktop builds a world of the game: the window's, each restart's, and a replay's, alike.</summary>
internal static class GameWorlds
{
    public static World Build(ulong seed, ILog log, IPreferenceStore preferences, GameContent content, IAnalyticsSink analytics,
        int width, int height, bool scriptedPlayer)
    {
        var world = new World(seed, log, preferences);
        world.Screen.Width = width;
        world.Screen.Height = height;
        VelbrinSDK.UseSink(analytics);
        // The stage frames the camera in every world alike, so that a pointer recorded in one meets the same things in another.
        StageFraming.Frame(GameBootstrap.Build(world, content).Camera);
        DesktopWording.Apply(world);
        if (scriptedPlayer)
        {
            world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        }

        return world;
    }
}
