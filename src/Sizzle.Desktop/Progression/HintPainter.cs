using System.Numerics;
using Raylib_cs;
using Sizzle.Desktop.Drawing;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Progression;

/// <summary>
/// Draws the first-time hint that shows: a short text in a box beside what it explains, with a point toward
/// it. The box stands above its subject (below it for a request, toward the condiments at the front), moved
/// aside rather than over it when the screen's edge is near.
/// </summary>
internal sealed class HintPainter
{
    public const float TextSize = 22f;
    public const float MaxTextWidth = 360f;
    private const float Padding = 14f;
    private const float Gap = 84f;
    private const float FadeSeconds = 0.25f;
    private const float HudHeight = 96f;

    // The wrapped lines of each hint, made once.
    private readonly Dictionary<HintKind, string[]> lines = [];

    /// <summary>Draws the hint showing, if any, at the player's interface scale (1 the authored size).</summary>
    public void Draw(Font font, Hints hints, Sizzle.Engine.Rendering.Camera? camera, int width, int height, float scale = 1f)
    {
        if (hints.Showing is not HintKind kind || camera is null)
        {
            return;
        }

        // Laid out on the window shrunk by the scale and drawn grown by it, pointing where the subject is drawn.
        scale = ScreenKit.Fitted(scale, width, height);
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        DrawScaled(font, hints, kind, camera, width / scale, height, scale);
        Rlgl.PopMatrix();
    }

    private void DrawScaled(Font font, Hints hints, HintKind kind, Sizzle.Engine.Rendering.Camera camera, float width, int screenHeight, float scale)
    {
        float height = screenHeight / scale;

        if (!lines.TryGetValue(kind, out var text))
        {
            text = Wrap(font, Hints.TextOf(kind));
            lines[kind] = text;
        }

        var p = camera.WorldToScreenPoint(hints.Anchor);
        var at = RaylibSpace.ScreenFromEngine(new Vector2(p.X, p.Y), screenHeight) / scale;
        float w = 0;
        foreach (var line in text)
        {
            w = MathF.Max(w, ScreenKit.Width(font, line, TextSize));
        }

        w += 2 * Padding;
        float h = text.Length * (TextSize + 4) + 2 * Padding;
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
        byte a = (byte)(Math.Clamp(alpha, 0f, 1f) * 235);
        var fill = new Raylib_cs.Color((byte)255, (byte)250, (byte)232, a);
        var ink = new Raylib_cs.Color((byte)40, (byte)30, (byte)20, (byte)(a + 20 > 255 ? 255 : a + 20));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.25f, 8, fill);

        // The point toward the subject.
        float px = Math.Clamp(at.X, x + 20, x + w - 20);
        if (below)
        {
            Raylib.DrawTriangle(new Vector2(px, y - 14), new Vector2(px - 12, y), new Vector2(px + 12, y), fill);
        }
        else
        {
            Raylib.DrawTriangle(new Vector2(px, y + h + 14), new Vector2(px + 12, y + h), new Vector2(px - 12, y + h), fill);
        }

        for (int i = 0; i < text.Length; i++)
        {
            Raylib.DrawTextEx(font, text[i], new Vector2(x + Padding, y + Padding + i * (TextSize + 4)), TextSize, TextSize * ScreenKit.SpacingPerSize, ink);
        }
    }

    private static string[] Wrap(Font font, string text)
    {
        var result = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && ScreenKit.Width(font, next, TextSize) > MaxTextWidth)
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
