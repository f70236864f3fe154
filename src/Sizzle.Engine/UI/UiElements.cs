using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.UI;

/// <summary>
/// The root of the screen-space interface. Elements under it are placed in pixels from the lower-left corner
/// of the screen by their transform's position (the element's centre); their scale scales them.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>
    /// When above zero, a screen narrower than this many pixels shrinks the whole interface in proportion
    /// (sizes and anchor offsets alike), so that a narrow window keeps the layout of a wide one rather than
    /// letting its elements overlap. Zero keeps the interface at its authored size.
    /// </summary>
    public float ReferenceWidth { get; set; }

    /// <summary>
    /// The scale the interface is drawn at for the current screen: the player's interface scale, times the
    /// shrink of a screen narrower than <see cref="ReferenceWidth"/>; and while the screen's
    /// <see cref="ScreenSize.InterfaceKeepsToWidth"/> holds, never more than the screen's width holds (<see cref="ReferenceWidth"/> wide at that scale), so that a
    /// large interface scale in a narrow window does not lay the elements over each other.
    /// </summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal void Fit(float screenWidth, float interfaceScale, bool keepToWidth)
    {
        bool framed = ReferenceWidth > 0 && screenWidth > 0;
        float fit = framed && screenWidth < ReferenceWidth ? screenWidth / ReferenceWidth : 1f;
        ScaleFactor = fit * (interfaceScale > 0 && float.IsFinite(interfaceScale) ? interfaceScale : 1f);
        if (framed && keepToWidth)
        {
            ScaleFactor = MathF.Min(ScaleFactor, screenWidth / ReferenceWidth);
        }

        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
    }
}

/// <summary>Shared placement of a screen-space element.</summary>
public abstract class UiElement : Component
{
    /// <summary>Width and height in pixels before scaling.</summary>
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>
    /// When set, the element's position follows the screen: <c>Anchor</c> (0..1 of width and height) plus
    /// <see cref="AnchorOffset"/> pixels, so it keeps its place when the window changes size.
    /// </summary>
    public Vector2? Anchor { get; set; }

    public Vector2 AnchorOffset { get; set; }

    /// <summary>Drawing order among elements: higher draws later (on top).</summary>
    public int Order { get; set; }

    /// <summary>The centre on the screen, in pixels from the lower-left corner.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The drawn size in pixels, after the scale of the element and its parents.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * s.X, Size.Y * s.Y);
        }
    }

    /// <summary>True when a screen point lies inside the drawn rectangle.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var half = ScreenSize * 0.5f;
        var c = ScreenPosition;
        return screenPoint.X >= c.X - half.X && screenPoint.X <= c.X + half.X &&
               screenPoint.Y >= c.Y - half.Y && screenPoint.Y <= c.Y + half.Y;
    }
}

/// <summary>The drawn form of a screen image.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Tick,
    Warning,
    Bubble,
}

/// <summary>A flat image: a shape in a colour (with alpha), optionally with a short label or glyph drawn on it.</summary>
public sealed class UiImage : UiElement
{
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    public Color Color { get; set; } = Color.White;

    /// <summary>A short text drawn centred on the image (an icon letter, a condiment's name), or none.</summary>
    public string? Label { get; set; }

    public Color LabelColor { get; set; } = Color.Black;
}

/// <summary>How a text sits on its position.</summary>
public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>A line of screen-space text.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Black.WithAlpha(0.6f);

    public TextAlign Align { get; set; } = TextAlign.Center;
}

/// <summary>A button: a click (press and release over it) calls <see cref="Clicked"/>.</summary>
public sealed class UiButton : UiElement
{
    public string Label { get; set; } = "";

    public Color Color { get; set; } = new(1f, 0.6f, 0.1f);

    public Color LabelColor { get; set; } = Color.White;

    public float FontSize { get; set; } = 32f;

    public bool Interactable { get; set; } = true;

    public event Action? Clicked;

    /// <summary>Presses the button as a click would.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Clicked?.Invoke();
        }
    }
}

/// <summary>Text that stands in the world at its object's position and faces the camera.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of the letters in world units.</summary>
    public float Height { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Black.WithAlpha(0.6f);
}
