using System.Globalization;
using BenchmarkDotNet.Attributes;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;

namespace Sizzle.Bench;

/// <summary>
/// The busiest level ("Festival Grill", index 11) as shipped and with its list of items made as long as a level
/// may be (<see cref="GameContent.MaxItemsPerLevel"/>, the shipped seven over and over): a plate waits for every
/// item from the level's start, so the scene holds many more objects while the station plays the same. One call
/// is the mean of one 1/60 s frame over <see cref="BusiestLevelBenchmarks.MeasuredFrames"/> frames from 8 s
/// after the tap, played by the scripted player at full skill, as in <see cref="BusiestLevelBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class LargeLevelBenchmarks
{
    public const int ShippedItems = 7;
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
        if (items == ShippedItems)
        {
            return GameContent.LoadEmbedded();
        }

        const string Shipped = "\"items\": [\"HotDog\", \"Burger\", \"Sausage\", \"HotDog\", \"Steak\", \"Burger\", \"HotDog\"]";
        string[] kinds = ["HotDog", "Burger", "Sausage", "HotDog", "Steak", "Burger", "HotDog"];
        var list = new List<string>(items);
        for (int i = 0; i < items; i++)
        {
            list.Add(string.Create(CultureInfo.InvariantCulture, $"\"{kinds[i % kinds.Length]}\""));
        }

        string levels = GameContent.ReadEmbedded(GameContent.LevelsFile) ?? throw new InvalidOperationException("No levels are built in.");
        if (!levels.Contains(Shipped, StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The busiest level's items are not where this benchmark looks for them.");
        }

        string longer = levels.Replace(Shipped, "\"items\": [" + string.Join(", ", list) + "]", StringComparison.Ordinal);
        return GameContent.Load(name => name == GameContent.LevelsFile ? longer : GameContent.ReadEmbedded(name));
    }
}
