using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Bench;

/// <summary>
/// One frame of the real game scene on a grill level while its items cook (see <see cref="GameScenes"/>).
/// Each call is one <see cref="World.Step"/> of 1/60 s; a steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private World world = null!;

    [GlobalSetup]
    public void Setup() => world = GameScenes.GrillCooking().World;

    [Benchmark]
    public void StepGrillFrame() => world.Step(GameScenes.Frame);
}

/// <summary>The game scene brought to a busy moment, for the benchmarks.</summary>
public static class GameScenes
{
    public const float Frame = 1f / 60f;

    /// <summary>"First Grill": level index 4, three items on three slots.</summary>
    public const int GrillLevel = 4;

    /// <summary>
    /// The shipped content with the first grill as this scene was timed on: three items served 5 s apart, 8 s a
    /// side, no pests; written out here, so that the shipped level's tuning never moves the moment measured.
    /// </summary>
    public static GameContent Content()
    {
        var content = GameContent.LoadEmbedded();
        var levels = content.Levels.ToList();
        var grill = levels[GrillLevel];
        levels[GrillLevel] = new LevelData
        {
            Name = grill.Name,
            Items = [CookableType.Steak, CookableType.Burger, CookableType.Steak],
            CookTime = 8,
            ServeInterval = 5,
            Slots = [new SlotData { X = -3, Z = 1 }, new SlotData { X = 0, Z = 1 }, new SlotData { X = 3, Z = 1 }],
            Pest = new PestData { Kind = ObstacleType.Hand, Count = 0, Interval = 12 },
            PossibleRelations =
            [
                new RelationData { Cookable = CookableType.Steak, Adds = [AdditionalType.Salt, AdditionalType.BlackPepper, AdditionalType.Thyme] },
                new RelationData { Cookable = CookableType.Burger, Adds = [AdditionalType.Salt, AdditionalType.Pepper] },
            ],
            AdditionalCounts = [new AdditionalCountData { Add = AdditionalType.Salt, Count = 1 }, new AdditionalCountData { Add = AdditionalType.BlackPepper, Count = 1 }],
            ShowGrill = true,
        };
        return content.WithLevels(levels);
    }

    /// <summary>
    /// Game seconds from the tap to the measured moment: the last item is served at 10.1 s and on the heat
    /// at 12.1 s; by 30 s every item has shown its done tick (gone after 2 s), its warning and its steam, and
    /// nothing else is due until the warnings go, 100 s after they appeared.
    /// </summary>
    public const float CookingFor = 30f;

    /// <summary>The game on <see cref="GrillLevel"/>, started by a tap and cooking for <see cref="CookingFor"/> seconds.</summary>
    public static (World World, GameScene Scene) GrillCooking()
    {
        var preferences = new MemoryPreferenceStore();
        var world = new World(seed: 7, log: new MemoryLog(), preferences: preferences);
        world.Preferences.SetInt(LevelController.CurrentLevelKey, GrillLevel);
        var scene = GameBootstrap.Build(world, Content());
        world.Step(Frame);

        var centre = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
        world.Pointer.MoveTo(centre);
        world.Pointer.Press();
        world.Step(Frame);
        world.Pointer.Release();
        world.Step(Frame);

        int frames = (int)MathF.Ceiling(CookingFor / Frame);
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }

        var level = scene.Levels.CurrentLevel ?? throw new InvalidOperationException("No level is running.");
        int cooking = 0;
        for (int i = 0; i < level.SpawnedCookables.Count; i++)
        {
            if (level.SpawnedCookables[i].Cooking)
            {
                cooking++;
            }
        }

        if (!scene.Game.GameStarted || cooking != level.Cookables.Length)
        {
            throw new InvalidOperationException($"Expected all {level.Cookables.Length} items cooking, found {cooking} (started: {scene.Game.GameStarted}).");
        }

        return (world, scene);
    }
}
