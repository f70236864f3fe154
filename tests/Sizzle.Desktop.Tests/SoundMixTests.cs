using Sizzle.Desktop.Sound;
using Sizzle.Engine.Scene;
using Sizzle.FrontEnd.Settings;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// The mix as the sound card would get it, rendered headless: a busy level played by the scripted player, the
/// music's crossfades, and the mix's cost per frame. <c>SIZZLE_SOUND_OUT=DIR</c> keeps the renders there as WAV
/// files to listen to.
/// </summary>
public sealed class SoundMixTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The busiest grill: seven items, three grabbing hands.</summary>
    private const int BusyLevel = 11;

    private const float BusySeconds = 80f;

    /// <summary>Loudest sample allowed at full volume, and how far each cue must stand over the rest of the mix.</summary>
    private const float CeilingDb = -1f;

    private const float CueMarginDb = 10f;

    private static readonly GameSettings FullVolume = new() { MasterVolume = 1f, EffectsVolume = 1f, MusicVolume = 1f };

    private static readonly Lazy<GameMix> Sounds = new(() => new GameMix());

    [Fact]
    public void A_busy_level_at_full_volume_stays_under_the_ceiling_and_every_cue_stands_out_of_the_mix()
    {
        var world = BusyWorld();
        var mix = new GameMix(Synth.Effects(), GameMix.RenderLoops());
        var meter = new MixMeter();
        mix.Mixer.Meter = meter;
        var rendered = new List<float>();
        var buffer = new float[Synth.SampleRate / 30];
        double due = 0;
        var stations = new HashSet<StationKind>();
        for (int frame = 0; frame < BusySeconds * 60; frame++)
        {
            world.Step(Frame);
            mix.Frame(world, FullVolume, Frame, stepped: true, menu: false);
            // The level's own music, and the next's once the player moves on.
            Assert.Equal(GameMix.MusicFor(StationView.Of(world).Station, menu: false), mix.Mixer.Music);
            stations.Add(StationView.Of(world).Station);
            due += Frame * Synth.SampleRate;
            int count = (int)(due - mix.Mixer.Rendered);
            mix.Render(buffer.AsSpan(0, count));
            rendered.AddRange(buffer.AsSpan(0, count));
        }

        Keep("busy-grill.wav", rendered.ToArray());
        float peak = rendered.Max(Math.Abs);
        float peakDb = 20f * MathF.Log10(peak);
        Assert.True(peakDb <= CeilingDb, $"the mix peaks at {peakDb:0.00} dBFS");
        Assert.Contains(StationKind.Grill, stations);

        // The level was busy: many cues of many kinds, the sizzle at work.
        var heard = meter.Heard;
        var kinds = heard.Select(h => h.Sound).Distinct().ToArray();
        Assert.True(heard.Count >= 40, $"only {heard.Count} cues in {BusySeconds} s");
        Assert.True(kinds.Length >= 6, "only " + string.Join(", ", kinds));
        foreach (var sound in new[] { SoundId.Flip, SoundId.OffHeat, SoundId.PlateServed, SoundId.Coin })
        {
            Assert.Contains(sound, kinds);
        }

        foreach (var group in heard.GroupBy(h => h.Sound).OrderBy(g => g.Key))
        {
            Console.WriteLine($"{group.Key}: {group.Count()} heard, margin {group.Min(h => h.Margin):0.0} dB at least, {group.Average(h => h.Margin):0.0} dB on average");
        }

        Console.WriteLine($"peak {peakDb:0.00} dBFS");
        var quiet = heard.Where(h => h.Margin < CueMarginDb).ToArray();
        Assert.True(quiet.Length == 0, "cues lost in the mix: " + string.Join("; ", quiet.Take(10)
            .Select(h => $"{h.Sound} at {h.Start / (float)Synth.SampleRate:0.00} s, {h.Own:0.0} dB over {h.Rest:0.0} dB")));
    }

    [Fact]
    public void The_music_crossfades_when_the_station_kind_or_the_menu_changes()
    {
        Assert.Equal(MusicLoop.Menu, GameMix.MusicFor(StationKind.Grill, menu: true));
        Assert.Equal(MusicLoop.Beach, GameMix.MusicFor(StationKind.Beach, menu: false));
        Assert.Equal(MusicLoop.Pan, GameMix.MusicFor(StationKind.Pan, menu: false));
        Assert.Equal(MusicLoop.Grill, GameMix.MusicFor(StationKind.Grill, menu: false));

        // Each loop a steady tone of its own, so that what plays can be told apart.
        var loops = new float[MusicLoops.Count][];
        for (int l = 0; l < loops.Length; l++)
        {
            loops[l] = Tone(110f * (l + 1), 0.5f);
        }

        var mixer = new Mixer(Synth.SampleRate, Synth.Effects(), loops);
        mixer.Volumes(1f, 1f);
        mixer.Select(MusicLoop.Menu);
        var block = new float[(int)(Mixer.CrossfadeSeconds * Synth.SampleRate)];
        mixer.Render(block);
        mixer.Render(block);
        Assert.Equal(1f, mixer.Fade(MusicLoop.Menu));

        mixer.Select(MusicLoop.Beach);
        var during = new float[block.Length / 2];
        mixer.Render(during);
        float menu = mixer.Fade(MusicLoop.Menu), beach = mixer.Fade(MusicLoop.Beach);
        Assert.InRange(menu, 0.4f, 0.6f);
        Assert.InRange(beach, 0.4f, 0.6f);
        // Both are heard halfway, at about the loudness of one (an equal-power fade).
        Assert.InRange(Rms(during) / (Mixer.MusicLevel * 0.5f / MathF.Sqrt(2f)), 0.85f, 1.25f);
        Assert.True(BiggestStep(during) < 0.05f, "the crossfade clicks");

        // Back to the menu before the fade is done: it comes back from where it was, without a jump.
        mixer.Select(MusicLoop.Menu);
        var back = new float[block.Length];
        mixer.Render(back);
        Assert.Equal(1f, mixer.Fade(MusicLoop.Menu));
        Assert.Equal(0f, mixer.Fade(MusicLoop.Beach));
        Assert.True(BiggestStep(back) < 0.05f, "turning back clicks");

        // A station after the menus, within the fade's time: the station alone plays after it.
        mixer.Select(MusicLoop.Grill);
        mixer.Render(block);
        mixer.Render(block.AsSpan(0, 10));
        Assert.Equal(0f, mixer.Fade(MusicLoop.Menu));
        Assert.Equal(1f, mixer.Fade(MusicLoop.Grill));
    }

    [Fact]
    public void A_frame_of_the_mix_allocates_nothing_once_it_runs()
    {
        var world = BusyWorld();
        var mix = Sounds.Value;
        var buffer = new float[Synth.SampleRate / 60 + 1];
        for (int frame = 0; frame < 600; frame++)
        {
            world.Step(Frame);
            mix.Frame(world, FullVolume, Frame, stepped: true, menu: frame % 200 < 100);
            mix.Render(buffer);
        }

        long allocated = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            world.Step(Frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            mix.Frame(world, FullVolume, Frame, stepped: frame % 50 != 0, menu: frame % 200 < 100);
            mix.Render(buffer);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Every_loop_rendered_through_the_mix_stays_under_the_ceiling_at_full_volume()
    {
        var mix = Sounds.Value;
        var world = new World(seed: 3);
        foreach (var loop in Enum.GetValues<MusicLoop>())
        {
            mix.Mixer.Select(loop);
            mix.Mixer.Volumes(1f, 1f);
            var samples = new float[(int)(MusicLoops.ScoreOf(loop).Seconds * Synth.SampleRate)];
            mix.Render(samples);
            Keep($"loop-{loop.ToString().ToLowerInvariant()}.wav", samples);
            Assert.True(samples.Max(Math.Abs) <= MathF.Pow(10f, CeilingDb / 20f), $"{loop} peaks over the ceiling");
            Assert.True(Rms(samples) > 0.02f, $"{loop} is barely heard");
        }

        GC.KeepAlive(world);
    }

    private static World BusyWorld()
    {
        var world = new World(seed: 5);
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        world.Preferences.SetInt(LevelController.CurrentLevelKey, BusyLevel);
        GameBootstrap.Build(world);
        world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        return world;
    }

    private static float[] Tone(float frequency, float seconds)
    {
        var samples = new float[(int)(seconds * Synth.SampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * frequency * i / Synth.SampleRate);
        }

        return samples;
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double energy = 0;
        foreach (float s in samples)
        {
            energy += s * s;
        }

        return (float)Math.Sqrt(energy / samples.Length);
    }

    private static float BiggestStep(ReadOnlySpan<float> samples)
    {
        float step = 0f;
        for (int i = 1; i < samples.Length; i++)
        {
            step = Math.Max(step, Math.Abs(samples[i] - samples[i - 1]));
        }

        return step;
    }

    private static void Keep(string name, float[] samples)
    {
        if (Environment.GetEnvironmentVariable("SIZZLE_SOUND_OUT") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, name), WavFile.Bytes(samples, Synth.SampleRate));
        }
    }
}
