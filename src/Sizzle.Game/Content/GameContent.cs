using System.Globalization;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Storage;
using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;
using Sizzle.Game.Services;

namespace Sizzle.Game.Content;

/// <summary>
/// Everything the game reads from its authored files, loaded and checked as a whole before the game starts:
/// either all of it is sound or a <see cref="ContentException"/> names the first fault.
/// </summary>
public sealed class GameContent
{
    public const string LevelsFile = "levels.json";
    public const string ItemsFile = "items.json";

    /// <summary>The publisher kit's settings, beside the other files (and shipped under its own resource name).</summary>
    public const string SettingsFile = VelbrinSDKSettings.ResourceName;

    // Slots must lie on the station, where the camera sees them and the pointer can reach them.
    public const float StationHalfWidth = 5f;
    public const float StationNearZ = -1f;
    public const float StationFarZ = 3f;
    public const float SlotSpacing = 1.5f;
    public const int GradeCount = 6;

    // What content may ask for: far beyond what any level needs, short of what would stall the game or its memory.
    public const int MaxTemplates = 120;
    public const int MaxNameLength = 60;
    public const int MaxItemsPerLevel = 200;
    public const int MaxSlots = 12;
    public const int MaxListEntries = 16;
    public const int MaxPests = 50;
    public const int MaxCondimentCount = 1000;
    public const int MaxColourLength = 9;
    public const float MinTime = 0.1f;
    public const float MaxTime = 600f;
    public const float MaxCookMultiple = 10f;
    public const float MaxPlateScale = 4f;

    private GameContent(IReadOnlyList<LevelData> levels, IReadOnlyDictionary<CookableType, ItemData> items, VelbrinSDKSettings settings)
    {
        Levels = levels;
        Items = items;
        PublisherSettings = settings;
    }

    public IReadOnlyList<LevelData> Levels { get; }

    public IReadOnlyDictionary<CookableType, ItemData> Items { get; }

    /// <summary>The publisher kit's settings (remote configuration and advertising pace); not the player's settings.</summary>
    public VelbrinSDKSettings PublisherSettings { get; }

    /// <summary>The content shipped inside the game.</summary>
    public static GameContent LoadEmbedded() => Load(ReadEmbedded);

    /// <summary>
    /// Content from a folder that holds levels.json, items.json and VelbrinSDK/Settings.json; messages name each
    /// file by its path.
    /// </summary>
    public static GameContent LoadFolder(string folder)
    {
        string PathOf(string name) => Path.Combine(folder, name);
        return Load(name => ReadFile(PathOf(name), name), PathOf);
    }

    /// <summary>
    /// This content with other level templates (the items and the publisher settings kept), checked as the
    /// files are: a level maker's tools try out templates they write in memory.
    /// </summary>
    public GameContent WithLevels(IEnumerable<LevelData> levels)
    {
        var list = levels.ToList();
        ValidateLevels(list);
        return new GameContent(list, Items, PublisherSettings);
    }

    /// <summary>The longest content file read: far beyond any authored one.</summary>
    public const long MaxFileBytes = 16L << 20;

    private static string? ReadFile(string path, string name)
    {
        try
        {
            // Never opened unless it is a plain file: reading a pipe waits for a writer, and a device never ends.
            if (PlainFile.NotPlain(path) is string what)
            {
                throw new ContentException(name, ContentException.WholeFile, ContentException.WholeFileField, $"is {what}, not a file");
            }

            if (!File.Exists(path))
            {
                return null;
            }

            if (new FileInfo(path).Length > MaxFileBytes)
            {
                throw new ContentException(name, ContentException.WholeFile, ContentException.WholeFileField, Invariant($"is larger than {MaxFileBytes >> 20} MB"));
            }

            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, ContentException.WholeFile, ContentException.WholeFileField, "cannot be read: " + ContentReading.Cut(e.Message, ContentReading.MaxProblemLength), e);
        }
    }

    /// <summary>
    /// Content read through <paramref name="readFile"/> (a file name to its text, or none when missing);
    /// <paramref name="nameInMessages"/> tells how a message names the file (by default, its name).
    /// </summary>
    public static GameContent Load(Func<string, string?> readFile, Func<string, string>? nameInMessages = null)
    {
        nameInMessages ??= name => name;
        try
        {
            var levels = ContentReading.Parse(readFile(LevelsFile), LevelsFile, ContentJson.Default.LevelFile).Levels;
            var items = ContentReading.Parse(readFile(ItemsFile), ItemsFile, ContentJson.Default.ItemFile).Items;
            ValidateItems(items);
            ValidateLevels(levels);
            var settings = LoadPublisherSettings(readFile(SettingsFile));
            return new GameContent(levels, items, settings);
        }
        catch (ContentException e) when (nameInMessages(e.File) != e.File)
        {
            throw new ContentException(nameInMessages(e.File), e.Entry, e.Field, e.Problem, e.InnerException);
        }
    }

    private static VelbrinSDKSettings LoadPublisherSettings(string? text)
    {
        if (text is null)
        {
            throw new ContentException(SettingsFile, ContentException.WholeFile, ContentException.WholeFileField, "the file is missing");
        }

        try
        {
            return VelbrinSDKSettings.FromJson(text, SettingsFile);
        }
        catch (SettingsContentException e)
        {
            // The settings name their own file at the start of the message; the content error names it once.
            string problem = e.Message.StartsWith(SettingsFile + ": ", StringComparison.Ordinal) ? e.Message[(SettingsFile.Length + 2)..] : e.Message;
            string field = e.Field is null ? ContentException.WholeFileField : e.Field.Length == 0 ? "\"\"" : e.Field;
            throw new ContentException(SettingsFile, "settings", field, ContentReading.Cut(problem, ContentReading.MaxProblemLength), e);
        }
    }

    /// <summary>The text of a content file shipped in the game, or none.</summary>
    public static string? ReadEmbedded(string fileName)
    {
        var assembly = typeof(GameContent).Assembly;
        using var stream = assembly.GetManifestResourceStream(fileName == SettingsFile ? fileName : "Sizzle.Game.content." + fileName);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static void ValidateItems(Dictionary<CookableType, ItemData> items)
    {
        foreach (CookableType kind in Enum.GetValues<CookableType>())
        {
            string entry = $"items.{kind}";
            if (!items.TryGetValue(kind, out var item))
            {
                throw new ContentException(ItemsFile, entry, "(entry)", "every kind of item needs its tuning");
            }

            if (item is null)
            {
                throw new ContentException(ItemsFile, entry, "(entry)", "cannot be null");
            }

            if (!(item.MinCookTime > 0 && item.MinCookTime < MaxCookMultiple))
            {
                throw new ContentException(ItemsFile, entry, "minCookTime", Invariant($"must be greater than 0 and less than {MaxCookMultiple}"));
            }

            if (!(item.MaxCookTime > item.MinCookTime && item.MaxCookTime <= MaxCookMultiple))
            {
                throw new ContentException(ItemsFile, entry, "maxCookTime", Invariant($"must be greater than minCookTime and at most {MaxCookMultiple}"));
            }

            Time(ItemsFile, entry, "hideAskInterval", item.HideAskInterval);
            Listed(ItemsFile, entry, "additionals", item.Additionals, MaxListEntries);
            CheckLooks(entry, "looks", item.Looks);
            if (kind == CookableType.Steak)
            {
                CheckLooks(entry, "backLooks", item.BackLooks ?? throw new ContentException(ItemsFile, entry, "backLooks", "a steak needs six looks for its second side"));
            }

            if (kind == CookableType.Human)
            {
                var keys = item.BurnColors;
                if (keys is null || keys.Count == 0)
                {
                    throw new ContentException(ItemsFile, entry, "burnColors", "a customer needs at least one skin colour");
                }

                Listed(ItemsFile, entry, "burnColors", keys, MaxListEntries);
                for (int i = 0; i < keys.Count; i++)
                {
                    if (!(keys[i].At >= 0 && keys[i].At <= 1))
                    {
                        throw new ContentException(ItemsFile, entry, $"burnColors[{i}].at", "must lie between 0 and 1");
                    }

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
    public static Color ParseColor(string entry, string field, string? text)
    {
        if (text is null)
        {
            throw new ContentException(ItemsFile, entry, field, "cannot be null");
        }

        if (text.Length > MaxColourLength)
        {
            throw new ContentException(ItemsFile, entry, field, $"\"{ContentReading.Cut(text, MaxColourLength)}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException e)
        {
            throw new ContentException(ItemsFile, entry, field, e.Message);
        }
    }

    private static void ValidateLevels(List<LevelData> levels)
    {
        if (levels.Count == 0)
        {
            throw new ContentException(LevelsFile, "levels", "(list)", "there must be at least one level template");
        }

        if (levels.Count > MaxTemplates)
        {
            throw new ContentException(LevelsFile, "levels", "(list)", Invariant($"{levels.Count} templates: at most {MaxTemplates} may be authored"));
        }

        // Level n plays template n mod count as level kind n mod 6: only a whole number of rounds of the six
        // kinds keeps every template on the kind it is authored for, however far the player gets.
        if (levels.Count % Level.KindCount != 0)
        {
            throw new ContentException(LevelsFile, "levels", "(list)", string.Format(CultureInfo.InvariantCulture,
                "{0} templates: the count must be a multiple of {1}, or level {2} would play template 0 as level kind {3}",
                levels.Count, Level.KindCount, levels.Count + 1, levels.Count % Level.KindCount));
        }

        for (int index = 0; index < levels.Count; index++)
        {
            ValidateLevel(index, levels[index]);
        }
    }

    /// <summary>One level template against the table of <see cref="LevelRules"/>; the first rule it breaks is reported.</summary>
    private static void ValidateLevel(int index, LevelData? level)
    {
        if (level is null)
        {
            throw new ContentException(LevelsFile, $"levels[{index}]", "(entry)", "cannot be null");
        }

        string entry = string.IsNullOrWhiteSpace(level.Name)
            ? $"levels[{index}]"
            : $"levels[{index}] \"{ContentReading.Cut(level.Name, MaxNameLength)}\"";
        if (LevelRules.FirstFault(index, level) is { } fault)
        {
            throw new ContentException(LevelsFile, entry, fault.Field, fault.Problem);
        }
    }

    /// <summary>A list of at most <paramref name="max"/> entries, none of them null.</summary>
    private static void Listed<T>(string file, string entry, string field, List<T> list, int max)
    {
        if (LevelRules.ListFault(field, list, max) is { } fault)
        {
            throw new ContentException(file, entry, fault.Field, fault.Problem);
        }
    }

    private static void Time(string file, string entry, string field, float seconds)
    {
        if (LevelRules.TimeProblem(seconds) is { } problem)
        {
            throw new ContentException(file, entry, field, problem);
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a kind of item can be served on a level kind.</summary>
    public static bool Fits(int levelKind, CookableType item) => item switch
    {
        CookableType.Human => Level.IsBeachKind(levelKind),
        CookableType.Pancake or CookableType.Omelette => Level.IsPanKind(levelKind),
        _ => Level.IsGrillKind(levelKind),
    };

    public static string KindName(int levelKind) => Level.IsBeachKind(levelKind) ? "beach" : Level.IsPanKind(levelKind) ? "pan" : "grill";
}
