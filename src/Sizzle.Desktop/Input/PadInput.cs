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
/// </summary>
internal sealed class PadInput(IPad pad)
{
    /// <summary>The stick counts as pushed past this, and as let go again under <see cref="StickOff"/>.</summary>
    public const float StickOn = 0.6f;
    public const float StickOff = 0.35f;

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

    // The stick's four ways, each pushed or not: left, right, up, down.
    private readonly bool[] pushed = new bool[4];

    public InputKeys Read()
    {
        if (!pad.Available)
        {
            Array.Clear(held);
            Array.Clear(pushed);
            return InputKeys.None;
        }

        var keys = InputKeys.None;
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = pad.IsDown(Buttons[i].Button);
            if (down && !held[i])
            {
                keys |= Buttons[i].Command;
            }

            held[i] = down;
        }

        float x = pad.Axis(GamepadAxis.LeftX);
        float y = pad.Axis(GamepadAxis.LeftY);
        keys |= Stick(0, -x, InputKeys.Left) | Stick(1, x, InputKeys.Right) | Stick(2, -y, InputKeys.Up) | Stick(3, y, InputKeys.Down);
        return keys == InputKeys.None ? keys : keys | InputKeys.FromPad;
    }

    /// <summary>One way of the stick: its command once as it is pushed past <see cref="StickOn"/>, again only after it came back under <see cref="StickOff"/>.</summary>
    private InputKeys Stick(int way, float along, InputKeys command)
    {
        if (!float.IsFinite(along))
        {
            return InputKeys.None;
        }

        if (!pushed[way] && along > StickOn)
        {
            pushed[way] = true;
            return command;
        }

        if (pushed[way] && along < StickOff)
        {
            pushed[way] = false;
        }

        return InputKeys.None;
    }
}
