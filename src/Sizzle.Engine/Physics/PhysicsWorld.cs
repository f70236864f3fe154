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

    // What a step keeps of each collider, at its place in the world's list (see Collider.listIndex), grown as
    // colliders come and moved down with them when some go: its part in the step and its records of touching
    // pairs, its shape as placed, what the grid reads of it, and what it was when last read and gathered. A
    // step reads these arrays in the list's order and goes to a collider's own objects only when something
    // about them changed (the world's structure count, a transform's version).
    private Entry[] entries = new Entry[64];
    private WorldShape[] shapes = new WorldShape[64]; // the bounds in each are as it was last placed in full: a step reads them from slim
    private Slim[] slim = new Slim[64];
    private Kept[] kept = new Kept[64];
    private Record[] records = new Record[64]; // each one's records of touching pairs
    private LocalShape[] locals = new LocalShape[64]; // each shape in its object's units, read to place it
    private Placement[] placements = new Placement[64]; // and how it lies from its transform's position, as last placed
    private Span[] spans = new Span[64]; // the cells each one covers in this step's grid

    // The places of the colliders that take part in this step, in the list's order, and in the last one (a
    // place of -1 there names one destroyed since, in the list beside it).
    private int[] part = new int[64];
    private int[] partBody = new int[64]; // beside each, the place of its moving body in the list of bodies, or -1
    private float[] partSize = new float[64]; // and the size its bounds give to the grid's cells
    private readonly List<int> passed = new(64); // sleepers woken while the colliders were gathered, after the pass went by
    private int[] passedBody = new int[64];
    private float[] passedSize = new float[64];
    private int partCount;
    private int[] previousPart = new int[64];
    private Collider?[] previousGone = new Collider?[64];
    private int previousCount;
    private int[] moved = new int[64]; // where each place of the list moves when destroyed colliders leave it

    // What a step keeps of each body, at its place in the world's list of bodies.
    private BodyKept[] bodyKept = new BodyKept[64];
    private BodyMotion[] motion = new BodyMotion[64]; // its motion (see Rigidbody.Motion), read and written by each move
    private BodyRest[] bodyRest = new BodyRest[64]; // and its rest, read only when sleep is weighed

    // Beside them, what the gathering and the contact pass write of a body, apart from the rest so that those
    // passes touch little memory: whether it touches something still (found again by each step's contact
    // pass) and the step in which it last changed.
    private bool[] touchesStatic = new bool[64];
    private long[] changedStep = new long[64];

    // Whether a body moves as its one collider is gathered rather than with the others before (read with its
    // kept values: see MovesWhenGathered), and the step in which a woken sleeper was moved while the
    // colliders were gathered, so that it is not moved twice.
    private bool[] movesWhenGathered = new bool[64];
    private long[] movedStep = new long[64];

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

    /// <summary>
    /// Reads every collider and body from its objects in every step, as if something had changed, rather than
    /// keeping what it read while the world's structure count stands still, and moves every body before it
    /// gathers the colliders, each shape placed from its transform brought up to date: the measure a test holds
    /// the kept arrays, and the bodies moved and shapes placed as the colliders are gathered, to.
    /// </summary>
    internal bool ReadsObjectsEveryStep { get; set; }

    /// <summary>True while first contacts are being told.</summary>
    internal bool Reporting { get; private set; }

    /// <summary>The places in the world's list of the colliders that took part in the last step, in the order they took part.</summary>
    internal ReadOnlySpan<int> TakingPart => part.AsSpan(0, partCount);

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
        int slot = colliders.Count - 1;
        collider.listIndex = slot;
        MakeRoom(colliders.Count);
        colliderAsleep[slot] = collider.asleep;
        byLayer[collider.SceneObject.Layer].Add(collider);
        entries[slot] = new Entry { Collider = collider, Transform = collider.Transform };
        records[slot] = new Record { TouchedNowStep = -1 };
        records[slot].Touches.Take(TouchArray(collider.TouchRoom));
        kept[slot] = Kept.Unread;
        placements[slot] = new Placement { LocalVersion = Placement.None };
        shapes[slot] = default;
        slim[slot] = default;
    }

    /// <summary>A body was made, at the end of the world's list of bodies.</summary>
    internal void Added(Rigidbody body)
    {
        var bodies = world.Bodies;
        body.listIndex = bodies.Count - 1;
        if (bodyAsleep.Length < bodies.Count)
        {
            Array.Resize(ref bodyAsleep, 2 * bodies.Count);
            Array.Resize(ref bodyKept, 2 * bodies.Count);
            Array.Resize(ref motion, 2 * bodies.Count);
            Array.Resize(ref bodyRest, 2 * bodies.Count);
            Array.Resize(ref touchesStatic, 2 * bodies.Count);
            Array.Resize(ref changedStep, 2 * bodies.Count);
            Array.Resize(ref movesWhenGathered, 2 * bodies.Count);
            Array.Resize(ref movedStep, 2 * bodies.Count);
        }

        bodyAsleep[body.listIndex] = body.asleep;
        motion[body.listIndex] = body.OwnMotion;
        body.physics = this;
        bodyKept[body.listIndex] = new BodyKept { ValidAt = -1 };
        bodyRest[body.listIndex] = new BodyRest { WeighedStep = -1 };
        touchesStatic[body.listIndex] = false;
        changedStep[body.listIndex] = -1;
        movesWhenGathered[body.listIndex] = false;
        movedStep[body.listIndex] = -1;
    }

    /// <summary>Makes each half of the collider's records of touching pairs hold at least <paramref name="room"/>.</summary>
    internal void EnsureTouchRoom(Collider collider, int room)
    {
        ref var touches = ref records[collider.listIndex].Touches;
        if (touches.HasRoom)
        {
            touches.EnsureRoom(room);
        }
    }

    /// <summary>
    /// Grows the step's buffers for <paramref name="colliders"/> colliders now, in the frame that made them,
    /// rather than in a later frame that only moves them.
    /// </summary>
    private void MakeRoom(int colliders)
    {
        if (entries.Length < colliders)
        {
            int room = 2 * colliders;
            Array.Resize(ref entries, room);
            Array.Resize(ref shapes, room);
            Array.Resize(ref slim, room);
            Array.Resize(ref kept, room);
            Array.Resize(ref records, room);
            Array.Resize(ref locals, room);
            Array.Resize(ref placements, room);
            Array.Resize(ref spans, room);
            Array.Resize(ref colliderAsleep, room);
            Array.Resize(ref part, room);
            Array.Resize(ref partBody, room);
            Array.Resize(ref partSize, room);
            Array.Resize(ref passedBody, room);
            Array.Resize(ref passedSize, room);
            Array.Resize(ref previousPart, room);
            Array.Resize(ref previousGone, room);
            Array.Resize(ref moved, room);
        }

        grid.MakeRoom(colliders);
        sleepers.MakeRoom(colliders);
        spareTouchLists.EnsureCapacity(colliders);
        fresh.EnsureCapacity(colliders);
        wakeQueue.EnsureCapacity(colliders);
        wokenColliders.EnsureCapacity(colliders);
        around.EnsureCapacity(colliders);
        fallers.EnsureCapacity(colliders);
        passed.EnsureCapacity(colliders);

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
        // The last step's colliders that go are named rather than placed, for the next step to wake the
        // sleepers where they were.
        for (int i = 0; i < previousCount; i++)
        {
            int at = previousPart[i];
            if (at >= 0 && colliders[at].IsDestroyed)
            {
                previousGone[i] = colliders[at];
            }
        }

        int count = colliders.Count;
        int stays = 0;
        for (int i = 0; i < count; i++)
        {
            var collider = colliders[i];
            if (!collider.IsDestroyed)
            {
                if (stays != i)
                {
                    entries[stays] = entries[i];
                    shapes[stays] = shapes[i];
                    slim[stays] = slim[i];
                    kept[stays] = kept[i];
                    records[stays] = records[i];
                    locals[stays] = locals[i];
                    placements[stays] = placements[i];
                }

                moved[i] = stays;
                collider.listIndex = stays;
                colliderAsleep[stays] = collider.asleep;
                colliders[stays++] = collider;
                continue;
            }

            // Where the last step saw it, for the next step to wake the sleepers there.
            moved[i] = -1;
            collider.listIndex = -1;
            collider.gatheredMin = slim[i].Min;
            collider.gatheredMax = slim[i].Max;
            if (records[i].Touches.Release() is { } array)
            {
                spareTouchLists.Push(array);
            }
        }

        if (stays < count)
        {
            for (int i = 0; i < previousCount; i++)
            {
                int at = previousPart[i];
                if (at >= 0)
                {
                    previousPart[i] = moved[at];
                }
            }

            Array.Clear(entries, stays, count - stays);
            Array.Clear(records, stays, count - stays);
            colliders.RemoveRange(stays, count - stays);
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
                body.KeepOwnMotion(in motion[i]);
                body.listIndex = -1;
                continue;
            }

            body.listIndex = kept;
            motion[kept] = motion[i];
            bodyAsleep[kept] = body.asleep;
            bodyKept[kept] = bodyKept[i];
            bodyRest[kept] = bodyRest[i];
            touchesStatic[kept] = touchesStatic[i];
            changedStep[kept] = changedStep[i];
            movesWhenGathered[kept] = movesWhenGathered[i];
            movedStep[kept] = movedStep[i];
            bodies[kept++] = body;
        }

        Array.Clear(bodyKept, kept, bodies.Count - kept);
        Array.Clear(motion, kept, bodies.Count - kept);
        Array.Clear(bodyRest, kept, bodies.Count - kept);
        bodies.RemoveRange(kept, bodies.Count - kept);
    }

    /// <summary>The motion of the body at <paramref name="slot"/> in the world's list of bodies.</summary>
    internal ref BodyMotion MotionAt(int slot) => ref motion[slot];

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
        if (ReadsObjectsEveryStep)
        {
            world.structureCount++;
        }

        wokenColliders.Clear();
        WakeQueued();
        wokenBeforeGather = wokenColliders.Count;
        var bodies = world.Bodies;
        int count = bodies.Count;
        var asleep = bodyAsleep;
        long structure = world.structureCount;
        for (int i = 0; i < count; i++)
        {
            if (asleep[i])
            {
                continue;
            }

            ref var keep = ref bodyKept[i];
            if (keep.ValidAt != structure)
            {
                var read = bodies[i];
                Read(ref keep, read, structure);
                movesWhenGathered[i] = !ReadsObjectsEveryStep && MovesWhenGathered(read, in keep);
            }

            if (keep.Active && !movesWhenGathered[i])
            {
                // Whether it touches something still is found again by this step's contact pass.
                bool stays = touchesStatic[i];
                touchesStatic[i] = false;
                motion[i].Integrate(dt, Gravity, keep.Transform, stays, atTop: false);
            }
        }

        wokeWhileGathering = false;
        bool anyBody = Gather();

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
        // The list of bodies is only ever added to while contacts are told: the places stand.
        for (int k = 0; k < partCount; k++)
        {
            int slot = partBody[k];
            if (slot < 0)
            {
                continue;
            }

            int i = part[k];
            bool rests = touchesStatic[slot];
            if (rests)
            {
                motion[slot].Settle();
            }

            if (weigh && Weigh(i, ref bodyRest[slot], rests && changedStep[slot] != stepCount, dt, unchangedSinceGathering))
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

        Array.Copy(part, previousPart, partCount);
        previousCount = partCount;
    }

    /// <summary>
    /// Places every active collider for this step that does not sleep, in the list's order; true when at least
    /// one moving body takes part. A sleeper woken while this runs is taken in: further on, as the pass comes
    /// to it; already passed, once the pass is over, at its place in the list.
    /// </summary>
    private bool Gather()
    {
        var colliders = world.Colliders;
        int count = colliders.Count;
        long structure = world.structureCount;
        partCount = 0;
        float bodySizes = 0;
        int bodyCount = 0;
        for (int i = 0; i < count; i++)
        {
            // Read afresh each time: a sleeper further on may wake while this pass runs, and is taken in.
            if (colliderAsleep[i] || !GatherOne(i, structure, lookForChanges: true, out float size, out int bodySlot))
            {
                continue;
            }

            if (bodySlot >= 0)
            {
                bodySizes += size;
                bodyCount++;
            }

            partSize[partCount] = size;
            partBody[partCount] = bodySlot;
            part[partCount++] = i;
        }

        // What took part in the last step and takes none now wakes the sleepers it touched.
        for (int i = 0; i < previousCount; i++)
        {
            int at = previousPart[i];
            if (at >= 0)
            {
                if (kept[at].GatheredStep != stepCount && !colliderAsleep[at])
                {
                    WakeAround(slim[at].Min, slim[at].Max);
                }
            }
            else
            {
                var gone = previousGone[i]!;
                previousGone[i] = null;
                if (!gone.asleep)
                {
                    WakeAround(gone.gatheredMin, gone.gatheredMax);
                }
            }
        }

        for (int i = 0; i < wokenBeforeGather; i++)
        {
            var gone = wokenColliders[i];
            int at = gone.listIndex;
            if (at < 0)
            {
                if (!gone.asleep)
                {
                    WakeAround(gone.gatheredMin, gone.gatheredMax);
                }
            }
            else if (kept[at].GatheredStep != stepCount && !gone.asleep)
            {
                WakeAround(slim[at].Min, slim[at].Max);
            }
        }

        previousCount = 0;

        if (wokeWhileGathering && TakeInPassed(structure))
        {
            // The sizes summed again in the list's order, the woken among them.
            bodySizes = 0;
            bodyCount = 0;
            for (int k = 0; k < partCount; k++)
            {
                if (partBody[k] >= 0)
                {
                    bodySizes += partSize[k];
                    bodyCount++;
                }
            }
        }

        if (bodyCount > 0)
        {
            grid.SizeCells(bodySizes / bodyCount);
        }

        return bodyCount > 0;
    }

    /// <summary>
    /// Takes into this step the colliders woken while it gathered that the pass had already gone by, each at
    /// its place in the list's order among those gathered; true when there were any.
    /// </summary>
    private bool TakeInPassed(long structure)
    {
        passed.Clear();
        for (int w = wokenBeforeGather; w < wokenColliders.Count; w++)
        {
            int at = wokenColliders[w].listIndex;
            if (at >= 0 && !colliderAsleep[at] && kept[at].GatheredStep != stepCount)
            {
                passed.Add(at);
            }
        }

        if (passed.Count == 0)
        {
            return false;
        }

        var order = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(passed);
        order.Sort();
        int taken = 0;
        for (int p = 0; p < order.Length; p++)
        {
            int at = order[p];
            if (GatherOne(at, structure, lookForChanges: false, out float size, out int bodySlot))
            {
                passedSize[taken] = size;
                passedBody[taken] = bodySlot;
                order[taken++] = at;
            }
        }

        // Merged from the back, so that the list's order holds without a second array.
        int from = partCount - 1;
        int into = partCount + taken - 1;
        for (int p = taken - 1; p >= 0; p--)
        {
            while (from >= 0 && part[from] > order[p])
            {
                part[into] = part[from];
                partBody[into] = partBody[from];
                partSize[into--] = partSize[from--];
            }

            part[into] = order[p];
            partBody[into] = passedBody[p];
            partSize[into--] = passedSize[p];
        }

        partCount += taken;
        return taken > 0;
    }

    /// <summary>
    /// Gathers the collider at <paramref name="i"/>, which does not sleep, into this step: reads it if the
    /// structure count moved, moves its body if that moves as it is gathered, places its shape if it changed
    /// and, <paramref name="lookForChanges"/>, wakes the sleepers about it if it is new, moved or changed its
    /// part. False when it takes no part (inactive); otherwise the size its bounds give to the grid's cells and
    /// the place of its moving body in the list of bodies (-1 for none).
    /// </summary>
    private bool GatherOne(int i, long structure, bool lookForChanges, out float size, out int bodySlot)
    {
        size = 0;
        bodySlot = -1;
        ref var keep = ref kept[i];
        if (keep.ValidAt != structure)
        {
            Read(i, structure);
        }

        if (!keep.Active)
        {
            return false;
        }

        ref var entry = ref entries[i];
        if (entry.Id == 0)
        {
            entry.Id = ++lastColliderId;
        }

        ref var bounds = ref slim[i];
        bool placedAgain = false;
        Vector3 wasMin = bounds.Min, wasMax = bounds.Max;
        var transform = entry.Transform;
        if (entry.Body is not null && movesWhenGathered[entry.BodySlot] && movedStep[entry.BodySlot] != stepCount)
        {
            // Its move, while its transform is at hand: nothing else reads or moves that transform
            // between the moves of the other bodies and this, so it ends where it would have. At the top
            // of the scene, its world placement is left to be brought up to date when something reads it.
            int slot = entry.BodySlot;
            movedStep[slot] = stepCount;
            bool stays = touchesStatic[slot];
            touchesStatic[slot] = false;
            int before = transform.LocalVersion;
            motion[slot].Integrate(stepTime, Gravity, transform, stays, atTop: true);

            // Unchanged but for this move since it was last placed (at the top of the scene, its shape as
            // it was): the shape goes with the transform's new position, turned and scaled as it was.
            ref var placed = ref placements[i];
            if (before == placed.LocalVersion && keep.ShapeVersion == keep.PlacedShape)
            {
                if (transform.LocalVersion != before)
                {
                    Translate(i, transform);
                    placedAgain = true;
                }

                goto Placed;
            }
        }

        // Placed again only when its transform or its shape changed since it was last placed (which was
        // when it was last gathered: its bounds until then are where the last step saw it).
        if (keep.ShapeVersion != keep.PlacedShape || !PlacementStands(in keep, i, transform))
        {
            Place(i, transform);
            placedAgain = true;
        }

    Placed:

        var extent = bounds.Max - bounds.Min;
        size = MathF.Max(extent.X, extent.Z);

        if (lookForChanges)
        {
            LookForChange(in keep, in entry, placedAgain, wasMin, wasMax, bounds.Min, bounds.Max);
        }

        // What this step sees of the collider, kept for the next one. Its records of touching pairs
        // begin when this step first asks for them (see Touches).
        bounds.Moves = entry.Body is not null;
        keep.GatheredStep = stepCount;
        keep.GatheredPart = PartOf(in entry);
        bodySlot = entry.BodySlot;
        return true;
    }

    /// <summary>
    /// Reads what a step keeps of the collider at <paramref name="slot"/> from its objects: whether it is active,
    /// its part (still, moving or kinematic), whether its object has a parent, its shape. Good until the world's
    /// structure count moves on.
    /// </summary>
    private void Read(int slot, long structure)
    {
        ref var keep = ref kept[slot];
        ref var entry = ref entries[slot];
        var collider = entry.Collider;
        keep.ValidAt = structure;
        keep.Active = collider.IsActiveAndEnabled;
        var body = collider.Body;
        bool hasBody = body is not null && body.IsActiveAndEnabled;
        entry.Static = !hasBody;
        entry.Body = hasBody && !body!.IsKinematic ? body : null;
        entry.BodySlot = entry.Body?.listIndex ?? -1;
        entry.Parentless = entry.Transform.Parent is null;
        collider.Describe(out locals[slot]);
        keep.ShapeVersion = collider.ShapeVersion;
    }

    /// <summary>Reads what the moving of bodies keeps of a body from its objects: whether it is active, its transform.</summary>
    private static void Read(ref BodyKept keep, Rigidbody body, long structure)
    {
        keep.ValidAt = structure;
        keep.Active = body.IsActiveAndEnabled;
        keep.Transform = body.Transform;
    }

    /// <summary>
    /// True when the body may be moved as its collider is gathered, later in the step than the other bodies:
    /// it is active and moving, its transform lies under no other and has none under it (so no other body's
    /// move reads it and its move reads no other), it is the one body on its object (so no other moves its
    /// transform), and its object's one collider is active, so that the gathering comes to it in this step.
    /// Good while the world's structure count stands still.
    /// </summary>
    private static bool MovesWhenGathered(Rigidbody body, in BodyKept keep)
    {
        if (!keep.Active || body.IsKinematic || keep.Transform.Parent is not null || keep.Transform.HasChildSlots)
        {
            return false;
        }

        Collider? only = null;
        var list = body.SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Rigidbody other && other != body && !other.IsDestroyed)
            {
                return false;
            }

            if (list[i] is Collider collider && !collider.IsDestroyed)
            {
                if (only is not null)
                {
                    return false;
                }

                only = collider;
            }
        }

        return only is not null && only.IsActiveAndEnabled && only.Body == body;
    }

    /// <summary>
    /// True when the transform of the collider at <paramref name="slot"/> has not changed since its shape was
    /// last placed: by its world version, or, when it was last moved along with its transform at the top of
    /// the scene (its world placement not brought up to date), by its local version.
    /// </summary>
    private bool PlacementStands(in Kept keep, int slot, Transform transform) =>
        keep.PlacedAt == Kept.Translated
            ? transform.LocalVersion == placements[slot].LocalVersion
            : transform.WorldVersion == keep.PlacedAt;

    /// <summary>Places the shape at <paramref name="slot"/> with its transform as it stands.</summary>
    private void Place(int slot, Transform transform)
    {
        ref var keep = ref kept[slot];
        ref var shape = ref shapes[slot];
        ref var placed = ref placements[slot];
        locals[slot].Place(transform, out shape, out placed.Offset, out placed.Extent);
        slim[slot].Min = shape.Min;
        slim[slot].Max = shape.Max;
        keep.PlacedAt = transform.WorldVersion;
        keep.PlacedShape = keep.ShapeVersion;

        // Only a transform at the top of the scene may have its shape moved along with it.
        placed.LocalVersion = transform.Parent is null ? transform.LocalVersion : Placement.None;
    }

    /// <summary>
    /// Moves the shape at <paramref name="slot"/> along with its transform, at the top of the scene, which only
    /// moved since the shape was placed: its centre at the new position plus its offset, as placing it gives.
    /// </summary>
    private void Translate(int slot, Transform transform)
    {
        ref var placed = ref placements[slot];
        var center = transform.LocalPosition + placed.Offset;
        shapes[slot].Center = center;
        slim[slot].Min = center - placed.Extent;
        slim[slot].Max = center + placed.Extent;
        kept[slot].PlacedAt = Kept.Translated;
        placed.LocalVersion = transform.LocalVersion;
    }

    private static byte PartOf(in Entry entry) => entry.Static ? (byte)0 : entry.Body is not null ? (byte)1 : (byte)2;

    /// <summary>
    /// A collider that is new to the step, or has moved, changed its shape or its part since the last, wakes
    /// every sleeper about where it was and where it is: only an unchanged neighbour leaves a sleeper's
    /// contacts as they were.
    /// </summary>
    private void LookForChange(in Kept keep, in Entry entry, bool placedAgain, Vector3 wasMin, Vector3 wasMax, Vector3 min, Vector3 max)
    {
        bool known = keep.GatheredStep == stepCount - 1;
        if (known && !placedAgain && keep.GatheredPart == PartOf(in entry))
        {
            return;
        }

        if (entry.Body is not null)
        {
            changedStep[entry.BodySlot] = stepCount;
        }

        if (sleepers.Count == 0)
        {
            return;
        }

        if (known)
        {
            WakeAround(placedAgain ? wasMin : min, placedAgain ? wasMax : max);
        }

        WakeAround(min, max);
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
                // A sleeper rests on something still; one destroyed has left the list of bodies.
                bool stays = true;
                if (body.listIndex >= 0)
                {
                    stays = touchesStatic[body.listIndex];
                    touchesStatic[body.listIndex] = false;
                    movedStep[body.listIndex] = stepCount;
                }

                body.Integrate(stepTime, Gravity, body.Transform, stays);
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
        if (body.listIndex >= 0)
        {
            bodyRest[body.listIndex].StillFor = 0;
        }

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
            if (collider.listIndex >= 0)
            {
                kept[collider.listIndex].GatheredStep = stepCount - 1;
            }

            wokenColliders.Add(collider);
            collider = next;
        }

        body.firstAsleep = null;
    }

    /// <summary>
    /// The records of touching pairs of the collider at <paramref name="slot"/>, which takes part in this step,
    /// begun for this step if they were not yet: a collider no pair asks about leaves its records as they are,
    /// and the next step that asks begins them as though this one had found it touching nothing.
    /// </summary>
    private ref TouchRecord Touches(int slot)
    {
        ref var record = ref records[slot];
        if (record.TouchedNowStep != stepCount)
        {
            record.Touches.Begin(followsOn: record.TouchedNowStep == stepCount - 1);
            record.TouchedNowStep = stepCount;
        }

        return ref record.Touches;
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
                    int mine = collider.listIndex;
                    int theirs = other.listIndex;
                    if (mine >= 0 && theirs >= 0 && kept[mine].GatheredStep == stepCount && kept[theirs].GatheredStep == stepCount)
                    {
                        int keeper = entries[theirs].Id > entries[mine].Id ? theirs : mine;
                        int partner = keeper == mine ? entries[theirs].Id : entries[mine].Id;
                        Touches(keeper).AddBefore(partner, entries[keeper].Collider.TouchRoom);
                    }

                    FreeParked(node);
                }

                node = next;
            }
        }
    }

    /// <summary>
    /// Weighs the sleep of entry <paramref name="index"/>'s body (<paramref name="restsUnchanged"/>: it touches
    /// something still and did not change in this step): one that rests, unchanged, for
    /// <see cref="RestBeforeSleep"/> is to fall asleep. When nothing in the world changed since the colliders
    /// were gathered (no contact's reaction moved, hid, turned or reshaped anything), every entry is as it was
    /// gathered: active, placed and shaped alike, its body active and moving; only the body's own rest is read.
    /// </summary>
    private bool Weigh(int index, ref BodyRest body, bool restsUnchanged, float dt, bool unchangedSinceGathering)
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
            ref var entry = ref entries[index];
            ref var keep = ref kept[index];
            unchanged = PlacementStands(in keep, index, entry.Transform) && entry.Collider.ShapeVersion == keep.PlacedShape &&
                entry.Collider.IsActiveAndEnabled;
            stillMoving = entry.Body!.IsActiveAndEnabled && !entry.Body.IsKinematic;
        }

        if (body.WeighedStep != stepCount)
        {
            body.WeighedStep = stepCount;
            bool rests = restsUnchanged && stillMoving;
            body.StillFor = rests ? body.StillFor + dt : 0;
            body.GoingToSleep = rests && unchanged && body.StillFor >= RestBeforeSleep;
        }
        else if (!unchanged)
        {
            body.GoingToSleep = false;
        }

        return body.GoingToSleep;
    }

    /// <summary>The bodies weighed to fall asleep do, and the pairs their colliders touch are kept aside until they wake.</summary>
    private void FallAsleep()
    {
        // Weighed in entry order; a body of several colliders may have been weighed awake again by a later one.
        for (int f = 0; f < fallers.Count; f++)
        {
            int i = fallers[f];
            if (entries[i].Body is { } body && bodyRest[entries[i].BodySlot].GoingToSleep)
            {
                Park(i, body);
            }
        }

        for (int f = 0; f < fallers.Count; f++)
        {
            int i = fallers[f];
            if (entries[i].Body is { } body && bodyRest[entries[i].BodySlot].GoingToSleep)
            {
                bodyRest[entries[i].BodySlot].GoingToSleep = false;
                SetAsleep(body, true);
                body.SceneObject.sleeper = body;
            }
        }
    }

    /// <summary>Puts one collider of a body that falls asleep among the sleepers, with the pairs it touches now.</summary>
    private void Park(int index, Rigidbody body)
    {
        var collider = entries[index].Collider;
        ref var span = ref spans[index];
        if (span.Large)
        {
            for (int k = 0; k < partCount; k++)
            {
                ParkPair(index, part[k]);
            }
        }
        else
        {
            ref var mine = ref slim[index];
            for (int x = mine.X0; x <= span.X1; x++)
            {
                for (int z = mine.Z0; z <= span.Z1; z++)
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
                            ParkPair(index, b);
                        }
                    }
                }
            }

            var large = grid.Large;
            for (int i = 0; i < large.Count; i++)
            {
                ParkPair(index, large[i]);
            }
        }

        SetAsleep(collider, true);
        collider.sleepingBody = body;
        collider.nextAsleep = body.firstAsleep;
        body.firstAsleep = collider;
        sleepers.Add(collider, slim[index].Min, slim[index].Max);
    }

    /// <summary>Keeps aside the pair of entry <paramref name="a"/>, which falls asleep, and entry <paramref name="b"/>, if they touch now.</summary>
    private void ParkPair(int a, int b)
    {
        if (b == a || colliderAsleep[b])
        {
            return; // a pair with a collider that fell asleep earlier in this pass is kept by that one
        }

        var collider = entries[a].Collider;
        var other = entries[b].Collider;
        int keeper = entries[b].Id > entries[a].Id ? b : a;
        int partner = keeper == a ? entries[b].Id : entries[a].Id;
        if (!Touches(keeper).TouchesNow(partner))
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

    /// <summary>Enters every entry into the grid; one too large for it is marked to meet the bodies directly.</summary>
    private void BuildGrid()
    {
        grid.Begin(partCount);
        for (int k = 0; k < partCount; k++)
        {
            int i = part[k];
            ref var span = ref spans[i];
            ref var compact = ref slim[i];
            span.Large = !grid.Enter(i, compact.Min, compact.Max, out compact.X0, out compact.Z0, out span.X1, out span.Z1);
        }
    }

    // Each moving body, in creation order, meets what shares its cells and every large collider; a pair of two
    // small bodies is looked at by the one made first, a pair with a large body by the large one.
    private void FindContacts()
    {
        for (int k = 0; k < partCount; k++)
        {
            int a = part[k];
            ref var first = ref entries[a];
            if (first.Body is null)
            {
                continue;
            }

            ref var span = ref spans[a];
            if (span.Large)
            {
                for (int kb = 0; kb < partCount; kb++)
                {
                    int b = part[kb];
                    if (b != a && !(spans[b].Large && entries[b].Body is not null && b < a))
                    {
                        Meet(a, b);
                    }
                }

                continue;
            }

            ref var mine = ref slim[a];
            for (int x = mine.X0; x <= span.X1; x++)
            {
                for (int z = mine.Z0; z <= span.Z1; z++)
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
        if (!boundsChecked && !Overlap(in slim[a], in slim[b]))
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
            touchesStatic[first.BodySlot] = true;
        }

        if (secondProbes && first.Static)
        {
            touchesStatic[second.BodySlot] = true;
        }

        // The younger of the two keeps the pair, whichever moves: a pair stays with the same keeper however its
        // colliders change (a piece that sticks stops moving), and a shower's grains each keep a few, where the
        // table they land on would otherwise keep them all.
        int keeper = second.Id > first.Id ? b : a;
        int partner = keeper == a ? second.Id : first.Id;
        ref var touches = ref Touches(keeper);
        if (!touches.HasRoom)
        {
            touches.EnsureRoom(entries[keeper].Collider.TouchRoom);
        }

        touches.AddNow(partner);
        if (!touches.TouchedBefore(partner))
        {
            // Of the two, the one further left in the sweep (or made first) comes first.
            bool swap = SweepsBefore(b, a);
            fresh.Add(new Fresh(swap ? b : a, swap ? a : b, swap ? secondProbes : firstProbes, keeper, partner, point));
        }
    }

    /// <summary>True when the object of <paramref name="inner"/> is that of <paramref name="outer"/> or lies under it.</summary>
    private static bool Under(in Entry inner, in Entry outer) =>
        inner.Parentless ? inner.Transform == outer.Transform : inner.Transform.IsChildOf(outer.Transform);

    /// <summary>True when entry <paramref name="a"/> comes before <paramref name="b"/> in a sweep along x.</summary>
    private bool SweepsBefore(int a, int b)
    {
        float ax = slim[a].Min.X;
        float bx = slim[b].Min.X;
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
            Touches(pair.Keeper).RemoveNow(pair.Partner);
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

    private readonly record struct Fresh(int First, int Second, bool FirstProbes, int Keeper, int Partner, Vector3 Point);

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

    private static bool Overlap(in Slim a, in Slim b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X &&
        a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y &&
        a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    /// <summary>What the grid's inner loop reads of an entry, kept small and together: its bounds as last placed, its first cell, whether it moves (as gathered).</summary>
    private struct Slim
    {
        public Vector3 Min;
        public Vector3 Max;
        public int X0;
        public int Z0;
        public bool Moves;
    }

    /// <summary>What the contact pass reads of a collider.</summary>
    private struct Entry
    {
        public Collider Collider;
        public Transform Transform;
        public Rigidbody? Body; // the moving body whose shape this is; none for still colliders and kinematic bodies
        public int BodySlot; // that body's place in the world's list of bodies
        public bool Static; // no body takes part on this object: bodies come to rest on it
        public bool Parentless; // at the top of the scene: under no other object
        public int Id; // the collider's id in the records of touching pairs, given on first use, never reused
    }

    /// <summary>The last cells an entry covers in this step's grid (its first are in <see cref="Slim"/>), or that it is too large for it.</summary>
    private struct Span
    {
        public int X1;
        public int Z1;
        public bool Large; // checked against the bodies directly, not through the grid
    }

    /// <summary>
    /// The ids of the pairs a collider keeps: those it touched in the step before (sorted) and in the step now
    /// running; a pair is kept by the younger of its two colliders. And the last step that began them.
    /// </summary>
    private struct Record
    {
        public TouchRecord Touches;
        public long TouchedNowStep;
    }

    /// <summary>
    /// What the gathering reads of a collider: what it was when last read from its objects (at a structure
    /// count), the versions of its transform and shape when it was last placed (which is only ever as it is
    /// gathered, so its bounds are where the last step that took it in saw it), and that step and its part
    /// then, which the next compares with now to find what changed. Once a step has gathered its colliders,
    /// the step is this one's for each that takes part; a woken collider's is the last one's until it is
    /// gathered, for it was there, resting, as far as the step is concerned. 32 bytes: two to a line.
    /// </summary>
    private struct Kept
    {
        public static readonly Kept Unread = new() { ValidAt = -1, PlacedAt = -1, PlacedShape = -1, GatheredStep = -1 };

        /// <summary>The shape was last moved along with its transform, whose world placement was not brought up to date (see <see cref="Placement"/>).</summary>
        public const int Translated = int.MinValue;

        public long ValidAt;
        public long GatheredStep;
        public int ShapeVersion;
        public int PlacedAt;
        public int PlacedShape;
        public bool Active;
        public byte GatheredPart;
    }

    /// <summary>
    /// What the moving of bodies keeps of a body, read from its objects at a structure count: whether it is
    /// active, its transform. Its rest, whether it touches something still and when it last changed lie beside.
    /// </summary>
    private struct BodyKept
    {
        public long ValidAt;
        public bool Active;
        public Transform Transform;
    }

    /// <summary>
    /// Where a collider's placed shape lies from its transform's position (its centre's offset) and the half size
    /// of its bounds, and the transform's local version when it was placed, or <see cref="None"/> when the
    /// transform lay under another: a shape whose transform, at the top of the scene, only moved since it was
    /// placed goes with it, turned and scaled as it was.
    /// </summary>
    private struct Placement
    {
        public const int None = int.MinValue;

        public Vector3 Offset;
        public Vector3 Extent;
        public int LocalVersion;
    }

    /// <summary>A body's rest: how long it has rested so far, the step its sleep was last weighed in and whether it is to fall asleep.</summary>
    private struct BodyRest
    {
        public long WeighedStep;
        public float StillFor;
        public bool GoingToSleep;
    }
}
