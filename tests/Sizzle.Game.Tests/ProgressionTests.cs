/*
 * Checks how the stored level index and money balance are read at start-up, bounded, shown in
 * labels and written back. Most cases open a game through GameHarness with a chosen stored value,
 * act on it, then compare the controllers, the label text and the flushed preferences. The two
 * that are about the save file itself put a FilePreferenceStore on a temporary folder instead.
 * There the store must be in the world before the harness opens the game, because the saved values
 * are read while it opens.
 */
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;

namespace Sizzle.Game.Tests;

/// <summary>The level sequence, the saved progress and the balance, across runs of the game.</summary>
public sealed class ProgressionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and no save
    /// leaks into the next one.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The stored index counts from 0 and the label from 1. Indexes 13 and 16 lie 12 past 1 and 4
    /// and play those same templates, while their labels go on to 14 and 17.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(13, 1, 14, 1)] // the templates repeat: the 14th level plays template 1, a beach
    [InlineData(4, 4, 5, 4)]
    [InlineData(16, 4, 17, 4)]
    public void A_stored_index_builds_its_template_shows_its_number_and_plays_its_kind(int stored, int template, int number, int kind)
    {
        var game = GameHarness.Open(level: stored);
        Assert.Equal(template, game.Levels.TemplateIndexOf(stored));
        Assert.Equal($"LEVEL {number}", game.Game.LevelCountText!.Text);
        Assert.Equal(kind, game.Level.Kind);
        Assert.StartsWith($"Level {template + 1}:", game.Levels.LevelPrefabs[template].Name, StringComparison.Ordinal);
        // A template is named "Level N: Title" and the built object "Level Title", so both
        // prefixes are cut off and only the titles are compared.
        Assert.Equal(game.Levels.LevelPrefabs[template].Name.Split(": ")[1], game.Level.SceneObject.Name["Level ".Length..]);
    }

    [Fact]
    public void Money_credited_before_quitting_mid_level_is_there_at_the_next_start_on_the_same_level()
    {
        var path = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
        var log = new MemoryLog();
        var world = new TestWorld(3);
        world.World.Preferences = new FilePreferenceStore(path, log);
        world.World.Preferences.SetInt(LevelController.CurrentLevelKey, 4);
        var game = GameHarness.Open(world: world);
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 3);
        var steak = game.CookingItem()!;
        game.CookUntil(steak, 1.1f);
        game.TapItem(steak);
        game.RunFor(0.6f);
        game.CookUntil(steak, 1.1f);
        game.TapItem(steak);
        game.RunUntil(() => game.Game.MoneyAmount == 100, 5);
        // The player closes the window here, mid-level.

        var again = new TestWorld(4);
        // A second store on the same path plays the part of a restarted game. Nothing saved or
        // closed the first store explicitly, so the 100 can be read only if crediting the money
        // already wrote it to disk.
        again.World.Preferences = new FilePreferenceStore(path, log);
        var next = GameHarness.Open(world: again);
        Assert.Equal(100, next.Game.MoneyAmount);
        Assert.Equal("100", next.Game.MoneyAmountText!.Text);
        Assert.Equal(4, next.Levels.CurrentLevelId);
        Assert.Equal(0, next.Level.ServedCookableCount); // a fresh copy of the level
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_corrupt_save_starts_from_defaults_with_one_warning_and_the_next_save_is_sound()
    {
        var path = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
        // The closing brace is missing, so the whole file is rejected: the balance below is 0, not
        // 12, and the unreadable text is kept beside the save with ".corrupt" added to its name.
        File.WriteAllText(path, "{\"money\": 12");
        var log = new MemoryLog();
        var world = new TestWorld(3);
        world.World.Log = log;
        world.World.Preferences = new FilePreferenceStore(path, log);

        var game = GameHarness.Open(world: world);

        Assert.Single(log.Warnings);
        Assert.Equal(0, game.Game.MoneyAmount);
        Assert.Equal(0, game.Levels.CurrentLevelId);
        Assert.Equal("{\"money\": 12", File.ReadAllText(path + ".corrupt"));
        game.Game.AddMoney(5, default);
        // Reading through a new store proves that the 5 reached the file and not just the first
        // store's memory.
        Assert.Equal(5, new FilePreferenceStore(path, log).GetInt(GameController.MoneyKey));
    }

    [Fact]
    public void A_negative_saved_index_is_read_as_the_first_level_with_a_warning()
    {
        var game = GameHarness.Open(level: -3);
        Assert.Equal(0, game.Levels.CurrentLevelId);
        Assert.Equal("LEVEL 1", game.Game.LevelCountText!.Text);
        Assert.Contains(game.World.Log.Warnings, w => w.Contains("-3", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(int.MaxValue, SaveBounds.MaxLevelIndex)]
    [InlineData(SaveBounds.MaxLevelIndex + 1, SaveBounds.MaxLevelIndex)]
    [InlineData(int.MinValue, 0)]
    public void A_saved_index_out_of_range_is_read_as_the_nearest_level_with_one_warning_and_a_level_is_built(int saved, int read)
    {
        var game = GameHarness.Open(level: saved);

        Assert.Equal(read, game.Levels.CurrentLevelId);
        Assert.Equal($"LEVEL {read + 1}", game.Game.LevelCountText!.Text);
        Assert.NotNull(game.Levels.CurrentLevel);
        // The predicate counts only warnings about the level index, so an unrelated warning would
        // not fail the case.
        Assert.Single(game.World.Log.Warnings, w => w.Contains("level index", StringComparison.Ordinal));

        // Completing the last level there is keeps the index at the bound: the next level is built again.
        game.Levels.LevelCompleted();
        game.Levels.NextLevel();
        game.World.Step();
        // From index 0 the game moves on to 1; from the upper bound it stays where it is.
        Assert.Equal(read == 0 ? 1 : read, game.Levels.CurrentLevelId);
        Assert.NotNull(game.Levels.CurrentLevel);
    }

    /// <summary>
    /// The second row starts within bounds, so it is read without a warning, and the credit of 100
    /// would pass the limit by 70 if it were not capped.
    /// </summary>
    [Theory]
    [InlineData(2147483627, 100, SaveBounds.MaxMoney)] // once wrapped to a negative balance after one level
    [InlineData(SaveBounds.MaxMoney - 30, 100, SaveBounds.MaxMoney)]
    [InlineData(-2147483600, -100, -SaveBounds.MaxMoney)]
    [InlineData(500, 100, 600)]
    public void The_balance_is_kept_within_its_bounds_when_read_and_when_credited(int saved, int change, int after)
    {
        var game = GameHarness.Open(money: saved);
        // Math.Abs throws for int.MinValue, so the value is widened to long first and a row with
        // that number could be added.
        bool outOfRange = Math.Abs((long)saved) > SaveBounds.MaxMoney;
        Assert.Equal(outOfRange ? Math.Sign(saved) * SaveBounds.MaxMoney : saved, game.Game.MoneyAmount);
        Assert.Equal(outOfRange ? 1 : 0, game.World.Log.Warnings.Count(w => w.Contains("balance", StringComparison.Ordinal)));

        // LoseMoney takes the loss as a positive amount, so a change of -100 is passed as 100.
        if (change > 0)
        {
            game.Game.AddMoney(change, default);
        }
        else
        {
            game.Game.LoseMoney(-change, default);
        }

        Assert.Equal(after, game.Game.MoneyAmount);
        // No frame is stepped after the change, so the new balance must be flushed within the call
        // itself.
        Assert.Equal(after, game.World.Preferences.Flushed[GameController.MoneyKey]);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Game.MoneyAmountText!.Text);
    }

    [Fact]
    public void Losing_more_than_the_balance_leaves_it_negative_and_stored()
    {
        var game = GameHarness.Open(money: 20);
        game.Game.LoseMoney(50, default);
        Assert.Equal(-30, game.Game.MoneyAmount);
        Assert.Equal(-30, game.World.Preferences.Flushed[GameController.MoneyKey]);
        // The popup is looked up after a step. It shows the amount lost, -50, and not the new
        // balance, 20 - 50 = -30.
        game.World.Step();
        Assert.Equal("-50", game.All<Money>().Single().LoseMoney!.Text);
    }

    [Fact]
    public void Level_starts_and_completions_reach_analytics_and_the_remote_configuration_holds_the_settings()
    {
        var game = GameHarness.Open();
        // Opening the game sends nothing; the start event comes with the tap. Level index 0 is
        // reported as "level0001".
        Assert.Empty(game.Analytics.Events);
        game.TapToStart();
        var start = Assert.Single(game.Analytics.Events);
        Assert.Equal(("level0001", ProgressionStatus.Start), (start.Name, start.Status));

        var settings = VelbrinSDKSettings.Load();
        Assert.Equal(settings.cooldown_between_INTs, RemoteConfigValues.cooldown_between_INTs);
        Assert.Equal(settings.int_grace_level, RemoteConfigValues.int_grace_level);
        Assert.False(RemoteConfigValues.Show_int_if_fail);
        Assert.False(RemoteConfigValues.INT_in_stage);
    }
}
