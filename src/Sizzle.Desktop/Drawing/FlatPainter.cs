/*
 * Walks the items in list order and turns each into at most one Raylib call, so later items cover
 * earlier ones. The list overload hands its storage to the span one, which switches on the kind.
 * X, Y, W, H, A and B change meaning with the kind, so whoever fills an item must follow this
 * switch.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sizzle.Desktop.Drawing;

/// <summary>Draws the screen-space part of a <see cref="DrawFrame"/> (world texts, then the interface) with Raylib's 2D calls.</summary>
internal static class FlatPainter
{
    private const int RoundedSegments = 8;

    /// <summary>
    /// The span views the list's own storage, so the list must not grow or shrink until drawing
    /// ends.
    /// </summary>
    public static void Draw(List<FlatItem> items, Font font) => Draw(CollectionsMarshal.AsSpan(items), font);

    public static unsafe void Draw(ReadOnlySpan<FlatItem> span, Font font)
    {
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var f = ref span[i];
            switch (f.Kind)
            {
                case FlatKind.Rectangle:
                    Raylib.DrawRectangleRec(new Rectangle(f.X, f.Y, f.W, f.H), f.Color);
                    break;
                case FlatKind.Rounded:
                    Raylib.DrawRectangleRounded(new Rectangle(f.X, f.Y, f.W, f.H), f.A, RoundedSegments, f.Color);
                    break;
                case FlatKind.RoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(new Rectangle(f.X, f.Y, f.W, f.H), f.A, RoundedSegments, f.B, f.Color);
                    break;
                case FlatKind.Ellipse:
                    // Raylib takes a whole-pixel centre here, so 10.6 becomes 11; W and H are
                    // radii.
                    Raylib.DrawEllipse((int)MathF.Round(f.X), (int)MathF.Round(f.Y), f.W, f.H, f.Color);
                    break;
                case FlatKind.Triangle:
                    Raylib.DrawTriangle(new Vector2(f.X, f.Y), new Vector2(f.W, f.H), new Vector2(f.A, f.B), f.Color);
                    break;
                case FlatKind.Line:
                    Raylib.DrawLineEx(new Vector2(f.X, f.Y), new Vector2(f.W, f.H), f.A, f.Color);
                    break;
                case FlatKind.Circle:
                    Raylib.DrawCircleV(new Vector2(f.X, f.Y), f.A, f.Color);
                    break;
                case FlatKind.Text when f.Text is not null:
                    // Raylib gets only a pointer, so the bytes must end in a zero; pinning keeps
                    // them in place during the call.
                    fixed (byte* text = f.Text)
                    {
                        Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(f.X, f.Y), f.A, f.B, f.Color);
                    }

                    break;
            }
        }
    }
}
