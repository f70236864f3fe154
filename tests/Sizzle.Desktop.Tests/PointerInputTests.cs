using Sizzle.Engine;

namespace Sizzle.Desktop.Tests;

public sealed class PointerInputTests
{
    /// <summary>Feeds one frame's button state and steps, returning what the rules see in that frame.</summary>
    private static (bool Pressed, bool Held, bool Released) Frame(World world, bool down, bool pressed = false, bool released = false)
    {
        PointerInput.Buttons(world.Pointer, down, pressed, released);
        world.Step(1f / 60f);
        return (world.Pointer.Pressed, world.Pointer.Held, world.Pointer.Released);
    }

    [Fact]
    public void A_click_quicker_than_a_frame_reaches_the_rules_as_a_press_and_a_release_in_one_step()
    {
        var world = new World();

        // Between two polls the button went down and up again: it is up now, but was pressed and released.
        Assert.Equal((true, true, true), Frame(world, down: false, pressed: true, released: true));
        Assert.Equal((false, false, false), Frame(world, down: false));
    }

    [Fact]
    public void A_held_button_presses_once_holds_and_releases_once()
    {
        var world = new World();

        Assert.Equal((true, true, false), Frame(world, down: true, pressed: true));
        Assert.Equal((false, true, false), Frame(world, down: true));
        Assert.Equal((false, false, true), Frame(world, down: false, released: true));
        Assert.Equal((false, false, false), Frame(world, down: false));
    }

    [Fact]
    public void A_quick_double_click_lets_go_and_presses_again()
    {
        var world = new World();
        Frame(world, down: true, pressed: true);

        // Up and down again between two polls: the first click ends now, the second begins in the next frame.
        Assert.Equal((false, false, true), Frame(world, down: true, pressed: true, released: true));
        Assert.Equal((true, true, false), Frame(world, down: true));
    }
}
