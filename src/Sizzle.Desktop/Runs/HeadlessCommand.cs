/*
 * Loads the game content, plays the asked number of levels through a HeadlessRun, and turns its
 * report into an optional JSON file, a printed summary and an exit code. The steps run in that
 * order and the first failure ends the command, so a content error plays nothing and an unwritable
 * report prints no summary. Progress and summary go to the output writer, while errors and
 * invariant violations go to the error writer.
 */
using System.Globalization;
using Sizzle.FrontEnd;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;

namespace Sizzle.Desktop.Runs;

/// <summary>The command line's headless run: play, write the report, print a summary, and say by the exit code whether every invariant held.</summary>
internal static class HeadlessCommand
{
    /// <summary>Exit code when a level broke an invariant (the report lists them).</summary>
    public const int InvariantsBroken = 4;

    /// <summary>Exit code when the report could not be written.</summary>
    public const int ReportNotWritten = 1;

    private const int ProgressEvery = 100;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        if (ContentSource.LoadOrReport(options.ContentDir, error) is not GameContent content)
        {
            return ContentSource.ContentErrorExit;
        }

        int levels = options.Levels ?? 1;
        var run = new HeadlessRun(content, options.Seed, options.Skill ?? 1f);
        // At exactly 100 levels the only multiple of ProgressEvery is the last level, which
        // Progress skips, so the observer would print nothing.
        if (levels > ProgressEvery)
        {
            run.AddObserver(new Progress(output, levels));
        }

        var report = run.Run(levels);
        if (options.Report is string path)
        {
            try
            {
                // Replaces an existing file at this path. The using sits inside the try, so a
                // failure while closing the file is caught as well.
                using var file = File.Create(path);
                report.WriteJson(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"sizzle: cannot write the report to '{path}': {e.Message}");
                // Returns before report.Held is looked at, so this code hides broken invariants;
                // only InvariantsBroken or 0 tells how they fared.
                return ReportNotWritten;
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{report.Levels.Count} levels (seed {report.Seed}, skill {report.Skill:0.##}): {report.ItemsFinished} of {report.Items} items finished, " +
            $"{report.ItemsLost} lost, {report.MoneyCredited} money, {report.RequestsServed} of {report.RequestsAsked} requests served, " +
            $"{report.PestsTapped} of {report.PestsSpawned} pests tapped away"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{report.Frames} frames ({report.SimulatedSeconds:0} s of play) in {report.WallSeconds:0.00} s: {report.FramesPerWallSecond:0} frames per second; " +
            $"peak managed memory {report.PeakManagedBytes / (1024.0 * 1024.0):0.0} MB"));
        if (report.Held)
        {
            output.WriteLine("every invariant held");
            return 0;
        }

        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sizzle: {report.Violations.Count} invariant violations:"));
        // Prints at most 20 violations; the line above still gives the full count.
        foreach (var v in report.Violations.Take(20))
        {
            // Level counts from zero, so level 0 prints as "level 1".
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {v.Level + 1}: {v.Message}"));
        }

        return InvariantsBroken;
    }

    /// <summary>A line every hundred levels, so a long run shows that it moves.</summary>
    private sealed class Progress(TextWriter output, int total) : IRunObserver
    {
        private int done;

        public void LevelEnded(HeadlessRun run, LevelReport result)
        {
            done++;
            // The last level is left to the summary: of 300 levels, lines come after 100 and 200
            // only.
            if (done % ProgressEvery == 0 && done < total)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{done} of {total} levels; {result.ObjectsAtStart} objects at the last start, {result.FramesPerWallSecond:0} frames per second"));
            }
        }
    }
}
