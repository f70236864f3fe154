using Raylib_cs;
using Sizzle.FrontEnd.Settings;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, as the game's commands. They are read from the window library's queue of
/// key presses, which keeps a key that went down and up again between two frames, in order. Shift and Alt count
/// when they are held as the frame begins, were pressed before the key in the queue, or were held in the frame
/// before: a quick chord (Alt pressed in one frame, Enter pressed and both let go before the next) still reads as
/// the chord.
/// <para>
/// A frame's keys are a set, so presses that came faster than the frames are handed over across as many frames
/// as their order needs (see <see cref="Take(Queue{InputKeys})"/>): Down, Down, Enter between two frames moves the focus twice and
/// then presses.
/// </para>
/// <para>
/// Which key gives which command is the player's (<see cref="KeyBindings"/>), read from the settings each frame.
/// Every key also hands its code over with its frame, a key that gives no command too, so that the settings can
/// take a key to bind.
/// </para>
/// </summary>
internal sealed class KeyInput
{
    /// <summary>Commands waiting at most; a flood beyond this is dropped.</summary>
    public const int MaxPending = 32;

    private static readonly InputKeys[] DefaultMap = KeyBindings.Map(null);

    /// <summary>The keys that repeat while held: those that move the focus.</summary>
    private static readonly KeyboardKey[] RepeatingKeys = [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab];

    private readonly Queue<InputKeys> pending = new(MaxPending);
    private readonly Queue<int> codes = new(MaxPending);
    private readonly Func<Dictionary<string, string[]>?> bindings;
    private Dictionary<string, string[]>? mapped;
    private InputKeys[] map = DefaultMap;
    private bool altBefore;
    private bool shiftBefore;
    private int reloads;

    /// <param name="bindings">The player's key bindings as they are now (none: the defaults).</param>
    public KeyInput(Func<Dictionary<string, string[]>?>? bindings = null)
    {
        this.bindings = bindings ?? (() => null);
    }

    /// <summary>This frame's commands, and in <paramref name="code"/> the code of the key that gave its last one (0 for none).</summary>
    public InputKeys Read(out int code)
    {
        Follow();

        bool altNow = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shiftNow = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool alt = altNow || altBefore;
        bool shift = shiftNow || shiftBefore;
        bool altPressed = false;
        bool shiftPressed = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)key;
            altPressed |= k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            shiftPressed |= k is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            Pressed(k, alt || altPressed, shift || shiftPressed);
        }

        // The key queue holds first presses only: a held arrow or Tab steps on as the system repeats it, so the
        // focus walks along a panel and a carried condiment along the slots. The other keys act once a press.
        foreach (var key in RepeatingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(key))
            {
                Pressed(key, alt, shift);
            }
        }

        altBefore = altNow || altPressed;
        shiftBefore = shiftNow || shiftPressed;
        return Take(pending, codes, out code);
    }

    /// <summary>
    /// One key from the queue: the game's command it gives waits for its frame; F5 (developer mode's reload, which
    /// the window answers and the game never sees) is counted, so that a tap quicker than a frame is not lost.
    /// </summary>
    internal void Pressed(KeyboardKey key, bool alt, bool shift)
    {
        if (key == KeyboardKey.F5)
        {
            reloads = Math.Min(reloads + 1, MaxPending);
            return;
        }

        if (key is >= KeyboardKey.LeftShift and <= KeyboardKey.RightSuper)
        {
            return;
        }

        Follow();
        var command = Command(key, alt, shift, map);
        if (pending.Count < MaxPending)
        {
            // A key that gives no command still takes its frame: the settings may be waiting for a key to bind.
            pending.Enqueue(command);
            codes.Enqueue((int)key);
        }
    }

    /// <summary>The bindings as the settings hold them now: looked up afresh only when they changed.</summary>
    private void Follow()
    {
        var now = bindings();
        if (!ReferenceEquals(now, mapped))
        {
            mapped = now;
            map = now is null ? DefaultMap : KeyBindings.Map(now);
        }
    }

    /// <summary>True, once for each F5 pressed since the keys were last read, while some are waiting.</summary>
    public bool TakeReload()
    {
        if (reloads == 0)
        {
            return false;
        }

        reloads--;
        return true;
    }

    /// <summary>The commands waiting for their frames, as <see cref="Read"/> would hand them over.</summary>
    internal InputKeys TakePending() => Take(pending, codes, out _);

    /// <summary>The same, with the code of the key that gave the last of them.</summary>
    internal InputKeys TakePending(out int code) => Take(pending, codes, out code);

    /// <summary>
    /// This frame's commands from the front of <paramref name="waiting"/>, in order, stopping before a command the
    /// frame already has and after one that acts (pause, confirm, full screen, a slot): within a frame the moves of
    /// the focus come first and the one action last, as they were pressed.
    /// </summary>
    public static InputKeys Take(Queue<InputKeys> waiting) => Take(waiting, null, out _);

    private static InputKeys Take(Queue<InputKeys> waiting, Queue<int>? codes, out int code)
    {
        var keys = InputKeys.None;
        code = 0;
        while (waiting.TryPeek(out var next) && (keys & next) == 0)
        {
            keys |= waiting.Dequeue();
            if (codes is not null && codes.TryDequeue(out int c))
            {
                code = c;
            }

            if ((next & Moves) == 0)
            {
                break;
            }
        }

        return keys;
    }

    private const InputKeys Moves = InputKeys.Up | InputKeys.Down | InputKeys.Left | InputKeys.Right | InputKeys.Tab | InputKeys.BackTab;

    /// <summary>The command of one key with the default bindings, with the modifiers held.</summary>
    public static InputKeys Command(KeyboardKey key, bool alt, bool shift) => Command(key, alt, shift, DefaultMap);

    /// <summary>The command of one key, with the modifiers held: the keys that move the focus and Alt+Enter are fixed, the rest bound (<paramref name="bound"/> by code).</summary>
    public static InputKeys Command(KeyboardKey key, bool alt, bool shift, InputKeys[] bound) => key switch
    {
        KeyboardKey.Enter or KeyboardKey.KpEnter when alt => InputKeys.FullScreen,
        KeyboardKey.Up => InputKeys.Up,
        KeyboardKey.Down => InputKeys.Down,
        KeyboardKey.Left => InputKeys.Left,
        KeyboardKey.Right => InputKeys.Right,
        KeyboardKey.Tab => shift ? InputKeys.BackTab : InputKeys.Tab,
        _ when (int)key > 0 && (int)key < bound.Length => bound[(int)key],
        _ => InputKeys.None,
    };

    /// <summary>An axis from two pairs of keys held down: +1, -1 or 0.</summary>
    public static float Axis(KeyboardKey plus, KeyboardKey plusToo, KeyboardKey minus, KeyboardKey minusToo)
    {
        float value = 0;
        if (Raylib.IsKeyDown(plus) || Raylib.IsKeyDown(plusToo))
        {
            value += 1;
        }

        if (Raylib.IsKeyDown(minus) || Raylib.IsKeyDown(minusToo))
        {
            value -= 1;
        }

        return value;
    }
}
