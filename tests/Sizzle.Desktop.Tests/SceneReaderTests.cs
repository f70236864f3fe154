using System.Numerics;
using System.Text;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;

namespace Sizzle.Desktop.Tests;

/// <summary>What a frame of the scene turns into before anything is drawn; no window needed.</summary>
public class SceneReaderTests
{
    /// <summary>
    /// Passed to the reader as the screen height and used again to flip expected points. The worlds
    /// built here leave their Screen at its defaults, so the corner test's expected zero holds only
    /// while that default height is also 720.
    /// </summary>
    private const int Height = 720;

    /// <summary>Every letter 10 pixels wide per 10 of size: enough to place texts.</summary>
    private sealed class FixedWidthMeasurer : ITextMeasurer
    {
        /// <summary>
        /// The byte array carries one closing byte after the letters, which must not count: "+25"
        /// arrives as 4 bytes and measures 3 times the size. Spacing is ignored, so centring sums
        /// in the tests need only the size.
        /// </summary>
        public float Width(byte[] text, float size, float spacing) => (text.Length - 1) * size;
    }

    /// <summary>
    /// The camera looks from (0, 12, -7) at (0, 0, 2), a direction of (0, -12, 9) with length 15.
    /// Tests rely on this for depth order and for what lies behind the camera, so moving it changes
    /// which of their positions are near, far or out of view.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World();
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 12, -7);
        camera.Transform.SetForward(new Vector3(0, 0, 2) - camera.Transform.Position);
        camera.AddComponent<Sizzle.Engine.Rendering.Camera>();
        return world;
    }

    /// <summary>
    /// Each call advances the world by a sixtieth of a second before reading, so two calls in one
    /// test see two different moments. The reader and frame are new each time, which keeps settings
    /// and items of one read out of the next. A test that must compare the same moment twice drives
    /// SceneReader itself.
    /// </summary>
    private static DrawFrame Read(World world)
    {
        world.Step(1f / 60f);
        var frame = new DrawFrame();
        new SceneReader(new FlatBuilder(new TextCache(), new FixedWidthMeasurer())).Read(world, Height, frame);
        return frame;
    }

    /// <summary>
    /// Position is set after parenting, and a test that wants a placement relative to the parent
    /// sets LocalPosition afterwards. The renderer is returned rather than the object, so callers
    /// can set colour or size in the same statement and reach the object through SceneObject.
    /// </summary>
    private static Renderer Thing(World world, string name, Vector3 position, Shape shape = Shape.Box, float size = 0.5f, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<Renderer>();
        renderer.Shape = shape;
        renderer.Size = new Vector3(size);
        return renderer;
    }

    /// <summary>
    /// Seven renderers are made and six are each ruled out by a different cause, so a single item
    /// in Opaque proves all the causes at once. Only "shown" is given green, which tells a correct
    /// survivor from a wrong one.
    /// </summary>
    [Fact]
    public void Only_active_objects_with_enabled_visible_renderers_are_drawn()
    {
        var world = NewWorld();
        Thing(world, "shown", Vector3.Zero).Color = Color.Green;
        Thing(world, "hidden renderer", Vector3.Zero).Visible = false;
        Thing(world, "disabled renderer", Vector3.Zero).Enabled = false;
        Thing(world, "inactive", Vector3.Zero).SceneObject.SetActive(false);
        var parent = world.CreateObject("inactive parent");
        Thing(world, "under inactive parent", Vector3.Zero, parent: parent.Transform);
        // Switched off after the child exists, so the child's own active flag is untouched and it
        // can only vanish by way of its parent.
        parent.SetActive(false);
        Thing(world, "invisible colour", Vector3.Zero).Color = Color.Clear;
        world.Destroy(Thing(world, "destroyed", Vector3.Zero).SceneObject);

        var frame = Read(world);

        var drawn = Assert.Single(frame.Opaque);
        Assert.Equal(Color.Green, drawn.Color);
    }

    /// <summary>
    /// The parent stands at (2, 0, 1) and its yaw turns the child's local (0, 0, 1) into (1, 0, 0),
    /// giving (3, 0, 1); the offset then lifts the centre to (3, 0.5, 1). The parent's stretch is
    /// along its x, so it leaves this distance alone. Scale and size must arrive separately, as
    /// Scale (2, 1, 1) and Extent (1, 2, 3), not multiplied together.
    /// </summary>
    [Fact]
    public void A_shape_takes_its_objects_world_placement_and_its_offset()
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(2, 0, 1);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = Thing(world, "child", Vector3.Zero, Shape.Cylinder, parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Size = new Vector3(1, 2, 3);
        child.Offset = new Vector3(0, 0.5f, 0);

        var item = Assert.Single(Read(world).Opaque);

        // A yaw of 90 sends the parent's +z to +x: the child sits one unit to the right of the parent.
        Assert.True(Vector3.Distance(new Vector3(3, 0.5f, 1), item.Center) < 1e-4f, $"centre {item.Center}");
        Assert.Equal(new Vector3(2, 1, 1), item.Scale);
        Assert.Equal(new Vector3(1, 2, 3), item.Extent);
    }

    /// <summary>
    /// Blending needs the farther surface drawn first. Along the view direction the near glass lies
    /// 12.6 units from the camera and the far one 16.2, so green must precede red. The near one is
    /// created first on purpose: a list left in creation order would fail.
    /// </summary>
    [Fact]
    public void See_through_shapes_come_after_the_solid_ones_far_to_near()
    {
        var world = NewWorld();
        Thing(world, "near glass", new Vector3(0, 0, -2)).Color = Color.Red.WithAlpha(0.5f);
        Thing(world, "solid", Vector3.Zero);
        Thing(world, "far glass", new Vector3(0, 0, 4)).Color = Color.Green.WithAlpha(0.5f);

        var frame = Read(world);

        Assert.Single(frame.Opaque);
        Assert.Equal(2, frame.Translucent.Count);
        Assert.Equal(Color.Green.WithAlpha(0.5f), frame.Translucent[0].Color);
        Assert.Equal(Color.Red.WithAlpha(0.5f), frame.Translucent[1].Color);
    }

    [Fact]
    public void Interface_elements_draw_by_order_then_by_creation_and_only_under_a_canvas()
    {
        var world = NewWorld();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Position is set after parenting, and all labels share one spot, so nothing but Order,
        // creation and the canvas can decide the outcome. A null parent makes a label that stands
        // outside the canvas.
        void Label(string text, int order, Transform? parent)
        {
            var element = world.CreateObject(text, parent).AddComponent<UiText>();
            element.Text = text;
            element.Order = order;
            element.Transform.Position = new Vector3(400, 300, 0);
        }

        // Created out of order on purpose. "first" and "second" share order 0 and keep their
        // creation order, then come 2 and 5; "loose" must be missing.
        Label("top", 5, canvas.Transform);
        Label("first", 0, canvas.Transform);
        Label("loose", 0, null);
        Label("middle", 2, canvas.Transform);
        Label("second", 0, canvas.Transform);

        var frame = Read(world);

        // The last drawing of each text is the text itself, over its outline.
        var order = new List<string>();
        foreach (var item in frame.Flat)
        {
            // Pure white picks out the text's fill and skips its outline drawings, so every label
            // is counted once. A label given another colour would drop out of the list.
            if (item.Kind == FlatKind.Text && item.Color.R == 255 && item.Color.G == 255 && item.Color.B == 255)
            {
                order.Add(Encoding.UTF8.GetString(item.Text!, 0, item.Text!.Length - 1));
            }
        }

        Assert.Equal(["first", "second", "middle", "top"], order);
    }

    /// <summary>
    /// The anchor (0, 1) is the top-left corner and the offset leads to the image's centre. On a
    /// screen 720 high that centre is (50, 700) counted from below, which becomes (50, 20) counted
    /// from above; taking off half of 100 by 40 leaves (0, 0).
    /// </summary>
    [Fact]
    public void Screen_positions_count_from_the_lower_left_and_raylibs_from_the_upper_left()
    {
        var world = NewWorld();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var image = world.CreateObject("corner", canvas.Transform).AddComponent<UiImage>();
        image.Size = new Vector2(100, 40);
        image.Anchor = new Vector2(0, 1);
        image.AnchorOffset = new Vector2(50, -20);

        var rectangle = Assert.Single(Read(world).Flat);

        // Anchored to the top-left corner of the engine's screen: at Raylib's origin.
        Assert.Equal((FlatKind.Rectangle, 0f, 0f, 100f, 40f), (rectangle.Kind, rectangle.X, rectangle.Y, rectangle.W, rectangle.H));
    }

    [Fact]
    public void A_particle_effect_draws_only_while_its_object_is_active_and_it_plays()
    {
        var world = NewWorld();
        var obj = world.CreateObject("sparks");
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Count = 20;
        effect.Duration = 1f;
        effect.HideWhenDone = false;

        Assert.Empty(Read(world).Particles);

        effect.Play();
        Assert.NotEmpty(Read(world).Particles);

        obj.SetActive(false);
        Assert.Empty(Read(world).Particles);
        obj.SetActive(true);

        // 70 steps of a sixtieth make about 1.17 seconds, longer than the effect's one second
        // whatever time the earlier reads used up. The object is active again by now, so an empty
        // list can only come from the effect having ended.
        for (int i = 0; i < 70; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.False(effect.IsPlaying);
        Assert.Empty(Read(world).Particles);
    }

    /// <summary>
    /// The world is not stepped between the two reads, so any difference would come from the reader
    /// drawing on something other than the play and its time. Equal results also show that a reused
    /// frame is emptied first, since leftovers would double the list.
    /// </summary>
    [Fact]
    public void Particles_are_the_same_for_the_same_play_and_time_and_stay_within_budget()
    {
        var world = NewWorld();
        foreach (var style in new[] { ParticleStyle.Burst, ParticleStyle.Confetti, ParticleStyle.Steam, ParticleStyle.Splash })
        {
            var effect = world.CreateObject(style.ToString()).AddComponent<ParticleEffect>();
            effect.Style = style;
            effect.Count = 200;
            effect.Loop = true;
            effect.Play();
        }

        world.Step(0.2f);
        var frame = new DrawFrame();
        var reader = new SceneReader(new FlatBuilder(new TextCache(), new FixedWidthMeasurer()));
        reader.Read(world, Height, frame);
        // Copied before the second read refills the same frame; keeping the list itself would
        // compare it with itself.
        var first = frame.Particles.ToArray();
        reader.Read(world, Height, frame);

        Assert.InRange(first.Length, 1, ParticleBuilder.FrameBudget);
        Assert.Equal(first, frame.Particles.ToArray());
    }

    /// <summary>
    /// The outline sits on the body alone, yet the bone, a child with a renderer of its own, must
    /// get a shell too, hence two. No shell may appear until the outline is made visible.
    /// </summary>
    [Fact]
    public void An_outline_wraps_each_renderer_of_its_object_in_a_larger_shell()
    {
        var world = NewWorld();
        var body = Thing(world, "steak", new Vector3(0, 0.25f, 0), Shape.Box, 1f);
        body.Transform.LocalScale = new Vector3(2, 1, 1);
        Thing(world, "bone", new Vector3(0.5f, 0.5f, 0), Shape.Sphere, 0.3f, parent: body.Transform);
        var outline = body.SceneObject.AddComponent<Outline>();
        outline.OutlineColor = Color.Green;
        outline.Width = 0.1f;

        Assert.DoesNotContain(Read(world).Opaque, item => item.Shell);

        outline.Visible = true;
        var shells = Read(world).Opaque.FindAll(item => item.Shell);

        Assert.Equal(2, shells.Count);
        Assert.All(shells, shell => Assert.Equal(Color.Green, shell.Color));
        // Larger by the width on every side, in world units: the box is twice as wide, so its extent grows by half as much across.
        Assert.True(Vector3.Distance(new Vector3(1.1f, 1.2f, 1.2f), shells[0].Extent) < 1e-4f, $"box shell {shells[0].Extent}");
        // The box's centre at 0.25 less half its height of 1 gives -0.25: the floor is the bottom
        // of the box itself, not of the enlarged shell, which reaches down to -0.35.
        Assert.Equal(0.25f - 0.5f, shells[0].ShellFloor, 2);
    }

    /// <summary>
    /// The table is 0.5 high around y = -0.25, so its top lies at y = 0, and it reaches from x = -6
    /// to 6. The burger at x = 1 and the kite at x = -2 are over it, while the last thing at x = 9
    /// is not.
    /// </summary>
    [Fact]
    public void A_small_thing_on_a_wide_table_casts_a_soft_shadow_on_the_table_top()
    {
        var world = NewWorld();
        var table = Thing(world, "table", new Vector3(0, -0.25f, 1));
        table.Size = new Vector3(12, 0.5f, 8);
        Thing(world, "burger bottom", new Vector3(1, 0.1f, 1), Shape.Cylinder, 0.6f);
        Thing(world, "burger top", new Vector3(1, 0.4f, 1), Shape.Sphere, 0.6f);
        Thing(world, "kite", new Vector3(-2, 5f, 1), Shape.Sphere, 0.6f);
        Thing(world, "off the table", new Vector3(9, 0.3f, 1), Shape.Sphere, 0.6f);

        var frame = Read(world);

        // The burger's parts make one blob; the kite is too high and the last thing has no table beneath.
        var shadow = Assert.Single(frame.Shadows);
        Assert.Equal(new Vector2(1, 1), new Vector2(shadow.Center.X, shadow.Center.Z));
        // At the table top or a hair above it; lower, and the table would cover the blob.
        Assert.InRange(shadow.Center.Y, 0f, 0.05f);
        Assert.True(shadow.Inner.A > 0 && shadow.Outer.A == 0, "a blob is darkest in the middle and fades out");
        Assert.True(Vector3.Cross(shadow.AxisU, shadow.AxisV).Y > 0, "the blob faces up");
    }

    [Fact]
    public void A_world_text_stands_at_its_projected_point_and_not_behind_the_camera()
    {
        var world = NewWorld();
        var popup = world.CreateObject("money");
        popup.Transform.Position = new Vector3(0, 1, 2);
        var text = popup.AddComponent<WorldText>();
        text.Text = "+25";
        var behind = world.CreateObject("behind");
        // Measured from the camera this is (0, 2, -2), which against the view direction (0, -12,
        // 9) gives -42, a negative depth. Projecting it regardless could still yield a point on
        // the screen.
        behind.Transform.Position = new Vector3(0, 14, -9);
        behind.AddComponent<WorldText>().Text = "-5";

        var frame = Read(world);

        var camera = world.MainCamera!;
        var expected = RaylibSpace.ScreenFromEngine(new Vector2(camera.WorldToScreenPoint(popup.Transform.Position).X, camera.WorldToScreenPoint(popup.Transform.Position).Y), Height);
        // The text itself is drawn after its outline, so it is the last flat item.
        var main = frame.Flat[^1];
        Assert.Equal("+25", Encoding.UTF8.GetString(main.Text!, 0, main.Text!.Length - 1));
        // Undoes the centring: X and Y are the text's upper-left corner and A its size. Three
        // letters of width A put the middle 1.5 A to the right, and half the height is 0.5 A down.
        Assert.InRange(main.X + 1.5f * main.A, expected.X - 2, expected.X + 2);
        Assert.InRange(main.Y + 0.5f * main.A, expected.Y - 2, expected.Y + 2);
        // The closing byte is left in the decoded string here, so the test asks for the start of
        // the text rather than equality.
        Assert.DoesNotContain(frame.Flat, item => item.Text is not null && Encoding.UTF8.GetString(item.Text).StartsWith("-5", StringComparison.Ordinal));
    }
}

/// <summary>The counters at the top keep clear of the coin and inside the window whatever they show.</summary>
public class CounterTests
{
    private sealed class WideMeasurer : ITextMeasurer
    {
        // Wider than any real font: every letter as wide as the text is high.
        public float Width(byte[] text, float size, float spacing) => (text.Length - 1) * (size + spacing);
    }

    /// <summary>
    /// The rows mix wide, tall and squarer windows with a single digit, a long negative number and
    /// the largest int, since the balance may neither touch the coin on its left nor leave the
    /// window on its right.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "0")]
    [InlineData(1280, 720, "-1234567")]
    [InlineData(1280, 720, "2147483647")]
    [InlineData(720, 1280, "-1234567")]
    [InlineData(1024, 768, "9999999")]
    public void The_balance_fits_beside_the_coin_at_any_value(int width, int height, string money)
    {
        var world = new World(seed: 1);
        world.Screen.Width = width;
        world.Screen.Height = height;
        var scene = Sizzle.Game.Content.GameBootstrap.Build(world);
        world.Step(1f / 60f);
        // Set after the step and read without another one, so the game has no chance to write its
        // own balance over it.
        scene.Game.MoneyAmountText!.Text = money;
        var frame = new DrawFrame();
        new SceneReader(new FlatBuilder(new TextCache(), new WideMeasurer())).Read(world, height, frame);

        var coin = world.FindObject("Coin")!.GetComponent<UiImage>()!;
        var coinCentre = RaylibSpace.ScreenFromEngine(coin.ScreenPosition, height);
        // The coin's position is its centre, so half the width leads to its edge; the absolute
        // value keeps that edge on the right even for a negative width.
        float coinRight = coinCentre.X + Math.Abs(coin.ScreenSize.X) / 2;
        var measurer = new WideMeasurer();
        // Items are found by what they say, so the outline drawings of the balance are checked
        // along with its fill.
        var drawn = frame.Flat.Where(f => f.Kind == FlatKind.Text && f.Text is not null &&
            System.Text.Encoding.UTF8.GetString(f.Text, 0, f.Text.Length - 1) == money).ToList();
        Assert.NotEmpty(drawn);
        foreach (var text in drawn)
        {
            float right = text.X + measurer.Width(text.Text!, text.A, text.B);
            Assert.True(text.X > coinRight, $"the balance starts at {text.X}, on the coin (its right edge at {coinRight})");
            Assert.True(right <= width, $"the balance ends at {right}, past the window's edge {width}");
        }
    }
}

/// <summary>The level counter and the balance share the top of the window: at every shape and interface scale they stay apart.</summary>
public class CounterRowTests
{
    private sealed class WideMeasurer : ITextMeasurer
    {
        // Wider than the game's font: every letter as wide as the text is high.
        public float Width(byte[] text, float size, float spacing) => (text.Length - 1) * (size + spacing);
    }

    /// <summary>
    /// Both scaling up and narrowing the window squeeze the row, so the rows pair large scales with
    /// small and upright windows, and one case scales down.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1024, 768, 1.5f)]
    [InlineData(800, 600, 1.25f)]
    [InlineData(720, 1280, 1.5f)]
    [InlineData(600, 900, 1.5f)]
    [InlineData(600, 900, 0.75f)]
    public void The_level_counter_ends_before_the_coin_at_every_interface_scale(int width, int height, float interfaceScale)
    {
        var world = new World(seed: 1);
        world.Screen.Width = width;
        world.Screen.Height = height;
        // Size and scale are set before the game is built, so that building and the first step
        // both work with them.
        world.Screen.InterfaceScale = interfaceScale;
        var scene = Sizzle.Game.Content.GameBootstrap.Build(world);
        world.Step(1f / 60f);
        // The longest the counter says: the last level's number.
        scene.Game.LevelCountText!.Text = "LEVEL 600";
        var frame = new DrawFrame();
        new SceneReader(new FlatBuilder(new TextCache(), new WideMeasurer())).Read(world, height, frame);

        var coin = world.FindObject("Coin")!.GetComponent<UiImage>()!;
        float coinLeft = RaylibSpace.ScreenFromEngine(coin.ScreenPosition, height).X - Math.Abs(coin.ScreenSize.X) / 2;
        var measurer = new WideMeasurer();
        var counter = frame.Flat.Where(f => f.Kind == FlatKind.Text && f.Text is not null &&
            System.Text.Encoding.UTF8.GetString(f.Text, 0, f.Text.Length - 1) == "LEVEL 600").ToList();
        Assert.NotEmpty(counter);
        foreach (var text in counter)
        {
            // With nine letters, "LEVEL 600" ends at X plus 9 times size and spacing together, the
            // same sum the frame was laid out with.
            float right = text.X + measurer.Width(text.Text!, text.A, text.B);
            Assert.True(right < coinLeft, $"the counter ends at {right}, over the coin (its left edge at {coinLeft})");
            Assert.True(text.X >= 0, $"the counter starts at {text.X}, past the window's left edge");
        }
    }
}

/// <summary>What the player's settings change in how a frame is read: confetti, and the colours of cues.</summary>
public class ReadingSettingsTests
{
    private sealed class Measurer : ITextMeasurer
    {
        public float Width(byte[] text, float size, float spacing) => (text.Length - 1) * size;
    }

    /// <summary>
    /// The world is returned unstepped: tests here add their objects, step once themselves and may
    /// then read the same moment several times.
    /// </summary>
    private static World WithCamera()
    {
        var world = new World();
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 12, -7);
        camera.Transform.SetForward(new Vector3(0, 0, 2) - camera.Transform.Position);
        camera.AddComponent<Sizzle.Engine.Rendering.Camera>();
        return world;
    }

    [Fact]
    public void Reduced_motion_leaves_out_the_confetti_and_keeps_the_other_effects()
    {
        var world = WithCamera();
        foreach (var style in new[] { ParticleStyle.Confetti, ParticleStyle.Steam })
        {
            var effect = world.CreateObject(style.ToString()).AddComponent<ParticleEffect>();
            effect.Style = style;
            effect.Count = 50;
            effect.Loop = true;
            effect.Play();
        }

        world.Step(0.2f);
        var reader = new SceneReader(new FlatBuilder(new TextCache(), new Measurer()));
        var frame = new DrawFrame();
        reader.Read(world, 720, frame);
        int all = frame.Particles.Count;
        reader.ReducedMotion = true;
        reader.Read(world, 720, frame);

        // Both reads see the same moment, so only the setting differs. At most all - 1 means some
        // confetti went, and at least 1 means the steam stayed.
        Assert.InRange(frame.Particles.Count, 1, all - 1);
    }

    /// <summary>
    /// The crab has no renderer itself, only three red children, so its ball must stand for the
    /// whole subtree and sit at the crab's own position. Two items remain: the ball and the table,
    /// which is not in PlainObjects and keeps its green.
    /// </summary>
    [Fact]
    public void A_plain_object_is_drawn_as_one_plain_ball_in_place_of_its_own_shapes()
    {
        var world = WithCamera();
        var crab = world.CreateObject("crab");
        crab.Transform.Position = new Vector3(2, 0, 1);
        foreach (var part in new[] { "shell", "claw", "leg" })
        {
            world.CreateObject(part, crab.Transform).AddComponent<Renderer>().Color = Color.Red;
        }

        world.CreateObject("table").AddComponent<Renderer>().Color = Color.Green;
        world.Step(1f / 60f);
        var reader = new SceneReader(new FlatBuilder(new TextCache(), new Measurer()));
        reader.PlainObjects.Add(crab);
        var frame = new DrawFrame();
        reader.Read(world, 720, frame);

        Assert.Equal(2, frame.Opaque.Count);
        var ball = Assert.Single(frame.Opaque, m => m.Color == SceneReader.PlainColor);
        Assert.Equal(Shape.Sphere, ball.Shape);
        Assert.Equal(2f, ball.Center.X);
        Assert.DoesNotContain(frame.Opaque, m => m.Color == Color.Red);
    }

    /// <summary>
    /// The white row guards the other side of the rule: a colour that is neither the green nor the
    /// red cue passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("#35F25A", "#2F8CFF")]
    [InlineData("#FF2B1C", "#FF9A1F")]
    [InlineData("#FFFFFF", "#FFFFFF")]
    public void Colour_safe_cues_turn_green_outlines_blue_and_red_ones_orange(string outline, string drawn)
    {
        var world = WithCamera();
        var obj = world.CreateObject("item");
        obj.AddComponent<Renderer>();
        var o = obj.AddComponent<Outline>();
        o.OutlineColor = Color.FromHex(outline);
        o.Width = 0.05f;
        o.Visible = true;
        world.Step(1f / 60f);
        var reader = new SceneReader(new FlatBuilder(new TextCache(), new Measurer())) { ColourSafe = true };
        var frame = new DrawFrame();
        reader.Read(world, 720, frame);

        var shell = Assert.Single(frame.Opaque, m => m.Shell);
        Assert.Equal(Color.FromHex(drawn), shell.Color);
    }

    /// <summary>The widest button face drawn this frame, in pixels.</summary>
    private static float ButtonWidth(SceneReader reader, World world)
    {
        var frame = new DrawFrame();
        reader.Read(world, 720, frame);
        return frame.Flat.Where(f => f.Kind == FlatKind.Rounded).Max(f => f.W);
    }

    [Fact]
    public void With_reduced_motion_a_popping_in_button_is_drawn_at_its_full_size_at_once_and_the_scene_is_untouched()
    {
        var world = WithCamera();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var next = world.CreateObject("NextLevelButton", canvas.Transform);
        var button = next.AddComponent<UiButton>();
        button.Size = new Vector2(300, 100);
        button.Anchor = new Vector2(0.5f, 0.5f);
        button.Label = "NEXT LEVEL";
        var game = world.CreateObject("Game").AddComponent<Sizzle.Game.Flow.GameController>();
        world.Step(1f / 60f);
        var reader = new SceneReader(new FlatBuilder(new TextCache(), new Measurer()));

        // Timeline: the button pops in; a tenth of a second later it is still growing in the scene.
        game.ShowAnimatedUIElement(next);
        world.Step(0.1f);
        var growing = next.Transform.LocalScale;
        Assert.InRange(growing.X, 0.5f, 0.99f);
        // The button is 300 wide, so a scale between 0.5 and 0.99 must show as 150 to 297 pixels.
        Assert.InRange(ButtonWidth(reader, world), 150f, 297f);

        reader.ReducedMotion = true;
        Assert.Equal(300f, ButtonWidth(reader, world), 2);
        // The full size is applied to the drawing only; if the reader wrote it into the transform,
        // the running animation would be disturbed.
        Assert.Equal(growing, next.Transform.LocalScale);

        // Once the pop-in is over both draw it alike.
        world.Step(Sizzle.Game.Flow.GameController.PopInDuration);
        Assert.Equal(300f, ButtonWidth(reader, world), 2);
        reader.ReducedMotion = false;
        Assert.Equal(300f, ButtonWidth(reader, world), 2);
    }
}
