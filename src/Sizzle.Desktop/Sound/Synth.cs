/*
 * Computes the game's sound effects as sample arrays, with one small recipe method per sound.
 * Effects walks the sound ids, has For pick the recipe, and turns the 16-bit result back into
 * floats. A recipe allocates a silent buffer, fills it sample by sample or mixes notes into it
 * with Note, and hands it to ToPcm for levelling and conversion. Nothing is kept between calls: a
 * recipe that needs noise makes its own generator with a fixed seed, so changing one sound leaves
 * the others as they were.
 */
using Sizzle.Engine.Time;

namespace Sizzle.Desktop.Sound;

/// <summary>
/// The game's effects, made from sines, noise and envelopes when the game starts: no sound files ship with it.
/// Every sound is mono 16-bit at <see cref="SampleRate"/>, the same on every run (its noise is seeded).
/// </summary>
internal static class Synth
{
    /// <summary>
    /// The music loops are rendered at this rate too, so changing it alters both music and effects.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Level of the loudest sample after normalising, as a share of full scale; it leaves some
    /// headroom when sounds are mixed.
    /// </summary>
    private const float Peak = 0.85f;

    /// <summary>
    /// Synthesises the sound afresh on each call. Effects reaches this by casting an index, so an
    /// id below its count that has no arm here makes the whole of Effects throw.
    /// </summary>
    public static short[] For(SoundId id) => id switch
    {
        SoundId.Flip => Flip(),
        SoundId.OffHeat => OffHeat(),
        SoundId.PlateServed => Clink(),
        SoundId.Coin => Coin(),
        SoundId.Shake => Shake(),
        SoundId.Pour => Pour(),
        SoundId.Butter => Butter(),
        SoundId.RequestAsked => Ding(),
        SoundId.BubblePop => Pop(),
        SoundId.PestArrived => Buzz(),
        SoundId.PestShooed => Swish(),
        SoundId.ItemLost => Lost(),
        SoundId.CustomerLeft => Grumble(),
        SoundId.LevelStarted => Start(),
        SoundId.LevelCompleted => Fanfare(),
        SoundId.StarLit => Chime(),
        SoundId.Perfect1 => Rise(0),
        SoundId.Perfect2 => Rise(1),
        SoundId.Perfect3 => Rise(2),
        SoundId.Perfect4 => Rise(3),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such sound"),
    };

    /// <summary>Every effect, by <see cref="SoundId"/>, as samples of full scale 1.</summary>
    public static float[][] Effects()
    {
        var all = new float[CueSounds.SoundCount][];
        for (int i = 0; i < all.Length; i++)
        {
            var pcm = For((SoundId)i);
            all[i] = new float[pcm.Length];
            for (int k = 0; k < pcm.Length; k++)
            {
                // Undoes the scaling in ToPcm, so a normalised effect peaks at about 0.85 here.
                all[i][k] = pcm[k] / (float)short.MaxValue;
            }
        }

        return all;
    }

    /// <summary>A spatula's flick and the item landing on its other side a moment later.</summary>
    private static short[] Flip()
    {
        const float Lands = 0.035f;
        var s = Buffer(0.18f);
        var random = new GameRandom(1);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A one-pole low-pass: each sample moves 30% of the way towards fresh noise, which
            // dulls the hiss. A smaller factor sounds darker.
            low += (random.Range(-1f, 1f) - low) * 0.3f;
            float flick = low * Swell(t, 0.07f) * 0.8f;
            // Time is counted from the landing, so the sine starts at zero and joins the flick
            // without a jump. The two overlap until the flick's envelope closes at 0.07 s.
            float thump = t > Lands ? MathF.Sin(2f * MathF.PI * 130f * (t - Lands)) * MathF.Exp(-(t - Lands) * 30f) : 0f;
            s[i] = flick + thump * 0.9f;
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] OffHeat()
    {
        var s = Buffer(0.16f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch heard climbs twice as fast as f, because f is multiplied by the whole of
            // t: it runs from 220 Hz to about 1220 Hz at 0.16 s, not 720.
            float f = 220f + 500f * t / 0.16f;
            s[i] = MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t * 22f);
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Clink()
    {
        var s = Buffer(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The three partials decay together, down to about 1% when the buffer ends, so the cut
            // is barely audible.
            s[i] = (MathF.Sin(2f * MathF.PI * 2093f * t) * 0.6f + MathF.Sin(2f * MathF.PI * 3136f * t) * 0.35f + MathF.Sin(2f * MathF.PI * 4700f * t) * 0.2f)
                * MathF.Exp(-t * 9f);
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Coin()
    {
        var s = Buffer(0.35f);
        Note(s, 0f, 0.08f, Midi(83), 0.5f, Wave.Square, 4f);
        // Starts 10 ms before the first note ends, so the two run together without a gap.
        Note(s, 0.07f, 0.28f, Midi(88), 0.5f, Wave.Square, 7f);
        return ToPcm(s, normalise: true);
    }

    private static short[] Shake()
    {
        var s = Buffer(0.07f);
        var random = new GameRandom(2);
        float last = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = random.Value * 2f - 1f;
            // The difference between neighbouring noise samples keeps the highs and drops the
            // lows, giving a dry, thin rattle.
            s[i] = (white - last) * MathF.Exp(-t * 50f);
            last = white;
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Pour()
    {
        var s = Buffer(0.45f);
        var random = new GameRandom(3);
        float phase = 0f;
        float pitch = 300f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A new glug starts every 882 samples (40 ms). This also holds at i = 0, so the
            // initial pitch of 300 is replaced before it is used.
            if (i % (SampleRate / 25) == 0)
            {
                pitch = 250f + random.Value * 500f;
            }

            // Phase is accumulated rather than computed from t, so a new pitch bends the wave
            // instead of breaking it. The factor 1 + t raises the glugs by up to 45% towards the
            // end, like a filling vessel.
            phase += 2f * MathF.PI * pitch * (1f + t) / SampleRate;
            float glug = MathF.Sin(phase) * MathF.Exp(-(i % (SampleRate / 25)) / (float)SampleRate * 60f);
            s[i] = glug * Swell(t, 0.45f);
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Butter()
    {
        var s = Buffer(0.22f);
        var random = new GameRandom(4);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            low += ((random.Value * 2f - 1f) - low) * 0.08f;
            float f = 180f - 100f * t / 0.22f;
            s[i] = (low * 1.5f + MathF.Sin(2f * MathF.PI * f * t) * 0.6f) * MathF.Exp(-t * 14f);
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Ding()
    {
        var s = Buffer(0.3f);
        Note(s, 0f, 0.3f, Midi(84), 0.5f, Wave.Sine, 10f);
        return ToPcm(s, normalise: true);
    }

    private static short[] Pop()
    {
        var s = Buffer(0.09f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Summing the phase makes the pitch heard the one written here: 400 Hz rising to about
            // 1660 Hz at 0.09 s.
            phase += 2f * MathF.PI * (400f + 14000f * t) / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t * 35f);
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Buzz()
    {
        var s = Buffer(0.45f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 180f + 25f * MathF.Sin(2f * MathF.PI * 9f * t);
            // The distance of t * f from its nearest whole number lies between -0.5 and 0.5;
            // doubled, it is a sawtooth of full scale.
            float saw = 2f * (t * f - MathF.Floor(t * f + 0.5f));
            s[i] = saw * 0.5f * Swell(t, 0.45f);
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Swish()
    {
        var s = Buffer(0.2f);
        var random = new GameRandom(5);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = random.Value * 2f - 1f;
            // The filter opens from 0.2 to 0.7 over the first 50 ms, so the noise brightens as it
            // comes in.
            float k = 0.2f + 0.5f * Math.Min(1f, t / 0.05f);
            low += (white - low) * k;
            s[i] = low * Swell(t, 0.2f);
        }

        // Must follow the loop: the loop assigns its samples and would wipe out a note added
        // earlier.
        Note(s, 0.15f, 0.05f, 1200f, 0.4f, Wave.Sine, 40f);
        return ToPcm(s, normalise: true);
    }

    private static short[] Lost()
    {
        var s = Buffer(0.6f);
        Note(s, 0f, 0.2f, Midi(67), 0.4f, Wave.Triangle, 4f);
        Note(s, 0.18f, 0.2f, Midi(63), 0.4f, Wave.Triangle, 4f);
        // Ends exactly with the buffer at 0.6 s; a longer note would be cut off before its
        // release.
        Note(s, 0.36f, 0.24f, Midi(58), 0.45f, Wave.Triangle, 3f);
        return ToPcm(s, normalise: true);
    }

    private static short[] Grumble()
    {
        var s = Buffer(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 110f + 30f * MathF.Sin(2f * MathF.PI * 6f * t) - 40f * t;
            float saw = 2f * (t * f - MathF.Floor(t * f + 0.5f));
            s[i] = saw * Swell(t, 0.5f) * 0.6f;
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Start()
    {
        var s = Buffer(0.4f);
        Note(s, 0f, 0.15f, Midi(72), 0.4f, Wave.Square, 6f);
        Note(s, 0.12f, 0.28f, Midi(79), 0.4f, Wave.Square, 5f);
        return ToPcm(s, normalise: true);
    }

    /// <summary>A bright bell for a star of the result lighting: a high note and its octave, ringing out.</summary>
    private static short[] Chime()
    {
        var s = Buffer(0.6f);
        Note(s, 0f, 0.55f, Midi(88), 0.3f, Wave.Sine, 5f);
        Note(s, 0.005f, 0.45f, Midi(100), 0.12f, Wave.Sine, 7f);
        return ToPcm(s, normalise: true);
    }

    /// <summary>Two quick notes a fourth apart, the pair a whole step higher for each <paramref name="step"/> of a run of Good sides.</summary>
    private static short[] Rise(int step)
    {
        const int FirstNote = 76;
        const int StepUp = 2;
        var s = Buffer(0.32f);
        // Step 0 plays notes 76 and 81, step 3 plays 82 and 87.
        int note = FirstNote + step * StepUp;
        Note(s, 0f, 0.12f, Midi(note), 0.3f, Wave.Triangle, 9f);
        Note(s, 0.08f, 0.22f, Midi(note + 5), 0.32f, Wave.Triangle, 7f);
        return ToPcm(s, normalise: true);
    }

    private static short[] Fanfare()
    {
        var s = Buffer(1.3f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            // The short notes overlap the next by 20 ms. The last starts at 0.42 s and rings until
            // 1.22 s, inside the 1.3 s buffer.
            float length = i == notes.Length - 1 ? 0.8f : 0.16f;
            Note(s, i * 0.14f, length, Midi(notes[i]), 0.35f, Wave.Square, i == notes.Length - 1 ? 2.5f : 6f);
            Note(s, i * 0.14f, length, Midi(notes[i] - 12), 0.2f, Wave.Triangle, 3f);
        }

        return ToPcm(s, normalise: true);
    }

    /// <summary>
    /// Note treats a wave without an arm of its own as a sine.
    /// </summary>
    private enum Wave
    {
        Sine,
        Square,
        Triangle,
    }

    /// <summary>Seconds a held sound takes to come in: quick, so that it is heard the moment its cue comes.</summary>
    private const float SwellIn = 0.008f;

    /// <summary>A held sound's envelope over <paramref name="length"/> seconds: in at once, full, then dying away over its last half.</summary>
    private static float Swell(float t, float length) =>
        Math.Min(1f, t / SwellIn) * Math.Clamp(2f * (1f - t / length), 0f, 1f);

    /// <summary>
    /// Rounds down to whole samples (0.45 s gives 9922) and starts silent, which Note relies on
    /// because it adds.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz: twelve steps double the frequency, so 81 gives 880
    /// Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Adds a note that starts at <paramref name="start"/> seconds and dies away by <paramref name="decay"/> per second.</summary>
    private static void Note(float[] into, float start, float length, float frequency, float loud, Wave wave, float decay)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        // 110 samples, about 5 ms, for both the fade in and the fade out.
        int attack = SampleRate / 200;
        // A note that overruns the buffer is cut short, losing its fade out; start must not be
        // negative.
        for (int i = 0; i < count && from + i < into.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Position within the current cycle, from 0 up to 1, from which each wave shape is
            // drawn.
            float phase = frequency * t - MathF.Floor(frequency * t);
            float v = wave switch
            {
                Wave.Square => phase < 0.5f ? 0.6f : -0.6f,
                Wave.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
                _ => MathF.Sin(2f * MathF.PI * phase),
            };
            // A short attack and release keep notes from clicking.
            float edge = Math.Min(1f, Math.Min(i / (float)attack, (count - i) / (float)attack));
            // Adds to what is there, so overlapping notes mix.
            into[from + i] += v * loud * edge * MathF.Exp(-t * decay);
        }
    }

    /// <summary>
    /// When normalising, only the ratios between loudnesses inside a recipe matter; scaling them
    /// all alike changes nothing.
    /// </summary>
    private static short[] ToPcm(float[] samples, bool normalise = false)
    {
        float top = 1f;
        if (normalise)
        {
            top = 0f;
            foreach (float v in samples)
            {
                top = Math.Max(top, Math.Abs(v));
            }

            // A loudest sample of 1.7 gives a divisor of 2 and so lands on 0.85. A silent buffer
            // keeps 1, which avoids dividing zero by zero.
            top = top > 0f ? top / Peak : 1f;
        }

        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamped before the cast, since a value outside the range of a short would not
            // convert to the nearest limit; without normalising, samples beyond full scale are
            // clipped here.
            pcm[i] = (short)Math.Clamp(samples[i] / top * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return pcm;
    }
}
