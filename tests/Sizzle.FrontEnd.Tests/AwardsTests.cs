/*
 * Drives the front end without a window through FrontEndPlayer and checks which achievements and
 * statistics come out. Most of the tests keep the counts in a MemoryPreferenceStore, which is
 * seeded beforehand to set up a past, and whose Flushed shows what was really written. Some play a
 * level to its result, while others hand a made-up LevelResult straight to Records.Finished, so
 * that a single rule can be tested without playing. The rest cover the awards screen, the toasts,
 * a damaged file, replays and allocation.
 */
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>Achievements and statistics, counted from what the player does through the front end, headless.</summary>
public sealed class AwardsTests
{
    private static readonly System.Numerics.Vector2 Station = new(160, 200);

    /// <summary>
    /// Skips the start screen and clicks once at Station, so the caller can go straight on to
    /// PlayToResult or PlayUntil. The store is passed in so that the caller can seed it first and
    /// inspect it afterwards.
    /// </summary>
    private static FrontEndPlayer Playing(MemoryPreferenceStore records, int? level = null)
    {
        var p = FrontEndPlayer.Open(startScreen: false, records: records, level: level);
        p.Click(Station);
        return p;
    }

    [Fact]
    public void A_level_played_counts_into_the_statistics_and_earns_its_first_achievement_with_a_toast()
    {
        var kept = new MemoryPreferenceStore();
        var p = Playing(kept);
        var earned = new List<Achievement>();
        // Subscribed before play begins, since the event is not repeated for a late listener.
        p.Front.Records!.Earned += earned.Add;
        int bestJuiceRun = 0;
        // A streak can fall back during the level, so its peak has to be sampled on every frame
        // rather than read at the end.
        p.Framed += () => bestJuiceRun = Math.Max(bestJuiceRun, p.Front.Juice.Streak);

        var result = p.PlayToResult();
        var records = p.Front.Records!;

        // The store began empty, so after one level the totals must equal that level's own result.
        Assert.Equal(1, records[Stat.LevelsCompleted]);
        Assert.Equal(result.Good, records[Stat.GoodItems]);
        Assert.Equal(result.Off, records[Stat.OffItems]);
        Assert.Equal(result.Burnt, records[Stat.BurntItems]);
        Assert.Equal(result.Lost, records[Stat.LostItems]);
        Assert.Equal(result.RequestsServed, records[Stat.RequestsServed]);
        Assert.Equal(result.Money, records[Stat.MoneyEarned]);
        // A lower bound only: 5 Good items need at least 10 Good sides, and items that did not end
        // up Good may have added more.
        Assert.True(records[Stat.GoodSides] >= 2 * result.Good, $"{records[Stat.GoodSides]} Good sides for {result.Good} Good items");
        // The best run is the celebrations' own run at its longest.
        Assert.Equal(bestJuiceRun, records[Stat.BestStreak]);
        Assert.InRange(records[Stat.PlaySeconds], 5, 240);

        Assert.Contains(earned, a => a.Id == "first-level");
        Assert.Equal(earned.Select(a => a.Id).Distinct(), earned.Select(a => a.Id));
        // Toasts wait their turn, so the first achievement earned is the one on show even if
        // others followed it.
        Assert.Equal(earned[0], p.Front.Toasts.Showing);
        Assert.Contains(p.Front.Toasts.TitleOf(earned[0]), p.Drawn().Texts());

        // Written at the level's end: a fresh start reads the same.
        Assert.Equal(records[Stat.GoodItems], kept.Flushed[PlayRecords.StatKey(Stat.GoodItems)]);
        Assert.Equal(1, kept.Flushed[PlayRecords.AwardKey(earned[0])]);
        // A second PlayRecords on the same store stands for the next start of the game and has
        // only the stored values to go by.
        var again = new PlayRecords(kept);
        Assert.True(again.Has(earned[0]));
        Assert.Equal(records[Stat.MoneyEarned], again[Stat.MoneyEarned]);
    }

    [Fact]
    public void An_achievement_is_earned_once_the_count_it_asks_for_is_reached_and_never_again()
    {
        var kept = new MemoryPreferenceStore();
        // One short of the hundred that good-100 asks for, so the next Good side earns it in the
        // middle of the level. The level count and the first-level award are seeded too, as if
        // earned long ago.
        kept.SetInt(PlayRecords.StatKey(Stat.GoodSides), 99);
        kept.SetInt(PlayRecords.StatKey(Stat.LevelsCompleted), 3);
        kept.SetInt(PlayRecords.AwardKey(Achievements.Find("first-level")!), 1);
        var p = Playing(kept);
        var earned = new List<string>();
        p.Front.Records!.Earned += a => earned.Add(a.Id);

        p.PlayUntil(() => p.Front.Records![Stat.GoodSides] >= 100);
        Assert.Equal(["good-100"], earned);
        p.PlayToResult();

        Assert.DoesNotContain("first-level", earned);
        // Checks that good-100 appears exactly once after the whole level; other achievements may
        // be in the list as well.
        Assert.Single(earned, "good-100");
        Assert.Equal(4, p.Front.Records![Stat.LevelsCompleted]);
    }

    public static TheoryData<int, int[], int, bool> Rounds => new()
    {
        // level finished, best stars of the round's six levels (as saved after it), its stars, a full round
        { 5, [3, 3, 3, 3, 3, 3], 3, true },
        { 5, [3, 3, 3, 2, 3, 3], 3, false },
        { 8, [3, 3, 3, 3, 3, 3], 3, true },
        { 6, [3, 3, 3, 3, 3, 0], 3, false },
        { 11, [3, 3, 3, 3, 3, 3], 2, true },
    };

    /// <summary>A round is six levels in turn; the level just finished closes it when every one of them has three stars at best.</summary>
    [Theory]
    [MemberData(nameof(Rounds))]
    public void Every_level_of_a_round_three_starred_earns_the_full_round(int finished, int[] bests, int stars, bool full)
    {
        var p = FrontEndPlayer.Open(startScreen: false, records: new MemoryPreferenceStore());
        p.Frame();
        // Integer division finds the first level of the round: with rounds of six, level 8 gives 8
        // / 6 * 6 = 6, so the bests go to levels 6 to 11.
        int first = finished / Achievements.RoundSize * Achievements.RoundSize;
        for (int i = 0; i < bests.Length; i++)
        {
            // The bests are saved before Finished is called because the full round is judged from
            // them and not from the stars just earned. The last row shows it: 2 stars this time,
            // yet a full round.
            p.Preferences.SetInt(Progress.BestStarsKey(first + i), bests[i]);
            p.Preferences.SetInt(Progress.BestMoneyKey(first + i), 100);
        }

        p.Front.Records!.Finished(new LevelResult { LevelId = finished, Stars = stars, Good = 1 }, p.Session);

        Assert.Equal(full, p.Front.Records.Has(Achievements.Find("round-stars")!));
    }

    /// <summary>
    /// The second row separates the two awards, as items that came off badly spoil flawless but not
    /// nothing-lost. The last row is a perfect result that earns neither because it was assisted.
    /// </summary>
    public static TheoryData<bool, int, int, bool, bool> CleanLevels => new()
    {
        // assisted, lost, off, nothing lost, flawless
        { false, 0, 0, true, true },
        { false, 0, 2, true, false },
        { false, 1, 0, false, false },
        { true, 0, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(CleanLevels))]
    public void Nothing_lost_and_flawless_ask_for_full_game_speed(bool assisted, int lost, int off, bool nothingLost, bool flawless)
    {
        var p = FrontEndPlayer.Open(startScreen: false, records: new MemoryPreferenceStore());
        p.Frame();

        p.Front.Records!.Finished(new LevelResult { LevelId = 0, Good = 5, Off = off, Lost = lost, Assisted = assisted, SlowestSpeed = assisted ? 0.5f : 1f }, p.Session);

        Assert.Equal(nothingLost, p.Front.Records.Has(Achievements.Find("nothing-lost")!));
        Assert.Equal(flawless, p.Front.Records.Has(Achievements.Find("flawless")!));
    }

    [Fact]
    public void A_run_without_a_place_for_records_counts_nothing_and_shows_no_toast()
    {
        // No store is passed, which leaves Records null. The level must still play through to its
        // result.
        var p = FrontEndPlayer.Open(startScreen: false);
        p.Click(Station);
        p.PlayToResult();

        Assert.Null(p.Front.Records);
        Assert.Null(p.Front.Toasts.Showing);
    }

    [Fact]
    public void A_replay_of_a_session_that_earned_achievements_counts_none()
    {
        var kept = new MemoryPreferenceStore();
        var p = FrontEndPlayer.Open(startScreen: false, records: kept, record: true);
        p.Click(Station);
        p.PlayToResult();
        // Makes sure the recorded session did earn something; otherwise a replay that counts
        // nothing would prove nothing.
        Assert.True(p.Front.Records!.EarnedCount > 0);
        var recording = p.Recording();
        // Taken after the played session has done its writing, so any later flush would show up as
        // a difference.
        int written = kept.FlushCount;

        var replayer = new Replays.Replayer(recording, Game.Content.GameContent.LoadEmbedded(), Replays.SessionFiles.Preferences(recording), new MemoryLog());
        // Step does the work and returns false when the recording has run out.
        while (replayer.Step())
        {
        }

        Assert.Null(replayer.Divergence);
        // Shows that the replay got as far as a finished level, so the missing records are not
        // just the result of stopping early.
        Assert.NotNull(replayer.Front.Session?.LastResult);
        Assert.Null(replayer.Front.Records);
        Assert.Null(replayer.Front.Toasts.Showing);
        Assert.Equal(written, kept.FlushCount);
    }

    [Fact]
    public void A_damaged_statistics_file_is_set_aside_with_one_warning_and_counting_starts_afresh()
    {
        // A fresh name for each run keeps test runs at the same time out of each other's files;
        // the finally block removes the folder even when a check fails.
        string folder = Path.Combine(Path.GetTempPath(), "sizzle-stats-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, PlayRecords.FileName);
            // The text breaks off inside its second key. The first entry is whole, yet its 12 is
            // not rescued: the file counts as damaged altogether and every count starts from zero.
            File.WriteAllText(path, "{\"stat.goodSides\": 12, \"award.first");
            var log = new MemoryLog();

            var records = new PlayRecords(new FilePreferenceStore(path, log, what: "statistics"));

            Assert.Equal(0, records[Stat.GoodSides]);
            Assert.Equal(0, records.EarnedCount);
            var warning = Assert.Single(log.Warnings);
            Assert.StartsWith("statistics file", warning, StringComparison.Ordinal);
            Assert.True(File.Exists(path + ".corrupt"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_awards_page_lists_every_achievement_and_the_statistics_page_the_counts()
    {
        var kept = new MemoryPreferenceStore();
        kept.SetInt(PlayRecords.StatKey(Stat.PestsShooed), 51);
        // 3725 seconds is 1 hour, 2 minutes and 5 seconds, which the page shows as 1 H 02 MIN,
        // leaving the seconds out.
        kept.SetInt(PlayRecords.StatKey(Stat.PlaySeconds), 3725);
        kept.SetInt(PlayRecords.AwardKey(Achievements.Find("pests-50")!), 1);
        var p = FrontEndPlayer.Open(records: kept);
        p.RunFor(0.1f);

        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Awards], p.Front.Start.Scale);
        Assert.IsType<AwardsScreen>(p.Front.Screens.TopCovering);
        var texts = p.Drawn().Texts().ToList();
        Assert.All(Achievements.All, a => Assert.Contains(p.Front.Awards.TitleOf(a), texts));
        Assert.Contains(AwardsScreen.EarnedText(Languages.English, 1, Achievements.All.Count), texts);

        // Reaches the statistics with the keyboard alone, where the awards page was opened with a
        // click.
        p.Key(InputKeys.Right);
        p.Key(InputKeys.Confirm);
        Assert.True(p.Front.Awards.ShowsStatistics);
        texts = p.Drawn().Texts().ToList();
        Assert.Contains("51", texts);
        Assert.Contains("1 H 02 MIN", texts);
        Assert.All(AwardsScreen.StatLines, l => Assert.Contains(Languages.English[l.Label], texts));

        p.Key(InputKeys.Pause);
        Assert.IsType<StartScreen>(p.Front.Screens.TopCovering);
    }

    [Fact]
    public void Every_achievement_has_an_id_of_its_own_and_a_title_and_a_task_in_English()
    {
        // Achievements are looked up by id through Find, so two with the same id could not be told
        // apart.
        Assert.Equal(Achievements.All.Count, Achievements.All.Select(a => a.Id).Distinct().Count());
        Assert.InRange(Achievements.All.Count, 18, 24);
        foreach (var a in Achievements.All)
        {
            var words = AwardWords.Of(a);
            Assert.True(words is not null, $"no words for '{a.Id}'");
            Assert.True(Languages.English.Table.ContainsKey(words!.Value.Title) && Languages.English.Table.ContainsKey(words.Value.Task), $"'{a.Id}' is not in the English table");
        }
    }

    /// <summary>
    /// The cases sit on both sides of the minute and the hour. Hours are not folded into days:
    /// 90061 seconds is 25 hours, 1 minute and 1 second.
    /// </summary>
    [Theory]
    [InlineData(0, "0 MIN 00 S")]
    [InlineData(59, "0 MIN 59 S")]
    [InlineData(61, "1 MIN 01 S")]
    [InlineData(3599, "59 MIN 59 S")]
    [InlineData(3600, "1 H 00 MIN")]
    [InlineData(90061, "25 H 01 MIN")]
    public void Play_time_reads_in_minutes_under_an_hour_and_hours_past_it(int seconds, string shown) =>
        Assert.Equal(shown, AwardsScreen.PlayTime(Languages.English, seconds));

    [Fact]
    public void Toasts_come_one_after_another_and_go_after_their_time()
    {
        var toasts = new ToastLayer();
        toasts.Show(Achievements.All[0]);
        toasts.Show(Achievements.All[1]);

        toasts.Advance(ToastLayer.ShowSeconds - 0.1f);
        Assert.Equal(Achievements.All[0], toasts.Showing);
        // Together the two steps pass the first toast's time by 0.1 seconds, enough to bring up
        // the second. A full ShowSeconds then ends that one, whether or not the 0.1 was counted
        // towards it.
        toasts.Advance(0.2f);
        Assert.Equal(Achievements.All[1], toasts.Showing);
        toasts.Advance(ToastLayer.ShowSeconds);
        Assert.Null(toasts.Showing);
    }
    [Fact]
    public void Starting_over_forgets_the_statistics_and_the_achievements_and_writes_it()
    {
        var kept = new MemoryPreferenceStore();
        var p = Playing(kept);
        p.PlayToResult();
        Assert.True(p.Front.Records!.EarnedCount > 0);

        p.Front.ResetProgress();
        p.Frame();

        Assert.Equal(0, p.Front.Records.EarnedCount);
        Assert.All(Enum.GetValues<Stat>(), s => Assert.Equal(0, p.Front.Records[s]));
        // Stricter than reading zeros: the keys themselves must be gone from what was written.
        Assert.Empty(kept.Flushed);
        Assert.Null(p.Front.Toasts.Showing);
    }

    [Fact]
    public void Counting_a_frames_cues_allocates_nothing()
    {
        var kept = new MemoryPreferenceStore();
        // With every achievement already held, none can be earned during the measurement, so only
        // the counting itself is measured.
        foreach (var a in Achievements.All)
        {
            kept.SetInt(PlayRecords.AwardKey(a), 1);
        }

        var p = Playing(kept);
        // Waits for a stepped frame that has cues, as an empty frame would give Observe nothing to
        // count.
        p.RunUntil(() => p.Front.World.Cues.Frame.Length > 0 && p.Front.Stepped, limit: 60);
        var records = p.Front.Records!;
        var world = p.Front.World;
        // A few calls beforehand let one-time costs, such as first-use setup, fall outside the
        // measurement.
        for (int i = 0; i < 3; i++)
        {
            records.Observe(world, p.Session, FrontEndPlayer.FrameTime);
        }

        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result. The world is not stepped in the loop, so all hundred calls see the same cues.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            records.Observe(world, p.Session, FrontEndPlayer.FrameTime);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Drawing_the_awards_both_pages_and_a_toast_allocates_nothing_from_frame_to_frame()
    {
        var p = FrontEndPlayer.Open(records: new MemoryPreferenceStore());
        p.RunFor(0.1f);
        p.Front.Toasts.Show(Achievements.All[0]);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Awards], p.Front.Start.Scale);
        Assert.Equal(0, p.AllocatedDrawing());
        p.Click(p.Front.Awards.Buttons, Languages.English[Phrase.Statistics], p.Front.Awards.Scale);
        // The toast must still be up here, or the second measurement would cover the statistics
        // page without it.
        Assert.NotNull(p.Front.Toasts.Showing);
        Assert.Equal(0, p.AllocatedDrawing());
    }
}
