namespace Sizzle.Engine.Storage;

/// <summary>A key-value store of integers that keeps what was set once it is flushed.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes what was set to lasting storage.</summary>
    void Flush();

    /// <summary>A copy of every key and value held now.</summary>
    Dictionary<string, int> Snapshot();
}

/// <summary>Preferences kept in memory only; flushing counts the calls, for tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    /// <summary>The values as of the last flush.</summary>
    public IReadOnlyDictionary<string, int> Flushed { get; private set; } = new Dictionary<string, int>();

    /// <summary>A copy of every value as it stands now.</summary>
    public Dictionary<string, int> Snapshot() => new(values, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void Flush()
    {
        FlushCount++;
        Flushed = new Dictionary<string, int>(values, StringComparer.Ordinal);
    }
}
