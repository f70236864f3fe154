/*
 * Checks the test harness itself: its conversion of seconds to frames, its failure message on a
 * timeout, and its aiming through the camera.
 */
using System.Numerics;
using Xunit.Sdk;

namespace Sizzle.Game.Tests;

public class TestWorldTests
{
    [Fact]
    public void Run_for_and_run_until_count_game_time_in_frames()
    {
        var game = new TestWorld();

        game.RunFor(2);
        Assert.Equal(120, game.World.Clock.FrameCount);

        float waited = game.RunUntil(() => game.Time >= 2.5f, 1);
        // Half a second is 30 frames; the tolerance leaves room for one more (about 0.0167 s) from
        // summed float error.
        Assert.Equal(0.5f, waited, 0.02f);
    }

    [Fact]
    public void Run_until_fails_with_the_condition_when_time_runs_out()
    {
        var game = new TestWorld();

        var failure = Assert.Throws<FailException>(() => game.RunUntil(() => game.Time > 10, 0.5f));

        // The compiler passes the condition's source text, so the lambda's spelling matters here.
        Assert.Contains("game.Time > 10", failure.Message, StringComparison.Ordinal);
        Assert.Equal(0.5f, game.Time, 0.001f);
    }

    [Fact]
    public void Tapping_over_a_world_point_presses_where_the_camera_shows_it()
    {
        var game = new TestWorld();
        game.AddCamera(new Vector3(0, 12, -7), new Vector3(0, 0, 2));

        game.PressOver(new Vector3(0, 0, 2));
        Assert.True(game.Pointer.Pressed);
        // The looked-at point lands at the middle of the view.
        Assert.True(Vector2.Distance(new Vector2(640, 360), game.Pointer.Position) < 0.01f, $"at {game.Pointer.Position}");

        game.ReleaseOver(new Vector3(3, 0, 0));
        Assert.True(game.Pointer.Released);
        Assert.True(game.Pointer.Position.X > 640 && game.Pointer.Position.Y < 360, $"at {game.Pointer.Position}");
    }
}
