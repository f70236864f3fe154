using System.Numerics;
using Sizzle.Engine;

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

    /// <summary>The game as it opens, with a save that holds <paramref name="level"/> and <paramref name="money"/> (none: a first run).</summary>
    public static GameHarness Open(int? level = null, int? money = null, ulong seed = 7, TestWorld? world = null)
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
        var scene = GameBootstrap.Build(world.World);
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
