using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sizzle.Engine.Scene;
using Sizzle.FrontEnd.Settings;

using Sizzle.FrontEnd.Shop;

namespace Sizzle.Desktop.Sound;

/// <summary>
/// The game's sound on the sound card: one stream that the device fills from the <see cref="GameMix"/> as it
/// needs samples, while each frame tells the mix what happened. With no audio device the game plays silently and
/// says so in one line.
/// </summary>
internal sealed unsafe class GameAudio : IDisposable
{
    /// <summary>The mix the device's stream reads; one device a process.</summary>
    private static GameAudio? listening;

    private readonly Lock gate = new();
    private readonly ILog log;
    private GameMix? mix;
    private AudioStream stream;
    private bool open;
    private volatile bool failed;
    private bool failureTold;

    private GameAudio(ILog log) => this.log = log;

    /// <summary>True when sound plays; false when there is no audio device.</summary>
    public bool Available => open;

    /// <summary>Opens the audio device and makes the sounds; without a device, a silent player and one line in the log.</summary>
    public static GameAudio Open(ILog log)
    {
        var audio = new GameAudio(log);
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
            audio.Start();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        return audio;
    }

    private void Start()
    {
        mix = GameMix.Loading();
        listening = this;
        stream = Raylib.LoadAudioStream(Synth.SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Tells the mix what the last frame did, at the settings' loudness; call once a frame after the step.</summary>
    public void Frame(World world, GameSettings settings, float dt, bool stepped = true, bool menu = false, int starsLit = 0, int goodRun = 0, Tune tune = Tune.Stations)
    {
        if (!open || mix is null)
        {
            return;
        }

        if (failed && !failureTold)
        {
            failureTold = true;
            log.Warning("the sound stopped after an error in its mixing; the game goes on without sound.");
        }

        lock (gate)
        {
            mix.Tune = tune;
            mix.Frame(world, settings, dt, stepped, menu, starsLit, goodRun);
        }
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        listening = null;
    }

    /// <summary>The device asks for <paramref name="frames"/> more samples (on its own thread).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var audio = listening;
        if (audio?.mix is not { } mix || audio.failed)
        {
            output.Clear();
            return;
        }

        try
        {
            lock (audio.gate)
            {
                mix.Render(output);
            }
        }
        catch (Exception)
        {
            // An exception must not leave the device's thread; the game is told on its next frame.
            audio.failed = true;
            output.Clear();
        }
    }
}

/// <summary>A mono 16-bit PCM WAV file in memory.</summary>
internal static class WavFile
{
    public static byte[] Bytes(ReadOnlySpan<float> samples, int sampleRate)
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
        foreach (float s in samples)
        {
            w.Write((short)Math.Clamp(MathF.Round(s * short.MaxValue), short.MinValue, short.MaxValue));
        }

        w.Flush();
        return bytes;
    }
}
