using System.Diagnostics;
using Raylib_cs;
using Sizzle.Desktop.Drawing;
using Sizzle.Desktop.Fonts;
using Sizzle.Desktop.Input;
using Sizzle.Desktop.Progression;
using Sizzle.Desktop.Screens;
using Sizzle.Desktop.Sessions;
using Sizzle.Desktop.Settings;
using Sizzle.Desktop.Sound;
using Sizzle.Desktop.Stage;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop;

/// <summary>
/// The window and its loop: each frame reads the player's input once, hands it to the session host (which steps
/// the world by the real frame time, clamped, unless play is paused) and to the screens, and draws what the scene
/// holds with the screens on top.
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

    /// <summary>Exit code when another copy of the game holds the data folder.</summary>
    private const int DataFolderTakenExit = 2;

    private readonly DesktopOptions options;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private readonly DrawFrame frame = new();
    private readonly ShadedPainter painter = new();
    private readonly ConsoleLog log = new();
    private readonly ProblemBanner devProblem = new();
    private readonly HintPainter hintPainter = new();
    private Session? session;
    private ProgressScreens? screens;
    private IPreferenceStore preferences = null!;
    private SessionHost host = null!;
    private InputReader input = null!;
    private PauseScreen pause = null!;
    private SettingsScreen settingsScreen = null!;
    private bool settingsFromStart;
    private PanelPainter panels = null!;
    private GameContent? content;
    private IAnalyticsSink? analytics;
    private bool quit;
    private FileStream? recordingStream;
    private RecordingWriter? recordingWriter;
    private SessionRecorder? recorder;
    private SessionRecording? replaying;
    private SessionPlayer? player;
    private LiveSettings settings = null!;
    private GameAudio? audio;
    private GameFont? gameFont;
    private SceneReader reader = null!;
    private Font font;
    private int width;
    private int height;
    private double windowOpened;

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

        if (options.BenchBareWindow)
        {
            return BareWindow();
        }

        // A recording that cannot be played, or a file that cannot be written, is said before any window opens.
        if (OpenSessionFiles() is int refused)
        {
            return refused;
        }

        // One copy of the game at a time on a data folder: a second would overwrite the first one's save. A replay
        // and a bench keep to stores of their own and leave the folder alone.
        DataFolderLock? folderLock = null;
        if (replaying is null && (options.BenchFrames is null || options.Showcase) &&
            DataFolderLock.TryTake(options.DataDir, out folderLock, out _) == DataFolderLock.Outcome.Taken)
        {
            error.WriteLine($"sizzle: another copy of the game is already running on the data folder '{options.DataDir}'; close it first, or give this one its own folder with --data-dir.");
            recordingStream?.Dispose();
            return DataFolderTakenExit;
        }

        using var heldFolder = folderLock;

        // Opening the window is mostly the system's own work. Meanwhile another thread reads and checks the
        // content, then runs a first frame of a throwaway game so that the real first frame finds its code
        // compiled. Broken content closes the window before anything is drawn in it.
        var loading = options.Showcase ? null : StartLoading();
        settings = LiveSettings.Open(options.ConfigDir, log);
        var fontSearch = FontFinder.FindAsync();
        // The font's glyphs are rendered meanwhile too; only their texture waits for the window.
        var fontAtlas = fontSearch.ContinueWith(found => FontAtlas.Prepare(found.Result), TaskScheduler.Default);
        if (!OpenWindow())
        {
            return 1;
        }

        windowOpened = SinceProcessStart();
        WindowIcon.Set();
        if (loading is not null)
        {
            loading.Thread.Join();
            if (loading.Failure is not null)
            {
                Raylib.CloseWindow();
                error.WriteLine("sizzle: " + ContentSource.Broken(options.ContentDir) + loading.Failure.Message);
                return ContentSource.ContentErrorExit;
            }

            content = loading.Content;
        }

        try
        {
            Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
            gameFont = GameFont.Load(fontAtlas.Result, fontSearch.Result, log);
            font = gameFont.Font;
            ScreenKit.SpacingPerSize = gameFont.SpacingPerSize;
            // Esc pauses; the window closes only when the player closes it or quits from the pause panel.
            Raylib.SetExitKey(KeyboardKey.Null);
            var flat = new FlatBuilder(new TextCache(), new FontMeasurer(font), gameFont.SpacingPerSize);
            reader = new SceneReader(flat);
            panels = new PanelPainter(flat);
            preferences = Preferences(content, log);
            // A replay tells nothing to the player's analytics log.
            analytics = content is null ? null : replaying is null ? new JsonLinesAnalyticsSink(options.DataDir, log) : new MemoryAnalyticsSink();
            SyncScreen();
            StartRecording();
            host = new SessionHost(NewWorld) { FeedsPointer = !ScriptedPlayer, PausesWhenAway = !ScriptedPlayer };
            input = new InputReader();
            if (OperatingSystem.IsLinux() && !input.SeesQuickClicks && !ScriptedPlayer)
            {
                log.Warning("the X input extension (libXi) is not available: a click quicker than a frame may be lost.");
            }
            pause = new PauseScreen(host, () => quit = true);
            settingsScreen = new SettingsScreen(settings, ToggleFullscreen, ResetProgress);
            pause.OpenSettings = settingsScreen.Open;
            if (screens is not null)
            {
                // From the start screen the settings open over a held game, which goes on when they close.
                screens.OpenSettings = () =>
                {
                    host.Pause();
                    settingsFromStart = true;
                    settingsScreen.Open();
                };
            }

            // Measurements run silent: sound would only add its own start and its own thread to the figures.
            audio = options.BenchFrames is null && !options.BenchStartup ? GameAudio.Open(log) : null;
            return options.BenchFrames is int benchFrames ? Bench(benchFrames) : EndSession(Play());
        }
        finally
        {
            recordingWriter?.Dispose();
            audio?.Dispose();
            gameFont?.Dispose();
            host?.World.Quit();
            input?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>A scripted player plays instead of the mouse (in a replay, when it played in the recording).</summary>
    private bool ScriptedPlayer => replaying?.AutoPlay ?? (options.AutoPlay || options.BenchFrames is not null);

    /// <summary>
    /// A fresh world playing the content from the player's save (or the showcase): the host's first world, and
    /// each restart's.
    /// </summary>
    private World NewWorld()
    {
        if (content is null)
        {
            var world = new World(options.Seed, log, preferences);
            world.Screen.Width = width;
            world.Screen.Height = height;
            Showcase.Build(world);
            return world;
        }

        // A replay's worlds start as the recorded ones did; the screen follows the recorded input from then on.
        var game = replaying is { } r
            ? GameWorlds.Build(r.Seed, log, preferences, content, analytics!, r.Width, r.Height, ScriptedPlayer)
            : GameWorlds.Build(options.Seed, log, preferences, content, analytics!, width, height, ScriptedPlayer);
        AttachProgress(game, content);
        return game;
    }

    /// <summary>
    /// Results, bests, the map and hints live with each world. The start screen opens the first one only; the
    /// scripted player and a replay go straight to the level.
    /// </summary>
    private void AttachProgress(World world, GameContent content)
    {
        if (options.BenchFrames is not null)
        {
            return;
        }

        session = Session.Of(world, content);
        if (screens is null)
        {
            screens = new ProgressScreens(session.Scene, session, settings, startScreen: !options.AutoPlay && replaying is null);
        }
        else
        {
            screens.Attach(session.Scene, session);
        }
    }

    /// <summary>
    /// Developer mode's F5: reads the content again and, when it is sound, restarts the game on it from the save
    /// as it stands. Broken content leaves the game running on what it had, with the fault on screen and on the
    /// console until a reload succeeds.
    /// </summary>
    private void Reload()
    {
        GameContent fresh;
        try
        {
            fresh = ContentSource.Load(options.ContentDir);
        }
        catch (ContentException e)
        {
            devProblem.Show("Not reloaded: " + ContentSource.Broken(options.ContentDir) + e.Message);
            error.WriteLine("sizzle: not reloaded: " + ContentSource.Broken(options.ContentDir) + e.Message);
            return;
        }

        content = fresh;
        host.Restart();
        devProblem.Clear();
        output.WriteLine("sizzle: content reloaded");
    }

    /// <summary>Opens the file to record to, or reads and checks the recording to play; an exit code (with a message) when it cannot.</summary>
    private int? OpenSessionFiles()
    {
        if (options.Record is string record)
        {
            try
            {
                recordingStream = new FileStream(record, FileMode.Create, FileAccess.Write, FileShare.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"sizzle: cannot write the recording to '{record}': {e.Message}");
                return 1;
            }
        }

        if (options.Replay is string replay)
        {
            replaying = SessionFiles.Open(replay, options.ContentDir, out string? refusal);
            if (replaying is null)
            {
                error.WriteLine("sizzle: " + refusal);
                return SessionFiles.Refused;
            }

            player = new SessionPlayer(replaying);
        }

        return null;
    }

    /// <summary>Writes the recording's header: the save as the session finds it, before the game reads or changes it.</summary>
    private void StartRecording()
    {
        if (recordingStream is null || content is null)
        {
            return;
        }

        recordingWriter = new RecordingWriter(recordingStream, new SessionRecording
        {
            GameVersion = SessionFiles.GameVersion,
            Seed = options.Seed,
            ContentHash = SessionFiles.ContentHash(options.ContentDir),
            Width = width,
            Height = height,
            AutoPlay = ScriptedPlayer,
            Preferences = preferences is FilePreferenceStore file ? file.Snapshot() : ((MemoryPreferenceStore)preferences).Snapshot(),
        });
        recorder = new SessionRecorder(recordingWriter);
    }

    /// <summary>Ends a recording or a replay with the state the game is in, printed; a replay that ends elsewhere than its recording exits with its own code.</summary>
    private int EndSession(int code)
    {
        if (recorder is not null)
        {
            var end = recorder.Finish(host);
            output.WriteLine(SessionFiles.Describe("recorded", end) + $" (to {options.Record})");
        }

        if (player is not null && code == 0)
        {
            var end = SceneChecksum.End(host.World, player.Played);
            if (!player.Finished && !quit)
            {
                // Closed before the end: there is nothing to compare yet.
                output.WriteLine(SessionFiles.Describe("replay stopped", end));
                return code;
            }

            return SessionFiles.Report(replaying!, end, output, error);
        }

        return code;
    }

    /// <summary>The window as the game opens it; false (with a message) when there is none.</summary>
    private bool OpenWindow()
    {
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // A replay opens at the recorded size (the rules see the recorded screen whatever the window's size).
        RaylibLog.WhileOpening(() => Raylib.InitWindow(replaying?.Width ?? options.Width, replaying?.Height ?? options.Height, Title));
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("sizzle: no display: could not open a window on it");
            return false;
        }

        // Full screen covers the desktop; F11 goes back to a window of the size asked for.
        if ((options.Fullscreen || settings?.Current.Fullscreen == true) && replaying is null)
        {
            WindowMode.EnterFullScreen();
        }

        return true;
    }

    /// <summary>The content read and checked on a thread of its own, and what went wrong if it is broken.</summary>
    private sealed class Loading
    {
        public Thread Thread { get; set; } = null!;

        public GameContent? Content { get; set; }

        public ContentException? Failure { get; set; }
    }

    /// <summary>
    /// Reads and checks the content on a thread of its own, then builds a throwaway game of it and reads one
    /// frame. The throwaway is a world apart (a world keeps its own state, and this one logs to memory and saves
    /// nothing), so it changes nothing the player sees; its only effect is that the code of a first frame has
    /// been compiled.
    /// </summary>
    private Loading StartLoading()
    {
        int w = options.Width;
        int h = options.Height;
        var loading = new Loading();
        loading.Thread = new Thread(() =>
        {
            try
            {
                loading.Content = ContentSource.Load(options.ContentDir);
            }
            catch (ContentException e)
            {
                loading.Failure = e;
                return;
            }

            try
            {
                var scratch = new World(options.Seed, new MemoryLog(), new MemoryPreferenceStore());
                scratch.Screen.Width = w;
                scratch.Screen.Height = h;
                GameBootstrap.Build(scratch, loading.Content);
                scratch.Step(1f / TargetFps);
                new SceneReader(new FlatBuilder(new TextCache(), new RoughMeasurer())).Read(scratch, h, new DrawFrame());
                scratch.Quit();
            }
            catch (Exception)
            {
                // Nothing is lost: the real game meets the same fault on the main thread and reports it there.
            }
        })
        {
            IsBackground = true,
            Name = "loading",
        };
        loading.Thread.Start();
        return loading;
    }

    /// <summary>Text widths for the throwaway frame, which has no font yet: about right is enough.</summary>
    private sealed class RoughMeasurer : ITextMeasurer
    {
        private const float WidthPerSize = 0.6f;

        public float Width(byte[] text, float size, float spacing) => (text.Length - 1) * (size * WidthPerSize + spacing);
    }

    /// <summary>The same window with nothing in it and one empty frame: what the game's start is measured against.</summary>
    private int BareWindow()
    {
        if (!OpenWindow())
        {
            return 1;
        }

        try
        {
            double opened = SinceProcessStart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            ReportStartup("bare window", opened);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Play()
    {
        // Measuring the start: the first frame is not held back to keep the frame rate.
        Raylib.SetTargetFPS(options.BenchStartup ? 0 : TargetFps);
        bool shot = false;
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !quit && player is not { Finished: true })
        {
            if (options.Dev && Raylib.IsKeyPressed(KeyboardKey.F5))
            {
                Reload();
            }

            frames++;
            bool last = options.Frames is int limit && frames >= limit;
            if (!Frame(capture: last && options.Screenshot is not null, out shot))
            {
                return 1;
            }

            if (options.BenchStartup)
            {
                ReportStartup("game", windowOpened);
                return 0;
            }

            if (last)
            {
                return 0;
            }
        }

        // Closed or quit by the player: the last frame is drawn once more to be kept.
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
        Read();
        return Paint(frame, floor: false, capture, out shot);
    }

    /// <summary>This frame's input, read once, to the host and then to the screens.</summary>
    private void Step()
    {
        SyncScreen();
        InputFrame frameInput;
        float dt;
        bool stepped;
        if (player is not null)
        {
            // The recorded frame brings its own input and step; the player's own input is read and set aside.
            input.Read(width, height);
            if (!player.Step(host, out stepped))
            {
                return;
            }

            frameInput = player.Last.Input;
            dt = player.Last.Dt;
            if (session is not null)
            {
                session.GameSpeed = player.Last.GameSpeed;
            }
        }
        else
        {
            frameInput = input.Read(width, height) with { UiScale = settings.Current.UiScale };
            dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameStep);
            if (frameInput.Has(InputKeys.FullScreen))
            {
                ToggleFullscreen();
            }

            if (frameInput.Has(InputKeys.Mute))
            {
                settings.ToggleMute();
            }

            // A frame that the start screen, the map or a result button takes does not reach the rules.
            if (!host.IsPaused && screens is not null && screens.Update(frameInput, width, height))
            {
                frameInput = frameInput.Withheld();
            }

            // The map's choice reaches the world with the frame's input, so that a recording carries it.
            // and so does a screen covering the station, under which the level's prompt waits.
            frameInput = frameInput with
            {
                ChosenLevel = host.IsPaused ? null : screens?.ChosenLevel,
                Covered = screens is not null && screens.Screen != ProgressScreen.None,
            };

            quit |= screens?.QuitRequested == true;
            if (session is not null)
            {
                session.GameSpeed = settings.Current.GameSpeed;
            }

            // Over the settings panel the pause key goes back a page rather than resuming play.
            var toHost = settingsScreen.Showing ? frameInput with { Keys = frameInput.Keys & ~InputKeys.Pause } : frameInput;
            float played = dt * settings.Current.GameSpeed;
            stepped = recorder?.Step(host, toHost, played, settings.Current.GameSpeed) ?? host.Step(toHost, played);
        }

        if (stepped && session is not null)
        {
            session.Hints.Enabled = settings.Current.Hints;
            session.AfterStep();
        }

        if (settingsFromStart && !settingsScreen.Showing)
        {
            settingsFromStart = false;
            host.Resume();
        }

        if (settingsScreen.Showing && host.IsPaused)
        {
            settingsScreen.Update(frameInput);
        }
        else
        {
            settingsScreen.Close();
            pause.Update(frameInput);
        }

        audio?.Frame(host.World, settings.Current, dt, stepped);
    }

    private void ToggleFullscreen()
    {
        WindowMode.Toggle();
        settings.Change(settings.Current with { Fullscreen = WindowMode.IsFullScreen });
    }

    /// <summary>Forgets the saved progress (level, balance, bests, hints seen) and plays the first level afresh.</summary>
    private void ResetProgress()
    {
        ProgressReset.Clear(preferences);
        host.Restart();
    }

    /// <summary>What this frame draws: the scene, and the pause panel over it while it shows.</summary>
    private void Read()
    {
        reader.ReducedMotion = settings.Current.ReducedMotion;
        reader.ColourSafe = settings.Current.ColourBlindCues;
        PlainPests.Collect(host.World, settings.Current.PlainPests, reader.PlainObjects);
        reader.Read(host.World, height, frame);
        if (!options.Showcase)
        {
            Scenery.Add(host.World, frame, width, height);
        }

        if (settingsScreen.Current is { } page)
        {
            panels.Draw(page, width, height, frame.Flat);
        }
        else if (pause.Showing)
        {
            panels.Draw(pause.Panel, width, height, frame.Flat);
        }
    }

    /// <summary>The window's render size; a minimised window keeps the last size.</summary>
    private void SyncScreen()
    {
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0)
        {
            width = w;
            height = h;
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

        FlatPainter.Draw(what.Stage, font);
        FlatPainter.Draw(what.Flat, font);
        if (!floor && session is not null && !host.IsPaused)
        {
            hintPainter.Draw(font, session.Hints, host.World.MainCamera, width, height, host.World.Screen.InterfaceScale);
            screens!.Draw(font);
        }
        devProblem.Draw(width, height);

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
        if (replaying is not null)
        {
            return SessionFiles.Preferences(replaying);
        }

        if (options.BenchFrames is null || content is null)
        {
            return new FilePreferenceStore(Path.Combine(options.DataDir, FilePreferenceStore.DefaultFileName), log, FolderSync.Sync);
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
        var settle = new InputFrame { ScreenWidth = width, ScreenHeight = height };
        for (int i = 0; i < BenchSettleFrames; i++)
        {
            host.Step(settle, 1f / TargetFps);
        }

        // Uncapped, so that the figures are what a frame costs rather than the wait for the next one.
        Raylib.SetTargetFPS(0);
        var total = new double[frames];
        var drawing = new double[frames];
        long drawBytes = 0;
        long stepBytes = 0;
        int drawAllocating = 0;
        int stepAllocating = 0;

        for (int i = 0; i < BenchWarmupFrames; i++)
        {
            Step();
            Read();
            Paint(frame, floor: false, capture: false, out _);
        }

        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Step();
            long stepped = Stopwatch.GetTimestamp();
            long afterStep = GC.GetAllocatedBytesForCurrentThread();
            Read();
            bool last = i == frames - 1;
            if (!Paint(frame, floor: false, capture: last && options.Screenshot is not null, out _))
            {
                return 1;
            }

            long end = Stopwatch.GetTimestamp();
            if (!last || options.Screenshot is null)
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

        output.WriteLine($"bench: {frames} frames at {width}x{height}: {frame.Opaque.Count + frame.Translucent.Count} shapes, " +
            $"{frame.Shadows.Count} shadows, {frame.Particles.Count} particles, {frame.Flat.Count} screen drawings");
        output.WriteLine($"scene: {Figures(total)}; drawing alone median {Percentile(drawing, 0.5):0.00} ms; " +
            $"{drawBytes / (double)frames:0.#} bytes/frame drawing, {stepBytes / (double)frames:0.#} bytes/frame stepping");
        // The averages hide whether every frame allocates a little or a few frames (a spawn, a new number on
        // screen) allocate more: the counts tell them apart.
        output.WriteLine($"allocating frames: {drawAllocating} of {frames} while drawing, {stepAllocating} of {frames} while stepping");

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

    /// <summary>Milliseconds from this process's start, as the system keeps it (to its clock tick, about 10 ms), to now.</summary>
    private static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>Prints the start figure; called right after the first frame is drawn.</summary>
    private void ReportStartup(string what, double windowOpenedAt)
    {
        double drawn = SinceProcessStart();
        output.WriteLine($"startup ({what}): first frame drawn {drawn:0} ms after the process started (window open at {windowOpenedAt:0} ms)");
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
