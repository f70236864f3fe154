/*
 * Fills a world with a fixed demonstration scene and hands it back ready to step or draw. NewWorld
 * makes the world and passes it to Build, which sets up the camera, lays out the shapes and
 * particle effects row by row, and ends with BuildInterface for the canvas. The Shape and Ui
 * helpers do the repeated creation, and Build then adjusts what they return. The class itself
 * holds just constants; what changes later lives in two small components, Spin, driven by the
 * world's clock, and ClickCounter, driven by the button's event.
 */
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;
using Sizzle.Engine.UI;

namespace Sizzle.Desktop;

/// <summary>
/// A gallery of every kind of drawing the desktop knows (each shape, rotated and scaled shapes, outlines, a
/// see-through shape, each particle style, a world text, each interface image shape, texts and a button), on a
/// table framed like the game's station. It is the developer's check of the drawing, and the scene of the
/// drawing benchmark and of the screenshot test. Markers stand at +x (red), -x (blue) and far +z (yellow) so
/// that a picture shows at once whether the world is the right way round.
/// </summary>
internal static class Showcase
{
    /// <summary>
    /// Together with CameraLookAt this gives a view direction of (0, -12, 9), 15 long, looking down
    /// about 53 degrees below the horizontal.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 12, -7);
    public static readonly Vector3 CameraLookAt = new(0, 0, 2);

    /// <summary>
    /// These constants are object names, not displayed words: the object called LevelText shows
    /// "LEVEL 1" and the one called Button shows "NEXT".
    /// </summary>
    public const string PlusXMarker = "Marker +x";
    public const string MinusXMarker = "Marker -x";
    public const string PlusZMarker = "Marker +z";
    public const string LevelText = "LevelText";
    public const string ClickText = "ClickText";
    public const string Button = "Button";

    public static readonly Color PlusXColor = Color.FromHex("#E8262B");
    public static readonly Color MinusXColor = Color.FromHex("#2B59E8");
    public static readonly Color PlusZColor = Color.FromHex("#FFD21F");

    /// <summary>A world of its own holding the showcase, on a screen of this size.</summary>
    public static World NewWorld(ulong seed, ILog log, IPreferenceStore preferences, int width, int height)
    {
        // The nested initialiser sets the size on the Screen the world already has; it does not
        // put a new one in its place.
        var world = new World(seed, log, preferences) { Screen = { Width = width, Height = height } };
        Build(world);
        return world;
    }

    /// <summary>
    /// Call it once for a world: it does not look for objects from an earlier call, so a second
    /// call would create them all again, camera included.
    /// </summary>
    public static void Build(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Transform.Position = CameraPosition;
        // Worked out from the two constants, not from the transform, so a change to either
        // constant turns the camera too. The vector is a plain difference, not of unit length.
        cameraObject.Transform.SetForward(CameraLookAt - CameraPosition);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.FitWidthAspect = 16f / 9f;
        camera.Background = Color.FromHex("#8FD3F4");

        // Positions are centres, so a box 0.5 high at y -0.25 has its top at y 0, the level the
        // other shapes stand on. It covers x -6 to 6 and z -3 to 5. The enum is written as
        // Engine.Rendering.Shape because plain Shape, in an expression here, means the helper
        // methods below.
        Shape(world, "Table", Engine.Rendering.Shape.Box, new Vector3(0, -0.25f, 1), new Vector3(12, 0.5f, 8), "#D9A066");
        Shape(world, "Ground", Engine.Rendering.Shape.Plane, new Vector3(0, -0.375f, -1.5f), new Vector3(44, 1, 25), "#7BC96F");

        // The back row: one of each shape.
        float[] xs = [-4f, -2.4f, -0.8f, 0.8f, 2.4f, 4f];
        // To stand on the table, a shape's y is half its height: 0.8 high gives 0.4 here. Change
        // the two together.
        Shape(world, "Box", Engine.Rendering.Shape.Box, new Vector3(xs[0], 0.4f, 3.4f), new Vector3(0.9f, 0.8f, 0.9f), "#FF6B6B");
        Shape(world, "Sphere", Engine.Rendering.Shape.Sphere, new Vector3(xs[1], 0.45f, 3.4f), new Vector3(0.9f), "#FFA94D");
        Shape(world, "Cylinder", Engine.Rendering.Shape.Cylinder, new Vector3(xs[2], 0.35f, 3.4f), new Vector3(0.9f, 0.7f, 0.9f), "#FFE066");
        Shape(world, "Capsule", Engine.Rendering.Shape.Capsule, new Vector3(xs[3], 0.6f, 3.4f), new Vector3(0.6f, 1.2f, 0.6f), "#69DB7C");
        Shape(world, "Cone", Engine.Rendering.Shape.Cone, new Vector3(xs[4], 0.5f, 3.4f), new Vector3(0.9f, 1f, 0.9f), "#4DABF7");
        // A flat plane at y 0 would coincide with the table top and flicker against it, hence the
        // lift of 0.01.
        Shape(world, "Plane", Engine.Rendering.Shape.Plane, new Vector3(xs[5], 0.01f, 3.4f), new Vector3(1.1f, 1, 1.1f), "#B197FC");

        // The middle row: turned, scaled, parented, outlined and see-through shapes.
        var spinner = Shape(world, "Spinning box", Engine.Rendering.Shape.Box, new Vector3(-4f, 0.45f, 1.1f), new Vector3(0.8f, 0.5f, 1.2f), "#F783AC");
        spinner.Transform.LocalEulerAngles = new Vector3(0, 30, 15);
        spinner.AddComponent<Spin>();

        // Has no Renderer, so it draws nothing; it exists to pass its uneven scale on to the
        // child.
        var parent = world.CreateObject("Scaled parent");
        parent.Transform.Position = new Vector3(-2f, 0.3f, 1.1f);
        parent.Transform.LocalScale = new Vector3(1.6f, 0.6f, 1f);
        var child = Shape(world, "Squashed sphere", Engine.Rendering.Shape.Sphere, Vector3.Zero, new Vector3(0.8f), "#63E6BE");
        // With keepWorld false the child keeps its local values and takes on the parent's scale:
        // the 0.8 sphere becomes 1.28 by 0.48 by 0.8, and its local y of 0.2 puts it at 0.3 + 0.2
        // * 0.6 = 0.42.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0.2f, 0);

        var pancake = Shape(world, "Outlined pancake", Engine.Rendering.Shape.Cylinder, new Vector3(0f, 0.1f, 1.1f), new Vector3(1.3f, 0.2f, 1.3f), "#F2C46D");
        var green = pancake.AddComponent<Outline>();
        green.Visible = true;
        green.OutlineColor = Color.FromHex("#2BD94A");
        var money = world.CreateObject("Money popup");
        money.Transform.Position = new Vector3(0f, 1.2f, 1.1f);
        var popup = money.AddComponent<WorldText>();
        popup.Text = "+50";
        popup.Height = 0.6f;
        popup.Color = Color.FromHex("#FFE14D");

        var sausage = Shape(world, "Outlined sausage", Engine.Rendering.Shape.Capsule, new Vector3(2f, 0.25f, 1.1f), new Vector3(0.5f, 1.4f, 0.5f), "#C0504D");
        // The quarter turn about z lays the capsule's 1.4 length along x, so its y of 0.25 is half
        // its 0.5 thickness, not half its length.
        sausage.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var red = sausage.AddComponent<Outline>();
        red.Visible = true;
        red.OutlineColor = Color.FromHex("#FF2020");

        var glass = Shape(world, "See-through sphere", Engine.Rendering.Shape.Sphere, new Vector3(4f, 0.5f, 1.1f), new Vector3(1f), "#74C0FC");
        // The alpha goes on the renderer's own colour, while the material made by Shape keeps the
        // opaque one. GetComponent can't return null here, as Shape always adds a Renderer.
        glass.GetComponent<Renderer>()!.Color = Color.FromHex("#74C0FC").WithAlpha(0.5f);

        // The front row: each particle style, looping, over a small stand.
        var styles = new[] { ParticleStyle.Burst, ParticleStyle.Confetti, ParticleStyle.Steam, ParticleStyle.Splash };
        for (int i = 0; i < styles.Length; i++)
        {
            // Gives -3.6, -1.2, 1.2 and 3.6, centred on x 0; a fifth style would need a new start
            // or step to stay centred.
            float x = -3.6f + i * 2.4f;
            Shape(world, styles[i] + " stand", Engine.Rendering.Shape.Cylinder, new Vector3(x, 0.05f, -1.3f), new Vector3(0.8f, 0.1f, 0.8f), "#868E96");
            var fx = world.CreateObject(styles[i] + " effect");
            fx.Transform.Position = new Vector3(x, 0.3f, -1.3f);
            var effect = fx.AddComponent<ParticleEffect>();
            effect.Style = styles[i];
            effect.Loop = true;
            // Steam differs from the rest throughout: fewer, larger and slower particles over a
            // longer run. Confetti has no case of its own and takes the default duration and
            // colours.
            effect.Count = styles[i] == ParticleStyle.Steam ? 18 : 50;
            effect.Duration = styles[i] switch { ParticleStyle.Steam => 2.5f, ParticleStyle.Splash => 0.9f, _ => 1.6f };
            effect.Speed = styles[i] == ParticleStyle.Steam ? 1.2f : 3f;
            effect.ParticleSize = styles[i] == ParticleStyle.Steam ? 0.45f : 0.16f;
            (effect.StartColor, effect.EndColor) = styles[i] switch
            {
                ParticleStyle.Burst => (Color.FromHex("#FFF3A0"), Color.FromHex("#FF8C1A00")),
                ParticleStyle.Steam => (Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0f)),
                ParticleStyle.Splash => (Color.FromHex("#A5D8FF"), Color.FromHex("#1C7ED6")),
                _ => (Color.White, Color.White.WithAlpha(0.6f)),
            };
            // Started last, when style, count, timing and colours are all set.
            effect.Play();
        }

        // A crowd of small things along the edges, as a busy level has: plates behind, pots in front.
        for (int i = 0; i < 9; i++)
        {
            // Runs from -4.8 to 4.8 in steps of 1.2, so i = 4 falls on x 0, where the marker
            // stands.
            float x = -4.8f + i * 1.2f;
            if (i != 4)
            {
                // The middle of the back edge is kept for the +z marker.
                Shape(world, "Plate " + i, Engine.Rendering.Shape.Cylinder, new Vector3(x, 0.04f, 4.55f), new Vector3(0.9f, 0.08f, 0.9f), "#F8F9FA");
                Shape(world, "Bun " + i, Engine.Rendering.Shape.Sphere, new Vector3(x, 0.2f, 4.55f), new Vector3(0.5f), "#E8A33D");
            }

            // Runs from -4.2 to 4.2, clear of the corner markers, whose inner sides are at 5
            // either way. No pot is skipped.
            float px = -4.2f + i * 1.05f;
            Shape(world, "Pot " + i, Engine.Rendering.Shape.Cylinder, new Vector3(px, 0.25f, -2.6f), new Vector3(0.35f, 0.5f, 0.35f), i % 2 == 0 ? "#FA5252" : "#FAB005");
            // The lid's centre is the pot's height plus half its own: 0.5 + 0.1 = 0.6.
            Shape(world, "Lid " + i, Engine.Rendering.Shape.Cone, new Vector3(px, 0.6f, -2.6f), new Vector3(0.3f, 0.2f, 0.3f), "#495057");
        }

        // Which way round the world is.
        Shape(world, PlusXMarker, Engine.Rendering.Shape.Box, new Vector3(5.3f, 0.3f, -2.4f), new Vector3(0.6f), PlusXColor);
        // A mirrored picture would swap the red and blue boxes, and one turned back to front would
        // bring the yellow sphere to the near side.
        Shape(world, MinusXMarker, Engine.Rendering.Shape.Box, new Vector3(-5.3f, 0.3f, -2.4f), new Vector3(0.6f), MinusXColor);
        Shape(world, PlusZMarker, Engine.Rendering.Shape.Sphere, new Vector3(0f, 0.4f, 4.6f), new Vector3(0.7f), PlusZColor);

        BuildInterface(world);
    }

    private static void BuildInterface(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        // Anchors are fractions of the screen with y upwards, and offsets lead inwards from there:
        // negative from the top or right edge, positive from the bottom or left.
        var level = Ui<UiText>(world, canvas, LevelText, new Vector2(0.5f, 1f), new Vector2(0, -44));
        level.Text = "LEVEL 1";
        level.FontSize = 44;
        var balance = Ui<UiText>(world, canvas, "MoneyText", new Vector2(1f, 1f), new Vector2(-90, -44));
        balance.Text = "1234";
        balance.FontSize = 40;
        balance.Color = Color.FromHex("#FFE14D");

        var shapes = new[] { ImageShape.Rectangle, ImageShape.RoundedRectangle, ImageShape.Circle, ImageShape.Tick, ImageShape.Warning, ImageShape.Bubble };
        // Matched to shapes by index, so a shape added above needs a colour here or the loop runs
        // past the end of this array.
        string[] colors = ["#FF6B6B", "#4DABF7", "#FFD43B", "#40C057", "#FFD43B", "#FFFFFF"];
        for (int i = 0; i < shapes.Length; i++)
        {
            // Centres run from 80 to 630 in steps of 110, leaving a gap of 30 between images 80
            // wide.
            var image = Ui<UiImage>(world, canvas, shapes[i] + " image", new Vector2(0f, 0f), new Vector2(80 + i * 110, 70));
            image.Shape = shapes[i];
            image.Size = shapes[i] == ImageShape.Bubble ? new Vector2(96, 84) : new Vector2(80, 70);
            image.Color = Color.FromHex(colors[i]);
            image.Label = shapes[i] switch
            {
                ImageShape.Bubble => "SALT",
                ImageShape.Circle => "7",
                ImageShape.RoundedRectangle => "OK",
                _ => null,
            };
        }

        // Takes the next place in the row, 80 + 6 * 110 = 740; a seventh shape in the loop would
        // land on it.
        var faded = Ui<UiImage>(world, canvas, "Faded image", new Vector2(0f, 0f), new Vector2(740, 70));
        faded.Shape = ImageShape.RoundedRectangle;
        faded.Size = new Vector2(80, 70);
        faded.Color = Color.FromHex("#845EF7").WithAlpha(0.45f);
        faded.Order = 1;

        var clicks = Ui<UiText>(world, canvas, ClickText, new Vector2(0f, 1f), new Vector2(24, -44));
        // Must match the wording ClickCounter writes, which replaces this whole text at the first
        // click.
        clicks.Text = "CLICKS 0";
        clicks.Align = TextAlign.Left;
        clicks.FontSize = 28;

        var button = Ui<UiButton>(world, canvas, Button, new Vector2(1f, 0f), new Vector2(-130, 70));
        button.Size = new Vector2(200, 76);
        button.Label = "NEXT";
        button.FontSize = 36;
        // The counter has to sit on the button's own object, because its Start looks for the
        // UiButton there. Target may be set after adding it, as it is read only when a click
        // comes.
        button.SceneObject.AddComponent<ClickCounter>().Target = clicks;
    }

    /// <summary>
    /// Makes the element as a child of the canvas object and returns the component, not its object,
    /// so callers can go on setting it up.
    /// </summary>
    private static T Ui<T>(World world, SceneObject canvas, string name, Vector2 anchor, Vector2 offset) where T : UiElement, new()
    {
        var element = world.CreateObject(name, canvas.Transform).AddComponent<T>();
        element.Anchor = anchor;
        element.AnchorOffset = offset;
        return element;
    }

    private static SceneObject Shape(World world, string name, Shape shape, Vector3 position, Vector3 size, string hex) =>
        Shape(world, name, shape, position, size, Color.FromHex(hex));

    /// <summary>
    /// The size goes into the renderer and the transform's scale is left alone, so a child attached
    /// to the result would not be stretched by it. The name serves both the object and its
    /// material.
    /// </summary>
    private static SceneObject Shape(World world, string name, Shape shape, Vector3 position, Vector3 size, Color color)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<Renderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Material = new Material(name, color);
        return obj;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    private sealed class Spin : Component
    {
        private const float DegreesPerSecond = 45f;

        /// <summary>
        /// Scaling by the frame time keeps the speed the same at any frame rate: 0.75 degrees in a
        /// sixtieth of a second, a full turn in 8 seconds. Turning in world space keeps the axis
        /// upright although the box itself is tilted.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * World.Clock.DeltaTime, 0), Space.World);
    }

    /// <summary>Counts the clicks of the button on its object into a text.</summary>
    private sealed class ClickCounter : Component
    {
        private int clicks;

        public UiText? Target { get; set; }

        /// <summary>
        /// Without a button on the same object nothing is subscribed and the count stays at 0.
        /// </summary>
        protected override void Start()
        {
            var button = GetComponent<UiButton>();
            if (button is not null)
            {
                button.Clicked += OnClicked;
            }
        }

        /// <summary>
        /// Counts even while Target is null, so a text given later shows the full total at the next
        /// click.
        /// </summary>
        private void OnClicked()
        {
            clicks++;
            if (Target is not null)
            {
                Target.Text = "CLICKS " + clicks;
            }
        }
    }
}
