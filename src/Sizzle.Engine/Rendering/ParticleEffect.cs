using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Rendering;

/// <summary>How the desktop draws an effect's particles.</summary>
public enum ParticleStyle
{
    Burst,
    Confetti,
    Steam,
    Splash,
}

/// <summary>
/// A particle effect. The engine keeps only when it was played; the desktop draws the particles from the
/// style, count, colours and the time since <see cref="Play"/>. An effect set to hide itself does so when its
/// duration is over (unless it loops).
/// </summary>
public sealed class ParticleEffect : Component
{
    private double playedAt = double.NaN;

    public ParticleStyle Style { get; set; } = ParticleStyle.Burst;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public int Count { get; set; } = 24;

    public float Duration { get; set; } = 1f;

    public float Speed { get; set; } = 2f;

    public float ParticleSize { get; set; } = 0.12f;

    public Vector3 Spread { get; set; } = new(0.5f, 0.5f, 0.5f);

    public bool Loop { get; set; }

    /// <summary>Hide the effect's object when a non-looping play is over.</summary>
    public bool HideWhenDone { get; set; } = true;

    /// <summary>Starts playing when the effect awakes.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>A per-play seed, so that two plays scatter differently.</summary>
    public int Seed { get; private set; }

    public bool IsPlaying => !double.IsNaN(playedAt) && (Loop || World.Clock.TimeExact - playedAt < Duration);

    /// <summary>Seconds since the last play (looping effects wrap at their duration); 0 when never played.</summary>
    public float Elapsed
    {
        get
        {
            if (double.IsNaN(playedAt))
            {
                return 0;
            }

            double t = World.Clock.TimeExact - playedAt;
            return (float)(Loop && Duration > 0 ? t % Duration : Math.Min(t, Duration));
        }
    }

    public void Play()
    {
        playedAt = World.Clock.TimeExact;
        Seed = World.Random.Range(0, int.MaxValue);
    }

    public void Stop() => playedAt = double.NaN;

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        if (HideWhenDone && !Loop && !double.IsNaN(playedAt) && World.Clock.TimeExact - playedAt >= Duration)
        {
            playedAt = double.NaN;
            SceneObject.SetActive(false);
        }
    }
}
