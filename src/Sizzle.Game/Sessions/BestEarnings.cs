using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;

namespace Sizzle.Game.Sessions;

/// <summary>
/// What a perfect player could earn on a level template: every side of every item as well done as its cook
/// band allows, and as many condiment requests served as the level's allowance lets its items ask.
/// </summary>
public static class BestEarnings
{
    /// <summary>The best possible earnings of a template, from the content the game plays.</summary>
    public static int Of(LevelData level, GameContent content)
    {
        int money = 0;
        foreach (var type in level.Items)
        {
            money += BestItemMoney(type, content);
        }

        return money + MostRequests(level, content) * Cookable.RequestMoney;
    }

    /// <summary>The most an item earns from its two sides.</summary>
    public static int BestItemMoney(CookableType type, GameContent content)
    {
        if (!content.Items.TryGetValue(type, out var item))
        {
            return 0;
        }

        var (min2, max2) = ItemGrades.Side2Band(type, item.MinCookTime, item.MaxCookTime);
        return ItemGrades.MoneyOf(ItemGrades.BestGrade(item.MinCookTime, item.MaxCookTime)) + ItemGrades.MoneyOf(ItemGrades.BestGrade(min2, max2));
    }

    /// <summary>
    /// The most requests the level's items can have served: each item asks at most once, for a condiment of
    /// its kind's relation that it shows a bubble for, and each condiment is asked for at most as often as the
    /// allowance left after the level's start (which uses up one syrup request) hands out.
    /// </summary>
    public static int MostRequests(LevelData level, GameContent content)
    {
        var allowance = Allowance(level);
        var wants = new List<AdditionalType>[level.Items.Count];
        for (int i = 0; i < level.Items.Count; i++)
        {
            wants[i] = [];
            var type = level.Items[i];
            var relation = RelationFor(level, type);
            if (relation is null || !content.Items.TryGetValue(type, out var item))
            {
                continue;
            }

            foreach (var add in relation)
            {
                if (add != AdditionalType.None && item.Additionals.Contains(add) && allowance.GetValueOrDefault(add) > 0 && !wants[i].Contains(add))
                {
                    wants[i].Add(add);
                }
            }
        }

        // The largest matching of items to condiment requests within the allowance (augmenting paths).
        var holders = new Dictionary<AdditionalType, List<int>>();
        int matched = 0;
        for (int i = 0; i < wants.Length; i++)
        {
            if (Augment(i, wants, allowance, holders, new HashSet<AdditionalType>()))
            {
                matched++;
            }
        }

        return matched;
    }

    private static bool Augment(int item, List<AdditionalType>[] wants, Dictionary<AdditionalType, int> allowance, Dictionary<AdditionalType, List<int>> holders, HashSet<AdditionalType> seen)
    {
        foreach (var add in wants[item])
        {
            if (!seen.Add(add))
            {
                continue;
            }

            if (!holders.TryGetValue(add, out var held))
            {
                held = [];
                holders[add] = held;
            }

            if (held.Count < allowance[add])
            {
                held.Add(item);
                return true;
            }

            for (int k = 0; k < held.Count; k++)
            {
                int other = held[k];
                held[k] = item;
                if (Augment(other, wants, allowance, holders, seen))
                {
                    return true;
                }

                held[k] = other;
            }
        }

        return false;
    }

    /// <summary>Requests each condiment may still get once the level has started (as the level counts them: the first entry naming it).</summary>
    private static Dictionary<AdditionalType, int> Allowance(LevelData level)
    {
        var counts = new Dictionary<AdditionalType, int>();
        foreach (var entry in level.AdditionalCounts)
        {
            counts.TryAdd(entry.Add, Math.Max(0, entry.Count));
        }

        // The level's start takes one syrup request (when it has any).
        if (counts.TryGetValue(AdditionalType.Syrup, out int syrup) && syrup >= 1)
        {
            counts[AdditionalType.Syrup] = syrup - 1;
        }

        return counts;
    }

    /// <summary>The condiments a kind may ask for: the last relation naming it, as the level reads them.</summary>
    private static List<AdditionalType>? RelationFor(LevelData level, CookableType type)
    {
        for (int i = level.PossibleRelations.Count - 1; i >= 0; i--)
        {
            if (level.PossibleRelations[i].Cookable == type)
            {
                return level.PossibleRelations[i].Adds;
            }
        }

        return null;
    }
}
