using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;
using Sizzle.Game.Services;

namespace Sizzle.Game.Tests;

/// <summary>
/// Pan levels played through the real scene and the pointer. Level 3 ("Pancake Breakfast") serves three
/// pancakes on pans at x = -2.5 and 2.5; level 4 ("Omelette Rush") starts with an omelette, on pans at
/// x = -3.5, 0 and 3.5. All pans stand at z = 1.
/// </summary>
public class PanLevelTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Steps the world until <paramref name="frames"/> frames of the timeline have run.</summary>
    private static void RunTo(GameHarness game, ref int frames, float seconds)
    {
        int target = (int)MathF.Round(seconds * 60);
        Assert.True(target >= frames, $"the timeline is already past {seconds} s");
        game.World.Step(target - frames);
        frames = target;
    }

    // The timeline of one serve, counted from the frame of the serve (which is the first 1/60 s):
    //   0 - 1.0    the bowl flies in from 3 units out on the pan's side, 1 up and 0.5 back; the pan is taken from the serve
    //   1.0        the bowl is over the pan: item made at zero size, batter starts to rise
    //   1.0 - 1.5  the batter rises to 2.5 high
    //   1.3 - 2.0  the item grows to its size
    //   2.0        the item starts cooking, its timer shows; the batter flattens by 2.5
    //   2.5 - 3.5  the bowl slides back out to its side
    //   4.0        the bowl is gone
    [Theory]
    [InlineData(2, 0, CookableType.Pancake, 2.2f)] // pan at x = -2.5: the bowl comes from and leaves to the left
    [InlineData(2, 1, CookableType.Pancake, 2.2f)] // x = 2.5
    [InlineData(3, 1, CookableType.Omelette, 1.9f)] // x = 0 counts as the right side
    public void A_batter_bowl_flies_over_a_pan_pours_the_item_and_slides_away(int level, int pan, CookableType kind, float size)
    {
        var game = GameHarness.Open(level: level);
        var slot = game.OnlySlotFree(pan);
        var p = slot.Transform.Position;
        float side = p.X >= 0 ? 1 : -1;
        var over = p + new Vector3(0, 1, 0.5f);
        game.TapToStart();
        SceneObject? found = null;
        game.RunUntil(() => (found = game.World.World.FindObject("PancakeOmeletteBowl")) is not null, 1);
        var bowl = found!;
        var batter = bowl.GetComponent<PancakeBowl>()!.ContentToScale!;
        int frames = 1;

        Assert.True(game.Level.Serving);
        Assert.Equal(1, game.Level.ServedCookableCount);
        AssertNear(over + new Vector3(side * 3 * 59 / 60f, 0, 0), bowl.Transform.Position);
        RunTo(game, ref frames, 0.5f);
        AssertNear(over + new Vector3(side * 1.5f, 0, 0), bowl.Transform.Position);
        RunTo(game, ref frames, 1f - (1 / 60f));
        Assert.False(slot.IsEmpty); // taken when its bowl set off, so no other bowl can be sent to it
        Assert.Empty(game.Level.SpawnedCookables);

        RunTo(game, ref frames, 1f);
        Assert.False(slot.IsEmpty);
        Assert.False(game.Level.Serving);
        Assert.Equal(over, bowl.Transform.Position);
        var item = Assert.Single(game.Level.SpawnedCookables);
        Assert.False(item.HasStarted);
        Assert.Equal(kind, item.Type); // known before its first frame
        Assert.Same(slot, item.Slot);
        Assert.Null(item.Transform.Parent);
        Assert.Equal(p, item.Transform.Position);
        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
        Assert.Equal(1f, batter.Transform.LocalScale.Y);

        RunTo(game, ref frames, 1.3f);
        AssertNear(Vector3.Zero, item.Transform.LocalScale, 1e-6f);
        RunTo(game, ref frames, 1.5f);
        Assert.Equal(new Vector3(1, 2.5f, 1), batter.Transform.LocalScale);
        RunTo(game, ref frames, 1.65f);
        AssertNear(new Vector3(size / 2), item.Transform.LocalScale);
        RunTo(game, ref frames, 2f - (1 / 60f));
        Assert.False(item.ReadyToCook);
        Assert.False(item.TimerSlider!.SceneObject.ActiveSelf);

        RunTo(game, ref frames, 2f);
        Assert.Equal(new Vector3(size), item.Transform.LocalScale);
        Assert.True(item.ReadyToCook);
        Assert.True(item.Cooking);
        Assert.True(item.TimerSlider.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2.5f, 1), batter.Transform.LocalScale);
        Assert.Equal(over, bowl.Transform.Position);

        RunTo(game, ref frames, 2.5f);
        Assert.Equal(new Vector3(1, 0, 1), batter.Transform.LocalScale);
        AssertNear(over, bowl.Transform.Position);
        RunTo(game, ref frames, 2.5f + (1 / 60f));
        Assert.True(side * (bowl.Transform.Position.X - over.X) > 0.1f);
        RunTo(game, ref frames, 3.5f);
        Assert.Equal(over + new Vector3(side * 3, 0, 0), bowl.Transform.Position);
        RunTo(game, ref frames, 4f - (1 / 60f));
        Assert.False(bowl.IsDestroyed);
        RunTo(game, ref frames, 4f);
        Assert.True(bowl.IsDestroyed);
        Assert.Equal(new Vector3(size), item.Transform.LocalScale);
    }

    // Pancake Breakfast: three pancakes on two pans; the player turns and takes off each side as soon as it is
    // done (Good and Good: 100 a plate).
    /// <summary>
    /// The level is replaced (its replay) at every frame of a bowl's flight, pour and slide away, and a few frames
    /// past it: the bowl goes with the level that sent it, and nothing of it is left over the new level's pans.
    /// </summary>
    [Fact]
    public void A_bowl_on_its_way_goes_with_the_level_that_sent_it_at_every_moment()
    {
        const int BowlFrames = 4 * 60 + 5;
        var orphaned = new List<int>();
        for (int frame = 1; frame <= BowlFrames; frame++)
        {
            var game = GameHarness.Open(level: 2);
            game.TapToStart();
            game.RunUntil(() => game.World.World.FindObject("PancakeOmeletteBowl") is not null, 1);
            game.World.Step(frame - 1);
            var old = game.Level;

            game.Game.PlayAgainButtonClick();
            game.World.Step(1);

            Assert.True(old.IsDestroyed);
            Assert.NotSame(old, game.Level);
            if (game.World.World.FindObject("PancakeOmeletteBowl") is not null)
            {
                orphaned.Add(frame);
            }
        }

        Assert.Empty(orphaned);
    }

    [Fact]
    public void A_pan_level_serves_each_item_on_a_plate_and_completes_once_after_the_last_plate()
    {
        var game = GameHarness.Open(level: 2);
        game.TapToStart();
        game.RunUntil(() => game.CookingItem() is not null, 3);
        var first = game.CookingItem()!;
        var pan = first.Slot!;
        var pancake = first.SceneObject;
        var head = game.Level.Plates[0];
        game.PlayUntil(() => first.IsDestroyed, 20);

        // Off the pan: the pan is free at once and the pancake rides to the head plate.
        Assert.True(pan.IsEmpty);
        Assert.DoesNotContain(first, game.Level.SpawnedCookables);
        Assert.True(head.IsAssigned);
        Assert.Equal(CookableType.Pancake, head.CookableType);
        Assert.Equal(100, head.Money);
        Assert.Same(head.Transform, pancake.Transform.Parent);
        Assert.NotNull(pancake.GetComponent<MoveToTarget>());

        // The head plate is served when its pancake has arrived, and paid 0.8 s later, one unit above it.
        game.PlayUntil(() => head.Taken, 3);
        Assert.False(head.IsEmpty);
        Assert.Equal(1, game.Level.TakenPlateCount);
        var popupAt = head.Transform.Position + new Vector3(0, 1, 0);
        game.World.Step(47);
        Assert.Equal(0, game.Game.MoneyAmount);
        game.World.Step(1);
        Assert.Equal(100, game.Game.MoneyAmount);
        Assert.Equal(100, game.World.Preferences.GetInt(GameController.MoneyKey));
        var popup = Assert.Single(game.All<Money>());
        Assert.Equal(popupAt, popup.Transform.Position);
        Assert.Equal("+100", popup.EarnMoney!.Text);
        Assert.DoesNotContain(head, game.Level.Plates);
        Assert.True(game.Game.GameStarted);

        int paid = 100;
        game.PlayUntil(
            () =>
            {
                if (game.Game.MoneyAmount == paid)
                {
                    return false;
                }

                paid = game.Game.MoneyAmount;
                bool last = paid == 300;
                Assert.Equal(last, game.Game.NextLevelButton!.SceneObject.ActiveSelf);
                Assert.Equal(!last, game.Game.GameStarted);
                return last;
            },
            40);

        Assert.Equal(3, game.Level.TakenPlateCount);
        Assert.True(game.Level.ReadyToLevelEnd);
        Assert.True(game.Game.LevelCompletedText!.ActiveSelf);
        Assert.Equal(3, game.World.Preferences.GetInt(LevelController.CurrentLevelKey));
        Assert.Equal("level0003", Assert.Single(game.Analytics.Events, e => e.Status == ProgressionStatus.Complete).Name);

        game.RunFor(5);
        Assert.Single(game.Analytics.Events, e => e.Status == ProgressionStatus.Complete);
        Assert.Equal(3, game.World.Preferences.GetInt(LevelController.CurrentLevelKey));
        Assert.Equal(300, game.World.Preferences.GetInt(GameController.MoneyKey));
    }
}
