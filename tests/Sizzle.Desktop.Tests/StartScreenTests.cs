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
