using Sizzle.Desktop.Sessions;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Replays;
using Sizzle.Game.Content;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// Sessions played with real X keys and clicks through the window's screens, recorded, then replayed headless
/// and in the window to the state they ended in, with the viewer's own settings left alone.
/// </summary>
public sealed class FrontEndSessionTests : IDisposable
{
    private static readonly TimeSpan LevelPatience = TimeSpan.FromSeconds(120);
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-front-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The level's result came: its completion is in the analytics log.</summary>
    private static int Completions(LiveGame game)
    {
        string log = Path.Combine(game.DataDir, "analytics.jsonl");
        return File.Exists(log) ? File.ReadAllLines(log).Count(l => l.Contains("\"Complete\"", StringComparison.Ordinal)) : 0;
    }

    /// <summary>Taps the two sunbeds by their keys until the level completes: a done side turns, a second done side comes off.</summary>
    private static void PlayByKeysUntilComplete(LiveGame game)
    {
        Assert.True(game.Within(LevelPatience, () =>
        {
            game.Key("1");
            Thread.Sleep(150);
            game.Key("2");
            Thread.Sleep(150);
            return Completions(game) > 0;
        }), "the level did not complete");
    }

    /// <summary>
    /// The replay of <paramref name="record"/>, headless and in the window, ends where the recording did, goes
    /// nowhere else on the way, and leaves the viewer's settings file as it was.
    /// </summary>
    private void AssertReplays(string record)
    {
        var recording = SessionFiles.Open(record, null, out string? refusal) ?? throw new InvalidOperationException(refusal);
        Assert.True(recording.FrontEndFrames);
        var end = recording.End ?? throw new InvalidOperationException("the recording has no end");

        var replayed = ReplayCommand.Play(recording, GameContent.LoadEmbedded(), SessionFiles.Preferences(recording), out string? divergence);
        Assert.Null(divergence);
        Assert.Equal(end, replayed);

        string viewer = Path.Combine(folder, "viewer-config");
        Directory.CreateDirectory(viewer);
        string settings = Path.Combine(viewer, "settings.json");
        File.WriteAllText(settings, """{"version":1,"masterVolume":0.3}""");
        string before = File.ReadAllText(settings);
        var windowed = GameRun.Start(window: true, "--replay", record, "--data-dir", Path.Combine(folder, "viewer-data"), "--config-dir", viewer);
        Assert.True(windowed.ExitCode == 0, $"the windowed replay quit with {windowed.ExitCode}: {windowed.Error}");
        Assert.Contains(SessionFiles.Describe("replay", end), windowed.Output, StringComparison.Ordinal);
        Assert.Contains("the same state as the recording", windowed.Output, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(settings));
        // A replay counts nothing into the viewer's statistics and achievements.
        Assert.False(File.Exists(Path.Combine(folder, "viewer-data", PlayRecords.FileName)));
    }

    /// <summary>
    /// Start -> Settings -> back -> Levels -> the first tile -> play -> Esc -> Settings -> a change -> back ->
    /// Resume -> the level's result -> next level, all with the keys and the mouse.
    /// </summary>
    [InputFact]
    public void A_session_through_every_screen_replays_headless_and_in_the_window_to_its_checksum()
    {
        string data = Path.Combine(folder, "data");
        string record = Path.Combine(folder, "tour.rec");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{"currentLevel":1,"money":40}""");
        using var screen = new PrivateScreen();
        using (var game = LiveGame.OnStartScreen(screen, data, "--record", record))
        {
            game.WaitFor(() => LiveGame.StartScreenShows(screen.Shot(Path.Combine(folder, "start.png"))), "the start screen drawn");
            game.SettleForKeys();
            game.Key("Down", "Down", "Return");
            game.WaitFor(() => !LiveGame.StartScreenShows(screen.Shot(Path.Combine(folder, "settings.png"))), "the settings over the start screen");
            game.Key("Escape");
            game.WaitFor(() => LiveGame.StartScreenShows(screen.Shot(Path.Combine(folder, "back.png"))), "the start screen again");
            game.Key("Up", "Return");
            game.WaitFor(() => !LiveGame.StartScreenShows(screen.Shot(Path.Combine(folder, "map.png"))), "the map");
            game.Click(220, 262);
            Thread.Sleep(500);
            game.Key("space");
            game.WaitFor(() => game.LevelStarts() == 1, "level 1 started");
            game.Key("1");
            Thread.Sleep(1500);

            // The pause panel (on Resume) down past Restart and Levels to its settings, the sound page, its first
            // slider (the master volume) a step up with Right, back twice, then up to Resume.
            game.Key("Escape");
            Thread.Sleep(300);
            game.Key("Down", "Down", "Down", "Return");
            Thread.Sleep(300);
            game.Key("Return");
            Thread.Sleep(300);
            game.Key("Down", "Right");
            Thread.Sleep(300);
            game.Key("Escape");
            Thread.Sleep(300);
            game.Key("Escape");
            Thread.Sleep(300);
            game.Key("Up", "Up", "Up", "Return");
            Thread.Sleep(300);

            PlayByKeysUntilComplete(game);
            Thread.Sleep(2500);
            game.Key("Return");
            Thread.Sleep(1000);
            Assert.Equal(0, game.QuitFromPausePanel());
        }

        // A maintainer keeps a fresh one among the kept sessions with SIZZLE_KEEP_TOUR=FILE (sessions/README.md).
        if (Environment.GetEnvironmentVariable("SIZZLE_KEEP_TOUR") is { Length: > 0 } keep)
        {
            File.Copy(record, keep, overwrite: true);
        }

        // Level 1 replayed from the map earned money and the next-level button went on to level 2.
        var end = SessionFiles.Open(record, null, out _)!.End!;
        Assert.Equal(1, end.LevelId);
        Assert.True(end.Money > 40, $"the replayed level earned nothing ({end.Money})");
        // The player's own run kept its statistics beside the save: the level played counted.
        var records = new PlayRecords(new FilePreferenceStore(Path.Combine(data, PlayRecords.FileName), new MemoryLog()));
        Assert.Equal(1, records[Stat.LevelsCompleted]);
        Assert.True(records[Stat.PlaySeconds] > 0);
        AssertReplays(record);
    }

    [InputFact]
    public void A_session_started_with_space_replays_headless_and_in_the_window()
    {
        string data = Path.Combine(folder, "data");
        string record = Path.Combine(folder, "space.rec");
        using var screen = new PrivateScreen();
        using (var game = LiveGame.Start(screen, data, "--record", record))
        {
            game.Key("space");
            game.WaitFor(() => game.LevelStarts() == 1, "level 1 started by Space");
            Thread.Sleep(2000);
            Assert.Equal(0, game.QuitFromPausePanel());
        }

        AssertReplays(record);
    }
}
