using System.Xml.Linq;
using Sizzle.Desktop.Balance;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;

namespace Sizzle.Desktop.Tests;

/// <summary>A level maker's balance report: every template played headless, what stands out flagged, a page and the same numbers as CSV.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private const int FirstGrill = 4;
    private static readonly float[] OneSkill = [0.6f];
    private static readonly ulong[] OneSeed = [1];

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-balance-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The built-in content's first round of six alone, with the first grill level's hands coming eight times, a second apart, if asked.</summary>
    private static GameContent FirstRound(bool grabbingHands = false)
    {
        var content = GameContent.LoadEmbedded();
        var round = content.Levels.Take(Level.KindCount).ToList();
        if (grabbingHands)
        {
            var grill = round[FirstGrill];
            round[FirstGrill] = new LevelData
            {
                Name = grill.Name,
                Items = grill.Items,
                CookTime = grill.CookTime,
                ServeInterval = grill.ServeInterval,
                Slots = grill.Slots,
                Pest = new PestData { Kind = ObstacleType.Hand, Count = 8, Interval = 1 },
                PossibleRelations = grill.PossibleRelations,
                AdditionalCounts = grill.AdditionalCounts,
                PlateScale = grill.PlateScale,
                ShowGrill = grill.ShowGrill,
            };
        }

        return content.WithLevels(round);
    }

    [Fact]
    public void A_template_made_much_harder_is_flagged_against_its_neighbours()
    {
        var before = BalanceReport.Play(FirstRound(), OneSkill, OneSeed);
        var after = BalanceReport.Play(FirstRound(grabbingHands: true), OneSkill, OneSeed);

        Assert.DoesNotContain(before.Flags, f => f.Template == FirstGrill && f.Verdict == "harder than its neighbours");
        var flag = Assert.Single(after.Flags, f => f.Template == FirstGrill && f.Verdict == "harder than its neighbours");
        Assert.Contains("of its best earnings", flag.Reason, StringComparison.Ordinal);
        Assert.True(after.Cells[FirstGrill, 0].Lost > before.Cells[FirstGrill, 0].Lost, "the hands took nothing");
        Assert.Equal(0, after.Violations);
    }

    [Fact]
    public void Plays_spread_over_many_threads_come_out_as_on_one()
    {
        var content = FirstRound();
        float[] skills = [0.2f, 1f];
        ulong[] seeds = [4, 5, 6];

        var serial = BalanceReport.Play(content, skills, seeds, threads: 1);
        var parallel = BalanceReport.Play(content, skills, seeds, threads: 6);

        Assert.Equal(BalancePage.RunsCsv(serial), BalancePage.RunsCsv(parallel));
        Assert.Equal(BalancePage.SummaryCsv(serial), BalancePage.SummaryCsv(parallel));
    }

    [Fact]
    public void The_page_holds_the_curve_and_a_chart_per_figure_and_the_csv_a_row_per_run()
    {
        var report = BalanceReport.Play(FirstRound(), BalanceBands.Skills, [1, 2]);

        BalancePage.Write(report, folder, "the built-in content");

        var page = File.ReadAllText(Path.Combine(folder, BalancePage.PageFile));
        var charts = page.Split("<svg ").Skip(1).Select(s => XElement.Parse("<svg " + s[..(s.IndexOf("</svg>", StringComparison.Ordinal) + 6)])).ToList();
        Assert.Equal(6, charts.Count);

        // The curve: a point per template and skill, each with its whisker over the seeds, and the best player's band.
        var curve = charts[0];
        Assert.Equal(report.Templates * report.Skills.Count, curve.Elements().Count(e => e.Name.LocalName == "circle"));
        Assert.Equal(report.Skills.Count, curve.Elements().Count(e => e.Name.LocalName == "polyline"));
        var band = Assert.Single(curve.Elements(), e => e.Name.LocalName == "rect");
        Assert.Contains("at least 85%", band.Value, StringComparison.Ordinal);

        foreach (var chart in charts.Skip(1))
        {
            // Each bar chart has a bar for every template at every skill.
            Assert.Equal(report.Templates * report.Skills.Count, chart.Elements().Count(e => e.Name.LocalName == "rect"));
        }

        // Stars are counted in whole stars: the scale's ticks read 0, 1, 2 and 3.
        var stars = charts[2];
        Assert.Equal(["0", "1", "2", "3"], stars.Elements().Where(e => e.Name.LocalName == "text" && e.Attribute("text-anchor")?.Value == "end" && e.Attribute("transform") is null).Select(e => e.Value));

        var runs = File.ReadAllLines(Path.Combine(folder, BalancePage.RunsFile));
        Assert.Equal(1 + report.Templates * report.Skills.Count * 2, runs.Length);
        Assert.StartsWith("template,name,kind,skill,seed,money,best,stars", runs[0], StringComparison.Ordinal);
        var summary = File.ReadAllLines(Path.Combine(folder, BalancePage.SummaryFile));
        Assert.Equal(1 + report.Templates * report.Skills.Count, summary.Length);
        Assert.Contains("share_of_best,share_low,share_high", summary[0], StringComparison.Ordinal);
        Assert.Contains(report.Names[0], page, StringComparison.Ordinal);
    }

    /// <summary>
    /// A report of rounds whose middling player takes home <paramref name="middling"/> (a share per round, the
    /// same on each of its templates, but <paramref name="easyShare"/> on <paramref name="easyTemplate"/>) and
    /// the best player 95%, but <paramref name="topShare"/> on <paramref name="lowTemplate"/>.
    /// </summary>
    private static BalanceReport Curve(double[] middling, int lowTemplate = -1, double topShare = 0.95, int easyTemplate = -1, double easyShare = 0)
    {
        int templates = middling.Length * Level.KindCount;
        var names = Enumerable.Range(1, templates).Select(t => $"Level {t}").ToList();
        var runs = new List<BalanceRun>();
        for (int t = 0; t < templates; t++)
        {
            double mid = t == easyTemplate ? easyShare : middling[t / Level.KindCount];
            runs.Add(Run(t, BalanceBands.FallingSkill, mid));
            runs.Add(Run(t, BalanceBands.TopSkill, t == lowTemplate ? topShare : 0.95));
        }

        return BalanceReport.Of(names, BalanceBands.Skills, [1], runs);
    }

    private static BalanceRun Run(int template, float skill, double share) =>
        new(template, $"Level {template + 1}", "beach", skill, 1, (int)Math.Round(share * 1000), 1000, 0, 3, 0, 0, 0, 0, 0, 60, []);

    [Fact]
    public void A_curve_that_falls_enough_and_never_climbs_back_is_in_its_band() =>
        Assert.Empty(BalanceBands.Check(Curve([0.70, 0.66, 0.68, 0.60, 0.55, 0.50, 0.45])));

    [Theory]
    // The best player under 85% of the best on one template: that template is named.
    [InlineData(new[] { 0.70, 0.60, 0.40 }, 8, 0.84, -1, 0.0, 9, "under 85%")]
    [InlineData(new[] { 0.70, 0.60, 0.40 }, 8, 0.849, -1, 0.0, 9, "under 85%")]
    // A round more than ten points easier than the one before: its easiest template is named.
    [InlineData(new[] { 0.70, 0.50, 0.61, 0.40 }, -1, 0.95, -1, 0.0, 13, "more than 10% easier")]
    [InlineData(new[] { 0.70, 0.45, 0.50, 0.40 }, -1, 0.95, 15, 0.86, 16, "more than 10% easier")]
    // The last round less than twenty-five points under the first.
    [InlineData(new[] { 0.70, 0.60, 0.46 }, -1, 0.95, -1, 0.0, 13, "less than 25%")]
    // One round alone has no fall to judge.
    [InlineData(new[] { 0.70 }, -1, 0.95, -1, 0.0, 1, "at least two")]
    public void A_template_or_round_out_of_its_band_is_named(double[] middling, int lowTemplate, double topShare, int easyTemplate, double easyShare, int named, string problem)
    {
        var breaks = BalanceBands.Check(Curve(middling, lowTemplate, topShare, easyTemplate, easyShare));

        var only = Assert.Single(breaks);
        Assert.Equal(named, only.Template + 1);
        Assert.Contains(problem, only.Problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { 0.70, 0.55, 0.65, 0.45 })] // a rise of exactly ten points
    [InlineData(new[] { 0.70, 0.45 })] // a fall of exactly twenty-five
    public void The_bands_edges_are_inside_them(double[] middling) => Assert.Empty(BalanceBands.Check(Curve(middling)));

    [Fact]
    public void The_check_fails_the_command_and_names_the_template_out_of_its_band()
    {
        // One round alone cannot show the fall, whatever its figures.
        string content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "VelbrinSDK"));
        File.WriteAllText(Path.Combine(content, GameContent.LevelsFile), LevelsText.Write(FirstRound().Levels, ["one round"]));
        File.WriteAllText(Path.Combine(content, GameContent.ItemsFile), GameContent.ReadEmbedded(GameContent.ItemsFile));
        File.WriteAllText(Path.Combine(content, GameContent.SettingsFile), GameContent.ReadEmbedded(GameContent.SettingsFile));
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["--balance-report", Path.Combine(folder, "report"), "--check", "--content", content], output, error, _ => null);

        Assert.Equal(6, code);
        Assert.Contains("template 1 \"Morning Tan\" leaves its band", error.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "report", BalancePage.PageFile)), "the report is written all the same");
    }
}
