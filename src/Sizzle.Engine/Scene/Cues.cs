using System.Numerics;

namespace Sizzle.Engine.Scene;

/// <summary>
/// One thing that happened in a frame, as the rules report it: what (a kind the game defines), where in the
/// world, and a number that goes with it (an amount of money, a count), or 0.
/// </summary>
public readonly record struct Cue(int Kind, Vector3 Position, int Value);

/// <summary>
/// The cues raised during the last frame. The rules raise them where they act; whoever listens (sound, hints,
/// results, reports) reads <see cref="Frame"/> after <see cref="World.Step"/> and before the next one. The queue
/// is emptied at the start of every step, so a world that nobody listens to keeps at most one frame's worth.
/// </summary>
public sealed class CueQueue
{
    private const int InitialCapacity = 64;

    private Cue[] cues = new Cue[InitialCapacity];
    private int count;

    /// <summary>The cues of the last frame, in the order they were raised.</summary>
    public ReadOnlySpan<Cue> Frame => cues.AsSpan(0, count);

    /// <summary>Number of cues raised in the last frame.</summary>
    public int Count => count;

    /// <summary>Adds a cue to this frame's list.</summary>
    public void Raise(int kind, Vector3 position, int value = 0)
    {
        if (count == cues.Length)
        {
            // Grows only when a frame is busier than any before it; the steady frame allocates nothing.
            Array.Resize(ref cues, cues.Length * 2);
        }

        cues[count++] = new Cue(kind, position, value);
    }

    /// <summary>Forgets the last frame's cues; the world does it as a step begins.</summary>
    public void Clear() => count = 0;
}
