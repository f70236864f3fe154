using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Pests;

/// <summary>
/// Reaches in from its item's side of the station to just beside the item and holds it for five seconds of
/// cooking unless tapped; then it pulls back carrying the item, which is lost. Timeline from the spawn, with the
/// item cooking throughout: arrival at 2 s, warning at 4.5 s, the take at 7 s, hand and item gone at 9 s.
/// </summary>
public sealed class Hand : Obstacle
{
    /// <summary>The hand reaches at this height above its item, and stops this far beside it.</summary>
    public const float ReachHeight = 0.5f;
    public const float StopBeside = 1f;
    public const float ReachDuration = 2f;
    public const Ease ReachEase = Ease.EaseOutSine;
    public const float PullBackDuration = 3f;
    public const Ease PullBackEase = Ease.EaseOutSine;

    /// <summary>A hand coming from the left is turned round to reach to its right.</summary>
    public static readonly Vector3 TurnedRound = new(0, 180, 0);

    /// <summary>The warning stands at this fixed x on the hand's side, one unit above the hand.</summary>
    public const float WarningX = 1.2f;
    public const float WarningRaise = 1f;

    public Animator? Anim;
    private float takeDuration;
    private float takeTimer;
    private bool taking;
    private bool movingAway;
    private bool outlineOn;
    private float outlineTimer;
    private bool warned;

    /// <summary>True while the hand holds its item.</summary>
    public bool IsTaking => taking;

    public override bool IsMovingAway => movingAway;

    protected override void Start()
    {
        outlineTimer = OutlineTimerStart;
        Outline = GetComponent<Outline>();
        takeDuration = ConsumeDuration;
        warned = false;
    }

    /// <summary>Reaches to one unit beside the item on the item's own side, half a unit above it.</summary>
    public void MoveToTarget(Cookable cookable)
    {
        TargetCookable = cookable;
        var c = cookable.Transform.Position;
        var to = new Vector3(c.X + (SideOf(c.X) * StopBeside), c.Y + ReachHeight, c.Z);
        World.Tweens.MoveTo(SceneObject, to, ReachDuration)
            .SetEase(ReachEase)
            .OnComplete(this, nameof(MoveComplete), MoveComplete);
    }

    private void MoveComplete() => taking = true;

    protected override void Update()
    {
        if (taking && TargetOnHeat)
        {
            var target = TargetCookable!;
            takeTimer += World.Clock.DeltaTime;
            if (!warned && takeTimer >= takeDuration * WarningShare)
            {
                warned = true;
                var h = Transform.Position;
                ShowWarningAt(new Vector3(SideOf(h.X) * WarningX, h.Y + WarningRaise, h.Z));
            }

            if (takeTimer >= takeDuration)
            {
                Take(target);
            }
        }

        if (!movingAway)
        {
            BlinkOutline(ref outlineOn, ref outlineTimer);
            if (TargetGone || !TargetOnHeat)
            {
                MoveAway(false);
            }
        }
    }

    /// <summary>The item is lost: the level lets it go and frees its plate; the hand carries it off.</summary>
    private void Take(Cookable target)
    {
        taking = false;
        var level = LevelController.Instance!.CurrentLevel!;
        level.RemoveSpawnCookable(target);
        level.CookableMissed(target);
        level.CookableStolen();
        ShowLostText(target);
        target.ReadyToCook = false;
        target.RemoveSprites();

        // The item's own burn warning would blink on over an empty slot while the hand pulls back.
        if (target.Warning.IsAlive())
        {
            World.Destroy(target.Warning!);
        }

        target.Transform.SetParent(Transform);
        target.HideSteam();
        MoveAway(true);
    }

    private void MoveAway(bool grab)
    {
        taking = false;
        if (!BeginMoveAway(ref movingAway))
        {
            return;
        }

        if (grab)
        {
            Anim?.SetBool("grab", true);
        }

        var p = Transform.Position;
        World.Tweens.MoveTo(SceneObject, new Vector3(SideOf(p.X) * LeaveX, p.Y, p.Z), PullBackDuration).SetEase(PullBackEase);
    }

    public override void OnTap()
    {
        base.OnTap();
        MoveAway(false);
    }
}
