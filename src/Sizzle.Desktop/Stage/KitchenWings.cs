using System.Numerics;
using Sizzle.Desktop.Drawing;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Stage;

/// <summary>
/// The kitchen around a pan or a grill: the walls beside the station with shelves of jars and pots, pans hanging
/// from a rail over a tiled splashback, a window onto the garden and the cupboards of the counter; the back wall
/// above the plates. Laid out in units of a picture 720 high (rows from the top, distances out from the edge); a
/// thing that does not fit whole where the wing is narrow is left out, and continuous things (the tiles, the
/// shelves, the counter) are cut along the edge.
/// </summary>
internal static class KitchenWings
{
    internal static readonly RayColor Wall = Scenery.Rgb(0xF4E7CF);
    internal static readonly RayColor Tile = Scenery.Rgb(0xE6F0EE);
    internal static readonly RayColor Grout = Scenery.Rgb(0xBFD0CC);
    internal static readonly RayColor ShelfWood = Scenery.Rgb(0xA8743F);
    internal static readonly RayColor ShelfShade = Scenery.Rgb(0x7C5330);
    internal static readonly RayColor CounterTop = Scenery.Rgb(0xDDB88A);
    internal static readonly RayColor Cupboard = Scenery.Rgb(0xB9855A);
    internal static readonly RayColor CupboardGap = Scenery.Rgb(0x80573A);
    internal static readonly RayColor Knob = Scenery.Rgb(0xEDC878);
    internal static readonly RayColor Steel = Scenery.Rgb(0x9BA1AA);
    internal static readonly RayColor PanBody = Scenery.Rgb(0x35353D);
    internal static readonly RayColor PanInside = Scenery.Rgb(0x4C4C57);
    internal static readonly RayColor Copper = Scenery.Rgb(0xC8693F);
    internal static readonly RayColor CopperInside = Scenery.Rgb(0xE08A5C);
    internal static readonly RayColor Handle = Scenery.Rgb(0x5E3D27);
    internal static readonly RayColor Frame = Scenery.Rgb(0xFBF8F1);
    internal static readonly RayColor Sill = Scenery.Rgb(0xE3D4BD);
    internal static readonly RayColor Sky = Scenery.Rgb(0x8FCDEF);
    internal static readonly RayColor SkyLow = Scenery.Rgb(0xC9E8F6);
    internal static readonly RayColor Cloud = Scenery.Rgb(0xFFFFFF);
    internal static readonly RayColor HillFar = Scenery.Rgb(0xA3D48A);
    internal static readonly RayColor Hill = Scenery.Rgb(0x6DB760);
    internal static readonly RayColor Glass = Scenery.Rgb(0xDCEFF1);
    internal static readonly RayColor Label = Scenery.Rgb(0xFFF8E8);
    internal static readonly RayColor Trim = Scenery.Rgb(0x8A5A3C);

    /// <summary>What the jars hold (tomatoes, honey, herbs, spice, flour, olives) and the colours of their lids.</summary>
    private static readonly RayColor[] Contents =
    [
        Scenery.Rgb(0xE0533D), Scenery.Rgb(0xF2B93E), Scenery.Rgb(0x7DAF4B), Scenery.Rgb(0xB5653A), Scenery.Rgb(0xF3EDE0), Scenery.Rgb(0x6E7F3A),
    ];

    private static readonly RayColor[] Lids = [Scenery.Rgb(0xC23B2E), Scenery.Rgb(0x3C7DBF), Scenery.Rgb(0xE8B33A), Scenery.Rgb(0x4E9A5A)];

    /// <summary>The splashback and the wall's corner: what the wing shows just beyond its edge at the height of the pans.</summary>
    internal static readonly RayColor[] Ground = [Tile, Grout, Trim];

    /// <summary>Every paint the kitchen's wings and back wall use.</summary>
    internal static readonly RayColor[] Palette =
    [
        Wall, Tile, Grout, ShelfWood, ShelfShade, CounterTop, Cupboard, CupboardGap, Knob, Steel, PanBody, PanInside, Copper, CopperInside,
        Handle, Frame, Sill, Sky, SkyLow, Cloud, HillFar, Hill, Glass, Label, Trim, .. Contents, .. Lids,
    ];

    // Rows (units from the top of the window).
    private const float WindowTop = 46f;
    private const float WindowBottom = 232f;
    private const float HighShelf = 150f;
    private const float LowShelf = 266f;
    private const float ShelfThickness = 10f;
    private const float TilesTop = 300f;
    private const float RailRow = 316f;
    private const float CounterRow = 520f;
    private const float CounterLip = 18f;
    private const float Plinth = 16f;

    // Sizes and spacings (units).
    private const float Margin = 6f;
    private const float TileSize = 34f;
    private const float GroutWidth = 2.5f;
    private const float WindowWidth = 170f;
    private const float FrameWidth = 10f;
    private const float SillOverhang = 12f;
    private const float SillHeight = 12f;
    private const float BracketStep = 150f;
    private const float BracketSize = 16f;
    private const float ItemGap = 12f;
    private const float RailThickness = 5f;
    private const float HookRadius = 4f;
    private const float HandleLength = 42f;
    private const float HandleWidth = 9f;
    private const float PanGap = 30f;
    private const float DoorWidth = 116f;
    private const float DoorGap = 4f;
    private const float DrawerDepth = 46f;
    private const float KnobRadius = 4.5f;

    /// <summary>Where the window stands on each wing: near the station on the left, further out on the right.</summary>
    private const float LeftWindowOut = 34f;
    private const float RightWindowOut = 330f;

    /// <summary>The back wall shows a window when the strip above the plates is at least this high (units).</summary>
    private const float BackWindowRoom = 150f;
    private const float BackTiles = 56f;
    private const float BackWindowHeight = 96f;
    private const float BackWindowWidth = 180f;

    private const int MostRepeats = 64;

    /// <summary>How many kinds of thing stand on a shelf (jars, a pot, a bottle), in turn.</summary>
    private const int ShelfKinds = 5;

    public static void Add(List<FlatItem> into, Scenery.Edges edges, float unit)
    {
        if (edges.Top > 0)
        {
            BackWall(into, edges, unit);
        }

        Side(into, edges, -1, unit);
        Side(into, edges, 1, unit);
    }

    private static void Side(List<FlatItem> into, Scenery.Edges edges, int side, float unit)
    {
        var place = new WingPlace(edges, side, unit);
        var pen = new WingPen(into, Keep.Beyond(edges, side, 0));
        float width = edges.Width;
        float height = edges.Height;
        pen.Rect(-1, -1, width + 1, height + 1, Wall);

        Tiles(pen, place, place.Row(TilesTop), place.Row(CounterRow), place.X(place.Row(TilesTop), 0), width);
        Counter(pen, place, width, height);

        // The window first finds its place, so that nothing on the high shelf stands in front of it.
        var window = WindowSpot(place, side < 0 ? LeftWindowOut : RightWindowOut);
        Shelf(pen, place, HighShelf, side < 0 ? 0 : 2, window, width);
        Shelf(pen, place, LowShelf, side < 0 ? 3 : 1, window, width);
        if (window.Width > 0)
        {
            Window(pen, window, unit);
        }

        HangingPans(pen, place, side < 0 ? 1 : 0, width);
    }

    private static void Tiles(WingPen pen, WingPlace place, float top, float bottom, float anchorX, float width)
    {
        float grout = GroutWidth * place.Unit;
        pen.Rect(-1, top, width + 1, bottom, Tile);
        for (float row = top + TileSize * place.Unit; row < bottom - grout; row += TileSize * place.Unit)
        {
            pen.Rect(-1, row - grout / 2, width + 1, row + grout / 2, Grout);
        }

        for (int k = 1; k < MostRepeats; k++)
        {
            float x = place.Out(anchorX, k * TileSize);
            if (!place.InWindow(x))
            {
                break;
            }

            pen.Rect(x - grout / 2, top, x + grout / 2, bottom, Grout);
        }
    }

    private static void Counter(WingPen pen, WingPlace place, float width, float height)
    {
        float top = place.Row(CounterRow);
        float doors = place.Row(CounterRow + CounterLip);
        float plinth = height - Plinth * place.Unit;
        pen.Rect(-1, top, width + 1, doors, CounterTop);
        pen.Rect(-1, doors, width + 1, height + 1, Cupboard);
        pen.Rect(-1, doors, width + 1, doors + 3 * place.Unit, CupboardGap);
        pen.Rect(-1, plinth, width + 1, height + 1, CupboardGap);
        float drawer = place.Row(CounterRow + CounterLip + DrawerDepth);
        pen.Rect(-1, drawer - DoorGap * place.Unit / 2, width + 1, drawer + DoorGap * place.Unit / 2, CupboardGap);

        // Door gaps step out from the edge where the doors begin; a knob either side of each.
        float anchor = place.X(doors, 0);
        float gap = DoorGap * place.Unit;
        for (int k = 1; k < MostRepeats; k++)
        {
            float x = place.Out(anchor, k * DoorWidth);
            if (!place.InWindow(place.Out(x, -DoorWidth)))
            {
                break;
            }

            pen.Rect(x - gap / 2, doors, x + gap / 2, plinth, CupboardGap);
            float knobRow = drawer + (plinth - drawer) * 0.3f;
            pen.Circle(new Vector2(place.Out(x, -12), knobRow), KnobRadius * place.Unit, Knob);
            pen.Circle(new Vector2(place.Out(x, 12), knobRow), KnobRadius * place.Unit, Knob);
            pen.Circle(new Vector2(place.Out(x, -DoorWidth / 2), (doors + drawer) / 2), KnobRadius * place.Unit, Knob);
        }
    }

    /// <summary>The window's glass (its frame and sill around it) when it fits whole on the wing; none (zero wide) when not.</summary>
    private static RectangleF WindowSpot(WingPlace place, float @out)
    {
        float sillBottom = place.Row(WindowBottom + FrameWidth + SillHeight);
        float near = place.X(sillBottom, @out);
        float wide = WindowWidth + 2 * (FrameWidth + SillOverhang);
        if (!place.Whole(near, wide))
        {
            return default;
        }

        float x0 = place.Out(near, SillOverhang + FrameWidth);
        float x1 = place.Out(x0, WindowWidth);
        return new RectangleF(Math.Min(x0, x1), place.Row(WindowTop), Math.Abs(x1 - x0), place.Row(WindowBottom) - place.Row(WindowTop));
    }

    /// <summary>A window onto the garden: sky and clouds, two hills, the frame, its cross bars and the sill.</summary>
    private static void Window(WingPen pen, RectangleF glass, float unit)
    {
        float frame = FrameWidth * unit;
        float left = glass.X;
        float right = glass.X + glass.Width;
        float top = glass.Y;
        float bottom = glass.Y + glass.Height;
        pen.Rect(left - frame, top - frame, right + frame, bottom + frame, Frame);
        var view = pen.Within(left, top, right, bottom);
        view.Rect(left, top, right, bottom, Sky);
        view.Rect(left, top + glass.Height * 0.55f, right, bottom, SkyLow);
        view.Ellipse(new Vector2(left + glass.Width * 0.28f, top + glass.Height * 0.22f), 26 * unit, 11 * unit, Cloud);
        view.Ellipse(new Vector2(left + glass.Width * 0.38f, top + glass.Height * 0.17f), 18 * unit, 10 * unit, Cloud);
        view.Ellipse(new Vector2(left + glass.Width * 0.78f, top + glass.Height * 0.36f), 22 * unit, 8 * unit, Cloud);
        view.Dome(new Vector2(left + glass.Width * 0.75f, bottom), glass.Width * 0.6f, glass.Height * 0.42f, HillFar);
        view.Dome(new Vector2(left + glass.Width * 0.15f, bottom), glass.Width * 0.55f, glass.Height * 0.3f, Hill);

        float bar = FrameWidth * 0.7f * unit;
        float middle = (left + right) / 2;
        float cross = top + glass.Height * 0.45f;
        pen.Rect(middle - bar / 2, top, middle + bar / 2, bottom, Frame);
        pen.Rect(left, cross - bar / 2, right, cross + bar / 2, Frame);
        float overhang = SillOverhang * unit;
        pen.Rect(left - frame - overhang, bottom + frame, right + frame + overhang, bottom + frame + SillHeight * unit, Sill);
    }

    /// <summary>A shelf across the wing on brackets, and the jars, pots and bottles on it, stepping out from the edge.</summary>
    private static void Shelf(WingPen pen, WingPlace place, float row, int first, RectangleF window, float width)
    {
        float top = place.Row(row);
        float board = place.Row(row + ShelfThickness);
        pen.Rect(-1, top, width + 1, board, ShelfWood);
        pen.Rect(-1, board - 3 * place.Unit, width + 1, board, ShelfShade);
        float anchor = place.X(board + BracketSize * place.Unit, 0);
        for (int k = 0; k < MostRepeats; k++)
        {
            float x = place.Out(anchor, BracketStep * (k + 0.4f));
            if (!place.InWindow(x))
            {
                break;
            }

            pen.Triangle(new Vector2(x - 3 * place.Unit, board), new Vector2(x + 3 * place.Unit, board), new Vector2(x, board + BracketSize * place.Unit), ShelfShade);
        }

        float @out = ItemGap;
        for (int i = 0; i < MostRepeats; i++)
        {
            int kind = (first + i) % ShelfKinds;
            float wide = ItemWidth(kind);
            float near = place.X(top, @out);
            if (!place.InWindow(near))
            {
                break;
            }

            float far = place.Out(near, wide);
            bool behindWindow = window.Width > 0 && Math.Max(near, far) > window.X - FrameWidth * 3 * place.Unit &&
                Math.Min(near, far) < window.X + window.Width + FrameWidth * 3 * place.Unit;
            if (!behindWindow)
            {
                ShelfThing(pen, place, kind, first + i, new Vector2((near + far) / 2, top), wide);
            }

            @out += wide + ItemGap;
        }
    }

    private static float ItemWidth(int kind) => kind switch
    {
        0 => 34f,
        1 => 42f,
        2 => 70f,
        3 => 22f,
        _ => 30f,
    };

    /// <summary>One thing standing on a shelf, its foot's middle at <paramref name="foot"/>.</summary>
    private static void ShelfThing(WingPen pen, WingPlace place, int kind, int n, Vector2 foot, float wide)
    {
        float u = place.Unit;
        float half = wide * u / 2;
        var content = Contents[n % Contents.Length];
        var lid = Lids[n % Lids.Length];
        switch (kind)
        {
            case 2:
                // A stock pot: steel body, a rim, two handles and the lid's knob.
                float potTop = foot.Y - 44 * u;
                pen.Rect(foot.X - half - 7 * u, potTop + 8 * u, foot.X + half + 7 * u, potTop + 14 * u, Handle);
                pen.Rect(foot.X - half, potTop, foot.X + half, foot.Y, n % 2 == 0 ? Steel : Copper);
                pen.Rect(foot.X - half - 3 * u, potTop - 5 * u, foot.X + half + 3 * u, potTop + 2 * u, n % 2 == 0 ? PanInside : CopperInside);
                pen.Circle(new Vector2(foot.X, potTop - 7 * u), 5 * u, Handle);
                pen.Rect(foot.X - half + 6 * u, potTop + 6 * u, foot.X - half + 11 * u, foot.Y - 6 * u, Glass);
                break;
            case 3:
                // A tall bottle of oil or vinegar, its neck and cork.
                float shoulder = foot.Y - 46 * u;
                pen.Rect(foot.X - half, shoulder, foot.X + half, foot.Y, content);
                pen.Rect(foot.X - half * 0.45f, shoulder - 18 * u, foot.X + half * 0.45f, shoulder, content);
                pen.Rect(foot.X - half * 0.5f, shoulder - 24 * u, foot.X + half * 0.5f, shoulder - 17 * u, Handle);
                pen.Rect(foot.X - half * 0.75f, shoulder + 14 * u, foot.X + half * 0.75f, shoulder + 28 * u, Label);
                break;
            default:
                // A jar: glass with what it holds, a label and a lid; kinds 0, 1 and 4 differ in height.
                float tall = kind switch { 0 => 54f, 1 => 40f, _ => 62f } * u;
                float jarTop = foot.Y - tall;
                pen.Rect(foot.X - half, jarTop, foot.X + half, foot.Y, Glass);
                pen.Rect(foot.X - half + 2 * u, jarTop + tall * 0.3f, foot.X + half - 2 * u, foot.Y - 2 * u, content);
                pen.Rect(foot.X - half * 0.85f, jarTop - 8 * u, foot.X + half * 0.85f, jarTop + 2 * u, lid);
                pen.Rect(foot.X - half + 4 * u, jarTop + tall * 0.5f, foot.X + half - 4 * u, jarTop + tall * 0.72f, Label);
                pen.Rect(foot.X - half + 3 * u, jarTop + 6 * u, foot.X - half + 7 * u, jarTop + tall * 0.45f, Cloud);
                break;
        }
    }

    /// <summary>A rail across the splashback and pans hanging from it by their handles, stepping out from the edge.</summary>
    private static void HangingPans(WingPen pen, WingPlace place, int first, float width)
    {
        float u = place.Unit;
        float rail = place.Row(RailRow);
        pen.Rect(-1, rail - RailThickness * u / 2, width + 1, rail + RailThickness * u / 2, Steel);
        float @out = PanGap;
        for (int i = 0; i < MostRepeats; i++)
        {
            int n = first + i;
            float radius = (n % 4) switch { 0 => 30f, 1 => 38f, 2 => 26f, _ => 34f };
            float lowest = rail + (HandleLength + 2 * radius) * u;
            float near = place.X(lowest, @out);
            if (!place.InWindow(near))
            {
                break;
            }

            float x = place.Out(near, radius);
            var centre = new Vector2(x, rail + (HandleLength + radius - 4) * u);
            bool copper = n % 3 == 2;
            pen.Circle(new Vector2(x, rail), HookRadius * u, Handle);
            pen.Rect(x - HandleWidth * u / 2, rail + 2 * u, x + HandleWidth * u / 2, centre.Y - radius * u + 6 * u, copper ? Copper : Handle);
            pen.Circle(new Vector2(x, rail + 10 * u), 2.5f * u, Wall);
            pen.Circle(centre, radius * u, copper ? Copper : PanBody);
            pen.Circle(centre, radius * u * 0.78f, copper ? CopperInside : PanInside);
            pen.Ellipse(centre + new Vector2(-radius * u * 0.3f, -radius * u * 0.3f), radius * u * 0.22f, radius * u * 0.12f, copper ? Knob : Steel);
            @out += 2 * radius + PanGap;
        }
    }

    /// <summary>The wall behind the plates: tiles along the station's back edge and, when the strip is high, a window.</summary>
    private static void BackWall(List<FlatItem> into, Scenery.Edges edges, float unit)
    {
        var pen = new WingPen(into, Keep.Above(edges.Top));
        float width = edges.Width;
        float top = edges.Top;
        pen.Rect(-1, -1, width + 1, top, Wall);
        float tiles = top - BackTiles * unit;
        float grout = GroutWidth * unit;
        pen.Rect(-1, tiles, width + 1, top, Tile);
        for (float row = top - TileSize * unit; row > tiles; row -= TileSize * unit)
        {
            pen.Rect(-1, row - grout / 2, width + 1, row + grout / 2, Grout);
        }

        pen.Rect(-1, tiles - grout / 2, width + 1, tiles + grout / 2, Grout);
        for (float x = width / 2 % (TileSize * unit); x < width; x += TileSize * unit)
        {
            pen.Rect(x - grout / 2, tiles, x + grout / 2, top, Grout);
        }

        if (top >= BackWindowRoom * unit)
        {
            float bottom = tiles - (FrameWidth + SillHeight + 6) * unit;
            float glassTop = bottom - BackWindowHeight * unit;
            float half = BackWindowWidth * unit / 2;
            Window(pen, new RectangleF(width / 2 - half, glassTop, 2 * half, bottom - glassTop), unit);
        }

        float trim = Scenery.TrimWidth * unit;
        pen.Rect(-1, top - trim, width + 1, top, Trim);
    }

    /// <summary>A rectangle on the screen (System.Drawing's is not used in the window's code).</summary>
    private readonly record struct RectangleF(float X, float Y, float Width, float Height);
}
