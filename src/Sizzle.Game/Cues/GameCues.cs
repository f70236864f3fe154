using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Cues;

/// <summary>What the rules report to whoever listens (sound, hints, results, reports). No rule reads a cue.</summary>
public enum CueKind
{
    /// <summary>A tap turned a done item over (or rolled a customer). Value: the side's money.</summary>
    ItemTurned = 1,

    /// <summary>A second tap took an item off the heat. Value: its money so far.</summary>
    ItemOffHeat,

    /// <summary>A plate at the head of the row was served. Value: the plate's money.</summary>
    PlateServed,

    /// <summary>Money was credited. Value: the amount.</summary>
    Coin,

    /// <summary>A sprinkled condiment let a piece go.</summary>
    Shake,

    /// <summary>Ice cream or a drink was served over an asking item.</summary>
    Pour,

    /// <summary>Butter went onto an item.</summary>
    Butter,

    /// <summary>An item opened its one condiment request. Value: the condiment asked for.</summary>
    RequestAsked,

    /// <summary>A condiment served an open request (its bubble popped). Value: the condiment.</summary>
    RequestServed,

    /// <summary>A request closed unserved (its time ran out or its item left).</summary>
    RequestClosed,

    /// <summary>A pest set off for an item. Value: the pest's kind.</summary>
    PestArrived,

    /// <summary>The player tapped a pest away.</summary>
    PestShooed,

    /// <summary>A pest finished an item: it is lost and earns nothing.</summary>
    ItemLost,

    /// <summary>A customer burnt and walked off.</summary>
    CustomerLeft,

    /// <summary>The first press started the level. Value: the 0-based level index.</summary>
    LevelStarted,

    /// <summary>Every item of the level is finished. Value: the 0-based level index that was played.</summary>
    LevelCompleted,

    /// <summary>A second tap graded an item's second side. Value: both sides' grades (see <see cref="ItemGrades"/>).</summary>
    ItemGraded,
}

/// <summary>Raising the game's cues on the running world.</summary>
public static class GameCues
{
    public static void Raise(World world, CueKind kind, Vector3 position, int value = 0) =>
        world.Cues.Raise((int)kind, position, value);

    /// <summary>This frame's cues of one kind.</summary>
    public static int Count(World world, CueKind kind)
    {
        int n = 0;
        foreach (var cue in world.Cues.Frame)
        {
            if (cue.Kind == (int)kind)
            {
                n++;
            }
        }

        return n;
    }

    public static CueKind KindOf(in Cue cue) => (CueKind)cue.Kind;
}
