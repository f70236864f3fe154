using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using static Sizzle.Engine.Tests.Stage;

namespace Sizzle.Engine.Tests;

/// <summary>
/// Contacts among many colliders of very different sizes: whatever cells a pair shares, each contact is told
/// once, to both sides, in the order a sweep from left to right meets them.
/// </summary>
public class ContactGridTests
{
    private sealed class ContactLog : Component
    {
        public List<SceneObject> Others { get; } = [];

        protected internal override void OnCollisionEnter(Collision collision) => Others.Add(collision.Other);
    }

    /// <summary>Writes every contact into one shared list, as "mover>other", in the order they are told.</summary>
    private sealed class Journal : Component
    {
        public List<string> Lines { get; set; } = [];

        protected internal override void OnCollisionEnter(Collision collision) => Lines.Add(SceneObject.Name + ">" + collision.Other.Name);
    }

    private static Rigidbody Floating(SceneObject obj, Vector3 velocity)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }

    [Fact]
    public void A_crowd_of_small_pieces_touches_each_neighbour_once_however_many_cells_they_share()
    {
        // A 12 by 12 patch of pieces 0.1 across, 0.08 apart: each overlaps the eight around it (boxes that stand
        // square, so the diagonal ones too) and no other. They lie on the table and stay there.
        var world = new World();
        Table(world);
        var logs = new ContactLog[12, 12];
        for (int x = 0; x < 12; x++)
        {
            for (int z = 0; z < 12; z++)
            {
                var piece = Box(world, $"piece {x},{z}", new Vector3(x * 0.08f, 0.05f, z * 0.08f), new Vector3(0.1f));
                logs[x, z] = piece.AddComponent<ContactLog>();
                piece.AddComponent<Rigidbody>();
            }
        }

        Run(world, 0.5f);

        for (int x = 0; x < 12; x++)
        {
            for (int z = 0; z < 12; z++)
            {
                var others = logs[x, z].Others;
                int across = (x > 0 ? 1 : 0) + 1 + (x < 11 ? 1 : 0);
                int along = (z > 0 ? 1 : 0) + 1 + (z < 11 ? 1 : 0);
                int neighbours = across * along - 1;
                Assert.Equal(neighbours + 1, others.Count); // and the table
                Assert.Equal(others.Count, others.Distinct().Count());
                Assert.Single(others, o => o.Name == "table");
            }
        }
    }

    [Fact]
    public void A_large_moving_body_meets_small_colliders_and_small_bodies_meet_a_large_one_each_once()
    {
        var world = new World();

        // A slab 20 wide sinks through ten stones held still (kinematic, so it does not come to rest on them).
        var slab = Box(world, "slab", new Vector3(0, 2, 0), new Vector3(20, 0.2f, 20));
        var slabLog = slab.AddComponent<ContactLog>();
        Floating(slab, new Vector3(0, -2, 0));
        var stones = new List<ContactLog>();
        for (int i = 0; i < 10; i++)
        {
            var stone = Ball(world, "stone " + i, new Vector3(-9 + 2 * i, 0, 3), 0.1f);
            stones.Add(stone.AddComponent<ContactLog>());
            stone.AddComponent<Rigidbody>().IsKinematic = true;
        }

        // Far from it, forty flies go through a wall 60 wide.
        var wall = Box(world, "wall", new Vector3(0, 0, -30), new Vector3(60, 2, 0.2f));
        var wallLog = wall.AddComponent<ContactLog>();
        var flies = new List<ContactLog>();
        for (int i = 0; i < 40; i++)
        {
            var fly = Ball(world, "fly " + i, new Vector3(-20 + i, 0, -32), 0.1f);
            flies.Add(fly.AddComponent<ContactLog>());
            Floating(fly, new Vector3(0, 0, 2));
        }

        Run(world, 2.5f);

        Assert.All(stones, s => Assert.Equal(["slab"], s.Others.Select(o => o.Name)));
        Assert.Equal(10, slabLog.Others.Count);
        Assert.Equal(10, slabLog.Others.Distinct().Count());
        Assert.All(flies, f => Assert.Equal(["wall"], f.Others.Select(o => o.Name)));
        Assert.Equal(40, wallLog.Others.Distinct().Count());
        Assert.Equal(40, wallLog.Others.Count);
    }

    [Fact]
    public void New_contacts_of_one_step_are_told_from_left_to_right_whatever_order_the_pieces_were_made_in()
    {
        var world = new World();
        var lines = new List<string>();
        var table = Table(world);
        table.AddComponent<Journal>().Lines = lines;
        foreach (float x in new[] { 2f, -3f, 0.5f, -1f })
        {
            var piece = Ball(world, $"piece at {x}", new Vector3(x, 0.3f, 0), 0.1f);
            piece.AddComponent<Journal>().Lines = lines;
            piece.AddComponent<Rigidbody>().Velocity = new Vector3(0, -6, 0); // all land in the same step
        }

        Run(world, 0.2f);

        Assert.Equal(
            ["piece at -3>table", "table>piece at -3", "piece at -1>table", "table>piece at -1", "piece at 0.5>table", "table>piece at 0.5", "piece at 2>table", "table>piece at 2"],
            lines);
    }

    [Fact]
    public void A_collider_moved_to_another_layer_is_hit_by_rays_of_that_layer_only()
    {
        var world = new World();
        var box = Box(world, "box", new Vector3(0, 0, 5), Vector3.One, layer: 3);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(world.Physics.Raycast(ray, out _, 100, LayerMask.Of(3)));

        box.Layer = 7;
        Assert.False(world.Physics.Raycast(ray, out _, 100, LayerMask.Of(3)));
        Assert.True(world.Physics.Raycast(ray, out var hit, 100, LayerMask.Of(7)));
        Assert.Same(box, hit.Object);

        // Of two at the same distance on different layers, the one made first is hit.
        var twin = Box(world, "twin", new Vector3(0, 0, 5), Vector3.One, layer: 2);
        Assert.True(world.Physics.Raycast(ray, out hit, 100, LayerMask.Of(2, 7)));
        Assert.Same(box, hit.Object);
        Assert.NotSame(twin, hit.Object);
    }

    [Fact]
    public void A_shape_follows_its_objects_parent_after_being_read()
    {
        var world = new World();
        var holder = world.CreateObject("holder");
        var box = Box(world, "box", new Vector3(0, 0, 5), Vector3.One);
        box.Transform.SetParent(holder.Transform);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(world.Physics.Raycast(ray, out var hit, 100));
        Assert.Equal(4.5f, hit.Distance, 3);

        holder.Transform.Position = new Vector3(0, 0, 2);
        Assert.True(world.Physics.Raycast(ray, out hit, 100));
        Assert.Equal(6.5f, hit.Distance, 3);

        box.GetComponent<BoxCollider>()!.Size = new Vector3(3);
        Assert.True(world.Physics.Raycast(ray, out hit, 100));
        Assert.Equal(5.5f, hit.Distance, 3);
    }
}
