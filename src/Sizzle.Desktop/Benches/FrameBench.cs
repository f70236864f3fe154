using System.Diagnostics;
using Raylib_cs;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Benches;

/// <summary>
/// The window's frame bench (--bench-frames): draws the busiest level for a number of frames and prints the
/// median and 95th-percentile frame times and the bytes allocated per frame; with the floor, also the same
/// frame drawn with bare Raylib calls.
/// </summary>
internal static class FrameBench
{
    private const int WarmupFrames = 60;
    private const int SettleFrames = 12 * GameWindow.TargetFps;

    public static int Run(GameWindow window, int frames, bool withFloor, string? screenshot, TextWriter output)
    {
        // The scripted player starts the level and keeps the station full before anything is measured.
        var settle = new InputFrame { ScreenWidth = window.Width, ScreenHeight = window.Height };
        for (int i = 0; i < SettleFrames; i++)
        {
            window.Front.Frame(settle, 1f / GameWindow.TargetFps);
        }

        // Uncapped, so that the figures are what a frame costs rather than the wait for the next one.
        Raylib.SetTargetFPS(0);
        var total = new double[frames];
        var drawing = new double[frames];
        long drawBytes = 0;
        long stepBytes = 0;
        int drawAllocating = 0;
        int stepAllocating = 0;

        for (int i = 0; i < WarmupFrames; i++)
        {
            window.StepFrame();
            window.ReadFrame();
            window.PaintFrame(window.Drawn, floor: false, capture: null);
        }

        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            window.StepFrame();
            long stepped = Stopwatch.GetTimestamp();
            long afterStep = GC.GetAllocatedBytesForCurrentThread();
            window.ReadFrame();
            bool last = i == frames - 1;
            if (!window.PaintFrame(window.Drawn, floor: false, capture: last ? screenshot : null))
            {
                return 1;
            }

            long end = Stopwatch.GetTimestamp();
            if (!last || screenshot is null)
            {
                long drawn = GC.GetAllocatedBytesForCurrentThread() - afterStep;
                drawBytes += drawn;
                drawAllocating += drawn > 0 ? 1 : 0;
            }

            stepBytes += afterStep - allocated;
            stepAllocating += afterStep > allocated ? 1 : 0;
            total[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            drawing[i] = Stopwatch.GetElapsedTime(stepped, end).TotalMilliseconds;
        }

        var frame = window.Drawn;
        output.WriteLine($"bench: {frames} frames at {window.Width}x{window.Height}: {frame.Opaque.Count + frame.Translucent.Count} shapes, " +
            $"{frame.Shadows.Count} shadows, {frame.Particles.Count} particles, {frame.Flat.Count} screen drawings");
        output.WriteLine($"scene: {Figures(total)}; drawing alone median {Percentile(drawing, 0.5):0.00} ms; " +
            $"{drawBytes / (double)frames:0.#} bytes/frame drawing, {stepBytes / (double)frames:0.#} bytes/frame stepping");
        // The averages hide whether every frame allocates a little or a few frames (a spawn, a new number on
        // screen) allocate more: the counts tell them apart.
        output.WriteLine($"allocating frames: {drawAllocating} of {frames} while drawing, {stepAllocating} of {frames} while stepping");

        if (!withFloor)
        {
            return 0;
        }

        // The floor draws the last frame's shapes and texts again and again: no scene to read, no shading.
        var captured = new DrawFrame();
        captured.CopyFrom(frame);
        var floor = new double[frames];
        for (int i = 0; i < WarmupFrames; i++)
        {
            window.PaintFrame(captured, floor: true, capture: null);
        }

        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            window.PaintFrame(captured, floor: true, capture: null);
            floor[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        double ratio = Percentile(total, 0.5) / Math.Max(1e-9, Percentile(floor, 0.5));
        output.WriteLine($"floor: {Figures(floor)}");
        output.WriteLine($"scene/floor median: {ratio:0.00}x");
        return 0;
    }

    /// <summary>The bench's own save: at the template with the most items and slots, the most the station ever shows at once.</summary>
    public static MemoryPreferenceStore BusiestSave(GameContent content)
    {
        int best = 0;
        for (int i = 1; i < content.Levels.Count; i++)
        {
            var level = content.Levels[i];
            var top = content.Levels[best];
            if (level.Slots.Count * 100 + level.Items.Count > top.Slots.Count * 100 + top.Items.Count)
            {
                best = i;
            }
        }

        var store = new MemoryPreferenceStore();
        store.SetInt(LevelController.CurrentLevelKey, best);
        return store;
    }

    private static string Figures(double[] times) =>
        $"median {Percentile(times, 0.5):0.00} ms, p95 {Percentile(times, 0.95):0.00} ms ({1000.0 / Percentile(times, 0.5):0} fps at the median)";

    private static double Percentile(double[] times, double share)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
