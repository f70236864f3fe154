/*
 * Tests the ways out of a level through the pause menu: resuming, the map, the main menu and
 * quitting, and also a window resized while paused. Most tests begin with PausedInPlay, which
 * starts a level, plays a second and pauses it, then they click panel buttons or send keys. Three
 * things are watched together: which screen covers the game, whether the host is paused, and
 * whether a level has started. The pause key both opens the pause panel and backs out of the
 * screens above the level, so its effect depends on what is on top.
 */
using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The ways out of a level in play and out of the game, headless: the pause panel's buttons, Quit's question, a window resized while paused.</summary>
public sealed class PauseMenuTests
{
    // A point of the station clear of the start screen's card and the result's buttons.
    private static readonly Vector2 Station = new(160, 200);

    /// <summary>A level started from the station and played for a moment, then paused with Esc.</summary>
    private static FrontEndPlayer PausedInPlay(int? level = null)
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: level);
        p.Click(Station);
        // Checked before going on, since pausing a level that has not begun is a different case
        // with its own test.
        Assert.True(p.Game.GameStarted);
        p.RunFor(1f);
        p.Key(InputKeys.Pause);
        Assert.IsType<PauseScreen>(p.Front.Screens.TopCovering);
        return p;
    }

    [Fact]
    public void The_pause_panel_opens_on_Resume_so_Enter_goes_on_and_Up_reaches_Quit_at_the_bottom()
    {
        var p = PausedInPlay();
        var panel = p.Front.Pause.Panel;
        Assert.Equal(Languages.English[Phrase.Resume], panel.Focused!.Label);
        Assert.Equal(Languages.English[Phrase.Quit], panel.Buttons[^1].Label);

        // Resume is the first button and Quit the last, so Up wraps round to the bottom and Down
        // comes back.
        p.Key(InputKeys.Up);
        Assert.Equal(Languages.English[Phrase.Quit], panel.Focused!.Label);
        p.Key(InputKeys.Down);
        p.Key(InputKeys.Confirm);
        Assert.Null(p.Front.Screens.TopCovering);
        Assert.False(p.Front.Host.IsPaused);
        Assert.True(p.Game.GameStarted, "Resume went on with the same level");
    }

    [Fact]
    public void Levels_opens_the_map_over_the_held_level_and_a_tile_leaves_it_for_the_chosen_level_with_the_money_kept()
    {
        var p = PausedInPlay(level: 2);
        // Money earned before the pause is credited as it comes; the abandoned attempt keeps it.
        p.Key(InputKeys.Pause);
        // The pause key just above resumed play; the level now runs until some money is credited,
        // so there is an amount to compare later.
        p.PlayUntil(() => p.Preferences.GetInt(GameController.MoneyKey) > 0);
        int credited = p.Preferences.GetInt(GameController.MoneyKey);
        p.Key(InputKeys.Pause);
        double held = p.Front.World.Clock.TimeExact;

        p.Click(p.Front.Pause.Panel.Buttons, Languages.English[Phrase.Levels]);
        Assert.IsType<MapScreen>(p.Front.Screens.TopCovering);
        p.RunFor(0.5f);
        // Half a second with the map open must leave the clock exactly where it was when the game
        // was paused: the map covers the level but does not let it go on.
        Assert.Equal(held, p.Front.World.Clock.TimeExact);

        // Esc goes back to the pause panel; Levels again, and the first tile.
        p.Key(InputKeys.Pause);
        Assert.IsType<PauseScreen>(p.Front.Screens.TopCovering);
        p.Click(p.Front.Pause.Panel.Buttons, Languages.English[Phrase.Levels]);
        p.Click(p.Front.Map.Buttons.First(b => b.Tag == 0), p.Front.Map.Scale);

        Assert.Null(p.Front.Screens.TopCovering);
        Assert.False(p.Front.Host.IsPaused);
        Assert.Equal(0, p.Session.Scene.Levels.CurrentLevelId);
        Assert.False(p.Game.GameStarted, "the chosen level waits for its first tap");
        // At least the credited amount, since more may have come in between the reading and the
        // pause.
        Assert.True(p.Preferences.GetInt(GameController.MoneyKey) >= credited, "the money the abandoned attempt earned stays");

        p.RunFor(0.3f);
        p.Click(Station);
        var result = p.PlayToResult();
        Assert.Equal(0, result.LevelId);
        // Playing level 0 to its result must not pull the player's progress back from level 2.
        Assert.Equal(2, p.Session.ReachedLevelId);
    }

    /// <summary>
    /// Here the game is paused before the first tap, so there is no attempt to abandon, and the
    /// chosen level still has to replace the waiting one.
    /// </summary>
    [Fact]
    public void Levels_from_a_pause_before_the_level_began_plays_the_chosen_tile()
    {
        var p = FrontEndPlayer.Open(startScreen: false, level: 2);
        p.RunFor(0.3f);
        Assert.False(p.Game.GameStarted);
        p.Key(InputKeys.Pause);
        p.Click(p.Front.Pause.Panel.Buttons, Languages.English[Phrase.Levels]);
        p.Click(p.Front.Map.Buttons.First(b => b.Tag == 1), p.Front.Map.Scale);

        Assert.Null(p.Front.Screens.TopCovering);
        Assert.False(p.Front.Host.IsPaused);
        Assert.Equal(1, p.Session.Scene.Levels.CurrentLevelId);
        p.RunFor(0.3f);
        p.Click(Station);
        Assert.True(p.Game.GameStarted);
        // Checked again after the tap, so the level that starts is known to be the chosen one and
        // not the one that was waiting.
        Assert.Equal(1, p.Session.Scene.Levels.CurrentLevelId);
    }

    [Fact]
    public void Main_menu_leaves_the_level_in_play_for_the_start_screen_and_Continue_starts_it_afresh()
    {
        var p = PausedInPlay();
        p.Click(p.Front.Pause.Panel.Buttons, Languages.English[Phrase.MainMenu]);

        Assert.IsType<StartScreen>(p.Front.Screens.TopCovering);
        // The pause screen has to be gone from the stack, not merely covered by the start screen.
        Assert.DoesNotContain(p.Front.Pause, p.Front.Screens.Screens);
        Assert.False(p.Front.Host.IsPaused);
        Assert.False(p.Game.GameStarted, "the level in play was left");

        // Enter presses the start screen's first button, which goes on with the game.
        p.Key(InputKeys.Confirm);
        Assert.Null(p.Front.Screens.TopCovering);
        Assert.True(p.Game.TapToStartText!.ActiveSelf, "the fresh level waits for its first tap");
        p.Click(Station);
        Assert.True(p.Game.GameStarted);
    }

    public static TheoryData<string> PlacesToQuitFrom => ["pause panel", "start screen"];

    [Theory]
    [MemberData(nameof(PlacesToQuitFrom))]
    public void Quit_asks_once_with_the_safe_answer_first_and_only_yes_ends_the_game(string from)
    {
        var p = from == "pause panel" ? PausedInPlay() : FrontEndPlayer.Open();
        p.RunFor(0.2f);
        // Kept so that each refusal can be shown to return to the very same screen, whichever of
        // the two the case began on.
        var under = p.Front.Screens.TopCovering!;
        // The start screen's buttons are clicked with its own scale, the pause panel's without
        // one, hence the two branches.
        void AskToQuit()
        {
            if (under is PauseScreen pause)
            {
                p.Click(pause.Panel.Buttons, Languages.English[Phrase.Quit]);
            }
            else
            {
                p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Quit], p.Front.Start.Scale);
            }
        }

        AskToQuit();
        // Held on to and clicked at the third asking, so the test relies on the same question
        // screen being shown each time.
        var question = Assert.IsType<QuitScreen>(p.Front.Screens.TopCovering);
        Assert.False(p.Front.QuitRequested);
        Assert.Equal(Languages.English[Phrase.QuitStay], question.Panel.Focused!.Label);

        // Enter takes the safe answer; Esc does too.
        p.Key(InputKeys.Confirm);
        Assert.Same(under, p.Front.Screens.TopCovering);
        AskToQuit();
        p.Key(InputKeys.Pause);
        Assert.Same(under, p.Front.Screens.TopCovering);
        // Two refusals, one by Enter and one by Esc, have to leave no trace before the answer that
        // counts.
        Assert.False(p.Front.QuitRequested);

        AskToQuit();
        p.Click(question.Panel.Buttons, Languages.English[Phrase.QuitYes]);
        Assert.True(p.Front.QuitRequested);
    }

    [Fact]
    public void A_window_resized_while_paused_lays_out_the_panel_and_the_counters_in_that_frame_and_the_clock_stays_held()
    {
        var p = PausedInPlay();
        var anchored = new List<UiElement>();
        p.Front.World.FindAll(anchored);
        // Keeps only the elements with an anchor other than zero, the ones expected to move when
        // the window's size changes.
        anchored.RemoveAll(e => e.Anchor is not { } a || a == Vector2.Zero);
        Assert.NotEmpty(anchored);
        // The positions are copied into an array, so they stay as they were when the elements
        // move.
        var before = anchored.Select(e => e.Transform.Position).ToArray();
        double held = p.Front.World.Clock.TimeExact;

        // Full screen: one frame at the new size, still paused.
        var wide = new InputFrame { ScreenWidth = 1920, ScreenHeight = 1080, Position = new Vector2(5, 5) };
        p.Front.Frame(wide, FrontEndPlayer.FrameTime);
        Assert.True(p.Front.Host.IsPaused);
        Assert.Equal(held, p.Front.World.Clock.TimeExact);
        // Half of 1920: the card is centred in the new width after a single frame.
        Assert.Equal(960f, p.Front.Pause.Panel.Card.Centre.X, 1);
        var paused = anchored.Select(e => e.Transform.Position).ToArray();
        // Passes as soon as one element has moved; where they belong is checked by the comparison
        // after resuming.
        Assert.NotEqual(before, paused);

        // Resumed at that size, play lays them out where the paused frame already had them.
        p.Front.Frame(wide with { Keys = InputKeys.Pause }, FrontEndPlayer.FrameTime);
        p.Front.Frame(wide, FrontEndPlayer.FrameTime);
        Assert.False(p.Front.Host.IsPaused);
        // Two frames have passed at the new size, one carrying the key that resumes and one of
        // play. The positions have to match exactly, so nothing jumps when the pause ends.
        Assert.Equal(paused, anchored.Select(e => e.Transform.Position).ToArray());
    }
}
