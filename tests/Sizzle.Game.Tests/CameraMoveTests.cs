using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Game.Widgets;

namespace Sizzle.Game.Tests;

public class CameraMoveTests
{
    private const float Force = 10f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // A mover turned to face +x, so that its right is −z: the pushes follow its own axes.
    private static CameraMove Mover(TestWorld game)
    {
        var mover = game.Spawn<CameraMove>("Drone");
        mover.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        mover.m_MovementForce = Force;
        return mover;
    }

    [Theory]
    [InlineData(1, 1, 0.70710677f, 0.70710677f)] // a full diagonal pushes no harder than a straight input
    [InlineData(0, 1, 0, 1)]
    [InlineData(-3, 0, -1, 0)]
    [InlineData(0.5f, 0, 0.25f, 0)] // below full, the push grows with the square of the input
    [InlineData(0.3f, -0.4f, 0.15f, -0.2f)]
    [InlineData(1e-6f, 0, 1e-6f, 0)] // no real input is passed on as it is
    public void The_input_keeps_its_direction_and_pushes_by_its_squared_length(
        float h, float v, float right, float forward)
    {
        var game = new TestWorld();
        var mover = Mover(game);

        var forces = mover.Forces(h, v);

        Near(Vector3.UnitX * forward * Force, forces.Forward, 1e-5f);
        Near(-Vector3.UnitZ * right * Force, forces.Right, 1e-5f);
    }

    // Needs the physics step: a body without gravity picks up force ÷ mass × frame time in one frame.
    [Fact]
    public void The_input_axes_push_the_rigid_body_on_the_same_object()
    {
        var game = new TestWorld();
        var mover = Mover(game);
        var body = mover.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 2f;
        game.Pointer.SetAxis("Horizontal", 1);
        game.Pointer.SetAxis("Vertical", 1);

        game.Step();

        float push = Force * MathF.Sqrt(0.5f) / body.Mass * TestWorld.FrameTime;
        Near(new Vector3(push, 0, -push), body.Velocity, 1e-5f);
    }
}
