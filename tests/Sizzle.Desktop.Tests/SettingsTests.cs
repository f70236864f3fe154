/*
 * Checks how the player's settings are loaded, repaired, saved and reported, using real files in a
 * temporary folder. Most tests write a file by hand, load it through a SettingsStore or
 * LiveSettings, then compare the values, the warnings in the shared log and the files left on
 * disk. Refused text is moved to a name ending in ".unread" and the defaults take its place, while
 * numbers merely out of range are corrected without a warning. One test starts the whole game
 * twice on the same folder, and the last ones cover loudness, failed saves and the choice of
 * folder on Linux.
 */
using Sizzle.Engine.Scene;
using Sizzle.FrontEnd.Settings;

namespace Sizzle.Desktop.Tests;

/// <summary>The player's settings file: kept across runs, never torn, and a bad one never stops the game.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-settings-").FullName;
    /// <summary>
    /// The live settings and every later load write to this one log, so a count of its warnings
    /// covers the whole test up to that point.
    /// </summary>
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, SettingsStore.FileName);

    /// <summary>
    /// A new store on each call makes the values come from the disk, as on a fresh start, and not
    /// from settings still held in memory.
    /// </summary>
    private GameSettings LoadAgain() => new SettingsStore(folder, log).Load();

    [Fact]
    public void With_no_file_the_game_starts_from_the_defaults_quietly()
    {
        var settings = LoadAgain();

        Assert.Equal(GameSettings.Defaults, settings);
        Assert.True(settings.Hints);
        Assert.Equal(1f, settings.GameSpeed);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void What_the_player_changes_is_there_on_the_next_start()
    {
        var live = LiveSettings.Open(folder, log);
        // Each number lies inside its allowed range, so loading does not alter it and the whole
        // record can be compared below.
        live.Change(live.Current with { Muted = true, MusicVolume = 0.25f, PlainPests = true, UiScale = 1.25f, GameSpeed = 0.75f });

        var read = LoadAgain();

        Assert.Equal(live.Current, read);
        Assert.True(read.Muted);
        Assert.Equal(0.75f, read.GameSpeed);
        Assert.False(File.Exists(FilePath + ".tmp"), "the temporary file of the save was left behind");
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, valid JSON that is not an object, a bare null, and
    /// a readable object whose version is too new. The last must be refused as a whole: its "muted"
    /// may not slip through.
    /// </summary>
    [Theory]
    [InlineData("{\"masterVolume\": 0.5, \"mut")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("{\"version\": 99, \"muted\": true}")]
    public void A_corrupt_or_newer_file_is_kept_aside_with_one_warning_and_the_next_save_is_read_back(string text)
    {
        File.WriteAllText(FilePath, text);

        var live = LiveSettings.Open(folder, log);

        Assert.Equal(GameSettings.Defaults, live.Current);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(FilePath, warning, StringComparison.Ordinal);
        // The refused text must survive unchanged under the new name, so that the player can still
        // recover it after the next save writes a new settings file.
        Assert.Equal(text, File.ReadAllText(FilePath + ".unread"));

        live.Change(live.Current with { ReducedMotion = true });
        Assert.True(LoadAgain().ReducedMotion);
        // Still the one warning from opening: the file just saved was read back without another.
        Assert.Single(log.Warnings);
    }

    /// <summary>A file the player's editor began with the UTF-8 mark is read as it stands.</summary>
    [Fact]
    public void A_file_that_begins_with_the_utf8_mark_is_read()
    {
        // The three bytes of the mark are written by hand ahead of the JSON, so the test does not
        // depend on how a text writer treats them.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"masterVolume\": 0.3, \"hints\": false}"u8]);

        var read = LoadAgain();

        Assert.Equal(0.3f, read.MasterVolume);
        Assert.False(read.Hints);
        Assert.Empty(log.Warnings);
        Assert.False(File.Exists(FilePath + ".unread"));
    }

    /// <summary>Why a file was refused, in the player's words: the field, what it holds and what it takes, or where it stops being readable.</summary>
    [Theory]
    [InlineData("{\"masterVolume\": \"loud\"}", "its 'masterVolume' is \"loud\", and it takes a number from 0 to 1")]
    [InlineData("{\"uiScale\": [2]}", "its 'uiScale' is [2], and it takes a number from 0.75 to 1.5")]
    [InlineData("{\"gameSpeed\": true}", "its 'gameSpeed' is true, and it takes a number from 0.5 to 1")]
    [InlineData("{\"muted\": \"yes\"}", "its 'muted' is \"yes\", and it takes true or false")]
    [InlineData("{\"version\": 1.5}", "its 'version' is 1.5, and it takes a whole number")]
    [InlineData("{\"hints\": true,\n  \"muted\": tru}", "it is not readable as settings from line 2")]
    public void A_refused_file_is_said_in_plain_words(string text, string said)
    {
        File.WriteAllText(FilePath, text);

        Assert.Equal(GameSettings.Defaults, LoadAgain());

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(said, warning, StringComparison.Ordinal);
        // Type names and the "LineNumber" wording belong to the JSON library's exception messages,
        // which must not reach the player.
        Assert.DoesNotContain("System.", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("LineNumber", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// A folder, a named pipe or a device where the settings file goes: one warning names it, the game starts
    /// from the defaults at once (a pipe is never opened, which would wait for a writer), and it is left alone.
    /// </summary>
    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("pipe", "is a named pipe, not a file")]
    [InlineData("device", "is a device, not a file")]
    public async Task Something_other_than_a_file_in_the_settings_place_is_named_and_never_read(string kind, string said)
    {
        // Windows runs only the folder case; there the other two return at once and count as
        // passed.
        if (OperatingSystem.IsWindows() && kind != "folder")
        {
            return;
        }

        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "pipe":
                // The pipe is made with the system's mkfifo command, and its exit code is checked
                // so that a failed setup is not taken for a failure of the loader.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            default:
                // The device is reached through a link, so the loader has to judge what the link
                // leads to. Reading /dev/zero would never come to an end.
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
        }

        // Opening a pipe without a writer blocks, so the load runs on another thread and a hang
        // becomes a timeout after 20 seconds instead of stalling the test run.
        var settings = await Task.Run(LoadAgain).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(GameSettings.Defaults, settings);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(said, warning, StringComparison.Ordinal);
        Assert.False(File.Exists(FilePath + ".unread"));
        // Path.Exists also answers for folders, pipes and devices, so it shows that the thing was
        // left in its place whatever its kind.
        Assert.True(Path.Exists(FilePath));
    }

    [WindowFact]
    public void The_game_starts_from_defaults_on_a_corrupt_file_with_one_warning_and_the_next_start_reads_what_it_wrote()
    {
        File.WriteAllText(FilePath, "{\"masterVolume\": 0.5, \"mut");
        string data = Path.Combine(folder, "data");

        // The config folder is this test's own, so the game meets the corrupt file, and FilePath
        // and LoadAgain see what it writes.
        var first = GameRun.Start(window: true, "--frames", "60", "--autoplay", "--data-dir", data, "--config-dir", folder);

        Assert.True(first.ExitCode == 0, $"the game quit with {first.ExitCode}: {first.Error}");
        var warnings = first.Error.Split('\n').Where(l => l.Contains("settings file", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Equal("{\"masterVolume\": 0.5, \"mut", File.ReadAllText(FilePath + ".unread"));
        // Defaults alone would not prove that the game saved, since a missing file gives them too;
        // reading the file's text next throws if there is none.
        Assert.Equal(GameSettings.Defaults, LoadAgain());

        // The file the game wrote is read on the next start without a word.
        var written = File.ReadAllText(FilePath);
        var second = GameRun.Start(window: true, "--frames", "60", "--autoplay", "--data-dir", data, "--config-dir", folder);
        Assert.True(second.ExitCode == 0, $"the game quit with {second.ExitCode}: {second.Error}");
        Assert.DoesNotContain("settings file", second.Error, StringComparison.Ordinal);
        Assert.Equal(written, File.ReadAllText(FilePath));
        // ".unread" is already taken by the first run, so a second file set aside would get this
        // name.
        Assert.False(File.Exists(FilePath + ".unread.1"), "the good file was set aside too");
    }

    [Fact]
    public void A_second_bad_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(FilePath, "first {");
        LoadAgain();
        File.WriteAllText(FilePath, "second {");
        LoadAgain();

        // The first file keeps the plain name and the second gets a number, so neither text is
        // lost.
        Assert.Equal("first {", File.ReadAllText(FilePath + ".unread"));
        Assert.Equal("second {", File.ReadAllText(FilePath + ".unread.1"));
    }

    [Fact]
    public void Numbers_out_of_their_range_are_brought_into_it_and_a_missing_one_keeps_its_default()
    {
        // Three numbers miss their range: 7 comes down to 1, -1 goes up to 0 and 0.1 goes up to
        // the smallest scale. The quoted "NaN" gives the default speed and, unlike "loud" for a
        // volume, does not get the file refused. The music volume is left out on purpose.
        File.WriteAllText(FilePath, """{"version": 1, "masterVolume": 7, "effectsVolume": -1, "uiScale": 0.1, "gameSpeed": "NaN", "hints": false}""");

        var read = LoadAgain();

        Assert.Equal(1f, read.MasterVolume);
        Assert.Equal(0f, read.EffectsVolume);
        Assert.Equal(GameSettings.MinUiScale, read.UiScale);
        Assert.Equal(GameSettings.Defaults.GameSpeed, read.GameSpeed);
        Assert.Equal(GameSettings.Defaults.MusicVolume, read.MusicVolume);
        Assert.False(read.Hints);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Muting_silences_everything_without_losing_the_volumes()
    {
        var loud = GameSettings.Defaults with { MasterVolume = 0.5f, EffectsVolume = 0.8f, MusicVolume = 0.4f };
        var muted = loud with { Muted = true };

        // Loudness is the master volume times the group's own: 0.5 × 0.8 = 0.4 for effects and 0.5
        // × 0.4 = 0.2 for music, compared to four decimals because of float rounding.
        Assert.Equal(0.4f, loud.EffectsLoudness, 4);
        Assert.Equal(0.2f, loud.MusicLoudness, 4);
        Assert.Equal((0f, 0f), (muted.EffectsLoudness, muted.MusicLoudness));
        // Muting zeroes only the computed loudness, so unmuting brings back the stored 0.8.
        Assert.Equal(0.8f, (muted with { Muted = false }).EffectsVolume);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_once_and_play_goes_on()
    {
        // A file where the folder should be: nothing can be written under it.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "");
        var live = LiveSettings.Open(Path.Combine(blocked, "sizzle"), log);

        live.Change(live.Current with { Muted = true });
        // Both changes try to save and fail, yet the log may hold one warning in all, and the
        // second change must still take effect in memory.
        live.Change(live.Current with { Muted = false });

        Assert.False(live.Current.Muted);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// An absolute XDG path wins; a relative one is ignored as if unset, and HOME is used. With
    /// neither, the fallback folder stands in for the home, so ".config" is still added to it.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/sizzle")]
    [InlineData("relative/path", "/home/p", "/home/p/.config/sizzle")]
    [InlineData(null, "/home/p", "/home/p/.config/sizzle")]
    [InlineData(null, null, "/fallback/.config/sizzle")]
    public void On_linux_settings_live_in_the_xdg_config_home(string? xdg, string? home, string expected)
    {
        // A lookup passed as a function lets each case choose its variables without changing those
        // of the test process, which other tests share.
        string? Environment(string name) => name switch
        {
            "XDG_CONFIG_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected, ConfigFolders.Linux(Environment, "/fallback"));
    }
}
