using System.Numerics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// Where the colliders of sleeping bodies lie: the bounds each had when its body fell asleep, in square cells
/// over the table's plane, kept from step to step (unlike the contact grid, which is built afresh) and changed
/// only as bodies fall asleep and wake. A step asks it which sleepers lie where something changed.
/// </summary>
internal sealed class SleeperGrid
{
    // A sleeper that covers more cells than this along x or z is kept apart and looked at by every question.
    private const int MaxCellsAcross = 8;

    // A question that covers more cells than this in all looks at every sleeper instead.
    private const int MaxCellsAsked = 64;

    private const int NodesPerCollider = 4;
    private const int SmallestBucketCount = 256;

    // The sleepers, one slot each; a free slot holds no collider.
    private Collider?[] slotCollider = new Collider?[64];
    private Vector3[] slotMin = new Vector3[64];
    private Vector3[] slotMax = new Vector3[64];
    private int[] slotFirstNode = new int[64];
    private int slotCount;
    private readonly Stack<int> freeSlots = new(64);
    private readonly List<int> large = new(8);
    private int live;

    // A slot's places in cells: chained from their bucket (both ways, so that one leaves at once) and from the slot.
    private long[] nodeCell = new long[256];
    private int[] nodeSlot = new int[256];
    private int[] nodeNext = new int[256];
    private int[] nodePrev = new int[256];
    private int[] nodeNextOfSlot = new int[256];
    private int nodeCount;
    private int freeNode = -1;
    private int[] bucketHeads = new int[SmallestBucketCount];
    private int bucketMask = SmallestBucketCount - 1;
    private float cellSize = 1f;
    private float inverse = 1f;

    public SleeperGrid() => Array.Fill(bucketHeads, -1);

    /// <summary>How many colliders sleep.</summary>
    public int Count => live;

    /// <summary>Grows the buffers for <paramref name="colliders"/> colliders, in a frame that makes them.</summary>
    public void MakeRoom(int colliders)
    {
        if (slotCollider.Length < colliders)
        {
            int size = 2 * colliders;
            Array.Resize(ref slotCollider, size);
            Array.Resize(ref slotMin, size);
            Array.Resize(ref slotMax, size);
            Array.Resize(ref slotFirstNode, size);
            freeSlots.EnsureCapacity(size);
            large.EnsureCapacity(size);
        }

        if (nodeCell.Length < NodesPerCollider * colliders)
        {
            GrowNodes(2 * NodesPerCollider * colliders);
        }

        int buckets = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(SmallestBucketCount, 2 * colliders));
        if (bucketHeads.Length < buckets)
        {
            Rehash(buckets);
        }
    }

    /// <summary>Enters a collider whose body falls asleep, with its bounds now.</summary>
    public void Add(Collider collider, Vector3 min, Vector3 max)
    {
        if (live == 0)
        {
            // The cells are sized from the first body to sleep in an empty grid, as the contact grid's are.
            var extent = max - min;
            cellSize = GridCells.SizeFor(MathF.Max(extent.X, extent.Z));
            inverse = 1f / cellSize;
            slotCount = 0;
            freeSlots.Clear();
            large.Clear();
        }

        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots.Pop();
        }
        else
        {
            if (slotCount == slotCollider.Length)
            {
                MakeRoom(slotCount + 1);
            }

            slot = slotCount++;
        }

        live++;
        collider.sleepSlot = slot;
        slotCollider[slot] = collider;
        slotMin[slot] = min;
        slotMax[slot] = max;
        slotFirstNode[slot] = -1;
        if (!GridCells.Range(min, max, inverse, MaxCellsAcross, out int x0, out int z0, out int x1, out int z1))
        {
            large.Add(slot);
            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = GridCells.Cell(x, z);
                int node = NewNode();
                int bucket = GridCells.Hash(key) & bucketMask;
                nodeCell[node] = key;
                nodeSlot[node] = slot;
                nodePrev[node] = -1;
                nodeNext[node] = bucketHeads[bucket];
                if (bucketHeads[bucket] >= 0)
                {
                    nodePrev[bucketHeads[bucket]] = node;
                }

                bucketHeads[bucket] = node;
                nodeNextOfSlot[node] = slotFirstNode[slot];
                slotFirstNode[slot] = node;
            }
        }
    }

    /// <summary>Takes a collider out, its body awake again.</summary>
    public void Remove(Collider collider)
    {
        int slot = collider.sleepSlot;
        if (slot < 0 || slot >= slotCount || slotCollider[slot] != collider)
        {
            return;
        }

        collider.sleepSlot = -1;
        slotCollider[slot] = null;
        live--;
        if (slotFirstNode[slot] < 0)
        {
            large.Remove(slot);
        }

        for (int node = slotFirstNode[slot]; node >= 0;)
        {
            int next = nodeNextOfSlot[node];
            int prev = nodePrev[node];
            int after = nodeNext[node];
            if (prev >= 0)
            {
                nodeNext[prev] = after;
            }
            else
            {
                bucketHeads[GridCells.Hash(nodeCell[node]) & bucketMask] = after;
            }

            if (after >= 0)
            {
                nodePrev[after] = prev;
            }

            nodeNext[node] = freeNode;
            freeNode = node;
            node = next;
        }

        slotFirstNode[slot] = -1;
        freeSlots.Push(slot);
    }

    /// <summary>Asks every sleeping body to wake at the next step.</summary>
    public void WakeAll()
    {
        for (int slot = 0; slot < slotCount; slot++)
        {
            slotCollider[slot]?.sleepingBody?.RequestWake();
        }
    }

    /// <summary>Adds to <paramref name="into"/> every sleeping collider whose bounds meet the box, perhaps more than once.</summary>
    public void Overlapping(Vector3 min, Vector3 max, List<Collider> into)
    {
        if (live == 0)
        {
            return;
        }

        if (!GridCells.Range(min, max, inverse, int.MaxValue, out int x0, out int z0, out int x1, out int z1) ||
            (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsAsked)
        {
            for (int slot = 0; slot < slotCount; slot++)
            {
                Consider(slot, min, max, into);
            }

            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = GridCells.Cell(x, z);
                for (int node = bucketHeads[GridCells.Hash(key) & bucketMask]; node >= 0; node = nodeNext[node])
                {
                    if (nodeCell[node] == key)
                    {
                        Consider(nodeSlot[node], min, max, into);
                    }
                }
            }
        }

        for (int i = 0; i < large.Count; i++)
        {
            Consider(large[i], min, max, into);
        }
    }

    private void Consider(int slot, Vector3 min, Vector3 max, List<Collider> into)
    {
        if (slotCollider[slot] is { } collider &&
            min.X <= slotMax[slot].X && slotMin[slot].X <= max.X &&
            min.Y <= slotMax[slot].Y && slotMin[slot].Y <= max.Y &&
            min.Z <= slotMax[slot].Z && slotMin[slot].Z <= max.Z)
        {
            into.Add(collider);
        }
    }

    private int NewNode()
    {
        if (freeNode >= 0)
        {
            int reused = freeNode;
            freeNode = nodeNext[reused];
            return reused;
        }

        if (nodeCount == nodeCell.Length)
        {
            GrowNodes(2 * nodeCell.Length);
        }

        return nodeCount++;
    }

    private void GrowNodes(int size)
    {
        Array.Resize(ref nodeCell, size);
        Array.Resize(ref nodeSlot, size);
        Array.Resize(ref nodeNext, size);
        Array.Resize(ref nodePrev, size);
        Array.Resize(ref nodeNextOfSlot, size);
    }

    /// <summary>Chains every node in use into a larger table of buckets.</summary>
    private void Rehash(int buckets)
    {
        bucketHeads = new int[buckets];
        bucketMask = buckets - 1;
        Array.Fill(bucketHeads, -1);
        for (int slot = 0; slot < slotCount; slot++)
        {
            if (slotCollider[slot] is null)
            {
                continue;
            }

            for (int node = slotFirstNode[slot]; node >= 0; node = nodeNextOfSlot[node])
            {
                int bucket = GridCells.Hash(nodeCell[node]) & bucketMask;
                nodePrev[node] = -1;
                nodeNext[node] = bucketHeads[bucket];
                if (bucketHeads[bucket] >= 0)
                {
                    nodePrev[bucketHeads[bucket]] = node;
                }

                bucketHeads[bucket] = node;
            }
        }
    }
}
