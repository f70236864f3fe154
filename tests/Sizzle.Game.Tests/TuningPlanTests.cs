/*
 * Tests reading a tuning plan from JSON and turning its templates into levels. Most tests start
 * from one sound plan text, built from six templates, and either read it as it is or swap one
 * fragment to provoke a single fault. Levels are then made at a difficulty from 0, the first
 * number of each range, to 1, the second, with a template's own range taking precedence over the
 * plan's. The last test reads the shipped plan and holds the embedded levels against it.
 */
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Tests;

/// <summary>A level maker's tuning plan: read as strictly as the content, its faults named by entry and field, and the levels it makes.</summary>
public class TuningPlanTests
{
    /// <summary>
    /// Hides the System.IO type of the same name inside this class, which is why the shipped plan
    /// is read through the fully qualified name.
    /// </summary>
    private const string File = "plan.json";

    /// <summary>
    /// Double braces insert values while single ones are literal JSON. The items and relations
    /// arrive already quoted, and extra goes in after the target, still inside the object, so it
    /// must bring its own leading comma.
    /// </summary>
    private static string Template(string name, string kind, string items, string pest, string relations, string extra = "") => $$"""
            { "name": "{{name}}", "kind": "{{kind}}", "items": [{{items}}], "slots": [{ "x": -3, "z": 1 }, { "x": 3, "z": 1 }],
              "pest": "{{pest}}", "possibleRelations": [{{relations}}], "showGrill": {{(kind == "grill" ? "true" : "false")}},
              "target": { "skill": 0.6, "share": 0.7, "within": 0.05 }{{extra}} }
        """;

    /// <summary>A sound plan of one round, its ranges in the plan's tune but the first template's cook time its own.</summary>
    private static readonly string Sound = $$"""
        {
          // one round
          "seeds": [1, 2],
          "tune": { "cookTime": [10, 5], "serveInterval": [5, 3], "pestCount": [0, 3], "pestInterval": [12, 6], "requests": [1, 4] },
          "templates": [
        {{Template("Shore", "beach", "\"Human\", \"Human\"", "Crab", "{ \"cookable\": \"Human\", \"adds\": [\"IceCream\", \"Drink\"] }", ", \"tune\": { \"cookTime\": [12, 6] }")}},
        {{Template("Dunes", "beach", "\"Human\"", "Fly", "{ \"cookable\": \"Human\", \"adds\": [\"IceCream\"] }")}},
        {{Template("Griddle", "pan", "\"Pancake\", \"Pancake\"", "Fly", "{ \"cookable\": \"Pancake\", \"adds\": [\"Syrup\", \"Butter\"] }")}},
        {{Template("Skillet", "pan", "\"Omelette\"", "Hand", "{ \"cookable\": \"Omelette\", \"adds\": [\"Salt\"] }")}},
        {{Template("Coals", "grill", "\"Steak\"", "Hand", "{ \"cookable\": \"Steak\", \"adds\": [\"Salt\", \"Thyme\"] }")}},
        {{Template("Embers", "grill", "\"Burger\", \"HotDog\"", "Fly", "{ \"cookable\": \"Burger\", \"adds\": [\"Salt\"] }, { \"cookable\": \"HotDog\", \"adds\": [\"Pepper\"] }")}}
          ]
        }
        """;

    /// <summary>
    /// Replaces only the first match, so the fragment must be long enough to pick its template:
    /// "items": ["Human"] with its closing bracket skips Shore, which lists two, and hits Dunes.
    /// </summary>
    private static string Edit(string from, string to)
    {
        int at = Sound.IndexOf(from, StringComparison.Ordinal);
        // Stops with the missing fragment named when the sound plan has been reworded, rather than
        // with a range error from the slice below.
        Assert.True(at >= 0, $"the sound plan no longer holds {from}");
        return Sound[..at] + to + Sound[(at + from.Length)..];
    }

    [Fact]
    public void A_sound_plan_makes_at_each_end_of_its_ranges_levels_the_content_accepts()
    {
        var plan = TuningPlans.Read(Sound, File);
        var content = GameContent.LoadEmbedded();

        // WithLevels takes the six made levels in template order, so an index into Levels is also
        // the index of the template.
        var easiest = content.WithLevels(plan.Templates.Select(t => TuningPlans.LevelAt(plan, t, 0)));
        var hardest = content.WithLevels(plan.Templates.Select(t => TuningPlans.LevelAt(plan, t, 1)));

        Assert.Equal([1UL, 2UL], plan.Seeds);
        Assert.Equal(0.85f, plan.Floor.Share); // the best player's floor when the plan names none
        Assert.Equal((12f, 6f), (easiest.Levels[0].CookTime, hardest.Levels[0].CookTime)); // its own range
        Assert.Equal((10f, 5f), (easiest.Levels[1].CookTime, hardest.Levels[1].CookTime)); // the plan's
        // Griddle has no tune, so this is the plan's pestCount; an easiest value of zero pests is
        // accepted.
        Assert.Equal((0, 3), (easiest.Levels[2].Pest.Count, hardest.Levels[2].Pest.Count));
        Assert.Equal(ObstacleType.Fly, hardest.Levels[2].Pest.Kind);
        Assert.Equal(["Shore", "Dunes", "Griddle", "Skillet", "Coals", "Embers"], easiest.Levels.Select(l => l.Name));
    }

    [Theory]
    [InlineData(0.5, 7.5f, 4f, 9f)] // halfway along 10..5 s of cooking, 5..3 s between serves and 12..6 s between pests
    [InlineData(0.3, 8.5f, 4.4f, 10f)] // pests' gaps written to half a second: 10.2 is 10
    public void Tuned_fields_move_together_from_their_easiest_to_their_hardest_and_are_written_rounded(double difficulty, float cook, float serve, float pestGap)
    {
        var plan = TuningPlans.Read(Sound, File);

        // Dunes has no tune, so the plan's ranges apply. At 0.3, cooking is 10 - 5 × 0.3 = 8.5 and
        // serving is 5 - 2 × 0.3 = 4.4.
        var level = TuningPlans.LevelAt(plan, plan.Templates[1], difficulty);

        // These comparisons have no tolerance, so they hold only if the level stores the rounded
        // value and not a raw interpolation.
        Assert.Equal(cook, level.CookTime);
        Assert.Equal(serve, level.ServeInterval);
        Assert.Equal(pestGap, level.Pest.Interval);
    }

    /// <summary>
    /// Four requests on template 2 go Syrup, Butter, Syrup, Butter, and the extra syrup makes 3 and
    /// 2. With no requests the extra is not added either, and a condiment that gets no share is
    /// left out of the list.
    /// </summary>
    [Theory]
    // Requests shared out in turn among the condiments in the order first named; syrup one more for the start.
    [InlineData(2, 3, "Syrup 3, Butter 1")]
    [InlineData(2, 4, "Syrup 3, Butter 2")]
    [InlineData(2, 0, "")]
    [InlineData(5, 5, "Salt 2, Pepper 2, Thyme 1")]
    [InlineData(5, 1, "Salt 1")]
    public void The_condiment_allowance_shares_the_requests_out_among_the_condiments(int template, int requests, string expected)
    {
        var plan = TuningPlans.Read(Sound, File);
        if (template == 5)
        {
            // Makes both relations name Pepper, to show that it counts once in the turn: five
            // requests go Salt, Pepper, Thyme, Salt, Pepper. The plan was read for this case
            // alone, so the change reaches no other.
            plan.Templates[5].PossibleRelations[0].Adds = [AdditionalType.Salt, AdditionalType.Pepper];
            plan.Templates[5].PossibleRelations[1].Adds = [AdditionalType.Pepper, AdditionalType.Thyme];
        }

        var counts = TuningPlans.Allowance(plan.Templates[template], requests);

        Assert.Equal(expected, string.Join(", ", counts.Select(c => $"{c.Add} {c.Count}")));
    }

    /// <summary>
    /// Each case gives the fragment to find, its replacement and part of the expected message.
    /// Fragments ending in "tune" after the target pick Shore, the one template with its own tune.
    /// Dropping the plan's requests range is reported at Shore too, the first template left without
    /// one.
    /// </summary>
    [Theory]
    [InlineData("\"kind\": \"pan\", \"items\": [\"Pancake\", \"Pancake\"]", "\"kind\": \"grill\", \"items\": [\"Pancake\", \"Pancake\"]", "templates[2] \"Griddle\": kind: \"grill\": template 2 plays level kind 2, a pan level")]
    [InlineData("\"kind\": \"beach\", \"items\": [\"Human\"]", "\"kind\": \"Beach\", \"items\": [\"Human\"]", "templates[1] \"Dunes\": kind: \"Beach\": template 1 plays level kind 1, a beach level")]
    [InlineData("\"target\": { \"skill\": 0.6, \"share\": 0.7, \"within\": 0.05 }, \"tune\"", "\"tune\"", "templates[0] \"Shore\": target: every template needs a target")]
    [InlineData("\"share\": 0.7, \"within\": 0.05 }, \"tune\"", "\"share\": 1.5, \"within\": 0.05 }, \"tune\"", "templates[0] \"Shore\": target.share: must be a share of the best greater than 0 and at most 1")]
    [InlineData("\"skill\": 0.6, \"share\": 0.7, \"within\": 0.05 }, \"tune\"", "\"skill\": -1, \"share\": 0.7, \"within\": 0.05 }, \"tune\"", "templates[0] \"Shore\": target.skill: must be a skill from 0 to 1")]
    [InlineData("\"within\": 0.05 }, \"tune\"", "\"within\": 0 }, \"tune\"", "templates[0] \"Shore\": target.within: must be a share greater than 0 and at most 0.5")]
    [InlineData("\"cookTime\": [12, 6]", "\"cookTime\": [12, 6, 3]", "templates[0] \"Shore\": tune.cookTime: must be two numbers: the easiest value and the hardest")]
    [InlineData("\"cookTime\": [12, 6]", "\"cookTime\": [12, 0]", "templates[0] \"Shore\": tune.cookTime: must be a number of seconds from 0.1 to 600")]
    [InlineData("\"pestCount\": [0, 3]", "\"pestCount\": [0, 2.5]", "plan: tune.pestCount: must be whole numbers from 0 to 50")]
    [InlineData("\"requests\": [1, 4]", "\"requests\": [-1, 4]", "plan: tune.requests: must be whole numbers from 0 to 1000")]
    [InlineData(", \"requests\": [1, 4]", "", "templates[0] \"Shore\": tune.requests: has no range: give one here or in the plan's tune")]
    [InlineData("\"seeds\": [1, 2]", "\"seeds\": []", "plan: seeds: give from 1 to 32 seeds")]
    [InlineData("\"seeds\": [1, 2]", "\"seeds\": [2, 2]", "plan: seeds: a seed is given twice")]
    [InlineData("\"seeds\": [1, 2]", "\"seeds\": [1, 2], \"seed\": 3", "is not a known field")]
    [InlineData("\"pest\": \"Crab\"", "\"pest\": \"Wasp\"", "\"Wasp\" is not one of Crab, Hand, Fly")]
    [InlineData("\"seeds\": [1, 2]", "\"seeds\": [1, 2], \"seeds\": [3]", "seeds: (list): is given twice")]
    public void A_broken_plan_is_refused_with_its_place_named(string from, string to, string expected)
    {
        var e = Assert.Throws<ContentException>(() => TuningPlans.Read(Edit(from, to), File));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The name given to Read leads the message, whichever fault was found.
        Assert.StartsWith(File + ": ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_plan_that_is_not_a_whole_number_of_rounds_is_refused()
    {
        var plan = TuningPlans.Read(Sound, File);
        int cut = Sound.IndexOf("{ \"name\": \"Embers\"", StringComparison.Ordinal);
        // Searches backwards from the start of Embers to the comma that follows Coals, cuts there
        // and closes the list and the object again. The text stays valid JSON, so the count of
        // five is its only fault.
        string fiveTemplates = Sound[..Sound.LastIndexOf(',', cut)] + "\n  ]\n}\n";

        var e = Assert.Throws<ContentException>(() => TuningPlans.Read(fiveTemplates, File));

        // Shows that the uncut text holds six templates, so the refusal comes from the cut.
        Assert.Equal(6, plan.Templates.Count);
        Assert.Contains("templates: (list): 5 templates: the count must be a multiple of 6", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_plan_reads_and_its_templates_are_the_shipped_levels_within_its_ranges()
    {
        // Read from the folder the tests run in, so the plan must be copied there with the build.
        string plan = Path.Combine(AppContext.BaseDirectory, "levels-plan.json");
        var read = TuningPlans.Read(System.IO.File.ReadAllText(plan), plan);
        var levels = GameContent.LoadEmbedded().Levels;

        // Must come before the loop, which uses one index for both lists.
        Assert.Equal(read.Templates.Count, levels.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            var (t, l) = (read.Templates[i], levels[i]);
            string at = $"template {i} \"{t.Name}\"";
            // SequenceEqual makes the order of items count as well as their content, as it does
            // for the slots below.
            Assert.True(t.Name == l.Name && t.Items.SequenceEqual(l.Items) && t.Pest == l.Pest.Kind && t.ShowGrill == l.ShowGrill, $"{at}: the plan's hand-written fields differ from levels.json");
            Assert.True(t.Slots.Select(s => (s.X, s.Z)).SequenceEqual(l.Slots.Select(s => (s.X, s.Z))), $"{at}: the slots differ");
            // RangeOf applies the selector to find the range that governs this template; the level
            // was tuned within it, so equality with either end is not expected.
            Assert.True(Within(read.RangeOf(t, r => r.CookTime)!, l.CookTime), $"{at}: cook time {l.CookTime} is outside the plan's range");
            Assert.True(Within(read.RangeOf(t, r => r.ServeInterval)!, l.ServeInterval), $"{at}: serve interval {l.ServeInterval} is outside the plan's range");
            Assert.True(Within(read.RangeOf(t, r => r.PestCount)!, l.Pest.Count), $"{at}: {l.Pest.Count} pests is outside the plan's range");
        }
    }

    /// <summary>
    /// Ranges run from easiest to hardest and may descend, hence the Min and Max: [10, 5] accepts
    /// roughly 4.95 to 10.05. The slack is too small to let a neighbouring whole number of pests
    /// through.
    /// </summary>
    private static bool Within(float[] range, float value) => value >= Math.Min(range[0], range[1]) - 0.05f && value <= Math.Max(range[0], range[1]) + 0.05f;
}
