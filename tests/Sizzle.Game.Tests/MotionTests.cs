/*
 * Checks small moving widgets and the curve helper against values worked out by hand. The spinner,
 * hover and hand tests each spawn a component in a fresh TestWorld, set its fields, let frames run
 * and read the transform or animator back. Fields are set before the first frame, so the whole run
 * uses them. The curve test calls a static function and needs no world.
 */
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Game.Widgets;

namespace Sizzle.Game.Tests;

public class MotionTests
{
    /// <summary>
    /// Gives degrees from 0 to 180 without a direction of turn. Rounding can push the dot product
    /// of two unit vectors just past 1, where Acos returns NaN, hence the clamp.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_spinner_turns_100_degrees_in_a_second()
    {
        var game = new TestWorld();
        var spinner = game.Spawn<RotateObject>("Spinner");

        game.RunFor(1);

        Assert.Equal(100f, spinner.Transform.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void A_tilted_spinner_turns_about_its_own_up()
    {
        var game = new TestWorld();
        var spinner = game.Spawn<RotateObject>("Spinner");
        // With the object tilted, a turn about the world's up would move its own up. Forward is at
        // right angles to the axis, so the angle it sweeps is the whole turn: 100 degrees a second
        // for 0.5 s is 50.
        spinner.Transform.LocalEulerAngles = new Vector3(30, 0, 20);
        var up = spinner.Transform.Up;
        var forward = spinner.Transform.Forward;

        game.RunFor(0.5f);

        Assert.True(Vector3.Distance(up, spinner.Transform.Up) < 1e-4f, $"up moved from {up} to {spinner.Transform.Up}");
        Assert.Equal(50f, AngleBetween(forward, spinner.Transform.Forward), 0.01f);
    }

    [Fact]
    public void A_hover_started_at_height_2_bobs_between_2_and_3()
    {
        var game = new TestWorld();
        var parent = game.World.CreateObject("Stand");
        // The raised parent tells local height from world height: the coin must bob between 2 and
        // 3 in its parent's space, whatever the parent's own 5 adds.
        parent.Transform.Position = new Vector3(0, 5, 0);
        var hover = game.World.CreateObject("Coin", parent.Transform);
        hover.Transform.LocalPosition = new Vector3(1, 2, 3);
        hover.AddComponent<HoverObject>();

        float lowest = float.MaxValue, highest = float.MinValue;
        // Seven seconds of frames, enough for the bob to touch both its lowest and highest point,
        // which the checks after the loop rely on.
        for (int frame = 0; frame < 7 * 60; frame++)
        {
            game.Step();
            var local = hover.Transform.LocalPosition;
            Assert.Equal(1f, local.X);
            Assert.Equal(3f, local.Z);
            lowest = MathF.Min(lowest, local.Y);
            highest = MathF.Max(highest, local.Y);
        }

        Assert.Equal(2f, lowest, 0.001f);
        Assert.Equal(3f, highest, 0.001f);
    }

    [Fact]
    public void A_hover_follows_game_time()
    {
        var game = new TestWorld();
        var hover = game.Spawn<HoverObject>("Coin", new Vector3(0, 1, 0));
        hover.VerticalSpeed = 2f;
        hover.Amplitude = 0.25f;

        game.RunFor(0.5f);

        // The middle of the bob stays 0.5 above the start although the amplitude is now 0.25, so
        // the range is 1.25 to 1.75. At 0.5 s the sine is of 1 radian, about 0.84, which gives a
        // height near 1.71.
        Assert.Equal(1f + 0.5f + 0.25f * MathF.Sin(game.Time * 2f), hover.Transform.LocalPosition.Y, 1e-5f);
    }

    /// <summary>
    /// Indexes are held to 0 to 14, both ends included: 20 becomes 14 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(20, 14)]
    [InlineData(-3, 0)]
    [InlineData(14, 14)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    public void The_hand_animation_index_stays_within_the_animations(int wanted, int shown)
    {
        var game = new TestWorld();
        var hand = game.Spawn<Handanimation>("Hand");
        hand.anim = hand.SceneObject.AddComponent<Animator>();
        hand.animationindex = wanted;

        game.Step();

        // The held value must reach the animator's parameter as well as the method's result.
        Assert.Equal(shown, hand.anim.GetInteger("animationIndex"));
        Assert.Equal(shown, hand.AnimationIndex());
    }

    [Fact]
    public void The_bezier_curve_starts_at_p0_ends_at_p3_and_weighs_the_handles_in_the_middle()
    {
        var p0 = new Vector3(0, 0, 0);
        var p1 = new Vector3(1, 4, 0);
        var p2 = new Vector3(3, 4, -2);
        var p3 = new Vector3(8, 0, 5);

        Assert.Equal(p0, Util.GetCubicBezierPoint(0, p0, p1, p2, p3));
        Assert.Equal(p3, Util.GetCubicBezierPoint(1, p0, p1, p2, p3));
        var middle = Util.GetCubicBezierPoint(0.5f, p0, p1, p2, p3);
        // At the halfway point the weights are 1, 3, 3 and 1 eighths, which here gives (2.5, 3,
        // -0.125).
        Assert.True(Vector3.Distance((p0 + 3 * p1 + 3 * p2 + p3) / 8, middle) < 1e-5f, $"got {middle}");
    }
}
