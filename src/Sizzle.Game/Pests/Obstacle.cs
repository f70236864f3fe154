using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Pests;

/// <summary>
/// A pest that comes for the food: a crab, a fly or a grabbing hand. It goes to its target item, stays at it
/// for a while and, unless the player taps it first, takes the item; a tap sends it away at once. This base
/// holds the target, the outline and the warning marker, the tap reaction every kind shares, and the shared
/// pieces of the kinds' steps (the blink of the outline, the watch on the target, the way off the station).
/// </summary>
public class Obstacle : Component
{
    /// <summary>How long a pest stays at its item before the item is lost.</summary>
    public const float ConsumeDuration = 5f;

    /// <summary>The warning marker shows when half of the consuming time has passed, for this long at most.</summary>
    public const float WarningShare = 0.5f;
    public const float WarningShowDuration = 10f;

    /// <summary>The you-lost-one text shows this far above the lost item, for this long.</summary>
    public static readonly Vector3 LostTextRaise = new(0, 2, 0);
    public const float LostTextShowDuration = 1f;

    /// <summary>A pest leaves toward this x on its side of the station and is gone this long after it set off.</summary>
    public const float LeaveX = 10f;
    public const float LifetimeAfterMoveAway = 2f;

    /// <summary>Crab and hand enter at this x on their item's side.</summary>
    public const float EnterX = 5f;

    /// <summary>The outline flips every half second; the first flip comes 0.8 s after the pest starts.</summary>
    public const float OutlineBlinkInterval = 0.5f;
    public const float OutlineTimerStart = -0.3f;

    public float Timer;
    public Cookable? TargetCookable;
    public Outline? Outline;
    protected SceneObject? Warning;

    /// <summary>True once the pest has begun to leave; it never comes back.</summary>
    public virtual bool IsMovingAway => false;

    /// <summary>The warning marker this pest shows, or none.</summary>
    public SceneObject? WarningMarker => Warning.IsAlive() ? Warning : null;

    protected override void Awake() => StationView.Of(World).Enter(this);

    protected override void OnDestroy() => StationView.Of(World).Leave(this);

    /// <summary>The sign of a side of the station: x = 0 counts as the right side.</summary>
    public static float SideOf(float x) => x >= 0 ? 1f : -1f;

    /// <summary>The player tapped this pest: the shared move-away burst plays where it is.</summary>
    public virtual void OnTap()
    {
        GameCues.Raise(World, CueKind.PestShooed, Transform.Position);
        var fx = GameController.Instance!.MoveAwayParticle;
        if (fx is null)
        {
            return;
        }

        fx.Transform.Position = Transform.Position;
        fx.SetActive(true);
        fx.GetComponent<ParticleEffect>()?.Play();
    }

    public void ShowGreenOutline() => ShowOutline(GameController.Instance!.OutlineGreen);

    public void ShowRedOutline() => ShowOutline(GameController.Instance!.OutlineRed);

    private void ShowOutline(Color color)
    {
        if (Outline is not null)
        {
            Outline.OutlineColor = color;
            Outline.Visible = true;
        }
    }

    /// <summary>
    /// The target is still on the heat: it exists, cooks and has not left through its exit or been carried
    /// off by another pest (either way its per-frame step has stopped).
    /// </summary>
    protected bool TargetOnHeat => TargetCookable is { IsDestroyed: false, Cooking: true, ReadyToCook: true };

    /// <summary>The target no longer exists.</summary>
    protected bool TargetGone => !TargetCookable.IsAlive();

    /// <summary>One frame of the outline's blink: switched on exactly when the blink state turns true.</summary>
    protected void BlinkOutline(ref bool outlineOn, ref float outlineTimer)
    {
        outlineTimer += World.Clock.DeltaTime;
        if (outlineTimer > OutlineBlinkInterval)
        {
            outlineTimer = 0;
            outlineOn = !outlineOn;
            if (Outline is not null)
            {
                Outline.Visible = outlineOn;
            }
        }
    }

    /// <summary>The warning marker at a world point, kept by this pest until it leaves.</summary>
    protected void ShowWarningAt(Vector3 pos)
    {
        // The marker is the pest's own: the item keeps the reference to its own burn warning.
        Warning = GameController.Instance!.ShowWarning(null, pos, WarningShowDuration);
    }

    /// <summary>The you-lost-one text over the lost item.</summary>
    protected void ShowLostText(Cookable target) =>
        GameController.Instance!.ShowYouLostOneText(target, target.Transform.Position + LostTextRaise, LostTextShowDuration);

    /// <summary>
    /// Starts leaving, once: the warning goes and the object is destroyed two seconds later. False when the
    /// pest was already on its way out, so the kind keeps the motion it has.
    /// </summary>
    protected bool BeginMoveAway(ref bool movingAway)
    {
        if (movingAway)
        {
            return false;
        }

        movingAway = true;
        if (Warning.IsAlive())
        {
            World.Destroy(Warning!);
        }

        Warning = null;
        World.Destroy(SceneObject, LifetimeAfterMoveAway);
        return true;
    }

    /// <summary>Where a pest at <paramref name="from"/> heads when it leaves: x = ±10 on its side.</summary>
    protected static Vector3 LeavePoint(Vector3 from, float rise = 0f) => new(SideOf(from.X) * LeaveX, from.Y + rise, from.Z);
}
