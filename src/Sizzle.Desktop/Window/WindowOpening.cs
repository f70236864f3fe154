using Raylib_cs;

namespace Sizzle.Desktop.Window;

/// <summary>Opens the game's window: resizable, running on while minimised, with Raylib's own messages kept quiet unless they warn.</summary>
internal static class WindowOpening
{
    /// <summary>Opens a window of this size (the rules see the size the frames carry, whatever the window's); false, with a message, when there is no display.</summary>
    public static bool Open(int width, int height, bool fullScreen, TextWriter error)
    {
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The loop runs on while the window is minimised: otherwise Raylib waits inside the frame in which the window
        // went, the game never sees it minimised, and a level that should pause plays on at once when it comes back.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RaylibLog.WhileOpening(() => Raylib.InitWindow(width, height, GameWindow.Title));
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("sizzle: no display: could not open a window on it");
            return false;
        }

        // Full screen covers the desktop; F11 goes back to a window of the size asked for.
        if (fullScreen)
        {
            WindowMode.EnterFullScreen();
        }

        return true;
    }
}
