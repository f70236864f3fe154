using System.Diagnostics;
using Raylib_cs;

namespace Sizzle.Desktop.Benches;

/// <summary>The start bench (--bench-startup): the milliseconds from the process's start to the end of its first frame, and the bare window it is measured against.</summary>
internal static class StartupFigures
{
    private const string DrawnText = "Sizzle";

    /// <summary>Milliseconds from this process's start, as the system keeps it (to its clock tick, about 10 ms), to now.</summary>
    public static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>Prints the start figure; called right after the first frame is drawn.</summary>
    public static void Report(TextWriter output, string what, double windowOpenedAt)
    {
        double drawn = SinceProcessStart();
        output.WriteLine($"startup ({what}): first frame drawn {drawn:0} ms after the process started (window open at {windowOpenedAt:0} ms)");
    }

    /// <summary>
    /// The same window with nothing in it and one empty frame: what the game's start is measured against. With
    /// <paramref name="memory"/>, kept open for <paramref name="frames"/> frames at the game's frame rate, its
    /// memory printed after the last: the floor for the game's. With <paramref name="draws"/>, each frame draws
    /// a rectangle, a circle and a line of text: what drawing anything at all costs (on a software renderer the
    /// first shapes and letters make it compile and keep code of its own).
    /// </summary>
    public static int BareWindow(Func<bool> openWindow, TextWriter output, int frames = 1, MemoryFigures? memory = null, bool draws = false)
    {
        string what = draws ? "drawing window" : "bare window";
        if (!openWindow())
        {
            return 1;
        }

        try
        {
            double opened = SinceProcessStart();
            Raylib.SetTargetFPS(memory is null ? 0 : GameWindow.TargetFps);
            for (int i = 0; i < frames && (i == 0 || !Raylib.WindowShouldClose()); i++)
            {
                memory?.FrameStarts();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                if (draws)
                {
                    Raylib.DrawRectangle(100, 100, 300, 200, Color.Orange);
                    Raylib.DrawCircle(600, 300, 80, Color.Brown);
                    Raylib.DrawText(DrawnText, 120, 400, 40, Color.White);
                }

                Raylib.EndDrawing();
                memory?.FrameEnds();
                if (i == 0)
                {
                    Report(output, what, opened);
                }
            }

            memory?.Report(output, what);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
