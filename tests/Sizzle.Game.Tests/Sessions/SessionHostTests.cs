/*
 * Drives a SessionHost through HostHarness, one input frame at a time, to check what pausing,
 * losing the window's focus and restarting do to a level in play. Each test opens its own harness
 * at the FirstGrill level, taps past the start prompt and then reads the host's state and the
 * scene. Pausing is tested by comparing snapshots, so the number of frames each game is stepped
 * matters. A restart builds a new world on the same preferences and analytics, which is why money
 * and events can be compared across it.
 */
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.Game.Tests.Sessions;

public sealed class SessionHostTests
{
    [Fact]
    public void Three_seconds_of_pause_hold_every_timer_and_play_goes_on_as_if_it_never_happened()
    {
        var paused = HostHarness.Open(level: CondimentPlay.FirstGrill, seed: 5);
        // The same seed and the same input frames make this game a frame-exact reference for the
        // paused one.
        var straight = HostHarness.Open(level: CondimentPlay.FirstGrill, seed: 5);
        foreach (var game in new[] { paused, straight })
        {
            game.TapToStart();
            game.RunFor(6); // steaks arriving on spatulas, the first one cooking
        }

        var steak = paused.FirstCookingItem();
        // Run only for its frames: the reference must wait as long as the paused game did, or the
        // two snapshots would differ later.
        straight.FirstCookingItem();
        paused.Key(InputKeys.Pause);
        Assert.True(paused.Host.IsPaused);
        float cooked = steak.CookTimer;
        // Taken after the frame that carried the pause key. The reference gets no frame for that
        // key, so the pausing frame itself must not advance the world.
        string before = paused.Snapshot();

        // Three seconds of pause in which the player taps the steak, presses keys and looks away.
        for (int i = 0; i < 60; i++)
        {
            paused.Frame();
        }

        paused.TapItem(steak);
        paused.Key(InputKeys.Confirm | InputKeys.Slot1 | InputKeys.Slot2);
        paused.WindowAway(true);
        paused.RunFor(1);
        paused.WindowAway(false);
        // The tap took two frames and the keys one, so with these 56 the pause lasts 60 + 2 + 1 +
        // 60 + 56 = 179 frames after the pausing one, 180 in all.
        paused.RunFor(1 - 4 * HostHarness.FrameTime);
        Assert.Equal(cooked, steak.CookTimer);
        Assert.Equal(before, paused.Snapshot());

        // Resumed, it goes on frame for frame with the game that never paused.
        paused.Key(InputKeys.Pause);
        // Matches the frame that carried the resuming key, which already advances the world.
        // Without it the snapshots would be one frame apart, as they include the frame count.
        straight.Frame();
        Assert.False(paused.Host.IsPaused);
        Assert.True(steak.CookTimer > cooked);
        paused.RunFor(5);
        straight.RunFor(5);
        Assert.Equal(straight.Snapshot(), paused.Snapshot());
        Assert.Equal(straight.Analytics.Events.Count, paused.Analytics.Events.Count);
    }

    [Fact]
    public void Looking_away_pauses_a_level_in_play_and_coming_back_leaves_the_choice_to_the_player()
    {
        var game = HostHarness.Open(level: CondimentPlay.FirstGrill);

        // On the start prompt nothing is at stake.
        game.WindowAway(true);
        game.RunFor(0.5f);
        Assert.False(game.Host.IsPaused);
        game.WindowAway(false);
        game.TapToStart();
        game.RunFor(1);

        game.WindowAway(true);
        game.Frame();
        Assert.True(game.Host.IsPaused);
        game.WindowAway(false);
        game.RunFor(1);
        Assert.True(game.Host.IsPaused, "coming back does not resume by itself");
        game.Key(InputKeys.Pause);
        Assert.False(game.Host.IsPaused);
    }

    [Fact]
    public void A_press_made_on_the_pause_panel_never_reaches_the_rules()
    {
        var game = HostHarness.Open(level: CondimentPlay.FirstGrill);
        game.TapToStart();
        var steak = game.FirstCookingItem();
        game.RunUntil(() => steak.cookRatio >= 1, 30);
        game.Key(InputKeys.Pause);

        // The press that resumes (on the panel's button) is still down when play goes on, right over the steak.
        game.PressAt(game.ScreenPointOf(steak.Transform.Position + GameKeys.TapAim));
        // The harness still holds the pointer down, so the next frames report it as down but not
        // as newly pressed.
        game.Host.Resume();
        game.RunFor(0.5f);
        game.Release();
        game.RunFor(0.5f);
        Assert.False(steak.IsFlipped);

        // A fresh tap counts.
        game.TapItem(steak);
        Assert.True(steak.IsFlipping || steak.IsFlipped);
    }

    [Fact]
    public void Restarting_plays_the_level_again_from_a_clean_station_with_everything_earned_kept()
    {
        var game = HostHarness.Open(level: CondimentPlay.FirstGrill);
        game.TapToStart();
        var steak = game.FirstCookingItem();
        game.RunUntil(() => steak.cookRatio >= 1, 30);
        game.TapItem(steak);
        game.RunUntil(() => steak.IsFlipped && !steak.IsFlipping && steak.cookRatio >= 1, 30);
        game.TapItem(steak);
        game.RunUntil(() => game.Game.MoneyAmount > 0, 10);
        // Only a lower bound, since more may be credited while the level runs on; hence the >=
        // after the restart.
        int earned = game.Game.MoneyAmount;
        game.RunFor(3);
        Assert.True(game.Host.CanRestart);
        game.Key(InputKeys.Pause);
        // Kept because the harness's World follows the host to the new world once it restarts.
        var abandoned = game.World;

        game.Host.Restart();

        Assert.True(abandoned.IsQuitting);
        Assert.NotSame(abandoned, game.World);
        Assert.Equal(2, game.Builds);
        Assert.False(game.Host.IsPaused);
        game.Frame();
        Assert.Equal(CondimentPlay.FirstGrill, game.World.FindFirst<LevelController>()!.CurrentLevelId);
        Assert.True(game.Game.MoneyAmount >= earned);
        Assert.Equal(game.Game.MoneyAmount, game.Preferences.GetInt(GameController.MoneyKey, 0));
        Assert.Empty(game.Level.SpawnedCookables);
        Assert.False(game.Game.GameStarted);
        Assert.True(game.Game.TapToStartText!.ActiveInHierarchy);
        var items = new List<Cookable>();
        game.World.FindAll(items);
        Assert.Empty(items);
        Assert.False(game.Host.CanRestart);

        // The level starts again as it did the first time.
        game.TapToStart();
        Assert.True(game.Game.GameStarted);
        // One start event for each tap to start, as both worlds report to the same sink.
        Assert.Equal(2, game.Analytics.Events.Count(e => e.Status == ProgressionStatus.Start));
        game.FirstCookingItem();
        Assert.Empty(game.Log.Errors);
    }
}
