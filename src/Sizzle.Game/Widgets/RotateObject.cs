using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Widgets;

/// <summary>A spinner: turns its object about its own up axis at a steady rate.</summary>
public sealed class RotateObject : Component
{
    /// <summary>Spin rate in degrees per second.</summary>
    public float RotationSpeed = 100f;

    protected override void Update() =>
        Transform.Rotate(new Vector3(0, RotationSpeed * World.Clock.DeltaTime, 0), Space.Self);
}
