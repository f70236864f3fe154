using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Tests;

/// <summary>Two faults of serving, mended: a pan given two bowls, and food that outlives its level's replay.</summary>
public class ServingFaultTests
{
    private const int PancakeBreakfast = 2; // three pancakes, two pans
    private const int FirstGrill = 4; // a steak, a burger and a steak on three grills

    [Fact]
    public void A_serve_quicker_than_a_bowl_s_flight_never_sends_two_bowls_to_one_pan()
    {
        var game = GameHarness.Open(level: PancakeBreakfast);
        game.Level.ServeInterval = 0.5f; // a bowl flies for 1 s before it pours
        game.TapToStart();

        // Timeline: a serve every 0.5 s; the two pans are taken by the first two bowls, and the third pancake
        // waits for a pan to be free, however many serves come due meanwhile.
        int bowlsSeen = 0;
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            game.World.Step();
            var slots = game.Level.SpawnedCookables.Select(item => item.Slot).ToList();
            Assert.Equal(slots.Count, slots.Distinct().Count());
            bowlsSeen = Math.Max(bowlsSeen, game.All<PancakeBowl>().Count());
        }

        Assert.Equal(2, game.Level.SpawnedCookables.Count);
        Assert.Equal(2, game.Level.ServedCookableCount);
        Assert.Equal(2, bowlsSeen);
        Assert.All(game.Level.Slots, slot => Assert.False(slot.IsEmpty));
    }

    [Fact]
    public void After_the_failure_screen_s_replay_the_old_level_s_food_is_gone_and_takes_no_plate()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 5);
        var old = game.CookingItem()!;
        game.RunFor(1);

        game.Game.GameOver();
        game.RunFor(0.5f);
        game.World.TapAt(game.Game.PlayAgainButton!.ScreenPosition);
        var fresh = game.Level;
        game.RunFor(1);

        // The player taps where the old steak lay (the first tap also starts the fresh copy), as if to turn it and
        // take it off; the fresh copy's own items are still far from done.
        var lay = old.Transform.Position + new System.Numerics.Vector3(0, 0.2f, 0);
        game.World.TapOver(lay);
        game.RunFor(0.6f);
        game.World.TapOver(lay);
        game.RunFor(3);

        Assert.True(old.IsDestroyed);
        Assert.DoesNotContain(old, game.All<Cookable>());
        Assert.All(fresh.Plates, plate => Assert.False(plate.IsAssigned));
        Assert.Equal(3, fresh.Plates.Count);
        Assert.Equal(0, fresh.TakenPlateCount);
    }
}
