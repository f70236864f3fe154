namespace Sizzle.FrontEnd.Words;

/// <summary>
/// The languages the game speaks, in the order the settings list them, and which one a player's system asks for.
/// </summary>
internal static class Languages
{
    /// <summary>The language a locale the game does not speak (or none at all) falls back to.</summary>
    public static Language English => EnglishTable.Language;

    public static IReadOnlyList<Language> All { get; } =
    [
        EnglishTable.Language,
        GermanTable.Language,
        FrenchTable.Language,
        SpanishTable.Language,
        BrazilianPortugueseTable.Language,
    ];

    /// <summary>
    /// Every character the game's texts are written in, in order: the printable ASCII ones (the rules' texts, the
    /// figures) and every other one a table or a language's name uses. The font is rendered with these.
    /// </summary>
    public static IReadOnlyList<int> Characters { get; } = Gather();

    private static int[] Gather()
    {
        var characters = new SortedSet<int>();
        for (int c = FirstPrintable; c <= LastPrintable; c++)
        {
            characters.Add(c);
        }

        foreach (var language in All)
        {
            foreach (char c in language.Name)
            {
                characters.Add(c);
            }

            foreach (var text in language.Table.Values)
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    characters.Add(rune.Value);
                }
            }
        }

        foreach (var rune in ChosenMark.EnumerateRunes())
        {
            characters.Add(rune.Value);
        }

        return [.. characters];
    }

    /// <summary>The mark beside the language in use where the settings list them.</summary>
    public const string ChosenMark = "\u2713 ";

    private const int FirstPrintable = 32;
    private const int LastPrintable = 126;

    /// <summary>The language of a settings file's tag (any case), or none for an empty or unknown one.</summary>
    public static Language? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        foreach (var language in All)
        {
            if (string.Equals(language.Code, code.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                return language;
            }
        }

        return null;
    }

    /// <summary>The language whose tag is exactly <paramref name="tag"/> (as a recording names it), or none.</summary>
    public static Language? OfTag(string tag)
    {
        foreach (var language in All)
        {
            if (language.Code.Equals(tag, StringComparison.Ordinal))
            {
                return language;
            }
        }

        return null;
    }

    /// <summary>
    /// The language the system asks for: the locale of messages as POSIX systems name it (LC_ALL, else
    /// LC_MESSAGES, else LANG: the first one set decides), else the user's interface culture; English when
    /// neither names a language the game speaks.
    /// </summary>
    public static Language FromSystem(Func<string, string?> environment, string? uiCulture)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (environment(name) is { Length: > 0 } locale)
            {
                return OfLocale(locale) ?? English;
            }
        }

        return OfLocale(uiCulture) ?? English;
    }

    /// <summary>
    /// The language a locale names ("de_DE.UTF-8", "fr-CA", "pt_PT@euro"), or none: any region of a language the
    /// game speaks is that language (every Portuguese is the Brazilian table, the one there is).
    /// </summary>
    public static Language? OfLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }

        string tag = locale.Trim();
        int cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            tag = tag[..cut];
        }

        int region = tag.IndexOfAny(['_', '-']);
        string language = (region >= 0 ? tag[..region] : tag).ToLowerInvariant();
        // One table per language: the first of a language's regions stands for them all.
        foreach (var known in All)
        {
            if (known.Code.Split('-')[0].Equals(language, StringComparison.Ordinal))
            {
                return known;
            }
        }

        return null;
    }
}
