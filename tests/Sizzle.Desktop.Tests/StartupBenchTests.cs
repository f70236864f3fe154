using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Sizzle.Desktop.Tests;

/// <summary>The start figures: the game's first frame and a bare window's, each timed from the process's start.</summary>
public sealed partial class StartupBenchTests : IDisposable
{
    // The process's start time is read back coarsely (its clock tick, and a boot time the runtime derives), so
    // the figure can pass the time seen from outside by a fraction of a second when the machine is busy; a
    // wrong clock (local against universal time, a missed unit) would miss by far more.
    private const double StartTickSlack = 1000;

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData("--bench-startup", "game")]
    [InlineData("--bench-bare-window", "bare window")]
    [InlineData("--bench-bare-window --bench-draws", "drawing window")]
    public void The_first_frame_is_timed_within_the_time_the_process_was_seen_to_run(string option, string what)
    {
        var seen = Stopwatch.StartNew();
        var run = GameRun.Start(window: true, [.. option.Split(' '), "--data-dir", folder]);
        double ranFor = seen.Elapsed.TotalMilliseconds;

        Assert.True(run.ExitCode == 0, $"quit with {run.ExitCode}: {run.Error}");
        var match = Figure().Match(run.Output);
        Assert.True(match.Success, $"no start figure in: {run.Output}");
        Assert.Equal(what, match.Groups["what"].Value);
        double drawn = double.Parse(match.Groups["drawn"].Value, CultureInfo.InvariantCulture);
        double opened = double.Parse(match.Groups["opened"].Value, CultureInfo.InvariantCulture);
        Assert.True(opened > 0 && opened <= drawn, $"the window opened at {opened} ms, the frame was drawn at {drawn} ms");
        Assert.True(drawn < ranFor + StartTickSlack, $"{drawn} ms claimed, but the whole run took {ranFor:0} ms");
    }

    [WindowTheory]
    [InlineData("--autoplay", "game")]
    [InlineData("--bench-bare-window", "bare window")]
    [InlineData("--bench-bare-window --bench-draws", "drawing window")]
    public void The_memory_bench_reports_after_the_last_frame_the_resident_size_and_the_frames_that_allocated(string option, string what)
    {
        var run = GameRun.Start(window: true, [.. option.Split(' '), "--frames", "40", "--bench-memory", "--data-dir", folder]);

        Assert.True(run.ExitCode == 0, $"quit with {run.ExitCode}: {run.Error}");
        Assert.Contains($"memory ({what}) after 40 frames:", run.Output, StringComparison.Ordinal);
        var resident = Resident().Match(run.Output);
        Assert.True(resident.Success, $"no resident size in: {run.Output}");
        double mib = double.Parse(resident.Groups["mib"].Value, CultureInfo.InvariantCulture);
        double anonymous = double.Parse(resident.Groups["anon"].Value, CultureInfo.InvariantCulture);
        Assert.True(mib > 1 && anonymous > 0 && anonymous < mib, $"resident {mib} MiB, of it anonymous {anonymous} MiB");
        var frames = AllocatingFrames().Match(run.Output);
        Assert.True(frames.Success, $"no count of allocating frames in: {run.Output}");
        Assert.Equal("40", frames.Groups["of"].Value);

        // The game's steady frames are counted apart: some of the 40 build the level; an empty window has no world.
        var steady = SteadyFrames().Match(run.Output);
        Assert.Equal(what == "game", steady.Success);
        if (steady.Success)
        {
            int of = int.Parse(steady.Groups["of"].Value, CultureInfo.InvariantCulture);
            Assert.InRange(of, 1, 39);
            Assert.InRange(int.Parse(steady.Groups["some"].Value, CultureInfo.InvariantCulture), 0, of);
        }
    }

    [GeneratedRegex(@"^  resident (?<mib>[0-9.]+) MiB \(anonymous (?<anon>[0-9.]+) MiB", RegexOptions.Multiline)]
    private static partial Regex Resident();

    [GeneratedRegex(@"^  window's frames: (?<some>\d+) of (?<of>\d+) allocated", RegexOptions.Multiline)]
    private static partial Regex AllocatingFrames();

    [GeneratedRegex(@"^  steady frames \(nothing made, started or first touching\): (?<some>\d+) of (?<of>\d+) allocated", RegexOptions.Multiline)]
    private static partial Regex SteadyFrames();

    [GeneratedRegex(@"^startup \((?<what>[a-z ]+)\): first frame drawn (?<drawn>\d+) ms after the process started \(window open at (?<opened>\d+) ms\)$", RegexOptions.Multiline)]
    private static partial Regex Figure();
}
