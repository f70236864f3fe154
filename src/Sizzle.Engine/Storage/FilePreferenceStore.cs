using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Storage;

/// <summary>
/// Preferences kept in one JSON file (an object of integer values). A flush writes a temporary file of its own
/// beside it, forces it to disk, renames it over the old one and syncs the folder, so a crash at any moment
/// leaves either the old file or the new one, never a torn one.
/// <para>
/// Reading is forgiving key by key: a value that is not a whole number of 32 bits (a string, a fraction, a huge
/// number) is left out with one warning and the others are kept, and the file as it was is copied aside first.
/// A file that cannot be read at all is moved aside (to "<c>name</c>.corrupt", or ".corrupt.N" when that
/// exists) and the store starts from defaults, with one warning. A path that is not a regular file (a folder,
/// a pipe, a device) is never opened for reading: it is reported and nothing is saved there. A flush that
/// fails is reported once; the values stay in memory and the next flush tries again. A save that can be read but
/// not written (a read-only disk) is played as it stands, and one warning says that progress will not be saved.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    /// <summary>A save is a few keys; a file larger than this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly ILog log;
    private readonly Func<string, bool>? syncFolder;
    private readonly string tempPath;
    private bool writeFailureReported;

    /// <param name="path">The preferences file.</param>
    /// <param name="log">Where warnings go.</param>
    /// <param name="syncFolder">
    /// Forces a folder's entries (the rename) to disk; the desktop gives the system's own, and without one the
    /// rename is as lasting as the file system makes it.
    /// </param>
    /// <param name="what">What the file holds, as its warnings name it ("preferences", "statistics").</param>
    public FilePreferenceStore(string path, ILog log, Func<string, bool>? syncFolder = null, string what = "preferences")
    {
        What = what;
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.syncFolder = syncFolder;
        // A name of its own: two processes that write the same folder never share (or delete) a temporary file.
        tempPath = string.Create(CultureInfo.InvariantCulture, $"{Path}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}");
        Load();
    }

    /// <summary>What the file holds, as its warnings name it.</summary>
    public string What { get; }

    /// <summary>The file the preferences live in.</summary>
    public string Path { get; }

    /// <summary>Where an unreadable file was moved (or a partly readable one copied) at start, or none.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False when the path is not a regular file: the store then keeps its values in memory only.</summary>
    public bool Saves { get; private set; } = true;

    /// <summary>A copy of every value as it stands now (set, not necessarily flushed).</summary>
    public Dictionary<string, int> Snapshot() => new(values, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void Flush()
    {
        if (!Saves)
        {
            return;
        }

        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, values, PreferenceJson.Default.DictionaryStringInt32);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, Path, overwrite: true);
            if (!string.IsNullOrEmpty(folder))
            {
                syncFolder?.Invoke(folder);
            }

            writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log.Warning($"could not save {What} to '{Path}': {e.Message} Play goes on; progress is kept in memory.");
            }
        }
    }

    private void Load()
    {
        // Temporary files left over mean a flush was cut short before its rename; the main file is intact.
        // (The data folder's lock keeps any other process from writing here at the same time.)
        DeleteStaleTemporaries();
        if (PlainFile.NotPlain(Path) is string what)
        {
            NotAFile("it is " + what);
            return;
        }

        if (!File.Exists(Path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            if (!TryRead(out bytes))
            {
                NotAFile("it is a pipe, a device or another kind of special file");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }

        if (bytes.Length > MaxFileBytes)
        {
            SetAside(string.Create(CultureInfo.InvariantCulture, $"it is larger than {MaxFileBytes} bytes"));
            return;
        }

        var (problem, skipped) = Parse(bytes, values);
        if (problem is not null)
        {
            values.Clear();
            SetAside(problem);
        }
        else if (skipped.Count > 0)
        {
            KeepCopy(skipped);
        }
        else if (Unwritable() is string why)
        {
            // A save on a read-only disk (or in a folder the player may not write): it is played as it stands.
            writeFailureReported = true;
            log.Warning($"{What} file '{Path}' can be read but not written ({why}); the game plays from it, but progress will not be saved.");
        }
    }

    /// <summary>Why a flush could not write beside the file (its temporary file cannot be made), or none when it can.</summary>
    private string? Unwritable()
    {
        try
        {
            using (new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }

            TryDelete(tempPath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// Reads the file if it is a regular one (at most one byte more than <see cref="MaxFileBytes"/>); false for
    /// a pipe or a device. It is opened for reading and writing, which never waits for a pipe's other end.
    /// </summary>
    private bool TryRead(out byte[] bytes)
    {
        bytes = [];
        FileStream stream;
        try
        {
            stream = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException && File.Exists(Path))
        {
            // A save the player made read-only, or one on a read-only disk: reading it is still safe once it is
            // known to be a regular file (see PlainFile).
            if (new FileInfo(Path).Length == 0)
            {
                return true;
            }

            stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }

        using (stream)
        {
            if (!stream.CanSeek)
            {
                return false;
            }

            var buffer = new byte[Math.Min(stream.Length, MaxFileBytes + 1L)];
            stream.ReadExactly(buffer);
            bytes = buffer;
            return true;
        }
    }

    /// <summary>The values of the file into <paramref name="into"/>: a fault of the whole file, and the keys left out.</summary>
    internal static (string? Problem, List<string> Skipped) Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        var skipped = new List<string>();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        if (bytes.IsEmpty)
        {
            return ("it is empty", skipped);
        }

        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return ("it does not hold an object of values", skipped);
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
                {
                    into[key] = value;
                }
                else
                {
                    into.Remove(key);
                    skipped.Add(key);
                    reader.Skip();
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return ("it holds more than one object", skipped);
            }

            return (null, skipped);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return (Cut(e.Message, 200), skipped);
        }
    }

    private void NotAFile(string what)
    {
        Saves = false;
        log.Warning($"{What} path '{Path}' is not a regular file ({what}); the game plays without saving.");
    }

    private void KeepCopy(List<string> skipped)
    {
        string target = FreeAsideName();
        string names = Cut(string.Join(", ", skipped.Select(k => $"\"{Cut(k, 40)}\"")), 200);
        try
        {
            File.Copy(Path, target);
            SetAsidePath = target;
            log.Warning($"{What} file '{Path}': {skipped.Count} value(s) that are not whole numbers were left out ({names}); the other values are kept and the file as it was is kept as '{target}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{What} file '{Path}': {skipped.Count} value(s) that are not whole numbers were left out ({names}); the other values are kept.");
        }
    }

    private void SetAside(string problem)
    {
        string target = FreeAsideName();
        try
        {
            File.Move(Path, target);
            SetAsidePath = target;
            log.Warning($"{What} file '{Path}' could not be read ({problem}); it was kept as '{target}' and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{What} file '{Path}' could not be read ({problem}) nor moved aside ({e.Message}); the game starts from defaults.");
        }
    }

    private string FreeAsideName()
    {
        string target = Path + ".corrupt";
        for (int n = 1; File.Exists(target); n++)
        {
            target = Path + ".corrupt." + n.ToString(CultureInfo.InvariantCulture);
        }

        return target;
    }

    private void DeleteStaleTemporaries()
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            foreach (var stale in Directory.EnumerateFiles(folder, System.IO.Path.GetFileName(Path) + ".*" + TempSuffix))
            {
                TryDelete(stale);
            }

            TryDelete(Path + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they are harmless.
        }
    }

    private static string Cut(string text, int max) => text.Length <= max ? text : text[..max] + "...";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file that cannot be removed is harmless: the next flush uses another name.
        }
    }
}

[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PreferenceJson : JsonSerializerContext;
