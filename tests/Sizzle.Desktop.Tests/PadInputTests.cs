using Raylib_cs;
using Sizzle.Desktop.Input;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Tests;

/// <summary>A gamepad read through the input layer, with a pad of the test's own in place of a device.</summary>
public sealed class PadInputTests
{
    private sealed class FakePad : IPad
    {
        public bool Available { get; set; } = true;

        public HashSet<GamepadButton> Down { get; } = [];

        public float X { get; set; }

        public float Y { get; set; }

        public bool IsDown(GamepadButton button) => Down.Contains(button);

        public float Axis(GamepadAxis axis) => axis switch
        {
            GamepadAxis.LeftX => X,
            GamepadAxis.LeftY => Y,
            _ => 0f,
        };
    }

    private readonly FakePad pad = new();

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, InputKeys.Confirm)]
    [InlineData(GamepadButton.RightFaceLeft, InputKeys.Condiment)]
    [InlineData(GamepadButton.RightFaceRight, InputKeys.PutBack)]
    [InlineData(GamepadButton.RightFaceUp, InputKeys.Shoo)]
    [InlineData(GamepadButton.MiddleRight, InputKeys.Pause)]
    [InlineData(GamepadButton.LeftFaceLeft, InputKeys.Left)]
    [InlineData(GamepadButton.LeftFaceRight, InputKeys.Right)]
    [InlineData(GamepadButton.LeftFaceUp, InputKeys.Up)]
    [InlineData(GamepadButton.LeftFaceDown, InputKeys.Down)]
    [InlineData(GamepadButton.LeftTrigger1, InputKeys.Left)]
    [InlineData(GamepadButton.RightTrigger1, InputKeys.Right)]
    public void A_button_gives_its_command_once_as_it_goes_down_and_again_only_after_it_came_up(GamepadButton button, InputKeys command)
    {
        var input = new PadInput(pad);
        Assert.Equal(InputKeys.None, input.Read());

        pad.Down.Add(button);
        Assert.Equal(command | InputKeys.FromPad, input.Read());
        Assert.Equal(InputKeys.None, input.Read());

        pad.Down.Remove(button);
        Assert.Equal(InputKeys.None, input.Read());
        pad.Down.Add(button);
        Assert.Equal(command | InputKeys.FromPad, input.Read());
    }

    /// <summary>The stick moves the focus one step per push: held far over, wavering around the middle, or let go by half, it does not step again.</summary>
    [Theory]
    [InlineData("0.9 0.9 0.9", "Right None None")]
    [InlineData("0.9 0.5 0.9", "Right None None")]
    [InlineData("0.9 0.2 0.9", "Right None Right")]
    [InlineData("-0.7 0 0.7", "Left None Right")]
    [InlineData("0.55 0.59 0.61", "None None Right")]
    [InlineData("NaN 0.9", "None Right")]
    public void The_stick_steps_the_focus_once_for_each_push(string way, string steps)
    {
        var input = new PadInput(pad);
        var seen = new List<string>();
        foreach (var x in way.Split(' '))
        {
            pad.X = float.Parse(x, System.Globalization.CultureInfo.InvariantCulture);
            seen.Add((input.Read() & ~InputKeys.FromPad).ToString());
        }

        Assert.Equal(steps, string.Join(' ', seen));
    }

    [Fact]
    public void The_stick_up_and_down_are_the_up_and_down_commands()
    {
        var input = new PadInput(pad);
        pad.Y = -0.8f;
        Assert.Equal(InputKeys.Up | InputKeys.FromPad, input.Read());
        pad.Y = 0.8f;
        Assert.Equal(InputKeys.Down | InputKeys.FromPad, input.Read());
    }

    [Fact]
    public void No_pad_gives_nothing_and_a_pad_plugged_in_with_a_button_held_counts_that_press()
    {
        var input = new PadInput(pad);
        pad.Down.Add(GamepadButton.RightFaceDown);
        Assert.Equal(InputKeys.Confirm | InputKeys.FromPad, input.Read());

        pad.Available = false;
        Assert.Equal(InputKeys.None, input.Read());
        pad.Available = true;
        Assert.Equal(InputKeys.Confirm | InputKeys.FromPad, input.Read());
    }
}
