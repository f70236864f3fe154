using Sizzle.Desktop.Sessions;
using Sizzle.FrontEnd.Replays;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Tests;

/// <summary>The start screen before the first level of a run, in the real window.</summary>
public sealed class StartScreenTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_game_opens_on_its_name_and_buttons_over_the_station_and_the_level_waits_under_them()
    {
        string shot = Path.Combine(folder, "start.png");
        var run = GameRun.Start(window: true, "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, $"the game quit with {run.ExitCode}: {run.Error}");
        var picture = Picture.Load(shot);

        // The name in its orange letters, a third of the way down; the orange buttons under it.
        int title = picture.Count(Width / 2 - 220, (int)(Height * 0.27f) - 50, 440, 100, c => c.R > 230 && c.G > 150 && c.G < 200 && c.B < 90);
        Assert.True(title > 2000, $"the game's name is missing ({title} pixels of its colour)");
        Assert.True(LiveGame.StartScreenShows(picture), "the start buttons are missing");

        // Nothing has started: no level start was reported.
        string analytics = Path.Combine(folder, "data", "analytics.jsonl");
        Assert.True(!File.Exists(analytics) || File.ReadAllLines(analytics).Length == 0, "a level started under the start screen");
    }
}

/// <summary>The level map, reached from the start screen with the keys and played with the mouse, in the real window.</summary>
public sealed class LevelMapWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-map-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// From the start screen: Down to Levels and Enter open the map, a click on the first tile (the map's grid
    /// starts at the upper left) chooses level 1, and Space answers its prompt.
    /// </summary>
    private void StartLevelOneFromTheMap(LiveGame game, PrivateScreen screen)
    {
        game.WaitFor(() => LiveGame.StartScreenShows(screen.Shot(Path.Combine(folder, "start.png"))), "the start screen drawn");
        game.SettleForKeys();
        game.Key("Down");
        game.Key("Return");
        game.WaitFor(() => !LiveGame.StartScreenShows(screen.Shot(Path.Combine(folder, "map.png"))), "the map in place of the start screen");
        game.Click(220, 262);
        Thread.Sleep(500);
        game.Key("space");
        game.WaitFor(() => game.LevelStarts() == 1, "level 1 started");
    }

    [InputFact]
    public void Levels_then_the_first_tile_replays_level_1_and_the_saved_level_stays_5()
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{"currentLevel":4,"money":250}""");
        using var screen = new PrivateScreen();
        using var game = LiveGame.OnStartScreen(screen, data);
        StartLevelOneFromTheMap(game, screen);

        Assert.Contains("\"name\":\"level0001\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")), StringComparison.Ordinal);
        var saved = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(data, "preferences.json")))!;
        Assert.Equal(4, saved["currentLevel"]);
        Assert.Equal(0, game.QuitFromPausePanel());
    }

    [InputFact]
    public void A_recorded_session_through_the_map_replays_headless_and_in_the_window_to_its_end_and_the_saved_level_stays_5()
    {
        string data = Path.Combine(folder, "data");
        string record = Path.Combine(folder, "map.rec");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{"currentLevel":4,"money":250}""");
        using var screen = new PrivateScreen();
        using (var game = LiveGame.OnStartScreen(screen, data, "--record", record))
        {
            // Levels, the first tile, a tap to start level 1, two seconds of play, then Quit from the pause panel.
            StartLevelOneFromTheMap(game, screen);
            Thread.Sleep(2000);
            Assert.Equal(0, game.QuitFromPausePanel());
        }

        var recording = SessionFiles.Open(record, null, out string? refusal) ?? throw new InvalidOperationException(refusal);
        var end = recording.End ?? throw new InvalidOperationException("the recording has no end");
        Assert.Equal(0, end.LevelId);

        // Headless, on the recorded save: the same end, and the save still holds level 5.
        var replayed = SessionFiles.Preferences(recording);
        Assert.Equal(end, ReplayCommand.Play(recording, GameContent.LoadEmbedded(), replayed));
        Assert.Equal(4, replayed.GetInt(LevelController.CurrentLevelKey));

        var windowed = GameRun.Start(window: true, "--replay", record, "--data-dir", Path.Combine(folder, "replay"));
        Assert.True(windowed.ExitCode == 0, $"the windowed replay quit with {windowed.ExitCode}: {windowed.Error}");
        Assert.Contains(SessionFiles.Describe("replay", end), windowed.Output, StringComparison.Ordinal);
    }
}
