using System.Diagnostics;
using System.Globalization;
using Sizzle.Engine.Scene;

namespace Sizzle.Bench;

/// <summary>
/// The cost of a free piece at 20,000 against 1,000, two ways. <c>per-piece</c>: both falling piles of
/// <see cref="PileScene"/> built in one process and stepped in turn, round after round (600 frames of the
/// small, 30 of the large), so the machine's load falls on both alike; it prints each round's time per piece
/// and the median ratio. <c>pile COUNT FRAMES</c>: one falling pile built and stepped FRAMES more frames, for an
/// instruction counter: the difference between two runs with different FRAMES is the frames' own cost.
/// </summary>
public static class PerPiece
{
    public const string Command = "per-piece";
    public const string PileCommand = "pile";

    private const int Small = 1_000;
    private const int Large = 20_000;
    private const int SmallFrames = 600;
    private const int LargeFrames = 30;
    private const int Rounds = 11;

    public static int Run(TextWriter output)
    {
        var small = PileScene.Build(Small, PieceRegime.Falling);
        var large = PileScene.Build(Large, PieceRegime.Falling);
        var ratios = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            double perSmall = SecondsPerFrame(small, SmallFrames) / Small;
            double perLarge = SecondsPerFrame(large, LargeFrames) / Large;
            ratios[r] = perLarge / perSmall;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {r + 1}: {Small:N0} pieces {perSmall * 1e9:0} ns a piece, {Large:N0} pieces {perLarge * 1e9:0} ns a piece: {ratios[r]:0.00}x"));
        }

        Array.Sort(ratios);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median per piece, {Large:N0} against {Small:N0}: {ratios[Rounds / 2]:0.00}x"));
        return 0;
    }

    public static int Pile(TextWriter output, string count, string frames)
    {
        if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int pieces) || pieces < 1 ||
            !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int steps))
        {
            output.WriteLine("pile COUNT FRAMES: two whole numbers, COUNT at least 1");
            return 2;
        }

        var world = PileScene.Build(pieces, PieceRegime.Falling);
        for (int i = 0; i < steps; i++)
        {
            world.Step(PileScene.Frame);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pieces} pieces stepped {steps} frames"));
        return 0;
    }

    private static double SecondsPerFrame(World world, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            world.Step(PileScene.Frame);
        }

        return Stopwatch.GetElapsedTime(start).TotalSeconds / frames;
    }
}
