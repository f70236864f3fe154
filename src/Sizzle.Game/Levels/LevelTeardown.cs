using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Levels;

/// <summary>What a level copy settles when it goes (the next level, a replay) or when the game closes.</summary>
public sealed partial class Level
{
    // The level can end while a plate is in its serving pause (a pest takes the last item meanwhile), and the
    // player may then leave it at once, or close the game: the plate's pay is credited all the same. Items the
    // level set down on the heat live at the top of the scene, outside the copy: they go with it, so that none
    // keeps cooking into the level that replaces it. So do the batter bowls it sent: a bowl's flight and pour
    // finish in this copy's own completions, which are dropped with it, so a bowl on its way would stay for ever.
    protected override void OnDestroy()
    {
        PayUnpaidPlates();
        RemoveItemsInPlay();
        RemoveSentBowls();
    }

    protected override void OnApplicationQuit() => PayUnpaidPlates();

    private void PayUnpaidPlates()
    {
        for (int i = 0; i < unpaidPlates.Count; i++)
        {
            var plate = unpaidPlates[i];
            var position = plate.IsAlive() ? plate.Transform.Position : Vector3.Zero;
            DueMoney.Credit(World, plate.Money, position + MoneyPopupRaise);
        }

        unpaidPlates.Clear();
    }

    private void RemoveSentBowls()
    {
        for (int i = 0; i < sentBowls.Count; i++)
        {
            if (sentBowls[i].IsAlive())
            {
                World.Destroy(sentBowls[i]);
            }
        }

        sentBowls.Clear();
    }

    private void RemoveItemsInPlay()
    {
        for (int i = 0; i < spawnedCookables.Count; i++)
        {
            var item = spawnedCookables[i];
            if (!item.IsAlive())
            {
                continue;
            }

            // An item still on its way to the heat goes with the spatula that carries it.
            var carrier = item.Transform.Parent?.SceneObject;
            World.Destroy(carrier?.GetComponent<Spatula>() is not null ? carrier : item.SceneObject);
        }

        spawnedCookables.Clear();
    }
}
