namespace Sizzle.Game.Sessions;

/// <summary>How one level went, counted from what the rules reported while it was played.</summary>
public sealed class LevelResult
{
    /// <summary>The 0-based index of the level played.</summary>
    public int LevelId { get; init; }

    /// <summary>Money credited during the level.</summary>
    public int Money { get; init; }

    /// <summary>What a perfect player could have earned on it.</summary>
    public int BestPossible { get; init; }

    /// <summary>Items served with both sides as well done as they can be.</summary>
    public int Good { get; init; }

    /// <summary>Items served under- or overcooked.</summary>
    public int Off { get; init; }

    /// <summary>Items served burnt, and customers who burnt and walked off.</summary>
    public int Burnt { get; init; }

    /// <summary>Items and customers that pests took.</summary>
    public int Lost { get; init; }

    public int RequestsAsked { get; init; }

    public int RequestsServed { get; init; }

    /// <summary>0 to 3.</summary>
    public int Stars { get; init; }

    /// <summary>True when the stars or the earnings beat an earlier completion of the same level.</summary>
    public bool NewBest { get; init; }

    /// <summary>True when the level was played (in part) at a slower game speed.</summary>
    public bool Assisted { get; init; }

    /// <summary>The slowest game speed the level was played at (1 is full speed).</summary>
    public float SlowestSpeed { get; init; } = 1f;

    /// <summary>True when the level was an earlier one, replayed from the level map.</summary>
    public bool Replay { get; init; }

    /// <summary>The share of the best possible earnings, 0 to 1 (more when the best was beaten).</summary>
    public float Share => BestPossible > 0 ? Money / (float)BestPossible : 0f;
}
