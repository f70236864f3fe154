using Sizzle.Desktop.Sound;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.FrontEnd;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Worlds;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;
using Sizzle.Game.Sessions;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// The mix as the sound card would get it, rendered headless: a busy level played by the scripted player, the
/// music's crossfades, and the mix's cost per frame. <c>SIZZLE_SOUND_OUT=DIR</c> keeps the renders there as WAV
/// files to listen to.
/// </summary>
public sealed class SoundMixTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The busiest level of the shipped ones, "Grand Cookout": ten items on the grill, six flies.</summary>
    private const int BusyLevel = 59;

    /// <summary>
    /// The busiest level of each station kind in the shipped content: the most items and pests, the later level
    /// of two alike (the beach's are its customers).
    /// </summary>
    public static TheoryData<int, StationKind> BusyLevels()
    {
        var levels = GameContent.LoadEmbedded().Levels;
        var data = new TheoryData<int, StationKind>();
        foreach (var kind in new[] { StationKind.Grill, StationKind.Pan, StationKind.Beach })
        {
            int busiest = Enumerable.Range(0, levels.Count).Where(i => KindOf(levels[i]) == kind)
                .MaxBy(i => (levels[i].Items.Count + levels[i].Pest.Count, i));
            data.Add(busiest, kind);
        }

        return data;

        static StationKind KindOf(LevelData level) =>
            level.Items.Contains(CookableType.Human) ? StationKind.Beach : level.ShowGrill ? StationKind.Grill : StationKind.Pan;
    }

    private const float BusySeconds = 80f;

    /// <summary>Loudest sample allowed at full volume, and how far each cue must stand over the rest of the mix.</summary>
    private const float CeilingDb = -1f;

    private const float CueMarginDb = 10f;

    private static readonly GameSettings FullVolume = new() { MasterVolume = 1f, EffectsVolume = 1f, MusicVolume = 1f };

    private static readonly Lazy<(float[][] Effects, float[][] Loops)> Sounds = new(() => (Synth.Effects(), GameMix.RenderLoops()));

    [Theory]
    [MemberData(nameof(BusyLevels))]
    public void A_busy_level_at_full_volume_stays_under_the_ceiling_and_every_cue_stands_out_of_the_mix(int level, StationKind station)
    {
        var world = BusyWorld(level);
        var mix = new GameMix(Sounds.Value.Effects, Sounds.Value.Loops);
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

        Keep($"busy-{station.ToString().ToLowerInvariant()}.wav", rendered.ToArray());
        float peak = rendered.Max(Math.Abs);
        float peakDb = 20f * MathF.Log10(peak);
        Assert.True(peakDb <= CeilingDb, $"the mix peaks at {peakDb:0.00} dBFS");
        // The sound card plays it at its own rate: between the samples the wave must stay under too.
        float between = 20f * MathF.Log10(PeakBetweenSamples(rendered));
        Assert.True(between <= CeilingDb, $"the mix peaks at {between:0.00} dBFS between its samples");
        Assert.Contains(station, stations);

        // The level was busy: many cues of many kinds, the sizzle at work.
        var heard = meter.Heard;
        var kinds = heard.Select(h => h.Sound).Distinct().ToArray();
        Assert.True(heard.Count >= 40, $"only {heard.Count} cues in {BusySeconds} s");
        Assert.True(kinds.Length >= 6, "only " + string.Join(", ", kinds));
        foreach (var sound in new[] { SoundId.Flip, SoundId.OffHeat, SoundId.Coin, SoundId.PestArrived })
        {
            Assert.Contains(sound, kinds);
        }

        foreach (var group in heard.GroupBy(h => h.Sound).OrderBy(g => g.Key))
        {
            Console.WriteLine($"{station} {group.Key}: {group.Count()} heard, margin {group.Min(h => h.Margin):0.0} dB at least, {group.Average(h => h.Margin):0.0} dB on average");
        }

        Console.WriteLine($"{station} peak {peakDb:0.00} dBFS, {between:0.00} dBFS between samples");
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
    public void A_loop_still_being_made_is_silent_and_plays_from_the_moment_it_is_in_place()
    {
        var loops = new float[]?[MusicLoops.Count];
        var mixer = new Mixer(Synth.SampleRate, Synth.Effects(), loops);
        mixer.Volumes(1f, 1f);
        mixer.Select(MusicLoop.Menu);
        var block = new float[(int)(Mixer.CrossfadeSeconds * Synth.SampleRate) + 100];
        mixer.Render(block);
        Assert.All(block, s => Assert.Equal(0f, s));
        Assert.Equal(0f, mixer.Fade(MusicLoop.Menu));

        // Put in place as the thread making it would: it fades in from its top.
        Volatile.Write(ref loops[(int)MusicLoop.Menu], Tone(220f, 0.5f));
        mixer.Render(block);
        Assert.Equal(1f, mixer.Fade(MusicLoop.Menu));
        Assert.True(Rms(block.AsSpan(block.Length / 2)) > 0.1f, "the loop put in place is not heard");
        Assert.True(BiggestStep(block) < 0.05f, "the loop comes in with a click");
    }

    [Fact]
    public void The_start_screen_plays_the_menus_loop_and_the_level_it_opens_plays_its_station_s()
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(LevelController.CurrentLevelKey, 4);
        var content = GameContent.LoadEmbedded();
        var front = new GameFrontEnd(new FrontEndSetup
        {
            BuildWorld = () => GameWorlds.Build(1, new MemoryLog(), preferences, content, new MemoryAnalyticsSink(), 1280, 720, false),
            Content = content,
            Settings = LiveSettings.InMemory(GameSettings.Defaults with { Hints = false }),
            StartScreen = true,
        });
        var mix = new GameMix(Sounds.Value.Effects, Sounds.Value.Loops);
        var buffer = new float[Synth.SampleRate / 60];
        var idle = new InputFrame { ScreenWidth = 1280, ScreenHeight = 720, UiScale = 1f };

        void Play(int frames, in InputFrame input)
        {
            for (int i = 0; i < frames; i++)
            {
                front.Frame(i == 0 ? input : idle, Frame);
                mix.Frame(front.World, FullVolume, Frame, front.Stepped, GameMix.MenuShowing(front));
                mix.Render(buffer);
            }
        }

        Play(90, idle);
        Assert.True(GameMix.MenuShowing(front));
        Assert.Equal(MusicLoop.Menu, mix.Mixer.Music);
        Assert.Equal(1f, mix.Mixer.Fade(MusicLoop.Menu));

        // Enter continues where the player left off: the grill, its loop in over the crossfade.
        Play((int)(Mixer.CrossfadeSeconds * 60) + 30, idle with { Keys = InputKeys.Confirm });
        Assert.False(GameMix.MenuShowing(front));
        Assert.Equal(StationKind.Grill, StationView.Of(front.World).Station);
        Assert.Equal(MusicLoop.Grill, mix.Mixer.Music);
        Assert.Equal(1f, mix.Mixer.Fade(MusicLoop.Grill));
        Assert.Equal(0f, mix.Mixer.Fade(MusicLoop.Menu));
    }

    [Fact]
    public void The_mix_is_the_same_on_every_run_and_never_changes_the_game()
    {
        const int Frames = 60 * 20;
        var heard = BusyWorld();
        var unheard = BusyWorld();
        var first = Rendered(heard, Frames);
        for (int frame = 0; frame < Frames; frame++)
        {
            unheard.Step(Frame);
        }

        Assert.Equal(SceneChecksum.Of(unheard), SceneChecksum.Of(heard));
        Assert.Equal(unheard.Random.NextUInt(), heard.Random.NextUInt());
        Assert.Equal(first, Rendered(BusyWorld(), Frames));

        static float[] Rendered(World world, int frames)
        {
            var mix = new GameMix(Sounds.Value.Effects, Sounds.Value.Loops);
            var samples = new float[frames * (Synth.SampleRate / 60 + 1)];
            int at = 0;
            for (int frame = 0; frame < frames; frame++)
            {
                world.Step(Frame);
                mix.Frame(world, FullVolume, Frame, stepped: true, menu: false);
                int count = Synth.SampleRate / 60 + frame % 2;
                mix.Render(samples.AsSpan(at, count));
                at += count;
            }

            return samples[..at];
        }
    }

    [Fact]
    public void A_frame_of_the_mix_allocates_nothing_once_it_runs()
    {
        var world = BusyWorld();
        var mix = new GameMix(Sounds.Value.Effects, Sounds.Value.Loops);
        var buffer = new float[Synth.SampleRate / 60 + 1];
        for (int frame = 0; frame < 600; frame++)
        {
            world.Step(Frame);
            mix.Frame(world, FullVolume, Frame, stepped: true, menu: frame % 200 < 100);
            mix.Render(buffer);
        }

        // On a busy machine the runtime's own work now and then lands on the test's thread and is counted as
        // allocation (code compiled or made faster while the frames run): a window of 600 frames in which that
        // happened is played again, three windows at most. A mix that allocates in its frames does so in every one.
        var windows = new List<long>(3);
        while (windows.Count < 3 && (windows.Count == 0 || windows[^1] != 0))
        {
            long allocated = 0;
            for (int frame = 0; frame < 600; frame++)
            {
                world.Step(Frame);
                long before = GC.GetAllocatedBytesForCurrentThread();
                mix.Frame(world, FullVolume, Frame, stepped: frame % 50 != 0, menu: frame % 200 < 100);
                mix.Render(buffer);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            windows.Add(allocated);
        }

        Assert.True(windows[^1] == 0, $"every window of 600 frames allocated: {string.Join(", ", windows)} bytes");
    }

    [Fact]
    public void Every_loop_rendered_through_the_mix_stays_under_the_ceiling_at_full_volume()
    {
        var mix = new GameMix(Sounds.Value.Effects, Sounds.Value.Loops);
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
    }

    /// <summary>
    /// The highest the wave goes at seven points between each two samples: a Blackman-windowed sinc of 64 taps,
    /// longer and finer than the limiter's own look between the samples, so that it checks that rather than
    /// repeating it.
    /// </summary>
    private static float PeakBetweenSamples(List<float> samples)
    {
        const int Taps = 32;
        const int Points = 8;
        var weights = new float[Points, 2 * Taps];
        for (int p = 1; p < Points; p++)
        {
            float offset = p / (float)Points;
            for (int k = -Taps + 1; k <= Taps; k++)
            {
                float x = offset - k;
                float sinc = MathF.Sin(MathF.PI * x) / (MathF.PI * x);
                float window = 0.42f + 0.5f * MathF.Cos(MathF.PI * x / Taps) + 0.08f * MathF.Cos(2f * MathF.PI * x / Taps);
                weights[p, k + Taps - 1] = sinc * window;
            }
        }

        float peak = 0f;
        for (int i = Taps; i < samples.Count - Taps; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
            for (int p = 1; p < Points; p++)
            {
                float v = 0f;
                for (int k = -Taps + 1; k <= Taps; k++)
                {
                    v += samples[i + k] * weights[p, k + Taps - 1];
                }

                peak = Math.Max(peak, Math.Abs(v));
            }
        }

        return peak;
    }

    private static World BusyWorld(int level = BusyLevel)
    {
        var world = new World(seed: 5);
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        world.Preferences.SetInt(LevelController.CurrentLevelKey, level);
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

    internal static void Keep(string name, float[] samples)
    {
        if (Environment.GetEnvironmentVariable("SIZZLE_SOUND_OUT") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, name), WavFile.Bytes(samples, Synth.SampleRate));
        }
    }

    [Fact]
    public void Each_star_of_a_result_rings_once_as_it_lights()
    {
        var world = new World();
        var mix = new GameMix(Sounds.Value.Effects, Sounds.Value.Loops);
        var meter = new MixMeter();
        mix.Mixer.Meter = meter;
        var buffer = new float[Synth.SampleRate / 60];
        // Frames of a result: none lit, the first, still one, the second and third together, then a new level's none,
        // and a quarter second more for the last ring to be heard out.
        int[] lit = [0, 1, 1, 1, 3, 3, 0, .. Enumerable.Repeat(0, 15)];
        foreach (int stars in lit)
        {
            world.Step(Frame);
            mix.Frame(world, FullVolume, Frame, stepped: true, menu: false, starsLit: stars);
            mix.Render(buffer);
        }

        Assert.Equal(2, meter.Heard.Count(h => h.Sound == SoundId.StarLit));
    }

    [Fact]
    public void A_run_of_good_sides_rings_from_the_second_one_a_step_higher_each_time()
    {
        var world = new World();
        var mix = new GameMix(Sounds.Value.Effects, Sounds.Value.Loops);
        var meter = new MixMeter();
        mix.Mixer.Meter = meter;
        var buffer = new float[Synth.SampleRate / 60];
        // A first Good side, the second (PERFECT!), a third, a worse one breaking the run, then one Good side alone.
        int[] run = [0, 1, 2, 2, 3, 0, 1, .. Enumerable.Repeat(1, 15)];
        foreach (int good in run)
        {
            world.Step(Frame);
            mix.Frame(world, FullVolume, Frame, stepped: true, menu: false, goodRun: good);
            mix.Render(buffer);
        }

        Assert.Equal([SoundId.Perfect1, SoundId.Perfect2], meter.Heard.Select(h => h.Sound).Where(s => s >= SoundId.Perfect1).ToArray());
    }
}
