/*
 * Chooses what to run from the arguments: an exact match on a command word runs that measurement
 * and returns its exit code, while anything else goes to BenchmarkDotNet's switcher and returns 0.
 */
using BenchmarkDotNet.Running;

namespace Sizzle.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [AllocationCount.Command])
        {
            return AllocationCount.Run(Console.Out);
        }

        if (args is [PerPiece.Command])
        {
            return PerPiece.Run(Console.Out);
        }

        if (args is [PerPiece.PileCommand, var count, var frames])
        {
            return PerPiece.Pile(Console.Out, count, frames);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
