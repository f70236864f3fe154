using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Condiments;
using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Tests;

/// <summary>The moves a player makes with the condiments at the front of the station, through the pointer.</summary>
internal static class CondimentPlay
{
    // Level templates and the condiments they put on the station.
    public const int MorningTan = 0; // ice cream, drink; customers
    public const int PancakeBreakfast = 2; // syrup, butter; pancakes
    public const int OmeletteRush = 3; // syrup, salt, mushroom; an omelette first
    public const int FirstGrill = 4; // salt, black pepper; a steak first
    public const int BackyardBarbecue = 5; // salt, pepper, thyme; a burger first
    public const int SteakhouseNight = 10; // salt, black pepper, butter, thyme; a steak first

    public static Additional Condiment(this GameHarness game, AdditionalType type) =>
        game.All<Additional>().Single(a => a.Type == type);

    /// <summary>The point of the drag surface under a screen point.</summary>
    public static Vector3 SurfaceUnder(this GameHarness game, Vector2 screen)
    {
        var ray = game.World.World.MainCamera!.ScreenPointToRay(screen);
        Assert.True(game.World.World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, LayerMask.Of(Layers.DragSurface)), $"no drag surface under {screen}");
        return hit.Point;
    }

    /// <summary>Presses on the middle of a condiment's body.</summary>
    public static void PickUp(this GameHarness game, Additional condiment) =>
        game.World.PressOver(condiment.Transform.Position + new Vector3(0, 0.5f, 0));

    /// <summary>Moves the held pointer so that its point on the drag surface moves by <paramref name="by"/> (x and z).</summary>
    public static void DragBy(this GameHarness game, Vector3 by, int frames = 10)
    {
        var from = game.SurfaceUnder(game.World.Pointer.Position);
        game.World.DragTo(game.World.ScreenPointOf(from + by with { Y = 0 }), frames);
    }

    /// <summary>
    /// Picks a condiment up and drags it until its spout is over the item, stopping early in the frame the item's
    /// request is served. The pointer stays down.
    /// </summary>
    public static void HoldSpoutOver(this GameHarness game, Additional condiment, Cookable item, int frames = 10)
    {
        if (!game.World.Pointer.IsDown)
        {
            game.PickUp(condiment);
        }

        var start = game.World.Pointer.Position;
        var from = game.SurfaceUnder(start);
        var offset = item.Transform.Position - condiment.SpoutPosition;
        var end = game.World.ScreenPointOf(from + offset with { Y = 0 });
        bool asking = item.Asking;
        for (int i = 1; i <= frames && !(asking && !item.Asking); i++)
        {
            game.World.HoldAt(Vector2.Lerp(start, end, i / (float)frames));
        }
    }

    /// <summary>Lets go of the pointer where it is.</summary>
    public static void Release(this GameHarness game) => game.World.ReleaseAt(game.World.Pointer.Position);

    /// <summary>
    /// A level in play whose first item, alone at the first slot, cooks and has just opened a request for
    /// <paramref name="asks"/> that stays open for a minute (none: the level hands out no requests).
    /// </summary>
    public static Cookable AskingItem(int level, AdditionalType? asks, out GameHarness game, params int[] slots)
    {
        game = GameHarness.Open(level: level);
        var lv = game.Level;
        if (asks is AdditionalType type)
        {
            lv.PossibleRelations = [.. Enum.GetValues<CookableType>().Select(k => new Level.Relation { Cookables = k, Adds = [type] })];
            lv.AdditionalCounts = [new Level.AdditionalCountRelation { Add = type, Count = 5 }];
        }
        else
        {
            lv.AdditionalCounts = [];
        }

        if (slots.Length == 0)
        {
            slots = [0];
        }

        for (int i = 0; i < lv.Slots.Length; i++)
        {
            lv.Slots[i].IsEmpty = slots.Contains(i);
        }

        game.TapToStart();
        var g = game;
        g.RunUntil(() => g.Level.SpawnedCookables.Count > 0 && g.Level.SpawnedCookables[0].ReadyToCook, 5);
        var item = g.Level.SpawnedCookables[0];
        item.HideAskInterval = 60;
        if (asks is not null)
        {
            g.RunUntil(() => item.Asking, 10);
        }

        return item;
    }

    /// <summary>Every piece that a sprinkled condiment has dropped and that is still there.</summary>
    public static List<Transform> Pieces(this GameHarness game) =>
        [.. game.All<PourPiece>().Select(p => p.Transform).Concat(game.All<PourObject>().Select(p => p.Transform))];

    public static List<SceneObject> ButterPieces(this GameHarness game) =>
        [.. game.World.World.Objects.Where(o => o.Name == "ButterPiece" && !o.IsDestroyed)];
}
