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
    }
}
