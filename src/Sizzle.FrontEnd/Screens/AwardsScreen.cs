/*
 * Shows earned achievements and play statistics on two tab pages, with a Back button under them.
 * Relabel fills the texts that depend only on the language, while Opened formats the earned count
 * and the statistics from the front end's records, so those figures stand still while the page is
 * open. In a frame, Update lays out the buttons, reads the input and may close the screen, and
 * Draw then uses the scale, sizes and bounds that Layout stored. The callbacks of the buttons only
 * set flags: one picks the page, the other asks to go back. Without records the figures are blank
 * or zero, and Draw puts one line of text in place of either page.
 */
using System.Globalization;
using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The awards, from the start screen: a page of the achievements (those earned lit) and a page of statistics
/// (items by grade, pests shooed, requests served, play time, the best run of Good sides and more). Back or Esc
/// goes back.
/// </summary>
internal sealed class AwardsScreen : Screen
{
    public static string EarnedText(Language words, int earned, int of) => words.Format(Phrase.AwardsEarned, words.Figure(earned), words.Figure(of));

    /// <summary>The statistics page's lines, in order, with what each shows.</summary>
    public static readonly (Phrase Label, Stat Stat)[] StatLines =
    [
        (Phrase.StatLevelsFinished, Stat.LevelsCompleted),
        (Phrase.StatThreeStarLevels, Stat.ThreeStarLevels),
        (Phrase.StatItemsGood, Stat.GoodItems),
        (Phrase.StatItemsOff, Stat.OffItems),
        (Phrase.StatItemsBurnt, Stat.BurntItems),
        (Phrase.StatItemsLost, Stat.LostItems),
        (Phrase.StatGoodSides, Stat.GoodSides),
        (Phrase.StatBestRun, Stat.BestStreak),
        (Phrase.StatPestsShooed, Stat.PestsShooed),
        (Phrase.StatRequestsServed, Stat.RequestsServed),
        (Phrase.StatMoneyEarned, Stat.MoneyEarned),
        (Phrase.StatPlayTime, Stat.PlaySeconds),
        (Phrase.StatLooksBought, Stat.LooksBought),
    ];

    /// <summary>A play time as the page shows it: hours and minutes, or minutes and seconds under an hour.</summary>
    public static string PlayTime(Language words, int seconds) => seconds >= 3600
        ? words.Format(Phrase.PlayTimeHours, words.Figure(seconds / 3600), (seconds / 60 % 60).ToString("00", CultureInfo.InvariantCulture))
        : words.Format(Phrase.PlayTimeMinutes, words.Figure(seconds / 60), (seconds % 60).ToString("00", CultureInfo.InvariantCulture));

    /// <summary>
    /// Lengths are in layout units, window pixels divided by scale. The list starts at 96 + 100 +
    /// 56 + 26 = 278, and its two columns with their gap take 1024 of the 1060 units in NeedWidth.
    /// </summary>
    public const float HudHeight = 96f;
    public const float ButtonHeight = 56f;
    private const float TabWidth = 260f;
    private const float Gap = 12f;
    private const float TabsTop = HudHeight + 100f;
    private const float ListTop = TabsTop + ButtonHeight + 26f;
    private const float ColumnWidth = 500f;
    private const float ColumnGap = 24f;
    private const float NeedWidth = 1060f;
    private const float NeedHeight = 640f;
    private const float BackWidth = 240f;

    private readonly ButtonSet buttons = new();
    /// <summary>
    /// Runs parallel to StatLines, as labels does. ValueOf finds its place by searching StatLines,
    /// so it must only be asked for a statistic that has a line there: a missing one gives index
    /// -1, which throws.
    /// </summary>
    private readonly string[] values = new string[StatLines.Length];
    private bool statistics;
    private bool back;
    private float scale = 1f;
    private float width;
    private float height;
    private string earnedText = "";
    /// <summary>
    /// Filled by position in Achievements.All but read by TitleOf through the award's Index, so the
    /// two must agree.
    /// </summary>
    private readonly string[] titles = new string[Achievements.All.Count];
    private readonly string[] tasks = new string[Achievements.All.Count];
    private readonly string[] labels = new string[StatLines.Length];
    private Language words = Languages.English;
    private string title = "";
    private string none = "";

    /// <summary>
    /// The order of adding is a contract: Relabel, Opened, Layout and Draw reach the buttons by
    /// index, 0 for achievements, 1 for statistics, 2 for Back. Relabel needs all three to exist,
    /// so it comes last.
    /// </summary>
    public AwardsScreen()
    {
        buttons.Add("", Palette.Topic, () => statistics = false);
        buttons.Add("", Palette.Topic, () => statistics = true);
        buttons.Add("", Palette.Action, () => back = true);
        // Keeps ValueOf from returning null before the screen is first opened.
        Array.Fill(values, "");
        Relabel(words);
    }

    public override void Relabel(Language words)
    {
        this.words = words;
        title = words[Phrase.Awards];
        none = words[Phrase.AwardsNone];
        buttons.Buttons[0].Label = words[Phrase.Achievements];
        buttons.Buttons[1].Label = words[Phrase.Statistics];
        buttons.Buttons[2].Label = words[Phrase.Back];
        for (int i = 0; i < titles.Length; i++)
        {
            // An achievement without words shows its Id as the title and an empty task.
            var said = AwardWords.Of(Achievements.All[i]);
            titles[i] = said is { } w ? words[w.Title] : Achievements.All[i].Id;
            tasks[i] = said is { } t ? words[t.Task] : "";
        }

        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = words[StatLines[i].Label];
        }
    }

    /// <summary>An achievement's title as the page says it.</summary>
    public string TitleOf(Achievement award) => titles[award.Index];

    public override bool HidesPrompt => true;

    public IReadOnlyList<PanelButton> Buttons => buttons.Buttons;

    public PanelButton? Focused => buttons.Focused;

    public float Scale => scale;

    /// <summary>The statistics page shows (else the achievements).</summary>
    public bool ShowsStatistics => statistics;

    /// <summary>A statistic's value as its line shows it (as of the page's opening).</summary>
    public string ValueOf(Stat stat) => values[Array.FindIndex(StatLines, l => l.Stat == stat)];

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        buttons.Open();
        statistics = false;
        buttons.Focused = buttons.Buttons[0];
        Layout(input);
        var records = front.Records;
        earnedText = records is null ? "" : EarnedText(words, records.EarnedCount, Achievements.All.Count);
        for (int i = 0; i < StatLines.Length; i++)
        {
            int v = records?[StatLines[i].Stat] ?? 0;
            // Play time is split by whole-number division: 3725 seconds give 1 hour and "02"
            // minutes, 125 seconds give 2 minutes and "05" seconds.
            values[i] = StatLines[i].Stat == Stat.PlaySeconds ? PlayTime(words, v) : words.Figure(v);
        }
    }

    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        Layout(input);
        // Assigned afresh each frame, which also drops a request left from the last visit. The
        // Back button can set it again within buttons.Update, so it is tested a second time below.
        back = input.Has(InputKeys.Pause);
        if (!back)
        {
            // The pointer is measured from the bottom of the window and the bounds from the top,
            // hence the flip. At scale 2 in a window 1280 high, a pointer at 1180 lands at 640 -
            // 590 = 50.
            buttons.Update(input, new Vector2(input.Position.X / scale, height - input.Position.Y / scale));
        }

        if (back)
        {
            front.Close(this);
        }

        return true;
    }

    /// <summary>
    /// Must run before the buttons are tested or drawn, since their bounds follow the window's
    /// size. At a width of 1060 the tabs start at 264 and end at 796, leaving equal margins.
    /// </summary>
    public void Layout(in InputFrame input)
    {
        scale = KitScale.Fitting(input.ScreenWidth, input.ScreenHeight, input.UiScale, NeedWidth, NeedHeight);
        width = input.ScreenWidth / scale;
        height = input.ScreenHeight / scale;
        var list = buttons.Buttons;
        float left = width / 2f - (2 * TabWidth + Gap) / 2f;
        list[0].Bounds = new Box(left, TabsTop, TabWidth, ButtonHeight);
        list[1].Bounds = new Box(left + TabWidth + Gap, TabsTop, TabWidth, ButtonHeight);
        list[2].Bounds = new Box(width / 2f - BackWidth / 2f, height - ButtonHeight - 26f, BackWidth, ButtonHeight);
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        canvas.Scale = scale;
        canvas.Box(new Box(0, HudHeight - 8, width, height), Palette.Shade);
        canvas.Text(title, new Vector2(width / 2f, HudHeight + 44), 52, Palette.Title, TextAlign.Center, 0, Palette.TextRim);
        for (int k = 0; k < buttons.Buttons.Count; k++)
        {
            var b = buttons.Buttons[k];
            bool lit = buttons.IsLit(b);
            if (lit)
            {
                canvas.Rim(b.Bounds.Grown(5), Palette.FocusRing, 4, 0.45f);
            }

            // The open page's tab keeps its own colour and the other turns to the plain one; Back
            // keeps its colour on both pages.
            bool page = k == (statistics ? 1 : 0);
            canvas.Button(b.Bounds, k == 2 || page ? b.Color : Palette.Setting, b.Label, 26, lit, buttons.IsHeld(b));
        }

        var records = front.Records;
        // Ends the list 14 units above the top of the Back button.
        float bottom = height - ButtonHeight - 40f;
        if (records is null)
        {
            canvas.Text(none, new Vector2(width / 2f, ListTop + 40), 22, Palette.Soft, TextAlign.Center, width - 40);
        }
        else if (statistics)
        {
            DrawStatistics(canvas, bottom);
        }
        else
        {
            DrawAchievements(canvas, records, bottom);
        }
    }

    private void DrawAchievements(ScreenCanvas canvas, PlayRecords records, float bottom)
    {
        var all = Achievements.All;
        // Rounds up, so an odd count leaves the extra entry in the left column. Rows shrink below
        // 34 units when the list would otherwise run past bottom.
        int rows = (all.Count + 1) / 2;
        float row = MathF.Min(34f, (bottom - ListTop - 24f) / rows);
        canvas.Text(earnedText, new Vector2(width / 2f, ListTop), 20, Palette.StarOn);
        float left = width / 2f - ColumnWidth - ColumnGap / 2f;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            bool has = records.Has(a);
            float x = left + (i / rows) * (ColumnWidth + ColumnGap);
            float y = ListTop + 28f + (i % rows) * row;
            canvas.Star(new Vector2(x + 10, y), 9, has);
            // The title may take 220 units from x + 26, ending at 246, just short of the task at
            // 252.
            canvas.Text(titles[i], new Vector2(x + 26, y), 18, has ? Palette.Ink : Palette.Soft, TextAlign.Left, 220);
            canvas.Text(tasks[i], new Vector2(x + 252, y), 15, has ? Palette.Good : Palette.StarOff, TextAlign.Left, ColumnWidth - 256);
        }
    }

    private void DrawStatistics(ScreenCanvas canvas, float bottom)
    {
        int rows = (StatLines.Length + 1) / 2;
        float row = MathF.Min(40f, (bottom - ListTop) / rows);
        float left = width / 2f - ColumnWidth - ColumnGap / 2f;
        for (int i = 0; i < StatLines.Length; i++)
        {
            float x = left + (i / rows) * (ColumnWidth + ColumnGap);
            float y = ListTop + 10f + (i % rows) * row;
            canvas.Text(labels[i], new Vector2(x + 10, y), 20, Palette.Soft, TextAlign.Left, 320);
            canvas.Text(values[i], new Vector2(x + ColumnWidth - 10, y), 24, Palette.Ink, TextAlign.Right, 170);
        }
    }
}
