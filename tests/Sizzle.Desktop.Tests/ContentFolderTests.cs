using Sizzle.Game.Content;

namespace Sizzle.Desktop.Tests;

/// <summary>A level maker's copy of the content, named with --content, is what the window plays, checked as the built-in one is.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("sizzle-content-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("sizzle-data-").FullName;

    public ContentFolderTests()
    {
        foreach (var file in new[] { GameContent.LevelsFile, GameContent.ItemsFile, GameContent.SettingsFile })
        {
            string path = Path.Combine(content, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, GameContent.ReadEmbedded(file));
        }
    }

    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        Directory.Delete(data, recursive: true);
    }

    [WindowFact]
    public void A_sound_copy_of_the_content_plays()
    {
        var run = GameRun.Start(window: true, "--content", content, "--frames", "30", "--autoplay", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"the game quit with {run.ExitCode}: {run.Error}");
    }

    [WindowFact]
    public void A_broken_level_in_the_folder_is_refused_naming_its_file_entry_and_field_with_code_3()
    {
        string levels = Path.Combine(content, GameContent.LevelsFile);
        var text = File.ReadAllText(levels);
        int at = text.IndexOf("\"cookTime\"", StringComparison.Ordinal);
        int end = text.IndexOfAny([',', '\n', '}'], at);
        File.WriteAllText(levels, text[..at] + "\"cookTime\": -1" + text[end..]);

        var run = GameRun.Start(window: true, "--content", content, "--frames", "30", "--data-dir", data);

        Assert.Equal(3, run.ExitCode);
        Assert.Contains($"{levels}: levels[0]", run.Error, StringComparison.Ordinal);
        Assert.Contains("cookTime", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.Error, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData("levels.json", "\"pest\": {", "\"pest\": null, \"x\": {", "levels[0]: pest: cannot be null")]
    [InlineData("items.json", "\"additionals\": [\"Salt\", \"BlackPepper\", \"Pepper\"]", "\"additionals\": [\"Salt, Pepper\"]", "items.Burger: additionals[0]")]
    [InlineData("VelbrinSDK/Settings.json", "\"Firebase\": true", "\"Firebase\": \"yes\"", "settings: Firebase")]
    public void Every_broken_file_of_the_content_stops_the_start_with_code_3(string file, string from, string to, string where)
    {
        string path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} no longer holds {from}");
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);

        var run = GameRun.Start(window: true, "--content", content, "--frames", "30", "--data-dir", data);

        Assert.Equal(3, run.ExitCode);
        Assert.Contains($"{path}: {where}", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.Error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_folder_in_place_of_a_content_file_stops_the_start_with_code_3()
    {
        string items = Path.Combine(content, GameContent.ItemsFile);
        File.Delete(items);
        Directory.CreateDirectory(items);

        var run = GameRun.Start(window: true, "--content", content, "--frames", "30", "--data-dir", data);

        Assert.Equal(3, run.ExitCode);
        Assert.Contains($"{items}: (file): (whole file): is a folder, not a file", run.Error, StringComparison.Ordinal);
    }
}
