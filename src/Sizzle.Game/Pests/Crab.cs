using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Pests;

/// <summary>
/// Walks in along the ground from its item's side of the station, stops beside the item and eats it for five
/// seconds of cooking unless tapped; an eaten item leaves the heat as failed. Timeline from the spawn, with the
/// item cooking throughout: arrival at 2 s, warning at 4.5 s, loss and departure at 7 s, gone at 9 s.
/// </summary>
public sealed class Crab : Obstacle
{
    public const float GroundHeight = -0.375f;
    public const float StopBeside = 0.9f;
    public const float ApproachDuration = 2f;
    public const Ease ApproachEase = Ease.EaseOutSine;
    public const float LeaveDuration = 3f;
    public const Ease LeaveEase = Ease.EaseOutSine;
    public static readonly Vector3 WarningRaise = new(0, 1, 0);

    public Animator? Anim;
    private float eatDuration;
    private float eatTimer;
    private bool eating;
    private bool movingAway;
    public SceneObject? BadParticle;
    private bool outlineOn;
    private float outlineTimer;
    private bool warned;

    /// <summary>True while the crab sits at its item and eats.</summary>
    public bool IsEating => eating;

    /// <summary>Seconds of cooking the crab has eaten so far.</summary>
    public float EatTimer => eatTimer;

    public override bool IsMovingAway => movingAway;

    protected override void Start()
    {
        eating = false;
        outlineOn = true;
        eatDuration = ConsumeDuration;
        eatTimer = 0;
        outlineTimer = OutlineTimerStart;
        Outline = GetComponent<Outline>();
    }

    /// <summary>Walks to 0.9 beyond the item on the item's own side, at ground height.</summary>
    public void MoveToTarget(Cookable cookable)
    {
        TargetCookable = cookable;
        var c = cookable.Transform.Position;
        var to = new Vector3(c.X + (SideOf(c.X) * StopBeside), GroundHeight, c.Z);
        World.Tweens.MoveTo(SceneObject, to, ApproachDuration)
            .SetEase(ApproachEase)
            .OnComplete(this, nameof(MoveComplete), MoveComplete);
    }

    private void MoveComplete()
    {
        eating = true;
        Anim?.SetTrigger("munch");
        BadParticle?.SetActive(true);
    }

    protected override void Update()
    {
        if (eating && TargetOnHeat)
        {
            var target = TargetCookable!;
            eatTimer += World.Clock.DeltaTime;
            if (!warned && eatTimer >= eatDuration * WarningShare)
            {
                warned = true;
                ShowWarningAt(Transform.Position + WarningRaise);
            }

            if (eatTimer >= eatDuration)
            {
                eating = false;
                ShowLostText(target);
                target.GoToDestination(true);
                MoveAway();
            }
        }

        if (movingAway)
        {
            return;
        }

        BlinkOutline(ref outlineOn, ref outlineTimer);
        if (TargetGone || !TargetOnHeat)
        {
            MoveAway();
        }
    }

    private void MoveAway()
    {
        eating = false;
        if (!BeginMoveAway(ref movingAway))
        {
            return;
        }

        BadParticle?.SetActive(false);
        Anim?.SetBool("walking", true);
        World.Tweens.MoveTo(SceneObject, LeavePoint(Transform.Position), LeaveDuration).SetEase(LeaveEase);
    }

    public override void OnTap()
    {
        base.OnTap();
        MoveAway();
    }
}
