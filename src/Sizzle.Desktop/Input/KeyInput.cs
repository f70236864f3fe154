using Raylib_cs;
using Sizzle.Game;

namespace Sizzle.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, as the game's commands. They are read from the window library's queue of
/// key presses, which keeps a key that went down and up again between two frames; the state of Shift and Alt is
/// read as it is when the frame begins.
/// </summary>
internal static class KeyInput
{
    public static InputKeys Read()
    {
        var keys = InputKeys.None;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            keys |= Command((KeyboardKey)key, alt, shift);
        }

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
