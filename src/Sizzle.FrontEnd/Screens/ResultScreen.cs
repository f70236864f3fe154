using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// A level's result on the completion screen, on a card centred above the level's own next-level button: its
/// stars, lit one by one, the money earned of the best possible and what the next star needs, how the items did,
/// the requests served, and notes for a new best, no stars (said kindly, and by the level's banner: "Burnt this
/// time" in place of the rules' words) and a level played with assist. Beside
/// the next-level button it offers Levels (the map), Retry first after a level that earned no star (the level
/// again, as the map replays it), and, after a replayed level, Continue at the level reached when that is not
/// where the next-level button leads. It does not cover the station: a click on one of its buttons is its own,
/// every other input goes on to the level. The keys and the pad move the focus along the whole row, the level's
/// next-level button included (Left, Right, Tab, as on every screen of the kit), and Enter presses the focused
/// one: the focus starts on the next-level button after a level that earned a star, so Enter goes on as it always
/// has (the level's own button takes the key), and on Retry after a level that earned none, so Enter plays it again.
/// </summary>
internal sealed class ResultScreen : Screen
{
    /// <summary>The first star lights this long after the result shows; each next one this much later.</summary>
    public const float FirstStarSeconds = 0.35f;
    public const float StarSeconds = 0.4f;
    public const float PanelWidth = 600f;
    public const float ButtonHeight = 56f;
    public const float ButtonGap = 14f;
    public const float LevelsWidth = 190f;
    public const float ContinueWidth = 320f;
    private const float StarsHeight = 62f;
    private const float RowHeight = 29f;
    private const float Gap = 14f;
    private const float NeedWidth = 640f;
    private const float NeedHeight = 400f;
    private const float RingGap = 5f;
    private const float RingWidth = 4f;
    private const float RingRoundness = 0.45f;

    private readonly ButtonSet buttons = new();
    private readonly PanelButton continueButton;
    private readonly PanelButton retryButton;
    private readonly PanelButton levelsButton;
    private readonly PanelButton nextButton;
    private bool nextShown;
    private bool nextByKey;
    private Language words = Languages.English;
    private Language? linesIn;
    private bool levels;
    private bool retry;
    private bool continueAtReached;
    private bool swallowing;
    private float scale = 1f;
    private float width;
    private float height;
    private Box next;
    private string earnedText = "";
    private string gradesText = "";
    private string lossesText = "";
    private string? assistText;
    private string? comfortText;
    private string? nextStarText;
    private float age;
    private (string Text, Engine.Rendering.Color Color)? completedTitle;
    private bool kindTitle;

    public ResultScreen()
    {
        // In the order they stand, left to right, so the keys move along the row as it looks.
        retryButton = buttons.Add("", Palette.Go, () => retry = true, () => Result?.Stars == 0);
        continueButton = buttons.Add("", Palette.Action, () => continueAtReached = true, () => ContinueGoesElsewhere);
        levelsButton = buttons.Add("", Palette.Action, () => levels = true);
        // The level draws its own next-level button and takes its clicks; the keys reach it here, in its place.
        nextButton = buttons.AddStandIn(() => nextByKey = true, () => nextShown);
        Label(words);
    }

    public override void Relabel(Language words) => Label(words);

    private void Label(Language words)
    {
        this.words = words;
        retryButton.Label = words[Phrase.Retry];
        levelsButton.Label = words[Phrase.Levels];
    }

    public override bool Covers => false;

    /// <summary>The result shown, or none while the completion screen is not up.</summary>
    public LevelResult? Result { get; private set; }

    public IReadOnlyList<PanelButton> Buttons => buttons.Buttons;

    /// <summary>The button the keys press: one of the result's own, or the stand-in for the level's next-level button.</summary>
    public PanelButton? Focused => buttons.Focused;

    /// <summary>The stand-in for the level's own next-level button, where that button stands.</summary>
    public PanelButton NextLevel => nextButton;

    public float Scale => scale;

    /// <summary>The card with the result, in layout units.</summary>
    public Box Card { get; private set; }

    /// <summary>How many of the result's stars are lit so far: they light one by one (the window plays a note for each).</summary>
    public int StarsShown => Result is { } r ? Math.Min(r.Stars, age < FirstStarSeconds ? 0 : 1 + (int)((age - FirstStarSeconds) / StarSeconds)) : 0;

    /// <summary>The line that says what the next star needs, or none (three stars, or none shown).</summary>
    public string? NextStarLine => nextStarText;

    /// <summary>
    /// Continue at the level reached is offered after a replayed level only when the next-level button leads
    /// elsewhere: after replaying the level just before the one reached, both would lead to the same level.
    /// </summary>
    private static bool LeadsElsewhere(LevelResult? r, int reached) => r is { Replay: true } && reached != r.LevelId + 1;

    private bool ContinueGoesElsewhere => LeadsElsewhere(Result, reachedLevel);

    private int reachedLevel;
    private int continueLevel = -1;
    private Language? continueIn;

    /// <summary>What the next star needs, for a result of <paramref name="stars"/> from <paramref name="money"/> of a best of <paramref name="best"/>; none at three stars.</summary>
    public static string? NextStar(Language words, int stars, int money, int best) =>
        stars >= Stars.Most || best <= 0 ? null
        : words.Format(Phrase.NextStar, words.Figure((long)Stars.MoneyFor(stars + 1, best) - money));

    public static string EarnedLine(Language words, LevelResult r) =>
        words.Format(Phrase.Earned, words.Figure(r.Money), words.Figure(r.BestPossible));

    public static string GradesLine(Language words, LevelResult r) =>
        words.Format(Phrase.Grades, words.Figure(r.Good), words.Figure(r.Off), words.Figure(r.Burnt));

    public static string LossesLine(Language words, LevelResult r) =>
        words.Format(Phrase.Losses, words.Figure(r.Lost), words.Figure(r.RequestsServed), words.Figure(r.RequestsAsked));

    /// <summary>The note of a level played at a slower game speed, or none.</summary>
    public static string? AssistLine(Language words, LevelResult r) =>
        r.Assisted ? words.Format(Phrase.PlayedWithAssist, words.Percent((int)MathF.Round(r.SlowestSpeed * 100, MidpointRounding.AwayFromZero))) : null;

    /// <summary>The kind words under a level that earned no stars, or none.</summary>
    public static string? Comfort(Language words, LevelResult r) =>
        r.Stars > 0 ? null
        : r.Money == 0 ? words[Phrase.NothingEarned]
        : words[Phrase.NoStarsYet];

    /// <summary>Follows the session: the result shows while the level's completion screen is up and nothing covers it.</summary>
    public void Refresh(GameFrontEnd front, in InputFrame input)
    {
        var session = front.Session;
        var game = session?.Scene.Game;
        bool showing = session?.LastResult is not null && game is not null && !game.GameStarted &&
            StationView.Of(front.World).CompletionShowing && front.Screens.TopCovering is null;
        var was = Result;
        Result = showing ? session!.LastResult : null;
        if (Result is null)
        {
            return;
        }

        if (was != Result)
        {
            buttons.Open();
            age = 0;
        }

        if (was != Result || linesIn != words)
        {
            // The lines are made once a result (and again in another language), not every frame.
            linesIn = words;
            nextStarText = NextStar(words, Result.Stars, Result.Money, Result.BestPossible);
            earnedText = Result.NewBest ? EarnedLine(words, Result) + "  " + words[Phrase.NewBest] : EarnedLine(words, Result);
            gradesText = GradesLine(words, Result);
            lossesText = LossesLine(words, Result);
            assistText = AssistLine(words, Result);
            comfortText = Comfort(words, Result);
            Title(game!, words, Result.Stars == 0);
        }

        scale = KitScale.Fitting(input.ScreenWidth, input.ScreenHeight, input.UiScale, NeedWidth, NeedHeight);
        width = input.ScreenWidth / scale;
        height = input.ScreenHeight / scale;
        var b = game!.NextLevelButton!;
        var c = b.ScreenPosition / scale;
        var size = new Vector2(MathF.Abs(b.ScreenSize.X), MathF.Abs(b.ScreenSize.Y)) / scale;
        next = new Box(c.X - size.X / 2, height - c.Y - size.Y / 2, size.X, size.Y);
        nextShown = b.IsActiveAndEnabled;
        reachedLevel = session!.ReachedLevelId;
        if (continueLevel != reachedLevel || continueIn != words)
        {
            continueButton.Label = StartScreen.ContinueLabel(words, reachedLevel);
            continueLevel = reachedLevel;
            continueIn = words;
        }

        buttons.Refresh();
        // Retry first after no star, the next level after one; a focused button that went (Continue) leaves it there too.
        buttons.Focused ??= Result.Stars == 0 ? retryButton : nextShown ? nextButton : levelsButton;

        // In a row to the left of the next-level button, wherever the level's screen puts it: Retry first.
        nextButton.Bounds = next;
        float x = next.X - ButtonGap;
        float y = next.Y + (next.Height - ButtonHeight) / 2;
        x -= LevelsWidth;
        levelsButton.Bounds = new Box(x, y, LevelsWidth, ButtonHeight);
        if (continueButton.Shown)
        {
            x -= ButtonGap + ContinueWidth;
            continueButton.Bounds = new Box(x, y, ContinueWidth, ButtonHeight);
        }

        x -= ButtonGap + LevelsWidth;
        retryButton.Bounds = new Box(x, y, LevelsWidth, ButtonHeight);
        Card = CardFor(Result);
    }

    /// <summary>
    /// The level's completion banner says what the result was: the rules' words after a level that earned a star,
    /// kind ones after a level that earned none. Only its words and colour change; it shows and hides as the rules say.
    /// </summary>
    private void Title(GameController game, Language words, bool noStars)
    {
        if (game.LevelCompletedText?.GetComponent<UiText>() is not { } banner)
        {
            return;
        }

        if (!kindTitle)
        {
            completedTitle = (banner.Text, banner.Color);
        }

        if (noStars)
        {
            banner.Text = words[Phrase.NoStarsTitle];
            banner.Color = Palette.Title;
            kindTitle = true;
        }
        else if (kindTitle && completedTitle is { } rules)
        {
            (banner.Text, banner.Color) = rules;
            kindTitle = false;
        }
    }

    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        if (Result is null)
        {
            swallowing = false;
            return false;
        }

        levels = continueAtReached = retry = nextByKey = false;
        var at = new Vector2(input.Position.X / scale, height - input.Position.Y / scale);
        if (input.Pressed)
        {
            // A click on the level's own next-level button is the level's.
            swallowing = buttons.ButtonAt(at) is { StandIn: false };
        }

        // Enter on the next-level button goes on to the level, which presses its own button for the key, as a
        // click there would; on one of the result's own buttons it is the result's.
        bool pressed = buttons.Update(input, at);
        bool mine = swallowing || (pressed && !nextByKey);
        if (!input.Down && !input.Pressed)
        {
            swallowing = false;
        }

        if (retry && Result is { } played)
        {
            front.Choose(played.LevelId);
        }
        else if (levels)
        {
            front.OpenMap();
        }
        else if (continueAtReached && front.Session is { } session)
        {
            front.Choose(session.ReachedLevelId);
        }

        return mine;
    }

    /// <summary>The result's own clock (its stars light one by one), moved on once a frame by the front end.</summary>
    public void Advance(float seconds)
    {
        if (Result is not null)
        {
            age += seconds;
        }
    }

    private Box CardFor(LevelResult r)
    {
        int rows = 3 + (assistText is null ? 0 : 1) + (comfortText is null ? 0 : 1) + (nextStarText is null ? 0 : 1);
        float panelWidth = MathF.Min(width - 2 * Gap, PanelWidth);
        float panelHeight = StarsHeight + rows * RowHeight + Gap;
        // Centred across the window, standing right above the next-level button's row.
        float left = MathF.Max(Gap, (width - panelWidth) / 2);
        float top = MathF.Max(Gap, next.Y - Gap - panelHeight);
        return new Box(left, top, panelWidth, panelHeight);
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        if (Result is not { } r)
        {
            return;
        }

        canvas.Scale = scale;
        var card = Card;
        float cx = card.X + card.Width / 2;
        float s = MathF.Min(1f, card.Width / PanelWidth);
        float room = card.Width - 2 * Gap;
        canvas.Box(card, Palette.Shade, 0.12f);
        canvas.StarRow(new Vector2(cx, card.Y + StarsHeight / 2 + 2), 22 * s, StarsShown);

        float y = card.Y + StarsHeight + RowHeight / 2;
        canvas.Text(earnedText, new Vector2(cx, y), 26 * s, r.NewBest ? Palette.Good : Palette.Ink, TextAlign.Center, room);
        y += RowHeight;
        canvas.Text(gradesText, new Vector2(cx, y), 19 * s, Palette.Soft, TextAlign.Center, room);
        y += RowHeight;
        canvas.Text(lossesText, new Vector2(cx, y), 19 * s, Palette.Soft, TextAlign.Center, room);
        if (nextStarText is { } nextStar)
        {
            y += RowHeight;
            canvas.Text(nextStar, new Vector2(cx, y), 19 * s, Palette.StarOn, TextAlign.Center, room);
        }

        if (assistText is { } assist)
        {
            y += RowHeight;
            canvas.Text(assist, new Vector2(cx, y), 19 * s, Palette.Soft, TextAlign.Center, room);
        }

        if (comfortText is { } comfort)
        {
            y += RowHeight;
            canvas.Text(comfort, new Vector2(cx, y), 18 * s, Palette.StarOn, TextAlign.Center, room);
        }

        for (int k = 0; k < buttons.Buttons.Count; k++)
        {
            var b = buttons.Buttons[k];
            if (b == nextButton)
            {
                // The level draws its own button; the focus is a ring round it.
                if (b.Shown && buttons.IsLit(b))
                {
                    canvas.Rim(b.Bounds.Grown(RingGap), Palette.FocusRing, RingWidth, RingRoundness);
                }
            }
            else if (b.Shown)
            {
                canvas.Button(b.Bounds, b.Color, b.Label, 26, buttons.IsLit(b), buttons.IsHeld(b));
            }
        }
    }
}
