using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sizzle.Desktop.Settings;
using Sizzle.Game.Content;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Progression;

/// <summary>Which of the progress screens covers the station.</summary>
internal enum ProgressScreen
{
    None,
    Start,
    Map,
}

/// <summary>
/// The screens around the levels: the start screen before the first level of a run (Continue, Levels, hints
/// on or off, Quit), the level map, and the result drawn on the completion screen above the next-level button.
/// Mouse and keyboard: arrows and Tab move the focus, Enter or Space presses the focused button, Esc leaves the
/// map, a click presses the button under it. While a screen is up, or a click on one of its buttons is held, the
/// rules get none of the input.
/// </summary>
internal sealed class ProgressScreens
{
    public const string GameName = "SIZZLE";

    private const float TitleSize = 120f;
    private const float ButtonWidth = 400f;
    private const float CardPadding = 30f;
    private const float ButtonHeight = 60f;
    private const float ButtonGap = 14f;
    private const int MapColumns = 6;
    private const float TileWidth = 150f;
    private const float TileHeight = 112f;
    private const float TileGap = 18f;
    private const float HudHeight = 96f;
    private const float ResultButtonHeight = 56f;
    private const float ResultButtonGap = 14f;
    private const float LevelsButtonWidth = 190f;
    private const float ContinueButtonWidth = 320f;

    private GameScene scene;
    private Session session;
    private readonly LiveSettings settings;
    private readonly List<MenuItem> items = [];
    private ProgressScreen screen;
    private ProgressScreen mapReturn;
    private int focus;
    private int pressed = -1;
    private bool swallowing;
    private int mapPage = -1;
    private int hover = -1;
    private int width;
    private int height;

    public ProgressScreens(GameScene scene, Session session, LiveSettings settings, bool startScreen)
    {
        this.settings = settings;
        this.scene = scene;
        this.session = session;
        if (startScreen)
        {
            Show(ProgressScreen.Start);
        }
    }

    public ProgressScreen Screen => screen;

    /// <summary>Follows the game to a world built afresh (a restart): its scene and its session.</summary>
    public void Attach(GameScene scene, Session session)
    {
        this.scene = scene;
        this.session = session;
        pressed = -1;
        Show(ProgressScreen.None);
    }

    /// <summary>What the start screen's Settings button does; while none, the screen offers hints on or off instead.</summary>
    public Action? OpenSettings { get; set; }

    /// <summary>
    /// The level chosen in this frame's <see cref="Update"/> (a tile of the map, or Continue after a replay), or
    /// none: the window hands it to the world with the frame's input, so that a recording carries it.
    /// </summary>
    public int? ChosenLevel { get; private set; }

    /// <summary>True once the player chose Quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The player's interface scale the screens are drawn at: <see cref="Items"/> are in window pixels divided by it.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The buttons on screen this frame, for tests and the drawing.</summary>
    public IReadOnlyList<MenuItem> Items => items;

    /// <summary>True while the completion screen shows the last level's result.</summary>
    public bool ShowingResult =>
        screen == ProgressScreen.None && session.LastResult is not null && !scene.Game.GameStarted &&
        scene.Game.NextLevelButton is { } next && next.IsActiveAndEnabled;

    /// <summary>
    /// Takes this frame's input for the screens before the rules get it; true when the frame belongs to a screen
    /// (one is up, or a click on one of its buttons is held) and must not reach the rules.
    /// </summary>
    public bool Update(in InputFrame input, int renderWidth, int renderHeight)
    {
        // The screens are laid out for the window as the player's interface scale shrinks or grows it, and drawn
        // scaled back up, so that what is drawn and what a click meets are the same rectangles.
        Scale = ScreenKit.Fitted(input.UiScale, renderWidth, renderHeight);

        width = Math.Max(1, (int)MathF.Round(renderWidth / Scale));
        height = Math.Max(1, (int)MathF.Round(renderHeight / Scale));
        ChosenLevel = null;
        Layout();
        var mouse = new Vector2(input.Position.X / Scale, height - input.Position.Y / Scale);
        int over = ItemAt(mouse);
        // The mouse lights the button under it; the keys' focus moves only with the keys or a click, so a pointer
        // resting over a button as the game opens does not take Enter away from Continue.
        hover = screen != ProgressScreen.None ? over : -1;

        if (input.Pressed && over >= 0)
        {
            pressed = over;
            swallowing = true;
            focus = over;
        }

        if ((input.Released || !input.Down) && pressed >= 0)
        {
            int was = pressed;
            pressed = -1;
            if (over == was && was < items.Count)
            {
                Activate(items[was]);
            }
        }

        bool open = screen != ProgressScreen.None;
        if (open)
        {
            Keys(input);
            if (input.Pressed)
            {
                swallowing = true;
            }
        }

        bool mine = open || swallowing || screen != ProgressScreen.None;
        if (!input.Down && !input.Pressed)
        {
            swallowing = false;
        }

        return mine;
    }

    private void Keys(in InputFrame input)
    {
        if (items.Count == 0)
        {
            return;
        }

        int step = screen == ProgressScreen.Map ? MapColumns : 1;
        if (input.Has(InputKeys.Down))
        {
            focus = Math.Min(items.Count - 1, focus + step);
        }
        else if (input.Has(InputKeys.Up))
        {
            focus = Math.Max(0, focus - step);
        }
        else if (input.Has(InputKeys.Right) || input.Has(InputKeys.Tab))
        {
            focus = (focus + 1) % items.Count;
        }
        else if (input.Has(InputKeys.Left) || input.Has(InputKeys.BackTab))
        {
            focus = (focus + items.Count - 1) % items.Count;
        }

        // A frame can hold a move and then the one action pressed after it (keys quicker than the frames):
        // the move has been made, so the action takes the button it moved to.
        if (input.Has(InputKeys.Confirm))
        {
            Activate(items[Math.Clamp(focus, 0, items.Count - 1)]);
        }
        else if (input.Has(InputKeys.Pause) && screen == ProgressScreen.Map)
        {
            // Esc on the map goes back to where it was opened from.
            Activate(new MenuItem(default, "", MenuAction.Back));
        }
    }

    private void Activate(in MenuItem item)
    {
        switch (item.Action)
        {
            case MenuAction.Continue:
                Show(ProgressScreen.None);
                break;
            case MenuAction.Levels:
                mapReturn = screen;
                mapPage = -1;
                Show(ProgressScreen.Map);
                break;
            case MenuAction.Settings:
                OpenSettings?.Invoke();
                break;
            case MenuAction.Hints:
                settings.Change(settings.Current with { Hints = !settings.Current.Hints });
                break;
            case MenuAction.Quit:
                QuitRequested = true;
                break;
            case MenuAction.Back:
                Show(mapReturn);
                break;
            case MenuAction.PreviousPage:
                mapPage = Math.Max(0, CurrentPage() - 1);
                break;
            case MenuAction.NextPage:
                mapPage = Math.Min(LastPage(), CurrentPage() + 1);
                break;
            case MenuAction.PlayLevel:
                if (session.CanPlayLevel(item.Level))
                {
                    ChosenLevel = item.Level;
                    Show(ProgressScreen.None);
                }

                break;
            case MenuAction.ContinueAtReached:
                if (session.CanPlayLevel(session.ReachedLevelId))
                {
                    ChosenLevel = session.ReachedLevelId;
                }

                break;
        }

        Layout();
    }

    private void Show(ProgressScreen next)
    {
        screen = next;
        focus = 0;
        if (next == ProgressScreen.Map)
        {
            // The tile of the level reached has the focus.
            Layout();
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Action == MenuAction.PlayLevel && items[i].Level == session.ReachedLevelId)
                {
                    focus = i;
                }
            }
        }
    }

    private int LevelsPerPage() => MapColumns * Math.Max(1, (int)((height - HudHeight - 240) / (TileHeight + TileGap)));

    private int LastPage() => session.ReachedLevelId / LevelsPerPage();

    private int CurrentPage() => mapPage >= 0 ? Math.Min(mapPage, LastPage()) : LastPage();

    /// <summary>Places this frame's buttons for the screen size.</summary>
    private void Layout()
    {
        items.Clear();
        float cx = width / 2f;
        switch (screen)
        {
            case ProgressScreen.Start:
                {
                    // Below the name and its line, however short the window.
                    float y = MathF.Max(height * 0.40f, TitleCentreY + TitleSize * 0.58f + 23f);
                    string level = (session.ReachedLevelId + 1).ToString(CultureInfo.InvariantCulture);
                    AddButton(cx, ref y, "CONTINUE: LEVEL " + level, MenuAction.Continue);
                    AddButton(cx, ref y, "LEVELS", MenuAction.Levels);
                    if (OpenSettings is not null)
                    {
                        AddButton(cx, ref y, "SETTINGS", MenuAction.Settings);
                    }
                    else
                    {
                        AddButton(cx, ref y, settings.Current.Hints ? "HINTS: ON" : "HINTS: OFF", MenuAction.Hints);
                    }

                    AddButton(cx, ref y, "QUIT", MenuAction.Quit);
                    break;
                }

            case ProgressScreen.Map:
                {
                    int perPage = LevelsPerPage();
                    int page = CurrentPage();
                    int first = page * perPage;
                    int last = Math.Min(session.ReachedLevelId, first + perPage - 1);
                    float gridWidth = MapColumns * TileWidth + (MapColumns - 1) * TileGap;
                    float top = HudHeight + 110;
                    for (int id = first; id <= last; id++)
                    {
                        int k = id - first;
                        float x = cx - gridWidth / 2 + (k % MapColumns) * (TileWidth + TileGap);
                        float y = top + (k / MapColumns) * (TileHeight + TileGap);
                        items.Add(new MenuItem(new Rectangle(x, y, TileWidth, TileHeight), (id + 1).ToString(CultureInfo.InvariantCulture), MenuAction.PlayLevel, id));
                    }

                    float by = height - ButtonHeight - 30;
                    if (page > 0)
                    {
                        items.Add(new MenuItem(new Rectangle(cx - gridWidth / 2, by, 160, ButtonHeight), "< PREV", MenuAction.PreviousPage));
                    }

                    if (page < LastPage())
                    {
                        items.Add(new MenuItem(new Rectangle(cx + gridWidth / 2 - 160, by, 160, ButtonHeight), "NEXT >", MenuAction.NextPage));
                    }

                    items.Add(new MenuItem(new Rectangle(cx - 120, by, 240, ButtonHeight), "BACK", MenuAction.Back));
                    break;
                }

            default:
                if (ShowingResult)
                {
                    // In a row to the left of the next-level button, wherever the level's screen puts it.
                    var next = NextButtonBox();
                    float x = next.X - ResultButtonGap;
                    float y = next.Y + (next.Height - ResultButtonHeight) / 2;
                    x -= LevelsButtonWidth;
                    items.Add(new MenuItem(new Rectangle(x, y, LevelsButtonWidth, ResultButtonHeight), "LEVELS", MenuAction.Levels));
                    if (session.LastResult!.Replay)
                    {
                        string level = (session.ReachedLevelId + 1).ToString(CultureInfo.InvariantCulture);
                        x -= ResultButtonGap + ContinueButtonWidth;
                        items.Add(new MenuItem(new Rectangle(x, y, ContinueButtonWidth, ResultButtonHeight), "CONTINUE: LEVEL " + level, MenuAction.ContinueAtReached));
                    }
                }

                break;
        }
    }

    private float TitleCentreY => height * 0.27f;

    /// <summary>The next-level button's rectangle on the screens' layout (top-left origin).</summary>
    private Rectangle NextButtonBox()
    {
        var next = scene.Game.NextLevelButton!;
        var c = next.ScreenPosition / Scale;
        var size = next.ScreenSize / Scale;
        return new Rectangle(c.X - size.X / 2, height - c.Y - size.Y / 2, size.X, size.Y);
    }

    private void AddButton(float cx, ref float y, string label, MenuAction action)
    {
        items.Add(new MenuItem(new Rectangle(cx - ButtonWidth / 2, y, ButtonWidth, ButtonHeight), label, action));
        y += ButtonHeight + ButtonGap;
    }

    private int ItemAt(Vector2 p)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (ScreenKit.Inside(items[i].Box, p))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Draws the screen that is up, or the result on the completion screen.</summary>
    public void Draw(Font font)
    {
        Rlgl.PushMatrix();
        Rlgl.Scalef(Scale, Scale, 1f);
        DrawScaled(font);
        Rlgl.PopMatrix();
    }

    private void DrawScaled(Font font)
    {
        switch (screen)
        {
            case ProgressScreen.Start:
                DrawStart(font);
                break;
            case ProgressScreen.Map:
                DrawMap(font);
                break;
            default:
                if (ShowingResult)
                {
                    ResultPainter.Draw(font, session.LastResult!, NextButtonBox(), width);
                }

                break;
        }

        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Action != MenuAction.PlayLevel)
            {
                ScreenKit.Button(font, items[i], screen != ProgressScreen.None && i == focus, hovered: i == hover);
            }
        }
    }

    private void DrawStart(Font font)
    {
        // A card behind the name and the buttons; the station around it stays in full view.
        float cardWidth = MathF.Min(ButtonWidth + 2 * CardPadding, width - 16);
        float top = height * 0.27f - TitleSize * 0.55f;
        float bottom = items.Count > 0 ? items[^1].Box.Y + items[^1].Box.Height + CardPadding * 0.6f : height * 0.8f;
        ScreenKit.Panel(new Rectangle(width / 2f - cardWidth / 2, top, cardWidth, bottom - top));
        ScreenKit.Outlined(font, GameName, new Vector2(width / 2f, TitleCentreY), TitleSize, ScreenKit.Title, 4);
        ScreenKit.Centered(font, "a cooking station", new Vector2(width / 2f, TitleCentreY + TitleSize * 0.58f), 26, ScreenKit.Ink);
    }

    private void DrawMap(Font font)
    {
        Raylib.DrawRectangle(0, (int)HudHeight - 8, width, height, new Raylib_cs.Color(10, 16, 28, 215));
        ScreenKit.Outlined(font, "LEVELS", new Vector2(width / 2f, HudHeight + 50), 56, ScreenKit.Title, 3);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Action != MenuAction.PlayLevel)
            {
                continue;
            }

            bool current = item.Level == session.ReachedLevelId;
            bool focused = i == focus || i == hover;
            var fill = current ? new Raylib_cs.Color(70, 60, 20, 235) : ScreenKit.PanelFill;
            Raylib.DrawRectangleRounded(item.Box, 0.2f, 8, fill);
            if (focused || current)
            {
                Raylib.DrawRectangleRoundedLinesEx(item.Box, 0.2f, 8, focused ? 5 : 3, focused ? Raylib_cs.Color.White : ScreenKit.StarOn);
            }

            var centre = new Vector2(item.Box.X + item.Box.Width / 2, item.Box.Y + 38);
            ScreenKit.Centered(font, item.Label, centre, 40, ScreenKit.Ink);
            ScreenKit.StarRow(new Vector2(centre.X, item.Box.Y + 84), 13, session.Progress.BestStars(item.Level));
            if (current)
            {
                ScreenKit.Centered(font, "NOW", new Vector2(item.Box.X + item.Box.Width - 26, item.Box.Y + 14), 16, ScreenKit.StarOn);
            }
        }

        ScreenKit.Centered(font, "Replay a level for stars and money; your level stays where it is.", new Vector2(width / 2f, height - ButtonHeight - 52), 20, ScreenKit.Soft);
    }
}
