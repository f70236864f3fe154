using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// The real program running in its window on a <see cref="PrivateScreen"/>, played through real X events: the
/// pointer moved and clicked, keys pressed, the focus moved away, the screen photographed. Its data folder is
/// its own (and its settings folder within it), so the analytics log tells which levels it started.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan KeySettle = TimeSpan.FromMilliseconds(700);


    private readonly PrivateScreen screen;
    private readonly Process process;
    private readonly StringBuilder error = new();

    private LiveGame(PrivateScreen screen, string dataDir, string[] args)
    {
        this.screen = screen;
        DataDir = dataDir;
        string program = typeof(Program).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        start.Environment["DISPLAY"] = screen.Display;
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add("--config-dir");
        start.ArgumentList.Add(Path.Combine(dataDir, "config"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        process = Process.Start(start) ?? throw new InvalidOperationException("The game could not be started.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (error) { error.AppendLine(e.Data); } } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    /// <summary>The X window's id.</summary>
    public string Window { get; private set; } = "";

    public bool Alive => !process.HasExited;

    /// <summary>Starts the game, waits until its first frames are on the screen, and goes past the start screen with Continue (Enter).</summary>
    public static LiveGame Start(PrivateScreen screen, string dataDir, params string[] args)
    {
        var game = OnStartScreen(screen, dataDir, args);
        game.WaitFor(() => StartScreenShows(screen.Shot(Path.Combine(dataDir, "start.png"))), "the start screen drawn");
        game.SettleForKeys();
        game.Key("Return");
        game.WaitFor(() => !StartScreenShows(screen.Shot(Path.Combine(dataDir, "start.png"))), "the start screen gone after Enter");
        return game;
    }

    /// <summary>Starts the game and waits until its first frames (the start screen) are on the screen.</summary>
    public static LiveGame OnStartScreen(PrivateScreen screen, string dataDir, params string[] args)
    {
        var game = new LiveGame(screen, dataDir, args);
        game.Window = screen.XDo("search", "--sync", "--onlyvisible", "--name", "^Sizzle$").Split('\n')[0].Trim();
        game.WaitFor(() => screen.Shot(Path.Combine(dataDir, "first.png")).DistinctColors() > 32, "the first frame drawn");
        return game;
    }

    /// <summary>A click quicker than any frame: down and up in one go, at a point of the window.</summary>
    public void Click(int x, int y) => screen.XDo("mousemove", "--window", Window, Str(x), Str(y), "click", "1");

    /// <summary>
    /// Gives the game's window the keyboard and a moment to lay out its first screen: on a loaded machine the
    /// first picture can be on the screen before the window holds the X focus, and keys sent then go elsewhere.
    /// </summary>
    public void SettleForKeys()
    {
        FocusGame();
        Thread.Sleep(KeySettle);
    }

    public void Key(params string[] keys)
    {
        var args = new List<string> { "key" };
        args.AddRange(keys);
        screen.XDo([.. args]);
    }

    /// <summary>The start screen's buttons show: a wide band of their orange in the middle of the screen.</summary>
    public static bool StartScreenShows(Picture picture) =>
        picture.Count(picture.Width / 2 - 200, (int)(picture.Height * 0.40f), 400, (int)(picture.Height * 0.38f), c => c.R > 230 && c.G > 120 && c.G < 160 && c.B < 90) > 20000;

    /// <summary>The level starts the analytics log holds.</summary>
    public int LevelStarts()
    {
        string log = Path.Combine(DataDir, "analytics.jsonl");
        return File.Exists(log) ? File.ReadAllLines(log).Count(l => l.Contains("\"Start\"", StringComparison.Ordinal)) : 0;
    }

    /// <summary>The window's size as the X server has it.</summary>
    public (int Width, int Height) WindowSize()
    {
        string geometry = screen.XDo("getwindowgeometry", Window);
        var size = geometry.Split('\n').First(l => l.Contains("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim().Split('x');
        return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }

    public void WaitFor(Func<bool> condition, string what) =>
        Assert.True(Within(Patience, condition), $"After {Patience.TotalSeconds} s still not: {what}");

    /// <summary>True as soon as <paramref name="condition"/> holds; false when it still does not after <paramref name="limit"/>.</summary>
    public bool Within(TimeSpan limit, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(Alive, $"The game quit unexpectedly: {Error}");
            if (watch.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return true;
    }

    /// <summary>Gives the keyboard focus to the screen's root window, away from the game.</summary>
    public void FocusElsewhere() => screen.XDo("windowfocus", screen.XDo("search", "--maxdepth", "0", "").Trim());

    public void FocusGame() => screen.XDo("windowfocus", Window);

    /// <summary>Minimises the window through the screen's window manager (see <see cref="PrivateScreen.StartWindowManager"/>), as a player does.</summary>
    public void Minimise() => screen.XDo("windowminimize", "--sync", Window);

    /// <summary>Brings the minimised window back and gives it the keyboard, as a click on it in a task bar does.</summary>
    public void Restore() => screen.XDo("windowactivate", "--sync", Window);

    /// <summary>
    /// Quits from the pause panel with the keys and returns the exit code: Esc opens it on Resume, Up goes round
    /// to the last button, Quit, and Enter asks; Down goes past the safe answer to yes, and Enter.
    /// </summary>
    public int QuitFromPausePanel()
    {
        Key("Escape");
        Thread.Sleep(300);
        Key("Up", "Return");
        Thread.Sleep(300);
        Key("Down", "Return");
        return ExitCode("the game did not quit from the pause panel");
    }

    /// <summary>Waits for the game to end by itself and returns its exit code; <paramref name="otherwise"/> says what went wrong.</summary>
    public int ExitCode(string otherwise)
    {
        Assert.True(process.WaitForExit(Patience), otherwise);
        return process.ExitCode;
    }

    public string Error
    {
        get
        {
            lock (error)
            {
                return error.ToString();
            }
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    private static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);
}
