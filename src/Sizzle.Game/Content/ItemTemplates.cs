using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Widgets;

namespace Sizzle.Game.Content;

/// <summary>Templates of the items that cook: their shapes, looks, timer bar, steam and tuning.</summary>
internal static class ItemTemplates
{
    public static readonly Color SkinTone = Color.FromHex("#F8DCC8");

    public static Dictionary<CookableType, Template> All(GameContent content, SharedTemplates shared)
    {
        var items = new Dictionary<CookableType, Template>();
        foreach (var kind in Enum.GetValues<CookableType>())
        {
            items[kind] = For(kind, content.Items[kind], shared);
        }

        return items;
    }

    private static Template For(CookableType kind, ItemData data, SharedTemplates shared) => new(kind.ToString(), world =>
    {
        var root = world.CreateObject(kind.ToString());
        root.Layer = Layers.Cookable;
        Cookable cookable = kind switch
        {
            CookableType.Human => root.AddComponent<Human>(),
            CookableType.Steak => root.AddComponent<Steak>(),
            CookableType.Burger => root.AddComponent<Burger>(),
            CookableType.Sausage => root.AddComponent<Sausage>(),
            CookableType.Pancake => root.AddComponent<Pancake>(),
            CookableType.Omelette => root.AddComponent<Omelette>(),
            _ => root.AddComponent<HotDog>(),
        };
        cookable.Type = kind;
        cookable.MinCookTime = data.MinCookTime;
        cookable.MaxCookTime = data.MaxCookTime;
        cookable.HideAskInterval = data.HideAskInterval;
        cookable.Additionals = [.. data.Additionals];
        cookable.Materials = Build.Looks(kind.ToString(), data.Looks);
        cookable.SteamPrefab = shared.Steam;
        var outline = root.AddComponent<Outline>();
        outline.Width = 0.08f;

        var collider = root.AddComponent<BoxCollider>();
        switch (kind)
        {
            case CookableType.Human:
                BuildCustomer(world, root, (Human)cookable, data, shared);
                collider.Size = new Vector3(1.1f, 0.8f, 2.2f);
                collider.Center = new Vector3(0, 0.35f, 0);
                break;
            case CookableType.Steak:
                // An oval cut, rimmed in fat, with its bone across it: the rim and the bone stand proud of either face.
                Sides(world, root, cookable, Shape.Cylinder, new Vector3(1.5f, 0.13f, 1.05f));
                Build.Part(world, root.Transform, "Fat", Shape.Cylinder, new Vector3(1.66f, 0.1f, 1.19f), Build.Hex("#F1E2C6"), Vector3.Zero);
                Build.Part(world, root.Transform, "Bone", Shape.Capsule, new Vector3(0.17f, 0.95f, 0.17f), Build.Hex("#F7F2E8"), new Vector3(0.3f, 0, 0), new Vector3(90, 0, 0));
                Build.Part(world, root.Transform, "BoneBar", Shape.Capsule, new Vector3(0.15f, 0.45f, 0.15f), Build.Hex("#F7F2E8"), new Vector3(0.48f, 0, 0), new Vector3(0, 0, 90));
                ((Steak)cookable).BackMaterials = Build.Looks("SteakBack", data.BackLooks!);
                collider.Size = new Vector3(1.6f, 0.5f, 1.2f);
                break;
            case CookableType.Burger:
                // A thick round patty, flecked on both faces.
                Sides(world, root, cookable, Shape.Cylinder, new Vector3(1.1f, 0.24f, 1.1f));
                Flecks(world, root, "Fleck", Build.Hex("#5E3424"), 0.125f, 0.33f, 7);
                collider.Size = new Vector3(1.3f, 0.5f, 1.3f);
                break;
            case CookableType.Sausage:
                // A plump link, tied at both ends.
                SausageSides(world, root, cookable, 1.25f, 0.42f);
                for (int end = -1; end <= 1; end += 2)
                {
                    Build.Part(world, root.Transform, "Tie", Shape.Sphere, new Vector3(0.14f), Build.Hex("#E9D3B5"), new Vector3(end * 0.66f, 0, 0));
                }

                collider.Size = new Vector3(1.5f, 0.5f, 0.6f);
                break;
            case CookableType.HotDog:
                // A long thin frank lying in its bun; the bun's halves are as high above the pivot as below, so it
                // shows the same after a turn.
                SausageSides(world, root, cookable, 1.6f, 0.3f);
                for (int half = -1; half <= 1; half += 2)
                {
                    Build.Part(world, root.Transform, "Bun", Shape.Capsule, new Vector3(0.34f, 1.45f, 0.34f), Build.Hex("#E3A95E"), new Vector3(0, 0, half * 0.26f), new Vector3(0, 0, 90));
                }

                collider.Size = new Vector3(1.7f, 0.5f, 0.6f);
                break;
            case CookableType.Pancake:
                // Grown to 2.2 times this size by the batter bowl: a wide round of batter.
                Sides(world, root, cookable, Shape.Cylinder, new Vector3(0.6f, 0.05f, 0.6f));
                collider.Size = new Vector3(0.65f, 0.25f, 0.65f);
                break;
            default:
                // An omelette, grown to 1.9 times this size: a long oval of egg, with herbs and tomato on both faces.
                Sides(world, root, cookable, Shape.Cylinder, new Vector3(0.72f, 0.07f, 0.46f));
                Flecks(world, root, "Herbs", Build.Hex("#3E8E3A"), 0.04f, 0.2f, 5);
                Flecks(world, root, "Tomato", Build.Hex("#D8432E"), 0.04f, 0.12f, 3);
                collider.Size = new Vector3(0.8f, 0.3f, 0.6f);
                break;
        }

        cookable.TimerSlider = TimerSlider(world, root.Transform);
        return root;
    });

    /// <summary>
    /// Two stacked halves centred on the item's pivot: side 1 on top, side 2 underneath, as the item first
    /// lies. Turning over spins the item half a turn about its pivot, so the halves trade places and the
    /// item still rests on the heat.
    /// </summary>
    private static void Sides(World world, SceneObject root, Cookable cookable, Shape shape, Vector3 size)
    {
        var half = size with { Y = size.Y * 0.5f };
        cookable.Side1 = Build.Part(world, root.Transform, "Side1", shape, half, cookable.Materials[0].Color, new Vector3(0, size.Y * 0.25f, 0));
        cookable.Side1.Material = cookable.Materials[0];
        cookable.Side2 = Build.Part(world, root.Transform, "Side2", shape, half, cookable.Materials[0].Color, new Vector3(0, -size.Y * 0.25f, 0));
        cookable.Side2.Material = cookable.Materials[0];
    }

    /// <summary>A sausage's two sides: two lengths a little apart about the pivot, the upper one showing from above.</summary>
    private static void SausageSides(World world, SceneObject root, Cookable cookable, float length, float thickness)
    {
        var half = new Vector3(thickness, length, thickness);
        cookable.Side1 = Build.Part(world, root.Transform, "Side1", Shape.Capsule, half, cookable.Materials[0].Color, new Vector3(0, SausageSideGap, 0), new Vector3(0, 0, 90));
        cookable.Side1.Material = cookable.Materials[0];
        var under = thickness * 0.83f;
        cookable.Side2 = Build.Part(world, root.Transform, "Side2", Shape.Capsule, half with { X = under, Z = under }, cookable.Materials[0].Color, new Vector3(0, -SausageSideGap, 0), new Vector3(0, 0, 90));
        cookable.Side2.Material = cookable.Materials[0];
    }

    /// <summary>
    /// Small flat flecks of one colour scattered on both faces of a flat item, <paramref name="height"/> above and
    /// below its pivot, within <paramref name="reach"/> of its middle: the same pattern on the top after a turn.
    /// </summary>
    private static void Flecks(World world, SceneObject root, string name, Color colour, float height, float reach, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // A golden-angle spiral spreads them evenly without a random draw.
            float angle = i * 2.4f;
            float r = reach * MathF.Sqrt((i + 0.5f) / count);
            var at = new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r);
            float size = reach * 0.32f;
            Build.Part(world, root.Transform, name, Shape.Cylinder, new Vector3(size, size * 0.3f, size), colour, at with { Y = height });
            Build.Part(world, root.Transform, name, Shape.Cylinder, new Vector3(size, size * 0.3f, size), colour, at with { Y = -height });
        }
    }

    private const float SausageSideGap = 0.05f;

    private static void BuildCustomer(World world, SceneObject root, Human human, ItemData data, SharedTemplates shared)
    {
        root.AddComponent<Animator>();
        var keys = data.BurnColors!;
        var gradient = new (float, Color)[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            gradient[i] = (keys[i].At, Color.FromHex(keys[i].Color));
        }

        human.BurnColor = new Gradient(gradient);
        human.AngryBubblePrefab = shared.AngryBubble;

        // The customer stands along its up axis; lying down is a pose that the drawing side gives it.
        var body = world.CreateObject("Body", root.Transform);
        human.Side1 = Build.Part(world, body.Transform, "Side1", Shape.Capsule, new Vector3(0.62f, 1.1f, 0.22f), SkinTone, new Vector3(0, 1.05f, 0.1f));
        human.Side2 = Build.Part(world, body.Transform, "Side2", Shape.Capsule, new Vector3(0.62f, 1.1f, 0.22f), SkinTone, new Vector3(0, 1.05f, -0.1f));
        var head = Build.Part(world, body.Transform, "Head", Shape.Sphere, new Vector3(0.42f), SkinTone, new Vector3(0, 1.85f, 0));
        var legL = Build.Part(world, body.Transform, "LegL", Shape.Capsule, new Vector3(0.2f, 0.8f, 0.2f), SkinTone, new Vector3(-0.15f, 0.4f, 0));
        var legR = Build.Part(world, body.Transform, "LegR", Shape.Capsule, new Vector3(0.2f, 0.8f, 0.2f), SkinTone, new Vector3(0.15f, 0.4f, 0));
        var armL = Build.Part(world, body.Transform, "ArmL", Shape.Capsule, new Vector3(0.15f, 0.75f, 0.15f), SkinTone, new Vector3(-0.42f, 1.1f, 0));
        var armR = Build.Part(world, body.Transform, "ArmR", Shape.Capsule, new Vector3(0.15f, 0.75f, 0.15f), SkinTone, new Vector3(0.42f, 1.1f, 0));
        int look = world.Random.Range(0, SwimwearColours.Length);
        Build.Part(world, body.Transform, "Swimsuit", Shape.Box, new Vector3(0.66f, 0.28f, 0.3f), Build.Hex(SwimwearColours[look]), new Vector3(0, 0.72f, 0));
        Build.Part(world, body.Transform, "Hair", Shape.Sphere, new Vector3(0.44f, 0.2f, 0.44f), Build.Hex(HairColours[look % HairColours.Length]), new Vector3(0, 2.0f, -0.02f));
        Build.Part(world, body.Transform, "Shades", Shape.Box, new Vector3(0.34f, 0.07f, 0.05f), Build.Hex("#202020"), new Vector3(0, 1.88f, 0.2f));

        root.AddComponent<CustomerPose>().Body = body.Transform;
        var tone = root.AddComponent<SkinMatch>();
        tone.Skin = [head, legL, legR, armL, armR];
    }

    private static readonly string[] SwimwearColours = ["#E8435A", "#2F7DE1", "#F2B134", "#7A4FD0", "#1FB59A"];
    private static readonly string[] HairColours = ["#3B2A1E", "#D9B45A", "#7A3B1E", "#1E1E1E"];

    /// <summary>The item's timer bar: a colour scale of red, yellow and green beside a channel whose fill rises.</summary>
    public static CustomSlider TimerSlider(World world, Transform parent)
    {
        var obj = world.CreateObject("TimerSlider", parent);
        obj.Transform.LocalEulerAngles = new Vector3(SliderTilt, 0, 0);
        var slider = obj.AddComponent<CustomSlider>();
        // The look is larger than life, so that it reads at a glance: it and the fill sit in a scaled child, so
        // that the fill still moves in the bar's own units.
        var look = world.CreateObject("Bar", obj.Transform);
        look.Transform.LocalScale = new Vector3(SliderScale);
        var t = look.Transform;
        Build.Part(world, t, "Frame", Shape.Box, new Vector3(0.42f, 1.06f, 0.08f), Build.Hex("#2B2B2B"), new Vector3(0, -0.5f, 0.03f));
        Build.Part(world, t, "ZoneRed", Shape.Box, new Vector3(0.12f, 0.5f, 0.09f), Build.Hex("#E2412F"), new Vector3(-0.12f, -0.75f, 0));
        Build.Part(world, t, "ZoneYellow", Shape.Box, new Vector3(0.12f, 0.35f, 0.09f), Build.Hex("#F4C430"), new Vector3(-0.12f, -0.325f, 0));
        Build.Part(world, t, "ZoneGreen", Shape.Box, new Vector3(0.12f, 0.15f, 0.09f), Build.Hex("#3CC34A"), new Vector3(-0.12f, -0.075f, 0));
        // Marks tell the zones apart without their colours: stripes across the early zone, one dot by the one
        // before done, and a tick beside the done zone at the top.
        var ink = Build.Hex("#1E1A16");
        for (int i = 0; i < 3; i++)
        {
            Build.Part(world, t, "EarlyStripe", Shape.Box, new Vector3(0.13f, 0.035f, 0.1f), ink, new Vector3(-0.12f, -0.9f + i * 0.15f, -0.005f));
        }

        Build.Part(world, t, "NearlyDot", Shape.Sphere, new Vector3(0.07f), ink, new Vector3(-0.12f, -0.325f, -0.03f));
        var tick = Build.Hex("#FFFFFF");
        Build.Part(world, t, "DoneTickShort", Shape.Box, new Vector3(0.045f, 0.11f, 0.04f), tick, new Vector3(-0.35f, -0.1f, -0.02f), new Vector3(0, 0, 40));
        Build.Part(world, t, "DoneTickLong", Shape.Box, new Vector3(0.045f, 0.2f, 0.04f), tick, new Vector3(-0.27f, -0.07f, -0.02f), new Vector3(0, 0, -30));
        Build.Part(world, t, "Handle", Shape.Sphere, new Vector3(0.16f), Build.Hex("#FFFFFF"), new Vector3(0, 0.06f, 0));
        var fill = world.CreateObject("Fill", t);
        fill.Transform.LocalPosition = new Vector3(0.07f, -1f, 0);
        var bar = Build.Look(fill, Shape.Box, new Vector3(0.16f, 1f, 0.1f), new Material("fill", Build.Hex("#FFF7E0")));
        // The fill's top sits at its position; what is below the bar hides in the table.
        bar.Offset = new Vector3(0, -0.5f, 0);
        slider.Fill = fill;
        obj.SetActive(false);
        return slider;
    }

    public const float SliderScale = 1.5f;

    /// <summary>The timer bar leans back a little to face the camera.</summary>
    public const float SliderTilt = 25f;
}

/// <summary>Keeps a customer's head and limbs the tan of the side facing the sun.</summary>
public sealed class SkinMatch : Component
{
    public Renderer[] Skin = [];
    private Human? human;

    protected override void Awake()
    {
        for (int i = 0; i < Skin.Length; i++)
        {
            Skin[i].OwnMaterial();
        }
    }

    protected override void Start() => human = GetComponent<Human>();

    protected override void Update()
    {
        if (human is null)
        {
            return;
        }

        var side = human.IsFlipped ? human.Side2 : human.Side1;
        if (side is null)
        {
            return;
        }

        var colour = side.Color;
        for (int i = 0; i < Skin.Length; i++)
        {
            if (Skin[i].Color != colour)
            {
                Skin[i].Color = colour;
            }
        }
    }
}
