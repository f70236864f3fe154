/*
 * Starts the game on a copy of its content folder and checks that sound content plays while
 * damaged content stops the start. The constructor writes the built-in files into a fresh folder,
 * so each case begins with a good copy and spoils one thing in it. The game then runs as its own
 * process, and the tests read its exit code and error text. Code 3 stands for refused content, and
 * the message must lead to the file and the place in it.
 */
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
            // A content file's name may hold a folder, as VelbrinSDK/Settings.json does, and
            // writing the file does not create it.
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
        // The value ends at the first comma, line end or brace after the field's name. Replacing
        // just that stretch keeps the JSON well formed, so the refusal is about the negative time
        // and not about syntax.
        int end = text.IndexOfAny([',', '\n', '}'], at);
        File.WriteAllText(levels, text[..at] + "\"cookTime\": -1" + text[end..]);

        var run = GameRun.Start(window: true, "--content", content, "--frames", "30", "--data-dir", data);

        Assert.Equal(3, run.ExitCode);
        // The first cookTime in the text is the one changed, so the entry named must be levels[0].
        Assert.Contains($"{levels}: levels[0]", run.Error, StringComparison.Ordinal);
        Assert.Contains("cookTime", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each replacement leaves valid JSON with one wrong value. In the pest case the old object
    /// moves under the name "x", which keeps its braces paired while pest itself becomes null.
    /// </summary>
    [WindowTheory]
    [InlineData("levels.json", "\"pest\": {", "\"pest\": null, \"x\": {", "levels[0]: pest: cannot be null")]
    [InlineData("items.json", "\"additionals\": [\"Salt\", \"BlackPepper\", \"Pepper\"]", "\"additionals\": [\"Salt, Pepper\"]", "items.Burger: additionals[0]")]
    [InlineData("VelbrinSDK/Settings.json", "\"Firebase\": true", "\"Firebase\": \"yes\"", "settings: Firebase")]
    public void Every_broken_file_of_the_content_stops_the_start_with_code_3(string file, string from, string to, string where)
    {
        string path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // If the content is reworded, this names the text that has gone; otherwise the -1 would
        // fail in the slicing below with no hint why.
        Assert.True(at >= 0, $"{file} no longer holds {from}");
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);

        var run = GameRun.Start(window: true, "--content", content, "--frames", "30", "--data-dir", data);

        Assert.Equal(3, run.ExitCode);
        Assert.Contains($"{path}: {where}", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A folder, a named pipe or a device in place of a content file: named in one line, exit code 3, and never
    /// opened (a pipe would hold the start until something wrote to it). Headless runs read content through the
    /// same place as the window.
    /// </summary>
    [WindowTheory]
    [InlineData("folder", true, "is a folder, not a file")]
    [InlineData("pipe", false, "is a named pipe, not a file")]
    [InlineData("device", false, "is a device, not a file")]
    public void Something_other_than_a_file_in_place_of_a_content_file_stops_the_start_with_code_3(string kind, bool window, string said)
    {
        string items = Path.Combine(content, GameContent.ItemsFile);
        // The good copy has to go first, as none of the three replacements can be made under a
        // name already taken.
        File.Delete(items);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(items);
                break;
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", items))
                {
                    mkfifo.WaitForExit();
                    // Without a pipe the file would simply be missing, and the run would be
                    // testing something else.
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            default:
                // A link leads to an existing device, since making a device node takes special
                // rights.
                File.CreateSymbolicLink(items, "/dev/zero");
                break;
        }

        // The headless line has no --frames, because the command line refuses the two together.
        var run = window
            ? GameRun.Start(window: true, "--content", content, "--frames", "30", "--data-dir", data)
            : GameRun.Start(window: false, "--headless", "--autoplay", "--content", content, "--data-dir", data);

        Assert.Equal(3, run.ExitCode);
        // Exactly one line of the error output may mention the file, so a second report of the
        // same fault fails here.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(items, StringComparison.Ordinal));
        Assert.Contains($"{items}: (file): (whole file): {said}", line, StringComparison.Ordinal);
    }
}
