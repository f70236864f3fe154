using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Physics;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>What a ray cast met first.</summary>
public readonly record struct RaycastHit(SceneObject Object, Collider Collider, Vector3 Point, float Distance);

/// <summary>Builds layer masks: bit n selects layer n.</summary>
public static class LayerMask
{
    public const int All = ~0;

    public static int Of(int layer) => 1 << layer;

    public static int Of(int first, int second) => (1 << first) | (1 << second);
}

/// <summary>
/// A first contact between a body and another collider, as the receiving object sees it. A value, so that
/// reporting contacts (a pour lands many pieces a frame) allocates nothing.
/// </summary>
public readonly struct Collision(SceneObject other, Collider otherCollider, Vector3 point)
{
    /// <summary>The other object.</summary>
    public SceneObject Other { get; } = other;

    public Collider OtherCollider { get; } = otherCollider;

    /// <summary>The other object's body, when it has one.</summary>
    public Rigidbody? OtherBody => Other.GetComponent<Rigidbody>();

    public Vector3 Point { get; } = point;
}
