using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Content;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Replays;

/// <summary>The file side of recorded sessions: the game's version, the content's hash, and the checks a replay makes before it plays.</summary>
internal static class SessionFiles
{
    /// <summary>Exit code when a recording cannot be played: not a recording, damaged, or made by another version or with other content.</summary>
    public const int Refused = 5;

    /// <summary>Exit code when a replay ended in another state than the recording says it should.</summary>
    public const int Diverged = 6;

    /// <summary>The game's version, as --version prints it.</summary>
    public static string GameVersion { get; } =
        typeof(SessionFiles).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>A hash of the content's files as read (built in, or from the folder): the same text gives the same hash.</summary>
    public static string ContentHash(string? folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in new[] { GameContent.LevelsFile, GameContent.ItemsFile, GameContent.SettingsFile })
        {
            string? text = folder is null ? GameContent.ReadEmbedded(file) : ReadOrNull(Path.Combine(folder, file));
            sha.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            sha.AppendData(Encoding.UTF8.GetBytes(text ?? "\0missing"));
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>Reads the recording at <paramref name="path"/>; a file that cannot be played gives one sentence in <paramref name="refusal"/>.</summary>
    public static SessionRecording? Open(string path, string? contentFolder, out string? refusal)
    {
        SessionRecording recording;
        FileStream? stream = null;
        try
        {
            if (PlainFile.NotPlain(path) is string what)
            {
                refusal = $"'{path}' cannot be replayed: it is {what}, not a file.";
                return null;
            }

            stream = File.OpenRead(path);
            recording = RecordingReader.Read(stream);
        }
        catch (RecordingException e)
        {
            refusal = $"'{path}' cannot be replayed: {e.Message}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            refusal = $"'{path}' cannot be read: {e.Message}";
            return null;
        }

        if (recording.GameVersion != GameVersion)
        {
            refusal = $"'{path}' was recorded by version {OneLine(recording.GameVersion)} of the game and this is version {GameVersion}, so it would not play the same.";
            recording.Dispose();
            return null;
        }

        string hash = ContentHash(contentFolder);
        if (recording.ContentHash != hash)
        {
            refusal = $"'{path}' was recorded with other content than {(contentFolder is null ? "the game's built-in content" : $"the content in '{contentFolder}'")}, so it would not play the same.";
            recording.Dispose();
            return null;
        }

        if ((Unspoken(recording) ?? Unbound(recording)) is string unspoken)
        {
            refusal = $"'{path}' cannot be replayed: {unspoken}";
            recording.Dispose();
            return null;
        }

        refusal = null;
        return recording;
    }

    /// <summary>Why a recording names a language this game does not speak, in a sentence; none when it speaks both it names.</summary>
    public static string? Unspoken(SessionRecording recording) =>
        recording.Language.Length > 0 && Languages.OfTag(recording.Language) is null ? $"it was played in a language this game does not speak ('{recording.Language}')."
        : Languages.OfTag(recording.SystemLanguage) is null ? $"it was played on a system whose language this game does not speak ('{recording.SystemLanguage}')."
        : null;

    /// <summary>Why a recording's key bindings cannot be used, in a sentence; none when they can (or it has none).</summary>
    public static string? Unbound(SessionRecording recording) =>
        KeyBindings.Unusable(recording.KeyBindings) is string why ? $"it is damaged ({why})." : null;

    /// <summary>The save the recording started from, as a store of its own: a replay never touches the player's save.</summary>
    public static MemoryPreferenceStore Preferences(SessionRecording recording)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in recording.Preferences)
        {
            store.SetInt(key, value);
        }

        return store;
    }

    /// <summary>The line both modes print at the end: frames, money, level (as the player counts it) and checksum.</summary>
    public static string Describe(string what, SessionEnd end) => string.Create(CultureInfo.InvariantCulture,
        $"{what}: {end.Frames} frames; money {end.Money}, level {end.LevelId + 1}, checksum {end.Checksum}");

    /// <summary>
    /// Prints how a replay ended against how the recording ended, and returns the exit code: 0 when they agree,
    /// <see cref="Diverged"/> when they do not, or when the replay went another way on the road
    /// (<paramref name="divergence"/> says at which frame), and <see cref="Refused"/> for a recording cut short,
    /// which replays as far as it goes and has no end to compare with.
    /// </summary>
    public static int Report(SessionRecording recording, SessionEnd end, string? divergence, TextWriter output, TextWriter error)
    {
        output.WriteLine(Describe("replay", end));
        string road = divergence is null ? "" : "; it went another way than the recording " + divergence;
        if (recording.End is null)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"sizzle: the recording was cut short after {recording.FrameCount} frames: it replayed as far as it goes and holds no end state to compare with{road}."));
            return Refused;
        }

        if (recording.End == end && divergence is null)
        {
            output.WriteLine("the same state as the recording");
            return 0;
        }

        error.WriteLine(recording.End == end
            ? "sizzle: the replay went another way than the recording " + divergence + "."
            : "sizzle: the replay ended in another state than the recording: " + Describe("recorded", recording.End) + road + ".");
        return Diverged;
    }

    /// <summary>A text from a file as a message shows it: on one line, with its control characters written as escapes.</summary>
    private static string OneLine(string text)
    {
        var line = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            _ = char.IsControl(c) ? line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}") : line.Append(c);
        }

        return line.ToString();
    }

    private static string? ReadOrNull(string path) => PlainFile.NotPlain(path) is null && File.Exists(path) ? File.ReadAllText(path) : null;
}
