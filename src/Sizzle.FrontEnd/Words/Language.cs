using System.Globalization;

namespace Sizzle.FrontEnd.Words;

/// <summary>
/// One language the game speaks: its table of phrases and how it writes figures (the separator between groups of
/// three digits, and from how many digits on it groups them). A phrase its table lacks is said in English, and a
/// phrase English lacks by its name: a missing text is a test's failure, never a crash.
/// </summary>
internal sealed class Language
{
    // Every phrase that has a name, by its number: the screens that ask for a phrase in each frame look it up
    // in an array, which hashes nothing.
    private static readonly int Named = Enum.GetValues<Phrase>().Max(p => (int)p) + 1;

    private readonly IReadOnlyDictionary<Phrase, string> phrases;
    private readonly string?[] byNumber = new string?[Named];
    private readonly Language? fallback;

    /// <param name="code">The language's tag, as the settings file keeps it ("de", "pt-BR").</param>
    /// <param name="name">The language's name in itself, as the settings list it.</param>
    /// <param name="groupSeparator">What stands between groups of three digits.</param>
    /// <param name="fewestGroupedDigits">A figure of fewer digits is written without a separator.</param>
    /// <param name="phrases">The table.</param>
    /// <param name="fallback">Who says what the table lacks (English; none for English itself).</param>
    public Language(string code, string name, string groupSeparator, int fewestGroupedDigits, IReadOnlyDictionary<Phrase, string> phrases, Language? fallback)
    {
        Code = code;
        Name = name;
        GroupSeparator = groupSeparator;
        FewestGroupedDigits = fewestGroupedDigits;
        this.phrases = phrases;
        this.fallback = fallback;
        foreach (var (phrase, text) in phrases)
        {
            if ((uint)phrase < (uint)Named)
            {
                byNumber[(int)phrase] = text;
            }
        }
    }

    public string Code { get; }

    public string Name { get; }

    public string GroupSeparator { get; }

    public int FewestGroupedDigits { get; }

    /// <summary>The table as written, for the tests that check it against English and the font.</summary>
    public IReadOnlyDictionary<Phrase, string> Table => phrases;

    public string this[Phrase phrase] =>
        ((uint)phrase < (uint)Named ? byNumber[(int)phrase] : phrases.GetValueOrDefault(phrase)) is { } text ? text
        : fallback is not null ? fallback[phrase] : phrase.ToString();

    /// <summary>The phrase filled in with <paramref name="words"/>, each already written in this language (see <see cref="Figure"/>).</summary>
    public string Format(Phrase phrase, params ReadOnlySpan<string> words)
    {
        string text = this[phrase];
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, [.. words]);
        }
        catch (FormatException) when (fallback is not null)
        {
            // A table whose phrase asks for a figure it is not given is said in English rather than not at all.
            return fallback.Format(phrase, words);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    /// <summary>A whole number as this language writes it: "12,345" in English, "12.345" in German.</summary>
    public string Figure(long value)
    {
        // The invariant digits with the sign taken off (the lowest long has no positive twin to take the digits from).
        string digits = value.ToString(CultureInfo.InvariantCulture).TrimStart('-');

        string sign = value < 0 ? "-" : "";
        if (digits.Length < FewestGroupedDigits)
        {
            return sign + digits;
        }

        var written = new System.Text.StringBuilder(sign, digits.Length + digits.Length / 3 * GroupSeparator.Length + 1);
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0)
            {
                written.Append(GroupSeparator);
            }

            written.Append(digits[i]);
        }

        return written.ToString();
    }

    /// <summary>A whole percentage as this language writes it ("80%", "80 %").</summary>
    public string Percent(int value) => Format(Phrase.Percent, Figure(value));

    public override string ToString() => Code;
}
