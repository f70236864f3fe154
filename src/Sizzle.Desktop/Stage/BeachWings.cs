/*
 * Appends a beach, as flat shapes, to a list, with one wing on each side of the station. Add runs
 * Side for the left and then the right; Side makes a WingPlace, which turns units and distances
 * from the edge into screen positions, a pen that draws, and a second pen, fit, used only to test
 * whether points clear the margin. Repeated things step outward from the edge until they leave the
 * window, while the bar and the boat are placed once or not at all. Shapes are layered in the
 * order they are added, ground and water first, so the calls in Side and the shapes within each
 * method cannot be freely reordered.
 */
using System.Numerics;
using Sizzle.Desktop.Drawing;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Stage;

/// <summary>
/// The beach beside the sunbeds: the sea and its surf along the top, continuing the station's own; striped beach
/// huts along the sand, a beach bar under an awning, palms, and sunshades where there is room. Laid out in units of
/// a picture 720 high (rows from the top, distances out from the edge); each thing is drawn only where it fits
/// whole beyond the edge, so a narrow wing shows less.
/// </summary>
internal static class BeachWings
{
    internal static readonly RayColor Sand = Scenery.Rgb(0xFAE4B8);
    internal static readonly RayColor WetSand = Scenery.Rgb(0xDDBF86);
    internal static readonly RayColor Sea = Scenery.Rgb(0x2C96CF);
    internal static readonly RayColor Wave = Scenery.Rgb(0x5DB7E2);
    internal static readonly RayColor Surf = Scenery.Rgb(0xE8F4FA);
    internal static readonly RayColor Wood = Scenery.Rgb(0x9C6B4A);
    internal static readonly RayColor WoodDark = Scenery.Rgb(0x744E34);
    internal static readonly RayColor Straw = Scenery.Rgb(0xE3B765);
    internal static readonly RayColor StrawDark = Scenery.Rgb(0xC49445);
    internal static readonly RayColor White = Scenery.Rgb(0xFFF6E6);
    internal static readonly RayColor Awning = Scenery.Rgb(0xE0533D);
    internal static readonly RayColor Roof = Scenery.Rgb(0xD9503E);
    internal static readonly RayColor Door = Scenery.Rgb(0x6B4A34);
    internal static readonly RayColor Trunk = Scenery.Rgb(0xA97C50);
    internal static readonly RayColor TrunkDark = Scenery.Rgb(0x8A6240);
    internal static readonly RayColor Frond = Scenery.Rgb(0x3FA34D);
    internal static readonly RayColor FrondDark = Scenery.Rgb(0x2E8540);
    internal static readonly RayColor Coconut = Scenery.Rgb(0x6B4A2E);
    internal static readonly RayColor Shade = Scenery.Rgb(0xE6C68E);
    internal static readonly RayColor Sail = Scenery.Rgb(0xFFFFFF);
    internal static readonly RayColor Trim = Scenery.Rgb(0x9C6B4A);

    /// <summary>The huts' colours in turn, the sunshades' too, and the bottles on the bar.</summary>
    internal static readonly RayColor[] Paints = [Scenery.Rgb(0x3CB4D8), Scenery.Rgb(0xF2B93E), Scenery.Rgb(0xE9707A), Scenery.Rgb(0x6CC38A)];

    /// <summary>
    /// Must stay above Palette, as must Paints: static initialisers run in textual order, and
    /// Palette spreads both arrays, so one declared later would still be null there.
    /// </summary>
    private static readonly RayColor[] Bottles = [Scenery.Rgb(0x4E9A5A), Scenery.Rgb(0xE8B33A), Scenery.Rgb(0xC23B2E), Scenery.Rgb(0x3C7DBF)];

    /// <summary>The sand along the edge, kept clear, and the boardwalk's rail on it.</summary>
    internal static readonly RayColor[] Ground = [Sand, Trim];

    /// <summary>Every paint the beach's wings use.</summary>
    internal static readonly RayColor[] Palette =
    [
        Sand, WetSand, Sea, Wave, Surf, Wood, WoodDark, Straw, StrawDark, White, Awning, Roof, Door, Trunk, TrunkDark, Frond, FrondDark,
        Coconut, Shade, Sail, Trim, .. Paints, .. Bottles,
    ];

    /// <summary>The station's surf, on the sand from z = 9.7 to z = 10.9, and its sea beyond (world units).</summary>
    public const float SurfNearZ = 9.7f;

    public const float SeaNearZ = 10.9f;

    // Sizes and spacings (units).
    /// <summary>A strip of bare sand along the edge: nothing stands nearer the station than this (units).</summary>
    private const float Margin = 26f;
    private const float WetSandDepth = 7f;
    /// <summary>
    /// From the sea's row down to the huts' feet. A hut with its roof is 92 + 30 = 122 units high,
    /// so its peak stays 38 units below the sea.
    /// </summary>
    private const float HutsBelowSea = 160f;
    private const float HutWidth = 74f;
    private const float HutHeight = 92f;
    private const float HutRoof = 30f;
    /// <summary>
    /// Clear space between hut walls. Each roof overhangs its wall by 6 units, so 18 leaves 6 units
    /// between neighbouring eaves; at 12 or less they would touch.
    /// </summary>
    private const float HutGap = 18f;
    private const int HutStripes = 5;
    private const float BarBase = 462f;
    private const float BarWidth = 196f;
    private const float BarCounter = 62f;
    private const float BarPosts = 70f;
    private const float BarAwning = 26f;
    private const float BarRoof = 34f;
    private const float StoolRow = 500f;
    private const float PalmBase = 706f;
    private const float PalmHeight = 236f;
    private const float PalmLean = 54f;
    private const float FrondLength = 78f;
    private const float FrondWidth = 15f;
    private const float PalmStep = 290f;
    private const float ShadeBase = 590f;
    private const float ShadeRadius = 42f;
    /// <summary>
    /// The gap between two sunshades, not their pitch: the step is 2 * 42 + 230 = 314 units.
    /// PalmStep and FloatStep, by contrast, are whole steps.
    /// </summary>
    private const float ShadeStep = 230f;
    private const float ShadePole = 66f;
    private const float BoatAbove = 20f;
    private const float FloatsAboveSurf = 36f;
    private const float FloatRadius = 4.5f;
    private const float FloatStep = 17f;

    /// <summary>Where the bar stands on each wing: near the station on the left, further out on the right.</summary>
    private const float LeftBarOut = 30f;
    private const float RightBarOut = 150f;

    private const float ToyRow = 656f;
    private const float ToyStep = 64f;
    /// <summary>
    /// Must match the cases in Toy. A further kind without its own case would fall to the default
    /// there and come out as another starfish.
    /// </summary>
    private const int ToyKinds = 3;
    private const int StarPoints = 5;

    /// <summary>
    /// A ceiling on the stepping loops, which normally end sooner, when a position leaves the
    /// window. It bounds the work even if the scale is tiny and the steps hardly advance.
    /// </summary>
    private const int MostRepeats = 48;
    /// <summary>
    /// FrondAngles needs at least this many entries, since FrondTip indexes it with each number
    /// below Fronds; it also sizes the buffer of tips in Palms.
    /// </summary>
    private const int Fronds = 7;

    /// <summary>The leaves' directions round the crown, degrees on the screen (0 out, -90 up), and how far each droops.</summary>
    private static readonly float[] FrondAngles = [-172f, -136f, -104f, -72f, -40f, -6f, 168f];

    /// <summary>
    /// Both wings get the same rows for surf and sea, so the water lines up across the station. The
    /// row arguments are screen positions already, while unit is the scale that turns layout units
    /// into them.
    /// </summary>
    public static void Add(List<FlatItem> into, Scenery.Edges edges, float unit, float surfRow, float seaRow)
    {
        Side(into, edges, -1, unit, surfRow, seaRow);
        Side(into, edges, 1, unit, surfRow, seaRow);
    }

    private static void Side(List<FlatItem> into, Scenery.Edges edges, int side, float unit, float surfRow, float seaRow)
    {
        var place = new WingPlace(edges, side, unit);
        var pen = new WingPen(into, Keep.Beyond(edges, side, 0));
        // Starts Margin units further out than pen and never draws; the methods below only ask it
        // Holds. Things are tested against this stricter region but drawn with pen, so shadows and
        // overhangs may reach into the margin without being cut there.
        var fit = new WingPen(into, Keep.Beyond(edges, side, Margin * unit));
        float width = edges.Width;
        float height = edges.Height;
        // Covers the whole window and relies on pen to keep it to this wing. The extra pixel on
        // each side avoids a bare line at the window's border.
        pen.Rect(-1, -1, width + 1, height + 1, Sand);
        // With seaRow at or above the window's top there is no water to show, and the sand just
        // painted is left as it is.
        if (seaRow > 0)
        {
            Water(pen, place, surfRow, seaRow, width);
        }

        // Clamping to 0 keeps the huts in view when the sea lies above the window: their feet then
        // stand 160 units from the top. With seaRow 90 and unit 1 they stand at 250.
        float hutBase = Math.Max(seaRow, 0) + HutsBelowSea * unit;
        // The last argument shifts where the cycle of colours begins, so the two wings do not
        // mirror each other: the left starts with Paints[1], the right with Paints[0]. The calls
        // below do the same for sunshades, toys and palms.
        Huts(pen, fit, place, hutBase, side < 0 ? 1 : 0);
        Bar(pen, fit, place, side < 0 ? LeftBarOut : RightBarOut);
        Shades(pen, fit, place, side < 0 ? 2 : 0);
        Toys(pen, fit, place, side < 0 ? 0 : 1);
        Palms(pen, fit, place, side < 0 ? 0 : 1);
        // The waterline is 20 units above seaRow and the mainsail's tip 60 above that, so more
        // than 80 units of sea are needed to keep the sail below the window's top.
        if (seaRow > (BoatAbove + 60) * unit)
        {
            Boat(pen, fit, place, seaRow - BoatAbove * unit, side < 0 ? 150f : 90f);
        }
    }

    /// <summary>The sea down to the station's surf line, a few wave crests on it, the surf and the wet sand below.</summary>
    private static void Water(WingPen pen, WingPlace place, float surfRow, float seaRow, float width)
    {
        float u = place.Unit;
        pen.Rect(-1, -1, width + 1, seaRow, Sea);
        // The surfRow terms cancel, so the lower edge is seaRow + WetSandDepth * u. It goes over
        // the sea and under the surf, which is painted next.
        pen.Rect(-1, surfRow, width + 1, surfRow + WetSandDepth * u + (seaRow - surfRow), WetSand);
        pen.Rect(-1, seaRow - (seaRow - surfRow) * 0.5f, width + 1, surfRow + (seaRow - surfRow) * 1.2f, Surf);
        float anchor = place.X(seaRow, 0);
        float floats = seaRow - FloatsAboveSurf * u;
        // Leaves the floats out when the sea is so shallow that their line would come within one
        // float's diameter (9 units) of the window's top.
        if (floats > FloatRadius * 2 * u)
        {
            // A line of floats along the bathing area, out from the edge at every shape.
            pen.Rect(-1, floats - 0.8f * u, width + 1, floats + 0.8f * u, White);
            // Measured at the floats' own row, because the edge's position is looked up by row and
            // need not be the same as at seaRow.
            float start = place.X(floats, 0);
            // Floats are only 17 units apart, so this loop gets four times the usual ceiling: 192
            // floats reach 9 + 191 * 17 = 3256 units out.
            for (int k = 0; k < MostRepeats * 4; k++)
            {
                float x = place.Out(start, FloatRadius * 2 + k * FloatStep);
                // Each step goes further out, so once one position has left the window the rest
                // would too, and the loop can stop. The other stepping loops end by the same rule.
                if (!place.InWindow(x))
                {
                    break;
                }

                pen.Circle(new Vector2(x, floats), FloatRadius * u, k % 2 == 0 ? Awning : White);
            }
        }

        for (int row = 0; row < 3; row++)
        {
            // Crests lie 22, 52 and 82 units above seaRow. Rows only go higher, so the first one
            // within 4 units of the window's top ends the loop.
            float y = seaRow - (22 + 30 * row) * u;
            if (y < 4 * u)
            {
                break;
            }

            for (int k = 0; k < MostRepeats; k++)
            {
                // The 47 units per row stagger the crests: the rows start at 40, 87 and 134 units
                // out, so they do not stand in columns.
                float x = place.Out(anchor, 40 + k * 110 + row * 47);
                if (!place.InWindow(x))
                {
                    break;
                }

                pen.Ellipse(new Vector2(x, y), 20 * u, 2.5f * u, Wave);
            }
        }
    }

    /// <summary>A row of striped huts along the sand, stepping out from the edge.</summary>
    private static void Huts(WingPen pen, WingPen fit, WingPlace place, float foot, int first)
    {
        float u = place.Unit;
        // Distance of the next hut's near wall from the edge. It grows by 74 + 18 = 92 each time,
        // giving 32, 124, 216 and so on, whether or not the hut was drawn.
        float @out = Margin + 6;
        for (int i = 0; i < MostRepeats; i++)
        {
            float near = place.X(foot, @out);
            if (!place.InWindow(near))
            {
                break;
            }

            float far = place.Out(near, HutWidth);
            float top = foot - HutHeight * u;
            // Tests the near side at the foot and again at the roof's peak, 122 units higher,
            // since a leaning edge may leave room at one row and not at the other. A hut that
            // fails is skipped, not the end of the row, as one further out may fit.
            if (fit.Holds(new Vector2(near, foot)) && fit.Holds(new Vector2(near, top - HutRoof * u)))
            {
                // On the left wing "out" runs towards smaller x, so near and far are sorted before
                // they serve as left and right.
                Hut(pen, Math.Min(near, far), Math.Max(near, far), top, foot, Paints[(first + i) % Paints.Length], u);
            }

            @out += HutWidth + HutGap;
        }
    }

    private static void Hut(WingPen pen, float left, float right, float top, float foot, RayColor colour, float u)
    {
        float wide = right - left;
        pen.Ellipse(new Vector2((left + right) / 2, foot), wide * 0.62f, 7 * u, Shade);
        pen.Rect(left, top, right, foot, White);
        // Five coloured stripes with four white gaps make nine equal bands, about 8.2 units each
        // on a 74-unit hut. Both outer bands are coloured, and the gaps are the white wall showing
        // through.
        float stripe = wide / (2 * HutStripes - 1);
        for (int s = 0; s < HutStripes; s++)
        {
            pen.Rect(left + 2 * s * stripe, top, left + (2 * s + 1) * stripe, foot, colour);
        }

        float middle = (left + right) / 2;
        float eave = 6 * u;
        pen.Triangle(new Vector2(left - eave, top + 2 * u), new Vector2(right + eave, top + 2 * u), new Vector2(middle, top - HutRoof * u), Roof);
        float door = wide * 0.17f;
        pen.Rect(middle - door, foot - HutHeight * 0.55f * u, middle + door, foot, Door);
        // Sits on the top edge of the door's rectangle with the same half-width, which turns the
        // two shapes into one arched door.
        pen.Dome(new Vector2(middle, foot - HutHeight * 0.55f * u), door, door, Door);
        pen.Rect(left - 2 * u, foot - 3 * u, right + 2 * u, foot + 2 * u, WoodDark);
    }

    /// <summary>The beach bar: a thatched roof over a striped awning on posts, a counter with bottles, stools in front.</summary>
    private static void Bar(WingPen pen, WingPen fit, WingPlace place, float @out)
    {
        float u = place.Unit;
        float foot = place.Row(BarBase);
        float stools = place.Row(StoolRow);
        // Measured at the stools' row, 38 units below the bar's foot, because the stools are the
        // part that stands lowest. The bar's sides then follow from this one position.
        float near = place.X(stools, @out);
        // The bar is drawn whole or not at all: it needs its full 196 units, and its near side
        // must clear the margin at the stools' row.
        if (!place.Whole(near, BarWidth) || !fit.Holds(new Vector2(near, stools)))
        {
            return;
        }

        float far = place.Out(near, BarWidth);
        float left = Math.Min(near, far);
        float right = Math.Max(near, far);
        // Heights stack upward from the foot: with the foot at 462 units, the counter is at 400,
        // the awning's hem at 330, its top at 304 and the thatch's top at 270.
        float counter = foot - BarCounter * u;
        float awning = counter - BarPosts * u;
        float roof = awning - BarAwning * u;
        float post = 7 * u;

        pen.Ellipse(new Vector2((left + right) / 2, foot + 4 * u), (right - left) * 0.6f, 10 * u, Shade);
        pen.Rect(left + 6 * u, awning, left + 6 * u + post, counter, WoodDark);
        pen.Rect(right - 6 * u - post, awning, right - 6 * u, counter, WoodDark);

        // Bottles along the back of the counter.
        for (int b = 0; b < 6; b++)
        {
            float x = left + (28 + b * 26) * u;
            var colour = Bottles[b % Bottles.Length];
            pen.Rect(x - 5 * u, counter - 24 * u, x + 5 * u, counter, colour);
            // The neck reaches one unit down into the body, so no gap can show between them.
            pen.Rect(x - 2 * u, counter - 33 * u, x + 2 * u, counter - 23 * u, colour);
        }

        pen.Rect(left, counter, right, foot, Wood);
        for (float x = left + 18 * u; x < right - 4 * u; x += 18 * u)
        {
            pen.Rect(x - u, counter + 8 * u, x + u, foot, WoodDark);
        }

        // Painted after the posts, bottles and planks so that it covers the joints where they meet
        // the counter's edge.
        pen.Rect(left - 6 * u, counter - 4 * u, right + 6 * u, counter + 8 * u, Straw);

        // The awning's stripes and its scalloped hem, then the thatch above.
        int stripes = 8;
        // The awning overhangs the bar by 8 units at each end, so eight stripes share 196 + 16 =
        // 212 units, 26.5 each.
        float stripe = (right - left + 16 * u) / stripes;
        for (int s = 0; s < stripes; s++)
        {
            float x0 = left - 8 * u + s * stripe;
            var colour = s % 2 == 0 ? Awning : White;
            pen.Rect(x0, roof, x0 + stripe, awning, colour);
            pen.Triangle(new Vector2(x0, awning), new Vector2(x0 + stripe, awning), new Vector2(x0 + stripe / 2, awning + 10 * u), colour);
        }

        pen.Quad(new Vector2(left - 16 * u, roof + 2 * u), new Vector2(right + 16 * u, roof + 2 * u), new Vector2(right - 22 * u, roof - BarRoof * u),
            new Vector2(left + 22 * u, roof - BarRoof * u), Straw);
        // Seven strokes on the inner eighths of the thatch's lower edge; 0 and 8 would lie on its
        // corners. Each leans 6 units towards the middle, in keeping with a roof that narrows
        // upward.
        for (int s = 1; s < 8; s++)
        {
            float x = left - 16 * u + s * (right - left + 32 * u) / 8;
            pen.Stroke(new Vector2(x, roof + 2 * u), new Vector2(x + (x < (left + right) / 2 ? 6 : -6) * u, roof - BarRoof * u), 2 * u, StrawDark);
        }

        // Stools in front of the counter.
        for (int s = 0; s < 3; s++)
        {
            // Stools stand at 0.22, 0.50 and 0.78 of the width, which is symmetric, so they need
            // no mirroring between the wings.
            float x = left + (right - left) * (0.22f + 0.28f * s);
            pen.Rect(x - 2.5f * u, stools - 34 * u, x + 2.5f * u, stools, WoodDark);
            pen.Ellipse(new Vector2(x, stools - 34 * u), 13 * u, 5 * u, Awning);
        }
    }

    /// <summary>Sunshades over towels, where the wing is wide enough, stepping out from the edge.</summary>
    private static void Shades(WingPen pen, WingPen fit, WingPlace place, int first)
    {
        float u = place.Unit;
        float foot = place.Row(ShadeBase);
        float @out = Margin + 4;
        for (int i = 0; i < MostRepeats; i++)
        {
            float towelFoot = foot + 26 * u;
            // Taken at the towel's lower edge, the lowest row of the group, as the starting point
            // for the whole sunshade.
            float near = place.X(towelFoot, @out);
            if (!place.InWindow(near))
            {
                break;
            }

            float x = place.Out(near, ShadeRadius + 4);
            var colour = Paints[(first + i) % Paints.Length];
            var dome = new Vector2(x, foot - ShadePole * u);
            // Stepping back 46 units from the pole returns to the near side. It is tested at the
            // towel's foot and at the dome's height, so a leaning edge cannot cut either.
            if (fit.Holds(new Vector2(place.Out(x, -ShadeRadius - 4), towelFoot)) && fit.Holds(new Vector2(place.Out(x, -ShadeRadius - 4), dome.Y)))
            {
                pen.Ellipse(new Vector2(x, foot), ShadeRadius * 0.9f * u, 8 * u, Shade);
                // The lower edge is shifted 12 units outward, so the towel slants. Its colour is
                // two places on from the sunshade's among four paints, so the two always differ.
                pen.Quad(new Vector2(place.Out(x, -30), foot - 4 * u), new Vector2(place.Out(x, 14), foot - 4 * u),
                    new Vector2(place.Out(x, 26), towelFoot), new Vector2(place.Out(x, -18), towelFoot), Paints[(first + i + 2) % Paints.Length]);
                pen.Stroke(new Vector2(x, foot), dome, 3.5f * u, WoodDark);
                pen.Dome(dome, ShadeRadius * u, ShadeRadius * 0.55f * u, colour);
                pen.Triangle(dome + new Vector2(-ShadeRadius * u * 0.33f, 0), dome + new Vector2(ShadeRadius * u * 0.33f, 0), dome + new Vector2(0, -ShadeRadius * 0.55f * u), White);
                pen.Circle(dome + new Vector2(0, -ShadeRadius * 0.55f * u), 3 * u, WoodDark);
            }

            @out += 2 * ShadeRadius + ShadeStep;
        }
    }

    /// <summary>Things left on the sand (a bucket and spade, a ball, a starfish), in a row stepping out from the edge.</summary>
    private static void Toys(WingPen pen, WingPen fit, WingPlace place, int first)
    {
        float u = place.Unit;
        float foot = place.Row(ToyRow);
        float @out = Margin + 6;
        for (int i = 0; i < MostRepeats; i++)
        {
            float near = place.X(foot, @out);
            if (!place.InWindow(near))
            {
                break;
            }

            int kind = (first + i) % ToyKinds;
            // Toys are centred 16 units out from the tested point, which is the half-width of the
            // bucket's shadow.
            var at = new Vector2(place.Out(near, 16), foot);
            if (fit.Holds(new Vector2(near, foot)))
            {
                // Passes the running number as well as the kind: kinds repeat every 3 and paints
                // every 4, so successive buckets change colour.
                Toy(pen, kind, first + i, at, u);
            }

            // The space after a toy depends on its kind: 64, 78 or 92 units. Starting with kind 0,
            // toys are placed from 32, 96, 174 and 266 units out.
            @out += ToyStep + 14 * kind;
        }
    }

    private static void Toy(WingPen pen, int kind, int n, Vector2 foot, float u)
    {
        var colour = Paints[n % Paints.Length];
        switch (kind)
        {
            case 0:
                // A bucket with its handle, a spade stuck in the sand beside it.
                pen.Ellipse(foot + new Vector2(0, 1 * u), 16 * u, 4 * u, Shade);
                // The spade goes in before the bucket, so the bucket overlaps it and appears to
                // stand in front.
                pen.Stroke(foot + new Vector2(12 * u, 0), foot + new Vector2(20 * u, -30 * u), 2.5f * u, WoodDark);
                pen.Quad(foot + new Vector2(8 * u, -2 * u), foot + new Vector2(16 * u, 0), foot + new Vector2(15 * u, 6 * u), foot + new Vector2(7 * u, 4 * u), Awning);
                pen.Quad(foot + new Vector2(-11 * u, -22 * u), foot + new Vector2(11 * u, -22 * u), foot + new Vector2(8 * u, 0), foot + new Vector2(-8 * u, 0), colour);
                pen.Rect(foot.X - 12 * u, foot.Y - 24 * u, foot.X + 12 * u, foot.Y - 20 * u, White);
                pen.Stroke(foot + new Vector2(-10 * u, -23 * u), foot + new Vector2(0, -32 * u), 1.5f * u, WoodDark);
                pen.Stroke(foot + new Vector2(0, -32 * u), foot + new Vector2(10 * u, -23 * u), 1.5f * u, WoodDark);
                break;
            case 1:
                // A beach ball: its colour, a white band and a blue cap.
                var centre = foot + new Vector2(0, -12 * u);
                pen.Ellipse(foot, 13 * u, 3.5f * u, Shade);
                pen.Circle(centre, 12 * u, colour);
                pen.Ellipse(centre, 4.5f * u, 12 * u, White);
                pen.Circle(centre + new Vector2(-4 * u, -5 * u), 3 * u, Sail);
                break;
            default:
                // A starfish: five arms round a middle.
                var middle = foot + new Vector2(0, -6 * u);
                for (int a = 0; a < StarPoints; a++)
                {
                    // Starts at -90 degrees, which is up because rows grow downward, and turns 72
                    // degrees per arm.
                    float angle = -MathF.PI / 2 + a * MathF.Tau / StarPoints;
                    var (sin, cos) = MathF.SinCos(angle);
                    // An arm's base corners lie 36 degrees to either side at radius 4, and its tip
                    // at 13. Neighbouring arms share a corner, so the star closes. The factor 0.6
                    // on the sines flattens it as if lying on the sand.
                    var (sinL, cosL) = MathF.SinCos(angle - MathF.PI / StarPoints);
                    var (sinR, cosR) = MathF.SinCos(angle + MathF.PI / StarPoints);
                    pen.Triangle(middle + new Vector2(cosL, sinL * 0.6f) * (4 * u), middle + new Vector2(cos, sin * 0.6f) * (13 * u),
                        middle + new Vector2(cosR, sinR * 0.6f) * (4 * u), Roof);
                }

                // Fills the hole the five triangles leave in the middle.
                pen.Ellipse(middle, 4.5f * u, 3 * u, Roof);
                break;
        }
    }

    /// <summary>Palms on the sand near the front, leaning out, stepping out from the edge where their crowns fit.</summary>
    private static void Palms(WingPen pen, WingPen fit, WingPlace place, int first)
    {
        float u = place.Unit;
        float @out = 20f;
        // Allocated once, outside the loop, because stack memory is released only when the method
        // returns. Each attempt overwrites all the tips.
        Span<Vector2> tips = stackalloc Vector2[Fronds];
        for (int i = 0; i < MostRepeats; i++)
        {
            int n = first + i;
            // Odd numbers give a palm at 0.8 of the height with its foot 40 units higher up the
            // picture, which reads as one standing further back.
            float tall = PalmHeight * (n % 2 == 0 ? 1f : 0.8f);
            float baseRow = place.Row(PalmBase - (n % 2 == 0 ? 0 : 40));
            float nearBase = place.X(baseRow, @out);
            if (!place.InWindow(nearBase))
            {
                break;
            }

            var foot = new Vector2(nearBase, baseRow);
            // The crown is 54 + 46.8 = 100.8 units out from the foot. The frond that reaches
            // furthest back goes about 77 units, so its tip still lies outward of the foot.
            var crown = place.At(foot, PalmLean + FrondLength * 0.6f, -tall);
            bool fits = fit.Holds(foot);
            for (int f = 0; f < Fronds; f++)
            {
                // The tips tested here are the very ones Palm draws, so the check and the picture
                // cannot drift apart.
                tips[f] = FrondTip(place, crown, f, u);
                fits &= fit.Holds(tips[f]);
            }

            if (fits)
            {
                Palm(pen, place, foot, crown, tips, u);
            }

            // A palm that fails moves the next try on by just 30 units, to find the nearest place
            // that fits; a drawn one moves it by 290. Failed tries also advance n, so tall and
            // short alternate by attempt, not by palm drawn.
            @out += fits ? PalmStep : 30f;
        }
    }

    /// <summary>
    /// Turns one angle into a tip 78 units from the crown, then lowers it by 14 units if the frond
    /// is mostly sideways (cosine beyond 0.6); those at -104 and -72 stay up. At -40 degrees the
    /// tip is about 60 units out and 50 - 14 = 36 up.
    /// </summary>
    private static Vector2 FrondTip(WingPlace place, Vector2 crown, int f, float u)
    {
        var (sin, cos) = MathF.SinCos(FrondAngles[f] * MathF.PI / 180f);
        // Angles count from "out", so the left wing's palms are the right wing's mirrored.
        return new Vector2(place.Out(crown.X, cos * FrondLength), crown.Y + sin * FrondLength * u + (MathF.Abs(cos) > 0.6f ? 14 * u : 0));
    }

    private static void Palm(WingPen pen, WingPlace place, Vector2 foot, Vector2 crown, ReadOnlySpan<Vector2> tips, float u)
    {
        pen.Ellipse(new Vector2(crown.X, foot.Y + 2 * u), FrondLength * 0.8f * u, 9 * u, Shade);
        const int Segments = 7;
        // The curve's control point, which the trunk is pulled towards but does not touch. Lying
        // only 4 units out at half height, it makes the trunk rise steeply first and lean later.
        var bend = new Vector2(place.Out(foot.X, 4), (foot.Y + crown.Y) / 2);
        for (int s = 0; s < Segments; s++)
        {
            float t0 = s / (float)Segments;
            float t1 = (s + 1) / (float)Segments;
            var a = Curve(foot, bend, crown, t0);
            var b = Curve(foot, bend, crown, t1);
            // Tapers from 15 units at the foot to about 9.9 in the last of the seven segments.
            float thick = (15f - 6f * t0) * u;
            // Each segment runs 12 percent past its end, so the bend leaves no notches between
            // strokes; the alternating browns make the rings.
            pen.Stroke(a, b + (b - a) * 0.12f, thick, s % 2 == 0 ? Trunk : TrunkDark);
        }

        for (int f = 0; f < Fronds; f++)
        {
            var tip = tips[f];
            var along = tip - crown;
            // A vector at right angles to the frond, scaled to its half-width, so the leaf is 30
            // units across at its widest, 45 percent of the way to the tip. The tip must differ
            // from the crown, or normalising would give NaN.
            var across = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (FrondWidth * u);
            var middle = crown + along * 0.45f;
            pen.Quad(crown, middle + across, tip, middle - across, f % 2 == 0 ? Frond : FrondDark);
            pen.Stroke(crown, tip, 1.6f * u, FrondDark);
        }

        pen.Circle(crown + new Vector2(-5 * u, 6 * u), 7 * u, Coconut);
        pen.Circle(crown + new Vector2(6 * u, 7 * u), 7 * u, Coconut);
        pen.Circle(crown + new Vector2(0, 13 * u), 6.5f * u, Coconut);
    }

    /// <summary>
    /// A quadratic Bézier curve: t = 0 gives a, t = 1 gives c, and t = 0.5 gives a quarter of a,
    /// half of b and a quarter of c.
    /// </summary>
    private static Vector2 Curve(Vector2 a, Vector2 b, Vector2 c, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;

    /// <summary>A sailing boat out at sea, where the wing is wide enough.</summary>
    private static void Boat(WingPen pen, WingPen fit, WingPlace place, float waterline, float @out)
    {
        float u = place.Unit;
        float near = place.X(waterline, @out);
        // Needs 70 units of width at the waterline and a near side that clears the margin at the
        // height of the mainsail's tip; otherwise the wing has no boat.
        if (!place.Whole(near, 70) || !fit.Holds(new Vector2(near, waterline - 60 * u)))
        {
            return;
        }

        // The middle of the 70 units just checked, so the hull's 34 units to either side stay
        // inside them. Hull and sails are measured with place.Out from here, which mirrors the
        // boat between the wings.
        float x = place.Out(near, 35);
        pen.Quad(new Vector2(place.Out(x, -34), waterline - 12 * u), new Vector2(place.Out(x, 34), waterline - 12 * u),
            new Vector2(place.Out(x, 24), waterline), new Vector2(place.Out(x, -24), waterline), WoodDark);
        pen.Rect(x - 1.5f * u, waterline - 62 * u, x + 1.5f * u, waterline - 12 * u, WoodDark);
        pen.Triangle(new Vector2(place.Out(x, 3), waterline - 60 * u), new Vector2(place.Out(x, 3), waterline - 16 * u), new Vector2(place.Out(x, 30), waterline - 16 * u), Sail);
        pen.Triangle(new Vector2(place.Out(x, -3), waterline - 50 * u), new Vector2(place.Out(x, -3), waterline - 16 * u), new Vector2(place.Out(x, -22), waterline - 16 * u), Awning);
    }
}
