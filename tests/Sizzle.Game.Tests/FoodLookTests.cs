using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using Sizzle.Game.Levels;

namespace Sizzle.Game.Tests;

/// <summary>
/// The food kinds as a player sees them on the heat, fresh from their templates (the batter kinds at the size the
/// bowl grows them to): any two read apart at a glance, by the colour of the food itself or by a part that only
/// one of them shows (a fat rim, a bone, a bun, herbs) standing clear of the food.
/// </summary>
public sealed class FoodLookTests
{
    /// <summary>Two colours this far apart (in RGB, each channel 0 to 1) are told apart at a glance.</summary>
    private const float Apart = 0.15f;

    /// <summary>A part shows when its top stands this far above the food's, or it reaches beyond the food's outline.</summary>
    private const float Proud = 0.01f;

    private static readonly CookableType[] Foods =
        [CookableType.Steak, CookableType.Burger, CookableType.Sausage, CookableType.HotDog, CookableType.Pancake, CookableType.Omelette];

    public static TheoryData<CookableType, CookableType> Pairs()
    {
        var pairs = new TheoryData<CookableType, CookableType>();
        for (int i = 0; i < Foods.Length; i++)
        {
            for (int j = i + 1; j < Foods.Length; j++)
            {
                pairs.Add(Foods[i], Foods[j]);
            }
        }

        return pairs;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_food_kinds_read_apart_by_colour_or_by_a_part_of_their_own(CookableType a, CookableType b)
    {
        var templates = ItemTemplates.All(GameContent.LoadEmbedded(), new SharedTemplates());
        var world = new World(1);
        var (foodA, partsA) = LookOf(world, templates[a], a);
        var (foodB, partsB) = LookOf(world, templates[b], b);

        bool byColour = Distance(foodA, foodB) >= Apart;
        bool byPart = partsA.Any(p => Distance(p, foodB) >= Apart && partsB.All(q => Distance(p, q) >= Apart)) ||
            partsB.Any(p => Distance(p, foodA) >= Apart && partsA.All(q => Distance(p, q) >= Apart));
        Assert.True(byColour || byPart,
            $"a {a} ({foodA}, parts {string.Join(", ", partsA)}) and a {b} ({foodB}, parts {string.Join(", ", partsB)}) look alike");
    }

    [Fact]
    public void Every_food_kind_still_shows_its_fresh_side_on_top()
    {
        var templates = ItemTemplates.All(GameContent.LoadEmbedded(), new SharedTemplates());
        var world = new World(1);
        foreach (var kind in Foods)
        {
            var item = world.Instantiate(templates[kind]).GetComponent<Cookable>()!;
            float sideTop = Top(item.Side1!);
            var covering = Renderers(item.SceneObject).Where(r => r != item.Side1 && r != item.Side2 && Top(r) > sideTop + Proud &&
                Covers(Box(r), Box(item.Side1!), 0.5f));
            Assert.Empty(covering);
        }
    }

    /// <summary>The colour of the food's fresh side, and the colours of the parts that show beside or above it.</summary>
    private static (Color Food, List<Color> Parts) LookOf(World world, Template template, CookableType kind)
    {
        var obj = world.Instantiate(template);
        float grown = kind switch { CookableType.Pancake => Level.PancakeScale, CookableType.Omelette => Level.OmeletteScale, _ => 1f };
        obj.Transform.LocalScale = new Vector3(grown);
        var item = obj.GetComponent<Cookable>()!;
        var side = item.Side1!;
        var food = Box(side);
        float top = Top(side);
        var parts = new List<Color>();
        foreach (var r in Renderers(obj))
        {
            if (r == item.Side1 || r == item.Side2)
            {
                continue;
            }

            var box = Box(r);
            bool above = box.Max.Y >= top + Proud;
            bool beyond = box.Min.X < food.Min.X - Proud || box.Max.X > food.Max.X + Proud || box.Min.Z < food.Min.Z - Proud || box.Max.Z > food.Max.Z + Proud;
            if (above || beyond)
            {
                parts.Add(r.Color);
            }
        }

        return (side.Color, parts);
    }

    private static IEnumerable<Renderer> Renderers(SceneObject obj)
    {
        var all = new List<Renderer>();
        obj.GetComponentsInChildren(all);
        return all.Where(r => r.SceneObject.ActiveInHierarchy && r.Visible);
    }

    private static float Top(Renderer r) => Box(r).Max.Y;

    /// <summary>The world box round a renderer's shape (a sphere is as large every way as its first size).</summary>
    private static (Vector3 Min, Vector3 Max) Box(Renderer r)
    {
        var t = r.Transform;
        var size = r.Shape == Shape.Sphere ? new Vector3(r.Size.X) : r.Size;
        var half = size * 0.5f * t.LossyScale;
        var centre = t.Position + Vector3.Transform(t.LossyScale * r.Offset, t.Rotation);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), t.Rotation);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }

        return (min, max);
    }

    /// <summary>True when the box <paramref name="a"/> covers more than <paramref name="share"/> of the box <paramref name="b"/> seen from above.</summary>
    private static bool Covers((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b, float share)
    {
        float w = MathF.Max(0, MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X));
        float d = MathF.Max(0, MathF.Min(a.Max.Z, b.Max.Z) - MathF.Max(a.Min.Z, b.Min.Z));
        return w * d > share * (b.Max.X - b.Min.X) * (b.Max.Z - b.Min.Z);
    }

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
