/*
 * Holds the string tables, number formats and language choice to their rules. The first tests call
 * Languages and Language directly; the two settings-file tests write JSON into a temporary folder
 * and open it through LiveSettings; the last two drive a whole game through FrontEndPlayer. Those
 * clicks find buttons by label, so each label has to be looked up in the language spoken at that
 * moment, and the lookup changes right after a language is picked. An empty language in the
 * settings stands for following the system.
 */
using System.Text.RegularExpressions;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Words;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The string tables: every language says every phrase, fills in what English fills in, and writes figures its own way.</summary>
public sealed partial class LanguageTests
{
    /// <summary>
    /// Gives one theory case for each entry of Languages.All, so a language added there is checked
    /// without touching this class.
    /// </summary>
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

    /// <summary>
    /// Reduces a text to its distinct slots in ordinal order, so a translation may reorder or
    /// repeat them: "{1} of {0}, {0}" and "{0} {1}" both give {0}, {1}. Ordinal order puts {10}
    /// before {2}, which does no harm because both sides are sorted alike.
    /// </summary>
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
        // Faults are gathered and asserted once at the end, so a single run lists everything wrong
        // with a table instead of stopping at the first phrase.
        var faults = new List<string>();
        foreach (var phrase in Enum.GetValues<Phrase>())
        {
            if (!language.Table.TryGetValue(phrase, out var text) || string.IsNullOrWhiteSpace(text))
            {
                faults.Add($"{code} does not say {phrase}");
                // The checks below need a text; a missing or blank one has been reported already.
                continue;
            }

            // A phrase English lacks is compared as if it had no slots. That gap is reported by
            // the run for English itself, which is the first entry of Languages.All.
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
        // Codes are compared in lower case because lookup ignores case: two codes differing only
        // in case would pass a plain Distinct, yet Find could return only one of them.
        Assert.Equal(Languages.All.Count, Languages.All.Select(l => l.Code.ToLowerInvariant()).Distinct().Count());
        Assert.Equal(Languages.All.Count, Languages.All.Select(l => l.Name).Distinct().Count());
        // Assert.Same asks for the very instance held in All, found here by its code in capitals.
        Assert.All(Languages.All, l => Assert.Same(l, Languages.Find(l.Code.ToUpperInvariant())));
    }

    /// <summary>
    /// The edges are the group sizes and the sign. Spanish leaves four digits whole (1234) and
    /// groups from five (12.345), and -9999 shows that the minus sign does not count as a digit.
    /// French groups with the narrow no-break space U+202F. long.MinValue has no positive
    /// counterpart in a long, so formatting by negating the value first would overflow.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "0")]
    [InlineData("en", 999, "999")]
    [InlineData("en", 1000, "1,000")]
    [InlineData("en", 1234567, "1,234,567")]
    [InlineData("en", -12345, "-12,345")]
    [InlineData("en", int.MinValue, "-2,147,483,648")]
    [InlineData("en", long.MinValue, "-9,223,372,036,854,775,808")]
    [InlineData("de", 999, "999")]
    [InlineData("de", 1234, "1.234")]
    [InlineData("de", -1234567, "-1.234.567")]
    [InlineData("fr", 1234, "1\u202F234")]
    [InlineData("fr", 100000, "100\u202F000")]
    [InlineData("es", 1234, "1234")]
    [InlineData("es", 12345, "12.345")]
    [InlineData("es", -9999, "-9999")]
    [InlineData("pt-BR", 1234567, "1.234.567")]
    public void Figures_are_grouped_as_the_language_writes_them(string code, long value, string written) =>
        Assert.Equal(written, Languages.Find(code)!.Figure(value));

    /// <summary>
    /// The first variable that is neither null nor empty decides, in the order of the columns, and
    /// the culture counts only when all three are unset. Deciding is final even when the value
    /// names no spoken language: LC_ALL "C" gives English although LC_MESSAGES says es_ES, and
    /// ja_JP gives English although the culture is de-DE. Region, encoding and modifier do not
    /// matter, so fr_CA.UTF-8@euro gives fr and pt_PT gives pt-BR.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Systems => new()
    {
        // LC_ALL, LC_MESSAGES, LANG, the interface culture: the language spoken
        { null, null, null, null, "en" },
        { null, null, "C", null, "en" },
        { null, null, "en_GB.UTF-8", null, "en" },
        { null, null, "xx_YY.UTF-8", null, "en" },
        { "", "", "", "", "en" },
        { null, null, null, "en-US", "en" },
        { null, null, "de_DE.UTF-8", null, "de" },
        { null, null, "fr_CA.UTF-8@euro", "de-DE", "fr" },
        { "fr_FR.UTF-8", null, "de_DE.UTF-8", null, "fr" },
        { null, "es_ES.UTF-8", "de_DE.UTF-8", null, "es" },
        { "C", "es_ES.UTF-8", "de_DE.UTF-8", null, "en" },
        { null, null, "pt_PT.UTF-8", null, "pt-BR" },
        { null, null, "pt_BR", null, "pt-BR" },
        { null, null, "ja_JP.UTF-8", "de-DE", "en" },
        { null, null, null, "es-MX", "es" },
        { "", null, "", "fr-FR", "fr" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void The_system_language_is_read_as_the_system_orders_its_locales(string? all, string? messages, string? lang, string? culture, string spoken)
    {
        // The environment is passed in as a lookup, so the test neither reads nor changes the
        // variables of the process. A null entry reads the same as a variable that is not set.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(spoken, Languages.FromSystem(name => env.GetValueOrDefault(name), culture).Code);
    }

    /// <summary>
    /// German and Spanish put a no-break space (U+00A0) before the sign, French the narrow one
    /// (U+202F), English and Brazilian Portuguese nothing. The escapes keep these apart from a
    /// plain space, which would look the same in a failure.
    /// </summary>
    [Theory]
    [InlineData("en", 80, "80%")]
    [InlineData("de", 80, "80\u00A0%")]
    [InlineData("fr", 100, "100\u202F%")]
    [InlineData("es", 50, "50\u00A0%")]
    [InlineData("pt-BR", 75, "75%")]
    public void A_percentage_is_written_as_the_language_writes_it(string code, int value, string written) =>
        Assert.Equal(written, Languages.Find(code)!.Percent(value));

    [Fact]
    public void A_phrase_a_table_lacks_or_fills_in_wrongly_is_said_in_English_and_never_throws()
    {
        var english = Languages.English;
        // This table holds one phrase, and that one asks for a third figure, {2}, while the call
        // below gives two. Plain string formatting throws on that, so the expected result shows
        // that Format falls back to the English text.
        var broken = new Language("xx", "Broken", ".", 4, new Dictionary<Phrase, string> { [Phrase.Earned] = "{0} {1} {2}" }, english);
        Assert.Equal(english[Phrase.Quit], broken[Phrase.Quit]);
        Assert.Equal(english.Format(Phrase.Earned, "1", "2"), broken.Format(Phrase.Earned, "1", "2"));
        // With an empty table and no language to fall back on, the name of the phrase itself is
        // returned, so a lookup still yields a readable text.
        Assert.Equal(nameof(Phrase.Quit), new Language("yy", "Empty", ",", 4, new Dictionary<Phrase, string>(), null)[Phrase.Quit]);
    }

    /// <summary>
    /// Case and surrounding spaces are forgiven and the stored value is the language's own
    /// spelling, so "pt-br" is kept as "pt-BR". A word that names no language becomes "", which
    /// follows the system.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("de", "de")]
    [InlineData("pt-br", "pt-BR")]
    [InlineData("en", "en")]
    [InlineData("EN", "en")]
    [InlineData(" en ", "en")]
    [InlineData("klingon", "")]
    public void A_settings_file_keeps_a_language_the_game_speaks_and_follows_the_system_otherwise(string written, string kept)
    {
        // The GUID gives each case its own folder, so cases and test runs side by side cannot read
        // each other's settings file.
        var folder = Path.Combine(Path.GetTempPath(), "sizzle-language-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // With two dollar signs the single braces are literal JSON and only {{written}} is
            // filled in.
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), $$"""{ "version": 1, "language": "{{written}}" }""");
            var settings = LiveSettings.Open(folder, new Engine.Scene.MemoryLog());
            Assert.Equal(kept, settings.Current.Language);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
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
            // The value is valid JSON of the wrong type, a number where a string belongs, so this
            // goes another way than an unknown word such as "klingon".
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), """{ "version": 1, "language": 7 }""");
            var log = new Engine.Scene.MemoryLog();
            var settings = LiveSettings.Open(folder, log);
            Assert.Equal("", settings.Current.Language);
            // One and the same warning has to name the key with the value found and say what was
            // expected, so that a player can mend the file.
            Assert.Contains(log.Warnings, e => e.Contains("'language' is 7", StringComparison.Ordinal) && e.Contains("a language's tag", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Reads the text from the game each time it is called, so after a restart it sees the prompt
    /// of the new level.
    /// </summary>
    private static string Prompt(FrontEndPlayer p) => p.Game.TapToStartText!.GetComponent<Engine.UI.UiText>()!.Text;

    /// <summary>
    /// A player opens the settings, picks Deutsch from the language page, and every screen speaks German at once,
    /// the level's prompt too; the rules' own texts (the level counter, the balance) stay as they are.
    /// </summary>
    [Fact]
    public void A_language_chosen_in_the_settings_is_spoken_at_once_by_every_screen_and_kept()
    {
        // Level ids count from zero while labels count from one, so level 4 appears as "5" in the
        // labels below.
        var p = FrontEndPlayer.Open(level: 4);
        var german = Languages.Find("de")!;
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Settings], p.Front.Start.Scale);
        p.Click(p.Front.SettingsPanel.Main.Buttons, Languages.English[Phrase.Language]);
        // The last click that may rely on English: from here on every label is looked up in
        // German, and a screen that kept its old text would fail to be found.
        p.Click(p.Front.SettingsPanel.LanguagePage.Buttons, german.Name);

        Assert.Equal("de", p.Settings.Current.Language);
        Assert.Equal(german[Phrase.Language], p.Front.SettingsPanel.LanguagePage.Title);
        Assert.Contains(p.Front.SettingsPanel.LanguagePage.Buttons, b => b.Label == Languages.ChosenMark + german.Name);
        // The entry for the system's language is worded in German but still names the system's own
        // language, English here.
        Assert.Contains(p.Front.SettingsPanel.LanguagePage.Buttons, b => b.Label == german.Format(Phrase.SystemLanguage, Languages.English.Name));
        p.Click(p.Front.SettingsPanel.LanguagePage.Buttons, german[Phrase.Back]);
        Assert.Equal(german[Phrase.Settings], p.Front.SettingsPanel.Main.Title);
        p.Click(p.Front.SettingsPanel.Main.Buttons, german[Phrase.Back]);

        var labels = p.Front.Start.Buttons.Select(b => b.Label).ToList();
        Assert.Equal(german.Format(Phrase.ContinueAtLevel, "5"), labels[0]);
        // Superset takes the required set first: the start screen must show at least these three
        // labels and may show others.
        Assert.Superset(new HashSet<string> { german[Phrase.Levels], german[Phrase.Settings], german[Phrase.Quit] }, labels.ToHashSet());
        Assert.Equal(german[Phrase.ClickToStart], Prompt(p));
        Assert.Equal(german[Phrase.NextLevel], p.Game.NextLevelButton!.Label);
        Assert.Equal(german[Phrase.PlayAgain], p.Game.PlayAgainButton!.Label);
        Assert.Equal("LEVEL 5", p.Game.LevelCountText!.Text);
        Assert.Equal("0", p.Game.MoneyAmountText!.Text);

        // A level built afresh (a restart) keeps the prompt in German.
        p.Click(p.Front.Start.Buttons, german.Format(Phrase.ContinueAtLevel, "5"), p.Front.Start.Scale);
        // This tap starts the level, so the restart below replaces a level already in play and its
        // prompt has to be made again.
        p.Click(new System.Numerics.Vector2(640, 360));
        p.RunFor(1f);
        p.Key(Game.Sessions.InputKeys.Pause);
        p.Click(p.Front.Pause.Panel.Buttons, german[Phrase.RestartLevel]);
        Assert.Equal(german[Phrase.ClickToStart], Prompt(p));
    }

    /// <summary>With no language chosen the system's is spoken; a choice outranks it, and the system's choice brings it back.</summary>
    [Fact]
    public void The_system_language_is_spoken_until_the_player_chooses_another_and_again_when_they_choose_the_system()
    {
        var french = Languages.Find("fr")!;
        var p = FrontEndPlayer.Open(system: french);
        // No language is stored yet, so the words in use are the very instance handed in as the
        // system's.
        Assert.Same(french, p.Front.Words);
        Assert.Equal(french[Phrase.Settings], p.Front.Start.Buttons[2].Label);
        Assert.Equal(french[Phrase.ClickToStart], Prompt(p));

        p.Click(p.Front.Start.Buttons, french[Phrase.Settings], p.Front.Start.Scale);
        p.Click(p.Front.SettingsPanel.Main.Buttons, french[Phrase.Language]);
        var page = p.Front.SettingsPanel.LanguagePage;
        // While the setting is empty the chosen mark stands on the system entry, not on the French
        // one, even though both would speak French.
        Assert.Equal(Languages.ChosenMark + french.Format(Phrase.SystemLanguage, french.Name), page.Buttons[0].Label);
        p.Click(page.Buttons, Languages.English.Name);
        Assert.Same(Languages.English, p.Front.Words);
        Assert.Equal("en", p.Settings.Current.Language);
        Assert.Equal(Languages.English[Phrase.Language], page.Title);

        // The label is now in English and has no mark, because a named language is chosen, but it
        // still names French as the system's.
        p.Click(page.Buttons, Languages.English.Format(Phrase.SystemLanguage, french.Name));
        Assert.Equal("", p.Settings.Current.Language);
        Assert.Same(french, p.Front.Words);
        // The page object was fetched before the language changed twice, so its title has to
        // follow the words in use rather than those it was opened with.
        Assert.Equal(french[Phrase.Language], page.Title);
    }
}
