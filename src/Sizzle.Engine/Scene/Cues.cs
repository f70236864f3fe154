using System.Numerics;

namespace Sizzle.Engine.Scene;

/// <summary>
/// One thing that happened in a frame, as the rules report it: what (a kind the game defines), where in the
/// world, and a number that goes with it (an amount of money, a count), or 0.
/// </summary>
public readonly record struct Cue(int Kind, Vector3 Position, int Value);

/// <summary>
/// The cues raised during the last frame. The rules raise them where they act; whoever listens (sound, hints,
/// results, reports) reads <see cref="Frame"/> after <see cref="World.Step"/> and before the next one. A step
/// forgets the frame before it, so a world that nobody listens to keeps at most one frame's worth; a cue raised
/// between two steps (a key that starts the level before the world steps) belongs to the frame that follows and
/// is read with it, once, never lost.
/// </summary>
public sealed class CueQueue
{
    private const int InitialCapacity = 64;

    private Cue[] cues = new Cue[InitialCapacity];
    private int count;

    // The cues of the frame last stepped; those after them were raised since it ended.
    private int stepped;

    /// <summary>The cues of the last frame stepped, in the order they were raised (those raised since wait for the next).</summary>
    public ReadOnlySpan<Cue> Frame => cues.AsSpan(0, stepped);

    /// <summary>Number of cues of the last frame stepped.</summary>
    public int Count => stepped;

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

    /// <summary>Forgets every cue.</summary>
    public void Clear()
    {
        count = 0;
        stepped = 0;
    }

    /// <summary>As a step begins: the last frame's cues go, those raised since it ended stay for the frame beginning.</summary>
    public void BeginFrame()
    {
        int since = count - stepped;
        if (since > 0 && stepped > 0)
        {
            Array.Copy(cues, stepped, cues, 0, since);
        }

        count = since;
        stepped = 0;
    }

    /// <summary>As a step ends: what was raised so far is that frame's.</summary>
    public void EndFrame() => stepped = count;
}
