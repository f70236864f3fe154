using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Worlds;
using Sizzle.Game.Content;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>
/// The window's frames through the front end, headless: the scripted player plays from a fresh save as in a
/// soak run, and each frame is stepped and its screens drawn as the window does. A frame in which something
/// happens (an object or a component made, a tween or a routine started, two shapes first touching) may
/// allocate for it. Of the steady ones, a few still allocate a little for what the world does not count (a
/// customer's skin taking a new colour as they turn, a pour guide shown); but a steady frame that allocates
/// every time (a text made anew each frame) creeps a long session's memory up frame by frame.
/// </summary>
public sealed class SteadyFrameTests
{
    private const float FrameTime = 1f / 60f;

    [Fact]
    public void A_scripted_session_through_the_front_end_allocates_nothing_in_its_steady_frames()
    {
        var content = GameContent.LoadEmbedded();
        var preferences = new MemoryPreferenceStore();
        var analytics = new MemoryAnalyticsSink();
        var front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => GameWorlds.Build(3, new MemoryLog(), preferences, content, analytics, 1280, 720, scriptedPlayer: true),
            Content = content,
            Settings = LiveSettings.InMemory(new GameSettings()),
            ScriptedPlayer = true,
        });
        var canvas = new ScreenCanvas();
        var input = new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 };

        // Two minutes of play: levels start and finish, results show, the next level is taken.
        int steady = 0;
        int allocatingFrames = 0;
        var allocating = new List<string>();
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            var world = front.World;
            long objects = world.ObjectsMade;
            long components = world.ComponentsMade;
            long tweens = world.Tweens.Started;
            long routines = world.Routines.Started;
            long contacts = world.Physics.ContactsTold;
            long before = GC.GetAllocatedBytesForCurrentThread();
            front.Frame(input, FrameTime);
            front.Draw(canvas);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool makes = front.World != world || world.ObjectsMade != objects || world.ComponentsMade != components ||
                world.Tweens.Started != tweens || world.Routines.Started != routines || world.Physics.ContactsTold != contacts;
            if (makes || frame < 60)
            {
                continue;
            }

            steady++;
            if (bytes > 0)
            {
                allocatingFrames++;
                if (allocating.Count < 10)
                {
                    allocating.Add($"frame {frame}: {bytes} bytes");
                }
            }
        }

        Assert.True(steady > 60 * 60, $"only {steady} steady frames");
        Assert.True(allocatingFrames * 100 < steady, $"{allocatingFrames} of {steady} steady frames allocated: " + string.Join(", ", allocating));
    }
}
