/*
 * Pins down how the static Instance of a controller type finds, creates and gives up its object. A
 * test builds a TestWorld, which Instance then reaches without further setup, and judges the
 * result by that world's objects and the warnings in its log. Where an object is destroyed, a step
 * runs before Instance is read again. Once a type has ended in a world, reads there give null plus
 * a warning instead of a new object.
 */
using Sizzle.Game.Flow;
using Sizzle.Game.Widgets;

namespace Sizzle.Game.Tests;

public class SingletonTests
{
    /// <summary>
    /// Compared as the whole log entry, so any change to the wording or to the quoted type name
    /// fails the tests that use it.
    /// </summary>
    private const string GameControllerGone = "[Singleton] Instance 'GameController' already destroyed. Returning null.";

    [Fact]
    public void A_scene_without_a_game_controller_gets_one_that_survives_scene_loads()
    {
        var game = new TestWorld();

        var first = GameController.Instance;

        Assert.NotNull(first);
        Assert.Equal("GameController (Singleton)", first.SceneObject.Name);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        Assert.False(first.GameStarted);
        Assert.Same(first, GameController.Instance);
        // The second read of Instance reused the object; a second creation would make two here.
        Assert.Single(game.World.Objects);
    }

    [Fact]
    public void A_controller_placed_in_the_scene_is_found_and_left_unmarked()
    {
        var game = new TestWorld();
        var placed = game.Spawn<GameController>("Game");

        Assert.Same(placed, GameController.Instance);
        Assert.False(placed.SceneObject.SurvivesSceneLoads);
        Assert.Null(game.World.FindObject("GameController (Singleton)"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Of_two_controllers_one_is_returned_and_destroying_either_ends_the_type(int destroyed)
    {
        var game = new TestWorld();
        GameController[] placed = [game.Spawn<GameController>("Game A"), game.Spawn<GameController>("Game B")];

        var found = GameController.Instance;
        // Either controller may be the one found; the test only needs later reads to agree with
        // the first.
        Assert.Contains(found, placed);
        Assert.Same(found, GameController.Instance);
        Assert.Equal(2, game.World.Objects.Count);

        game.World.Destroy(placed[destroyed].SceneObject);
        game.Step();

        // With destroyed 0 this checks index 1, and the reverse. The other controller is still
        // alive, yet Instance is null, even when the destroyed one was never returned.
        Assert.False(placed[1 - destroyed].IsDestroyed);
        Assert.Null(GameController.Instance);
        Assert.Equal([GameControllerGone], game.Log.Warnings);
    }

    [Fact]
    public void After_quitting_every_call_answers_none_with_the_warning()
    {
        var game = new TestWorld();
        Assert.NotNull(GameController.Instance);

        game.World.Quit();

        Assert.Null(GameController.Instance);
        Assert.Null(GameController.Instance);
        Assert.Null(GameController.Instance);
        Assert.Equal([GameControllerGone, GameControllerGone, GameControllerGone], game.Log.Warnings);
    }

    [Fact]
    public void Destroying_the_camera_controller_leaves_the_game_controller_working()
    {
        var game = new TestWorld();
        var game1 = GameController.Instance;
        var camera = CameraController.Instance;
        Assert.NotNull(camera);

        game.World.Destroy(camera.SceneObject);
        game.Step();

        Assert.Null(CameraController.Instance);
        Assert.Equal(["[Singleton] Instance 'CameraController' already destroyed. Returning null."], game.Log.Warnings);
        Assert.Same(game1, GameController.Instance);
        // Still one warning after the GameController read, so the camera's end is recorded for its
        // own type only.
        Assert.Single(game.Log.Warnings);
    }

    [Fact]
    public void Two_worlds_side_by_side_keep_their_own_controllers()
    {
        var first = new TestWorld();
        var second = new TestWorld();

        first.MakeCurrent();
        var firstController = GameController.Instance!;
        first.World.Destroy(firstController.SceneObject);
        first.Step();
        Assert.Null(GameController.Instance);

        second.MakeCurrent();
        var secondController = GameController.Instance;
        Assert.NotNull(secondController);
        Assert.Same(second.World, secondController.World);
        Assert.Empty(second.Log.Warnings);

        first.MakeCurrent();
        Assert.Null(GameController.Instance);
        // One warning from the read before the switch and one from the read after it: the ended
        // state stayed with the first world.
        Assert.Equal([GameControllerGone, GameControllerGone], first.Log.Warnings);
    }
}
