using System.Numerics;
using System.Runtime.CompilerServices;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;
using Sizzle.FrontEnd.Worlds;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>
/// The game through its front end, headless, one input frame a frame as the window hands them over: the pointer
/// stays where it was last put; the helpers click, press keys and play. Every world a restart builds shares
/// the save, the analytics and the settings (in memory).
/// </summary>
internal sealed class FrontEndPlayer
{
    public const float FrameTime = 1f / 60f;
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>The window's size this player plays at (1280 x 720 unless asked otherwise).</summary>
    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    private static readonly GameContent Content = GameContent.LoadEmbedded();
    private Vector2 pointer = new(5, 5);
    private readonly RecordingWriter? writer;

    private FrontEndPlayer(bool startScreen, int? level, GameSettings settings, bool record, int width, int height, GameContent? content, string? bestRuns, long cap, int? money, IPreferenceStore? records, Language? system)
    {
        var built = content ?? Content;
        ScreenWidth = width;
        ScreenHeight = height;
        if (level is int l)
        {
            Preferences.SetInt(LevelController.CurrentLevelKey, l);
        }

        if (money is int m)
        {
            Preferences.SetInt(GameController.MoneyKey, m);
        }

        var save = Preferences.Snapshot();
        Settings = LiveSettings.InMemory(settings);
        BestRuns = bestRuns is null ? null : new BestRuns(bestRuns, built, BuiltInHash, Seed, Log, cap);
        Front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => GameWorlds.Build(Seed, Log, Preferences, built, Analytics, width, height, scriptedPlayer: false),
            Content = built,
            Settings = Settings,
            StartScreen = startScreen,
            BestRuns = BestRuns,
            Records = records,
            SystemLanguage = system ?? Languages.English,
        });
        if (record)
        {
            writer = new RecordingWriter(Recorded, new SessionRecording
            {
                GameVersion = "test",
                Seed = Seed,
                ContentHash = "built-in",
                Width = width,
                Height = height,
                StartScreen = startScreen,
                Preferences = save,
                Language = Settings.Current.Language,
                SystemLanguage = Front.SystemLanguage.Code,
                KeyBindings = Settings.Current.Keys,
            });
            Front.RecordTo(writer);
        }
    }

    public const ulong Seed = 3;

    /// <summary>What the best runs name the built-in content by.</summary>
    public const string BuiltInHash = "built-in";

    /// <summary>Where the best runs are kept, when a folder was given.</summary>
    public BestRuns? BestRuns { get; }

    public GameFrontEnd Front { get; }

    public LiveSettings Settings { get; }

    public MemoryLog Log { get; } = new();

    public MemoryPreferenceStore Preferences { get; } = new();

    public MemoryAnalyticsSink Analytics { get; } = new();

    /// <summary>The recording being made, when one was asked for.</summary>
    public MemoryStream Recorded { get; } = new();

    public Session Session => Front.Session!;

    public GameController Game => Session.Scene.Game;

    public Level Level => Session.Scene.Levels.CurrentLevel!;

    /// <summary>The game as it opens; hints are off unless <paramref name="settings"/> turn them on (a shown hint holds the clock until a press).</summary>
    /// <param name="content">The content played (the built-in content unless another is given).</param>
    /// <param name="bestRuns">The data folder the best runs are kept in; none keeps none.</param>
    /// <param name="money">A balance in the save to start from.</param>
    /// <param name="records">Where the player's statistics and achievements are kept; none counts none (as a replay).</param>
    /// <param name="system">The language the player's system asks for (English unless given).</param>
    public static FrontEndPlayer Open(bool startScreen = true, int? level = null, GameSettings? settings = null, bool record = false, int width = Width, int height = Height,
        GameContent? content = null, string? bestRuns = null, long cap = BestRuns.DefaultCap, int? money = null, IPreferenceStore? records = null, Language? system = null) =>
        new(startScreen, level, settings ?? GameSettings.Defaults with { Hints = false }, record, width, height, content, bestRuns, cap, money, records, system);

    /// <summary>A corner of the window clear of the station's items and condiments: a press there only puts a hint away.</summary>
    public static readonly Vector2 Aside = new(5, 5);

    /// <summary>Called after every frame the player plays (clicks and plays included): what a test watches frame by frame.</summary>
    public event Action? Framed;

    /// <summary>One frame with the pointer where it is and whatever else <paramref name="input"/> holds.</summary>
    public void Frame(InputFrame input = default)
    {
        Front.Frame(input with { Position = pointer, Down = input.Down, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight }, FrameTime);
        Framed?.Invoke();
    }

    public void RunFor(float seconds)
    {
        for (float t = 0; t < seconds; t += FrameTime)
        {
            Frame();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds, failing after <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> condition, float limit = 30f, [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        for (float t = 0; t < limit; t += FrameTime)
        {
            if (condition())
            {
                return;
            }

            Frame();
        }

        Assert.Fail($"not within {limit} s: {what}");
    }

    /// <summary>Moves the pointer (pixels from the lower-left corner) in one frame.</summary>
    public void MoveTo(Vector2 at)
    {
        pointer = at;
        Frame();
    }

    /// <summary>What the screens draw this frame.</summary>
    public ScreenCanvas Drawn()
    {
        var canvas = new ScreenCanvas();
        Front.Draw(canvas);
        return canvas;
    }

    /// <summary>A key pressed in one frame; a frame without it follows.</summary>
    public void Key(InputKeys key)
    {
        Frame(new InputFrame { Keys = key });
        Frame();
    }

    /// <summary>
    /// From play, among <paramref name="words"/>: Esc, the settings, their keys, the page of slots 1 to 5; slot 1's
    /// key chosen, then left as it was with Esc; back page by page to the pause panel, and Resume. The page's title
    /// wraps in German and not in the others, so its first button stands lower there.
    /// </summary>
    public void ChooseAKeyAndThinkBetter(Language words)
    {
        Key(InputKeys.Pause);
        var settings = Front.SettingsPanel;
        Click(Front.Pause.Panel.Buttons, words[Phrase.Settings]);
        Click(settings.Main.Buttons, words[Phrase.Keys]);
        Click(settings.Keys.Buttons, words[Phrase.FirstSlots]);
        Click(settings.FirstSlots.Buttons[0]);
        Frame(new InputFrame { Keys = InputKeys.Pause, KeyCode = (int)FrontEnd.Settings.Key.Escape });
        Frame();
        Click(settings.FirstSlots.Buttons, words[Phrase.Back]);
        Click(settings.Keys.Buttons, words[Phrase.Back]);
        Click(settings.Main.Buttons, words[Phrase.Back]);
        Click(Front.Pause.Panel.Buttons, words[Phrase.Resume]);
    }

    /// <summary>
    /// From play: Esc, the settings, their keys, the hand's keys; SHOO A PEST chosen and <paramref name="key"/>
    /// pressed for it; Back clicked high on the button, a few pixels under its top edge, as a hurried player does;
    /// back page by page to the pause panel, and Resume. Whether the key is refused or bound, the page says so
    /// on a line under its title, which can wrap onto a second line and stand the buttons lower.
    /// </summary>
    public void BindShooAndHurryBack(FrontEnd.Settings.Key key)
    {
        var words = Front.Words;
        Key(InputKeys.Pause);
        var settings = Front.SettingsPanel;
        Click(Front.Pause.Panel.Buttons, words[Phrase.Settings]);
        Click(settings.Main.Buttons, words[Phrase.Keys]);
        Click(settings.Keys.Buttons, words[Phrase.HandKeys]);
        Click(settings.HandKeys.Buttons, KeyBindings.ActionName(InputKeys.Shoo, words));
        Frame(new InputFrame { KeyCode = (int)key });
        Frame();
        var back = settings.HandKeys.Buttons.First(b => b.Label == words[Phrase.Back]).Bounds;
        Click(new Vector2(back.Centre.X, ScreenHeight - (back.Y + HurriedClick)));
        Click(settings.Keys.Buttons, words[Phrase.Back]);
        Click(settings.Main.Buttons, words[Phrase.Back]);
        Click(Front.Pause.Panel.Buttons, words[Phrase.Resume]);
    }

    /// <summary>How far under a button's top edge a hurried click lands, in pixels.</summary>
    public const float HurriedClick = 6f;

    /// <summary>A click at a point of the screen (pixels from the lower-left corner): down in one frame, up in the next.</summary>
    public void Click(Vector2 at)
    {
        pointer = at;
        Frame(new InputFrame { Pressed = true, Down = true });
        Frame(new InputFrame { Released = true });
    }

    /// <summary>A click on a screen's button, laid out in units that <paramref name="scale"/> turns into window pixels.</summary>
    public void Click(PanelButton button, float scale = 1f)
    {
        var centre = button.Bounds.Centre * scale;
        Click(new Vector2(centre.X, ScreenHeight - centre.Y));
    }

    /// <summary>A click on the first shown button whose label starts so, among <paramref name="buttons"/>.</summary>
    public void Click(IEnumerable<PanelButton> buttons, string label, float scale = 1f) =>
        Click(buttons.First(b => b.Shown && b.Label.StartsWith(label, StringComparison.Ordinal)), scale);

    /// <summary>Where the player sees a point of the world, in pixels from the lower-left corner.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var p = Front.World.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Plays the level in play as a quick player does, clicking each item as its tick shows, until its result shows.</summary>
    public LevelResult PlayToResult(float limit = 240f)
    {
        var before = Session.LastResult;
        PlayUntil(() => Session.LastResult != before && Session.LastResult is not null, limit);
        return Session.LastResult!;
    }

    /// <summary>Plays as a quick player does, clicking each item as its tick shows, until <paramref name="until"/> holds.</summary>
    /// <param name="dismissHints">A hint that holds the clock is read and put away (a press aside); false leaves it up.</param>
    public void PlayUntil(Func<bool> until, float limit = 240f, bool dismissHints = true, [CallerArgumentExpression(nameof(until))] string? what = null)
    {
        for (float t = 0; t < limit; t += FrameTime)
        {
            if (until())
            {
                return;
            }

            if (Game.GameStarted && DoneItem() is { } item)
            {
                Click(OnScreen(item.Transform.Position + new Vector3(0, 0.2f, 0)));
                continue;
            }

            if (dismissHints && Front.HintHolding && Session.Hints.Age >= Hints.DismissAfter)
            {
                // Read, and put away.
                Click(Aside);
                continue;
            }

            Frame();
        }

        Assert.Fail($"not within {limit} s of play: {what}");
    }

    /// <summary>A replay of <paramref name="recording"/> on its own save (kept in <paramref name="save"/> when one is given), not yet played.</summary>
    public static Replays.Replayer Replay(SessionRecording recording, MemoryPreferenceStore? save = null)
    {
        save ??= new MemoryPreferenceStore();
        foreach (var (key, value) in recording.Preferences)
        {
            save.SetInt(key, value);
        }

        return new Replays.Replayer(recording, Content, save, new MemoryLog());
    }

    /// <summary>The bytes that drawing the screens <paramref name="frames"/> times over allocates, once three draws have warmed it up.</summary>
    public long AllocatedDrawing(int frames = 10)
    {
        var canvas = new ScreenCanvas();
        for (int i = 0; i < 3; i++)
        {
            Front.Draw(canvas);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Front.Draw(canvas);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Ends the recording and reads it back.</summary>
    public SessionRecording Recording()
    {
        Front.FinishRecording();
        writer!.Flush();
        using var read = RecordingReader.Read(new MemoryStream(Recorded.ToArray()));
        return read.InMemory();
    }

    private Cookable? DoneItem()
    {
        var level = Session.Scene.Levels.CurrentLevel;
        if (level is null)
        {
            return null;
        }

        foreach (var item in level.SpawnedCookables)
        {
            if (!item.IsDestroyed && item.ReadyToCook && !item.IsFlipping && item.cookRatio >= 1)
            {
                return item;
            }
        }

        return null;
    }
}
