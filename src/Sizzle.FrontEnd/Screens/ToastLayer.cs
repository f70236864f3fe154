using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The toast of an achievement just earned: a card in the counters' band at the top left for a few seconds, one
/// after another when several come at once, drawn over whatever shows (the station, a screen, whose titles stand
/// below the band). It takes no input.
/// </summary>
internal sealed class ToastLayer : Screen
{
    /// <summary>How long a toast shows, in seconds of real time, and how long it takes to slide in and out.</summary>
    public const float ShowSeconds = 3.5f;

    public const float SlideSeconds = 0.3f;

    /// <summary>Toasts waiting beyond this many are dropped (a save that earns the lot at once shows the first few).</summary>
    public const int MostWaiting = 8;

    // Wide enough for the longest title of every language at its own size.
    private const float CardWidth = 440f;
    private const float CardHeight = 78f;
    private const float Margin = 10f;
    private const float NeedWidth = 520f;
    private const float NeedHeight = 300f;

    private readonly Queue<Achievement> waiting = new(MostWaiting);
    private float age;
    private Language words = Languages.English;
    private string heading = Languages.English[Phrase.Achievement];

    public override bool Covers => false;

    /// <summary>The achievement showing now, or none.</summary>
    public Achievement? Showing => waiting.Count > 0 ? waiting.Peek() : null;

    /// <summary>Achievements waiting their turn, the one showing included.</summary>
    public int Waiting => waiting.Count;

    public void Show(Achievement award)
    {
        if (waiting.Count < MostWaiting)
        {
            waiting.Enqueue(award);
        }
    }

    /// <summary>Moves the toast showing on by the frame's real time.</summary>
    public void Advance(float seconds)
    {
        if (waiting.Count == 0)
        {
            age = 0;
            return;
        }

        age += seconds;
        if (age >= ShowSeconds)
        {
            waiting.Dequeue();
            age = 0;
        }
    }

    public void Clear()
    {
        waiting.Clear();
        age = 0;
    }

    public override bool Update(GameFrontEnd front, in InputFrame input) => false;

    public override void Relabel(Language words)
    {
        this.words = words;
        heading = words[Phrase.Achievement];
    }

    /// <summary>An achievement's title as the toast says it.</summary>
    public string TitleOf(Achievement award) => AwardWords.Of(award) is { } said ? words[said.Title] : award.Id;

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        if (Showing is not { } award)
        {
            return;
        }

        float scale = KitScale.Fitting(front.Width, front.Height, front.UiScale, NeedWidth, NeedHeight);
        canvas.Scale = scale;
        // It slides in from the left edge and back out, unless motion is reduced.
        float t = front.Settings.Current.ReducedMotion ? 1f : Math.Clamp(MathF.Min(age, ShowSeconds - age) / SlideSeconds, 0f, 1f);
        float left = Margin - (CardWidth + Margin) * (1f - t);
        var card = new Box(left, Margin, CardWidth, CardHeight);
        canvas.Box(card, Palette.CardFace, 0.25f);
        canvas.Rim(card, Palette.StarOn, 3, 0.25f);
        canvas.Star(new Vector2(card.X + 44, card.Y + CardHeight / 2), 22, true);
        canvas.Text(heading, new Vector2(card.X + 82, card.Y + 24), 18, Palette.StarOn, TextAlign.Left, CardWidth - 100);
        canvas.Text(TitleOf(award), new Vector2(card.X + 82, card.Y + 52), 28, Palette.Ink, TextAlign.Left, CardWidth - 100);
    }
}
