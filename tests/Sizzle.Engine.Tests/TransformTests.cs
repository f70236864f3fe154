/*
 * Pins down the rotation conventions and the parent-child placement of scene transforms. Each test
 * builds its own World, sets angles, positions or parents through the public properties, and
 * compares the result with vectors worked out by hand. Angles are in degrees, with +z as forward,
 * +x as right and +y as up. Vectors are compared through Near and rotations by the angle between
 * them, since float results rarely match bit for bit.
 */
using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by straight-line distance, so errors on the three axes add up together. The default
    /// tolerance suits unit-sized vectors; the checks that pass Euler angles in degrees loosen it
    /// to 1e-2.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)] // a yaw of 90 turns forward from +z to +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)] // a pitch of 90 looks down
    [InlineData(0, 0, 90, 0, 0, 1)] // roll leaves forward alone
    public void Euler_angles_turn_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        var world = new World();
        var obj = world.CreateObject("probe");
        obj.Transform.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), obj.Transform.Forward);
    }

    /// <summary>
    /// Both cases are chosen so that another order gives another answer. With yaw before roll,
    /// right would go to -z and stay there; with yaw before pitch, up would end at +z.
    /// </summary>
    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var world = new World();
        var obj = world.CreateObject("probe");
        // Roll 90 first sends right (+x) to up (+y); the yaw of 90 then leaves it up.
        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 90);
        Near(new Vector3(0, 1, 0), obj.Transform.Right);
        // Pitch 90 tips forward to down; the yaw then turns the tipped up (+z) to +x.
        obj.Transform.LocalEulerAngles = new Vector3(90, 90, 0);
        Near(new Vector3(1, 0, 0), obj.Transform.Up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 200, 0)]
    [InlineData(0, 0, 180)]
    [InlineData(-30, 350, 5)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var world = new World();
        var obj = world.CreateObject("probe");
        obj.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var back = obj.Transform.LocalEulerAngles;
        Assert.InRange(back.X, 0, 360);
        Assert.InRange(back.Y, 0, 360);
        Assert.InRange(back.Z, 0, 360);
        // The numbers read back may differ from those written, as -30 has to come back inside 0 to
        // 360. The angles are therefore applied to a second object and the two rotations are
        // compared.
        var again = world.CreateObject("again");
        again.Transform.LocalEulerAngles = back;
        Assert.True(Rotations.Angle(obj.Transform.LocalRotation, again.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_and_children_follow_parents()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var child = world.CreateObject("child");
        child.Transform.Position = new Vector3(5, 0, 2);
        // SetParent keeps the world placement by default, so the local values are recomputed. The
        // world scale stays at 1 under a parent of scale 2, which makes the local scale a half.
        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(5, 0, 2), child.Transform.Position);
        Near(Vector3.One, child.Transform.LossyScale);
        // (0,0,2) in world is 2 units "to the left" of a parent that faces +x, at half scale.
        Near(new Vector3(-1, 0, 0), child.Transform.LocalPosition);

        // The child keeps its local (-1, 0, 0), which the parent's turn and scale make (0, 0, 2)
        // in world, now added to (0, 1, 0).
        parent.Transform.Position = new Vector3(0, 1, 0);
        Near(new Vector3(0, 1, 2), child.Transform.Position);

        child.Transform.SetParent(null);
        Near(new Vector3(0, 1, 2), child.Transform.Position);
        Near(Vector3.One, child.Transform.LocalScale);
    }

    // The world placement is kept between reads: every change above an object must reach it, however deep.
    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("scaled")]
    [InlineData("middle reparented")]
    [InlineData("middle moved locally")]
    public void A_grandchild_read_before_a_change_above_it_reads_the_new_placement_after(string change)
    {
        var world = new World();
        var top = world.CreateObject("top");
        var middle = world.CreateObject("middle", top.Transform);
        middle.Transform.LocalPosition = new Vector3(1, 0, 0);
        var leaf = world.CreateObject("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        var other = world.CreateObject("other");
        other.Transform.Position = new Vector3(0, 5, 0);
        // This read has to come before the change: without a kept placement there would be nothing
        // to go stale, and the test would pass without checking anything.
        Near(new Vector3(1, 0, 1), leaf.Transform.Position); // read, and kept

        // The leaf starts at (1, 0, 1). Moving the top by 3 gives (4, 0, 1), and doubling its
        // scale gives (2, 0, 2).
        var expected = change switch
        {
            "moved" => new Vector3(4, 0, 1),
            "turned" => new Vector3(1, 0, -1),
            "scaled" => new Vector3(2, 0, 2),
            "middle reparented" => new Vector3(1, 5, 1),
            _ => new Vector3(1, 3, 1),
        };
        switch (change)
        {
            case "moved":
                top.Transform.Position = new Vector3(3, 0, 0);
                break;
            case "turned":
                top.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // +z turns to +x, +x to -z
                break;
            case "scaled":
                top.Transform.LocalScale = new Vector3(2);
                break;
            case "middle reparented":
                // With keepWorld false the local (1, 0, 0) is kept and reread under the new
                // parent, so the middle jumps to (1, 5, 0) and the leaf to (1, 5, 1).
                middle.Transform.SetParent(other.Transform, keepWorld: false);
                break;
            default:
                middle.Transform.LocalPosition = new Vector3(1, 3, 0);
                break;
        }

        Near(expected, leaf.Transform.Position);
        // Composing the position again from the parent catches a leaf and a middle that disagree.
        Near(leaf.Transform.Position, leaf.Transform.Parent!.TransformPoint(leaf.Transform.LocalPosition));
    }

    [Fact]
    public void Set_forward_and_turn_toward_with_a_limit()
    {
        var world = new World();
        var obj = world.CreateObject("probe");
        obj.Transform.SetForward(new Vector3(-1, 0, 0));
        Near(new Vector3(0, 270, 0), obj.Transform.EulerAngles, 1e-2f);

        obj.Transform.SetForward(Vector3.UnitZ);
        // The target is 90 degrees away, so the limit of 30 stops the turn at yaw 30. The next
        // call has 60 left and a limit of 100, and must stop on the target without overshooting.
        obj.Transform.TurnToward(Vector3.UnitX, 30);
        Near(new Vector3(0, 30, 0), obj.Transform.EulerAngles, 1e-2f);
        obj.Transform.TurnToward(Vector3.UnitX, 100);
        Near(Vector3.UnitX, obj.Transform.Forward);
    }
}
