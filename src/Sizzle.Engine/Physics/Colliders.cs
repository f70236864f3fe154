using System.Numerics;

namespace Sizzle.Engine;

/// <summary>A shape that ray casts and bodies can meet, on its object's layer.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The nearest entry of <paramref name="ray"/> into the shape within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance);

    /// <summary>The world-space box that holds the shape.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds();
}

/// <summary>A box of <see cref="Size"/> (local units) turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Raycast(Ray ray, float maxDistance, out float distance) => throw new NotImplementedException();

    public override (Vector3 Min, Vector3 Max) WorldBounds() => throw new NotImplementedException();
}

/// <summary>A sphere of <see cref="Radius"/> (local units), scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override bool Raycast(Ray ray, float maxDistance, out float distance) => throw new NotImplementedException();

    public override (Vector3 Min, Vector3 Max) WorldBounds() => throw new NotImplementedException();
}

/// <summary>
/// A body that falls under gravity unless kinematic, takes forces, and reports its first contact with every
/// other collider (to the components of both objects). On contact with a collider that has no body of its
/// own it comes to rest.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public float Mass { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    /// <summary>Adds a force for the next physics step (mass × acceleration).</summary>
    public void AddForce(Vector3 force) => throw new NotImplementedException();
}

/// <summary>Ray casts and the stepping of bodies.</summary>
public sealed class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>
    /// The nearest collider that <paramref name="ray"/> enters within <paramref name="maxDistance"/>
    /// (infinity for no limit) among active colliders on the layers of <paramref name="layerMask"/>.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All) =>
        throw new NotImplementedException();

    internal void Step(float dt)
    {
        _ = world;
        _ = dt;
    }
}
