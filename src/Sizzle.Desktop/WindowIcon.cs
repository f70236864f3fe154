using Raylib_cs;

namespace Sizzle.Desktop;

/// <summary>The game's icon (a pan with an egg, drawn for the game) on the window's title bar and task bar.</summary>
internal static class WindowIcon
{
    private const string ResourceName = "Sizzle.Desktop.icon.png";

    /// <summary>Puts the icon on the open window; a missing or unreadable icon leaves the system's own.</summary>
    public static void Set()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            return;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width == 0)
        {
            return;
        }

        // The window wants 32-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
