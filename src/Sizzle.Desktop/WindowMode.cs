using Raylib_cs;

namespace Sizzle.Desktop;

/// <summary>
/// The window's two modes: a window, or borderless full screen at the desktop's resolution. Full screen never
/// changes the screen's video mode, so switching is quick and other windows keep their places; going back
/// restores the window's last size and place.
/// </summary>
internal static class WindowMode
{
    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Full screen when a window, a window when full screen.</summary>
    public static void Toggle() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Switches to full screen unless it is already.</summary>
    public static void EnterFullScreen()
    {
        if (!IsFullScreen)
        {
            Toggle();
        }
    }
}
