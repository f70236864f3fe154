namespace Sizzle.Game.Tests;

/// <summary>Money that is due is credited whatever the player does next: leaving the level at once, or quitting.</summary>
public class DueMoneyTests
{
    private const int FirstGrill = 4; // a steak, a burger and a steak

    /// <summary>
    /// Both steaks are cooked and plated while the burger is left on the heat. In the frame the second plate is
    /// served (its pay comes after the 0.8 s serving pause) a hand carries the burger off: that was the last
    /// item, so the level completes at once, before the plate has paid.
    /// </summary>
    private static (GameHarness Game, int PaidBefore, int Due) LastItemTakenDuringTheServingPause()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        game.PlayUntil(() => game.Level.TakenPlateCount == 2, 90, leave: item => item.Type == CookableType.Burger);
        var served = game.Level.Plates.Single(p => p.Taken);
        int paidBefore = game.Game.MoneyAmount;
        Assert.True(served.Money > 0);

        // The hand's take, as the hand does it.
        var burger = game.Level.SpawnedCookables.Single();
        game.Level.RemoveSpawnCookable(burger);
        game.Level.CookableMissed(burger);
        game.Level.CookableStolen();
        Assert.True(game.Game.NextLevelButton!.SceneObject.ActiveSelf, "the level completed at once");
        Assert.Equal(paidBefore, game.Game.MoneyAmount);
        return (game, paidBefore, served.Money);
    }

    [Fact]
    public void A_plate_in_its_serving_pause_is_paid_when_the_player_goes_to_the_next_level_at_once()
    {
        var (game, paidBefore, due) = LastItemTakenDuringTheServingPause();

        game.World.Step(6); // 0.1 s: the button has popped up
        game.World.TapAt(game.Game.NextLevelButton!.ScreenPosition);
        Assert.Equal("LEVEL 6", game.Game.LevelCountText!.Text);
        game.RunFor(2);

        Assert.Equal(paidBefore + due, game.Game.MoneyAmount);
        Assert.Equal(paidBefore + due, game.World.Preferences.Flushed[GameController.MoneyKey]);
        Assert.Equal((paidBefore + due).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Game.MoneyAmountText!.Text);
    }

    [Fact]
    public void A_plate_in_its_serving_pause_is_paid_when_the_player_closes_the_game()
    {
        var (game, paidBefore, due) = LastItemTakenDuringTheServingPause();

        game.World.Step(6);
        game.World.World.Quit();

        Assert.Equal(paidBefore + due, game.World.Preferences.Flushed[GameController.MoneyKey]);
    }

    [Fact]
    public void Waiting_out_the_pause_pays_the_plate_once()
    {
        var (game, paidBefore, due) = LastItemTakenDuringTheServingPause();

        game.RunFor(2);
        game.World.TapAt(game.Game.NextLevelButton!.ScreenPosition);
        game.RunFor(1);
        game.World.World.Quit();

        Assert.Equal(paidBefore + due, game.Game.MoneyAmount);
        Assert.Equal(paidBefore + due, game.World.Preferences.Flushed[GameController.MoneyKey]);
    }
}
