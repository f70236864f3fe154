using System.Globalization;
using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Replays;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// Watching a kept best run, opened from the map: the run plays over the whole window, with a bar of buttons
/// along the bottom: Back (to the map; Esc too), back to the start, ten seconds back, pause or play, ten
/// seconds on, and the pace (0.5x, 1x, 2x, 4x). The mouse and the keys both work the bar (the one focus model:
/// Left and Right move along it, Enter or Space presses). The game being played is held underneath.
/// </summary>
internal sealed class ViewerScreen : Screen
{
    /// <summary>How far the step buttons seek, in seconds of the run.</summary>
    public const float StepSeconds = 10f;

    private const float NeedWidth = 1000f;
    private const float NeedHeight = 400f;
    private const float BarHeight = 150f;
    private const float ButtonHeight = 56f;
    private const float ButtonGap = 14f;
    private const float RingGap = 5f;
    private const float RingWidth = 4f;

    // The sentence of a run that went another way, along the top: wrapped onto as many lines as it needs, never shrunk.
    private const float ProblemSize = 22f;
    private const float ProblemMargin = 20f;
    private const float ProblemLineShare = 1.15f;
    private const float ProblemLeastHeight = 64f;
    private static readonly float[] Widths = [150f, 90f, 140f, 150f, 140f, 120f];

    private readonly ButtonSet buttons = new();
    private readonly PanelButton backButton;
    private readonly PanelButton startButton;
    private readonly PanelButton stepBackButton;
    private readonly PanelButton playButton;
    private readonly PanelButton stepOnButton;
    private readonly PanelButton speedButton;
    private bool back;
    private float scale = 1f;
    private float width;
    private float height;
    private Language words = Languages.English;
    private string over = Languages.English[Phrase.ViewerOver];
    private string? problem;
    private string? problemOf;
    private string[] problemLines = [];
    private string? problemWrapped;
    private float problemWidth;
    private ITextMeasure? problemMeasure;
    private string title = "";
    private string clock = "";
    private long clockSecond = -1;
    private float shownSpeed;

    public ViewerScreen()
    {
        backButton = buttons.Add("", Palette.Action, () => back = true);
        startButton = buttons.Add("", Palette.Setting, () => Watching?.SeekTo(0));
        stepBackButton = buttons.Add("", Palette.Setting, () => Watching?.SeekBy(-StepSeconds));
        playButton = buttons.Add("", Palette.Go, TogglePause);
        stepOnButton = buttons.Add("", Palette.Setting, () => Watching?.SeekBy(StepSeconds));
        speedButton = buttons.Add("", Palette.Topic, () => Watching?.NextSpeed());
        Relabel(Languages.English);
    }

    public override void Relabel(Language words)
    {
        this.words = words;
        backButton.Label = words[Phrase.Back];
        startButton.Label = words[Phrase.ViewerToStart];
        stepBackButton.Label = words[Phrase.ViewerStepBack];
        stepOnButton.Label = words[Phrase.ViewerStepOn];
        over = words[Phrase.ViewerOver];
        shownSpeed = 0;
        problemOf = null;
        TitleFor(Watching);
    }

    public override bool HoldsWorld => true;

    public override bool HidesPrompt => true;

    /// <summary>The run being watched, or none.</summary>
    public RunViewer? Watching { get; private set; }

    /// <summary>The bar's buttons, in layout units; multiply by <see cref="Scale"/> for window pixels.</summary>
    public IReadOnlyList<PanelButton> Buttons => buttons.Buttons;

    public PanelButton? Focused => buttons.Focused;

    public float Scale => scale;

    /// <summary>What went wrong in the run being watched, in one sentence that says after which checkpoint; none while it plays as it was kept.</summary>
    public string? Problem => problem;

    /// <summary>Starts watching <paramref name="run"/> (none: stops), from its first frame, playing at 1x.</summary>
    public void Watch(RunViewer? run)
    {
        Watching?.Dispose();
        Watching = run;
        clockSecond = -1;
        shownSpeed = 0;
        problem = problemOf = null;
        TitleFor(run);
    }

    private void TitleFor(RunViewer? run)
    {
        if (run is not null)
        {
            title = words.Format(Phrase.ViewerTitle, words.Figure(run.Level.LevelId + 1L), words.Figure(run.Level.Money));
        }
    }

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        buttons.Open();
        // Enter at once pauses, and again plays on.
        buttons.Focused = playButton;
        Layout(input);
    }

    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        Layout(input);
        back = input.Has(InputKeys.Pause);
        if (!back)
        {
            buttons.Update(input, new Vector2(input.Position.X / scale, height - input.Position.Y / scale));
        }

        if (back || Watching is null)
        {
            front.StopWatching();
            return true;
        }

        Watching.Advance(front.FrameSeconds);
        return true;
    }

    private void TogglePause()
    {
        if (Watching is { } run)
        {
            if (run.AtEnd)
            {
                // Play at the end watches it again from the start.
                run.SeekTo(0);
                run.Paused = false;
            }
            else
            {
                run.Paused = !run.Paused;
            }
        }
    }

    private void Layout(in InputFrame input)
    {
        scale = KitScale.Fitting(input.ScreenWidth, input.ScreenHeight, input.UiScale, NeedWidth, NeedHeight);
        width = input.ScreenWidth / scale;
        height = input.ScreenHeight / scale;
        float total = -ButtonGap;
        foreach (float w in Widths)
        {
            total += w + ButtonGap;
        }

        float x = width / 2 - total / 2;
        float y = height - ButtonHeight - 24f;
        for (int i = 0; i < buttons.Buttons.Count; i++)
        {
            buttons.Buttons[i].Bounds = new Box(x, y, Widths[i], ButtonHeight);
            x += Widths[i] + ButtonGap;
        }

        if (Watching is { } run)
        {
            playButton.Label = words[run.Paused || run.AtEnd ? Phrase.Play : Phrase.ViewerPause];
            if (shownSpeed != run.Speed)
            {
                shownSpeed = run.Speed;
                speedButton.Label = words.Format(Phrase.ViewerSpeed, run.Speed.ToString("0.#", CultureInfo.InvariantCulture));
            }

            // The sentence is made once, when the replay first goes another way.
            string? now = run.Divergence ?? (run.EndedElsewhere ? "" : null);
            if (now != problemOf)
            {
                problemOf = now;
                problem = now is null ? null
                    : run.DivergedAt is long at ? words.Format(Phrase.ViewerWentAnotherWay, words.Figure(run.CheckpointsAgreed), RunClock(at))
                    : words.Format(Phrase.ViewerEndedElsewhere, words.Figure(run.CheckpointsAgreed));
            }

            long second = run.Played / RunViewer.FramesPerSecond;
            if (second != clockSecond)
            {
                // Made again once a second of the run, not every frame.
                clockSecond = second;
                long of = run.Frames / RunViewer.FramesPerSecond;
                clock = string.Create(CultureInfo.InvariantCulture, $"{second / 60}:{second % 60:00} / {of / 60}:{of % 60:00}");
            }
        }
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        if (Watching is not { } run)
        {
            return;
        }

        // The run's own screens (its result, its hints), laid out at the run's size with its picture, then the bar over them.
        canvas.BeginInset();
        run.Front.Draw(canvas);
        canvas.EndInset();
        canvas.Scale = scale;
        // Opaque: the run's own hints along the bottom (the keys' guide) lie under it.
        canvas.Box(new Box(0, height - BarHeight, width, BarHeight), Palette.Bar);
        float textY = height - BarHeight + 26f;
        canvas.Text(title, new Vector2(24f, textY), 26, Palette.Title, TextAlign.Left, 0, Palette.TextRim);
        canvas.Text(run.AtEnd ? over : clock, new Vector2(width - 24f, textY), 26, Palette.Ink, TextAlign.Right);
        if (problem is not null)
        {
            float room = width - 2 * ProblemMargin;
            if (!ReferenceEquals(problem, problemWrapped) || problemWidth != room || problemMeasure != front.Measure)
            {
                // Wrapped once for the sentence and the window, not every frame.
                problemLines = TextWrap.Lines(front.Measure, problem, ProblemSize, room);
                problemWrapped = problem;
                problemWidth = room;
                problemMeasure = front.Measure;
            }

            float line = ProblemSize * ProblemLineShare;
            float high = MathF.Max(ProblemLeastHeight, problemLines.Length * line + ProblemMargin);
            canvas.Box(new Box(0, 0, width, high), Palette.Problem);
            float first = high / 2f - (problemLines.Length - 1) * line / 2f;
            for (int i = 0; i < problemLines.Length; i++)
            {
                canvas.Text(problemLines[i], new Vector2(width / 2f, first + i * line), ProblemSize, Palette.Ink, TextAlign.Center, room);
            }
        }

        for (int k = 0; k < buttons.Buttons.Count; k++)
        {
            var b = buttons.Buttons[k];
            if (buttons.IsLit(b))
            {
                canvas.Rim(b.Bounds.Grown(RingGap), Palette.FocusRing, RingWidth, 0.45f);
            }

            canvas.Button(b.Bounds, b.Color, b.Label, 26, buttons.IsLit(b), buttons.IsHeld(b));
        }
    }

    /// <summary>A frame of the run as the time of the run at it, minutes and seconds, as the viewer's clock shows it.</summary>
    private static string RunClock(long frame)
    {
        long second = Math.Max(0, frame) / RunViewer.FramesPerSecond;
        return string.Create(CultureInfo.InvariantCulture, $"{second / 60}:{second % 60:00}");
    }
}
