namespace Sizzle.Engine.Physics;

/// <summary>
/// The touching pairs a collider keeps, by the id of the other collider: those it touched in the step before
/// (sorted) and those found in the step now running. Both halves live in one array, so that a step reads one
/// block rather than two lists and their arrays. What touched before is sorted when it is first asked about,
/// not when the step begins, so that a step that begins the record reads only the record, not its array.
/// </summary>
internal struct TouchRecord
{
    // The array: the step now running's half begins at nowStart, the step before's at the other.
    private int[] ids;
    private int half;
    private int nowStart;
    private int beforeCount;
    private int nowCount;
    private bool beforeUnsorted;

    /// <summary>True once the record has an array of its own (given when its collider was made, taken when it went).</summary>
    public readonly bool HasRoom => half > 0;

    public readonly int BeforeCount => beforeCount;

    public readonly int NowCount => nowCount;

    /// <summary>The array of the record, now empty, given back for another collider; the record is left with none.</summary>
    public int[]? Release()
    {
        var released = half > 0 ? ids : null;
        this = default;
        return released;
    }

    /// <summary>Takes <paramref name="array"/>, its two halves empty, as the record's own.</summary>
    public void Take(int[] array)
    {
        ids = array;
        half = array.Length / 2;
        nowStart = 0;
        beforeCount = 0;
        nowCount = 0;
        beforeUnsorted = false;
    }

    /// <summary>Makes each half hold at least <paramref name="room"/> ids.</summary>
    public void EnsureRoom(int room)
    {
        if (half < room)
        {
            Grow(room);
        }
    }

    /// <summary>
    /// A new step begins: what was found in the step before becomes what was touched before (sorted) when
    /// <paramref name="followsOn"/>; otherwise both are emptied.
    /// </summary>
    public void Begin(bool followsOn)
    {
        if (followsOn)
        {
            nowStart = nowStart == 0 ? half : 0;
            beforeCount = nowCount;
            beforeUnsorted = beforeCount > 1;
        }
        else
        {
            beforeCount = 0;
            beforeUnsorted = false;
        }

        nowCount = 0;
    }

    /// <summary>True when <paramref name="id"/> touched in the step before.</summary>
    public bool TouchedBefore(int id)
    {
        if (beforeCount == 0)
        {
            return false;
        }

        SortBefore();
        return Array.BinarySearch(ids, BeforeStart, beforeCount, id) >= 0;
    }

    private void SortBefore()
    {
        if (beforeUnsorted)
        {
            beforeUnsorted = false;
            SortSmall(ids.AsSpan(BeforeStart, beforeCount));
        }
    }

    /// <summary>Adds <paramref name="id"/> to what was touched before, in order, unless it is there.</summary>
    public void AddBefore(int id, int room)
    {
        if (half == 0)
        {
            Grow(room);
        }

        SortBefore();
        int start = BeforeStart;
        int at = beforeCount > 0 ? Array.BinarySearch(ids, start, beforeCount, id) : ~start;
        if (at >= 0)
        {
            return;
        }

        at = ~at;
        if (beforeCount == half)
        {
            Grow(2 * half);
            at += BeforeStart - start;
            start = BeforeStart;
        }

        Array.Copy(ids, at, ids, at + 1, start + beforeCount - at);
        ids[at] = id;
        beforeCount++;
    }

    /// <summary>Adds <paramref name="id"/> to what touches in this step (the record has room: see <see cref="EnsureRoom"/>).</summary>
    public void AddNow(int id)
    {
        if (nowCount == half)
        {
            Grow(2 * half);
        }

        ids[nowStart + nowCount++] = id;
    }

    /// <summary>True when <paramref name="id"/> touches in this step.</summary>
    public readonly bool TouchesNow(int id) => nowCount > 0 && Array.IndexOf(ids, id, nowStart, nowCount) >= 0;

    /// <summary>Takes the first <paramref name="id"/> out of what touches in this step.</summary>
    public void RemoveNow(int id)
    {
        if (nowCount == 0)
        {
            return;
        }

        int at = Array.IndexOf(ids, id, nowStart, nowCount);
        if (at < 0)
        {
            return;
        }

        nowCount--;
        Array.Copy(ids, at + 1, ids, at, nowStart + nowCount - at);
    }

    private readonly int BeforeStart => nowStart == 0 ? half : 0;

    // Both halves move to a larger array, each at the start of its own half.
    private void Grow(int room)
    {
        int newHalf = Math.Max(room, Math.Max(PhysicsWorld.TouchListCapacity, 2 * half));
        var grown = new int[2 * newHalf];
        int newNow = nowStart == 0 ? 0 : newHalf;
        int newBefore = newNow == 0 ? newHalf : 0;
        if (half > 0)
        {
            Array.Copy(ids, nowStart, grown, newNow, nowCount);
            Array.Copy(ids, BeforeStart, grown, newBefore, beforeCount);
        }

        ids = grown;
        half = newHalf;
        nowStart = newNow;
    }

    /// <summary>Sorts a few ids in place: by insertion when there are only a few.</summary>
    private static void SortSmall(Span<int> ids)
    {
        if (ids.Length > PhysicsWorld.TouchListCapacity)
        {
            ids.Sort();
            return;
        }

        for (int i = 1; i < ids.Length; i++)
        {
            int id = ids[i];
            int j = i - 1;
            while (j >= 0 && ids[j] > id)
            {
                ids[j + 1] = ids[j];
                j--;
            }

            ids[j + 1] = id;
        }
    }
}
