using System.Runtime.InteropServices;

namespace Sizzle.Desktop;

/// <summary>
/// Raylib's window start-up crashes the process when it cannot reach a display, so on Linux the X display is
/// tried first and a missing one is reported as a plain error. The connection that answered is kept open until
/// the window is open (<see cref="Release"/>): a server whose last client leaves resets, and a window opened
/// while it resets crashes the process instead of failing.
/// </summary>
internal static class DisplayCheck
{
    private static nint library;
    private static nint heldConnection;

    private const int ConnectAttempts = 4;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(150);

    /// <summary>Why no window can be opened, or none when the display answers (or the platform is not Linux).</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display: DISPLAY is not set (start the game from a desktop session, or under xvfb-run for a virtual screen)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "no display: the X11 client library (libX11.so.6) is not installed";
        }

        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");

        // A server that is starting or resetting refuses connections for a moment: ask a few times.
        for (int attempt = 1; attempt <= ConnectAttempts; attempt++)
        {
            nint connection = open(0);
            if (connection != 0)
            {
                library = x11;
                heldConnection = connection;
                var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetIOErrorHandler");
                setHandler(&OnConnectionLost);
                return null;
            }

            if (attempt < ConnectAttempts)
            {
                Thread.Sleep(RetryPause);
            }
        }

        NativeLibrary.Free(x11);
        return $"no display: cannot connect to the X display '{display}'";
    }

    /// <summary>
    /// The display went away under the game (its server stopped or was reset): said in the game's own words.
    /// On return the X library ends the process with code 1 itself.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        Console.Error.WriteLine("sizzle: no display: the connection to the display was lost");
        Console.Error.Flush();
        return 0;
    }

    /// <summary>Lets go of the connection kept by <see cref="Problem"/>, once the window holds its own.</summary>
    public static unsafe void Release()
    {
        if (heldConnection != 0)
        {
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
            close(heldConnection);
            heldConnection = 0;
        }

        if (library != 0)
        {
            NativeLibrary.Free(library);
            library = 0;
        }
    }
}
