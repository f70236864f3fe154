/*
 * Checks how the camera rig follows a character and how its camera turns with the mouse or a
 * touch. The Rig helper builds a rig with a child camera. The following tests then step the world
 * once, so that the rig takes its offset to the character, before they move anything. The turning
 * tests feed axes or pointer positions, call FollowMouse themselves and read the result through
 * Look, which gives angles with a sign.
 */
using System.Numerics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Flow;
using Sizzle.Game.Widgets;

namespace Sizzle.Game.Tests;

public class CameraRigTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // Local pitch and yaw of a camera, read as −180..180.
    private static (float Pitch, float Yaw, float Roll) Look(Camera camera)
    {
        // Euler angles may come back as 0 to 360, so a pitch of 350 is read as −10 and can be
        // compared with the limits directly.
        var euler = camera.Transform.LocalEulerAngles;
        return (Rotations.DeltaAngle(0, euler.X), Rotations.DeltaAngle(0, euler.Y), Rotations.DeltaAngle(0, euler.Z));
    }

    private static (CameraController Rig, Camera Camera) Rig(TestWorld game, Vector3 position)
    {
        var rig = game.Spawn<CameraController>("Camera Rig", position);
        var camera = game.World.CreateObject("Main Camera", rig.Transform).AddComponent<Camera>();
        rig.MainCamera = camera;
        return (rig, camera);
    }

    [Fact]
    public void The_camera_keeps_its_offset_to_the_character_once_play_runs()
    {
        var game = new TestWorld();
        var hero = game.Spawn<MovementController>("Hero", new Vector3(1, 0, 0));
        hero.ControlledObject = hero.SceneObject;
        hero.SceneObject.AddComponent<Character>();
        var (rig, _) = Rig(game, new Vector3(1, 5, -8));
        rig.CharacterToFollow = hero.SceneObject;

        // Before play the rig stays where it stands, even when the character is moved.
        game.Step();
        // The offset is already taken, as (0, 5, −8). Following now would put the rig at z = −10,
        // so a rig still at −8 shows that it waits for play.
        hero.Transform.Position = new Vector3(1, 0, -2);
        game.RunFor(1);
        Near(new Vector3(1, 5, -8), rig.Transform.Position);
        hero.Transform.Position = new Vector3(1, 0, 0);

        GameController.Instance!.GameStarted = true;
        game.PressAt(new Vector2(600, 200));
        game.DragTo(new Vector2(700, 200));
        game.RunFor(1);

        // The drag of 100 pixels moves the hero one unit sideways. Forward it runs 10 units a
        // second, for the full second plus the eleven frames of the press and the drag.
        Near(new Vector3(2, 0, 10 + 11 * TestWorld.FrameTime * 10), hero.Transform.Position, 1e-3f);
        Near(hero.Transform.Position + new Vector3(0, 5, -8), rig.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Set_position_puts_the_rig_back_at_the_offset_taken_at_start()
    {
        var game = new TestWorld();
        var hero = game.World.CreateObject("Hero");
        hero.Transform.Position = new Vector3(2, 1, 3);
        var (rig, _) = Rig(game, new Vector3(0, 6, -4));
        rig.CharacterToFollow = hero;
        // This first step fixes the offset at (0, 6, −4) − (2, 1, 3) = (−2, 5, −7). Added to the
        // hero's new place (−3, 1, 20), it gives the expected (−5, 6, 13), with no further step
        // needed after SetPosition.
        game.Step();

        hero.Transform.Position = new Vector3(-3, 1, 20);
        rig.SetPosition();

        Near(new Vector3(-5, 6, 13), rig.Transform.Position);
    }

    [Fact]
    public void A_character_without_a_camera_rig_in_the_scene_plays_on()
    {
        var game = new TestWorld();
        game.Spawn<Character>("Hero", new Vector3(3, 0, 3));
        game.Spawn<GameController>("GameController");
        game.Step();
        GameController.Instance!.GameStarted = true;

        game.RunFor(0.5f);

        // With no rig in the scene, one is created under this name while the character plays. It
        // must stay at the origin, although the character starts at (3, 0, 3).
        var made = game.World.FindObject("CameraController (Singleton)");
        Assert.NotNull(made);
        Assert.Equal(Vector3.Zero, made.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 5, 3, -3, 5)]
    [InlineData(0, 0, 100, 0, 0, 30)] // yaw stops at 30 either way
    [InlineData(0, 0, -100, 0, 0, -30)]
    [InlineData(0, 0, 0, 100, -20, 0)] // looking up stops at −20
    [InlineData(0, 0, 0, -100, 10, 0)] // looking down stops at 10
    [InlineData(-15, -10, 5, 2, -17, -5)] // angles past 180 count as negative
    [InlineData(5, 25, 10, -10, 10, 30)]
    public void Follow_mouse_turns_the_camera_within_its_limits(
        float startPitch, float startYaw, float mouseX, float mouseY, float pitch, float yaw)
    {
        // Yaw adds the mouse's X and pitch subtracts its Y, each then held to its limits: from
        // pitch 5 and yaw 25, an input of (10, −10) gives 15 and 35, cut to 10 and 30. The camera
        // starts with a roll of 12 to show that turning levels it.
        var game = new TestWorld();
        var (rig, camera) = Rig(game, Vector3.Zero);
        camera.Transform.LocalEulerAngles = new Vector3(startPitch, startYaw, 12);
        game.Pointer.SetAxis("Mouse X", mouseX);
        game.Pointer.SetAxis("Mouse Y", mouseY);
        game.Step();

        rig.FollowMouse();

        var look = Look(camera);
        Assert.Equal(pitch, look.Pitch, 0.01f);
        Assert.Equal(yaw, look.Yaw, 0.01f);
        Assert.Equal(0f, look.Roll, 0.01f);
    }

    [Fact]
    public void With_a_touch_down_the_camera_turns_by_the_touch_movement_in_pixels()
    {
        var game = new TestWorld();
        var (rig, camera) = Rig(game, Vector3.Zero);
        game.Pointer.SetTouchCount(1);
        game.PressAt(new Vector2(300, 300));

        // The touch moves by (4, 2) pixels, and each pixel counts as one degree: yaw 4, pitch −2.
        game.HoldAt(new Vector2(304, 302));
        rig.FollowMouse();

        var look = Look(camera);
        Assert.Equal(-2f, look.Pitch, 0.01f);
        Assert.Equal(4f, look.Yaw, 0.01f);
    }

    [Fact]
    public void With_a_mouse_the_camera_turns_by_the_mouse_axes()
    {
        var game = new TestWorld();
        var (rig, camera) = Rig(game, Vector3.Zero);
        game.PressAt(new Vector2(300, 300));

        // No touch count is set here, so the same kind of movement goes through the mouse axes and
        // is scaled by MouseAxisPerPixel instead of counting whole pixels.
        game.HoldAt(new Vector2(340, 320));
        rig.FollowMouse();

        var look = Look(camera);
        Assert.Equal(-20f * Pointer.MouseAxisPerPixel, look.Pitch, 0.01f);
        Assert.Equal(40f * Pointer.MouseAxisPerPixel, look.Yaw, 0.01f);
    }
}
