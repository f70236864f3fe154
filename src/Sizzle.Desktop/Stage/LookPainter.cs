using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Rendering;
using Sizzle.FrontEnd.Shop;
using Sizzle.Game.Flow;
using EngineColor = Sizzle.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Stage;

/// <summary>
/// Paints the looks the player wears over what the scene and the wings show: the beach's sand, sunshades and
/// towels; the pans and the kitchen's tiles; the grill and its plates' rims; the plates. It changes only colours
/// as they are drawn: the scene keeps its own, and the rules never see a look. A look with nothing to say of a
/// part leaves the part as the game paints it.
/// </summary>
internal sealed class LookPainter : IRepaint
{
    private Look beach = LookCatalogue.Default(LookSlot.Beach);
    private Look pan = LookCatalogue.Default(LookSlot.Pan);
    private Look grill = LookCatalogue.Default(LookSlot.Grill);
    private Look plates = LookCatalogue.Default(LookSlot.Plates);
    private StationKind station;

    /// <summary>The looks worn for this frame, on the station the scene shows.</summary>
    public void Wear(Wardrobe wardrobe, StationKind kind)
    {
        beach = wardrobe.Worn(LookSlot.Beach);
        pan = wardrobe.Worn(LookSlot.Pan);
        grill = wardrobe.Worn(LookSlot.Grill);
        plates = wardrobe.Worn(LookSlot.Plates);
        station = kind;
    }

    /// <summary>The station's own look (the beach's on the beach, and so on).</summary>
    private Look StationLook => station switch
    {
        StationKind.Beach => beach,
        StationKind.Grill => grill,
        _ => pan,
    };

    public EngineColor Colour(Renderer renderer, EngineColor colour)
    {
        var paint = PartOf(renderer);
        if (paint is null)
        {
            return colour;
        }

        // The grill's look dresses its plates' rims; elsewhere (and where it says nothing of them) the plates' own.
        var look = paint switch
        {
            Paint.PlateFace => plates,
            Paint.PlateRim => station == StationKind.Grill && grill.Paints.ContainsKey(Paint.PlateRim) ? grill : plates,
            _ => StationLook,
        };
        return look.Paints.TryGetValue(paint.Value, out var colours) ? Pick(colours, renderer, colour).WithAlpha(colour.A) : colour;
    }

    /// <summary>Repaints the wings' sand, wet sand and sunshades (the beach), or their tiles and pans (a pan's kitchen).</summary>
    public void Repaint(List<FlatItem> stage)
    {
        var look = StationLook;
        if (look.Paints.Count == 0 || station == StationKind.Grill)
        {
            return;
        }

        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(stage);
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            item.Color = station == StationKind.Beach ? BeachPaint(look, item.Color) : KitchenPaint(look, item.Color);
        }
    }

    private static RayColor BeachPaint(Look look, RayColor c)
    {
        if (Same(c, BeachWings.Sand))
        {
            return Ray(look, Paint.Sand, c);
        }

        if (Same(c, BeachWings.WetSand))
        {
            return Ray(look, Paint.WetSand, c);
        }

        var paints = BeachWings.Paints;
        for (int i = 0; i < paints.Length; i++)
        {
            if (Same(c, paints[i]) && look.Paints.TryGetValue(Paint.Umbrella, out var colours))
            {
                return RaylibSpace.Color(colours[i % colours.Length]);
            }
        }

        return c;
    }

    private static RayColor KitchenPaint(Look look, RayColor c) =>
        Same(c, KitchenWings.Tile) ? Ray(look, Paint.Tile, c)
        : Same(c, KitchenWings.Grout) ? Ray(look, Paint.Grout, c)
        : Same(c, KitchenWings.PanBody) ? Ray(look, Paint.Pan, c)
        : c;

    private static RayColor Ray(Look look, Paint paint, RayColor c) =>
        look.Paints.TryGetValue(paint, out var colours) ? RaylibSpace.Color(colours[0]) : c;

    private static bool Same(RayColor a, RayColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>
    /// One of a look's colours for a part the game paints in several (the towels, the sunshades): the colour of its
    /// slot's number in turn ("Slot 1", "Slot 2", ...), so that neighbours differ as they did and a part keeps its
    /// colour from frame to frame; a part outside a slot takes one by its own colour.
    /// </summary>
    private static EngineColor Pick(EngineColor[] colours, Renderer renderer, EngineColor own)
    {
        if (colours.Length == 1)
        {
            return colours[0];
        }

        if (SlotNumber(renderer.Transform.Parent?.SceneObject.Name) is int slot)
        {
            return colours[(slot - 1) % colours.Length];
        }

        uint key = (uint)(own.R * 255f) * 73856093u ^ (uint)(own.G * 255f) * 19349663u ^ (uint)(own.B * 255f) * 83492791u;
        return colours[key % (uint)colours.Length];
    }

    /// <summary>The number of a slot's object ("Slot 3": 3), or none.</summary>
    private static int? SlotNumber(string? name)
    {
        const string Prefix = "Slot ";
        if (name is null || !name.StartsWith(Prefix, StringComparison.Ordinal) || name.Length == Prefix.Length)
        {
            return null;
        }

        int n = 0;
        for (int i = Prefix.Length; i < name.Length; i++)
        {
            if (name[i] is < '0' or > '9' || n > 100_000)
            {
                return null;
            }

            n = n * 10 + (name[i] - '0');
        }

        return n >= 1 ? n : null;
    }

    /// <summary>The part a renderer draws, by its material's name (and its object's parent, for a plate's rim), or none.</summary>
    private static Paint? PartOf(Renderer renderer)
    {
        switch (renderer.Material.Name)
        {
            case "sand":
                return Paint.Sand;
            case "Umbrella":
                return Paint.Umbrella;
            case "Towel":
                return Paint.Towel;
            case "Pan":
                return Paint.Pan;
            case "PanHandle":
                return Paint.PanHandle;
            case "grill-bed":
                return Paint.GrillBed;
            case "Bar" when renderer.Transform.Parent?.SceneObject.Name == "Grill":
                return Paint.GrillBar;
            case "FrameFront":
            case "FrameBack":
                return Paint.GrillFrame;
            case "plate":
                return Paint.PlateFace;
            case "Rim" when renderer.Transform.Parent?.SceneObject.Name == "Plate":
                return Paint.PlateRim;
            default:
                return null;
        }
    }
}
