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
/// soak run, and each frame is stepped and its screens drawn as the window does, with the window's log (debug
/// lines dropped). A frame in which something happens may allocate for it: an object or a component made, a
/// tween or a routine started, two shapes first touching, an analytics event sent (a level begun or finished),
/// a hint shown (its text laid out, the save told it was seen). A steady frame, in which none of that happens,
/// allocates nothing: not for a customer lying down, turning over or tanning, nor for one walking off, so that a
/// long session's memory does not creep up frame by frame.
/// </summary>
public sealed class SteadyFrameTests
{
    private const float FrameTime = 1f / 60f;

    // Two minutes of play: levels start and finish, results show, the next level is taken.
    private const int Frames = 120 * 60;

    // The first second builds the first level.
    private const int Building = 60;

    [Fact]
    public void A_scripted_session_through_the_front_end_allocates_nothing_in_its_steady_frames()
    {
        // A first session pays for what the process does once only (code run for the first time, what the
        // runtime makes on the first use of a type); the next, from a fresh save, is the one that counts. On a
        // busy machine the runtime's own work now and then lands on this thread in some frame and is counted as
        // allocation (code made faster while the frames run): a session in which that happened is played again,
        // three at most. A frame of the game's that allocates does so in every session, which plays the same.
        Play(out _, out _);
        var sessions = new List<List<string>>(3);
        int steady = 0;
        int events = 0;
        while (sessions.Count < 3 && (sessions.Count == 0 || sessions[^1].Count > 0))
        {
            sessions.Add(Play(out steady, out events));
        }

        Assert.True(steady > 60 * 60, $"only {steady} steady frames");
        Assert.True(events > 20, $"only {events} frames in which something happened");
        var allocating = sessions[^1];
        Assert.True(allocating.Count == 0, $"in each of {sessions.Count} sessions steady frames allocated; in the last {allocating.Count} of {steady}: " + string.Join(", ", allocating.Take(10)));
    }

    /// <summary>A session of <see cref="Frames"/> frames: the steady frames that allocated, with their bytes.</summary>
    private static List<string> Play(out int steady, out int events)
    {
        var content = GameContent.LoadEmbedded();
        var preferences = new MemoryPreferenceStore();
        var analytics = new MemoryAnalyticsSink();
        var front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => GameWorlds.Build(3, new ConsoleLog(), preferences, content, analytics, 1280, 720, scriptedPlayer: true),
            Content = content,
            Settings = LiveSettings.InMemory(new GameSettings()),
            ScriptedPlayer = true,
        });
        var canvas = new ScreenCanvas();
        var input = new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 };

        steady = 0;
        events = 0;
        var allocating = new List<string>();
        for (int frame = 0; frame < Frames; frame++)
        {
            var world = front.World;
            long objects = world.ObjectsMade;
            long components = world.ComponentsMade;
            long tweens = world.Tweens.Started;
            long routines = world.Routines.Started;
            long contacts = world.Physics.ContactsTold;
            int sent = analytics.Events.Count;
            var hint = front.Session?.Hints.Showing;
            long before = GC.GetAllocatedBytesForCurrentThread();
            front.Frame(input, FrameTime);
            front.Draw(canvas);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool happens = front.World != world || world.ObjectsMade != objects || world.ComponentsMade != components ||
                world.Tweens.Started != tweens || world.Routines.Started != routines || world.Physics.ContactsTold != contacts ||
                analytics.Events.Count != sent || (front.Session?.Hints.Showing is { } shown && shown != hint);
            if (frame < Building)
            {
                continue;
            }

            if (happens)
            {
                events++;
                continue;
            }

            steady++;
            if (bytes > 0)
            {
                allocating.Add($"frame {frame}: {bytes} bytes");
            }
        }

        return allocating;
    }
}
