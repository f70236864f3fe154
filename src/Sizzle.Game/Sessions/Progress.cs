using System.Globalization;
using Sizzle.Engine.Storage;

namespace Sizzle.Game.Sessions;

/// <summary>
/// The player's best stars and best earnings for every level index played, kept in the preference store
/// beside "money" and "currentLevel" as "best.stars.N" and "best.money.N" (N the 0-based level index). A level
/// never played has no keys and reads as 0 stars and no earnings; a save from before bests were kept loads as such.
/// </summary>
public sealed class Progress
{
    public const string BestStarsPrefix = "best.stars.";
    public const string BestMoneyPrefix = "best.money.";

    private readonly IPreferenceStore store;

    public Progress(IPreferenceStore store) => this.store = store;

    public static string BestStarsKey(int levelId) => BestStarsPrefix + levelId.ToString(CultureInfo.InvariantCulture);

    public static string BestMoneyKey(int levelId) => BestMoneyPrefix + levelId.ToString(CultureInfo.InvariantCulture);

    /// <summary>True once the level has been completed at least once.</summary>
    public bool Played(int levelId) => store.HasKey(BestMoneyKey(levelId));

    /// <summary>The best stars of a level, 0 to 3 (a damaged value is kept within them).</summary>
    public int BestStars(int levelId) => Math.Clamp(store.GetInt(BestStarsKey(levelId), 0), 0, Stars.Most);

    /// <summary>The best earnings of a level, or 0 when it has not been completed.</summary>
    public int BestMoney(int levelId) => store.GetInt(BestMoneyKey(levelId), 0);

    /// <summary>
    /// Keeps a completed level's stars and earnings where they beat the bests, and writes them at once. Returns
    /// true when either is a new best over an earlier completion.
    /// </summary>
    public bool Record(int levelId, int stars, int money)
    {
        bool played = Played(levelId);
        int bestStars = BestStars(levelId);
        int bestMoney = BestMoney(levelId);
        if (played && stars <= bestStars && money <= bestMoney)
        {
            return false;
        }

        store.SetInt(BestStarsKey(levelId), Math.Max(stars, bestStars));
        store.SetInt(BestMoneyKey(levelId), played ? Math.Max(money, bestMoney) : money);
        store.Flush();
        return played;
    }
}
