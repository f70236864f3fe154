using Raylib_cs;

namespace Sizzle.Desktop;

/// <summary>The game's icon (a pan with an egg, drawn for the game) on the window's title bar and task bar.</summary>
internal static class WindowIcon
{
    private const string ResourceName = "Sizzle.Desktop.icon.png";

    /// <summary>
    /// The icon read and made 32-bit RGBA, as the window wants it; none when it is missing or unreadable. No
    /// window is needed: it is done on another thread while the window opens, and put on it after the first frame.
    /// </summary>
    public static Image? Decode()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width == 0)
        {
            return null;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Puts the icon on the open window and lets the image go; none leaves the system's own.</summary>
    public static void Put(Image? icon)
    {
        if (icon is { } image)
        {
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
    }
}
