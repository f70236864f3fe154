/*
 * Builds the layered screen drawings behind texts, images and buttons by appending flat items to
 * one list, where outlines, shadows and lips go in before the fills that cover them. Begin names
 * that list and has to run before the drawing calls; the list stays the target until the next
 * Begin. UiText, UiImage and UiButton first turn engine positions and scales into Raylib pixels,
 * while Text, Box, Button and Triangle take pixels directly. Shapes end in Add and letters in
 * AddText. Widths are measured on the same cached bytes that are later drawn, so fitting and
 * drawing agree.
 */
using System.Numerics;
using Raylib_cs;
using Sizzle.Engine.UI;
using EngineColor = Sizzle.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Drawing;

/// <summary>How wide a zero-terminated UTF-8 text is drawn, in pixels.</summary>
internal interface ITextMeasurer
{
    float Width(byte[] text, float size, float spacing);
}

/// <summary>Measures with the font the texts are drawn in.</summary>
internal sealed class FontMeasurer(Font font) : ITextMeasurer
{
    public unsafe float Width(byte[] text, float size, float spacing)
    {
        // Pinning keeps the garbage collector from moving the array during the native call. No
        // length is passed, so the terminating zero is what stops the measuring.
        fixed (byte* p = text)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
        }
    }
}

/// <summary>
/// Turns texts and interface elements into <see cref="FlatItem"/>s on Raylib's screen. Texts get an outline and a
/// soft drop shadow so that they read on any background; images are drawn as the shape they name.
/// </summary>
internal sealed class FlatBuilder
{
    // Raylib's built-in font is 10 pixels high; its letters are spaced by a tenth of the drawn size.
    private const float BuiltInSpacingPerSize = 0.1f;
    private const float OutlinePerSize = 1f / 15f;
    private const float RoundedRoundness = 0.45f;
    private const float ButtonLipShare = 0.12f;
    /// <summary>
    /// Text size as a share of the label's height. Button divides by it to ask Label for an exact
    /// font size, so both uses must change together.
    /// </summary>
    private const float LabelShare = 0.42f;

    private static readonly RayColor Ink = new(45, 28, 18, 255);

    private readonly TextCache texts;
    private readonly ITextMeasurer measurer;
    private readonly float spacingPerSize;
    private List<FlatItem> items = [];

    /// <param name="spacingPerSize">Letter spacing per pixel of text size, which depends on the font drawn with.</param>
    public FlatBuilder(TextCache texts, ITextMeasurer measurer, float spacingPerSize = BuiltInSpacingPerSize)
    {
        this.texts = texts;
        this.measurer = measurer;
        this.spacingPerSize = spacingPerSize;
    }

    /// <summary>
    /// Keeps a reference and does not clear the list: new items land after those already there,
    /// which is how one list can take the scene's texts and then the screens.
    /// </summary>
    public void Begin(List<FlatItem> into) => items = into;

    /// <summary>A line of text whose vertical middle is at <paramref name="at"/>, placed across by <paramref name="align"/>.</summary>
    public void Text(string? text, Vector2 at, TextAlign align, float size, RayColor color, RayColor outline)
    {
        // The fill colour decides here: a text with a fully transparent fill gets no outline or
        // shadow either.
        if (string.IsNullOrEmpty(text) || size < 2f || color.A == 0)
        {
            return;
        }

        var bytes = texts.Get(text);
        float spacing = size * spacingPerSize;
        float width = measurer.Width(bytes, size, spacing);
        // For a text 100 wide at X 400, the left edge lands at 400 (left), 300 (right) or 350
        // (centred).
        float x = align switch
        {
            TextAlign.Left => at.X,
            TextAlign.Right => at.X - width,
            _ => at.X - width * 0.5f,
        };
        float y = at.Y - size * 0.5f;
        // The outline offset below is a whole number too, so with both rounded the outline copies
        // and the fill sit on whole pixels and stay aligned.
        x = MathF.Round(x);
        y = MathF.Round(y);

        // An outlined text costs ten items: one shadow, eight copies around the letters, then the
        // fill on top.
        if (outline.A > 0)
        {
            // Size 30 gives an offset of 2 pixels; size 7 would round to 0 and is held at 1.
            float t = MathF.Max(1f, MathF.Round(size * OutlinePerSize));
            var shadow = outline;
            shadow.A = (byte)(outline.A / 2);
            // The outline already reaches t below the letters, so the shadow goes down 2t to show
            // beneath it.
            AddText(bytes, x + t, y + 2 * t, size, spacing, shadow);
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx != 0 || dy != 0)
                    {
                        AddText(bytes, x + dx * t, y + dy * t, size, spacing, outline);
                    }
                }
            }
        }

        AddText(bytes, x, y, size, spacing, color);
    }

    /// <summary>As the text above, drawn smaller when it would be wider than <paramref name="maxWidth"/> (0: any width).</summary>
    public void Text(string? text, Vector2 at, TextAlign align, float size, float maxWidth, RayColor color, RayColor outline)
    {
        // Leaves out the texts that the plain overload drops for being empty or too small, so they
        // are not measured for nothing.
        if (maxWidth > 0 && !string.IsNullOrEmpty(text) && size >= 2f)
        {
            float width = EstimateWidth(text, size);
            if (width > maxWidth)
            {
                // Width grows in proportion to size, letter spacing included, so one step is
                // enough: 300 wide at size 30 with a limit of 200 becomes size 20.
                size *= maxWidth / width;
            }
        }

        Text(text, at, align, size, color, outline);
    }

    /// <param name="element">The text.</param>
    /// <param name="screenHeight">The screen's height in pixels.</param>
    /// <param name="scale">Drawn this many times its scene size (1: as the scene has it).</param>
    public void UiText(UiText element, int screenHeight, float scale = 1f)
    {
        var at = RaylibSpace.ScreenFromEngine(element.ScreenPosition, screenHeight);
        // The absolute value keeps the size positive when the element is mirrored by a negative
        // scale.
        float size = element.FontSize * MathF.Abs(element.Transform.LossyScale.Y) * scale;
        // A text keeps to the width of its box: a longer one is drawn smaller (a left-aligned one keeps its start).
        float box = element.Size.X * MathF.Abs(element.Transform.LossyScale.X) * scale;
        // A box without width means no limit, not a text shrunk to nothing.
        if (box > 0 && !string.IsNullOrEmpty(element.Text) && size >= 2f)
        {
            float width = EstimateWidth(element.Text, size);
            if (width > box)
            {
                size *= box / width;
            }
        }

        Text(element.Text, at, element.Align, size, RaylibSpace.Color(element.Color), TextOutline(element.OutlineColor, element.Color.A));
    }

    public void UiImage(UiImage image, int screenHeight, float scale = 1f)
    {
        var centre = RaylibSpace.ScreenFromEngine(image.ScreenPosition, screenHeight);
        var size = Abs(image.ScreenSize) * scale;
        // Returns before the label as well, so an image under a pixel in either direction draws
        // nothing at all.
        if (size.X < 1f || size.Y < 1f)
        {
            return;
        }

        var color = RaylibSpace.Color(image.Color);
        float alpha = image.Color.A;
        var outline = Fade(new RayColor(0, 0, 0, 110), alpha);
        float x0 = centre.X - size.X * 0.5f;
        float y0 = centre.Y - size.Y * 0.5f;
        var labelCentre = centre;
        float labelHeight = size.Y;
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                Rect(FlatKind.Rectangle, x0, y0, size.X, size.Y, 0, 0, color);
                break;
            case ImageShape.RoundedRectangle:
                Rect(FlatKind.Rounded, x0, y0, size.X, size.Y, RoundedRoundness, 0, color);
                break;
            case ImageShape.Circle:
                // Ellipse items take a centre and radii, not a corner and full size, hence the
                // halves.
                Add(FlatKind.Ellipse, centre.X, centre.Y, size.X * 0.5f, size.Y * 0.5f, 0, 0, color);
                break;
            case ImageShape.Tick:
                Tick(centre, size, color, outline);
                break;
            case ImageShape.Warning:
                // The exclamation mark is drawn only when the label is null; otherwise the label
                // has its place.
                Warning(centre, size, color, alpha, image.Label is null);
                // The triangle is wide only near its base, so the label moves down and gets less
                // height: at 100 pixels high it sits 12 below the centre and is sized for 60.
                labelCentre.Y += size.Y * 0.12f;
                labelHeight = size.Y * 0.6f;
                break;
            case ImageShape.Bubble:
                Bubble(x0, y0, size, color, outline);
                // The label is centred in the bubble's body without the tail. The body is the top
                // 0.78 of the height, as in Bubble, and 0.39 is half of that; change them
                // together.
                labelCentre.Y = y0 + size.Y * 0.39f;
                labelHeight = size.Y * 0.78f;
                break;
        }

        if (!string.IsNullOrEmpty(image.Label))
        {
            Label(image.Label, labelCentre, size.X, labelHeight, RaylibSpace.Color(image.LabelColor, 1f, alpha), default);
        }
    }

    public void UiButton(UiButton button, int screenHeight, bool pressedOver, bool hovered, float scale = 1f)
    {
        var centre = RaylibSpace.ScreenFromEngine(button.ScreenPosition, screenHeight);
        float fontSize = button.FontSize * MathF.Abs(button.Transform.LossyScale.Y) * scale;
        Button(centre, Abs(button.ScreenSize) * scale, button.Color, button.Label, fontSize, button.LabelColor, button.Interactable, pressedOver, hovered);
    }

    /// <summary>
    /// A button centred at <paramref name="centre"/> (Raylib's screen): a rounded face on a darker lip, sunk
    /// while pressed, lighter under the pointer, grey when it cannot be pressed.
    /// </summary>
    public void Button(Vector2 centre, Vector2 size, EngineColor body, string label, float fontSize, EngineColor labelColor, bool interactable, bool pressedOver, bool hovered)
    {
        if (size.X < 1f || size.Y < 1f)
        {
            return;
        }

        // Being disabled wins over hovering. The three channels are averaged, so (0.9, 0.6, 0.3)
        // turns to 0.6 grey, at 70% of its opacity.
        if (!interactable)
        {
            float grey = (body.R + body.G + body.B) / 3f;
            body = new EngineColor(grey, grey, grey, body.A * 0.7f);
        }
        else if (hovered && !pressedOver)
        {
            body = EngineColor.Lerp(body, EngineColor.White.WithAlpha(body.A), 0.12f);
        }

        // At 50 high the lip is 6: the face covers 0 to 47 and the lip's lower edge is at 53, so 6
        // pixels of it show. Pressed, the face sinks 4.2 and leaves 1.8 showing. The button thus
        // reaches half a lip below its nominal box.
        float lip = MathF.Max(2f, MathF.Round(size.Y * ButtonLipShare));
        float sink = pressedOver ? lip * 0.7f : 0f;
        float x0 = centre.X - size.X * 0.5f;
        float y0 = centre.Y - size.Y * 0.5f;
        Rect(FlatKind.Rounded, x0, y0 + lip, size.X, size.Y - lip * 0.5f, RoundedRoundness, 0, RaylibSpace.Color(body, 0.62f, 1f));
        Rect(FlatKind.Rounded, x0, y0 + sink, size.X, size.Y - lip * 0.5f, RoundedRoundness, 0, RaylibSpace.Color(body));
        // A strip of light along the top edge lifts the button off the screen.
        Rect(FlatKind.Rounded, x0 + size.X * 0.06f, y0 + sink + size.Y * 0.08f, size.X * 0.88f, size.Y * 0.22f, 1f, 0,
            RaylibSpace.Color(EngineColor.White, 1f, 0.22f * body.A));

        // The face is half a lip shorter than the button, so its middle lies a quarter lip higher;
        // adding the sink makes the label move with the face.
        var labelAt = new Vector2(centre.X, centre.Y + sink - lip * 0.25f);
        // Dividing by LabelShare cancels the multiplication in Label. A font size of 40 on a
        // button 50 high is capped at 35, before Label fits it to the width.
        Label(label, labelAt, size.X, MathF.Min(fontSize, size.Y * 0.7f) / LabelShare,
            RaylibSpace.Color(labelColor, 1f, body.A), Fade(new RayColor(0, 0, 0, 90), body.A));
    }

    /// <summary>A plain or rounded rectangle (Raylib's screen, upper-left corner and size), filled or drawn as a line <paramref name="thickness"/> thick.</summary>
    public void Box(float x, float y, float w, float h, float roundness, float thickness, RayColor color)
    {
        // A thickness above 0 selects the line drawing even when the roundness is 0.
        var kind = thickness > 0 ? FlatKind.RoundedLines : roundness > 0 ? FlatKind.Rounded : FlatKind.Rectangle;
        Rect(kind, x, y, w, h, roundness, thickness, color);
    }

    private void Label(string? text, Vector2 centre, float width, float height, RayColor color, RayColor outline)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        // The minimum of 10 applies before the width fit, so a long label can still end up smaller
        // than that.
        float size = MathF.Max(10f, height * LabelShare);
        float fit = EstimateWidth(text, size);
        // Leaves a margin of 5% of the width on either side.
        if (fit > width * 0.9f)
        {
            size *= width * 0.9f / fit;
        }

        Text(text, centre, TextAlign.Center, size, color, outline);
    }

    private float EstimateWidth(string text, float size) => measurer.Width(texts.Get(text), size, size * spacingPerSize);

    private void Tick(Vector2 c, Vector2 size, RayColor color, RayColor outline)
    {
        // Measuring by the shorter side keeps the tick's proportions in a box that is not square.
        // With m at 100 the stroke runs from (-32, 2) through (-9, 25) to (34, -26) around the
        // centre, Y pointing down.
        float m = MathF.Min(size.X, size.Y);
        var a = c + new Vector2(-0.32f, 0.02f) * m;
        var b = c + new Vector2(-0.09f, 0.25f) * m;
        var d = c + new Vector2(0.34f, -0.26f) * m;
        float thick = m * 0.17f;
        float rim = MathF.Max(2f, m * 0.06f);
        // The wider stroke goes first; the coloured one then leaves a rim visible on both sides.
        Stroke(a, b, d, thick + 2 * rim, outline);
        Stroke(a, b, d, thick, color);
    }

    private void Stroke(Vector2 a, Vector2 b, Vector2 c, float thick, RayColor color)
    {
        Add(FlatKind.Line, a.X, a.Y, b.X, b.Y, thick, 0, color);
        Add(FlatKind.Line, b.X, b.Y, c.X, c.Y, thick, 0, color);
        // Lines have square ends, so circles of the same thickness round off the tips and fill the
        // notch at the bend.
        Add(FlatKind.Circle, a.X, a.Y, 0, 0, thick * 0.5f, 0, color);
        Add(FlatKind.Circle, b.X, b.Y, 0, 0, thick * 0.5f, 0, color);
        Add(FlatKind.Circle, c.X, c.Y, 0, 0, thick * 0.5f, 0, color);
    }

    private void Warning(Vector2 c, Vector2 size, RayColor color, float alpha, bool mark)
    {
        var top = c + new Vector2(0, -0.46f * size.Y);
        var left = c + new Vector2(-0.5f * size.X, 0.42f * size.Y);
        var right = c + new Vector2(0.5f * size.X, 0.42f * size.Y);
        float rim = MathF.Max(2f, MathF.Min(size.X, size.Y) * 0.07f);
        var ink = Fade(Ink, alpha);
        // The sharp corners are pushed out further than the base is lowered, so the rim does not
        // look thin there. For a 100 pixel sign the rim is 7: the top rises 11.2, the lower
        // corners move out 9.8 and down 7.
        Triangle(top + new Vector2(0, -rim * 1.6f), left + new Vector2(-rim * 1.4f, rim), right + new Vector2(rim * 1.4f, rim), ink);
        Triangle(top, left, right, color);
        if (mark)
        {
            float w = size.X * 0.11f;
            Add(FlatKind.Line, c.X, c.Y - size.Y * 0.16f, c.X, c.Y + size.Y * 0.13f, w, 0, ink);
            Add(FlatKind.Circle, c.X, c.Y - size.Y * 0.16f, 0, 0, w * 0.5f, 0, ink);
            Add(FlatKind.Circle, c.X, c.Y + size.Y * 0.28f, 0, 0, w * 0.62f, 0, ink);
        }
    }

    private void Bubble(float x0, float y0, Vector2 size, RayColor color, RayColor outline)
    {
        float bodyHeight = size.Y * 0.78f;
        float rim = MathF.Max(2f, MathF.Min(size.X, size.Y) * 0.05f);
        float cx = x0 + size.X * 0.5f;
        // The tail starts 2 pixels inside the body so that no gap shows between them.
        var tailLeft = new Vector2(cx - size.X * 0.16f, y0 + bodyHeight - 2f);
        var tailRight = new Vector2(cx + size.X * 0.06f, y0 + bodyHeight - 2f);
        var tip = new Vector2(cx - size.X * 0.12f, y0 + size.Y);
        // Both outline pieces come before both fills; otherwise the tail's outline would cut
        // across the body where the two join.
        Rect(FlatKind.Rounded, x0 - rim, y0 - rim, size.X + 2 * rim, bodyHeight + 2 * rim, RoundedRoundness, 0, outline);
        Triangle(tailLeft + new Vector2(-rim, 0), tailRight + new Vector2(rim, 0), tip + new Vector2(0, rim * 1.5f), outline);
        Rect(FlatKind.Rounded, x0, y0, size.X, bodyHeight, RoundedRoundness, 0, color);
        Triangle(tailLeft, tailRight, tip, color);
    }

    /// <summary>A filled triangle; Raylib wants its corners counter-clockwise on the screen.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RayColor color)
    {
        // Y points down on this screen, so a positive value means clockwise. (0,0), (10,0), (0,10)
        // gives 100 and has its last two corners swapped; a zero value, corners on one line, is
        // left as it is.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        Add(FlatKind.Triangle, a.X, a.Y, b.X, b.Y, c.X, c.Y, color);
    }

    private void Rect(FlatKind kind, float x, float y, float w, float h, float roundness, float thickness, RayColor color) =>
        Add(kind, x, y, w, h, roundness, thickness, color);

    /// <summary>
    /// The item holds the array from the cache itself, not a copy, so its bytes must not change
    /// while the item is still to be drawn.
    /// </summary>
    private void AddText(byte[] text, float x, float y, float size, float spacing, RayColor color) =>
        items.Add(new FlatItem { Kind = FlatKind.Text, X = x, Y = y, A = size, B = spacing, Color = color, Text = text });

    private void Add(FlatKind kind, float x, float y, float w, float h, float a, float b, RayColor color)
    {
        // Drops invisible shapes here, so callers can fade a colour down to nothing without
        // checking it themselves.
        if (color.A == 0)
        {
            return;
        }

        items.Add(new FlatItem { Kind = kind, X = x, Y = y, W = w, H = h, A = a, B = b, Color = color });
    }

    /// <summary>A text's outline colour, faded with the text itself.</summary>
    public static RayColor TextOutline(EngineColor outline, float textAlpha) => RaylibSpace.Color(outline, 1f, textAlpha);

    private static RayColor Fade(RayColor c, float alpha)
    {
        // The colour is a copy, so the caller's own stays unchanged. An alpha of 110 faded by 0.5
        // comes to about 55.
        c.A = RaylibSpace.ToByte(c.A / 255f * alpha);
        return c;
    }

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}
