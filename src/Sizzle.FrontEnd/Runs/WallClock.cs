using System.Diagnostics;

namespace Sizzle.FrontEnd.Runs;

/// <summary>
/// Real time, for a headless run's speed figures (frames per second of the machine, beside the game time it
/// played). The one place the front end reads a clock of the machine: no rule and no screen reads it.
/// </summary>
internal static class WallClock
{
#pragma warning disable RS0030 // Real time is what these figures measure; the game itself runs on World.Time.
    public static long Now => Stopwatch.GetTimestamp();

    public static double SecondsSince(long start) => Stopwatch.GetElapsedTime(start).TotalSeconds;
#pragma warning restore RS0030
}
