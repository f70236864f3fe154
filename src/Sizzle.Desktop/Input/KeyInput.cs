using Raylib_cs;
using Sizzle.Game;

namespace Sizzle.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, as the game's commands. They are read from the window library's queue of
/// key presses, which keeps a key that went down and up again between two frames, in order. Shift and Alt count
/// when they are held as the frame begins, were pressed before the key in the queue, or were held in the frame
/// before: a quick chord (Alt pressed in one frame, Enter pressed and both let go before the next) still reads as
/// the chord.
/// </summary>
internal sealed class KeyInput
{
    private bool altBefore;
    private bool shiftBefore;

    public InputKeys Read()
    {
        var keys = InputKeys.None;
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
            keys |= Command(k, alt || altPressed, shift || shiftPressed);
        }

        altBefore = altNow || altPressed;
        shiftBefore = shiftNow || shiftPressed;
        return keys;
    }

    /// <summary>The command of one key, with the modifiers held.</summary>
    public static InputKeys Command(KeyboardKey key, bool alt, bool shift) => key switch
    {
        KeyboardKey.Escape or KeyboardKey.P => InputKeys.Pause,
        KeyboardKey.Enter or KeyboardKey.KpEnter when alt => InputKeys.FullScreen,
        KeyboardKey.F11 => InputKeys.FullScreen,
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
