using System.Globalization;

namespace Sizzle.Desktop.Tests;

/// <summary>The window carries the game's icon, as the window manager and the task bar read it from the X server.</summary>
public sealed class WindowIconTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-icon-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowPropertiesFact]
    public void The_window_shows_the_games_icon_once_its_first_frame_is_drawn()
    {
        using var screen = new PrivateScreen();
        using var game = LiveGame.OnStartScreen(screen, folder);

        // The icon's property: its width and height, then a pixel a number.
        string property = "";
        bool set = game.Within(TimeSpan.FromSeconds(10), () =>
        {
            property = screen.Run("xprop", "-len", "1000000", "-id", game.Window, "-notype", "32c", "_NET_WM_ICON");
            return property.Contains('=', StringComparison.Ordinal);
        });
        Assert.True(set, $"no icon on the window: {property}");
        var numbers = property[(property.IndexOf('=', StringComparison.Ordinal) + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        int width = int.Parse(numbers[0], CultureInfo.InvariantCulture);
        int height = int.Parse(numbers[1], CultureInfo.InvariantCulture);
        Assert.Equal((256, 256), (width, height));
        Assert.Equal(2 + width * height, numbers.Length);
        // Drawn, not blank: many pixels of many colours.
        Assert.True(numbers.Skip(2).Distinct().Count() > 100, "the icon is nearly one colour");
        Assert.Equal(0, game.QuitFromPausePanel());
    }
}
