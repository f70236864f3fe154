using Sizzle.Game.Levels;

namespace Sizzle.Game.Sessions;

/// <summary>What an achievement is checked against: the counts so far, the session, and the level just finished (or none).</summary>
public readonly record struct AwardCheck(PlayRecords Records, Session Session, LevelResult? Finished)
{
    public int this[Stat stat] => Records[stat];

    /// <summary>The level just finished was played at full game speed.</summary>
    public bool FullSpeed => Finished is { Assisted: false };
}

/// <summary>One achievement: its id (kept in the records; never renamed) and what it asks for. The screens name it in the player's language by its id.</summary>
public sealed record Achievement(string Id, Func<AwardCheck, bool> Met)
{
    /// <summary>Its place in <see cref="Achievements.All"/>.</summary>
    public int Index { get; internal set; }
}

/// <summary>The game's achievements, in the order the awards page lists them.</summary>
public static class Achievements
{
    /// <summary>A round is one level of each of the six kinds in turn (levels 1-6, 7-12, ...).</summary>
    public const int RoundSize = Level.KindCount;

    public static readonly IReadOnlyList<Achievement> All = Number(
    [
        new("first-level", static c => c[Stat.LevelsCompleted] >= 1),
        new("three-stars", static c => c[Stat.ThreeStarLevels] >= 1),
        new("three-stars-10", static c => c[Stat.ThreeStarLevels] >= 10),
        new("round-stars", static c => RoundThreeStarred(c)),
        new("nothing-lost", static c => c.FullSpeed && c.Finished!.Lost == 0),
        new("flawless", static c => c.FullSpeed && Flawless(c.Finished!)),
        new("good-100", static c => c[Stat.GoodSides] >= 100),
        new("good-1000", static c => c[Stat.GoodSides] >= 1000),
        new("streak-10", static c => c[Stat.BestStreak] >= 10),
        new("streak-25", static c => c[Stat.BestStreak] >= 25),
        new("pests-50", static c => c[Stat.PestsShooed] >= 50),
        new("pests-250", static c => c[Stat.PestsShooed] >= 250),
        new("requests-50", static c => c[Stat.RequestsServed] >= 50),
        new("requests-500", static c => c[Stat.RequestsServed] >= 500),
        new("money-1000", static c => c[Stat.MoneyEarned] >= 1000),
        new("money-25000", static c => c[Stat.MoneyEarned] >= 25000),
        new("level-10", static c => c.Session.ReachedLevelId >= 9),
        new("level-30", static c => c.Session.ReachedLevelId >= 29),
        new("levels-100", static c => c[Stat.LevelsCompleted] >= 100),
        new("first-look", static c => c[Stat.LooksBought] >= 1),
        new("hour", static c => c[Stat.PlaySeconds] >= 3600),
    ]);

    public static Achievement? Find(string id)
    {
        foreach (var a in All)
        {
            if (a.Id == id)
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>Every item of the level came off Good: none off, burnt or lost.</summary>
    private static bool Flawless(LevelResult r) => r.Good > 0 && r.Off == 0 && r.Burnt == 0 && r.Lost == 0;

    /// <summary>The level just finished closes a round whose every level has three stars at best.</summary>
    private static bool RoundThreeStarred(AwardCheck c)
    {
        if (c.Finished is not { } r)
        {
            return false;
        }

        int first = r.LevelId / RoundSize * RoundSize;
        for (int id = first; id < first + RoundSize; id++)
        {
            if (c.Session.Progress.BestStars(id) < Stars.Most)
            {
                return false;
            }
        }

        return true;
    }

    private static Achievement[] Number(Achievement[] all)
    {
        for (int i = 0; i < all.Length; i++)
        {
            all[i].Index = i;
        }

        return all;
    }
}
