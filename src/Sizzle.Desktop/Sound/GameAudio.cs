using System.Runtime.InteropServices;
using Raylib_cs;
using Sizzle.Engine.Scene;
using Sizzle.FrontEnd.Settings;

namespace Sizzle.Desktop.Sound;

/// <summary>
/// The game's sound: the effects, the sizzle and the music loop, made in code when the game starts and played on
/// the cues of each step. With no audio device the game plays silently and says so in one line.
/// </summary>
internal sealed unsafe class GameAudio : IDisposable
{
    /// <summary>Copies of each effect, so that two coins close together both ring.</summary>
    private const int Voices = 3;

    private readonly CueSounds cues = new();
    private readonly Raylib_cs.Sound[,] sounds = new Raylib_cs.Sound[CueSounds.SoundCount, Voices];
    private readonly int[] nextVoice = new int[CueSounds.SoundCount];
    private readonly List<nint> buffers = [];
    private Music music;
    private Music sizzle;
    private bool open;

    private GameAudio()
    {
    }

    /// <summary>True when sound plays; false when there is no audio device.</summary>
    public bool Available => open;

    /// <summary>Opens the audio device and makes the sounds; without a device, a silent player and one line in the log.</summary>
    public static GameAudio Open(ILog log)
    {
        var audio = new GameAudio();
        // The audio library's own lines about a missing device would be more than one; the game says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            QuietStandardError.While(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("no audio device could be opened; the game plays without sound.");
                return audio;
            }

            audio.open = true;
            audio.Load();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        return audio;
    }

    private void Load()
    {
        for (int i = 0; i < CueSounds.SoundCount; i++)
        {
            var sound = FromSamples(Synth.For((SoundId)i));
            sounds[i, 0] = sound;
            for (int v = 1; v < Voices; v++)
            {
                sounds[i, v] = Raylib.LoadSoundAlias(sound);
            }
        }

        music = Loop(Synth.Music());
        sizzle = Loop(Synth.Sizzle());
        Raylib.SetMusicVolume(sizzle, 0f);
        Raylib.PlayMusicStream(music);
        Raylib.PlayMusicStream(sizzle);
    }

    /// <summary>Plays what the last step's cues call for, at the settings' loudness; call once a frame after the step.</summary>
    public void Frame(World world, GameSettings settings, float dt, bool stepped = true)
    {
        if (!open)
        {
            return;
        }

        // A world that did not step (paused) has no new cues: the last frame's are not played again.
        if (stepped)
        {
            cues.Listen(world, dt);
        }
        else
        {
            cues.Hold(dt);
        }

        float effects = settings.EffectsLoudness;
        for (int i = 0; i < CueSounds.SoundCount; i++)
        {
            if (!cues.Plays((SoundId)i) || effects <= 0f)
            {
                continue;
            }

            int v = nextVoice[i];
            nextVoice[i] = (v + 1) % Voices;
            var sound = sounds[i, v];
            Raylib.SetSoundVolume(sound, effects);
            Raylib.PlaySound(sound);
        }

        Raylib.SetMusicVolume(music, settings.MusicLoudness);
        Raylib.SetMusicVolume(sizzle, effects * cues.Sizzle);
        Raylib.UpdateMusicStream(music);
        Raylib.UpdateMusicStream(sizzle);
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        open = false;
        for (int i = 0; i < CueSounds.SoundCount; i++)
        {
            for (int v = Voices - 1; v >= 1; v--)
            {
                Raylib.UnloadSoundAlias(sounds[i, v]);
            }

            Raylib.UnloadSound(sounds[i, 0]);
        }

        Raylib.UnloadMusicStream(music);
        Raylib.UnloadMusicStream(sizzle);
        Raylib.CloseAudioDevice();
        foreach (var buffer in buffers)
        {
            NativeMemory.Free((void*)buffer);
        }

        buffers.Clear();
    }

    private static Raylib_cs.Sound FromSamples(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = Synth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound takes its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>A looping stream of the samples; the stream reads them from memory kept until the game closes.</summary>
    private Music Loop(short[] samples)
    {
        var wav = WavFile.Bytes(samples, Synth.SampleRate);
        var memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        buffers.Add((nint)memory);
        wav.CopyTo(new Span<byte>(memory, wav.Length));
        var type = ".wav"u8;
        fixed (byte* t = type)
        {
            var stream = Raylib.LoadMusicStreamFromMemory((sbyte*)t, memory, wav.Length);
            stream.Looping = true;
            return stream;
        }
    }
}

/// <summary>A mono 16-bit PCM WAV file in memory.</summary>
internal static class WavFile
{
    public static byte[] Bytes(short[] samples, int sampleRate)
    {
        int data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (short s in samples)
        {
            w.Write(s);
        }

        w.Flush();
        return bytes;
    }
}
