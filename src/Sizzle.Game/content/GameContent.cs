/*
 * Turns two JSON texts into one checked object holding the level templates and the tuning for each
 * kind of item. Load asks a reader function for each text, Parse deserializes it, and the two
 * validators walk the results before the private constructor is called. Checking stops at the
 * first fault, thrown as a ContentException naming file, entry and field, so a caller gets a
 * complete object or none. The rules cross types: which items a template may serve depends on the
 * level kind that Level derives from its position in the list.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Sizzle.Engine;

namespace Sizzle.Game;

/// <summary>
/// Everything the game reads from its authored files, loaded and checked as a whole before the game starts:
/// either all of it is sound or a <see cref="ContentException"/> names the first fault.
/// </summary>
public sealed class GameContent
{
    public const string LevelsFile = "levels.json";
    public const string ItemsFile = "items.json";

    // Slots must lie on the station, where the camera sees them and the pointer can reach them.
    public const float StationHalfWidth = 5f;
    public const float StationNearZ = -1f;
    public const float StationFarZ = 3f;
    public const int GradeCount = 6;

    /// <summary>
    /// Keeps the references as given and checks nothing itself; Load calls it after both validators
    /// have returned.
    /// </summary>
    private GameContent(IReadOnlyList<LevelData> levels, IReadOnlyDictionary<CookableType, ItemData> items)
    {
        Levels = levels;
        Items = items;
    }

    public IReadOnlyList<LevelData> Levels { get; }

    public IReadOnlyDictionary<CookableType, ItemData> Items { get; }

    /// <summary>The content shipped inside the game.</summary>
    public static GameContent LoadEmbedded() => Load(ReadEmbedded);

    /// <summary>Content read through <paramref name="readFile"/> (a file name to its text, or none when missing).</summary>
    public static GameContent Load(Func<string, string?> readFile)
    {
        // Both files are parsed before either is validated, so a missing or malformed items file
        // is reported ahead of a bad value in the levels. Items are then validated before levels.
        var levels = Parse(readFile, LevelsFile, ContentJson.Default.LevelFile).Levels;
        var items = Parse(readFile, ItemsFile, ContentJson.Default.ItemFile).Items;
        ValidateItems(items);
        ValidateLevels(levels);
        return new GameContent(levels, items);
    }

    /// <summary>The text of a content file shipped in the game, or none.</summary>
    public static string? ReadEmbedded(string fileName)
    {
        var assembly = typeof(GameContent).Assembly;
        // The resource name is this fixed prefix plus the file name, so moving the content folder
        // or changing the root namespace breaks the lookup. An unknown name gives a null stream,
        // handed on as null text, which Parse reports as a missing file.
        using var stream = assembly.GetManifestResourceStream("Sizzle.Game.content." + fileName);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static T Parse<T>(Func<string, string?> readFile, string file, JsonTypeInfo<T> info) where T : class
    {
        var text = readFile(file) ?? throw new ContentException(file, "(file)", "(whole file)", "the file is missing");
        try
        {
            // JSON text consisting of the bare word null deserializes to null without an error,
            // hence the second check. The ContentException thrown here passes the catch below,
            // which takes JsonException alone.
            return JsonSerializer.Deserialize(text, info) ?? throw new ContentException(file, "(file)", "(whole file)", "the file holds null");
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}" : "somewhere";
            throw new ContentException(file, $"{where}, at {e.Path ?? "$"}: {e.Message}", e);
        }
    }

    private static void ValidateItems(Dictionary<CookableType, ItemData> items)
    {
        // Walks the enum rather than the file's entries, so a new CookableType member makes
        // loading fail until the items file has an entry for it.
        foreach (CookableType kind in Enum.GetValues<CookableType>())
        {
            if (!items.TryGetValue(kind, out var item))
            {
                throw new ContentException(ItemsFile, $"items.{kind}", "(entry)", "every kind of item needs its tuning");
            }

            string entry = $"items.{kind}";
            // Written as a negated comparison so that NaN fails too: NaN > 0 is false, whereas a
            // plain "<= 0" test would let it through. The other range checks use the same form.
            if (!(item.MinCookTime > 0))
            {
                throw new ContentException(ItemsFile, entry, "minCookTime", "must be greater than 0");
            }

            if (!(item.MaxCookTime > item.MinCookTime))
            {
                throw new ContentException(ItemsFile, entry, "maxCookTime", "must be greater than minCookTime");
            }

            if (!(item.HideAskInterval > 0))
            {
                throw new ContentException(ItemsFile, entry, "hideAskInterval", "must be greater than 0");
            }

            CheckLooks(entry, "looks", item.Looks);
            if (kind == CookableType.Steak)
            {
                // Second-side looks are demanded and checked for steak alone; on other kinds the
                // field is not examined.
                CheckLooks(entry, "backLooks", item.BackLooks ?? throw new ContentException(ItemsFile, entry, "backLooks", "a steak needs six looks for its second side"));
            }

            if (kind == CookableType.Human)
            {
                var keys = item.BurnColors;
                if (keys is null || keys.Count == 0)
                {
                    throw new ContentException(ItemsFile, entry, "burnColors", "a customer needs at least one skin colour");
                }

                for (int i = 0; i < keys.Count; i++)
                {
                    // Both ends are allowed: 0 and 1 pass, 1.01 fails.
                    if (!(keys[i].At >= 0 && keys[i].At <= 1))
                    {
                        throw new ContentException(ItemsFile, entry, $"burnColors[{i}].at", "must lie between 0 and 1");
                    }

                    // The parsed colour is dropped; the call is made for the exception a malformed
                    // text raises.
                    ParseColor(entry, $"burnColors[{i}].color", keys[i].Color);
                }
            }
        }
    }

    private static void CheckLooks(string entry, string field, List<string> looks)
    {
        if (looks.Count != GradeCount)
        {
            throw new ContentException(ItemsFile, entry, field, $"needs {GradeCount} colours, one per grade from Raw to Burnt, not {looks.Count}");
        }

        for (int i = 0; i < looks.Count; i++)
        {
            ParseColor(entry, $"{field}[{i}]", looks[i]);
        }
    }

    /// <summary>A colour of the content, or a content error naming where it stands.</summary>
    public static Color ParseColor(string entry, string field, string text)
    {
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException e)
        {
            // Faults are attributed to the items file whoever calls, so this suits colours from
            // that file.
            throw new ContentException(ItemsFile, entry, field, e.Message);
        }
    }

    private static void ValidateLevels(List<LevelData> levels)
    {
        if (levels.Count == 0)
        {
            throw new ContentException(LevelsFile, "levels", "(list)", "there must be at least one level template");
        }

        // Level n plays template n mod count as level kind n mod 6: only a whole number of rounds of the six
        // kinds keeps every template on the kind it is authored for, however far the player gets.
        if (levels.Count % Level.KindCount != 0)
        {
            // With 8 templates and 6 kinds, the ninth level would return to template 0 but play as
            // kind 8 % 6 = 2, and the message says so.
            throw new ContentException(LevelsFile, "levels", "(list)", string.Format(CultureInfo.InvariantCulture,
                "{0} templates: the count must be a multiple of {1}, or level {2} would play template 0 as level kind {3}",
                levels.Count, Level.KindCount, levels.Count + 1, levels.Count % Level.KindCount));
        }

        for (int index = 0; index < levels.Count; index++)
        {
            var level = levels[index];
            // The label is built before the name is checked, so a template with a blank name can
            // still be located by its index.
            string entry = string.IsNullOrWhiteSpace(level.Name)
                ? $"levels[{index}]"
                : $"levels[{index}] \"{level.Name}\"";
            if (string.IsNullOrWhiteSpace(level.Name))
            {
                throw new ContentException(LevelsFile, entry, "name", "every level needs a name");
            }

            // Because the count is a whole number of rounds, the kind found from the index also
            // holds each time the list repeats.
            int kind = Level.KindOf(index);
            if (level.Items.Count == 0)
            {
                throw new ContentException(LevelsFile, entry, "items", "a level must serve at least one item, or it could never end");
            }

            for (int i = 0; i < level.Items.Count; i++)
            {
                if (!Fits(kind, level.Items[i]))
                {
                    throw new ContentException(LevelsFile, entry, $"items[{i}]",
                        $"{level.Items[i]} cannot be served on a {KindName(kind)} level (template {index} plays level kind {kind})");
                }
            }

            Positive(entry, "cookTime", level.CookTime);
            Positive(entry, "serveInterval", level.ServeInterval);
            Positive(entry, "plateScale", level.PlateScale);
            if (level.Slots.Count == 0)
            {
                throw new ContentException(LevelsFile, entry, "slots", "a level needs at least one slot");
            }

            for (int i = 0; i < level.Slots.Count; i++)
            {
                var s = level.Slots[i];
                // The edges count as on the station: x = 5 or z = -1 passes, x = 5.1 does not.
                if (!(MathF.Abs(s.X) <= StationHalfWidth) || !(s.Z >= StationNearZ && s.Z <= StationFarZ))
                {
                    throw new ContentException(LevelsFile, entry, $"slots[{i}]",
                        string.Format(CultureInfo.InvariantCulture, "({0}, {1}) is off the station (x within ±{2}, z within {3}..{4})", s.X, s.Z, StationHalfWidth, StationNearZ, StationFarZ));
                }

                // Compares with earlier slots, so each pair is tested once and the later slot is
                // the one named.
                for (int j = 0; j < i; j++)
                {
                    // Slots clash when both axes are closer than 1.5: (0, 0) and (1, 1) clash,
                    // while (0, 0) and (1.5, 0) do not.
                    if (MathF.Abs(level.Slots[j].X - s.X) < 1.5f && MathF.Abs(level.Slots[j].Z - s.Z) < 1.5f)
                    {
                        throw new ContentException(LevelsFile, entry, $"slots[{i}]", $"overlaps slots[{j}]; slots must stand at least 1.5 apart");
                    }
                }
            }

            if (level.Pest.Count < 0)
            {
                throw new ContentException(LevelsFile, entry, "pest.count", "cannot be negative");
            }

            // A template without pests may leave the interval at any value.
            if (level.Pest.Count > 0)
            {
                Positive(entry, "pest.interval", level.Pest.Interval);
            }

            for (int i = 0; i < level.AdditionalCounts.Count; i++)
            {
                if (level.AdditionalCounts[i].Count < 0)
                {
                    throw new ContentException(LevelsFile, entry, $"additionalCounts[{i}].count", "cannot be negative");
                }
            }

            // Tests the length of the list, not the counts in it: a single entry with count 0
            // still makes relations mandatory.
            if (level.AdditionalCounts.Count > 0)
            {
                // An item chooses its request among its kind's relation; every kind served needs one.
                foreach (var served in level.Items.Distinct())
                {
                    // If a kind is listed twice the last relation is the one judged, so an empty
                    // later one fails even when an earlier one has condiments.
                    var relation = level.PossibleRelations.LastOrDefault(r => r.Cookable == served);
                    if (relation is null || relation.Adds.Count == 0)
                    {
                        throw new ContentException(LevelsFile, entry, "possibleRelations",
                            $"{served} is served and condiments are allowed, so it needs a relation with at least one condiment");
                    }
                }
            }
        }
    }

    private static void Positive(string entry, string field, float value)
    {
        // Infinity is greater than 0 and needs its own test; NaN is already caught by the negated
        // comparison.
        if (!(value > 0) || float.IsInfinity(value))
        {
            throw new ContentException(LevelsFile, entry, field, "must be a number greater than 0");
        }
    }

    /// <summary>Whether a kind of item can be served on a level kind.</summary>
    public static bool Fits(int levelKind, CookableType item) => item switch
    {
        CookableType.Human => Level.IsBeachKind(levelKind),
        CookableType.Pancake or CookableType.Omelette => Level.IsPanKind(levelKind),
        _ => Level.IsGrillKind(levelKind),
    };

    public static string KindName(int levelKind) => Level.IsBeachKind(levelKind) ? "beach" : Level.IsPanKind(levelKind) ? "pan" : "grill";
}
