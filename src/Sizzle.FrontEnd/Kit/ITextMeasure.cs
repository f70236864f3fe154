namespace Sizzle.FrontEnd.Kit;

/// <summary>How wide a line of text is drawn at a size, in the same units as the size.</summary>
internal interface ITextMeasure
{
    float Width(string text, float size);
}

/// <summary>Text widths with no font at hand (headless, tests): about right for the game's sans-serif.</summary>
internal sealed class RoughMeasure : ITextMeasure
{
    public const float WidthPerSize = 0.6f;

    public float Width(string text, float size) => text.Length * size * WidthPerSize;
}

/// <summary>Breaks texts into lines that fit a width, word by word.</summary>
internal static class TextWrap
{
    public static string[] Lines(ITextMeasure measure, string text, float size, float maxWidth)
    {
        var result = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure.Width(next, size) > maxWidth)
            {
                result.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }

        if (line.Length > 0)
        {
            result.Add(line);
        }

        return [.. result];
    }
}
