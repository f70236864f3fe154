/*
 * Runs one tuning from start to end: loads the content, reads and checks the plan, has LevelTuner
 * search the templates, then writes the levels, a table of the candidates and a text report to the
 * output folder. Run holds this whole sequence; ReadPlan feeds it, and the other helpers only
 * build text from the search's results. No file is written until the whole search has ended. The
 * exit code carries the outcome, and a template that misses its band still gets its nearest
 * candidate written.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Sizzle.FrontEnd;
using Sizzle.Game.Content;

namespace Sizzle.Desktop.Balance;

/// <summary>The command line's level tuner: read the plan, search every template, write levels.json and the search's report.</summary>
internal static class TuneCommand
{
    public const string ReportFile = "tuning.txt";
    public const string StepsFile = "tuning.csv";

    /// <summary>
    /// Exit codes. PlanBroken comes before any search, OutOfReach only after all three files are
    /// written; NotWritten may leave the earlier ones behind, as they are written in turn.
    /// </summary>
    private const int NotWritten = 1;
    private const int PlanBroken = 3;
    private const int OutOfReach = 7;

    /// <summary>
    /// Needs both TunePlan and TuneOut set in the options; neither is checked here.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        if (ContentSource.LoadOrReport(options.ContentDir, error) is not GameContent content)
        {
            return ContentSource.ContentErrorExit;
        }

        string planPath = options.TunePlan!;
        TuningPlan plan;
        try
        {
            // ReadPlan reports an unreadable file as a ContentException, so it ends in the same
            // catch as a plan that parses badly.
            plan = TuningPlans.Read(ReadPlan(planPath), planPath);
            // The plan's templates at their easiest must already make sound content.
            content.WithLevels(plan.Templates.Select(t => TuningPlans.LevelAt(plan, t, 0)));
        }
        catch (ContentException e)
        {
            // The levels checked above were built from the plan, so a message naming the levels
            // file would point the reader at the wrong file; its prefix is swapped for the plan's
            // path.
            error.WriteLine("sizzle: the tuning plan is broken: " + e.Message.Replace(GameContent.LevelsFile + ":", planPath + " (as levels):", StringComparison.Ordinal));
            return PlanBroken;
        }

        var wall = Stopwatch.StartNew();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tuning {plan.Templates.Count} templates at seeds {string.Join(", ", plan.Seeds)}"));
        // The tuner calls back from its worker threads, one at a time: lines stay whole but appear
        // as searches finish. The returned list is in plan order, which the files below depend on.
        var tuned = LevelTuner.Tune(plan, content, t => output.WriteLine(Line(t)));
        double seconds = wall.Elapsed.TotalSeconds;
        string folder = options.TuneOut!;
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, GameContent.LevelsFile), LevelsText.Write([.. tuned.Select(t => t.Level)], Header(planPath, tuned.Count)));
            File.WriteAllText(Path.Combine(folder, StepsFile), Steps(tuned));
            File.WriteAllText(Path.Combine(folder, ReportFile), Report(plan, tuned, seconds));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"sizzle: cannot write the tuned levels to '{folder}': {e.Message}");
            return NotWritten;
        }

        int missed = tuned.Count(t => !t.InBand);
        // Counts steps, including those whose tuned fields matched an earlier candidate and reused
        // its result, so it can exceed the number actually played.
        int candidates = tuned.Sum(t => t.Steps.Count);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tuned {tuned.Count - missed} of {tuned.Count} templates into their bands ({candidates} candidates) in {seconds:0.0} s"));
        output.WriteLine("written to " + Path.Combine(folder, GameContent.LevelsFile));
        if (missed > 0)
        {
            foreach (var t in tuned.Where(t => !t.InBand))
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sizzle: template {t.Template + 1} \"{t.Plan.Name}\" cannot reach its band: {t.Verdict}; the nearest candidate is written"));
            }

            return OutOfReach;
        }

        return 0;
    }

    private static string? ReadPlan(string path)
    {
        try
        {
            // Checked before reading, so an oversized file is never loaded. A missing file fails
            // here too, as Length throws a FileNotFoundException, which is an IOException.
            if (new FileInfo(path).Length > GameContent.MaxFileBytes)
            {
                throw new ContentException(path, ContentException.WholeFile, ContentException.WholeFileField, $"is larger than {GameContent.MaxFileBytes >> 20} MB");
            }

            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, ContentException.WholeFile, ContentException.WholeFileField, "cannot be read: " + e.Message);
        }
    }

    /// <summary>
    /// With 12 templates, template 3 is listed for level indices 3, 15, 27 and so on.
    /// </summary>
    private static IEnumerable<string> Header(string planPath, int count) =>
    [
        $"Level templates in play order, made by the level tuner from {Path.GetFileName(planPath)}: change the plan and tune again.",
        $"Template i is played by level indices i, i + {count}, i + {2 * count}, ... and is authored for level kind i mod 6:",
        "0-1 beach, 2-3 pan, 4-5 grill. Each round of six is denser than the one before it.",
    ];

    /// <summary>
    /// Shared by the console and the report; shares are fractions, so 0.625 prints as 62.5%.
    /// </summary>
    private static string Line(TunedTemplate t)
    {
        var target = t.Plan.Target!;
        return string.Create(CultureInfo.InvariantCulture,
            $"  {t.Template + 1}. {t.Plan.Name}: {(t.InBand ? "in its band" : "OUT: " + t.Verdict)}; skill {target.Skill:0.0#} takes {t.Chosen.Share * 100:0.#}% (target {target.Share * 100:0.#} ± {target.Within * 100:0.#}), the best {t.Chosen.FloorShare * 100:0.#}%; {Fields(t.Level)} ({t.Steps.Count} candidates)");
    }

    private static string Fields(LevelData l) => string.Create(CultureInfo.InvariantCulture,
        $"cook {l.CookTime:0.0#} s, serve every {l.ServeInterval:0.0#} s, {l.Pest.Count} {l.Pest.Kind} every {l.Pest.Interval:0.0#} s, {l.AdditionalCounts.Sum(c => c.Count)} requests allowed");

    /// <summary>
    /// Rows follow the order tried: difficulty 0, then 1, then any halvings, starting at 0.5.
    /// </summary>
    private static string Steps(IReadOnlyList<TunedTemplate> tuned)
    {
        var csv = new StringBuilder("template,name,step,difficulty,cook_time,serve_interval,pest_count,pest_interval,requests,share,floor_share,violations,chosen\n");
        foreach (var t in tuned)
        {
            for (int i = 0; i < t.Steps.Count; i++)
            {
                var s = t.Steps[i];
                var l = s.Level;
                // Invariant formatting matters here: a decimal comma would split a number over two
                // columns. ReferenceEquals marks exactly the chosen step, where == on records
                // would compare values.
                csv.Append(CultureInfo.InvariantCulture,
                    $"{t.Template + 1},{Quoted(t.Plan.Name)},{i + 1},{s.Difficulty:0.####},{l.CookTime},{l.ServeInterval},{l.Pest.Count},{l.Pest.Interval},{l.AdditionalCounts.Sum(c => c.Count)},{s.Share:0.###},{s.FloorShare:0.###},{s.Violations},{(ReferenceEquals(s, t.Chosen) ? "yes" : "")}\n");
            }
        }

        return csv.ToString();
    }

    private static string Report(TuningPlan plan, IReadOnlyList<TunedTemplate> tuned, double seconds)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Level tuning: {tuned.Count} templates, seeds {string.Join(", ", plan.Seeds)}, the best player (skill {plan.Floor.Skill:0.0#}) held to at least {plan.Floor.Share * 100:0.#}% of the best; {seconds:0.0} s.\n")
            .Append("Each template's tuned fields move together from the easiest end of their ranges (difficulty 0) to the hardest (1); every candidate played is in " + StepsFile + ".\n\n");
        foreach (var t in tuned)
        {
            // Drops the indent that Line adds for the console.
            text.Append(Line(t).TrimStart()).Append('\n');
        }

        int missed = tuned.Count(t => !t.InBand);
        text.Append('\n').Append(missed == 0
            ? "Every template is in its band.\n"
            : string.Create(CultureInfo.InvariantCulture, $"{missed} templates could not be put in their bands; levels.json holds the nearest candidate of each.\n"));
        return text.ToString();
    }

    /// <summary>
    /// Quotes a field only when needed, doubling inner quotes: Hot, "big" pan becomes "Hot, ""big""
    /// pan".
    /// </summary>
    private static string Quoted(string text) => text.IndexOfAny([',', '"', '\n']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
