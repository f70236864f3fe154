using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Levels;

/// <summary>Carries a food item onto its plate's anchor at a steady pace, following the anchor if the plate moves.</summary>
public sealed class MoveToTarget : Component
{
    // The item counts as arrived at this fraction of its journey.
    public const float ArrivedFraction = 0.99f;

    public SceneObject? TargetObject;
    public float Speed;
    private Vector3 startPosition;
    private float startTime;
    private float journeyLength;
    private bool moving;
    private Plate? plate;

    public bool IsMoving => moving;

    private Vector3 targetPos => TargetObject.IsAlive() ? TargetObject!.Transform.Position : plate!.Transform.Position;

    public void Move(float speed, Plate destination)
    {
        plate = destination;
        TargetObject = destination.GetTargetPos();
        Speed = speed;
        startPosition = Transform.Position;
        startTime = World.Clock.Time;
        journeyLength = Vector3.Distance(startPosition, targetPos);
        moving = true;
    }

    protected override void Update()
    {
        if (!moving || !plate.IsAlive())
        {
            return;
        }

        float f = journeyLength <= 0 ? 1f : (World.Clock.Time - startTime) * Speed / journeyLength;
        Transform.Position = startPosition + Math.Clamp(f, 0f, 1f) * (targetPos - startPosition);
        if (f >= ArrivedFraction)
        {
            moving = false;
            LevelController.Instance!.CurrentLevel?.MovePlate(plate);
            World.Destroy(this);
        }
    }
}
