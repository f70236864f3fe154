/*
 * Checks a slider that shows its value through the local height of a fill object, at Y = value -
 * 1, with the value capped at 1 and no lower limit. SetValue stores the value and moves the fill
 * at once, while a direct write to Value shows only after SetHandlePosition.
 */
using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Widgets;

namespace Sizzle.Game.Tests;

public class CustomSliderTests
{
    /// <summary>
    /// The fill starts at Y -1, the height for value 0. Its X and Z are not zero, so a move that
    /// failed to keep them would show.
    /// </summary>
    private static (CustomSlider Slider, SceneObject Fill) TimerBar(TestWorld game)
    {
        var slider = game.Spawn<CustomSlider>("Timer Slider", new Vector3(3, 1, 2));
        var fill = game.World.CreateObject("Fill", slider.Transform);
        fill.Transform.LocalPosition = new Vector3(0.25f, -1f, 0.1f);
        slider.Fill = fill;
        return (slider, fill);
    }

    [Theory]
    [InlineData(1.7f, 1f, 0f)] // past done the bar stays full
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.25f, 0.25f, -0.75f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-0.5f, -0.5f, -1.5f)] // no lower limit
    public void Set_value_caps_at_one_and_moves_the_fill(float set, float value, float fillHeight)
    {
        var game = new TestWorld();
        var (slider, fill) = TimerBar(game);

        slider.SetValue(set);

        Assert.Equal(value, slider.Value, 1e-6f);
        Assert.Equal(new Vector3(0.25f, fillHeight, 0.1f), fill.Transform.LocalPosition);
    }

    [Fact]
    public void A_slider_without_a_fill_takes_values_and_moves_nothing()
    {
        var game = new TestWorld();
        var slider = game.Spawn<CustomSlider>("Timer Slider", new Vector3(3, 1, 2));
        // A child that is never assigned as Fill, so it has to stay put.
        var bar = game.World.CreateObject("Bar", slider.Transform);

        slider.SetValue(0.6f);
        slider.SetHandlePosition();

        Assert.Equal(0.6f, slider.Value);
        Assert.Equal(new Vector3(3, 1, 2), slider.Transform.Position);
        Assert.Equal(Vector3.Zero, bar.Transform.LocalPosition);
    }

    [Fact]
    public void A_value_written_directly_shows_at_the_next_handle_update()
    {
        var game = new TestWorld();
        var (slider, fill) = TimerBar(game);
        slider.SetValue(0.2f);

        slider.Value = 0.9f;
        // Still at 0.2 - 1 = -0.8, from the earlier SetValue.
        Assert.Equal(-0.8f, fill.Transform.LocalPosition.Y, 1e-6f);

        slider.SetHandlePosition();
        Assert.Equal(-0.1f, fill.Transform.LocalPosition.Y, 1e-6f);
    }
}
