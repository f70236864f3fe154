using System.Diagnostics;
using Sizzle.FrontEnd.Runs;
using Sizzle.Game.Content;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Balance;

/// <summary>One template played once by the scripted player at one skill and seed.</summary>
internal sealed record BalanceRun(int Template, string Name, string Kind, float Skill, ulong Seed, int Money, int Best, int Stars,
    int Items, int Lost, int RequestsAsked, int RequestsServed, int PestsSpawned, int PestsTapped, double Seconds, IReadOnlyList<string> Violations);

/// <summary>A template's runs at one skill, averaged over the seeds, and the spread of the share of the best over them.</summary>
internal sealed record BalanceCell(double Money, double Stars, double Lost, double RequestsServed, double RequestsAsked, double Share, double ShareLow, double ShareHigh);

/// <summary>A template that stands out from the templates played just before and after it.</summary>
internal sealed record BalanceFlag(int Template, string Verdict, string Reason);

/// <summary>
/// Every level template played headless by the scripted player at several skills and seeds, each from the
/// template's own start, and what stands out: templates much harder or easier than their neighbours in the play
/// order, judged by the share of the template's best possible earnings that a middling player takes home.
/// </summary>
internal sealed class BalanceReport
{
    /// <summary>The skills and seeds a report plays by default: a slow player, a middling one and the best.</summary>
    public static readonly float[] DefaultSkills = [0.2f, 0.6f, 1f];
    public static readonly ulong[] DefaultSeeds = [1, 2, 3];

    /// <summary>How far a template's share of its best earnings may stray from its neighbours' before it is flagged.</summary>
    public const double NeighbourGap = 0.15;

    private BalanceReport(IReadOnlyList<string> names, IReadOnlyList<float> skills, IReadOnlyList<ulong> seeds, List<BalanceRun> runs, double seconds)
    {
        Skills = skills;
        Seeds = seeds;
        Runs = runs;
        WallSeconds = seconds;
        Templates = names.Count;
        Names = names;
        Cells = new BalanceCell[Templates, Skills.Count];
        for (int t = 0; t < Templates; t++)
        {
            for (int s = 0; s < Skills.Count; s++)
            {
                var these = runs.Where(r => r.Template == t && r.Skill == Skills[s]).ToList();
                Cells[t, s] = new BalanceCell(
                    these.Average(r => r.Money),
                    these.Average(r => r.Stars),
                    these.Average(r => r.Lost),
                    these.Average(r => r.RequestsServed),
                    these.Average(r => r.RequestsAsked),
                    these.Average(ShareOf),
                    these.Min(ShareOf),
                    these.Max(ShareOf));
            }
        }

        Flags = FindFlags();
    }

    public IReadOnlyList<float> Skills { get; }

    public IReadOnlyList<ulong> Seeds { get; }

    /// <summary>The skill whose results the neighbours are compared by: the middle one, a player neither slow nor perfect.</summary>
    public int JudgedSkill => Skills.Count / 2;

    public IReadOnlyList<BalanceRun> Runs { get; }

    public int Templates { get; }

    public IReadOnlyList<string> Names { get; }

    /// <summary>[template, skill]</summary>
    public BalanceCell[,] Cells { get; }

    public IReadOnlyList<BalanceFlag> Flags { get; }

    public double WallSeconds { get; }

    public int Violations => Runs.Sum(r => r.Violations.Count);

    /// <summary>The share of its best possible earnings that a run took home.</summary>
    public static double ShareOf(BalanceRun run) => run.Best > 0 ? run.Money / (double)run.Best : 0;

    /// <summary>The index of <paramref name="skill"/> among the report's skills, or −1.</summary>
    public int SkillIndex(float skill)
    {
        for (int s = 0; s < Skills.Count; s++)
        {
            if (Math.Abs(Skills[s] - skill) < 1e-4f)
            {
                return s;
            }
        }

        return -1;
    }

    /// <summary>
    /// Plays every template at every skill and seed, on as many threads as <paramref name="threads"/> allows
    /// (all cores when none is given). Each run is a world of its own, seeded by its seed alone, so the runs
    /// and the report come out the same on one thread or many; they are listed in template, skill and seed order.
    /// </summary>
    public static BalanceReport Play(GameContent content, IReadOnlyList<float>? skills = null, IReadOnlyList<ulong>? seeds = null, Action<int, int>? progress = null, int? threads = null)
    {
        skills ??= DefaultSkills;
        seeds ??= DefaultSeeds;
        var wall = Stopwatch.StartNew();
        int templates = content.Levels.Count;
        int total = templates * skills.Count * seeds.Count;
        var best = new int[templates];
        for (int t = 0; t < templates; t++)
        {
            best[t] = BestEarnings.Of(content.Levels[t], content);
        }

        var runs = new BalanceRun[total];
        int done = 0;
        var reporting = new object();
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads ?? Environment.ProcessorCount };
        Parallel.For(0, total, options, job =>
        {
            int t = job / (skills.Count * seeds.Count);
            int s = job / seeds.Count % skills.Count;
            runs[job] = PlayOne(content, t, skills[s], seeds[job % seeds.Count], best[t]);
            int finished = Interlocked.Increment(ref done);
            if (progress is not null)
            {
                lock (reporting)
                {
                    progress(finished, total);
                }
            }
        });

        return new BalanceReport([.. content.Levels.Select(l => l.Name)], skills, seeds, [.. runs], wall.Elapsed.TotalSeconds);
    }

    /// <summary>A report of runs already played (every template at every skill and seed), as <see cref="Play"/> sums them up.</summary>
    public static BalanceReport Of(IReadOnlyList<string> names, IReadOnlyList<float> skills, IReadOnlyList<ulong> seeds, IEnumerable<BalanceRun> runs) =>
        new(names, skills, seeds, [.. runs], 0);

    /// <summary>Template <paramref name="template"/> played once from its own start, on this thread.</summary>
    public static BalanceRun PlayOne(GameContent content, int template, float skill, ulong seed, int best)
    {
        // Level index t plays template t, on the level kind it was authored for.
        var run = new HeadlessRun(content, seed, skill, startLevel: template);
        try
        {
            var level = run.PlayLevel();
            return new BalanceRun(template, level.Template, level.KindName, skill, seed, level.MoneyCredited, best,
                Stars.For(level.MoneyCredited, best), level.Items, level.ItemsLost, level.RequestsAsked, level.RequestsServed,
                level.PestsSpawned, level.PestsTapped, level.SimulatedSeconds, level.Violations.ToArray());
        }
        finally
        {
            run.World.Quit();
        }
    }

    private List<BalanceFlag> FindFlags()
    {
        var flags = new List<BalanceFlag>();
        for (int t = 0; t < Templates; t++)
        {
            double share = Cells[t, JudgedSkill].Share;
            double around = 0;
            int neighbours = 0;
            for (int n = t - 1; n <= t + 1; n += 2)
            {
                if (n >= 0 && n < Templates)
                {
                    around += Cells[n, JudgedSkill].Share;
                    neighbours++;
                }
            }

            if (neighbours == 0)
            {
                continue;
            }

            around /= neighbours;
            string how = $"a middling player takes home {share * 100:0}% of its best earnings, against {around * 100:0}% on the templates beside it";
            if (share < around - NeighbourGap)
            {
                flags.Add(new BalanceFlag(t, "harder than its neighbours", how));
            }
            else if (share > around + NeighbourGap)
            {
                flags.Add(new BalanceFlag(t, "easier than its neighbours", how));
            }

            if (Cells[t, Skills.Count - 1].Stars < 1)
            {
                flags.Add(new BalanceFlag(t, "too hard", $"even the best player averages {Cells[t, Skills.Count - 1].Stars:0.#} stars"));
            }

            if (Cells[t, 0].Stars >= global::Sizzle.Game.Sessions.Stars.Most)
            {
                flags.Add(new BalanceFlag(t, "too easy", "even the slowest player earns every star"));
            }
        }

        return flags;
    }
}
