using Sizzle.Engine.Rendering;
using Sizzle.FrontEnd.Words;

namespace Sizzle.FrontEnd.Shop;

/// <summary>What a look dresses: one station kind's surroundings, the plates, or the music.</summary>
internal enum LookSlot
{
    Beach,
    Pan,
    Grill,
    Plates,
    Music,
}

/// <summary>
/// A look the shop sells: its id (kept in the save; never renamed), the slot it dresses, its name (a phrase) and its price in
/// the balance. The first look of every slot is the one the game comes with: free, owned from the start.
/// </summary>
internal sealed record Look(string Id, LookSlot Slot, Phrase Name, int Price)
{
    /// <summary>What the look paints, by the part it dresses (each a colour, or colours taken in turn); none: the game's own.</summary>
    public Dictionary<Paint, Color[]> Paints { get; init; } = NoPaints;

    /// <summary>A music look's tune on the levels.</summary>
    public Tune Tune { get; init; }

    public bool Free => Price == 0;

    private static readonly Dictionary<Paint, Color[]> NoPaints = [];

    /// <summary>The save's key that says it is owned (made once: the desktop asks every frame).</summary>
    public string OwnedKey { get; } = Wardrobe.OwnedPrefix + Id;
}

/// <summary>The parts of the station and its surroundings a look paints.</summary>
internal enum Paint
{
    Sand,
    WetSand,
    Umbrella,
    Towel,
    Tile,
    Grout,
    Pan,
    PanHandle,
    GrillBed,
    GrillBar,
    GrillFrame,
    PlateFace,
    PlateRim,
}

/// <summary>The music the levels play: each station its own tune, or one of them everywhere.</summary>
internal enum Tune
{
    Stations,
    Beach,
    Pan,
    Grill,
    Menu,
}

/// <summary>
/// Every look on sale, slot by slot, first the one each slot comes with. Only the desktop draws or plays a look;
/// the rules never read one, so nothing bought changes a rule, a timing or an earning. Ids are kept in the save,
/// and a look's place in its slot is its worn number: new looks go at the end of their slot.
/// </summary>
internal static class LookCatalogue
{
    public const int SlotCount = (int)LookSlot.Music + 1;

    private static Color C(string hex) => Color.FromHex(hex);

    public static readonly Look BeachClassic = new("beach.classic", LookSlot.Beach, Phrase.LookClassic, 0);
    public static readonly Look BeachSunset = new("beach.sunset", LookSlot.Beach, Phrase.LookSunset, 900) { Paints = new Dictionary<Paint, Color[]> { [Paint.Sand] = [C("#F6C98B")], [Paint.WetSand] = [C("#D9A66A")], [Paint.Umbrella] = [C("#FF6F59"), C("#FF9F1C"), C("#E84A5F"), C("#FFB997")], [Paint.Towel] = [C("#FFB997"), C("#FF6F59"), C("#FF9F1C"), C("#E84A5F")] } };
    public static readonly Look BeachTropic = new("beach.tropic", LookSlot.Beach, Phrase.LookTropic, 1800) { Paints = new Dictionary<Paint, Color[]> { [Paint.Sand] = [C("#FFF3D6")], [Paint.WetSand] = [C("#E5D3A8")], [Paint.Umbrella] = [C("#00B3A4"), C("#7ED957"), C("#FFD23F"), C("#3BCEAC")], [Paint.Towel] = [C("#3BCEAC"), C("#FFD23F"), C("#00B3A4"), C("#7ED957")] } };
    public static readonly Look BeachNavy = new("beach.navy", LookSlot.Beach, Phrase.LookNavy, 3000) { Paints = new Dictionary<Paint, Color[]> { [Paint.Sand] = [C("#EEDDBB")], [Paint.WetSand] = [C("#CDB58C")], [Paint.Umbrella] = [C("#1D3557"), C("#E63946"), C("#F1FAEE"), C("#457B9D")], [Paint.Towel] = [C("#F1FAEE"), C("#1D3557"), C("#457B9D"), C("#E63946")] } };

    public static readonly Look PanClassic = new("pan.classic", LookSlot.Pan, Phrase.LookClassic, 0);
    public static readonly Look PanCopper = new("pan.copper", LookSlot.Pan, Phrase.LookCopper, 900) { Paints = new Dictionary<Paint, Color[]> { [Paint.Tile] = [C("#F1C9A5")], [Paint.Grout] = [C("#C98E62")], [Paint.Pan] = [C("#B8642F")], [Paint.PanHandle] = [C("#5E3D27")] } };
    public static readonly Look PanMint = new("pan.mint", LookSlot.Pan, Phrase.LookMint, 1800) { Paints = new Dictionary<Paint, Color[]> { [Paint.Tile] = [C("#BFEBD9")], [Paint.Grout] = [C("#8CCBB2")], [Paint.Pan] = [C("#C0392B")], [Paint.PanHandle] = [C("#7B1E16")] } };
    public static readonly Look PanMidnight = new("pan.midnight", LookSlot.Pan, Phrase.LookMidnight, 3000) { Paints = new Dictionary<Paint, Color[]> { [Paint.Tile] = [C("#2F3A56")], [Paint.Grout] = [C("#1E2638")], [Paint.Pan] = [C("#5A5F6E")], [Paint.PanHandle] = [C("#2B2B2B")] } };

    public static readonly Look GrillClassic = new("grill.classic", LookSlot.Grill, Phrase.LookClassic, 0);
    public static readonly Look GrillBrass = new("grill.brass", LookSlot.Grill, Phrase.LookBrass, 900) { Paints = new Dictionary<Paint, Color[]> { [Paint.GrillBed] = [C("#3A2F22")], [Paint.GrillBar] = [C("#C9A227")], [Paint.GrillFrame] = [C("#6B4F1D")], [Paint.PlateRim] = [C("#C9A227")] } };
    public static readonly Look GrillEnamel = new("grill.enamel", LookSlot.Grill, Phrase.LookEnamel, 1800) { Paints = new Dictionary<Paint, Color[]> { [Paint.GrillBed] = [C("#2B1B1B")], [Paint.GrillBar] = [C("#8E8E93")], [Paint.GrillFrame] = [C("#B22222")], [Paint.PlateRim] = [C("#B22222")] } };
    public static readonly Look GrillStone = new("grill.stone", LookSlot.Grill, Phrase.LookStone, 3000) { Paints = new Dictionary<Paint, Color[]> { [Paint.GrillBed] = [C("#4A4A48")], [Paint.GrillBar] = [C("#A7A39A")], [Paint.GrillFrame] = [C("#6E6A62")], [Paint.PlateRim] = [C("#8C8880")] } };

    public static readonly Look PlatesClassic = new("plates.classic", LookSlot.Plates, Phrase.LookWhite, 0);
    public static readonly Look PlatesWillow = new("plates.willow", LookSlot.Plates, Phrase.LookWillow, 600) { Paints = new Dictionary<Paint, Color[]> { [Paint.PlateFace] = [C("#EAF2FB")], [Paint.PlateRim] = [C("#2E5EAA")] } };
    public static readonly Look PlatesSunny = new("plates.sunny", LookSlot.Plates, Phrase.LookSunny, 600) { Paints = new Dictionary<Paint, Color[]> { [Paint.PlateFace] = [C("#FFF4C2")], [Paint.PlateRim] = [C("#F2B134")] } };
    public static readonly Look PlatesSlate = new("plates.slate", LookSlot.Plates, Phrase.LookSlate, 1500) { Paints = new Dictionary<Paint, Color[]> { [Paint.PlateFace] = [C("#5B6470")], [Paint.PlateRim] = [C("#3A4049")] } };

    public static readonly Look MusicStations = new("music.stations", LookSlot.Music, Phrase.LookStationTunes, 0);
    public static readonly Look MusicBeach = new("music.beach", LookSlot.Music, Phrase.LookBeachAllDay, 700) { Tune = Tune.Beach };
    public static readonly Look MusicSwing = new("music.swing", LookSlot.Music, Phrase.LookKitchenSwing, 700) { Tune = Tune.Pan };
    public static readonly Look MusicGrill = new("music.grill", LookSlot.Music, Phrase.LookGrillGroove, 700) { Tune = Tune.Grill };
    public static readonly Look MusicLounge = new("music.lounge", LookSlot.Music, Phrase.LookLounge, 700) { Tune = Tune.Menu };

    private static readonly Look[][] BySlot =
    [
        [BeachClassic, BeachSunset, BeachTropic, BeachNavy],
        [PanClassic, PanCopper, PanMint, PanMidnight],
        [GrillClassic, GrillBrass, GrillEnamel, GrillStone],
        [PlatesClassic, PlatesWillow, PlatesSunny, PlatesSlate],
        [MusicStations, MusicBeach, MusicSwing, MusicGrill, MusicLounge],
    ];

    /// <summary>The most looks any slot holds.</summary>
    public const int MostPerSlot = 5;

    /// <summary>A slot's looks in their order, the free one first.</summary>
    public static IReadOnlyList<Look> Of(LookSlot slot) => BySlot[(int)slot];

    /// <summary>The look a slot comes with.</summary>
    public static Look Default(LookSlot slot) => BySlot[(int)slot][0];

    /// <summary>Every look, slot by slot.</summary>
    public static IEnumerable<Look> All => BySlot.SelectMany(static s => s);
}
