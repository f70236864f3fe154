/*
 * Plays physics scenes with Physics.AllowSleep on and off and compares what they did as text.
 * Build, Shower and Poked set up the scenes; Journal components write contacts into a shared list
 * as they are told, and Exact writes the vectors so that even the last bit counts. A comparison
 * only means something if both worlds get the same objects, in the same order, and the same
 * changes at the same frame, so whatever is done to one must be done to the other. Two further
 * tests use a single world with sleep on, to see what leaves a sleeper alone and how woken ones
 * are put in order.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using static Sizzle.Engine.Tests.Stage;

namespace Sizzle.Engine.Tests;

/// <summary>
/// A body that rests unchanged falls asleep and is left out of the steps until something wakes it. Every case
/// is played twice, once with sleep and once without, and the two must tell the same contacts in the same order
/// with the same points, and leave every body in the same place with the same velocity, frame by frame.
/// </summary>
public class SleepTests
{
    // Long enough for a dropped piece to land and fall asleep.
    private const float SettleSeconds = 1f;
    /// <summary>
    /// At 1/60 s a frame, this is 120 frames after the cause, following 60 frames of settling.
    /// </summary>
    private const float AfterSeconds = 2f;

    /// <summary>Writes every contact its object hears of into one list shared by the scene.</summary>
    private sealed class Journal : Component
    {
        /// <summary>
        /// Build replaces this with one list for all its objects, so the lines of different objects
        /// stand in the order in which the contacts were told.
        /// </summary>
        public List<string> Lines { get; set; } = [];

        // Bodies whose rest is read as each contact is told: a sleeping one reads as an awake one would.
        public List<Rigidbody> Watched { get; set; } = [];

        protected internal override void OnCollisionEnter(Collision collision)
        {
            var line = $"{SceneObject.Name}>{collision.Other.Name} at {Exact(collision.Point)}";
            // Reads the bodies in the middle of a step, which the trace written after each step
            // can't do. A destroyed body is only noted as gone and not read.
            foreach (var body in Watched)
            {
                line += body.IsDestroyed ? " gone" : $" {body.IsResting} {Exact(body.Velocity)}";
            }

            Lines.Add(line);
        }
    }

    private sealed class Scene
    {
        public required World World { get; init; }

        public required SceneObject Table { get; init; }

        public required SceneObject Piece { get; init; }

        public required Rigidbody Body { get; init; }

        public required SceneObject Neighbour { get; init; }

        public required List<string> Lines { get; init; }

        /// <summary>
        /// The journals hold this very list as their Watched, so a body added later, such as the
        /// faller's, is at once seen by them and by Frame.
        /// </summary>
        public List<Rigidbody> Bodies { get; } = [];
    }

    /// <summary>A table, a piece dropped onto it and a second piece resting beside it, touching it.</summary>
    private static Scene Build(bool sleep)
    {
        var world = new World();
        world.Physics.AllowSleep = sleep;
        var lines = new List<string>();
        var table = Table(world);
        table.AddComponent<Journal>().Lines = lines;
        // The ball's lowest point starts 0.35 above the table top at y = 0, so the piece really
        // falls and its landing is written as a contact.
        var piece = Ball(world, "piece", new Vector3(0, 0.6f, 0), 0.25f);
        piece.AddComponent<Journal>().Lines = lines;
        var body = piece.AddComponent<Rigidbody>();
        // The centres are 0.45 apart while the radii add up to 0.5, so the two balls overlap by
        // 0.05 from the start.
        var neighbour = Ball(world, "neighbour", new Vector3(0.45f, 0.6f, 0), 0.25f);
        neighbour.AddComponent<Journal>().Lines = lines;
        var scene = new Scene { World = world, Table = table, Piece = piece, Body = body, Neighbour = neighbour, Lines = lines };
        scene.Bodies.Add(body);
        scene.Bodies.Add(neighbour.AddComponent<Rigidbody>());
        foreach (var journal in new[] { table, piece, neighbour })
        {
            journal.GetComponent<Journal>()!.Watched = scene.Bodies;
        }

        return scene;
    }

    /// <summary>
    /// Steps the scene once and adds one line for each body that is left. IsSleeping is kept out of
    /// the line, because it is the one thing in which the two worlds are meant to differ. The
    /// constant needs its full name, Stage.Frame, since this method hides the short one.
    /// </summary>
    private static void Frame(Scene scene, List<string> trace)
    {
        scene.World.Step(Stage.Frame);
        foreach (var body in scene.Bodies)
        {
            // A destroyed body adds no more lines, so a body that goes a frame earlier in one
            // world than in the other makes the traces differ.
            if (!body.IsDestroyed)
            {
                trace.Add($"{body.SceneObject.Name} {Exact(body.Transform.Position)} {Exact(body.Velocity)} resting {body.IsResting}");
            }
        }
    }

    /// <summary>
    /// Each name needs its case in Apply, which throws for one it doesn't know.
    /// </summary>
    public static TheoryData<string> Causes() =>
    [
        "touched by a falling piece",
        "moved",
        "moved under a parent that moves",
        "what it rests on hidden",
        "what it rests on destroyed",
        "what it rests on moved away",
        "hidden and shown again",
        "destroyed",
        "pushed",
        "velocity written",
        "made kinematic",
        "gravity turned off",
        "shape grown",
        "shape shrunk off the table",
        "shape disabled",
        "body disabled",
        "a second shape added",
        "a shape appears over it",
        "sleep turned off",
    ];

    /// <summary>
    /// Makes one change between two steps. It is called once for each of the two worlds, so it may
    /// depend only on the scene it is given and not on anything that differs between calls.
    /// </summary>
    private static void Apply(Scene scene, string cause)
    {
        var world = scene.World;
        switch (cause)
        {
            case "touched by a falling piece":
                // Dropped from y = 2 only 0.05 to the side of where the piece was dropped, so it
                // comes down on the sleeper. Its body joins Bodies and is traced from the next
                // frame on.
                var faller = Ball(world, "faller", new Vector3(0.05f, 2f, 0), 0.1f);
                var seen = faller.AddComponent<Journal>();
                seen.Lines = scene.Lines;
                seen.Watched = scene.Bodies;
                scene.Bodies.Add(faller.AddComponent<Rigidbody>());
                break;
            case "moved":
                scene.Piece.Transform.Position += new Vector3(0.1f, 0.5f, 0);
                break;
            case "moved under a parent that moves":
                var holder = world.CreateObject("holder");
                // The piece's own position is not written here: it is carried one unit along x by
                // its parent, and the move has to reach the sleeping body that way.
                scene.Piece.Transform.SetParent(holder.Transform);
                holder.Transform.Position = new Vector3(-1, 0, 0);
                break;
            case "what it rests on hidden":
                scene.Table.SetActive(false);
                break;
            case "what it rests on destroyed":
                world.Destroy(scene.Table);
                break;
            case "what it rests on moved away":
                scene.Table.Transform.Position += new Vector3(0, -0.3f, 0);
                break;
            case "hidden and shown again":
                // Both calls come between two steps, so no step ever runs with the piece hidden;
                // the wake-up can't rely on a step noticing its absence.
                scene.Piece.SetActive(false);
                scene.Piece.SetActive(true);
                break;
            case "destroyed":
                world.Destroy(scene.Piece);
                break;
            case "pushed":
                scene.Body.AddForce(new Vector3(0, 500, 0));
                break;
            case "velocity written":
                scene.Body.Velocity = new Vector3(1, 2, 0);
                break;
            case "made kinematic":
                scene.Body.IsKinematic = true;
                break;
            case "gravity turned off":
                scene.Body.UseGravity = false;
                break;
            case "shape grown":
                scene.Piece.GetComponent<SphereCollider>()!.Radius = 0.4f;
                break;
            case "shape shrunk off the table":
                // The centre stays where it was, about 0.25 up, so the smaller ball ends roughly
                // 0.2 above the table and has to fall again.
                scene.Piece.GetComponent<SphereCollider>()!.Radius = 0.05f;
                break;
            case "shape disabled":
                scene.Piece.GetComponent<Collider>()!.Enabled = false;
                break;
            case "body disabled":
                scene.Body.Enabled = false;
                break;
            case "a second shape added":
                // Half of 1.5 is 0.75, so the box reaches from the piece past the neighbour's
                // centre, 0.45 away, and brings the neighbour into the change too.
                scene.Piece.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.1f, 0.1f);
                break;
            case "a shape appears over it":
                // Placed right at the piece's centre, so it overlaps the sleeper at once. It has
                // no body and is not added to Bodies, so only its contacts are compared.
                var lid = Box(world, "lid", scene.Piece.Transform.Position, new Vector3(0.3f, 0.3f, 0.3f));
                lid.AddComponent<Journal>().Lines = scene.Lines;
                break;
            case "sleep turned off":
                // Sleep is already off in the other world, where this changes nothing.
                world.Physics.AllowSleep = false;
                break;
            default:
                throw new ArgumentException(cause);
        }
    }

    [Theory]
    [MemberData(nameof(Causes))]
    public void A_sleeping_body_wakes_at_the_cause_and_plays_on_as_if_it_had_never_slept(string cause)
    {
        var asleep = Build(sleep: true);
        var awake = Build(sleep: false);
        var traceAsleep = new List<string>();
        var traceAwake = new List<string>();
        int frames = (int)MathF.Round(SettleSeconds / Stage.Frame);
        for (int i = 0; i < frames; i++)
        {
            Frame(asleep, traceAsleep);
            Frame(awake, traceAwake);
        }

        Assert.True(asleep.Body.IsSleeping, "the piece sleeps before the cause");
        Assert.False(awake.Body.IsSleeping);
        // The piece and its neighbour are counted; the table, which has no Rigidbody, is not.
        Assert.Equal(2, asleep.World.Physics.SleepingColliders);

        Apply(asleep, cause);
        Apply(awake, cause);
        bool woke = false;
        frames = (int)MathF.Round(AfterSeconds / Stage.Frame);
        for (int i = 0; i < frames; i++)
        {
            Frame(asleep, traceAsleep);
            Frame(awake, traceAwake);
            // Gathered over all the frames, because a woken body may have fallen asleep again by
            // the last one. When the piece is destroyed, its body is still read here and must not
            // claim to sleep.
            woke |= !asleep.Body.IsSleeping;
        }

        Assert.True(woke, "woken by the cause");

        Assert.Equal(awake.Lines, asleep.Lines);
        Assert.Equal(traceAwake, traceAsleep);
        // Two empty lists would also be equal, so this makes sure that contacts were told at all.
        Assert.NotEmpty(asleep.Lines);
    }

    [Fact]
    public void A_neighbour_that_does_not_change_leaves_a_sleeper_asleep()
    {
        var scene = Build(sleep: true);
        Run(scene.World, SettleSeconds);
        Assert.True(scene.Body.IsSleeping);

        // Something far off moves and a ray is cast: nothing about the piece or what it touches changes.
        var far = Box(scene.World, "far", new Vector3(4, 0.5f, 4), Vector3.One);
        // The box stands on the same table as the piece, with its underside at y = 0, so what
        // shares the table may come and move without waking the sleeper. Each run of 0.1 s is 6
        // frames.
        Run(scene.World, 0.1f);
        far.Transform.Position += new Vector3(0, 0, -0.5f);
        // Points straight down the line on which the piece was dropped, so a query aimed at the
        // sleeper itself must leave it asleep.
        scene.World.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _);
        Run(scene.World, 0.1f);

        Assert.True(scene.Body.IsSleeping);
        Assert.True(scene.Body.IsResting);
        Assert.Equal(Vector3.Zero, scene.Body.Velocity);
    }

    /// <summary>A shower of grains onto a pile that sleeps, some grains made to stick and let go of their body.</summary>
    private sealed class Sticky : Component
    {
        protected internal override void OnCollisionEnter(Collision collision)
        {
            // The tests run from left to right, so a random number is drawn only for a contact
            // with a grain. Which drops stick therefore depends on the order of the contacts: a
            // single contact told out of turn shifts the later draws and makes the two runs drift
            // apart.
            if (collision.Other.Name == "grain" && World.Random.Value < 0.3f && GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = true;
                World.Destroy(body);
            }
        }
    }

    /// <summary>
    /// Returns the contacts in the order told, and through mostAsleep the highest number of
    /// sleeping colliders seen after any step. Both seeds are fixed, one for the world's own Random
    /// that Sticky draws from and one for where the drops start, so two calls differ only in sleep.
    /// </summary>
    private static List<string> Shower(bool sleep, out int mostAsleep)
    {
        var world = new World(seed: 7);
        world.Physics.AllowSleep = sleep;
        var lines = new List<string>();
        var table = Table(world);
        table.AddComponent<Journal>().Lines = lines;
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                // A spacing of 0.09 against a diameter of 0.1 makes each grain overlap the next by
                // 0.01, so the grains form one connected layer. It covers 0 to 0.81 both ways,
                // with the grains just touching the table.
                var grain = Ball(world, "grain", new Vector3(x * 0.09f, 0.05f, z * 0.09f), 0.05f);
                grain.AddComponent<Journal>().Lines = lines;
                grain.AddComponent<Rigidbody>();
            }
        }

        mostAsleep = 0;
        var random = new Random(11);
        for (int frame = 0; frame < 300; frame++)
        {
            // One drop every third frame from 0 to 237 makes 80 drops; the last 60 frames have
            // none, so the pile can come to rest.
            if (frame % 3 == 0 && frame < 240)
            {
                var drop = Ball(world, "drop", new Vector3((float)random.NextDouble() * 0.9f, 1.5f, (float)random.NextDouble() * 0.9f), 0.05f);
                drop.AddComponent<Journal>().Lines = lines;
                drop.AddComponent<Sticky>();
                drop.AddComponent<Rigidbody>();
            }

            world.Step(Stage.Frame);
            mostAsleep = Math.Max(mostAsleep, world.Physics.SleepingColliders);
        }

        return lines;
    }

    [Fact]
    public void A_shower_onto_a_sleeping_pile_tells_the_same_contacts_in_the_same_order()
    {
        var asleep = Shower(sleep: true, out int mostAsleep);
        var awake = Shower(sleep: false, out int neverAsleep);

        // There are 100 grains and 80 drops, 180 bodies in all. At least 50 must have slept at one
        // time, or the comparison below would say little about sleep.
        Assert.InRange(mostAsleep, 50, 200);
        Assert.Equal(0, neverAsleep);
        Assert.Equal(awake, asleep);
        Assert.True(asleep.Count > 500, $"{asleep.Count} contacts");
    }
    /// <summary>
    /// Two pieces that land on the table in turn, far from everything else, so that a first contact is told in
    /// every step; while armed, the one that lands does something to the resting piece as its contact is told.
    /// </summary>
    private sealed class Poker : Component
    {
        public float X { get; init; }

        public bool DownOnEvenFrames { get; init; }

        public bool Armed { get; set; }

        public Action? Reaction { get; set; }

        public int Frame { get; set; }

        protected internal override void Update()
        {
            // Down onto the table one frame, up out of reach the next, the other one the other way round.
            Frame++;
            // Frame is 1 in the first update. The poker with DownOnEvenFrames set is then up, as
            // false == true is false, while the other is down, as false == false is true; in frame
            // 2 they change places. So one of the two lands in every step.
            bool down = (Frame % 2 == 0) == DownOnEvenFrames;
            // At 0.05 the ball, with its radius of 0.1, reaches 0.05 into the table and is sure to
            // touch it; at 2 it is well clear.
            Transform.Position = new Vector3(X, down ? 0.05f : 2f, 3);
            // Drops the speed gained since the last update, so that a poker starts each step the
            // same way.
            GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (Armed && collision.Other.Name == "table")
            {
                Reaction?.Invoke();
            }
        }
    }

    private sealed class PokedScene
    {
        public required World World { get; init; }

        public required Rigidbody Body { get; init; }

        public required Poker[] Pokers { get; init; }
    }

    /// <summary>
    /// Builds the same scene each time it is called, with nothing random in it; the test relies on
    /// this when it takes the step number found in one copy and uses it in two others.
    /// </summary>
    private static PokedScene Poked(bool sleep)
    {
        var world = new World();
        world.Physics.AllowSleep = sleep;
        Table(world);
        // The centre lies lower than the radius, so the piece starts 0.05 inside the table and
        // needs no fall before it can rest.
        var piece = Ball(world, "piece", new Vector3(0, 0.2f, 0), 0.25f);
        var body = piece.AddComponent<Rigidbody>();
        var pokers = new Poker[2];
        for (int i = 0; i < pokers.Length; i++)
        {
            var poker = Ball(world, "poker", new Vector3(3 - 6 * i, 2, 3), 0.1f);
            // X and DownOnEvenFrames can only be set while the object is being made, so the poker
            // is built first and then handed over. X comes to 3 and -3, both above the table and
            // far from the piece.
            pokers[i] = poker.AddComponent(new Poker { X = 3 - 6 * i, DownOnEvenFrames = i == 0 });
            poker.AddComponent<Rigidbody>();
        }

        return new PokedScene { World = world, Body = body, Pokers = pokers };
    }

    /// <summary>
    /// Only picks the change and hands it back; it is carried out later, inside the contact
    /// callback. An unknown name throws here, before any step is run.
    /// </summary>
    private static Action React(PokedScene scene, string change)
    {
        var piece = scene.Body.SceneObject;
        // The first change writes the position the piece already has. Nothing moves, yet the test
        // expects even that to keep the piece awake.
        return change switch
        {
            "placed again where it lies" => () => piece.Transform.Position = piece.Transform.Position,
            "lifted" => () => piece.Transform.Position += new Vector3(0, 0.3f, 0),
            "grown" => () => piece.GetComponent<SphereCollider>()!.Radius = 0.3f,
            "made kinematic" => () => scene.Body.IsKinematic = true,
            "hidden" => () => piece.SetActive(false),
            "shape turned off" => () => piece.GetComponent<Collider>()!.Enabled = false,
            "body turned off" => () => scene.Body.Enabled = false,
            _ => throw new ArgumentException(change),
        };
    }

    public static TheoryData<string> ChangesWhileTold() =>
        ["placed again where it lies", "lifted", "grown", "made kinematic", "hidden", "shape turned off", "body turned off"];

    [Theory]
    [MemberData(nameof(ChangesWhileTold))]
    public void A_piece_changed_by_a_contact_told_in_the_step_it_would_fall_asleep_stays_awake(string change)
    {
        // The step in which the resting piece falls asleep when nothing happens to it.
        var quiet = Poked(sleep: true);
        int fallsAsleep = 0;
        // Nothing is armed in this world, so the count ends as the number of the step in which an
        // undisturbed piece falls asleep. The limit of 120 makes the test fail instead of looping
        // for ever.
        while (!quiet.Body.IsSleeping)
        {
            quiet.World.Step(Stage.Frame);
            fallsAsleep++;
            Assert.True(fallsAsleep < 120, "the resting piece falls asleep");
        }

        var asleep = Poked(sleep: true);
        var awake = Poked(sleep: false);
        foreach (var scene in new[] { asleep, awake })
        {
            foreach (var poker in scene.Pokers)
            {
                // Each reaction is bound to the scene of its own poker, so a contact in one world
                // never touches the piece of the other.
                poker.Reaction = React(scene, change);
            }
        }

        var traceAsleep = new List<string>();
        var traceAwake = new List<string>();
        // Counts from 1, as fallsAsleep does, so that equal numbers mean the same step. The 60
        // further frames show whether the two worlds stay alike after the change.
        for (int frame = 1; frame <= fallsAsleep + 60; frame++)
        {
            foreach (var scene in new[] { asleep, awake })
            {
                foreach (var poker in scene.Pokers)
                {
                    // Armed for that one step only and disarmed again in the next; otherwise a
                    // change such as "lifted" would be repeated at every landing.
                    poker.Armed = frame == fallsAsleep;
                }
            }

            asleep.World.Step(Stage.Frame);
            awake.World.Step(Stage.Frame);
            if (frame == fallsAsleep)
            {
                // The quiet run was asleep at this very point, so a piece still awake here owes it
                // to the change made during the step.
                Assert.False(asleep.Body.IsSleeping, "changed as it would have fallen asleep");
            }

            traceAsleep.Add($"{Exact(asleep.Body.Transform.Position)} {Exact(asleep.Body.Velocity)} {asleep.Body.IsResting}");
            traceAwake.Add($"{Exact(awake.Body.Transform.Position)} {Exact(awake.Body.Velocity)} {awake.Body.IsResting}");
        }

        Assert.Equal(traceAwake, traceAsleep);
    }

    [Fact]
    public void Sleepers_woken_by_a_piece_made_after_them_take_part_in_the_list_s_order()
    {
        // A row of pieces falls asleep on the table; one made after them lands across the middle two, so the
        // gathering comes to it, wakes them, and has already gone by them.
        var world = new World();
        Table(world);
        var row = new Rigidbody[4];
        for (int i = 0; i < row.Length; i++)
        {
            // The pieces are 0.6 apart and 0.5 wide, so there is a gap of 0.1 between them and
            // each sleeps on its own, touching only the table.
            row[i] = Ball(world, $"piece {i}", new Vector3(i * 0.6f, 0.25f, 0), 0.25f).AddComponent<Rigidbody>();
        }

        Run(world, SettleSeconds);
        Assert.All(row, body => Assert.True(body.IsSleeping));

        // Halfway between pieces 1 and 2, at 0.6 and 1.2, it is 0.3 to the side of each, less than
        // the 0.65 their radii add up to, so it lands on both. Pieces 0 and 3 are 0.9 to the side
        // and out of its way.
        Ball(world, "faller", new Vector3(0.9f, 1.5f, 0), 0.4f).AddComponent<Rigidbody>();
        var middle = row[1].SceneObject.GetComponent<Collider>()!;
        bool takenIn = false;
        for (int frame = 0; frame < 120; frame++)
        {
            // Read before the step: a piece that slept at this moment and is in TakingPart
            // afterwards was woken within the step.
            bool asleep = row[1].IsSleeping;
            world.Step(Stage.Frame);
            var part = world.Physics.TakingPart;
            // Each index must be greater than the one before, which rules out a piece listed twice
            // as well as one out of order.
            for (int k = 1; k < part.Length; k++)
            {
                Assert.True(part[k - 1] < part[k], $"frame {frame}: {part[k - 1]} before {part[k]}");
            }

            takenIn |= asleep && part.Contains(middle.listIndex);
        }

        // Without this the order check could pass without ever having met a piece woken in
        // mid-step.
        Assert.True(takenIn, "the middle piece was never woken in the middle of a step");
    }
}
