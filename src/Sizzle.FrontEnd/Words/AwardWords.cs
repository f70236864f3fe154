/*
 * Looks up the words for an achievement: Of takes the award's Id, finds it in the one fixed table
 * and hands back a title and a task together. Both are Phrase keys rather than text, so the
 * wording itself comes from a language's table, as in FrenchTable. An id without an entry gives
 * null instead of an exception, so a caller has to handle an award that has no words.
 */
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Words;

/// <summary>The title and the task of each achievement, by its id: the words the awards page and the toast say.</summary>
internal static class AwardWords
{
    /// <summary>
    /// Ids match exactly, case included: "streak-10" gives AwardStreak10 and AwardStreak10Task,
    /// while "Streak-10" finds nothing. An id changed here but not on its achievement, or the
    /// reverse, makes Of return null. Title comes first and task second; both are Phrase, so the
    /// compiler accepts a swapped pair.
    /// </summary>
    private static readonly Dictionary<string, (Phrase Title, Phrase Task)> ById = new(StringComparer.Ordinal)
    {
        ["first-level"] = (Phrase.AwardFirstLevel, Phrase.AwardFirstLevelTask),
        ["three-stars"] = (Phrase.AwardThreeStars, Phrase.AwardThreeStarsTask),
        ["three-stars-10"] = (Phrase.AwardThreeStarsTen, Phrase.AwardThreeStarsTenTask),
        ["round-stars"] = (Phrase.AwardRoundStars, Phrase.AwardRoundStarsTask),
        ["nothing-lost"] = (Phrase.AwardNothingLost, Phrase.AwardNothingLostTask),
        ["flawless"] = (Phrase.AwardFlawless, Phrase.AwardFlawlessTask),
        ["good-100"] = (Phrase.AwardGood100, Phrase.AwardGood100Task),
        ["good-1000"] = (Phrase.AwardGood1000, Phrase.AwardGood1000Task),
        ["streak-10"] = (Phrase.AwardStreak10, Phrase.AwardStreak10Task),
        ["streak-25"] = (Phrase.AwardStreak25, Phrase.AwardStreak25Task),
        ["pests-50"] = (Phrase.AwardPests50, Phrase.AwardPests50Task),
        ["pests-250"] = (Phrase.AwardPests250, Phrase.AwardPests250Task),
        ["requests-50"] = (Phrase.AwardRequests50, Phrase.AwardRequests50Task),
        ["requests-500"] = (Phrase.AwardRequests500, Phrase.AwardRequests500Task),
        ["money-1000"] = (Phrase.AwardMoney1000, Phrase.AwardMoney1000Task),
        ["money-25000"] = (Phrase.AwardMoney25000, Phrase.AwardMoney25000Task),
        ["level-10"] = (Phrase.AwardLevel10, Phrase.AwardLevel10Task),
        ["level-30"] = (Phrase.AwardLevel30, Phrase.AwardLevel30Task),
        ["levels-100"] = (Phrase.AwardLevels100, Phrase.AwardLevels100Task),
        ["first-look"] = (Phrase.AwardFirstLook, Phrase.AwardFirstLookTask),
        ["hour"] = (Phrase.AwardHour, Phrase.AwardHourTask),
    };

    /// <summary>The achievement's title and task, or none for an achievement these words do not know.</summary>
    public static (Phrase Title, Phrase Task)? Of(Achievement award) => ById.TryGetValue(award.Id, out var words) ? words : null;
}
