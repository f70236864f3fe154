using System.Xml.Linq;
using Sizzle.Desktop.Balance;
using Sizzle.Game.Content;

namespace Sizzle.Desktop.Tests;

/// <summary>A level maker's balance report: every template played headless, what stands out flagged, a page and the same numbers as CSV.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private const int FirstGrill = 4;
    private static readonly float[] OneSkill = [0.6f];
    private static readonly ulong[] OneSeed = [1];

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-balance-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The built-in content with the first grill level's hands coming eight times, a second apart.</summary>
    private static GameContent WithGrabbingHands()
    {
        var levels = GameContent.ReadEmbedded(GameContent.LevelsFile)!;
        int at = levels.IndexOf("\"name\": \"First Grill\"", StringComparison.Ordinal);
        int pest = levels.IndexOf("\"pest\": { \"kind\": \"Hand\", \"count\": 0, \"interval\": 12 }", at, StringComparison.Ordinal);
        Assert.True(at > 0 && pest > at, "the first grill level is not written as this test expects");
        levels = levels[..pest] + "\"pest\": { \"kind\": \"Hand\", \"count\": 8, \"interval\": 1 }" + levels[(pest + "\"pest\": { \"kind\": \"Hand\", \"count\": 0, \"interval\": 12 }".Length)..];
        return GameContent.Load(name => name == GameContent.LevelsFile ? levels : GameContent.ReadEmbedded(name));
    }

    [Fact]
    public void A_template_made_much_harder_is_flagged_against_its_neighbours()
    {
        var before = BalanceReport.Play(GameContent.LoadEmbedded(), OneSkill, OneSeed);
        var after = BalanceReport.Play(WithGrabbingHands(), OneSkill, OneSeed);

        Assert.DoesNotContain(before.Flags, f => f.Template == FirstGrill && f.Verdict == "harder than its neighbours");
        var flag = Assert.Single(after.Flags, f => f.Template == FirstGrill && f.Verdict == "harder than its neighbours");
        Assert.Contains("of its best earnings", flag.Reason, StringComparison.Ordinal);
        Assert.True(after.Cells[FirstGrill, 0].Lost > before.Cells[FirstGrill, 0].Lost, "the hands took nothing");
        Assert.Equal(0, after.Violations);
    }

    [Fact]
    public void The_page_holds_a_chart_per_figure_and_the_csv_a_row_per_run()
    {
        var report = BalanceReport.Play(GameContent.LoadEmbedded(), OneSkill, [1, 2]);

        BalancePage.Write(report, folder, "the built-in content");

        var page = File.ReadAllText(Path.Combine(folder, BalancePage.PageFile));
        var charts = page.Split("<svg ").Skip(1).Select(s => "<svg " + s[..(s.IndexOf("</svg>", StringComparison.Ordinal) + 6)]).ToList();
        Assert.Equal(5, charts.Count);
        foreach (var chart in charts)
        {
            // Each is well-formed SVG with a bar for every template at every skill.
            Assert.Equal(report.Templates * report.Skills.Count, XElement.Parse(chart).Elements().Count(e => e.Name.LocalName == "rect"));
        }

        var runs = File.ReadAllLines(Path.Combine(folder, BalancePage.RunsFile));
        Assert.Equal(1 + report.Templates * 2, runs.Length);
        Assert.StartsWith("template,name,kind,skill,seed,money,best,stars", runs[0], StringComparison.Ordinal);
        Assert.Equal(1 + report.Templates, File.ReadAllLines(Path.Combine(folder, BalancePage.SummaryFile)).Length);
        Assert.Contains(report.Names[0], page, StringComparison.Ordinal);
    }
}
