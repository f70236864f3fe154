/*
 * Gives the level tuner plans for one round of six templates and checks the levels it chooses, the
 * exit codes, the messages and the files it writes. Plan builds the JSON from Round and the given
 * target and ranges. A test then either tunes the parsed plan directly or runs the whole command
 * through Program.Run with a plan file. xUnit makes a new instance for each test, so each has its
 * own temporary folder, deleted by Dispose. Seeded completes the tuner's output so that
 * GameContent can load it.
 */
using System.Globalization;
using Sizzle.Desktop.Balance;
using Sizzle.Game.Content;

namespace Sizzle.Desktop.Tests;

/// <summary>The level tuner: a plan's templates searched with the scripted player until each sits in its band, or a plain word that it cannot.</summary>
public sealed class LevelTunerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-tune-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The order counts: a template's position fixes the kind it must have, and position 2, for
    /// example, has to be a pan level. Items and relations are ready pieces of JSON, quotes
    /// included, which Plan pastes in unchanged.
    /// </summary>
    private static readonly (string Name, string Kind, string Items, string Pest, string Relations)[] Round =
    [
        ("Shore", "beach", "\"Human\", \"Human\", \"Human\"", "Crab", "{ \"cookable\": \"Human\", \"adds\": [\"IceCream\", \"Drink\"] }"),
        ("Dunes", "beach", "\"Human\", \"Human\", \"Human\"", "Crab", "{ \"cookable\": \"Human\", \"adds\": [\"IceCream\", \"Drink\"] }"),
        ("Griddle", "pan", "\"Pancake\", \"Pancake\", \"Pancake\"", "Fly", "{ \"cookable\": \"Pancake\", \"adds\": [\"Syrup\", \"Butter\"] }"),
        ("Skillet", "pan", "\"Omelette\", \"Pancake\", \"Omelette\"", "Fly", "{ \"cookable\": \"Omelette\", \"adds\": [\"Salt\", \"Mushroom\"] }, { \"cookable\": \"Pancake\", \"adds\": [\"Syrup\"] }"),
        ("Coals", "grill", "\"Steak\", \"Burger\", \"Steak\"", "Hand", "{ \"cookable\": \"Steak\", \"adds\": [\"Salt\", \"Thyme\"] }, { \"cookable\": \"Burger\", \"adds\": [\"Salt\"] }"),
        ("Embers", "grill", "\"Burger\", \"HotDog\", \"Sausage\"", "Hand", "{ \"cookable\": \"Burger\", \"adds\": [\"Salt\"] }, { \"cookable\": \"HotDog\", \"adds\": [\"Pepper\"] }, { \"cookable\": \"Sausage\", \"adds\": [\"Pepper\"] }"),
    ];

    /// <summary>A plan of one round, every template aimed at <paramref name="share"/> for skill <paramref name="skill"/>, over <paramref name="tune"/>.</summary>
    private static string Plan(float skill, float share, float within, string tune)
    {
        // In these raw strings single braces are JSON and double braces hold values. The invariant
        // culture writes 0.6 with a point on any machine.
        var templates = Round.Select(t => string.Create(CultureInfo.InvariantCulture,
            $$"""
                { "name": "{{t.Name}}", "kind": "{{t.Kind}}", "items": [{{t.Items}}], "pest": "{{t.Pest}}", "showGrill": {{(t.Kind == "grill" ? "true" : "false")}},
                  "slots": [{ "x": -3, "z": 1 }, { "x": 0, "z": 2 }, { "x": 3, "z": 1 }], "possibleRelations": [{{t.Relations}}],
                  "target": { "skill": {{skill}}, "share": {{share}}, "within": {{within}} } }
            """));
        return $$"""
            { "seeds": [1, 2], "tune": {{tune}},
              "templates": [
            {{string.Join(",\n", templates)}}
              ] }
            """;
    }

    /// <summary>
    /// A pair is not a minimum and a maximum: cookTime runs from 12 down to 4, while pestCount runs
    /// from 0 up to 3.
    /// </summary>
    private const string WideRanges = """{ "cookTime": [12, 4], "serveInterval": [5, 3], "pestCount": [0, 3], "pestInterval": [12, 6], "requests": [1, 3] }""";

    [Fact]
    public void Each_template_lands_in_its_band_and_the_balance_report_measures_what_the_tuner_did()
    {
        var plan = TuningPlans.Read(Plan(0.6f, 0.6f, 0.06f, WideRanges), "plan.json");
        var content = GameContent.LoadEmbedded();

        var tuned = LevelTuner.Tune(plan, content);

        Assert.All(tuned, t => Assert.True(t.InBand, $"{t.Plan.Name}: {t.Verdict}"));
        // The band is the target share plus or minus the plan's width: 0.6 with 0.06 gives 0.54 to
        // 0.66.
        Assert.All(tuned, t => Assert.InRange(t.Chosen.Share, 0.54, 0.66));
        Assert.All(tuned, t => Assert.True(t.Chosen.FloorShare >= 0.85, $"{t.Plan.Name}: the best player takes {t.Chosen.FloorShare}"));

        // The written levels, played again by the balance report at the plan's seeds, come out as the tuner measured.
        var written = content.WithLevels(tuned.Select(t => t.Level));
        // Rows are templates in plan order; column 0 is the plan's target skill, which must stay
        // equal to the 0.6 given to Plan, and column 1 is the skill of the floor.
        var report = BalanceReport.Play(written, [0.6f, plan.Floor.Skill], [.. plan.Seeds]);
        for (int t = 0; t < tuned.Count; t++)
        {
            // Equal to nine decimals, because the same level, seed and skill play the same way
            // again; a difference would mean that tuner and report measure differently.
            Assert.Equal(tuned[t].Chosen.Share, report.Cells[t, 0].Share, 9);
            Assert.Equal(tuned[t].Chosen.FloorShare, report.Cells[t, 1].Share, 9);
        }
    }

    [Fact]
    public void A_band_out_of_reach_is_said_plainly_and_the_nearest_candidate_is_still_written()
    {
        // A slow player asked to take home nearly everything on levels that are all burnt before it taps.
        string plan = Path.Combine(folder, "plan.json");
        // Both ends of each range are equal, so the tuner has nothing to vary and cannot come near
        // a share of 0.98.
        File.WriteAllText(plan, Plan(0.1f, 0.98f, 0.01f, """{ "cookTime": [3, 3], "serveInterval": [3, 3], "pestCount": [3, 3], "pestInterval": [6, 6], "requests": [2, 2] }"""));
        string output = Path.Combine(folder, "out");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Runs the command inside the test process, with writers in place of the console so that
        // its messages can be checked.
        int code = Program.Run(["--tune-levels", plan, "--out", output], stdout, stderr, _ => null);

        // Missing a band has its own exit code, 7, apart from the 3 of a broken plan, and the
        // files are written all the same.
        Assert.Equal(7, code);
        Assert.Contains("sizzle: template 1 \"Shore\" cannot reach its band: too hard even with every tuned field at its easiest", stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("tuned 0 of 6 templates into their bands", stdout.ToString(), StringComparison.Ordinal);
        // Reading the result back through the content loader shows that even levels outside their
        // bands are valid content.
        var levels = GameContent.LoadFolder(Seeded(output)).Levels;
        Assert.Equal(["Shore", "Dunes", "Griddle", "Skillet", "Coals", "Embers"], levels.Select(l => l.Name));
        Assert.All(levels, l => Assert.Equal(3f, l.CookTime));
        Assert.Contains("6 templates could not be put in their bands", File.ReadAllText(Path.Combine(output, TuneCommand.ReportFile)), StringComparison.Ordinal);
        // Two lines for each of the 6 templates and one more make 13.
        Assert.Equal(1 + 6 * 2, File.ReadAllLines(Path.Combine(output, TuneCommand.StepsFile)).Length); // both ends of each range, which are one candidate
    }

    [Fact]
    public void A_broken_plan_is_named_and_nothing_is_tuned()
    {
        string plan = Path.Combine(folder, "plan.json");
        // Only Griddle is broken by this: Skillet is a pan level too, but its first item is an
        // Omelette, so the searched text does not match it. If the layout of Plan changes, the
        // text here must change with it, or the plan stays valid.
        File.WriteAllText(plan, Plan(0.6f, 0.6f, 0.05f, WideRanges).Replace("\"kind\": \"pan\", \"items\": [\"Pancake\"", "\"kind\": \"grill\", \"items\": [\"Pancake\"", StringComparison.Ordinal));
        var stderr = new StringWriter();

        int code = Program.Run(["--tune-levels", plan, "--out", Path.Combine(folder, "out")], new StringWriter(), stderr, _ => null);

        Assert.Equal(3, code);
        Assert.Contains($"sizzle: the tuning plan is broken: {plan}: templates[2] \"Griddle\": kind: \"grill\": template 2 plays level kind 2, a pan level", stderr.ToString(), StringComparison.Ordinal);
        // The plan is checked before any output is made, so a broken one leaves no folder behind.
        Assert.False(Directory.Exists(Path.Combine(folder, "out")));
    }

    /// <summary>A content folder of the tuner's levels.json and the shipped items and settings.</summary>
    private static string Seeded(string output)
    {
        // The output folder must already exist, so this can be called only after the tuner has
        // written its levels there.
        File.WriteAllText(Path.Combine(output, GameContent.ItemsFile), GameContent.ReadEmbedded(GameContent.ItemsFile));
        // Writing a file does not create its folder, so the one for the settings file has to be
        // made first.
        Directory.CreateDirectory(Path.Combine(output, "VelbrinSDK"));
        File.WriteAllText(Path.Combine(output, GameContent.SettingsFile), GameContent.ReadEmbedded(GameContent.SettingsFile));
        return output;
    }
}
