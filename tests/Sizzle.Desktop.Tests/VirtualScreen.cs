using System.Diagnostics;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// Finds a screen to open the game's window on: the one named by DISPLAY, or else a virtual one started by
/// xvfb-run for each run of the program. When neither works, the tests that need a window are skipped.
/// </summary>
internal static class VirtualScreen
{
    private static readonly Lazy<(bool Wrap, string? Missing)> Probe = new(Find);

    /// <summary>Why no window can be opened here, or none when one can.</summary>
    public static string? Missing => Probe.Value.Missing;

    /// <summary>True when each run goes through xvfb-run.</summary>
    public static bool Wrap => Probe.Value.Wrap;

    private static (bool, string?) Find()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return (false, null);
        }

        try
        {
            using var probe = Process.Start(new ProcessStartInfo("xvfb-run", "-a true")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (probe is null)
            {
                return (false, "No display: DISPLAY is not set and xvfb-run could not be started.");
            }

            if (!probe.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                probe.Kill(entireProcessTree: true);
                return (false, "No display: DISPLAY is not set and xvfb-run did not answer within 30 s.");
            }

            return probe.ExitCode == 0
                ? (true, null)
                : (false, "No display: DISPLAY is not set and xvfb-run failed to start a virtual screen.");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (false, "No display: DISPLAY is not set and xvfb-run is not installed.");
        }
    }
}

/// <summary>A test that opens the game's window; skipped, with the reason, where no screen can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.Missing is string reason)
        {
            Skip = reason;
        }
    }
}
