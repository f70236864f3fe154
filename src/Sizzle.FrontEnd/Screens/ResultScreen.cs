using System.Globalization;
using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// A level's result on the completion screen, right above the level's own next-level button: its stars, the
/// money earned of the best possible, how the items did, the requests served, and notes for a new best, no stars
/// (said kindly) and a level played with assist. Beside the next-level button it offers Levels (the map) and,
/// after a replayed level, Continue at the level reached. It does not cover the station: a click on one of its
/// buttons is its own, every other input goes on to the level.
/// </summary>
internal sealed class ResultScreen : Screen
{
    public const string LevelsLabel = "LEVELS";
    public const string NewBest = "NEW BEST!";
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

    private readonly ButtonSet buttons = new();
    private readonly PanelButton continueButton;
    private bool levels;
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

    public ResultScreen()
    {
        buttons.Add(LevelsLabel, Palette.Action, () => levels = true);
        continueButton = buttons.Add("", Palette.Action, () => continueAtReached = true, () => Result?.Replay == true);
    }

    public override bool Covers => false;

    /// <summary>The result shown, or none while the completion screen is not up.</summary>
    public LevelResult? Result { get; private set; }

    public IReadOnlyList<PanelButton> Buttons => buttons.Buttons;

    public float Scale => scale;

    /// <summary>The card with the result, in layout units.</summary>
    public Box Card { get; private set; }

    public static string EarnedLine(LevelResult r) =>
        "EARNED " + r.Money.ToString(CultureInfo.InvariantCulture) + " OF " + r.BestPossible.ToString(CultureInfo.InvariantCulture);

    public static string GradesLine(LevelResult r) =>
        string.Create(CultureInfo.InvariantCulture, $"GOOD {r.Good}   UNDER/OVERCOOKED {r.Off}   BURNT {r.Burnt}");

    public static string LossesLine(LevelResult r) =>
        string.Create(CultureInfo.InvariantCulture, $"LOST TO PESTS {r.Lost}   REQUESTS SERVED {r.RequestsServed} OF {r.RequestsAsked}");

    /// <summary>The note of a level played at a slower game speed, or none.</summary>
    public static string? AssistLine(LevelResult r) =>
        r.Assisted ? string.Create(CultureInfo.InvariantCulture, $"Played with assist ({r.SlowestSpeed * 100:0}% speed)") : null;

    /// <summary>The kind words under a level that earned no stars, or none.</summary>
    public static string? Comfort(LevelResult r) =>
        r.Stars > 0 ? null
        : r.Money == 0 ? "Nothing earned this time: click each item as its tick shows!"
        : "No stars yet, but you are getting there: click as the tick shows!";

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
            // The lines are made once a result, not every frame.
            buttons.Open();
            earnedText = Result.NewBest ? EarnedLine(Result) + "  " + NewBest : EarnedLine(Result);
            gradesText = GradesLine(Result);
            lossesText = LossesLine(Result);
            assistText = AssistLine(Result);
            comfortText = Comfort(Result);
        }

        scale = KitScale.Fitting(input.ScreenWidth, input.ScreenHeight, input.UiScale, NeedWidth, NeedHeight);
        width = input.ScreenWidth / scale;
        height = input.ScreenHeight / scale;
        var b = game!.NextLevelButton!;
        var c = b.ScreenPosition / scale;
        var size = new Vector2(MathF.Abs(b.ScreenSize.X), MathF.Abs(b.ScreenSize.Y)) / scale;
        next = new Box(c.X - size.X / 2, height - c.Y - size.Y / 2, size.X, size.Y);
        continueButton.Label = StartScreen.ContinueLabel(session!.ReachedLevelId);
        buttons.Refresh();

        // In a row to the left of the next-level button, wherever the level's screen puts it.
        float x = next.X - ButtonGap;
        float y = next.Y + (next.Height - ButtonHeight) / 2;
        x -= LevelsWidth;
        buttons.Buttons[0].Bounds = new Box(x, y, LevelsWidth, ButtonHeight);
        x -= ButtonGap + ContinueWidth;
        continueButton.Bounds = new Box(x, y, ContinueWidth, ButtonHeight);
        Card = CardFor(Result);
    }

    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        if (Result is null)
        {
            swallowing = false;
            return false;
        }

        levels = continueAtReached = false;
        var at = new Vector2(input.Position.X / scale, height - input.Position.Y / scale);
        if (input.Pressed)
        {
            swallowing = buttons.ButtonAt(at) is not null;
        }

        // The keys go on to the level (Enter presses its next-level button); only clicks are the result's own.
        buttons.Update(input, at, keys: false);
        bool mine = swallowing;
        if (!input.Down && !input.Pressed)
        {
            swallowing = false;
        }

        if (levels)
        {
            front.OpenMap();
        }
        else if (continueAtReached && front.Session is { } session)
        {
            front.Choose(session.ReachedLevelId);
        }

        return mine;
    }

    private Box CardFor(LevelResult r)
    {
        int rows = 3 + (assistText is null ? 0 : 1) + (comfortText is null ? 0 : 1);
        float panelWidth = MathF.Min(width - 2 * Gap, PanelWidth);
        float panelHeight = StarsHeight + rows * RowHeight + Gap;
        float right = next.Right;
        float left = Math.Clamp(right - panelWidth, Gap, MathF.Max(Gap, width - panelWidth - Gap));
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
        canvas.StarRow(new Vector2(cx, card.Y + StarsHeight / 2 + 2), 22 * s, r.Stars);

        float y = card.Y + StarsHeight + RowHeight / 2;
        canvas.Text(earnedText, new Vector2(cx, y), 26 * s, r.NewBest ? Palette.Good : Palette.Ink, TextAlign.Center, room);
        y += RowHeight;
        canvas.Text(gradesText, new Vector2(cx, y), 19 * s, Palette.Soft, TextAlign.Center, room);
        y += RowHeight;
        canvas.Text(lossesText, new Vector2(cx, y), 19 * s, Palette.Soft, TextAlign.Center, room);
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

        foreach (var b in buttons.Buttons)
        {
            if (b.Shown)
            {
                canvas.Button(b.Bounds, b.Color, b.Label, 26, buttons.IsLit(b), buttons.IsHeld(b));
            }
        }
    }
}
