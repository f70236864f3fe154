/*
 * Runs tweens through whole world steps and checks where their targets are, how many tweens are
 * still live and which completions were reported. A test starts tweens on world.Tweens, advances
 * time with RunFrames or RunFor, then reads the transform and the Receiver's log. Frames are a
 * sixtieth of a second unless a test picks its own step, so a one-second tween should end on step
 * 60. Exact equality is used where a tween must land on its goal, and a tolerance where it is
 * still under way.
 */
using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;

namespace Sizzle.Engine.Tests;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    private static void RunFrames(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// Rounds to the nearest frame because the float division can fall just under a whole number,
    /// and a plain cast would then lose a frame. A quarter of a second gives 15 frames.
    /// </summary>
    private static void RunFor(World world, float seconds) => RunFrames(world, (int)MathF.Round(seconds / Frame));

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>A component that tweens report to: it logs completions and keeps the last number fed to it.</summary>
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Kept in call order, so a test can check both which completions came and which came
        /// first.
        /// </summary>
        public List<string> Calls { get; } = [];

        public float Value { get; set; }

        public void Record(string what) => Calls.Add(what);
    }

    /// <summary>Starts a one-second move in its first per-frame step, as game code does.</summary>
    private sealed class Starter : Component
    {
        /// <summary>
        /// Minus one means not started yet. Update tests for it, so the move is started once and
        /// not again on later frames.
        /// </summary>
        public long StartedInFrame { get; private set; } = -1;

        public long CompletedInFrame { get; private set; } = -1;

        public Vector3 PositionAfterFirstFrame { get; private set; }

        protected internal override void Update()
        {
            if (StartedInFrame < 0)
            {
                StartedInFrame = World.Clock.FrameCount;
                World.Tweens.MoveTo(SceneObject, new Vector3(6, 0, 0), 1f)
                    .SetEase(Ease.Linear)
                    .OnComplete(this, "MoveComplete", () => CompletedInFrame = World.Clock.FrameCount);
            }
        }
    }

    /// <summary>
    /// The receiver sits on the object being moved, so destroying that object would take both away.
    /// Tests that destroy only one of the two build separate objects instead.
    /// </summary>
    private static (World World, SceneObject Obj, Receiver Receiver) Scene()
    {
        var world = new World();
        var obj = world.CreateObject("mover");
        return (world, obj, obj.AddComponent<Receiver>());
    }

    [Fact]
    public void A_move_eases_out_by_default_lands_exactly_and_completes_once_with_its_argument()
    {
        var (world, obj, receiver) = Scene();
        var tween = world.Tweens.MoveTo(obj, new Vector3(3, 0, 0), 1f)
            .OnComplete(receiver, "MoveComplete", arg => receiver.Record((string)arg!), "slot 2");
        Assert.Equal("MoveComplete", tween.CompletionName);
        Assert.Equal(1, world.Tweens.Count);

        RunFrames(world, 30);
        // The default ease is 1 - 2^(-10t); at t = 0.5 that is 1 - 1/32 = 0.96875 of the way.
        Near(new Vector3(3 * 0.96875f, 0, 0), obj.Transform.Position); // easeOutExpo at half time

        RunFrames(world, 29);
        // After 59 of 60 frames the move is nearly there but must not have reported yet; the next
        // frame brings both the exact goal and the report.
        Assert.Empty(receiver.Calls);

        RunFrames(world, 1);
        Assert.Equal(new Vector3(3, 0, 0), obj.Transform.Position);
        Assert.Equal(["slot 2"], receiver.Calls);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, world.Tweens.Count);

        // Another second of stepping shows that a finished tween does not report again.
        RunFor(world, 1f);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void A_tween_started_in_a_per_frame_step_moves_in_that_frame_and_takes_60_frames_for_a_second()
    {
        var world = new World();
        var starter = world.CreateObject("spatula").AddComponent<Starter>();

        world.Step(Frame); // the starting step, then the first per-frame step, which starts the move
        // One linear frame of a move of 6 units is 6/60 = 0.1. Finding it already applied shows
        // that tweens are stepped after Update within the same frame.
        Near(new Vector3(6 * Frame, 0, 0), starter.Transform.Position, 1e-4f);

        RunFor(world, 2f);
        // The starting frame counts as the first of the 60, so the last one is 59 frames later.
        Assert.Equal(starter.StartedInFrame + 59, starter.CompletedInFrame);
        Assert.Equal(new Vector3(6, 0, 0), starter.Transform.Position);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_one_second_tween_takes_one_second_of_frames_at_any_frame_rate(int framesPerSecond)
    {
        var (world, obj, receiver) = Scene();
        world.Tweens.ScaleTo(obj, Vector3.Zero, 1f).OnComplete(receiver, "Gone", () => receiver.Record("gone"));
        float dt = 1f / framesPerSecond;
        // Stops one step short of a second. Many small float steps may not sum to exactly 1, yet
        // the tween must neither end on the step before nor need an extra one.
        for (int i = 1; i < framesPerSecond; i++)
        {
            world.Step(dt);
        }

        Assert.Empty(receiver.Calls);
        world.Step(dt);
        Assert.Equal(["gone"], receiver.Calls);
    }

    [Fact]
    public void A_zero_length_tween_ends_at_its_first_step_and_one_started_from_its_completion_waits_a_frame()
    {
        var (world, obj, receiver) = Scene();
        // The second move is started from inside the first one's completion, while the tweens are
        // being stepped. It must join the list without being stepped in that same pass, or both
        // would finish in one frame.
        world.Tweens.MoveTo(obj, new Vector3(1, 0, 0), 0f).OnComplete(receiver, "First", () =>
        {
            receiver.Record("first");
            world.Tweens.MoveTo(obj, new Vector3(2, 0, 0), 0f).OnComplete(receiver, "Second", () => receiver.Record("second"));
        });

        world.Step(Frame);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
        Assert.Equal(["first"], receiver.Calls);
        // The one tween counted here is the second move, waiting for its first step; the first has
        // already been removed.
        Assert.Equal(1, world.Tweens.Count);

        world.Step(Frame);
        Assert.Equal(new Vector3(2, 0, 0), obj.Transform.Position);
        Assert.Equal(["first", "second"], receiver.Calls);
    }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_where_the_object_is_when_the_delay_ends()
    {
        var (world, obj, _) = Scene();
        world.Tweens.MoveTo(obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        RunFor(world, 0.25f);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        // Tells the two possible starting points apart: a move that took its start when it was
        // created would run from 0 and be at 5 half way, while one that takes it when the delay
        // ends runs from 4 and is at 7.
        obj.Transform.Position = new Vector3(4, 0, 0); // moved by something else while the tween waits

        RunFor(world, 0.25f);
        Near(new Vector3(4, 0, 0), obj.Transform.Position);

        RunFor(world, 0.5f);
        Near(new Vector3(7, 0, 0), obj.Transform.Position);

        RunFor(world, 0.5f);
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void Ping_pong_swings_forth_and_back_each_way_in_its_duration_and_never_completes()
    {
        var (world, obj, receiver) = Scene();
        var blink = world.Tweens.Value(obj, 0f, 1f, 0.2f)
            .SetEase(Ease.Linear)
            .SetPingPong()
            .OnUpdate(receiver, alpha => receiver.Value = alpha)
            .OnComplete(receiver, "Done", () => receiver.Record("done"));

        // A swing of 0.2 seconds is 12 frames, so six frames is half a swing. The checks fall at
        // the middle, the top, the middle again, the bottom and, 12 frames on, the top.
        RunFrames(world, 6);
        Assert.Equal(0.5f, receiver.Value, 3);
        RunFrames(world, 6);
        Assert.Equal(1f, receiver.Value, 3);
        RunFrames(world, 6);
        Assert.Equal(0.5f, receiver.Value, 3);
        RunFrames(world, 6);
        Assert.Equal(0f, receiver.Value, 3);
        RunFrames(world, 12);
        Assert.Equal(1f, receiver.Value, 3);

        // 60.2 seconds is 3612 frames, or 301 swings of 12. The count is odd, so a value that
        // began at the top ends at the bottom; the looser precision allows for rounding built up
        // on the way.
        RunFor(world, 60.2f); // 301 more swings later it still keeps time, down at its start
        Assert.Equal(0f, receiver.Value, 2);
        Assert.True(blink.IsRunning);
        Assert.Equal(1, world.Tweens.Count);
        Assert.Empty(receiver.Calls);
    }

    /// <summary>
    /// The receiver can go in two ways, by its component alone or with its whole object, and both
    /// must silence the completion. It lives apart from the spatula, so the move itself goes on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completion_is_dropped_when_its_receiver_is_gone_but_the_target_still_arrives(bool destroyReceiverObject)
    {
        var world = new World();
        var spatula = world.CreateObject("spatula");
        var level = world.CreateObject("level").AddComponent<Receiver>();
        world.Tweens.MoveTo(spatula, new Vector3(0, 0, 5), 1f).OnComplete(level, "DropCookable", () => level.Record("drop"));

        RunFor(world, 0.5f);
        if (destroyReceiverObject)
        {
            world.Destroy(level.SceneObject);
        }
        else
        {
            world.Destroy(level);
        }

        RunFor(world, 1f);
        Assert.True(level.IsDestroyed);
        Assert.Equal(new Vector3(0, 0, 5), spatula.Transform.Position);
        // The closure still holds the destroyed component, so its log can be read. An empty log
        // shows that the tween checked the receiver before calling.
        Assert.Empty(level.Calls);
    }

    [Fact]
    public void The_tweens_of_a_destroyed_object_end_without_completing()
    {
        var world = new World();
        var crab = world.CreateObject("crab");
        // The receiver is on another object and stays alive, so a missing completion can only come
        // from the loss of the target.
        var level = world.CreateObject("level").AddComponent<Receiver>();
        world.Tweens.MoveTo(crab, new Vector3(5, 0, 0), 1f).OnComplete(level, "MoveComplete", () => level.Record("arrived"));
        world.Tweens.ScaleTo(crab, Vector3.Zero, 1f).OnComplete(level, "Shrunk", () => level.Record("shrunk"));

        RunFor(world, 0.5f);
        world.Destroy(crab);
        world.Step(Frame);
        RunFor(world, 1f);

        Assert.Equal(0, world.Tweens.Count);
        Assert.Empty(level.Calls);
    }

    [Fact]
    public void A_new_move_replaces_the_move_in_progress_whose_completion_never_comes()
    {
        var (world, crab, receiver) = Scene();
        var approach = world.Tweens.MoveTo(crab, new Vector3(10, 0, 0), 1f)
            .OnComplete(receiver, "MoveComplete", () => receiver.Record("approach"));
        world.Tweens.ScaleTo(crab, new Vector3(2, 2, 2), 1f).OnComplete(receiver, "Grown", () => receiver.Record("grown"));

        RunFor(world, 0.5f);
        // A local move replaces a world move, so both count as the same kind of tween on an
        // object. The scale tween is of another kind and carries on.
        var away = world.Tweens.MoveTo(crab, new Vector3(-10, 0, 0), 1f, local: true)
            .SetEase(Ease.Linear)
            .OnComplete(receiver, "Gone", () => receiver.Record("away"));
        Assert.False(approach.IsRunning);
        Assert.True(away.IsRunning);

        RunFor(world, 2f);
        // The scale tween had 30 frames left when the new move began with 60, which is why it
        // reports first.
        Assert.Equal(["grown", "away"], receiver.Calls); // the scale tween was not replaced
        Assert.Equal(new Vector3(-10, 0, 0), crab.Transform.Position);
        // A replaced tween is neither running nor complete, so code that waits for IsComplete
        // alone would wait forever.
        Assert.False(approach.IsComplete);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Stop_all_freezes_every_tween_of_one_object_without_completions()
    {
        var world = new World();
        var wing = world.CreateObject("wing");
        var other = world.CreateObject("other");
        var receiver = world.CreateObject("fly").AddComponent<Receiver>();
        world.Tweens.MoveTo(wing, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(receiver, "A", () => receiver.Record("move"));
        world.Tweens.RotateTo(wing, new Vector3(0, 30, 0), 0.1f, local: true).SetPingPong();
        world.Tweens.Value(wing, 0, 1, 1f).OnComplete(receiver, "B", () => receiver.Record("value"));
        world.Tweens.MoveTo(other, new Vector3(1, 0, 0), 1f).OnComplete(receiver, "C", () => receiver.Record("other"));

        RunFor(world, 0.5f);
        // Takes the move, the endless turn and the value tween of the wing together, and leaves
        // the one on the other object as the single live tween.
        world.Tweens.StopAll(wing);
        var stoppedAt = wing.Transform.Position;
        Assert.Equal(1, world.Tweens.Count);

        RunFor(world, 1f);
        // Half of a linear move to 4 is 2. StopAll leaves the object where it was, neither sent
        // back nor snapped to the goal.
        Near(new Vector3(2, 0, 0), stoppedAt);
        Assert.Equal(stoppedAt, wing.Transform.Position);
        Assert.Equal(["other"], receiver.Calls);
    }

    [Fact]
    public void A_turn_takes_the_short_way_round_and_ends_exactly_on_the_target_rotation()
    {
        var (world, obj, _) = Scene();
        obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        world.Tweens.RotateTo(obj, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);

        for (int frame = 1; frame <= 60; frame++)
        {
            world.Step(Frame);
            float yaw = obj.Transform.EulerAngles.Y;
            // From 350 to 10 the short way is 20 degrees through 0, so the yaw stays near either
            // end of the range. The long way would pass through 180. The small margins allow for
            // rounding.
            Assert.True(yaw >= 349.9f || yaw <= 10.01f, $"frame {frame}: yaw {yaw} went the long way");
            if (frame == 30)
            {
                Assert.True(Rotations.Angle(Quaternion.Identity, obj.Transform.Rotation) < 0.01f, "half way is yaw 0");
            }
        }

        Assert.True(Rotations.Angle(Rotations.FromEuler(0, 10, 0), obj.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void A_wing_flaps_in_local_space_between_its_authored_rotation_and_the_target()
    {
        var world = new World();
        var fly = world.CreateObject("fly");
        fly.Transform.EulerAngles = new Vector3(0, 90, 0);
        var wing = world.CreateObject("wing", fly.Transform);
        // The swing takes 6 frames each way and works on the local rotation, which starts at
        // identity. Aiming at a world yaw of -30 under a parent turned by 90 would leave a local
        // yaw of -120 instead.
        world.Tweens.RotateTo(wing, new Vector3(0, -30, 0), 0.1f, local: true).SetEase(Ease.Linear).SetPingPong();

        RunFrames(world, 6);
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, -30, 0), wing.Transform.LocalRotation) < 0.05f);
        RunFrames(world, 6);
        Assert.True(Rotations.Angle(Quaternion.Identity, wing.Transform.LocalRotation) < 0.05f);
    }

    [Fact]
    public void Local_moves_ride_with_a_moving_parent_while_world_moves_keep_their_world_goal()
    {
        var world = new World();
        var tray = world.CreateObject("tray");
        tray.Transform.Position = new Vector3(10, 0, 0);
        var local = world.CreateObject("local", tray.Transform);
        var global = world.CreateObject("global", tray.Transform);
        world.Tweens.MoveTo(local, new Vector3(1, 0, 0), 1f, local: true);
        world.Tweens.MoveTo(global, new Vector3(1, 0, 0), 1f);

        RunFor(world, 0.5f);
        // The parent moves half way through, which separates the two kinds: the local move ends at
        // tray plus (1, 0, 0), while the world move must make up for the shift and ends at local
        // (1 - 10, 0 - 5, 0).
        tray.Transform.Position = new Vector3(10, 5, 0);
        RunFor(world, 0.5f);

        Assert.Equal(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        Near(new Vector3(11, 5, 0), local.Transform.Position);
        Near(new Vector3(1, 0, 0), global.Transform.Position);
        Near(new Vector3(-9, -5, 0), global.Transform.LocalPosition);
    }

    [Fact]
    public void A_value_tween_feeds_its_number_to_the_receiver_every_frame_and_ends_on_the_exact_value()
    {
        var (world, obj, receiver) = Scene();
        float atCompletion = -1;
        world.Tweens.Value(obj, 2f, 12f, 1f)
            .SetEase(Ease.Linear)
            .OnUpdate(receiver, v => receiver.Value = v)
            .OnComplete(receiver, "Filled", () => atCompletion = receiver.Value);

        world.Step(Frame);
        Assert.Equal(2f + (10f / 60f), receiver.Value, 4);
        RunFrames(world, 29);
        Assert.Equal(7f, receiver.Value, 3);
        RunFrames(world, 30);
        Assert.Equal(12f, receiver.Value);
        // The completion reads what the receiver was last fed, so this holds only if the final
        // value is delivered before the completion is called.
        Assert.Equal(12f, atCompletion);
    }
}
