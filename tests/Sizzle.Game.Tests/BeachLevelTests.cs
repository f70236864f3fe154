using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;

namespace Sizzle.Game.Tests;

/// <summary>
/// Beach levels played through the real scene and the pointer. Level 1 ("Morning Tan") has two sunbeds at
/// x = -3 and 3 (z 1.5), level 2 ("Crab Cove") three at x = -4, 0 and 4 (z 1, 2, 1); customers tan for 8 s a side.
/// </summary>
public class BeachLevelTests
{
    private const float Frame = TestWorld.FrameTime;
    private static readonly Vector3 AngryBubbleOffset = new(0.2f, 2.5f, 0);

    /// <summary>
    /// Starts play with only one sunbed free and returns the first customer in the frame it is served. No crab
    /// comes: these tests follow one customer's own course.
    /// </summary>
    private static (GameHarness Game, Human Customer, CookingSlot Sunbed) ServeOneTo(int level, int sunbed)
    {
        var game = GameHarness.Open(level: level);
        game.Level.ObstacleCount = 0;
        var slot = game.OnlySlotFree(sunbed);
        game.TapToStart();
        game.RunUntil(() => game.Level.SpawnedCookables.Count > 0, 1);
        return (game, (Human)game.Level.SpawnedCookables[0], slot);
    }

    private static Human LaidDown(int level, int sunbed, out GameHarness game, out CookingSlot slot)
    {
        var (g, customer, s) = ServeOneTo(level, sunbed);
        g.RunUntil(() => customer.ReadyToCook, 3);
        game = g;
        slot = s;
        return customer;
    }

    private static string? LastTrigger(Component c) => c.GetComponent<Animator>()!.LastTrigger;

    private static float Yaw(Component c) => Rotations.Wrap360(c.Transform.LocalEulerAngles.Y);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Color expected, Color actual, float tolerance = 0.01f) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected}, got {actual}");

    private static Money? OnlyPopup(GameHarness game) => game.All<Money>().SingleOrDefault();

    // Walk-in timeline, from the frame of the serve: 0 s at x = ±10 facing the sunbed; 1 s halfway; 2 s on the
    // sunbed: lies down (turned, raised 0.25), timer bar beside it, tanning starts.
    [Theory]
    [InlineData(0, -10f, 160f, -71f)] // sunbed at x = -4
    [InlineData(1, 10f, 200f, -31f)] // x = 0 counts as the right side
    [InlineData(2, 10f, 200f, -31f)] // x = 4
    public void A_customer_walks_in_from_its_side_lies_down_and_rolls_over_at_the_first_tap(int sunbed, float startX, float lyingYaw, float rollYaw)
    {
        var (game, customer, slot) = ServeOneTo(level: 1, sunbed);
        var bed = slot.Transform.Position;
        float walk = bed.X - startX;

        Assert.False(slot.IsEmpty);
        Assert.True(game.Level.Serving);
        Assert.Same(slot, customer.Slot);
        Assert.Contains("served: 0", game.World.Log.Debugs);
        AssertNear(new Vector3(-MathF.Sign(startX), 0, 0), customer.Transform.Forward);
        AssertNear(new Vector3(startX + walk / 120, -0.375f, bed.Z), customer.Transform.Position); // one frame of 2 s in

        game.World.Step(59);
        AssertNear(new Vector3(startX + walk / 2, -0.375f, bed.Z), customer.Transform.Position);
        game.World.Step(59);
        Assert.False(customer.ReadyToCook);
        Assert.False(customer.TimerSlider!.SceneObject.ActiveSelf);

        game.World.Step(1);
        Assert.True(customer.ReadyToCook);
        Assert.True(customer.Cooking);
        Assert.False(game.Level.Serving);
        Assert.Same(game.Game.DestroyParent, customer.Transform.Parent);
        Assert.Equal("lay", LastTrigger(customer));
        Assert.Equal(lyingYaw, Yaw(customer), 0.01f);
        Assert.Contains(lyingYaw.ToString(System.Globalization.CultureInfo.InvariantCulture), game.World.Log.Debugs);
        AssertNear(new Vector3(bed.X, -0.125f, bed.Z), customer.Transform.Position);
        var bar = customer.TimerSlider.Transform;
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        Assert.Same(game.Game.TimerParent, bar.Parent);
        AssertNear(new Vector3(bed.X + (bed.X >= 0 ? 1 : -1), 0.875f, bed.Z + 0.7f), bar.Position);

        // The first tap on a done side rolls the customer over: its timers stand still for the 0.5 s roll.
        game.CookUntil(customer, 1f);
        game.TapItem(customer);
        Assert.Equal("roll", LastTrigger(customer));
        Assert.Equal(Rotations.Wrap360(rollYaw), Yaw(customer), 0.01f);
        Assert.True(customer.IsFlipping);
        game.World.Step(27);
        Assert.True(customer.IsFlipping);
        Assert.Equal(0f, customer.CookTimer);
        game.World.Step(1);
        Assert.False(customer.IsFlipping);
        Assert.True(customer.IsFlipped);
        game.World.Step(1);
        Assert.Equal(Frame, customer.CookTimer, 1e-5f);
        Assert.Equal(Rotations.Wrap360(rollYaw), Yaw(customer), 0.01f);
    }

    // From the second tap, sunbed at z = 1.5: stands at (0, -0.375, 1.5) facing +z; walks to z = 9 in
    // (10 - 1.5) x 0.5 = 4.25 s; swims to (0, -2, 20) in 5.5 s, passing z = 10 at 4.75 s, where it is paid;
    // gone at 9.75 s.
    [Fact]
    public void A_customer_tans_on_both_sides_walks_to_the_sea_is_paid_at_the_sea_line_and_swims_off()
    {
        var customer = LaidDown(level: 0, sunbed: 1, out var game, out var slot);
        var gradient = customer.BurnColor.Keys;
        var side2Before = customer.Side2!.Color;

        // Side 1 follows the burn colour frame by frame, from the gradient's first key to the one at 0.736.
        AssertNear(gradient[0].Color, customer.Side1!.Color);
        for (int i = 0; i < 500; i++)
        {
            game.World.Step();
            Assert.Equal(customer.GetBurnColor(customer.cookRatio), customer.Side1.Color);
        }

        Assert.True(customer.cookRatio > 1);
        AssertNear(customer.BurnColor.Evaluate(0.736f), customer.Side1.Color, 1e-4f);
        // A side tanned to its end is a deep tan, not a burn's red: darker than the skin it started from, with as
        // much green as half its red.
        var tan = customer.Side1.Color;
        Assert.True(tan.R + tan.G + tan.B < (gradient[0].Color.R + gradient[0].Color.G + gradient[0].Color.B) * 0.75f, $"the tan {tan} is deep");
        Assert.True(tan.G >= tan.R * 0.55f, $"the tan {tan} is not red");
        Assert.Equal(side2Before, customer.Side2.Color);

        // Rolled over, side 1 keeps its tan and side 2 starts tanning.
        var side1Tan = customer.Side1.Color;
        game.TapItem(customer);
        game.RunUntil(() => customer.IsFlipped && !customer.IsFlipping, 1);
        Assert.Equal(side1Tan, customer.Side1.Color);
        for (int i = 0; i < 300; i++)
        {
            game.World.Step();
            Assert.Equal(customer.GetBurnColor(customer.cookRatio), customer.Side2.Color);
        }

        Assert.Equal(side1Tan, customer.Side1.Color);

        game.TapAtRatio(customer, 1f);
        var tanned = customer.GetBurnColor(customer.cookRatio);
        Assert.Equal(tanned, customer.Side2.Color);
        Assert.Equal(CookAmount.Overcooked, customer.Side2CookAmount);
        Assert.Equal(75, customer.TotalEarnedMoney); // Good 50 for side 1 (its band is 1.0 to 1.2), Overcooked 25 for side 2
        Assert.False(customer.ReadyToCook);
        Assert.Equal("startWalking", LastTrigger(customer));
        AssertNear(new Vector3(0, 0, 1), customer.Transform.Forward);
        Assert.Equal(0f, customer.Transform.Position.X);
        Assert.Equal(-0.375f, customer.Transform.Position.Y);
        Assert.True(slot.IsEmpty);
        Assert.DoesNotContain(customer, game.Level.SpawnedCookables);
        Assert.True(customer.TimerSlider!.SceneObject.IsDestroyed);

        // Two frames of the walk have run (the press and the release).
        float toSeaLine = game.RunUntil(() => customer.Transform.Position.Z > 10, 10) + 2 * Frame;
        Assert.InRange(toSeaLine, 4.75f, 4.75f + 2 * Frame);
        var atSeaLine = customer.Transform.Position;
        Assert.Equal(0, game.Game.MoneyAmount);
        Assert.Null(OnlyPopup(game));

        game.World.Step();
        Assert.True(customer.HasArrived);
        Assert.Equal(1, game.Level.TakenPlateCount);
        Assert.Equal(75, game.Game.MoneyAmount);
        Assert.Equal("75", game.Game.MoneyAmountText!.Text);
        Assert.Equal(75, game.World.Preferences.GetInt(GameController.MoneyKey));
        var popup = OnlyPopup(game)!;
        Assert.Equal(atSeaLine + new Vector3(0, 0, -2), popup.Transform.Position);
        Assert.Equal("+75", popup.EarnMoney!.Text);
        Assert.True(popup.EarnMoney.SceneObject.ActiveSelf);
        Assert.False(popup.LoseMoney!.SceneObject.ActiveSelf);

        float gone = game.RunUntil(() => customer.IsDestroyed, 10) + toSeaLine + Frame;
        Assert.Equal(9.75f, gone, 2 * Frame);
        AssertNear(new Vector3(0, -2, 20), customer.Transform.Position);
        Assert.Equal(75, game.Game.MoneyAmount); // paid once
    }

    // From the frame the customer passes 1.44 cook times on a side: 0 s angry bubble, "yell", sunbed free;
    // 2 s bubble gone, "startWalking", put at x = ±0.5 and walking to x = ±10 over 4 s; 3 s counted, paid 0;
    // 6 s standing off-screen at x = ±10.
    [Theory]
    [InlineData(0, -1f, false)] // sunbed at x = -4, burnt on side 1
    [InlineData(1, 1f, true)] // sunbed at x = 0, rolled over and burnt on side 2
    public void A_customer_left_in_the_sun_too_long_leaves_swearing_and_is_counted_with_nothing_3_s_later(int sunbed, float side, bool rollFirst)
    {
        var customer = LaidDown(level: 1, sunbed, out var game, out var slot);
        if (rollFirst)
        {
            game.TapAtRatio(customer, 1f);
            game.RunUntil(() => !customer.IsFlipping, 1);
        }

        game.RunUntil(() => customer.Warning is not null, 12);
        var warning = customer.Warning!;
        game.RunUntil(() => !customer.ReadyToCook, 3);

        // Failed in the first frame past the limit.
        Assert.True(customer.CookTimer > 1.44f * customer.CookTime);
        Assert.True(customer.CookTimer - Frame <= 1.44f * customer.CookTime);
        Assert.Equal(rollFirst, customer.IsFlipped);
        Assert.False(customer.Cooking);
        Assert.Equal(0, customer.TotalEarnedMoney);
        Assert.True(slot.IsEmpty);
        Assert.DoesNotContain(customer, game.Level.SpawnedCookables);
        Assert.True(customer.TimerSlider!.SceneObject.IsDestroyed);
        Assert.True(warning.IsDestroyed);
        Assert.False(customer.Outline!.Visible);
        Assert.Equal("yell", LastTrigger(customer));
        var bubble = customer.AngryBubble!;
        Assert.True(bubble.ActiveSelf);
        Assert.Null(bubble.Transform.Parent);
        Assert.Equal(customer.Transform.Position + AngryBubbleOffset, bubble.Transform.Position);

        // The bubble keeps to the customer.
        var lying = customer.Transform.Position;
        customer.Transform.Position = lying + new Vector3(0, 0, 0.5f);
        game.World.Step();
        Assert.Equal(customer.Transform.Position + AngryBubbleOffset, bubble.Transform.Position);
        customer.Transform.Position = lying;

        game.World.Step(118);
        Assert.True(bubble.ActiveSelf);
        Assert.Equal("yell", LastTrigger(customer));
        game.World.Step(1);
        Assert.False(bubble.ActiveSelf);
        Assert.Equal("startWalking", LastTrigger(customer));
        AssertNear(new Vector3(side, 0, 0), customer.Transform.Forward);
        Assert.Equal(new Vector3(0.5f * side, -0.375f, lying.Z), customer.Transform.Position);

        int counted = game.Level.TakenPlateCount;
        game.World.Step(59);
        Assert.Equal(counted, game.Level.TakenPlateCount);
        Assert.Null(OnlyPopup(game));
        game.World.Step(1);
        Assert.Equal(counted + 1, game.Level.TakenPlateCount);
        Assert.Equal(0, game.Game.MoneyAmount);
        Assert.Equal("+0", OnlyPopup(game)!.EarnMoney!.Text);
        AssertNear(new Vector3(side * (0.5f + 9.5f / 4), -0.375f, lying.Z), customer.Transform.Position);

        game.World.Step(180);
        Assert.Equal(new Vector3(10 * side, -0.375f, lying.Z), customer.Transform.Position);
        Assert.False(customer.IsDestroyed);
        Assert.Same(game.Game.DestroyParent, customer.Transform.Parent);
        Assert.Equal(counted + 1, game.Level.TakenPlateCount);
    }

    [Fact]
    public void A_burnt_customers_sunbed_takes_the_next_customer_while_the_first_still_swears()
    {
        var customer = LaidDown(level: 1, sunbed: 2, out var game, out var slot);
        game.RunUntil(() => !customer.ReadyToCook, 13);

        Assert.True(slot.IsEmpty);

        // The next serve attempt, at most one serve interval later, sends a customer to it.
        game.RunUntil(() => game.Level.SpawnedCookables.Count == 1, game.Level.ServeInterval);
        var next = game.Level.SpawnedCookables[0];
        Assert.NotSame(customer, next);
        Assert.Same(slot, next.Slot);
        Assert.False(slot.IsEmpty);
    }

    // Side 1 is graded against the customer's own band (1.0 to 1.2), side 2 against 0.8 to 1.0: as a side is
    // tapped at 1 or more, side 2 is never Good: Overcooked below 1.2, Burnt from 1.2 on.
    [Theory]
    [InlineData(1.0f, CookAmount.Good, 50, CookAmount.Overcooked, 25)]
    [InlineData(1.19f, CookAmount.Good, 50, CookAmount.Overcooked, 25)]
    [InlineData(1.2f, CookAmount.Overcooked, 25, CookAmount.Burnt, 5)]
    [InlineData(1.43f, CookAmount.Overcooked, 25, CookAmount.Burnt, 5)] // just short of walking off
    public void Each_side_is_graded_at_the_tap_and_the_sum_is_paid_at_the_sea(float ratio, CookAmount side1, int side1Money, CookAmount side2, int side2Money)
    {
        var customer = LaidDown(level: 0, sunbed: 0, out var game, out _);

        game.TapAtRatio(customer, ratio);
        Assert.Equal(side1, customer.Side1CookAmount);
        Assert.Equal(side1Money, customer.Side1Money);
        game.RunUntil(() => !customer.IsFlipping, 1);
        game.TapAtRatio(customer, ratio);

        Assert.Equal(side2, customer.Side2CookAmount);
        Assert.Equal(side2Money, customer.Side2Money);
        Assert.Equal(side1Money + side2Money, customer.TotalEarnedMoney);
        game.RunUntil(() => customer.HasArrived, 6);
        Assert.Equal(side1Money + side2Money, game.Game.MoneyAmount);
    }

    // Morning Tan serves three customers on two sunbeds: the first goes to the sea, the second is left to
    // burn, the third comes when a sunbed is free and goes to the sea. The level ends with the third.
    [Fact]
    public void A_beach_level_completes_once_when_its_last_customer_is_settled_whatever_the_order()
    {
        var game = GameHarness.Open(level: 0);
        game.TapToStart();
        var served = new List<Human>();
        int counted = 0;
        game.PlayUntil(
            () =>
            {
                foreach (var c in game.Level.SpawnedCookables)
                {
                    if (!served.Contains(c))
                    {
                        served.Add((Human)c);
                    }
                }

                if (game.Level.TakenPlateCount == counted)
                {
                    return false;
                }

                counted = game.Level.TakenPlateCount;
                bool last = counted == 3;
                Assert.Equal(!last, game.Game.GameStarted);
                Assert.Equal(last, game.Game.NextLevelButton!.SceneObject.ActiveSelf);
                Assert.Equal(last ? 1 : 0, game.World.Preferences.GetInt(LevelController.CurrentLevelKey));
                return last;
            },
            90,
            leave: c => served.IndexOf((Human)c) == 1);

        Assert.Equal(3, served.Count);
        Assert.True(served[0].HasArrived && served[2].HasArrived);
        Assert.False(served[1].HasArrived); // walked off swearing, counted before the first reached the sea
        Assert.Equal(150, game.Game.MoneyAmount); // 75 + 0 + 75
        Assert.False(game.Game.GameStarted);
        Assert.True(game.Game.NextLevelButton!.SceneObject.ActiveSelf);
        Assert.True(game.Game.LevelCompletedText!.ActiveSelf);
        Assert.Equal(1, game.World.Preferences.GetInt(LevelController.CurrentLevelKey));
        Assert.Equal(1, game.Levels.CurrentLevelId);
        var complete = Assert.Single(game.Analytics.Events, e => e.Status == ProgressionStatus.Complete);
        Assert.Equal("level0001", complete.Name);

        // The last customer swims on and is gone; nothing counts again.
        game.RunFor(10);
        Assert.True(served[2].IsDestroyed);
        Assert.Single(game.Analytics.Events, e => e.Status == ProgressionStatus.Complete);
        Assert.Equal(1, game.World.Preferences.GetInt(LevelController.CurrentLevelKey));
        Assert.Equal(3, game.Level.TakenPlateCount);
        Assert.Equal(150, game.World.Preferences.GetInt(GameController.MoneyKey));

        // On to level 2: the customers still standing about go, and the angry bubble with its customer.
        var angry = served[1].AngryBubble!;
        game.World.TapAt(game.Game.NextLevelButton!.ScreenPosition);
        Assert.Equal(1, game.Levels.CurrentLevelId);
        Assert.True(game.Game.TapToStartText!.ActiveSelf);
        Assert.All(served, h => Assert.True(h.IsDestroyed));
        Assert.True(angry.IsDestroyed);
        Assert.Equal(0, game.Game.DestroyParent!.ChildCount);
    }
}
