/*
 * Checks screen geometry without a window, from the boxes that layout computes and the items that
 * drawing records. Both tests run over the same table of window shapes. The first opens a game per
 * language, lays out each screen and settings page, and hands the buttons to a shared helper that
 * checks them against the window's edges and against each other. The second starts a level, shows
 * a long problem message, draws one frame and finds the banner among the recorded items by its
 * colours.
 */
using Sizzle.Engine.Rendering;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>Every screen's buttons lie inside the window at every window shape and interface scale, read from their layout boxes headless.</summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int, float> Shapes => new()
    {
        // width, height, interface scale
        { 1280, 720, 1f },
        { 800, 500, 1f },
        { 800, 500, 1.5f },
        { 1024, 768, 1.25f },
        { 2560, 1080, 1.5f },
        { 720, 1280, 1f },
        { 720, 1280, 1.5f },
        { 1920, 1080, 0.75f },
    };

    /// <summary>
    /// Bounds are in the screen's own units, so they are multiplied by its scale to compare with
    /// the window in pixels: a button ending at X 700 passes in an 800 wide window at scale 1, but
    /// ends at 1050 at scale 1.5 and fails. Hidden buttons are left out of both checks.
    /// </summary>
    private static void AssertInside(IEnumerable<PanelButton> buttons, float scale, int width, int height, string screen)
    {
        foreach (var b in buttons.Where(b => b.Shown))
        {
            var box = new Box(b.Bounds.X * scale, b.Bounds.Y * scale, b.Bounds.Width * scale, b.Bounds.Height * scale);
            Assert.True(box.Inside(width, height), $"{screen}: '{b.Label}' at {box} is off a {width}x{height} window");
        }

        // No two buttons share ground: a click there would go to whichever comes first.
        var shown = buttons.Where(b => b.Shown).ToList();
        // Each pair is compared once, as the inner loop starts after the outer index. Unscaled
        // bounds are enough here, since one scale for both boxes can't change whether they
        // overlap.
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                Box a = shown[i].Bounds, c = shown[j].Bounds;
                // The comparisons are strict, so buttons that only touch pass: one spanning X 0 to
                // 100 and the next 100 to 200 gives 100 < 100, which is false.
                bool overlap = a.X < c.Right && c.X < a.Right && a.Y < c.Bottom && c.Y < a.Bottom;
                Assert.False(overlap, $"{screen}: '{shown[i].Label}' at {a} and '{shown[j].Label}' at {c} overlap");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_screen_fits_the_window_in_every_language(int width, int height, float uiScale)
    {
        foreach (var language in Languages.All)
        {
            // A save far on, so the map holds a page of tiles.
            var p = FrontEndPlayer.Open(level: 40, system: language);
            var frame = new InputFrame { ScreenWidth = width, ScreenHeight = height, UiScale = uiScale };
            var front = p.Front;
            // Without this, a language that failed to take hold would leave the loop measuring the
            // same words again and passing.
            Assert.Same(language, front.Words);

            front.Start.Layout(front, frame);
            AssertInside(front.Start.Buttons, front.Start.Scale, width, height, language.Code + " start");

            front.Open(front.Map, frame);
            front.Map.Layout(front, frame);
            // Proves that the page laid out is the one with the saved level's tile; a map with no
            // tiles would pass the bounds check without testing them.
            Assert.Contains(front.Map.Buttons, b => b.Tag == 40);
            AssertInside(front.Map.Buttons, front.Map.Scale, width, height, language.Code + " map");

            front.Open(front.Shop, frame);
            front.Shop.Layout(front, frame);
            AssertInside(front.Shop.Buttons, front.Shop.Scale, width, height, language.Code + " shop");

            front.Open(front.Awards, frame);
            front.Awards.Layout(frame);
            AssertInside(front.Awards.Buttons, front.Awards.Scale, width, height, language.Code + " awards");

            // The pause and quit panels go through the same check as the settings pages. Their
            // cards and buttons are compared with the window as they stand, hence the scale of 1
            // below.
            foreach (var panel in front.SettingsPanel.Pages.Prepend(front.Pause.Panel).Append(front.QuitConfirm.Panel))
            {
                panel.Layout(frame);
                Assert.True(panel.Card.Inside(width, height), $"{language.Code}: the {panel.Title} card {panel.Card} is off a {width}x{height} window");
                AssertInside(panel.Buttons, 1f, width, height, language.Code + " " + panel.Title);
            }
        }
    }

    /// <summary>
    /// The developer's banner (a long message, wrapped to several lines) stands under the counters and the level's
    /// meter at every window shape and interface scale, inside the window, with its first line whole inside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_problem_banner_stands_under_the_counters_with_every_line_inside_it(int width, int height, float uiScale)
    {
        var p = FrontEndPlayer.Open(startScreen: false);
        p.Frame(new InputFrame { ScreenWidth = width, ScreenHeight = height, UiScale = uiScale, Pressed = true, Down = true });
        p.Frame(new InputFrame { Released = true });
        p.RunFor(1f);
        var front = p.Front;
        // The message has to be long enough to wrap, because the checks below need at least two
        // lines.
        front.Banner.Show("Not reloaded: the content in '/somewhere/content' is broken: levels.json: levels[0] \"Morning Tan\": cookTime: must be a number of seconds from 0.1 to 600");
        var canvas = new ScreenCanvas();

        front.Draw(canvas);

        var meter = front.Meter.Bar ?? throw new InvalidOperationException("no meter while the level is played");
        // The band is recognised only by its fill colour, so this fails if another box is drawn in
        // that colour, as well as when the banner is missing.
        var band = Assert.Single(canvas.Items, i => i.Kind == CanvasKind.Box && i.Color == Palette.Problem);
        // Lines are picked by colour and height alone, and kept in drawing order, which the first
        // and last line checks below take to be top to bottom.
        var lines = canvas.Items.Where(i => i.Kind == CanvasKind.Text && i.Color == Color.White && i.Y >= band.Y && i.Y <= band.Y + band.H).ToList();
        Assert.True(lines.Count >= 2, $"{lines.Count} lines at {width}x{height}");
        // Y grows downwards, so a larger Y is lower. Half a pixel of slack is allowed against the
        // counters, none against the meter.
        Assert.True(band.Y >= LevelMeter.BottomOf(front) - 0.5f && band.Y > meter.Bottom, $"the banner at {band.Y} covers the counters or the meter (to {meter.Bottom}) at {width}x{height}, scale {uiScale}");
        Assert.True(band.Y + band.H <= height + 0.5f, $"the banner runs off a {width}x{height} window");
        // A text item's Y is taken as the middle of its line, so half the font size reaches its
        // top edge here and its bottom edge in the next check.
        Assert.True(lines[0].Y - ProblemBanner.FontSize / 2 >= band.Y, "the first line is cut at the top");
        Assert.True(lines[^1].Y + ProblemBanner.FontSize / 2 <= band.Y + band.H, "the last line is cut at the bottom");
    }
}
