/*
 * Plays the shop through its buttons and keys, then compares three places that must agree: the
 * running game's balance, the wardrobe's owned and worn looks, and the saved keys. Most tests
 * start from a helper that opens a game with a given balance and clicks through to the shop, and
 * buy through another that opens the look's tab first. Two work on the wardrobe directly: one with
 * a real file, to see what a fresh start reads back, and one with a bad saved choice. The rest
 * cover navigation, starting over, allocation while drawing, and that looks leave a level's result
 * alone.
 */
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Screens;
using Sizzle.FrontEnd.Shop;
using Sizzle.FrontEnd.Words;
using Sizzle.FrontEnd.Worlds;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Tests;

/// <summary>The shop of looks, played through the front end: what a look costs, what it leaves in the save, and that it never touches play.</summary>
public sealed class ShopTests
{
    /// <summary>The start screen's Shop, with the balance read from the save.</summary>
    private static FrontEndPlayer AtTheShop(int money, int? level = null)
    {
        // A null level leaves the choice of level to the player helper; tests that care about the
        // level key or the map pass one.
        var p = FrontEndPlayer.Open(money: money, level: level);
        p.RunFor(0.1f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Shop], p.Front.Start.Scale);
        Assert.IsType<ShopScreen>(p.Front.Screens.TopCovering);
        return p;
    }

    /// <summary>
    /// The tab buttons come first in the shop's list, in the order of the LookSlot values, so a
    /// slot's number is its tab's index. Reordering either breaks this helper.
    /// </summary>
    private static void OpenTab(FrontEndPlayer p, LookSlot slot) =>
        p.Click(p.Front.Shop.Buttons[(int)slot], p.Front.Shop.Scale);

    private static void ClickLook(FrontEndPlayer p, Look look)
    {
        // The tab must be open before the search, because a button is matched to a look through
        // the slot now showing. Single then fails if the look has no button or more than one.
        OpenTab(p, look.Slot);
        p.Click(p.Front.Shop.Buttons.Single(b => ShopScreen.LookOf(b, p.Front.Shop.Slot) == look), p.Front.Shop.Scale);
    }

    /// <summary>
    /// The copper pan costs 900, so the rows stand on both sides of its price: 900 buys it and
    /// leaves exactly 0, while 899 is one short and stays untouched.
    /// </summary>
    public static TheoryData<int, string, bool, int> Purchases => new()
    {
        // balance, look, bought, balance after
        { 1000, "pan.copper", true, 100 },
        { 900, "pan.copper", true, 0 },
        { 899, "pan.copper", false, 899 },
        { 0, "plates.willow", false, 0 },
        { 5000, "music.lounge", true, 4300 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_look_is_bought_only_when_the_balance_holds_its_price_and_the_balance_never_goes_below_zero(int money, string id, bool bought, int after)
    {
        var look = LookCatalogue.All.Single(l => l.Id == id);
        var p = AtTheShop(money);
        // Counted after the shop is open, so that flushes made on the way there don't count
        // towards the purchase.
        int flushes = p.Preferences.FlushCount;

        ClickLook(p, look);

        Assert.Equal(after, p.Game.MoneyAmount);
        Assert.Equal(after, p.Preferences.GetInt(GameController.MoneyKey));
        Assert.Equal(bought, p.Front.Looks.Owns(look));
        // A refused look leaves the slot's default on, as this save has never chosen another.
        Assert.Equal(bought ? look : LookCatalogue.Default(look.Slot), p.Front.Looks.Worn(look.Slot));
        Assert.Equal(bought ? ShopScreen.BoughtText(Languages.English, look) : ShopScreen.TooDearText(Languages.English, look, money), p.Front.Shop.Message);
        // A refusal must not write at all, while a purchase writes exactly once.
        Assert.Equal(bought ? 1 : 0, p.Preferences.FlushCount - flushes);
    }

    [Fact]
    public void A_purchase_is_one_write_that_holds_the_new_balance_the_look_and_the_choice_beside_the_old_keys()
    {
        var p = AtTheShop(money: 2000, level: 7);
        int flushes = p.Preferences.FlushCount;

        ClickLook(p, LookCatalogue.BeachSunset);

        // One flush of the store, and what it wrote has all of it: a crash before it keeps the old save whole,
        // one after it keeps the new (the store renames a whole file over the old).
        Assert.Equal(1, p.Preferences.FlushCount - flushes);
        // Reads what the last flush wrote, not the values set in memory, so a key set after the
        // flush would be missing or stale here. The sunset costs 900: 2000 becomes 1100.
        var written = p.Preferences.Flushed;
        Assert.Equal(1100, written[GameController.MoneyKey]);
        Assert.Equal(1, written[Wardrobe.OwnedKey(LookCatalogue.BeachSunset)]);
        Assert.Equal(1, written[Wardrobe.WornKey(LookSlot.Beach)]);
        Assert.Equal(7, written[LevelController.CurrentLevelKey]);
    }

    [Fact]
    public void A_purchase_reaches_the_file_in_one_write_and_a_fresh_start_reads_the_balance_and_the_look()
    {
        // The random part of the name keeps runs at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "sizzle-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
            File.WriteAllText(path, """{"currentLevel":3,"money":1000}""");
            var log = new MemoryLog();
            // The world and the wardrobe below share this one wrapper, so the balance and the look
            // pass through the same flush count.
            var store = new CountingStore(new FilePreferenceStore(path, log));
            var world = GameWorlds.Build(FrontEndPlayer.Seed, log, store, GameContent.LoadEmbedded(), new MemoryAnalyticsSink(), FrontEndPlayer.Width, FrontEndPlayer.Height, scriptedPlayer: false);
            world.Step(FrontEndPlayer.FrameTime);
            var game = world.FindFirst<GameController>()!;
            int flushes = store.Flushes;

            var outcome = new Wardrobe(store).Choose(LookCatalogue.GrillBrass, game);

            Assert.Equal(PurchaseOutcome.Bought, outcome);
            Assert.Equal(1, store.Flushes - flushes);
            // A second store on the same path has to read the file, so these checks see what
            // reached the disk and not what the first store holds in memory. The balance is 1000
            // less 900 for the brass grill.
            var again = new FilePreferenceStore(path, log);
            Assert.Equal(100, again.GetInt(GameController.MoneyKey));
            Assert.Equal(3, again.GetInt(LevelController.CurrentLevelKey));
            Assert.True(new Wardrobe(again).Owns(LookCatalogue.GrillBrass));
            Assert.Equal(LookCatalogue.GrillBrass, new Wardrobe(again).Worn(LookSlot.Grill));
            // Both file stores report to this log, so it covers the writing and the reading back.
            Assert.Empty(log.Warnings);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_owned_look_is_worn_for_nothing_and_the_free_one_can_be_worn_again()
    {
        var p = AtTheShop(money: 3000);
        ClickLook(p, LookCatalogue.PlatesSlate);
        // The slate plates cost 1500 of the 3000. The same balance at the end proves that neither
        // switch afterwards charged or refunded anything.
        Assert.Equal(1500, p.Game.MoneyAmount);

        ClickLook(p, LookCatalogue.PlatesClassic);
        Assert.Equal(LookCatalogue.PlatesClassic, p.Front.Looks.Worn(LookSlot.Plates));
        Assert.Equal(ShopScreen.WornText(Languages.English, LookCatalogue.PlatesClassic), p.Front.Shop.Message);

        ClickLook(p, LookCatalogue.PlatesSlate);
        Assert.Equal(LookCatalogue.PlatesSlate, p.Front.Looks.Worn(LookSlot.Plates));
        Assert.Equal(1500, p.Game.MoneyAmount);
        Assert.True(p.Front.Looks.Owns(LookCatalogue.PlatesSlate));
    }

    /// <summary>
    /// The copper pan is owned in each case, so the fallback has to come from the saved number
    /// itself and not from an empty wardrobe. The result must be the free look, not the owned one.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void A_saved_choice_of_a_look_not_owned_or_not_sold_is_worn_as_the_free_one(int saved)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Wardrobe.WornKey(LookSlot.Pan), saved);
        store.SetInt(Wardrobe.OwnedKey(LookCatalogue.PanCopper), 1);

        Assert.Equal(LookCatalogue.PanClassic, new Wardrobe(store).Worn(LookSlot.Pan));
    }

    [Fact]
    public void The_keys_move_between_the_tabs_and_the_looks_and_Enter_buys_the_one_lit()
    {
        var p = AtTheShop(money: 1000);
        // The focus starts on the first tab, which the moves below count from.
        Assert.Equal(p.Front.Shop.Buttons[(int)LookSlot.Beach], p.Front.Shop.Focused);

        p.Key(InputKeys.Right);
        p.Key(InputKeys.Confirm);
        Assert.Equal(LookSlot.Pan, p.Front.Shop.Slot);
        // Opening a tab keeps the focus on it, so one Down is enough to reach the looks.
        Assert.Equal(p.Front.Shop.Buttons[(int)LookSlot.Pan], p.Front.Shop.Focused);

        // Down a row to the pan's second look (under the Pan tab), and Enter.
        p.Key(InputKeys.Down);
        Assert.Equal(LookCatalogue.PanCopper, ShopScreen.LookOf(p.Front.Shop.Focused!, LookSlot.Pan));
        p.Key(InputKeys.Confirm);
        Assert.Equal(LookCatalogue.PanCopper, p.Front.Looks.Worn(LookSlot.Pan));
        Assert.Equal(100, p.Game.MoneyAmount);

        // The shop was opened from the start screen, so leaving it lands there; opened from the
        // map, it returns to the map.
        p.Key(InputKeys.Pause);
        Assert.IsType<StartScreen>(p.Front.Screens.TopCovering);
    }

    [Fact]
    public void The_map_opens_the_shop_and_the_shop_goes_back_to_the_map()
    {
        var p = FrontEndPlayer.Open(money: 100);
        p.RunFor(0.1f);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Levels], p.Front.Start.Scale);
        p.Click(p.Front.Map.Buttons, Languages.English[Phrase.Shop], p.Front.Map.Scale);
        Assert.IsType<ShopScreen>(p.Front.Screens.TopCovering);

        p.Click(p.Front.Shop.Buttons, Languages.English[Phrase.Back], p.Front.Shop.Scale);
        Assert.IsType<MapScreen>(p.Front.Screens.TopCovering);
    }

    [Fact]
    public void A_level_plays_and_earns_the_same_in_every_look()
    {
        // Plays one level from the same balance, with or without buying looks first, and adds the
        // money spent back so that the two runs can be compared directly.
        static (LevelResult Result, int Money) Play(bool dressed)
        {
            var p = AtTheShop(money: 20000);
            int spent = 0;
            if (dressed)
            {
                foreach (var look in new[] { LookCatalogue.BeachNavy, LookCatalogue.PlatesSlate, LookCatalogue.MusicLounge, LookCatalogue.GrillStone })
                {
                    ClickLook(p, look);
                    // Adds the price whether or not the purchase went through. If one were
                    // refused, the sum returned would be too high by that price and the balance
                    // checks would fail.
                    spent += look.Price;
                }
            }

            p.Click(p.Front.Shop.Buttons, Languages.English[Phrase.Back], p.Front.Shop.Scale);
            p.Click(p.Front.Start.Buttons[0], p.Front.Start.Scale);
            p.Click(new System.Numerics.Vector2(160, 200));
            var result = p.PlayToResult();
            return (result, p.Game.MoneyAmount + spent);
        }

        var plain = Play(dressed: false);
        var dressed = Play(dressed: true);

        // Exact equality relies on both runs playing out identically, so anything a look changed
        // in play, even its timing, could show up here.
        Assert.Equal(plain.Result.Money, dressed.Result.Money);
        Assert.Equal((plain.Result.Good, plain.Result.Off, plain.Result.Burnt, plain.Result.Lost, plain.Result.Stars), (dressed.Result.Good, dressed.Result.Off, dressed.Result.Burnt, dressed.Result.Lost, dressed.Result.Stars));
        Assert.Equal(plain.Money, dressed.Money);
        // The looks were paid for, and only the level's earnings came on top.
        Assert.Equal(20000 + dressed.Result.Money, dressed.Money);
    }

    [Fact]
    public void Starting_over_forgets_the_looks_bought()
    {
        var p = AtTheShop(money: 1000);
        ClickLook(p, LookCatalogue.BeachSunset);
        Assert.True(p.Front.Looks.Owns(LookCatalogue.BeachSunset));

        p.Front.ResetProgress();
        p.Frame();

        Assert.False(p.Front.Looks.Owns(LookCatalogue.BeachSunset));
        Assert.Equal(LookCatalogue.BeachClassic, p.Front.Looks.Worn(LookSlot.Beach));
        // Searches the whole store by prefix, which also finds leftover keys that the ownership
        // and worn checks above would not reveal.
        Assert.DoesNotContain(p.Preferences.Snapshot().Keys, k => k.StartsWith("look.", StringComparison.Ordinal));
    }

    [Fact]
    public void Drawing_every_tab_of_the_shop_and_the_map_ahead_allocates_nothing_from_frame_to_frame()
    {
        var p = AtTheShop(money: 1000, level: 8);
        // Goes through the slots by number, so a slot added to the catalogue's count is covered
        // without changing this test.
        for (int tab = 0; tab < LookCatalogue.SlotCount; tab++)
        {
            OpenTab(p, (LookSlot)tab);
            Assert.True(p.AllocatedDrawing() == 0, $"tab {tab}: {p.AllocatedDrawing()}");
        }

        p.Key(InputKeys.Pause);
        p.Click(p.Front.Start.Buttons, Languages.English[Phrase.Levels], p.Front.Start.Scale);
        // Makes sure the map holds tiles beyond the saved level 8, so the measurement below
        // includes drawing them.
        Assert.Contains(p.Front.Map.Buttons, b => b.Tag > 8);
        Assert.Equal(0, p.AllocatedDrawing());
    }

    /// <summary>A store that counts its flushes and passes everything on.</summary>
    private sealed class CountingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public int Flushes { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public Dictionary<string, int> Snapshot() => inner.Snapshot();

        public void Flush()
        {
            // Counted before the call is passed on, so a flush that throws in the inner store is
            // counted as well.
            Flushes++;
            inner.Flush();
        }
    }
}
