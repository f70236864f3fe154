using Sizzle.Engine.Scene;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;

namespace Sizzle.Bench;

/// <summary>
/// Steps each benchmark scene for many frames and counts the bytes every frame allocates on this thread: an
/// exact check that a steady frame allocates nothing, where a benchmark's per-call average could hide a rare
/// allocation. Run with <c>allocations</c> as the only argument.
/// </summary>
public static class AllocationCount
{
    public const string Command = "allocations";

    private const int WorldFrames = 20_000;
    private const int GameFrames = 3_000; // 50 s of play: still before the warnings go (see GameScenes.CookingFor)
    private const int PileFrames = 600;
    private const int BusiestLevelSeeds = 3;

    public static int Run(TextWriter output)
    {
        int failures = 0;
        failures += Count(output, "world step, resting", StepScene.Build(BodyRegime.Resting), WorldFrames);
        failures += Count(output, "world step, falling", StepScene.Build(BodyRegime.Falling), WorldFrames);
        failures += Count(output, "grill frame", GameScenes.GrillCooking().World, GameFrames);
        failures += Count(output, "10,000 pieces, resting", PileScene.Build(10_000, PieceRegime.Resting), PileFrames);
        failures += Count(output, "10,000 pieces, falling", PileScene.Build(10_000, PieceRegime.Falling), PileFrames);
        var content = GameContent.LoadEmbedded();
        BusiestLevel(TextWriter.Null, content, 0); // once through first, so that code met for the first time is not counted
        for (ulong seed = 1; seed <= BusiestLevelSeeds; seed++)
        {
            failures += BusiestLevel(output, content, seed);
        }

        return failures == 0 ? 0 : 1;
    }

    private static int Count(TextWriter output, string name, World world, int frames)
    {
        long total = 0;
        long largest = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(StepScene.Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            largest = Math.Max(largest, bytes);
            allocating += bytes > 0 ? 1 : 0;
        }

        output.WriteLine($"{name}: {frames} frames, {total} bytes, {allocating} frames allocating (largest {largest} bytes)");
        return allocating == 0 ? 0 : 1;
    }

    /// <summary>
    /// The busiest level played by the scripted player from its first frame to the next level's start. A frame
    /// in which something happens (an object or a component is made, a tween or a routine starts, two shapes
    /// first touch) may allocate for it; a steady frame, in which none of that happens, must allocate nothing.
    /// </summary>
    private static int BusiestLevel(TextWriter output, GameContent content, ulong seed)
    {
        var run = new HeadlessRun(content, seed, skill: 1f, startLevel: BusiestLevelBenchmarks.BusiestLevel);
        var world = run.World;
        var levels = run.Scene.Levels;
        var level = levels.CurrentLevel;
        int frames = 0;
        int making = 0;
        long makingBytes = 0;
        int steadyAllocating = 0;
        long steadyBytes = 0;
        long largestSteady = 0;
        while (levels.CurrentLevel == level && frames < 100_000)
        {
            long objects = world.ObjectsMade;
            long components = world.ComponentsMade;
            long tweens = world.Tweens.Started;
            long routines = world.Routines.Started;
            long contacts = world.Physics.ContactsTold;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(HeadlessRun.FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            bool makes = world.ObjectsMade != objects || world.ComponentsMade != components || world.Tweens.Started != tweens || world.Routines.Started != routines ||
                world.Physics.ContactsTold != contacts;
            if (makes)
            {
                making++;
                makingBytes += bytes;
            }
            else if (bytes > 0)
            {
                steadyAllocating++;
                steadyBytes += bytes;
                largestSteady = Math.Max(largestSteady, bytes);
            }
        }

        output.WriteLine($"busiest level, seed {seed}: {frames} frames; {making} make something ({makingBytes} bytes); " +
            $"of the {frames - making} steady ones {steadyAllocating} allocate ({steadyBytes} bytes, largest {largestSteady})");
        return steadyAllocating == 0 ? 0 : 1;
    }
}
