using Sizzle.Engine.Time;

namespace Sizzle.Desktop.Sound;

/// <summary>
/// The music's instruments: each note is made from sines, noise and envelopes and added into a loop's samples,
/// running on past the loop's end into its start so that the loop repeats without a seam.
/// </summary>
internal static class Instruments
{
    /// <summary>Seconds a note's sound goes on after its held time, at most.</summary>
    public const float Tail = 1.5f;

    private const float TwoPi = 2f * MathF.PI;

    public static float Frequency(int pitch) => 440f * MathF.Pow(2f, (pitch - 69) / 12f);

    /// <summary>Adds one note, held for <paramref name="held"/> seconds, at sample <paramref name="start"/> of the loop.</summary>
    public static void Play(float[] loop, int start, float held, ScoreNote note, GameRandom noise)
    {
        int rate = Synth.SampleRate;
        float f = Frequency(note.Pitch);
        float v = note.Velocity;
        int length = Length(note.Instrument, held);
        float lowA = 0f, lowB = 0f, last = 0f;
        float[]? pluck = note.Instrument == Instrument.Pluck ? PluckString(f, noise, length) : null;
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)rate;
            float s;
            switch (note.Instrument)
            {
                case Instrument.Bass:
                    {
                        float p = Phase(f, i);
                        s = (Sin(p) + 0.3f * Sin(2f * p) + 0.12f * Sin(3f * p)) * MathF.Exp(-t * 2.5f) * Gate(t, held, 0.005f, 0.06f);
                        break;
                    }

                case Instrument.Keys:
                    {
                        // A tine struck by a hammer: a sine bent by another at its own pitch, the bend dying fast.
                        float p = Phase(f, i);
                        float bend = 1.6f * MathF.Exp(-t * 6f) + 0.15f;
                        s = (Sin(p + bend * Sin(p)) + 0.08f * Sin(14f * p) * MathF.Exp(-t * 30f)) * MathF.Exp(-t * 1.1f) * Gate(t, held, 0.003f, 0.15f);
                        break;
                    }

                case Instrument.Pluck:
                    s = pluck![i] * Gate(t, held, 0.001f, 0.08f);
                    break;

                case Instrument.Bell:
                    {
                        float p = Phase(f, i);
                        float shimmer = 1f + 0.15f * Sin(TwoPi * 5f * t);
                        s = (Sin(p) * MathF.Exp(-t * 1.6f) * shimmer + 0.25f * Sin(Phase(f * 3.98f, i)) * MathF.Exp(-t * 6f) + 0.06f * Sin(Phase(f * 10.2f, i)) * MathF.Exp(-t * 14f))
                            * Gate(t, held + 0.6f, 0.002f, 0.3f);
                        break;
                    }

                case Instrument.Steel:
                    {
                        // A steel pan's note: near-harmonic partials, a quick bright strike and a ringing body.
                        float p = Phase(f, i);
                        s = (Sin(p) + 0.5f * Sin(2f * p) * MathF.Exp(-t * 4f) + 0.3f * Sin(Phase(f * 3.01f, i)) * MathF.Exp(-t * 8f) + 0.12f * Sin(Phase(f * 4.8f, i)) * MathF.Exp(-t * 20f))
                            * MathF.Exp(-t * 2.8f) * Gate(t, held + 0.3f, 0.002f, 0.15f);
                        break;
                    }

                case Instrument.Organ:
                    {
                        float p = Phase(f, i) + f * 0.002f / 5.6f * Sin(TwoPi * 5.6f * t);
                        s = (Sin(p) + 0.55f * Sin(2f * p) + 0.3f * Sin(3f * p) + 0.25f * Sin(4f * p) + 0.1f * Sin(6f * p)) * 0.5f * Gate(t, held, 0.01f, 0.06f);
                        break;
                    }

                case Instrument.Lead:
                    {
                        // A reedy tone: harmonics falling away, the even ones softer, a vibrato that comes in late.
                        float vibrato = f * 0.006f / 5f * Math.Clamp((t - 0.15f) * 4f, 0f, 1f) * Sin(TwoPi * 5f * t);
                        float p = Phase(f, i) + vibrato;
                        s = 0f;
                        for (int k = 1; k <= 8 && k * f < 7000f; k++)
                        {
                            s += Sin(k * p) / k * (k % 2 == 1 ? 1f : 0.45f);
                        }

                        s *= 0.7f * Gate(t, held, 0.02f, 0.07f);
                        break;
                    }

                case Instrument.Kick:
                    {
                        float sweep = 48f * t + 90f / 30f * (1f - MathF.Exp(-t * 30f));
                        s = Sin(TwoPi * sweep) * MathF.Exp(-t * 8f) + (i < rate / 300 ? noise.Range(-0.3f, 0.3f) : 0f);
                        break;
                    }

                case Instrument.Snare:
                    {
                        float white = noise.Range(-1f, 1f);
                        float bright = white - last;
                        last = white;
                        s = bright * 0.45f * MathF.Exp(-t * 20f) + Sin(TwoPi * 185f * t) * 0.5f * MathF.Exp(-t * 28f);
                        break;
                    }

                case Instrument.Brush:
                    {
                        lowA += (noise.Range(-1f, 1f) - lowA) * 0.5f;
                        s = lowA * MathF.Min(1f, t / 0.012f) * MathF.Exp(-t * 14f) * 0.8f;
                        break;
                    }

                case Instrument.Hat:
                    {
                        float white = noise.Range(-1f, 1f);
                        lowA += (white - lowA) * 0.35f;
                        s = (white - lowA) * MathF.Exp(-t * 55f) * 0.6f;
                        break;
                    }

                case Instrument.Shaker:
                    {
                        float white = noise.Range(-1f, 1f);
                        lowA += (white - lowA) * 0.25f;
                        lowB += (lowA - lowB) * 0.5f;
                        s = (white - lowB) * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 40f) * 0.35f;
                        break;
                    }

                case Instrument.Rim:
                    s = (Sin(TwoPi * 1700f * t) * 0.6f + Sin(TwoPi * 820f * t) * 0.5f) * MathF.Exp(-t * 70f);
                    break;

                default:
                    s = 0f;
                    break;
            }

            loop[(start + i) % loop.Length] += s * v;
        }
    }

    /// <summary>How many samples a note sounds for, its tail included.</summary>
    private static int Length(Instrument instrument, float held)
    {
        float seconds = instrument switch
        {
            Instrument.Kick => 0.4f,
            Instrument.Snare or Instrument.Brush => 0.3f,
            Instrument.Hat or Instrument.Shaker => 0.1f,
            Instrument.Rim => 0.08f,
            Instrument.Bell => held + 0.9f,
            Instrument.Steel or Instrument.Keys => held + 0.45f,
            _ => held + 0.1f,
        };
        return (int)(Math.Min(seconds, held + Tail) * Synth.SampleRate);
    }

    /// <summary>A soft rise at the start and a fall after the held time, so that no note clicks.</summary>
    private static float Gate(float t, float held, float attack, float release) =>
        Math.Min(1f, t / attack) * (t < held ? 1f : MathF.Max(0f, 1f - (t - held) / release));

    /// <summary>The phase in radians of a tone at <paramref name="f"/> after <paramref name="i"/> samples, kept exact over long notes.</summary>
    private static float Phase(float f, int i)
    {
        double cycles = (double)f * i / Synth.SampleRate;
        return (float)((cycles - Math.Floor(cycles)) * 2.0 * Math.PI);
    }

    private static float Sin(float radians) => MathF.Sin(radians);

    /// <summary>A plucked string: a burst of noise going round a delay as long as one period, softening each time.</summary>
    private static float[] PluckString(float f, GameRandom noise, int length)
    {
        int period = Math.Max(2, (int)MathF.Round(Synth.SampleRate / f));
        var samples = new float[length];
        var ring = new float[period];
        float low = 0f;
        for (int i = 0; i < period; i++)
        {
            low += (noise.Range(-1f, 1f) - low) * 0.6f;
            ring[i] = low;
        }

        for (int i = 0; i < samples.Length; i++)
        {
            int at = i % period;
            float next = ring[(at + 1) % period];
            samples[i] = ring[at];
            ring[at] = 0.497f * (ring[at] + next);
        }

        return samples;
    }
}
