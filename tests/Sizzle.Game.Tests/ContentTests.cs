using System.Text.RegularExpressions;

namespace Sizzle.Game.Tests;

/// <summary>The authored content: what ships loads, and bad content is refused with its place named.</summary>
public class ContentTests
{
    [Fact]
    public void The_shipped_content_has_twelve_templates_each_authored_for_its_kind_and_the_second_six_are_harder()
    {
        var content = GameContent.LoadEmbedded();
        Assert.Equal(12, content.Levels.Count);
        for (int i = 0; i < 6; i++)
        {
            var easy = content.Levels[i];
            var hard = content.Levels[i + 6];
            Assert.All(easy.Items.Concat(hard.Items), item => Assert.True(GameContent.Fits(i, item)));
            Assert.True(hard.Items.Count > easy.Items.Count, $"template {i + 6} serves more than template {i}");
            Assert.True(hard.ServeInterval < easy.ServeInterval);
            Assert.True(hard.Pest.Count > easy.Pest.Count);
        }
    }

    /// <summary>The shipped files with one edit made by <paramref name="edit"/>.</summary>
    private static Func<string, string?> Edited(string file, Func<string, string> edit) =>
        name => name == file ? edit(GameContent.ReadEmbedded(name)!) : GameContent.ReadEmbedded(name);

    private static string FirstLevel(string json, string from, string to)
    {
        var at = json.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the shipped levels no longer contain {from}");
        return json[..at] + to + json[(at + from.Length)..];
    }

    [Theory]
    [InlineData("\"serveInterval\": 5,", "\"serveInterval\": 0,", "levels[0] \"Morning Tan\": serveInterval")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": [\"Human\", \"Steak\", \"Human\"]", "levels[0] \"Morning Tan\": items[1]: Steak cannot be served on a beach level")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": []", "levels[0] \"Morning Tan\": items")]
    [InlineData("\"slots\": [{ \"x\": -3, \"z\": 1.5 }, { \"x\": 3, \"z\": 1.5 }]", "\"slots\": [{ \"x\": -3, \"z\": 1.5 }, { \"x\": 30, \"z\": 1.5 }]", "levels[0] \"Morning Tan\": slots[1]")]
    [InlineData("\"name\": \"Morning Tan\"", "\"name\": \"\"", "levels[0]: name")]
    [InlineData("\"cookTime\": 8,", "\"cookTime\": 8, \"coockTime\": 8,", "levels.json: line")]
    [InlineData("\"items\": [\"Human\", \"Human\", \"Human\"]", "\"items\": [\"Human\", \"Hamster\"]", "levels.json: line")]
    public void A_fault_in_the_levels_is_refused_with_file_entry_and_field(string from, string to, string expected)
    {
        var e = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.LevelsFile, j => FirstLevel(j, from, to))));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("levels.json: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Faults_in_the_item_tuning_name_the_kind_and_field()
    {
        var fewLooks = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.ItemsFile,
            j => Regex.Replace(j, "\"backLooks\": \\[\"#D04A5E\", ", "\"backLooks\": ["))));
        Assert.Equal("items.json: items.Steak: backLooks: needs 6 colours, one per grade from Raw to Burnt, not 5", fewLooks.Message);

        var badColour = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.ItemsFile,
            j => j.Replace("\"#C9546A\"", "\"pink\"", StringComparison.Ordinal))));
        Assert.StartsWith("items.json: items.Burger: looks[0]:", badColour.Message, StringComparison.Ordinal);

        var band = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.ItemsFile,
            j => j.Replace("\"minCookTime\": 1.0, \"maxCookTime\": 1.35, \"hideAskInterval\": 5,\n      \"additionals\": [\"Pepper\", \"Thyme\"]", "\"minCookTime\": 1.4, \"maxCookTime\": 1.35, \"hideAskInterval\": 5,\n      \"additionals\": [\"Pepper\", \"Thyme\"]", StringComparison.Ordinal))));
        Assert.Equal("items.json: items.Sausage: maxCookTime: must be greater than minCookTime", band.Message);
    }

    [Fact]
    public void An_empty_template_list_or_a_missing_file_is_refused()
    {
        var empty = Assert.Throws<ContentException>(() => GameContent.Load(n => n == GameContent.LevelsFile ? "{ \"levels\": [] }" : GameContent.ReadEmbedded(n)));
        Assert.Equal("levels.json: levels: (list): there must be at least one level template", empty.Message);

        var missing = Assert.Throws<ContentException>(() => GameContent.Load(n => n == GameContent.ItemsFile ? null : GameContent.ReadEmbedded(n)));
        Assert.StartsWith("items.json:", missing.Message, StringComparison.Ordinal);

        var torn = Assert.Throws<ContentException>(() => GameContent.Load(n => n == GameContent.LevelsFile ? "{ \"levels\": [" : GameContent.ReadEmbedded(n)));
        Assert.StartsWith("levels.json: line 1", torn.Message, StringComparison.Ordinal);

        // Eight templates: level 9 would play the first (a beach template) as a pan level.
        var eight = Assert.Throws<ContentException>(() => GameContent.Load(n => n == GameContent.LevelsFile ? FirstTemplates(8) : GameContent.ReadEmbedded(n)));
        Assert.Equal("levels.json: levels: (list): 8 templates: the count must be a multiple of 6, or level 9 would play template 0 as level kind 2", eight.Message);
    }

    /// <summary>The shipped level file cut down to its first <paramref name="count"/> templates.</summary>
    private static string FirstTemplates(int count)
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip };
        var root = System.Text.Json.Nodes.JsonNode.Parse(GameContent.ReadEmbedded(GameContent.LevelsFile)!, documentOptions: options)!;
        var levels = root["levels"]!.AsArray();
        while (levels.Count > count)
        {
            levels.RemoveAt(levels.Count - 1);
        }

        return root.ToJsonString();
    }

    [Fact]
    public void Serving_condiments_needs_a_relation_for_every_kind_served()
    {
        var e = Assert.Throws<ContentException>(() => GameContent.Load(Edited(GameContent.LevelsFile,
            j => FirstLevel(j, "\"possibleRelations\": [{ \"cookable\": \"Human\", \"adds\": [\"IceCream\", \"Drink\"] }]", "\"possibleRelations\": []"))));
        Assert.Contains("levels[0] \"Morning Tan\": possibleRelations: Human is served", e.Message, StringComparison.Ordinal);
    }
}
