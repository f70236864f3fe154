/*
 * Checks how pointer input fed between frames becomes visible to readers. Each frame test feeds
 * the pointer of a fresh World, steps the Frame stage through the Frame helper and then reads the
 * result. That order matters, because input fed after a step stays unseen until the next one.
 * Press, release and movement show for a single frame, while a hold lasts until the frame that
 * reports the release.
 */
using System.Numerics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Tests;

public class PointerTests
{
    private readonly World world = new();

    private Pointer Pointer => world.Pointer;

    private void Frame() => world.Step(Stage.Frame);

    private void Shows(bool pressed, bool held, bool released)
    {
        Assert.Equal(pressed, Pointer.Pressed);
        Assert.Equal(held, Pointer.Held);
        Assert.Equal(released, Pointer.Released);
    }

    [Fact]
    public void A_press_is_held_over_frames_until_it_is_released()
    {
        Pointer.MoveTo(new Vector2(100, 50));
        Pointer.Press();
        Pointer.SetTouchCount(1);
        Shows(pressed: false, held: false, released: false); // nothing shows before the frame

        Frame();
        Shows(pressed: true, held: true, released: false);
        Assert.Equal(new Vector2(100, 50), Pointer.Position);
        Assert.Equal(1, Pointer.TouchCount);

        Frame();
        Shows(pressed: false, held: true, released: false);
        Frame();
        Shows(pressed: false, held: true, released: false);

        Pointer.Release();
        Pointer.SetTouchCount(0);
        Frame();
        Shows(pressed: false, held: false, released: true);
        Assert.Equal(0, Pointer.TouchCount);

        Frame();
        Shows(pressed: false, held: false, released: false);
    }

    [Fact]
    public void A_tap_within_one_frame_shows_press_hold_and_release_together()
    {
        Frame();
        Pointer.Press();
        Pointer.Release();

        // Both edges fall between two steps, so this one frame reports them together. Held is true
        // as well, although the button is already up, so code that looks only at Held still
        // notices the tap.
        Frame();
        Shows(pressed: true, held: true, released: true);

        Frame();
        Shows(pressed: false, held: false, released: false);
    }

    [Fact]
    public void Movement_shows_as_delta_and_on_the_mouse_axes()
    {
        // The first position fed is where the pointer is, not a move from the corner.
        Pointer.MoveTo(new Vector2(640, 360));
        Frame();
        Assert.Equal(Vector2.Zero, Pointer.Delta);
        Assert.Equal(0f, Pointer.GetAxis("Mouse X"));

        Pointer.MoveTo(new Vector2(650, 340));
        Pointer.MoveTo(new Vector2(670, 350));
        Frame();
        Assert.Equal(new Vector2(670, 350), Pointer.Position);
        // Delta runs from the last frame's position to the last one fed: (670, 350) minus (640,
        // 360) is (30, -10). The stop at (650, 340) leaves no trace.
        Assert.Equal(new Vector2(30, -10), Pointer.Delta);
        Assert.Equal(30 * Pointer.MouseAxisPerPixel, Pointer.GetAxis("Mouse X"), 1e-6f);
        Assert.Equal(-10 * Pointer.MouseAxisPerPixel, Pointer.GetAxis("Mouse Y"), 1e-6f);

        Frame();
        Assert.Equal(Vector2.Zero, Pointer.Delta);
        Assert.Equal(0f, Pointer.GetAxis("Mouse X"));

        Pointer.SetAxis("Horizontal", 1);
        Assert.Equal(0f, Pointer.GetAxis("Horizontal"));
        Frame();
        Assert.Equal(1f, Pointer.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Names match by case: "horizontal" fails where "Horizontal" works above. Reading and setting
    /// both throw.
    /// </summary>
    [Theory]
    [InlineData("Mouse Z")]
    [InlineData("horizontal")]
    [InlineData("")]
    public void An_unknown_axis_is_a_clear_error(string name)
    {
        var read = Assert.Throws<ArgumentException>(() => Pointer.GetAxis(name));
        Assert.Contains($"'{name}'", read.Message);
        Assert.Throws<ArgumentException>(() => Pointer.SetAxis(name, 1));
    }
}
