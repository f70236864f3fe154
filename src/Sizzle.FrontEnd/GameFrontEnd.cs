using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Shop;
using Sizzle.FrontEnd.Words;
using Sizzle.FrontEnd.Worlds;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd;

/// <summary>How a front end is set up: the world it plays and what goes around it.</summary>
internal sealed class FrontEndSetup
{
    /// <summary>Builds the world to play: the first one, and each restart's.</summary>
    public required Func<World> BuildWorld { get; init; }

    /// <summary>The content the worlds are built from; none (a showcase scene) leaves out results, stars and hints.</summary>
    public GameContent? Content { get; init; }

    /// <summary>The settings the screens show and the assists read; a replay's live in memory.</summary>
    public required LiveSettings Settings { get; init; }

    /// <summary>The session opens on the start screen (a player's run; not a scripted or replayed one).</summary>
    public bool StartScreen { get; init; }

    /// <summary>A scripted player in the scene drives the pointer: only the keys are taken from the input.</summary>
    public bool ScriptedPlayer { get; init; }

    /// <summary>Results, bests, the map and hints are followed (a bench plays without them).</summary>
    public bool Progress { get; init; } = true;

    /// <summary>
    /// The language the player's system asks for, spoken while the settings name none. The window reads the
    /// system's; every other front end (a replay, a headless run, a test) speaks English unless told otherwise.
    /// </summary>
    public Language SystemLanguage { get; init; } = Languages.English;

    /// <summary>Where the best run of each level is kept and watched from; none (a replay, a bench, the scripted player) keeps none.</summary>
    public BestRuns? BestRuns { get; init; }

    /// <summary>Where the player's statistics and achievements are kept; none (a replay, a headless run) counts none.</summary>
    public IPreferenceStore? Records { get; init; }
}

/// <summary>The assists a frame is played at: the game speed that scales its time and whether hints are on.</summary>
internal readonly record struct FrameAssists(float GameSpeed, bool Hints);

/// <summary>
/// The front end: the one frame order of the game, shared by the window, replays (in the window and headless),
/// headless runs, the balance report and the tests. Each frame:
/// <list type="number">
/// <item>the input frame arrives (the devices as the window read them, or a recorded frame);</item>
/// <item>the top covering screen takes it (the screens beneath are suspended, the station gets none of it);
/// with none, the pause key opens the pause panel and a result takes clicks on its own buttons;</item>
/// <item>the world is held while a screen on the stack holds it (pause, settings), otherwise the session host
/// feeds the rest of the input to the rules, with the level the map chose, and steps the world by the frame's
/// time at the assist's game speed;</item>
/// <item>the session reads the frame just stepped (results, stars, bests, hints);</item>
/// <item>the screens follow what happened (the result of a completed level, the pause panel when the window
/// went away), and the frame is recorded.</item>
/// </list>
/// Pause, resume, the game speed and every screen's choice are decided here from the input, never by the
/// window, so a recorded session replays them. The cues of the frame are left on the world for whoever listens
/// (sound) until the next frame.
/// </summary>
internal sealed class GameFrontEnd
{
    /// <summary>A checkpoint (the scene's checksum) is recorded every this many frames: five seconds at 60 frames a second.</summary>
    public const int CheckpointFrames = 300;

    private readonly FrontEndSetup setup;
    private readonly ScreenStack stack = new();
    private int? chosen;
    private long frames;
    private Vector2 lastPointer;
    private InputDevice promptDevice;
    private Dictionary<string, string[]>? promptKeys;
    private bool pointerSeen;
    private RecordingWriter? recording;
    private readonly RunTaker? taker;
    private FrameStart frameStart;

    public GameFrontEnd(FrontEndSetup setup)
    {
        this.setup = setup;
        Content = setup.Content;
        Settings = setup.Settings;
        Start = new StartScreen();
        Map = new MapScreen();
        Result = new ResultScreen();
        Meter = new LevelMeter();
        Juice = new JuiceLayer();
        Hint = new HintScreen();
        Guide = new KeyGuide();
        Pause = new PauseScreen();
        QuitConfirm = new QuitScreen();
        Banner = new ProblemBanner();
        Viewer = new ViewerScreen();
        taker = setup.BestRuns is { } runs && !setup.ScriptedPlayer ? new RunTaker(runs, setup.SystemLanguage) : null;
        SettingsPanel = new SettingsScreen(Settings, RequestFullScreen, ResetProgress, () => setup.SystemLanguage);
        Shop = new ShopScreen();
        Awards = new AwardsScreen();
        Toasts = new ToastLayer();
        if (setup.Records is { } kept)
        {
            Records = new PlayRecords(kept);
            Records.Earned += Toasts.Show;
        }

        Host = new SessionHost(setup.BuildWorld) { FeedsPointer = !setup.ScriptedPlayer, PausesWhenAway = !setup.ScriptedPlayer };
        Host.WorldBuilt += Attach;
        Follow(Host.World);
        stack.Push(Meter);
        stack.Push(Result);
        stack.Push(Juice);
        stack.Push(Guide);
        stack.Push(Hint);
        stack.Push(Banner);
        FollowLanguage();
        if (setup.StartScreen)
        {
            Open(Start, new InputFrame { ScreenWidth = World.Screen.Width, ScreenHeight = World.Screen.Height, UiScale = Settings.Current.UiScale });
        }
    }

    public SessionHost Host { get; }

    public World World => Host.World;

    /// <summary>Results, stars, bests and hints of the world being played, or none (a showcase, a bench).</summary>
    public Session? Session { get; private set; }

    public LiveSettings Settings { get; }

    /// <summary>The content each world is built from and counted against (developer mode reads it again).</summary>
    public GameContent? Content { get; set; }

    public ScreenStack Screens => stack;

    public StartScreen Start { get; }

    public MapScreen Map { get; }

    public ResultScreen Result { get; }

    public LevelMeter Meter { get; }

    /// <summary>Coins that fly to the balance, "PERFECT!", the result's sparkles and the shake of a lost item: drawn only, never played.</summary>
    public JuiceLayer Juice { get; }

    public HintScreen Hint { get; }

    /// <summary>The keys' or the pad's hints over the station while it is played without the mouse.</summary>
    public KeyGuide Guide { get; }

    /// <summary>
    /// The device the player used last (a key, a pad's button, or the mouse moved or pressed), read from the
    /// frames as they come, so that a replay shows the same hints.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    public PauseScreen Pause { get; }

    /// <summary>The question Quit asks once before the game ends.</summary>
    public QuitScreen QuitConfirm { get; }

    public SettingsScreen SettingsPanel { get; }

    public ProblemBanner Banner { get; }

    /// <summary>The viewer of a kept best run, opened from the map.</summary>
    public ViewerScreen Viewer { get; }

    /// <summary>Where the best runs are kept, or none.</summary>
    public BestRuns? BestRuns => setup.BestRuns;

    /// <summary>The world on screen: the one played, or the best run being watched.</summary>
    public World ShownWorld => stack.Contains(Viewer) && Viewer.Watching is { } watched ? watched.World : World;

    /// <summary>The shop of looks (the start screen's and the map's).</summary>
    public ShopScreen Shop { get; }

    /// <summary>The achievements and the statistics.</summary>
    public AwardsScreen Awards { get; }

    /// <summary>The toast of an achievement just earned, drawn over every screen.</summary>
    public ToastLayer Toasts { get; }

    /// <summary>The looks owned and worn, kept in the save of the world being played.</summary>
    public Wardrobe Looks { get; private set; } = null!;

    /// <summary>The player's statistics and achievements, or none (a replay, a headless run, a bench).</summary>
    public PlayRecords? Records { get; }

    /// <summary>Text widths for the screens' drawing (the window sets its font's).</summary>
    public ITextMeasure Measure
    {
        get => measure;
        set
        {
            measure = value;
            // The panels wrap their titles with it.
            Pause.Panel.Measure = value;
            QuitConfirm.Panel.Measure = value;
            foreach (var page in SettingsPanel.Pages)
            {
                page.Measure = value;
            }
        }
    }

    private ITextMeasure measure = new RoughMeasure();

    /// <summary>The language the screens speak: the settings' choice, else the system's.</summary>
    public Language Words { get; private set; } = Languages.English;

    /// <summary>The language the player's system asks for (a replay: the recorded system's), spoken while the settings name none.</summary>
    public Language SystemLanguage => setup.SystemLanguage;

    private bool labelled;

    /// <summary>The window's size and the interface scale, as the last frame carried them.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    public float UiScale { get; private set; } = 1f;

    /// <summary>The last frame's real time, in seconds (what the screens' own animations follow).</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>Frames handed to the front end so far.</summary>
    public long Frames => frames;

    /// <summary>The world stepped in the last frame.</summary>
    public bool Stepped { get; private set; }

    /// <summary>The level the map or a result chose in the last frame, or none.</summary>
    public int? Chosen => chosen;

    /// <summary>A screen kept the level's prompt hidden in the last frame.</summary>
    public bool Covered { get; private set; }

    /// <summary>A first-time hint held the world's clock in the last frame (a player's run, hints on).</summary>
    public bool HintHolding { get; private set; }

    /// <summary>The world's clock stood still in the last frame: paused, a panel over it, or a hint holding it.</summary>
    public bool WorldHeld => Host.IsPaused || HintHolding;

    /// <summary>The player chose Quit (the start screen, the pause panel).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The player asked in the last frame to switch between a window and full screen (F11, the settings).</summary>
    public bool FullScreenAsked { get; private set; }

    /// <summary>The assists the last frame was played at.</summary>
    public FrameAssists Assists { get; private set; } = new(1f, true);

    /// <summary>Records every frame from now on, with a checkpoint every <see cref="CheckpointFrames"/>.</summary>
    public void RecordTo(RecordingWriter writer) => recording = writer;

    /// <summary>Ends the recording with the state the session is in now.</summary>
    public SessionEnd FinishRecording()
    {
        var end = SceneChecksum.End(World, frames);
        recording?.Finish(end);
        if (recording?.Stopped is string why)
        {
            World.Log.Warning($"the recording stopped after {recording.FrameCount} frames: {why}; the game plays on.");
        }

        recording = null;
        return end;
    }

    /// <summary>One frame of the player's own input, lasting <paramref name="dt"/> seconds of real time, at the assists the settings give.</summary>
    public void Frame(in InputFrame input, float dt)
    {
        var now = Settings.Current;
        Step(input with { UiScale = now.UiScale }, dt, new FrameAssists(now.GameSpeed, now.Hints), TimeScale: null, recordedHintHold: null);
    }

    /// <summary>One recorded frame of the front end's input, at the assists it was recorded with.</summary>
    public void Replay(in RecordedFrame frame) =>
        Step(frame.Input with { ChosenLevel = null, Covered = false }, frame.Dt, new FrameAssists(frame.GameSpeed, frame.Hints), frame.TimeScale, frame.HintHeld);

    /// <summary>
    /// One frame of a recording of the first formats, which kept the input as the session host took it: it goes
    /// to the host as it stands (the host answers the pause key), and the pause panel and its settings take it
    /// after the step, as the game did then.
    /// </summary>
    public void ReplayHostFrame(in RecordedFrame frame)
    {
        frames++;
        FrameSeconds = frame.Dt;
        FullScreenAsked = false;
        Track(frame.Input);
        FollowLanguage();
        World.Clock.TimeScale = frame.TimeScale;
        Assists = new FrameAssists(frame.GameSpeed, true);
        if (Session is { } session)
        {
            session.GameSpeed = frame.GameSpeed;
        }

        Stepped = Host.Step(frame.Input, frame.Dt);
        if (Stepped)
        {
            Session?.AfterStep();
        }

        if (!Host.IsPaused)
        {
            stack.Remove(SettingsPanel);
            stack.Remove(Pause);
        }
        else if (!stack.Contains(Pause))
        {
            // The frame that pauses only opens the panel.
            Open(Pause, frame.Input);
        }
        else
        {
            stack.TopCovering?.Update(this, frame.Input);
            HoldFollowsScreens();
        }

        Result.Refresh(this, ForScreens(frame.Input));
        Result.Advance(frame.Dt);
        Juice.Follow(this, frame.Dt);
    }

    /// <param name="recordedHintHold">In a replay, whether a hint held the clock in the recorded frame: a replay holds where the recording did.</param>
    private void Step(InputFrame input, float dt, FrameAssists assists, float? TimeScale, bool? recordedHintHold)
    {
        // The language the settings named before this frame's screens took it (a level begun here is taken down from it).
        string languageBefore = Settings.Current.Language;
        var keysBefore = Settings.Current.Keys;
        frames++;
        FrameSeconds = dt;
        Assists = assists;
        // While the settings wait for a key to bind, the key is only that.
        bool binding = SettingsPanel.WaitsForKey;
        FullScreenAsked = !binding && input.Has(InputKeys.FullScreen);
        FollowDevice(input);
        chosen = null;
        input = input with { ChosenLevel = null, Covered = false };
        var screen = ForScreens(input);
        Track(screen);
        FollowLanguage();
        if (!binding && input.Has(InputKeys.Mute))
        {
            Settings.ToggleMute();
        }

        // The top covering screen takes the frame; with none, the pause key pauses and a result takes its clicks.
        bool taken;
        if (stack.TopCovering is { } top)
        {
            top.Update(this, screen);
            taken = true;
        }
        else if (input.Has(InputKeys.Pause))
        {
            Open(Pause, screen);
            taken = true;
        }
        else
        {
            Result.Refresh(this, screen);
            taken = Result.Update(this, screen);
        }

        HoldFollowsScreens();
        Covered = stack.HidesPrompt;
        var toHost = (taken ? input.Withheld() : input) with { ChosenLevel = chosen, Covered = Covered };
        // The front end answers the pause key; the host never sees it.
        toHost = toHost with { Keys = toHost.Keys & ~InputKeys.Pause };
        if (Session is { } session)
        {
            session.GameSpeed = assists.GameSpeed;
        }

        if (TimeScale is float recorded)
        {
            World.Clock.TimeScale = recorded;
        }

        float timeScale = World.Clock.TimeScale;
        // A first-time hint shown to a player holds the world's clock; the press that begins what it asks (or
        // puts it away) still reaches the level, and the hint goes with it.
        HintHolding = recordedHintHold ?? HintHolds(assists);
        if (HintHolding && !taken && input.Has(InputKeys.Confirm))
        {
            // Enter puts a hint away, as a click does.
            Session!.Hints.Dismiss();
        }

        // Where a level that begins in this frame begins from.
        frameStart = new FrameStart(World, World.Random.State, World.Clock.TimeExact, World.Clock.FrameCount, languageBefore, keysBefore);
        Stepped = Host.Step(toHost, HintHolding ? 0f : dt * assists.GameSpeed);
        if (Stepped && Session is { } after)
        {
            after.Hints.Enabled = assists.Hints;
            after.Hints.WaitForPress = !setup.ScriptedPlayer;
            var finishedBefore = after.LastResult;
            if (HintHolding)
            {
                after.AfterStep(dt);
            }
            else
            {
                after.AfterStep();
            }

            // Play time is the real time a level was in play, its clock running.
            Records?.Observe(World, after, after.Counting && !HintHolding ? dt : 0f);
            if (after.LastResult is { } finished && !ReferenceEquals(finished, finishedBefore))
            {
                // After the frame's cues are counted: the last coin of a level comes in the frame it ends.
                Records?.Finished(finished, after);
            }
        }

        if (Host.IsPaused && !stack.HoldsWorld)
        {
            // The window went away while a level was in play.
            Open(Pause, screen);
        }

        // A language chosen in this frame's settings is spoken in what this frame draws.
        FollowLanguage();
        Result.Refresh(this, screen);
        Result.Advance(dt);
        Juice.Follow(this, dt);
        Toasts.Advance(dt);
        Record(input with { ChosenLevel = chosen, Covered = Covered }, dt, timeScale, assists);
    }

    /// <summary>A hint holds the world while it shows to a person: a scripted player plays on under it, as it always has.</summary>
    private bool HintHolds(FrameAssists assists) => !setup.ScriptedPlayer && assists.Hints && Session?.Hints.Showing is not null;

    /// <summary>Puts a screen on top of the stack.</summary>
    public void Open(Screen screen, in InputFrame input)
    {
        stack.Push(screen);
        screen.Opened(this, ForScreens(input));
    }

    /// <summary>Takes a screen off the stack (Continue, Back, Resume, a settings panel closed).</summary>
    public void Close(Screen screen) => stack.Remove(screen);

    public void OpenMap() => Open(Map, Current);

    public void OpenSettings() => Open(SettingsPanel, Current);

    public void OpenShop() => Open(Shop, Current);

    public void OpenAwards() => Open(Awards, Current);

    /// <summary>Writes the statistics counted since their last write (the game is closing).</summary>
    public void SaveRecords() => Records?.Save();

    /// <summary>
    /// The map's choice (or a result's Continue): the level is built in this frame's step, and the screens over it
    /// go. A map opened from the pause panel first leaves the level in play, as Restart does (everything it
    /// earned stays credited), so the choice reaches a waiting world through the frame as it does from the start.
    /// </summary>
    public void Choose(int levelId)
    {
        if (stack.Contains(Pause) && Host.InPlay && Session is { } playing && levelId >= 0 && levelId <= playing.ReachedLevelId)
        {
            AbandonLevelInPlay();
        }

        if (Session is { } session && session.CanPlayLevel(levelId))
        {
            chosen = levelId;
            stack.Remove(Map);
            stack.Remove(Start);
            // A pause panel opened before the level began (its prompt waiting) goes too, so the choice is not held.
            stack.Remove(Pause);
        }
    }

    /// <summary>Opens the viewer on a level's kept best run; false (the map stays) when there is none it can play.</summary>
    public bool Watch(int levelId)
    {
        if (BestRuns?.Open(levelId) is not { } run || Content is not { } content)
        {
            return false;
        }

        Viewer.Watch(new RunViewer(run, content));
        Open(Viewer, Current);
        return true;
    }

    /// <summary>The viewer's way back: the map, as it was left.</summary>
    public void StopWatching()
    {
        Close(Viewer);
        Viewer.Watch(null);
        World.MakeCurrent();
    }

    /// <summary>Plays the level in play again from its start; everything earned stays credited.</summary>
    public void Restart() => Host.Restart();

    /// <summary>The pause panel's main menu: the level in play is left as Restart leaves it, and the start screen covers the fresh one.</summary>
    public void BackToStart()
    {
        if (Host.InPlay)
        {
            AbandonLevelInPlay();
        }
        else
        {
            Close(Pause);
        }

        Open(Start, Current);
    }

    /// <summary>Quit (the start screen, the pause panel) asks once before the game ends.</summary>
    public void AskToQuit() => Open(QuitConfirm, Current);

    /// <summary>Forgets the saved progress (level, balance, bests, hints seen) and plays the first level afresh.</summary>
    public void ResetProgress()
    {
        ProgressReset.Clear(World.Preferences);
        Records?.Forget();
        Toasts.Clear();
        Host.Restart();
    }

    /// <summary>The player answered yes to quitting.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>A fresh world from the save in place of the level in play; the screens over the old one go with it.</summary>
    private void AbandonLevelInPlay() => Host.Restart();

    public void RequestFullScreen() => FullScreenAsked = true;

    /// <summary>Fills <paramref name="canvas"/> with what the screens show: the top covering one alone, or the ones over the station; the banner over all.</summary>
    public void Draw(ScreenCanvas canvas)
    {
        canvas.Clear();
        if (stack.TopCovering is { } top)
        {
            top.Draw(this, canvas);
        }
        else if (!Host.IsPaused)
        {
            for (int i = 0; i < stack.Count; i++)
            {
                if (stack.Screens[i] != Banner)
                {
                    stack.Screens[i].Draw(this, canvas);
                }
            }

            Juice.Shake(this, canvas);
        }

        Toasts.Draw(this, canvas);
        Banner.Draw(this, canvas);
        canvas.Scale = 1f;
    }

    private void FollowDevice(in InputFrame input)
    {
        if ((input.Keys & ~InputKeys.FromPad) != InputKeys.None)
        {
            LastDevice = input.Has(InputKeys.FromPad) ? InputDevice.Pad : InputDevice.Keyboard;
        }
        else if (input.Pressed || (pointerSeen && input.Position != lastPointer))
        {
            LastDevice = InputDevice.Mouse;
        }

        lastPointer = input.Position;
        pointerSeen = true;
    }

    private InputFrame Current => new() { ScreenWidth = Width, ScreenHeight = Height, UiScale = UiScale };

    /// <summary>The frame as the screens see it: a size and a scale always (a headless frame carries none: the world's).</summary>
    private InputFrame ForScreens(in InputFrame input) => input with
    {
        ScreenWidth = input.ScreenWidth > 0 ? input.ScreenWidth : World.Screen.Width,
        ScreenHeight = input.ScreenHeight > 0 ? input.ScreenHeight : World.Screen.Height,
        UiScale = KitScale.Interface(input.UiScale > 0 ? input.UiScale : UiScale),
    };

    private void Track(in InputFrame input)
    {
        var screen = ForScreens(input);
        Width = screen.ScreenWidth;
        Height = screen.ScreenHeight;
        UiScale = screen.UiScale;
    }

    /// <summary>Every screen, and the level's prompt, in the language the settings choose (the system's when they choose none).</summary>
    private void FollowLanguage()
    {
        var words = Languages.Find(Settings.Current.Language) ?? setup.SystemLanguage;
        var keys = Settings.Current.Keys;
        if (labelled && words == Words && (promptDevice != LastDevice || !ReferenceEquals(promptKeys, keys)))
        {
            // The prompt follows the device used last, and the keys as bound.
            WordPrompt(World);
            return;
        }

        if (labelled && words == Words)
        {
            return;
        }

        Words = words;
        labelled = true;
        foreach (var screen in (ReadOnlySpan<Screen>)[Start, Map, Result, Meter, Juice, Hint, Guide, Pause, QuitConfirm, Banner, SettingsPanel, Viewer, Shop, Awards, Toasts])
        {
            screen.Relabel(words);
        }

        WordPrompt(World);
    }

    private void WordPrompt(World world)
    {
        promptDevice = LastDevice;
        promptKeys = Settings.Current.Keys;
        DesktopWording.Apply(world, Words, promptDevice, promptKeys);
    }

    /// <summary>The world's clock is held exactly while a screen on the stack holds it.</summary>
    private void HoldFollowsScreens()
    {
        bool hold = stack.HoldsWorld;
        if (hold && !Host.IsPaused)
        {
            Host.Pause();
        }
        else if (!hold && Host.IsPaused)
        {
            Host.Resume();
        }
    }

    private void Record(in InputFrame input, float dt, float timeScale, FrameAssists assists)
    {
        if (recording is null && taker is null)
        {
            return;
        }

        var frame = new RecordedFrame
        {
            Input = input,
            Dt = dt,
            TimeScale = timeScale,
            GameSpeed = assists.GameSpeed,
            Hints = assists.Hints,
            Held = Host.IsPaused,
            HintHeld = HintHolding,
        };
        taker?.Frame(frame, frameStart);
        if (recording is null)
        {
            return;
        }

        recording.Write(frame);
        if (frames % CheckpointFrames == 0)
        {
            recording.Checkpoint(SceneChecksum.Of(World));
        }

        if (recording.Stopped is string why)
        {
            // A recording never ends a game: it stops with one warning, and what it wrote replays as far as it goes.
            World.Log.Warning($"the recording stopped after {recording.FrameCount} frames: {why}; the game plays on.");
            recording = null;
        }
    }

    /// <summary>A world built afresh (a restart, a reset): its own session, and no screen covers it.</summary>
    private void Attach(World world)
    {
        taker?.Forget();
        WordPrompt(world);
        Follow(world);
        stack.RemoveCovering();
    }

    private void Follow(World world)
    {
        Looks = new Wardrobe(world.Preferences);
        Session = setup.Progress && Content is { } content && world.FindFirst<GameController>() is not null && world.FindFirst<LevelController>() is not null
            ? Session.Of(world, content)
            : null;
        if (taker is not null && Session is { } session)
        {
            session.LevelBegan += level => taker.Begin(level, Assists, Width, Height, UiScale);
            session.LevelFinished += taker.Finished;
        }
    }
}
