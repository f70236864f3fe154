using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Engine.Time;
using Sizzle.Engine.Tweens;

namespace Sizzle.Bench;

/// <summary>
/// One frame of a busy world (see <see cref="StepScene"/>): 500 objects with renderers and endless ping-pong
/// tweens, 200 balls over a table, a ray cast through the camera and a routine that waits in a loop. Each
/// call is one <see cref="World.Step"/> of 1/60 s; a steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    private World world = null!;

    /// <summary>
    /// <see cref="BodyRegime.Resting"/>: every ball lies on the table. <see cref="BodyRegime.Falling"/>: balls
    /// are lifted back up in turn, so some fall, some land (first contacts) and the rest lie still.
    /// </summary>
    [Params(BodyRegime.Resting, BodyRegime.Falling)]
    public BodyRegime Bodies { get; set; }

    [GlobalSetup]
    public void Setup() => world = StepScene.Build(Bodies);

    [Benchmark]
    public void StepOneFrame() => world.Step(StepScene.Frame);
}

/// <summary>What the balls of <see cref="StepScene"/> do while frames are measured.</summary>
public enum BodyRegime
{
    Resting,
    Falling,
}

/// <summary>
/// The scene of <see cref="WorldStepBenchmarks"/>, built and warmed up to its steady state: after the
/// warm-up every buffer has grown to its size and each frame does the same kind of work as the next.
/// </summary>
public static class StepScene
{
    public const float Frame = 1f / 60f;
    public const int TweenedObjects = 500;
    public const int Balls = 200;

    public const int BallLayer = 6;
    public const int TableLayer = 8;

    public const float BallRadius = 0.2f;
    public const float LowestDrop = 0.5f;
    public const float DropStep = 0.35f;
    public const int DropLevels = 9; // drops from 0.5 up to 3.3 above the table: 0.3 s to 0.8 s of fall

    // In the falling regime this many balls go back up each frame, in turn: each ball every 100 frames.
    public const int LiftsPerFrame = 2;

    /// <summary>Builds the scene and steps it until it is steady (frames of warm-up in <see cref="WarmUpFrames"/>).</summary>
    public static World Build(BodyRegime regime)
    {
        var world = new World(seed: 7, log: new MemoryLog(), preferences: new MemoryPreferenceStore());

        var cameraObj = world.CreateObject("Main Camera");
        cameraObj.Transform.Position = new Vector3(0, 12, -7);
        cameraObj.Transform.SetForward(new Vector3(0, 0, 2) - cameraObj.Transform.Position);
        cameraObj.AddComponent<Camera>().FieldOfView = 52f;

        var table = world.CreateObject("Table");
        table.Layer = TableLayer;
        table.Transform.Position = new Vector3(0, -0.1f, 1);
        table.AddComponent<BoxCollider>().Size = new Vector3(24, 0.2f, 14);
        table.AddComponent<Renderer>().Size = new Vector3(24, 0.2f, 14);

        BuildTweened(world);
        var balls = BuildBalls(world);

        var probe = world.CreateObject("Probe");
        probe.AddComponent<Aim>();
        probe.AddComponent<Ticker>();
        if (regime == BodyRegime.Falling)
        {
            probe.AddComponent<Lifter>().Balls = balls;
        }

        for (int i = 0; i < WarmUpFrames; i++)
        {
            world.Step(Frame);
        }

        CheckSteady(world, regime, balls);
        return world;
    }

    /// <summary>Two full lift cycles: every ball has fallen and landed at least twice.</summary>
    public const int WarmUpFrames = 2 * Balls / LiftsPerFrame;

    private static void BuildTweened(World world)
    {
        var shapes = Enum.GetValues<Shape>();
        var eases = Enum.GetValues<Ease>();
        for (int i = 0; i < TweenedObjects; i++)
        {
            var obj = world.CreateObject("Wing " + i);
            obj.Transform.Position = new Vector3((i % 25) - 12, 2 + (i / 25 % 4), 8 + (i / 100));
            var renderer = obj.AddComponent<Renderer>();
            renderer.Shape = shapes[i % shapes.Length];
            renderer.Size = new Vector3(0.4f);
            float duration = 0.3f + (i % 7) * 0.1f;
            Tween tween = (i % 4) switch
            {
                0 => world.Tweens.MoveTo(obj, obj.Transform.LocalPosition + new Vector3(0, 1, 0), duration, local: true),
                1 => world.Tweens.RotateTo(obj, new Vector3(0, 90, 30), duration, local: true),
                2 => world.Tweens.ScaleTo(obj, new Vector3(1.5f), duration),
                _ => StartGlow(world, obj, renderer, duration),
            };
            tween.SetEase(eases[i % eases.Length]).SetPingPong();
        }
    }

    private static Tween StartGlow(World world, SceneObject obj, Renderer renderer, float duration)
    {
        var glow = obj.AddComponent<Glow>();
        glow.Target = renderer;
        return world.Tweens.Value(obj, 0.2f, 1f, duration).OnUpdate(glow, glow.SetAlpha);
    }

    private static Rigidbody[] BuildBalls(World world)
    {
        var balls = new Rigidbody[Balls];
        for (int i = 0; i < Balls; i++)
        {
            var obj = world.CreateObject("Ball " + i);
            obj.Layer = BallLayer;
            obj.Transform.Position = DropPoint(i);
            obj.AddComponent<SphereCollider>().Radius = BallRadius;
            obj.AddComponent<Renderer>().Shape = Shape.Sphere;
            balls[i] = obj.AddComponent<Rigidbody>();
        }

        return balls;
    }

    /// <summary>Where ball <paramref name="index"/> starts and is lifted back to: a 20 by 10 grid, heights staggered.</summary>
    public static Vector3 DropPoint(int index)
    {
        int column = index % 20;
        int row = index / 20;
        float height = LowestDrop + (index * 4 % DropLevels) * DropStep;
        return new Vector3(-9.5f + column, BallRadius + height, -3.5f + row);
    }

    private static void CheckSteady(World world, BodyRegime regime, Rigidbody[] balls)
    {
        int resting = 0;
        for (int i = 0; i < balls.Length; i++)
        {
            if (balls[i].IsResting)
            {
                resting++;
            }
        }

        bool steady = regime == BodyRegime.Resting ? resting == balls.Length : resting > 0 && resting < balls.Length;
        if (!steady)
        {
            throw new InvalidOperationException($"{regime}: {resting} of {balls.Length} balls rest after the warm-up.");
        }

        if (world.Tweens.Count != TweenedObjects || world.Routines.Count != 1)
        {
            throw new InvalidOperationException($"Expected {TweenedObjects} tweens and 1 routine, found {world.Tweens.Count} and {world.Routines.Count}.");
        }
    }

    /// <summary>A value tween's receiver: fades its renderer.</summary>
    private sealed class Glow : Component
    {
        public Renderer? Target;

        public void SetAlpha(float alpha)
        {
            if (Target is not null)
            {
                Target.Color = Target.Color.WithAlpha(alpha);
            }
        }
    }

    /// <summary>Casts a ray through the camera every frame, at a screen point that wanders over the table.</summary>
    private sealed class Aim : Component
    {
        public int Hits;
        public float LastDistance;

        protected internal override void Update()
        {
            var camera = World.MainCamera;
            if (camera is null)
            {
                return;
            }

            long frame = World.Clock.FrameCount;
            var screen = new Vector2(World.Screen.Width * (0.2f + 0.6f * (frame % 97) / 97f), World.Screen.Height * (0.2f + 0.5f * (frame % 61) / 61f));
            var ray = camera.ScreenPointToRay(screen);
            if (World.Physics.Raycast(ray, out var hit, 100f, LayerMask.Of(BallLayer, TableLayer)))
            {
                Hits++;
                LastDistance = hit.Distance;
            }
        }
    }

    /// <summary>Counts in a routine that waits a quarter second between counts, for ever.</summary>
    private sealed class Ticker : Component
    {
        public const float Interval = 0.25f;

        public int Ticks;

        protected internal override void Start() => StartRoutine(Count());

        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.ForSeconds(Interval);
            }
        }
    }

    /// <summary>Lifts <see cref="LiftsPerFrame"/> balls a frame back to their drop points, in turn.</summary>
    private sealed class Lifter : Component
    {
        public Rigidbody[] Balls = [];
        private int next;

        protected internal override void Update()
        {
            for (int i = 0; i < LiftsPerFrame && Balls.Length > 0; i++)
            {
                var ball = Balls[next];
                ball.Transform.Position = DropPoint(next);
                ball.Velocity = Vector3.Zero;
                next = (next + 1) % Balls.Length;
            }
        }
    }
}
