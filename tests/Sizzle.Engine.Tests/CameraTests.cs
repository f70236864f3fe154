/*
 * Checks that projecting world points to pixels and turning pixels back into rays agree with each
 * other. Each test builds a fresh world with one tilted camera, projects points on the table plane
 * y = 0, and compares the result with known pixels, with directions, or with a physics raycast
 * through the same pixel. Pixel Y grows upwards here.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using static Sizzle.Engine.Tests.Stage;

namespace Sizzle.Engine.Tests;

public class CameraTests
{
    private static readonly Vector3 Eye = new(0, 12, -7);
    private static readonly Vector3 LookAt = new(0, 0, 2);

    /// <summary>The station's camera: in front of and above the table, looking down at it.</summary>
    private static Camera StationCamera(World world, int width = 1280, int height = 720)
    {
        // The screen size decides both the aspect and where the centre pixel lies, so it is set
        // before any projection.
        world.Screen.Width = width;
        world.Screen.Height = height;
        var obj = world.CreateObject("main camera");
        obj.Transform.Position = Eye;
        obj.Transform.SetForward(LookAt - Eye);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_point_looked_at_lands_at_the_screen_centre_at_its_distance()
    {
        var world = new World();
        var camera = StationCamera(world);

        var screen = camera.WorldToScreenPoint(LookAt);

        // The third component is the distance in front of the camera, not a pixel value.
        Near(new Vector3(640, 360, 15), screen); // 15 = |(0, -12, 9)|
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        Near(Eye, ray.Origin);
        Near(Vector3.Normalize(LookAt - Eye), ray.Direction, 1e-5f);
    }

    [Theory]
    [InlineData(1f, 0f, 1, 0)] // to the right of the table: further right on screen
    [InlineData(-1f, 0f, -1, 0)]
    [InlineData(0f, 1f, 0, 1)] // further away on the table: higher up the screen
    [InlineData(0f, -1f, 0, -1)]
    public void Directions_on_the_table_keep_their_sense_on_screen(float dx, float dz, int screenX, int screenY)
    {
        var world = new World();
        var camera = StationCamera(world);
        var centre = camera.WorldToScreenPoint(LookAt);

        var moved = camera.WorldToScreenPoint(LookAt + new Vector3(dx, 0, dz));

        // Only the direction of the shift is compared, so the test does not depend on the field of
        // view.
        Assert.Equal(screenX, Sign(moved.X - centre.X));
        Assert.Equal(screenY, Sign(moved.Y - centre.Y));
        // A positive depth means the point is in front of the camera.
        Assert.True(moved.Z > 0);
    }

    /// <summary>
    /// Shifts under a thousandth of a pixel count as none, since rounding can nudge the axis that
    /// should stay still.
    /// </summary>
    private static int Sign(float value) => MathF.Abs(value) < 1e-3f ? 0 : MathF.Sign(value);

    [Theory]
    [InlineData(0f, 2f, 1280, 720)]
    [InlineData(3f, 0.5f, 1280, 720)]
    [InlineData(-4f, 4f, 1280, 720)]
    [InlineData(2.5f, -2f, 1280, 720)]
    [InlineData(-1.5f, 5f, 1280, 720)]
    [InlineData(1f, 3f, 720, 1280)] // a tall screen
    [InlineData(-2f, -1f, 800, 600)]
    public void A_table_point_seen_on_screen_is_found_again_by_a_ray_through_that_pixel(float x, float z, int width, int height)
    {
        var world = new World();
        var camera = StationCamera(world, width, height);
        // Centred at y = -0.5 and 1 high, the box has its top face at y = 0, where the points lie;
        // it reaches 20 units each way, enough for every row.
        Box(world, "drag surface", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: 8);
        var point = new Vector3(x, 0, z);

        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(world.Physics.Raycast(ray, out var hit, layerMask: LayerMask.Of(8)));
        Near(point, hit.Point);
        // The ray starts at the eye, so the hit distance is the straight line to the point: 15 for
        // (0, 0, 2).
        Assert.Equal(Vector3.Distance(Eye, point), hit.Distance, 1e-3f);
    }
}
