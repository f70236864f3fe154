using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Physics;

/// <summary>A shape that ray casts and bodies can meet, on its object's layer.</summary>
public abstract class Collider : Component
{
    // Names the collider in the physics world's record of touching pairs; given on first use, never reused.
    internal int physicsId;

    // The collider's place in creation order (a tie between two ray hits goes to the first made).
    internal int order;

    // The colliders (by id) of the pairs this one keeps: those it touched in the step before (sorted) and in
    // the step now running. A pair is kept by its moving side, or by the first made of two moving ones.
    internal List<int>? touchedBefore;

    // The body on the same object, as last looked up, and the object's component version then.
    private Rigidbody? body;
    private int bodyLookedUpAt = -1;
    internal List<int>? touchedNow;
    internal long touchedNowStep = -1;

    // The shape as last placed, good while neither the transform's world placement nor the shape's own
    // values have changed since.
    private WorldShape placed;
    private int placedAtVersion = -1;
    private int placedShapeVersion = -1;
    private int shapeVersion;
    private Vector3 center;

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            shapeVersion++;
        }
    }

    /// <summary>The nearest entry of <paramref name="ray"/> into the shape within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out float distance) => Shapes.Raycast(PlacedShape(), ray, maxDistance, out distance);

    /// <summary>The world-space box that holds the shape.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds()
    {
        ref readonly var shape = ref PlacedShape();
        return (shape.Min, shape.Max);
    }

    /// <summary>The shape where the object stands now.</summary>
    internal ref readonly WorldShape PlacedShape()
    {
        int version = Transform.WorldVersion;
        if (version != placedAtVersion || shapeVersion != placedShapeVersion)
        {
            PlaceShape(out placed);
            placedAtVersion = version;
            placedShapeVersion = shapeVersion;
        }

        return ref placed;
    }

    /// <summary>The body on this collider's object, or none.</summary>
    internal Rigidbody? Body
    {
        get
        {
            var owner = SceneObject;
            if (bodyLookedUpAt != owner.componentsVersion)
            {
                body = owner.GetComponent<Rigidbody>();
                bodyLookedUpAt = owner.componentsVersion;
            }

            return body;
        }
    }

    /// <summary>Says that a value of the shape changed, so that it is placed again.</summary>
    protected void ShapeChanged() => shapeVersion++;

    /// <summary>Places the shape for the transform as it stands.</summary>
    private protected abstract void PlaceShape(out WorldShape shape);
}

/// <summary>A box of <see cref="Size"/> (local units) turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    private protected override void PlaceShape(out WorldShape shape) => WorldShape.Box(Transform, Center, Size, out shape);
}

/// <summary>A sphere of <see cref="Radius"/> (local units), scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    private protected override void PlaceShape(out WorldShape shape) => WorldShape.Sphere(Transform, Center, Radius, out shape);
}

/// <summary>
/// A body that falls under gravity unless kinematic, takes forces, and reports its first contact with every
/// other collider (to the components of both objects). Its shapes are the colliders on its own object. On
/// contact with a collider that has no body of its own it comes to rest: it keeps no velocity and stays where
/// it is (gravity and forces are dropped) for as long as the contact lasts.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private Vector3 force;
    internal bool resting;
    internal bool touchesStatic;

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>More than zero.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a finite number above zero.");
            }

            mass = value;
        }
    }

    public Vector3 Velocity { get; set; }

    /// <summary>True while the body lies on a collider that has no body (the table, the ground).</summary>
    public bool IsResting => resting;

    /// <summary>Adds a force for the next physics step (mass × acceleration).</summary>
    public void AddForce(Vector3 force) => this.force += force;

    /// <summary>One semi-implicit Euler step: velocity first, then position with the new velocity.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var pushed = force;
        force = Vector3.Zero;
        bool stays = touchesStatic;
        touchesStatic = false; // found again by this step's contact pass while the contact lasts
        resting = false;
        if (IsKinematic)
        {
            return;
        }

        if (stays)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var acceleration = pushed / mass;
        if (UseGravity)
        {
            acceleration += gravity;
        }

        Velocity += acceleration * dt;
        if (Velocity != Vector3.Zero && dt > 0)
        {
            Transform.Position += Velocity * dt;
        }
    }
}
