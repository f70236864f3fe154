using System.Numerics;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The one frame order, headless: what the screens take, what reaches the level, and what a level started any way ends in.</summary>
public sealed class FrameOrderTests
{
    // A point of the station clear of the start screen's card and the result's buttons.
    private static readonly Vector2 Station = new(160, 200);

    [Fact]
    public void The_start_screen_takes_every_click_and_key_and_the_level_waits_under_it_with_its_prompt_hidden()
    {
        var p = FrontEndPlayer.Open();
        p.RunFor(0.5f);
        Assert.IsType<StartScreen>(p.Front.Screens.TopCovering);
        Assert.False(p.Game.TapToStartText!.ActiveSelf);

        p.Click(Station);
        p.Key(InputKeys.Slot1);
        Assert.False(p.Game.GameStarted);

        // Enter continues; the prompt comes back and the next click starts the level.
        p.Key(InputKeys.Confirm);
        Assert.Null(p.Front.Screens.TopCovering);
        Assert.True(p.Game.TapToStartText!.ActiveSelf);
        p.Click(Station);
        Assert.True(p.Game.GameStarted);
    }

    public static TheoryData<string> WaysToStart => ["click", "confirm key", "map tile", "restart", "next level", "map retry"];

    /// <summary>
    /// However a level is started, its result is its own: the level's index, stars from its money, a new best
    /// the first time, and the best kept for the map.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToStart))]
    public void Every_way_of_starting_a_level_ends_in_its_own_result_with_stars_and_a_best(string way)
    {
        var p = FrontEndPlayer.Open(startScreen: way == "map tile", level: way == "map tile" ? 2 : null);
        p.RunFor(0.5f);
        int expected = 0;
        switch (way)
        {
            case "click":
                p.Click(Station);
                break;
            case "confirm key":
                p.Key(InputKeys.Confirm);
                break;
            case "map tile":
                p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Levels], p.Front.Start.Scale);
                Assert.IsType<MapScreen>(p.Front.Screens.TopCovering);
                p.Click(p.Front.Map.Buttons.First(b => b.Tag == 1), p.Front.Map.Scale);
                Assert.Null(p.Front.Screens.TopCovering);
                p.RunFor(0.3f);
                p.Key(InputKeys.Confirm);
                expected = 1;
                break;
            case "restart":
                p.Click(Station);
                p.RunFor(2f);
                p.Key(InputKeys.Pause);
                Assert.IsType<PauseScreen>(p.Front.Screens.TopCovering);
                p.Click(p.Front.Pause.Panel.Buttons, Languages.English[Phrase.RestartLevel]);
                Assert.Null(p.Front.Screens.TopCovering);
                Assert.False(p.Game.GameStarted);
                p.RunFor(0.3f);
                p.Key(InputKeys.Confirm);
                break;
            case "next level":
                p.Click(Station);
                p.PlayToResult();
                p.RunFor(1.5f);
                p.Key(InputKeys.Confirm);
                p.RunFor(0.5f);
                p.Key(InputKeys.Confirm);
                expected = 1;
                break;
            case "map retry":
                p.Click(Station);
                p.PlayToResult();
                p.RunFor(1.5f);
                p.Click(p.Front.Result.Buttons, Languages.English[Phrase.Levels], p.Front.Result.Scale);
                Assert.IsType<MapScreen>(p.Front.Screens.TopCovering);
                p.Click(p.Front.Map.Buttons.First(b => b.Tag == 0), p.Front.Map.Scale);
                p.RunFor(0.3f);
                p.Click(Station);
                break;
        }

        Assert.True(p.Game.GameStarted, "the level did not start");
        Assert.Equal(expected, p.Session.Scene.Levels.CurrentLevelId);
        var result = p.PlayToResult();
        Assert.Equal(expected, result.LevelId);
        Assert.True(result.Money > 0);
        Assert.Equal(Stars.For(result.Money, result.BestPossible), result.Stars);
        Assert.True(result.Stars > 0, $"{result.Money} of {result.BestPossible} earned no star");
        // The best is kept for the map: this result's on a first play, the better of two on a replay.
        Assert.True(p.Session.Progress.Played(expected));
        Assert.Equal(way == "map retry" ? Math.Max(result.Stars, p.Session.Progress.BestStars(expected)) : result.Stars, p.Session.Progress.BestStars(expected));

        // The result shows on the completion screen.
        p.RunFor(1.5f);
        Assert.Same(result, p.Front.Result.Result);
    }

    [Fact]
    public void Esc_opens_the_pause_panel_and_holds_the_world_and_the_settings_over_it_hold_it_too()
    {
        var p = FrontEndPlayer.Open(startScreen: false);
        p.Click(Station);
        p.RunFor(1f);
        double time = p.Front.World.Clock.TimeExact;

        p.Key(InputKeys.Pause);
        p.RunFor(1f);
        Assert.True(p.Front.Host.IsPaused);
        p.Click(p.Front.Pause.Panel.Buttons, Languages.English[Phrase.Settings]);
        Assert.IsType<SettingsScreen>(p.Front.Screens.TopCovering);
        p.RunFor(1f);
        Assert.Equal(time, p.Front.World.Clock.TimeExact);

        // Esc goes back a page, then to the pause panel, then resumes.
        p.Key(InputKeys.Pause);
        Assert.IsType<PauseScreen>(p.Front.Screens.TopCovering);
        p.Key(InputKeys.Pause);
        Assert.Null(p.Front.Screens.TopCovering);
        Assert.False(p.Front.Host.IsPaused);
        Assert.True(p.Front.World.Clock.TimeExact > time);
    }

    [Fact]
    public void The_window_going_away_in_play_opens_the_pause_panel()
    {
        var p = FrontEndPlayer.Open(startScreen: false);
        p.Click(Station);
        p.RunFor(0.5f);
        p.Frame(new InputFrame { Away = true });
        p.Frame(new InputFrame { Away = true });
        Assert.True(p.Front.Host.IsPaused);
        Assert.IsType<PauseScreen>(p.Front.Screens.TopCovering);
    }

    [Fact]
    public void Settings_from_the_start_screen_hold_the_world_until_they_close_and_the_change_is_played_at()
    {
        var p = FrontEndPlayer.Open();
        p.RunFor(0.2f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Settings], p.Front.Start.Scale);
        Assert.IsType<SettingsScreen>(p.Front.Screens.TopCovering);
        Assert.True(p.Front.Host.IsPaused);
        Assert.Empty(p.Front.Screens.Screens.OfType<PauseScreen>());

        p.Click(p.Front.SettingsPanel.Main.Buttons, Languages.English[Phrase.HelpAndAssists]);
        // The game speed's slider pressed at the left end of its track: the slowest speed.
        var help = p.Front.SettingsPanel.Help;
        var track = Kit.Slider.Track(help.Buttons.Single(b => b.Label == Languages.English[Phrase.GameSpeed]).Bounds, help.Scale);
        p.Click(new Vector2(track.X, FrontEndPlayer.Height - track.Centre.Y));
        Assert.Equal(0.5f, p.Settings.Current.GameSpeed);
        p.Key(InputKeys.Pause);
        p.Key(InputKeys.Pause);
        Assert.IsType<StartScreen>(p.Front.Screens.TopCovering);
        Assert.False(p.Front.Host.IsPaused);

        // The focus stayed on Settings; Continue is clicked.
        Assert.Equal(Languages.English[Phrase.Settings], p.Front.Start.Focused!.Label);
        p.Click(p.Front.Start.Buttons, "CONTINUE", p.Front.Start.Scale);
        p.Click(Station);
        double before = p.Front.World.Clock.TimeExact;
        p.Frame();
        Assert.Equal(FrontEndPlayer.FrameTime * 0.5f, p.Front.World.Clock.TimeExact - before, 4);
    }

    [Fact]
    public void Hover_moves_the_focus_so_only_one_button_is_ever_lit()
    {
        var p = FrontEndPlayer.Open();
        p.RunFor(0.2f);
        var start = p.Front.Start;
        Assert.Equal(start.Buttons[0], start.Focused);
        var quit = start.Buttons[^1];
        var centre = quit.Bounds.Centre * start.Scale;
        // A pointer that jumps onto a button once (the window opening under it) leaves the focus alone.
        p.MoveTo(new Vector2(centre.X, FrontEndPlayer.Height - centre.Y));
        Assert.Equal(start.Buttons[0], start.Focused);

        // Moved over it by the player's hand: the focus follows, and only that button is lit.
        p.MoveTo(new Vector2(centre.X + 3, FrontEndPlayer.Height - centre.Y));
        var canvas = new Kit.ScreenCanvas();
        p.Front.Draw(canvas);
        Assert.Single(canvas.Items, i => i.Kind == Kit.CanvasKind.Button && i.Lit);
        Assert.Equal(quit, start.Focused);
    }
}
