/*
 * Checks rays, contacts and the motion of bodies in small worlds built for each test, then stepped
 * and read back. ContactLog records what an object is told, and StickyPiece changes parents and
 * components from inside a contact call. The tests rest on a few shared rules: a body stops on a
 * shape that has no body but passes through another body, and both sides hear of a touch once
 * until the two have parted. Raycasts read the shapes as they stand at the moment of the call,
 * while bodies move and contacts arise only in a step.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using static Sizzle.Engine.Tests.Stage;

namespace Sizzle.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// The pull the tests expect, used to work out falls by hand; it does not set the world's
    /// gravity.
    /// </summary>
    private const float Gravity = 9.81f;

    /// <summary>
    /// Starts at the origin, so the distance to a shape is simply the z of its near side.
    /// </summary>
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>Writes down every contact its object hears of.</summary>
    private sealed class ContactLog : Component
    {
        public List<Collision> Contacts { get; } = [];

        protected internal override void OnCollisionEnter(Collision collision) => Contacts.Add(collision);
    }

    /// <summary>
    /// A poured piece: on its first touch of an item (layer 6) it moves under the item, keeping its place, and
    /// stops falling; it may also give up its body and shape. Anything else it touches leaves it as it is.
    /// </summary>
    private sealed class StickyPiece : Component
    {
        public bool DropsPhysics { get; set; }

        public int Sticks { get; private set; }

        /// <summary>
        /// Runs while the world is still telling contacts of the step, so it shows that a piece may
        /// change its parent and give up its physics at that point.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (collision.Other.Layer != 6)
            {
                return;
            }

            Sticks++;
            Transform.SetParent(collision.Other.Transform, keepWorld: true);
            var body = GetComponent<Rigidbody>()!;
            // Done whether or not the body is about to be destroyed, so the piece stops falling
            // from this moment and does not depend on when the body is removed.
            body.IsKinematic = true;
            if (DropsPhysics)
            {
                World.Destroy(body);
                World.Destroy(GetComponent<Collider>()!);
            }
        }
    }

    private static ContactLog Log(SceneObject obj) => obj.AddComponent<ContactLog>();

    private static Rigidbody Body(SceneObject obj) => obj.AddComponent<Rigidbody>();

    /// <summary>
    /// Takes the nearest shape away after each check, so that one ray meets the ball, the turned
    /// box, the same box straightened and then the far pair. No step runs in between, so each
    /// change must reach the next ray by itself.
    /// </summary>
    [Fact]
    public void A_ray_hits_the_nearest_of_several_shapes()
    {
        var world = new World();
        var far = Box(world, "far box", new Vector3(0, 0, 15), Vector3.One);
        // Both boxes have their near side at 14.5, and the last check expects the one created
        // earlier.
        Box(world, "twin of the far box", new Vector3(0, 0, 15), Vector3.One); // a tie goes to the collider made first
        var turned = Box(world, "turned box", new Vector3(0, 0, 10), Vector3.One);
        turned.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // The doubled box has a half-width of 1. Turned by 45 degrees, it reaches √2 along the
        // ray, which puts its edge at about 8.586.
        turned.Transform.LocalScale = new Vector3(2, 2, 2);
        var ball = Ball(world, "ball", new Vector3(0, 0, 5));

        Assert.True(world.Physics.Raycast(AlongZ, out var hit));
        Assert.Same(ball, hit.Object);
        Assert.Same(ball.GetComponent<Collider>(), hit.Collider);
        // The ball's radius is 0.5, so the near side is at 5 - 0.5.
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
        Near(new Vector3(0, 0, 4.5f), hit.Point);

        // Turned by 45 degrees and doubled, the box meets the ray with its edge, √2 in front of its centre.
        ball.SetActive(false);
        Assert.True(world.Physics.Raycast(AlongZ, out hit));
        Assert.Same(turned, hit.Object);
        Assert.Equal(10 - MathF.Sqrt(2), hit.Distance, 1e-4f);
        Near(new Vector3(0, 0, 10 - MathF.Sqrt(2)), hit.Point);

        turned.Transform.LocalEulerAngles = Vector3.Zero;
        Assert.True(world.Physics.Raycast(AlongZ, out hit));
        // Straightened, the doubled box shows a flat side at 10 - 1 = 9.
        Assert.Equal(9f, hit.Distance, 1e-4f);

        turned.SetActive(false);
        Assert.True(world.Physics.Raycast(AlongZ, out hit));
        Assert.Same(far, hit.Object);
        Assert.Equal(14.5f, hit.Distance, 1e-4f);
    }

    /// <summary>
    /// A mask has one bit for each layer, so 1 &lt;&lt; 7 lets through layer 7 alone. With two bits
    /// set the nearer of the two shapes wins, and a mask that matches nothing gives no hit even
    /// though three shapes stand in the way.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.All, "pest")]
    [InlineData(1 << 7, "condiment")]
    [InlineData(1 << 8, "surface")]
    [InlineData((1 << 7) | (1 << 8), "condiment")]
    [InlineData(1 << 6, null)]
    public void A_ray_sees_only_the_layers_of_its_mask(int mask, string? expected)
    {
        var world = new World();
        Ball(world, "pest", new Vector3(0, 0, 3), layer: 10);
        Box(world, "condiment", new Vector3(0, 0, 5), Vector3.One, layer: 7);
        Box(world, "surface", new Vector3(0, 0, 8), new Vector3(20, 1, 1), layer: 8);

        bool found = world.Physics.Raycast(AlongZ, out var hit, layerMask: mask);

        Assert.Equal(expected is not null, found);
        // The name is read only after a hit, so that a miss never touches the hit's object.
        Assert.Equal(expected, found ? hit.Object.Name : null);
    }

    /// <summary>
    /// The wall's near side is at 1000 - 0.5 = 999.5. A length of 999 therefore stops short and
    /// 1000 reaches it; an endless ray hits too, and a negative length hits nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(999f, false)]
    [InlineData(1000f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(-1f, false)]
    public void A_ray_reaches_only_as_far_as_its_length(float length, bool hits)
    {
        var world = new World();
        Box(world, "far wall", new Vector3(0, 0, 1000), Vector3.One);

        Assert.Equal(hits, world.Physics.Raycast(AlongZ, out var hit, length));
        if (hits)
        {
            Assert.Equal(999.5f, hit.Distance, 1e-2f);
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("ball")]
    public void A_ray_from_inside_a_shape_hits_it_at_once_and_a_shape_behind_is_missed(string kind)
    {
        var world = new World();
        var around = kind == "box" ? Box(world, "around", Vector3.Zero, new Vector3(2, 2, 2)) : Ball(world, "around", Vector3.Zero, 1f);
        // The start lies off the centre but well within both the box of half-width 1 and the ball
        // of radius 1.
        var ray = new Ray(new Vector3(0.2f, 0.1f, 0), Vector3.UnitX);

        Assert.True(world.Physics.Raycast(ray, out var hit));
        Assert.Same(around, hit.Object);
        // From inside, the hit is the starting point itself, not the place where the ray would
        // leave the shape.
        Assert.Equal(0f, hit.Distance);
        Near(ray.Origin, hit.Point);

        // The shape now spans x from -6 to -4, entirely behind a ray that goes towards +x.
        around.Transform.Position = new Vector3(-5, 0, 0);
        Assert.False(world.Physics.Raycast(ray, out _));
    }

    [Theory]
    [InlineData("object hidden")]
    [InlineData("parent hidden")]
    [InlineData("collider disabled")]
    [InlineData("collider destroyed")]
    [InlineData("object destroyed")]
    public void A_collider_that_takes_no_part_is_not_hit(string how)
    {
        var world = new World();
        var holder = world.CreateObject("holder");
        var near = Box(world, "near", new Vector3(0, 0, 2), Vector3.One);
        near.Transform.SetParent(holder.Transform);
        Box(world, "behind", new Vector3(0, 0, 6), Vector3.One);
        // A step with everything in place comes first, so that the removal is tested on a collider
        // the world already knows.
        world.Step(Frame);

        switch (how)
        {
            case "object hidden": near.SetActive(false); break;
            case "parent hidden": holder.SetActive(false); break;
            case "collider disabled": near.GetComponent<Collider>()!.Enabled = false; break;
            case "collider destroyed": world.Destroy(near.GetComponent<Collider>()!); break;
            case "object destroyed": world.Destroy(near); break;
        }

        // Destruction is carried out by the step, unlike hiding or disabling. Stepping in every
        // case lets one check serve them all.
        world.Step(Frame);

        Assert.True(world.Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("behind", hit.Object.Name);
    }

    [Fact]
    public void Shapes_follow_their_objects_offset_turn_and_scale()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(1, 1.5f, 1);

        // A sphere grows with the largest axis of its scale, whatever its sign: 0.5 × 1.5 × 2 = 1.5.
        var ball = Ball(world, "ball", new Vector3(0, 5, 0));
        ball.Transform.SetParent(parent.Transform);
        // Set after the parenting, which may rewrite the local scale to keep the ball's world
        // size. The ball's place stays at y = 5, so its bounds run from 3.5 to 6.5.
        ball.Transform.LocalScale = new Vector3(1, 2, -1);
        var ballBounds = ball.GetComponent<Collider>()!.WorldBounds();
        Near(new Vector3(-1.5f, 3.5f, -1.5f), ballBounds.Min);
        Near(new Vector3(1.5f, 6.5f, 1.5f), ballBounds.Max);
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(-10, 5, 0), Vector3.UnitX), out var hit));
        Assert.Equal(8.5f, hit.Distance, 1e-4f);

        // A long box turned a quarter about y lies along z; its centre is offset in scaled local units.
        var plank = Box(world, "plank", new Vector3(20, 0, 0), new Vector3(4, 1, 1));
        var collider = plank.GetComponent<BoxCollider>()!;
        collider.Center = new Vector3(0, 1, 0);
        plank.Transform.LocalScale = new Vector3(1, 2, 1);
        // After the quarter turn the length of 4 reaches 2 to each side along z, and x keeps half
        // a unit. The centre is lifted by 1 × 2 = 2 and the half-height is 0.5 × 2 = 1, which
        // gives y from 1 to 3.
        plank.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var (min, max) = collider.WorldBounds();
        Near(new Vector3(19.5f, 1, -2), min);
        Near(new Vector3(20.5f, 3, 2), max);
        // At z = 1.9 the ray meets the plank only if it has really been turned; unturned it would
        // reach no further than 0.5 along z.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(20, 10, 1.9f), -Vector3.UnitY), out hit));
        Assert.Same(plank, hit.Object);
        Near(new Vector3(20, 3, 1.9f), hit.Point);
    }

    /// <summary>
    /// Touching counts as meeting: two half-widths of 0.5 at distance 1 are a contact. Turned by 45
    /// degrees, a box reaches 0.707, so 1.2 is still within 0.707 + 0.5. A ball at (0.8, 0.8) is
    /// 0.3 × √2 = 0.42 from the corner and touches; at (0.9, 0.9) it is 0.57 away and does not.
    /// Rolled by 45 degrees, the box at (0.8, 0.8) shows the ball a side 1.13 - 0.5 = 0.63 from its
    /// centre, beyond the radius.
    /// </summary>
    [Theory]
    [InlineData("box", "box", 1f, 0f, 0f, 0f, 0f, 0f, true)] // faces flush
    [InlineData("box", "box", 1.01f, 0f, 0f, 0f, 0f, 0f, false)]
    [InlineData("box", "box", 1.2f, 0f, 0f, 0f, 45f, 0f, true)] // a turned corner reaches over
    [InlineData("box", "box", -0.6f, 0f, 0.6f, 30f, 45f, 45f, true)]
    [InlineData("box", "box", -1.3f, 0f, 1.3f, 30f, 45f, 45f, false)] // apart, though no face says so: only an edge pair does
    [InlineData("ball", "box", 0.8f, 0.8f, 0f, 0f, 0f, 0f, true)] // the ball takes the box's corner
    [InlineData("ball", "box", 0.9f, 0.9f, 0f, 0f, 0f, 0f, false)] // their bounds meet, the shapes do not
    [InlineData("ball", "box", 0.85f, 0f, 0f, 0f, 0f, 0f, true)]
    [InlineData("ball", "ball", 0.99f, 0f, 0f, 0f, 0f, 0f, true)]
    [InlineData("ball", "ball", 0.7f, 0.72f, 0f, 0f, 0f, 0f, false)]
    [InlineData("box", "ball", 0.8f, 0.8f, 0f, 0f, 0f, 0f, true)] // the box's corner reaches into the ball
    [InlineData("box", "ball", 0.8f, 0.8f, 0f, 0f, 0f, 45f, false)] // rolled, it turns a flat side to the ball
    public void Shapes_touch_only_where_they_meet(string mover, string still, float x, float y, float z, float pitch, float yaw, float roll, bool touches)
    {
        var world = new World();
        var target = still == "box" ? Box(world, "still", Vector3.Zero, Vector3.One) : Ball(world, "still", Vector3.Zero);
        var probe = mover == "box" ? Box(world, "mover", new Vector3(x, y, z), Vector3.One) : Ball(world, "mover", new Vector3(x, y, z));
        probe.Transform.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        // Only the mover has a body. Without gravity or velocity the single step leaves it exactly
        // where the row puts it, so the pose tested is the pose given.
        Body(probe).UseGravity = false;
        // The log sits on the shape without a body, so the test also shows that such a shape is
        // told of the contact.
        var log = Log(target);

        world.Step(Frame);

        Assert.Equal(touches ? 1 : 0, log.Contacts.Count);
    }

    [Fact]
    public void Bodies_fall_under_gravity_unless_kinematic_or_weightless()
    {
        var world = new World();
        var free = Body(Ball(world, "free", new Vector3(0, 10, 0)));
        var kinematic = Body(Ball(world, "kinematic", new Vector3(5, 10, 0)));
        kinematic.IsKinematic = true;
        // A velocity on a kinematic body must move nothing; the check below allows no tolerance at
        // all.
        kinematic.Velocity = new Vector3(1, 0, 0);
        var weightless = Body(Ball(world, "weightless", new Vector3(10, 10, 0)));
        weightless.UseGravity = false;

        Run(world, 1f);

        // g/2 after one second; stepping velocity first overshoots that by about one step's worth (~2%).
        Assert.Equal(10 - Gravity / 2, free.Transform.Position.Y, 0.1f);
        // The speed adds up to the same whichever of speed and place is stepped first, so it can
        // be held to a much tighter tolerance than the height. The drop comes to about 4.99
        // instead of 4.905, within the 0.1 allowed.
        Assert.Equal(-Gravity, free.Velocity.Y, 1e-3f);
        Near(new Vector3(5, 10, 0), kinematic.Transform.Position, 0);
        Near(new Vector3(10, 10, 0), weightless.Transform.Position, 0);
    }

    [Fact]
    public void A_force_pushes_a_body_in_the_next_step_only()
    {
        var world = new World();
        var body = Body(Ball(world, "cart", Vector3.Zero));
        body.UseGravity = false;
        body.Mass = 2f;

        // Forces given before one step add up, and the mass divides their sum.
        body.AddForce(new Vector3(3, 0, 0));
        body.AddForce(new Vector3(1, 0, 0));
        world.Step(Frame);
        Assert.Equal(2f * Frame, body.Velocity.X, 1e-6f); // (3 + 1) ÷ 2 for one frame

        world.Step(Frame);
        Assert.Equal(2f * Frame, body.Velocity.X, 1e-6f); // the push is spent; the body coasts
        // The speed changes before the place does, so even the first of the two steps moves the
        // body by its full new speed.
        Assert.Equal(2 * 2f * Frame * Frame, body.Transform.Position.X, 1e-6f);

        for (int i = 0; i < 60; i++)
        {
            body.AddForce(new Vector3(0, 0, 4));
            world.Step(Frame);
        }

        // A force of 4 on a mass of 2 is an acceleration of 2; renewed in each of 60 frames, it
        // gives a speed of 2 after one second.
        Assert.Equal(2f, body.Velocity.Z, 1e-4f);
        // A mass of zero is refused when it is set, before any force could be divided by it.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
    }

    /// <summary>
    /// Steps until the first contact, checks that the piece stopped in that frame, then runs on to
    /// show that rest stays put and tells nothing new. The tilted box does the same with a corner
    /// going first.
    /// </summary>
    [Theory]
    [InlineData("ball")]
    [InlineData("box")]
    [InlineData("tilted box")]
    public void A_falling_piece_tells_both_sides_of_touching_the_table_once_and_rests_on_it(string shape)
    {
        var world = new World();
        var table = Table(world);
        var tableLog = Log(table);
        var piece = shape == "ball"
            ? Ball(world, "piece", new Vector3(1, 2, 1), 0.25f)
            : Box(world, "piece", new Vector3(1, 2, 1), new Vector3(0.5f, 0.2f, 0.3f));
        if (shape == "tilted box")
        {
            piece.Transform.LocalEulerAngles = new Vector3(30, 20, 45);
        }

        var pieceLog = Log(piece);
        var body = Body(piece);

        int frames = 0;
        // A fall of under 2 units takes about 38 frames. The limit of 120 ends the loop if no
        // contact ever comes, and the checks after it then fail instead of hanging.
        while (pieceLog.Contacts.Count == 0 && frames++ < 120)
        {
            world.Step(Frame);
        }

        // Stopped in the very frame of the touch.
        Assert.True(body.IsResting);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Run(world, 0.5f);

        var contact = Assert.Single(pieceLog.Contacts);
        Assert.Same(table, contact.Other);
        Assert.Same(table.GetComponent<Collider>(), contact.OtherCollider);
        // The table has no body, and the piece is told so with null; in the other direction the
        // table is given the piece's body.
        Assert.Null(contact.OtherBody);
        var seen = Assert.Single(tableLog.Contacts);
        Assert.Same(piece, seen.Other);
        Assert.Same(body, seen.OtherBody);
        Assert.Equal(contact.Point, seen.Point);
        // The piece lands at a speed of about 6, some 0.1 a frame, so the contact may be found
        // that far below the table top.
        Assert.Equal(0f, contact.Point.Y, 0.15f);

        // At rest: no velocity, the lowest point at the table top (sunk by at most one frame of falling).
        Assert.True(body.IsResting);
        Assert.Equal(Vector3.Zero, body.Velocity);
        var rest = piece.Transform.Position;
        Assert.InRange(piece.GetComponent<Collider>()!.WorldBounds().Min.Y, -0.15f, 0f);

        Run(world, 2f);
        // Compared exactly: a resting piece must not creep, not even by a rounding error.
        Assert.Equal(rest, piece.Transform.Position);
        Assert.Single(pieceLog.Contacts);
        Assert.Single(tableLog.Contacts);
    }

    [Fact]
    public void A_resting_piece_touches_again_only_after_it_has_left_the_table()
    {
        var world = new World();
        var table = Table(world);
        var piece = Ball(world, "piece", new Vector3(0, 1, 0), 0.25f);
        var log = Log(piece);
        var body = Body(piece);
        Run(world, 1f);
        Assert.Single(log.Contacts);

        // Lifting the ball clear of the table ends the old touch. Landing again then counts as a
        // new one, although nothing but its transform was changed.
        piece.Transform.Position = new Vector3(0, 1, 0);
        Run(world, 1f);
        Assert.Equal(2, log.Contacts.Count);
        Assert.True(body.IsResting);

        // Take the table away: the piece falls again and has nothing more to touch.
        table.SetActive(false);
        Run(world, 1f);
        Assert.False(body.IsResting);
        // A second of free fall is about 4.9 units, so from its rest on the table the ball must be
        // well below -3.
        Assert.True(piece.Transform.Position.Y < -3, $"still at {piece.Transform.Position}");
        Assert.Equal(2, log.Contacts.Count);
    }

    /// <summary>
    /// Two bodies report their touch but do not stop each other, whether the other one moves or is
    /// kinematic.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_goes_through_another_body_telling_each_once_and_keeps_going(bool otherMoves)
    {
        var world = new World();
        var mover = Ball(world, "mover", new Vector3(-3, 0, 0), 0.25f);
        var moverLog = Log(mover);
        var moverBody = Body(mover);
        moverBody.UseGravity = false;
        moverBody.Velocity = new Vector3(3, 0, 0);

        var other = Box(world, "other", Vector3.Zero, Vector3.One);
        var otherLog = Log(other);
        var otherBody = Body(other);
        otherBody.UseGravity = false;
        otherBody.IsKinematic = !otherMoves;
        otherBody.Velocity = otherMoves ? new Vector3(-1, 0, 0) : Vector3.Zero;

        Run(world, 3f);

        Assert.Same(other, Assert.Single(moverLog.Contacts).Other);
        Assert.Same(mover, Assert.Single(otherLog.Contacts).Other);
        Assert.Equal(new Vector3(3, 0, 0), moverBody.Velocity);
        Assert.False(moverBody.IsResting);
        // In 3 s the mover goes from -3 to about 6, while the other stays at 0 or drifts to about
        // -3. The mover has thus passed right through, and the single contacts checked above cover
        // the whole passage.
        Assert.True(mover.Transform.Position.X > other.Transform.Position.X + 1);
    }

    [Theory]
    [InlineData(1f)] // wider than the body
    [InlineData(0.1f)] // inside it
    public void A_body_does_not_touch_its_own_children(float childWidth)
    {
        var world = new World();
        var table = Table(world);
        var piece = Ball(world, "piece", new Vector3(0, 2, 0), 0.25f);
        var lid = Box(world, "lid", Vector3.Zero, new Vector3(childWidth, 0.1f, childWidth));
        // Keeping the local values puts the lid at the centre of the ball, where their shapes
        // overlap from the start. Having no body of its own, the lid belongs to the piece's body,
        // so this overlap must not be told as a contact.
        lid.Transform.SetParent(piece.Transform, keepWorld: false);
        var log = Log(piece);
        Body(piece);

        Run(world, 2f);

        Assert.Same(table, Assert.Single(log.Contacts).Other);
    }

    /// <summary>
    /// Removes one part in mid-air and looks at where the ball ends up. Without its body, or
    /// hidden, it stays where it is; without its own shape or the table, it falls on.
    /// </summary>
    [Theory]
    [InlineData("body removed", false)]
    [InlineData("piece hidden", false)]
    [InlineData("shape removed", true)]
    [InlineData("table hidden", true)]
    [InlineData("table destroyed", true)]
    public void What_is_taken_out_of_the_simulation_takes_no_part(string how, bool fallsThrough)
    {
        var world = new World();
        var table = Table(world);
        var tableLog = Log(table);
        var piece = Ball(world, "piece", new Vector3(0, 1, 0), 0.25f);
        var log = Log(piece);
        var body = Body(piece);
        // Long enough to be falling, at about 0.79 high, but still well clear of the table, so no
        // contact has been logged yet.
        Run(world, 0.2f);
        float height = piece.Transform.Position.Y;
        Assert.True(height < 1);

        switch (how)
        {
            case "body removed": world.Destroy(body); break;
            case "piece hidden": piece.SetActive(false); break;
            case "shape removed": world.Destroy(piece.GetComponent<Collider>()!); break;
            case "table hidden": table.SetActive(false); break;
            case "table destroyed": world.Destroy(table); break;
        }

        world.Step(Frame);
        // Measured again after the step in which a destruction takes effect, since the ball may
        // still have moved during it. From here on a piece that has left the simulation must keep
        // this exact height.
        height = piece.Transform.Position.Y;
        Run(world, 2f);

        if (fallsThrough)
        {
            Assert.True(piece.Transform.Position.Y < -5, $"still at {piece.Transform.Position}");
        }
        else
        {
            Assert.Equal(height, piece.Transform.Position.Y);
        }

        Assert.Empty(log.Contacts);
        Assert.Empty(tableLog.Contacts);
    }

    /// <summary>
    /// Drops one grain on the item and one beside it, then slides the item away. The grain that
    /// stuck must follow it with or without a body and shape of its own, and the other must not
    /// react at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_poured_piece_sticks_to_the_item_it_lands_on_and_rides_with_it(bool dropsPhysics)
    {
        var world = new World();
        Table(world);
        // The steak stands on the table with its top at 0.15 + 0.15 = 0.3, and it has no body, so
        // a grain can stop on it.
        var item = Box(world, "steak", new Vector3(0, 0.15f, 0), new Vector3(1.2f, 0.3f, 0.8f), layer: 6);
        var onItem = Box(world, "salt grain", new Vector3(0.2f, 1.15f, 0.1f), new Vector3(0.1f, 0.1f, 0.1f));
        // At x = 2 this grain is far outside the steak's half-width of 0.6 and can meet only the
        // table.
        var onTable = Box(world, "stray grain", new Vector3(2, 1.15f, 0), new Vector3(0.1f, 0.1f, 0.1f));
        var sticky = onItem.AddComponent<StickyPiece>();
        var stray = onTable.AddComponent<StickyPiece>();
        sticky.DropsPhysics = stray.DropsPhysics = dropsPhysics;
        Body(onItem);
        var strayBody = Body(onTable);

        Run(world, 1f);

        Assert.Equal(1, sticky.Sticks);
        Assert.Same(item.Transform, onItem.Transform.Parent);
        // A grain lying exactly on the steak has its centre at 0.3 + 0.05 = 0.35. After a fall of
        // 0.8 it moves about 0.066 a frame, so it may have sunk by up to that much when it is
        // stopped.
        Assert.InRange(onItem.Transform.Position.Y, 0.35f - 0.07f, 0.35f);
        // The pattern covers both cases in one line: a body that was kept must be kinematic, and
        // one that was dropped is null and does not match.
        Assert.Equal(!dropsPhysics, onItem.GetComponent<Rigidbody>() is { IsKinematic: true });
        Assert.Equal(!dropsPhysics, onItem.GetComponent<Collider>() is not null);

        // This grain did touch the table, but the table is not on layer 6, so the contact was
        // passed over and the grain simply came to rest.
        Assert.Equal(0, stray.Sticks);
        Assert.Null(onTable.Transform.Parent);
        Assert.True(strayBody.IsResting);
        var strayRest = onTable.Transform.Position;

        // The cook slides the steak along: the grain goes with it, the stray grain stays.
        var grainOnItem = onItem.Transform.Position;
        // The item is moved by its transform alone; the grain follows because it is a child now,
        // not because the physics pushes it.
        item.Transform.Position += new Vector3(-3, 0, 0);
        Run(world, 1f);
        Near(grainOnItem + new Vector3(-3, 0, 0), onItem.Transform.Position, 1e-4f);
        Assert.Equal(strayRest, onTable.Transform.Position);
        // The grain stays in touch with the steak during the slide, and that must not be told as a
        // new contact.
        Assert.Equal(1, sticky.Sticks);
    }
}
