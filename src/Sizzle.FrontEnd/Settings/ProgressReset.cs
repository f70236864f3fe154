using Sizzle.Engine.Storage;
using Sizzle.FrontEnd.Shop;
using Sizzle.Game.Flow;
using Sizzle.Game.Sessions;

namespace Sizzle.FrontEnd.Settings;

/// <summary>Starting over: the save forgets the level reached, the balance, the bests, the hints already seen and the looks bought.</summary>
internal static class ProgressReset
{
    /// <summary>Bests are kept per level played; levels go on past the templates, so a generous number of them is cleared.</summary>
    private const int LevelsCleared = 10_000;

    public static void Clear(IPreferenceStore store)
    {
        int reached = Math.Max(store.GetInt(LevelController.CurrentLevelKey, 0), 0);
        store.DeleteKey(LevelController.CurrentLevelKey);
        store.DeleteKey(GameController.MoneyKey);
        int last = Math.Max(reached, LevelsCleared);
        for (int id = 0; id <= last; id++)
        {
            store.DeleteKey(Progress.BestStarsKey(id));
            store.DeleteKey(Progress.BestMoneyKey(id));
        }

        foreach (var kind in Enum.GetValues<HintKind>())
        {
            store.DeleteKey(Hints.KeyOf(kind));
        }

        Wardrobe.Forget(store);
        store.Flush();
    }
}
