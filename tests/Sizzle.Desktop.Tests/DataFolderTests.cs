namespace Sizzle.Desktop.Tests;

/// <summary>The real program keeps the player's progress and its analytics in the data folder it is given.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-data-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void A_saved_level_is_where_play_resumes_and_its_start_is_recorded_in_the_folder()
    {
        // Level index 4 saved: the game opens on level 5, and the scripted player's first tap starts it.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), """{"currentLevel":4,"money":250}""");

        var run = GameRun.Start(window: true, "--frames", "120", "--autoplay", "--data-dir", folder);

        Assert.True(run.ExitCode == 0, $"the game quit with {run.ExitCode}: {run.Error}");
        var events = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
        var start = Assert.Single(events);
        Assert.Contains("\"name\":\"level0005\"", start, StringComparison.Ordinal);
        Assert.Contains("\"status\":\"Start\"", start, StringComparison.Ordinal);
        Assert.Contains("\"money\":250", File.ReadAllText(Path.Combine(folder, "preferences.json")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_corrupt_save_is_kept_aside_with_a_warning_and_play_starts_from_level_1()
    {
        string save = Path.Combine(folder, "preferences.json");
        File.WriteAllText(save, "{\"currentLevel\": 4, \"mon");

        var run = GameRun.Start(window: true, "--frames", "120", "--autoplay", "--data-dir", folder);

        Assert.True(run.ExitCode == 0, $"the game quit with {run.ExitCode}: {run.Error}");
        Assert.Contains("warning: preferences file", run.Error, StringComparison.Ordinal);
        Assert.Equal("{\"currentLevel\": 4, \"mon", File.ReadAllText(save + ".corrupt"));
        Assert.Contains("\"name\":\"level0001\"", Assert.Single(File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"))), StringComparison.Ordinal);
    }
}
