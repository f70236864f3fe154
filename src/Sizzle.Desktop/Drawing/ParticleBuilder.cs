using System.Numerics;
using Sizzle.Engine.Rendering;
using EngineColor = Sizzle.Engine.Rendering.Color;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// Works out where an effect's particles are at its elapsed time, from its seed alone (nothing is kept between
/// frames), and adds them as small camera-facing discs. Each particle's randomness comes from hashing the
/// effect's seed with the particle's number, so a play looks the same however the frames fall.
/// </summary>
internal static class ParticleBuilder
{
    /// <summary>Particles drawn in one frame at most, over all effects: the software renderer's budget.</summary>
    public const int FrameBudget = 300;

    private const float BurstDrag = 3f;
    private const float BurstGravity = 1.5f;
    private const float ConfettiDrag = 2.2f;
    private const float ConfettiGravity = 5f;
    private const float SplashGravity = 9.8f;
    private const float SteamGrowth = 2.5f;
    private const int SolidSides = 6;
    private const int PuffSides = 10;

    private static readonly EngineColor[] ConfettiPalette =
    [
        EngineColor.FromHex("#FF4D6D"), EngineColor.FromHex("#FFC43D"), EngineColor.FromHex("#1BE7FF"),
        EngineColor.FromHex("#6EEB83"), EngineColor.FromHex("#A663CC"), EngineColor.FromHex("#FF8C42"),
    ];

    /// <summary>Adds the particles of a playing effect; returns how many were added.</summary>
    public static int Add(ParticleEffect effect, Vector3 cameraRight, Vector3 cameraUp, List<DiscItem> into, int budget)
    {
        int count = Math.Min(effect.Count, budget);
        if (count <= 0 || effect.Duration <= 0)
        {
            return 0;
        }

        var origin = effect.Transform.Position;
        float elapsed = effect.Elapsed;
        int added = 0;
        for (int i = 0; i < count; i++)
        {
            if (Particle(effect, i, count, origin, elapsed, cameraRight, cameraUp, out var disc))
            {
                into.Add(disc);
                added++;
            }
        }

        return added;
    }

    /// <summary>One particle of the effect at its elapsed time as a disc; false when it is not to be seen.</summary>
    private static bool Particle(ParticleEffect e, int i, int count, Vector3 origin, float elapsed, Vector3 right, Vector3 up, out DiscItem disc)
    {
        disc = default;
        var puff = new Puff { OuterAlpha = 1f, Sides = SolidSides };
        bool shows = e.Style switch
        {
            ParticleStyle.Confetti => Confetti(e, i, origin, elapsed, ref puff),
            ParticleStyle.Steam => Steam(e, i, count, origin, elapsed, right, up, ref puff),
            ParticleStyle.Splash => Splash(e, i, origin, elapsed, right, up, ref puff),
            _ => Burst(e, i, origin, elapsed, right, up, ref puff),
        };
        if (!shows || puff.Inner.A <= 0.004f)
        {
            return false;
        }

        disc = ToDisc(in puff);
        return true;
    }

    /// <summary>A flake launched up and out, slowed by the air, falling and swaying as it tumbles; gone at the end of its life.</summary>
    private static bool Confetti(ParticleEffect e, int i, Vector3 origin, float elapsed, ref Puff puff)
    {
        int seed = e.Seed;
        float speed = e.Speed;
        float size = e.ParticleSize;
        float age = elapsed;
        float life = e.Duration * (0.75f + 0.25f * Random01(seed, i, 0));
        if (age > life)
        {
            return false;
        }

        float t = age / life;
        var start = origin + (new Vector3(Random01(seed, i, 1), Random01(seed, i, 2), Random01(seed, i, 3)) - new Vector3(0.5f)) * e.Spread;
        float angle = Random01(seed, i, 4) * MathF.Tau;
        var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (speed * 0.6f * Random01(seed, i, 5));
        var launch = outward + new Vector3(0, speed * (1f + 0.6f * Random01(seed, i, 6)), 0);
        float k = ConfettiDrag;
        float carried = (1f - MathF.Exp(-k * age)) / k;
        var position = start + launch * carried - new Vector3(0, ConfettiGravity / k * (age - carried), 0);
        position.X += 0.15f * MathF.Sin(6f * age + MathF.Tau * Random01(seed, i, 7));
        puff.Position = position;

        // A flake tumbles about its own axis; its two half-axes turn with it.
        var axis = Vector3.Normalize(new Vector3(Random01(seed, i, 8) - 0.5f, Random01(seed, i, 9) - 0.5f, Random01(seed, i, 10) - 0.5f) + new Vector3(0, 0, 0.01f));
        var spin = Quaternion.CreateFromAxisAngle(axis, age * (4f + 6f * Random01(seed, i, 11)) + Random01(seed, i, 12) * MathF.Tau);
        puff.U = Vector3.Transform(new Vector3(size * 0.5f, 0, 0), spin);
        puff.V = Vector3.Transform(new Vector3(0, size * 0.32f, 0), spin);
        var hue = ConfettiPalette[(int)(Random01(seed, i, 13) * ConfettiPalette.Length) % ConfettiPalette.Length];
        float alpha = Lerp(e.StartColor.A, e.EndColor.A, t) * MathF.Min(1f, (1f - t) * 5f);
        puff.Inner = hue.WithAlpha(alpha);
        puff.Sides = 4;
        puff.TwoSided = true;
        return true;
    }

    /// <summary>
    /// A soft puff born in turn over the effect's duration (over and over when it loops), rising with a wobble
    /// and growing as it fades in; its rim is clear.
    /// </summary>
    private static bool Steam(ParticleEffect e, int i, int count, Vector3 origin, float elapsed, Vector3 right, Vector3 up, ref Puff puff)
    {
        int seed = e.Seed;
        float duration = e.Duration;
        var spread = e.Spread;
        float birth = i / (float)count * duration;
        float age = e.Loop ? Wrap(elapsed - birth, duration) : elapsed - birth;
        if (age < 0 || age > duration)
        {
            return false;
        }

        float t = age / duration;
        float wobble = MathF.Tau * Random01(seed, i, 0);
        var position = origin + new Vector3((Random01(seed, i, 1) - 0.5f) * spread.X, 0, (Random01(seed, i, 2) - 0.5f) * spread.Z);
        position += new Vector3(0.25f * MathF.Sin(2.5f * age + wobble), e.Speed * (0.35f + 0.25f * Random01(seed, i, 3)) * age, 0);
        puff.Position = position;
        float radius = e.ParticleSize * (1f + SteamGrowth * t) * 0.5f;
        puff.U = up * radius;
        puff.V = right * radius;
        var inner = EngineColor.Lerp(e.StartColor, e.EndColor, t);
        puff.Inner = inner.WithAlpha(inner.A * MathF.Min(1f, t * 6f));
        puff.OuterAlpha = 0f;
        puff.Sides = PuffSides;
        return true;
    }

    /// <summary>A drop thrown up and out that falls back under gravity; gone once it has dropped below where it began.</summary>
    private static bool Splash(ParticleEffect e, int i, Vector3 origin, float elapsed, Vector3 right, Vector3 up, ref Puff puff)
    {
        int seed = e.Seed;
        float speed = e.Speed;
        var spread = e.Spread;
        float age = elapsed;
        float t = age / e.Duration;
        float angle = Random01(seed, i, 0) * MathF.Tau;
        float across = speed * (0.25f + 0.5f * Random01(seed, i, 1));
        float rise = speed * (0.8f + 0.6f * Random01(seed, i, 2));
        var position = origin + new Vector3(
            MathF.Cos(angle) * across * age * spread.X * 2f,
            rise * age - 0.5f * SplashGravity * age * age,
            MathF.Sin(angle) * across * age * spread.Z * 2f);
        if (position.Y < origin.Y - 0.3f)
        {
            return false;
        }

        puff.Position = position;
        float radius = e.ParticleSize * (1f - 0.3f * t) * 0.5f;
        puff.U = up * radius;
        puff.V = right * radius;
        puff.Inner = EngineColor.Lerp(e.StartColor, e.EndColor, t);
        return true;
    }

    /// <summary>A spark flung out in a random upward direction, slowed by the air and sinking a little; gone at the end of its life.</summary>
    private static bool Burst(ParticleEffect e, int i, Vector3 origin, float elapsed, Vector3 right, Vector3 up, ref Puff puff)
    {
        int seed = e.Seed;
        float age = elapsed;
        float life = e.Duration * (0.55f + 0.45f * Random01(seed, i, 0));
        if (age > life)
        {
            return false;
        }

        float t = age / life;
        var direction = RandomDirection(seed, i);
        direction.Y = MathF.Abs(direction.Y) * 0.8f + 0.2f;
        direction *= e.Spread * 2f;
        float k = BurstDrag;
        float travelled = e.Speed * (0.5f + 0.5f * Random01(seed, i, 3)) * (1f - MathF.Exp(-k * age)) / k;
        puff.Position = origin + direction * travelled - new Vector3(0, 0.5f * BurstGravity * age * age, 0);
        float radius = e.ParticleSize * (1f - 0.4f * t) * 0.5f;
        puff.U = up * radius;
        puff.V = right * radius;
        puff.Inner = EngineColor.Lerp(e.StartColor, e.EndColor, t);
        return true;
    }

    /// <summary>The disc a particle is drawn as: its colour at the centre, the rim's alpha a share of it.</summary>
    private static DiscItem ToDisc(in Puff puff)
    {
        var innerColor = RaylibSpace.Color(puff.Inner);
        var outerColor = innerColor;
        outerColor.A = RaylibSpace.ToByte(puff.Inner.A * puff.OuterAlpha);
        return new DiscItem
        {
            Center = puff.Position,
            AxisU = puff.U,
            AxisV = puff.V,
            Sides = puff.Sides,
            Inner = innerColor,
            Outer = outerColor,
            TwoSided = puff.TwoSided,
        };
    }

    /// <summary>A number in 0..1 from the seed, the particle and the draw; the same inputs always give the same number.</summary>
    public static float Random01(int seed, int particle, int draw)
    {
        uint h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)particle * 0x85EBCA77u + 0x165667B1u;
        h ^= (uint)draw * 0xC2B2AE3Du + 0x27D4EB2Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) * (1f / 16777216f);
    }

    private static Vector3 RandomDirection(int seed, int i)
    {
        float z = Random01(seed, i, 1) * 2f - 1f;
        float a = Random01(seed, i, 2) * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static float Wrap(float value, float period)
    {
        float w = value % period;
        return w < 0 ? w + period : w;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>What a particle looks like at a moment: where it is, its two half-axes, its colour and its rim.</summary>
    private struct Puff
    {
        public Vector3 Position;
        public Vector3 U;
        public Vector3 V;
        public EngineColor Inner;
        public float OuterAlpha;
        public int Sides;
        public bool TwoSided;
    }
}
