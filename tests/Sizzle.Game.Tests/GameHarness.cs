using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;
using Sizzle.Game.Services;

namespace Sizzle.Game.Tests;

/// <summary>The real game scene in a headless world, with the moves a player makes.</summary>
internal sealed class GameHarness
{
    private GameHarness(TestWorld world, GameScene scene)
    {
        World = world;
        Scene = scene;
    }

    public TestWorld World { get; }

    public GameScene Scene { get; }

    public GameController Game => Scene.Game;

    public LevelController Levels => Scene.Levels;

    public Level Level => Levels.CurrentLevel!;

    public MemoryAnalyticsSink Analytics => (MemoryAnalyticsSink)VelbrinSDK.Sink;

    /// <summary>
    /// The twelve templates the rules' tests play on (twelve-levels.json), with the shipped items and settings:
    /// a test of a rule keeps its level whatever the shipped levels' tuning becomes.
    /// </summary>
    public static readonly GameContent Twelve = LoadTwelve();

    private static GameContent LoadTwelve()
    {
        using var stream = typeof(GameHarness).Assembly.GetManifestResourceStream("twelve-levels.json")
            ?? throw new InvalidOperationException("The tests' twelve levels are not built in.");
        string levels = new StreamReader(stream).ReadToEnd();
        return GameContent.Load(name => name == GameContent.LevelsFile ? levels : GameContent.ReadEmbedded(name));
    }

    /// <summary>
    /// The game as it opens, with a save that holds <paramref name="level"/> and <paramref name="money"/> (none: a
    /// first run), on <paramref name="content"/> (none: the tests' twelve levels).
    /// </summary>
    public static GameHarness Open(int? level = null, int? money = null, ulong seed = 7, TestWorld? world = null, GameContent? content = null)
    {
        world ??= new TestWorld(seed);
        if (level is int l)
        {
            world.Preferences.SetInt(LevelController.CurrentLevelKey, l);
        }

        if (money is int m)
        {
            world.Preferences.SetInt(GameController.MoneyKey, m);
        }

        world.MakeCurrent();
        var scene = GameBootstrap.Build(world.World, content ?? Twelve);
        world.Step();
        return new GameHarness(world, scene);
    }

    /// <summary>The first press anywhere starts play.</summary>
    public void TapToStart() => World.TapAt(new Vector2(20, 20));

    public void RunFor(float seconds) => World.RunFor(seconds);

    public float RunUntil(Func<bool> condition, float limit, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? what = null) =>
        World.RunUntil(condition, limit, what);

    /// <summary>Taps an item where the player sees it.</summary>
    public void TapItem(Cookable item) => World.TapOver(item.Transform.Position + new Vector3(0, 0.2f, 0));

    /// <summary>Waits until the item's side facing the heat has cooked to <paramref name="ratio"/>.</summary>
    public void CookUntil(Cookable item, float ratio) => RunUntil(() => item.cookRatio >= ratio, 60);

    /// <summary>
    /// Waits until the coming frame brings the side facing the heat to <paramref name="ratio"/> or just past
    /// it (by less than a frame of cooking), and taps the item in that frame, so the tap grades that ratio.
    /// </summary>
    public void TapAtRatio(Cookable item, float ratio)
    {
        RunUntil(() => (item.CookTimer + TestWorld.FrameTime) / item.CookTime >= ratio, 60);
        TapItem(item);
    }

    /// <summary>
    /// Plays as a quick player does until <paramref name="until"/> holds: each item whose side is done is tapped
    /// as soon as it is, one tap at a time; items that <paramref name="leave"/> picks are left alone.
    /// </summary>
    public float PlayUntil(Func<bool> until, float limit, Func<Cookable, bool>? leave = null, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(until))] string? what = null) =>
        RunUntil(
            () =>
            {
                if (until())
                {
                    return true;
                }

                foreach (var item in Level.SpawnedCookables)
                {
                    if (item.ReadyToCook && !item.IsFlipping && item.cookRatio >= 1 && !(leave?.Invoke(item) ?? false))
                    {
                        TapItem(item);
                        break;
                    }
                }

                return false;
            },
            limit,
            what);

    /// <summary>Leaves only the slot at <paramref name="index"/> free, so the next item goes there.</summary>
    public CookingSlot OnlySlotFree(int index)
    {
        var slots = Level.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].IsEmpty = i == index;
        }

        return slots[index];
    }

    public Cookable? CookingItem(int index = 0)
    {
        int seen = 0;
        foreach (var c in Level.SpawnedCookables)
        {
            if (c.ReadyToCook && !c.IsFlipping)
            {
                if (seen++ == index)
                {
                    return c;
                }
            }
        }

        return null;
    }

    public IEnumerable<T> All<T>() where T : class
    {
        var list = new List<T>();
        World.World.FindAll(list);
        return list;
    }

    public IEnumerable<UiElement> Markers(string name) =>
        World.World.Objects.Where(o => o.Name == name && o.ActiveInHierarchy).Select(o => o.GetComponent<UiElement>()!);
}
