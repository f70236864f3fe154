using System.Numerics;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The best run of each level, kept as the player plays and watched from the map.</summary>
public sealed class BestRunTests : IDisposable
{
    // A point of the station clear of the start screen's card and the result's buttons.
    private static readonly Vector2 Station = new(160, 200);

    private readonly string data = Directory.CreateTempSubdirectory("sizzle-best-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    private FrontEndPlayer Open(int level = 0, long cap = BestRuns.DefaultCap) =>
        FrontEndPlayer.Open(startScreen: false, level: level, bestRuns: data, cap: cap);

    /// <summary>
    /// Taps the station to start the level, then plays it to its result, taking each item off once its cook has
    /// gone on this long past the tick; <paramref name="aside"/>, when given, is what the player does a second into the level.
    /// </summary>
    private static LevelResult Play(FrontEndPlayer p, float late = 0f, Action? aside = null)
    {
        p.RunFor(0.3f);
        p.Click(Station);
        var before = p.Session.LastResult;
        if (aside is not null)
        {
            p.RunFor(1f);
            aside();
        }

        for (float t = 0; t < 240f; t += FrontEndPlayer.FrameTime)
        {
            if (p.Session.LastResult != before && p.Session.LastResult is not null)
            {
                return p.Session.LastResult;
            }

            if (p.Game.GameStarted && Done(p, late) is { } item)
            {
                p.Click(p.OnScreen(item.Transform.Position + new Vector3(0, 0.2f, 0)));
                continue;
            }

            p.Frame();
        }

        throw new InvalidOperationException("the level did not end within 240 s");
    }

    private static Cookable? Done(FrontEndPlayer p, float late)
    {
        foreach (var item in p.Level.SpawnedCookables)
        {
            if (!item.IsDestroyed && item.ReadyToCook && !item.IsFlipping && item.cookRatio >= 1 + late)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>From the level's result: LEVELS, then the tile of <paramref name="level"/>: it is built afresh, waiting for its press.</summary>
    private static void ChooseOnMap(FrontEndPlayer p, int level)
    {
        p.RunFor(1.5f);
        p.Click(p.Front.Result.Buttons, Languages.English[Phrase.Levels], p.Front.Result.Scale);
        p.Click(p.Front.Map.Buttons.First(b => b.Tag == level), p.Front.Map.Scale);
    }

    /// <summary>From the level's result: LEVELS, WATCH, then the tile of <paramref name="level"/>.</summary>
    private static RunViewer WatchOnMap(FrontEndPlayer p, int level)
    {
        p.RunFor(1.5f);
        p.Click(p.Front.Result.Buttons, Languages.English[Phrase.Levels], p.Front.Result.Scale);
        p.Click(p.Front.Map.Buttons, Languages.English[Phrase.Watch], p.Front.Map.Scale);
        Assert.True(p.Front.Map.Watching);
        p.Click(p.Front.Map.Buttons.First(b => b.Tag == level), p.Front.Map.Scale);
        Assert.True(p.Front.Screens.Contains(p.Front.Viewer), "the viewer opened");
        return p.Front.Viewer.Watching!;
    }

    [Fact]
    public void A_level_played_keeps_its_best_run_and_watching_it_ends_in_the_same_result_and_checksum()
    {
        var p = Open();
        var result = Play(p);
        var kept = p.BestRuns!.Kept(0);
        Assert.True(kept is not null, string.Join(" | ", p.Log.Warnings));
        Assert.Equal((result.Money, result.Stars), (kept.Money, kept.Stars));
        Assert.True(File.Exists(p.BestRuns.PathOf(0)));
        Assert.Empty(p.Log.Warnings);

        var save = p.Preferences.Snapshot();
        var viewer = WatchOnMap(p, 0);
        Assert.Same(viewer.World, p.Front.ShownWorld);
        double clock = p.Front.World.Clock.TimeExact;
        p.RunFor(0.5f);
        viewer.SeekTo(viewer.Frames);
        p.Frame();
        Assert.True(viewer.AtEnd);
        Assert.Null(p.Front.Viewer.Problem);
        var watched = viewer.Front.Session!.LastResult!;
        Assert.Equal((result.LevelId, result.Money, result.Stars, result.Good), (watched.LevelId, watched.Money, watched.Stars, watched.Good));
        using (var file = RecordingReader.Read(File.OpenRead(p.BestRuns.PathOf(0))))
        {
            Assert.Equal(file.End, viewer.End());
        }

        // The game watched from was held all along, and its save never written; Esc goes back to the map.
        Assert.Equal(clock, p.Front.World.Clock.TimeExact);
        p.Key(InputKeys.Pause);
        Assert.False(p.Front.Screens.Contains(p.Front.Viewer));
        Assert.True(p.Front.Screens.Contains(p.Front.Map));
        Assert.Same(p.Front.World, p.Front.ShownWorld);
        Assert.Equal(save, p.Preferences.Snapshot());
    }

    [Theory]
    [InlineData(2, "the pan, after the beach")]
    [InlineData(4, "the grill, after the pan")]
    [InlineData(7, "the beach again, after a level replayed from the map")]
    public void A_level_reached_in_the_same_world_is_kept_and_watched_to_its_result(int level, string what)
    {
        var p = Open(level - 1);
        Play(p);
        if (level == 7)
        {
            // Level 6, then the level before it again from the map, then on to the level reached.
            ChooseOnMap(p, level - 2);
            Play(p);
            p.RunFor(1.5f);
            p.Click(p.Front.Result.Buttons, "CONTINUE", p.Front.Result.Scale);
        }
        else
        {
            // The level's own next-level button.
            p.RunFor(1.5f);
            p.Key(InputKeys.Confirm);
        }

        var result = Play(p);
        Assert.Equal(level, result.LevelId);
        Assert.True(p.BestRuns!.Kept(level) is { } kept && kept.Money == result.Money, what + ": " + string.Join(" | ", p.Log.Warnings));

        var viewer = WatchOnMap(p, level);
        viewer.SeekTo(viewer.Frames);
        p.Frame();
        Assert.Null(p.Front.Viewer.Problem);
        Assert.Equal(result.Money, viewer.Front.Session!.LastResult!.Money);
    }

    /// <summary>
    /// A player pauses a second into the level, chooses a key to bind on the page of slots 1 to 5 (whose title
    /// wraps in German and not in English, so its first button stands elsewhere) and thinks better of it, goes
    /// back, resumes and finishes: the run is kept, played again among its own words. Another player, whose system speaks the other language, watches
    /// it: the viewer's bar speaks the watcher's language, the run's own screens the one it was played in, and it
    /// plays to its end as kept.
    /// </summary>
    [Theory]
    [InlineData("de", "en")]
    [InlineData("en", "de")]
    public void A_kept_run_plays_among_the_words_it_was_played_in_under_the_watcher_s_own_bar(string played, string watcher)
    {
        var words = Languages.Find(played)!;
        var theirs = Languages.Find(watcher)!;
        var p = FrontEndPlayer.Open(startScreen: false, bestRuns: data, system: words);
        Play(p, aside: () => p.ChooseAKeyAndThinkBetter(words));
        Assert.True(p.BestRuns!.Kept(0) is not null, string.Join(" | ", p.Log.Warnings));

        var w = FrontEndPlayer.Open(bestRuns: data, system: theirs);
        w.RunFor(0.3f);
        w.Click(w.Front.Start.Buttons, theirs[Phrase.Levels], w.Front.Start.Scale);
        w.Click(w.Front.Map.Buttons, theirs[Phrase.Watch], w.Front.Map.Scale);
        w.Click(w.Front.Map.Buttons.First(b => b.Tag == 0), w.Front.Map.Scale);
        var viewer = w.Front.Viewer.Watching!;

        Assert.Equal(theirs[Phrase.Back], w.Front.Viewer.Buttons[0].Label);
        Assert.Same(words, viewer.Front.Words);
        viewer.SeekTo(viewer.Frames);
        w.Frame();
        Assert.True(viewer.AtEnd);
        Assert.Null(w.Front.Viewer.Problem);
        using var file = RecordingReader.Read(File.OpenRead(w.BestRuns!.PathOf(0)));
        Assert.Equal(("", played), (file.Language, file.SystemLanguage));
        Assert.Equal(file.End, viewer.End());
    }

    /// <summary>
    /// A player who gave Confirm the space bar alone binds the keypad's Enter to SHOO A PEST a second into the
    /// level and hurries back (with the defaults that key is taken, the page's line wraps and Back stands lower),
    /// then finishes: the run is kept, played again with the keys it began with. A player with the default keys
    /// watches it: the run's own screens have the run's keys, the watcher's stay theirs, and it plays to its end.
    /// </summary>
    [Fact]
    public void A_kept_run_plays_with_the_keys_it_began_with_and_the_watcher_keeps_theirs()
    {
        var own = new Dictionary<string, string[]> { ["Confirm"] = ["Space"] };
        var p = FrontEndPlayer.Open(startScreen: false, bestRuns: data, settings: Settings.GameSettings.Defaults with { Hints = false, Keys = own });
        Play(p, aside: () => p.BindShooAndHurryBack(Settings.Key.KpEnter));
        Assert.True(p.BestRuns!.Kept(0) is not null, string.Join(" | ", p.Log.Warnings));
        using (var file = RecordingReader.Read(File.OpenRead(p.BestRuns.PathOf(0))))
        {
            Assert.Equal(own, file.KeyBindings);
        }

        var w = FrontEndPlayer.Open(bestRuns: data);
        w.RunFor(0.3f);
        w.Click(w.Front.Start.Buttons, Languages.English[Phrase.Levels], w.Front.Start.Scale);
        w.Click(w.Front.Map.Buttons, Languages.English[Phrase.Watch], w.Front.Map.Scale);
        w.Click(w.Front.Map.Buttons.First(b => b.Tag == 0), w.Front.Map.Scale);
        var viewer = w.Front.Viewer.Watching!;
        Assert.Equal(own, viewer.Front.Settings.Current.Keys);
        viewer.SeekTo(viewer.Frames);
        w.Frame();
        Assert.True(viewer.AtEnd);
        Assert.Null(w.Front.Viewer.Problem);
        Assert.Equal(["KpEnter"], viewer.Front.Settings.Current.Keys!["Shoo"]);
        Assert.Null(w.Settings.Current.Keys);
    }

    [Fact]
    public void A_worse_run_leaves_the_kept_one_and_a_better_one_replaces_it()
    {
        var p = Open();
        var sloppy = Play(p, late: 0.6f);
        Assert.Equal(sloppy.Money, p.BestRuns!.Kept(0)!.Money);

        ChooseOnMap(p, 0);
        var good = Play(p);
        Assert.True(good.Money > sloppy.Money, $"the quick run earned {good.Money}, the late one {sloppy.Money}");
        Assert.Equal(good.Money, p.BestRuns.Kept(0)!.Money);
        byte[] best = File.ReadAllBytes(p.BestRuns.PathOf(0));

        ChooseOnMap(p, 0);
        var worse = Play(p, late: 0.6f);
        Assert.True(worse.Money < good.Money);
        Assert.Equal(good.Money, p.BestRuns.Kept(0)!.Money);
        Assert.Equal(best, File.ReadAllBytes(p.BestRuns.PathOf(0)));

        // What the next start of the game reads is what was kept.
        var again = new BestRuns(data, GameContent.LoadEmbedded(), FrontEndPlayer.BuiltInHash, FrontEndPlayer.Seed, new Engine.Scene.MemoryLog());
        Assert.Equal(good.Money, again.Kept(0)!.Money);
    }

    [Fact]
    public void The_kept_runs_stay_within_their_cap_the_lowest_level_going_first()
    {
        var first = Open();
        Play(first);
        long one = new FileInfo(first.BestRuns!.PathOf(0)).Length;

        // Room for one run and a little: the second level's run is kept, and the first level's goes.
        var p = Open(cap: one + one / 2);
        Play(p);
        p.RunFor(1.5f);
        p.Key(InputKeys.Confirm);
        Play(p);
        Assert.Null(p.BestRuns!.Kept(0));
        Assert.NotNull(p.BestRuns.Kept(1));
        Assert.False(File.Exists(p.BestRuns.PathOf(0)));
        long total = Directory.GetFiles(p.BestRuns.Folder).Sum(f => new FileInfo(f).Length);
        Assert.InRange(total, 1, one + one / 2);
    }

    [Fact]
    public void The_viewer_pauses_plays_at_half_to_four_times_the_pace_and_seeks_back_by_playing_from_the_start()
    {
        var p = Open();
        Play(p);
        var viewer = WatchOnMap(p, 0);
        var bar = p.Front.Viewer;

        p.RunFor(1f);
        long atOne = viewer.Played;
        Assert.InRange(atOne, 55, 65);

        p.Click(bar.Buttons, Languages.English[Phrase.ViewerPause], bar.Scale);
        Assert.True(viewer.Paused);
        long paused = viewer.Played;
        p.RunFor(1f);
        Assert.Equal(paused, viewer.Played);
        // Enter on the focused button (the one just clicked) plays on.
        p.Key(InputKeys.Confirm);
        Assert.False(viewer.Paused);

        foreach (var (speed, frames) in new[] { (0.5f, 30), (1f, 60), (2f, 120), (4f, 240) })
        {
            viewer.SetSpeed(speed);
            long from = viewer.Played;
            p.RunFor(1f);
            Assert.InRange(viewer.Played - from, frames - 6, frames + 6);
        }

        viewer.SetSpeed(9f);
        Assert.Equal(RunViewer.FastestSpeed, viewer.Speed);
        viewer.SetSpeed(0.1f);
        Assert.Equal(RunViewer.SlowestSpeed, viewer.Speed);

        // A seek back plays the run again from its start to the frame, to the same scene.
        viewer.Paused = true;
        viewer.SeekTo(100);
        ulong there = SceneChecksum.Of(viewer.World);
        viewer.SeekTo(700);
        Assert.Equal(700, viewer.Played);
        p.Click(bar.Buttons, Languages.English[Phrase.ViewerStepBack], bar.Scale);
        Assert.Equal(700 - 10 * RunViewer.FramesPerSecond, viewer.Played);
        viewer.SeekTo(100);
        Assert.Equal(100, viewer.Played);
        Assert.Equal(there, SceneChecksum.Of(viewer.World));
        p.Click(bar.Buttons, Languages.English[Phrase.ViewerToStart], bar.Scale);
        Assert.Equal(0, viewer.Played);

        // BACK, clicked, is the way back to the map.
        p.Click(bar.Buttons, Languages.English[Phrase.Back], bar.Scale);
        Assert.True(p.Front.Screens.Contains(p.Front.Map));
        Assert.False(p.Front.Screens.Contains(p.Front.Viewer));
    }

    [Fact]
    public void A_kept_run_that_goes_another_way_says_after_which_checkpoint()
    {
        var p = Open();
        Play(p);
        string path = p.BestRuns!.PathOf(0);
        SessionRecording copy;
        using (var kept = RecordingReader.Read(File.OpenRead(path)))
        {
            copy = kept.InMemory();
        }

        Assert.True(copy.Checkpoints.Count >= 2, "the run is long enough for two checkpoints");
        using (var file = File.Create(path))
        using (var writer = new RecordingWriter(file, copy))
        {
            for (int i = 0; i < copy.Frames.Count; i++)
            {
                writer.Write(copy.Frames[i]);
                if (copy.Checkpoints.FirstOrDefault(c => c.Frames == i + 1) is { Frames: > 0 } c)
                {
                    // The second checkpoint says another scene.
                    writer.Checkpoint(c == copy.Checkpoints[1] ? ~c.Checksum : c.Checksum);
                }
            }

            writer.Finish(copy.End!);
        }

        var viewer = WatchOnMap(p, 0);
        viewer.SeekTo(viewer.Frames);
        p.Frame();
        // The second checkpoint stands 600 frames in: ten seconds of the run, as the viewer's clock says them then.
        Assert.Equal(600, copy.Checkpoints[1].Frames);
        Assert.Equal("This replay went another way after checkpoint 1, at 0:10 of the run.", p.Front.Viewer.Problem);
        Assert.DoesNotContain("\n", p.Front.Viewer.Problem!, StringComparison.Ordinal);
    }

    public static TheoryData<string, Action<string>, string> Unplayable => new()
    {
        { "not a recording", path => File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]), "not a recorded session" },
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^12]), "cut short" },
        { "an empty file", path => File.WriteAllBytes(path, []), "not a recorded session" },
        { "another level's", path => File.Move(path, path.Replace("level-1.rec", "level-2.rec", StringComparison.Ordinal)), "another level's run" },
        { "a whole session's", WholeSessionInstead, "a whole session" },
        { "a later format's", path => File.WriteAllBytes(path, [.. "SZREC"u8, SessionRecording.FormatVersion + 1, .. File.ReadAllBytes(path)[6..]]), $"recording format {SessionRecording.FormatVersion + 1}" },
        { "an unspoken language's", path => Respoken(path, "tlh"), "this game does not speak ('tlh')" },
        { "a damaged language's", path => Respoken(path, "de DE"), "the language its system asked for is not a language's tag" },
        { "a binding of a key unknown", path => Respoken(path, keys: new Dictionary<string, string[]> { ["Pause"] = ["Q2"] }), "its key binding of 'Pause' cannot be used: 'Q2' is not a key the game knows" },
        { "a key bound twice", path => Respoken(path, keys: new Dictionary<string, string[]> { ["Mute"] = ["P"] }), "its key bindings give P to both 'Pause' and 'Mute'" },
    };

    /// <summary>The kept run written again, said to have been played on a system that speaks <paramref name="system"/>, or with <paramref name="keys"/> bound.</summary>
    private static void Respoken(string path, string? system = null, Dictionary<string, string[]>? keys = null)
    {
        SessionRecording kept;
        using (var read = RecordingReader.Read(File.OpenRead(path)))
        {
            kept = read.InMemory();
        }

        using var writer = new RecordingWriter(File.Create(path), new SessionRecording
        {
            GameVersion = kept.GameVersion,
            Seed = kept.Seed,
            ContentHash = kept.ContentHash,
            Width = kept.Width,
            Height = kept.Height,
            Preferences = kept.Preferences,
            Level = kept.Level,
            Language = kept.Language,
            SystemLanguage = system ?? kept.SystemLanguage,
            KeyBindings = keys ?? kept.KeyBindings,
        });
        for (int i = 0; i < kept.Frames.Count; i++)
        {
            writer.Write(kept.Frames[i]);
            if (kept.Checkpoints.FirstOrDefault(c => c.Frames == i + 1) is { Frames: > 0 } c)
            {
                writer.Checkpoint(c.Checksum);
            }
        }

        writer.Finish(kept.End!);
    }

    /// <summary>A recording of a session from its start, as --record makes, in the run's place.</summary>
    private static void WholeSessionInstead(string path)
    {
        var p = FrontEndPlayer.Open(startScreen: false, record: true);
        p.RunFor(1f);
        var session = p.Recording();
        using var file = File.Create(path);
        using var writer = new RecordingWriter(file, new SessionRecording
        {
            GameVersion = SessionFiles.GameVersion,
            ContentHash = FrontEndPlayer.BuiltInHash,
            Seed = session.Seed,
            Preferences = session.Preferences,
        });
        foreach (var frame in session.Frames)
        {
            writer.Write(frame);
        }

        writer.Finish(session.End!);
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_damaged_kept_run_is_dropped_with_one_line_and_the_map_opens(string what, Action<string> damage, string said)
    {
        var p = Open();
        Play(p);
        damage(p.BestRuns!.PathOf(0));

        // The next start of the game: its map opens, with nothing to watch, and the log has one line.
        var next = FrontEndPlayer.Open(bestRuns: data);
        next.RunFor(0.3f);
        next.Click(next.Front.Start.Buttons, Languages.English[Phrase.Levels], next.Front.Start.Scale);
        Assert.True(next.Front.Screens.Contains(next.Front.Map), what);
        Assert.DoesNotContain(next.Front.Map.Buttons, b => b.Shown && b.Label == Languages.English[Phrase.Watch]);
        var line = Assert.Single(next.Log.Warnings);
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith("the best run of level", line);
        Assert.Contains(said, line, StringComparison.Ordinal);
        var runs = next.BestRuns!;
        Assert.Empty(Directory.GetFiles(runs.Folder));
    }

    [Theory]
    [InlineData("version")]
    [InlineData("content")]
    public void A_run_kept_by_another_version_or_content_is_dropped_with_one_line(string other)
    {
        var p = Open();
        Play(p);
        var log = new Engine.Scene.MemoryLog();
        var runs = other == "version"
            ? new BestRuns(data, GameContent.LoadEmbedded(), FrontEndPlayer.BuiltInHash, FrontEndPlayer.Seed, log) { GameVersion = "0.0.1-other" }
            : new BestRuns(data, GameContent.LoadEmbedded(), "other content", FrontEndPlayer.Seed, log);
        Assert.Null(runs.Kept(0));
        Assert.Equal($"the best run of level 1 was dropped: it was recorded {(other == "version" ? "by another version of the game" : "with other content")}.", Assert.Single(log.Warnings));
        Assert.False(File.Exists(runs.PathOf(0)));
    }

    [Fact]
    public void A_run_that_cannot_be_written_warns_once_and_the_game_plays_on()
    {
        // A file where the runs' folder should be.
        File.WriteAllText(Path.Combine(data, BestRuns.FolderName), "");
        var p = Open();
        Play(p);
        p.RunFor(1.5f);
        p.Key(InputKeys.Confirm);
        Play(p);
        Assert.Single(p.Log.Warnings, w => w.StartsWith("the best run of level 1 could not be kept", StringComparison.Ordinal));
        Assert.Equal(2, p.Session.ReachedLevelId);
        Assert.Equal(2, p.Preferences.GetInt(LevelController.CurrentLevelKey));
    }

    [Fact]
    public void A_level_left_before_its_end_keeps_nothing()
    {
        var p = Open();
        p.RunFor(0.3f);
        p.Click(Station);
        p.RunFor(3f);
        p.Key(InputKeys.Pause);
        p.Click(p.Front.Pause.Panel.Buttons, Languages.English[Phrase.RestartLevel]);
        var result = Play(p);
        Assert.Equal(result.Money, p.BestRuns!.Kept(0)!.Money);
        Assert.Single(Directory.GetFiles(p.BestRuns.Folder));
    }
}
