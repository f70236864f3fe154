namespace Sizzle.Desktop.Sound;

/// <summary>How loud one effect was against the rest of the mix over its first moments.</summary>
/// <param name="Own">The effect's own RMS, in dB of full scale.</param>
/// <param name="Rest">The RMS of everything else then: the music, the sizzle and the effects started before it, in dB.</param>
internal readonly record struct CueLevel(SoundId Sound, long Start, float Own, float Rest)
{
    public float Margin => Own - Rest;
}

/// <summary>
/// Listens to the mix sample by sample and tells, for each effect that starts, how far it stood above the rest of
/// the mix it came into over its first <see cref="Mixer.LoudnessWindowSeconds"/>, or until a newer cue starts: the music, the sizzle and the
/// effects still sounding from before. Effects started in the same moment are heard as one event and not counted
/// against each other; one that starts later is measured in its turn. Measured before the limiter, whose gain falls on
/// everything alike.
/// </summary>
internal sealed class MixMeter
{
    private readonly SoundId[] sound = new SoundId[Mixer.MaxVoices];
    private readonly long[] start = new long[Mixer.MaxVoices];
    private readonly int[] left = new int[Mixer.MaxVoices];
    private readonly int[] count = new int[Mixer.MaxVoices];
    private readonly double[] own = new double[Mixer.MaxVoices];
    private readonly double[] rest = new double[Mixer.MaxVoices];

    public List<CueLevel> Heard { get; } = [];

    /// <summary>An effect starts in voice <paramref name="slot"/>; heard over its next <paramref name="window"/> samples.</summary>
    public void Started(int slot, SoundId id, long at, int window)
    {
        // A newer cue takes the front: those before it are heard up to here.
        for (int v = 0; v < Mixer.MaxVoices; v++)
        {
            if (left[v] > 0 && start[v] < at)
            {
                Close(v);
            }
        }

        Close(slot);
        sound[slot] = id;
        start[slot] = at;
        left[slot] = window;
        count[slot] = 0;
        own[slot] = 0;
        rest[slot] = 0;
    }

    /// <summary>One sample: the bed (music and sizzle) and each voice's part of it.</summary>
    public void Sample(float bed, long[] voiceStart, int[] voiceAt, float[] voiceOut)
    {
        for (int v = 0; v < Mixer.MaxVoices; v++)
        {
            if (left[v] <= 0)
            {
                continue;
            }

            float others = bed;
            for (int u = 0; u < Mixer.MaxVoices; u++)
            {
                if (voiceOut[u] != 0f && voiceStart[u] < start[v])
                {
                    others += voiceOut[u];
                }
            }

            own[v] += voiceOut[v] * voiceOut[v];
            rest[v] += others * others;
            count[v]++;
            if (--left[v] == 0 || voiceAt[v] < 0)
            {
                Close(v);
            }
        }
    }

    private void Close(int slot)
    {
        if (count[slot] > 0)
        {
            Heard.Add(new CueLevel(sound[slot], start[slot], Db(own[slot] / count[slot]), Db(rest[slot] / count[slot])));
        }

        count[slot] = 0;
        left[slot] = 0;
    }

    private static float Db(double meanSquare) => (float)(10 * Math.Log10(Math.Max(meanSquare, 1e-12)));
}
