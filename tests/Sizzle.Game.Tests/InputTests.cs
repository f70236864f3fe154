/*
 * Drives the level through a simulated pointer and checks which object a press reaches and how a
 * held condiment moves. A press picks up the condiment under it and records the surface point;
 * each held frame then moves the condiment by the change in that point, and release puts it back.
 * The tests therefore press, drag and release in that order, reading PickedAdditional and
 * PrevMousePosition from the level between steps. The level numbers and the pick-up and drag moves
 * come from CondimentPlay.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Pests;
using static Sizzle.Game.Tests.CondimentPlay;

namespace Sizzle.Game.Tests;

/// <summary>The level's handling of the pointer: taps on pests, and picking up, dragging and dropping condiments.</summary>
public class InputTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Brings each angle into one turn before comparing, since the same rotation can be written two
    /// ways: -90 and 270 both become 270.
    /// </summary>
    private static Vector3 Wrapped(Vector3 euler) => new(Rotations.Wrap360(euler.X), Rotations.Wrap360(euler.Y), Rotations.Wrap360(euler.Z));

    /// <summary>A pest that only counts the taps it is told of.</summary>
    private sealed class CountingPest : Obstacle
    {
        public int Taps;

        public override void OnTap() => Taps++;
    }

    /// <summary>
    /// Each row gives the height the condiment is held at and whether it takes its PickedUpAngle;
    /// the untilted ones keep their resting angle throughout.
    /// </summary>
    [Theory]
    [InlineData(PancakeBreakfast, AdditionalType.Butter, 2f, true)]
    [InlineData(FirstGrill, AdditionalType.Salt, 4f, true)]
    [InlineData(MorningTan, AdditionalType.IceCream, 2f, false)]
    [InlineData(MorningTan, AdditionalType.Drink, 2f, false)]
    public void A_picked_condiment_rises_to_its_height_follows_the_drag_and_goes_back_exactly_when_let_go(int level, AdditionalType type, float height, bool tilts)
    {
        var game = GameHarness.Open(level: level);
        game.TapToStart();
        var condiment = game.Condiment(type);
        var rest = condiment.Transform.Position;
        var restAngle = condiment.Transform.LocalEulerAngles;

        game.PickUp(condiment);
        Assert.Same(condiment, game.Level.PickedAdditional);
        Assert.Equal(rest with { Y = height }, condiment.Transform.Position); // at once, and nowhere else
        AssertNear(Wrapped(tilts ? condiment.PickedUpAngle : restAngle), Wrapped(condiment.Transform.LocalEulerAngles));

        game.DragBy(new Vector3(1, 0, 0));
        AssertNear(rest with { X = rest.X + 1, Y = height }, condiment.Transform.Position);
        // Drags add up from the resting place: X is 1 - 0.5 = 0.5 from rest and Z is 2, while Y
        // stays at the held height.
        game.DragBy(new Vector3(-0.5f, 0, 2));
        AssertNear(rest with { X = rest.X + 0.5f, Y = height, Z = rest.Z + 2 }, condiment.Transform.Position);
        AssertNear(Wrapped(tilts ? condiment.PickedUpAngle : restAngle), Wrapped(condiment.Transform.LocalEulerAngles));

        game.Release();
        Assert.Null(game.Level.PickedAdditional);
        // Compared without a tolerance: the resting pose must come back exactly, or small errors
        // would build up over repeated pick-ups.
        Assert.Equal(rest, condiment.Transform.Position);
        Assert.Equal(restAngle, condiment.Transform.LocalEulerAngles);
        Assert.False(condiment.IsPoured);
    }

    [Fact]
    public void A_press_on_empty_table_picks_nothing_up_but_stores_the_surface_point_for_the_drag()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        var salt = game.Condiment(AdditionalType.Salt);
        var rest = salt.Transform.Position;
        var spot = new Vector3(2.5f, 0, -1.5f);

        // With nothing picked up, the press still updates PrevMousePosition, and the drag that
        // follows must leave the salt where it is.
        game.World.PressOver(spot);
        Assert.Null(game.Level.PickedAdditional);
        AssertNear(spot, game.Level.PrevMousePosition);
        game.DragBy(new Vector3(1, 0, 1));
        game.Release();
        Assert.Equal(rest, salt.Transform.Position);
    }

    [Fact]
    public void A_drag_off_the_surface_freezes_the_condiment_and_resumes_from_the_last_point_on_it()
    {
        var game = GameHarness.Open(level: FirstGrill);
        game.TapToStart();
        var salt = game.Condiment(AdditionalType.Salt);
        game.PickUp(salt);
        var held = salt.Transform.Position;
        var lastOnSurface = game.Level.PrevMousePosition;

        // With the surface inactive the pointer has no point on it, so moving to another pixel
        // must leave both the salt and the stored point unchanged.
        game.World.World.FindObject("DragSurface")!.SetActive(false);
        game.World.HoldAt(new Vector2(900, 500));
        Assert.Equal(held, salt.Transform.Position);
        game.World.World.FindObject("DragSurface")!.SetActive(true);
        // The pointer stays on the same pixel, so the salt's jump comes only from the surface
        // being found again.
        game.World.HoldAt(game.World.Pointer.Position);
        var now = game.Level.PrevMousePosition;
        // The "with" applies to the difference alone, before the addition, so the salt moves in X
        // and Z and keeps its held height.
        AssertNear(held + (now - lastOnSurface) with { Y = 0 }, salt.Transform.Position);
    }

    [Theory]
    [InlineData(false)] // in front of a done steak
    [InlineData(true)] // over the salt
    public void A_press_on_a_pest_taps_it_and_neither_turns_the_item_nor_picks_up_the_condiment_behind_it(bool overCondiment)
    {
        var game = GameHarness.Open(level: FirstGrill);
        // Sends the first steak to slot 1, whichever case runs.
        game.OnlySlotFree(1);
        game.TapToStart();
        game.RunUntil(() => game.Level.SpawnedCookables.Count > 0 && game.Level.SpawnedCookables[0].ReadyToCook, 3);
        var steak = game.Level.SpawnedCookables[0];
        // A done side would accept a tap, so a steak that stays unturned shows that the pest took
        // the press.
        game.CookUntil(steak, 1);
        var salt = game.Condiment(AdditionalType.Salt);
        var rest = salt.Transform.Position;
        var target = overCondiment ? salt.Transform.Position + new Vector3(0, 0.5f, 0) : steak.Transform.Position + new Vector3(0, 0.2f, 0);

        var pestObj = game.World.World.CreateObject("Pest");
        pestObj.Layer = Layers.Obstacle;
        pestObj.Transform.Position = target;
        // The box is centred on the point being tapped, so the pointer's ray enters it before
        // reaching that point.
        pestObj.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        var pest = pestObj.AddComponent<CountingPest>();

        game.World.TapOver(target);
        Assert.Equal(1, pest.Taps);
        Assert.False(steak.IsFlipping);
        Assert.False(steak.IsFlipped);
        Assert.Null(game.Level.PickedAdditional);
        Assert.Equal(rest, salt.Transform.Position);
    }
}
