using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The start screen before the first level of a run: the game's name over the station, Continue (the level
/// reached), Levels (the map), Settings, the shop and the awards side by side, and Quit (which asks once). The level waits under it with its prompt hidden.
/// </summary>
internal sealed class StartScreen : Screen
{
    /// <summary>The game's name reads the same in every language.</summary>
    public const string GameName = "SIZZLE";

    // Layout units (a screen of the reference size draws them at one pixel each).
    public const float TitleSize = 120f;
    public const float TaglineSize = 26f;
    public const float ButtonWidth = 400f;
    public const float ButtonHeight = 60f;
    public const float ButtonGap = 14f;
    public const float CardPadding = 30f;
    public const float ButtonFontSize = 30f;
    private const float TitleShare = 0.27f;
    private const float ButtonsShare = 0.40f;
    private const float NeedWidth = 520f;
    private const float NeedHeight = 650f;
    private const float CardRoundness = 0.12f;
    private const float RingGap = 5f;
    private const float RingWidth = 4f;

    /// <summary>The first of the two buttons that share a row (the shop, then the awards).</summary>
    private const int PairedRow = 3;

    private readonly ButtonSet buttons = new();
    private readonly PanelButton continueButton;
    private readonly PanelButton levelsButton;
    private readonly PanelButton settingsButton;
    private readonly PanelButton shopButton;
    private readonly PanelButton awardsButton;
    private readonly PanelButton quitButton;
    private Language words = Languages.English;
    private string tagline = Languages.English[Phrase.Tagline];
    private int labelledLevel = -1;
    private float scale = 1f;
    private float width;
    private float height;

    public StartScreen()
    {
        continueButton = buttons.Add("", Palette.Action, () => Chosen = Choice.Continue);
        levelsButton = buttons.Add("", Palette.Action, () => Chosen = Choice.Levels);
        settingsButton = buttons.Add("", Palette.Action, () => Chosen = Choice.Settings);
        shopButton = buttons.Add("", Palette.Topic, () => Chosen = Choice.Shop);
        awardsButton = buttons.Add("", Palette.Topic, () => Chosen = Choice.Awards);
        quitButton = buttons.Add("", Palette.Action, () => Chosen = Choice.Quit);
        Label(words);
    }

    private enum Choice
    {
        None,
        Continue,
        Levels,
        Settings,
        Shop,
        Awards,
        Quit,
    }

    private Choice Chosen { get; set; }

    public override bool HidesPrompt => true;

    /// <summary>The buttons, in layout units; multiply by <see cref="Scale"/> for window pixels.</summary>
    public IReadOnlyList<PanelButton> Buttons => buttons.Buttons;

    public PanelButton? Focused => buttons.Focused;

    public float Scale => scale;

    /// <summary>The label of the first button for a level index reached.</summary>
    public static string ContinueLabel(Language words, int reachedLevelId) => words.Format(Phrase.ContinueAtLevel, words.Figure(reachedLevelId + 1L));

    public override void Relabel(Language words) => Label(words);

    private void Label(Language words)
    {
        this.words = words;
        tagline = words[Phrase.Tagline];
        levelsButton.Label = words[Phrase.Levels];
        settingsButton.Label = words[Phrase.Settings];
        shopButton.Label = words[Phrase.Shop];
        awardsButton.Label = words[Phrase.Awards];
        quitButton.Label = words[Phrase.Quit];
        if (labelledLevel >= 0)
        {
            continueButton.Label = ContinueLabel(words, labelledLevel);
        }
    }

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        buttons.Open();
        // Enter at once continues where the player left off.
        buttons.Focused = continueButton;
        Layout(front, input);
    }

    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        Layout(front, input);
        Chosen = Choice.None;
        buttons.Update(input, Pointer(input));
        switch (Chosen)
        {
            case Choice.Continue:
                front.Close(this);
                break;
            case Choice.Levels:
                front.OpenMap();
                break;
            case Choice.Settings:
                front.OpenSettings();
                break;
            case Choice.Shop:
                front.OpenShop();
                break;
            case Choice.Awards:
                front.OpenAwards();
                break;
            case Choice.Quit:
                front.AskToQuit();
                break;
        }

        return true;
    }

    /// <summary>Places the buttons for this frame's window and interface scale.</summary>
    public void Layout(GameFrontEnd front, in InputFrame input)
    {
        scale = KitScale.Fitting(input.ScreenWidth, input.ScreenHeight, input.UiScale, NeedWidth, NeedHeight);
        width = input.ScreenWidth / scale;
        height = input.ScreenHeight / scale;
        int reached = front.Session?.ReachedLevelId ?? 0;
        if (reached != labelledLevel)
        {
            continueButton.Label = ContinueLabel(words, reached);
            labelledLevel = reached;
        }

        float y = MathF.Max(height * ButtonsShare, TitleCentreY + TitleSize * 0.58f + 23f);
        var list = buttons.Buttons;
        float half = (ButtonWidth - ButtonGap) / 2;
        for (int i = 0; i < list.Count; i++)
        {
            if (i == PairedRow)
            {
                // The shop and the awards share a row.
                list[i].Bounds = new Box(width / 2 - ButtonWidth / 2, y, half, ButtonHeight);
                list[i + 1].Bounds = new Box(width / 2 + ButtonGap / 2, y, half, ButtonHeight);
                i++;
            }
            else
            {
                list[i].Bounds = new Box(width / 2 - ButtonWidth / 2, y, ButtonWidth, ButtonHeight);
            }

            y += ButtonHeight + ButtonGap;
        }
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        canvas.Scale = scale;
        // A card behind the name and the buttons; the station around it stays in full view.
        float cardWidth = MathF.Min(ButtonWidth + 2 * CardPadding, width - 16);
        float top = TitleCentreY - TitleSize * 0.55f;
        var last = buttons.Buttons[^1].Bounds;
        float bottom = last.Bottom + CardPadding * 0.6f;
        canvas.Box(new Box(width / 2f - cardWidth / 2, top, cardWidth, bottom - top), Palette.Shade, CardRoundness);
        canvas.Text(GameName, new Vector2(width / 2f, TitleCentreY), TitleSize, Palette.Title, TextAlign.Center, cardWidth, Palette.TextRim);
        canvas.Text(tagline, new Vector2(width / 2f, TitleCentreY + TitleSize * 0.58f), TaglineSize, Palette.Ink, TextAlign.Center, cardWidth);
        for (int k = 0; k < buttons.Buttons.Count; k++)
        {
            var b = buttons.Buttons[k];
            if (buttons.IsLit(b))
            {
                canvas.Rim(b.Bounds.Grown(RingGap), Palette.FocusRing, RingWidth, 0.45f);
            }

            canvas.Button(b.Bounds, b.Color, b.Label, ButtonFontSize, buttons.IsLit(b), buttons.IsHeld(b));
        }
    }

    private float TitleCentreY => height * TitleShare;

    private Vector2 Pointer(in InputFrame input) => new(input.Position.X / scale, height - input.Position.Y / scale);
}
