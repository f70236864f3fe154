using Raylib_cs;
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
/// as their order needs (see <see cref="Take"/>): Down, Down, Enter between two frames moves the focus twice and
/// then presses.
/// </para>
/// </summary>
internal sealed class KeyInput
{
    /// <summary>Commands waiting at most; a flood beyond this is dropped.</summary>
    public const int MaxPending = 32;

    private readonly Queue<InputKeys> pending = new(MaxPending);
    private bool altBefore;
    private bool shiftBefore;
    private int reloads;

    public InputKeys Read()
    {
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

        altBefore = altNow || altPressed;
        shiftBefore = shiftNow || shiftPressed;
        return Take(pending);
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

        var command = Command(key, alt, shift);
        if (command != InputKeys.None && pending.Count < MaxPending)
        {
            pending.Enqueue(command);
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
    internal InputKeys TakePending() => Take(pending);

    /// <summary>
    /// This frame's commands from the front of <paramref name="waiting"/>, in order, stopping before a command the
    /// frame already has and after one that acts (pause, confirm, full screen, a slot): within a frame the moves of
    /// the focus come first and the one action last, as they were pressed.
    /// </summary>
    public static InputKeys Take(Queue<InputKeys> waiting)
    {
        var keys = InputKeys.None;
        while (waiting.TryPeek(out var next) && (keys & next) == 0)
        {
            keys |= waiting.Dequeue();
            if ((next & Moves) == 0)
            {
                break;
            }
        }

        return keys;
    }

    private const InputKeys Moves = InputKeys.Up | InputKeys.Down | InputKeys.Left | InputKeys.Right | InputKeys.Tab | InputKeys.BackTab;

    /// <summary>The command of one key, with the modifiers held.</summary>
    public static InputKeys Command(KeyboardKey key, bool alt, bool shift) => key switch
    {
        KeyboardKey.Escape or KeyboardKey.P => InputKeys.Pause,
        KeyboardKey.Enter or KeyboardKey.KpEnter when alt => InputKeys.FullScreen,
        KeyboardKey.F11 => InputKeys.FullScreen,
        KeyboardKey.M => InputKeys.Mute,
        KeyboardKey.C => InputKeys.Condiment,
        KeyboardKey.X => InputKeys.PutBack,
        KeyboardKey.Z => InputKeys.Shoo,
        KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter => InputKeys.Confirm,
        KeyboardKey.Up => InputKeys.Up,
        KeyboardKey.Down => InputKeys.Down,
        KeyboardKey.Left => InputKeys.Left,
        KeyboardKey.Right => InputKeys.Right,
        KeyboardKey.Tab => shift ? InputKeys.BackTab : InputKeys.Tab,
        >= KeyboardKey.One and <= KeyboardKey.Nine => InputFrame.SlotKey(key - KeyboardKey.Zero),
        >= KeyboardKey.Kp1 and <= KeyboardKey.Kp9 => InputFrame.SlotKey(key - KeyboardKey.Kp0),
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
