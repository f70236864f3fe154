using System.Text.Json.Serialization;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Content;

/// <summary>The level templates in play order (levels.json).</summary>
public sealed class LevelFile
{
    public List<LevelData> Levels { get; set; } = [];
}

/// <summary>One level template as authored.</summary>
public sealed class LevelData
{
    public string Name { get; set; } = "";

    /// <summary>The items served, in order.</summary>
    public List<CookableType> Items { get; set; } = [];

    public float CookTime { get; set; } = 10f;

    public float ServeInterval { get; set; } = 5f;

    public List<SlotData> Slots { get; set; } = [];

    public PestData Pest { get; set; } = new();

    public List<RelationData> PossibleRelations { get; set; } = [];

    public List<AdditionalCountData> AdditionalCounts { get; set; } = [];

    public float PlateScale { get; set; } = 1f;

    public bool ShowGrill { get; set; }
}

public sealed class SlotData
{
    public float X { get; set; }

    public float Z { get; set; }
}

public sealed class PestData
{
    public ObstacleType Kind { get; set; }

    public int Count { get; set; }

    public float Interval { get; set; } = 10f;
}

public sealed class RelationData
{
    public CookableType Cookable { get; set; }

    public List<AdditionalType> Adds { get; set; } = [];
}

public sealed class AdditionalCountData
{
    public AdditionalType Add { get; set; }

    public int Count { get; set; }
}

/// <summary>Tuning and looks of each kind of item (items.json).</summary>
public sealed class ItemFile
{
    public Dictionary<CookableType, ItemData> Items { get; set; } = [];
}

public sealed class ItemData
{
    /// <summary>Lower bound of the Good band, in cook times.</summary>
    public float MinCookTime { get; set; }

    /// <summary>Upper bound of the Good band, in cook times.</summary>
    public float MaxCookTime { get; set; }

    public float HideAskInterval { get; set; } = 5f;

    /// <summary>Condiments the item shows a request bubble for.</summary>
    public List<AdditionalType> Additionals { get; set; } = [];

    /// <summary>Six colours by grade, Raw to Burnt, for side 1 (and side 2 unless the kind has its own).</summary>
    public List<string> Looks { get; set; } = [];

    /// <summary>A steak's own six colours for its second side.</summary>
    public List<string>? BackLooks { get; set; }

    /// <summary>A customer's skin by tan: colour keys at positions 0..1.</summary>
    public List<GradientKeyData>? BurnColors { get; set; }
}

public sealed class GradientKeyData
{
    public float At { get; set; }

    public string Color { get; set; } = "";
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    Converters = [typeof(StrictEnumConverter<CookableType>), typeof(StrictEnumConverter<AdditionalType>), typeof(StrictEnumConverter<ObstacleType>)],
    RespectNullableAnnotations = true,
    AllowDuplicateProperties = false,
    MaxDepth = 16,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(ItemFile))]
[JsonSerializable(typeof(TuningPlan))]
[JsonSerializable(typeof(string))]
internal sealed partial class ContentJson : JsonSerializerContext;
