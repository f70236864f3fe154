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
        // The store may have written the file again since (a hint seen, say): the balance is still there.
        var saved = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(folder, "preferences.json")))!;
        Assert.Equal(250, saved["money"]);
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

    /// <summary>A folder where the data folder's lock goes: nobody can tell whether another copy runs, so the game refuses the folder as if it were held.</summary>
    [WindowFact]
    public void A_lock_path_that_is_a_folder_is_refused_like_a_held_lock()
    {
        Directory.CreateDirectory(Path.Combine(folder, "sizzle.lock"));

        var run = GameRun.Start(window: true, "--frames", "30", "--data-dir", folder);

        Assert.Equal(2, run.ExitCode);
        var said = run.Error.Trim();
        Assert.StartsWith("sizzle: the data folder's lock", said, StringComparison.Ordinal);
        Assert.Contains("is a folder, not a file", said, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', said);
    }

    [WindowFact]
    public async Task A_second_copy_on_the_same_folder_says_so_and_exits_with_2_leaving_the_first_one_s_save_alone()
    {
        File.WriteAllText(Path.Combine(folder, "preferences.json"), """{"currentLevel":2,"money":330}""");
        var first = Task.Run(() => GameRun.Start(window: true, "--frames", "420", "--autoplay", "--data-dir", folder));
        // The first copy holds the folder from before its window opens until it quits.
        var lockFile = Path.Combine(folder, "sizzle.lock");
        for (int i = 0; i < 600 && !File.Exists(lockFile); i++)
        {
            await Task.Delay(50);
        }

        var second = GameRun.Start(window: true, "--frames", "30", "--data-dir", folder);

        Assert.False(first.IsCompleted, "the first copy was still running when the second started");
        Assert.Equal(2, second.ExitCode);
        var said = second.Error.Trim();
        Assert.StartsWith("sizzle: another copy of the game is already running on the data folder", said, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', said);

        var firstRun = await first;
        Assert.True(firstRun.ExitCode == 0, $"the first copy quit with {firstRun.ExitCode}: {firstRun.Error}");
        // The first copy's balance only grew: nothing of the second one reached the save.
        using var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        Assert.True(save.RootElement.GetProperty("money").GetInt32() >= 330);
    }
}
