using System.Globalization;
using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Content;

/// <summary>
/// The rules a level template's fields keep, as one table in the order they are checked: each rule names its
/// field, reads it from the level, checks it and says what is wrong. The first rule a level breaks is its fault;
/// a list's rules look at its entries in turn, so the first entry at fault is the one named.
/// </summary>
internal static class LevelRules
{
    /// <summary>A level being checked: its template index, the level kind that index plays, and what is authored.</summary>
    public readonly record struct LevelAt(int Template, int Kind, LevelData Data);

    /// <summary>An entry of one of a level's lists: the level, the list and the entry's index in it.</summary>
    public readonly record struct EntryAt<T>(LevelAt Level, List<T> List, int Index)
    {
        public T Value => List[Index];
    }

    /// <summary>What is wrong with a level: the field named and the problem.</summary>
    public readonly record struct Fault(string Field, string Problem);

    /// <summary>One rule of a level: the fault it finds, or none.</summary>
    public delegate Fault? Rule(LevelAt level);

    /// <summary>One rule of a list's entry, whose field is named <paramref name="entryField"/> (the list and the index).</summary>
    public delegate Fault? EntryRule<T>(EntryAt<T> entry, string entryField);

    private static readonly Rule[] Table =
    [
        Field("name", l => l.Name, name => !string.IsNullOrWhiteSpace(name), _ => "every level needs a name"),
        Field("name", l => l.Name.Length, length => length <= GameContent.MaxNameLength,
            length => Invariant($"{length} characters: at most {GameContent.MaxNameLength}")),

        Field("items", l => l.Items.Count, count => count > 0, _ => "a level must serve at least one item, or it could never end"),
        Listed("items", l => l.Items, GameContent.MaxItemsPerLevel),
        Each("items", l => l.Items,
            Entry<CookableType>(e => GameContent.Fits(e.Level.Kind, e.Value),
                e => $"{e.Value} cannot be served on a {GameContent.KindName(e.Level.Kind)} level (template {e.Level.Template} plays level kind {e.Level.Kind})")),

        Seconds("cookTime", l => l.CookTime),
        Seconds("serveInterval", l => l.ServeInterval),
        Field("plateScale", l => l.PlateScale, scale => scale > 0 && scale <= GameContent.MaxPlateScale,
            _ => Invariant($"must be a number greater than 0 and at most {GameContent.MaxPlateScale}")),

        Field("slots", l => l.Slots.Count, count => count > 0, _ => "a level needs at least one slot"),
        Listed("slots", l => l.Slots, GameContent.MaxSlots),
        Each("slots", l => l.Slots,
            Entry<SlotData>(e => OnStation(e.Value),
                e => string.Format(CultureInfo.InvariantCulture, "({0}, {1}) is off the station (x within ±{2}, z within {3}..{4})",
                    e.Value.X, e.Value.Z, GameContent.StationHalfWidth, GameContent.StationNearZ, GameContent.StationFarZ)),
            Entry<SlotData>(e => FirstOverlapped(e) < 0, e => $"overlaps slots[{FirstOverlapped(e)}]; slots must stand at least 1.5 apart")),

        Field("pest.count", l => l.Pest.Count, count => count >= 0 && count <= GameContent.MaxPests,
            _ => Invariant($"must lie between 0 and {GameContent.MaxPests}")),
        When(l => l.Pest.Count > 0, Seconds("pest.interval", l => l.Pest.Interval)),

        Listed("additionalCounts", l => l.AdditionalCounts, GameContent.MaxListEntries),
        Each("additionalCounts", l => l.AdditionalCounts,
            Entry<AdditionalCountData>(".count", e => e.Value.Count >= 0 && e.Value.Count <= GameContent.MaxCondimentCount,
                _ => Invariant($"must lie between 0 and {GameContent.MaxCondimentCount}"))),

        Listed("possibleRelations", l => l.PossibleRelations, GameContent.MaxListEntries),
        Each("possibleRelations", l => l.PossibleRelations, ListedIn<RelationData, AdditionalType>(".adds", r => r.Adds, GameContent.MaxListEntries)),

        // An item chooses its request among its kind's relation; every kind served needs one.
        When(l => l.AdditionalCounts.Count > 0,
            Field("possibleRelations", ServedWithoutCondiments, served => served is null,
                served => $"{served} is served and condiments are allowed, so it needs a relation with at least one condiment")),
    ];

    /// <summary>The first fault of the level at template index <paramref name="template"/>, or none.</summary>
    public static Fault? FirstFault(int template, LevelData level)
    {
        var at = new LevelAt(template, Level.KindOf(template), level);
        foreach (var rule in Table)
        {
            if (rule(at) is { } fault)
            {
                return fault;
            }
        }

        return null;
    }

    /// <summary>What is wrong with a time in seconds, or none (the items' times are held to it too).</summary>
    public static string? TimeProblem(float seconds) =>
        seconds >= GameContent.MinTime && seconds <= GameContent.MaxTime ? null : Invariant($"must be a number of seconds from {GameContent.MinTime} to {GameContent.MaxTime}");

    /// <summary>
    /// What is wrong with a list of at most <paramref name="max"/> entries, none of them null: its length, or its
    /// first null entry (the items' lists are held to it too).
    /// </summary>
    public static Fault? ListFault<T>(string field, List<T> list, int max)
    {
        if (list.Count > max)
        {
            return new Fault(field, Invariant($"{list.Count} entries: at most {max}"));
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
            {
                return new Fault($"{field}[{i}]", "cannot be null");
            }
        }

        return null;
    }

    /// <summary>A field read from the level, the check it must pass, and the message when it does not (which may quote what was read).</summary>
    private static Rule Field<T>(string field, Func<LevelData, T> read, Func<T, bool> check, Func<T, string> message) =>
        level =>
        {
            var value = read(level.Data);
            return check(value) ? null : new Fault(field, message(value));
        };

    /// <summary>A time in seconds within the content's bounds.</summary>
    private static Rule Seconds(string field, Func<LevelData, float> read) =>
        level => TimeProblem(read(level.Data)) is { } problem ? new Fault(field, problem) : null;

    /// <summary>A list's length, and no null entries.</summary>
    private static Rule Listed<T>(string field, Func<LevelData, List<T>> read, int max) => level => ListFault(field, read(level.Data), max);

    /// <summary>A rule that holds only for the levels <paramref name="applies"/> picks.</summary>
    private static Rule When(Func<LevelData, bool> applies, Rule rule) => level => applies(level.Data) ? rule(level) : null;

    /// <summary>Each entry of a list in turn, through each of the entry's rules in turn.</summary>
    private static Rule Each<T>(string field, Func<LevelData, List<T>> read, params EntryRule<T>[] rules) =>
        level =>
        {
            var list = read(level.Data);
            for (int i = 0; i < list.Count; i++)
            {
                var entry = new EntryAt<T>(level, list, i);
                string entryField = $"{field}[{i}]";
                foreach (var rule in rules)
                {
                    if (rule(entry, entryField) is { } fault)
                    {
                        return fault;
                    }
                }
            }

            return null;
        };

    /// <summary>A check of the entry itself, named by the entry.</summary>
    private static EntryRule<T> Entry<T>(Func<EntryAt<T>, bool> check, Func<EntryAt<T>, string> message) => Entry("", check, message);

    /// <summary>A check of a part of the entry, named by the entry and <paramref name="part"/> (".count").</summary>
    private static EntryRule<T> Entry<T>(string part, Func<EntryAt<T>, bool> check, Func<EntryAt<T>, string> message) =>
        (entry, entryField) => check(entry) ? null : new Fault(entryField + part, message(entry));

    /// <summary>A list inside the entry, named by the entry and <paramref name="part"/> (".adds").</summary>
    private static EntryRule<T> ListedIn<T, TItem>(string part, Func<T, List<TItem>> read, int max) =>
        (entry, entryField) => ListFault(entryField + part, read(entry.Value), max);

    /// <summary>Slots lie on the station, where the camera sees them and the pointer reaches them.</summary>
    private static bool OnStation(SlotData slot) =>
        MathF.Abs(slot.X) <= GameContent.StationHalfWidth && slot.Z >= GameContent.StationNearZ && slot.Z <= GameContent.StationFarZ;

    /// <summary>The first slot before this one that stands too close to it, or −1.</summary>
    private static int FirstOverlapped(EntryAt<SlotData> slot)
    {
        var s = slot.Value;
        for (int j = 0; j < slot.Index; j++)
        {
            if (MathF.Abs(slot.List[j].X - s.X) < GameContent.SlotSpacing && MathF.Abs(slot.List[j].Z - s.Z) < GameContent.SlotSpacing)
            {
                return j;
            }
        }

        return -1;
    }

    /// <summary>The first kind served whose relation (the last one naming it) has no condiment, or none.</summary>
    private static CookableType? ServedWithoutCondiments(LevelData level)
    {
        foreach (var served in level.Items.Distinct())
        {
            var relation = level.PossibleRelations.LastOrDefault(r => r.Cookable == served);
            if (relation is null || relation.Adds.Count == 0)
            {
                return served;
            }
        }

        return null;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
