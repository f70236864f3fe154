using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Levels;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The level map: the road of levels a round to a row (one level of each kind in turn), in pages of whole
/// rounds, as far as the content's templates go and at least to the end of the round reached. A level reached
/// shows its best stars and plays again from its tile (its money is credited as usual, the level reached stays
/// where it is); the one reached is marked; those ahead show locked, with their kind. The shop opens from here
/// too; Back or Esc goes back to where the map was opened from. WATCH (shown once a level has a kept
/// best run) turns the tiles into a choice of runs to watch: a tile without one cannot be chosen, and PLAY,
/// Back or Esc turn them back.
/// </summary>
internal sealed class MapScreen : Screen
{
    /// <summary>The tags of the page buttons (a tile's tag is its level index).</summary>
    private const int PreviousTag = -2;
    private const int NextTag = -3;
    private const int WatchTag = -4;
    private const int ShopTag = -5;

    public const int Columns = 6;
    public const float TileWidth = 150f;
    public const float TileHeight = 112f;
    public const float TileGap = 18f;
    public const float HudHeight = 96f;
    public const float ButtonHeight = 60f;
    private const float GridTop = HudHeight + 110f;
    private const float NeedWidth = 1040f;
    private const float NeedHeight = 600f;
    private const float RowsMargin = 240f;
    private const float PageButtonWidth = 160f;
    private const float BackWidth = 240f;
    private const float WatchWidth = 180f;
    private const float ShopWidth = 180f;

    private readonly ButtonSet buttons = new() { Columns = Columns };
    private int page = -1;
    private int chosen = -1;
    private bool back;
    private bool watching;
    private bool shop;
    private GameFrontEnd? front;
    private float scale = 1f;
    private float width;
    private float height;
    private int laidOutReached = -1;
    private int laidOutPage = -1;
    private int laidOutPerPage = -1;
    private Language words = Languages.English;
    private string title = Languages.English[Phrase.Levels];
    private string note = Languages.English[Phrase.MapNote];
    private string now = Languages.English[Phrase.MapNow];
    private string locked = Languages.English[Phrase.MapLocked];
    private readonly string[] kinds = new string[Level.KindCount];
    private int laidOutShown = -1;
    private string roundsText = "";
    private string? lockedNote;

    // The best stars of the page's tiles from its first, read as the page is laid out: the save's keys are not
    // made again every frame.
    private int[] tileStars = [];
    private int tilesFrom;
    private string watchTitle = Languages.English[Phrase.WatchTitle];
    private string watchNote = Languages.English[Phrase.WatchNote];

    public MapScreen() => Relabel(words);

    public override bool HidesPrompt => true;

    /// <summary>The tiles and buttons, in layout units; multiply by <see cref="Scale"/> for window pixels.</summary>
    public IReadOnlyList<PanelButton> Buttons => buttons.Buttons;

    public PanelButton? Focused => buttons.Focused;

    public float Scale => scale;

    /// <summary>The tiles watch their level's best run rather than play it.</summary>
    public bool Watching => watching;

    /// <summary>The levels the road shows, from level index 0: whole rounds, at least the content's templates.</summary>
    public static int RoadLength(int reached, int templates)
    {
        int round = Achievements.RoundSize;
        int content = (Math.Max(templates, 1) + round - 1) / round * round;
        return Math.Max(content, (reached / round + 1) * round);
    }

    /// <summary>The phrase naming a level's kind on its tile (0-1 beach, 2-3 pan, 4-5 grill).</summary>
    public static Phrase KindOf(int levelId) => Level.KindOf(levelId) switch
    {
        0 or 1 => Phrase.MapBeach,
        2 or 3 => Phrase.MapPan,
        _ => Phrase.MapGrill,
    };

    /// <summary>What a press on a locked tile said, or none.</summary>
    public string? Message => lockedNote;

    public override void Relabel(Language words)
    {
        this.words = words;
        locked = words[Phrase.MapLocked];
        for (int k = 0; k < kinds.Length; k++)
        {
            kinds[k] = words[KindOf(k)];
        }

        lockedNote = null;
        title = words[Phrase.Levels];
        note = words[Phrase.MapNote];
        now = words[Phrase.MapNow];
        watchTitle = words[Phrase.WatchTitle];
        watchNote = words[Phrase.WatchNote];
        // The page's buttons are made again with the new words at the next layout.
        laidOutReached = -1;
    }

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        this.front = front;
        watching = false;
        lockedNote = null;
        page = -1;
        laidOutReached = -1;
        buttons.Open();
        Layout(front, input);
        // The tile of the level reached has the focus.
        int reached = front.Session?.ReachedLevelId ?? 0;
        for (int k = 0; k < buttons.Buttons.Count; k++)
        {
            var b = buttons.Buttons[k];
            if (b.Tag == reached)
            {
                buttons.Focused = b;
            }
        }
    }

    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        this.front = front;
        Layout(front, input);
        chosen = -1;
        back = false;
        shop = false;
        if (input.Has(InputKeys.Pause))
        {
            back = true;
        }
        else
        {
            int before = page;
            buttons.Update(input, new Vector2(input.Position.X / scale, height - input.Position.Y / scale));
            if (page != before)
            {
                // The page turned shows in this frame's drawing.
                Layout(front, input);
            }
        }

        if (back && watching)
        {
            watching = false;
        }
        else if (back)
        {
            front.Close(this);
        }
        else if (shop)
        {
            front.OpenShop();
        }
        else if (chosen >= 0 && watching)
        {
            front.Watch(chosen);
        }
        else if (chosen > (front.Session?.ReachedLevelId ?? 0))
        {
            lockedNote = words.Format(Phrase.MapLockedNote, words.Figure(chosen + 1L));
        }
        else if (chosen >= 0)
        {
            front.Choose(chosen);
        }

        return true;
    }

    /// <summary>Places the tiles of the page showing for this frame's window and interface scale.</summary>
    public void Layout(GameFrontEnd front, in InputFrame input)
    {
        scale = KitScale.Fitting(input.ScreenWidth, input.ScreenHeight, input.UiScale, NeedWidth, NeedHeight);
        width = input.ScreenWidth / scale;
        height = input.ScreenHeight / scale;
        int reached = front.Session?.ReachedLevelId ?? 0;
        int shown = RoadLength(reached, front.Content?.Levels.Count ?? 0);
        int perPage = Columns * Math.Max(1, (int)((height - HudHeight - RowsMargin) / (TileHeight + TileGap)));
        int lastPage = (shown - 1) / perPage;
        int current = page >= 0 ? Math.Min(page, lastPage) : reached / perPage;
        if (reached != laidOutReached || current != laidOutPage || perPage != laidOutPerPage || shown != laidOutShown)
        {
            Build(shown, current, perPage, lastPage);
            laidOutReached = reached;
            laidOutShown = shown;
        }

        Place(current, perPage);
        buttons.Refresh();
    }

    private void Build(int shown, int current, int perPage, int lastPage)
    {
        int? focusedTag = buttons.Focused?.Tag;
        buttons.Clear();
        int first = current * perPage;
        int last = Math.Min(shown - 1, first + perPage - 1);
        var progress = front?.Session?.Progress;
        tilesFrom = first;
        tileStars = new int[Math.Max(0, last - first + 1)];
        for (int id = first; id <= last; id++)
        {
            tileStars[id - first] = progress?.BestStars(id) ?? 0;
        }

        for (int id = first; id <= last; id++)
        {
            int level = id;
            // While watching, a tile without a kept run cannot be chosen.
            buttons.Add(words.Figure(id + 1L), Palette.CardFace, () => chosen = level, () => !watching || HasRun(level), tag: id);
        }

        if (current > 0)
        {
            buttons.Add(words[Phrase.MapPrevious], Palette.Action, () => page = Math.Max(0, current - 1), tag: PreviousTag);
        }

        if (current < lastPage)
        {
            buttons.Add(words[Phrase.MapNext], Palette.Action, () => page = Math.Min(lastPage, current + 1), tag: NextTag);
        }

        buttons.Add(words[Phrase.Shop], Palette.Topic, () => shop = true, tag: ShopTag);
        buttons.Add(words[Phrase.Back], Palette.Action, () => back = true);
        int round = Achievements.RoundSize;
        int firstRound = first / round + 1;
        int lastRound = last / round + 1;
        roundsText = firstRound == lastRound
            ? words.Format(Phrase.MapRound, words.Figure(firstRound), words.Figure(shown / round))
            : words.Format(Phrase.MapRounds, words.Figure(firstRound), words.Figure(lastRound), words.Figure(shown / round));
        buttons.Add(words[Phrase.Watch], Palette.Topic, ToggleWatching, () => watching || front?.BestRuns?.Any == true, tag: WatchTag);
        for (int k = 0; k < buttons.Buttons.Count; k++)
        {
            var b = buttons.Buttons[k];
            if (b.Tag == focusedTag)
            {
                buttons.Focused = b;
            }
        }

        laidOutPage = current;
        laidOutPerPage = perPage;
    }

    private bool HasRun(int level) => front?.BestRuns?.Kept(level) is not null;

    private void ToggleWatching()
    {
        watching = !watching;
        buttons.Refresh();
    }

    private void Place(int current, int perPage)
    {
        float cx = width / 2f;
        float gridWidth = Columns * TileWidth + (Columns - 1) * TileGap;
        float by = height - ButtonHeight - 30;
        int first = current * perPage;
        for (int n = 0; n < buttons.Buttons.Count; n++)
        {
            var b = buttons.Buttons[n];
            if (b.Tag >= 0)
            {
                int k = b.Tag - first;
                float x = cx - gridWidth / 2 + (k % Columns) * (TileWidth + TileGap);
                float y = GridTop + (k / Columns) * (TileHeight + TileGap);
                b.Bounds = new Box(x, y, TileWidth, TileHeight);
            }
            else if (b.Tag == PreviousTag)
            {
                b.Bounds = new Box(cx - gridWidth / 2, by, PageButtonWidth, ButtonHeight);
            }
            else if (b.Tag == NextTag)
            {
                b.Bounds = new Box(cx + gridWidth / 2 - PageButtonWidth, by, PageButtonWidth, ButtonHeight);
            }
            else if (b.Tag == ShopTag)
            {
                b.Bounds = new Box(cx - BackWidth / 2 - TileGap - ShopWidth, by, ShopWidth, ButtonHeight);
            }
            else if (b.Tag == WatchTag)
            {
                b.Label = words[watching ? Phrase.Play : Phrase.Watch];
                b.Bounds = new Box(cx + BackWidth / 2 + TileGap, by, WatchWidth, ButtonHeight);
            }
            else
            {
                b.Bounds = new Box(cx - BackWidth / 2, by, BackWidth, ButtonHeight);
            }
        }
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        canvas.Scale = scale;
        var session = front.Session;
        int reached = session?.ReachedLevelId ?? 0;
        canvas.Box(new Box(0, HudHeight - 8, width, height), Palette.Shade);
        canvas.Text(watching ? watchTitle : title, new Vector2(width / 2f, HudHeight + 38), 56, Palette.Title, TextAlign.Center, 0, Palette.TextRim);
        canvas.Text(roundsText, new Vector2(width / 2f, HudHeight + 84), 22, Palette.Soft);
        for (int k = 0; k < buttons.Buttons.Count; k++)
        {
            var b = buttons.Buttons[k];
            bool lit = buttons.IsLit(b);
            if (b.Tag < 0)
            {
                if (!b.Shown)
                {
                    continue;
                }

                if (lit)
                {
                    canvas.Rim(b.Bounds.Grown(5), Palette.FocusRing, 4, 0.45f);
                }

                canvas.Button(b.Bounds, b.Color, b.Label, 30, lit, buttons.IsHeld(b));
                continue;
            }

            bool current = b.Tag == reached;
            if (!b.Shown)
            {
                // Nothing kept to watch: the tile is only outlined.
                canvas.Rim(b.Bounds, Palette.StarOff, 2, 0.2f);
                canvas.Text(b.Label, new Vector2(b.Bounds.X + b.Bounds.Width / 2, b.Bounds.Y + 38), 40, Palette.StarOff);
                continue;
            }

            bool ahead = b.Tag > reached;
            canvas.Box(b.Bounds, current ? Palette.Current : ahead ? Palette.Locked : Palette.CardFace, 0.2f);
            if (lit || current)
            {
                canvas.Rim(b.Bounds, lit ? Palette.FocusRing : Palette.StarOn, lit ? 5 : 3, 0.2f);
            }

            var centre = new Vector2(b.Bounds.X + b.Bounds.Width / 2, b.Bounds.Y + 44);
            canvas.Text(kinds[Level.KindOf(b.Tag)], new Vector2(b.Bounds.X + 12, b.Bounds.Y + 14), 15, ahead ? Palette.StarOff : Palette.Soft, TextAlign.Left, b.Bounds.Width - 60);
            canvas.Text(b.Label, centre, 40, ahead ? Palette.Soft : Palette.Ink);
            if (ahead)
            {
                canvas.Text(locked, new Vector2(centre.X, b.Bounds.Y + 88), 16, Palette.StarOff, TextAlign.Center, b.Bounds.Width - 12);
            }
            else
            {
                int at = b.Tag - tilesFrom;
                canvas.StarRow(new Vector2(centre.X, b.Bounds.Y + 88), 13, at >= 0 && at < tileStars.Length ? tileStars[at] : 0);
            }

            if (current)
            {
                canvas.Text(now, new Vector2(b.Bounds.Right - 26, b.Bounds.Y + 14), 16, Palette.StarOn);
            }
        }

        canvas.Text(watching ? watchNote : lockedNote ?? note, new Vector2(width / 2f, height - ButtonHeight - 52), 20, lockedNote is null || watching ? Palette.Soft : Palette.TitleInk, TextAlign.Center, width - 40);
    }
}
