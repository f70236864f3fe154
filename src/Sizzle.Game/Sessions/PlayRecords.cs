using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Cues;

namespace Sizzle.Game.Sessions;

/// <summary>What the statistics count, over every level the player has played.</summary>
public enum Stat
{
    GoodItems,
    OffItems,
    BurntItems,
    LostItems,
    GoodSides,
    PestsShooed,
    RequestsServed,
    LevelsCompleted,
    ThreeStarLevels,
    MoneyEarned,
    PlaySeconds,
    BestStreak,
    LooksBought,
}

/// <summary>
/// The player's statistics and achievements, counted from the rules' cues and the levels' results, and kept in a
/// store of their own beside the save ("stat.NAME" a count, "award.ID" 1 once earned). The player's own runs
/// count: a replay, a headless run and a benchmark have none. An achievement is earned once, the moment what it
/// asks for holds, and is written at once; the counts are written at each level's end and when the game closes.
/// </summary>
public sealed class PlayRecords
{
    public const string FileName = "stats.json";
    public const string StatPrefix = "stat.";
    public const string AwardPrefix = "award.";

    private static readonly string[] StatKeys = [.. Enum.GetValues<Stat>().Select(static s => StatPrefix + char.ToLowerInvariant(s.ToString()[0]) + s.ToString()[1..])];

    private readonly IPreferenceStore store;
    private readonly int[] stats = new int[StatKeys.Length];
    private readonly bool[] earned = new bool[Achievements.All.Count];
    private float secondsPending;
    private bool changed;
    private bool unsaved;

    public PlayRecords(IPreferenceStore store)
    {
        this.store = store;
        for (int i = 0; i < stats.Length; i++)
        {
            // A hand-edited count below zero is read as none.
            stats[i] = Math.Max(0, store.GetInt(StatKeys[i], 0));
        }

        for (int i = 0; i < earned.Length; i++)
        {
            earned[i] = store.GetInt(AwardKey(Achievements.All[i]), 0) == 1;
        }
    }

    /// <summary>Raised once for each achievement, in the frame it is earned.</summary>
    public event Action<Achievement>? Earned;

    /// <summary>Good sides in a row so far, in the level in play.</summary>
    public int Streak { get; private set; }

    /// <summary>The achievements earned so far.</summary>
    public int EarnedCount
    {
        get
        {
            int n = 0;
            foreach (bool e in earned)
            {
                n += e ? 1 : 0;
            }

            return n;
        }
    }

    public static string StatKey(Stat stat) => StatKeys[(int)stat];

    public static string AwardKey(Achievement award) => AwardPrefix + award.Id;

    public int this[Stat stat] => stats[(int)stat];

    public bool Has(Achievement award) => earned[award.Index];

    /// <summary>
    /// One frame just stepped: its cues counted, and <paramref name="playSeconds"/> of real time added to the play
    /// time when a level was in play. Call it after the session's own after-step.
    /// </summary>
    public void Observe(World world, Session session, float playSeconds)
    {
        foreach (var cue in world.Cues.Frame)
        {
            Count(cue);
        }

        if (playSeconds > 0 && float.IsFinite(playSeconds))
        {
            secondsPending += playSeconds;
            if (secondsPending >= 1f)
            {
                int whole = (int)secondsPending;
                secondsPending -= whole;
                Add(Stat.PlaySeconds, whole);
            }
        }

        if (changed)
        {
            Check(session, null);
        }
    }

    /// <summary>A level's result: its counts added, the achievements it may earn looked at, and everything written.</summary>
    public void Finished(LevelResult result, Session session)
    {
        Add(Stat.LevelsCompleted, 1);
        if (result.Stars >= Stars.Most)
        {
            Add(Stat.ThreeStarLevels, 1);
        }

        Check(session, result);
        Save();
    }

    /// <summary>A look bought in the shop.</summary>
    public void LookBought(Session? session)
    {
        Add(Stat.LooksBought, 1);
        if (session is not null)
        {
            Check(session, null);
        }

        Save();
    }

    /// <summary>Writes what changed since the last write.</summary>
    public void Save()
    {
        if (!unsaved)
        {
            return;
        }

        for (int i = 0; i < stats.Length; i++)
        {
            store.SetInt(StatKeys[i], stats[i]);
        }

        store.Flush();
        unsaved = false;
    }

    /// <summary>Forgets every count and achievement (a reset of all progress), and writes it.</summary>
    public void Forget()
    {
        for (int i = 0; i < stats.Length; i++)
        {
            stats[i] = 0;
            store.DeleteKey(StatKeys[i]);
        }

        for (int i = 0; i < earned.Length; i++)
        {
            earned[i] = false;
            store.DeleteKey(AwardKey(Achievements.All[i]));
        }

        Streak = 0;
        secondsPending = 0;
        store.Flush();
        unsaved = false;
    }

    private void Count(in Cue cue)
    {
        switch (GoodSides.Of(cue))
        {
            case SideNews.Good:
                Add(Stat.GoodSides, 1);
                Streak++;
                if (Streak > stats[(int)Stat.BestStreak])
                {
                    stats[(int)Stat.BestStreak] = Streak;
                }

                break;
            case SideNews.Less:
            case SideNews.Broken:
                Streak = 0;
                break;
        }

        switch (GameCues.KindOf(cue))
        {
            case CueKind.ItemGraded:
                Add(ItemGrades.VerdictOf(cue.Value) switch
                {
                    ItemVerdict.Good => Stat.GoodItems,
                    ItemVerdict.Off => Stat.OffItems,
                    _ => Stat.BurntItems,
                }, 1);
                break;
            case CueKind.CustomerLeft:
                Add(Stat.BurntItems, 1);
                break;
            case CueKind.ItemLost:
                Add(Stat.LostItems, 1);
                break;
            case CueKind.PestShooed:
                Add(Stat.PestsShooed, 1);
                break;
            case CueKind.RequestServed:
                Add(Stat.RequestsServed, 1);
                break;
            case CueKind.Coin when cue.Value > 0:
                Add(Stat.MoneyEarned, cue.Value);
                break;
        }
    }

    private void Add(Stat stat, int amount)
    {
        ref int s = ref stats[(int)stat];
        s = (int)Math.Min((long)s + amount, int.MaxValue);
        changed = true;
        unsaved = true;
    }

    private void Check(Session session, LevelResult? finished)
    {
        changed = false;
        var check = new AwardCheck(this, session, finished);
        var all = Achievements.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (earned[i] || !all[i].Met(check))
            {
                continue;
            }

            earned[i] = true;
            store.SetInt(AwardKey(all[i]), 1);
            unsaved = true;
            Save();
            Earned?.Invoke(all[i]);
        }
    }
}
