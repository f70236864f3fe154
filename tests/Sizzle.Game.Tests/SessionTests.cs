using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;
using Sizzle.Game.Sessions;

namespace Sizzle.Game.Tests;

/// <summary>The game around the levels: a result for every level, stars, bests that last, the level map and hints.</summary>
public sealed class SessionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-session-").FullName;

    private string SavePath => Path.Combine(folder, FilePreferenceStore.DefaultFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The game as it opens, with the session listening to every frame.</summary>
    private static (GameHarness Game, Session Session) Open(int? level = null, int? money = null, ulong seed = 7, IPreferenceStore? store = null)
    {
        var world = new TestWorld(seed);
        if (store is not null)
        {
            world.World.Preferences = store;
        }

        if (level is int l)
        {
            world.World.Preferences.SetInt(LevelController.CurrentLevelKey, l);
        }

        if (money is int m)
        {
            world.World.Preferences.SetInt(GameController.MoneyKey, m);
        }

        var game = GameHarness.Open(world: world);
        var session = new Session(world.World, game.Scene, GameHarness.Twelve);
        world.AfterEachStep = session.AfterStep;
        return (game, session);
    }

    private FilePreferenceStore Save() => new(SavePath, new MemoryLog());

    /// <summary>
    /// A scripted player plays the level in play to its end through the pointer: it taps each side
    /// <paramref name="patience"/> seconds after its bar is full, shoos pests and serves requests (or not).
    /// </summary>
    private static LevelResult PlayThrough(GameHarness game, Session session, float patience, bool serve = true)
    {
        var player = game.World.World.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.Patience = patience;
        player.ServeRequests = serve;
        player.PlayOn = false;
        var before = session.LastResult;
        game.RunUntil(() => session.LastResult != before, 300);
        game.World.World.Destroy(player.SceneObject);
        game.World.Step();
        return session.LastResult!;
    }

    // A quick player taps each side just after its tick shows, inside the Good band of every kind; a slow one
    // waits until every side has burnt (a customer storms off before its side can be tapped).
    [Theory]
    [InlineData(CondimentPlay.FirstGrill, 3)]
    [InlineData(CondimentPlay.MorningTan, 3)]
    [InlineData(CondimentPlay.PancakeBreakfast, 3)]
    public void A_level_played_perfectly_earns_three_stars_with_every_item_good(int level, int items)
    {
        var (game, session) = Open(level: level);
        int before = game.Game.MoneyAmount;

        var result = PlayThrough(game, session, patience: 0.3f);

        Assert.Equal(level, result.LevelId);
        Assert.Equal(3, result.Stars);
        Assert.Equal((items, 0, 0, 0), (result.Good, result.Off, result.Burnt, result.Lost));
        Assert.Equal(game.Game.MoneyAmount - before, result.Money);
        Assert.True(result.Money <= result.BestPossible, $"earned {result.Money} of a best of {result.BestPossible}");
        Assert.True(result.RequestsServed <= result.RequestsAsked);
        Assert.False(result.Assisted);
        Assert.False(result.NewBest); // the first completion sets the best; it does not beat one
        Assert.Equal((3, result.Money), (session.Progress.BestStars(level), session.Progress.BestMoney(level)));
    }

    [Theory]
    [InlineData(CondimentPlay.FirstGrill)] // burnt steaks and a burger: 5 a side
    [InlineData(CondimentPlay.MorningTan)] // every customer burns and walks off: nothing
    public void A_level_with_every_item_burnt_earns_no_stars(int level)
    {
        var (game, session) = Open(level: level);

        var result = PlayThrough(game, session, patience: 6f, serve: false);

        Assert.Equal(0, result.Stars);
        Assert.Equal(GameHarness.Twelve.Levels[level].Items.Count, result.Burnt);
        Assert.Equal(0, result.Good + result.Off);
        Assert.True(result.Share < Stars.OneStarShare);
        Assert.Equal(1, game.Levels.CurrentLevelId - level); // the level still completes and the index advances
    }

    [Fact]
    public void The_best_is_kept_across_a_restart_and_a_worse_replay_does_not_lower_it()
    {
        var (game, session) = Open(level: CondimentPlay.FirstGrill, store: Save());
        var first = PlayThrough(game, session, patience: 0.3f);
        Assert.Equal(3, first.Stars);

        // The player quits and starts again: the map still shows the three stars, and a burnt replay keeps them.
        var (again, later) = Open(store: Save());
        Assert.Equal(CondimentPlay.FirstGrill + 1, again.Levels.CurrentLevelId);
        Assert.Equal((3, first.Money), (later.Progress.BestStars(CondimentPlay.FirstGrill), later.Progress.BestMoney(CondimentPlay.FirstGrill)));
        Assert.True(later.PlayLevel(CondimentPlay.FirstGrill));
        var worse = PlayThrough(again, later, patience: 6f, serve: false);
        Assert.Equal(0, worse.Stars);
        Assert.False(worse.NewBest);

        var (third, last) = Open(store: Save());
        Assert.Equal((3, first.Money), (last.Progress.BestStars(CondimentPlay.FirstGrill), last.Progress.BestMoney(CondimentPlay.FirstGrill)));
        Assert.Equal(first.Money + worse.Money, third.Game.MoneyAmount);
        Assert.Equal(CondimentPlay.FirstGrill + 1, third.Levels.CurrentLevelId);
    }

    [Fact]
    public void A_better_replay_is_a_new_best()
    {
        var (game, session) = Open(level: CondimentPlay.FirstGrill);
        var burnt = PlayThrough(game, session, patience: 6f, serve: false);
        Assert.True(session.PlayLevel(CondimentPlay.FirstGrill));

        var better = PlayThrough(game, session, patience: 0.3f);

        Assert.True(better.NewBest);
        Assert.True(better.Replay);
        Assert.Equal((3, better.Money), (session.Progress.BestStars(CondimentPlay.FirstGrill), session.Progress.BestMoney(CondimentPlay.FirstGrill)));
        Assert.True(better.Money > burnt.Money);
    }

    [Fact]
    public void A_save_from_before_bests_were_kept_loads_with_its_money_and_level_and_keeps_its_format()
    {
        File.WriteAllText(SavePath, "{\"money\":250,\"currentLevel\":3}");
        var (game, session) = Open(store: Save());

        Assert.Equal(250, game.Game.MoneyAmount);
        Assert.Equal(3, game.Levels.CurrentLevelId);
        Assert.Equal(3, session.ReachedLevelId);
        for (int level = 0; level <= 3; level++)
        {
            Assert.False(session.Progress.Played(level));
            Assert.Equal(0, session.Progress.BestStars(level));
        }

        var result = PlayThrough(game, session, patience: 0.3f);
        var saved = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(SavePath))!;
        Assert.Equal(250 + result.Money, saved[GameController.MoneyKey]);
        Assert.Equal(4, saved[LevelController.CurrentLevelKey]);
        Assert.Equal(result.Stars, saved[Progress.BestStarsKey(3)]);
        Assert.Equal(result.Money, saved[Progress.BestMoneyKey(3)]);
    }

    [Fact]
    public void The_map_replays_level_1_from_level_5_and_the_stored_level_is_still_5_afterwards()
    {
        var (game, session) = Open(level: 4, money: 100);
        Assert.Equal("LEVEL 5", game.Game.LevelCountText!.Text);
        Assert.False(session.PlayLevel(5)); // not reached yet

        Assert.True(session.PlayLevel(0));
        Assert.Equal("LEVEL 1", game.Game.LevelCountText.Text);
        Assert.Equal(0, game.Level.Kind); // a beach, as level 1 is
        var result = PlayThrough(game, session, patience: 0.3f);

        Assert.True(result.Replay);
        Assert.Equal(0, result.LevelId);
        Assert.Equal(100 + result.Money, game.Game.MoneyAmount); // credited as usual
        Assert.Equal(4, game.World.Preferences.Flushed[LevelController.CurrentLevelKey]);
        Assert.Equal(4, session.ReachedLevelId);

        // The next-level button still builds the next template; the map's continue goes back to level 5.
        game.Game.NextLevelButton!.Click();
        game.World.Step();
        Assert.Equal("LEVEL 2", game.Game.LevelCountText.Text);
        Assert.Equal(4, game.World.Preferences.GetInt(LevelController.CurrentLevelKey));
        Assert.True(session.ContinueAtReached());
        game.World.Step();
        Assert.Equal("LEVEL 5", game.Game.LevelCountText.Text);
        Assert.Equal(4, game.Levels.CurrentLevelId);
        Assert.True(game.Game.ReadyToStart);
        Assert.Single(game.All<Level>());
    }

    [Fact]
    public void The_map_is_not_followed_while_a_level_is_played()
    {
        var (game, session) = Open(level: 2);
        game.TapToStart();
        Assert.False(session.PlayLevel(0));
        Assert.Equal(2, game.Levels.CurrentLevelId);
    }

    [Fact]
    public void A_level_played_at_a_slower_game_speed_is_marked_as_assisted()
    {
        var (game, session) = Open(level: CondimentPlay.FirstGrill);
        session.GameSpeed = 0.75f;
        var result = PlayThrough(game, session, patience: 0.3f);
        Assert.True(result.Assisted);
        Assert.Equal(0.75f, result.SlowestSpeed);
    }

    [Fact]
    public void Hints_appear_once_on_a_fresh_data_folder_and_not_on_the_second_run()
    {
        // First run: the first level (customers asking for ice cream and drinks), then the crab's level.
        var (game, session) = Open(seed: 3, store: Save());
        var shown = new HashSet<HintKind>();
        game.World.AfterEachStep += () =>
        {
            if (session.Hints.Showing is HintKind h)
            {
                shown.Add(h);
            }
        };
        PlayThrough(game, session, patience: 0.3f);
        Assert.Contains(HintKind.Cooking, shown);
        Assert.Contains(HintKind.Request, shown);
        game.Game.NextLevelButton!.Click();
        PlayThrough(game, session, patience: 0.3f);
        Assert.Equal([HintKind.Cooking, HintKind.Request, HintKind.Pest], shown.Order());

        // Second run, the same two levels again from the map: no hint shows.
        var (again, later) = Open(seed: 3, store: Save());
        var shownAgain = new HashSet<HintKind>();
        again.World.AfterEachStep += () =>
        {
            if (later.Hints.Showing is HintKind h)
            {
                shownAgain.Add(h);
            }
        };
        Assert.True(later.PlayLevel(0));
        PlayThrough(again, later, patience: 0.3f);
        Assert.True(later.PlayLevel(1));
        PlayThrough(again, later, patience: 0.3f);
        Assert.Empty(shownAgain);
    }

    [Fact]
    public void A_hint_goes_at_a_click_or_after_some_seconds_and_the_level_plays_on_under_it()
    {
        var (game, session) = Open();
        game.TapToStart();
        // The cooking hint comes with the first item done, its tick showing.
        game.RunUntil(() => session.Hints.Showing == HintKind.Cooking, 30);
        var item = game.CookingItem()!;
        Assert.True(item.cookRatio >= 1);
        Assert.Equal(item.Transform.Position, session.Hints.Anchor);

        // The rules go on while it shows (holding the clock is the front end's, for a person): the item cooks on.
        float ratio = item.cookRatio;
        game.RunFor(1);
        Assert.True(item.cookRatio > ratio);

        game.TapItem(item); // a click anywhere dismisses it (here the tap on the item)
        Assert.Null(session.Hints.Showing);

        // Timeline: the request hint, when it comes, goes by itself after six seconds.
        var (other, later) = Open(level: CondimentPlay.FirstGrill);
        other.TapToStart();
        other.RunUntil(() => later.Hints.Showing == HintKind.Request, 60);
        float shownFor = other.RunUntil(() => later.Hints.Showing != HintKind.Request, 10);
        Assert.InRange(shownFor, Hints.ShowSeconds - 0.1f, Hints.ShowSeconds + 0.1f);
    }

    [Fact]
    public void Hints_switched_off_show_nothing_and_stay_unseen()
    {
        var (game, session) = Open();
        session.Hints.Enabled = false;
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is { cookRatio: >= 1 }, 30);
        game.RunFor(0.2f);
        Assert.Null(session.Hints.Showing);
        Assert.False(session.Hints.Seen(HintKind.Cooking));

        // Switched back on, the hint shows for the item already done.
        session.Hints.Enabled = true;
        game.RunFor(0.1f);
        Assert.Equal(HintKind.Cooking, session.Hints.Showing);
    }

    // Every side as well done as its band allows (a customer's second side at best Overcooked: 25), plus 10
    // for every request the allowance lets the items ask (the level's start takes one syrup request).
    [Theory]
    [InlineData(CondimentPlay.MorningTan, 3 * 75 + 2 * 10)]
    [InlineData(CondimentPlay.PancakeBreakfast, 3 * 100 + 2 * 10)] // syrup 2 - 1, butter 1
    [InlineData(CondimentPlay.OmeletteRush, 4 * 100 + 3 * 10)] // syrup 2 - 1 for a pancake; salt and mushroom for the omelettes
    [InlineData(CondimentPlay.FirstGrill, 3 * 100 + 2 * 10)]
    [InlineData(CondimentPlay.BackyardBarbecue, 5 * 100 + 4 * 10)] // salt 1, pepper 2, thyme 1 among five items
    public void The_best_possible_earnings_of_a_template_come_from_its_bands_and_its_allowance(int level, int best)
    {
        var content = GameHarness.Twelve;
        Assert.Equal(best, BestEarnings.Of(content.Levels[level], content));
    }

    [Fact]
    public void The_most_requests_never_exceed_the_allowance_nor_one_per_item()
    {
        var content = GameContent.LoadEmbedded();
        var level = new LevelData
        {
            Items = [CookableType.Steak, CookableType.Steak, CookableType.Burger],
            PossibleRelations = [new() { Cookable = CookableType.Steak, Adds = [AdditionalType.Salt, AdditionalType.None] }, new() { Cookable = CookableType.Burger, Adds = [AdditionalType.Salt, AdditionalType.Pepper] }],
            AdditionalCounts = [new() { Add = AdditionalType.Salt, Count = 1 }, new() { Add = AdditionalType.Pepper, Count = 5 }, new() { Add = AdditionalType.Salt, Count = 9 }],
        };
        // The burger takes pepper so that a steak can have the one salt; the second entry for salt counts for nothing.
        Assert.Equal(2, BestEarnings.MostRequests(level, content));
    }

    [Theory]
    [InlineData(0, 320, 0)]
    [InlineData(127, 320, 0)]
    [InlineData(128, 320, 1)] // 40%
    [InlineData(207, 320, 1)]
    [InlineData(208, 320, 2)] // 65%
    [InlineData(271, 320, 2)]
    [InlineData(272, 320, 3)] // 85%
    [InlineData(400, 320, 3)]
    [InlineData(10, 0, 0)]
    public void Stars_come_from_the_share_of_the_best_possible_earnings(int earned, int best, int stars) =>
        Assert.Equal(stars, Stars.For(earned, best));

    [Theory]
    [InlineData(320)]
    [InlineData(245)]
    [InlineData(7)]
    [InlineData(1)]
    public void The_money_a_star_needs_is_the_least_that_earns_it(int best)
    {
        for (int stars = 1; stars <= Stars.Most; stars++)
        {
            int need = Stars.MoneyFor(stars, best);
            Assert.True(Stars.For(need, best) >= stars, $"{need} of {best} does not earn {stars} stars");
            Assert.True(need == 1 || Stars.For(need - 1, best) < stars, $"{need - 1} of {best} already earns {stars} stars");
        }
    }

    [Fact]
    public void A_graded_item_reports_both_sides_and_the_best_its_bands_allow()
    {
        Assert.Equal(ItemVerdict.Good, ItemGrades.VerdictOf(ItemGrades.Pack(CookAmount.Good, CookAmount.Overcooked, CookAmount.Good, CookAmount.Overcooked)));
        Assert.Equal(ItemVerdict.Off, ItemGrades.VerdictOf(ItemGrades.Pack(CookAmount.Good, CookAmount.Overcooked, CookAmount.Good, CookAmount.Good)));
        Assert.Equal(ItemVerdict.Burnt, ItemGrades.VerdictOf(ItemGrades.Pack(CookAmount.Burnt, CookAmount.Good, CookAmount.Good, CookAmount.Good)));
        Assert.Equal(CookAmount.Overcooked, ItemGrades.BestGrade(Cookable.CustomerSide2Min, Cookable.CustomerSide2Max));
        Assert.Equal(CookAmount.Good, ItemGrades.BestGrade(1f, 1.3f));
        Assert.Equal(CookAmount.Good, ItemGrades.BestGrade(1.1f, 1.3f));
    }
}
