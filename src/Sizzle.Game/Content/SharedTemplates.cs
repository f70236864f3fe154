/*
 * Puts together in code the objects that levels and items have in common, from steam and speech
 * bubbles to the plate and the bowl. The constructor fills every Template property once, pairing a
 * name with a builder that takes the World, assembles an object with its children and components,
 * and returns the root. Bubble, RequestBubble, Marker and TextMarker make such Templates from
 * their arguments, while BuildPlate, BuildSpatula and BuildBowl are builders themselves. Pieces
 * that show only at times are left inactive, and components such as Plate and Money are handed
 * direct references to theirs.
 */
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Content;

/// <summary>The templates that levels and items share: effects, markers, bubbles, the money popup, plate, spatula and bowl.</summary>
internal sealed class SharedTemplates
{
    public SharedTemplates()
    {
        Steam = new Template("Steam", world =>
        {
            var obj = world.CreateObject("Steam");
            var fx = obj.AddComponent<ParticleEffect>();
            fx.Style = ParticleStyle.Steam;
            fx.Loop = true;
            fx.PlayOnAwake = true;
            fx.HideWhenDone = false;
            fx.Count = 14;
            fx.Duration = 1.6f;
            fx.Speed = 0.8f;
            fx.ParticleSize = 0.22f;
            // Start and end are the same white and only alpha differs, 0.75 down to 0, so the
            // steam thins out instead of changing colour or vanishing at once.
            fx.StartColor = new Color(1, 1, 1, 0.75f);
            fx.EndColor = new Color(1, 1, 1, 0);
            fx.Spread = new Vector3(0.4f, 0.2f, 0.4f);
            return obj;
        });
        AngryBubble = Bubble("AngryBubble", "#@!", Color.FromHex("#E03A2E"), Color.White);
        // The size must keep up with BubbleOrder, which has nine rows: a tenth row would make the
        // loop below write past the end and throw, and a removed row would leave a null at the
        // end.
        Bubbles = new Template[9];
        for (int i = 0; i < BubbleOrder.Length; i++)
        {
            var (type, _, colour) = BubbleOrder[i];
            // The name comes from the enum value, so the first row gives "BubbleIceCream" with a
            // #F78FB3 rim. The row's label takes no part, since this bubble shows a picture
            // instead of text.
            Bubbles[i] = RequestBubble($"Bubble{type}", type, Color.FromHex(colour));
        }

        Tick = Marker("TickImage", ImageShape.Tick, Color.FromHex("#3CD04A"));
        Warning = Marker("WarningImage", ImageShape.Warning, Color.FromHex("#FF4B2B"));
        NotReady = TextMarker("NotReadyText", "NOT READY!", Color.FromHex("#FFD23F"));
        YouLostOne = TextMarker("YouLostOneText", "YOU LOST ONE!", Color.FromHex("#FF4B2B"));
        // Both amounts are built under one root with no offset of their own, so they share the
        // same spot. Each starts inactive and without text, and has to be filled and activated
        // when the popup is used.
        MoneyPopup = new Template("MoneyPopup", world =>
        {
            var obj = world.CreateObject("MoneyPopup");
            var money = obj.AddComponent<Money>();
            money.ShowDuration = 1f;
            money.EarnMoney = PopupText(world, obj, "EarnMoney", Color.FromHex("#3CE05A"));
            money.LoseMoney = PopupText(world, obj, "LoseMoney", Color.FromHex("#FF4B2B"));
            return obj;
        });
        Plate = new Template("Plate", BuildPlate);
        Spatula = new Template("Spatula", BuildSpatula);
        Bowl = new Template("PancakeOmeletteBowl", BuildBowl);
    }

    /// <summary>The request bubbles in the order the game controller looks them up.</summary>
    public static readonly (AdditionalType Type, string Label, string Colour)[] BubbleOrder =
    [
        (AdditionalType.IceCream, "ICE", "#F78FB3"),
        (AdditionalType.Drink, "DRINK", "#3FA7F5"),
        (AdditionalType.Syrup, "SYRUP", "#B5651D"),
        (AdditionalType.Butter, "BUTTER", "#F5D547"),
        (AdditionalType.Mushroom, "MUSH", "#A98467"),
        (AdditionalType.Pepper, "PEPPER", "#E63946"),
        (AdditionalType.Salt, "SALT", "#9AA5B1"),
        (AdditionalType.BlackPepper, "B.PEP", "#333333"),
        (AdditionalType.Thyme, "THYME", "#4C9A2A"),
    ];

    public Template Steam { get; }

    public Template AngryBubble { get; }

    /// <summary>
    /// Slot i holds the bubble for BubbleOrder[i]. A lookup by index depends on that pairing, so
    /// reordering the rows changes which condiment an index asks for.
    /// </summary>
    public Template[] Bubbles { get; }

    public Template Tick { get; }

    public Template Warning { get; }

    public Template NotReady { get; }

    public Template YouLostOne { get; }

    public Template MoneyPopup { get; }

    public Template Plate { get; }

    public Template Spatula { get; }

    public Template Bowl { get; }

    /// <summary>
    /// A plain bubble with a written label. The arguments are captured by the builder, so one
    /// method can serve differently named and coloured bubbles. Unlike RequestBubble it carries no
    /// BubbleSide and keeps its shape wherever it is placed.
    /// </summary>
    private static Template Bubble(string name, string label, Color fill, Color ink) => new(name, world =>
    {
        var obj = world.CreateObject(name);
        Build.Look(obj, Shape.Sphere, new Vector3(1.0f, 0.7f, 0.25f), new Material(name, fill));
        Build.Part(world, obj.Transform, "Tail", Shape.Cone, new Vector3(0.25f, 0.35f, 0.2f), fill, new Vector3(-0.3f, -0.35f, 0), new Vector3(0, 0, 160));
        Build.Part(world, obj.Transform, "Icon", Shape.Sphere, new Vector3(0.28f), ink, new Vector3(-0.25f, 0.02f, -0.1f));
        var text = world.CreateObject("Label", obj.Transform);
        // Negative Z is the front here: the label at -0.15 stands just ahead of the icon at -0.1,
        // and to its right, so neither covers the other.
        text.Transform.LocalPosition = new Vector3(0.12f, 0, -0.15f);
        var t = text.AddComponent<WorldText>();
        t.Text = label;
        t.Height = 0.24f;
        // Ink would be the natural label colour, but it is used only on a white bubble; on any
        // other fill the label is white. The angry bubble, filled red, therefore gets white text.
        t.Color = fill == Color.White ? ink : Color.White;
        return obj;
    });

    /// <summary>How large a request bubble is, and the condiment pictured in it (its own look, in small).</summary>
    public static readonly Vector3 RequestBubbleSize = new(1.7f, 1.5f, 0.3f);

    public const float RequestPictureScale = 0.95f;

    /// <summary>
    /// A request bubble: a white speech bubble tipped back towards the camera, rimmed in the condiment's colour,
    /// with a small copy of the asked condiment standing in it, so that it is told apart without reading. Beside an
    /// item on the right of the station it shows on the item's left, clear of the timer bar.
    /// </summary>
    private static Template RequestBubble(string name, AdditionalType type, Color colour) => new(name, world =>
    {
        var obj = world.CreateObject(name);
        var face = world.CreateObject("Face", obj.Transform);
        // The tilt sits on Face, an object between the root and the shapes, so disc and tail lean
        // together while the root keeps its own rotation.
        face.Transform.LocalEulerAngles = new Vector3(BubbleTipBack, 0, 0);
        // A sphere is as wide as it is deep: the face is a ball flattened by its object's scale.
        var disc = world.CreateObject("Disc", face.Transform);
        // Body is a ball 1.7 across, and scales of 1, 1.5 / 1.7 and 0.3 / 1.7 turn it into 1.7 by
        // 1.5 by 0.3. Changing RequestBubbleSize keeps working because the ratios are taken from
        // X.
        disc.Transform.LocalScale = new Vector3(1f, RequestBubbleSize.Y / RequestBubbleSize.X, RequestBubbleSize.Z / RequestBubbleSize.X);
        // The rim is 0.18 wider than the body, so it shows 0.09 on either side. Its Z of 0.5 is
        // flattened by the disc too, to about 0.09, which is enough to put it behind the white.
        Build.Part(world, disc.Transform, "Rim", Shape.Sphere, new Vector3(RequestBubbleSize.X + 0.18f), colour, new Vector3(0, 0, 0.5f));
        Build.Part(world, disc.Transform, "Body", Shape.Sphere, new Vector3(RequestBubbleSize.X), Color.White, Vector3.Zero);
        // A child of Face and not of Disc, so the flattening does not squash it. It also moves
        // along when BubbleSide shifts Face, which is why BubbleSide only mirrors the tail and
        // does not shift it.
        var tail = Build.Part(world, face.Transform, "Tail", Shape.Cone, new Vector3(0.4f, 0.5f, 0.25f), Color.White, new Vector3(-0.5f, -0.78f, 0), new Vector3(0, 0, 160));
        var picture = world.CreateObject("Picture", obj.Transform);
        // The picture hangs from the root, in front of the face, and repeats the face's tilt
        // itself. Being outside Face, it has to be shifted separately by BubbleSide.
        picture.Transform.LocalPosition = new Vector3(0, -0.14f, -0.8f);
        picture.Transform.LocalEulerAngles = new Vector3(BubbleTipBack, 0, 0);
        picture.Transform.LocalScale = new Vector3(RequestPictureScale);
        // A condiment type with no look returns null here; the bubble is then built with an empty
        // picture instead of failing.
        CondimentTemplates.LookOf(type)?.Invoke(world, picture);
        // BubbleSide picks the side once, in its Start, from the root's position at that moment. A
        // bubble must already be in place by then, and moving it across x = 0 later does not turn
        // it over.
        var side = obj.AddComponent<BubbleSide>();
        side.Face = face.Transform;
        side.Picture = picture.Transform;
        side.Tail = tail.Transform;
        return obj;
    });

    /// <summary>Degrees the bubble's face leans back, so that the camera above sees it nearly face on.</summary>
    private const float BubbleTipBack = 50f;

    /// <summary>
    /// A screen image rather than a world shape. The root itself is inactive at the end, so a
    /// marker made from this stays hidden until it is activated.
    /// </summary>
    private static Template Marker(string name, ImageShape shape, Color colour) => new(name, world =>
    {
        var obj = world.CreateObject(name);
        var image = obj.AddComponent<UiImage>();
        image.Shape = shape;
        image.Color = colour;
        image.Size = new Vector2(64, 64);
        image.Order = 10;
        obj.AddComponent<FadeImage>();
        obj.SetActive(false);
        return obj;
    });

    /// <summary>
    /// The wording is fixed here, once per template. Its Order of 11 is one more than Marker's 10,
    /// which keeps texts and images apart in the ordering.
    /// </summary>
    private static Template TextMarker(string name, string text, Color colour) => new(name, world =>
    {
        var obj = world.CreateObject(name);
        var t = obj.AddComponent<UiText>();
        t.Text = text;
        t.Color = colour;
        t.FontSize = 30;
        t.Size = new Vector2(260, 40);
        t.Order = 11;
        obj.SetActive(false);
        return obj;
    });

    /// <summary>
    /// Returns the text component, not its object, so that Money can hold it directly. Only this
    /// child is deactivated; the popup's root stays active.
    /// </summary>
    private static WorldText PopupText(World world, SceneObject parent, string name, Color colour)
    {
        var obj = world.CreateObject(name, parent.Transform);
        var text = obj.AddComponent<WorldText>();
        text.Height = 0.7f;
        text.Color = colour;
        obj.SetActive(false);
        return text;
    }

    private static SceneObject BuildPlate(World world)
    {
        var obj = world.CreateObject("Plate");
        var plate = obj.AddComponent<Plate>();
        Build.Look(obj, Shape.Cylinder, new Vector3(2.6f, 0.1f, 2.6f), new Material("plate", Color.FromHex("#F7F7F2")));
        // Wider than the plate but lower: its top is at -0.04 + 0.03 = -0.01, below the plate's
        // top at 0.05, so it shows only as a ring around the edge.
        Build.Part(world, obj.Transform, "Rim", Shape.Cylinder, new Vector3(2.9f, 0.06f, 2.9f), Color.FromHex("#D9DEE3"), new Vector3(0, -0.04f, 0));
        plate.SteakPos = Anchor(world, obj, "SteakPos", new Vector3(-0.3f, 0.12f, 0.1f));
        // The height matches the lower bun: that is 0.16 thick and centred at 0.12, so its top is
        // at 0.2. X and Z equal those of both buns, and moving one means moving all three.
        plate.BurgerPos = Anchor(world, obj, "BurgerPos", new Vector3(-0.2f, 0.2f, 0.1f));
        plate.HotDogPos = Anchor(world, obj, "HotDogPos", new Vector3(0, 0.2f, 0.1f));
        plate.CenterPos = Anchor(world, obj, "CenterPos", new Vector3(0, 0.1f, 0));

        plate.Beans = Dish(world, obj, "Beans", new Vector3(0.75f, 0.1f, -0.45f), dish =>
        {
            for (int i = 0; i < 7; i++)
            {
                // Steps of 0.9 radians put the seven beans at 0 to 5.4, short of a full turn of
                // about 6.28, so the last does not land on the first.
                float a = i * 0.9f;
                Build.Part(world, dish, "Bean", Shape.Sphere, new Vector3(0.16f, 0.1f, 0.12f), Color.FromHex("#C65A1E"),
                    new Vector3(MathF.Cos(a) * 0.2f, 0.05f, MathF.Sin(a) * 0.2f));
            }
        });
        plate.PotatoMash = Dish(world, obj, "PotatoMash", new Vector3(0.75f, 0.12f, 0.45f), dish =>
            Build.Part(world, dish, "Mash", Shape.Sphere, new Vector3(0.6f, 0.35f, 0.6f), Color.FromHex("#F3E3A4"), Vector3.Zero));
        plate.FrenchFries = Dish(world, obj, "FrenchFries", new Vector3(0.8f, 0.12f, 0), dish =>
        {
            for (int i = 0; i < 6; i++)
            {
                // The fries run from x = -0.2 to 0.2, alternate between heights 0.05 and 0.13, and
                // turn 17 degrees more each time, from 0 to 85, which makes a loose heap without
                // random numbers.
                Build.Part(world, dish, "Fry", Shape.Box, new Vector3(0.09f, 0.09f, 0.6f), Color.FromHex("#F2C14E"),
                    new Vector3(-0.2f + i * 0.08f, 0.05f + (i % 2) * 0.08f, 0), new Vector3(0, i * 17, 0));
            }
        });
        plate.BurgerBread1 = Dish(world, obj, "BurgerBread1", new Vector3(-0.2f, 0.12f, 0.1f), dish =>
            Build.Part(world, dish, "BunBottom", Shape.Cylinder, new Vector3(1.25f, 0.16f, 1.25f), Color.FromHex("#E1A95F"), Vector3.Zero));
        plate.BurgerBread2 = Dish(world, obj, "BurgerBread2", new Vector3(-0.2f, 0.48f, 0.1f), dish =>
        {
            Build.Part(world, dish, "BunTop", Shape.Sphere, new Vector3(1.3f, 0.55f, 1.3f), Color.FromHex("#E7A24F"), new Vector3(0, 0.1f, 0));
            Build.Part(world, dish, "Lettuce", Shape.Cylinder, new Vector3(1.35f, 0.05f, 1.35f), Color.FromHex("#6CC24A"), new Vector3(0, -0.08f, 0));
        });
        plate.HotDogBread = Dish(world, obj, "HotDogBread", new Vector3(0, 0.12f, 0.1f), dish =>
        {
            // A capsule is long along Y, so the 90 degree turn about Z lays it along X. The
            // halves, 0.32 thick at z = -0.2 and 0.28, leave a gap of 0.16 between them.
            Build.Part(world, dish, "BunLeft", Shape.Capsule, new Vector3(0.32f, 1.7f, 0.32f), Color.FromHex("#E1A95F"), new Vector3(0, 0.08f, -0.2f), new Vector3(0, 0, 90));
            Build.Part(world, dish, "BunRight", Shape.Capsule, new Vector3(0.32f, 1.7f, 0.32f), Color.FromHex("#E1A95F"), new Vector3(0, 0.08f, 0.28f), new Vector3(0, 0, 90));
            Build.Part(world, dish, "Mustard", Shape.Capsule, new Vector3(0.06f, 1.2f, 0.06f), Color.FromHex("#F6D33C"), new Vector3(0, 0.36f, 0.05f), new Vector3(0, 0, 90));
        });
        return obj;
    }

    /// <summary>
    /// An empty child that only marks a place. Its position is local, so it follows the plate when
    /// that moves, turns or is scaled.
    /// </summary>
    private static SceneObject Anchor(World world, SceneObject plate, string name, Vector3 at)
    {
        var obj = world.CreateObject(name, plate.Transform);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    /// <summary>
    /// The shape callback receives the dish's own transform, so its parts are placed relative to
    /// the dish. Deactivating the dish hides them all together, and activating that one object
    /// brings them back.
    /// </summary>
    private static SceneObject Dish(World world, SceneObject plate, string name, Vector3 at, Action<Transform> shape)
    {
        var obj = world.CreateObject(name, plate.Transform);
        obj.Transform.LocalPosition = at;
        shape(obj.Transform);
        obj.SetActive(false);
        return obj;
    }

    private static SceneObject BuildSpatula(World world)
    {
        var obj = world.CreateObject("Spatula");
        obj.AddComponent<Spatula>();
        // Waits off to the right of the station; the level sends it from there.
        obj.Transform.Position = new Vector3(Level.SpatulaStartX, 0.12f, 0);
        Build.Part(world, obj.Transform, "Blade", Shape.Box, new Vector3(1.7f, 0.05f, 1.4f), Color.FromHex("#C9CED6"), new Vector3(0, -0.06f, 0));
        Build.Part(world, obj.Transform, "Neck", Shape.Box, new Vector3(0.8f, 0.05f, 0.22f), Color.FromHex("#AEB4BD"), new Vector3(1.2f, 0.05f, 0), new Vector3(0, 0, 12));
        // The capsule stands upright by default; 78 degrees about Z leaves it 12 degrees off flat,
        // the same angle as the neck's tilt.
        Build.Part(world, obj.Transform, "Handle", Shape.Capsule, new Vector3(0.22f, 1.6f, 0.22f), Color.FromHex("#7B3F1D"), new Vector3(2.3f, 0.28f, 0), new Vector3(0, 0, 78));
        return obj;
    }

    private static SceneObject BuildBowl(World world)
    {
        var obj = world.CreateObject("PancakeOmeletteBowl");
        var bowl = obj.AddComponent<PancakeBowl>();
        Build.Look(obj, Shape.Cylinder, new Vector3(1.5f, 0.7f, 1.5f), new Material("bowl", Color.FromHex("#5AA9E6")));
        Build.Part(world, obj.Transform, "Rim", Shape.Cylinder, new Vector3(1.65f, 0.08f, 1.65f), Color.FromHex("#FFFFFF"), new Vector3(0, 0.36f, 0));
        // The batter has an object of its own so that scaling it through ContentToScale leaves the
        // bowl and its rim at their size.
        var content = world.CreateObject("Batter", obj.Transform);
        content.Transform.LocalPosition = new Vector3(0, 0.38f, 0);
        var batter = Build.Look(content, Shape.Cylinder, new Vector3(1.3f, 0.08f, 1.3f), new Material("batter", Color.FromHex("#F6DE8D")));
        // Half the batter's 0.08 height, so it stands on its object's origin instead of being
        // centred on it.
        batter.Offset = new Vector3(0, 0.04f, 0);
        bowl.ContentToScale = content;
        return obj;
    }
}
