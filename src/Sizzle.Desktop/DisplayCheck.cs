using System.Runtime.InteropServices;

namespace Sizzle.Desktop;

/// <summary>
/// Raylib's window start-up crashes the process when it cannot reach a display, so on Linux the X display is
/// tried first and a missing one is reported as a plain error.
/// </summary>
internal static class DisplayCheck
{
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

        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");

            // A server that is starting or resetting refuses connections for a moment: ask a few times.
            for (int attempt = 1; attempt <= ConnectAttempts; attempt++)
            {
                nint connection = open(0);
                if (connection != 0)
                {
                    close(connection);
                    return null;
                }

                if (attempt < ConnectAttempts)
                {
                    Thread.Sleep(RetryPause);
                }
            }

            return $"no display: cannot connect to the X display '{display}'";
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
