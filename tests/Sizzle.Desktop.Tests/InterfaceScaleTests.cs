using Sizzle.Desktop.Progression;

namespace Sizzle.Desktop.Tests;

/// <summary>How far the player's interface scale grows the start screen, the map and the hints on each window.</summary>
public sealed class InterfaceScaleTests
{
    [Theory]
    // interface scale, window, drawn at
    [InlineData(1.5f, 1920, 1080, 1.5f)] // room enough: as the player set it
    [InlineData(1.5f, 1280, 720, 1.2f)] // grows until the layout is 600 pixels tall
    [InlineData(1.25f, 1280, 720, 1.2f)]
    [InlineData(1.5f, 800, 600, 1f)] // a small window keeps the authored size, never less
    [InlineData(0.75f, 1280, 720, 0.75f)] // smaller always fits
    [InlineData(0f, 1280, 720, 1f)] // none given: the authored size
    public void A_larger_interface_grows_only_as_far_as_the_screens_still_fit(float uiScale, int width, int height, float drawn)
    {
        Assert.Equal(drawn, ScreenKit.Fitted(uiScale, width, height), 3);
    }
}
