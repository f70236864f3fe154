using Sizzle.Game.AutoPlay;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Tests;

/// <summary>The scripted player plays the real game through the pointer: a soak run over every template.</summary>
public class AutoPlayTests
{
    [Fact]
    public void The_scripted_player_completes_every_template_in_turn_and_the_balance_only_grows()
    {
        var game = GameHarness.Open(seed: 11);
        var player = game.World.World.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        int money = 0;
        for (int level = 0; level < 12; level++)
        {
            game.RunUntil(() => game.Levels.CurrentLevelId == level + 1, 240);
            Assert.True(game.Game.MoneyAmount > money, $"level {level + 1} earned something");
            money = game.Game.MoneyAmount;
        }

        Assert.Equal(24, game.Analytics.Events.Count); // a start and a completion per level
        Assert.Empty(game.World.Log.Errors);
        Assert.True(player.Taps > 12 * 3);
        Assert.True(player.Servings > 12, $"{player.Servings} condiments carried to asking items");
    }

    [Theory]
    [InlineData(CondimentPlay.FirstGrill)] // salt and black pepper, served while held over the steak
    [InlineData(CondimentPlay.MorningTan)] // ice cream and drink, served at the release over the customer
    public void The_scripted_player_serves_requests_by_carrying_the_asked_condiment_over_the_item(int level)
    {
        var game = GameHarness.Open(level: level, seed: 3);
        game.World.World.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        var served = new HashSet<Cookable>();
        game.RunUntil(
            () =>
            {
                foreach (var item in game.Level.SpawnedCookables)
                {
                    if (item.RequestMoneyEarned == Cookable.RequestMoney)
                    {
                        served.Add(item);
                    }
                }

                return served.Count > 0;
            },
            60);
        Assert.Empty(game.World.Log.Errors);
    }
}
