/*
 * Builds a template for each condiment kind from three parts: the component that does the serving,
 * a spout marker and a look made of shapes. All makes the piece templates first, and its callbacks
 * capture them; Condiment runs the callback while it builds an object, which is how a piece
 * reaches the typed field of its component. LookOf hands out the same shape builders without
 * component, collider or scale, so a change to one alters both the condiment and its request
 * bubble. The builders work in unscaled units with the base at y = 0, and the spout heights in All
 * are separate numbers that have to follow the shapes.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Condiments;
using Sizzle.Game.Cookables;

namespace Sizzle.Game.Content;

/// <summary>
/// Templates of the condiments that rest along the front of the station and of the pieces they drop. Each
/// condiment is one object on the condiments' layer with a collider the pointer can pick, its look built
/// of primitive shapes, and a spout marker.
/// </summary>
internal static class CondimentTemplates
{
    /// <summary>Shakers, grinders and jars turn their top over the food while held.</summary>
    public static readonly Vector3 ShakeTilt = new(0, 0, 150);

    /// <summary>The butter dish leans a little towards the food while held.</summary>
    public static readonly Vector3 ButterTilt = new(0, 0, -25);

    /// <summary>Condiments stand a little larger than life, so that they read at a glance from above.</summary>
    public const float CondimentScale = 1.4f;

    /// <summary>Pieces of butter put on an item in one hold.</summary>
    public const int ButterPiecesPerHold = 40;

    /// <summary>What a shower's piece can rest on besides its fellows: the item, its slot and the station.</summary>
    private const int UnderAShower = 3;

    // What each condiment serves.
    private static readonly CookableType[] SaltFor = [CookableType.Steak, CookableType.Burger, CookableType.HotDog, CookableType.Omelette];
    /// <summary>
    /// List a kind once only in these tables. Butter.Update acts for each matching entry, so a
    /// repeated kind would spend two pieces of the budget per frame.
    /// </summary>
    private static readonly CookableType[] BlackPepperFor = [CookableType.Steak, CookableType.Burger, CookableType.Omelette];
    private static readonly CookableType[] ThymeFor = [CookableType.Steak, CookableType.Sausage, CookableType.Omelette];
    private static readonly CookableType[] PepperFor = [CookableType.Burger, CookableType.Sausage, CookableType.HotDog];
    private static readonly CookableType[] MushroomFor = [CookableType.Steak, CookableType.Omelette];
    private static readonly CookableType[] SyrupFor = [CookableType.Pancake];
    private static readonly CookableType[] ButterFor = [CookableType.Pancake, CookableType.Steak];
    /// <summary>
    /// Customers are raycast and matched like food: ServedOnRelease finds them through the same
    /// Cookable component and compares this kind with theirs.
    /// </summary>
    private static readonly CookableType[] CustomerTreats = [CookableType.Human];

    /// <summary>
    /// Each call makes fresh templates. The keys here and the names passed to Condiment must agree,
    /// since the component takes its kind from the name and not from the key.
    /// </summary>
    public static Dictionary<AdditionalType, Template> All()
    {
        var saltGrain = Piece<SaltPourPiece>("SaltGrain", Shape.Sphere, new Vector3(0.07f), "#FFFFFF");
        var blackPepperGrain = Piece<BlackPepperPourPiece>("BlackPepperGrain", Shape.Sphere, new Vector3(0.07f), "#1E1B18");
        var thymeLeaf = Piece<PourObject>("ThymeLeaf", Shape.Box, new Vector3(0.12f, 0.02f, 0.06f), "#4C9A2A");
        // Flakes keep their collider after landing, so a whole shower can lie in contact: 10
        // passes of 3 make 30 pieces. Thyme leaves and syrup drops shed their collider on an item,
        // and grains vanish within a second of contact, so they pass no count.
        var pepperFlake = Piece<PourPiece>("PepperFlake", Shape.Box, new Vector3(0.11f, 0.03f, 0.09f), "#D62828", SprinkledAdditional.PassCount * Pepper.FlakesPerPass);
        // Slices keep their colliders too, and come 10 to a pass, so the shower counts 100.
        var mushroomSlice = Piece<PourPiece>("MushroomSlice", Shape.Cylinder, new Vector3(0.22f, 0.04f, 0.22f), "#D9C3A0", SprinkledAdditional.PassCount * SprinkledAdditional.DefaultPiecesPerPass);
        var syrupDrop = Piece<PourObject>("SyrupDrop", Shape.Sphere, new Vector3(0.09f, 0.06f, 0.09f), "#C77414");
        // Butter gets no collider, body or landing component: PutButter itself parents the piece
        // to the item, shrinks it and destroys it.
        var butterPiece = new Template("ButterPiece", world =>
        {
            var obj = world.CreateObject("ButterPiece");
            Build.Look(obj, Shape.Box, new Vector3(0.24f, 0.08f, 0.24f), new Material("butter-piece", Build.Hex("#FFE066")));
            return obj;
        });

        return new Dictionary<AdditionalType, Template>
        {
            [AdditionalType.Salt] = Condiment<Salt>("Salt", SaltFor, ShakeTilt, 1.05f, (w, o, c) =>
            {
                c.PourObject = saltGrain;
                Shaker(w, o, "#F4F4F0", "#B8BEC6", 1.05f);
            }),
            [AdditionalType.Pepper] = Condiment<Pepper>("Pepper", PepperFor, ShakeTilt, 1.05f, (w, o, c) =>
            {
                c.PiecePrefab = pepperFlake;
                Shaker(w, o, "#D62828", "#F1F1F1", 1.05f);
            }),
            [AdditionalType.BlackPepper] = Condiment<BlackPepper>("BlackPepper", BlackPepperFor, ShakeTilt, 1.3f, (w, o, c) =>
            {
                c.PourObject = blackPepperGrain;
                Grinder(w, o);
            }),
            [AdditionalType.Thyme] = Condiment<Thyme>("Thyme", ThymeFor, ShakeTilt, 0.95f, (w, o, c) =>
            {
                c.PourObject = thymeLeaf;
                Jar(w, o);
            }),
            [AdditionalType.Mushroom] = Condiment<Mushroom>("Mushroom", MushroomFor, ShakeTilt, 0.75f, (w, o, c) =>
            {
                c.PiecePrefab = mushroomSlice;
                MushroomBowl(w, o);
            }),
            [AdditionalType.Syrup] = Condiment<Syrup>("Syrup", SyrupFor, ShakeTilt, 1.45f, (w, o, c) =>
            {
                c.PourObject = syrupDrop;
                SyrupBottle(w, o);
            }),
            [AdditionalType.Butter] = Condiment<Butter>("Butter", ButterFor, ButterTilt, 0.05f, (w, o, c) =>
            {
                c.ButterPiece = butterPiece;
                // Has to be set before Butter.Start copies it into PourAmount; left at 0,
                // PutButter would return at once. The sprinkled kinds need no such line, as their
                // Start sets the budget itself. At one piece a frame, 40 pieces last 40 frames
                // over an item.
                c.MaxPourAmount = ButterPiecesPerHold;
                ButterDish(w, o);
            }),
            [AdditionalType.IceCream] = Condiment<Icecream>("IceCream", CustomerTreats, Vector3.Zero, 0f, (w, o, c) => IceCreamCone(w, o)),
            [AdditionalType.Drink] = Condiment<Drink>("Drink", CustomerTreats, Vector3.Zero, 0f, (w, o, c) => DrinkGlass(w, o)),
        };
    }

    /// <summary>The look of each condiment, as it stands on the station: a request bubble shows it in small.</summary>
    public static Action<World, SceneObject>? LookOf(AdditionalType type) => type switch
    {
        AdditionalType.Salt => (w, o) => Shaker(w, o, "#F4F4F0", "#B8BEC6", 1.05f),
        AdditionalType.Pepper => (w, o) => Shaker(w, o, "#D62828", "#F1F1F1", 1.05f),
        AdditionalType.BlackPepper => Grinder,
        AdditionalType.Thyme => Jar,
        AdditionalType.Mushroom => MushroomBowl,
        AdditionalType.Syrup => SyrupBottle,
        AdditionalType.Butter => ButterDish,
        AdditionalType.IceCream => IceCreamCone,
        AdditionalType.Drink => DrinkGlass,
        _ => null,
    };

    /// <summary>
    /// A condiment: its component with its kind, the kinds it serves and its tilt, a spout marker at
    /// <paramref name="spoutHeight"/> above its base, its look, and a collider round the look.
    /// </summary>
    private static Template Condiment<T>(string name, CookableType[] serves, Vector3 tilt, float spoutHeight, Action<World, SceneObject, T> look)
        where T : Additional, new() => new(name, world =>
    {
        var obj = world.CreateObject(name);
        // The spout raycasts are masked to the Cookable layer, so a condiment on this layer does
        // not block its own look downwards.
        obj.Layer = Layers.Additional;
        var condiment = obj.AddComponent<T>();
        // The name must spell an AdditionalType member exactly, case included; otherwise
        // Enum.Parse throws when the template is built.
        condiment.Type = Enum.Parse<AdditionalType>(name);
        // Applied by Additional.OnPickUp. Ice cream and drink override that method to do nothing,
        // so their zero tilt has no effect.
        condiment.PickedUpAngle = tilt;
        // The spread copies the shared array, so changing one condiment's list leaves the static
        // table and other condiments alone.
        condiment.CookablesToPour = [.. serves];
        var spout = world.CreateObject("SpawnPoint", obj.Transform);
        // As a child, the spout follows the root's scale and tilt. For salt, 1.05 becomes 1.47
        // above the base at rest; turned by 150 degrees it lies about 1.27 below the pivot and
        // 0.74 to the side, which is where the raycast then starts.
        spout.Transform.LocalPosition = new Vector3(0, spoutHeight, 0);
        condiment.SpawnPoint = spout;
        // Runs after the component exists, because the callbacks write the piece and budget into
        // its fields.
        look(world, obj, condiment);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.1f, 1.5f, 1.1f);
        // Half the box's height, so the box stands on the base and spans 0 to 1.5. One box serves
        // all kinds, so a larger look needs this checked.
        collider.Center = new Vector3(0, 0.75f, 0);
        // Scaling the root enlarges look and spout together, while the builders shared with LookOf
        // stay at their own size.
        obj.Transform.LocalScale = new Vector3(CondimentScale);
        return obj;
    });

    /// <summary>A piece that falls under gravity and reacts to what it lands on.</summary>
    /// <remarks>
    /// A piece of a shower (<paramref name="showerPieces"/> of them) may come to rest against every other piece of
    /// it and against what it fell on, so it is made with room to touch them all.
    /// </remarks>
    private static Template Piece<T>(string name, Shape shape, Vector3 size, string colour, int showerPieces = 0) where T : Component, new() => new(name, world =>
    {
        var obj = world.CreateObject(name);
        Build.Look(obj, shape, size, new Material(name, Build.Hex(colour)));
        var collider = obj.AddComponent<SphereCollider>();
        // Half the wider horizontal side; the height is ignored. A mushroom slice 0.22 wide and
        // 0.04 thick therefore collides as a ball of radius 0.11.
        collider.Radius = MathF.Max(size.X, size.Z) * 0.5f;
        // A piece does not touch itself, hence the minus one: flakes get 30 - 1 + 3 = 32, mushroom
        // slices 100 - 1 + 3 = 102. A count of 0 leaves the room at 0.
        collider.TouchRoom = showerPieces > 0 ? showerPieces - 1 + UnderAShower : 0;
        obj.AddComponent<Rigidbody>();
        // The landing component looks up the body and collider on its own object, so all three
        // belong on the root.
        obj.AddComponent<T>();
        return obj;
    });

    /// <summary>
    /// The height must exceed 0.25 for the body to have any size. At 1.05 the body spans 0 to 0.8,
    /// the cap 0.63 to 1.03, and the holes, at x -0.1, 0 and 0.1, top out at 1.05, level with the
    /// spout height given in All.
    /// </summary>
    private static void Shaker(World world, SceneObject obj, string body, string cap, float height)
    {
        var t = obj.Transform;
        Build.Part(world, t, "Body", Shape.Cylinder, new Vector3(0.5f, height - 0.25f, 0.5f), Build.Hex(body), new Vector3(0, (height - 0.25f) / 2, 0));
        Build.Part(world, t, "Cap", Shape.Sphere, new Vector3(0.52f, 0.4f, 0.52f), Build.Hex(cap), new Vector3(0, height - 0.22f, 0));
        for (int i = 0; i < 3; i++)
        {
            Build.Part(world, t, "Hole", Shape.Sphere, new Vector3(0.06f), Build.Hex("#3A3A3A"), new Vector3(-0.1f + i * 0.1f, height - 0.03f, 0));
        }
    }

    /// <summary>
    /// The parts stack from 0 to the knob's top at 1.33, and the spout at 1.3 sits inside the knob;
    /// moving the knob means moving the spout height too.
    /// </summary>
    private static void Grinder(World world, SceneObject obj)
    {
        var t = obj.Transform;
        Build.Part(world, t, "Base", Shape.Cylinder, new Vector3(0.5f, 0.3f, 0.5f), Build.Hex("#2B2622"), new Vector3(0, 0.15f, 0));
        Build.Part(world, t, "Body", Shape.Cylinder, new Vector3(0.4f, 0.7f, 0.4f), Build.Hex("#3B342E"), new Vector3(0, 0.65f, 0));
        Build.Part(world, t, "Crown", Shape.Sphere, new Vector3(0.46f, 0.3f, 0.46f), Build.Hex("#1A1715"), new Vector3(0, 1.08f, 0));
        Build.Part(world, t, "Knob", Shape.Sphere, new Vector3(0.14f), Build.Hex("#C0C4CA"), new Vector3(0, 1.26f, 0));
    }

    private static void Jar(World world, SceneObject obj)
    {
        var t = obj.Transform;
        Build.Part(world, t, "Glass", Shape.Cylinder, new Vector3(0.6f, 0.75f, 0.6f), Build.Hex("#CDEBC0").WithAlpha(0.8f), new Vector3(0, 0.375f, 0));
        // Narrower than the translucent glass and starting at 0.025, so the leaves show through it
        // without sharing a surface.
        Build.Part(world, t, "Leaves", Shape.Cylinder, new Vector3(0.5f, 0.55f, 0.5f), Build.Hex("#4C9A2A"), new Vector3(0, 0.3f, 0));
        Build.Part(world, t, "Lid", Shape.Cylinder, new Vector3(0.66f, 0.16f, 0.66f), Build.Hex("#2F6B1E"), new Vector3(0, 0.83f, 0));
        Build.Part(world, t, "Label", Shape.Box, new Vector3(0.4f, 0.22f, 0.02f), Build.Hex("#F6F1DC"), new Vector3(0, 0.4f, -0.31f));
    }

    private static void MushroomBowl(World world, SceneObject obj)
    {
        var t = obj.Transform;
        Build.Part(world, t, "Bowl", Shape.Cylinder, new Vector3(0.95f, 0.35f, 0.95f), Build.Hex("#8D5A34"), new Vector3(0, 0.175f, 0));
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3;
            // Three mushrooms, 120 degrees apart on a circle of radius 0.2: (0.2, 0), then (-0.1,
            // 0.17) and (-0.1, -0.17) in x and z. The stems start at 0.3, below the bowl's top at
            // 0.35, so no gap shows.
            var at = new Vector3(MathF.Cos(a) * 0.2f, 0, MathF.Sin(a) * 0.2f);
            Build.Part(world, t, "Stem", Shape.Cylinder, new Vector3(0.14f, 0.3f, 0.14f), Build.Hex("#EFE3CC"), at + new Vector3(0, 0.45f, 0));
            Build.Part(world, t, "Cap", Shape.Sphere, new Vector3(0.38f, 0.22f, 0.38f), Build.Hex("#9C6B45"), at + new Vector3(0, 0.62f, 0));
        }
    }

    private static void SyrupBottle(World world, SceneObject obj)
    {
        var t = obj.Transform;
        Build.Part(world, t, "Bottle", Shape.Cylinder, new Vector3(0.55f, 0.9f, 0.55f), Build.Hex("#C77414"), new Vector3(0, 0.45f, 0));
        Build.Part(world, t, "Shoulder", Shape.Sphere, new Vector3(0.55f, 0.3f, 0.55f), Build.Hex("#C77414"), new Vector3(0, 0.9f, 0));
        Build.Part(world, t, "Neck", Shape.Cylinder, new Vector3(0.2f, 0.3f, 0.2f), Build.Hex("#D98A2B"), new Vector3(0, 1.15f, 0));
        Build.Part(world, t, "Cap", Shape.Cylinder, new Vector3(0.24f, 0.12f, 0.24f), Build.Hex("#B3261E"), new Vector3(0, 1.36f, 0));
        // The bottle's radius is 0.275 and the label spans z -0.29 to -0.27, so it sinks in
        // slightly and its face stands proud. A wider bottle would swallow it.
        Build.Part(world, t, "Label", Shape.Box, new Vector3(0.4f, 0.3f, 0.02f), Build.Hex("#FFF3D6"), new Vector3(0, 0.45f, -0.28f));
    }

    private static void ButterDish(World world, SceneObject obj)
    {
        var t = obj.Transform;
        Build.Part(world, t, "Dish", Shape.Cylinder, new Vector3(1.1f, 0.08f, 1.1f), Build.Hex("#7FB3E0"), new Vector3(0, 0.04f, 0));
        Build.Part(world, t, "Block", Shape.Box, new Vector3(0.7f, 0.32f, 0.42f), Build.Hex("#FFE066"), new Vector3(0, 0.24f, 0));
        // A hundredth larger than the block in height and depth, so the line shows on the block's
        // faces instead of coinciding with them.
        Build.Part(world, t, "Cut", Shape.Box, new Vector3(0.02f, 0.33f, 0.43f), Build.Hex("#E9C94A"), new Vector3(0.12f, 0.24f, 0));
    }

    private static void IceCreamCone(World world, SceneObject obj)
    {
        var t = obj.Transform;
        // The half turn flips the cone end for end about its centre; with that centre at half its
        // height, it still spans 0 to 0.8.
        Build.Part(world, t, "Cone", Shape.Cone, new Vector3(0.42f, 0.8f, 0.42f), Build.Hex("#D9A15B"), new Vector3(0, 0.4f, 0), new Vector3(0, 0, 180));
        Build.Part(world, t, "Scoop", Shape.Sphere, new Vector3(0.5f), Build.Hex("#F78FB3"), new Vector3(0, 0.92f, 0));
        Build.Part(world, t, "TopScoop", Shape.Sphere, new Vector3(0.42f), Build.Hex("#FFF2D9"), new Vector3(0, 1.25f, 0));
        Build.Part(world, t, "Cherry", Shape.Sphere, new Vector3(0.12f), Build.Hex("#D7263D"), new Vector3(0, 1.5f, 0));
    }

    private static void DrinkGlass(World world, SceneObject obj)
    {
        var t = obj.Transform;
        Build.Part(world, t, "Glass", Shape.Cylinder, new Vector3(0.55f, 0.95f, 0.55f), Build.Hex("#E8F6FF").WithAlpha(0.6f), new Vector3(0, 0.475f, 0));
        // Spans 0.025 to 0.775 within the glass and is narrower, leaving a clear rim up to 0.95.
        Build.Part(world, t, "Juice", Shape.Cylinder, new Vector3(0.48f, 0.75f, 0.48f), Build.Hex("#FF9F1C"), new Vector3(0, 0.4f, 0));
        Build.Part(world, t, "Straw", Shape.Cylinder, new Vector3(0.06f, 0.9f, 0.06f), Build.Hex("#E63946"), new Vector3(0.1f, 1.05f, 0), new Vector3(0, 0, -15));
        // The quarter turn about x stands the flat slice on edge, near the rim of the glass.
        Build.Part(world, t, "Lemon", Shape.Cylinder, new Vector3(0.3f, 0.04f, 0.3f), Build.Hex("#F7E04B"), new Vector3(-0.25f, 0.9f, 0), new Vector3(90, 0, 0));
    }
}
