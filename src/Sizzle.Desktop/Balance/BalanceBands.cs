using System.Globalization;
using Sizzle.Game.Levels;

namespace Sizzle.Desktop.Balance;

/// <summary>A template, or a round of six, that left its band: which template to look at, and why.</summary>
internal sealed record BandBreak(int Template, string Problem);

/// <summary>
/// The curve the shipped content keeps, judged on a balance report's mean share of the best: a middling player
/// takes home less as the rounds go on, by a clear margin from the first round to the last and with no round
/// much easier than the one before it, while the best player can take three stars on every template.
/// </summary>
internal static class BalanceBands
{
    /// <summary>The middling player whose curve falls.</summary>
    public const float FallingSkill = 0.6f;

    /// <summary>The least the mean share of a round of six falls from the first round to the last.</summary>
    public const double LeastFall = 0.25;

    /// <summary>The most the mean share of a round may rise over the round before it.</summary>
    public const double MostRise = 0.10;

    /// <summary>The best player, and the share of the best that every template lets it reach (three stars).</summary>
    public const float TopSkill = 1f;

    public const double TopFloor = 0.85;

    /// <summary>The skills a report needs for the check.</summary>
    public static readonly float[] Skills = [FallingSkill, TopSkill];

    // Shares are compared in whole tenths of a percent, so that a figure printed as in its band is in it.
    private const double Grain = 1000;

    /// <summary>Whether the report played the skills the check judges.</summary>
    public static bool Judges(BalanceReport report) => report.SkillIndex(FallingSkill) >= 0 && report.SkillIndex(TopSkill) >= 0;

    /// <summary>Templates to a round: one of each level kind.</summary>
    public static int RoundSize => Level.KindCount;

    /// <summary>The mean share of the best at a skill over round <paramref name="round"/>'s templates.</summary>
    public static double RoundShare(BalanceReport report, int skill, int round)
    {
        double sum = 0;
        for (int t = round * RoundSize; t < (round + 1) * RoundSize; t++)
        {
            sum += report.Cells[t, skill].Share;
        }

        return sum / RoundSize;
    }

    /// <summary>
    /// The highest mean share round <paramref name="round"/> may have at the falling skill: at most
    /// <see cref="MostRise"/> over the round before it, and the last round at least <see cref="LeastFall"/>
    /// under the first. None for the first round.
    /// </summary>
    public static double? RoundCeiling(BalanceReport report, int round)
    {
        int skill = report.SkillIndex(FallingSkill);
        int rounds = report.Templates / RoundSize;
        if (round == 0 || skill < 0)
        {
            return null;
        }

        double ceiling = RoundShare(report, skill, round - 1) + MostRise;
        if (round == rounds - 1)
        {
            ceiling = Math.Min(ceiling, RoundShare(report, skill, 0) - LeastFall);
        }

        return ceiling;
    }

    /// <summary>Every template and round that leaves its band, in play order; none when the curve holds.</summary>
    public static List<BandBreak> Check(BalanceReport report)
    {
        var breaks = new List<BandBreak>();
        int falling = report.SkillIndex(FallingSkill);
        int top = report.SkillIndex(TopSkill);
        if (falling < 0 || top < 0)
        {
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"The check needs the report to play skills {FallingSkill:0.0} and {TopSkill:0.0}."), nameof(report));
        }

        int rounds = report.Templates / RoundSize;
        if (rounds < 2)
        {
            breaks.Add(new BandBreak(0, string.Create(CultureInfo.InvariantCulture,
                $"{report.Templates} templates make {rounds} round of {RoundSize}: the fall from the first round to the last needs at least two")));
        }

        for (int t = 0; t < report.Templates; t++)
        {
            double share = report.Cells[t, top].Share;
            if (Below(share, TopFloor))
            {
                breaks.Add(new BandBreak(t, string.Create(CultureInfo.InvariantCulture,
                    $"at skill {TopSkill:0.0} the best player takes home {Percent(share)} of the best, under {Percent(TopFloor)}")));
            }
        }

        for (int round = 1; round < rounds; round++)
        {
            double before = RoundShare(report, falling, round - 1);
            double now = RoundShare(report, falling, round);
            int easiest = Easiest(report, falling, round);
            if (Below(before + MostRise, now))
            {
                breaks.Add(new BandBreak(easiest, string.Create(CultureInfo.InvariantCulture,
                    $"round {round + 1} (templates {round * RoundSize + 1}-{(round + 1) * RoundSize}) at skill {FallingSkill:0.0} takes home {Percent(now)} of the best, up from {Percent(before)} in round {round}: more than {Percent(MostRise)} easier; its easiest template is this one")));
            }

            if (round == rounds - 1)
            {
                double first = RoundShare(report, falling, 0);
                if (Below(first - LeastFall, now))
                {
                    breaks.Add(new BandBreak(easiest, string.Create(CultureInfo.InvariantCulture,
                        $"the last round (templates {round * RoundSize + 1}-{(round + 1) * RoundSize}) at skill {FallingSkill:0.0} takes home {Percent(now)} of the best against {Percent(first)} in the first: a fall of {Percent(first - now)}, less than {Percent(LeastFall)}; its easiest template is this one")));
                }
            }
        }

        breaks.Sort((a, b) => a.Template.CompareTo(b.Template));
        return breaks;
    }

    /// <summary>True when <paramref name="value"/> lies under <paramref name="limit"/> by a tenth of a percent or more.</summary>
    private static bool Below(double value, double limit) => Math.Round(value * Grain) < Math.Round(limit * Grain);

    /// <summary>The template of the round whose middling player takes home the most.</summary>
    private static int Easiest(BalanceReport report, int skill, int round)
    {
        int easiest = round * RoundSize;
        for (int t = easiest + 1; t < (round + 1) * RoundSize; t++)
        {
            if (report.Cells[t, skill].Share > report.Cells[easiest, skill].Share)
            {
                easiest = t;
            }
        }

        return easiest;
    }

    private static string Percent(double share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
