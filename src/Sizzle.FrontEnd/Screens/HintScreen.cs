using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The first-time hint that shows: a short text in a box beside what it explains, with a point toward it. The
/// box stands above its subject (below it for a request, toward the condiments at the front), moved aside
/// rather than over it when the screen's edge is near. It takes no input: a click that puts it away still
/// reaches the level, as the hints' own rule says.
/// </summary>
internal sealed class HintScreen : Screen
{
    public const float TextSize = 22f;
    public const float MaxTextWidth = 360f;
    private const float Padding = 14f;
    private const float Gap = 84f;
    private const float FadeSeconds = 0.25f;
    private const float HudHeight = 96f;
    private const float NeedWidth = 420f;
    private const float NeedHeight = 300f;
    private const float PointHeight = 14f;
    private const float PointHalfWidth = 12f;
    private const float LineGap = 4f;

    // The wrapped lines of each hint, made once.
    private readonly Dictionary<HintKind, string[]> lines = [];

    public override bool Covers => false;

    /// <summary>Where the hint's box was drawn last, in layout units, or none.</summary>
    public Box? Shown { get; private set; }

    public float Scale { get; private set; } = 1f;

    public override bool Update(GameFrontEnd front, in InputFrame input) => false;

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        Shown = null;
        var hints = front.Session?.Hints;
        var camera = front.World.MainCamera;
        if (hints?.Showing is not HintKind kind || camera is null)
        {
            return;
        }

        // Laid out on the window shrunk by the scale and drawn grown by it, pointing where the subject is drawn.
        float scale = KitScale.Fitting(front.Width, front.Height, front.UiScale, NeedWidth, NeedHeight);
        Scale = scale;
        canvas.Scale = scale;
        float width = front.Width / scale;
        float height = front.Height / scale;
        if (!lines.TryGetValue(kind, out var text))
        {
            text = TextWrap.Lines(front.Measure, Hints.TextOf(kind), TextSize, MaxTextWidth);
            lines[kind] = text;
        }

        var p = camera.WorldToScreenPoint(hints.Anchor);
        var at = new Vector2(p.X, front.Height - p.Y) / scale;
        float w = 0;
        foreach (var line in text)
        {
            w = MathF.Max(w, front.Measure.Width(line, TextSize));
        }

        w += 2 * Padding;
        float h = text.Length * (TextSize + LineGap) + 2 * Padding;
        bool below = kind == HintKind.Request;
        float y = below ? at.Y + Gap * 0.6f : at.Y - Gap - h;
        if (y < HudHeight)
        {
            y = at.Y + Gap * 0.6f;
            below = true;
        }

        y = Math.Clamp(y, HudHeight, MathF.Max(HudHeight, height - h - 8));
        float x = Math.Clamp(at.X - w / 2, 8, MathF.Max(8, width - w - 8));

        float alpha = MathF.Min(1f, MathF.Min(hints.Age / FadeSeconds, (Hints.ShowSeconds - hints.Age) / FadeSeconds));
        alpha = Math.Clamp(alpha, 0f, 1f);
        var fill = Palette.Note.WithAlpha(Palette.Note.A * alpha);
        var ink = Palette.NoteInk.WithAlpha(MathF.Min(1f, alpha + 0.08f));
        var box = new Box(x, y, w, h);
        Shown = box;
        canvas.Box(box, fill, 0.25f);

        // The point toward the subject.
        float px = Math.Clamp(at.X, x + 20, x + w - 20);
        if (below)
        {
            canvas.Triangle(new Vector2(px, y - PointHeight), new Vector2(px - PointHalfWidth, y), new Vector2(px + PointHalfWidth, y), fill);
        }
        else
        {
            canvas.Triangle(new Vector2(px, y + h + PointHeight), new Vector2(px + PointHalfWidth, y + h), new Vector2(px - PointHalfWidth, y + h), fill);
        }

        for (int i = 0; i < text.Length; i++)
        {
            canvas.Text(text[i], new Vector2(x + Padding, y + Padding + i * (TextSize + LineGap) + TextSize / 2), TextSize, ink, TextAlign.Left);
        }
    }
}
