using System.Numerics;

namespace Sizzle.Engine;

/// <summary>A shape that ray casts and bodies can meet, on its object's layer.</summary>
public abstract class Collider : Component
{
    // Names the collider in the physics world's record of touching pairs; given on first use, never reused.
    internal int physicsId;

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The nearest entry of <paramref name="ray"/> into the shape within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance);

    /// <summary>The world-space box that holds the shape.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds();

    /// <summary>The shape where the object stands now.</summary>
    internal abstract void PlaceShape(out WorldShape shape);
}

/// <summary>A box of <see cref="Size"/> (local units) turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        PlaceShape(out var shape);
        return Shapes.Raycast(shape, ray, maxDistance, out distance);
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        PlaceShape(out var shape);
        return (shape.Min, shape.Max);
    }

    internal override void PlaceShape(out WorldShape shape) => WorldShape.Box(Transform, Center, Size, out shape);
}

/// <summary>A sphere of <see cref="Radius"/> (local units), scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        PlaceShape(out var shape);
        return Shapes.Raycast(shape, ray, maxDistance, out distance);
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        PlaceShape(out var shape);
        return (shape.Min, shape.Max);
    }

    internal override void PlaceShape(out WorldShape shape) => WorldShape.Sphere(Transform, Center, Radius, out shape);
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

/// <summary>Ray casts and the stepping of bodies.</summary>
public sealed class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private readonly World world;

    // Per-step buffers, grown as needed and reused, so that a steady step allocates nothing.
    private Entry[] entries = new Entry[64];
    private float[] sweepKeys = new float[64];
    private int[] sweepOrder = new int[64];
    private int entryCount;

    // Pairs of collider ids touching after the last step, and those found in this one.
    private HashSet<long> touching = new(256);
    private HashSet<long> touchingNow = new(256);
    private int lastColliderId;

    internal PhysicsWorld(World world) => this.world = world;

    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>
    /// The nearest collider that <paramref name="ray"/> enters within <paramref name="maxDistance"/>
    /// (infinity for no limit) among active colliders on the layers of <paramref name="layerMask"/>.
    /// A ray that starts inside a shape hits it at distance 0. Of two hits at the same distance the
    /// collider made first wins.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All)
    {
        hit = default;
        if (!(maxDistance >= 0))
        {
            return false;
        }

        Collider? nearest = null;
        float best = maxDistance;
        var components = world.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider &&
                (layerMask & (1 << collider.SceneObject.Layer)) != 0 &&
                collider.IsActiveAndEnabled &&
                collider.Raycast(ray, best, out float distance) &&
                (nearest is null || distance < best))
            {
                nearest = collider;
                best = distance;
            }
        }

        if (nearest is null)
        {
            return false;
        }

        hit = new RaycastHit(nearest.SceneObject, nearest, ray.GetPoint(best), best);
        return true;
    }

    /// <summary>
    /// Moves the bodies, then finds which shapes touch. A pair that touches now and did not after the last
    /// step is reported to the components of both objects; a body that touches a collider without a body of
    /// its own comes to rest.
    /// </summary>
    internal void Step(float dt)
    {
        var components = world.Components;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            if (components[i] is Rigidbody body && body.IsActiveAndEnabled)
            {
                body.Integrate(dt, Gravity);
            }
        }

        Gather(components, count);
        Array.Sort(sweepKeys, sweepOrder, 0, entryCount);
        Sweep();

        for (int i = 0; i < entryCount; i++)
        {
            var body = entries[i].Body;
            if (body is not null && body.touchesStatic)
            {
                body.resting = true;
                body.Velocity = Vector3.Zero;
            }
        }

        (touching, touchingNow) = (touchingNow, touching);
        touchingNow.Clear();
    }

    private void Gather(IReadOnlyList<Component> components, int count)
    {
        int previousCount = entryCount;
        entryCount = 0;
        for (int i = 0; i < count; i++)
        {
            if (components[i] is not Collider collider || !collider.IsActiveAndEnabled)
            {
                continue;
            }

            if (collider.physicsId == 0)
            {
                collider.physicsId = ++lastColliderId;
            }

            if (entryCount == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
                Array.Resize(ref sweepKeys, entries.Length);
                Array.Resize(ref sweepOrder, entries.Length);
            }

            var owner = collider.SceneObject;
            var body = owner.GetComponent<Rigidbody>();
            bool hasBody = body is not null && body.IsActiveAndEnabled;
            ref var entry = ref entries[entryCount];
            entry.Collider = collider;
            entry.Object = owner;
            entry.Static = !hasBody;
            entry.Body = hasBody && !body!.IsKinematic ? body : null;
            collider.PlaceShape(out entry.Shape);

            sweepKeys[entryCount] = entry.Shape.Min.X;
            sweepOrder[entryCount] = entryCount;
            entryCount++;
        }

        // Let go of colliders that no longer take part.
        if (previousCount > entryCount)
        {
            Array.Clear(entries, entryCount, previousCount - entryCount);
        }
    }

    // Sort and sweep along x: each pair whose x ranges meet is looked at once, and only if one side moves.
    private void Sweep()
    {
        for (int a = 0; a < entryCount; a++)
        {
            ref var first = ref entries[sweepOrder[a]];
            float reach = first.Shape.Max.X;
            for (int b = a + 1; b < entryCount && sweepKeys[b] <= reach; b++)
            {
                ref var second = ref entries[sweepOrder[b]];
                if (first.Body is null && second.Body is null)
                {
                    continue;
                }

                bool firstProbes = first.Body is not null && !second.Object.Transform.IsChildOf(first.Object.Transform);
                bool secondProbes = second.Body is not null && !first.Object.Transform.IsChildOf(second.Object.Transform);
                if ((!firstProbes && !secondProbes) ||
                    !Shapes.BoundsOverlap(first.Shape, second.Shape) ||
                    !Shapes.Overlap(first.Shape, second.Shape, out var point))
                {
                    continue;
                }

                if (firstProbes && second.Static)
                {
                    first.Body!.touchesStatic = true;
                }

                if (secondProbes && first.Static)
                {
                    second.Body!.touchesStatic = true;
                }

                long key = PairKey(first.Collider.physicsId, second.Collider.physicsId);
                touchingNow.Add(key);
                if (!touching.Contains(key))
                {
                    // The moving side hears of it first.
                    if (firstProbes)
                    {
                        Report(first.Collider, second.Collider, key, point);
                    }
                    else
                    {
                        Report(second.Collider, first.Collider, key, point);
                    }
                }
            }
        }
    }

    private void Report(Collider mover, Collider other, long key, Vector3 point)
    {
        // A reaction earlier in this step may have taken one of them out.
        if (!mover.IsActiveAndEnabled || !other.IsActiveAndEnabled)
        {
            touchingNow.Remove(key);
            return;
        }

        var toMover = new Collision(other.SceneObject, other, point);
        var toOther = new Collision(mover.SceneObject, mover, point);
        Deliver(mover.SceneObject, toMover);
        Deliver(other.SceneObject, toOther);
    }

    private static void Deliver(SceneObject target, Collision collision)
    {
        var list = target.Components;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var component = list[i];
            if (component.awoken && !component.destroyed && component.Enabled)
            {
                component.OnCollisionEnter(collision);
            }
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private struct Entry
    {
        public Collider Collider;
        public SceneObject Object;
        public Rigidbody? Body; // the moving body whose shape this is; none for still colliders and kinematic bodies
        public bool Static; // no body takes part on this object: bodies come to rest on it
        public WorldShape Shape;
    }
}
