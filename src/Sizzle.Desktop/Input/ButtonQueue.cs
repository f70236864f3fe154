namespace Sizzle.Desktop.Input;

/// <summary>
/// The primary button as the game takes it: every press and release the devices reported, in order, handed
/// over one change per frame. A click that was down and up again between two frames thus reaches the game as
/// a press in one frame and its release in the next, like the shortest click a hand makes, and a quick double
/// click as two such clicks. A press that was not meant for the game (the pointer was outside the window) is
/// dropped together with its release.
/// </summary>
internal sealed class ButtonQueue
{
    /// <summary>Changes waiting at most: a flood of clicks beyond this is cut off rather than played out for seconds.</summary>
    public const int MaxPending = 16;

    private readonly Queue<bool> pending = new(MaxPending);
    private bool last;

    /// <summary>The button's state as handed over so far.</summary>
    public bool Down { get; private set; }

    /// <summary>A press (true) or a release (false) reported by the device; a press with <paramref name="forUs"/> false is ignored.</summary>
    public void Add(bool press, bool forUs = true)
    {
        if (press == last || (press && (!forUs || pending.Count >= MaxPending)))
        {
            return;
        }

        pending.Enqueue(press);
        last = press;
    }

    /// <summary>The button's edges and polled state from a device that reports only those, turned into changes.</summary>
    public void AddPolled(bool down, bool pressed, bool released)
    {
        if (pressed && released)
        {
            // Both edges since the last poll: the state now says which came first.
            Add(!down);
            Add(down);
        }
        else if (pressed || released)
        {
            Add(pressed);
        }
        else
        {
            Add(down);
        }
    }

    /// <summary>This frame's change: a press, a release, or neither.</summary>
    public (bool Pressed, bool Released) Next()
    {
        if (pending.Count == 0)
        {
            return (false, false);
        }

        bool press = pending.Dequeue();
        Down = press;
        return (press, !press);
    }
}
