using Sizzle.Engine.Scene;
using Sizzle.FrontEnd;
using Sizzle.FrontEnd.Settings;
using Sizzle.FrontEnd.Shop;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Sound;

/// <summary>
/// What the game plays, frame by frame: the frame's cues start their effects, the items cooking set the sizzle,
/// the station kind (or a menu) chooses the music, the settings set the volumes, and the <see cref="Mixer"/>
/// renders it. The window hands the samples to the sound card; tests keep them. It only reads the world.
/// </summary>
internal sealed class GameMix
{
    public GameMix()
        : this(Synth.Effects(), RenderLoops())
    {
    }

    public GameMix(float[][] effects, float[]?[] loops)
    {
        Mixer = new Mixer(Synth.SampleRate, effects, loops);
    }

    /// <summary>
    /// A mix that plays at once: the effects are made here, the music loops on another thread (the menus' first),
    /// each heard from the moment it is made. Making them all takes a second or two, which the game does not wait.
    /// </summary>
    public static GameMix Loading()
    {
        var loops = new float[]?[MusicLoops.Count];
        var mix = new GameMix(Synth.Effects(), loops);
        var thread = new Thread(() =>
        {
            for (int i = 0; i < loops.Length; i++)
            {
                Volatile.Write(ref loops[i], MusicLoops.Render(MusicLoops.ScoreOf((MusicLoop)i)));
            }
        })
        {
            IsBackground = true,
            Name = "music",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return mix;
    }

    public CueSounds Cues { get; } = new();

    public Mixer Mixer { get; }

    /// <summary>Every music loop's samples, by <see cref="MusicLoop"/>.</summary>
    public static float[][] RenderLoops()
    {
        var loops = new float[MusicLoops.Count][];
        for (int i = 0; i < loops.Length; i++)
        {
            loops[i] = MusicLoops.Render(MusicLoops.ScoreOf((MusicLoop)i));
        }

        return loops;
    }

    /// <summary>The loop for a station kind at the music look worn (each station its own, or one tune everywhere), or the menus' while a menu shows.</summary>
    public static MusicLoop MusicFor(StationKind station, bool menu, Tune tune = Tune.Stations) => menu ? MusicLoop.Menu : tune switch
    {
        Tune.Beach => MusicLoop.Beach,
        Tune.Pan => MusicLoop.Pan,
        Tune.Grill => MusicLoop.Grill,
        Tune.Menu => MusicLoop.Menu,
        _ => station switch
        {
            StationKind.Beach => MusicLoop.Beach,
            StationKind.Grill => MusicLoop.Grill,
            _ => MusicLoop.Pan,
        },
    };

    /// <summary>The tune of the music look worn.</summary>
    public Tune Tune { get; set; }

    /// <summary>True while the start screen, the level map, the shop or the awards are up (also under the settings opened from them).</summary>
    public static bool MenuShowing(GameFrontEnd front) =>
        front.Screens.Contains(front.Start) || front.Screens.Contains(front.Map) || front.Screens.Contains(front.Shop) || front.Screens.Contains(front.Awards);

    /// <summary>
    /// Reads the frame just played: <paramref name="stepped"/> false when the world stood still (paused), when
    /// its cues are old and nothing starts; <paramref name="menu"/> while a menu shows.
    /// </summary>
    /// <param name="goodRun">The run of Good sides in a row so far (from the celebrations): a new one in a run of two or more rings a step higher.</param>
    public void Frame(World world, GameSettings settings, float dt, bool stepped, bool menu, int starsLit = 0, int goodRun = 0)
    {
        bool perfect = goodRun > lastGoodRun && goodRun >= PerfectRun;
        lastGoodRun = goodRun;
        // A star of the result lighting rings once; a new result starts again from none.
        bool starRings = starsLit > lastStarsLit;
        lastStarsLit = starsLit;
        if (stepped)
        {
            Cues.Listen(world, dt);
        }
        else
        {
            Cues.Hold(dt);
        }

        float effects = settings.EffectsLoudness;
        for (int i = 0; i < CueSounds.SoundCount; i++)
        {
            if (Cues.Plays((SoundId)i) && effects > 0f)
            {
                Mixer.Play((SoundId)i);
            }
        }

        if (starRings && effects > 0f)
        {
            Mixer.Play(SoundId.StarLit);
        }

        if (perfect && effects > 0f)
        {
            Mixer.Play(SoundId.Perfect1 + Math.Min(goodRun - PerfectRun, PerfectSteps - 1));
        }

        var station = StationView.Of(world).Station;
        Mixer.Volumes(effects, settings.MusicLoudness);
        Mixer.Sizzle(Cues.Sizzle, station);
        Mixer.Select(MusicFor(station, menu, Tune));
    }

    public void Render(Span<float> output) => Mixer.Render(output);

    private int lastStarsLit;
    private int lastGoodRun;

    /// <summary>The run of Good sides that first says "PERFECT!", and how many steps its note rises.</summary>
    public const int PerfectRun = FrontEnd.Screens.JuiceLayer.PerfectStreak;
    public const int PerfectSteps = 4;
}
