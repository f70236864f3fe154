using Sizzle.Engine;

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

    public static int Run(TextWriter output)
    {
        int failures = 0;
        failures += Count(output, "world step, resting", StepScene.Build(BodyRegime.Resting), WorldFrames);
        failures += Count(output, "world step, falling", StepScene.Build(BodyRegime.Falling), WorldFrames);
        failures += Count(output, "grill frame", GameScenes.GrillCooking().World, GameFrames);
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
}
