using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Sound;

/// <summary>
/// The game's mix, made in software: the effects (a few voices of each sound), the sizzle, the music loops with a
/// crossfade between them, the music and sizzle ducking under the effects, and the limiter last. It knows nothing
/// of a device: the window hands what it renders to the sound card, tests keep it. Rendering allocates nothing.
/// </summary>
internal sealed class Mixer
{
    /// <summary>Effects that can sound at once; a new one past these takes the place of the oldest.</summary>
    public const int MaxVoices = 16;

    /// <summary>Seconds over which one loop gives way to another.</summary>
    public const float CrossfadeSeconds = 1f;

    /// <summary>Loudness of each effect over its first <see cref="LoudnessWindowSeconds"/> (RMS, full scale 1).</summary>
    public const float EffectRms = 0.22f;

    /// <summary>No effect's peak goes above this before the limiter, however quiet its start.</summary>
    public const float EffectPeak = 1.4f;

    /// <summary>The span over which an effect's loudness is set and heard against the rest of the mix.</summary>
    public const float LoudnessWindowSeconds = 0.1f;

    /// <summary>Music at full volume, as a share of the loops' own level.</summary>
    public const float MusicLevel = 0.5f;

    /// <summary>How far the music and the sizzle duck under an effect at full strength (a gain), and how fast.</summary>
    public const float DuckedGain = 0.4f;

    public const float DuckAttackSeconds = 0.004f;

    public const float DuckReleaseSeconds = 0.35f;

    /// <summary>An effect this loud (its envelope) ducks the rest fully.</summary>
    public const float DuckFull = 0.1f;

    /// <summary>
    /// What an effect still sounding drops to when a newer one starts (a gain), and how fast: the newest cue is
    /// always the one heard, over the tails of those before it.
    /// </summary>
    public const float OlderVoiceGain = 0.1f;

    public const float OlderVoiceSeconds = 0.004f;

    /// <summary>How fast the volumes follow the settings, so a slider never clicks.</summary>
    public const float LevelGlideSeconds = 0.02f;

    private readonly int rate;
    private readonly float[][] sounds;
    private readonly float[]?[] loops;
    private readonly int[] loopAt = new int[MusicLoops.Count];
    private readonly float[] loopFade = new float[MusicLoops.Count];
    private readonly int[] voiceSound = new int[MaxVoices];
    private readonly int[] voiceAt = new int[MaxVoices];
    private readonly long[] voiceStart = new long[MaxVoices];
    private readonly float[] voiceOut = new float[MaxVoices];
    private readonly float[] voiceGain = new float[MaxVoices];
    private readonly float[] voiceTarget = new float[MaxVoices];
    private readonly bool[] starting;
    private readonly Crackle crackle = new();
    private readonly Limiter limiter;
    private readonly float fadeStep, duckAttack, duckRelease, glide, older;
    private MusicLoop? music;
    private float effects, musicVolume, effectsTarget, musicTarget, sizzle, sizzleTarget, duck, under = 1f;
    private long rendered;

    /// <param name="sounds">Each effect's samples, by <see cref="SoundId"/>, at full scale.</param>
    /// <param name="loops">
    /// Each loop's samples, by <see cref="MusicLoop"/>; a loop still being made is none (null) and is silent until
    /// another thread puts it in place.
    /// </param>
    public Mixer(int sampleRate, float[][] sounds, float[]?[] loops)
    {
        rate = sampleRate;
        this.sounds = new float[sounds.Length][];
        for (int i = 0; i < sounds.Length; i++)
        {
            this.sounds[i] = Loudened(sounds[i], sampleRate);
        }

        this.loops = loops;
        starting = new bool[sounds.Length];
        Array.Fill(voiceAt, -1);
        limiter = new Limiter(sampleRate);
        fadeStep = 1f / (CrossfadeSeconds * sampleRate);
        duckAttack = 1f - MathF.Exp(-1f / (DuckAttackSeconds * sampleRate));
        duckRelease = 1f - MathF.Exp(-1f / (DuckReleaseSeconds * sampleRate));
        glide = 1f - MathF.Exp(-1f / (LevelGlideSeconds * sampleRate));
        older = 1f - MathF.Exp(-1f / (OlderVoiceSeconds * sampleRate));
    }

    /// <summary>Samples rendered so far.</summary>
    public long Rendered => rendered;

    /// <summary>The loop playing (or fading in), none before the first is chosen.</summary>
    public MusicLoop? Music => music;

    /// <summary>A loop's share of the music now, 0 to 1 (its crossfade's progress).</summary>
    public float Fade(MusicLoop loop) => loopFade[(int)loop];

    /// <summary>Hears each effect as it starts and every sample after (tests measure the mix with it); none in play.</summary>
    public MixMeter? Meter { get; set; }

    /// <summary>Starts <paramref name="id"/> with the next sample rendered.</summary>
    public void Play(SoundId id) => starting[(int)id] = true;

    /// <summary>The effects' and the music's volumes, 0 to 1 (the settings', mute and master included).</summary>
    public void Volumes(float effectsVolume, float musicVolumeNow)
    {
        effectsTarget = Math.Clamp(effectsVolume, 0f, 1f);
        musicTarget = Math.Clamp(musicVolumeNow, 0f, 1f);
    }

    /// <summary>How much is sizzling (0 to 1) and on what.</summary>
    public void Sizzle(float level, StationKind station)
    {
        sizzleTarget = Math.Clamp(level, 0f, 1f);
        crackle.Station = station;
    }

    /// <summary>The loop to play; another one playing gives way to it over <see cref="CrossfadeSeconds"/>.</summary>
    public void Select(MusicLoop loop) => music = loop;

    public void Render(Span<float> output)
    {
        StartVoices();
        for (int n = 0; n < output.Length; n++)
        {
            effects += (effectsTarget - effects) * glide;
            musicVolume += (musicTarget - musicVolume) * glide;
            sizzle += (sizzleTarget - sizzle) * glide;

            float fx = 0f;
            for (int v = 0; v < MaxVoices; v++)
            {
                int at = voiceAt[v];
                if (at < 0)
                {
                    voiceOut[v] = 0f;
                    continue;
                }

                var sound = sounds[voiceSound[v]];
                voiceGain[v] += (voiceTarget[v] - voiceGain[v]) * older;
                float s = sound[at] * effects * voiceGain[v];
                voiceOut[v] = s;
                fx += s;
                voiceAt[v] = at + 1 < sound.Length ? at + 1 : -1;
            }

            float size = Math.Abs(fx);
            duck += (size - duck) * (size > duck ? duckAttack : duckRelease);
            under += (1f - (1f - DuckedGain) * Math.Min(1f, duck / DuckFull) - under) * duckAttack;

            float loop = 0f;
            for (int l = 0; l < loops.Length; l++)
            {
                var samples = Volatile.Read(ref loops[l]);
                float fade = loopFade[l];
                bool chosen = music == (MusicLoop)l;
                if (samples is null)
                {
                    continue;
                }

                if (fade <= 0f && !chosen)
                {
                    continue;
                }

                fade = chosen ? Math.Min(1f, fade + fadeStep) : fade - fadeStep;
                if (fade <= 0f)
                {
                    // Faded out: it starts from its top when it is chosen again.
                    loopFade[l] = 0f;
                    loopAt[l] = 0;
                    continue;
                }

                loopFade[l] = fade;
                int at = loopAt[l];
                // Equal-power: the two loops of a crossfade together keep the music's loudness.
                loop += samples[at] * MathF.Sin(fade * MathF.PI * 0.5f);
                loopAt[l] = at + 1 < samples.Length ? at + 1 : 0;
            }

            float bed = (loop * MusicLevel * musicVolume + crackle.Next(sizzle) * effects) * under;
            Meter?.Sample(bed, voiceStart, voiceAt, voiceOut);
            output[n] = limiter.Process(bed + fx);
            rendered++;
        }
    }

    private void StartVoices()
    {
        bool any = false;
        for (int id = 0; id < starting.Length; id++)
        {
            any |= starting[id];
        }

        if (!any)
        {
            return;
        }

        for (int v = 0; v < MaxVoices; v++)
        {
            voiceTarget[v] = Math.Min(voiceTarget[v], OlderVoiceGain);
        }

        // The rest ducks as the cue starts, not once its sound has grown.
        duck = Math.Max(duck, DuckFull);

        for (int id = 0; id < starting.Length; id++)
        {
            if (!starting[id])
            {
                continue;
            }

            starting[id] = false;
            int slot = FreeVoice();
            voiceSound[slot] = id;
            voiceAt[slot] = 0;
            voiceStart[slot] = rendered;
            voiceGain[slot] = 1f;
            voiceTarget[slot] = 1f;
            Meter?.Started(slot, (SoundId)id, rendered, Math.Min(sounds[id].Length, (int)(LoudnessWindowSeconds * rate)));
        }
    }

    /// <summary>A voice not sounding, or else the one that has sounded longest.</summary>
    private int FreeVoice()
    {
        int oldest = 0;
        for (int v = 0; v < MaxVoices; v++)
        {
            if (voiceAt[v] < 0)
            {
                return v;
            }

            if (voiceAt[v] > voiceAt[oldest])
            {
                oldest = v;
            }
        }

        return oldest;
    }

    /// <summary>
    /// The effect brought to <see cref="EffectRms"/> over its loudest <see cref="LoudnessWindowSeconds"/>, so that
    /// every cue is heard alike whatever its shape, its peak kept under <see cref="EffectPeak"/>.
    /// </summary>
    private static float[] Loudened(float[] sound, int sampleRate)
    {
        int window = Math.Min(sound.Length, (int)(LoudnessWindowSeconds * sampleRate));
        double energy = 0, loudest = 0;
        float peak = 0f;
        for (int i = 0; i < sound.Length; i++)
        {
            energy += sound[i] * sound[i];
            if (i >= window)
            {
                energy -= sound[i - window] * sound[i - window];
            }

            loudest = Math.Max(loudest, energy);
            peak = Math.Max(peak, Math.Abs(sound[i]));
        }

        float rms = (float)Math.Sqrt(loudest / Math.Max(1, window));
        float gain = rms > 0f ? Math.Min(EffectRms / rms, EffectPeak / peak) : 0f;
        var loud = new float[sound.Length];
        for (int i = 0; i < sound.Length; i++)
        {
            loud[i] = sound[i] * gain;
        }

        return loud;
    }
}
