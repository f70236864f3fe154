/*
 * Shows the looks of one slot at a time and lets the player buy or wear them. Layout fits the
 * screen to the window and calls Build when the slot showing differs from the one the buttons were
 * made for; Draw then paints from what the last Layout left. The buttons' callbacks only note a
 * choice in a field, and Update acts on it once the button set has run. Button order is a shared
 * rule: the tabs in slot order, then the cards, then Back, so a tab's index equals its slot's
 * number and a card's tag is its index in the catalogue.
 */
using System.Numerics;
using Sizzle.Engine.UI;
using Sizzle.FrontEnd.Kit;
using Sizzle.FrontEnd.Shop;
using Sizzle.FrontEnd.Words;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Screens;

/// <summary>
/// The shop of looks, from the start screen and the map: a tab for each slot (the beach, the pan, the grill,
/// the plates, the music) over its looks. A look not owned is bought with the balance when it holds the price
/// and worn at once; an owned one is worn. Back or Esc goes back to where the shop was opened from.
/// </summary>
internal sealed class ShopScreen : Screen
{
    /// <summary>The tabs' names, slot by slot.</summary>
    public static readonly Phrase[] TabPhrases = [Phrase.MapBeach, Phrase.MapPan, Phrase.MapGrill, Phrase.ShopTabPlates, Phrase.ShopTabMusic];

    public static string BoughtText(Language words, Look look) => words.Format(Phrase.ShopBought, words[look.Name]);

    public static string WornText(Language words, Look look) => words.Format(Phrase.ShopWorn, words[look.Name]);

    /// <summary>
    /// Tells the price and what is still missing: a price of 500 with a balance of 120 gives 380.
    /// The cast makes the subtraction 64-bit, so it can't overflow an int.
    /// </summary>
    public static string TooDearText(Language words, Look look, int balance) =>
        words.Format(Phrase.ShopTooDear, words[look.Name], words.Figure(look.Price), words.Figure(look.Price - (long)balance));

    public const float HudHeight = 96f;
    public const float TabWidth = 176f;
    public const float TabHeight = 56f;
    public const float CardHeight = 150f;
    public const float Gap = 12f;
    public const float ButtonHeight = 60f;
    /// <summary>
    /// 96 + 130 puts the tabs at 226, and the cards below them start at 226 + 56 + 24 = 306.
    /// </summary>
    private const float TabsTop = HudHeight + 130f;
    private const float CardsTop = TabsTop + TabHeight + 24f;
    private const float NeedWidth = 1040f;
    private const float NeedHeight = 600f;
    private const float BackWidth = 240f;
    private const float SwatchSize = 22f;

    // A look's name on its card: its size, where its one line stands, and how far apart its two lines stand.
    private const float NameSize = 22f;
    private const float NameTop = 30f;
    private const float NameLineGap = 24f;
    private const float NamePadding = 16f;

    /// <summary>
    /// Keyed by name alone, without the room, which works because each card is TabWidth wide. If
    /// cards ever differ in width, the room must join the key.
    /// </summary>
    private readonly Dictionary<string, string[]> nameLines = new(StringComparer.Ordinal);
    private ITextMeasure? namesMeasuredWith;

    /// <summary>A look's name broken into the lines its card shows, made once for each name and measure.</summary>
    private string[] NameLines(GameFrontEnd front, string name, float room)
    {
        // Line breaks hold only for the measure that made them, so another measure empties the
        // cache. The field starts as null, which makes the first measure count as new.
        if (namesMeasuredWith != front.Measure)
        {
            nameLines.Clear();
            namesMeasuredWith = front.Measure;
        }

        if (!nameLines.TryGetValue(name, out var lines))
        {
            lines = TextWrap.Lines(front.Measure, name, NameSize, room);
            nameLines[name] = lines;
        }

        return lines;
    }

    private readonly ButtonSet buttons = new() { Columns = LookCatalogue.MostPerSlot };
    private LookSlot slot = LookSlot.Beach;
    /// <summary>
    /// The slot the buttons were last built for. -1 matches no slot, so setting it forces a rebuild
    /// at the next Layout.
    /// </summary>
    private LookSlot laidOutSlot = (LookSlot)(-1);
    /// <summary>
    /// This field, tab and pressed carry one frame's choice from the button callbacks to Update,
    /// which clears them before the buttons run.
    /// </summary>
    private bool back;
    private LookSlot? tab;
    private Look? pressed;
    private float scale = 1f;
    private float width;
    private float height;
    /// <summary>
    /// Starts at a value no ordinary balance has, so that even a balance of 0 gets its text at the
    /// first Layout.
    /// </summary>
    private int shownBalance = int.MinValue;
    private string balanceText = "";
    private Language words = Languages.English;
    private string title = Languages.English[Phrase.Shop];
    private string wearing = Languages.English[Phrase.ShopWearing];
    private string owned = Languages.English[Phrase.ShopOwned];
    private string note = Languages.English[Phrase.ShopNote];
    /// <summary>
    /// Price texts of the slot showing, indexed by card tag; Build makes them together with the
    /// cards.
    /// </summary>
    private string[] prices = [];

    public override bool HidesPrompt => true;

    /// <summary>The tabs, the looks and Back, in layout units; multiply by <see cref="Scale"/> for window pixels.</summary>
    public IReadOnlyList<PanelButton> Buttons => buttons.Buttons;

    public PanelButton? Focused => buttons.Focused;

    public float Scale => scale;

    /// <summary>The slot whose looks show.</summary>
    public LookSlot Slot => slot;

    /// <summary>What the last press came to, in words, or none.</summary>
    public string? Message { get; private set; }

    /// <summary>The look a card shows, or none for a tab or Back.</summary>
    public static Look? LookOf(PanelButton button, LookSlot slot) =>
        button.Tag >= 0 && button.Tag < LookCatalogue.Of(slot).Count ? LookCatalogue.Of(slot)[button.Tag] : null;

    /// <summary>
    /// The message is dropped because it was put together in the old language. Resetting the shown
    /// balance makes Layout format its text again even though the amount is the same.
    /// </summary>
    public override void Relabel(Language words)
    {
        this.words = words;
        title = words[Phrase.Shop];
        wearing = words[Phrase.ShopWearing];
        owned = words[Phrase.ShopOwned];
        note = words[Phrase.ShopNote];
        Message = null;
        shownBalance = int.MinValue;
        // The tabs and the looks are made again with the new words at the next layout.
        laidOutSlot = (LookSlot)(-1);
    }

    public override void Opened(GameFrontEnd front, in InputFrame input)
    {
        buttons.Open();
        Message = null;
        laidOutSlot = (LookSlot)(-1);
        Layout(front, input);
        // Works only after Layout, which has just rebuilt the list. The slot is kept from the last
        // visit, so the focus lands on the tab whose looks show.
        buttons.Focused = buttons.Buttons[(int)slot];
    }

    /// <summary>
    /// Layout runs first so that the pointer is tested against bounds for this frame's window. At
    /// most one choice is acted on: back, then a change of tab, then a look.
    /// </summary>
    public override bool Update(GameFrontEnd front, in InputFrame input)
    {
        Layout(front, input);
        back = false;
        tab = null;
        pressed = null;
        if (input.Has(InputKeys.Pause))
        {
            back = true;
        }
        else
        {
            // Window pixels become layout units, and y is flipped because layout y grows
            // downwards. At scale 2 in a window 1200 high, a pointer y of 200 becomes 600 - 100 =
            // 500.
            buttons.Update(input, new Vector2(input.Position.X / scale, height - input.Position.Y / scale));
        }

        if (back)
        {
            front.Close(this);
        }
        else if (tab is LookSlot chosen && chosen != slot)
        {
            slot = chosen;
            Message = null;
            // The buttons must be rebuilt before Draw, or the old slot's cards would be paired
            // with the new slot's looks.
            Layout(front, input);
        }
        else if (pressed is { } look)
        {
            Press(front, look);
        }

        return true;
    }

    private void Press(GameFrontEnd front, Look look)
    {
        // Choosing needs both a running game, which holds the money, and the player's looks;
        // without either the press only shows a message.
        if (front.Session?.Scene.Game is not { } game || front.Looks is not { } looks)
        {
            Message = words[Phrase.ShopClosed];
            return;
        }

        var outcome = looks.Choose(look, game);
        if (outcome == PurchaseOutcome.Bought)
        {
            // Only a purchase is recorded; putting on a look already owned is not.
            front.Records?.LookBought(front.Session);
        }

        Message = outcome switch
        {
            PurchaseOutcome.Bought => BoughtText(words, look),
            PurchaseOutcome.Worn => WornText(words, look),
            _ => TooDearText(words, look, game.MoneyAmount),
        };
    }

    /// <summary>Places the tabs, the cards of the slot showing and Back for this frame's window and interface scale.</summary>
    public void Layout(GameFrontEnd front, in InputFrame input)
    {
        scale = KitScale.Fitting(input.ScreenWidth, input.ScreenHeight, input.UiScale, NeedWidth, NeedHeight);
        width = input.ScreenWidth / scale;
        height = input.ScreenHeight / scale;
        if (slot != laidOutSlot)
        {
            Build();
        }

        // Tabs and cards share the left edge of a full row, so a slot with fewer looks still lines
        // up under the tabs. With five columns the row would be 5 × 176 + 4 × 12 = 928 units, and
        // a layout 1280 wide would start it at 176.
        float rowWidth = LookCatalogue.MostPerSlot * TabWidth + (LookCatalogue.MostPerSlot - 1) * Gap;
        float left = width / 2f - rowWidth / 2f;
        var list = buttons.Buttons;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (i < LookCatalogue.SlotCount)
            {
                b.Bounds = new Box(left + i * (TabWidth + Gap), TabsTop, TabWidth, TabHeight);
            }
            else if (b.Tag >= 0)
            {
                b.Bounds = new Box(left + b.Tag * (TabWidth + Gap), CardsTop, TabWidth, CardHeight);
            }
            else
            {
                b.Bounds = new Box(width / 2f - BackWidth / 2f, height - ButtonHeight - 30f, BackWidth, ButtonHeight);
            }
        }

        // No session counts as a balance of 0. The text is formatted only when the amount changes,
        // not each frame.
        int balance = front.Session?.Scene.Game.MoneyAmount ?? 0;
        if (balance != shownBalance)
        {
            shownBalance = balance;
            balanceText = words.Format(Phrase.ShopBalance, words.Figure(balance));
        }
    }

    private void Build()
    {
        // Must be read before Clear, since the buttons added afterwards are new objects and only
        // the index carries over.
        int focused = buttons.Focused is { } f ? IndexOf(f) : -1;
        buttons.Clear();
        for (int s = 0; s < LookCatalogue.SlotCount; s++)
        {
            // Each callback needs its own copy: a for loop has a single s, so callbacks capturing
            // it would all see its final value.
            var tabSlot = (LookSlot)s;
            buttons.Add(words[TabPhrases[s]], Palette.Topic, () => tab = tabSlot);
        }

        var looks = LookCatalogue.Of(slot);
        prices = new string[looks.Count];
        for (int i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            buttons.Add(words[look.Name], Palette.CardFace, () => pressed = look, tag: i);
            prices[i] = words.Figure(look.Price);
        }

        buttons.Add(words[Phrase.Back], Palette.Action, () => back = true);
        if (focused >= 0 && focused < LookCatalogue.SlotCount)
        {
            // A tab pressed keeps the focus.
            buttons.Focused = buttons.Buttons[focused];
        }

        laidOutSlot = slot;
    }

    private int IndexOf(PanelButton button)
    {
        for (int i = 0; i < buttons.Buttons.Count; i++)
        {
            if (buttons.Buttons[i] == button)
            {
                return i;
            }
        }

        return -1;
    }

    public override void Draw(GameFrontEnd front, ScreenCanvas canvas)
    {
        canvas.Scale = scale;
        var looks = front.Looks;
        // Starts just above the lower edge of the HUD strip and runs past the bottom of the
        // window, leaving the strip uncovered.
        canvas.Box(new Box(0, HudHeight - 8, width, height), Palette.Shade);
        canvas.Text(title, new Vector2(width / 2f, HudHeight + 50), 56, Palette.Title, TextAlign.Center, 0, Palette.TextRim);
        canvas.Text(balanceText, new Vector2(width / 2f, HudHeight + 100), 26, Palette.StarOn);
        var list = buttons.Buttons;
        for (int k = 0; k < list.Count; k++)
        {
            var b = list[k];
            bool lit = buttons.IsLit(b);
            if (LookOf(b, slot) is not { } look)
            {
                bool current = k == (int)slot;
                if (lit)
                {
                    canvas.Rim(b.Bounds.Grown(5), Palette.FocusRing, 4, 0.45f);
                }

                // The tab showing and Back keep their own colour; the other tabs are drawn in the
                // plain one.
                canvas.Button(b.Bounds, current || k >= LookCatalogue.SlotCount ? b.Color : Palette.Setting, b.Label, 26, lit, buttons.IsHeld(b));
                continue;
            }

            // Without the player's looks, the free ones count as both owned and worn.
            bool isWorn = looks?.Wears(look) ?? look.Free;
            bool isOwned = looks?.Owns(look) ?? look.Free;
            canvas.Box(b.Bounds, isWorn ? Palette.Current : Palette.CardFace, 0.2f);
            if (lit || isWorn)
            {
                canvas.Rim(b.Bounds, lit ? Palette.FocusRing : Palette.StarOn, lit ? 5 : 3, 0.2f);
            }

            float cx = b.Bounds.X + b.Bounds.Width / 2;
            // A name too wide for its card goes on two lines above the swatches, never smaller.
            var name = NameLines(front, b.Label, b.Bounds.Width - NamePadding);
            // Keeps the name centred on the same height: one line stands at 30, two lines at 18
            // and 42.
            float nameY = b.Bounds.Y + NameTop - (name.Length - 1) * NameLineGap / 2;
            for (int line = 0; line < name.Length; line++)
            {
                canvas.Text(name[line], new Vector2(cx, nameY + line * NameLineGap), NameSize, Palette.Ink, TextAlign.Center, b.Bounds.Width - NamePadding);
            }

            Swatches(canvas, look, new Vector2(cx, b.Bounds.Y + 76));
            string status = isWorn ? wearing : isOwned ? owned : prices[b.Tag];
            // A price is inked when the balance from the last Layout covers it, and soft
            // otherwise.
            var colour = isWorn ? Palette.StarOn : isOwned ? Palette.Good : shownBalance >= look.Price ? Palette.Ink : Palette.Soft;
            canvas.Text(status, new Vector2(cx, b.Bounds.Y + 122), 20, colour, TextAlign.Center, b.Bounds.Width - 16);
        }

        if (Message is { } message)
        {
            canvas.Text(message, new Vector2(width / 2f, CardsTop + CardHeight + 30), 24, Palette.TitleInk, TextAlign.Center, width - 40);
        }

        canvas.Text(note, new Vector2(width / 2f, height - ButtonHeight - 52), 20, Palette.Soft, TextAlign.Center, width - 40);
    }

    /// <summary>A square of each colour the look paints first with; a music look shows none.</summary>
    private static void Swatches(ScreenCanvas canvas, Look look, Vector2 centre)
    {
        int n = look.Paints.Count;
        if (n == 0)
        {
            return;
        }

        float step = SwatchSize + 8f;
        // Centres the row, leaving out the gap after the last square: three swatches take 3 × 30 -
        // 8 = 82 units and start 41 left of the centre.
        float x = centre.X - (n * step - 8f) / 2f;
        foreach (var colours in look.Paints.Values)
        {
            var box = new Box(x, centre.Y - SwatchSize / 2, SwatchSize, SwatchSize);
            canvas.Box(box, colours[0], 0.2f);
            canvas.Rim(box, Palette.Soft, 1.5f, 0.2f);
            x += step;
        }
    }
}
