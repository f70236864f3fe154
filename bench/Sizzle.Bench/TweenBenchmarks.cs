/*
 * Measures one advance of the tween system under a fixed load, split evenly among move, rotate,
 * scale and value tweens. Setup starts them, and the benchmark advances them directly instead of
 * stepping the world, so physics is not timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;

namespace Sizzle.Bench;

/// <summary>The tween step over many endless tweens; it should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Frame = 1f / 60f;

    private World world = null!;

    [Params(500)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var sink = world.CreateObject("sink").AddComponent<Sink>();
        for (int i = 0; i < Tweens; i++)
        {
            var obj = world.CreateObject("wing " + i);
            Tween tween = (i % 4) switch
            {
                0 => world.Tweens.MoveTo(obj, new Vector3(1, 2, 3), 0.5f, local: true),
                1 => world.Tweens.RotateTo(obj, new Vector3(0, 30, 0), 0.1f, local: true),
                2 => world.Tweens.ScaleTo(obj, new Vector3(2, 2, 2), 0.3f),
                _ => world.Tweens.Value(obj, 0f, 1f, 0.2f).OnUpdate(sink, sink.Take),
            };
            // Ping-pong keeps each tween going past its duration of 0.1 to 0.5 s, so the load
            // doesn't shrink however many times the benchmark advances.
            tween.SetEase((Ease)(i % Enum.GetValues<Ease>().Length)).SetPingPong();
        }

        // Advances once here so that work done only on a tween's first advance falls outside the
        // measurement.
        world.Tweens.Advance(Frame);
    }

    [Benchmark]
    public void AdvanceOneFrame() => world.Tweens.Advance(Frame);

    private sealed class Sink : Component
    {
        public float Last { get; private set; }

        public void Take(float value) => Last = value;
    }
}
