using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Screens;

/// <summary>
/// A panel over the game: a title and a column of buttons on a card, centred on the screen, over the dimmed
/// station. It is the kit of every screen of the desktop (pause, start, settings, results, map): build one,
/// <see cref="Add"/> its buttons, hand it each frame's <see cref="InputFrame"/> through <see cref="Update"/>
/// while it shows, and draw it with <see cref="PanelPainter"/>.
/// <list type="bullet">
/// <item>The mouse: a press and a release over the same button press it; moving over a button focuses it.</item>
/// <item>The keys: Up, Left and Shift+Tab focus the previous shown button, Down, Right and Tab the next (round
/// the ends); Space or Enter presses the focused one (the first shown one when none has the focus).</item>
/// </list>
/// The panel knows nothing of the window: it is laid out in pixels from the screen's upper-left corner for the
/// screen size the input frame carries, so it runs and is tested without one.
/// </summary>
internal sealed class Panel
{
    /// <summary>Sizes on a screen of the reference size; smaller and larger screens scale them.</summary>
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const float MinScale = 0.45f;
    public const float MaxScale = 2f;
    public const float CardWidth = 460f;
    public const float CardPadding = 36f;
    public const float TitleHeight = 100f;
    public const float ButtonWidth = 340f;
    public const float ButtonHeight = 76f;
    public const float ButtonGap = 20f;
    public const float ButtonFontSize = 36f;
    public const float TitleFontSize = 60f;

    private readonly List<PanelButton> buttons = [];
    private PanelButton? held;
    private Vector2 lastPointer = new(float.NaN);

    public Panel(string title) => Title = title;

    public string Title { get; set; }

    /// <summary>Darken the whole screen behind the card.</summary>
    public bool DimBehind { get; set; } = true;

    public IReadOnlyList<PanelButton> Buttons => buttons;

    /// <summary>The button that Space or Enter presses, or none.</summary>
    public PanelButton? Focused { get; private set; }

    /// <summary>The drawn scale: 1 on the reference screen at the authored interface size.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The player's interface scale, as the last input frame carried it (1 the authored size).</summary>
    public float InterfaceScale { get; private set; } = 1f;

    /// <summary>Most of the screen's height a card may take: a large interface scale stops here.</summary>
    public const float MostCardHeightShare = 0.96f;

    /// <summary>The card, in pixels from the upper-left corner.</summary>
    public Box Card { get; private set; }

    public Vector2 TitleCentre { get; private set; }

    /// <summary>
    /// A button below the ones added before; <paramref name="shown"/>, when given, is asked each frame whether it
    /// shows (a hidden button takes no room and cannot be focused or pressed).
    /// </summary>
    public PanelButton Add(string label, Color color, Action pressed, Func<bool>? shown = null)
    {
        var button = new PanelButton(label, color, pressed, shown);
        buttons.Add(button);
        return button;
    }

    /// <summary>Forgets the focus and any press in progress: call it when the panel is shown.</summary>
    public void Open()
    {
        held = null;
        Focused = null;
        lastPointer = new Vector2(float.NaN);
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Hovered = false;
        }
    }

    /// <summary>Places the card and the shown buttons for the screen size and interface scale of this frame.</summary>
    public void Layout(in InputFrame input)
    {
        if (input.UiScale > 0 && float.IsFinite(input.UiScale))
        {
            InterfaceScale = input.UiScale;
        }

        Layout(input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>Places the card and the shown buttons for a screen of this size.</summary>
    public void Layout(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        int shown = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Shown = buttons[i].ShownWhen?.Invoke() ?? true;
            shown += buttons[i].Shown ? 1 : 0;
        }

        float s = Math.Clamp(MathF.Min(width / ReferenceWidth, height / ReferenceHeight), MinScale, MaxScale) * InterfaceScale;
        float unscaledHeight = CardPadding * 2 + TitleHeight + shown * ButtonHeight + Math.Max(0, shown - 1) * ButtonGap;
        // A larger interface never pushes the card off the screen: it grows only as far as the screen allows.
        if (InterfaceScale > 1f)
        {
            s = MathF.Max(MathF.Min(s, MathF.Min(height * MostCardHeightShare / unscaledHeight, width * MostCardHeightShare / CardWidth)), s / InterfaceScale);
        }

        Scale = s;
        float cardHeight = unscaledHeight * s;
        float cardWidth = CardWidth * s;
        float x0 = (width - cardWidth) * 0.5f;
        float y0 = (height - cardHeight) * 0.5f;
        Card = new Box(x0, y0, cardWidth, cardHeight);
        TitleCentre = new Vector2(width * 0.5f, y0 + (CardPadding + TitleHeight * 0.5f) * s);
        float y = y0 + (CardPadding + TitleHeight) * s;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.Shown)
            {
                continue;
            }

            b.Bounds = new Box((width - ButtonWidth * s) * 0.5f, y, ButtonWidth * s, ButtonHeight * s);
            y += (ButtonHeight + ButtonGap) * s;
        }

        if (Focused is { Shown: false })
        {
            Focused = null;
        }
    }

    /// <summary>One frame of the player's input while the panel shows; a button that is pressed acts at once.</summary>
    public void Update(in InputFrame input)
    {
        Layout(input);
        var at = new Vector2(input.Position.X, input.ScreenHeight - input.Position.Y);
        var over = ButtonAt(at);
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Hovered = buttons[i] == over;
        }

        if (at != lastPointer && !float.IsNaN(lastPointer.X) && over is not null)
        {
            Focused = over;
        }

        lastPointer = at;
        if (input.Pressed)
        {
            held = over;
        }

        if (input.Released)
        {
            var pressed = held;
            held = null;
            if (pressed is not null && pressed == over)
            {
                Press(pressed);
                return;
            }
        }

        if (input.Has(InputKeys.Down) || input.Has(InputKeys.Right) || input.Has(InputKeys.Tab))
        {
            MoveFocus(+1);
        }

        if (input.Has(InputKeys.Up) || input.Has(InputKeys.Left) || input.Has(InputKeys.BackTab))
        {
            MoveFocus(-1);
        }

        if (input.Has(InputKeys.Confirm) && (Focused ?? FirstShown()) is { } chosen)
        {
            Press(chosen);
        }
    }

    /// <summary>True while the button is held down with the pointer over it (drawn sunk).</summary>
    public bool IsHeld(PanelButton button) => held == button && button.Hovered;

    /// <summary>The shown button under a point (pixels from the upper-left corner), or none.</summary>
    public PanelButton? ButtonAt(Vector2 at)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Shown && buttons[i].Bounds.Contains(at))
            {
                return buttons[i];
            }
        }

        return null;
    }

    private void Press(PanelButton button)
    {
        Focused = button;
        button.Pressed();
    }

    private PanelButton? FirstShown()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Shown)
            {
                return buttons[i];
            }
        }

        return null;
    }

    private void MoveFocus(int step)
    {
        int count = buttons.Count;
        if (count == 0)
        {
            return;
        }

        int from = Focused is null ? (step > 0 ? -1 : count) : buttons.IndexOf(Focused);
        for (int n = 1; n <= count; n++)
        {
            int i = ((from + step * n) % count + count) % count;
            if (buttons[i].Shown)
            {
                Focused = buttons[i];
                return;
            }
        }
    }
}

/// <summary>One button of a <see cref="Panel"/>.</summary>
internal sealed class PanelButton
{
    internal PanelButton(string label, Color color, Action pressed, Func<bool>? shownWhen)
    {
        Label = label;
        Color = color;
        Pressed = pressed;
        ShownWhen = shownWhen;
    }

    public string Label { get; set; }

    public Color Color { get; set; }

    /// <summary>What pressing the button does.</summary>
    public Action Pressed { get; }

    /// <summary>Whether the button shows, asked at each layout; none: always.</summary>
    public Func<bool>? ShownWhen { get; set; }

    /// <summary>The button shows, as of the last layout.</summary>
    public bool Shown { get; internal set; } = true;

    /// <summary>The pointer is over it.</summary>
    public bool Hovered { get; internal set; }

    /// <summary>Where it is drawn, in pixels from the upper-left corner.</summary>
    public Box Bounds { get; internal set; }
}

/// <summary>A rectangle in pixels from the upper-left corner of the screen.</summary>
internal readonly record struct Box(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
