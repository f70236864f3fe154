using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Physics;

/// <summary>A shape that ray casts and bodies can meet, on its object's layer.</summary>
public abstract class Collider : Component
{
    // The collider's place in creation order (a tie between two ray hits goes to the first made).
    internal int order;

    // Where it stands in the world's list of colliders; -1 once it has left it. What a physics step keeps of
    // the collider (its id in the records of touching pairs, those records, what the last step saw of it)
    // lies in the physics world's arrays at this place, beside the list.
    internal int listIndex = -1;

    // The body on the same object, as last looked up, and the object's component version then.
    private Rigidbody? body;
    private int bodyLookedUpAt = -1;
    private int touchRoom;

    /// <summary>
    /// How many colliders this one may touch at once, where that can be more than a few (a piece in a pile of
    /// its like): its lists of touching pairs are made that large now, so that a crowded frame later never grows
    /// them. Zero (the default) leaves the physics world's own size.
    /// </summary>
    public int TouchRoom
    {
        get => touchRoom;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            touchRoom = value;
            if (listIndex >= 0)
            {
                World.Physics.EnsureTouchRoom(this, value);
            }
        }
    }

    // The bounds the last step that took this collider in saw it at, written here when it leaves the world's
    // list (the step still wakes the sleepers about where it was).
    internal Vector3 gatheredMin;
    internal Vector3 gatheredMax;

    // While its body sleeps: its place among the sleepers, the pairs it touches (kept aside), and the next of
    // the body's sleeping colliders.
    internal bool asleep;
    internal int sleepSlot = -1;
    internal int parkedHead = -1;
    internal Collider? nextAsleep;
    internal Rigidbody? sleepingBody;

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
            ShapeChanged();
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

    /// <summary>The versions of the placement and the shape that <see cref="PlacedShape"/> last placed.</summary>
    internal int PlacedAtVersion => placedAtVersion;

    internal int PlacedShapeVersion => placedShapeVersion;

    /// <summary>The version of the shape's own values, changed by every setter.</summary>
    internal int ShapeVersion => shapeVersion;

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
    protected void ShapeChanged()
    {
        shapeVersion++;
        NoteStructureChange();
        WakeSleeperHere();
    }

    /// <summary>Places the shape for the transform as it stands.</summary>
    private void PlaceShape(out WorldShape shape)
    {
        Describe(out var local);
        local.Place(Transform, out shape);
    }

    /// <summary>The shape in the object's own units, to be placed with its transform.</summary>
    internal abstract void Describe(out LocalShape shape);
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

    internal override void Describe(out LocalShape shape) => shape = new LocalShape(ShapeKind.Box, Center, Size, 0);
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

    internal override void Describe(out LocalShape shape) => shape = new LocalShape(ShapeKind.Sphere, Center, Vector3.Zero, Radius);
}

/// <summary>
/// A body that falls under gravity unless kinematic, takes forces, and reports its first contact with every
/// other collider (to the components of both objects). Its shapes are the colliders on its own object. On
/// contact with a collider that has no body of its own it comes to rest: it keeps no velocity and stays where
/// it is (gravity and forces are dropped) for as long as the contact lasts.
/// </summary>
public sealed class Rigidbody : Component
{
    // What a step reads and writes of the body's motion: its own until it joins the world's list of bodies,
    // then the physics world's, at its place there (see PhysicsWorld), so that a step moves the bodies from
    // one array in the list's order rather than from each body's own fields; its own again once it has left.
    private BodyMotion own = BodyMotion.AtRest;
    internal PhysicsWorld? physics;

    // Sleep: a body that has rested unchanged for a while is left out of the steps until something wakes it
    // (see PhysicsWorld). Whether it sleeps, whether it is to wake at the next step, its first sleeping
    // collider.
    internal bool asleep;
    internal bool wakeQueued;
    internal Collider? firstAsleep;

    // Where it stands in the world's list of bodies; -1 once it has left it. What a step keeps of the body
    // (whether it touches something still, how long it has rested) lies in the physics world's arrays there.
    internal int listIndex = -1;

    /// <summary>Where the body's motion lies now.</summary>
    internal ref BodyMotion Motion => ref listIndex >= 0 ? ref physics!.MotionAt(listIndex) : ref own;

    /// <summary>The body's motion is kept where it stands now, for it leaves the world's list of bodies.</summary>
    internal void KeepOwnMotion(in BodyMotion motion) => own = motion;

    internal ref readonly BodyMotion OwnMotion => ref own;

    public bool IsKinematic
    {
        get => Motion.Kinematic;
        set
        {
            Motion.Kinematic = value;
            NoteStructureChange();
            WakeIfAsleep();
        }
    }

    public bool UseGravity
    {
        get => Motion.UseGravity;
        set
        {
            Motion.UseGravity = value;
            WakeIfAsleep();
        }
    }

    /// <summary>True while the body sleeps: resting, unchanged, left out of the steps until something wakes it.</summary>
    public bool IsSleeping => asleep && !wakeQueued;

    /// <summary>More than zero.</summary>
    public float Mass
    {
        get => Motion.Mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a finite number above zero.");
            }

            Motion.Mass = value;
            WakeIfAsleep();
        }
    }

    public Vector3 Velocity
    {
        get => Motion.Velocity;
        set
        {
            Motion.Velocity = value;
            WakeIfAsleep();
        }
    }

    /// <summary>Sets the velocity as a step does, without waking the body.</summary>
    internal void Settle() => Motion.Settle();

    private void WakeIfAsleep()
    {
        if (asleep)
        {
            RequestWake();
        }
    }

    /// <summary>Asks for the body to wake at the start of the next step (or of this one, if it has not begun).</summary>
    internal void RequestWake()
    {
        if (asleep && !wakeQueued)
        {
            wakeQueued = true;
            World.Physics.QueueWake(this);
        }
    }

    /// <summary>True while the body lies on a collider that has no body (the table, the ground).</summary>
    public bool IsResting => Motion.Resting && !(asleep && World.Physics.Reporting);

    /// <summary>Adds a force for the next physics step (mass × acceleration).</summary>
    public void AddForce(Vector3 force)
    {
        Motion.Force += force;
        WakeIfAsleep();
    }

    /// <summary>One step of the body's motion (see <see cref="BodyMotion.Integrate"/>).</summary>
    internal void Integrate(float dt, Vector3 gravity, Transform transform, bool stays) => Motion.Integrate(dt, gravity, transform, stays, atTop: false);
}

/// <summary>What a step reads and writes of a body's motion: its velocity, the force added for the next step, its mass and flags.</summary>
internal struct BodyMotion
{
    public static readonly BodyMotion AtRest = new() { Mass = 1f, UseGravity = true };

    public Vector3 Velocity;
    public Vector3 Force;
    public float Mass;
    public bool Kinematic;
    public bool UseGravity;
    public bool Resting; // it touched a collider without a body in the last step

    /// <summary>Comes to rest, as a step does: no velocity.</summary>
    public void Settle()
    {
        Velocity = Vector3.Zero;
        Resting = true;
    }

    /// <summary>
    /// One semi-implicit Euler step: velocity first, then position with the new velocity; a body that
    /// <paramref name="stays"/> (it touched something still in the last step) keeps no velocity. A transform
    /// <paramref name="atTop"/> of the scene is moved by its local position, which is its position there,
    /// without bringing its world placement up to date first.
    /// </summary>
    public void Integrate(float dt, Vector3 gravity, Transform transform, bool stays, bool atTop)
    {
        var pushed = Force;
        Force = Vector3.Zero;
        Resting = false;
        if (Kinematic)
        {
            return;
        }

        if (stays)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var acceleration = pushed / Mass;
        if (UseGravity)
        {
            acceleration += gravity;
        }

        Velocity += acceleration * dt;
        if (Velocity != Vector3.Zero && dt > 0)
        {
            if (atTop)
            {
                transform.LocalPosition += Velocity * dt;
            }
            else
            {
                transform.Position += Velocity * dt;
            }
        }
    }
}
