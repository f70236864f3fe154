using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Ray casts and the stepping of bodies.
/// </summary>
/// <remarks>
/// Ray casts look only at the colliders of the layers asked for (the world keeps a list per layer). Contacts
/// are found through a <see cref="ContactGrid"/> over the table's plane (x and z): each moving body meets only
/// what shares a cell with it, and the few large colliders (the table, the drag surface). A pair met in
/// several cells is looked at once, in the cell where the overlap of their bounds begins. Each touching pair is remembered by one of its
/// colliders (the one made later), so a contact that lasts is found in that
/// collider's short list rather than in one table of every pair. The cost grows with the number of colliders,
/// not with its square, however they are piled.
/// <para>
/// A body that rests on something still, unchanged, for <see cref="RestBeforeSleep"/> sleeps: it is no longer
/// moved, placed, entered in the grid or met, and the pairs its colliders touch are kept aside with it. It wakes
/// when anything about it changes (a move of it or of a parent, being hidden, shown or destroyed, a force, a
/// velocity written, its kinematic or gravity flag, a shape's value, a component added, removed, enabled or
/// disabled) and when any collider whose bounds meet its own appears, moves, changes its shape or its part, or
/// goes (what it rests on hidden or destroyed, a falling piece that reaches it). Nothing it touches can change
/// while it sleeps, so its contacts and its rest are those it would have had awake: a woken body takes its kept
/// pairs back as pairs that touched in the last step, and plays on exactly as if it had never slept.
/// </para>
/// </remarks>
public sealed class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private readonly World world;

    // The colliders by layer, in creation order, kept up to date as colliders come and go and objects change layer.
    private readonly List<Collider>[] byLayer = new List<Collider>[32];
    private int lastOrder;

    // Per-step buffers, grown as needed and reused, so that a steady step allocates nothing.
    private Entry[] entries = new Entry[64];
    private WorldShape[] shapes = new WorldShape[64]; // each entry's shape as placed, beside the entries
    private Slim[] slim = new Slim[64];
    private int entryCount;
    private readonly ContactGrid grid = new();

    private int lastColliderId;
    private long stepCount;
    private float stepTime;

    /// <summary>How long a body rests, unchanged, before it falls asleep.</summary>
    public const float RestBeforeSleep = 0.25f;

    // Room kept for the pairs of sleeping colliders: a grain in a pile touches its neighbours and the table, and
    // each pair is kept by one of its two sides.
    private const int ParkedPairsPerCollider = 4;

    // The sleepers, the bodies to wake at the next step, and those woken in this one with their colliders.
    private readonly SleeperGrid sleepers = new();
    private readonly List<Rigidbody> wakeQueue = new(64);
    private readonly List<Collider> wokenColliders = new(64);
    private readonly List<Collider> around = new(64);
    private readonly List<int> fallers = new(64); // the entries whose bodies were weighed to fall asleep in this step
    private bool wokeWhileGathering;
    private long changesAtGathering;
    private bool allowSleep = true;
    private int wokenBeforeGather;

    // The pairs kept aside by sleeping colliders: chained from each collider's first, free ones chained too.
    private Collider?[] parkedOther = [];
    private int[] parkedNext = [];
    private int freeParked = -1;

    // Whether each collider and each body of the world's lists sleeps, kept beside the lists in their order, so
    // that a step walks past the sleepers without reading each one's own fields (spread over far more memory).
    private bool[] colliderAsleep = new bool[64];
    private bool[] bodyAsleep = new bool[64];

    // The colliders that took part in the last step.
    private Collider[] previous = new Collider[64];
    private int previousCount;

    // Records of touching pairs given back by colliders that have gone, for colliders still to come; each
    // half of a new one holds this many.
    internal const int TouchListCapacity = 16;
    private readonly Stack<int[]> spareTouchLists = new(64);

    // The pairs that began to touch in this step, reported once all are found, in the order of a sweep along x.
    private readonly List<Fresh> fresh = new(64);
    private readonly Comparison<Fresh> sweepOrder;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        sweepOrder = CompareFresh;
        for (int i = 0; i < byLayer.Length; i++)
        {
            byLayer[i] = [];
        }
    }

    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>
    /// Whether resting bodies may fall asleep (on unless turned off). Sleep changes no result, only the cost of
    /// a step; turning it off wakes every sleeper at the next step, and a world without it is the measure that
    /// the tests and the benchmarks hold a sleeping one to.
    /// </summary>
    public bool AllowSleep
    {
        get => allowSleep;
        set
        {
            allowSleep = value;
            if (!value)
            {
                sleepers.WakeAll();
            }
        }
    }

    /// <summary>True while first contacts are being told.</summary>
    internal bool Reporting { get; private set; }

    /// <summary>How many colliders sleep now.</summary>
    public int SleepingColliders => sleepers.Count;

    /// <summary>First contacts told since the world began.</summary>
    public long ContactsTold { get; private set; }

    /// <summary>An object changed its layer: its colliders move to the new layer's list, in creation order.</summary>
    internal void LayerChanged(SceneObject obj, int from, int to)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider collider && !collider.IsDestroyed)
            {
                byLayer[from].Remove(collider);
                var into = byLayer[to];
                int at = into.Count;
                while (at > 0 && into[at - 1].order > collider.order)
                {
                    at--;
                }

                into.Insert(at, collider);
            }
        }
    }

    /// <summary>
    /// A collider was made. Its lists of touching pairs are given now, from those of colliders that have gone
    /// where there are any, so that its first contact, frames later, allocates nothing.
    /// </summary>
    internal void Added(Collider collider)
    {
        collider.order = ++lastOrder;
        var colliders = world.Colliders;
        collider.listIndex = colliders.Count - 1;
        if (colliderAsleep.Length < colliders.Count)
        {
            Array.Resize(ref colliderAsleep, 2 * colliders.Count);
        }

        colliderAsleep[collider.listIndex] = collider.asleep;
        byLayer[collider.SceneObject.Layer].Add(collider);
        collider.touches.Take(TouchArray(collider.TouchRoom));
        MakeRoom(world.Colliders.Count);
    }

    /// <summary>A body was made, at the end of the world's list of bodies.</summary>
    internal void Added(Rigidbody body)
    {
        var bodies = world.Bodies;
        body.listIndex = bodies.Count - 1;
        if (bodyAsleep.Length < bodies.Count)
        {
            Array.Resize(ref bodyAsleep, 2 * bodies.Count);
        }

        bodyAsleep[body.listIndex] = body.asleep;
    }

    /// <summary>
    /// Grows the step's buffers for <paramref name="colliders"/> colliders now, in the frame that made them,
    /// rather than in a later frame that only moves them.
    /// </summary>
    private void MakeRoom(int colliders)
    {
        if (entries.Length < colliders)
        {
            Array.Resize(ref entries, 2 * colliders);
            Array.Resize(ref shapes, 2 * colliders);
            Array.Resize(ref slim, 2 * colliders);
        }

        grid.MakeRoom(colliders);
        sleepers.MakeRoom(colliders);
        spareTouchLists.EnsureCapacity(colliders);
        fresh.EnsureCapacity(colliders);
        wakeQueue.EnsureCapacity(colliders);
        wokenColliders.EnsureCapacity(colliders);
        around.EnsureCapacity(colliders);
        fallers.EnsureCapacity(colliders);
        if (previous.Length < colliders)
        {
            Array.Resize(ref previous, 2 * colliders);
        }

        if (parkedOther.Length < ParkedPairsPerCollider * colliders)
        {
            GrowParked(2 * ParkedPairsPerCollider * colliders);
        }
    }

    /// <summary>An array for a collider's record of touching pairs, two halves of at least <paramref name="room"/>.</summary>
    private int[] TouchArray(int room)
    {
        if (spareTouchLists.Count > 0)
        {
            var spare = spareTouchLists.Pop();
            if (spare.Length >= 2 * room)
            {
                return spare;
            }
        }

        return new int[2 * Math.Max(TouchListCapacity, room)];
    }

    /// <summary>Drops the destroyed colliders from the world's list, keeping their lists of pairs for new ones.</summary>
    internal void LetGoOfDestroyed(List<Collider> colliders)
    {
        int kept = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.IsDestroyed)
            {
                collider.listIndex = kept;
                colliderAsleep[kept] = collider.asleep;
                colliders[kept++] = collider;
                continue;
            }

            collider.listIndex = -1;
            if (collider.touches.Release() is { } array)
            {
                spareTouchLists.Push(array);
            }
        }

        if (kept < colliders.Count)
        {
            colliders.RemoveRange(kept, colliders.Count - kept);
            for (int layer = 0; layer < byLayer.Length; layer++)
            {
                byLayer[layer].RemoveAll(static c => c.IsDestroyed);
            }
        }
    }

    /// <summary>Drops the destroyed bodies from the world's list, in one pass that keeps the order.</summary>
    internal void LetGoOfDestroyed(List<Rigidbody> bodies)
    {
        int kept = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsDestroyed)
            {
                body.listIndex = -1;
                continue;
            }

            body.listIndex = kept;
            bodyAsleep[kept] = body.asleep;
            bodies[kept++] = body;
        }

        bodies.RemoveRange(kept, bodies.Count - kept);
    }

    private void SetAsleep(Rigidbody body, bool asleep)
    {
        body.asleep = asleep;
        if (body.listIndex >= 0)
        {
            bodyAsleep[body.listIndex] = asleep;
        }
    }

    private void SetAsleep(Collider collider, bool asleep)
    {
        collider.asleep = asleep;
        if (collider.listIndex >= 0)
        {
            colliderAsleep[collider.listIndex] = asleep;
        }
    }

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
        int nearestOrder = int.MaxValue;
        float best = maxDistance;
        for (int layer = 0; layer < byLayer.Length; layer++)
        {
            if ((layerMask & (1 << layer)) == 0)
            {
                continue;
            }

            var list = byLayer[layer];
            for (int i = 0; i < list.Count; i++)
            {
                var collider = list[i];
                if (collider.IsActiveAndEnabled &&
                    collider.Raycast(ray, best, out float distance) &&
                    (nearest is null || distance < best || (distance == best && collider.order < nearestOrder)))
                {
                    nearest = collider;
                    nearestOrder = collider.order;
                    best = distance;
                }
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
    /// its own comes to rest. A body that has rested unchanged for <see cref="RestBeforeSleep"/> falls asleep.
    /// </summary>
    internal void Step(float dt)
    {
        stepCount++;
        stepTime = dt;
        wokenColliders.Clear();
        WakeQueued();
        wokenBeforeGather = wokenColliders.Count;
        var bodies = world.Bodies;
        int count = bodies.Count;
        var asleep = bodyAsleep;
        for (int i = 0; i < count; i++)
        {
            if (asleep[i])
            {
                continue;
            }

            var body = bodies[i];
            if (body.IsActiveAndEnabled)
            {
                body.Integrate(dt, Gravity);
            }
        }

        wokeWhileGathering = false;
        bool anyBody = Gather(lookForChanges: true);
        if (wokeWhileGathering)
        {
            anyBody = Gather(lookForChanges: false);
        }

        changesAtGathering = world.changeCount;

        RestoreParked();
        if (anyBody)
        {
            BuildGrid();
            fresh.Clear();
            FindContacts();

            // While contacts are told, every body is between its move and its rest, a sleeping one too.
            Reporting = true;
            try
            {
                ReportFresh();
            }
            finally
            {
                Reporting = false;
            }
        }

        // Bodies on something still come to rest, and each one's sleep is weighed, in one pass.
        bool weigh = anyBody && allowSleep;
        fallers.Clear();
        bool unchangedSinceGathering = world.changeCount == changesAtGathering;
        for (int i = 0; i < entryCount; i++)
        {
            var body = entries[i].Body;
            if (body is null)
            {
                continue;
            }

            if (body.touchesStatic)
            {
                body.Settle();
            }

            if (weigh && Weigh(i, body, dt, unchangedSinceGathering))
            {
                fallers.Add(i);
            }
        }

        // A sleeper asked to wake during this step was still in it, resting, as far as the step is concerned.
        for (int i = 0; i < wakeQueue.Count; i++)
        {
            if (wakeQueue[i].asleep)
            {
                wakeQueue[i].Settle();
            }
        }

        if (fallers.Count > 0)
        {
            FallAsleep();
        }

        previousCount = entryCount;
        if (previous.Length < entryCount)
        {
            Array.Resize(ref previous, entries.Length);
        }

        for (int i = 0; i < entryCount; i++)
        {
            previous[i] = entries[i].Collider;
        }
    }

    /// <summary>Places every active collider for this step that does not sleep; true when at least one moving body takes part.</summary>
    private bool Gather(bool lookForChanges)
    {
        var colliders = world.Colliders;
        int count = colliders.Count;
        int previousEntries = entryCount;
        entryCount = 0;
        bool anyBody = false;
        float bodySizes = 0;
        int bodyCount = 0;
        for (int i = 0; i < count; i++)
        {
            // Read afresh each time: a sleeper further on may wake while this pass runs, and is taken in.
            if (colliderAsleep[i])
            {
                continue;
            }

            var collider = colliders[i];
            if (!collider.IsActiveAndEnabled)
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
                Array.Resize(ref shapes, entries.Length);
                Array.Resize(ref slim, entries.Length);
            }

            var owner = collider.SceneObject;
            var body = collider.Body;
            bool hasBody = body is not null && body.IsActiveAndEnabled;
            ref var entry = ref entries[entryCount];
            entry.Collider = collider;
            entry.Object = owner;
            entry.Static = !hasBody;
            entry.Body = hasBody && !body!.IsKinematic ? body : null;
            ref var shape = ref shapes[entryCount];
            shape = collider.PlacedShape();
            entry.Id = collider.physicsId;
            entry.Parentless = owner.Transform.Parent is null;
            collider.seenStep = stepCount;
            if (entry.Body is not null)
            {
                anyBody = true;
                var extent = shape.Max - shape.Min;
                bodySizes += MathF.Max(extent.X, extent.Z);
                bodyCount++;
            }

            if (lookForChanges)
            {
                LookForChange(collider, in entry, in shape);
            }

            // What this step sees of the collider, kept for the next one, while the collider is at hand; a
            // second pass (after a sleeper woke) writes the same again, and its records begin only once.
            if (collider.touchedNowStep != stepCount)
            {
                BeginTouches(collider);
            }

            collider.gatheredStep = stepCount;
            collider.gatheredPlacement = collider.PlacedAtVersion;
            collider.gatheredShape = collider.PlacedShapeVersion;
            collider.gatheredPart = PartOf(in entry);
            collider.gatheredMin = shape.Min;
            collider.gatheredMax = shape.Max;
            entryCount++;
        }

        if (lookForChanges)
        {
            // What took part in the last step and takes none now wakes the sleepers it touched.
            for (int i = 0; i < previousCount; i++)
            {
                var gone = previous[i];
                if (gone.seenStep != stepCount && !gone.asleep)
                {
                    WakeAround(gone.gatheredMin, gone.gatheredMax);
                }

                previous[i] = null!;
            }

            for (int i = 0; i < wokenBeforeGather; i++)
            {
                var gone = wokenColliders[i];
                if (gone.seenStep != stepCount && !gone.asleep)
                {
                    WakeAround(gone.gatheredMin, gone.gatheredMax);
                }
            }

            previousCount = 0;
        }

        // Let go of colliders that no longer take part.
        if (previousEntries > entryCount)
        {
            Array.Clear(entries, entryCount, previousEntries - entryCount);
        }

        if (bodyCount > 0)
        {
            grid.SizeCells(bodySizes / bodyCount);
        }

        return anyBody;
    }

    private static byte PartOf(in Entry entry) => entry.Static ? (byte)0 : entry.Body is not null ? (byte)1 : (byte)2;

    /// <summary>
    /// A collider that is new to the step, or has moved, changed its shape or its part since the last, wakes
    /// every sleeper about where it was and where it is: only an unchanged neighbour leaves a sleeper's
    /// contacts as they were.
    /// </summary>
    private void LookForChange(Collider collider, in Entry entry, in WorldShape shape)
    {
        bool known = collider.gatheredStep == stepCount - 1;
        if (known && collider.gatheredPlacement == collider.PlacedAtVersion && collider.gatheredShape == collider.PlacedShapeVersion &&
            collider.gatheredPart == PartOf(in entry))
        {
            return;
        }

        if (entry.Body is { } body)
        {
            body.changedStep = stepCount;
        }

        if (sleepers.Count == 0)
        {
            return;
        }

        if (known)
        {
            WakeAround(collider.gatheredMin, collider.gatheredMax);
        }

        WakeAround(shape.Min, shape.Max);
    }

    /// <summary>Wakes, in the middle of a step, every sleeper whose bounds meet the box.</summary>
    private void WakeAround(Vector3 min, Vector3 max)
    {
        if (sleepers.Count == 0)
        {
            return;
        }

        around.Clear();
        sleepers.Overlapping(min, max, around);
        for (int i = 0; i < around.Count; i++)
        {
            if (around[i].sleepingBody is { asleep: true } body)
            {
                Wake(body);

                // It sleeps resting, so its step is that of a resting body: it stays where it is.
                body.Integrate(stepTime, Gravity);
                wokeWhileGathering = true;
            }
        }
    }

    /// <summary>Bodies asked to wake since the last step wake now, before any body moves.</summary>
    private void WakeQueued()
    {
        for (int i = 0; i < wakeQueue.Count; i++)
        {
            var body = wakeQueue[i];
            body.wakeQueued = false;
            if (body.asleep)
            {
                Wake(body);
            }
        }

        wakeQueue.Clear();
    }

    internal void QueueWake(Rigidbody body) => wakeQueue.Add(body);

    /// <summary>
    /// Takes a sleeping body and its colliders back into the steps. Each collider is taken as having been
    /// where it slept in the last step, and the pairs it kept aside go back once this step knows who takes part.
    /// </summary>
    private void Wake(Rigidbody body)
    {
        SetAsleep(body, false);
        body.stillFor = 0;
        if (body.SceneObject.sleeper == body)
        {
            body.SceneObject.sleeper = null;
        }

        for (var collider = body.firstAsleep; collider is not null;)
        {
            var next = collider.nextAsleep;
            sleepers.Remove(collider);
            SetAsleep(collider, false);
            collider.nextAsleep = null;
            collider.sleepingBody = null;
            collider.gatheredStep = stepCount - 1;
            wokenColliders.Add(collider);
            collider = next;
        }

        body.firstAsleep = null;
    }

    /// <summary>
    /// The pairs that the colliders woken in this step kept aside while they slept: a pair with a collider that
    /// still sleeps goes to that one; a pair of two that take part in this step is again a pair that touched in
    /// the last (as it did, for nothing about either changed); the rest are let go.
    /// </summary>
    private void RestoreParked()
    {
        for (int i = 0; i < wokenColliders.Count; i++)
        {
            var collider = wokenColliders[i];
            int node = collider.parkedHead;
            collider.parkedHead = -1;
            while (node >= 0)
            {
                int next = parkedNext[node];
                var other = parkedOther[node]!;
                if (other.asleep)
                {
                    parkedOther[node] = collider;
                    parkedNext[node] = other.parkedHead;
                    other.parkedHead = node;
                }
                else
                {
                    if (collider.seenStep == stepCount && other.seenStep == stepCount)
                    {
                        var keeper = other.physicsId > collider.physicsId ? other : collider;
                        int partner = keeper == collider ? other.physicsId : collider.physicsId;
                        keeper.touches.AddBefore(partner, keeper.TouchRoom);
                    }

                    FreeParked(node);
                }

                node = next;
            }
        }
    }

    /// <summary>
    /// Weighs the sleep of entry <paramref name="index"/>'s body: one that rests, unchanged, for
    /// <see cref="RestBeforeSleep"/> is to fall asleep. When nothing in the world changed since the colliders
    /// were gathered (no contact's reaction moved, hid, turned or reshaped anything), every entry is as it was
    /// gathered: active, placed and shaped alike, its body active and moving; only the body's own rest is read.
    /// </summary>
    private bool Weigh(int index, Rigidbody body, float dt, bool unchangedSinceGathering)
    {
        bool unchanged;
        bool stillMoving;
        if (unchangedSinceGathering)
        {
            unchanged = true;
            stillMoving = true;
        }
        else
        {
            var collider = entries[index].Collider;
            unchanged = collider.Transform.WorldVersion == collider.gatheredPlacement && collider.ShapeVersion == collider.gatheredShape &&
                collider.IsActiveAndEnabled;
            stillMoving = body.IsActiveAndEnabled && !body.IsKinematic;
        }

        if (body.weighedStep != stepCount)
        {
            body.weighedStep = stepCount;
            bool rests = body.touchesStatic && body.changedStep != stepCount && stillMoving;
            body.stillFor = rests ? body.stillFor + dt : 0;
            body.goingToSleep = rests && unchanged && body.stillFor >= RestBeforeSleep;
        }
        else if (!unchanged)
        {
            body.goingToSleep = false;
        }

        return body.goingToSleep;
    }

    /// <summary>The bodies weighed to fall asleep do, and the pairs their colliders touch are kept aside until they wake.</summary>
    private void FallAsleep()
    {
        // Weighed in entry order; a body of several colliders may have been weighed awake again by a later one.
        for (int f = 0; f < fallers.Count; f++)
        {
            int i = fallers[f];
            var body = entries[i].Body;
            if (body is { goingToSleep: true })
            {
                Park(i, body);
            }
        }

        for (int f = 0; f < fallers.Count; f++)
        {
            var body = entries[fallers[f]].Body;
            if (body is { goingToSleep: true })
            {
                body.goingToSleep = false;
                SetAsleep(body, true);
                body.SceneObject.sleeper = body;
            }
        }
    }

    /// <summary>Puts one collider of a body that falls asleep among the sleepers, with the pairs it touches now.</summary>
    private void Park(int index, Rigidbody body)
    {
        ref var entry = ref entries[index];
        var collider = entry.Collider;
        if (entry.Large)
        {
            for (int b = 0; b < entryCount; b++)
            {
                ParkPair(collider, b);
            }
        }
        else
        {
            ref var mine = ref slim[index];
            for (int x = entry.X0; x <= entry.X1; x++)
            {
                for (int z = entry.Z0; z <= entry.Z1; z++)
                {
                    long cell = GridCells.Cell(x, z);
                    for (int node = grid.FirstIn(cell); node >= 0; node = grid.Next(node))
                    {
                        if (grid.CellOf(node) != cell)
                        {
                            continue;
                        }

                        int b = grid.EntryOf(node);
                        ref var other = ref slim[b];
                        if (Math.Max(mine.X0, other.X0) == x && Math.Max(mine.Z0, other.Z0) == z)
                        {
                            ParkPair(collider, b);
                        }
                    }
                }
            }

            var large = grid.Large;
            for (int i = 0; i < large.Count; i++)
            {
                ParkPair(collider, large[i]);
            }
        }

        SetAsleep(collider, true);
        collider.sleepingBody = body;
        collider.nextAsleep = body.firstAsleep;
        body.firstAsleep = collider;
        sleepers.Add(collider, shapes[index].Min, shapes[index].Max);
    }

    /// <summary>Keeps aside the pair of a collider that falls asleep and entry <paramref name="b"/>, if they touch now.</summary>
    private void ParkPair(Collider collider, int b)
    {
        var other = entries[b].Collider;
        if (other == collider || other.asleep)
        {
            return; // a pair with a collider that fell asleep earlier in this pass is kept by that one
        }

        var keeper = other.physicsId > collider.physicsId ? other : collider;
        int partner = keeper == collider ? other.physicsId : collider.physicsId;
        if (!keeper.touches.TouchesNow(partner))
        {
            return;
        }

        if (freeParked < 0)
        {
            GrowParked(2 * parkedOther.Length);
        }

        int node = freeParked;
        freeParked = parkedNext[node];
        parkedOther[node] = other;
        parkedNext[node] = collider.parkedHead;
        collider.parkedHead = node;
    }

    private void FreeParked(int node)
    {
        parkedOther[node] = null;
        parkedNext[node] = freeParked;
        freeParked = node;
    }

    private void GrowParked(int size)
    {
        int old = parkedOther.Length;
        Array.Resize(ref parkedOther, size);
        Array.Resize(ref parkedNext, size);
        for (int i = size - 1; i >= old; i--)
        {
            parkedNext[i] = freeParked;
            freeParked = i;
        }
    }

    /// <summary>What the collider touched in the last step becomes what it touched before; older records are dropped.</summary>
    private void BeginTouches(Collider collider)
    {
        collider.touches.Begin(followsOn: collider.touchedNowStep == stepCount - 1);
        collider.touchedNowStep = stepCount;
    }

    /// <summary>Enters every entry into the grid; one too large for it is marked to meet the bodies directly.</summary>
    private void BuildGrid()
    {
        grid.Begin(entryCount);
        for (int i = 0; i < entryCount; i++)
        {
            ref var entry = ref entries[i];
            ref readonly var shape = ref shapes[i];
            if (!grid.Enter(i, shape, out entry.X0, out entry.Z0, out entry.X1, out entry.Z1))
            {
                entry.Large = true;
                continue;
            }

            entry.Large = false;
            ref var compact = ref slim[i];
            compact.Min = shape.Min;
            compact.Max = shape.Max;
            compact.X0 = entry.X0;
            compact.Z0 = entry.Z0;
            compact.Moves = entry.Body is not null;
        }
    }

    // Each moving body, in creation order, meets what shares its cells and every large collider; a pair of two
    // small bodies is looked at by the one made first, a pair with a large body by the large one.
    private void FindContacts()
    {
        for (int a = 0; a < entryCount; a++)
        {
            ref var first = ref entries[a];
            if (first.Body is null)
            {
                continue;
            }

            if (first.Large)
            {
                for (int b = 0; b < entryCount; b++)
                {
                    if (b != a && !(entries[b].Large && entries[b].Body is not null && b < a))
                    {
                        Meet(a, b);
                    }
                }

                continue;
            }

            ref var mine = ref slim[a];
            for (int x = first.X0; x <= first.X1; x++)
            {
                for (int z = first.Z0; z <= first.Z1; z++)
                {
                    long cell = GridCells.Cell(x, z);
                    for (int node = grid.FirstIn(cell); node >= 0; node = grid.Next(node))
                    {
                        if (grid.CellOf(node) != cell)
                        {
                            continue; // another cell that shares the bucket
                        }

                        int b = grid.EntryOf(node);
                        ref var other = ref slim[b];

                        // Met in the cell where the overlap of the two bounds begins, and only there; a pair of
                        // two moving bodies by the one made first.
                        if (b == a || (other.Moves && b < a) || Math.Max(mine.X0, other.X0) != x || Math.Max(mine.Z0, other.Z0) != z ||
                            !(mine.Min.X <= other.Max.X && other.Min.X <= mine.Max.X &&
                              mine.Min.Y <= other.Max.Y && other.Min.Y <= mine.Max.Y &&
                              mine.Min.Z <= other.Max.Z && other.Min.Z <= mine.Max.Z))
                        {
                            continue;
                        }

                        Meet(a, b, boundsChecked: true);
                    }
                }
            }

            var large = grid.Large;
            for (int i = 0; i < large.Count; i++)
            {
                int b = large[i];
                if (entries[b].Body is null)
                {
                    Meet(a, b);
                }
            }
        }
    }

    /// <summary>Looks at one pair in which <paramref name="a"/> moves.</summary>
    private void Meet(int a, int b, bool boundsChecked = false)
    {
        ref var first = ref entries[a];
        ref var second = ref entries[b];
        if (!boundsChecked && !Shapes.BoundsOverlap(shapes[a], shapes[b]))
        {
            return;
        }

        bool firstProbes = first.Body is not null && !Under(in second, in first);
        bool secondProbes = second.Body is not null && !Under(in first, in second);
        if ((!firstProbes && !secondProbes) || !Shapes.Overlap(shapes[a], shapes[b], out var point))
        {
            return;
        }

        if (firstProbes && second.Static)
        {
            first.Body!.touchesStatic = true;
        }

        if (secondProbes && first.Static)
        {
            second.Body!.touchesStatic = true;
        }

        // The younger of the two keeps the pair, whichever moves: a pair stays with the same keeper however its
        // colliders change (a piece that sticks stops moving), and a shower's grains each keep a few, where the
        // table they land on would otherwise keep them all.
        var keeper = second.Id > first.Id ? second.Collider : first.Collider;
        int partner = keeper == first.Collider ? second.Id : first.Id;
        if (!keeper.touches.HasRoom)
        {
            keeper.touches.EnsureRoom(keeper.TouchRoom);
        }

        keeper.touches.AddNow(partner);
        if (!keeper.touches.TouchedBefore(partner))
        {
            // Of the two, the one further left in the sweep (or made first) comes first.
            bool swap = SweepsBefore(b, a);
            fresh.Add(new Fresh(swap ? b : a, swap ? a : b, swap ? secondProbes : firstProbes, keeper, partner, point));
        }
    }

    /// <summary>True when the object of <paramref name="inner"/> is that of <paramref name="outer"/> or lies under it.</summary>
    private static bool Under(in Entry inner, in Entry outer) =>
        inner.Parentless ? inner.Object == outer.Object : inner.Object.Transform.IsChildOf(outer.Object.Transform);

    /// <summary>True when entry <paramref name="a"/> comes before <paramref name="b"/> in a sweep along x.</summary>
    private bool SweepsBefore(int a, int b)
    {
        float ax = shapes[a].Min.X;
        float bx = shapes[b].Min.X;
        return ax < bx || (ax == bx && a < b);
    }

    /// <summary>
    /// Tells the new contacts in the order a sweep along x would meet them, whatever order the grid found them
    /// in: a reaction to one contact (a piece that sticks and lets go of its collider, a random draw) can change
    /// what the next one does, so the order must not depend on how the grid is laid.
    /// </summary>
    private void ReportFresh()
    {
        if (fresh.Count > 1)
        {
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(fresh).Sort(sweepOrder);
        }

        for (int i = 0; i < fresh.Count; i++)
        {
            var f = fresh[i];
            var first = entries[f.First].Collider;
            var second = entries[f.Second].Collider;

            // The moving side hears of it first.
            if (f.FirstProbes)
            {
                Report(first, second, f, f.Point);
            }
            else
            {
                Report(second, first, f, f.Point);
            }
        }
    }

    private void Report(Collider mover, Collider other, in Fresh pair, Vector3 point)
    {
        // A reaction earlier in this step may have taken one of them out: then they do not touch.
        if (!mover.IsActiveAndEnabled || !other.IsActiveAndEnabled)
        {
            pair.Keeper.touches.RemoveNow(pair.Partner);
            return;
        }

        ContactsTold++;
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

    private readonly record struct Fresh(int First, int Second, bool FirstProbes, Collider Keeper, int Partner, Vector3 Point);

    private int CompareFresh(Fresh x, Fresh y)
    {
        if (x.First != y.First)
        {
            return SweepsBefore(x.First, y.First) ? -1 : 1;
        }

        if (x.Second != y.Second)
        {
            return SweepsBefore(x.Second, y.Second) ? -1 : 1;
        }

        return 0;
    }

    /// <summary>What the grid's inner loop reads of an entry, kept small and together.</summary>
    private struct Slim
    {
        public Vector3 Min;
        public Vector3 Max;
        public int X0;
        public int Z0;
        public bool Moves;
    }

    private struct Entry
    {
        public Collider Collider;
        public SceneObject Object;
        public Rigidbody? Body; // the moving body whose shape this is; none for still colliders and kinematic bodies
        public bool Static; // no body takes part on this object: bodies come to rest on it
        public bool Large; // checked against the bodies directly, not through the grid
        public bool Parentless; // at the top of the scene: under no other object
        public int Id; // the collider's id in the records of touching pairs
        public int X0;
        public int Z0;
        public int X1;
        public int Z1;
    }
}
