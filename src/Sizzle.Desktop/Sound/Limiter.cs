namespace Sizzle.Desktop.Sound;

/// <summary>
/// The mix's last stage: a look-ahead peak limiter that keeps the wave at or under <see cref="CeilingDb"/>, its
/// samples and the wave the sound card makes between them alike. Each sample's size is the largest of the sample
/// and of the wave at <see cref="BetweenPoints"/> - 1 points on each side of it, found with a windowed sinc of
/// <see cref="BetweenTaps"/> samples a side. The sound is delayed by <see cref="LookaheadSeconds"/> in all and,
/// over what of that the finding leaves, the gain falls smoothly to what the loudest coming sample needs, then
/// rises back over <see cref="ReleaseSeconds"/>. The gain is the mean of gains each already low enough for the
/// sample going out, so the ceiling holds on the samples by construction (a hard stop at the ceiling catches
/// only rounding); between them it holds as the gain changes slowly against the wave.
/// </summary>
internal sealed class Limiter
{
    /// <summary>The ceiling, in dB below full scale.</summary>
    public const float CeilingDb = -1.5f;

    public const float LookaheadSeconds = 0.002f;

    public const float ReleaseSeconds = 0.12f;

    /// <summary>Samples on each side of a point between two that the wave there is found from.</summary>
    public const int BetweenTaps = 8;

    /// <summary>Steps from one sample to the next at which the wave is looked at (the samples' own included).</summary>
    public const int BetweenPoints = 4;

    public static readonly float Ceiling = MathF.Pow(10f, CeilingDb / 20f);

    private readonly int span;
    private readonly float[] delayed;
    private readonly float[] needed;
    private readonly float[] held;
    private readonly float[] coming = new float[2 * BetweenTaps];
    private readonly float[] weights = Weights();
    private readonly float release;
    private int at;
    private int comingAt;
    private float before;
    private double heldSum;
    private float gain = 1f;

    public Limiter(int sampleRate)
    {
        span = Math.Max(1, (int)(LookaheadSeconds * sampleRate) - BetweenTaps) + 1;
        delayed = new float[span];
        needed = new float[span];
        held = new float[span];
        Array.Fill(needed, 1f);
        Array.Fill(held, 1f);
        heldSum = span;
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>Samples between a sample going in and the same sample coming out.</summary>
    public int Delay => BetweenTaps + span - 1;

    /// <summary>The gain applied to the sample last put out, 1 when nothing was held back.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Takes one sample in and gives out the one from <see cref="LookaheadSeconds"/> before, limited.</summary>
    public float Process(float x)
    {
        // The last 2 × BetweenTaps samples, oldest first from comingAt: the wave between the two in the middle
        // can be found now, and the older of those two is the one to weigh.
        coming[comingAt] = x;
        comingAt = (comingAt + 1) % coming.Length;
        float after = 0f;
        for (int p = 0; p < BetweenPoints - 1; p++)
        {
            float v = 0f;
            int row = p * coming.Length;
            for (int j = 0; j < coming.Length; j++)
            {
                int i = comingAt + j;
                v += coming[i < coming.Length ? i : i - coming.Length] * weights[row + j];
            }

            after = Math.Max(after, Math.Abs(v));
        }

        int middle = comingAt + BetweenTaps - 1;
        float sample = coming[middle < coming.Length ? middle : middle - coming.Length];
        float size = Math.Max(Math.Abs(sample), Math.Max(before, after));
        before = after;

        needed[at] = size > Ceiling ? Ceiling / size : 1f;
        delayed[at] = sample;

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

    /// <summary>For each point between two samples, the weight of each of the samples round it (a Hann-windowed sinc).</summary>
    private static float[] Weights()
    {
        var weights = new float[(BetweenPoints - 1) * 2 * BetweenTaps];
        for (int p = 1; p < BetweenPoints; p++)
        {
            float offset = p / (float)BetweenPoints;
            for (int k = -BetweenTaps + 1; k <= BetweenTaps; k++)
            {
                float d = offset - k;
                float sinc = MathF.Sin(MathF.PI * d) / (MathF.PI * d);
                float window = 0.5f + 0.5f * MathF.Cos(MathF.PI * d / BetweenTaps);
                weights[(p - 1) * 2 * BetweenTaps + k + BetweenTaps - 1] = sinc * window;
            }
        }

        return weights;
    }
}
