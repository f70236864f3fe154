using System.Numerics;
using Sizzle.Engine.Storage;
using Sizzle.Game.Flow;

namespace Sizzle.FrontEnd.Shop;

/// <summary>What a press on a look in the shop came to.</summary>
internal enum PurchaseOutcome
{
    /// <summary>Paid for out of the balance and worn at once.</summary>
    Bought,

    /// <summary>Owned already: now worn.</summary>
    Worn,

    /// <summary>The balance is short of its price: nothing changed.</summary>
    TooDear,
}

/// <summary>
/// The looks the player owns and the one worn in each slot, kept in the save beside "money" and "currentLevel"
/// (which keep their meaning): "look.owned.ID" is 1 for a look bought, and "look.worn.SLOT" is the worn look's
/// place in its slot. A look the save does not own (a hand-edited number, a look no longer sold) is worn as the
/// slot's free one. A purchase takes its price off the balance and is written with it in one flush of the store,
/// so a crash at any moment keeps both the money and the look or neither change.
/// </summary>
internal sealed class Wardrobe(IPreferenceStore store)
{
    public const string OwnedPrefix = "look.owned.";
    public const string WornPrefix = "look.worn.";

    /// <summary>Where the price's "-" amount rises from: the middle of the station.</summary>
    private static readonly Vector3 PricePopupAt = new(0, 1, 1);

    public static string OwnedKey(Look look) => look.OwnedKey;

    public static string WornKey(LookSlot slot) => WornKeys[(int)slot];

    // Read every frame by the desktop: made once.
    private static readonly string[] WornKeys = [.. Enumerable.Range(0, LookCatalogue.SlotCount).Select(static s => WornPrefix + ((LookSlot)s).ToString().ToLowerInvariant())];

    public bool Owns(Look look) => look.Free || store.GetInt(OwnedKey(look), 0) == 1;

    /// <summary>The look worn in a slot: the one chosen, when it is owned; else the slot's free one.</summary>
    public Look Worn(LookSlot slot)
    {
        var looks = LookCatalogue.Of(slot);
        int n = store.GetInt(WornKey(slot), 0);
        return n >= 0 && n < looks.Count && Owns(looks[n]) ? looks[n] : looks[0];
    }

    public bool Wears(Look look) => Worn(look.Slot) == look;

    /// <summary>
    /// A press on a look: an owned one is worn; one not owned is bought when the balance holds its price (the
    /// balance never goes below zero) and worn at once, the price, the look and the choice written in one flush.
    /// </summary>
    public PurchaseOutcome Choose(Look look, GameController game)
    {
        if (Owns(look))
        {
            Wear(look);
            return PurchaseOutcome.Worn;
        }

        if (game.MoneyAmount < look.Price)
        {
            return PurchaseOutcome.TooDear;
        }

        store.SetInt(OwnedKey(look), 1);
        store.SetInt(WornKey(look.Slot), IndexOf(look));
        // The balance's own write: it sets "money" and flushes the store, the look's keys with it.
        game.LoseMoney(look.Price, PricePopupAt);
        return PurchaseOutcome.Bought;
    }

    /// <summary>Wears an owned look (false, and nothing changed, for one not owned).</summary>
    public bool Wear(Look look)
    {
        if (!Owns(look))
        {
            return false;
        }

        if (!Wears(look))
        {
            store.SetInt(WornKey(look.Slot), IndexOf(look));
            store.Flush();
        }

        return true;
    }

    /// <summary>Forgets every look bought and every choice (a reset of all progress); the caller flushes.</summary>
    public static void Forget(IPreferenceStore store)
    {
        foreach (var look in LookCatalogue.All)
        {
            store.DeleteKey(OwnedKey(look));
        }

        for (int s = 0; s < LookCatalogue.SlotCount; s++)
        {
            store.DeleteKey(WornKey((LookSlot)s));
        }
    }

    private static int IndexOf(Look look)
    {
        var looks = LookCatalogue.Of(look.Slot);
        for (int i = 0; i < looks.Count; i++)
        {
            if (looks[i] == look)
            {
                return i;
            }
        }

        return 0;
    }
}
