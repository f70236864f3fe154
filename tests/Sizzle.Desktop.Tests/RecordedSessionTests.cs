/*
 * Replays recorded sessions and compares the state each ends in with the state stored in its file.
 * The kept files lie in the sessions folder beside the test assembly; they are played in this
 * process through ReplayCommand, or by GameRun with command line arguments, where exit code,
 * output and error text are checked. Write makes altered copies in a temporary folder for the
 * tests of refusal and divergence. With SIZZLE_RERECORD_SESSIONS set to 1, the kept-session test
 * calls Rerecord to bring the files in the source folder up to date instead of checking them.
 */
using System.Runtime.CompilerServices;
using Sizzle.Desktop.Sessions;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Tests;

/// <summary>Recorded sessions replay to the state they ended in: headless in this process, and through the command line.</summary>
public sealed class RecordedSessionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has a folder to itself, which
    /// Dispose deletes with all its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Yields bare file names, so the cases are named alike on every machine, and sorts them
    /// because GetFiles promises no order. A new .rec file becomes a case without a change here.
    /// </summary>
    public static TheoryData<string> Sessions()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "sessions"), "*.rec").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_kept_session_replays_to_the_money_level_and_checksum_it_was_recorded_with(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "sessions", name);
        // In this mode the case passes without comparing anything. The result goes to the source
        // folder, while the check below reads the copy beside the test assembly, so that copy must
        // be renewed before a normal run sees the new recording.
        if (Environment.GetEnvironmentVariable("SIZZLE_RERECORD_SESSIONS") == "1")
        {
            Rerecord(path, SourceFolder());
            return;
        }

        var recording = SessionFiles.Open(path, null, out string? refusal);
        Assert.True(recording is not null, refusal + " (see tests/Sizzle.Desktop.Tests/sessions/README.md to bring the sessions up to date)");
        // A recording without an end has nothing to compare with, so it must fail here.
        Assert.NotNull(recording.End);

        var end = ReplayCommand.Play(recording, GameContent.LoadEmbedded());

        Assert.Equal(recording.End, end);
    }

    [Fact]
    public void The_command_line_replays_a_session_headless_and_prints_the_state_it_ends_in()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "sessions", "beach-taps.rec");
        var end = SessionFiles.Open(path, null, out _)!.End!;

        var run = GameRun.Start(window: false, "--replay", path, "--headless");

        Assert.True(run.ExitCode == 0, $"quit with {run.ExitCode}: {run.Error}");
        // LevelId counts from zero and the printed level from one: LevelId 0 is reported as level
        // 1.
        Assert.Contains($"replay: {end.Frames} frames; money {end.Money}, level {end.LevelId + 1}, checksum {end.Checksum}", run.Output, StringComparison.Ordinal);
        Assert.Contains("the same state as the recording", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null keeps the kept session's own value, so each case changes just the version or just the
    /// content hash, and the refusal can only come from that one.
    /// </summary>
    [Theory]
    [InlineData("0.0.1", null, "was recorded by version 0.0.1 of the game and this is version")]
    [InlineData(null, "other", "was recorded with other content than the game's built-in content")]
    public void A_session_from_another_version_or_other_content_is_refused_in_one_sentence(string? version, string? hash, string said)
    {
        string path = Path.Combine(folder, "other.rec");
        var kept = SessionFiles.Open(Path.Combine(AppContext.BaseDirectory, "sessions", "beach-taps.rec"), null, out _)!;
        Write(path, kept, version ?? kept.GameVersion, hash ?? kept.ContentHash, kept.End!);

        var run = GameRun.Start(window: false, "--replay", path, "--headless");

        Assert.Equal(SessionFiles.Refused, run.ExitCode);
        // Empty entries are dropped so that the newline ending the sentence does not count as a
        // second line.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

    [Fact]
    public void A_session_whose_end_does_not_match_its_replay_fails_with_its_own_code()
    {
        string path = Path.Combine(folder, "tampered.rec");
        var kept = SessionFiles.Open(Path.Combine(AppContext.BaseDirectory, "sessions", "beach-taps.rec"), null, out _)!;
        // Version and hash stay as they were, so the session is accepted and played; only the
        // stored money is one too high, which the comparison at the end must notice.
        Write(path, kept, kept.GameVersion, kept.ContentHash, kept.End! with { Money = kept.End!.Money + 1 });

        var run = GameRun.Start(window: false, "--replay", path, "--headless");

        Assert.Equal(SessionFiles.Diverged, run.ExitCode);
        Assert.Contains("ended in another state than the recording", run.Error, StringComparison.Ordinal);
    }

    /// <summary>A recording onto a disk that is always full (<c>/dev/full</c>): it stops with one warning and the game plays on to its last frame.</summary>
    [WindowFact]
    public void A_recording_that_cannot_be_written_stops_with_one_warning_and_the_game_plays_on()
    {
        // Where the system has no such device, the test passes without checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var run = GameRun.Start(window: true, "--autoplay", "--frames", "120", "--record", "/dev/full", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"quit with {run.ExitCode}: {run.Error}");
        // Other lines may appear on the error stream; exactly one may mention the recording, so a
        // warning repeated for each frame would fail.
        var warning = Assert.Single(run.Error.Split('\n'), l => l.Contains("recording", StringComparison.Ordinal));
        Assert.Contains("the recording stopped after", warning, StringComparison.Ordinal);
        Assert.Contains("the game plays on", warning, StringComparison.Ordinal);
        Assert.Contains("before the recording stopped", run.Output, StringComparison.Ordinal);
    }

    /// <summary>Recorded on a system that speaks German, it says so, and replays to the same state on one that speaks English, headless and in the window.</summary>
    [WindowFact]
    public void A_session_recorded_in_the_window_replays_to_the_same_state_headless_and_in_the_window()
    {
        string path = Path.Combine(folder, "window.rec");
        var german = new Dictionary<string, string> { ["LC_ALL"] = "de_DE.UTF-8" };
        var english = new Dictionary<string, string> { ["LC_ALL"] = "en_GB.UTF-8" };
        var recorded = GameRun.Start(window: true, german, "--autoplay", "--frames", "240", "--record", path, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(recorded.ExitCode == 0, $"quit with {recorded.ExitCode}: {recorded.Error}");
        using var file = SessionFiles.Open(path, null, out string? refusal) ?? throw new InvalidOperationException(refusal);
        var end = file.End!;
        Assert.Contains(SessionFiles.Describe("recorded", end), recorded.Output, StringComparison.Ordinal);
        // The system language "de" comes from the de_DE locale this run was started with. The
        // replays below run under en_GB, so their environment differs from the recorded one.
        Assert.Equal(("", "de"), (file.Language, file.SystemLanguage));

        var headless = GameRun.Start(window: false, english, "--replay", path, "--headless");
        // Gets a data folder of its own: the recording run used "data", so anything found in
        // "data2" can only come from this replay.
        var windowed = GameRun.Start(window: true, english, "--replay", path, "--data-dir", Path.Combine(folder, "data2"));

        Assert.True(headless.ExitCode == 0, $"headless replay quit with {headless.ExitCode}: {headless.Error}");
        Assert.True(windowed.ExitCode == 0, $"windowed replay quit with {windowed.ExitCode}: {windowed.Error}");
        Assert.Contains(SessionFiles.Describe("replay", end), headless.Output, StringComparison.Ordinal);
        Assert.Contains(SessionFiles.Describe("replay", end), windowed.Output, StringComparison.Ordinal);
        // The replay wrote nothing into the player's folder it was given.
        Assert.False(File.Exists(Path.Combine(folder, "data2", "analytics.jsonl")));
    }

    /// <summary>
    /// Copies a session's header and frames under the given version, content hash and end, which
    /// are stored as passed, so callers can make a file that contradicts itself. It writes no
    /// checkpoints.
    /// </summary>
    private static void Write(string path, SessionRecording from, string version, string hash, SessionEnd end)
    {
        using var writer = new RecordingWriter(File.Create(path), new SessionRecording
        {
            GameVersion = version,
            Seed = from.Seed,
            ContentHash = hash,
            Width = from.Width,
            Height = from.Height,
            AutoPlay = from.AutoPlay,
            StartScreen = from.StartScreen,
            Format = from.Format,
            Preferences = from.Preferences,
            Language = from.Language,
            SystemLanguage = from.SystemLanguage,
            KeyBindings = from.KeyBindings,
        });
        // Frames are read and written one at a time, and Finish has to follow the last of them,
        // because the end closes the recording.
        var frames = from.OpenFrames();
        while (frames.Next(out var frame))
        {
            writer.Write(frame);
        }

        writer.Finish(end);
    }

    /// <summary>Plays a kept session's input on the game as it is now and keeps the state it ends in, in the source folder.</summary>
    private static void Rerecord(string path, string sourceFolder)
    {
        // Read with RecordingReader rather than SessionFiles.Open, which turns away recordings
        // that are out of date, the very ones to be renewed here. InMemory must be called before
        // the reader and stream close, since the frames are used afterwards.
        SessionRecording old;
        using (var stream = File.OpenRead(path))
        {
            using var read = RecordingReader.Read(stream);
            old = read.InMemory();
        }

        var content = GameContent.LoadEmbedded();
        // Takes this build's version and built-in content hash, and everything else from the old
        // header, so that the same input plays under the same settings. The old end is left
        // behind, because it is worked out anew.
        var current = new SessionRecording
        {
            GameVersion = SessionFiles.GameVersion,
            Seed = old.Seed,
            ContentHash = SessionFiles.ContentHash(null),
            Width = old.Width,
            Height = old.Height,
            AutoPlay = old.AutoPlay,
            StartScreen = old.StartScreen,
            Format = old.Format,
            Preferences = old.Preferences,
            Language = old.Language,
            SystemLanguage = old.SystemLanguage,
            KeyBindings = old.KeyBindings,
        };
        current.Frames.AddRange(old.Frames);
        string target = Path.Combine(sourceFolder, Path.GetFileName(path));
        if (!old.FrontEndFrames)
        {
            // The replay is an argument, so it finishes before Write creates the target: if it
            // throws, the existing file is left untouched.
            Write(target, current, current.GameVersion, current.ContentHash, ReplayCommand.Play(current, content));
            return;
        }

        // The front end records the replayed input again, with its own choices and checkpoints.
        var replayer = new Replayer(current, content, SessionFiles.Preferences(current), new RunLog());
        using var writer = new RecordingWriter(File.Create(target), current);
        // Recording has to be attached before the first frame is played and finished after the
        // last, or the new file would lack frames or its end.
        replayer.Front.RecordTo(writer);
        replayer.PlayToEnd();
        replayer.Front.FinishRecording();
    }

    /// <summary>
    /// The compiler fills in this source file's path when the caller passes nothing, so the folder
    /// found is the one beside the source, as it lay at build time.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string file = "") => Path.Combine(Path.GetDirectoryName(file)!, "sessions");
}
