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

    private const float FrameTime = 1f / 60;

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
        Assert.Equal(InputKeys.None, input.Read(FrameTime));

        pad.Down.Add(button);
        Assert.Equal(command | InputKeys.FromPad, input.Read(FrameTime));
        Assert.Equal(InputKeys.None, input.Read(FrameTime));

        pad.Down.Remove(button);
        Assert.Equal(InputKeys.None, input.Read(FrameTime));
        pad.Down.Add(button);
        Assert.Equal(command | InputKeys.FromPad, input.Read(FrameTime));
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
            seen.Add((input.Read(FrameTime) & ~InputKeys.FromPad).ToString());
        }

        Assert.Equal(steps, string.Join(' ', seen));
    }

    [Fact]
    public void The_stick_up_and_down_are_the_up_and_down_commands()
    {
        var input = new PadInput(pad);
        pad.Y = -0.8f;
        Assert.Equal(InputKeys.Up | InputKeys.FromPad, input.Read(FrameTime));
        pad.Y = 0.8f;
        Assert.Equal(InputKeys.Down | InputKeys.FromPad, input.Read(FrameTime));
    }

    [Fact]
    public void No_pad_gives_nothing_and_a_pad_plugged_in_with_a_button_held_counts_that_press()
    {
        var input = new PadInput(pad);
        pad.Down.Add(GamepadButton.RightFaceDown);
        Assert.Equal(InputKeys.Confirm | InputKeys.FromPad, input.Read(FrameTime));

        pad.Available = false;
        Assert.Equal(InputKeys.None, input.Read(FrameTime));
        pad.Available = true;
        Assert.Equal(InputKeys.Confirm | InputKeys.FromPad, input.Read(FrameTime));
    }

    /// <summary>
    /// A way held on the pad (its d-pad, a shoulder, the stick pushed over) steps again as a held key does: once as
    /// it goes down, again after the delay, then at the rate while it is held, at 60 frames a second and at 20.
    /// </summary>
    [Theory]
    [InlineData("pad", 60)]
    [InlineData("shoulder", 60)]
    [InlineData("stick", 60)]
    [InlineData("pad", 20)]
    [InlineData("stick", 20)]
    public void A_way_held_steps_again_after_the_delay_and_then_at_the_rate(string way, int framesPerSecond)
    {
        var input = new PadInput(pad);
        float frame = 1f / framesPerSecond;
        var steps = new List<float>();
        Hold(way, true);
        for (float t = 0; t < 1.2f; t += frame)
        {
            if ((input.Read(frame) & InputKeys.Right) != 0)
            {
                steps.Add(t);
            }
        }

        // At 0, then at the delay, then every step of the rate after it: 0, 0.4, 0.52, ... 1.12 (to a frame).
        int expected = 2 + (int)((1.2f - PadInput.RepeatDelay - frame) / PadInput.RepeatEvery);
        Assert.Equal(expected, steps.Count);
        Assert.Equal(0f, steps[0]);
        Assert.InRange(steps[1], PadInput.RepeatDelay - frame, PadInput.RepeatDelay + frame);
        for (int i = 2; i < steps.Count; i++)
        {
            Assert.InRange(steps[i] - steps[i - 1], PadInput.RepeatEvery - frame, PadInput.RepeatEvery + frame);
        }

        // Let go and held again: the delay starts over.
        Hold(way, false);
        Assert.Equal(InputKeys.None, input.Read(frame) & InputKeys.Right);
        Hold(way, true);
        Assert.Equal(InputKeys.Right | InputKeys.FromPad, input.Read(frame));
        Assert.Equal(InputKeys.None, input.Read(PadInput.RepeatDelay / 2));
    }

    private void Hold(string way, bool down)
    {
        switch (way)
        {
            case "stick":
                pad.X = down ? 0.9f : 0f;
                break;
            case "shoulder" when down:
                pad.Down.Add(GamepadButton.RightTrigger1);
                break;
            case "shoulder":
                pad.Down.Remove(GamepadButton.RightTrigger1);
                break;
            case var _ when down:
                pad.Down.Add(GamepadButton.LeftFaceRight);
                break;
            default:
                pad.Down.Remove(GamepadButton.LeftFaceRight);
                break;
        }
    }

    /// <summary>A button that is not a way gives its command once, however long it is held: a held A taps once, a held Start pauses once.</summary>
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, InputKeys.Confirm)]
    [InlineData(GamepadButton.RightFaceLeft, InputKeys.Condiment)]
    [InlineData(GamepadButton.MiddleRight, InputKeys.Pause)]
    public void A_button_held_that_is_not_a_way_gives_its_command_once(GamepadButton button, InputKeys command)
    {
        var input = new PadInput(pad);
        pad.Down.Add(button);
        int given = 0;
        for (int i = 0; i < 120; i++)
        {
            given += (input.Read(FrameTime) & command) != 0 ? 1 : 0;
        }

        Assert.Equal(1, given);
    }

    /// <summary>A frame that takes a second (the window dragged) gives one repeat, not the eight it passed; a time that is no time brings none.</summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(-1f, false)]
    public void A_slow_frame_gives_one_repeat_and_a_time_that_is_no_time_none(float seconds, bool repeats)
    {
        var input = new PadInput(pad);
        pad.Down.Add(GamepadButton.LeftFaceDown);
        Assert.Equal(InputKeys.Down | InputKeys.FromPad, input.Read(FrameTime));

        Assert.Equal(repeats ? InputKeys.Down | InputKeys.FromPad : InputKeys.None, input.Read(seconds));
        // And on from there at the rate, owing nothing.
        Assert.Equal(InputKeys.None, input.Read(PadInput.RepeatEvery / 2));
    }
}
