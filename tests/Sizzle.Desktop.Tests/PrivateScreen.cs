using System.Diagnostics;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// A virtual X screen of a test's own, for tests that move the pointer, click and press keys: those act on the
/// whole screen, so they must not share one with windows of other tests running at the same time. It needs
/// Xvfb, xdotool and ImageMagick's import; without them the tests are skipped.
/// </summary>
internal sealed class PrivateScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private static readonly Lazy<string?> Probe = new(FindMissing);
    private readonly Process server;
    private Process? manager;

    public PrivateScreen()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(arg);
        }

        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb could not be started.");
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it serves.");
        }

        Display = ":" + line.Result.Trim();
    }

    /// <summary>Why these tests cannot run here, or none.</summary>
    public static string? Missing => Probe.Value;

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>Runs a program against this screen and returns what it printed; fails the test when it fails.</summary>
    public string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Display;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            Assert.Fail($"{program} {string.Join(' ', args)} did not finish.");
        }

        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    /// <summary>xdotool with these arguments.</summary>
    public string XDo(params string[] args) => Run("xdotool", args);

    /// <summary>Why no window manager can be had on a private screen (openbox is not installed), or none.</summary>
    public static string? ManagerMissing => OnPath("openbox") ? null : "No window manager for the private screen: openbox is not installed.";

    /// <summary>Why the windows' properties cannot be read on a private screen (xprop is not installed), or none.</summary>
    public static string? PropertiesMissing => OnPath("xprop") ? null : "No reader of the windows' properties: xprop is not installed.";

    /// <summary>
    /// Starts a window manager (openbox) on this screen, for the tests that need one, such as minimising a window:
    /// it frames the windows it manages, so a window opened after it is a little smaller than asked for.
    /// </summary>
    public void StartWindowManager()
    {
        var start = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Display;
        manager = Process.Start(start) ?? throw new InvalidOperationException("openbox could not be started.");
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();

        // The manager owns the screen once it has put its check window up.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20) && !Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal))
        {
            Thread.Sleep(100);
        }
    }

    /// <summary>A picture of the whole screen as it is now.</summary>
    public Picture Shot(string path)
    {
        Run("import", "-window", "root", path);
        return Picture.Load(path);
    }

    public void Dispose()
    {
        if (manager is { HasExited: false })
        {
            manager.Kill();
            manager.WaitForExit();
        }

        manager?.Dispose();
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }

    private static string? FindMissing()
    {
        foreach (var program in new[] { "Xvfb", "xdotool", "import" })
        {
            if (!OnPath(program))
            {
                return $"No private virtual screen: {program} is not installed.";
            }
        }

        return null;
    }

    private static bool OnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, program)))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>A test that needs a window manager on its private screen as well; skipped where there can be none.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ManagedInputFactAttribute : FactAttribute
{
    public ManagedInputFactAttribute()
    {
        if ((PrivateScreen.Missing ?? PrivateScreen.ManagerMissing) is string reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A test that clicks and presses keys into the game's window on a private screen; skipped where there can be none.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        if (PrivateScreen.Missing is string reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A test that reads the game's window's properties from the X server (xprop) on a private screen; skipped where it cannot.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowPropertiesFactAttribute : FactAttribute
{
    public WindowPropertiesFactAttribute()
    {
        if ((PrivateScreen.Missing ?? PrivateScreen.PropertiesMissing) is string reason)
        {
            Skip = reason;
        }
    }
}
