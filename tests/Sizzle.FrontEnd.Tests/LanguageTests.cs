using System.Text.RegularExpressions;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The string tables: every language says every phrase, fills in what English fills in, and writes figures its own way.</summary>
public sealed partial class LanguageTests
{
    public static TheoryData<string> Codes()
    {
        var data = new TheoryData<string>();
        foreach (var language in Languages.All)
        {
            data.Add(language.Code);
        }

        return data;
    }

    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Slot();

    private static string[] SlotsOf(string text) => [.. Slot().Matches(text).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal)];

    /// <summary>
    /// A table that lacks a phrase, leaves it empty, or asks for a figure English does not give (or drops one it
    /// gives) fails here rather than showing English, nothing or a wrong number to a player.
    /// </summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_table_says_every_phrase_with_the_figures_English_fills_in(string code)
    {
        var language = Languages.Find(code)!;
        var faults = new List<string>();
        foreach (var phrase in Enum.GetValues<Phrase>())
        {
            if (!language.Table.TryGetValue(phrase, out var text) || string.IsNullOrWhiteSpace(text))
            {
                faults.Add($"{code} does not say {phrase}");
                continue;
            }

            var english = SlotsOf(Languages.English.Table.GetValueOrDefault(phrase, ""));
            if (!SlotsOf(text).SequenceEqual(english))
            {
                faults.Add($"{code} {phrase} \"{text}\" fills in {string.Join(" ", SlotsOf(text))}, English {string.Join(" ", english)}");
            }

            if (text != text.Trim())
            {
                faults.Add($"{code} {phrase} \"{text}\" starts or ends with a space");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_language_has_its_own_tag_and_name_and_English_comes_first()
    {
        Assert.Same(Languages.English, Languages.All[0]);
        Assert.Equal(Languages.All.Count, Languages.All.Select(l => l.Code.ToLowerInvariant()).Distinct().Count());
        Assert.Equal(Languages.All.Count, Languages.All.Select(l => l.Name).Distinct().Count());
        Assert.All(Languages.All, l => Assert.Same(l, Languages.Find(l.Code.ToUpperInvariant())));
    }

    [Theory]
    [InlineData("en", 0, "0")]
    [InlineData("en", 999, "999")]
    [InlineData("en", 1000, "1,000")]
    [InlineData("en", 1234567, "1,234,567")]
    [InlineData("en", -12345, "-12,345")]
    [InlineData("en", int.MinValue, "-2,147,483,648")]
    [InlineData("en", long.MinValue, "-9,223,372,036,854,775,808")]
    public void Figures_are_grouped_as_the_language_writes_them(string code, long value, string written) =>
        Assert.Equal(written, Languages.Find(code)!.Figure(value));

    public static TheoryData<string?, string?, string?, string?, string> Systems => new()
    {
        // LC_ALL, LC_MESSAGES, LANG, the interface culture: the language spoken
        { null, null, null, null, "en" },
        { null, null, "C", null, "en" },
        { null, null, "en_GB.UTF-8", null, "en" },
        { null, null, "xx_YY.UTF-8", null, "en" },
        { "", "", "", "", "en" },
        { null, null, null, "en-US", "en" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void The_system_language_is_read_as_the_system_orders_its_locales(string? all, string? messages, string? lang, string? culture, string spoken)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(spoken, Languages.FromSystem(name => env.GetValueOrDefault(name), culture).Code);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("en", "en")]
    [InlineData("EN", "en")]
    [InlineData(" en ", "en")]
    [InlineData("klingon", "")]
    public void A_settings_file_keeps_a_language_the_game_speaks_and_follows_the_system_otherwise(string written, string kept)
    {
        var folder = Path.Combine(Path.GetTempPath(), "sizzle-language-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), $$"""{ "version": 1, "language": "{{written}}" }""");
            var settings = LiveSettings.Open(folder, new Engine.Scene.MemoryLog());
            Assert.Equal(kept, settings.Current.Language);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_language_that_is_not_a_word_sets_the_file_aside_with_what_it_takes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sizzle-language-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), """{ "version": 1, "language": 7 }""");
            var log = new Engine.Scene.MemoryLog();
            var settings = LiveSettings.Open(folder, log);
            Assert.Equal("", settings.Current.Language);
            Assert.Contains(log.Warnings, e => e.Contains("'language' is 7", StringComparison.Ordinal) && e.Contains("a language's tag", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
