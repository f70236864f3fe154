using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Pests;

/// <summary>
/// Flies to its item along the flight path of the item's slot, turning smoothly toward where it flies while
/// its wings flap; at the end of the path its wings stop and it eats the item for five seconds of cooking
/// unless tapped, and then flies off upward to its side. With the item cooking throughout: arrival at 4.95 s,
/// loss and departure at about 9.95 s, gone two seconds later. The fly shows no warning and no text.
/// </summary>
public sealed class Fly : Obstacle
{
    /// <summary>The whole flight takes this long in path time, whatever the path's length.</summary>
    public const float FlightDuration = 5f;
    public const float ArrivalTime = 0.99f;

    /// <summary>The fly turns toward its direction of flight by at most this many degrees a frame.</summary>
    public const float TurnPerFrame = 5f;

    public const float LeaveRise = 1f;
    public const float LeaveDuration = 2f;
    public const Ease LeaveEase = Ease.EaseOutSine;

    public SceneObject? LeftWing;
    public SceneObject? RightWing;
    private bool arrived;
    private BezierPath? path;
    private Vector3 prevPosition;
    private float eatDuration;
    private float eatTimer;
    private bool eating;
    private bool movingAway;
    public SceneObject? BadParticle;
    private bool outlineOn;
    private float outlineTimer;

    public override bool IsMovingAway => movingAway;

    /// <summary>True once the fly has reached the end of its flight.</summary>
    public bool HasArrived => arrived;

    /// <summary>True while the fly sits on its item and eats.</summary>
    public bool IsEating => eating;

    protected override void Start()
    {
        movingAway = false;
        Timer = 0;
        eatDuration = ConsumeDuration;
        outlineTimer = OutlineTimerStart;
        Outline = GetComponent<Outline>();
    }

    /// <summary>Takes the flight path of the item's slot, <paramref name="index"/> in the level's slots.</summary>
    public void MoveToTarget(Cookable cookable, int index)
    {
        var paths = GameController.Instance!.Paths;
        path = index >= 0 && index < paths.Length ? paths[index] : null;
        TargetCookable = cookable;
    }

    protected override void Update()
    {
        if (eating)
        {
            if (arrived && TargetOnHeat)
            {
                eatTimer += World.Clock.DeltaTime;
                if (eatTimer >= eatDuration)
                {
                    eating = false;

                    // The failed item goes on to its plate, or the customer storms off, and is counted there as
                    // finished: the fly has nothing more to tell the level, or the item would count twice.
                    TargetCookable!.GoToDestination(true);
                    MoveAway();
                }
            }
        }
        else
        {
            if (Timer < ArrivalTime && !movingAway)
            {
                FlightStep();
            }

            if (Timer >= ArrivalTime && !arrived)
            {
                OnArrive();
            }
        }

        if (movingAway)
        {
            return;
        }

        BlinkOutline(ref outlineOn, ref outlineTimer);

        // With no flight path for its item's slot the fly has nowhere to go.
        if (!TargetOnHeat || path is null)
        {
            MoveAway();
        }
    }

    /// <summary>One step along the path, turning toward the direction of flight.</summary>
    private void FlightStep()
    {
        if (path is null)
        {
            return;
        }

        Timer += World.Clock.DeltaTime / FlightDuration;
        var position = path.Evaluate(Timer);
        Transform.Position = position;
        var heading = position - prevPosition;
        if (heading.LengthSquared() > 1e-12f)
        {
            Transform.TurnToward(heading, TurnPerFrame);
        }

        prevPosition = position;
    }

    private void OnArrive()
    {
        arrived = true;
        eating = true;
        if (RightWing is not null)
        {
            World.Tweens.StopAll(RightWing);
        }

        if (LeftWing is not null)
        {
            World.Tweens.StopAll(LeftWing);
        }

        BadParticle?.SetActive(true);
    }

    /// <summary>Leaves upward to its side; a second call sets off again from where it is.</summary>
    private void MoveAway()
    {
        eating = false;
        BeginMoveAway(ref movingAway);
        BadParticle?.SetActive(false);
        var p = Transform.Position;
        var to = LeavePoint(p, LeaveRise);
        Transform.SetForward(new Vector3(to.X - p.X, 1, 0));
        World.Tweens.MoveTo(SceneObject, to, LeaveDuration).SetEase(LeaveEase);
    }

    public override void OnTap()
    {
        base.OnTap();
        MoveAway();
    }
}

/// <summary>Flaps a fly's wings: each swings 30° about the vertical and back, 0.1 s each way, without end.</summary>
public sealed class FlyAnimation : Component
{
    public const float FlapAngle = 30f;
    public const float FlapHalfPeriod = 0.1f;

    public SceneObject? LeftWing;
    public SceneObject? RightWing;

    protected override void Start()
    {
        if (RightWing is not null)
        {
            World.Tweens.RotateTo(RightWing, new Vector3(0, FlapAngle, 0), FlapHalfPeriod, local: true).SetEase(Ease.Linear).SetPingPong();
        }

        if (LeftWing is not null)
        {
            World.Tweens.RotateTo(LeftWing, new Vector3(0, -FlapAngle, 0), FlapHalfPeriod, local: true).SetEase(Ease.Linear).SetPingPong();
        }
    }
}
