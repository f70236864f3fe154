using System.Text.Json.Nodes;

namespace Sizzle.FrontEnd.Runs;

/// <summary>
/// What happened in one level of a headless run. The figures are counted from the rules' own state as the
/// level plays; <see cref="Extra"/> holds figures that other reports add through an <see cref="IRunObserver"/>
/// (they are written into the level's JSON object under their own names).
/// </summary>
public sealed class LevelReport
{
    /// <summary>The 0-based level index (the player sees <see cref="Index"/> + 1).</summary>
    public int Index { get; init; }

    /// <summary>The template this level played and its place in the play order.</summary>
    public required string Template { get; init; }

    public int TemplateIndex { get; init; }

    /// <summary>The kind by level index, 0 to 5, and its family: "beach", "pan" or "grill".</summary>
    public int Kind { get; init; }

    public required string KindName { get; init; }

    /// <summary>Items the level serves.</summary>
    public int Items { get; init; }

    /// <summary>Items the level counted as finished (served, gone to the sea, or lost).</summary>
    public int ItemsFinished { get; set; }

    /// <summary>Items that left the heat earning nothing: carried off by a pest, or a burnt customer who stormed off.</summary>
    public int ItemsLost { get; set; }

    /// <summary>Money the balance gained during the level.</summary>
    public int MoneyCredited { get; set; }

    /// <summary>Condiment requests the items opened, and those a condiment served while the bubble showed.</summary>
    public int RequestsAsked { get; set; }

    public int RequestsServed { get; set; }

    /// <summary>Pests that came, and those the player tapped away before they took their item.</summary>
    public int PestsSpawned { get; set; }

    public int PestsTapped { get; set; }

    /// <summary>The level's stars, 0 to 3, and the best possible earnings they are counted against.</summary>
    public int Stars { get; set; }

    public int BestPossible { get; set; }

    /// <summary>Game time from this level's start to the next level's start.</summary>
    public double SimulatedSeconds { get; set; }

    public long Frames { get; set; }

    /// <summary>Live scene objects when the level had just been built, and how many of them are the level's own copy.</summary>
    public int ObjectsAtStart { get; init; }

    public int LevelObjectsAtStart { get; init; }

    /// <summary>Managed memory in use when the level started (bytes, as the collector last counted it).</summary>
    public long ManagedBytesAtStart { get; init; }

    /// <summary>How long the level took to run, and the frames it stepped per second of that time.</summary>
    public double WallSeconds { get; set; }

    public double FramesPerWallSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

    /// <summary>Times the level reported its completion (1 when all went well).</summary>
    public int Completions { get; set; }

    /// <summary>The invariants this level broke, one plain sentence each; empty when all held.</summary>
    public List<string> Violations { get; } = [];

    /// <summary>Figures added by observers, by name.</summary>
    public SortedDictionary<string, JsonNode?> Extra { get; } = new(StringComparer.Ordinal);
}

/// <summary>Lets other reports follow a headless run and add their own figures to each level.</summary>
public interface IRunObserver
{
    /// <summary>A level has been built and is about to be played.</summary>
    void LevelStarted(HeadlessRun run, LevelReport result)
    {
    }

    /// <summary>One frame has been stepped.</summary>
    void Frame(HeadlessRun run)
    {
    }

    /// <summary>A level is over and the next one has been built; <paramref name="result"/> is complete but for extras.</summary>
    void LevelEnded(HeadlessRun run, LevelReport result)
    {
    }
}
