using Raylib_cs;
using Sizzle.Desktop.Benches;
using Sizzle.Desktop.Drawing;
using Sizzle.Desktop.Fonts;
using Sizzle.Desktop.Input;
using Sizzle.Desktop.Sound;
using Sizzle.Desktop.Stage;
using Sizzle.Desktop.Window;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Shop;
using Sizzle.FrontEnd.Worlds;
using Sizzle.Game.Content;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop;

/// <summary>
/// The window and its loop: what needs Raylib and nothing else. Each frame it reads the devices into one input
/// frame and hands it to the front end (or plays the next recorded frame), which owns the frame order, then
/// reads the scene and the screens into a draw frame, paints it and plays the frame's sounds.
/// </summary>
internal sealed class GameWindow(DesktopOptions options, TextWriter output, TextWriter error)
{
    /// <summary>The longest step a frame may take: a stall (a dragged window, a slow disk) cannot leap the rules forward.</summary>
    public const float MaxFrameStep = 1f / 20f;

    public const int TargetFps = 60;
    public const string Title = "Sizzle";

    private const int MinWindowWidth = 320;
    private const int MinWindowHeight = 240;

    private readonly ConsoleLog log = new();
    private readonly WindowPainter painter = new();
    private readonly ScreenCanvas canvas = new();
    private readonly LookPainter looks = new();
    private SessionFilesInWindow files = null!;
    private Replayer? replayer;
    private LiveSettings settings = null!;
    private InputReader input = null!;
    private GameAudio? audio;
    private Task<Image?>? icon;
    private GameFont? gameFont;
    private SceneReader reader = null!;
    private CanvasPainter canvasPainter = null!;
    private GameContent? content;
    private IPreferenceStore preferences = null!;
    private int builtWidth;
    private int builtHeight;

    /// <summary>The front end the window hands its frames to.</summary>
    public GameFrontEnd Front { get; private set; } = null!;

    /// <summary>What the last frame drew.</summary>
    public DrawFrame Drawn { get; } = new();

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>A scripted player plays instead of the mouse (in a replay, when it played in the recording).</summary>
    private bool ScriptedPlayer => files.Replaying?.AutoPlay ?? (options.AutoPlay || options.BenchFrames is not null);

    /// <summary>A player's run opens on the start screen; a scripted one and a bench go straight to the level.</summary>
    private bool StartsOnStartScreen => !options.AutoPlay && options.BenchFrames is null && !options.Showcase;

    public int Run()
    {
        if (DisplayCheck.Problem() is string problem)
        {
            error.WriteLine("sizzle: " + problem);
            return 1;
        }

        if (options.BenchBareWindow)
        {
            return options.BenchMemory ? StartupFigures.BareWindow(OpenWindow, output, options.Frames ?? 1, new MemoryFigures(), options.BenchDraws)
                : StartupFigures.BareWindow(OpenWindow, output, draws: options.BenchDraws);
        }

        // A recording that cannot be played, or a file that cannot be written, is said before any window opens.
        if (SessionFilesInWindow.Open(options, error, out int refused) is not { } opened)
        {
            return refused;
        }

        using var sessionFiles = files = opened;

        // One copy of the game at a time on a data folder; a replay and a bench keep to stores of their own.
        if (!DataFolderGuard.Take(options, files.Replaying is null && (options.BenchFrames is null || options.Showcase), error, out var folderLock))
        {
            return DataFolderGuard.TakenExit;
        }

        using var heldFolder = folderLock;

        // Opening the window is mostly the system's own work. Meanwhile another thread reads and checks the
        // content and builds the player's front end of it (the save read, the world made at the size asked for;
        // a replay's comes from its recording and full screen's waits for the screen), and the font's glyphs
        // are rendered; broken content closes the window before anything is drawn.
        settings = LiveSettings.Open(options.ConfigDir, log);
        bool prepareFront = files.Replaying is null && !FullScreenAsked;
        var loading = options.Showcase ? null
            : ContentLoading.Start(options.ContentDir, options.Seed, options.Width, options.Height, prepareFront ? PrepareFront : null);
        var fontSearch = FontFinder.FindAsync(new FontPathCache(options.ConfigDir));
        var fontAtlas = fontSearch.ContinueWith(found => FontAtlas.Prepare(found.Result), TaskScheduler.Default);
        icon = Task.Run(WindowIcon.Decode);
        if (!OpenWindow())
        {
            return 1;
        }

        double windowOpened = StartupFigures.SinceProcessStart();
        if (loading is not null && !loading.Wait())
        {
            Raylib.CloseWindow();
            error.WriteLine("sizzle: " + ContentSource.Broken(options.ContentDir) + loading.Failure!.Message);
            return ContentSource.ContentErrorExit;
        }

        content = loading?.Content;
        try
        {
            loading?.ThrowPrepareFault();
            Start(fontAtlas.Result, fontSearch.Result);
            if (options.BenchFrames is int benchFrames)
            {
                input.OpenRawEvents();
                return FrameBench.Run(this, benchFrames, options.BenchFloor, options.Screenshot, output);
            }

            return files.End(Play(windowOpened), Front, replayer, options.Record, output, error);
        }
        finally
        {
            audio?.Dispose();
            gameFont?.Dispose();
            Front?.SaveRecords();
            Front?.World.Quit();
            input?.Dispose();
            painter.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The player's front end, on the loading thread while the window opens: the save read and the world built at the size asked for.</summary>
    private void PrepareFront(GameContent loaded)
    {
        content = loaded;
        Width = builtWidth = options.Width;
        Height = builtHeight = options.Height;
        preferences = PlayerPreferences();
        Front = NewFront();
    }

    /// <summary>The save the game plays from: the bench plays its busiest level from a store of its own, so a measurement never touches it.</summary>
    private IPreferenceStore PlayerPreferences() => options.BenchFrames is not null && content is not null ? FrameBench.BusiestSave(content)
        : new FilePreferenceStore(Path.Combine(options.DataDir, FilePreferenceStore.DefaultFileName), log, FolderSync.Sync);

    /// <summary>The font, the painters, the save and the front end (unless it was prepared while the window opened), once the window is open.</summary>
    private void Start(FontAtlas? atlas, string? fontPath)
    {
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        gameFont = GameFont.Load(atlas, fontPath, log);
        painter.Font = gameFont.Font;
        // Esc pauses; the window closes only when the player closes it or quits from the pause panel.
        Raylib.SetExitKey(KeyboardKey.Null);
        var flat = new FlatBuilder(new TextCache(), new FontMeasurer(gameFont.Font), gameFont.SpacingPerSize);
        reader = new SceneReader(flat) { Repaint = looks };
        canvasPainter = new CanvasPainter(flat);
        SyncScreen();
        if (files.Replaying is { } recording && content is not null)
        {
            preferences = SessionFiles.Preferences(recording);
            // A recording plays in the language it was played in, whatever the viewer's: its clicks land among the same words.
            replayer = new Replayer(recording, content, preferences, log);
            Front = replayer.Front;
        }
        else
        {
            if (Front is null)
            {
                builtWidth = Width;
                builtHeight = Height;
                preferences = PlayerPreferences();
                Front = NewFront();
            }
            else
            {
                // Built on the loading thread: this thread's running world is the player's, as if made here.
                Front.World.MakeCurrent();
            }

            // A replay builds its world at the size this one was built at; the frames carry the window's own.
            files.StartRecording(Front, options, preferences, builtWidth, builtHeight, ScriptedPlayer, StartsOnStartScreen);
        }

        Front.Measure = new FontMeasure(gameFont.Font, gameFont.SpacingPerSize);
        Front.Host.FeedsPointer = !ScriptedPlayer;
        input = new InputReader(() => settings.Current.Keys);
    }

    /// <summary>What can wait until the first frame is on the screen: the window's icon, the raw button events and the sound.</summary>
    private void AfterFirstFrame()
    {
        WindowIcon.Put(icon?.Result);
        input.OpenRawEvents();
        if (OperatingSystem.IsLinux() && !input.SeesQuickClicks && !ScriptedPlayer)
        {
            log.Warning("the X input extension (libXi) is not available: a click quicker than a frame may be lost.");
        }

        // Measurements run silent: sound would only add its own start and its own thread to the figures.
        audio = options.BenchFrames is null && !options.BenchStartup ? GameAudio.Open(log) : null;
    }

    /// <summary>The player's front end: each world a fresh one from the save (or the showcase), the first and each restart's.</summary>
    private GameFrontEnd NewFront()
    {
        var analytics = new JsonLinesAnalyticsSink(options.DataDir, log);
        return new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => content is null
                ? Showcase.NewWorld(options.Seed, log, preferences, Width, Height)
                : GameWorlds.Build(options.Seed, log, preferences, content, analytics, Width, Height, ScriptedPlayer),
            Content = content,
            Settings = settings,
            StartScreen = StartsOnStartScreen,
            ScriptedPlayer = ScriptedPlayer,
            Progress = options.BenchFrames is null,
            SystemLanguage = SystemLanguage.Detect(),
            BestRuns = content is null || options.BenchFrames is not null || ScriptedPlayer ? null
                : new BestRuns(options.DataDir, content, SessionFiles.ContentHash(options.ContentDir), options.Seed, log),
            // The player's statistics and achievements, beside the save; a bench keeps none.
            Records = options.BenchFrames is null && content is not null
                ? new FilePreferenceStore(Path.Combine(options.DataDir, PlayRecords.FileName), log, FolderSync.Sync, "statistics")
                : null,
        });
    }

    /// <summary>The window as the game opens it (a replay at its recorded size, in a window); false (with a message) when there is none.</summary>
    private bool OpenWindow()
    {
        var replaying = files?.Replaying;
        return WindowOpening.Open(replaying?.Width ?? options.Width, replaying?.Height ?? options.Height, FullScreenAsked, error);
    }

    /// <summary>The window opens full screen: asked on the command line or kept in the settings (a replay plays in a window).</summary>
    private bool FullScreenAsked => files?.Replaying is null && (options.Fullscreen || settings?.Current.Fullscreen == true);

    private int Play(double windowOpened)
    {
        // Measuring the start: the first frame is not held back to keep the frame rate.
        Raylib.SetTargetFPS(options.BenchStartup ? 0 : TargetFps);
        int frames = 0;
        var memory = options.BenchMemory ? new MemoryFigures() : null;
        while (!Raylib.WindowShouldClose() && !Front.QuitRequested && replayer is not { Finished: true })
        {
            if (input.TakeReload() && options.Dev)
            {
                DevReload.Reload(this, options, output, error);
            }

            frames++;
            bool last = options.Frames is int limit && frames >= limit;
            memory?.FrameStarts(Front.World);
            StepFrame();
            ReadFrame();
            if (!PaintFrame(Drawn, floor: false, capture: last ? options.Screenshot : null))
            {
                return 1;
            }

            memory?.FrameEnds(Front.World);

            if (options.BenchStartup)
            {
                StartupFigures.Report(output, "game", windowOpened);
                return 0;
            }

            if (frames == 1)
            {
                AfterFirstFrame();
            }

            if (last)
            {
                memory?.Report(output, "game");
                return 0;
            }
        }

        // Closed or quit by the player: the last frame is drawn once more to be kept.
        return options.Screenshot is null || PaintFrame(Drawn, floor: false, capture: options.Screenshot) ? 0 : 1;
    }

    /// <summary>This frame's input, read once, to the front end (a replay plays its recorded frame instead); then the frame's sounds.</summary>
    internal void StepFrame()
    {
        SyncScreen();
        float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameStep);
        var frameInput = input.Read(Width, Height, dt);
        if (replayer is not null)
        {
            if (!replayer.Step())
            {
                return;
            }

            dt = replayer.Last.Dt;
        }
        else
        {
            Front.Frame(frameInput, dt);
            if (Front.FullScreenAsked)
            {
                WindowMode.Toggle();
                settings.Change(settings.Current with { Fullscreen = WindowMode.IsFullScreen });
            }
        }

        audio?.Frame(Front.ShownWorld, settings.Current, dt, Front.Stepped, GameMix.MenuShowing(Front), Front.Result.StarsShown, Front.Juice.Streak, Front.Looks.Worn(LookSlot.Music).Tune);
    }

    /// <summary>What this frame draws: the scene, the stage's wings, and the screens over them.</summary>
    internal void ReadFrame()
    {
        // The world played, or the best run being watched. A run replays at the size it was played at (its
        // pointer met the station there): its scene is read at that size and fitted into the window, under the
        // screens, which lay out at the window's own size.
        var world = Front.ShownWorld;
        bool fitted = world != Front.World && world.Screen.Width > 0 && world.Screen.Height > 0
            && (world.Screen.Width != Width || world.Screen.Height != Height);
        int sceneWidth = fitted ? world.Screen.Width : Width;
        int sceneHeight = fitted ? world.Screen.Height : Height;
        reader.ReducedMotion = settings.Current.ReducedMotion;
        reader.ColourSafe = settings.Current.ColourBlindCues;
        PlainPests.Collect(world, settings.Current.PlainPests, reader.PlainObjects);
        looks.Wear(Front.Looks, Scenery.StationOf(world));
        reader.Read(world, sceneHeight, Drawn);
        if (!options.Showcase)
        {
            Scenery.Add(world, Drawn, sceneWidth, sceneHeight);
            looks.Repaint(Drawn.Stage);
        }

        Front.Draw(canvas);
        if (!fitted)
        {
            canvasPainter.Paint(canvas, Drawn.Flat);
            return;
        }

        // The run's own screens go with its picture; the rest (the viewer's bar) lies over it at the window's size.
        canvasPainter.Paint(canvas, Drawn.Flat, canvas.InsetFrom, canvas.InsetTo);
        Drawn.SceneWidth = sceneWidth;
        Drawn.SceneHeight = sceneHeight;
        Drawn.SceneFlat = Drawn.Flat.Count;
        canvasPainter.Paint(canvas, Drawn.Flat, 0, canvas.InsetFrom);
        canvasPainter.Paint(canvas, Drawn.Flat, canvas.InsetTo, canvas.Items.Count);
    }

    internal bool PaintFrame(DrawFrame what, bool floor, string? capture) => painter.Paint(what, Width, Height, floor, capture, error);

    /// <summary>Developer mode's F5: the content read again; sound content restarts the game on it from the save.</summary>
    internal void UseContent(GameContent fresh) => Front.Content = content = fresh;

    /// <summary>The window's render size; a minimised window keeps the last size.</summary>
    private void SyncScreen()
    {
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0)
        {
            Width = w;
            Height = h;
        }
    }
}
