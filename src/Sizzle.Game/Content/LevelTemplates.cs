/*
 * Builds one template per authored level, whose build function assembles the level's scene under a
 * single root object. All walks the levels and For makes each template; the scene work waits in
 * For's lambda until a world is handed to it. There the tuning goes onto the Level component, then
 * scenery and slots are made by level kind: sun beds on a beach, pans or grills at a counter.
 * Pests reads the positions of level.Slots, so the slots must be placed and assigned before it
 * runs.
 */
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Content;

/// <summary>Level templates built from the authored level data: the station backdrop, the slots and the tuning.</summary>
internal static class LevelTemplates
{
    /// <summary>
    /// Relative to the level's root and used on counter levels only; the counter reaches from z −4
    /// to 7, so the row stands near its far edge.
    /// </summary>
    public static readonly Vector3 PlateRowPosition = new(0, 0, 5.2f);

    /// <summary>
    /// Entry i is built from content.Levels[i], and the same index decides the level kind, so the
    /// order must be kept.
    /// </summary>
    public static Template[] All(GameContent content, SharedTemplates shared, PestTemplates pests, Dictionary<CookableType, Template> items, Dictionary<AdditionalType, Template> condiments)
    {
        var templates = new Template[content.Levels.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            templates[i] = For(i, content.Levels[i], shared, pests, items, condiments);
        }

        return templates;
    }

    private static Template For(int index, LevelData data, SharedTemplates shared, PestTemplates pests, Dictionary<CookableType, Template> items, Dictionary<AdditionalType, Template> condiments) =>
        new($"Level {index + 1}: {data.Name}", world =>
        {
            // The kind comes from the template's index, not from the authored data, so moving a
            // level within the list can change its scenery and cooking gear.
            int kind = Level.KindOf(index);
            var root = world.CreateObject($"Level {data.Name}");
            var level = root.AddComponent<Level>();
            // An item kind with no template throws here, unlike a condiment, which PlaceCondiments
            // skips.
            level.Cookables = [.. data.Items.Select(k => items[k])];
            level.CookTime = data.CookTime;
            level.ServeInterval = data.ServeInterval;
            level.ObstacleCount = data.Pest.Count;
            level.ObsType = data.Pest.Kind;
            level.ObstacleInterval = data.Pest.Interval;
            // The relations, and the adds inside each, are spread into new collections, so
            // changing a built level's lists leaves the authored data as it was.
            level.PossibleRelations = [.. data.PossibleRelations.Select(r => new Level.Relation { Cookables = r.Cookable, Adds = [.. r.Adds] })];
            level.AdditionalCounts = [.. data.AdditionalCounts.Select(c => new Level.AdditionalCountRelation { Add = c.Add, Count = c.Count })];
            level.PlateScale = data.PlateScale;
            level.ShowGrill = data.ShowGrill;
            level.Spatula = shared.Spatula;
            level.PlatePrefab = shared.Plate;

            if (Level.IsBeachKind(kind))
            {
                level.Sea = Beach(world, root);
            }
            else
            {
                Table(world, root, Level.IsPanKind(kind));
                var plates = world.CreateObject("Plates", root.Transform);
                plates.Transform.LocalPosition = PlateRowPosition;
                level.PlateParent = plates.Transform;
            }

            var slots = new CookingSlot[data.Slots.Count];
            for (int i = 0; i < slots.Length; i++)
            {
                var slotObj = world.CreateObject($"Slot {i + 1}", root.Transform);
                slotObj.Transform.LocalPosition = new Vector3(data.Slots[i].X, 0, data.Slots[i].Z);
                slots[i] = slotObj.AddComponent<CookingSlot>();
                if (Level.IsBeachKind(kind))
                {
                    slotObj.Transform.LocalPosition += new Vector3(0, Human.GroundHeight, 0);
                    SunBed(world, slotObj, i);
                }
                else if (Level.IsPanKind(kind))
                {
                    slotObj.Transform.LocalPosition += new Vector3(0, ItemRestHeight, 0);
                    PanAt(world, slotObj);
                }
                else
                {
                    slotObj.Transform.LocalPosition += new Vector3(0, ItemRestHeight, 0);
                    slotObj.AddComponent<Grill>();
                    // Offsets are relative to the slot, which was just raised by 0.14, so the rest
                    // height is taken off again: 0.005 − 0.14 = −0.135 puts the embers' centre
                    // 0.005 above the counter.
                    Build.Part(world, slotObj.Transform, "Embers", Shape.Cylinder, new Vector3(1.6f, 0.02f, 1.6f), Color.FromHex("#FF7A2F").WithAlpha(0.35f), new Vector3(0, 0.005f - ItemRestHeight, 0));
                }
            }

            level.Slots = slots;
            Pests(level, data, pests);
            PlaceCondiments(world, root, data, condiments, Level.IsBeachKind(kind) ? Human.GroundHeight : 0f);
            PourGuide.Build(world, level);
            return root;
        });

    /// <summary>The counter runs past both sides of the view, so a long row of plates never hangs over the floor.</summary>
    private const float TableWidth = 26f;

    /// <summary>The level's pest: its template by kind, and a fly path for each slot.</summary>
    private static void Pests(Level level, LevelData data, PestTemplates pests)
    {
        level.ObstaclePrefab = pests.For(data.Pest.Kind);
        var slots = new Vector3[level.Slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            // World positions with the slot's lift included, since a fly also starts at a world
            // position: a slot at height 0.14 gives a path ending at 0.14 + 0.55 = 0.69.
            slots[i] = level.Slots[i].Transform.Position;
        }

        level.FlyPaths = PestTemplates.FlyPaths(slots);
    }

    /// <summary>Condiments rest in a row along the front edge, one of each that the level hands out requests for.</summary>
    public const float CondimentRowZ = -3f;
    public const float CondimentSpacing = 1.7f;

    private static void PlaceCondiments(World world, SceneObject root, LevelData data, Dictionary<AdditionalType, Template> condiments, float height)
    {
        var placed = new List<AdditionalType>();
        foreach (var entry in data.AdditionalCounts)
        {
            // Keeps the order of first use and drops entries with a count of 0, with no template
            // or already placed.
            if (entry.Count > 0 && condiments.ContainsKey(entry.Add) && !placed.Contains(entry.Add))
            {
                placed.Add(entry.Add);
            }
        }

        // Centres the row on x = 0: three condiments give −2 × 1.7 / 2 = −1.7, so they stand at
        // −1.7, 0 and 1.7. With none placed, the loop does not run.
        float left = -(placed.Count - 1) * CondimentSpacing / 2;
        for (int i = 0; i < placed.Count; i++)
        {
            var condiment = world.Instantiate(condiments[placed[i]], root.Transform);
            condiment.Transform.LocalPosition = new Vector3(left + i * CondimentSpacing, height, CondimentRowZ);
        }
    }

    private static void Table(World world, SceneObject root, bool stove)
    {
        var table = world.CreateObject("Table", root.Transform);
        // A centre at −0.5 and a height of 1 put the top at 0, the level slot lifts are measured
        // from. In z it covers 1.5 ± 5.5, or −4 to 7, which takes in the condiments at −3 and the
        // plates at 5.2.
        table.Transform.LocalPosition = new Vector3(0, -0.5f, 1.5f);
        Build.Look(table, Shape.Box, new Vector3(TableWidth, 1f, 11), new Material("counter", Color.FromHex(stove ? "#D8C3A5" : "#B9825A")));
        Build.Part(world, table.Transform, "Edge", Shape.Box, new Vector3(TableWidth + 0.2f, 0.2f, 0.4f), Color.FromHex(stove ? "#8E7356" : "#7A4E2D"), new Vector3(0, 0.42f, -5.5f));
        var floor = world.CreateObject("Floor", root.Transform);
        floor.Transform.LocalPosition = new Vector3(0, -1.01f, 6);
        Build.Look(floor, Shape.Plane, new Vector3(60, 0, 40), new Material("floor", Color.FromHex(stove ? "#6F9FD8" : "#7BC47F")));
    }

    private const float SandNearZ = -10f;

    /// <summary>The sand, the sea and the surf between them; returns the sea.</summary>
    private static SceneObject Beach(World world, SceneObject root)
    {
        // The sand ends at the water line, z = 10, where paid customers wade in; the surf and the sea lie beyond.
        var sand = world.CreateObject("Sand", root.Transform);
        // With the water line at 10 the centre is 0 and the depth 20. Sand, surf and sea lie 0.01,
        // 0.03 and 0.05 below the ground, so where they overlap the sand covers the surf and the
        // surf covers the sea.
        sand.Transform.LocalPosition = new Vector3(0, Human.GroundHeight - 0.01f, (SandNearZ + Human.SeaLineZ) / 2);
        Build.Look(sand, Shape.Plane, new Vector3(60, 0, Human.SeaLineZ - SandNearZ), new Material("sand", Color.FromHex("#F3D9A4")));
        var sea = world.CreateObject("Sea", root.Transform);
        // Centre 22 and depth 24 span z 10 to 34. This and the surf's 10.3 are plain numbers, so
        // they do not follow a change to Human.SeaLineZ.
        sea.Transform.LocalPosition = new Vector3(0, Human.GroundHeight - 0.05f, 12 + 10);
        Build.Look(sea, Shape.Plane, new Vector3(80, 0, 24), new Material("sea", Color.FromHex("#2E9BD6")));
        var surf = world.CreateObject("Surf", root.Transform);
        surf.Transform.LocalPosition = new Vector3(0, Human.GroundHeight - 0.03f, 10.3f);
        Build.Look(surf, Shape.Plane, new Vector3(80, 0, 1.2f), new Material("surf", Color.FromHex("#E8F6FF")));
        return sea;
    }

    private static readonly string[] TowelColours = ["#E8435A", "#2F7DE1", "#F2B134", "#1FB59A", "#7A4FD0", "#FF8C42", "#4CB944"];

    private static void SunBed(World world, SceneObject slot, int index)
    {
        slot.AddComponent<SunBed>();
        // Wraps round after seven colours, so the eighth bed takes the first again; towel and
        // umbrella share the colour.
        var colour = Color.FromHex(TowelColours[index % TowelColours.Length]);
        Build.Part(world, slot.Transform, "Bed", Shape.Box, new Vector3(1.3f, 0.18f, 2.6f), Color.FromHex("#FFFFFF"), new Vector3(0, 0.09f, 0));
        Build.Part(world, slot.Transform, "Towel", Shape.Box, new Vector3(1.1f, 0.04f, 2.3f), colour, new Vector3(0, 0.2f, 0));
        Build.Part(world, slot.Transform, "Pole", Shape.Cylinder, new Vector3(0.08f, 2.6f, 0.08f), Color.FromHex("#DDDDDD"), new Vector3(0.9f, 1.3f, 1.2f));
        Build.Part(world, slot.Transform, "Umbrella", Shape.Cone, new Vector3(2.2f, 0.6f, 2.2f), colour, new Vector3(0.9f, 2.7f, 1.2f));
    }

    /// <summary>
    /// Height of a slot above the table: an item's pivot sits here, with its lower half resting on the grill
    /// bars or the pan (both 0.08 high), whichever side is up.
    /// </summary>
    public const float ItemRestHeight = 0.14f;

    private static void PanAt(World world, SceneObject slot)
    {
        slot.AddComponent<Pan>();
        Build.Part(world, slot.Transform, "Burner", Shape.Cylinder, new Vector3(2.0f, 0.03f, 2.0f), Color.FromHex("#3A3A3A"), new Vector3(0, 0.0f - ItemRestHeight, 0));
        // Centred 0.03 above the table with a height of 0.1, the pan's top comes to 0.08, the
        // height ItemRestHeight counts on.
        Build.Part(world, slot.Transform, "Pan", Shape.Cylinder, new Vector3(1.8f, 0.1f, 1.8f), Color.FromHex("#2A2D34"), new Vector3(0, 0.03f - ItemRestHeight, 0));
        Build.Part(world, slot.Transform, "PanHandle", Shape.Box, new Vector3(0.25f, 0.08f, 1.1f), Color.FromHex("#1B1B1B"), new Vector3(0, 0.06f - ItemRestHeight, -1.35f));
    }
}
