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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
