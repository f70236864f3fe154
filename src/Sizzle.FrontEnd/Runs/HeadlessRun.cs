using System.Globalization;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Settings;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Runs;

/// <summary>
/// The game played headless by the scripted player: the same scene the window builds, minus drawing, stepped
/// through the same front end at a fixed 1/60 s as fast as the machine allows. <see cref="PlayLevel"/> plays the running level to its
/// end and returns what happened in it, with the invariants it broke; <see cref="Run"/> plays a number of
/// levels and sums them up. No window and no native library are touched, and nothing is saved to disk.
/// </summary>
public sealed class HeadlessRun
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// A level that has not ended after this much game time is stuck: the run stops there. Content that serves
    /// more, or cooks longer, than this holds gets more time (see <see cref="TimeLimitOf"/>), so that no level
    /// the content checks accept is called stuck for its length alone.
    /// </summary>
    public const float DefaultLevelTimeLimit = 900f;

    /// <summary>An item's side turns burnt past this share of its done band's end; a player takes it off by then.</summary>
    public const float BurntShareOfBand = 1.2f;

    /// <summary>
    /// The scripted player looks at each completed level this long before pressing on, so that the short-lived
    /// things of the level (markers, money popups, departing pests) have gone when the next one is built.
    /// </summary>
    public const float ResultsPause = 3f;

    // Managed memory in use is read once a second of play.
    private const int MemorySampleFrames = 60;

    private readonly RunLog log = new();
    private readonly LevelCompletions completions = new();
    private readonly List<IRunObserver> observers = [];
    private int? firstObjectsAround;
    private int objectsAtStart;
    private int levelObjectsAtStart;
    private long peakManaged;

    // The end of the latest done band of any item, as a share of a level's cook time.
    private readonly float slowestBand = 1f;

    /// <param name="content">The levels and items to play.</param>
    /// <param name="seed">The game's seed; the same seed and skill play the same way.</param>
    /// <param name="skill">The scripted player's skill, 0 to 1.</param>
    /// <param name="startLevel">The 0-based level index the run begins at (as if saved there).</param>
    /// <param name="startMoney">The balance the run begins with.</param>
    public HeadlessRun(GameContent content, ulong seed = 1, float skill = 1f, int startLevel = 0, int startMoney = 0)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfNegative(startLevel);
        foreach (var item in content.Items.Values)
        {
            slowestBand = Math.Max(slowestBand, item.MaxCookTime);
        }

        if (!(skill >= 0 && skill <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(skill), skill, "A skill is from 0 to 1.");
        }

        Seed = seed;
        Skill = skill;
        StartLevel = startLevel;
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(LevelController.CurrentLevelKey, startLevel);
        preferences.SetInt(GameController.MoneyKey, startMoney);
        Front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => Build(content, preferences),
            Content = content,
            Settings = LiveSettings.InMemory(GameSettings.Defaults),
            ScriptedPlayer = true,
        });
        Session = Front.Session ?? throw new InvalidOperationException("The run's world holds no game.");
        Scene = Session.Scene;

        // The first frame builds the first level.
        StepFrame();
        CountObjects();
        SampleMemory();
    }

    public ulong Seed { get; }

    /// <summary>The front end the run plays through, as the window does.</summary>
    internal GameFrontEnd Front { get; }

    public float Skill { get; }

    public int StartLevel { get; }

    public World World => Front.World;

    public GameScene Scene { get; }

    public AutoPlayer Player { get; private set; } = null!;

    /// <summary>The results, stars and bests of the levels played, as the window counts them.</summary>
    public Session Session { get; }

    /// <summary>Game time a level may take before the run calls it stuck, on top of what its content needs (see <see cref="TimeLimitOf"/>).</summary>
    public float LevelTimeLimit { get; set; } = DefaultLevelTimeLimit;

    /// <summary>
    /// The game time <paramref name="level"/> may take: <see cref="LevelTimeLimit"/> for everything around the
    /// items (the walks, the bowls, the plates, the pests), and on top of it the time its items would take
    /// served and cooked one after another, each its serve interval and both sides up to the burnt band of the
    /// slowest item the content has. Items cook side by side, so a level ends well within it.
    /// </summary>
    public double TimeLimitOf(Level level) =>
        LevelTimeLimit + (double)level.Cookables.Length * (level.ServeInterval + 2.0 * BurntShareOfBand * slowestBand * level.CookTime);

    /// <summary>Frames stepped so far, the first one included.</summary>
    public long Frames { get; private set; }

    /// <summary>The most managed memory seen in use so far, in bytes (sampled once a second of play and at each level's start and end).</summary>
    public long PeakManagedBytes => peakManaged;

    /// <summary>True once a level could not be played to its end (stuck, or the game threw); no more levels can be played.</summary>
    public bool Broken { get; private set; }

    /// <summary>Follows the run, and may add figures to each level's result.</summary>
    public void AddObserver(IRunObserver observer) => observers.Add(observer ?? throw new ArgumentNullException(nameof(observer)));

    /// <summary>Plays <paramref name="levels"/> levels (fewer if one breaks the run) and sums them up.</summary>
    public RunReport Run(int levels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levels, 1);
        long wall = WallClock.Now;
        long frames0 = Frames;
        var results = new List<LevelReport>(levels);
        for (int i = 0; i < levels && !Broken; i++)
        {
            results.Add(PlayLevel());
        }

        return new RunReport(this, results, WallClock.SecondsSince(wall), Frames - frames0);
    }

    /// <summary>Plays the level now running until it has ended and the next one has been built.</summary>
    public LevelReport PlayLevel()
    {
        if (Broken)
        {
            throw new InvalidOperationException("The run broke in an earlier level; start a new one.");
        }

        var levels = Scene.Levels;
        var level = levels.CurrentLevel ?? throw new InvalidOperationException("No level is running.");
        int index = levels.CurrentLevelId;
        var result = StartReport(level, index);
        foreach (var o in observers)
        {
            o.LevelStarted(this, result);
        }

        var before = new LevelStart(Scene.Game.MoneyAmount, log.ErrorCount, completions.Count, World.Clock.TimeExact, Frames);
        var watch = new LevelWatch(World, level, result.Violations);
        long wall = WallClock.Now;
        long coins = PlayOut(level, watch, before.Time, result);
        result.WallSeconds = WallClock.SecondsSince(wall);
        Tally(result, level, index, watch, before);
        Check(result, watch, levels.CurrentLevelId - index, before.Errors);
        if (!Broken && coins != result.MoneyCredited)
        {
            result.Violations.Add(string.Create(CultureInfo.InvariantCulture, $"the balance changed by {result.MoneyCredited}, but the coins credited came to {coins}"));
        }

        CountObjects();
        SampleMemory();
        foreach (var o in observers)
        {
            o.LevelEnded(this, result);
        }

        return result;
    }

    /// <summary>What the run stood at as a level began, for the figures of its end.</summary>
    private readonly record struct LevelStart(int Money, int Errors, int Completions, double Time, long Frames);

    /// <summary>The level's report as it begins: what it is, and the objects around it (which must not grow from level to level).</summary>
    private LevelReport StartReport(Level level, int index)
    {
        var levels = Scene.Levels;
        int templateIndex = levels.TemplateIndexOf(index);
        int kind = Level.KindOf(index);
        var result = new LevelReport
        {
            Index = index,
            Template = levels.LevelPrefabs[templateIndex].Name,
            TemplateIndex = templateIndex,
            Kind = kind,
            KindName = Level.IsBeachKind(kind) ? "beach" : Level.IsPanKind(kind) ? "pan" : "grill",
            Items = level.Cookables.Length,
            ObjectsAtStart = objectsAtStart,
            LevelObjectsAtStart = levelObjectsAtStart,
            ManagedBytesAtStart = GC.GetTotalMemory(false),
        };

        // The level's own copy differs in size from template to template; everything around it must not grow.
        int around = objectsAtStart - levelObjectsAtStart;
        firstObjectsAround ??= around;
        if (around != firstObjectsAround)
        {
            result.Violations.Add(string.Create(CultureInfo.InvariantCulture,
                $"{around} live objects outside the level's own copy at its start, where the run's first level had {firstObjectsAround}"));
        }

        return result;
    }

    /// <summary>Steps frames until the level has been replaced (or is stuck, or the game threw); the coins credited meanwhile.</summary>
    private long PlayOut(Level level, LevelWatch watch, double time0, LevelReport result)
    {
        var levels = Scene.Levels;
        long coins = 0;
        double limit = TimeLimitOf(level);
        try
        {
            while (levels.CurrentLevel == level)
            {
                if (World.Clock.TimeExact - time0 > limit)
                {
                    result.Violations.Add(string.Create(CultureInfo.InvariantCulture, $"the level did not end within {limit:0} s of game time"));
                    Broken = true;
                    break;
                }

                StepFrame();
                watch.Observe();
                foreach (var cue in World.Cues.Frame)
                {
                    if (GameCues.KindOf(cue) == CueKind.Coin)
                    {
                        coins += cue.Value;
                    }
                }
            }
        }
        catch (Exception e)
        {
            result.Violations.Add($"the game threw {e.GetType().Name}: {e.Message}");
            Broken = true;
        }

        return coins;
    }

    /// <summary>The level's figures at its end, from the watch and the rules' own counts.</summary>
    private void Tally(LevelReport result, Level level, int index, LevelWatch watch, in LevelStart before)
    {
        result.Frames = Frames - before.Frames;
        result.SimulatedSeconds = World.Clock.TimeExact - before.Time;
        result.ItemsFinished = level.TakenPlateCount;
        result.ItemsLost = watch.Lost;
        result.MoneyCredited = Scene.Game.MoneyAmount - before.Money;
        result.RequestsAsked = watch.RequestsAsked;
        result.RequestsServed = watch.RequestsServed;
        result.PestsSpawned = watch.PestsSpawned;
        result.PestsTapped = watch.PestsTapped;
        result.Completions = completions.Count - before.Completions;
        if (Session.LastResult is { } counted && counted.LevelId == index)
        {
            result.Stars = counted.Stars;
            result.BestPossible = counted.BestPossible;
        }
    }

    private void Check(LevelReport result, LevelWatch watch, int advanced, int errors0)
    {
        var v = result.Violations;
        if (!Broken)
        {
            CheckEnd(result, watch, advanced);
        }

        ReportErrors(v, errors0);
    }

    private static void CheckEnd(LevelReport result, LevelWatch watch, int advanced)
    {
        var v = result.Violations;
        if (result.Completions != 1 || advanced != 1)
        {
            v.Add(string.Create(CultureInfo.InvariantCulture, $"the level reported its completion {result.Completions} times and moved the level index on by {advanced}"));
        }

        if (result.ItemsFinished != result.Items)
        {
            v.Add(string.Create(CultureInfo.InvariantCulture, $"the level counted {result.ItemsFinished} items finished of {result.Items}"));
        }

        if (watch.Exited != result.Items)
        {
            v.Add(string.Create(CultureInfo.InvariantCulture, $"{watch.Exited} items left the heat of {result.Items} served"));
        }

        if (result.MoneyCredited != watch.Owed)
        {
            v.Add(string.Create(CultureInfo.InvariantCulture, $"the balance changed by {result.MoneyCredited}, but the finished items earned {watch.Owed}"));
        }
    }

    private void ReportErrors(List<string> v, int errors0)
    {
        int newErrors = log.ErrorCount - errors0;
        int listed = 0;
        for (int i = errors0; i < log.Errors.Count; i++, listed++)
        {
            v.Add("error logged: " + log.Errors[i]);
        }

        if (listed < newErrors)
        {
            v.Add(string.Create(CultureInfo.InvariantCulture, $"{newErrors - listed} more errors logged"));
        }
    }

    private World Build(GameContent content, IPreferenceStore preferences)
    {
        var world = new World(Seed, log, preferences);
        world.MakeCurrent();
        VelbrinSDK.UseSink(completions);
        var scene = GameBootstrap.Build(world, content);
        Worlds.StageFraming.Frame(scene.Camera);
        Player = world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        Player.SetSkill(Skill, Seed);
        Player.ResultsPause = ResultsPause;
        return world;
    }

    private void StepFrame()
    {
        Front.Frame(default, FrameTime);
        Frames++;
        if (Frames % MemorySampleFrames == 0)
        {
            SampleMemory();
        }

        foreach (var o in observers)
        {
            o.Frame(this);
        }
    }

    /// <summary>Counts the live objects just after a level has been built: all of them, and those of the level's own copy.</summary>
    private void CountObjects()
    {
        objectsAtStart = World.Objects.Count;
        var level = Scene.Levels.CurrentLevel;
        levelObjectsAtStart = level is null ? 0 : CountTree(level.Transform);
    }

    private static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++)
        {
            n += CountTree(t.GetChild(i));
        }

        return n;
    }

    private void SampleMemory() => peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false));

    /// <summary>Counts the level completions the game reports to its analytics.</summary>
    private sealed class LevelCompletions : IAnalyticsSink
    {
        public int Count { get; private set; }

        public void Send(AnalyticsEvent e)
        {
            if (e.Kind == AnalyticsEventKind.Progression && e.Status == ProgressionStatus.Complete)
            {
                Count++;
            }
        }
    }
}

/// <summary>The run's log: debug lines are dropped, warnings and errors kept (the first few hundred of them).</summary>
public sealed class RunLog : ILog
{
    private const int Kept = 500;

    public List<string> Warnings { get; } = [];

    public List<string> Errors { get; } = [];

    /// <summary>Errors written, including those past the kept ones.</summary>
    public int ErrorCount { get; private set; }

    public bool KeepsDebug => false;

    public void Debug(string message)
    {
    }

    public void Warning(string message)
    {
        if (Warnings.Count < Kept)
        {
            Warnings.Add(message);
        }
    }

    public void Error(string message)
    {
        ErrorCount++;
        if (Errors.Count < Kept)
        {
            Errors.Add(message);
        }
    }
}
