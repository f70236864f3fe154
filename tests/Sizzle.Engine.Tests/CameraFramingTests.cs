using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Tests;

public class CameraFramingTests
{
    private static Camera MakeCamera(World world, float fitWidthAspect)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Transform.Position = new Vector3(0, 12, -7);
        obj.Transform.SetForward(new Vector3(0, 0, 2) - obj.Transform.Position);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.FitWidthAspect = fitWidthAspect;
        return camera;
    }

    [Theory]
    [InlineData(1280, 720)] // the framed aspect itself
    [InlineData(1920, 720)] // wider: more shows at the sides, the height is unchanged
    public void A_screen_as_wide_as_the_framing_keeps_the_field_of_view(int width, int height)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var camera = MakeCamera(world, 16f / 9f);
        Assert.Equal(50f, camera.EffectiveFieldOfView, 3);
    }

    [Theory]
    [InlineData(720, 720)]
    [InlineData(720, 1280)]
    public void A_narrow_screen_keeps_the_framed_width_in_view(int width, int height)
    {
        // The point that sits on the right edge of a 16:9 screen stays on the right edge when the window narrows.
        var wide = new World();
        var wideCamera = MakeCamera(wide, 16f / 9f);
        var edge = wideCamera.ScreenPointToRay(new Vector2(1280, 360));
        var point = edge.Origin + edge.Direction * 14f;

        var narrow = new World();
        narrow.Screen.Width = width;
        narrow.Screen.Height = height;
        var camera = MakeCamera(narrow, 16f / 9f);
        var onScreen = camera.WorldToScreenPoint(point);
        Assert.Equal(width, onScreen.X, 1);
        Assert.Equal(height / 2f, onScreen.Y, 1);
        Assert.True(camera.EffectiveFieldOfView > 50f);

        // Turning the pixel back into a ray finds the same point.
        var back = camera.ScreenPointToRay(new Vector2(onScreen.X, onScreen.Y));
        Assert.True(Vector3.Distance(Vector3.Normalize(point - back.Origin), back.Direction) < 1e-4f);
    }

    [Fact]
    public void Without_framing_a_narrow_screen_crops_the_sides()
    {
        var world = new World();
        world.Screen.Width = 720;
        world.Screen.Height = 1280;
        var camera = MakeCamera(world, 0);
        Assert.Equal(50f, camera.EffectiveFieldOfView, 3);
    }
}
