using BenchmarkDotNet.Attributes;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;

namespace Sizzle.Bench;

/// <summary>
/// The busiest level ("Grand Cookout", index 59) as shipped and with its list of items made as long as a level
/// may be (<see cref="GameContent.MaxItemsPerLevel"/>, the shipped ten over and over): a plate waits for every
/// item from the level's start, so the scene holds many more objects while the station plays the same. One call
/// is the mean of one 1/60 s frame over <see cref="BusiestLevelBenchmarks.MeasuredFrames"/> frames from 8 s
/// after the tap, played by the scripted player at full skill, as in <see cref="BusiestLevelBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class LargeLevelBenchmarks
{
    public const int ShippedItems = 10;
    private const float WarmUpSeconds = 8f;

    private GameContent content = null!;
    private HeadlessRun run = null!;

    [Params(ShippedItems, GameContent.MaxItemsPerLevel)]
    public int Items { get; set; }

    [GlobalSetup]
    public void LoadContent() => content = WithItems(Items);

    [IterationSetup]
    public void StartPlaying()
    {
        run = new HeadlessRun(content, seed: 1, skill: 1f, startLevel: BusiestLevelBenchmarks.BusiestLevel);
        int frames = (int)(WarmUpSeconds / HeadlessRun.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            run.World.Step(HeadlessRun.FrameTime);
        }
    }

    [Benchmark(OperationsPerInvoke = BusiestLevelBenchmarks.MeasuredFrames)]
    [InvocationCount(1)]
    public void StepBusiestFrame()
    {
        var world = run.World;
        for (int i = 0; i < BusiestLevelBenchmarks.MeasuredFrames; i++)
        {
            world.Step(HeadlessRun.FrameTime);
        }
    }

    /// <summary>The shipped content with the busiest level's items repeated up to <paramref name="items"/>.</summary>
    public static GameContent WithItems(int items)
    {
        var content = GameContent.LoadEmbedded();
        var levels = content.Levels.ToList();
        var busiest = levels[BusiestLevelBenchmarks.BusiestLevel];
        if (busiest.Items.Count != ShippedItems)
        {
            throw new InvalidOperationException("The busiest level no longer serves the items this benchmark expects.");
        }

        if (items == ShippedItems)
        {
            return content;
        }

        levels[BusiestLevelBenchmarks.BusiestLevel] = new LevelData
        {
            Name = busiest.Name,
            Items = [.. Enumerable.Range(0, items).Select(i => busiest.Items[i % busiest.Items.Count])],
            CookTime = busiest.CookTime,
            ServeInterval = busiest.ServeInterval,
            Slots = busiest.Slots,
            Pest = busiest.Pest,
            PossibleRelations = busiest.PossibleRelations,
            AdditionalCounts = busiest.AdditionalCounts,
            PlateScale = busiest.PlateScale,
            ShowGrill = busiest.ShowGrill,
        };
        return content.WithLevels(levels);
    }
}
