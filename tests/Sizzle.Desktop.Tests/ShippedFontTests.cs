using Sizzle.Desktop.Fonts;
using Sizzle.FrontEnd.Words;

namespace Sizzle.Desktop.Tests;

/// <summary>The font the game ships beside itself draws every character of every language's table, and is the one a start takes.</summary>
public sealed class ShippedFontTests
{
    private static readonly Lazy<HashSet<int>> Covered = new(() => TrueTypeCmap.Characters(File.ReadAllBytes(FontFinder.Shipped()!)));

    public static TheoryData<string> Codes()
    {
        var data = new TheoryData<string>();
        foreach (var language in Languages.All)
        {
            data.Add(language.Code);
        }

        return data;
    }

    [Fact]
    public void The_font_and_its_licence_are_beside_the_program()
    {
        Assert.NotNull(FontFinder.Shipped());
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, FontFinder.ShippedFolder, "DejaVu-LICENSE.txt")));
        Assert.Null(FontFinder.Shipped(Path.Combine(Path.GetTempPath(), "sizzle-no-program-" + Guid.NewGuid().ToString("N"))));
    }

    /// <summary>A character the font lacks would be drawn as a box or a question mark to that language's players.</summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_character_of_a_table_has_a_glyph_in_the_shipped_font(string code)
    {
        var language = Languages.Find(code)!;
        var missing = new List<string>();
        foreach (var (phrase, text) in language.Table.Append(new(default, language.Name)).Append(new(default, Languages.ChosenMark)))
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (!Covered.Value.Contains(rune.Value))
                {
                    missing.Add($"U+{rune.Value:X4} in {phrase} \"{text}\"");
                }
            }
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void The_reader_finds_what_the_font_has_and_not_what_it_lacks()
    {
        // Latin letters and the narrow no-break space are in DejaVu Sans; a Han character and a private-use one are not.
        Assert.Superset(new HashSet<int> { 'A', 'z', 'ß', 'ç', 'ã', '¡', 0x202F, 0x2713 }, Covered.Value);
        Assert.DoesNotContain(0x4E2D, Covered.Value);
        Assert.DoesNotContain(0xE000, Covered.Value);
    }

    /// <summary>The atlas the window draws from is rendered with every character the tables use, so none falls back to '?'.</summary>
    [Fact]
    public void The_atlas_holds_every_character_of_every_table()
    {
        var atlas = FontAtlas.Prepare(FontFinder.Shipped())!;
        foreach (var language in Languages.All)
        {
            foreach (var text in language.Table.Values)
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    Assert.True(atlas.IndexOf(rune.Value) >= 0, $"U+{rune.Value:X4} of {language.Code} is not in the atlas");
                }
            }
        }
    }
}
