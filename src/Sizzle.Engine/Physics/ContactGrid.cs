using System.Numerics;

namespace Sizzle.Engine.Physics;

/// <summary>
/// The grid a physics step finds its contacts through: square cells over the table's plane (x and z), about twice
/// the size of a typical moving body. Every entry of the step that is not much larger than a cell is entered into
/// the cells its bounds cover; the few that are (the table, the drag surface) are kept apart as large, to be
/// checked against the bodies directly. A cell's entries are found through a small hash of cell keys, built
/// afresh each step into buffers that are kept and reused, so that a steady step allocates nothing.
/// </summary>
internal sealed class ContactGrid
{
    // An entry that covers more cells than this along x or z is large.
    private const int MaxCellsAcross = 8;

    // Most colliders cover one to four cells; room is made for this many on average.
    private const int NodesPerCollider = 4;

    private const int SmallestBucketCount = 256;

    private readonly List<int> large = new(8);
    private int[] bucketHeads = new int[SmallestBucketCount];
    private int bucketMask = SmallestBucketCount - 1;

    // The entries' places in cells: one node per entry and cell, chained from its bucket.
    private long[] nodeCell = new long[256];
    private int[] nodeEntry = new int[256];
    private int[] nodeNext = new int[256];
    private int nodeCount;
    private float cellSize = 1f;
    private float inverse = 1f;

    /// <summary>The entries too large for the grid, in the order they were entered.</summary>
    public List<int> Large => large;

    /// <summary>
    /// Grows the buffers for <paramref name="colliders"/> colliders now, in the frame that made them, rather than
    /// in a later frame that only moves them.
    /// </summary>
    public void MakeRoom(int colliders)
    {
        int nodes = NodesPerCollider * colliders;
        if (nodeEntry.Length < nodes)
        {
            Array.Resize(ref nodeEntry, 2 * nodes);
            Array.Resize(ref nodeNext, 2 * nodes);
            Array.Resize(ref nodeCell, 2 * nodes);
        }

        int buckets = (int)BitOperations.RoundUpToPowerOf2((uint)(2 * colliders));
        if (bucketHeads.Length < buckets)
        {
            bucketHeads = new int[2 * buckets];
        }
    }

    /// <summary>Sizes the cells for this step's moving bodies, from their typical extent across x and z.</summary>
    public void SizeCells(float typicalBody) => cellSize = GridCells.SizeFor(typicalBody);

    /// <summary>Empties the grid for a step of <paramref name="entryCount"/> entries.</summary>
    public void Begin(int entryCount)
    {
        large.Clear();
        nodeCount = 0;
        int buckets = Math.Max(SmallestBucketCount, (int)BitOperations.RoundUpToPowerOf2((uint)(2 * entryCount)));
        if (buckets > bucketHeads.Length)
        {
            bucketHeads = new int[buckets];
        }

        bucketMask = buckets - 1;
        Array.Fill(bucketHeads, -1, 0, buckets);
        inverse = 1f / cellSize;
    }

    /// <summary>
    /// Enters <paramref name="entry"/> into the cells its bounds (<paramref name="min"/> to <paramref name="max"/>) cover, given back as the range of cells; false
    /// (and the range all zero) when it is too large or too far out, and then it is kept among the large ones.
    /// </summary>
    public bool Enter(int entry, Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        if (!GridCells.Range(min, max, inverse, MaxCellsAcross, out x0, out z0, out x1, out z1))
        {
            large.Add(entry);
            return false;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = GridCells.Cell(x, z);
                if (nodeCount == nodeEntry.Length)
                {
                    Array.Resize(ref nodeEntry, nodeEntry.Length * 2);
                    Array.Resize(ref nodeNext, nodeEntry.Length);
                    Array.Resize(ref nodeCell, nodeEntry.Length);
                }

                int bucket = GridCells.Hash(key) & bucketMask;
                nodeCell[nodeCount] = key;
                nodeEntry[nodeCount] = entry;
                nodeNext[nodeCount] = bucketHeads[bucket];
                bucketHeads[bucket] = nodeCount;
                nodeCount++;
            }
        }

        return true;
    }

    /// <summary>The first node of the bucket that holds <paramref name="cell"/>, or −1; nodes of other cells may share it.</summary>
    public int FirstIn(long cell) => bucketHeads[GridCells.Hash(cell) & bucketMask];

    /// <summary>The next node in the same bucket, or −1.</summary>
    public int Next(int node) => nodeNext[node];

    /// <summary>The cell a node stands for.</summary>
    public long CellOf(int node) => nodeCell[node];

    /// <summary>The entry a node places.</summary>
    public int EntryOf(int node) => nodeEntry[node];

}

/// <summary>
/// What the contact grid and the sleepers' grid share: square cells over the table's plane (x and z), sized
/// from the bodies they hold, their ranges and their keys (two numbers in one, hashed so that nearby cells
/// spread well).
/// </summary>
internal static class GridCells
{
    // Cells are about twice the size of a typical moving body, within these bounds.
    private const float CellPerBodySize = 2f;
    private const float SmallestCell = 0.05f;
    private const float LargestCell = 8f;

    /// <summary>The size of a cell for bodies of <paramref name="typicalBody"/> across x and z.</summary>
    public static float SizeFor(float typicalBody)
    {
        float typical = typicalBody * CellPerBodySize;
        return float.IsFinite(typical) ? Math.Clamp(typical, SmallestCell, LargestCell) : LargestCell;
    }

    /// <summary>
    /// The cells the box from <paramref name="min"/> to <paramref name="max"/> covers, for cells of 1 /
    /// <paramref name="inverse"/>; false (and the range all zero) when it covers <paramref name="across"/>
    /// cells or more along x or z, or lies too far out to number.
    /// </summary>
    public static bool Range(Vector3 min, Vector3 max, float inverse, int across, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        float fx0 = MathF.Floor(min.X * inverse);
        float fz0 = MathF.Floor(min.Z * inverse);
        float fx1 = MathF.Floor(max.X * inverse);
        float fz1 = MathF.Floor(max.Z * inverse);
        if (!(fx1 - fx0 < across && fz1 - fz0 < across) ||
            !(MathF.Abs(fx0) < int.MaxValue / 2 && MathF.Abs(fz0) < int.MaxValue / 2 && MathF.Abs(fx1) < int.MaxValue / 2 && MathF.Abs(fz1) < int.MaxValue / 2))
        {
            return false;
        }

        x0 = (int)fx0;
        z0 = (int)fz0;
        x1 = (int)fx1;
        z1 = (int)fz1;
        return true;
    }

    /// <summary>The key of a grid cell.</summary>
    public static long Cell(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>
    /// The 64-bit finaliser of a well-known mixing hash: every bit of the key moves about half the bits of the
    /// hash. Folding the halves together (hi ^ lo) would give neighbouring cells such as (1, 2) and (3, 0)
    /// the same hash and pile a crowd into a few buckets.
    /// </summary>
    public static int Hash(long key)
    {
        ulong h = (ulong)key;
        h ^= h >> 33;
        h *= 0xff51afd7ed558ccdUL;
        h ^= h >> 33;
        h *= 0xc4ceb9fe1a85ec53UL;
        h ^= h >> 33;
        return (int)h & int.MaxValue;
    }
}
