using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Time;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Cookables;

/// <summary>
/// A sunbathing customer: tans like food cooks, with a skin colour that follows the cook ratio; rolls over
/// at the first tap and walks to the sea at the second, where it pays. Left in the sun too long it gets up,
/// swears and walks off, earning nothing.
/// </summary>
public sealed class Human : Cookable
{
    /// <summary>Only this much of the burn gradient is used: a ratio of 1 reads the colour here.</summary>
    public const float BurnGradientSpan = 0.736f;

    /// <summary>The customer leaves angry once a side has cooked this many cook times.</summary>
    public const float BurnLimitRatio = 1.44f;

    public const float GroundHeight = -0.375f;
    public const float SeaLineZ = 10f;
    public static readonly Vector3 SeaEdge = new(0, GroundHeight, 9);
    public static readonly Vector3 SwimAway = new(0, -2, 20);
    public const float WalkSecondsPerUnit = 0.5f;
    public const float ShortestWalk = 0.1f;
    public const float LongestWalk = 10f;
    public const float SwimDuration = 5.5f;

    public static readonly Vector3 AngryBubbleOffset = new(0.2f, 2.5f, 0);
    public const float YellDuration = 2f;
    public const float StormOffX = 0.5f;
    public const float StormOffDistance = 10f;
    public const float StormOffDuration = 4f;
    public const float CountedAfterStormOff = 1f;

    public Gradient BurnColor = new((0f, Color.FromHex("#F6D7C3")), (0.5f, Color.FromHex("#C98B5E")), (0.736f, Color.FromHex("#94603A")));
    public Template? AngryBubblePrefab;
    public SceneObject? AngryBubble;
    private bool arrived;
    private bool walkingToSea;

    /// <summary>True once the customer has passed the sea line and the level has counted it.</summary>
    public bool HasArrived => arrived;

    /// <summary>Both sides tan in play: each has its own colour from the start.</summary>
    protected override void Awake()
    {
        base.Awake();
        Side1?.OwnMaterial();
        Side2?.OwnMaterial();
    }

    protected override void Start()
    {
        base.Start();
        Type = CookableType.Human;
        arrived = false;
        AngryBubble = null;
        Transform.SetParent(GameController.Instance!.DestroyParent);
    }

    protected override void Update()
    {
        base.Update();
        if (ReadyToCook && Cooking)
        {
            // While rolling over the cook timer stands at 0 for the coming side; side 1 keeps the tan it has.
            var side = IsFlipping ? null : flipped ? Side2 : Side1;
            if (side is not null)
            {
                side.Color = GetBurnColor(cookRatio);
            }

            if (cookTimer > BurnLimitRatio * CookTime)
            {
                GoToDestination(true);
            }
        }

        if (Transform.Position.Z > SeaLineZ && !arrived)
        {
            arrived = true;
            LevelController.Instance!.CurrentLevel?.ArrivedAtSea(this);
        }

        if (AngryBubble.IsAlive() && AngryBubble!.ActiveSelf)
        {
            SetAngryBubblePosition();
        }
    }

    /// <summary>The skin colour at a cook ratio.</summary>
    public Color GetBurnColor(float value) => BurnColor.Evaluate(value < 0 ? 0 : MathF.Min(value, 1f) * BurnGradientSpan);

    protected override Color SkinColorAt(float ratio) => GetBurnColor(ratio);

    public override void OnFail()
    {
    }

    /// <summary>What the customer does once off the heat: walk to the sea, or storm off when it failed.</summary>
    internal void LeaveTheHeat(bool fail)
    {
        if (fail)
        {
            GameCues.Raise(World, CueKind.CustomerLeft, Transform.Position);
            StartRoutine(GoAwaySwearing());
            return;
        }

        walkingToSea = true;
        Transform.SetForward(Rotations.WorldForward);
        GetComponent<Animator>()?.SetTrigger("startWalking");
        Transform.Position = new Vector3(0, GroundHeight, Transform.Position.Z);
        GoToSea();
    }

    public void GoToSea()
    {
        float z = Transform.Position.Z;
        float t = Math.Clamp((SeaLineZ - z) * WalkSecondsPerUnit, ShortestWalk, LongestWalk);
        World.Tweens.MoveTo(SceneObject, SeaEdge, t)
            .SetEase(Ease.Linear)
            .OnComplete(this, nameof(MoveFirstPartComplete), MoveFirstPartComplete);
    }

    public void MoveFirstPartComplete() =>
        World.Tweens.MoveTo(SceneObject, SwimAway, SwimDuration)
            .SetEase(Ease.Linear)
            .OnComplete(this, nameof(DestroyHuman), DestroyHuman);

    public void DestroyHuman() => World.Destroy(SceneObject);

    public IEnumerator<Wait> GoAwaySwearing()
    {
        Cooking = false;
        if (Warning.IsAlive())
        {
            World.Destroy(Warning!);
        }

        HideOutline();
        ShowAngryBubble();
        var animator = GetComponent<Animator>();
        animator?.SetTrigger("yell");
        yield return Wait.ForSeconds(YellDuration);

        AngryBubble?.SetActive(false);
        animator?.SetTrigger("startWalking");
        var p = Transform.Position;
        float s = p.X >= 0 ? 1f : -1f;
        Transform.SetForward(new Vector3(s, 0, 0));
        Transform.Position = new Vector3(StormOffX * s, GroundHeight, p.Z);
        World.Tweens.MoveTo(SceneObject, new Vector3(StormOffDistance * s, GroundHeight, p.Z), StormOffDuration).SetEase(Ease.Linear);
        yield return Wait.ForSeconds(CountedAfterStormOff);

        TotalEarnedMoney = 0;
        LevelController.Instance!.CurrentLevel?.ArrivedAtSea(this);
    }

    /// <summary>The angry bubble lives at the top of the scene; it goes with its customer.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        PayIfOnTheWay();
        if (AngryBubble.IsAlive())
        {
            World.Destroy(AngryBubble!);
        }
    }

    protected override void OnApplicationQuit() => PayIfOnTheWay();

    /// <summary>
    /// A customer on the way to the sea has earned its pay: the level being replaced or replayed before it gets
    /// there (its customers go with it), or the game closing, does not take that away.
    /// </summary>
    private void PayIfOnTheWay()
    {
        if (walkingToSea && !arrived)
        {
            arrived = true;
            DueMoney.Credit(World, TotalEarnedMoney, Transform.Position);
        }
    }

    public void ShowAngryBubble()
    {
        if (AngryBubblePrefab is null)
        {
            return;
        }

        AngryBubble = World.Instantiate(AngryBubblePrefab);
        SetAngryBubblePosition();
        AngryBubble.SetActive(true);
    }

    public void SetAngryBubblePosition()
    {
        if (AngryBubble.IsAlive())
        {
            AngryBubble!.Transform.Position = Transform.Position + AngryBubbleOffset;
        }
    }
}
