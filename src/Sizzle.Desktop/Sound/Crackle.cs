using Sizzle.Engine.Time;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Sound;

/// <summary>
/// The sizzle, made as it plays: a low, filtered bed of frying under sparse pops and ticks of spitting fat that
/// come at random, more of them the more is cooking. A grill pops lower and bigger, a pan finer and quicker. Its
/// noise is seeded, so the same frames make the same sizzle; it owns its generator and never touches the
/// world's.
/// </summary>
internal sealed class Crackle
{
    /// <summary>Pops that can ring at once; a new one past these waits for a free one.</summary>
    public const int MaxPops = 24;

    /// <summary>Pops a second at full sizzle (a full station); at a level <c>x</c>, <c>x</c> times as many.</summary>
    public const float PopsPerSecond = 55f;

    /// <summary>Loudness of the bed at full sizzle (RMS) and of the loudest pop (peak), full scale 1.</summary>
    public const float BedRms = 0.035f;

    public const float PopPeak = 0.55f;

    /// <summary>Share of pops that spit a quick run of smaller ones after them.</summary>
    public const float SpitChance = 0.18f;

    /// <summary>A spat pop's loudness against the pop that spat it, and the gaps between them, seconds.</summary>
    public const float SpitScale = 0.45f;

    public const float SpitGapShortest = 0.002f;

    public const float SpitGapLongest = 0.012f;

    /// <summary>A pop's length, seconds (a grill's are longer, by its character's share).</summary>
    public const float PopShortest = 0.0015f;

    public const float PopLongest = 0.006f;

    /// <summary>The bed's loudness wanders: a new aim every so many seconds, no quieter than this share, glided to.</summary>
    private const float WanderSeconds = 1f / 12f;

    private const float WanderQuietest = 0.55f;

    /// <summary>Share of the way to its aim the wander goes each sample (about 30 ms to get there).</summary>
    private const float WanderGlide = 0.0015f;

    private const ulong Seed = 0xC2AC;

    private readonly GameRandom random = new(Seed);
    private readonly Pop[] pops = new Pop[MaxPops];
    private float level;
    private Character character = Character.For(StationKind.Pan);
    private float soft, banded, slow, wobble = 1f, wobbleTarget = 1f;
    private int untilWobble;
    private float untilPop = 1f;
    private int spitsLeft, untilSpit;

    /// <summary>What is sizzling: a grill or a pan.</summary>
    public StationKind Station
    {
        set => character = Character.For(value);
    }

    /// <summary>The next sample, with <paramref name="sizzle"/> (0 silence, 1 a full station) sizzling.</summary>
    public float Next(float sizzle)
    {
        level = Math.Clamp(sizzle, 0f, 1f);
        // The bed: noise through two gentle low-passes and less its slowest part, its loudness wandering a little.
        float white = random.Range(-1f, 1f);
        soft += (white - soft) * character.BedHigh;
        banded += (soft - banded) * character.BedHigh;
        slow += (banded - slow) * character.BedLow;
        if (--untilWobble <= 0)
        {
            untilWobble = (int)(WanderSeconds * Synth.SampleRate);
            wobbleTarget = random.Range(WanderQuietest, 1f);
        }

        wobble += (wobbleTarget - wobble) * WanderGlide;
        float s = (banded - slow) * BedGain * character.Bed * level * wobble;

        if (level > 0f)
        {
            // Pops come as a Poisson stream whose rate follows the level: the wait to the next is an exponential
            // count of pops to come, used up faster the more is sizzling.
            untilPop -= PopsPerSecond * character.Rate * level / Synth.SampleRate;
            if (untilPop <= 0f)
            {
                Spawn(1f);
                untilPop = -MathF.Log(Math.Max(1e-6f, random.Value));
                if (random.Value < SpitChance)
                {
                    spitsLeft = random.Range(2, 6);
                    untilSpit = SpitWait();
                }
            }

            if (spitsLeft > 0 && --untilSpit <= 0)
            {
                Spawn(SpitScale);
                spitsLeft--;
                untilSpit = SpitWait();
            }
        }

        for (int i = 0; i < pops.Length; i++)
        {
            ref var pop = ref pops[i];
            if (pop.Left <= 0)
            {
                continue;
            }

            pop.Left--;
            pop.Envelope *= pop.Decay;
            float tone;
            if (pop.Ring > 0f)
            {
                pop.Phase += pop.Ring;
                if (pop.Phase > 1f)
                {
                    pop.Phase -= 1f;
                }

                tone = MathF.Sin(2f * MathF.PI * pop.Phase);
            }
            else
            {
                // A tick: noise with its slow part taken out, bright and dry.
                float n = random.Range(-1f, 1f);
                tone = n - pop.Last;
                pop.Last = n;
            }

            s += tone * pop.Envelope;
        }

        return s;
    }

    /// <summary>Bed gain that brings its filtered noise to about <see cref="BedRms"/> (the band's own RMS is about 0.12).</summary>
    private const float BedGain = BedRms / 0.12f;

    private int SpitWait() => (int)(random.Range(SpitGapShortest, SpitGapLongest) * Synth.SampleRate);

    private void Spawn(float scale)
    {
        for (int i = 0; i < pops.Length; i++)
        {
            ref var pop = ref pops[i];
            if (pop.Left > 0)
            {
                continue;
            }

            // Mostly small, now and then a big one: loudness skewed towards the quiet end.
            float u = random.Value;
            float loud = PopPeak * scale * (0.08f + 0.92f * u * u * u) * MathF.Sqrt(level);
            float seconds = random.Range(PopShortest, PopLongest) * character.Length;
            int length = Math.Max(8, (int)(seconds * Synth.SampleRate));
            pop = new Pop
            {
                Left = length,
                Envelope = loud,
                Decay = MathF.Exp(-6f / length),
                Ring = random.Value < character.Rings ? random.Range(character.RingLow, character.RingHigh) / Synth.SampleRate : 0f,
            };
            return;
        }
    }

    private struct Pop
    {
        public int Left;
        public float Envelope;
        public float Decay;

        /// <summary>Cycles a sample of a ringing pop; 0 for a dry tick.</summary>
        public float Ring;
        public float Phase;
        public float Last;
    }

    /// <summary>How a station sizzles: the bed's band and loudness, the pops' rate, length and ring.</summary>
    private readonly record struct Character(float BedHigh, float BedLow, float Bed, float Rate, float Length, float Rings, float RingLow, float RingHigh)
    {
        private static readonly Character Grill = new(0.22f, 0.05f, 1.2f, 0.8f, 1.5f, 0.45f, 700f, 2200f);
        private static readonly Character Pan = new(0.32f, 0.08f, 0.9f, 1.2f, 1f, 0.3f, 1800f, 4200f);

        public static Character For(StationKind station) => station == StationKind.Grill ? Grill : Pan;
    }
}
