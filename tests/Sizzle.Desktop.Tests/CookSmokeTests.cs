using System.Numerics;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Tests;

/// <summary>Smoke over an item left on the heat: none while it is good, wisps once overcooked, a plume once burnt.</summary>
public sealed class CookSmokeTests
{
    /// <summary>The first item on the heat, as the station view has it, or none.</summary>
    private static Cookable? FirstCooking(World world)
    {
        foreach (var item in StationView.Of(world).ItemsCooking)
        {
            return item;
        }

        return null;
    }

    [Fact]
    public void An_item_left_on_the_heat_smokes_more_as_it_goes_from_good_to_overcooked_to_burnt()
    {
        // The first pan level: a pancake poured into a pan and left alone.
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(LevelController.CurrentLevelKey, 2);
        var world = new World(1, new MemoryLog(), preferences) { Screen = { Width = 1280, Height = 720 } };
        GameBootstrap.Build(world, GameContent.LoadEmbedded());
        world.Step(1f / 60);
        world.FindFirst<GameController>()!.StartLevel();
        var puffs = new List<DiscItem>();

        // The smoke drawn this frame, all of it above the item.
        int Puffs(Cookable item, bool reducedMotion = false)
        {
            puffs.Clear();
            CookSmoke.Add(world, Vector3.UnitX, Vector3.UnitY, puffs, reducedMotion);
            Assert.All(puffs, p => Assert.True(p.Center.Y > item.Transform.Position.Y + CookSmoke.StartHeight * 0.9f));
            return puffs.Count;
        }

        var seen = new Dictionary<CookAmount, int>();
        for (int i = 0; i < 60 * 120; i++)
        {
            world.Step(1f / 60);
            var item = FirstCooking(world);
            if (item is null || !item.ReadyToCook)
            {
                continue;
            }

            var grade = Cookable.Grade(item.cookRatio, item.MinCookTime, item.MaxCookTime);
            seen[grade] = Math.Max(seen.GetValueOrDefault(grade), Puffs(item));
            if (grade == CookAmount.Burnt && seen[grade] > 0)
            {
                break;
            }
        }

        Assert.Equal(0, seen[CookAmount.Good]);
        Assert.Equal(CookSmoke.OvercookedPuffs, seen[CookAmount.Overcooked]);
        Assert.Equal(CookSmoke.BurntPuffs, seen[CookAmount.Burnt]);

        Assert.Equal(1, Puffs(FirstCooking(world)!, reducedMotion: true));
    }
}
