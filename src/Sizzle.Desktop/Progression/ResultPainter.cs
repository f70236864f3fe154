using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Progression;

/// <summary>
/// A level's result on the completion screen, right above the next-level button: its stars, the
/// money earned of the best possible, how the items did, the requests served, and notes for a new best, no
/// stars (said kindly) and a level played with assist.
/// </summary>
internal static class ResultPainter
{
    public const float PanelWidth = 600f;
    private const float StarsHeight = 62f;
    private const float RowHeight = 29f;
    private const float Gap = 14f;

    public static string EarnedLine(LevelResult r) =>
        "EARNED " + r.Money.ToString(CultureInfo.InvariantCulture) + " OF " + r.BestPossible.ToString(CultureInfo.InvariantCulture);

    public static string GradesLine(LevelResult r) =>
        string.Create(CultureInfo.InvariantCulture, $"GOOD {r.Good}   UNDER/OVERCOOKED {r.Off}   BURNT {r.Burnt}");

    public static string LossesLine(LevelResult r) =>
        string.Create(CultureInfo.InvariantCulture, $"LOST TO PESTS {r.Lost}   REQUESTS SERVED {r.RequestsServed} OF {r.RequestsAsked}");

    /// <summary>The note of a level played at a slower game speed, or none.</summary>
    public static string? AssistLine(LevelResult r) =>
        r.Assisted ? string.Create(CultureInfo.InvariantCulture, $"Played with assist ({r.SlowestSpeed * 100:0}% speed)") : null;

    /// <summary>The kind words under a level that earned no stars, or none.</summary>
    public static string? Comfort(LevelResult r) =>
        r.Stars > 0 ? null
        : r.Money == 0 ? "Nothing earned this time: click each item as its tick shows!"
        : "No stars yet, but you are getting there: click as the tick shows!";

    /// <summary>The result on a card standing right above the next-level button, its right edge in line with it.</summary>
    public static void Draw(Font font, LevelResult r, Rectangle nextButton, int width)
    {
        string? assist = AssistLine(r);
        string? comfort = Comfort(r);
        int rows = 3 + (assist is null ? 0 : 1) + (comfort is null ? 0 : 1);
        float panelWidth = MathF.Min(width - 2 * Gap, PanelWidth);
        float panelHeight = StarsHeight + rows * RowHeight + Gap;
        float right = nextButton.X + nextButton.Width;
        float left = Math.Clamp(right - panelWidth, Gap, MathF.Max(Gap, width - panelWidth - Gap));
        float top = nextButton.Y - Gap - panelHeight;
        float cx = left + panelWidth / 2;
        float scale = MathF.Min(1f, panelWidth / PanelWidth);
        ScreenKit.Panel(new Rectangle(left, top, panelWidth, panelHeight));
        ScreenKit.StarRow(new Vector2(cx, top + StarsHeight / 2 + 2), 22 * scale, r.Stars);

        float y = top + StarsHeight + RowHeight / 2;
        string earned = EarnedLine(r);
        if (r.NewBest)
        {
            const string Best = "NEW BEST!";
            float we = ScreenKit.Width(font, earned + "  ", 26 * scale);
            float wb = ScreenKit.Width(font, Best, 26 * scale);
            float x0 = cx - (we + wb) / 2;
            ScreenKit.Centered(font, earned, new Vector2(x0 + we / 2, y), 26 * scale, ScreenKit.Ink);
            ScreenKit.Centered(font, Best, new Vector2(x0 + we + wb / 2, y), 26 * scale, ScreenKit.Good);
        }
        else
        {
            ScreenKit.Centered(font, earned, new Vector2(cx, y), 26 * scale, ScreenKit.Ink);
        }

        y += RowHeight;
        ScreenKit.CenteredFit(font, GradesLine(r), new Vector2(cx, y), 19 * scale, panelWidth - 2 * Gap, ScreenKit.Soft);
        y += RowHeight;
        ScreenKit.CenteredFit(font, LossesLine(r), new Vector2(cx, y), 19 * scale, panelWidth - 2 * Gap, ScreenKit.Soft);
        if (assist is not null)
        {
            y += RowHeight;
            ScreenKit.Centered(font, assist, new Vector2(cx, y), 19 * scale, ScreenKit.Soft);
        }

        if (comfort is not null)
        {
            y += RowHeight;
            ScreenKit.CenteredFit(font, comfort, new Vector2(cx, y), 18 * scale, panelWidth - 2 * Gap, ScreenKit.StarOn);
        }
    }
}
