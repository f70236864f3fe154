using System.Numerics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Sessions;

/// <summary>
/// The keys that stand in for the pointer, for players who cannot tap precisely: Confirm presses the button
/// on screen (the start prompt, next level, play again), and the number keys tap the item in the slot of that
/// number, counted from the left of the station. A key does exactly what a tap does: the start prompt is
/// answered as a press would answer it, a button is clicked, and an item is tapped through the pointer at
/// the point where the player sees it.
/// </summary>
public static class GameKeys
{
    /// <summary>The point of an item that a key taps: a little above its base, as a player aims.</summary>
    public static readonly Vector3 TapAim = new(0, 0.2f, 0);

    /// <summary>Acts on this frame's keys, before the world steps. Call it only while the pointer is up.</summary>
    public static void Apply(World world, GameController? game, in InputFrame input)
    {
        if (game is null || input.Keys == InputKeys.None)
        {
            return;
        }

        if (input.Has(InputKeys.Confirm))
        {
            PressButtonOnScreen(game);
        }

        if (input.Slot is int slot and > 0 && game.GameStarted)
        {
            TapSlot(world, slot);
        }
    }

    /// <summary>The start prompt, or the one of the outcome's buttons that shows.</summary>
    public static void PressButtonOnScreen(GameController game)
    {
        if (game.ReadyToStart && !game.GameStarted)
        {
            game.StartLevel();
        }
        else if (game.NextLevelButton is { IsActiveAndEnabled: true } next)
        {
            next.Click();
        }
        else if (game.PlayAgainButton is { IsActiveAndEnabled: true } again)
        {
            again.Click();
        }
    }

    /// <summary>The item cooking in the slot of this number (1 is the leftmost slot), or none.</summary>
    public static Cookable? ItemInSlot(Level level, int number)
    {
        var slot = SlotFromLeft(level.Slots, number);
        if (slot is null)
        {
            return null;
        }

        var items = level.SpawnedCookables;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Slot == slot && item.ReadyToCook && !item.IsDestroyed)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The slot of this number counted from the left (the lowest x; at equal x the nearer one first).</summary>
    public static CookingSlot? SlotFromLeft(CookingSlot[] slots, int number)
    {
        // The slot with exactly number - 1 slots to its left: a count, so nothing is sorted or allocated.
        for (int i = 0; i < slots.Length; i++)
        {
            int before = 0;
            for (int k = 0; k < slots.Length; k++)
            {
                if (k != i && LeftOf(slots[k], slots[i], k, i))
                {
                    before++;
                }
            }

            if (before == number - 1)
            {
                return slots[i];
            }
        }

        return null;
    }

    private static bool LeftOf(CookingSlot a, CookingSlot b, int ia, int ib)
    {
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        if (pa.X != pb.X)
        {
            return pa.X < pb.X;
        }

        return pa.Z != pb.Z ? pa.Z < pb.Z : ia < ib;
    }

    private static void TapSlot(World world, int number)
    {
        var level = world.FindFirst<LevelController>()?.CurrentLevel;
        if (level is not null)
        {
            TapItem(world, ItemInSlot(level, number));
        }
    }

    /// <summary>Taps an item where the player sees it (see <see cref="TapAim"/>); nothing for none.</summary>
    public static void TapItem(World world, Cookable? item)
    {
        var camera = world.MainCamera;
        if (camera is null || item is null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(item.Transform.Position + TapAim);
        if (screen.Z > 0)
        {
            TapAt(world.Pointer, new Vector2(screen.X, screen.Y));
        }
    }

    /// <summary>A tap within the frame at a point of the screen: the rules read the press, and nothing is left held.</summary>
    public static void TapAt(Pointer pointer, Vector2 screen)
    {
        pointer.MoveTo(screen);
        pointer.Press();
        pointer.Release();
    }
}
