using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Tweens;
using Sizzle.Game.Cookables;
using Sizzle.Game.Pests;

namespace Sizzle.Game.Content;

/// <summary>
/// The pests' templates, each on the pests' layer with its collider, outline and kind on the root object, and
/// the flies' flight paths: one per slot of a level, from where the fly waits to just above the slot.
/// </summary>
internal sealed class PestTemplates
{
    /// <summary>Where a new fly waits, above the far right of the station; every flight path starts here.</summary>
    public static readonly Vector3 FlyStart = new(8, 5, 9);

    /// <summary>A fly eats hovering this far above its slot.</summary>
    public static readonly Vector3 FlyEatAbove = new(0, 0.55f, 0);

    /// <summary>On its way the fly loops over the station this high, this far behind its slot.</summary>
    public const float FlyLoopHeight = 3.2f;
    public const float FlyLoopBehind = 2.5f;

    public static readonly Color PestOutline = Color.FromHex("#FF2B1C");

    public PestTemplates()
    {
        Crab = new Template("Crab", BuildCrab);
        Fly = new Template("Fly", BuildFly);
        Hand = new Template("Hand", BuildHand);
    }

    public Template Crab { get; }

    public Template Fly { get; }

    public Template Hand { get; }

    public Template For(ObstacleType kind) => kind switch
    {
        ObstacleType.Fly => Fly,
        ObstacleType.Hand => Hand,
        _ => Crab,
    };

    /// <summary>
    /// The flight path to a slot: out of the fly's corner, a loop high over the station behind the slot, then
    /// down onto the slot from above and behind.
    /// </summary>
    public static BezierPath FlyPath(Vector3 slot)
    {
        var loop = new Vector3(slot.X * 0.5f, FlyLoopHeight, slot.Z + FlyLoopBehind);
        var end = slot + FlyEatAbove;
        var c2 = loop + new Vector3(2.5f, 0.8f, 1.5f);
        return new BezierPath(
            FlyStart,
            FlyStart + new Vector3(-3f, 1.5f, -0.5f),
            c2,
            loop,
            loop + (loop - c2),
            end + new Vector3(0, 1.4f, 0.8f),
            end);
    }

    /// <summary>One flight path per slot, in slot order.</summary>
    public static BezierPath[] FlyPaths(IReadOnlyList<Vector3> slots)
    {
        var paths = new BezierPath[slots.Count];
        for (int i = 0; i < paths.Length; i++)
        {
            paths[i] = FlyPath(slots[i]);
        }

        return paths;
    }

    private static SceneObject Root(World world, string name, bool outlineOn)
    {
        var obj = world.CreateObject(name);
        obj.Layer = Layers.Obstacle;
        var outline = obj.AddComponent<Outline>();
        outline.OutlineColor = PestOutline;
        outline.Width = 0.07f;
        outline.Visible = outlineOn;
        return obj;
    }

    private static SceneObject BadParticle(World world, SceneObject parent, Vector3 at, Color colour, ParticleStyle style)
    {
        var obj = world.CreateObject("BadParticle", parent.Transform);
        obj.Transform.LocalPosition = at;
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Style = style;
        fx.Loop = true;
        fx.PlayOnAwake = true;
        fx.HideWhenDone = false;
        fx.Count = 12;
        fx.Duration = 0.9f;
        fx.Speed = 1.2f;
        fx.ParticleSize = 0.12f;
        fx.StartColor = colour;
        fx.EndColor = colour.WithAlpha(0);
        fx.Spread = new Vector3(0.35f, 0.2f, 0.35f);
        obj.SetActive(false);
        return obj;
    }

    private static SceneObject BuildCrab(World world)
    {
        // Pivot on the ground; the crab walks sideways, its face toward the camera (−z).
        var obj = Root(world, "Crab", outlineOn: true);
        var crab = obj.AddComponent<Crab>();
        crab.Anim = obj.AddComponent<Animator>();
        var t = obj.Transform;
        var shell = Color.FromHex("#E4572E");
        var dark = Color.FromHex("#B83A1B");
        Build.Look(obj, Shape.Sphere, new Vector3(1.1f, 0.5f, 0.8f), new Material("CrabShell", shell)).Offset = new Vector3(0, 0.42f, 0);
        Build.Part(world, t, "Belly", Shape.Sphere, new Vector3(0.95f, 0.25f, 0.7f), Color.FromHex("#F4A261"), new Vector3(0, 0.3f, 0));
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            Build.Part(world, t, "Stalk" + s, Shape.Cylinder, new Vector3(0.06f, 0.3f, 0.06f), dark, new Vector3(side * 0.18f, 0.72f, -0.25f));
            Build.Part(world, t, "Eye" + s, Shape.Sphere, new Vector3(0.15f), Color.White, new Vector3(side * 0.18f, 0.9f, -0.27f));
            Build.Part(world, t, "Pupil" + s, Shape.Sphere, new Vector3(0.07f), Color.FromHex("#111111"), new Vector3(side * 0.18f, 0.91f, -0.34f));
            Build.Part(world, t, "Arm" + s, Shape.Capsule, new Vector3(0.12f, 0.5f, 0.12f), shell, new Vector3(side * 0.62f, 0.5f, -0.28f), new Vector3(40, 0, side * 55));
            Build.Part(world, t, "Claw" + s, Shape.Sphere, new Vector3(0.36f, 0.26f, 0.3f), shell, new Vector3(side * 0.85f, 0.68f, -0.48f));
            Build.Part(world, t, "Pincer" + s, Shape.Cone, new Vector3(0.14f, 0.3f, 0.1f), dark, new Vector3(side * 0.9f, 0.82f, -0.58f), new Vector3(-30, 0, side * -20));
            for (int leg = 0; leg < 3; leg++)
            {
                float z = -0.15f + leg * 0.2f;
                Build.Part(world, t, $"Leg{s}{leg}", Shape.Capsule, new Vector3(0.08f, 0.55f, 0.08f), dark, new Vector3(side * 0.62f, 0.2f, z), new Vector3(0, 0, side * 60));
            }
        }

        var collider = obj.AddComponent<BoxCollider>();
        // The shell and claws only, so that a press on the item the crab sits beside still reaches the item.
        collider.Size = new Vector3(1.6f, 0.9f, 1.2f);
        collider.Center = new Vector3(0, 0.45f, -0.1f);
        crab.BadParticle = BadParticle(world, obj, new Vector3(0, 0.9f, -0.2f), Color.FromHex("#E9D8A6"), ParticleStyle.Splash);
        return obj;
    }

    private static SceneObject BuildFly(World world)
    {
        // Looks along +z, where it flies; the wings lie flat on its back and sweep about the vertical.
        var obj = Root(world, "Fly", outlineOn: false);
        obj.Transform.Position = FlyStart;
        var fly = obj.AddComponent<Fly>();
        var t = obj.Transform;
        var body = Color.FromHex("#2B2D31");
        Build.Look(obj, Shape.Sphere, new Vector3(0.42f, 0.36f, 0.62f), new Material("FlyBody", body)).Offset = new Vector3(0, 0, -0.1f);
        Build.Part(world, t, "Head", Shape.Sphere, new Vector3(0.3f), Color.FromHex("#3A3D44"), new Vector3(0, 0.03f, 0.28f));
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            Build.Part(world, t, "Eye" + s, Shape.Sphere, new Vector3(0.17f), Color.FromHex("#B3201F"), new Vector3(side * 0.12f, 0.08f, 0.34f));
            Build.Part(world, t, "Leg" + s, Shape.Capsule, new Vector3(0.04f, 0.3f, 0.04f), Color.FromHex("#15161A"), new Vector3(side * 0.16f, -0.2f, 0), new Vector3(0, 0, side * 30));
        }

        var wingColour = Color.FromHex("#CFE8FF").WithAlpha(0.45f);
        fly.LeftWing = Wing(world, obj, "LeftWing", -1, wingColour);
        fly.RightWing = Wing(world, obj, "RightWing", 1, wingColour);
        var flap = obj.AddComponent<FlyAnimation>();
        flap.LeftWing = fly.LeftWing;
        flap.RightWing = fly.RightWing;

        obj.AddComponent<SphereCollider>().Radius = 0.55f;
        fly.BadParticle = BadParticle(world, obj, new Vector3(0, 0.1f, 0), Color.FromHex("#9BC53D"), ParticleStyle.Steam);
        return obj;
    }

    private static SceneObject Wing(World world, SceneObject fly, string name, int side, Color colour)
    {
        var wing = world.CreateObject(name, fly.Transform);
        wing.Transform.LocalPosition = new Vector3(side * 0.12f, 0.18f, -0.05f);
        wing.Transform.LocalEulerAngles = new Vector3(0, side * -20f, 0);
        var look = Build.Look(wing, Shape.Sphere, new Vector3(0.55f, 0.03f, 0.3f), new Material(name, colour));
        look.Offset = new Vector3(side * 0.28f, 0, -0.05f);
        return wing;
    }

    private static SceneObject BuildHand(World world)
    {
        // Reaches toward −x, the arm trailing off to the right; the level turns it round on the left side.
        var obj = Root(world, "Hand", outlineOn: false);
        var hand = obj.AddComponent<Hand>();
        hand.Anim = obj.AddComponent<Animator>();
        var t = obj.Transform;
        var skin = Color.FromHex("#E8B48F");
        Build.Look(obj, Shape.Box, new Vector3(0.75f, 0.2f, 0.8f), new Material("Palm", skin));
        for (int i = 0; i < 4; i++)
        {
            float z = -0.29f + i * 0.19f;
            float length = i is 1 or 2 ? 0.62f : 0.52f;
            Build.Part(world, t, $"Finger{i}", Shape.Capsule, new Vector3(0.15f, length, 0.15f), skin, new Vector3(-0.37f - length * 0.4f, -0.02f, z), new Vector3(0, 0, 90));
        }

        Build.Part(world, t, "Thumb", Shape.Capsule, new Vector3(0.16f, 0.45f, 0.16f), skin, new Vector3(-0.2f, -0.02f, -0.5f), new Vector3(0, 40, 90));
        Build.Part(world, t, "Wrist", Shape.Cylinder, new Vector3(0.5f, 0.4f, 0.5f), skin, new Vector3(0.55f, 0, 0), new Vector3(0, 0, 90));
        Build.Part(world, t, "Sleeve", Shape.Cylinder, new Vector3(0.7f, 4f, 0.7f), Color.FromHex("#3D5A80"), new Vector3(2.75f, 0.05f, 0), new Vector3(0, 0, 90));
        Build.Part(world, t, "Cuff", Shape.Cylinder, new Vector3(0.74f, 0.2f, 0.74f), Color.FromHex("#EEEEEE"), new Vector3(0.8f, 0.05f, 0), new Vector3(0, 0, 90));

        var collider = obj.AddComponent<BoxCollider>();
        // Palm, wrist and finger roots: the fingertips over the item leave the item itself to a press.
        collider.Size = new Vector3(2.2f, 0.6f, 1.1f);
        collider.Center = new Vector3(0.3f, 0, 0);
        return obj;
    }
}
