using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;
using Sizzle.Game.Pests;

namespace Sizzle.Game.Sessions;

/// <summary>The first-time hints, in the order a new player meets what they explain.</summary>
public enum HintKind
{
    /// <summary>The first item on the heat: its bar, its tick, and the two taps.</summary>
    Cooking,

    /// <summary>The first condiment request: drag the asked condiment over the item.</summary>
    Request,

    /// <summary>The first pest: a click shoos it.</summary>
    Pest,
}

/// <summary>
/// First-time hints: each shows once, beside what it explains, the first time that thing appears (the first item
/// done, its tick showing; the first request; the first pest), and is remembered in the preference store
/// ("hint.cooking", "hint.request", "hint.pest" = 1) so that it never shows again. A hint goes at a click or
/// after <see cref="ShowSeconds"/>. The hints never change a rule; the front end holds the world's clock while
/// one shows to a player, and then the hint's own time runs on the real frame time it is given.
/// </summary>
public sealed class Hints
{
    public const string KeyPrefix = "hint.";

    /// <summary>How long a hint stays when the player does not click it away (seconds of game time).</summary>
    public const float ShowSeconds = 6f;

    /// <summary>A hint that a click dismisses has shown at least this long, so the click that caused it does not.</summary>
    public const float DismissAfter = 0.3f;

    private static readonly HintKind[] Kinds = [HintKind.Cooking, HintKind.Request, HintKind.Pest];

    private readonly IPreferenceStore store;
    private readonly bool[] pending = new bool[Kinds.Length];
    private float age;

    /// <summary>Game time left before the request hint may show: its bubble pops up first, so the hint never holds it half grown.</summary>
    private float requestWait;

    public Hints(IPreferenceStore store) => this.store = store;

    /// <summary>
    /// A hint waits for the player's press rather than going after <see cref="ShowSeconds"/> (the front end holds the
    /// world's clock under it for a person; a scripted player's hints go by themselves).
    /// </summary>
    public bool WaitForPress { get; set; }

    /// <summary>Hints switched off (in the settings) show nothing and are not marked as seen.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The hint on screen, or none.</summary>
    public HintKind? Showing { get; private set; }

    /// <summary>Where in the world the shown hint's subject is (the item, the asking item, the pest).</summary>
    public Vector3 Anchor { get; private set; }

    /// <summary>Seconds the shown hint has been up.</summary>
    public float Age => age;

    // Each key is whole at build time: the cooking hint's is asked for every frame.
    public static string KeyOf(HintKind kind) => kind switch
    {
        HintKind.Cooking => KeyPrefix + "cooking",
        HintKind.Request => KeyPrefix + "request",
        _ => KeyPrefix + "pest",
    };

    public bool Seen(HintKind kind) => store.GetInt(KeyOf(kind), 0) != 0;

    /// <summary>Clicks the shown hint away.</summary>
    public void Dismiss()
    {
        Showing = null;
        age = 0;
    }

    /// <summary>Looks at the frame just stepped: its cues start hints, a click or the time ends the one shown.</summary>
    public void Observe(World world) => Observe(world, world.Clock.DeltaTime);

    /// <summary>As <see cref="Observe(World)"/>, the shown hint's time moved on by <paramref name="seconds"/> (the real frame time while the world's clock is held).</summary>
    public void Observe(World world, float seconds)
    {
        if (!Enabled)
        {
            Dismiss();
            Array.Clear(pending);
            return;
        }

        foreach (var cue in world.Cues.Frame)
        {
            switch (GameCues.KindOf(cue))
            {
                case CueKind.RequestAsked:
                    if (!pending[(int)HintKind.Request])
                    {
                        requestWait = Cookable.BubblePopDuration;
                    }

                    Want(HintKind.Request);
                    break;
                case CueKind.PestArrived:
                    Want(HintKind.Pest);
                    break;
                case CueKind.LevelCompleted:
                    // What a hint pointed at is gone with its level.
                    Dismiss();
                    Array.Clear(pending);
                    break;
            }
        }

        if (!Seen(HintKind.Cooking) && Subject(world, HintKind.Cooking) is not null)
        {
            Want(HintKind.Cooking);
        }

        if (Showing is HintKind shown)
        {
            age += seconds;
            if (Subject(world, shown) is Vector3 at)
            {
                Anchor = at;
            }

            if ((!WaitForPress && age >= ShowSeconds) || (world.Pointer.Pressed && age >= DismissAfter))
            {
                Dismiss();
            }

            return;
        }

        requestWait = MathF.Max(0f, requestWait - world.Clock.DeltaTime);
        for (int i = 0; i < Kinds.Length; i++)
        {
            if (Kinds[i] == HintKind.Request && requestWait > 0f)
            {
                continue;
            }

            if (pending[i] && Subject(world, Kinds[i]) is Vector3 at)
            {
                pending[i] = false;
                Show(Kinds[i], at);
                return;
            }
        }
    }

    private void Want(HintKind kind)
    {
        if (!Seen(kind) && Showing != kind)
        {
            pending[(int)kind] = true;
        }
    }

    private void Show(HintKind kind, Vector3 at)
    {
        Showing = kind;
        Anchor = at;
        age = 0;
        store.SetInt(KeyOf(kind), 1);
        store.Flush();
    }

    /// <summary>Where the thing a hint explains is now, or none when there is none in play.</summary>
    private static Vector3? Subject(World world, HintKind kind)
    {
        var level = LevelController.Instance?.CurrentLevel;
        if (kind == HintKind.Pest)
        {
            var comps = world.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Obstacle pest && pest.IsActiveAndEnabled && !pest.IsMovingAway)
                {
                    return pest.Transform.Position;
                }
            }

            return null;
        }

        if (level is null || level.IsDestroyed)
        {
            return null;
        }

        var items = level.SpawnedCookables;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsDestroyed && item.ReadyToCook && (kind == HintKind.Cooking ? item.Cooking && IsDone(item) : item.Asking))
            {
                return item.Transform.Position;
            }
        }

        return null;
    }

    /// <summary>The side on the heat is done: its tick shows and a tap turns it (the first done item is what the cooking hint explains).</summary>
    private static bool IsDone(Cookable item) => !item.IsFlipping && item.cookRatio >= 1f;
}
