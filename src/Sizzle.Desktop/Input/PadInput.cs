using Raylib_cs;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Input;

/// <summary>A gamepad as the game reads it: whether one is there, its buttons held, its sticks.</summary>
internal interface IPad
{
    bool Available { get; }

    bool IsDown(GamepadButton button);

    /// <summary>A stick's axis, -1 to 1 (down and right positive).</summary>
    float Axis(GamepadAxis axis);
}

/// <summary>The first gamepad the window library sees.</summary>
internal sealed class WindowPad : IPad
{
    private const int MostPads = 4;
    private int index = -1;

    public bool Available
    {
        get
        {
            index = -1;
            for (int i = 0; i < MostPads; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    index = i;
                    return true;
                }
            }

            return false;
        }
    }

    public bool IsDown(GamepadButton button) => index >= 0 && Raylib.IsGamepadButtonDown(index, button);

    public float Axis(GamepadAxis axis) => index >= 0 ? Raylib.GetGamepadAxisMovement(index, axis) : 0f;
}

/// <summary>
/// A gamepad's buttons and left stick turned into the game's commands, the ones the keys give, each on the
/// frame its button goes down: the pad or the stick moves the focus (a panel's buttons; in play, the slot),
/// the shoulders move the slot focus too, A taps (presses the focused button, taps the focused slot's item, lets
/// a held condiment go), X picks up a condiment (again: the next one), B puts it back, Y shoos a pest, Start
/// pauses and goes back. Each frame with a command of the pad's carries <see cref="InputKeys.FromPad"/>.
/// <para>
/// A way held (the pad, a shoulder, the stick pushed over) gives its command again as a held key does on a
/// desktop: once more after <see cref="RepeatDelay"/>, then every <see cref="RepeatEvery"/> while it is held,
/// counted in the frames' own time. The other buttons give theirs once a press: a held A taps once.
/// </para>
/// </summary>
internal sealed class PadInput(IPad pad)
{
    /// <summary>The stick counts as pushed past this, and as let go again under <see cref="StickOff"/>.</summary>
    public const float StickOn = 0.6f;
    public const float StickOff = 0.35f;

    /// <summary>A way held this long, in seconds, gives its command again, and then again every <see cref="RepeatEvery"/>.</summary>
    public const float RepeatDelay = 0.4f;

    public const float RepeatEvery = 0.12f;

    /// <summary>The commands that repeat while their way is held: the ones that move the focus.</summary>
    public const InputKeys Repeating = InputKeys.Up | InputKeys.Down | InputKeys.Left | InputKeys.Right;

    private static readonly (GamepadButton Button, InputKeys Command)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, InputKeys.Up),
        (GamepadButton.LeftFaceDown, InputKeys.Down),
        (GamepadButton.LeftFaceLeft, InputKeys.Left),
        (GamepadButton.LeftFaceRight, InputKeys.Right),
        (GamepadButton.LeftTrigger1, InputKeys.Left),
        (GamepadButton.RightTrigger1, InputKeys.Right),
        (GamepadButton.RightFaceDown, InputKeys.Confirm),
        (GamepadButton.RightFaceLeft, InputKeys.Condiment),
        (GamepadButton.RightFaceRight, InputKeys.PutBack),
        (GamepadButton.RightFaceUp, InputKeys.Shoo),
        (GamepadButton.MiddleRight, InputKeys.Pause),
    ];

    private readonly bool[] held = new bool[Buttons.Length];

    // For each button held, the time until it repeats, in seconds.
    private readonly float[] repeatIn = new float[Buttons.Length];

    // The stick's four ways, each pushed or not (left, right, up, down), and the time until each repeats.
    private readonly bool[] pushed = new bool[4];
    private readonly float[] pushedRepeatIn = new float[4];

    /// <summary>This frame's commands; <paramref name="seconds"/> is the time since the frame before, which a held way's repeats are counted in.</summary>
    public InputKeys Read(float seconds)
    {
        if (!pad.Available)
        {
            Array.Clear(held);
            Array.Clear(pushed);
            return InputKeys.None;
        }

        // A frame of no time, or of a time that is not one, brings no repeat nearer.
        seconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        var keys = InputKeys.None;
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = pad.IsDown(Buttons[i].Button);
            var command = Buttons[i].Command;
            if (down && !held[i])
            {
                keys |= command;
                repeatIn[i] = RepeatDelay;
            }
            else if (down && (command & Repeating) != 0 && Repeats(ref repeatIn[i], seconds))
            {
                keys |= command;
            }

            held[i] = down;
        }

        float x = pad.Axis(GamepadAxis.LeftX);
        float y = pad.Axis(GamepadAxis.LeftY);
        keys |= Stick(0, -x, InputKeys.Left, seconds) | Stick(1, x, InputKeys.Right, seconds) | Stick(2, -y, InputKeys.Up, seconds) | Stick(3, y, InputKeys.Down, seconds);
        return keys == InputKeys.None ? keys : keys | InputKeys.FromPad;
    }

    /// <summary>
    /// One way of the stick: its command as it is pushed past <see cref="StickOn"/>, again while it stays pushed
    /// as a held way repeats, and afresh only after it came back under <see cref="StickOff"/>.
    /// </summary>
    private InputKeys Stick(int way, float along, InputKeys command, float seconds)
    {
        if (!float.IsFinite(along))
        {
            return InputKeys.None;
        }

        if (!pushed[way] && along > StickOn)
        {
            pushed[way] = true;
            pushedRepeatIn[way] = RepeatDelay;
            return command;
        }

        if (pushed[way] && along < StickOff)
        {
            pushed[way] = false;
        }

        return pushed[way] && Repeats(ref pushedRepeatIn[way], seconds) ? command : InputKeys.None;
    }

    /// <summary>
    /// Moves a held way on by a frame (<paramref name="untilNext"/>: the time left until its next repeat); true
    /// when that time ran out, and the one after is <see cref="RepeatEvery"/> away. A slow frame that passes
    /// several repeats gives one, and does not owe the rest: a frame's commands are a set.
    /// </summary>
    private static bool Repeats(ref float untilNext, float seconds)
    {
        untilNext -= seconds;
        if (untilNext > 0f)
        {
            return false;
        }

        untilNext += RepeatEvery;
        if (untilNext <= 0f)
        {
            untilNext = RepeatEvery;
        }

        return true;
    }
}
