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

    [Fact]
    public void The_loops_are_long_enough_to_repeat_unnoticed_and_their_ends_meet()
    {
        var music = Synth.Music();
        var sizzle = Synth.Sizzle();

        Assert.InRange(music.Length / (float)Synth.SampleRate, 8f, 30f);
        Assert.InRange(sizzle.Length / (float)Synth.SampleRate, 1f, Synth.SizzleLength);
        // The last sample leads into the first without a jump bigger than the sound's own steps.
        Assert.True(Math.Abs(music[^1] - music[0]) < short.MaxValue / 8, "the music loop clicks where it repeats");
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
    public void A_sound_plays_once_a_frame_however_many_of_its_cues_came_and_shakes_make_a_rattle_not_a_roar()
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

        // A shaker lets a piece go every frame for half a second: heard about every ShakeInterval, not 30 times.
        int shakes = 0;
        for (int i = 0; i < 30; i++)
        {
            GameCues.Raise(world, CueKind.Shake, Vector3.Zero);
            world.Step(Frame);
            sounds.Listen(world, Frame);
            shakes += sounds.Plays(SoundId.Shake) ? 1 : 0;
            Assert.False(sounds.Plays(SoundId.Coin));
        }

        Assert.InRange(shakes, 6, 10);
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
