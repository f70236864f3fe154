using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;
using Sizzle.Game.Condiments;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using Sizzle.Game.Services;

namespace Sizzle.Game.Content;

/// <summary>The game scene as built: handles on its controllers for the desktop and the tests.</summary>
public sealed class GameScene
{
    internal GameScene(GameController game, LevelController levels, Camera camera)
    {
        Game = game;
        Levels = levels;
        Camera = camera;
    }

    public GameController Game { get; }

    public LevelController Levels { get; }

    public Camera Camera { get; }
}

/// <summary>
/// Builds the game scene into a world: the camera framing the station, the drag surface, the shared grill
/// and effects, the controllers with every shared reference, and the screen-space interface.
/// </summary>
public static class GameBootstrap
{
    public static readonly Vector3 CameraPosition = new(0, 12, -7);
    public static readonly Vector3 CameraLookAt = new(0, 0, 2);
    public const float CameraFieldOfView = 52f;

    /// <summary>The window shape the station is framed for (16:9); narrower windows keep its width in view.</summary>
    public const float FramedAspect = 16f / 9f;

    /// <summary>The band behind the counters: wider than any screen, as tall as the counters need.</summary>
    private const float HudBandWidth = 20000f;
    private const float HudBandHeight = 88f;

    /// <summary>How far below the top of the screen the prompt and the banners stand (their middle), in pixels.</summary>
    private const float BannerDrop = HudBandHeight + 44f;

    /// <summary>The level's buttons sit in the lower right corner, their middle this far above the bottom, in pixels.</summary>
    private const float ButtonLift = 56f;
    private const float ButtonMargin = 24f;
    private const float ButtonWidth = 300f;
    private const float ButtonHeight = 72f;

    // Children the parking places (timer bars, bubbles, spent customers and spatulas) have room for from the start.
    private const int ParkingRoom = 64;

    /// <summary>The balance's box right of the coin, and the gap between them, in pixels.</summary>
    private const float MoneyWidth = 200f;
    private const float MoneyGap = 12f;
    private const float MoneyMargin = 16f;

    /// <summary>The narrowest window, in pixels, that shows the interface at its full size.</summary>
    public const float InterfaceReferenceWidth = 1000f;

    /// <summary>Builds the scene from the content shipped with the game.</summary>
    public static GameScene Build(World world) => Build(world, GameContent.LoadEmbedded());

    public static GameScene Build(World world, GameContent content)
    {
        GameScene? scene = null;
        var template = new Template("Game", w =>
        {
            scene = BuildScene(w, content, out var root);
            return root;
        });
        world.Instantiate(template);
        return scene!;
    }

    private static GameScene BuildScene(World world, GameContent content, out SceneObject root)
    {
        root = world.CreateObject("Game");
        var shared = new SharedTemplates();
        var items = ItemTemplates.All(content, shared);

        var cameraObj = world.CreateObject("Main Camera", root.Transform);
        cameraObj.Transform.Position = CameraPosition;
        cameraObj.Transform.SetForward(CameraLookAt - CameraPosition);
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        // A narrow or tall window widens the view rather than cutting off the ends of the station.
        camera.FitWidthAspect = FramedAspect;
        camera.Background = Color.FromHex("#8FD3F4");

        var drag = world.CreateObject("DragSurface", root.Transform);
        drag.Layer = Layers.DragSurface;
        drag.Transform.Position = new Vector3(0, -0.05f, 1.5f);
        drag.AddComponent<BoxCollider>().Size = new Vector3(30, 0.1f, 24);

        var grill = BuildGrill(world, root);
        var timerParent = world.CreateObject("TimerParent", root.Transform);
        var bubbleParent = world.CreateObject("BubbleParent", root.Transform);
        var destroyParent = world.CreateObject("DestroyParent", root.Transform);
        // Customers lying down, their timer bars shown and spent spatulas move under these in the middle of play.
        timerParent.Transform.MakeRoomForChildren(ParkingRoom);
        bubbleParent.Transform.MakeRoomForChildren(ParkingRoom);
        destroyParent.Transform.MakeRoomForChildren(ParkingRoom);

        var gcObj = world.CreateObject("GameController", root.Transform);
        var game = gcObj.AddComponent<GameController>();
        var lcObj = world.CreateObject("LevelController", root.Transform);
        var levels = lcObj.AddComponent<LevelController>();
        levels.LevelPrefabs = LevelTemplates.All(content, shared, new PestTemplates(), items, CondimentTemplates.All());
        world.CreateObject("AdditionalController", root.Transform).AddComponent<AdditionalController>();

        game.Grill = grill;
        game.TimerParent = timerParent.Transform;
        game.BubbleParent = bubbleParent.Transform;
        game.DestroyParent = destroyParent.Transform;
        game.TickImage = shared.Tick;
        game.WarningImage = shared.Warning;
        game.NotReadyText = shared.NotReady;
        game.YouLostOneText = shared.YouLostOne;
        game.MoneyPrefab = shared.MoneyPopup;
        game.Bubbles = shared.Bubbles;
        game.PancakeOmeletteBowl = shared.Bowl;
        game.OutlineGreen = Color.FromHex("#35F25A");
        game.OutlineRed = Color.FromHex("#FF2B1C");
        game.LevelEndConfetti = Effect(world, root, "LevelEndConfetti", ParticleStyle.Confetti, 160, 3f, new Vector3(0, 6, 3), Color.White, 5f);
        game.MoveAwayParticle = Effect(world, root, "MoveAwayParticle", ParticleStyle.Burst, 24, 0.6f, Vector3.Zero, Color.FromHex("#FFFFFF"), 3f).SceneObject;
        game.IceCreamParticle = Effect(world, root, "IceCreamParticle", ParticleStyle.Splash, 24, 0.8f, Vector3.Zero, Color.FromHex("#F78FB3"), 2.5f).SceneObject;
        game.DrinkParticle = Effect(world, root, "DrinkParticle", ParticleStyle.Splash, 24, 0.8f, Vector3.Zero, Color.FromHex("#3FA7F5"), 2.5f).SceneObject;

        BuildInterface(world, root, game);

        var services = world.CreateObject("Services", root.Transform);
        services.AddComponent<FirebaseManager>().Settings = content.PublisherSettings;
        return new GameScene(game, levels, camera);
    }

    private static SceneObject BuildGrill(World world, SceneObject root)
    {
        var grill = world.CreateObject("Grill", root.Transform);
        grill.AddComponent<Grill>();
        grill.Transform.Position = new Vector3(0, 0, 1);
        Sizzle.Game.Content.Build.Look(grill, Shape.Box, new Vector3(11, 0.06f, 4.6f), new Material("grill-bed", Color.FromHex("#2B2B2E")));
        for (int i = 0; i < 12; i++)
        {
            Sizzle.Game.Content.Build.Part(world, grill.Transform, "Bar", Shape.Box, new Vector3(10.6f, 0.06f, 0.12f), Color.FromHex("#6E6E73"),
                new Vector3(0, 0.05f, -2.1f + i * 0.38f));
        }

        Sizzle.Game.Content.Build.Part(world, grill.Transform, "FrameFront", Shape.Box, new Vector3(11.4f, 0.3f, 0.2f), Color.FromHex("#1C1C1E"), new Vector3(0, 0.1f, -2.4f));
        Sizzle.Game.Content.Build.Part(world, grill.Transform, "FrameBack", Shape.Box, new Vector3(11.4f, 0.3f, 0.2f), Color.FromHex("#1C1C1E"), new Vector3(0, 0.1f, 2.4f));
        grill.SetActive(false);
        return grill;
    }

    private static ParticleEffect Effect(World world, SceneObject root, string name, ParticleStyle style, int count, float duration, Vector3 at, Color colour, float speed)
    {
        var obj = world.CreateObject(name, root.Transform);
        obj.Transform.Position = at;
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Style = style;
        fx.Count = count;
        fx.Duration = duration;
        fx.StartColor = colour;
        fx.EndColor = colour.WithAlpha(0);
        fx.Speed = speed;
        fx.ParticleSize = style == ParticleStyle.Confetti ? 0.25f : 0.15f;
        fx.Spread = style == ParticleStyle.Confetti ? new Vector3(8, 1, 4) : new Vector3(0.6f, 0.3f, 0.6f);
        obj.SetActive(false);
        return fx;
    }

    private static void BuildInterface(World world, SceneObject root, GameController game)
    {
        var canvasObj = world.CreateObject("Canvas", root.Transform);
        // Narrower than this, the interface shrinks as a whole so the level counter and the balance never overlap.
        canvasObj.AddComponent<Canvas>().ReferenceWidth = InterfaceReferenceWidth;
        game.Canvas = canvasObj.Transform;

        // A soft band behind the level counter and the balance keeps them readable over sea, table or food.
        var band = world.CreateObject("HudBand", canvasObj.Transform).AddComponent<UiImage>();
        band.Color = Color.FromHex("#000000").WithAlpha(0.22f);
        band.Size = new Vector2(HudBandWidth, HudBandHeight);
        band.Anchor = new Vector2(0.5f, 1f);
        band.AnchorOffset = new Vector2(0, -HudBandHeight / 2);
        band.Order = -10;

        game.LevelCountText = Text(world, canvasObj, "LevelCountText", "LEVEL 1", 46, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -44));
        var coin = world.CreateObject("Coin", canvasObj.Transform).AddComponent<UiImage>();
        coin.Shape = ImageShape.Circle;
        coin.Color = Color.FromHex("#FFC83D");
        coin.Label = "$";
        coin.LabelColor = Color.FromHex("#9A6A00");
        coin.Size = new Vector2(48, 48);
        coin.Anchor = new Vector2(1f, 1f);
        coin.AnchorOffset = new Vector2(-(MoneyWidth + MoneyMargin + MoneyGap + coin.Size.X / 2), -44);
        // The balance starts just right of the coin and keeps to its box: a long one (negative, seven digits)
        // is drawn smaller rather than over the coin or past the edge.
        game.MoneyAmountText = Text(world, canvasObj, "MoneyAmountText", "0", 44, Color.FromHex("#FFE27A"), new Vector2(1f, 1f), new Vector2(-MoneyWidth - MoneyMargin, -44));
        game.MoneyAmountText.Size = new Vector2(MoneyWidth, 50);
        game.MoneyAmountText.Align = TextAlign.Left;

        // The prompt and the banners stand in the strip under the counters, above the station's back row; the
        // buttons in the lower right corner, beside its front row: nothing they show covers a condiment, a slot or a plate.
        var tap = Text(world, canvasObj, "TapToStartText", "TAP TO START", 56, Color.FromHex("#FFEFA0"), new Vector2(0.5f, 1f), new Vector2(0, -BannerDrop));
        game.TapToStartText = tap.SceneObject;

        var done = Text(world, canvasObj, "LevelCompletedText", "LEVEL COMPLETED!", 60, Color.FromHex("#7CFF7A"), new Vector2(0.5f, 1f), new Vector2(0, -BannerDrop));
        done.SceneObject.SetActive(false);
        game.LevelCompletedText = done.SceneObject;
        game.NextLevelButton = Button(world, canvasObj, "NextLevelButton", "NEXT LEVEL", Color.FromHex("#3CC34A"));

        var failed = Text(world, canvasObj, "FailedText", "LEVEL FAILED", 60, Color.FromHex("#FF5A4A"), new Vector2(0.5f, 1f), new Vector2(0, -BannerDrop));
        failed.SceneObject.SetActive(false);
        game.FailedText = failed.SceneObject;
        game.PlayAgainButton = Button(world, canvasObj, "PlayAgainButton", "PLAY AGAIN", Color.FromHex("#FF8C42"));
    }

    private static UiText Text(World world, SceneObject canvas, string name, string text, float size, Color colour, Vector2 anchor, Vector2 offset)
    {
        var t = world.CreateObject(name, canvas.Transform).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour;
        t.Anchor = anchor;
        t.AnchorOffset = offset;
        t.Size = new Vector2(size * text.Length * 0.6f, size * 1.2f);
        t.Order = 20;
        return t;
    }

    private static UiButton Button(World world, SceneObject canvas, string name, string label, Color colour)
    {
        var b = world.CreateObject(name, canvas.Transform).AddComponent<UiButton>();
        b.Label = label;
        b.Color = colour;
        b.Size = new Vector2(ButtonWidth, ButtonHeight);
        b.FontSize = 36;
        b.Anchor = new Vector2(1f, 0f);
        b.AnchorOffset = new Vector2(-ButtonWidth / 2 - ButtonMargin, ButtonLift);
        b.Order = 30;
        b.SceneObject.SetActive(false);
        return b;
    }
}
