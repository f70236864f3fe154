using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Widgets;

/// <summary>
/// A hover bob: the object's local height swings on a sine of game time around a centre half a unit above
/// the height it started at; its local x and z stay as they are.
/// </summary>
public sealed class HoverObject : Component
{
    /// <summary>How far above the starting height the bob is centred, in scene units.</summary>
    public const float CentreLift = 0.5f;

    /// <summary>Angular rate of the bob, radians per second of game time.</summary>
    public float VerticalSpeed = 1f;

    /// <summary>Bob amplitude in scene units.</summary>
    public float Amplitude = 0.5f;

    private float prevLocalYPos;

    protected override void Start() => prevLocalYPos = Transform.LocalPosition.Y;

    protected override void Update()
    {
        var local = Transform.LocalPosition;
        float height = prevLocalYPos + CentreLift + Amplitude * MathF.Sin(World.Clock.Time * VerticalSpeed);
        Transform.LocalPosition = new Vector3(local.X, height, local.Z);
    }
}
