using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;

namespace Sizzle.Bench;

/// <summary>
/// One physics-heavy frame: <see cref="Count"/> free pieces (grains 0.1 across, as a condiment's shower drops
/// them) in a square pile on a table, each touching the grains beside it. <see cref="PieceRegime.Resting"/>:
/// every grain lies still. <see cref="PieceRegime.Falling"/>: one grain in a hundred is lifted back up each
/// frame, so some fall, some land and the rest lie still. Each call is one <see cref="World.Step"/> of 1/60 s.
/// </summary>
[MemoryDiagnoser]
public class FreePiecesBenchmarks
{
    private World world = null!;

    [Params(1_000, 2_000, 5_000, 10_000, 20_000)]
    public int Count { get; set; }

    [Params(PieceRegime.Resting, PieceRegime.Falling)]
    public PieceRegime Pieces { get; set; }

    [GlobalSetup]
    public void Setup() => world = PileScene.Build(Count, Pieces);

    [Benchmark]
    public void StepOneFrame() => world.Step(PileScene.Frame);
}

public enum PieceRegime
{
    Resting,
    Falling,
}

/// <summary>The pile of <see cref="FreePiecesBenchmarks"/>, built and stepped until it is steady.</summary>
public static class PileScene
{
    public const float Frame = 1f / 60f;
    public const float GrainRadius = 0.05f;
    public const float Spacing = 0.09f; // closer than a diameter: each grain touches the four beside it
    public const float LiftHeight = 1f;
    public const int LiftEvery = 100; // in the falling pile, this share of grains (1 in 100) goes up each frame
    private const int WarmUpFrames = 240;

    public static World Build(int count, PieceRegime regime)
    {
        var world = new World(seed: 3, log: new MemoryLog(), preferences: new MemoryPreferenceStore());
        var table = world.CreateObject("Table");
        table.Layer = 8;
        table.Transform.Position = new Vector3(0, -0.1f, 0);
        table.AddComponent<BoxCollider>().Size = new Vector3(30, 0.2f, 30);

        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var grains = new Rigidbody[count];
        for (int i = 0; i < count; i++)
        {
            var grain = world.CreateObject("Grain");
            grain.Transform.Position = Rest(i, side);
            grain.AddComponent<SphereCollider>().Radius = GrainRadius;
            grains[i] = grain.AddComponent<Rigidbody>();
        }

        if (regime == PieceRegime.Falling)
        {
            var lifter = world.CreateObject("Lifter").AddComponent<Lifter>();
            lifter.Grains = grains;
            lifter.Side = side;
        }

        for (int i = 0; i < WarmUpFrames; i++)
        {
            world.Step(Frame);
        }

        int resting = 0;
        foreach (var grain in grains)
        {
            resting += grain.IsResting ? 1 : 0;
        }

        bool steady = regime == PieceRegime.Resting ? resting == count : resting > 0 && resting < count;
        if (!steady)
        {
            throw new InvalidOperationException($"{regime}: {resting} of {count} grains rest after the warm-up.");
        }

        return world;
    }

    public static Vector3 Rest(int index, int side)
    {
        float half = side * Spacing * 0.5f;
        return new Vector3((index % side) * Spacing - half, GrainRadius, (index / side) * Spacing - half);
    }

    private sealed class Lifter : Component
    {
        public Rigidbody[] Grains = [];
        public int Side;
        private int next;

        protected internal override void Update()
        {
            int lifts = Math.Max(1, Grains.Length / LiftEvery);
            for (int i = 0; i < lifts; i++)
            {
                var grain = Grains[next];
                grain.Transform.Position = Rest(next, Side) + new Vector3(0, LiftHeight, 0);
                grain.Velocity = Vector3.Zero;
                next = (next + 1) % Grains.Length;
            }
        }
    }
}
