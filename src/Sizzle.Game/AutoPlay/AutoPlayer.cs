using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Time;
using Sizzle.Game.Condiments;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Pests;

namespace Sizzle.Game.AutoPlay;

/// <summary>
/// A scripted player for demos, soak runs and benchmarks. It looks at what a person sees (the prompt and the
/// buttons, the items and their timer bars) and acts only through the pointer: one press and release at a
/// time, at points on the screen. A pest it sees coming is tapped away first, once.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>How long after a side's bar is full (and its tick shows) the player taps it.</summary>
    public float Patience = 1.2f;

    /// <summary>Seconds between two of the player's actions.</summary>
    public float ActionInterval = 0.15f;

    /// <summary>
    /// How much the player's patience varies from one tap to the next, as a share of it: each side waits a
    /// patience drawn evenly from (1 ± this) times <see cref="Patience"/>. None unless a skill was set.
    /// </summary>
    public float PatienceSpread;

    /// <summary>How long the player watches a pest before tapping it away.</summary>
    public float PestReaction = 0.4f;

    /// <summary>Press the next-level button when a level is completed.</summary>
    public bool PlayOn = true;

    /// <summary>Frames the player takes to carry a condiment from its place to the item.</summary>
    public int CarryFrames = 12;

    /// <summary>How long the player keeps a condiment over the item before letting go.</summary>
    public float HoldOver = 0.25f;

    /// <summary>Serve the items' condiment requests.</summary>
    public bool ServeRequests = true;

    /// <summary>How long the player looks at a completed level's screen before pressing on.</summary>
    public float ResultsPause;

    /// <summary>The share of pests the player does not notice in time and leaves alone.</summary>
    public float PestMissChance;

    /// <summary>The share of requests the player does not bother to serve.</summary>
    public float RequestSkipChance;

    // The player's habits at the two ends of skill: the least able (0) and the most able (1).
    public const float PatienceAtLeastSkill = 4.5f;
    public const float PatienceAtMostSkill = 0.6f;
    public const float ActionIntervalAtLeastSkill = 0.5f;
    public const float ActionIntervalAtMostSkill = 0.12f;
    public const float PestReactionAtLeastSkill = 2f;
    public const float PestReactionAtMostSkill = 0.3f;
    public const float PestMissChanceAtLeastSkill = 0.6f;
    public const float RequestSkipChanceAtLeastSkill = 0.8f;

    // Nobody taps like a metronome: the least able player's waits vary by more than half, the most able's a little.
    public const float PatienceSpreadAtLeastSkill = 0.6f;
    public const float PatienceSpreadAtMostSkill = 0.2f;

    private const float CondimentGrip = 0.5f;
    private const int MaxLiftFrames = 3;

    // Sized for a busy level up front, so that the player's frames allocate nothing once play is under way.
    private const int Remembered = 32;

    // When each full bar filled, and how long the player will wait on it.
    private readonly Dictionary<Cookable, (float Since, float Wait)> fullSince = new(Remembered);
    private readonly List<Cookable> scratch = new(Remembered);
    private readonly List<Cookable> forget = new(Remembered);
    private readonly List<Obstacle> pests = new(Remembered);
    private readonly Dictionary<Obstacle, float> pestSince = new(Remembered);
    private readonly List<Obstacle> pestsGone = new(Remembered);
    private readonly List<Additional> condiments = new(Remembered);
    private readonly Dictionary<Cookable, bool> requestsDecided = new(Remembered);
    private GameRandom? whims;
    private bool pressing;
    private float cooldown;
    private float resultsShown;

    // A condiment carried to an item: pressed, carried over some frames, held there, let go.
    private Additional? carried;
    private Cookable? carriedTo;
    private Vector2 carryFrom;
    private Vector2 carryTo;
    private int carryFrame;
    private int liftFrames;
    private float restHeight;
    private float heldOver;

    /// <summary>Condiments carried to an asking item so far.</summary>
    public int Servings { get; private set; }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>
    /// Sets the player's habits for a skill from 0 (slow to react, taps late so food overcooks, misses pests,
    /// leaves most requests) to 1 (quick, taps near the start of the good band, serves every request and taps
    /// every pest). The player's own choices (which pest or request it lets go) come from a stream of its own,
    /// seeded by <paramref name="seed"/>, so the game's random numbers are drawn as they would be.
    /// </summary>
    public void SetSkill(float skill, ulong seed)
    {
        if (!(skill >= 0 && skill <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(skill), skill, "A skill is from 0 to 1.");
        }

        Patience = Lerp(PatienceAtLeastSkill, PatienceAtMostSkill, skill);
        PatienceSpread = Lerp(PatienceSpreadAtLeastSkill, PatienceSpreadAtMostSkill, skill);
        ActionInterval = Lerp(ActionIntervalAtLeastSkill, ActionIntervalAtMostSkill, skill);
        PestReaction = Lerp(PestReactionAtLeastSkill, PestReactionAtMostSkill, skill);
        PestMissChance = PestMissChanceAtLeastSkill * (1 - skill);
        RequestSkipChance = RequestSkipChanceAtLeastSkill * (1 - skill);
        whims = new GameRandom(seed ^ 0x5EED_0F_A11_CE5UL);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>How long the player waits on a side whose bar has just filled.</summary>
    private float PatienceFor() =>
        PatienceSpread > 0 && whims is not null ? Patience * (1 + PatienceSpread * (2 * whims.Value - 1)) : Patience;

    /// <summary>True, with the given chance, when the player lets this one go.</summary>
    private bool LetsGo(float chance) => chance > 0 && whims is not null && whims.Value < chance;

    protected override void Start()
    {
        // The kinds looked at every frame are asked for once here: the world keeps a list of each kind from the
        // first look-up on, and that list is then started before play rather than in a frame of it.
        World.FindAll(scratch);
        World.FindAll(pests);
        World.FindAll(condiments);
        scratch.Clear();
        pests.Clear();
        condiments.Clear();
    }

    protected override void Update()
    {
        var pointer = World.Pointer;
        if (pressing)
        {
            pointer.Release();
            pressing = false;
            return;
        }

        var game = GameController.Instance;
        var camera = World.MainCamera;
        if (carried is not null)
        {
            Carry(camera, game is not null && game.GameStarted);
            return;
        }

        cooldown -= World.Clock.DeltaTime;
        if (game is null || camera is null || cooldown > 0)
        {
            return;
        }

        if (game.ReadyToStart && !game.GameStarted)
        {
            // Anywhere away from the buttons starts play.
            Tap(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.15f));
            return;
        }

        if (!game.GameStarted)
        {
            if (PlayOn && game.NextLevelButton is { } next && next.IsActiveAndEnabled && next.Transform.LocalScale.X >= 0.99f)
            {
                resultsShown += World.Clock.DeltaTime;
                if (resultsShown >= ResultsPause)
                {
                    resultsShown = 0;
                    Tap(next.ScreenPosition);
                }
            }

            return;
        }

        if (PickPest(camera) is Vector2 pest)
        {
            Tap(pest);
            return;
        }

        var target = PickItem();
        if (target is not null)
        {
            var p = camera.WorldToScreenPoint(target.Transform.Position + new Vector3(0, 0.2f, 0));
            Tap(new Vector2(p.X, p.Y));
        }
        else if (ServeRequests)
        {
            PickUpAskedCondiment(camera);
        }
    }

    /// <summary>Presses on the condiment that an item's bubble shows, if it stands on the station.</summary>
    private void PickUpAskedCondiment(Camera camera)
    {
        for (int i = 0; i < scratch.Count; i++)
        {
            var item = scratch[i];
            if (!item.ReadyToCook || item.IsFlipping || !item.ActiveSprite.IsAlive() || !item.ActiveSprite!.ActiveInHierarchy)
            {
                continue;
            }

            // Whether to serve a request is decided once, when the player first sees its bubble.
            if (!requestsDecided.TryGetValue(item, out bool serve))
            {
                serve = !LetsGo(RequestSkipChance);
                requestsDecided[item] = serve;
            }

            if (!serve)
            {
                continue;
            }

            var condiment = CondimentShownBy(item.ActiveSprite);
            if (condiment is null)
            {
                continue;
            }

            var p = camera.WorldToScreenPoint(condiment.Transform.Position + new Vector3(0, CondimentGrip, 0));
            carried = condiment;
            carriedTo = item;
            carryFrame = 0;
            liftFrames = 0;
            restHeight = condiment.Transform.Position.Y;
            heldOver = 0;
            carryFrom = new Vector2(p.X, p.Y);
            var pointer = World.Pointer;
            pointer.MoveTo(carryFrom);
            pointer.Press();
            return;
        }
    }

    /// <summary>The condiment on the station whose bubble this is, or none.</summary>
    private Additional? CondimentShownBy(SceneObject bubble)
    {
        condiments.Clear();
        World.FindAll(condiments);
        for (int i = 0; i < condiments.Count; i++)
        {
            var c = condiments[i];
            if (c.IsActiveAndEnabled && GameController.Instance!.GetBubble(c.Type) is { } shows && shows.Name == bubble.Name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>One frame of carrying: aim once it has risen, move over the frames, wait over the item, let go.</summary>
    private void Carry(Camera? camera, bool playing)
    {
        var pointer = World.Pointer;
        var item = carriedTo;
        bool gone = camera is null || !playing || !carried.IsAlive() || !item.IsAlive() || !item!.ReadyToCook;
        if (!gone && carryFrame == 0)
        {
            // Wait for the condiment to rise in the player's hand, then aim so that its spout comes over the item.
            if (carried!.Transform.Position.Y <= restHeight + 0.5f)
            {
                if (++liftFrames <= MaxLiftFrames)
                {
                    return;
                }

                gone = true;
            }
        }

        if (!gone && carryFrame == 0)
        {
            var ray = camera!.ScreenPointToRay(carryFrom);
            if (!World.Physics.Raycast(ray, out var surface, float.PositiveInfinity, LayerMask.Of(Layers.DragSurface)))
            {
                gone = true;
            }
            else
            {
                var offset = item!.Transform.Position - carried!.SpoutPosition;
                var p = camera.WorldToScreenPoint(surface.Point + new Vector3(offset.X, 0, offset.Z));
                carryTo = new Vector2(p.X, p.Y);
            }
        }

        if (!gone && carryFrame < CarryFrames)
        {
            carryFrame++;
            pointer.MoveTo(Vector2.Lerp(carryFrom, carryTo, carryFrame / (float)CarryFrames));
            return;
        }

        heldOver += World.Clock.DeltaTime;
        if (!gone && heldOver < HoldOver)
        {
            return;
        }

        if (!gone)
        {
            Servings++;
        }

        pointer.Release();
        carried = null;
        carriedTo = null;
        cooldown = ActionInterval;
    }

    /// <summary>The item whose full bar has waited longest past the player's patience, or none.</summary>
    private Cookable? PickItem()
    {
        float now = World.Clock.Time;
        scratch.Clear();
        World.FindAll(scratch);
        Cookable? best = null;
        float bestWait = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            var item = scratch[i];
            var bar = item.TimerSlider;
            bool visible = item.ReadyToCook && !item.IsFlipping && bar.IsAlive() && bar!.SceneObject.ActiveInHierarchy;
            if (!visible || bar!.Value < 1f)
            {
                fullSince.Remove(item);
                continue;
            }

            if (!fullSince.TryGetValue(item, out var full))
            {
                fullSince[item] = (now, PatienceFor());
                continue;
            }

            float waited = now - full.Since;
            if (waited >= full.Wait && waited > bestWait)
            {
                best = item;
                bestWait = waited;
            }
        }

        if (best is not null)
        {
            fullSince.Remove(best);
        }

        forget.Clear();
        foreach (var (known, _) in fullSince)
        {
            if (known.IsDestroyed)
            {
                forget.Add(known);
            }
        }

        foreach (var (known, _) in requestsDecided)
        {
            if (known.IsDestroyed || !known.ReadyToCook)
            {
                forget.Add(known);
            }
        }

        for (int i = 0; i < forget.Count; i++)
        {
            fullSince.Remove(forget[i]);
            requestsDecided.Remove(forget[i]);
        }

        return best;
    }

    /// <summary>
    /// The screen point of a pest that has been in view for the player's reaction time and is still coming, or
    /// none. Each pest is tapped once; after that the player watches it go.
    /// </summary>
    private Vector2? PickPest(Camera camera)
    {
        float now = World.Clock.Time;
        pests.Clear();
        World.FindAll(pests);
        Vector2? pick = null;
        for (int i = 0; i < pests.Count && pick is null; i++)
        {
            var pest = pests[i];
            if (pest.IsMovingAway || !pest.HasStarted)
            {
                continue;
            }

            var collider = pest.GetComponent<Collider>();
            var at = collider is null ? pest.Transform.Position : pest.Transform.TransformPoint(collider.Center);
            var screen = camera.WorldToScreenPoint(at);
            bool inView = screen.Z > 0 && screen.X >= 0 && screen.Y >= 0 && screen.X < World.Screen.Width && screen.Y < World.Screen.Height;
            if (!pestSince.TryGetValue(pest, out float since))
            {
                if (inView)
                {
                    // A pest the player misses is never tapped: it is marked as if tapped already.
                    pestSince[pest] = LetsGo(PestMissChance) ? -1 : now;
                }

                continue;
            }

            if (since >= 0 && inView && now - since >= PestReaction)
            {
                pestSince[pest] = -1; // tapped
                pick = new Vector2(screen.X, screen.Y);
            }
        }

        pestsGone.Clear();
        foreach (var (known, _) in pestSince)
        {
            if (known.IsDestroyed)
            {
                pestsGone.Add(known);
            }
        }

        for (int i = 0; i < pestsGone.Count; i++)
        {
            pestSince.Remove(pestsGone[i]);
        }

        return pick;
    }

    private void Tap(Vector2 screen)
    {
        var pointer = World.Pointer;
        pointer.MoveTo(screen);
        pointer.Press();
        pressing = true;
        cooldown = ActionInterval;
        Taps++;
    }
}
