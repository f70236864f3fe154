using System.Numerics;
using System.Runtime.InteropServices;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.UI;

namespace Sizzle.FrontEnd.Kit;

/// <summary>What a <see cref="CanvasItem"/> draws.</summary>
internal enum CanvasKind : byte
{
    /// <summary>A filled rectangle, rounded by <see cref="CanvasItem.Roundness"/>.</summary>
    Box,

    /// <summary>The rim of a rectangle, <see cref="CanvasItem.Thickness"/> thick.</summary>
    Rim,

    /// <summary>A line of text whose vertical middle is at (X, Y), placed across by its alignment.</summary>
    Text,

    /// <summary>A filled triangle with corners (X, Y), (W, H) and (Roundness, Thickness).</summary>
    Triangle,

    /// <summary>A button's face in the box, its label in the middle.</summary>
    Button,
}

/// <summary>One drawing of a screen, in pixels from the upper-left corner of the window.</summary>
internal struct CanvasItem
{
    public CanvasKind Kind;
    public float X;
    public float Y;
    public float W;
    public float H;
    public float Roundness;
    public float Thickness;
    public Color Color;
    public Color Outline;
    public string? Text;
    public float Size;

    /// <summary>A text is drawn smaller when it would be wider than this (0: no limit).</summary>
    public float MaxWidth;
    public TextAlign Align;

    /// <summary>A button lit by the focus (the pointer over it moves the focus there).</summary>
    public bool Lit;

    /// <summary>A button held down with the pointer over it.</summary>
    public bool Sunk;
}

/// <summary>
/// Everything the screens draw in a frame, as plain shapes and texts: the screens fill it headless, tests read
/// it, and the window paints it over the scene. Screens lay out in units of the reference screen and set
/// <see cref="Scale"/> so that what they add is placed in window pixels.
/// </summary>
internal sealed class ScreenCanvas
{
    private readonly List<CanvasItem> items = new(256);

    public IReadOnlyList<CanvasItem> Items => items;

    /// <summary>Window pixels per layout unit of the screen drawing now.</summary>
    public float Scale { get; set; } = 1f;

    public void Clear()
    {
        items.Clear();
        Scale = 1f;
        InsetFrom = InsetTo = 0;
    }

    /// <summary>
    /// The items from here to <see cref="InsetTo"/> were drawn by the screens of a world shown at a size of its
    /// own (a watched run's, laid out at the size it was played at): the window paints them with that world's
    /// picture, wherever it fits that picture in.
    /// </summary>
    public int InsetFrom { get; private set; }

    public int InsetTo { get; private set; }

    /// <summary>What is drawn from now until <see cref="EndInset"/> belongs to the picture of the world shown.</summary>
    public void BeginInset() => InsetFrom = InsetTo = items.Count;

    public void EndInset() => InsetTo = items.Count;

    public void Box(Box box, Color color, float roundness = 0f) =>
        Add(new CanvasItem { Kind = CanvasKind.Box, X = box.X * Scale, Y = box.Y * Scale, W = box.Width * Scale, H = box.Height * Scale, Roundness = roundness, Color = color });

    public void Rim(Box box, Color color, float thickness, float roundness = 0f) =>
        Add(new CanvasItem
        {
            Kind = CanvasKind.Rim,
            X = box.X * Scale,
            Y = box.Y * Scale,
            W = box.Width * Scale,
            H = box.Height * Scale,
            Roundness = roundness,
            Thickness = thickness * Scale,
            Color = color,
        });

    /// <summary>A line of text whose vertical middle is at <paramref name="at"/>; with an outline, a dark rim keeps it readable on the station.</summary>
    public void Text(string text, Vector2 at, float size, Color color, TextAlign align = TextAlign.Center, float maxWidth = 0f, Color outline = default) =>
        Add(new CanvasItem
        {
            Kind = CanvasKind.Text,
            X = at.X * Scale,
            Y = at.Y * Scale,
            Size = size * Scale,
            Color = color,
            Outline = outline,
            Text = text,
            Align = align,
            MaxWidth = maxWidth * Scale,
        });

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add(new CanvasItem { Kind = CanvasKind.Triangle, X = a.X * Scale, Y = a.Y * Scale, W = b.X * Scale, H = b.Y * Scale, Roundness = c.X * Scale, Thickness = c.Y * Scale, Color = color });

    public void Button(Box box, Color color, string label, float fontSize, bool lit, bool sunk) =>
        Add(new CanvasItem
        {
            Kind = CanvasKind.Button,
            X = box.X * Scale,
            Y = box.Y * Scale,
            W = box.Width * Scale,
            H = box.Height * Scale,
            Color = color,
            Text = label,
            Size = fontSize * Scale,
            Lit = lit,
            Sunk = sunk,
        });

    /// <summary>A five-pointed star centred on a point, filled or as an empty place.</summary>
    public void Star(Vector2 centre, float radius, bool on)
    {
        var colour = on ? Palette.StarOn : Palette.StarOff;
        for (int i = 0; i < 10; i++)
        {
            Triangle(centre, StarPoint(centre, radius, i), StarPoint(centre, radius, i + 1), colour);
        }
    }

    /// <summary>Three stars in a row centred on a point, the first <paramref name="stars"/> of them filled.</summary>
    public void StarRow(Vector2 centre, float radius, int stars)
    {
        float step = radius * 2.3f;
        for (int i = 0; i < Game.Sessions.Stars.Most; i++)
        {
            Star(centre + new Vector2((i - 1) * step, 0), radius, i < stars);
        }
    }

    /// <summary>Moves everything drawn so far by <paramref name="by"/> window pixels (a short shake of the screens).</summary>
    public void Shift(Vector2 by)
    {
        var all = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < all.Length; i++)
        {
            ref var item = ref all[i];
            item.X += by.X;
            item.Y += by.Y;
            if (item.Kind == CanvasKind.Triangle)
            {
                // A triangle keeps its other two corners in the size and the rim's fields.
                item.W += by.X;
                item.H += by.Y;
                item.Roundness += by.X;
                item.Thickness += by.Y;
            }
        }
    }

    /// <summary>The texts drawn, in order: what a test reads to know what the player sees.</summary>
    public IEnumerable<string> Texts()
    {
        foreach (var item in items)
        {
            if (item.Text is { } text)
            {
                yield return text;
            }
        }
    }

    private static Vector2 StarPoint(Vector2 centre, float radius, int i)
    {
        float r = i % 2 == 0 ? radius : radius * 0.45f;
        float a = -MathF.PI / 2 + i * MathF.PI / 5;
        return centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private void Add(in CanvasItem item)
    {
        if (item.Color.A > 0)
        {
            items.Add(item);
        }
    }
}
