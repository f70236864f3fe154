using Raylib_cs;

namespace Sizzle.Desktop;

/// <summary>
/// A developer's message across the top of the window (broken content on a reload), wrapped to the window's
/// width, until it is cleared. Shown only in developer mode, so its drawing may allocate.
/// </summary>
internal sealed class ProblemBanner
{
    private const int FontSize = 20;
    private const int Margin = 12;
    private const int LineGap = 4;

    private string? message;
    private readonly List<string> lines = [];
    private int wrappedFor = -1;

    public void Show(string text)
    {
        message = text;
        wrappedFor = -1;
    }

    public void Clear() => message = null;

    public void Draw(int width, int height)
    {
        if (message is null)
        {
            return;
        }

        if (wrappedFor != width)
        {
            Wrap(width - 2 * Margin);
            wrappedFor = width;
        }

        int lineHeight = FontSize + LineGap;
        Raylib.DrawRectangle(0, 0, width, Math.Min(height, 2 * Margin + lines.Count * lineHeight), new Color(120, 16, 16, 230));
        for (int i = 0; i < lines.Count; i++)
        {
            Raylib.DrawText(lines[i], Margin, Margin + i * lineHeight, FontSize, Color.White);
        }
    }

    private void Wrap(int room)
    {
        lines.Clear();
        var line = "";
        foreach (var word in message!.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, FontSize) > room)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }

        lines.Add(line);
    }
}
