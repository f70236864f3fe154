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

    private static bool Particle(ParticleEffect e, int i, int count, Vector3 origin, float elapsed, Vector3 right, Vector3 up, out DiscItem disc)
    {
        disc = default;
        int seed = e.Seed;
        float duration = e.Duration;
        var spread = e.Spread;
        float size = e.ParticleSize;
        float speed = e.Speed;
        Vector3 position;
        EngineColor inner;
        float outerAlpha = 1f;
        int sides = SolidSides;
        bool twoSided = false;
        Vector3 u, v;

        switch (e.Style)
        {
            case ParticleStyle.Confetti:
                {
                    float age = elapsed;
                    float life = duration * (0.75f + 0.25f * Random01(seed, i, 0));
                    if (age > life)
                    {
                        return false;
                    }

                    float t = age / life;
                    var start = origin + (new Vector3(Random01(seed, i, 1), Random01(seed, i, 2), Random01(seed, i, 3)) - new Vector3(0.5f)) * spread;
                    float angle = Random01(seed, i, 4) * MathF.Tau;
                    var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (speed * 0.6f * Random01(seed, i, 5));
                    var launch = outward + new Vector3(0, speed * (1f + 0.6f * Random01(seed, i, 6)), 0);
                    float k = ConfettiDrag;
                    float carried = (1f - MathF.Exp(-k * age)) / k;
                    position = start + launch * carried - new Vector3(0, ConfettiGravity / k * (age - carried), 0);
                    position.X += 0.15f * MathF.Sin(6f * age + MathF.Tau * Random01(seed, i, 7));

                    // A flake tumbles about its own axis; its two half-axes turn with it.
                    var axis = Vector3.Normalize(new Vector3(Random01(seed, i, 8) - 0.5f, Random01(seed, i, 9) - 0.5f, Random01(seed, i, 10) - 0.5f) + new Vector3(0, 0, 0.01f));
                    var spin = Quaternion.CreateFromAxisAngle(axis, age * (4f + 6f * Random01(seed, i, 11)) + Random01(seed, i, 12) * MathF.Tau);
                    u = Vector3.Transform(new Vector3(size * 0.5f, 0, 0), spin);
                    v = Vector3.Transform(new Vector3(0, size * 0.32f, 0), spin);
                    var hue = ConfettiPalette[(int)(Random01(seed, i, 13) * ConfettiPalette.Length) % ConfettiPalette.Length];
                    float alpha = Lerp(e.StartColor.A, e.EndColor.A, t) * MathF.Min(1f, (1f - t) * 5f);
                    inner = hue.WithAlpha(alpha);
                    sides = 4;
                    twoSided = true;
                    break;
                }

            case ParticleStyle.Steam:
                {
                    float birth = i / (float)count * duration;
                    float age = e.Loop ? Wrap(elapsed - birth, duration) : elapsed - birth;
                    if (age < 0 || age > duration)
                    {
                        return false;
                    }

                    float t = age / duration;
                    float wobble = MathF.Tau * Random01(seed, i, 0);
                    position = origin + new Vector3((Random01(seed, i, 1) - 0.5f) * spread.X, 0, (Random01(seed, i, 2) - 0.5f) * spread.Z);
                    position += new Vector3(0.25f * MathF.Sin(2.5f * age + wobble), speed * (0.35f + 0.25f * Random01(seed, i, 3)) * age, 0);
                    float radius = size * (1f + SteamGrowth * t) * 0.5f;
                    u = up * radius;
                    v = right * radius;
                    inner = EngineColor.Lerp(e.StartColor, e.EndColor, t);
                    inner = inner.WithAlpha(inner.A * MathF.Min(1f, t * 6f));
                    outerAlpha = 0f;
                    sides = PuffSides;
                    break;
                }

            case ParticleStyle.Splash:
                {
                    float age = elapsed;
                    float t = age / duration;
                    float angle = Random01(seed, i, 0) * MathF.Tau;
                    float across = speed * (0.25f + 0.5f * Random01(seed, i, 1));
                    float rise = speed * (0.8f + 0.6f * Random01(seed, i, 2));
                    position = origin + new Vector3(
                        MathF.Cos(angle) * across * age * spread.X * 2f,
                        rise * age - 0.5f * SplashGravity * age * age,
                        MathF.Sin(angle) * across * age * spread.Z * 2f);
                    if (position.Y < origin.Y - 0.3f)
                    {
                        return false;
                    }

                    float radius = size * (1f - 0.3f * t) * 0.5f;
                    u = up * radius;
                    v = right * radius;
                    inner = EngineColor.Lerp(e.StartColor, e.EndColor, t);
                    break;
                }

            default:
                {
                    float age = elapsed;
                    float life = duration * (0.55f + 0.45f * Random01(seed, i, 0));
                    if (age > life)
                    {
                        return false;
                    }

                    float t = age / life;
                    var direction = RandomDirection(seed, i);
                    direction.Y = MathF.Abs(direction.Y) * 0.8f + 0.2f;
                    direction *= spread * 2f;
                    float k = BurstDrag;
                    float travelled = speed * (0.5f + 0.5f * Random01(seed, i, 3)) * (1f - MathF.Exp(-k * age)) / k;
                    position = origin + direction * travelled - new Vector3(0, 0.5f * BurstGravity * age * age, 0);
                    float radius = size * (1f - 0.4f * t) * 0.5f;
                    u = up * radius;
                    v = right * radius;
                    inner = EngineColor.Lerp(e.StartColor, e.EndColor, t);
                    break;
                }
        }

        if (inner.A <= 0.004f)
        {
            return false;
        }

        var innerColor = RaylibSpace.Color(inner);
        var outerColor = innerColor;
        outerColor.A = RaylibSpace.ToByte(inner.A * outerAlpha);
        disc = new DiscItem
        {
            Center = position,
            AxisU = u,
            AxisV = v,
            Sides = sides,
            Inner = innerColor,
            Outer = outerColor,
            TwoSided = twoSided,
        };
        return true;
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
}
