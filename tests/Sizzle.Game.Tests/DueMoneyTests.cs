using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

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

    [Theory]
    [InlineData(false)] // the failure screen's replay: the level's customers go with it
    [InlineData(true)] // the game is closed
    public void A_customer_on_the_way_to_the_sea_is_paid_when_the_level_is_replayed_or_the_game_closed(bool quit)
    {
        var game = GameHarness.Open(level: 0, money: 40); // Morning Tan
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 10);
        var customer = (Human)game.CookingItem()!;
        game.TapAtRatio(customer, 1.1f);
        game.RunUntil(() => customer.IsFlipped && !customer.IsFlipping, 2);
        game.TapAtRatio(customer, 1.1f);
        game.RunFor(0.5f);
        Assert.True(customer.TotalEarnedMoney > 0);
        Assert.False(customer.HasArrived); // still walking
        Assert.Equal(40, game.Game.MoneyAmount);

        if (quit)
        {
            game.World.World.Quit();
        }
        else
        {
            game.Game.GameOver();
            game.RunFor(0.5f);
            game.World.TapAt(game.Game.PlayAgainButton!.ScreenPosition);
            game.RunFor(1);
            Assert.True(customer.IsDestroyed);
            Assert.Equal(40 + customer.TotalEarnedMoney, game.Game.MoneyAmount);
        }

        Assert.Equal(40 + customer.TotalEarnedMoney, game.World.Preferences.Flushed[GameController.MoneyKey]);
    }
}
