/*
 * Opens the whole game headless and checks the frame around play: what a first run shows, when the
 * start prompt is visible, and that one grill item can be cooked and paid. Each test builds its
 * own harness through GameHarness.Open, so no scene is shared. Nothing is served until TapToStart,
 * so the smoke test calls it before looking for an item.
 */
namespace Sizzle.Game.Tests;

public class GameSpineTests
{
    [Fact]
    public void A_first_run_opens_level_one_on_the_beach_with_nothing_in_the_balance()
    {
        var game = GameHarness.Open();
        Assert.Equal(0, game.Levels.CurrentLevelId);
        // Ids count from 0 and the label from 1, so id 0 reads LEVEL 1.
        Assert.Equal("LEVEL 1", game.Game.LevelCountText!.Text);
        Assert.Equal("0", game.Game.MoneyAmountText!.Text);
        Assert.Equal(0, game.Level.Kind);
        Assert.Same(game.Levels.LevelPrefabs[0], game.Levels.LevelPrefabs[game.Levels.TemplateIndexOf(0)]);
        Assert.True(game.Game.TapToStartText!.ActiveSelf);
        Assert.False(game.Game.GameStarted);
    }

    [Fact]
    public void The_start_prompt_hides_under_a_screen_and_comes_back_only_while_it_waits_for_its_press()
    {
        var game = GameHarness.Open();
        var prompt = game.Game.TapToStartText!;
        game.Game.HidePrompt(true);
        Assert.False(prompt.ActiveSelf);
        game.Game.HidePrompt(false);
        Assert.True(prompt.ActiveSelf);

        // Once play has begun, or after the failure screen, there is no prompt to bring back.
        game.TapToStart();
        game.Game.HidePrompt(true);
        game.Game.HidePrompt(false);
        Assert.False(prompt.ActiveSelf);
        game.Game.GameOver();
        game.Game.HidePrompt(false);
        Assert.False(prompt.ActiveSelf);

        // The level back on its start screen waits again.
        game.Game.Reset();
        game.Game.HidePrompt(true);
        game.Game.HidePrompt(false);
        Assert.True(prompt.ActiveSelf);
    }

    [Fact]
    public void Smoke_a_grill_level_runs()
    {
        var game = GameHarness.Open(level: 4);
        game.TapToStart();
        Assert.True(game.Game.GameStarted);
        // The first serve comes 0.1 s after the tap and rides for about 2 s, so by 3 s the item is
        // on the heat.
        game.RunFor(3);
        var item = game.CookingItem();
        Assert.NotNull(item);
        game.CookUntil(item!, 1.1f);
        game.TapItem(item!);
        Assert.True(item!.IsFlipping);
        // Outlasts the half-second turn, during which taps are ignored.
        game.RunFor(0.6f);
        game.CookUntil(item, 1.1f);
        game.TapItem(item);
        game.RunFor(5);
        Assert.True(game.Game.MoneyAmount > 0);
    }
}
