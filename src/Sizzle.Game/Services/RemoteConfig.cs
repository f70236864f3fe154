using System.Globalization;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Services;

/// <summary>The outcome of the service's dependency check; only <see cref="Available"/> lets it be used.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Disabled,
    OutOfDate,
    Failed,
}

/// <summary>
/// Our stand-in for the service core of the running world: its dependency check answers
/// <see cref="Status"/> (Available unless a test or the front end says otherwise) at once, on the calling
/// thread. It counts the checks it is asked for.
/// </summary>
public sealed class FirebaseCore
{
    /// <summary>The running world's service core.</summary>
    public static FirebaseCore Current => World.Current.GetState<FirebaseCore>();

    /// <summary>What the next dependency checks answer.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>How many dependency checks have been asked for.</summary>
    public int DependencyChecks { get; private set; }

    public DependencyStatus CheckAndFixDependencies()
    {
        DependencyChecks++;
        return Status;
    }
}

/// <summary>
/// Our stand-in for the remote configuration of the running world: it holds the defaults it was given and
/// answers them, as nothing is ever fetched. Calls complete at once, on the calling thread (the world's main
/// thread). A key it does not hold reads as zero or false. It counts the calls made to it.
/// </summary>
public sealed class RemoteConfigStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly List<string> keys = [];

    /// <summary>The running world's remote configuration.</summary>
    public static RemoteConfigStore DefaultInstance => World.Current.GetState<RemoteConfigStore>();

    /// <summary>The keys held, in the order they were first given.</summary>
    public IReadOnlyList<string> Keys => keys;

    /// <summary>How many times defaults have been set.</summary>
    public int SetDefaultsCalls { get; private set; }

    /// <summary>How many values have been read.</summary>
    public int GetCalls { get; private set; }

    /// <summary>Every call made to the store.</summary>
    public int Calls => SetDefaultsCalls + GetCalls;

    /// <summary>Takes these key-to-value pairs as the defaults; a later value for a key replaces the earlier one.</summary>
    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        SetDefaultsCalls++;
        foreach (var (key, value) in defaults)
        {
            if (!values.ContainsKey(key))
            {
                keys.Add(key);
            }

            values[key] = value;
        }
    }

    public double GetDouble(string key)
    {
        GetCalls++;
        return values.GetValueOrDefault(key) switch
        {
            double d => d,
            float f => f,
            long l => l,
            int i => i,
            bool b => b ? 1 : 0,
            string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) => parsed,
            _ => 0,
        };
    }

    public long GetLong(string key)
    {
        GetCalls++;
        return values.GetValueOrDefault(key) switch
        {
            long l => l,
            int i => i,
            double d when double.IsFinite(d) && d >= long.MinValue && d < long.MaxValue => (long)d,
            float f when float.IsFinite(f) && f >= long.MinValue && f < long.MaxValue => (long)f,
            bool b => b ? 1 : 0,
            string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed) => parsed,
            _ => 0,
        };
    }

    public bool GetBool(string key)
    {
        GetCalls++;
        return values.GetValueOrDefault(key) switch
        {
            bool b => b,
            long l => l != 0,
            int i => i != 0,
            double d => d != 0,
            float f => f != 0,
            string s => bool.TryParse(s, out bool parsed) ? parsed : s == "1",
            _ => false,
        };
    }
}
