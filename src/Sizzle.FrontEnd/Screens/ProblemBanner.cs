using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// A developer's message across the window (broken content on a reload), under the counters and the level's
/// meter so that it hides neither, wrapped to the window's width, until it is cleared. It takes no input.
/// Shown only in developer mode, so its drawing may allocate.
/// </summary>
internal sealed class ProblemBanner : Screen
{
    public const float FontSize = 20f;
    private const float Margin = 12f;
    private const float LineGap = 4f;

    private string[] lines = [];
    private int wrappedFor = -1;

    public override bool Covers => false;

    /// <summary>The message shown, or none.</summary>
    public string? Message { get; private set; }

    public void Show(string text)
    {
        Message = text;
        wrappedFor = -1;
    }

    public void Clear() => Message = null;

    public override bool Update(GameFrontEnd front, in InputFrame input) => false;

    private const float LineHeight = FontSize + LineGap;

    /// <summary>The band for <paramref name="lines"/> lines: under the counters, or as high as the window lets it be when it would run off the bottom.</summary>
    public static Box Place(GameFrontEnd front, int lines)
    {
        float height = MathF.Min(front.Height, 2 * Margin + lines * LineHeight);
        float top = MathF.Max(0, MathF.Min(LevelMeter.BottomOf(front), front.Height - height));
        return new Box(0, top, front.Width, height);
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        if (Message is null)
        {
            return;
        }

        canvas.Scale = 1f;
        int width = front.Width;
        if (wrappedFor != width)
        {
            lines = TextWrap.Lines(front.Measure, Message, FontSize, width - 2 * Margin);
            wrappedFor = width;
        }

        var box = Place(front, lines.Length);
        canvas.Box(box, Palette.Problem);
        for (int i = 0; i < lines.Length; i++)
        {
            // Each line's middle half a line below its top: the first stands whole inside the band.
            canvas.Text(lines[i], new Vector2(Margin, box.Y + Margin + (i + 0.5f) * LineHeight), FontSize, Color.White, TextAlign.Left);
        }
    }
}
