/*
 * Checks the content loader from both sides: the embedded files load and grow harder round by
 * round, and a damaged copy is refused with a ContentException that names the file, the entry and
 * the field. GameContent.Load takes a function from file name to text, so a test can pass the
 * embedded files through and change or withhold just one. Edited builds such a function, and
 * FirstLevel supplies it with a one-place text replacement. The edits match raw JSON text, so they
 * depend on the exact spelling and spacing of the shipped files. The folder test uses real files
 * in a temporary directory instead.
 */
using System.Text.RegularExpressions;
using Sizzle.Game.Content;

namespace Sizzle.Game.Tests;

/// <summary>The authored content: what ships loads, and bad content is refused with its place named.</summary>
public class ContentTests
{
    [Fact]
    public void The_shipped_content_has_ten_rounds_of_the_six_kinds_each_round_denser_than_the_one_before()
    {
        var content = GameContent.LoadEmbedded();
        // Ten rounds of six kinds: index t belongs to round t / 6 and kind t % 6, both counted
        // from 0, so template 27 is kind 3 of round 4.
        Assert.Equal(60, content.Levels.Count);
        // A repeated name would make the distinct count smaller than the list.
        Assert.Equal(content.Levels.Count, content.Levels.Select(l => l.Name).Distinct().Count());
        for (int t = 0; t < content.Levels.Count; t++)
        {
            Assert.All(content.Levels[t].Items, item => Assert.True(GameContent.Fits(t % 6, item), $"template {t} serves {item}"));
        }

        // Round by round, on the mean of its six: as many items and slots or more, served faster, more pests, more requests.
        double Mean(int round, Func<LevelData, double> of) => content.Levels.Skip(round * 6).Take(6).Average(of);
        // Starts at 1 because each round is held against the one before: round 1 averages
        // templates 6 to 11 and compares them with 0 to 5. The failure text counts from 1, so it
        // calls this "round 2 against round 1".
        for (int round = 1; round < 10; round++)
        {
            string which = $"round {round + 1} against round {round}";
            Assert.True(Mean(round, l => l.Items.Count) >= Mean(round - 1, l => l.Items.Count), $"{which}: items");
            Assert.True(Mean(round, l => l.Slots.Count) >= Mean(round - 1, l => l.Slots.Count), $"{which}: slots");
            // Strict, unlike the counts around it: a round may keep the same number of items or
            // pests, but its mean interval has to drop.
            Assert.True(Mean(round, l => l.ServeInterval) < Mean(round - 1, l => l.ServeInterval), $"{which}: serve interval");
            Assert.True(Mean(round, l => l.Pest.Count) >= Mean(round - 1, l => l.Pest.Count), $"{which}: pests");
            // Each level's requests are summed over its condiments first, then averaged over the
            // six levels.
            Assert.True(Mean(round, l => l.AdditionalCounts.Sum(c => c.Count)) >= Mean(round - 1, l => l.AdditionalCounts.Sum(c => c.Count)), $"{which}: requests");
        }

        // The round-by-round checks on these counts accept equality, so ten identical rounds would
        // pass them. This one demands real growth from first to last.
        Assert.True(Mean(9, l => l.Items.Count) > Mean(0, l => l.Items.Count) && Mean(9, l => l.Slots.Count) > Mean(0, l => l.Slots.Count)
            && Mean(9, l => l.Pest.Count) > Mean(0, l => l.Pest.Count), "the last round is busier than the first");

        // Each kind's pests come in turn: the second of each family meets another kind of pest every other round.
        Assert.All(new[] { 1, 3, 5 }, k => Assert.True(Enumerable.Range(0, 10).Select(r => content.Levels[r * 6 + k].Pest.Kind).Distinct().Count() > 1, $"kind {k} always meets the same pest"));
    }

    /// <summary>The shipped files with one edit made by <paramref name="edit"/>.</summary>
    private static Func<string, string?> Edited(string file, Func<string, string> edit) =>
        name => name == file ? edit(GameContent.ReadEmbedded(name)!) : GameContent.ReadEmbedded(name);

    /// <summary>
    /// Replaces only the first occurrence, so text that later entries repeat stays as shipped there
    /// and the fault lands in one known place. It works on any text, and the item tuning tests use
    /// it too.
    /// </summary>
    private static string FirstLevel(string json, string from, string to)
    {
        var at = json.IndexOf(from, StringComparison.Ordinal);
        // IndexOf gives -1 when the text is absent, and the slice below would then throw an
        // unhelpful range error. This says instead that the shipped file has changed and the row
        // needs new search text.
        Assert.True(at >= 0, $"the shipped levels no longer contain {from}");
        return json[..at] + to + json[(at + from.Length)..];
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and a fragment of the expected message. A
    /// value that cannot be read as its field's type is placed by index alone, as in levels[0]:
    /// cookTime, while one that reads but breaks a range adds the level's name. The rows with
    /// "Steak, Burger" and "99" matter because .NET's Enum.Parse accepts comma-joined names and
    /// numbers in strings; the content must not.
    /// </summary>
    [Theory]
    [InlineData("\"serveInterval\": 5,", "\"serveInterval\": 0,", "levels[0] \"Morning Tan\": serveInterval")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": [\"Human\", \"Steak\", \"Human\"]", "levels[0] \"Morning Tan\": items[1]: Steak cannot be served on a beach level")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": []", "levels[0] \"Morning Tan\": items")]
    [InlineData("\"slots\": [{ \"x\": -3, \"z\": 1.5 }, { \"x\": 3, \"z\": 1.5 }]", "\"slots\": [{ \"x\": -3, \"z\": 1.5 }, { \"x\": 30, \"z\": 1.5 }]", "levels[0] \"Morning Tan\": slots[1]")]
    [InlineData("\"name\": \"Morning Tan\"", "\"name\": \"\"", "levels[0]: name")]
    [InlineData("\"cookTime\": 12,", "\"cookTime\": 12, \"coockTime\": 8,", "levels[0]: coockTime: is not a known field (line 9)")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": [\"Human\", \"Hamster\"]", "levels[0]: items[1]: \"Hamster\" is not one of Human, Steak, Burger, Sausage, Pancake, Omelette, HotDog (line 8)")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": [\"Human\", 99]", "levels[0]: items[1]: must be one of Human, Steak")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": [\"Human\", -1]", "levels[0]: items[1]: must be one of Human, Steak")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": [\"Human\", \"Steak, Burger\"]", "levels[0]: items[1]: \"Steak, Burger\" is not one of")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": [\"Human\", \"99\"]", "levels[0]: items[1]: \"99\" is not one of")]
    [InlineData("\"kind\": \"Crab\"", "\"kind\": 7", "levels[0]: pest.kind: must be one of Crab, Hand, Fly")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": null", "levels[0]: items: cannot be null")]
    [InlineData("\"slots\": [{ \"x\": -3, \"z\": 1.5 }, { \"x\": 3, \"z\": 1.5 }]", "\"slots\": [null]", "levels[0] \"Morning Tan\": slots[0]: cannot be null")]
    [InlineData("\"slots\": [{ \"x\": -3, \"z\": 1.5 }, { \"x\": 3, \"z\": 1.5 }]", "\"slots\": null", "levels[0]: slots: cannot be null")]
    [InlineData("\"pest\": { \"kind\": \"Crab\", \"count\": 0, \"interval\": 12 }", "\"pest\": null", "levels[0]: pest: cannot be null")]
    [InlineData("\"name\": \"Morning Tan\"", "\"name\": null", "levels[0]: name: cannot be null")]
    [InlineData("\"possibleRelations\": [{ \"cookable\": \"Human\", \"adds\": [\"IceCream\", \"Drink\"] }]", "\"possibleRelations\": [null]", "levels[0] \"Morning Tan\": possibleRelations[0]: cannot be null")]
    [InlineData("\"possibleRelations\": [{ \"cookable\": \"Human\", \"adds\": [\"IceCream\", \"Drink\"] }]", "\"possibleRelations\": [{ \"cookable\": \"Human\", \"adds\": null }]", "levels[0]: possibleRelations[0].adds: cannot be null")]
    [InlineData("\"additionalCounts\": [{ \"add\": \"IceCream\", \"count\": 1 }", "\"additionalCounts\": [null", "levels[0] \"Morning Tan\": additionalCounts[0]: cannot be null")]
    [InlineData("\"additionalCounts\": [{ \"add\": \"IceCream\", \"count\": 1 }", "\"additionalCounts\": [{ \"add\": \"IceCream\", \"count\": 1e12 }", "levels[0]: additionalCounts[0].count: must be a whole number")]
    [InlineData("\"cookTime\": 12,", "\"cookTime\": 1e39,", "levels[0] \"Morning Tan\": cookTime: must be a number of seconds from 0.1 to 600")]
    [InlineData("\"cookTime\": 12,", "\"cookTime\": \"8\",", "levels[0]: cookTime: must be a number (line 9)")]
    [InlineData("\"plateScale\": 1,", "\"plateScale\": 1000,", "levels[0] \"Morning Tan\": plateScale: must be a number greater than 0 and at most 4")]
    [InlineData("\"count\": 0, \"interval\": 12", "\"count\": 1000000, \"interval\": 12", "levels[0] \"Morning Tan\": pest.count: must lie between 0 and 50")]
    [InlineData("\"cookTime\": 12,", "\"cookTime\": 12, \"cookTime\": 9,", "levels[0]: cookTime: is given twice (line 9)")]
    public void A_fault_in_the_levels_is_refused_with_file_entry_and_field(string from, string to, string expected)
    {
        // Edited only builds the function; the replacement itself runs when Load asks for the
        // levels file.
        var e = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.LevelsFile, j => FirstLevel(j, from, to))));
        // Contains rather than Equal, since several rows give only the start of a longer message,
        // such as a list of allowed names.
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("levels.json: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Faults_in_the_item_tuning_name_the_kind_and_field()
    {
        // Drops the first of Steak's six back colours, leaving five. Neither this edit nor the two
        // below check that their text was found: on a miss the shipped content would load
        // unchanged and Assert.Throws would fail.
        var fewLooks = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.ItemsFile,
            j => Regex.Replace(j, "\"backLooks\": \\[\"#BC2A42\", ", "\"backLooks\": ["))));
        Assert.Equal("items.json: items.Steak: backLooks: needs 6 colours, one per grade from Raw to Burnt, not 5", fewLooks.Message);

        var badColour = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.ItemsFile,
            j => j.Replace("\"#D88E88\"", "\"pink\"", StringComparison.Ordinal))));
        Assert.StartsWith("items.json: items.Burger: looks[0]:", badColour.Message, StringComparison.Ordinal);

        // Raises the minimum to 1.4, above the maximum of 1.35, so no cooking time could fall in
        // the band. The condiment list is part of the search text to pick out the Sausage entry,
        // and the \n in it matches only if the embedded file has plain line feeds there.
        var band = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.ItemsFile,
            j => j.Replace("\"minCookTime\": 1.0, \"maxCookTime\": 1.35, \"hideAskInterval\": 5,\n      \"additionals\": [\"Pepper\", \"Thyme\"]", "\"minCookTime\": 1.4, \"maxCookTime\": 1.35, \"hideAskInterval\": 5,\n      \"additionals\": [\"Pepper\", \"Thyme\"]", StringComparison.Ordinal))));
        Assert.Equal("items.json: items.Sausage: maxCookTime: must be greater than minCookTime and at most 10", band.Message);
    }

    /// <summary>
    /// Expected texts are message starts, file name included. Two rows give the old body a new key
    /// so that the JSON stays well formed: with "Burger" set to null, it is the unknown key
    /// "Unused" that gets reported, while with "items" set to null, the null itself is.
    /// </summary>
    [Theory]
    [InlineData("\"additionals\": [\"Salt\", \"BlackPepper\", \"Pepper\"]", "\"additionals\": null", "items.json: items.Burger: additionals: cannot be null")]
    [InlineData("\"additionals\": [\"Salt\", \"BlackPepper\", \"Pepper\"]", "\"additionals\": [\"Salt, Pepper\"]", "items.json: items.Burger: additionals[0]: \"Salt, Pepper\" is not one of")]
    [InlineData("\"additionals\": [\"Salt\", \"BlackPepper\", \"Pepper\"]", "\"additionals\": [99]", "items.json: items.Burger: additionals[0]: must be one of None, IceCream")]
    [InlineData("\"looks\": [\"#D88E88\"", "\"looks\": [null", "items.json: items.Burger: looks[0]: cannot be null")]
    [InlineData("\"looks\": [\"#D88E88\", \"#C0786A\", \"#A5644C\", \"#8C5538\", \"#5C3A27\", \"#29201C\"]", "\"looks\": null", "items.json: items.Burger: looks: cannot be null")]
    [InlineData("\"Burger\": {", "\"Burger\": null, \"Unused\": {", "items.json: items.Unused: (entry): \"Unused\" is not one of Human, Steak")]
    [InlineData("\"burnColors\": [", "\"burnColors\": [null, ", "items.json: items.Human: burnColors[0]: cannot be null")]
    [InlineData("{ \"at\": 0.0, \"color\": \"#F8DCC8\" }", "{ \"at\": 0.0, \"color\": null }", "items.json: items.Human: burnColors[0].color: cannot be null")]
    [InlineData("\"items\": {", "\"items\": null, \"x\": {", "items.json: items: (list): cannot be null")]
    public void Nulls_and_undefined_kinds_in_the_item_tuning_are_refused_where_they_stand(string from, string to, string expected)
    {
        var e = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.ItemsFile, j => FirstLevel(j, from, to))));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_publisher_kit_settings_file_is_a_content_error_naming_its_field()
    {
        // The string "yes" stands where a boolean belongs. The whole file is replaced, so no
        // search text is needed.
        var e = Assert.Throws<ContentException>(() => GameContent.Load(n => n == GameContent.SettingsFile ? "{ \"Firebase\": \"yes\" }" : GameContent.ReadEmbedded(n)));
        Assert.Equal(GameContent.SettingsFile, e.File);
        Assert.Equal("Firebase", e.Field);
        Assert.StartsWith("VelbrinSDK/Settings.json: settings: Firebase: field 'Firebase' must be true or false", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Content_from_a_folder_is_named_by_its_path_in_messages()
    {
        var folder = Directory.CreateTempSubdirectory("sizzle-content-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, GameContent.LevelsFile), GameContent.ReadEmbedded(GameContent.LevelsFile));
            // The leading U+FEFF is written as a UTF-8 byte order mark, which some editors add;
            // the loader has to read past it.
            File.WriteAllText(Path.Combine(folder, GameContent.ItemsFile), "\uFEFF" + GameContent.ReadEmbedded(GameContent.ItemsFile));
            // The settings file name includes this subfolder, and WriteAllText does not create
            // directories.
            Directory.CreateDirectory(Path.Combine(folder, "VelbrinSDK"));
            File.WriteAllText(Path.Combine(folder, GameContent.SettingsFile), GameContent.ReadEmbedded(GameContent.SettingsFile));
            // The intact folder has to load first, so the refusal below can only come from the
            // levels file that is then overwritten.
            Assert.Equal(GameContent.LoadEmbedded().Levels.Count, GameContent.LoadFolder(folder).Levels.Count);

            File.WriteAllText(Path.Combine(folder, GameContent.LevelsFile), "{ \"levels\": 3 }");
            var e = Assert.Throws<ContentException>(() => GameContent.LoadFolder(folder));
            Assert.Equal(Path.Combine(folder, GameContent.LevelsFile) + ": levels: (list): must be a list (line 1)", e.Message);
        }
        finally
        {
            // In the finally block so that a failed assertion still removes the folder; recursive
            // because it is not empty.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_empty_template_list_or_a_missing_file_is_refused()
    {
        var empty = Assert.Throws<ContentException>(() => GameContent.Load(n => n == GameContent.LevelsFile ? "{ \"levels\": [] }" : GameContent.ReadEmbedded(n)));
        Assert.Equal("levels.json: levels: (list): there must be at least one level template", empty.Message);

        // Returning null for a name is how a source reports that the file is missing.
        var missing = Assert.Throws<ContentException>(() => GameContent.Load(n => n == GameContent.ItemsFile ? null : GameContent.ReadEmbedded(n)));
        Assert.StartsWith("items.json:", missing.Message, StringComparison.Ordinal);

        // The text ends just inside the list, so the fault is placed at entry 0, the one about to
        // be read.
        var torn = Assert.Throws<ContentException>(() => GameContent.Load(n => n == GameContent.LevelsFile ? "{ \"levels\": [" : GameContent.ReadEmbedded(n)));
        Assert.StartsWith("levels.json: levels[0]: (entry): ", torn.Message, StringComparison.Ordinal);
        Assert.EndsWith("(line 1)", torn.Message, StringComparison.Ordinal);
        // The position may be given only once: a second line number, such as one from a JSON
        // parser's own message, would fail here.
        Assert.Single(Regex.Matches(torn.Message, "[Ll]ine"));

        // Eight templates: level 9 would play the first (a beach template) as a pan level.
        var eight = Assert.Throws<ContentException>(() => GameContent.Load(n => n == GameContent.LevelsFile ? FirstTemplates(8) : GameContent.ReadEmbedded(n)));
        // Level 9 has index 8: with eight templates it wraps to 8 % 8 = 0, but its kind is 8 % 6 =
        // 2. Only a multiple of 6 keeps the two in step.
        Assert.Equal("levels.json: levels: (list): 8 templates: the count must be a multiple of 6, or level 9 would play template 0 as level kind 2", eight.Message);
    }

    /// <summary>The shipped level file cut down to its first <paramref name="count"/> templates.</summary>
    private static string FirstTemplates(int count)
    {
        // JsonNode.Parse throws on comments by default, so they have to be skipped explicitly.
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip };
        var root = System.Text.Json.Nodes.JsonNode.Parse(GameContent.ReadEmbedded(GameContent.LevelsFile)!, documentOptions: options)!;
        var levels = root["levels"]!.AsArray();
        // Removing from the end keeps the remaining templates at their indexes. A file with no
        // more than the wanted count is left whole.
        while (levels.Count > count)
        {
            levels.RemoveAt(levels.Count - 1);
        }

        return root.ToJsonString();
    }

    [Fact]
    public void Serving_condiments_needs_a_relation_for_every_kind_served()
    {
        // Empties the relations but leaves the level's condiment counts, so requests remain that
        // no served kind could make.
        var e = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.LevelsFile,
            j => FirstLevel(j, "\"possibleRelations\": [{ \"cookable\": \"Human\", \"adds\": [\"IceCream\", \"Drink\"] }]", "\"possibleRelations\": []"))));
        Assert.Contains("levels[0] \"Morning Tan\": possibleRelations: Human is served", e.Message, StringComparison.Ordinal);
    }
}
