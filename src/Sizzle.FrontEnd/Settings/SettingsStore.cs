using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;

namespace Sizzle.FrontEnd.Settings;

/// <summary>
/// Keeps <see cref="GameSettings"/> in <c>settings.json</c> in the player's config folder. A save goes to a
/// temporary file, flushed to disk, then renamed over the old one, so a crash never leaves half a file. A file
/// that cannot be read, or that a newer game wrote, is kept aside under another name and the game starts from
/// the defaults, with one warning; the next save writes a fresh file.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly ILog log;
    private bool writeFailureReported;

    public SettingsStore(string folder, ILog log)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        this.log = log;
    }

    public string Folder { get; }

    public string Path { get; }

    /// <summary>Where an unreadable file was moved by the last <see cref="Load"/>, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    private string TempPath => Path + ".tmp";

    /// <summary>The saved settings, or the defaults when there are none or they cannot be read.</summary>
    public GameSettings Load()
    {
        SetAsidePath = null;
        TryDelete(TempPath);
        if (PlainFile.NotPlain(Path) is string what)
        {
            // Never opened: reading a pipe waits for a writer, and a device never ends. It is left where it is.
            log.Warning($"settings file '{Path}' is {what}, not a file; the game starts with the default settings.");
            return GameSettings.Defaults;
        }

        if (!File.Exists(Path))
        {
            return GameSettings.Defaults;
        }

        string problem;
        byte[] bytes = [];
        try
        {
            bytes = File.ReadAllBytes(Path);
            var read = JsonSerializer.Deserialize(WithoutMark(bytes), SettingsJson.Default.GameSettings);
            if (read is null)
            {
                problem = "it holds no settings";
            }
            else if (read.Version > GameSettings.CurrentVersion)
            {
                problem = $"it was written by a newer version of the game (settings version {read.Version})";
            }
            else
            {
                // A binding that cannot be used is refused on its own: the rest of the file still counts.
                var refused = new List<string>();
                read.Keys = KeyBindings.Clean(read.Keys, refused);
                foreach (var why in refused)
                {
                    log.Warning($"settings file '{Path}': {why}.");
                }

                return read.Normalised();
            }
        }
        catch (JsonException e)
        {
            problem = InPlainWords(e, WithoutMark(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        SetAside(problem);
        return GameSettings.Defaults;
    }

    /// <summary>Writes the settings; a failure is reported once and play goes on with the settings in memory.</summary>
    public bool Save(GameSettings settings)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, settings.Normalised(), SettingsJson.Default.GameSettings);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, Path, overwrite: true);
            writeFailureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log.Warning($"could not save settings to '{Path}': {e.Message.TrimEnd('.')}. Play goes on with the settings as they are.");
            }

            return false;
        }
    }

    // A file saved by an editor that marks its text as UTF-8 begins with the mark; the reader takes the text after it.
    private static ReadOnlySpan<byte> WithoutMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;

    /// <summary>What a setting takes, by its name in the file.</summary>
    private static string? Takes(string field) => field switch
    {
        "version" => "a whole number",
        "masterVolume" or "effectsVolume" or "musicVolume" => "a number from 0 to 1",
        "uiScale" => string.Create(CultureInfo.InvariantCulture, $"a number from {GameSettings.MinUiScale} to {GameSettings.MaxUiScale}"),
        "gameSpeed" => string.Create(CultureInfo.InvariantCulture, $"a number from {GameSettings.MinGameSpeed} to {GameSettings.MaxGameSpeed}"),
        "keys" => "the keys of each action by its name, as \"Pause\": [\"Escape\", \"P\"]",
        "muted" or "fullscreen" or "reducedMotion" or "plainPests" or "colourBlindCues" or "hints" => "true or false",
        "language" => "a language's tag in quotes (" + string.Join(", ", Words.Languages.All.Select(l => l.Code)) + "), or \"\" for the system's",
        _ => null,
    };

    /// <summary>Why the reader refused the file, as a player reads it: the field, what it holds and what it takes, or where the text stops being JSON.</summary>
    private static string InPlainWords(JsonException e, ReadOnlySpan<byte> text)
    {
        string field = e.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : "";
        if (field.Length > 0 && Takes(field) is string takes && ValueOf(text, field) is string value)
        {
            return $"its '{field}' is {value}, and it takes {takes}";
        }

        return e.LineNumber is long line
            ? string.Create(CultureInfo.InvariantCulture, $"it is not readable as settings from line {line + 1}, character {(e.BytePositionInLine ?? 0) + 1} on")
            : "it is not readable as settings";
    }

    private const int MostValueShown = 40;

    /// <summary>The field's value as the file writes it (shortened, on one line), or none when the text is not JSON at all.</summary>
    private static string? ValueOf(ReadOnlySpan<byte> text, string field)
    {
        try
        {
            using var document = JsonDocument.Parse(text.ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(field, out var value))
            {
                return null;
            }

            string raw = value.GetRawText();
            raw = raw.Length <= MostValueShown ? raw : raw[..MostValueShown] + "...";
            var shown = new StringBuilder(raw.Length);
            foreach (char c in raw)
            {
                _ = char.IsControl(c) ? shown.Append(' ') : shown.Append(c);
            }

            return shown.ToString();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void SetAside(string problem)
    {
        string target = Path + ".unread";
        for (int n = 1; File.Exists(target); n++)
        {
            target = Path + ".unread." + n;
        }

        try
        {
            File.Move(Path, target);
            SetAsidePath = target;
            log.Warning($"settings file '{Path}' could not be used ({problem}); it was kept as '{target}' and the game starts with the default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings file '{Path}' could not be used ({problem}) nor moved aside ({e.Message}); the game starts with the default settings.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file that cannot be removed is harmless: the next save overwrites it.
        }
    }
}

/// <summary>Where the player's settings live when no folder is named.</summary>
public static class ConfigFolders
{
    public const string FolderName = "sizzle";

    /// <summary>
    /// On Linux: $XDG_CONFIG_HOME/sizzle when that is an absolute path, else ~/.config/sizzle. Elsewhere: the
    /// application-data folder.
    /// </summary>
    public static string Default(Func<string, string?> environment)
    {
        if (OperatingSystem.IsLinux())
        {
            return Linux(environment, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }

        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), FolderName);
    }

    public static string Linux(Func<string, string?> environment, string fallbackHome)
    {
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, FolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = fallbackHome;
        }

        return System.IO.Path.Combine(home, ".config", FolderName);
    }
}

[JsonSerializable(typeof(GameSettings))]
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
internal sealed partial class SettingsJson : JsonSerializerContext;
