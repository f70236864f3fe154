using System.Numerics;
using Sizzle.Desktop.Sound;
using Sizzle.Engine.Scene;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Tests;

/// <summary>The sounds made in code, which cues play which, and the game without a sound card.</summary>
public sealed class SoundTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string folder = Directory.CreateTempSubdirectory("sizzle-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<SoundId> Sounds() => new(Enum.GetValues<SoundId>());

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_short_audible_unclipped_and_the_same_each_run(SoundId id)
    {
        var samples = Synth.For(id);

        Assert.InRange(samples.Length / (float)Synth.SampleRate, 0.05f, 1.5f);
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 2, short.MaxValue - 1);
        Assert.Equal(samples, Synth.For(id));
    }

    public static TheoryData<MusicLoop> Loops() => new(Enum.GetValues<MusicLoop>());

    [Theory]
    [MemberData(nameof(Loops))]
    public void Every_loop_is_sixteen_bars_or_more_of_phrases_that_never_repeat_back_to_back_and_its_ends_meet(MusicLoop loop)
    {
        var score = MusicLoops.ScoreOf(loop);
        var samples = MusicLoops.Render(score);

        Assert.True(score.Bars >= 16, $"{score.Name} is {score.Bars} bars");
        Assert.Equal(0, score.Bars % Score.PhraseBars);
        Assert.Equal(score.Seconds, samples.Length / (float)Synth.SampleRate, 2);
        // Every bar has something in it.
        for (int bar = 0; bar < score.Bars; bar++)
        {
            Assert.Contains(score.Notes, n => n.Beat >= bar * Score.BeatsPerBar && n.Beat < (bar + 1) * Score.BeatsPerBar);
        }

        // Phrase by phrase, the last leading back into the first: the notes differ, and so does the sound.
        int phraseLength = samples.Length / score.Phrases;
        for (int p = 0; p < score.Phrases; p++)
        {
            int q = (p + 1) % score.Phrases;
            Assert.False(score.Phrase(p).SequenceEqual(score.Phrase(q)), $"{score.Name}: phrases {p + 1} and {q + 1} are the same notes");
            double difference = 0, energy = 0;
            for (int i = 0; i < phraseLength; i++)
            {
                float a = samples[p * phraseLength + i], b = samples[q * phraseLength + i];
                difference += (a - b) * (a - b);
                energy += a * a;
            }

            Assert.True(difference > 0.1 * energy, $"{score.Name}: phrases {p + 1} and {q + 1} sound alike");
        }

        float peak = samples.Max(Math.Abs);
        Assert.InRange(peak, 0.1f, MusicLoops.LoopPeak + 1e-4f);
        // The last sample leads into the first without a jump bigger than the loop's own steps.
        float biggestStep = 0f;
        for (int i = 1; i < samples.Length; i++)
        {
            biggestStep = Math.Max(biggestStep, Math.Abs(samples[i] - samples[i - 1]));
        }

        Assert.True(Math.Abs(samples[^1] - samples[0]) <= biggestStep, $"{score.Name} clicks where it repeats");
        Assert.Equal(samples, MusicLoops.Render(MusicLoops.ScoreOf(loop)));
    }

    [Fact]
    public void A_score_refuses_a_line_that_does_not_fill_its_bars_or_runs_past_the_loop()
    {
        var score = new Score("test", 120f, 4, 0f);
        score.Line(Instrument.Bell, 0, 1f, "c4 - d#4 . | eb4 - - bb3");
        Assert.Equal([new ScoreNote(0f, 1f, 60, Instrument.Bell, 1f), new ScoreNote(1f, 0.5f, 63, Instrument.Bell, 1f),
            new ScoreNote(2f, 1.5f, 63, Instrument.Bell, 1f), new ScoreNote(3.5f, 0.5f, 58, Instrument.Bell, 1f)], score.Notes);

        Assert.Throws<FormatException>(() => score.Line(Instrument.Bell, 0, 1f, "c4 - d4"));
        Assert.Throws<FormatException>(() => score.Line(Instrument.Bell, 3, 1f, "c4 - - - - - - - | c4 - - - - - - -"));
        Assert.Throws<FormatException>(() => score.Line(Instrument.Bell, 0, 1f, "- c4 - - - - - -"));
        Assert.Throws<FormatException>(() => score.Line(Instrument.Bell, 0, 1f, "h4 - - - - - - -"));
        Assert.Throws<FormatException>(() => score.Hits(Instrument.Kick, 0, 1, 1f, "x..."));
    }

    [Fact]
    public void The_sizzle_crackles_with_pops_over_a_low_bed_and_grows_denser_with_the_items_cooking()
    {
        const int Seconds = 4;
        foreach (var station in new[] { StationKind.Pan, StationKind.Grill })
        {
            var silent = Crackled(station, 0f, Seconds);
            Assert.All(silent, s => Assert.Equal(0f, s));

            int previousPops = 0;
            foreach (float level in new[] { 0.25f, 0.5f, 1f })
            {
                var samples = Crackled(station, level, Seconds);
                SoundMixTests.Keep($"sizzle-{station.ToString().ToLowerInvariant()}-{level:0.00}.wav", samples);
                double energy = samples.Sum(s => (double)s * s);
                float rms = (float)Math.Sqrt(energy / samples.Length);
                float peak = samples.Max(Math.Abs);
                // A hiss's peaks stand a few times over its RMS; crackling fat's stand far higher.
                Assert.True(peak / rms > 8f, $"{station} at {level}: peak {peak} over RMS {rms} is a hiss, not a crackle");

                // The bed between the pops is low: most of the sound's time sits far under its peaks.
                var sorted = samples.Select(Math.Abs).Order().ToArray();
                float bed = sorted[sorted.Length / 2];
                Assert.True(bed < peak / 10f, $"{station} at {level}: the bed is not low under the pops");

                // Pops: moments where the sound jumps well over the bed, counted once each.
                int pops = 0;
                int quiet = 0;
                float threshold = 8f * bed;
                foreach (float s in samples)
                {
                    if (Math.Abs(s) > threshold && quiet > Synth.SampleRate / 500)
                    {
                        pops++;
                    }

                    quiet = Math.Abs(s) > threshold ? 0 : quiet + 1;
                }

                float perSecond = pops / (float)Seconds;
                Assert.True(perSecond > previousPops / (float)Seconds, $"{station}: {perSecond} pops a second at {level}, no more than at the level below");
                Assert.InRange(perSecond, 2f, 2f * Crackle.PopsPerSecond);
                previousPops = pops;
            }

            // A station that fills up: the pops come thick at once, not after a wait drawn while it was nearly empty.
            var filling = new Crackle { Station = station };
            for (int i = 0; i < Synth.SampleRate; i++)
            {
                filling.Next(0.0001f);
            }

            var filled = new float[Synth.SampleRate / 4];
            for (int i = 0; i < filled.Length; i++)
            {
                filled[i] = Math.Abs(filling.Next(1f));
            }

            float median = filled.Order().ElementAt(filled.Length / 2);
            Assert.True(filled.Count(s => s > 8f * median) > 0, $"{station}: no pop in the quarter second after the station filled");
        }

        static float[] Crackled(StationKind station, float level, int seconds)
        {
            var crackle = new Crackle { Station = station };
            var samples = new float[seconds * Synth.SampleRate];
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = crackle.Next(level);
            }

            return samples;
        }
    }

    public static TheoryData<string, float, float> Overloads() => new()
    {
        // What goes in, its frequency (0 for single clicks), its peak before the limiter.
        { "a loud tone", 220f, 2f },
        { "a tone at full scale", 440f, 1f },
        { "a low tone well over", 55f, 4f },
        { "clicks far over", 0f, 8f },
        { "a tone just under the ceiling", 300f, 0.85f },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void The_limiter_keeps_every_sample_under_its_ceiling_and_leaves_a_quiet_sound_as_it_is(string what, float frequency, float peak)
    {
        var limiter = new Limiter(Synth.SampleRate);
        int lag = limiter.Delay;
        Assert.InRange(lag / (float)Synth.SampleRate, Limiter.LookaheadSeconds * 0.9f, Limiter.LookaheadSeconds * 1.1f);
        var input = new float[Synth.SampleRate];
        for (int i = 0; i < input.Length; i++)
        {
            input[i] = frequency > 0f ? peak * MathF.Sin(2f * MathF.PI * frequency * i / Synth.SampleRate)
                : i % 2000 == 100 ? peak : 0f;
        }

        var output = input.Select(limiter.Process).ToArray();

        Assert.True(output.Max(Math.Abs) <= Limiter.Ceiling, $"{what}: a sample over the ceiling");
        Assert.True(Limiter.Ceiling <= MathF.Pow(10f, -1f / 20f), "the ceiling is above -1 dBFS");
        if (peak <= Limiter.Ceiling)
        {
            // Under the ceiling it only delays.
            for (int i = lag; i < output.Length; i++)
            {
                Assert.Equal(input[i - lag], output[i], 5);
            }
        }
        else
        {
            // Over it, it holds the sound close to the ceiling rather than crushing it.
            Assert.True(output.Max(Math.Abs) > Limiter.Ceiling * 0.9f, $"{what}: limited far under the ceiling");
        }
    }

    [Theory]
    [InlineData(1.1f)]
    [InlineData(0.9f)]
    [InlineData(3f)]
    public void The_limiter_holds_the_wave_between_the_samples_under_its_ceiling_too(float amplitude)
    {
        // A tone at a quarter of the rate, its samples falling halfway up each swing: they stand at amplitude / √2
        // and the wave the sound card makes from them swings the whole amplitude between them.
        var limiter = new Limiter(Synth.SampleRate);
        var output = new float[Synth.SampleRate / 2];
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = limiter.Process(amplitude * MathF.Sin(MathF.PI * 0.5f * i + MathF.PI * 0.25f));
        }

        // Once the gain has settled, the swing of the tone that comes out is its largest sample times √2.
        float swing = output.Skip(Synth.SampleRate / 4).Max(Math.Abs) * MathF.Sqrt(2f);
        Assert.True(swing <= Limiter.Ceiling * 1.001f, $"the wave swings to {20f * MathF.Log10(swing):0.00} dBFS between the samples");
        Assert.True(swing > Limiter.Ceiling * 0.9f, "limited far under the ceiling");
    }

    [Fact]
    public void Every_cue_the_rules_raise_has_a_sound()
    {
        foreach (var kind in Enum.GetValues<CueKind>())
        {
            Assert.True(CueSounds.For(kind) is not null || CueSounds.Silent.Contains(kind), $"{kind} plays nothing");
            Assert.False(CueSounds.For(kind) is not null && CueSounds.Silent.Contains(kind), $"{kind} is both silent and heard");
        }
    }

    [Fact]
    public void A_sound_plays_once_a_frame_however_many_of_its_cues_came_and_shakes_and_butter_make_a_rattle_not_a_roar()
    {
        var world = new World();
        var sounds = new CueSounds();

        // Ten coins at once are one coin; a pest shooed in the same frame plays too. (Cues raised between two
        // steps belong to the frame that follows.)
        world.Step(Frame);
        for (int i = 0; i < 10; i++)
        {
            GameCues.Raise(world, CueKind.Coin, Vector3.Zero, 10);
        }

        GameCues.Raise(world, CueKind.PestShooed, Vector3.Zero);
        world.Step(Frame);
        sounds.Listen(world, Frame);
        Assert.True(sounds.Plays(SoundId.Coin));
        Assert.True(sounds.Plays(SoundId.PestShooed));
        Assert.False(sounds.Plays(SoundId.Flip));

        // A shaker, or butter, lets a piece go every frame for half a second: heard about every gap, not 30 times.
        foreach (var (kind, sound, gap) in new[] { (CueKind.Shake, SoundId.Shake, CueSounds.ShakeInterval), (CueKind.Butter, SoundId.Butter, CueSounds.ButterInterval) })
        {
            int heard = 0;
            for (int i = 0; i < 30; i++)
            {
                GameCues.Raise(world, kind, Vector3.Zero);
                world.Step(Frame);
                sounds.Listen(world, Frame);
                heard += sounds.Plays(sound) ? 1 : 0;
                Assert.False(sounds.Plays(SoundId.Coin));
            }

            Assert.InRange(heard, (int)(0.5f / gap * 0.8f), (int)(0.5f / gap) + 2);
        }
    }

    [Fact]
    public void The_sizzle_grows_with_the_items_cooking_and_dies_away_when_none_cook()
    {
        Assert.Equal(0f, CueSounds.SizzleTarget(0));
        Assert.True(CueSounds.SizzleTarget(1) > 0f);
        Assert.True(CueSounds.SizzleTarget(3) > CueSounds.SizzleTarget(1));
        Assert.Equal(1f, CueSounds.SizzleTarget(50));

        // A grill level, played by the scripted player until items are on the heat.
        var world = new World(seed: 1);
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        world.Preferences.SetInt(LevelController.CurrentLevelKey, 4);
        GameBootstrap.Build(world);
        world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        var sounds = new CueSounds();
        float loudest = 0f;
        for (int i = 0; i < 60 * 20 && loudest < CueSounds.SizzleTarget(2); i++)
        {
            world.Step(Frame);
            sounds.Listen(world, Frame);
            loudest = Math.Max(loudest, sounds.Sizzle);
            Assert.InRange(sounds.Sizzle, 0f, CueSounds.SizzleTarget(Math.Max(CueSounds.Cooking(world), 1)) + 0.2f);
        }

        Assert.True(loudest >= CueSounds.SizzleTarget(2) - 0.01f, $"the sizzle never grew with two items cooking (loudest {loudest})");

        // Everything taken off the station: the sizzle fades out within a second.
        var items = new List<Cookable>();
        world.FindAll(items);
        foreach (var item in items)
        {
            world.Destroy(item.SceneObject);
        }

        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
            sounds.Listen(world, Frame);
        }

        Assert.Equal(0f, sounds.Sizzle);
    }

    [WindowFact]
    public void With_no_sound_card_the_game_plays_silently_and_says_so_once()
    {
        // A sound configuration that names no device at all: opening one fails.
        string config = Path.Combine(folder, "no-card.conf");
        File.WriteAllText(config, "# no devices\n");
        var run = GameRun.Start(window: true, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config },
            "--frames", "120", "--autoplay", "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"));

        Assert.True(run.ExitCode == 0, $"the game quit with {run.ExitCode}: {run.Error}");
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length <= 1, "more than one line was written:\n" + run.Error);
        Assert.All(lines, line => Assert.Contains("sound", line, StringComparison.Ordinal));
    }

    [WindowFact]
    public void With_a_sound_device_that_hears_nothing_the_game_plays_its_sounds_without_a_word()
    {
        // A device that takes the sound and drops it: the whole path from cues to the device runs.
        string config = Path.Combine(folder, "null.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");
        var run = GameRun.Start(window: true, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config },
            "--frames", "400", "--autoplay", "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"));

        Assert.True(run.ExitCode == 0, $"the game quit with {run.ExitCode}: {run.Error}");
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length <= 1, "more than one line was written:\n" + run.Error);
    }
}
