using System.Diagnostics;
using Raylib_cs;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine;
using Sizzle.Game;

namespace Sizzle.Desktop;

/// <summary>
/// The window and its loop: each frame keeps the engine's screen the size of the window, feeds the pointer,
/// steps the world by the real frame time (clamped) and draws what the scene holds.
/// </summary>
internal sealed class GameWindow
{
    /// <summary>The longest step a frame may take: a stall (a dragged window, a slow disk) cannot leap the rules forward.</summary>
    public const float MaxFrameStep = 1f / 20f;

    public const int TargetFps = 60;
    public const string Title = "Sizzle";

    private const int MinWindowWidth = 320;
    private const int MinWindowHeight = 240;
    private const int BenchWarmupFrames = 60;
    private const int BenchSettleFrames = 12 * TargetFps;

    /// <summary>Exit code when the game's own content fails its checks.</summary>
    private const int ContentErrorExit = 3;

    private readonly DesktopOptions options;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private readonly DrawFrame frame = new();
    private readonly ShadedPainter painter = new();
    private World world = null!;
    private SceneReader reader = null!;
    private Font font;
    private int width;
    private int height;

    public GameWindow(DesktopOptions options, TextWriter output, TextWriter error)
    {
        this.options = options;
        this.output = output;
        this.error = error;
    }

    public int Run()
    {
        if (DisplayCheck.Problem() is string problem)
        {
            error.WriteLine("sizzle: " + problem);
            return 1;
        }

        // The content is read and checked before any window opens: a game with broken content does not start.
        GameContent? content = null;
        if (!options.Showcase)
        {
            try
            {
                content = GameContent.LoadEmbedded();
            }
            catch (ContentException e)
            {
                error.WriteLine("sizzle: the game's content is broken: " + e.Message);
                return ContentErrorExit;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }

        Raylib.SetConfigFlags(flags);
        // Full screen with no size given takes the monitor's own size.
        bool monitorSize = options.Fullscreen && !options.SizeGiven;
        Raylib.InitWindow(monitorSize ? 0 : options.Width, monitorSize ? 0 : options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("sizzle: could not open a window (is a display available?)");
            return 1;
        }

        try
        {
            Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
            font = Raylib.GetFontDefault();
            reader = new SceneReader(new FlatBuilder(new TextCache(), new FontMeasurer(font)));
            var log = new ConsoleLog();
            world = new World(options.Seed, log, Preferences(content, log));
            SyncScreen();
            if (content is null)
            {
                Showcase.Build(world);
            }
            else
            {
                VelbrinSDK.UseSink(new JsonLinesAnalyticsSink(options.DataDir, log));
                var scene = GameBootstrap.Build(world, content);
                if (options.AutoPlay || options.BenchFrames is not null)
                {
                    world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
                }
            }

            return options.BenchFrames is int benchFrames ? Bench(benchFrames) : Play();
        }
        finally
        {
            world?.Quit();
            Raylib.CloseWindow();
        }
    }

    private int Play()
    {
        Raylib.SetTargetFPS(TargetFps);
        bool shot = false;
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            frames++;
            bool last = options.Frames is int limit && frames >= limit;
            if (!Frame(capture: last && options.Screenshot is not null, out shot))
            {
                return 1;
            }

            if (last)
            {
                return 0;
            }
        }

        // Closed by the player: the last frame is drawn once more to be kept.
        if (options.Screenshot is not null && !shot && !Frame(capture: true, out _))
        {
            return 1;
        }

        return 0;
    }

    /// <summary>One frame; false when a screenshot was asked for and could not be written.</summary>
    private bool Frame(bool capture, out bool shot)
    {
        Step();
        reader.Read(world, height, frame);
        return Paint(frame, floor: false, capture, out shot);
    }

    private void Step()
    {
        SyncScreen();
        if (!options.AutoPlay && options.BenchFrames is null)
        {
            PointerInput.Feed(world, width, height);
        }

        float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameStep);
        world.Step(dt);
    }

    /// <summary>The engine's screen is the window's render size; a minimised window keeps the last size.</summary>
    private void SyncScreen()
    {
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0)
        {
            width = w;
            height = h;
            world.Screen.Width = w;
            world.Screen.Height = h;
        }
    }

    private bool Paint(DrawFrame what, bool floor, bool capture, out bool shot)
    {
        shot = false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(what.SkyTop);
        Raylib.DrawRectangleGradientV(0, 0, width, height, what.SkyTop, what.SkyBottom);
        if (what.HasCamera)
        {
            Rlgl.SetClipPlanes(what.NearClip, what.FarClip);
            Raylib.BeginMode3D(what.Camera);
            if (floor)
            {
                FloorPainter.DrawWorld(what);
            }
            else
            {
                painter.DrawWorld(what);
            }

            Raylib.EndMode3D();
        }

        FlatPainter.Draw(what.Flat, font);

        // The picture is read before the buffers swap: after the swap the back buffer is not guaranteed to
        // hold the frame on every driver.
        Image image = default;
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
        }

        Raylib.EndDrawing();
        if (!capture)
        {
            return true;
        }

        try
        {
            var path = options.Screenshot!;
            if (!Raylib.ExportImage(image, path))
            {
                error.WriteLine($"sizzle: could not write the screenshot to '{path}'.");
                return false;
            }

            shot = true;
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The player's saved progress; the bench plays its busiest level from a store of its own instead, so a
    /// measurement never touches the player's save.
    /// </summary>
    private IPreferenceStore Preferences(GameContent? content, ILog log)
    {
        if (options.BenchFrames is null || content is null)
        {
            return new FilePreferenceStore(Path.Combine(options.DataDir, FilePreferenceStore.DefaultFileName), log);
        }

        var store = new MemoryPreferenceStore();
        store.SetInt(LevelController.CurrentLevelKey, BusiestLevel(content));
        return store;
    }

    /// <summary>The template with the most items and slots: the most the station ever shows at once.</summary>
    private static int BusiestLevel(GameContent content)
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

        return best;
    }

    private int Bench(int frames)
    {
        // The scripted player starts the level and keeps the station full before anything is measured.
        for (int i = 0; i < BenchSettleFrames; i++)
        {
            world.Step(1f / TargetFps);
        }

        // Uncapped, so that the figures are what a frame costs rather than the wait for the next one.
        Raylib.SetTargetFPS(0);
        var total = new double[frames];
        var drawing = new double[frames];
        long drawBytes = 0;
        long stepBytes = 0;

        for (int i = 0; i < BenchWarmupFrames; i++)
        {
            Step();
            reader.Read(world, height, frame);
            Paint(frame, floor: false, capture: false, out _);
        }

        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Step();
            long stepped = Stopwatch.GetTimestamp();
            long afterStep = GC.GetAllocatedBytesForCurrentThread();
            reader.Read(world, height, frame);
            bool last = i == frames - 1;
            if (!Paint(frame, floor: false, capture: last && options.Screenshot is not null, out _))
            {
                return 1;
            }

            long end = Stopwatch.GetTimestamp();
            if (!last || options.Screenshot is null)
            {
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - afterStep;
            }

            stepBytes += afterStep - allocated;
            total[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            drawing[i] = Stopwatch.GetElapsedTime(stepped, end).TotalMilliseconds;
        }

        output.WriteLine($"bench: {frames} frames at {width}x{height}: {frame.Opaque.Count + frame.Translucent.Count} shapes, " +
            $"{frame.Shadows.Count} shadows, {frame.Particles.Count} particles, {frame.Flat.Count} screen drawings");
        output.WriteLine($"scene: {Figures(total)}; drawing alone median {Percentile(drawing, 0.5):0.00} ms; " +
            $"{drawBytes / (double)frames:0.#} bytes/frame drawing, {stepBytes / (double)frames:0.#} bytes/frame stepping");

        if (!options.BenchFloor)
        {
            return 0;
        }

        // The floor draws the last frame's shapes and texts again and again: no scene to read, no shading.
        var captured = new DrawFrame();
        captured.CopyFrom(frame);
        var floor = new double[frames];
        for (int i = 0; i < BenchWarmupFrames; i++)
        {
            Paint(captured, floor: true, capture: false, out _);
        }

        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Paint(captured, floor: true, capture: false, out _);
            floor[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        double ratio = Percentile(total, 0.5) / Math.Max(1e-9, Percentile(floor, 0.5));
        output.WriteLine($"floor: {Figures(floor)}");
        output.WriteLine($"scene/floor median: {ratio:0.00}x");
        return 0;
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
