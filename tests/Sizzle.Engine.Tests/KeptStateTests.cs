/*
 * Plays one named change at a time in two worlds built alike and demands the same history from
 * both. Changes supplies the names, Prepare and Apply turn a name into edits of a Scene, and Frame
 * steps one world and appends each watched piece's state to a trace. Contacts are recorded on a
 * second path, since the Journal components of a world append to that world's one list. Both
 * worlds must get the same calls at the same frame and in the same order: the records are compared
 * as text, so an uneven script would look like an engine difference.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using static Sizzle.Engine.Tests.Stage;

namespace Sizzle.Engine.Tests;

/// <summary>
/// A step keeps what it reads of each collider and body (active, part, parent, shape) between steps and reads
/// the objects again only when the world's structure count says something changed; a free piece moves as its
/// collider is gathered, and its shape goes along with its transform while nothing but its moves changed it.
/// Every change is played in two worlds, one that keeps and one that reads the objects in every step (moving
/// every body first and placing every shape from its transform), on pieces that are awake (falling, resting,
/// riding); both must tell the same contacts and leave every piece in the same place, frame by frame.
/// </summary>
public class KeptStateTests
{
    /// <summary>
    /// Turns contacts into text, so that two worlds with different objects can be compared by names
    /// and points. Sharing one list between the pieces of a world makes the order of contacts
    /// across pieces part of the comparison too.
    /// </summary>
    private sealed class Journal : Component
    {
        public List<string> Lines { get; set; } = [];

        protected internal override void OnCollisionEnter(Collision collision) =>
            Lines.Add($"{SceneObject.Name}>{collision.Other.Name} at {Exact(collision.Point)}");
    }

    /// <summary>
    /// Holds one world with its pieces by role, so that the same edit can be made to either world
    /// without looking objects up by name.
    /// </summary>
    private sealed class Scene
    {
        public required World World { get; init; }

        public required SceneObject Table { get; init; }

        public required SceneObject Faller { get; init; }

        public required SceneObject Rester { get; init; }

        public required SceneObject Rider { get; init; }

        public required SceneObject Tray { get; init; }

        /// <summary>
        /// This is the very list handed to the journals of this world, not a copy, so it fills
        /// while the world steps.
        /// </summary>
        public required List<string> Lines { get; init; }

        /// <summary>
        /// The order here is the order of the trace lines within a frame. The table is left out;
        /// what happens to it shows only in the contacts and in where the other pieces go.
        /// </summary>
        public List<SceneObject> Watched { get; } = [];
    }

    /// <summary>
    /// A table; a piece falling onto it, one resting on it, and one riding a kinematic tray that slides along
    /// above it. Sleep is off, so that every piece is read in every step.
    /// </summary>
    private static Scene Build(bool readEveryStep)
    {
        var world = new World();
        world.Physics.AllowSleep = false;
        // The one setting in which the two worlds differ. Anything else that depended on it would
        // spoil the comparison.
        world.Physics.ReadsObjectsEveryStep = readEveryStep;
        var lines = new List<string>();
        var table = Table(world);
        table.AddComponent<Journal>().Lines = lines;
        // The lowest point starts at 1.5 - 0.2 = 1.3 above the table top at 0. That is a fall of
        // about 31 frames, so the piece is still in the air at frame 20.
        var faller = Ball(world, "faller", new Vector3(0, 1.5f, 0), 0.2f);
        // With radius 0.2 and centre height 0.2 the ball starts flush with the table top, so it
        // has no fall to finish before the change.
        var rester = Ball(world, "rester", new Vector3(1, 0.2f, 0), 0.2f);
        // The tray's top is at 0.6 + 0.05 = 0.65, which is also the lowest point of the rider
        // placed at 0.85 with radius 0.2.
        var tray = Box(world, "tray", new Vector3(-2, 0.6f, 0), new Vector3(1, 0.1f, 1));
        tray.AddComponent<Rigidbody>().IsKinematic = true;
        var rider = Ball(world, "rider", new Vector3(-2, 0.85f, 0), 0.2f);
        foreach (var piece in new[] { faller, rester, rider, tray })
        {
            piece.AddComponent<Journal>().Lines = lines;
        }

        // The tray is missing from this loop because it already has its kinematic body; adding it
        // here would give it a second one.
        foreach (var piece in new[] { faller, rester, rider })
        {
            piece.AddComponent<Rigidbody>();
        }

        var scene = new Scene { World = world, Table = table, Faller = faller, Rester = rester, Rider = rider, Tray = tray, Lines = lines };
        scene.Watched.AddRange([faller, rester, rider, tray]);
        return scene;
    }

    /// <summary>
    /// Advances one world by a single step and records it. The tray is moved before the step, so
    /// that the step already works with its new place.
    /// </summary>
    private static void Frame(Scene scene, int frame, List<string> trace)
    {
        // The tray slides along x, its rider on it, for as long as it is kinematic.
        if (scene.Tray.GetComponent<Rigidbody>() is { IsKinematic: true })
        {
            // The place is worked out from the frame number instead of being added up, so both
            // worlds get identical values: at frame 20 x is -2 + 0.2 = -1.8. Once a change has
            // made the tray dynamic, this write stops and the tray is left to the physics.
            scene.Tray.Transform.Position = new Vector3(-2 + frame * 0.01f, 0.6f, 0);
        }

        scene.World.Step(Stage.Frame);
        foreach (var piece in scene.Watched)
        {
            // A destroyed piece writes no line, so a piece that survived in only one world would
            // show as a difference in the traces.
            if (!piece.IsDestroyed)
            {
                // The body is looked up again each frame because some changes destroy, replace or
                // add one. A piece without a body is still traced by its position.
                var body = piece.GetComponent<Rigidbody>();
                trace.Add($"{piece.Name} {Exact(piece.Transform.Position)} {(body is null ? "" : $"{Exact(body.Velocity)} resting {body.IsResting}")}");
            }
        }
    }

    /// <summary>
    /// Each text is a key as well as a test name: Apply switches on it, and Prepare and the frame
    /// loop compare against it. A new entry needs a case in Apply with exactly the same wording.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "the falling piece's shape turned off",
        "the falling piece's body turned off",
        "the falling piece hidden",
        "the falling piece made kinematic",
        "the falling piece's body destroyed",
        "the falling piece grown",
        "the falling piece's shape moved off centre",
        "the falling piece put under the tray",
        "the falling piece carried sideways under a body made after it",
        "the falling piece given a second body",
        "the falling piece given a second shape",
        "the resting piece put under the falling piece, beside it",
        "the resting piece made kinematic",
        "the resting piece's shape turned off and on",
        "the resting piece hidden and shown",
        "the resting piece's body destroyed and a new one added",
        "the resting piece's body turned off",
        "the resting piece grown",
        "the resting piece given a second shape",
        "the resting piece's shape destroyed",
        "the riding piece taken off the tray's parent",
        "the tray made to fall",
        "the tray's shape turned off",
        "the table hidden",
        "the table turned off and on",
        "the table shrunk",
        "the table given a body",
        "the falling piece moved by the game",
        "the falling piece turned, its shape off centre",
        "the falling piece scaled up",
        "the falling piece given a child",
        "the falling piece's velocity written",
    ];

    // What some changes need to have happened a few frames before them.
    private static void Prepare(Scene scene, string change)
    {
        if (change == "the falling piece turned, its shape off centre")
        {
            // Set five frames ahead, so that the turn is the only edit at the moment of change.
            // About its own centre a ball looks the same however it turns; this offset puts the
            // shape √(0.4² + 0.3²) = 0.5 from the pivot, so turning really moves it.
            scene.Faller.GetComponent<Collider>()!.Center = new Vector3(0.4f, -0.3f, 0);
        }
    }

    /// <summary>
    /// Makes one edit to one scene, between two steps. It is called once for each world and must
    /// depend on nothing but that scene and the name.
    /// </summary>
    private static void Apply(Scene scene, string change)
    {
        var world = scene.World;
        switch (change)
        {
            case "the falling piece's shape turned off":
                scene.Faller.GetComponent<Collider>()!.Enabled = false;
                break;
            case "the falling piece's body turned off":
                scene.Faller.GetComponent<Rigidbody>()!.Enabled = false;
                break;
            case "the falling piece hidden":
                scene.Faller.SetActive(false);
                break;
            case "the falling piece made kinematic":
                scene.Faller.GetComponent<Rigidbody>()!.IsKinematic = true;
                break;
            case "the falling piece's body destroyed":
                world.Destroy(scene.Faller.GetComponent<Rigidbody>()!);
                break;
            case "the falling piece grown":
                // Only the shape changes here, not the transform. At about 0.93 high the ball's
                // lowest point drops from 0.73 to 0.33, still clear of the table.
                scene.Faller.GetComponent<SphereCollider>()!.Radius = 0.6f;
                break;
            case "the falling piece's shape moved off centre":
                scene.Faller.GetComponent<Collider>()!.Center = new Vector3(0, -0.5f, 0);
                break;
            case "the falling piece carried sideways under a body made after it":
                var carrier = world.CreateObject("carrier");
                carrier.Transform.Position = scene.Faller.Transform.Position;
                // This body is younger than the faller's, so a pass over the bodies in creation
                // order meets the child before the parent that will still shift it. Moving every
                // body first hides that order, which makes this a hard case for the world that
                // moves pieces while gathering.
                var carrying = carrier.AddComponent<Rigidbody>();
                carrying.UseGravity = false;
                carrying.Velocity = new Vector3(2, 0, 0);
                // Without an argument SetParent keeps the world place, so the faller does not
                // jump; from then on the carrier takes it sideways by 2/60, about 0.033, each
                // frame.
                scene.Faller.Transform.SetParent(carrier.Transform);
                break;
            case "the falling piece given a second body":
                scene.Faller.AddComponent<Rigidbody>().Velocity = new Vector3(0, -3, 0);
                break;
            case "the falling piece given a second shape":
                // Two shapes now belong to one body, and both have to follow it when it moves.
                scene.Faller.AddComponent<SphereCollider>().Center = new Vector3(0, -0.6f, 0);
                break;
            case "the falling piece put under the tray":
                scene.Faller.Transform.SetParent(scene.Tray.Transform);
                break;
            case "the resting piece put under the falling piece, beside it":
                scene.Rester.Transform.SetParent(scene.Faller.Transform);
                // Written after SetParent, which would otherwise recompute it to keep the old
                // world place. The centres end up 0.3 apart, less than the two radii together
                // (0.4), so the balls overlap.
                scene.Rester.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
                break;
            case "the resting piece made kinematic":
                scene.Rester.GetComponent<Rigidbody>()!.IsKinematic = true;
                break;
            case "the resting piece's shape turned off and on":
                // Off and on again between two steps leaves the flag as the last step saw it.
                // Comparing values would show nothing; only a count of changes can tell that
                // something happened.
                scene.Rester.GetComponent<Collider>()!.Enabled = false;
                scene.Rester.GetComponent<Collider>()!.Enabled = true;
                break;
            case "the resting piece hidden and shown":
                // As with the shape switched off and on, the object looks unchanged when the next
                // step comes, though it left the simulation and returned.
                scene.Rester.SetActive(false);
                scene.Rester.SetActive(true);
                break;
            case "the resting piece's body destroyed and a new one added":
                world.Destroy(scene.Rester.GetComponent<Rigidbody>()!);
                // The new body replaces the old one between the same two steps, so anything still
                // holding the old one would give itself away: this one moves up at 2, which lifts
                // the ball off the table.
                scene.Rester.AddComponent<Rigidbody>().Velocity = new Vector3(0, 2, 0);
                break;
            case "the resting piece's body turned off":
                scene.Rester.GetComponent<Rigidbody>()!.Enabled = false;
                break;
            case "the resting piece grown":
                // The centre is at about 0.2, so a radius of 0.5 puts the lowest point near -0.3,
                // well inside the table, without the ball having moved.
                scene.Rester.GetComponent<SphereCollider>()!.Radius = 0.5f;
                break;
            case "the resting piece given a second shape":
                scene.Rester.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 1, 0.1f);
                break;
            case "the resting piece's shape destroyed":
                world.Destroy(scene.Rester.GetComponent<Collider>()!);
                break;
            case "the riding piece taken off the tray's parent":
                // The rider keeps its world place but no longer inherits the tray's sliding.
                scene.Rider.Transform.SetParent(null);
                break;
            case "the tray made to fall":
                // This also ends the scripted sliding, because Frame moves the tray only while it
                // is kinematic.
                scene.Tray.GetComponent<Rigidbody>()!.IsKinematic = false;
                break;
            case "the tray's shape turned off":
                scene.Tray.GetComponent<Collider>()!.Enabled = false;
                break;
            case "the table hidden":
                scene.Table.SetActive(false);
                break;
            case "the table turned off and on":
                // Only the first half of the change. The test loop turns the collider on again ten
                // frames later, so that some steps really run without it.
                scene.Table.GetComponent<Collider>()!.Enabled = false;
                break;
            case "the table given a body":
                // A plain body makes the table itself subject to gravity, so the ground under the
                // pieces is no longer a shape without a body.
                scene.Table.AddComponent<Rigidbody>();
                break;
            case "the falling piece moved by the game":
                scene.Faller.Transform.Position += new Vector3(0.1f, -0.05f, 0);
                break;
            case "the falling piece turned, its shape off centre":
                scene.Faller.Transform.Rotate(new Vector3(0, 0, 70));
                break;
            case "the falling piece scaled up":
                // A sphere takes the largest axis of its scale, so the radius goes from 0.2 to 0.2
                // × 2 = 0.4.
                scene.Faller.Transform.LocalScale = new Vector3(1.5f, 2f, 1.5f);
                break;
            case "the falling piece given a child":
                // The child has neither shape nor body. The change is purely one of structure and
                // must not disturb how its parent falls.
                world.CreateObject("child").Transform.SetParent(scene.Faller.Transform, keepWorld: false);
                break;
            case "the falling piece's velocity written":
                // By now the ball falls at about 3.3; the written velocity replaces that, so the
                // piece rises for a moment before it falls again.
                scene.Faller.GetComponent<Rigidbody>()!.Velocity = new Vector3(1, 1, 0);
                break;
            case "the table shrunk":
                scene.Table.GetComponent<BoxCollider>()!.Size = new Vector3(0.5f, 1, 0.5f);
                break;
            default:
                // A misspelt name must fail here. Otherwise both worlds would run unchanged,
                // agree, and the test would pass without testing anything.
                throw new ArgumentException(change);
        }
    }

    // The rider starts under the tray, so that the tray carries it and it rests on nothing still.
    private static void Seat(Scene scene) => scene.Rider.Transform.SetParent(scene.Tray.Transform);

    /// <summary>
    /// Runs both worlds in step through the same script and compares contacts and traces at the
    /// end. Within a frame the edits come first and the step after them, so the step of that same
    /// frame is the first to meet the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_an_awake_piece_plays_as_it_does_when_every_step_reads_the_objects(string change)
    {
        var keeping = Build(readEveryStep: false);
        var reading = Build(readEveryStep: true);
        Seat(keeping);
        Seat(reading);
        var traceKeeping = new List<string>();
        var traceReading = new List<string>();

        // The falling piece is still in the air when the change comes; the table's own re-enabling follows later.
        const int ChangeAt = 20;
        // Leaves 100 frames after the change, enough for the faller to land and for late
        // differences to appear.
        const int Frames = 120;
        for (int frame = 0; frame < Frames; frame++)
        {
            if (frame == ChangeAt - 5)
            {
                Prepare(keeping, change);
                Prepare(reading, change);
            }

            if (frame == ChangeAt)
            {
                Apply(keeping, change);
                Apply(reading, change);
            }

            // At frame 30 the faller is just about to reach the table top, and the rester has sunk
            // about 0.15 into the place of the missing shape, so the returning collider matters to
            // both.
            if (frame == ChangeAt + 10 && change == "the table turned off and on")
            {
                keeping.Table.GetComponent<Collider>()!.Enabled = true;
                reading.Table.GetComponent<Collider>()!.Enabled = true;
            }

            Frame(keeping, frame, traceKeeping);
            Frame(reading, frame, traceReading);
        }

        // Two empty lists would be equal as well, so this makes sure that contacts took place at
        // all.
        Assert.NotEmpty(keeping.Lines);
        Assert.Equal(reading.Lines, keeping.Lines);
        // The traces are compared as exact text, without a tolerance: a tiny drift in position or
        // velocity in one world counts as a failure.
        Assert.Equal(traceReading, traceKeeping);
    }
}
