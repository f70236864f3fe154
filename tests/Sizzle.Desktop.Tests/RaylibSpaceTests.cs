/*
 * Checks the conversions in RaylibSpace between the engine's coordinates and Raylib's: points,
 * cameras, rotations and screen positions. The projection tests build an engine camera with
 * MakeCamera, convert it, and ask Raylib where a point lands; the size is passed in as an
 * argument. The other tests need no camera and compare the conversions with plain vector
 * arithmetic or fixed numbers.
 */
using System.Numerics;
using Raylib_cs;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Scene;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// The picture and the pointer must agree: a world point lands on the pixel where Raylib draws it and where the
/// engine's camera (which the rules use to pick things under the pointer) says it is.
/// </summary>
public class RaylibSpaceTests
{
    /// <summary>
    /// WorldToScreenPoint is given no size, so the world's screen must carry the same width and
    /// height that the test hands to Raylib; otherwise the two projections would describe different
    /// windows.
    /// </summary>
    private static Sizzle.Engine.Rendering.Camera MakeCamera(int width, int height, Vector3 position, Vector3 lookAt, float fitWidthAspect = 0)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var obj = world.CreateObject("Main Camera");
        obj.Transform.Position = position;
        // SetForward is given a direction, not a target, hence the subtraction: from (0, 12, -7)
        // towards (0, 0, 2) it is (0, -12, 9), down and ahead.
        obj.Transform.SetForward(lookAt - position);
        var camera = obj.AddComponent<Sizzle.Engine.Rendering.Camera>();
        camera.FieldOfView = 50;
        camera.FitWidthAspect = fitWidthAspect;
        return camera;
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f, 2f)]
    [InlineData(1280, 720, 4f, 0f, 0f)] // right of the station
    [InlineData(1280, 720, -4f, 0.5f, 4.5f)] // back left
    [InlineData(1280, 720, 3f, -0.375f, -3f)] // front right, on the ground
    [InlineData(720, 1280, 4f, 0f, 0f)] // a tall window widens the view
    [InlineData(1920, 720, -5f, 1f, 1f)]
    public void Raylib_draws_a_world_point_where_the_engine_camera_projects_it(int width, int height, float x, float y, float z)
    {
        var camera = MakeCamera(width, height, new Vector3(0, 12, -7), new Vector3(0, 0, 2), fitWidthAspect: 16f / 9f);
        var point = new Vector3(x, y, z);

        var engine = camera.WorldToScreenPoint(point);
        var drawn = Raylib.GetWorldToScreenEx(RaylibSpace.Point(point), RaylibSpace.Camera(camera), width, height);

        // The engine's y counts from the bottom and Raylib's from the top, so the engine's answer
        // is flipped before the two are compared. Half a pixel is left for rounding.
        var expected = RaylibSpace.ScreenFromEngine(new Vector2(engine.X, engine.Y), height);
        Assert.True(Vector2.Distance(expected, drawn) < 0.5f, $"engine says {expected}, Raylib draws at {drawn}");
    }

    /// <summary>
    /// Complements the comparison above, which only shows that both sides agree: this one pins the
    /// directions themselves. The 50 pixel margin makes a mirrored axis or a negligible shift fail.
    /// </summary>
    [Fact]
    public void Right_is_right_and_far_is_up_on_the_screen()
    {
        var camera = RaylibSpace.Camera(MakeCamera(1280, 720, new Vector3(0, 12, -7), new Vector3(0, 0, 2)));
        var middle = Raylib.GetWorldToScreenEx(RaylibSpace.Point(new Vector3(0, 0, 2)), camera, 1280, 720);
        var right = Raylib.GetWorldToScreenEx(RaylibSpace.Point(new Vector3(3, 0, 2)), camera, 1280, 720);
        var far = Raylib.GetWorldToScreenEx(RaylibSpace.Point(new Vector3(0, 0, 5)), camera, 1280, 720);
        Assert.True(right.X > middle.X + 50, $"+x should be to the right: {right} vs {middle}");
        // Raylib's y grows downwards, so higher up means a smaller Y.
        Assert.True(far.Y < middle.Y - 50, $"+z should be higher up: {far} vs {middle}");
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 200, 35)]
    public void A_turned_shape_turns_the_same_way_once_mirrored(float pitch, float yaw, float roll)
    {
        var rotation = Rotations.FromEuler(pitch, yaw, roll);
        var corner = new Vector3(0.5f, 0.25f, -0.75f);
        // The same corner goes two ways: turned in the engine and then converted, or converted
        // first and then turned by the converted rotation. The corner's three sizes all differ, so
        // swapped axes cannot cancel out unnoticed.
        var engine = RaylibSpace.Point(Vector3.Transform(corner, rotation));
        var raylib = Vector3.Transform(RaylibSpace.Point(corner), RaylibSpace.Rotation(rotation));
        Assert.True(Vector3.Distance(engine, raylib) < 1e-5f, $"{engine} vs {raylib}");
    }

    /// <summary>
    /// The flip is height minus y, with no pixel taken off: 720 - 700 = 20, and 0 becomes 720. Both
    /// directions are checked with the same numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 720, 0, 0)]
    [InlineData(100, 700, 100, 20)]
    [InlineData(640, 0, 640, 720)]
    public void Screen_points_flip_between_lower_left_and_upper_left(float x, float engineY, float rx, float raylibY)
    {
        Assert.Equal(new Vector2(rx, raylibY), RaylibSpace.ScreenFromEngine(new Vector2(x, engineY), 720));
        Assert.Equal(new Vector2(x, engineY), RaylibSpace.ScreenToEngine(new Vector2(rx, raylibY), 720));
    }
}
