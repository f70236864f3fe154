using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Animation parameters that the rules set and the drawing side reads: triggers (with the game time at which
/// the last one was set), bools and integers.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    /// <summary>The last trigger set, or none.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>Game time at which <see cref="LastTrigger"/> was set.</summary>
    public float LastTriggerTime { get; private set; }

    /// <summary>Seconds since the last trigger.</summary>
    public float TimeInState => World.Clock.Time - LastTriggerTime;

    public void SetTrigger(string name)
    {
        LastTrigger = name;
        LastTriggerTime = World.Clock.Time;
    }

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value) => integers[name] = value;

    public int GetInteger(string name) => integers.TryGetValue(name, out var v) ? v : 0;
}
