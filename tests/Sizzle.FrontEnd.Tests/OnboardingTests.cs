/*
 * Tests that a first-time hint stops the world clock while it shows, lets it run again once it is
 * put away, and does not cover what the player needs to see. Each test opens a game without the
 * start screen, taps the station to begin, and plays on, in most of them until a given hint
 * appears. The hint is read from the session, while the hold and the clock are read from the front
 * end. The layout test draws the front end first, because the hint's box is known only after
 * drawing.
 */
using System.Numerics;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Settings;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>First-time hints that hold the clock: a new player who reads them loses nothing.</summary>
public sealed class OnboardingTests
{
    private static readonly Vector2 Station = new(160, 200);

    /// <summary>
    /// Picks the first item that is fully cooked and not in mid-turn. First throws when there is
    /// none, so call this only once the cooking hint is up.
    /// </summary>
    private static Cookable FirstDone(FrontEndPlayer p) =>
        p.Level.SpawnedCookables.First(i => !i.IsDestroyed && i.ReadyToCook && !i.IsFlipping && i.cookRatio >= 1);

    [Fact]
    public void The_first_done_item_waits_with_its_hint_for_a_minute_and_a_tap_on_it_goes_through_and_lets_the_clock_run()
    {
        var p = FrontEndPlayer.Open(startScreen: false, settings: GameSettings.Defaults);
        p.Click(Station);
        p.PlayUntil(() => p.Session.Hints.Showing == HintKind.Cooking, limit: 60);
        p.Frame();
        var item = FirstDone(p);
        float ratio = item.cookRatio;
        // Clock and ratio are noted after one further frame and compared exactly below: a held
        // clock must not move even by a fraction, so no tolerance is given.
        double time = p.Front.World.Clock.TimeExact;

        // A minute of reading: nothing cooks on, nothing burns, the hint stays.
        p.RunFor(60f);
        Assert.True(p.Front.HintHolding);
        Assert.Equal(time, p.Front.World.Clock.TimeExact);
        Assert.Equal(ratio, item.cookRatio);
        Assert.Equal(HintKind.Cooking, p.Session.Hints.Showing);

        // The tap the hint asks for turns the item, puts the hint away and lets the clock run again.
        p.Click(p.OnScreen(item.Transform.Position + new Vector3(0, 0.2f, 0)));
        Assert.Null(p.Session.Hints.Showing);
        // Both outcomes count, since the turn may be under way or already have brought the cooking
        // ratio down.
        Assert.True(item.IsFlipping || item.cookRatio < ratio, "the tap did not reach the item");
        p.RunFor(0.5f);
        Assert.False(p.Front.HintHolding);
        Assert.True(p.Front.World.Clock.TimeExact > time);
    }

    [Fact]
    public void The_request_hint_waits_until_its_bubble_has_popped_up_and_holds_it_whole()
    {
        var p = FrontEndPlayer.Open(startScreen: false, settings: GameSettings.Defaults);
        p.Click(Station);
        // Other hints are put away on the way here, because one left standing would hold the clock
        // and the request would never come.
        p.PlayUntil(() => p.Session.Hints.Showing == HintKind.Request, limit: 60, dismissHints: true);
        // Single also asserts that exactly one item is asking, so the bubble measured below is
        // surely the one the hint is about.
        var asking = p.Level.SpawnedCookables.Single(i => !i.IsDestroyed && i.Asking);
        var bubble = asking.ActiveSprite!;

        // Held for as long as the player reads, the bubble stands at its full size, not caught half grown.
        p.RunFor(2f);
        Assert.True(p.Front.HintHolding);
        Assert.Equal(HintKind.Request, p.Session.Hints.Showing);
        Assert.Equal(1f, bubble.Transform.LocalScale.X, 0.01f);
    }

    [Fact]
    public void With_hints_off_nothing_holds_the_clock()
    {
        var p = FrontEndPlayer.Open(startScreen: false, settings: GameSettings.Defaults with { Hints = false });
        p.Click(Station);
        double time = p.Front.World.Clock.TimeExact;
        p.RunFor(20f);
        Assert.Null(p.Session.Hints.Showing);
        Assert.False(p.Front.HintHolding);
        // Twenty seconds were played; the tenth of a second to spare allows for the run being made
        // of whole frames.
        Assert.True(p.Front.World.Clock.TimeExact - time > 19.9);
    }

    [Fact]
    public void A_session_held_by_a_hint_replays_to_its_end()
    {
        var p = FrontEndPlayer.Open(startScreen: false, settings: GameSettings.Defaults, record: true);
        p.Click(Station);
        p.PlayUntil(() => p.Session.Hints.Showing == HintKind.Cooking, limit: 60);
        // Three seconds pass under the hint, so the recording contains a stretch where frames go
        // by and the clock does not. The replay has to hold in the same place to stay in step.
        p.RunFor(3f);
        p.Frame();
        p.Click(p.OnScreen(FirstDone(p).Transform.Position + new Vector3(0, 0.2f, 0)));
        p.PlayToResult();
        var recording = p.Recording();

        // The replay starts from an empty preference store, so nothing saved by the recorded game
        // can help it along.
        var replayer = new Replayer(recording, GameContent.LoadEmbedded(), new Engine.Storage.MemoryPreferenceStore(), new Engine.Scene.MemoryLog());
        replayer.PlayToEnd();
        Assert.Null(replayer.Divergence);
        // Beyond not diverging on the way, the replay has to finish in the same end state as was
        // recorded.
        Assert.Equal(recording.End, replayer.End());
    }

    /// <summary>
    /// Width, height and interface scale: a small window at two scales, a common wide one, a very
    /// wide one and an upright one.
    /// </summary>
    public static TheoryData<int, int, float> Shapes => new()
    {
        { 800, 500, 1f },
        { 800, 500, 1.5f },
        { 1280, 720, 1f },
        { 2560, 1080, 1.25f },
        { 720, 1280, 1f },
    };

    /// <summary>
    /// The request hint and the cooking hint, at each window shape: the hint's box stays on the window and covers
    /// neither what it points at, nor any request bubble, nor a condiment at the front.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_hint_never_covers_its_subject_a_bubble_or_a_condiment(int width, int height, float uiScale)
    {
        var p = FrontEndPlayer.Open(startScreen: false, settings: GameSettings.Defaults with { UiScale = uiScale }, width: width, height: height);
        p.Click(Station);
        // The order matters: both hints come from one game, and the second is reached by playing
        // on after the first is put away.
        foreach (var kind in new[] { HintKind.Request, HintKind.Cooking })
        {
            p.PlayUntil(() => p.Session.Hints.Showing == kind, limit: 60, dismissHints: false);
            var canvas = new Kit.ScreenCanvas();
            p.Front.Draw(canvas);
            var box = p.Front.Hint.Shown ?? throw new InvalidOperationException($"the {kind} hint was not drawn");
            float s = p.Front.Hint.Scale;
            // The box is in layout units, so the window's pixels are divided by the scale: at 0.5,
            // a window 800 pixels wide is 1600 units across. Half a unit is allowed for rounding.
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width / s + 0.5f && box.Bottom <= height / s + 0.5f, $"the {kind} hint {box} is off the window");

            // Each entry is a square to keep free: a centre in layout units and half its side.
            var keep = new List<(string What, Vector2 At, float Half)> { ("its subject", Layout(p, p.Session.Hints.Anchor, s), Screens.HintScreen.SubjectClearance) };
            foreach (var item in p.Level.SpawnedCookables.Where(i => !i.IsDestroyed && i.Asking))
            {
                keep.Add(("a bubble", Layout(p, Game.Content.RequestBubbles.ShownAt(item), s), Screens.HintScreen.BubbleClearance));
            }

            foreach (var condiment in Game.Condiments.AdditionalController.Instance!.Additionals.Where(c => c.SceneObject.ActiveInHierarchy))
            {
                keep.Add(("a condiment", Layout(p, condiment.Transform.Position, s), Screens.HintScreen.CondimentClearance));
            }

            foreach (var (what, at, half) in keep)
            {
                // Two boxes overlap only if they do so on both axes. The comparisons are strict,
                // so touching is allowed: a square at x 100 with a half of 40 ends at 140, and a
                // hint beginning at 140 passes.
                bool overlaps = box.X < at.X + half && box.Right > at.X - half && box.Y < at.Y + half && box.Bottom > at.Y - half;
                Assert.False(overlaps, $"at {width}x{height} x{uiScale} the {kind} hint {box} covers {what} at {at}");
            }

            // Read, put away; play on to the next one.
            p.RunFor(Hints.DismissAfter + 0.1f);
            // The click comes only after DismissAfter has run out, and lands aside so that it
            // touches no item.
            p.Click(FrontEndPlayer.Aside);
            Assert.Null(p.Session.Hints.Showing);
        }
    }

    /// <summary>
    /// Turns a point of the world into the hint's layout units. Screen points count up from the
    /// bottom and layout counts down from the top, so y is flipped before scaling: y 600 in a
    /// window 720 high at scale 0.5 gives (720 - 600) / 0.5 = 240.
    /// </summary>
    private static Vector2 Layout(FrontEndPlayer p, Vector3 world, float scale)
    {
        var at = p.OnScreen(world);
        return new Vector2(at.X, p.ScreenHeight - at.Y) / scale;
    }
}
