using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Tests;

public sealed class InterfaceLayoutTests
{
    /// <summary>A counter anchored to the top-right corner, 150 px in and 40 px down, on a canvas framed for 1000 px.</summary>
    private static (World World, UiText Counter, UiButton Button) Hud(int width, int height)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>().ReferenceWidth = 1000;
        var counter = world.CreateObject("counter", canvas.Transform).AddComponent<UiText>();
        counter.Size = new Vector2(200, 50);
        counter.Anchor = new Vector2(1, 1);
        counter.AnchorOffset = new Vector2(-150, -40);
        var button = world.CreateObject("button", canvas.Transform).AddComponent<UiButton>();
        button.Size = new Vector2(300, 100);
        button.Anchor = new Vector2(0.5f, 0.5f);
        world.Step(Stage.Frame);
        return (world, counter, button);
    }

    [Theory]
    // width, height, counter centre, counter size, button size
    [InlineData(1280, 720, 1130, 680, 200, 50, 300)] // wider than the reference: authored sizes
    [InlineData(1000, 720, 850, 680, 200, 50, 300)] // exactly the reference
    [InlineData(600, 900, 510, 876, 120, 30, 180)] // narrow: everything at 0.6, offsets too
    public void A_narrow_screen_shrinks_the_interface_as_a_whole_and_keeps_it_anchored(
        int width, int height, float x, float y, float counterWidth, float counterHeight, float buttonWidth)
    {
        var (_, counter, button) = Hud(width, height);

        Assert.Equal(x, counter.ScreenPosition.X, 3);
        Assert.Equal(y, counter.ScreenPosition.Y, 3);
        Assert.Equal(counterWidth, counter.ScreenSize.X, 3);
        Assert.Equal(counterHeight, counter.ScreenSize.Y, 3);
        Assert.Equal(width / 2f, button.ScreenPosition.X, 3);
        Assert.Equal(height / 2f, button.ScreenPosition.Y, 3);
        Assert.Equal(buttonWidth, button.ScreenSize.X, 3);
    }

    [Fact]
    public void A_shrunk_button_is_clicked_only_inside_its_drawn_rectangle()
    {
        var (world, _, button) = Hud(600, 900);
        int clicks = 0;
        button.Clicked += () => clicks++;

        // The authored half-width is 150 px; drawn at 0.6 it is 90 px: 120 px right of the centre misses.
        Tap(world, new Vector2(300 + 120, 450));
        Tap(world, new Vector2(300 + 80, 450));

        Assert.Equal(1, clicks);
    }

    [Theory]
    // width, interface scale, kept to the width, the scale the interface is drawn at
    [InlineData(1600, 1.5f, true, 1.5f)] // wide enough for the reference at 1.5: the player's scale as it is
    [InlineData(1280, 0.75f, true, 0.75f)]
    [InlineData(1280, 1.5f, true, 1.28f)] // 1,000 px at 1.5 would not fit: as large as 1,280 px holds
    [InlineData(600, 1.5f, true, 0.6f)] // narrow: no larger than the narrow window's own shrink
    [InlineData(600, 0.75f, true, 0.45f)] // a smaller scale still shrinks with the window
    [InlineData(600, 1.5f, false, 0.9f)] // as sessions recorded before were laid out: the shrink times the scale
    [InlineData(1280, 1.5f, false, 1.5f)]
    public void The_players_interface_scale_grows_the_drawn_button_and_its_click_area_alike(int width, float interfaceScale, bool keepToWidth, float drawn)
    {
        var (world, counter, button) = Hud(width, 720);
        world.Screen.InterfaceScale = interfaceScale;
        world.Screen.InterfaceKeepsToWidth = keepToWidth;
        world.Step(Stage.Frame);
        int clicks = 0;
        button.Clicked += () => clicks++;

        Assert.Equal(300 * drawn, button.ScreenSize.X, 3);
        Assert.Equal(100 * drawn, button.ScreenSize.Y, 3);
        Assert.Equal(200 * drawn, counter.ScreenSize.X, 3);
        // The counter keeps its corner: its offset from it grows with it.
        Assert.Equal(width - 150 * drawn, counter.ScreenPosition.X, 3);

        // Just inside and just outside the drawn half-width, right of the centre.
        var centre = new Vector2(width / 2f, 360);
        Tap(world, centre + new Vector2(150 * drawn + 4, 0));
        Assert.Equal(0, clicks);
        Tap(world, centre + new Vector2(150 * drawn - 4, 0));
        Assert.Equal(1, clicks);
    }

    private static void Tap(World world, Vector2 at)
    {
        world.Pointer.MoveTo(at);
        world.Pointer.Press();
        world.Step(Stage.Frame);
        world.Pointer.Release();
        world.Step(Stage.Frame);
    }
}
