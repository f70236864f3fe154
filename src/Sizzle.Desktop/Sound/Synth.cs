namespace Sizzle.Desktop.Sound;

/// <summary>
/// The game's sounds, made from sines, noise and envelopes when the game starts: no sound files ship with it.
/// Every sound is mono 16-bit at <see cref="SampleRate"/>, the same on every run (its noise is seeded).
/// </summary>
internal static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>Beats per minute of the music loop.</summary>
    public const float MusicTempo = 112f;

    /// <summary>Bars in the music loop (four beats each).</summary>
    public const int MusicBars = 8;

    /// <summary>Seconds of the sizzle loop; its ends meet, so it repeats without a click.</summary>
    public const float SizzleLength = 2f;

    private const float Peak = 0.85f;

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
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such sound"),
    };

    /// <summary>Crackling fat: soft filtered noise with random pops, looping.</summary>
    public static short[] Sizzle()
    {
        int n = (int)(SizzleLength * SampleRate);
        var s = new float[n];
        var random = new Random(7);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float white = (float)random.NextDouble() * 2f - 1f;
            // A high-passed hiss: the noise less its slow part.
            low += (white - low) * 0.35f;
            s[i] = (white - low) * 0.35f;
        }

        // Pops of fat: short bright bursts scattered through the loop.
        for (int p = 0; p < 90; p++)
        {
            int at = random.Next(n);
            int length = 40 + random.Next(160);
            float loud = 0.3f + (float)random.NextDouble() * 0.5f;
            for (int i = 0; i < length; i++)
            {
                float env = MathF.Exp(-6f * i / length);
                s[(at + i) % n] += ((float)random.NextDouble() * 2f - 1f) * loud * env;
            }
        }

        // The ends fade into each other so the loop has no seam.
        int blend = SampleRate / 20;
        for (int i = 0; i < blend; i++)
        {
            float t = i / (float)blend;
            s[i] = s[i] * t + s[n - blend + i] * (1f - t);
        }

        Array.Resize(ref s, n - blend);
        return ToPcm(s);
    }

    /// <summary>The music loop: a bass, plucked chords and a little tune over I-vi-IV-V in C, eight bars long.</summary>
    public static short[] Music()
    {
        float beat = 60f / MusicTempo;
        int n = (int)(MusicBars * 4 * beat * SampleRate);
        var s = new float[n];
        // Chord roots per bar (MIDI): C, A minor, F, G, twice over.
        int[] roots = [48, 45, 41, 43, 48, 45, 41, 43];
        int[][] chords = [[0, 4, 7], [0, 3, 7], [0, 4, 7], [0, 4, 7]];
        int[] tune = [76, 79, 81, 79, 76, 74, 72, 74, 76, 72, 69, 72, 74, 71, 67, 71];
        for (int bar = 0; bar < MusicBars; bar++)
        {
            int root = roots[bar];
            var chord = chords[bar % 4];
            for (int b = 0; b < 4; b++)
            {
                float at = (bar * 4 + b) * beat;
                // Bass on every beat, root and fifth in turn.
                Note(s, at, beat * 0.9f, Midi(root - 12 + (b % 2 == 0 ? 0 : 7)), 0.32f, Wave.Triangle, 3f);
                // Off-beat chord plucks.
                foreach (int step in chord)
                {
                    Note(s, at + beat * 0.5f, beat * 0.4f, Midi(root + 12 + step), 0.07f, Wave.Square, 9f);
                }
            }

            // Two notes of tune per bar.
            for (int k = 0; k < 2; k++)
            {
                int note = tune[(bar * 2 + k) % tune.Length];
                Note(s, (bar * 4 + k * 2) * beat, beat * 1.8f, Midi(note), 0.12f, Wave.Sine, 1.5f);
            }
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Flip()
    {
        var s = Buffer(0.18f);
        var random = new Random(1);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float whoosh = ((float)random.NextDouble() * 2f - 1f) * MathF.Sin(MathF.PI * Math.Min(1f, t / 0.1f)) * 0.35f;
            float thump = t > 0.08f ? MathF.Sin(2f * MathF.PI * 130f * (t - 0.08f)) * MathF.Exp(-(t - 0.08f) * 40f) : 0f;
            s[i] = whoosh * MathF.Exp(-t * 10f) + thump * 0.9f;
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] OffHeat()
    {
        var s = Buffer(0.16f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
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
            s[i] = (MathF.Sin(2f * MathF.PI * 2093f * t) * 0.6f + MathF.Sin(2f * MathF.PI * 3136f * t) * 0.35f + MathF.Sin(2f * MathF.PI * 4700f * t) * 0.2f)
                * MathF.Exp(-t * 9f);
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Coin()
    {
        var s = Buffer(0.35f);
        Note(s, 0f, 0.08f, Midi(83), 0.5f, Wave.Square, 4f);
        Note(s, 0.07f, 0.28f, Midi(88), 0.5f, Wave.Square, 7f);
        return ToPcm(s, normalise: true);
    }

    private static short[] Shake()
    {
        var s = Buffer(0.07f);
        var random = new Random(2);
        float last = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)random.NextDouble() * 2f - 1f;
            s[i] = (white - last) * MathF.Exp(-t * 50f);
            last = white;
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Pour()
    {
        var s = Buffer(0.45f);
        var random = new Random(3);
        float phase = 0f;
        float pitch = 300f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            if (i % (SampleRate / 25) == 0)
            {
                pitch = 250f + (float)random.NextDouble() * 500f;
            }

            phase += 2f * MathF.PI * pitch * (1f + t) / SampleRate;
            float glug = MathF.Sin(phase) * MathF.Exp(-(i % (SampleRate / 25)) / (float)SampleRate * 60f);
            s[i] = glug * MathF.Sin(MathF.PI * t / 0.45f);
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Butter()
    {
        var s = Buffer(0.22f);
        var random = new Random(4);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            low += (((float)random.NextDouble() * 2f - 1f) - low) * 0.08f;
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
            float saw = 2f * (t * f - MathF.Floor(t * f + 0.5f));
            s[i] = saw * 0.5f * MathF.Sin(MathF.PI * t / 0.45f);
        }

        return ToPcm(s, normalise: true);
    }

    private static short[] Swish()
    {
        var s = Buffer(0.2f);
        var random = new Random(5);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)random.NextDouble() * 2f - 1f;
            float k = 0.05f + 0.6f * t / 0.2f;
            low += (white - low) * k;
            s[i] = low * MathF.Sin(MathF.PI * t / 0.2f);
        }

        Note(s, 0.15f, 0.05f, 1200f, 0.4f, Wave.Sine, 40f);
        return ToPcm(s, normalise: true);
    }

    private static short[] Lost()
    {
        var s = Buffer(0.6f);
        Note(s, 0f, 0.2f, Midi(67), 0.4f, Wave.Triangle, 4f);
        Note(s, 0.18f, 0.2f, Midi(63), 0.4f, Wave.Triangle, 4f);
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
            s[i] = saw * MathF.Sin(MathF.PI * t / 0.5f) * 0.6f;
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

    private static short[] Fanfare()
    {
        var s = Buffer(1.3f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            float length = i == notes.Length - 1 ? 0.8f : 0.16f;
            Note(s, i * 0.14f, length, Midi(notes[i]), 0.35f, Wave.Square, i == notes.Length - 1 ? 2.5f : 6f);
            Note(s, i * 0.14f, length, Midi(notes[i] - 12), 0.2f, Wave.Triangle, 3f);
        }

        return ToPcm(s, normalise: true);
    }

    private enum Wave
    {
        Sine,
        Square,
        Triangle,
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Adds a note that starts at <paramref name="start"/> seconds and dies away by <paramref name="decay"/> per second.</summary>
    private static void Note(float[] into, float start, float length, float frequency, float loud, Wave wave, float decay)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        int attack = SampleRate / 200;
        for (int i = 0; i < count && from + i < into.Length; i++)
        {
            float t = i / (float)SampleRate;
            float phase = frequency * t - MathF.Floor(frequency * t);
            float v = wave switch
            {
                Wave.Square => phase < 0.5f ? 0.6f : -0.6f,
                Wave.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
                _ => MathF.Sin(2f * MathF.PI * phase),
            };
            // A short attack and release keep notes from clicking.
            float edge = Math.Min(1f, Math.Min(i / (float)attack, (count - i) / (float)attack));
            into[from + i] += v * loud * edge * MathF.Exp(-t * decay);
        }
    }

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

            top = top > 0f ? top / Peak : 1f;
        }

        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(samples[i] / top * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return pcm;
    }
}
