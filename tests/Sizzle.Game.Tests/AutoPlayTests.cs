using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Tests;

/// <summary>The scripted player plays the real game through the pointer: a soak run over every template.</summary>
public class AutoPlayTests
{
    [Fact]
    public void The_scripted_player_completes_every_shipped_template_in_turn_and_the_balance_only_grows()
    {
        var content = GameContent.LoadEmbedded();
        int templates = content.Levels.Count;
        var game = GameHarness.Open(seed: 11, content: content);
        var player = game.World.World.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        int money = 0;
        for (int level = 0; level < templates; level++)
        {
            game.RunUntil(() => game.Levels.CurrentLevelId == level + 1, 240);
            Assert.True(game.Game.MoneyAmount > money, $"level {level + 1} earned something");
            money = game.Game.MoneyAmount;
        }

        Assert.Equal(2 * templates, game.Analytics.Events.Count); // a start and a completion per level
        Assert.Empty(game.World.Log.Errors);
        Assert.True(player.Taps > templates * 3);
        Assert.True(player.Servings > templates, $"{player.Servings} condiments carried to asking items");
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

    /// <summary>
    /// How long after each first side's bar filled the player tapped it, over a level played by a player of
    /// skill 0.6, its patience spread as the skill sets it or none at all.
    /// </summary>
    private static List<float> FirstSideWaits(bool spread)
    {
        var game = GameHarness.Open(level: CondimentPlay.FirstGrill, seed: 5);
        var player = game.World.World.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.SetSkill(0.6f, 5);
        player.PestMissChance = 0;
        if (!spread)
        {
            player.PatienceSpread = 0;
        }

        var lastSeen = new Dictionary<Cookable, float>();
        var waits = new List<float>();
        game.RunUntil(
            () =>
            {
                foreach (var item in game.Level.SpawnedCookables)
                {
                    if (item.IsFlipping && lastSeen.Remove(item, out float ratio))
                    {
                        waits.Add((ratio - 1) * item.CookTime);
                    }
                    else if (!item.IsFlipping && item.ReadyToCook && item.Side1CookAmount == CookAmount.Raw)
                    {
                        lastSeen[item] = item.cookRatio;
                    }
                }

                return game.Levels.CurrentLevelId > CondimentPlay.FirstGrill;
            },
            240);
        return waits;
    }

    [Fact]
    public void A_player_set_to_a_skill_waits_a_little_longer_or_shorter_from_one_tap_to_the_next()
    {
        var steady = FirstSideWaits(spread: false);
        var varied = FirstSideWaits(spread: true);

        // Patience 2.16 s at skill 0.6, spread by 36% either way: from about 1.4 s to 2.9 s.
        Assert.True(steady.Count >= 3 && varied.Count >= 3, $"{steady.Count} and {varied.Count} first sides tapped");
        Assert.True(steady.Max() - steady.Min() < 0.4f, $"without a spread the waits were {string.Join(", ", steady)}");
        Assert.True(varied.Max() - varied.Min() > 0.4f, $"with a spread the waits were {string.Join(", ", varied)}");
        Assert.All(varied, w => Assert.InRange(w, 1.3f, 3.4f));
    }
}
