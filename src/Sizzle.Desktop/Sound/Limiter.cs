namespace Sizzle.Desktop.Sound;

/// <summary>
/// The mix's last stage: a look-ahead peak limiter that keeps every sample at or under <see cref="CeilingDb"/>.
/// It delays the sound by <see cref="LookaheadSeconds"/> and, over that time, lowers its gain smoothly to what the
/// loudest coming sample needs, then lets it back up over <see cref="ReleaseSeconds"/>. The gain is the mean of
/// gains each already low enough for the sample going out, so the ceiling holds by construction; a hard stop at
/// the ceiling catches only rounding.
/// </summary>
internal sealed class Limiter
{
    /// <summary>The ceiling, in dB below full scale.</summary>
    public const float CeilingDb = -1.5f;

    public const float LookaheadSeconds = 0.002f;

    public const float ReleaseSeconds = 0.12f;

    public static readonly float Ceiling = MathF.Pow(10f, CeilingDb / 20f);

    private readonly int span;
    private readonly float[] delayed;
    private readonly float[] needed;
    private readonly float[] held;
    private readonly float release;
    private int at;
    private double heldSum;
    private float gain = 1f;

    public Limiter(int sampleRate)
    {
        span = Math.Max(1, (int)(LookaheadSeconds * sampleRate)) + 1;
        delayed = new float[span];
        needed = new float[span];
        held = new float[span];
        Array.Fill(needed, 1f);
        Array.Fill(held, 1f);
        heldSum = span;
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>Samples between a sample going in and the same sample coming out.</summary>
    public int Delay => span - 1;

    /// <summary>The gain applied to the sample last put out, 1 when nothing was held back.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Takes one sample in and gives out the one from <see cref="LookaheadSeconds"/> before, limited.</summary>
    public float Process(float x)
    {
        float size = Math.Abs(x);
        needed[at] = size > Ceiling ? Ceiling / size : 1f;
        delayed[at] = x;

        // The lowest gain any sample in the window needs (the window ends with the newest sample).
        float lowest = 1f;
        for (int i = 0; i < span; i++)
        {
            lowest = Math.Min(lowest, needed[i]);
        }

        // Falls at once to what is needed, rises back slowly.
        gain = Math.Min(lowest, gain + (1f - gain) * release);
        heldSum += gain - held[at];
        held[at] = gain;

        at = (at + 1) % span;
        // The oldest sample of the window, now leaving it.
        float y = delayed[at] * (float)(heldSum / span);
        Gain = (float)(heldSum / span);
        return Math.Clamp(y, -Ceiling, Ceiling);
    }
}
