using Sizzle.Engine.Physics;

namespace Sizzle.Engine.Tests;

/// <summary>
/// A collider's record of touching pairs keeps both halves (the step before's, sorted, and this step's) right
/// as it grows past its room, whichever half is full, over many steps; checked against two plain sets.
/// </summary>
public class TouchRecordTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 2)]
    [InlineData(40, 3)]
    public void The_record_holds_what_touched_before_and_now_through_growth(int room, int seed)
    {
        var random = new Random(seed);
        var record = default(TouchRecord);
        if (room > 0)
        {
            record.EnsureRoom(room);
        }

        var before = new SortedSet<int>();
        var now = new List<int>();
        for (int step = 0; step < 200; step++)
        {
            bool followsOn = random.Next(5) > 0;
            record.Begin(followsOn);
            before = followsOn ? new SortedSet<int>(now) : [];
            now.Clear();

            // Some steps touch far more than a record's first room, in both halves.
            int touches = random.Next(4) == 0 ? random.Next(30, 70) : random.Next(0, 10);
            for (int i = 0; i < touches; i++)
            {
                int id = random.Next(1, 200);
                if (now.Contains(id))
                {
                    continue;
                }

                record.AddNow(id);
                now.Add(id);
            }

            // Pairs given back by a woken sleeper, now and then more than the half holds.
            for (int i = random.Next(4) == 0 ? random.Next(20, 50) : random.Next(0, 12); i > 0; i--)
            {
                int id = random.Next(1, 200);
                record.AddBefore(id, room);
                before.Add(id);
            }

            for (int i = random.Next(0, 4); i > 0 && now.Count > 0; i--)
            {
                int id = now[random.Next(now.Count)];
                record.RemoveNow(id);
                now.Remove(id);
            }

            Assert.Equal(before.Count, record.BeforeCount);
            Assert.Equal(now.Count, record.NowCount);
            for (int id = 0; id <= 200; id++)
            {
                Assert.Equal(before.Contains(id), record.TouchedBefore(id));
                Assert.Equal(now.Contains(id), record.TouchesNow(id));
            }
        }
    }
}
