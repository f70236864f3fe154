using System.Diagnostics;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// Finds a screen to open the game's window on: the one named by DISPLAY, or else one virtual screen (Xvfb)
/// started for the whole test run and stopped with it. One server that lives as long as the tests, started
/// with -noreset, cannot go away or reset while a window opens, as a virtual screen per run could (two runs
/// picking the same free display number, or a server resetting when the display check disconnects).
/// When no screen can be had, the tests that need a window are skipped.
/// </summary>
internal static class VirtualScreen
{
    private const int FirstDisplay = 140;
    private const int DisplaysToTry = 60;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(15);
    /// <summary>The screen for windows larger than the usual one: room for 2560x1080 and for 720x1280.</summary>
    private const int LargeWidth = 2600;
    private const int LargeHeight = 1400;
    private const int FirstLargeDisplay = 210;

    private static readonly Lazy<(string? Display, string? Missing)> Probe = new(Find);
    private static readonly Lazy<string?> LargeProbe = new(FindLarge);

    /// <summary>Why no window can be opened here, or none when one can.</summary>
    public static string? Missing => Probe.Value.Missing;

    /// <summary>The display the game's windows open on (DISPLAY's own, or the virtual screen's), or none.</summary>
    public static string? Display => Probe.Value.Display;

    /// <summary>
    /// A display at least 2600x1400, for windows larger than the usual screen: the usual one when it is that
    /// large, else a virtual screen of that size started for the test run; none when neither can be had.
    /// </summary>
    public static string? Large => LargeProbe.Value;

    private static string? FindLarge()
    {
        if (Display is string display && Dimensions(display) is (int w, int h) && w >= LargeWidth && h >= LargeHeight)
        {
            return display;
        }

        int offset = Environment.ProcessId % DisplaysToTry;
        for (int i = 0; i < DisplaysToTry; i++)
        {
            try
            {
                if (TryStart(FirstLargeDisplay + (offset + i) % DisplaysToTry, $"{LargeWidth}x{LargeHeight}") is string started)
                {
                    return started;
                }
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>The size of a display's screen, as xdpyinfo tells it, or none.</summary>
    private static (int, int)? Dimensions(string display)
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("xdpyinfo", $"-display {display}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (probe is null)
            {
                return null;
            }

            string text = probe.StandardOutput.ReadToEnd();
            probe.WaitForExit();
            var match = System.Text.RegularExpressions.Regex.Match(text, @"dimensions:\s+(\d+)x(\d+) pixels");
            return match.Success ? (int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static (string?, string?) Find()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            return (display, null);
        }

        // Each test process starts from its own number, so that parallel test processes rarely meet; a
        // number in use makes Xvfb quit at once and the next one is tried (a stale lock it clears itself).
        int offset = Environment.ProcessId % DisplaysToTry;
        for (int i = 0; i < DisplaysToTry; i++)
        {
            int number = FirstDisplay + (offset + i) % DisplaysToTry;
            try
            {
                if (TryStart(number, "1280x720") is string started)
                {
                    return (started, null);
                }
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return (null, "No display: DISPLAY is not set and Xvfb is not installed.");
            }
        }

        return (null, "No display: DISPLAY is not set and no virtual screen (Xvfb) could be started.");
    }

    /// <summary>Starts Xvfb on a display number; the display once it takes connections, or none.</summary>
    private static string? TryStart(int number, string size)
    {
        var process = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 {size}x24 -noreset -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        if (process is null)
        {
            return null;
        }

        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        string socket = $"/tmp/.X11-unix/X{number}";
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < StartLimit)
        {
            if (process.HasExited)
            {
                process.Dispose();
                return null;
            }

            // Another server on the same number answers too: only the one whose lock file names our own
            // process is ours (Xvfb writes its process id there before it takes connections).
            if (File.Exists(socket) && OwnsLock(number, process.Id) && Answers(number))
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(process);
                return $":{number}";
            }

            Thread.Sleep(50);
        }

        process.Kill();
        process.Dispose();
        return null;
    }

    /// <summary>Whether the display's lock file holds this process id.</summary>
    private static bool OwnsLock(int number, int pid)
    {
        try
        {
            string text = File.ReadAllText($"/tmp/.X{number}-lock").Trim();
            return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int owner) && owner == pid;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether the server answers a client: xdpyinfo when it is installed, else its socket is enough.</summary>
    private static bool Answers(int number)
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("xdpyinfo", $"-display :{number}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (probe is null)
            {
                return true;
            }

            probe.StandardOutput.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return true;
        }
    }

    private static void Stop(Process server)
    {
        try
        {
            if (server is { HasExited: false })
            {
                // Asked to end, the server removes its lock file and socket; killed outright, it leaves them.
                using (var term = Process.Start(new ProcessStartInfo("kill", $"-TERM {server.Id}") { UseShellExecute = false }))
                {
                    term?.WaitForExit(2000);
                }

                if (!server.WaitForExit(2000))
                {
                    server.Kill();
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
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

/// <summary>A table of tests that open windows larger than the usual screen; skipped where no large enough screen can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LargeWindowTheoryAttribute : TheoryAttribute
{
    public LargeWindowTheoryAttribute()
    {
        if (VirtualScreen.Missing is string reason)
        {
            Skip = reason;
        }
        else if (VirtualScreen.Large is null)
        {
            Skip = "No screen of 2600x1400 or more: the display is smaller and no virtual screen (Xvfb) of that size could be started.";
        }
    }
}

/// <summary>A table of tests that open the game's window; skipped, with the reason, where no screen can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualScreen.Missing is string reason)
        {
            Skip = reason;
        }
    }
}
