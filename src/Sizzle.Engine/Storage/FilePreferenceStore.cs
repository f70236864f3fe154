using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sizzle.Engine;

/// <summary>
/// Preferences kept in one JSON file (an object of integer values). A flush writes a temporary file beside
/// it, forces it to disk and renames it over the old one, so a crash at any moment leaves either the old
/// file or the new one, never a torn one. A file that cannot be read is moved aside (to
/// "<c>name</c>.corrupt", or ".corrupt.N" when that exists), the store starts from defaults and one warning
/// says so. A flush that fails is reported once; the values stay in memory and the next flush tries again.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly ILog log;
    private bool writeFailureReported;

    public FilePreferenceStore(string path, ILog log)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    /// <summary>The file the preferences live in.</summary>
    public string Path { get; }

    private string TempPath => Path + ".tmp";

    /// <summary>Where an unreadable file was moved at start, or none.</summary>
    public string? SetAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void Flush()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, values, PreferenceJson.Default.DictionaryStringInt32);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, Path, overwrite: true);
            writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log.Warning($"could not save preferences to '{Path}': {e.Message}. Play goes on; progress is kept in memory.");
            }
        }
    }

    private void Load()
    {
        // A temporary file left over means a flush was cut short before its rename; the main file is intact.
        TryDelete(TempPath);
        if (!File.Exists(Path))
        {
            return;
        }

        string? problem = null;
        try
        {
            var bytes = File.ReadAllBytes(Path);
            var read = JsonSerializer.Deserialize(bytes, PreferenceJson.Default.DictionaryStringInt32);
            if (read is null)
            {
                problem = "it holds no values";
            }
            else
            {
                foreach (var (key, value) in read)
                {
                    values[key] = value;
                }
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        if (problem is not null)
        {
            values.Clear();
            SetAside(problem);
        }
    }

    private void SetAside(string problem)
    {
        string target = Path + ".corrupt";
        for (int n = 1; File.Exists(target); n++)
        {
            target = Path + ".corrupt." + n;
        }

        try
        {
            File.Move(Path, target);
            SetAsidePath = target;
            log.Warning($"preferences file '{Path}' could not be read ({problem}); it was kept as '{target}' and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"preferences file '{Path}' could not be read ({problem}) nor moved aside ({e.Message}); the game starts from defaults.");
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
            // A stale temporary file that cannot be removed is harmless: the next flush overwrites it.
        }
    }
}

[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PreferenceJson : JsonSerializerContext;
