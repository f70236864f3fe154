using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.UI;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Kit;

/// <summary>
/// A panel over the game: a title and a column of buttons on a card, centred on the screen, over the dimmed
/// station. Build one, <see cref="Add"/> its buttons (and <see cref="AddSlider"/> its sliders), hand it each frame's <see cref="InputFrame"/> through
/// <see cref="Update"/> while it shows, and <see cref="Draw"/> it. Its buttons follow the kit's one focus model
/// (<see cref="ButtonSet"/>). The panel knows nothing of the window: it is laid out in pixels from the screen's
/// upper-left corner for the screen size and interface scale the input frame carries, so it runs and is tested
/// without one.
/// </summary>
internal sealed class Panel
{
    /// <summary>Sizes on a screen of the reference size; smaller and larger screens scale them.</summary>
    public const float CardWidth = 560f;
    public const float CardPadding = 36f;
    public const float TitleHeight = 100f;
    public const float SubtitleHeight = 40f;
    public const float ButtonWidth = 460f;
    public const float ButtonHeight = 76f;
    public const float ButtonGap = 20f;
    public const float ButtonFontSize = 32f;
    public const float TitleFontSize = 60f;
    public const float SubtitleFontSize = 26f;

    /// <summary>Most of the screen a card may take: a large interface scale stops here.</summary>
    public const float MostCardShare = 0.96f;

    private const float CardRoundness = 0.12f;
    private const float CardRimWidth = 3f;
    private const float RingGap = 6f;
    private const float RingWidth = 4f;
    private const float ButtonRoundness = 0.45f;

    private readonly ButtonSet buttons = new();

    public Panel(string title) => Title = title;

    public string Title { get; set; }

    /// <summary>A line under the title, or none; wider than the card, it wraps onto more lines (never shrunk).</summary>
    public string? Subtitle { get; set; }

    /// <summary>The line under the title as it is drawn.</summary>
    public IReadOnlyList<string> SubtitleLines => subtitleLines;

    /// <summary>The title's size and colour (the start screen's name is larger than a panel's title).</summary>
    public float TitleSize { get; set; } = TitleFontSize;

    public Color TitleColor { get; set; } = Palette.TitleInk;

    /// <summary>Darken the whole screen behind the card.</summary>
    public bool DimBehind { get; set; } = true;

    /// <summary>
    /// Where the card's centre stands, as a share of the screen's height (0.5: the middle). The start screen
    /// stands its card a little higher, so the station's front shows under it.
    /// </summary>
    public float CentreShare { get; set; } = 0.5f;

    public IReadOnlyList<PanelButton> Buttons => buttons.Buttons;

    /// <summary>The button that Space or Enter presses, or none.</summary>
    public PanelButton? Focused => buttons.Focused;

    /// <summary>The drawn scale: 1 on the reference screen at the authored interface size.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The player's interface scale, as the last input frame carried it (1 the authored size).</summary>
    public float InterfaceScale { get; private set; } = 1f;

    /// <summary>The card, in pixels from the upper-left corner.</summary>
    public Box Card { get; private set; }

    public Vector2 TitleCentre { get; private set; }

    /// <summary>The title as it is drawn: on one line, or on more when it is wider than the card (never shrunk).</summary>
    public IReadOnlyList<string> TitleLines => titleLines;

    /// <summary>How the title's width is measured for wrapping (the window sets its font's).</summary>
    public ITextMeasure Measure { get; set; } = new RoughMeasure();

    /// <summary>A line of a title that wraps stands this far below the one above it, as a share of the title's size.</summary>
    private const float TitleLineShare = 0.95f;

    private string[] titleLines = [];
    private string wrappedTitle = "";
    private ITextMeasure? wrappedWith;
    private string[] subtitleLines = [];
    private string? wrappedSubtitle;
    private ITextMeasure? subtitleWrappedWith;

    /// <summary>A line of the subtitle that wraps stands this far below the one above it, as a share of its size.</summary>
    private const float SubtitleLineShare = 1.1f;

    /// <summary>The subtitle's lines for the card's width, made again only when the subtitle or the measure changes.</summary>
    private void WrapSubtitle()
    {
        if (wrappedSubtitle == Subtitle && subtitleWrappedWith == Measure)
        {
            return;
        }

        subtitleLines = Subtitle is { Length: > 0 } line ? TextWrap.Lines(Measure, line, SubtitleFontSize, CardWidth - 2 * CardPadding) : [];
        wrappedSubtitle = Subtitle;
        subtitleWrappedWith = Measure;
    }

    /// <summary>The height the subtitle takes, before the scale: none without one, a line's room, and a line more for each it wraps onto.</summary>
    private float SubtitleRoom => Subtitle is null ? 0 : SubtitleHeight + Math.Max(0, subtitleLines.Length - 1) * SubtitleFontSize * SubtitleLineShare;

    /// <summary>The title's lines for the card's width, made again only when the title or the measure changes.</summary>
    private void WrapTitle()
    {
        if (wrappedTitle == Title && wrappedWith == Measure && titleLines.Length > 0)
        {
            return;
        }

        titleLines = TextWrap.Lines(Measure, Title, TitleSize, CardWidth - 2 * CardPadding);
        wrappedTitle = Title;
        wrappedWith = Measure;
    }

    /// <summary>The height the title takes, before the scale: one line's room, and a line more for each it wraps onto.</summary>
    private float TitleRoom => TitleHeight * TitleSize / TitleFontSize + Math.Max(0, titleLines.Length - 1) * TitleSize * TitleLineShare;

    /// <summary>
    /// A button below the ones added before; <paramref name="shown"/>, when given, is asked each frame whether it
    /// shows (a hidden button takes no room and cannot be focused or pressed).
    /// </summary>
    public PanelButton Add(string label, Color color, Action pressed, Func<bool>? shown = null) => buttons.Add(label, color, pressed, shown);

    /// <summary>A slider below the buttons added before, named <paramref name="label"/>, its value shown beside the name.</summary>
    public PanelButton AddSlider(string label, Color color, Slider slider, Func<bool>? shown = null) => buttons.AddSlider(label, color, slider, shown);

    /// <summary>Forgets the focus and any press in progress: call it when the panel is shown.</summary>
    public void Open() => buttons.Open();

    /// <summary>Gives the focus to a button (a panel that opens on its first choice).</summary>
    public void Focus(PanelButton? button) => buttons.Focused = button;

    /// <summary>Places the card and the shown buttons for the screen size and interface scale of this frame.</summary>
    public void Layout(in InputFrame input)
    {
        InterfaceScale = KitScale.Interface(input.UiScale > 0 ? input.UiScale : InterfaceScale);
        Layout(input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>Places the card and the shown buttons for a screen of this size.</summary>
    public void Layout(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        int shown = buttons.Refresh();
        WrapTitle();
        WrapSubtitle();
        float head = TitleRoom + SubtitleRoom;
        float unscaledHeight = CardPadding * 2 + head + shown * ButtonHeight + Math.Max(0, shown - 1) * ButtonGap;
        // A larger interface, or a small window, never pushes the card off the screen.
        float s = KitScale.Fitting(width, height, InterfaceScale, CardWidth / MostCardShare, unscaledHeight / MostCardShare);
        Scale = s;
        buttons.SliderScale = s;
        float cardHeight = unscaledHeight * s;
        float cardWidth = CardWidth * s;
        float x0 = (width - cardWidth) * 0.5f;
        float y0 = Math.Clamp(height * CentreShare - cardHeight * 0.5f, 0, MathF.Max(0, height - cardHeight));
        Card = new Box(x0, y0, cardWidth, cardHeight);
        TitleCentre = new Vector2(width * 0.5f, y0 + (CardPadding + TitleRoom * 0.5f) * s);
        float y = y0 + (CardPadding + head) * s;
        var list = buttons.Buttons;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Shown)
            {
                continue;
            }

            b.Bounds = new Box((width - ButtonWidth * s) * 0.5f, y, ButtonWidth * s, ButtonHeight * s);
            y += (ButtonHeight + ButtonGap) * s;
        }
    }

    /// <summary>One frame of the player's input while the panel shows; a button that is pressed acts at once.</summary>
    public void Update(in InputFrame input)
    {
        Layout(input);
        buttons.Update(input, new Vector2(input.Position.X, input.ScreenHeight - input.Position.Y));
    }

    /// <summary>True while the button is held down with the pointer over it (drawn sunk).</summary>
    public bool IsHeld(PanelButton button) => buttons.IsHeld(button);

    /// <summary>The shown button under a point (pixels from the upper-left corner), or none.</summary>
    public PanelButton? ButtonAt(Vector2 at) => buttons.ButtonAt(at);

    /// <summary>The dimmed screen, the card, the title and the buttons, with a ring round the focused one.</summary>
    public void Draw(ScreenCanvas canvas, int width, int height)
    {
        canvas.Scale = 1f;
        if (DimBehind)
        {
            canvas.Box(new Box(0, 0, width, height), Palette.Dim);
        }

        float s = Scale;
        canvas.Box(Card, Palette.CardFace, CardRoundness);
        canvas.Rim(Card, Palette.CardRim, CardRimWidth * s, CardRoundness);
        float firstLine = TitleCentre.Y - (titleLines.Length - 1) * TitleSize * TitleLineShare * s * 0.5f;
        for (int i = 0; i < titleLines.Length; i++)
        {
            var lineAt = new Vector2(TitleCentre.X, firstLine + i * TitleSize * TitleLineShare * s);
            canvas.Text(titleLines[i], lineAt, TitleSize * s, TitleColor, TextAlign.Center, Card.Width - CardPadding * s, Palette.TextRim);
        }

        WrapSubtitle();
        for (int i = 0; i < subtitleLines.Length; i++)
        {
            var at = new Vector2(TitleCentre.X, TitleCentre.Y + (TitleRoom * 0.5f + SubtitleHeight * 0.4f + i * SubtitleFontSize * SubtitleLineShare) * s);
            canvas.Text(subtitleLines[i], at, SubtitleFontSize * s, Palette.Ink, TextAlign.Center, Card.Width - CardPadding * s);
        }

        var list = buttons.Buttons;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Shown)
            {
                continue;
            }

            if (buttons.IsLit(b))
            {
                canvas.Rim(b.Bounds.Grown(RingGap * s), Palette.FocusRing, RingWidth * s, ButtonRoundness);
            }

            if (b.Slider is { } slider)
            {
                slider.Draw(canvas, b.Bounds, b.Color, b.Label, s, IsHeld(b));
                continue;
            }

            canvas.Button(b.Bounds, b.Color, b.Label, ButtonFontSize * s, buttons.IsLit(b), IsHeld(b));
        }
    }
}
