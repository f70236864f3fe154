using BenchmarkDotNet.Attributes;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;

namespace Sizzle.Bench;

/// <summary>
/// The busiest level ("Grand Cookout", index 59: ten items on seven slots, six flies, condiment showers) played by the
/// scripted player at full skill, headless. <see cref="StepBusiestFrame"/>: one 1/60 s frame, measured over
/// <see cref="MeasuredFrames"/> frames of play from 8 s after the tap (every frame counts, those in which
/// things are made too). <see cref="PlayWholeLevel"/>: the level from the first tap to the next level's start.
/// </summary>
[MemoryDiagnoser]
public class BusiestLevelBenchmarks
{
    public const int BusiestLevel = 59;
    public const int MeasuredFrames = 1_200;
    private const float WarmUpSeconds = 8f;

    private static readonly GameContent Content = GameContent.LoadEmbedded();

    private HeadlessRun run = null!;

    [IterationSetup(Target = nameof(StepBusiestFrame))]
    public void StartPlaying()
    {
        run = new HeadlessRun(Content, seed: 1, skill: 1f, startLevel: BusiestLevel);
        int frames = (int)(WarmUpSeconds / HeadlessRun.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            run.World.Step(HeadlessRun.FrameTime);
        }
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    [InvocationCount(1)]
    public void StepBusiestFrame()
    {
        var world = run.World;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            world.Step(HeadlessRun.FrameTime);
        }
    }

    [IterationSetup(Target = nameof(PlayWholeLevel))]
    public void BuildLevel() => run = new HeadlessRun(Content, seed: 1, skill: 1f, startLevel: BusiestLevel);

    [Benchmark]
    [InvocationCount(1)]
    public LevelReport PlayWholeLevel()
    {
        var level = run.PlayLevel();
        if (level.Violations.Count > 0)
        {
            throw new InvalidOperationException(string.Join("; ", level.Violations));
        }

        return level;
    }
}
