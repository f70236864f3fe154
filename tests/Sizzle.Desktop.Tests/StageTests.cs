using System.Numerics;
using Sizzle.Desktop.Drawing;
using Sizzle.Desktop.Stage;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.Game.AutoPlay;
using Sizzle.Game.Condiments;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Cues;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;

namespace Sizzle.Desktop.Tests;

/// <summary>
/// The stage at every window shape: what the rules send off-screen is behind the wings or outside the window,
/// and the prompt leaves the condiments clear. Checked by the scene's own projection of each thing's bounds.
/// </summary>
public sealed class StageTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Half the width of the place an item cooks in on a grill, world units.</summary>
    private const float SlotReach = 0.9f;

    public static TheoryData<int, int> Shapes() => new()
    {
        { 1280, 720 },   // 16:9
        { 2560, 1080 },  // 21:9
        { 1024, 768 },   // 4:3
        { 720, 1280 },   // portrait
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Customers_who_walked_off_the_beach_are_out_of_sight(int width, int height)
    {
        // Morning Tan: nobody turns the customers, so they burn and walk off to x = +/-10.
        var world = Stage(width, height, level: 0);
        TapEmptySand(world);
        var gone = new List<Human>();
        for (int i = 0; i < 60 * 60 && gone.Count < 2; i++)
        {
            world.Step(Frame);
            gone.Clear();
            foreach (var human in All<Human>(world))
            {
                if (Math.Abs(human.Transform.Position.X) >= Human.StormOffDistance - 0.01f)
                {
                    gone.Add(human);
                }
            }
        }

        Assert.True(gone.Count >= 2, $"only {gone.Count} customers walked off within a minute");
        AssertOutOfSight(world, width, height, gone.Select(h => h.SceneObject), "customer walked off");
        AssertSlotsInSight(world, width, height);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Spatulas_that_backed_away_and_plates_served_away_are_out_of_sight_after_three_serves(int width, int height)
    {
        // Backyard Barbecue, played by the scripted player until three plates were served and had time to slide off.
        var world = Stage(width, height, level: 5);
        world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        int served = 0;
        for (int i = 0; i < 60 * 120 && served < 3; i++)
        {
            world.Step(Frame);
            served += GameCues.Count(world, CueKind.PlateServed);
        }

        Assert.True(served >= 3, $"only {served} plates were served in two minutes");
        RunFor(world, Level.ServedPlateSlideDuration + 0.5f);

        var plates = All<Plate>(world).Where(p => p.Transform.Position.Z >= Level.ServedPlateSlide.Z - 0.01f).Select(p => p.SceneObject).ToList();
        Assert.True(plates.Count >= 3, $"{plates.Count} plates slid away");
        AssertOutOfSight(world, width, height, plates, "served plate");

        var resting = RestingSpatulas(world);
        Assert.True(resting.Count >= 3, $"{resting.Count} spatulas backed away");
        AssertOutOfSight(world, width, height, resting, "spatula");
        AssertSlotsInSight(world, width, height);
        AssertInSight(world, width, height, All<Additional>(world).Select(a => a.SceneObject), "condiment");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_prompt_banners_and_buttons_leave_the_condiments_slots_and_plates_clear(int width, int height)
    {
        foreach (int level in new[] { 0, 2, 5 })
        {
            var world = Stage(width, height, level);
            var prompt = world.FindObject("TapToStartText")!.GetComponent<UiText>()!;
            Assert.True(prompt.IsActiveAndEnabled, "the prompt is not showing before the first tap");
            var covers = new List<(string, Vector4)> { ("prompt", TextBox(prompt, height)) };
            foreach (var name in new[] { "LevelCompletedText", "FailedText" })
            {
                covers.Add((name, TextBox(world.FindObject(name)!.GetComponent<UiText>()!, height)));
            }

            foreach (var name in new[] { "NextLevelButton", "PlayAgainButton" })
            {
                var button = world.FindObject(name)!.GetComponent<UiButton>()!;
                var centre = RaylibSpace.ScreenFromEngine(button.ScreenPosition, height);
                var half = Vector2.Abs(button.ScreenSize) / 2;
                covers.Add((name, new Vector4(centre.X - half.X, centre.Y - half.Y, centre.X + half.X, centre.Y + half.Y)));
            }

            var station = new List<(string, Vector4)>();
            station.AddRange(All<Additional>(world).Select(c => (c.SceneObject.Name, Bounds(world, c.SceneObject, height))));
            station.AddRange(All<CookingSlot>(world).Select(s => ("slot " + s.SceneObject.Name, SlotBounds(world, s, height))));
            station.AddRange(All<Plate>(world).Select(p => ("plate", Bounds(world, p.SceneObject, height))));
            Assert.Contains(station, t => t.Item1.StartsWith("slot", StringComparison.Ordinal));

            foreach (var (what, box) in covers)
            {
                foreach (var (thing, at) in station)
                {
                    Assert.False(Meet(box, at), $"level {level + 1} at {width}x{height}: the {what} {box} covers the {thing} at {at}");
                }
            }
        }
    }

    /// <summary>Every window shape the game is laid out for, with crowded levels of each station: two rows of slots, and on the beach a middle sunbed in one and four in front in the other.</summary>
    public static TheoryData<int, int, int> EveryShapeCrowded()
    {
        var cases = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (800, 500), (1024, 768), (1280, 720), (1280, 800), (1920, 1080), (2560, 1080), (720, 1280) })
        {
            foreach (int level in new[] { 48, 49, 51, 35 })
            {
                cases.Add(w, h, level);
            }
        }

        return cases;
    }

    /// <summary>
    /// Every slot's item asks for a condiment as soon as it cooks (nobody taps, so food stays on the heat): the
    /// bubble that pops up beside it leaves the item's own timer bar in sight, on either side of the station
    /// and in either row, stays on the window, and shows its condiment clear of its sunbed's sunshade.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryShapeCrowded))]
    public void A_request_bubble_leaves_its_items_timer_bar_in_sight(int width, int height, int level)
    {
        var world = Stage(width, height, level);
        TapEmptySand(world);
        var slots = All<CookingSlot>(world);
        var checkedAt = new HashSet<CookingSlot>();
        for (int i = 0; i < 60 * 90 && checkedAt.Count < slots.Count; i++)
        {
            world.Step(Frame);
            foreach (var item in StationView.Of(world).ItemsCooking)
            {
                if (!item.ReadyToCook || item.Slot is not { } slot || !checkedAt.Add(slot))
                {
                    continue;
                }

                if (item.ActiveSprite is null)
                {
                    item.ShowAdditionalBubble(item.Additionals[0]);
                }

                RunFor(world, Cookable.BubblePopDuration + 0.1f);
                Assert.True(item.ActiveSprite.IsAlive() && item.TimerSlider.IsAlive(), $"the {item.Type} at {slot.Transform.Position} shows a bubble and a timer bar");
                var bubble = Bounds(world, item.ActiveSprite!, height);
                var bar = Bounds(world, item.TimerSlider!.SceneObject, height);
                Assert.False(Meet(bubble, bar), $"level {level + 1} at {width}x{height}: the bubble {bubble} of the {item.Type} at {slot.Transform.Position} covers its timer bar {bar}");
                Assert.True(bubble.X >= 0 && bubble.Y >= 0 && bubble.Z <= width && bubble.W <= height, $"level {level + 1} at {width}x{height}: the bubble {bubble} of the {item.Type} at {slot.Transform.Position} leaves the window");
                // The condiment pictured in the bubble is not under its own sunbed's sunshade.
                var camera = world.MainCamera!.Transform;
                float Depth(Vector3 p) => Vector3.Dot(p - camera.Position, camera.Forward);
                var picture = RequestBubbles.ShownAt(item);
                var middle = Project(world, picture, height);
                foreach (var shade in world.Objects.Where(o => o.Name == "Umbrella" && o.ActiveInHierarchy && o.Transform.Parent == slot.Transform))
                {
                    var over = Bounds(world, shade, height);
                    bool under = middle.X > over.X && middle.X < over.Z && middle.Y > over.Y && middle.Y < over.W;
                    Assert.False(under && Depth(shade.Transform.Position) < Depth(picture),
                        $"level {level + 1} at {width}x{height}: the bubble's picture at {middle} of the customer at {slot.Transform.Position} is under the sunshade at {over}");
                }

                break;
            }
        }

        Assert.Equal(slots.Count, checkedAt.Count);
    }

    /// <summary>Every window shape with a level of each station: Crab Cove (the beach), Omelette Rush (a pan) and Backyard Barbecue (a grill).</summary>
    public static TheoryData<int, int, int> ShapesAndStations()
    {
        var cases = new TheoryData<int, int, int>();
        foreach (var shape in Shapes())
        {
            foreach (int level in new[] { 1, 3, 5 })
            {
                cases.Add((int)shape[0], (int)shape[1], level);
            }
        }

        return cases;
    }

    [LargeWindowTheory]
    [MemberData(nameof(ShapesAndStations))]
    public void The_wings_are_drawn_where_the_stage_puts_them_and_the_station_between_them(int width, int height, int level)
    {
        // The level waiting for its first tap: the wings stand where the camera puts the station's sides.
        string folder = Directory.CreateTempSubdirectory("sizzle-stage-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            File.WriteAllText(Path.Combine(folder, "data", "preferences.json"), $$"""{"currentLevel":{{level}}}""");
            string shot = Path.Combine(folder, "stage.png");
            var run = GameRun.Start(window: true, new Dictionary<string, string> { ["DISPLAY"] = VirtualScreen.Large! }, "--frames", "30", "--screenshot", shot, "--width", $"{width}", "--height", $"{height}",
                "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"));
            Assert.True(run.ExitCode == 0, $"the game quit with {run.ExitCode}: {run.Error}");
            var picture = Picture.Load(shot);
            Assert.Equal((width, height), (picture.Width, picture.Height));

            var world = Stage(width, height, level);
            var station = Scenery.StationOf(world);
            Assert.Equal(level < 2 ? StationKind.Beach : level < 4 ? StationKind.Pan : StationKind.Grill, station);
            var (ground, palette) = Scenery.PaintsOf(station);
            var edges = EdgesOf(world, width, height);
            // A row low on the station where both wings are in the window (a tall window shows them only higher up).
            int inset = Math.Max(12, width / 80);
            int y = height * 3 / 5;
            while (y > height / 5 && (edges.SideX(-1, y) < 2 * inset || edges.SideX(1, y) > width - 2 * inset))
            {
                y -= height / 40;
            }

            Assert.True(y > height / 5, $"{width}x{height}: no row shows both wings");
            string where = $"level {level + 1} ({station}) at {width}x{height} on {VirtualScreen.Large}";
            foreach (int side in new[] { -1, 1 })
            {
                string named = side < 0 ? "left" : "right";
                int edge = (int)edges.SideX(side, y);

                // Just past the edge: the wing's own ground (bare sand, the kitchen's tiles) or its trim.
                var past = picture.At(edge + side * inset, y);
                Assert.True(OneOf(past, ground), $"{where}: at ({edge + side * inset}, {y}) just beyond the {named} edge the picture shows {past}, not the wing's ground");

                // Half way to the window's side: something of the wing's scenery.
                int outer = (edge + (side < 0 ? 0 : width)) / 2;
                var half = picture.At(outer, y);
                Assert.True(OneOf(half, palette), $"{where}: at ({outer}, {y}) beyond the {named} edge the picture shows {half}, not a wing");

                // Just inside the edge: the station, not the ground or the trim a wing shifted inwards would show there.
                var inside = picture.At(edge - side * inset, y);
                Assert.False(OneOf(inside, ground), $"{where}: the wing reaches inside its {named} edge at {edge - side * inset}: {inside}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Fewer paints than this would be a flat band with a board or two, not a place.</summary>
    private const int FewestPaints = 6;

    [Theory]
    [MemberData(nameof(ShapesAndStations))]
    public void The_scenery_keeps_behind_the_edges_and_draws_again_without_allocating(int width, int height, int level)
    {
        var world = Stage(width, height, level);
        var edges = EdgesOf(world, width, height);
        var frame = new DrawFrame();
        Scenery.Add(world, frame, width, height);
        var drawn = frame.Stage.ToList();

        // Every corner of every drawing is behind a wing (beyond its edge or above the back line) or outside the window.
        var paints = new HashSet<(byte, byte, byte)>();
        foreach (var item in drawn)
        {
            Assert.Equal(FlatKind.Triangle, item.Kind);
            paints.Add((item.Color.R, item.Color.G, item.Color.B));
            foreach (var corner in new[] { new Vector2(item.X, item.Y), new Vector2(item.W, item.H), new Vector2(item.A, item.B) })
            {
                Assert.True(Behind(edges, corner), $"level {level + 1} at {width}x{height}: the scenery draws at {corner}, in front of the wings at {edges}");
            }
        }

        Assert.True(paints.Count >= FewestPaints, $"level {level + 1} at {width}x{height}: the wings show only {paints.Count} paints");

        // The next frame draws the same again into the same list, and allocates nothing.
        frame.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Scenery.Add(world, frame, width, height);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(drawn.Count, frame.Stage.Count);
        Assert.True(drawn.SequenceEqual(frame.Stage), "the scenery changed from one frame to the next of a still scene");
    }

    /// <summary>Behind a wing, with half a pixel for the rounding of a corner cut exactly on an edge.</summary>
    private static bool Behind(Scenery.Edges edges, Vector2 p)
    {
        const float Rounding = 0.5f;
        return p.X < 0 || p.X > edges.Width || p.Y < 0 || p.Y > edges.Height || p.X <= edges.SideX(-1, p.Y) + Rounding ||
            p.X >= edges.SideX(1, p.Y) - Rounding || p.Y <= edges.Top + Rounding;
    }

    private static bool OneOf(Raylib_cs.Color c, Raylib_cs.Color[] paints) => Array.Exists(paints, p => Picture.Near(c, p, 12));

    private static World Stage(int width, int height, int level)
    {
        var world = new World(seed: 1);
        world.Screen.Width = width;
        world.Screen.Height = height;
        world.Preferences.SetInt(LevelController.CurrentLevelKey, level);
        Scenery.Frame(GameBootstrap.Build(world).Camera);
        world.Step(Frame);
        world.Step(Frame);
        return world;
    }

    /// <summary>The first tap starts the level; on the bare sand near the front it touches nothing else.</summary>
    private static void TapEmptySand(World world)
    {
        world.Pointer.MoveTo(new Vector2(world.Screen.Width / 2f, 4f));
        world.Pointer.Press();
        world.Step(Frame);
        world.Pointer.Release();
        world.Step(Frame);
    }

    private static void RunFor(World world, float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            world.Step(Frame);
        }
    }

    private static List<T> All<T>(World world)
        where T : Component
    {
        var found = new List<T>();
        world.FindAll(found);
        return found.FindAll(c => c.IsActiveAndEnabled);
    }

    /// <summary>Spatulas that set their item down and stand still beside the station.</summary>
    private static List<SceneObject> RestingSpatulas(World world)
    {
        var before = All<Spatula>(world).ToDictionary(s => s, s => s.Transform.Position);
        world.Step(Frame);
        return before.Where(p => p.Key.IsAlive() && p.Key.Transform.Position == p.Value && Math.Abs(p.Value.X) > Level.SpatulaBackOff - 0.01f &&
            Math.Abs(p.Value.X) < Level.SpatulaStartX - 0.01f).Select(p => p.Key.SceneObject).ToList();
    }

    private static Scenery.Edges EdgesOf(World world, int width, int height) =>
        Scenery.EdgesFor(world.MainCamera!, width, height, Scenery.StationOf(world));

    /// <summary>Every corner of every shape of each object projects outside the window or behind a wing.</summary>
    private static void AssertOutOfSight(World world, int width, int height, IEnumerable<SceneObject> objects, string what)
    {
        var edges = EdgesOf(world, width, height);
        foreach (var obj in objects)
        {
            foreach (var corner in Corners(obj))
            {
                var p = Project(world, corner, height);
                Assert.True(edges.Hides(p), $"{width}x{height}: a {what} shows at {p} (world {corner}); wings at {edges}");
            }
        }
    }

    /// <summary>The middle of each object projects inside the window and in front of the wings.</summary>
    private static void AssertInSight(World world, int width, int height, IEnumerable<SceneObject> objects, string what)
    {
        var edges = EdgesOf(world, width, height);
        int n = 0;
        foreach (var obj in objects)
        {
            var p = Project(world, obj.Transform.Position, height);
            Assert.False(edges.Hides(p), $"{width}x{height}: the {what} {obj.Name} at {p} is hidden; wings at {edges}");
            n++;
        }

        Assert.True(n > 0, $"no {what} to see");
    }

    private static void AssertSlotsInSight(World world, int width, int height) =>
        AssertInSight(world, width, height, All<CookingSlot>(world).Select(s => s.SceneObject), "slot");

    private static Vector2 Project(World world, Vector3 point, int height)
    {
        var p = world.MainCamera!.WorldToScreenPoint(point);
        return p.Z <= 0 ? new Vector2(float.NaN) : RaylibSpace.ScreenFromEngine(new Vector2(p.X, p.Y), height);
    }

    /// <summary>The corners of the box around each shape the object and its children draw.</summary>
    private static IEnumerable<Vector3> Corners(SceneObject obj)
    {
        var renderers = new List<Renderer>();
        obj.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || !r.Visible)
            {
                continue;
            }

            var t = r.Transform;
            var size = r.Shape == Shape.Sphere ? new Vector3(r.Size.X) : r.Size;
            var half = size * 0.5f * t.LossyScale;
            var centre = t.Position + Vector3.Transform(t.LossyScale * r.Offset, t.Rotation);
            for (int i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                yield return centre + Vector3.Transform(local, t.Rotation);
            }
        }
    }

    /// <summary>The screen rectangle (x0, y0, x1, y1) that holds every corner of the object's shapes.</summary>
    private static Vector4 Bounds(World world, SceneObject obj, int height)
    {
        var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var corner in Corners(obj))
        {
            var p = Project(world, corner, height);
            box = new Vector4(Math.Min(box.X, p.X), Math.Min(box.Y, p.Y), Math.Max(box.Z, p.X), Math.Max(box.W, p.Y));
        }

        return box;
    }

    /// <summary>A slot's own shapes (a sunbed, a pan), or the cooking place around it on a grill, which draws none.</summary>
    private static Vector4 SlotBounds(World world, CookingSlot slot, int height)
    {
        if (Corners(slot.SceneObject).Any())
        {
            return Bounds(world, slot.SceneObject, height);
        }

        var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var at = slot.Transform.Position;
        for (int i = 0; i < 8; i++)
        {
            var corner = at + new Vector3((i & 1) == 0 ? -SlotReach : SlotReach, (i & 2) == 0 ? 0 : SlotReach, (i & 4) == 0 ? -SlotReach : SlotReach);
            var p = Project(world, corner, height);
            box = new Vector4(Math.Min(box.X, p.X), Math.Min(box.Y, p.Y), Math.Max(box.Z, p.X), Math.Max(box.W, p.Y));
        }

        return box;
    }

    /// <summary>The rectangle a text takes on the screen, as measured for its letters.</summary>
    private static Vector4 TextBox(UiText text, int height)
    {
        var centre = RaylibSpace.ScreenFromEngine(text.ScreenPosition, height);
        float size = text.FontSize * Math.Abs(text.Transform.LossyScale.Y);
        // Bold capitals are at most 0.75 of the size wide each; the box reaches the letters' full height.
        float half = size * 0.75f * text.Text.Length / 2f;
        float x0 = text.Align switch
        {
            TextAlign.Left => centre.X,
            TextAlign.Right => centre.X - 2 * half,
            _ => centre.X - half,
        };
        return new Vector4(x0, centre.Y - size * 0.6f, x0 + 2 * half, centre.Y + size * 0.6f);
    }

    private static bool Meet(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}
