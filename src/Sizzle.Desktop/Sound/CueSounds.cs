using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;

namespace Sizzle.Desktop.Sound;

/// <summary>The game's sounds, one per thing that can happen (the sizzle and the music loop apart).</summary>
public enum SoundId
{
    Flip,
    OffHeat,
    PlateServed,
    Coin,
    Shake,
    Pour,
    Butter,
    RequestAsked,
    BubblePop,
    PestArrived,
    PestShooed,
    ItemLost,
    CustomerLeft,
    LevelStarted,
    LevelCompleted,

    /// <summary>A star of the result lights (played for the result, not for a cue).</summary>
    StarLit,

    /// <summary>"PERFECT!": a Good side in a run of them; each further one in the run a step higher.</summary>
    Perfect1,
    Perfect2,
    Perfect3,
    Perfect4,
}

/// <summary>
/// Which sounds a frame's cues play. Each sound plays at most once a frame however many of its cues came
/// (ten coins at once are one coin), and the pieces of a shaker or of butter, which come many a second, are heard
/// as a rattle of at most one shake per <see cref="ShakeInterval"/> and one dab of butter per
/// <see cref="ButterInterval"/>. It reads the cues and the scene and plays nothing itself.
/// </summary>
internal sealed class CueSounds
{
    public const int SoundCount = (int)SoundId.Perfect4 + 1;

    /// <summary>Shortest time between two shakes, seconds.</summary>
    public const float ShakeInterval = 0.07f;

    /// <summary>Shortest time between two dabs of butter, seconds.</summary>
    public const float ButterInterval = 0.1f;

    /// <summary>Sizzle loudness with one item cooking; each more adds <see cref="SizzlePerItem"/>, up to full.</summary>
    public const float SizzleFirstItem = 0.4f;

    public const float SizzlePerItem = 0.15f;

    /// <summary>How fast the sizzle follows the number cooking (share of the gap closed per second).</summary>
    public const float SizzleFollowRate = 6f;

    private readonly bool[] playing = new bool[SoundCount];
    private readonly float[] since = new float[SoundCount];

    public CueSounds() => Array.Fill(since, float.MaxValue);

    /// <summary>The sizzle's loudness now, 0 to 1, following <see cref="SizzleTarget"/>.</summary>
    public float Sizzle { get; private set; }

    /// <summary>Cues that play nothing of their own: a grade comes with the item taken off the heat, which is heard.</summary>
    public static readonly CueKind[] Silent = [CueKind.ItemGraded];

    public static SoundId? For(CueKind kind) => kind switch
    {
        CueKind.ItemTurned => SoundId.Flip,
        CueKind.ItemOffHeat => SoundId.OffHeat,
        CueKind.PlateServed => SoundId.PlateServed,
        CueKind.Coin => SoundId.Coin,
        CueKind.Shake => SoundId.Shake,
        CueKind.Pour => SoundId.Pour,
        CueKind.Butter => SoundId.Butter,
        CueKind.RequestAsked => SoundId.RequestAsked,
        CueKind.RequestServed or CueKind.RequestClosed => SoundId.BubblePop,
        CueKind.PestArrived => SoundId.PestArrived,
        CueKind.PestShooed => SoundId.PestShooed,
        CueKind.ItemLost => SoundId.ItemLost,
        CueKind.CustomerLeft => SoundId.CustomerLeft,
        CueKind.LevelStarted => SoundId.LevelStarted,
        CueKind.LevelCompleted => SoundId.LevelCompleted,
        _ => null,
    };

    /// <summary>The shortest time between two starts of a sound: those whose cues come in streams are heard as a rattle.</summary>
    public static float Gap(SoundId id) => id switch
    {
        SoundId.Shake => ShakeInterval,
        SoundId.Butter => ButterInterval,
        _ => 0f,
    };

    /// <summary>How loud the sizzle should be with this many items cooking.</summary>
    public static float SizzleTarget(int cooking) => cooking <= 0 ? 0f : Math.Min(1f, SizzleFirstItem + SizzlePerItem * (cooking - 1));

    /// <summary>Items on the heat in the scene now (sunbathers tan quietly).</summary>
    public static int Cooking(World world)
    {
        int n = 0;
        foreach (var item in StationView.Of(world).ItemsCooking)
        {
            if (item is not Human)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Reads the last step's cues and the scene; afterwards <see cref="Plays"/> tells which sounds start this
    /// frame and <see cref="Sizzle"/> how loud the sizzle is. <paramref name="dt"/> is the real frame time.
    /// </summary>
    public void Listen(World world, float dt)
    {
        Array.Clear(playing);
        for (int i = 0; i < since.Length; i++)
        {
            since[i] += dt;
        }

        foreach (var cue in world.Cues.Frame)
        {
            if (For(GameCues.KindOf(cue)) is not SoundId id)
            {
                continue;
            }

            if (since[(int)id] < Gap(id))
            {
                continue;
            }

            since[(int)id] = 0f;
            playing[(int)id] = true;
        }

        float target = SizzleTarget(Cooking(world));
        float step = Math.Min(1f, SizzleFollowRate * Math.Max(0f, dt));
        Sizzle += (target - Sizzle) * step;
        if (Math.Abs(target - Sizzle) < 0.001f)
        {
            Sizzle = target;
        }
    }

    /// <summary>A frame in which the world stood still (paused): nothing starts, and the sizzle dies away.</summary>
    public void Hold(float dt)
    {
        Array.Clear(playing);
        Sizzle -= Sizzle * Math.Min(1f, SizzleFollowRate * Math.Max(0f, dt));
        if (Sizzle < 0.001f)
        {
            Sizzle = 0f;
        }
    }

    /// <summary>True when <paramref name="id"/> starts this frame.</summary>
    public bool Plays(SoundId id) => playing[(int)id];
}
