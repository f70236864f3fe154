using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// A developer's message across the top of the window (broken content on a reload), wrapped to the window's
/// width, until it is cleared. It takes no input. Shown only in developer mode, so its drawing may allocate.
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

        float lineHeight = FontSize + LineGap;
        canvas.Box(new Box(0, 0, width, MathF.Min(front.Height, 2 * Margin + lines.Length * lineHeight)), Palette.Problem);
        for (int i = 0; i < lines.Length; i++)
        {
            canvas.Text(lines[i], new Vector2(Margin, Margin + i * lineHeight + FontSize / 2), FontSize, Color.White, TextAlign.Left);
        }
    }
}
