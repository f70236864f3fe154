using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Flow;

/// <summary>
/// Credits money that was earned but whose moment of paying never comes (its level torn down, the game
/// closed): through the game controller while it runs, or straight into the save once it is going.
/// </summary>
internal static class DueMoney
{
    public static void Credit(World world, int amount, Vector3 at)
    {
        if (!GameController.IsShuttingDown && GameController.Instance is { } game)
        {
            game.AddMoney(amount, at);
            return;
        }

        int balance = SaveBounds.AddMoney(world.Preferences.GetInt(GameController.MoneyKey, 0), amount);
        world.Preferences.SetInt(GameController.MoneyKey, balance);
        world.Preferences.Flush();
    }
}
