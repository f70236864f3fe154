using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;

namespace Sizzle.Game.Sessions;

/// <summary>What a cue says of a run of Good sides: a side graded Good, a side graded less, a run broken, or nothing.</summary>
public enum SideNews
{
    None,
    Good,
    Less,

    /// <summary>A level started, an item was lost or a customer walked off: the run starts again.</summary>
    Broken,
}

/// <summary>
/// Reads a cue for the run of Good sides: the first side's turn pays the Good grade's money only when it was Good
/// (every item's first side is at its best there), and the second side is Good when it got the best grade its band
/// allows, short of burnt.
/// </summary>
public static class GoodSides
{
    private static readonly int GoodSideMoney = ItemGrades.MoneyOf(CookAmount.Good);

    public static SideNews Of(in Cue cue)
    {
        switch (GameCues.KindOf(cue))
        {
            case CueKind.ItemTurned:
                return cue.Value == GoodSideMoney ? SideNews.Good : SideNews.Less;
            case CueKind.ItemGraded:
                var (_, side2, _, best2) = ItemGrades.Unpack(cue.Value);
                return side2 == best2 && side2 != CookAmount.Burnt ? SideNews.Good : SideNews.Less;
            case CueKind.LevelStarted:
            case CueKind.ItemLost:
            case CueKind.CustomerLeft:
                return SideNews.Broken;
            default:
                return SideNews.None;
        }
    }
}
