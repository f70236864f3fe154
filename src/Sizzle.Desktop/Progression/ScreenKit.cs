using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Progression;

/// <summary>What a button on the start screen, the map or the result does.</summary>
internal enum MenuAction
{
    Continue,
    Levels,
    Hints,
    Settings,
    Quit,
    Back,
    PreviousPage,
    NextPage,
    PlayLevel,
    ContinueAtReached,
}

/// <summary>A button of the progress screens, in window pixels (top-left origin).</summary>
internal readonly record struct MenuItem(Rectangle Box, string Label, MenuAction Action, int Level = -1);

/// <summary>Drawing helpers shared by the start screen, the map, the result and the hints.</summary>
internal static class ScreenKit
{
    /// <summary>Letter spacing as a share of the text size: the game font's own, set when the font is loaded.</summary>
    public static float SpacingPerSize { get; set; } = 0.1f;
    private const int RoundedSegments = 8;
    private const float Roundness = 0.3f;

    public static readonly RayColor PanelFill = new(24, 30, 44, 225);
    public static readonly RayColor ButtonFill = new(255, 140, 66, 255);
    public static readonly RayColor ButtonFocus = new(255, 196, 80, 255);
    public static readonly RayColor ButtonLabel = new(255, 255, 255, 255);
    public static readonly RayColor Title = new(255, 180, 60, 255);
    public static readonly RayColor Outline = new(40, 20, 10, 255);
    public static readonly RayColor StarOn = new(255, 210, 60, 255);
    public static readonly RayColor StarOff = new(90, 96, 110, 255);
    public static readonly RayColor Ink = new(245, 245, 245, 255);
    public static readonly RayColor Soft = new(190, 200, 215, 255);
    public static readonly RayColor Good = new(124, 255, 122, 255);

    /// <summary>The smallest layout, in pixels before the interface scale, that the start screen, the map and the hints fit.</summary>
    public const float MinLayoutWidth = 1040f;
    public const float MinLayoutHeight = 600f;

    /// <summary>
    /// The scale the screens and the hints are drawn at for the player's interface scale: a larger interface grows
    /// only as far as they still fit the window; none given (zero) is the authored size.
    /// </summary>
    public static float Fitted(float uiScale, int width, int height)
    {
        float scale = uiScale > 0 && float.IsFinite(uiScale) ? uiScale : 1f;
        return scale > 1f ? MathF.Min(scale, MathF.Max(1f, MathF.Min(width / MinLayoutWidth, height / MinLayoutHeight))) : scale;
    }

    public static float Width(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, size * SpacingPerSize).X;

    /// <summary>Text centred on a point.</summary>
    public static void Centered(Font font, string text, Vector2 centre, float size, RayColor colour)
    {
        float w = Width(font, text, size);
        Raylib.DrawTextEx(font, text, new Vector2(centre.X - w / 2, centre.Y - size / 2), size, size * SpacingPerSize, colour);
    }

    /// <summary>Text centred on a point, made smaller when it would be wider than <paramref name="maxWidth"/>.</summary>
    public static void CenteredFit(Font font, string text, Vector2 centre, float size, float maxWidth, RayColor colour)
    {
        float w = Width(font, text, size);
        Centered(font, text, centre, w > maxWidth && w > 0 ? size * maxWidth / w : size, colour);
    }

    /// <summary>Text centred on a point with a dark rim, readable over any part of the station.</summary>
    public static void Outlined(Font font, string text, Vector2 centre, float size, RayColor colour, float rim)
    {
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx != 0 || dy != 0)
                {
                    Centered(font, text, centre + new Vector2(dx * rim, dy * rim), size, Outline);
                }
            }
        }

        Centered(font, text, centre, size, colour);
    }

    public static void Button(Font font, in MenuItem item, bool focused, bool hovered = false)
    {
        var fill = focused || hovered ? ButtonFocus : ButtonFill;
        Raylib.DrawRectangleRounded(item.Box, Roundness, RoundedSegments, fill);
        if (focused)
        {
            Raylib.DrawRectangleRoundedLinesEx(item.Box, Roundness, RoundedSegments, 4, RayColor.White);
        }

        float size = MathF.Min(30, item.Box.Height * 0.5f);
        Centered(font, item.Label, new Vector2(item.Box.X + item.Box.Width / 2, item.Box.Y + item.Box.Height / 2), size, ButtonLabel);
    }

    public static void Panel(Rectangle box) => Raylib.DrawRectangleRounded(box, 0.12f, RoundedSegments, PanelFill);

    /// <summary>A five-pointed star centred on a point, filled or as an empty place.</summary>
    public static void Star(Vector2 centre, float radius, bool on)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        var colour = on ? StarOn : StarOff;
        for (int i = 0; i < 10; i++)
        {
            // Raylib fills triangles whose corners run counter-clockwise on the screen.
            Raylib.DrawTriangle(centre, points[(i + 1) % 10], points[i], colour);
        }
    }

    /// <summary>Up to three stars in a row centred on a point.</summary>
    public static void StarRow(Vector2 centre, float radius, int stars)
    {
        float step = radius * 2.3f;
        for (int i = 0; i < Sizzle.Game.Sessions.Stars.Most; i++)
        {
            Star(centre + new Vector2((i - 1) * step, 0), radius, i < stars);
        }
    }

    public static bool Inside(Rectangle box, Vector2 p) =>
        p.X >= box.X && p.X <= box.X + box.Width && p.Y >= box.Y && p.Y <= box.Y + box.Height;
}
