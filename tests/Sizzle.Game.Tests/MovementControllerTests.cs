/*
 * Plays a runner through taps, drags and speed changes and checks where it ends up. Runner builds
 * the world, the runner and a GameController, then steps once so that both have started but play
 * has not. Play begins either with a real press or through StartPlay, which reaches the controller
 * by its static Instance and so must come after Runner. Forward running moves Z with time, while a
 * held pointer moves X, so the tests can check the two apart.
 */
using System.Numerics;
using Sizzle.Game.Flow;
using Sizzle.Game.Widgets;

namespace Sizzle.Game.Tests;

public class MovementControllerTests
{
    private static readonly Vector2 Thumb = new(640, 200);

    private static (TestWorld Game, MovementController Runner) Runner(Vector3 start, float forward = 10, float horizontal = 1)
    {
        var game = new TestWorld();
        var runner = game.Spawn<MovementController>("Runner", start);
        runner.ControlledObject = runner.SceneObject;
        // Both speeds are set before the first step, in which the runner starts, because
        // RestoreMoveSpeed later returns to the speeds it had then.
        runner.ForwardSpeed = forward;
        runner.HorizontalSpeed = horizontal;
        game.Spawn<GameController>("GameController");
        game.Step(); // the controller starts, waiting for the first tap
        // Put back after the step, so that tests measure from the exact start whatever the first
        // frame did.
        runner.Transform.Position = start;
        return (game, runner);
    }

    private static void StartPlay() => GameController.Instance!.GameStarted = true;

    [Fact]
    public void The_runner_waits_for_play_then_runs_10_units_a_second()
    {
        var (game, runner) = Runner(new Vector3(0, 0, 1));

        game.RunFor(1);
        Assert.Equal(new Vector3(0, 0, 1), runner.Transform.Position);

        // The first tap starts play; the runner moves from the frame after it.
        game.PressAt(Thumb);
        Assert.True(GameController.Instance!.GameStarted);
        // Read after the press, whose own frames may already have moved the runner; only the
        // second that follows is measured.
        float z = runner.Transform.Position.Z;
        game.RunFor(1);
        Assert.Equal(z + 10f, runner.Transform.Position.Z, 0.001f);
    }

    [Theory]
    [InlineData(100, 1, 1)] // 100 pixels to the right is one unit
    [InlineData(-100, 1, -1)]
    [InlineData(100, 2, 2)]
    [InlineData(1000, 1, 2.5)] // never out of the lane
    [InlineData(-1000, 1, -2.5)]
    public void A_drag_slides_the_runner_across_its_lane(float pixels, float horizontalSpeed, float x)
    {
        var (game, runner) = Runner(Vector3.Zero);
        // Changed after the runner has started, so the slide has to use the current speed and not
        // the one kept from the start.
        runner.HorizontalSpeed = horizontalSpeed;
        StartPlay();

        game.PressAt(Thumb);
        // The 35 pixels upward must have no effect: X follows the sideways pixels only, and Z is
        // checked against running time alone.
        game.DragTo(Thumb + new Vector2(pixels, 35));
        game.ReleaseAt(Thumb + new Vector2(pixels, 35));

        Assert.Equal(x, runner.Transform.Position.X, 0.001f);
        // Press, drag and release together account for 12 frames of running: 12 / 60 s at 10 units
        // a second is 2 units.
        Assert.Equal(12 * TestWorld.FrameTime * 10, runner.Transform.Position.Z, 0.001f);
    }

    [Fact]
    public void The_pointer_moving_after_release_leaves_the_runner_on_its_line()
    {
        var (game, runner) = Runner(Vector3.Zero);
        StartPlay();
        game.PressAt(Thumb);
        game.DragTo(Thumb + new Vector2(50, 0));
        game.ReleaseAt(Thumb + new Vector2(50, 0));

        // Another 150 pixels with the button up would add 1.5 units if the runner still followed
        // the pointer; it must stay at the 0.5 the drag gave it.
        game.Pointer.MoveTo(Thumb + new Vector2(200, 0));
        game.Step(5);

        Assert.Equal(0.5f, runner.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void Only_a_slide_brings_a_runner_outside_the_lane_back_into_it()
    {
        var (game, runner) = Runner(new Vector3(4, 0, 0));
        StartPlay();

        // Running forward does not hold X to the lane, so the runner keeps its 4 until a press.
        game.RunFor(0.5f);
        Assert.Equal(4f, runner.Transform.Position.X);

        game.PressAt(Thumb);
        // The press alone, with no sideways movement yet, is enough to pull X to the lane's edge
        // at 2.5.
        Assert.Equal(2.5f, runner.Transform.Position.X);
    }

    [Fact]
    public void Restoring_the_speeds_returns_to_those_at_start_not_the_defaults()
    {
        var (game, runner) = Runner(Vector3.Zero, forward: 4, horizontal: 3);
        StartPlay();
        game.Step();

        runner.ChangeMoveSpeed(20, 5);
        Assert.Equal((20f, 5f), (runner.ForwardSpeed, runner.HorizontalSpeed));

        runner.StopMoving();
        float z = runner.Transform.Position.Z;
        game.RunFor(1);
        Assert.Equal(z, runner.Transform.Position.Z);
        Assert.Equal((0f, 0f), (runner.ForwardSpeed, runner.HorizontalSpeed));

        runner.RestoreMoveSpeed();
        // Neither the change to 20 and 5 nor the stop at 0 may replace the kept speeds, so 4 and 3
        // come back.
        Assert.Equal((4f, 3f), (runner.ForwardSpeed, runner.HorizontalSpeed));
        game.RunFor(1);
        Assert.Equal(z + 4f, runner.Transform.Position.Z, 0.001f);
    }

    [Fact]
    public void Once_the_game_is_quitting_the_runner_stands_still()
    {
        var (game, runner) = Runner(Vector3.Zero);
        StartPlay();
        // One step in play before quitting, so the runner is stopped in mid-run; half a second
        // more would otherwise carry it 5 units on.
        game.Step();
        var position = runner.Transform.Position;

        game.World.Quit();
        game.RunFor(0.5f);

        Assert.Equal(position, runner.Transform.Position);
    }
}
