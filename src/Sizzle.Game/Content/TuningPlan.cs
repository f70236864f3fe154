using System.Globalization;
using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Content;

/// <summary>
/// A level maker's plan for the level tuner: per template what is authored by hand (its kind, items, slots,
/// pest kind, condiments) and where it should sit (the share of the best a player of a skill takes home), and
/// the range each tuned field may be searched over, from its easiest to its hardest value.
/// </summary>
public sealed class TuningPlan
{
    /// <summary>The seeds every candidate is played with; shares are means over them.</summary>
    public List<ulong> Seeds { get; set; } = [1, 2, 3];

    /// <summary>What every template must also let the best player reach.</summary>
    public TuningFloor Floor { get; set; } = new();

    /// <summary>The ranges a template uses where it gives none of its own.</summary>
    public TunedRanges Tune { get; set; } = new();

    public List<TemplatePlan> Templates { get; set; } = [];

    /// <summary>The range of <paramref name="pick"/> for <paramref name="template"/>: its own, else the plan's.</summary>
    public float[]? RangeOf(TemplatePlan template, Func<TunedRanges, float[]?> pick) => pick(template.Tune) ?? pick(Tune);
}

/// <summary>A share of the best every template must let a player of a skill reach.</summary>
public sealed class TuningFloor
{
    public float Skill { get; set; } = 1f;

    public float Share { get; set; } = 0.85f;
}

/// <summary>Where a template should sit: the share of the best a player of <see cref="Skill"/> takes home, give or take <see cref="Within"/>.</summary>
public sealed class TuningTarget
{
    public float Skill { get; set; }

    public float Share { get; set; }

    public float Within { get; set; } = 0.04f;
}

/// <summary>Each tuned field's range as [easiest, hardest]; a field given as [x, x] is fixed.</summary>
public sealed class TunedRanges
{
    public float[]? CookTime { get; set; }

    public float[]? ServeInterval { get; set; }

    public float[]? PestCount { get; set; }

    public float[]? PestInterval { get; set; }

    /// <summary>The condiment allowance: requests the level hands out in all, shared out among its condiments.</summary>
    public float[]? Requests { get; set; }
}

/// <summary>One template of the plan: what is written by hand, its target, and any ranges of its own.</summary>
public sealed class TemplatePlan
{
    public string Name { get; set; } = "";

    /// <summary>"beach", "pan" or "grill": the family of the level kind its place in the play order gives it.</summary>
    public string Kind { get; set; } = "";

    public List<CookableType> Items { get; set; } = [];

    public List<SlotData> Slots { get; set; } = [];

    public ObstacleType Pest { get; set; }

    public List<RelationData> PossibleRelations { get; set; } = [];

    public float PlateScale { get; set; } = 1f;

    public bool ShowGrill { get; set; }

    public TuningTarget? Target { get; set; }

    public TunedRanges Tune { get; set; } = new();
}

/// <summary>Reads a tuning plan as strictly as the content, and checks it; faults name the plan, the entry and the field.</summary>
public static class TuningPlans
{
    // Tuned values are written rounded, so what the tuner measured is what the file says.
    public const float TimeStep = 0.1f;
    public const float PestIntervalStep = 0.5f;
    public const int MostSeeds = 32;

    /// <summary>The plan in <paramref name="text"/>, read from the file named <paramref name="file"/> in messages.</summary>
    public static TuningPlan Read(string? text, string file)
    {
        var plan = ContentReading.Parse(text, file, ContentJson.Default.TuningPlan);
        Check(plan, file);
        return plan;
    }

    private static void Check(TuningPlan plan, string file)
    {
        void Fail(string entry, string field, string problem) => throw new ContentException(file, entry, field, problem);

        if (plan.Seeds.Count == 0 || plan.Seeds.Count > MostSeeds)
        {
            Fail("plan", "seeds", Invariant($"give from 1 to {MostSeeds} seeds"));
        }

        if (plan.Seeds.Distinct().Count() != plan.Seeds.Count)
        {
            Fail("plan", "seeds", "a seed is given twice");
        }

        if (plan.Floor is null)
        {
            Fail("plan", "floor", "cannot be null");
        }

        CheckSkill("plan", "floor.skill", plan.Floor!.Skill, Fail);
        CheckShare("plan", "floor.share", plan.Floor.Share, Fail);
        if (plan.Templates.Count == 0)
        {
            Fail("templates", "(list)", "the plan must name at least one template");
        }

        if (plan.Templates.Count % Level.KindCount != 0)
        {
            Fail("templates", "(list)", Invariant($"{plan.Templates.Count} templates: the count must be a multiple of {Level.KindCount}, one of each level kind to a round"));
        }

        CheckRanges("plan", "tune", plan.Tune ?? new TunedRanges(), Fail);
        for (int i = 0; i < plan.Templates.Count; i++)
        {
            var t = plan.Templates[i];
            string entry = Invariant($"templates[{i}]");
            if (t is null)
            {
                Fail(entry, "(entry)", "cannot be null");
            }

            entry = string.IsNullOrWhiteSpace(t!.Name) ? entry : $"{entry} \"{ContentReading.Cut(t.Name, GameContent.MaxNameLength)}\"";
            string family = GameContent.KindName(Level.KindOf(i));
            if (!string.Equals(t.Kind, family, StringComparison.Ordinal))
            {
                Fail(entry, "kind", Invariant($"\"{ContentReading.Cut(t.Kind)}\": template {i} plays level kind {Level.KindOf(i)}, a {family} level"));
            }

            if (t.Target is null)
            {
                Fail(entry, "target", "every template needs a target: a skill, a share and how far from it");
            }

            CheckSkill(entry, "target.skill", t.Target!.Skill, Fail);
            CheckShare(entry, "target.share", t.Target.Share, Fail);
            if (!(t.Target.Within > 0 && t.Target.Within <= 0.5f))
            {
                Fail(entry, "target.within", "must be a share greater than 0 and at most 0.5");
            }

            CheckRanges(entry, "tune", t.Tune ?? new TunedRanges(), Fail);
            t.Tune ??= new TunedRanges();
            foreach (var (name, pick) in Fields)
            {
                if (plan.RangeOf(t, pick) is null)
                {
                    Fail(entry, "tune." + name, "has no range: give one here or in the plan's tune");
                }
            }
        }

        plan.Tune ??= new TunedRanges();
    }

    /// <summary>The tuned fields by name, as the plan writes them.</summary>
    public static readonly (string Name, Func<TunedRanges, float[]?> Pick)[] Fields =
    [
        ("cookTime", r => r.CookTime),
        ("serveInterval", r => r.ServeInterval),
        ("pestCount", r => r.PestCount),
        ("pestInterval", r => r.PestInterval),
        ("requests", r => r.Requests),
    ];

    private static void CheckRanges(string entry, string at, TunedRanges ranges, Action<string, string, string> fail)
    {
        foreach (var (name, pick) in Fields)
        {
            if (pick(ranges) is not { } range)
            {
                continue;
            }

            string field = at + "." + name;
            if (range.Length != 2)
            {
                fail(entry, field, "must be two numbers: the easiest value and the hardest");
            }

            bool whole = name is "pestCount" or "requests";
            foreach (float v in range)
            {
                if (whole)
                {
                    int most = name == "pestCount" ? GameContent.MaxPests : GameContent.MaxCondimentCount;
                    if (!(v >= 0 && v <= most && v == MathF.Floor(v)))
                    {
                        fail(entry, field, Invariant($"must be whole numbers from 0 to {most}"));
                    }
                }
                else if (LevelRules.TimeProblem(v) is { } problem)
                {
                    fail(entry, field, problem);
                }
            }
        }
    }

    private static void CheckSkill(string entry, string field, float skill, Action<string, string, string> fail)
    {
        if (!(skill >= 0 && skill <= 1))
        {
            fail(entry, field, "must be a skill from 0 to 1");
        }
    }

    private static void CheckShare(string entry, string field, float share, Action<string, string, string> fail)
    {
        if (!(share > 0 && share <= 1))
        {
            fail(entry, field, "must be a share of the best greater than 0 and at most 1");
        }
    }

    /// <summary>
    /// The level a template of the plan makes at difficulty <paramref name="d"/>, 0 (every tuned field at its
    /// easiest) to 1 (at its hardest), each field rounded as it is written.
    /// </summary>
    public static LevelData LevelAt(TuningPlan plan, TemplatePlan t, double d)
    {
        double Lerp(Func<TunedRanges, float[]?> pick)
        {
            var range = plan.RangeOf(t, pick)!;
            return range[0] + (range[1] - range[0]) * Math.Clamp(d, 0, 1);
        }

        int pests = (int)Math.Round(Lerp(r => r.PestCount), MidpointRounding.AwayFromZero);
        return new LevelData
        {
            Name = t.Name,
            Items = [.. t.Items],
            CookTime = Round(Lerp(r => r.CookTime), TimeStep),
            ServeInterval = Round(Lerp(r => r.ServeInterval), TimeStep),
            Slots = [.. t.Slots.Select(s => new SlotData { X = s.X, Z = s.Z })],
            Pest = new PestData { Kind = t.Pest, Count = pests, Interval = Round(Lerp(r => r.PestInterval), PestIntervalStep) },
            PossibleRelations = [.. t.PossibleRelations.Select(r => new RelationData { Cookable = r.Cookable, Adds = [.. r.Adds] })],
            AdditionalCounts = Allowance(t, (int)Math.Round(Lerp(r => r.Requests), MidpointRounding.AwayFromZero)),
            PlateScale = t.PlateScale,
            ShowGrill = t.ShowGrill,
        };
    }

    /// <summary>
    /// <paramref name="requests"/> condiment requests shared out in turn among the condiments the template's
    /// relations name, in the order first named; syrup gets one more, since the level's start uses one up.
    /// </summary>
    public static List<AdditionalCountData> Allowance(TemplatePlan t, int requests)
    {
        var condiments = new List<AdditionalType>();
        foreach (var relation in t.PossibleRelations)
        {
            foreach (var add in relation.Adds)
            {
                if (add != AdditionalType.None && !condiments.Contains(add))
                {
                    condiments.Add(add);
                }
            }
        }

        var counts = new List<AdditionalCountData>();
        if (condiments.Count == 0 || requests == 0)
        {
            return counts;
        }

        for (int i = 0; i < condiments.Count && i < requests; i++)
        {
            int share = requests / condiments.Count + (i < requests % condiments.Count ? 1 : 0);
            counts.Add(new AdditionalCountData { Add = condiments[i], Count = share + (condiments[i] == AdditionalType.Syrup ? 1 : 0) });
        }

        return counts;
    }

    private static float Round(double value, float step)
    {
        // In steps counted by their inverse, so that 10.9 is written 10.9 and not the float nearest 109 x 0.1f.
        double perUnit = Math.Round(1.0 / step);
        return (float)(Math.Round(value * perUnit, MidpointRounding.AwayFromZero) / perUnit);
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
