using System.Globalization;
using System.Net;
using System.Text;

namespace Sizzle.Desktop.Balance;

/// <summary>Writes a balance report as a page with charts drawn in SVG, and the same numbers as CSV.</summary>
internal static class BalancePage
{
    public const string PageFile = "balance.html";
    public const string RunsFile = "balance-runs.csv";
    public const string SummaryFile = "balance-summary.csv";

    private static readonly string[] SkillColours = ["#F4A259", "#5B8E7D", "#3E5C9A"];
    private const int BarWidth = 14;
    private const int GroupGap = 16;
    private const int ChartHeight = 180;
    private const int Left = 56;
    private const int Top = 30;
    private const int Bottom = 96;

    public static void Write(BalanceReport report, string folder, string contentName)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PageFile), Page(report, contentName));
        File.WriteAllText(Path.Combine(folder, RunsFile), RunsCsv(report));
        File.WriteAllText(Path.Combine(folder, SummaryFile), SummaryCsv(report));
    }

    private static string F(double value, string format = "0.##") => value.ToString(format, CultureInfo.InvariantCulture);

    private static string Skill(float skill) => F(skill, "0.0#");

    public static string RunsCsv(BalanceReport report)
    {
        var csv = new StringBuilder("template,name,kind,skill,seed,money,best,stars,items,lost,requests_asked,requests_served,pests,pests_tapped,seconds,violations\n");
        foreach (var r in report.Runs)
        {
            csv.Append(CultureInfo.InvariantCulture, $"{r.Template + 1},{Csv(r.Name)},{r.Kind},{Skill(r.Skill)},{r.Seed},{r.Money},{r.Best},{r.Stars},{r.Items},{r.Lost},")
                .Append(CultureInfo.InvariantCulture, $"{r.RequestsAsked},{r.RequestsServed},{r.PestsSpawned},{r.PestsTapped},{F(r.Seconds, "0.0")},{Csv(string.Join("; ", r.Violations))}\n");
        }

        return csv.ToString();
    }

    public static string SummaryCsv(BalanceReport report)
    {
        var csv = new StringBuilder("template,name,skill,money,stars,lost,requests_served,requests_asked,share_of_best,flags\n");
        for (int t = 0; t < report.Templates; t++)
        {
            string flags = string.Join("; ", report.Flags.Where(f => f.Template == t).Select(f => f.Verdict));
            for (int s = 0; s < report.Skills.Count; s++)
            {
                var c = report.Cells[t, s];
                csv.Append(CultureInfo.InvariantCulture, $"{t + 1},{Csv(report.Names[t])},{Skill(report.Skills[s])},{F(c.Money)},{F(c.Stars)},{F(c.Lost)},{F(c.RequestsServed)},{F(c.RequestsAsked)},{F(c.Share, "0.###")},{Csv(flags)}\n");
            }
        }

        return csv.ToString();
    }

    private static string Csv(string text) => text.IndexOfAny([',', '"', '\n', ';']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string Page(BalanceReport report, string contentName)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Sizzle balance report</title>\n")
            .Append("<style>body{font-family:sans-serif;margin:24px;color:#222}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:3px 8px;text-align:right}")
            .Append("th{background:#f3f3f3}td.name{text-align:left}.flag{color:#b3261e}svg{display:block;margin:8px 0 24px}</style></head><body>\n")
            .Append("<h1>Balance report</h1>\n")
            .Append(CultureInfo.InvariantCulture, $"<p>Content: {Html(contentName)}. Every template played from its own start by the scripted player at skills ")
            .Append(string.Join(", ", report.Skills.Select(Skill)))
            .Append(CultureInfo.InvariantCulture, $" (0 slow and careless, 1 quick and careful), seeds {string.Join(", ", report.Seeds)}; each figure is the mean over the seeds. ")
            .Append(CultureInfo.InvariantCulture, $"{report.Runs.Count} runs in {F(report.WallSeconds, "0.0")} s.</p>\n");
        Legend(html, report);

        html.Append("<h2>Flags</h2>\n");
        if (report.Flags.Count == 0)
        {
            html.Append("<p>No template stands out from its neighbours.</p>\n");
        }
        else
        {
            html.Append("<ul>\n");
            foreach (var f in report.Flags)
            {
                html.Append(CultureInfo.InvariantCulture, $"<li class=\"flag\"><b>{f.Template + 1}. {Html(report.Names[f.Template])}</b>: {Html(f.Verdict)}: {Html(f.Reason)}.</li>\n");
            }

            html.Append("</ul>\n");
        }

        if (report.Violations > 0)
        {
            html.Append(CultureInfo.InvariantCulture, $"<p class=\"flag\">{report.Violations} broken invariants: see {RunsFile}.</p>\n");
        }

        Chart(html, report, "Earnings", "money", c => c.Money);
        Chart(html, report, "Stars", "stars (0 to 3)", c => c.Stars, fixedTop: global::Sizzle.Game.Sessions.Stars.Most);
        Chart(html, report, "Share of the best possible earnings", "%", c => c.Share * 100, fixedTop: 100);
        Chart(html, report, "Items lost", "items", c => c.Lost);
        Chart(html, report, "Requests served", "requests", c => c.RequestsServed);
        Table(html, report);
        html.Append(CultureInfo.InvariantCulture, $"<p>The same numbers: <a href=\"{SummaryFile}\">{SummaryFile}</a> (per template and skill), <a href=\"{RunsFile}\">{RunsFile}</a> (every run).</p>\n");
        html.Append("</body></html>\n");
        return html.ToString();
    }

    private static void Legend(StringBuilder html, BalanceReport report)
    {
        html.Append("<p>");
        for (int s = 0; s < report.Skills.Count; s++)
        {
            html.Append(CultureInfo.InvariantCulture, $"<span style=\"display:inline-block;width:12px;height:12px;background:{SkillColours[s % SkillColours.Length]}\"></span> skill {Skill(report.Skills[s])} &nbsp; ");
        }

        html.Append("</p>\n");
    }

    private static void Chart(StringBuilder html, BalanceReport report, string title, string unit, Func<BalanceCell, double> value, double? fixedTop = null)
    {
        int skills = report.Skills.Count;
        int group = skills * BarWidth + GroupGap;
        int width = Left + report.Templates * group + 20;
        int height = Top + ChartHeight + Bottom;
        double top = fixedTop ?? 0;
        if (fixedTop is null)
        {
            foreach (var c in report.Cells)
            {
                top = Math.Max(top, value(c));
            }

            top = NiceTop(top);
        }

        html.Append(CultureInfo.InvariantCulture, $"<h2>{Html(title)}</h2>\n<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" font-size=\"11\" role=\"img\" aria-label=\"{Html(title)} per template and skill\">\n");
        for (int i = 0; i <= 4; i++)
        {
            double v = top * i / 4;
            double y = Top + ChartHeight - ChartHeight * i / 4.0;
            html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{width - 10}\" y1=\"{F(y)}\" y2=\"{F(y)}\" stroke=\"#ddd\"/><text x=\"{Left - 6}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{F(v, "0.#")}</text>\n");
        }

        html.Append(CultureInfo.InvariantCulture, $"<text x=\"12\" y=\"{Top - 12}\">{Html(unit)}</text>\n");
        for (int t = 0; t < report.Templates; t++)
        {
            int x0 = Left + GroupGap / 2 + t * group;
            bool flagged = report.Flags.Any(f => f.Template == t);
            for (int s = 0; s < skills; s++)
            {
                double v = value(report.Cells[t, s]);
                double h = top > 0 ? ChartHeight * Math.Clamp(v / top, 0, 1) : 0;
                html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x0 + s * BarWidth}\" y=\"{F(Top + ChartHeight - h)}\" width=\"{BarWidth - 2}\" height=\"{F(h)}\" fill=\"{SkillColours[s % SkillColours.Length]}\"><title>{Html(report.Names[t])}, skill {Skill(report.Skills[s])}: {F(v, "0.##")}</title></rect>\n");
            }

            double lx = x0 + skills * BarWidth / 2.0;
            double ly = Top + ChartHeight + 12;
            string colour = flagged ? "#b3261e" : "#222";
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(lx)}\" y=\"{F(ly)}\" fill=\"{colour}\" text-anchor=\"end\" transform=\"rotate(-40 {F(lx)} {F(ly)})\">{t + 1}. {Html(report.Names[t])}{(flagged ? " !" : "")}</text>\n");
        }

        html.Append("</svg>\n");
    }

    private static void Table(StringBuilder html, BalanceReport report)
    {
        html.Append("<h2>Figures</h2>\n<table><tr><th>#</th><th>Template</th><th>Skill</th><th>Money</th><th>Stars</th><th>Share of best</th><th>Lost</th><th>Requests served / asked</th></tr>\n");
        for (int t = 0; t < report.Templates; t++)
        {
            for (int s = 0; s < report.Skills.Count; s++)
            {
                var c = report.Cells[t, s];
                html.Append(CultureInfo.InvariantCulture, $"<tr><td>{t + 1}</td><td class=\"name\">{Html(report.Names[t])}</td><td>{Skill(report.Skills[s])}</td><td>{F(c.Money, "0.#")}</td><td>{F(c.Stars, "0.#")}</td>")
                    .Append(CultureInfo.InvariantCulture, $"<td>{F(c.Share * 100, "0")}%</td><td>{F(c.Lost, "0.#")}</td><td>{F(c.RequestsServed, "0.#")} / {F(c.RequestsAsked, "0.#")}</td></tr>\n");
            }
        }

        html.Append("</table>\n");
    }

    /// <summary>A round number just above <paramref name="value"/> for the top of a chart's scale.</summary>
    private static double NiceTop(double value)
    {
        if (value <= 0)
        {
            return 1;
        }

        double step = Math.Pow(10, Math.Floor(Math.Log10(value)));
        foreach (double m in new[] { 1, 2, 2.5, 5, 10 })
        {
            if (m * step >= value)
            {
                return m * step;
            }
        }

        return 10 * step;
    }

    private static string Html(string text) => WebUtility.HtmlEncode(text);
}
