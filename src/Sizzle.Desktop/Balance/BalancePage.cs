/*
 * Turns a finished balance report into three files: an HTML page with inline SVG charts, a CSV of
 * single runs and a CSV of means per template and skill. Write builds each text in memory and
 * saves it. Page puts the HTML together in reading order, handing one StringBuilder to Legend,
 * Curve, Chart and Table, which append to it in turn. A skill's position in the report picks its
 * colour throughout, so the single legend serves all the charts. Numbers go through invariant
 * formatting, and names and reasons through Html or Csv, before they reach the output.
 */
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

    /// <summary>
    /// Indexed by the skill's position modulo the length, so a fourth skill would share the first
    /// one's colour.
    /// </summary>
    private static readonly string[] SkillColours = ["#F4A259", "#5B8E7D", "#3E5C9A"];
    /// <summary>
    /// Sizes are in SVG user units. Left leaves room for the scale's figures, Top for the unit, and
    /// Bottom for the slanted template names under the bar charts.
    /// </summary>
    private const int BarWidth = 14;
    private const int GroupGap = 16;
    private const int ChartHeight = 180;
    private const int Left = 56;
    private const int Top = 30;
    private const int Bottom = 96;

    /// <summary>
    /// Creates the folder if needed and replaces files of the same names. Input and output errors
    /// pass to the caller, and a failure part way leaves the files already written in place.
    /// </summary>
    public static void Write(BalanceReport report, string folder, string contentName)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PageFile), Page(report, contentName));
        File.WriteAllText(Path.Combine(folder, RunsFile), RunsCsv(report));
        File.WriteAllText(Path.Combine(folder, SummaryFile), SummaryCsv(report));
    }

    /// <summary>
    /// The invariant culture keeps the decimal mark a point. A decimal comma would split a CSV
    /// field in two and break SVG coordinates.
    /// </summary>
    private static string F(double value, string format = "0.##") => value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// One or two decimals hide the noise of widening a float to double: 0.6f prints as 0.6, and 1
    /// as 1.0.
    /// </summary>
    private static string Skill(float skill) => F(skill, "0.0#");

    /// <summary>
    /// Fields must stay in the header's order, since nothing else ties them to their columns.
    /// Template numbers count from 1 here and on the page, but from 0 in the report.
    /// </summary>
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

    /// <summary>
    /// Flags belong to a template, not a skill, so the same joined verdicts repeat on each of its
    /// skill rows. Served comes before asked here, the reverse of the runs file.
    /// </summary>
    public static string SummaryCsv(BalanceReport report)
    {
        var csv = new StringBuilder("template,name,skill,money,stars,lost,requests_served,requests_asked,share_of_best,share_low,share_high,flags\n");
        for (int t = 0; t < report.Templates; t++)
        {
            string flags = string.Join("; ", report.Flags.Where(f => f.Template == t).Select(f => f.Verdict));
            for (int s = 0; s < report.Skills.Count; s++)
            {
                var c = report.Cells[t, s];
                csv.Append(CultureInfo.InvariantCulture, $"{t + 1},{Csv(report.Names[t])},{Skill(report.Skills[s])},{F(c.Money)},{F(c.Stars)},{F(c.Lost)},{F(c.RequestsServed)},{F(c.RequestsAsked)},{F(c.Share, "0.###")},{F(c.ShareLow, "0.###")},{F(c.ShareHigh, "0.###")},{Csv(flags)}\n");
            }
        }

        return csv.ToString();
    }

    /// <summary>
    /// Quotes a field only when it holds a comma, quote, line feed or semicolon, and doubles the
    /// quotes inside: 6" pan, hot becomes "6"" pan, hot". The semicolon counts because joined flags
    /// and violations use it between items.
    /// </summary>
    private static string Csv(string text) => text.IndexOfAny([',', '"', '\n', ';']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string Page(BalanceReport report, string contentName)
    {
        // Check throws when a band skill is missing, so Judges is asked first. From here on null
        // means the bands were not judged, while an empty list means they all held; Curve words
        // the two cases differently.
        var breaks = BalanceBands.Judges(report) ? BalanceBands.Check(report) : null;
        var html = new StringBuilder();
        // The style rules sit in plain strings because their braces would have to be doubled in
        // interpolated ones.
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

        Curve(html, report, breaks);
        Chart(html, report, "Earnings", "money", c => c.Money);
        // The same constant sets the top and the number of steps, so each grid line stands for one
        // whole star.
        Chart(html, report, "Stars", "stars (0 to 3)", c => c.Stars, fixedTop: global::Sizzle.Game.Sessions.Stars.Most, ticks: global::Sizzle.Game.Sessions.Stars.Most);
        // Shares are fractions of 1, so they are multiplied by 100 to match the percent scale with
        // its fixed top of 100.
        Chart(html, report, "Share of the best possible earnings", "%", c => c.Share * 100, fixedTop: 100);
        Chart(html, report, "Items lost", "items", c => c.Lost);
        Chart(html, report, "Requests served", "requests", c => c.RequestsServed);
        Table(html, report);
        html.Append(CultureInfo.InvariantCulture, $"<p>The same numbers: <a href=\"{SummaryFile}\">{SummaryFile}</a> (per template and skill), <a href=\"{RunsFile}\">{RunsFile}</a> (every run).</p>\n");
        html.Append("</body></html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Horizontal room per template. A round of six is 96 units wide, and the whole drawing widens
    /// with the number of templates.
    /// </summary>
    private const int CurveStep = 16;
    private const int CurveHeight = 260;
    private const string BandFill = "#E3EEDF";
    private const string CeilingColour = "#B3261E";

    /// <summary>
    /// The share of the best per template and skill over the play order: a line per skill, each point's whisker
    /// the lowest to the highest seed, rounds of six marked, and the bands the check holds the curve to: the
    /// best player's floor shaded, and over each round the highest mean share the middling player's round may have.
    /// </summary>
    private static void Curve(StringBuilder html, BalanceReport report, List<BandBreak>? breaks)
    {
        int n = report.Templates;
        int width = Left + n * CurveStep + 40;
        int height = Top + CurveHeight + 40;
        // SVG's y grows downwards, so the share is subtracted from the base line: 0 lands at 290,
        // 0.85 at 69 and 1 at 30. Clamping keeps a value outside 0 to 1 on the edge of the plot.
        double Y(double share) => Top + CurveHeight - CurveHeight * Math.Clamp(share, 0, 1);
        // The middle of the template's slot: index 0 is at 64, index 1 at 80.
        double X(int template) => Left + CurveStep / 2.0 + template * CurveStep;

        html.Append("<h2>The curve</h2>\n<p>The share of the best possible earnings of each template, in play order; the whisker on each point runs from the lowest seed to the highest. ");
        if (breaks is null)
        {
            html.Append(CultureInfo.InvariantCulture, $"The bands are judged at skills {Skill(BalanceBands.FallingSkill)} and {Skill(BalanceBands.TopSkill)}, which this report did not play.</p>\n");
        }
        else
        {
            html.Append(CultureInfo.InvariantCulture, $"Shaded: the band of skill {Skill(BalanceBands.TopSkill)}, at least {F(BalanceBands.TopFloor * 100)}% on every template. ")
                .Append(CultureInfo.InvariantCulture, $"Dashed over each round: the highest mean share skill {Skill(BalanceBands.FallingSkill)} may take there (the round before it plus {F(BalanceBands.MostRise * 100)} points, and the last round {F(BalanceBands.LeastFall * 100)} points under the first); solid: the mean it took.</p>\n");
        }

        html.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" font-size=\"11\" role=\"img\" aria-label=\"Share of the best per template and skill\">\n");
        // Drawn first because SVG paints in document order: the grid, whiskers and lines then lie
        // over the shading. Its height is the distance from the floor's y to the top, 69 - 30 =
        // 39.
        if (breaks is not null)
        {
            html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{Left}\" y=\"{F(Y(1))}\" width=\"{n * CurveStep}\" height=\"{F(Y(BalanceBands.TopFloor) - Y(1))}\" fill=\"{BandFill}\"><title>skill {Skill(BalanceBands.TopSkill)}: at least {F(BalanceBands.TopFloor * 100)}%</title></rect>\n");
        }

        for (int i = 0; i <= 4; i++)
        {
            // Dividing by 4.0 keeps the fraction; with whole numbers, the three middle lines would
            // fall to 0.
            double y = Y(i / 4.0);
            html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Left + n * CurveStep}\" y1=\"{F(y)}\" y2=\"{F(y)}\" stroke=\"#ddd\"/><text x=\"{Left - 6}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{i * 25}</text>\n");
        }

        html.Append(CultureInfo.InvariantCulture, $"<text x=\"12\" y=\"{Top - 12}\">% of the best</text>\n");
        // Only whole rounds are marked. Templates left over after the last whole round still get
        // their points below, but no mean or ceiling.
        int rounds = n / BalanceBands.RoundSize;
        // This is negative when the skill was not played. It is used as an index only where breaks
        // is not null, which proves that the skill is there.
        int falling = report.SkillIndex(BalanceBands.FallingSkill);
        for (int r = 0; r < rounds; r++)
        {
            double x0 = Left + r * BalanceBands.RoundSize * CurveStep;
            double x1 = x0 + BalanceBands.RoundSize * CurveStep;
            html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{F(x0)}\" x2=\"{F(x0)}\" y1=\"{Top}\" y2=\"{Top + CurveHeight}\" stroke=\"#ccc\"/><text x=\"{F((x0 + x1) / 2)}\" y=\"{Top + CurveHeight + 16}\" text-anchor=\"middle\">round {r + 1}</text>\n");
            if (breaks is not null)
            {
                double mean = BalanceBands.RoundShare(report, falling, r);
                html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{F(x0)}\" x2=\"{F(x1)}\" y1=\"{F(Y(mean))}\" y2=\"{F(Y(mean))}\" stroke=\"{SkillColours[falling % SkillColours.Length]}\" stroke-width=\"2\" opacity=\"0.6\"><title>round {r + 1}, skill {Skill(BalanceBands.FallingSkill)}: mean {F(mean * 100, "0.#")}%</title></line>\n");
                // The first round has no ceiling, so it gets no dashed line. The title gives the
                // unclamped figure: after a round with a mean of 95%, a middle round's ceiling
                // reads 105% though its line is drawn at 100%.
                if (BalanceBands.RoundCeiling(report, r) is double ceiling)
                {
                    html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{F(x0)}\" x2=\"{F(x1)}\" y1=\"{F(Y(ceiling))}\" y2=\"{F(Y(ceiling))}\" stroke=\"{CeilingColour}\" stroke-dasharray=\"4 3\"><title>round {r + 1}: at most {F(ceiling * 100, "0.#")}%</title></line>\n");
                }
            }
        }

        for (int s = 0; s < report.Skills.Count; s++)
        {
            string colour = SkillColours[s % SkillColours.Length];
            // Gathers the skill's points during the loop that draws its whiskers and dots, so one
            // polyline can join them afterwards in play order.
            var points = new StringBuilder();
            for (int t = 0; t < n; t++)
            {
                var c = report.Cells[t, s];
                points.Append(CultureInfo.InvariantCulture, $"{F(X(t))},{F(Y(c.Share))} ");
                html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{F(X(t))}\" x2=\"{F(X(t))}\" y1=\"{F(Y(c.ShareLow))}\" y2=\"{F(Y(c.ShareHigh))}\" stroke=\"{colour}\"/>")
                    .Append(CultureInfo.InvariantCulture, $"<circle cx=\"{F(X(t))}\" cy=\"{F(Y(c.Share))}\" r=\"2.5\" fill=\"{colour}\"><title>{t + 1}. {Html(report.Names[t])}, skill {Skill(report.Skills[s])}: {F(c.Share * 100, "0.#")}% ({F(c.ShareLow * 100, "0")} to {F(c.ShareHigh * 100, "0")})</title></circle>\n");
            }

            html.Append(CultureInfo.InvariantCulture, $"<polyline points=\"{points.ToString().TrimEnd()}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"1.5\"/>\n");
        }

        // Numbers the first template of each round, 1, 7, 13 with rounds of six, on a row below
        // the round names. A partial last round gets its number too.
        for (int t = 0; t < n; t += BalanceBands.RoundSize)
        {
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(X(t))}\" y=\"{Top + CurveHeight + 30}\" text-anchor=\"middle\" fill=\"#666\">{t + 1}</text>\n");
        }

        html.Append("</svg>\n");
        // The pattern fails on null as well as on an empty list, so the next branch must still
        // tell the two apart. With null nothing is added, as the text above the chart has already
        // said that the bands were not judged.
        if (breaks is { Count: > 0 })
        {
            html.Append("<ul>\n");
            foreach (var b in breaks)
            {
                html.Append(CultureInfo.InvariantCulture, $"<li class=\"flag\"><b>{b.Template + 1}. {Html(report.Names[b.Template])}</b> leaves its band: {Html(b.Problem)}.</li>\n");
            }

            html.Append("</ul>\n");
        }
        else if (breaks is not null)
        {
            html.Append("<p>Every template and round is in its band.</p>\n");
        }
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

    /// <summary>
    /// Draws one bar per skill in a group per template, with value choosing the figure from a cell.
    /// Without fixedTop the scale is fitted to the largest figure of the whole report; with it, the
    /// scale stays the same from one report to the next. The ticks argument counts the steps, so
    /// one more line than that is drawn.
    /// </summary>
    private static void Chart(StringBuilder html, BalanceReport report, string title, string unit, Func<BalanceCell, double> value, double? fixedTop = null, int ticks = 4)
    {
        int skills = report.Skills.Count;
        // Three skills take 3 * 14 + 16 = 58 units, so the chart widens with both skills and
        // templates.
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
        for (int i = 0; i <= ticks; i++)
        {
            double v = top * i / ticks;
            // The cast keeps fractions when the number of ticks does not divide the height evenly.
            double y = Top + ChartHeight - ChartHeight * i / (double)ticks;
            html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{width - 10}\" y1=\"{F(y)}\" y2=\"{F(y)}\" stroke=\"#ddd\"/><text x=\"{Left - 6}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{F(v, "0.#")}</text>\n");
        }

        html.Append(CultureInfo.InvariantCulture, $"<text x=\"12\" y=\"{Top - 12}\">{Html(unit)}</text>\n");
        for (int t = 0; t < report.Templates; t++)
        {
            // Half the gap goes before the group and half after it: with three skills the first
            // group starts at 64 and the second at 122.
            int x0 = Left + GroupGap / 2 + t * group;
            bool flagged = report.Flags.Any(f => f.Template == t);
            for (int s = 0; s < skills; s++)
            {
                double v = value(report.Cells[t, s]);
                // Scales the figure to the chart's height: 45 on a scale up to 50 gives 162 units.
                // The test avoids dividing by a top of zero, and the clamp keeps a bar from a
                // negative height or from passing the top. The title still shows the figure
                // itself.
                double h = top > 0 ? ChartHeight * Math.Clamp(v / top, 0, 1) : 0;
                html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x0 + s * BarWidth}\" y=\"{F(Top + ChartHeight - h)}\" width=\"{BarWidth - 2}\" height=\"{F(h)}\" fill=\"{SkillColours[s % SkillColours.Length]}\"><title>{Html(report.Names[t])}, skill {Skill(report.Skills[s])}: {F(v, "0.##")}</title></rect>\n");
            }

            // The name is anchored at its end and turned about that same point, the middle of the
            // group, so it runs down to the left and long names do not cover the bars.
            double lx = x0 + skills * BarWidth / 2.0;
            double ly = Top + ChartHeight + 12;
            string colour = flagged ? "#b3261e" : "#222";
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(lx)}\" y=\"{F(ly)}\" fill=\"{colour}\" text-anchor=\"end\" transform=\"rotate(-40 {F(lx)} {F(ly)})\">{t + 1}. {Html(report.Names[t])}{(flagged ? " !" : "")}</text>\n");
        }

        html.Append("</svg>\n");
    }

    /// <summary>
    /// Gives one row per template and skill, in the order of the summary CSV but rounded more
    /// coarsely: a share of 0.847 reads 85% here and 0.847 there.
    /// </summary>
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
        // Zero has no finite logarithm, and a top of zero would leave the chart without a scale,
        // so a chart of nothing but zeros runs up to 1.
        if (value <= 0)
        {
            return 1;
        }

        // The power of ten at or below the value. For 37 it is 10, and the multiples 10, 20 and 25
        // are too small, so the top is 50; for 230 it is 100 and the top is 250. An exact 20 stays
        // 20, and its bar fills the chart.
        double step = Math.Pow(10, Math.Floor(Math.Log10(value)));
        foreach (double m in new[] { 1, 2, 2.5, 5, 10 })
        {
            if (m * step >= value)
            {
                return m * step;
            }
        }

        // Ten steps normally reach the value inside the loop, so this mainly gives the method a
        // result on the path the compiler cannot rule out.
        return 10 * step;
    }

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result fits in the
    /// double-quoted aria-label as well as in element text.
    /// </summary>
    private static string Html(string text) => WebUtility.HtmlEncode(text);
}
