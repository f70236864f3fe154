using Sizzle.Game.Content;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Balance;

/// <summary>One candidate the tuner played: its difficulty, the level it made, and the shares it measured.</summary>
internal sealed record TuneStep(double Difficulty, LevelData Level, double Share, double FloorShare, int Violations);

/// <summary>What the search found for one template: the level chosen, every step, and whether it sits in its band.</summary>
internal sealed record TunedTemplate(int Template, TemplatePlan Plan, LevelData Level, TuneStep Chosen, IReadOnlyList<TuneStep> Steps, bool InBand, string Verdict);

/// <summary>
/// Searches each template of a plan for the tuned fields that put it in its band. Every tuned field moves
/// together along one difficulty, 0 (each at the easiest end of its range) to 1 (the hardest), and the
/// difficulty is halved in on until the middling share lands in the target band while the best player still
/// reaches the floor; each candidate is played by the scripted player at the plan's seeds, headless. Harder
/// means a lower share on the whole, though not strictly from one candidate to the next, so a search that does
/// not land keeps the candidate nearest its target and says it did not.
/// </summary>
internal static class LevelTuner
{
    /// <summary>Candidates halved in on after the two ends, at most.</summary>
    public const int MostHalvings = 14;

    public static IReadOnlyList<TunedTemplate> Tune(TuningPlan plan, GameContent content, Action<TunedTemplate>? done = null, int? threads = null)
    {
        // The other templates only have to be sound for the content to load: each is played from its own start.
        var easiest = plan.Templates.Select(t => TuningPlans.LevelAt(plan, t, 0)).ToList();
        var results = new TunedTemplate[plan.Templates.Count];
        var reporting = new object();
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads ?? Environment.ProcessorCount };
        Parallel.For(0, plan.Templates.Count, options, i =>
        {
            results[i] = TuneOne(plan, content, easiest, i, options);
            if (done is not null)
            {
                lock (reporting)
                {
                    done(results[i]);
                }
            }
        });

        return results;
    }

    private static TunedTemplate TuneOne(TuningPlan plan, GameContent content, List<LevelData> others, int index, ParallelOptions options)
    {
        var t = plan.Templates[index];
        var target = t.Target!;
        double low = target.Share - target.Within;
        double high = target.Share + target.Within;
        var steps = new List<TuneStep>();
        TuneStep Try(double d)
        {
            var level = TuningPlans.LevelAt(plan, t, d);
            var same = steps.FirstOrDefault(s => SameTuning(s.Level, level));
            var step = same is null ? Play(plan, content, others, index, level, d, options) : same with { Difficulty = d };
            steps.Add(step);
            return step;
        }

        bool Fits(TuneStep s) => s.Share >= low - Slack && s.Share <= high + Slack && s.FloorShare >= plan.Floor.Share - Slack && s.Violations == 0;

        var easy = Try(0);
        var hard = Try(1);
        TuneStep? found = Fits(easy) ? easy : Fits(hard) ? hard : null;
        string verdict = "";
        if (found is null && easy.Share < low)
        {
            verdict = "too hard even with every tuned field at its easiest";
        }
        else if (found is null && hard.Share > high)
        {
            verdict = "too easy even with every tuned field at its hardest";
        }
        else if (found is null)
        {
            double a = 0, b = 1;
            for (int i = 0; i < MostHalvings && found is null; i++)
            {
                double m = (a + b) / 2;
                var step = Try(m);
                if (Fits(step))
                {
                    found = step;
                }
                else if (step.Share > high)
                {
                    a = m;
                }
                else
                {
                    // Too hard, or in the band with the best player under the floor: try easier.
                    b = m;
                }
            }
        }

        if (found is not null)
        {
            return new TunedTemplate(index, t, found.Level, found, steps, true, "in its band");
        }

        var nearest = steps.Where(s => s.Violations == 0).DefaultIfEmpty(steps[0]).MinBy(s => Math.Abs(s.Share - target.Share))!;
        if (verdict.Length == 0)
        {
            verdict = nearest.Share >= low && nearest.Share <= high
                ? $"the middling share lands in the band only where the best player falls under {plan.Floor.Share:0.##} of the best"
                : "no candidate tried lands in the band; the share jumps over it";
        }

        if (steps.Any(s => s.Violations > 0))
        {
            verdict += "; some candidates broke the game's invariants (see the report)";
        }

        return new TunedTemplate(index, t, nearest.Level, nearest, steps, false, verdict);
    }

    // Shares are means over a few seeds: a hair's breadth outside the band is judged on the rounded figure.
    private const double Slack = 1e-9;

    private static TuneStep Play(TuningPlan plan, GameContent content, List<LevelData> others, int index, LevelData level, double d, ParallelOptions options)
    {
        var levels = new List<LevelData>(others) { [index] = level };
        var trial = content.WithLevels(levels);
        int best = BestEarnings.Of(level, trial);
        var skills = new[] { plan.Templates[index].Target!.Skill, plan.Floor.Skill };
        var runs = new BalanceRun[skills.Length * plan.Seeds.Count];
        Parallel.For(0, runs.Length, options, job =>
            runs[job] = BalanceReport.PlayOne(trial, index, skills[job / plan.Seeds.Count], plan.Seeds[job % plan.Seeds.Count], best));
        int seeds = plan.Seeds.Count;
        double share = runs.Take(seeds).Average(BalanceReport.ShareOf);
        double floor = runs.Skip(seeds).Average(BalanceReport.ShareOf);
        return new TuneStep(d, level, share, floor, runs.Sum(r => r.Violations.Count));
    }

    private static bool SameTuning(LevelData a, LevelData b) =>
        a.CookTime == b.CookTime && a.ServeInterval == b.ServeInterval && a.Pest.Count == b.Pest.Count && a.Pest.Interval == b.Pest.Interval
        && a.AdditionalCounts.Count == b.AdditionalCounts.Count
        && a.AdditionalCounts.Zip(b.AdditionalCounts).All(p => p.First.Add == p.Second.Add && p.First.Count == p.Second.Count);
}
