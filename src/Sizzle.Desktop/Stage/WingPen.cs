using System.Numerics;
using Sizzle.Desktop.Drawing;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Stage;

/// <summary>A half of the screen: the points where <c>A x + B y + C</c> is not negative.</summary>
internal readonly record struct Keep(float A, float B, float C)
{
    /// <summary>Keeps the whole screen.</summary>
    public static readonly Keep All = new(0, 0, 1);

    public float Of(Vector2 p) => A * p.X + B * p.Y + C;

    /// <summary>The points at least <paramref name="margin"/> pixels beyond a side's edge, across the screen.</summary>
    public static Keep Beyond(Scenery.Edges edges, int side, float margin)
    {
        // The edge is x = x0 + k (y - y0); beyond it is side * (x - x0 - k (y - y0)) >= margin.
        var (a, b) = side < 0 ? (edges.LeftA, edges.LeftB) : (edges.RightA, edges.RightB);
        float k = Math.Abs(b.Y - a.Y) < 1e-4f ? 0f : (b.X - a.X) / (b.Y - a.Y);
        return new Keep(side, -side * k, -side * (a.X - k * a.Y) - margin);
    }

    /// <summary>The points above a screen row (rows count down from the top).</summary>
    public static Keep Above(float row) => new(0, -1, row);
}

/// <summary>
/// Draws flat shapes into the stage's list, each cut to the part of the screen its region keeps (a wing beyond
/// its edge, the strip above the back line) and, when given, to a box: a shape never spills out of the place it
/// is painted on, whatever the window's shape. Every shape is a convex polygon made into triangles.
/// </summary>
internal readonly struct WingPen
{
    private const int MaxCorners = 40;
    private const int CircleSides = 18;

    private readonly List<FlatItem> into;
    private readonly Keep region;
    private readonly bool boxed;
    private readonly Vector4 box;

    public WingPen(List<FlatItem> into, Keep region)
    {
        this.into = into;
        this.region = region;
    }

    private WingPen(WingPen pen, Vector4 box)
    {
        into = pen.into;
        region = pen.region;
        boxed = true;
        this.box = box;
    }

    /// <summary>True when the point lies in the pen's region.</summary>
    public bool Holds(Vector2 p) => region.Of(p) >= 0;

    /// <summary>The same pen, also cut to the box from (x0, y0) to (x1, y1).</summary>
    public WingPen Within(float x0, float y0, float x1, float y1) =>
        new(this, new Vector4(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1)));

    /// <summary>A rectangle between two corners (in either order).</summary>
    public void Rect(float x0, float y0, float x1, float y1, RayColor color)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = new Vector2(x0, y0);
        p[1] = new Vector2(x1, y0);
        p[2] = new Vector2(x1, y1);
        p[3] = new Vector2(x0, y1);
        Polygon(p, color);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RayColor color)
    {
        Span<Vector2> p = stackalloc Vector2[3];
        p[0] = a;
        p[1] = b;
        p[2] = c;
        Polygon(p, color);
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RayColor color)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = a;
        p[1] = b;
        p[2] = c;
        p[3] = d;
        Polygon(p, color);
    }

    public void Circle(Vector2 centre, float radius, RayColor color) => Ellipse(centre, radius, radius, color);

    public void Ellipse(Vector2 centre, float rx, float ry, RayColor color)
    {
        Span<Vector2> p = stackalloc Vector2[CircleSides];
        for (int i = 0; i < CircleSides; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / CircleSides);
            p[i] = centre + new Vector2(cos * rx, sin * ry);
        }

        Polygon(p, color);
    }

    /// <summary>The upper half of an ellipse, its flat side at the centre's row (a dome, a hill).</summary>
    public void Dome(Vector2 centre, float rx, float ry, RayColor color)
    {
        const int Steps = CircleSides / 2;
        Span<Vector2> p = stackalloc Vector2[Steps + 1];
        for (int i = 0; i <= Steps; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / Steps);
            p[i] = centre + new Vector2(cos * rx, -sin * ry);
        }

        Polygon(p, color);
    }

    /// <summary>A thick straight stroke from a to b.</summary>
    public void Stroke(Vector2 a, Vector2 b, float thickness, RayColor color)
    {
        var along = b - a;
        float length = along.Length();
        if (length < 1e-3f)
        {
            return;
        }

        var across = new Vector2(-along.Y, along.X) * (thickness * 0.5f / length);
        Quad(a - across, b - across, b + across, a + across, color);
    }

    /// <summary>A convex polygon, cut to the region (and the box), as triangles.</summary>
    public void Polygon(ReadOnlySpan<Vector2> corners, RayColor color)
    {
        if (corners.Length < 3 || corners.Length > MaxCorners / 2)
        {
            return;
        }

        Span<Vector2> a = stackalloc Vector2[MaxCorners];
        Span<Vector2> b = stackalloc Vector2[MaxCorners];
        corners.CopyTo(a);
        int n = Clip(a, corners.Length, b, region);
        if (boxed)
        {
            n = Clip(b, n, a, new Keep(1, 0, -box.X));
            n = Clip(a, n, b, new Keep(-1, 0, box.Z));
            n = Clip(b, n, a, new Keep(0, 1, -box.Y));
            n = Clip(a, n, b, new Keep(0, -1, box.W));
        }

        for (int i = 1; i + 1 < n; i++)
        {
            Scenery.Triangle(into, b[0], b[i], b[i + 1], color);
        }
    }

    /// <summary>One step of the usual polygon clipping: the part of a convex polygon that a half keeps.</summary>
    private static int Clip(ReadOnlySpan<Vector2> polygon, int count, Span<Vector2> into, Keep keep)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % count];
            float dp = keep.Of(p);
            float dq = keep.Of(q);
            if (dp >= 0 && n < MaxCorners)
            {
                into[n++] = p;
            }

            if ((dp >= 0) != (dq >= 0) && n < MaxCorners)
            {
                into[n++] = Vector2.Lerp(p, q, dp / (dp - dq));
            }
        }

        return n;
    }
}
