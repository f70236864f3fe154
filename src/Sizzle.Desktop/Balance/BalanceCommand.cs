/*
 * Plays the content's templates into one balance report, writes it to a folder, prints a summary
 * and turns the outcome into an exit code. Run is the entry point: it loads the content, plays,
 * writes the files, lists the flags, then tests for broken invariants and, if asked, for the
 * bands. The files are written before either test, so they are there to read when a test fails.
 */
using System.Globalization;
using Sizzle.FrontEnd;
using Sizzle.Game.Content;

namespace Sizzle.Desktop.Balance;

/// <summary>The command line's balance report: play every template, write the page and the CSV, print where and how long it took.</summary>
internal static class BalanceCommand
{
    /// <summary>
    /// The last round's index is the whole rounds less one: 18 templates in rounds of six make 3
    /// rounds, so index 2. Run calls this after a check without breaks, which proves that the
    /// falling skill was played and that there are at least two rounds.
    /// </summary>
    private static double RoundFall(BalanceReport report)
    {
        int skill = report.SkillIndex(BalanceBands.FallingSkill);
        return BalanceBands.RoundShare(report, skill, 0) - BalanceBands.RoundShare(report, skill, report.Templates / BalanceBands.RoundSize - 1);
    }

    private const int NotWritten = 1;
    private const int InvariantsBroken = 4;
    private const int OutOfBand = 6;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        if (ContentSource.LoadOrReport(options.ContentDir, error) is not GameContent content)
        {
            return ContentSource.ContentErrorExit;
        }

        int every = content.Levels.Count * BalanceReport.DefaultSeeds.Length;
        var report = BalanceReport.Play(content, progress: (done, total) =>
        {
            // The final count prints no progress line, because the summary below states the total.
            if (done % every == 0 && done < total)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{done} of {total} runs"));
            }
        });
        // The option must be set before Run is called: the exclamation mark silences the compiler
        // and tests nothing.
        string folder = options.BalanceReport!;
        try
        {
            BalancePage.Write(report, folder, options.ContentDir is null ? "the game's built-in content" : $"the folder {options.ContentDir}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"sizzle: cannot write the balance report to '{folder}': {e.Message}");
            return NotWritten;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance report: {report.Runs.Count} runs ({report.Templates} templates, {report.Skills.Count} skills, {report.Seeds.Count} seeds) in {report.WallSeconds:0.0} s; {report.Flags.Count} flags"));
        foreach (var f in report.Flags)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {f.Template + 1}. {report.Names[f.Template]}: {f.Verdict}: {f.Reason}"));
        }

        output.WriteLine("written to " + Path.Combine(folder, BalancePage.PageFile));
        // Broken invariants return before the band check, so a run that fails both ways exits with
        // 4, not 6.
        if (report.Violations > 0)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sizzle: {report.Violations} invariants broken in the runs; see {Path.Combine(folder, BalancePage.RunsFile)}"));
            return InvariantsBroken;
        }

        if (options.BalanceCheck)
        {
            // Check throws if either band skill was not played, so the skills that Play takes by
            // default must include both.
            var breaks = BalanceBands.Check(report);
            foreach (var b in breaks)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sizzle: template {b.Template + 1} \"{report.Names[b.Template]}\" leaves its band: {b.Problem}"));
            }

            if (breaks.Count > 0)
            {
                return OutOfBand;
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"check: every template and round is in its band (skill {BalanceBands.TopSkill:0.0} at least {BalanceBands.TopFloor * 100:0}% everywhere; skill {BalanceBands.FallingSkill:0.0} falls {RoundFall(report) * 100:0.#} points over {report.Templates / BalanceBands.RoundSize} rounds)"));
        }

        return 0;
    }
}
