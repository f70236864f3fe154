using System.Numerics;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Scene;
using Sizzle.Game.Flow;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Stage;

/// <summary>
/// The stage's wings: a painted flat at each side of the station and, where plates are served, a strip across
/// the top, drawn over the world and under the interface. Each edge is where a line of the world (the station's
/// side, the back at z = <see cref="BackZ"/>) falls on the screen, so that what the
/// rules send "off-screen" (customers walking off to x = +/-10, spatulas backing away from their slot, plates
/// queued to the right or slid away to the back) is behind a wing at every window shape. Only the desktop draws
/// them: the rules never see them.
/// </summary>
internal static class Scenery
{
    /// <summary>
    /// The station's sides by kind: beyond its widest slot, inside where anything it sends away comes to rest. A
    /// grill's spatula backs 6 away from a middle slot (its blade then starts at 5.15); beach customers walk off
    /// to 10 (and the umbrella of a slot at x = 4 reaches 6); the pans send nothing off at the sides.
    /// </summary>
    public const float GrillSideX = 5.1f;

    public const float BeachSideX = 7f;

    public const float PanSideX = 6.5f;

    /// <summary>Height of the line the side wings are cut along: the table top (the sand lies a little lower).</summary>
    public const float SideLineY = 0f;

    /// <summary>
    /// The back line, on the table beyond the plate row (z = 5, its far rim at 6.45): a plate slid away (to z = 15,
    /// its near rim at 13.55) lies wholly beyond the line from the camera through it.
    /// </summary>
    public const float BackZ = 13.4f;

    public const float BackY = 0f;

    /// <summary>
    /// The window shape whose width the camera keeps in view when the window is narrower: the station and a strip
    /// of each wing. Wider windows see more of the wings; a portrait one more of the station's depth.
    /// </summary>
    public const float FramedAspect = FrontEnd.Worlds.StageFraming.FramedAspect;

    // The two z values the side line is taken through; both stay in front of the camera at every shape.
    private const float SideLineNearZ = -4f;
    private const float SideLineFarZ = 12f;

    /// <summary>Width of the painted trim along a wing's inner edge, and of its boards, in pixels at 720 high.</summary>
    private const float TrimWidth = 10f;
    private const float BoardWidth = 46f;
    private const float ReferenceHeight = 720f;

    private static readonly Look Beach = new(RayColor(0xFFF4E2), RayColor(0x3CB4D8), RayColor(0x9C6B4A));
    private static readonly Look Kitchen = new(RayColor(0xF1E3CF), RayColor(0xE2C9A9), RayColor(0x8A5A3C));

    /// <summary>Frames the scene's camera for the stage (the rules never read the camera's lens).</summary>
    public static void Frame(Sizzle.Engine.Rendering.Camera camera) => FrontEnd.Worlds.StageFraming.Frame(camera);

    /// <summary>Which station the scene shows: the beach has the sea, a grill level shows the grill.</summary>
    public static StationKind StationOf(World world) => StationView.Of(world).Station;

    public static float SideXOf(StationKind station) => station switch
    {
        StationKind.Beach => BeachSideX,
        StationKind.Grill => GrillSideX,
        _ => PanSideX,
    };

    /// <summary>Where the wings' edges fall for this camera and window (Raylib's screen, pixels from the upper-left).</summary>
    public static Edges EdgesFor(Sizzle.Engine.Rendering.Camera camera, int width, int height, StationKind station)
    {
        float sideX = SideXOf(station);
        bool beach = station == StationKind.Beach;
        var left = Line(camera, height, -sideX);
        var right = Line(camera, height, sideX);
        float top = float.NegativeInfinity;
        if (!beach)
        {
            var p = camera.WorldToScreenPoint(new Vector3(0, BackY, BackZ));
            if (p.Z > camera.NearClip)
            {
                top = height - p.Y;
            }
        }

        return new Edges(left.A, left.B, right.A, right.B, top, width, height);
    }

    /// <summary>Adds the wings to the frame's stage drawings for the scene's main camera.</summary>
    public static void Add(World world, DrawFrame frame, int width, int height)
    {
        var camera = world.MainCamera;
        if (camera is null || width <= 0 || height <= 0)
        {
            return;
        }

        var station = StationOf(world);
        var edges = EdgesFor(camera, width, height, station);
        var look = station == StationKind.Beach ? Beach : Kitchen;
        var into = frame.Stage;
        float unit = height / ReferenceHeight;
        if (edges.Top > 0)
        {
            Quad(into, new(0, 0), new(width, 0), new(width, edges.Top), new(0, edges.Top), look.Wall);
            Quad(into, new(0, edges.Top - TrimWidth * unit), new(width, edges.Top - TrimWidth * unit), new(width, edges.Top), new(0, edges.Top), look.Trim);
        }

        Wing(into, edges, -1, look, unit);
        Wing(into, edges, 1, look, unit);
    }

    /// <summary>One side's flat: its face, boards parallel to its edge, and a trim along the edge.</summary>
    private static void Wing(List<FlatItem> into, Edges edges, int side, Look look, float unit)
    {
        float reach = edges.Width + edges.Height;
        float board = BoardWidth * unit;
        float trim = TrimWidth * unit;
        Band(into, edges, side, 0f, reach, look.Wall);
        // Boards of the other colour, every other board's width, out to the window's edge.
        for (float d = board; d < reach; d += 2 * board)
        {
            Band(into, edges, side, d, d + board, look.Board);
        }

        Band(into, edges, side, 0f, trim, look.Trim);
    }

    /// <summary>
    /// The part of the window that lies between <paramref name="from"/> and <paramref name="to"/> pixels beyond a
    /// side's edge (measured across the screen), as triangles.
    /// </summary>
    private static void Band(List<FlatItem> into, Edges edges, int side, float from, float to, RayColor color)
    {
        Span<Vector2> polygon = stackalloc Vector2[MaxCorners];
        Span<Vector2> scratch = stackalloc Vector2[MaxCorners];
        polygon[0] = new Vector2(0, 0);
        polygon[1] = new Vector2(edges.Width, 0);
        polygon[2] = new Vector2(edges.Width, edges.Height);
        polygon[3] = new Vector2(0, edges.Height);
        int n = Clip(polygon, 4, scratch, edges, side, from, keepAbove: true);
        n = Clip(scratch, n, polygon, edges, side, to, keepAbove: false);
        for (int i = 1; i + 1 < n; i++)
        {
            Triangle(into, polygon[0], polygon[i], polygon[i + 1], color);
        }
    }

    private const int MaxCorners = 8;

    /// <summary>
    /// Clips a convex polygon to the points whose distance beyond the side's edge is above (or below) a limit:
    /// one step of the usual polygon clipping against a line.
    /// </summary>
    private static int Clip(ReadOnlySpan<Vector2> polygon, int count, Span<Vector2> into, Edges edges, int side, float limit, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % count];
            float da = edges.Beyond(side, a) - limit;
            float db = edges.Beyond(side, b) - limit;
            if (!keepAbove)
            {
                da = -da;
                db = -db;
            }

            if (da >= 0 && n < MaxCorners)
            {
                into[n++] = a;
            }

            if ((da >= 0) != (db >= 0) && n < MaxCorners)
            {
                into[n++] = Vector2.Lerp(a, b, da / (da - db));
            }
        }

        return n;
    }

    private static (Vector2 A, Vector2 B) Line(Sizzle.Engine.Rendering.Camera camera, int height, float x)
    {
        var a = camera.WorldToScreenPoint(new Vector3(x, SideLineY, SideLineNearZ));
        var b = camera.WorldToScreenPoint(new Vector3(x, SideLineY, SideLineFarZ));
        return (new Vector2(a.X, height - a.Y), new Vector2(b.X, height - b.Y));
    }

    private static void Quad(List<FlatItem> into, Vector2 a, Vector2 b, Vector2 c, Vector2 d, RayColor color)
    {
        Triangle(into, a, b, c, color);
        Triangle(into, a, c, d, color);
    }

    /// <summary>A filled triangle; Raylib wants its corners counter-clockwise on the screen.</summary>
    private static void Triangle(List<FlatItem> into, Vector2 a, Vector2 b, Vector2 c, RayColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(cross) < 1e-3f)
        {
            return;
        }

        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        into.Add(new FlatItem { Kind = FlatKind.Triangle, X = a.X, Y = a.Y, W = b.X, H = b.Y, A = c.X, B = c.Y, Color = color });
    }

    private static RayColor RayColor(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

    private readonly record struct Look(RayColor Wall, RayColor Board, RayColor Trim);

    /// <summary>
    /// The wings' edges on the screen: each side's edge is the line through two points; the top strip reaches
    /// down to <see cref="Top"/> (negative infinity when there is none).
    /// </summary>
    internal readonly record struct Edges(Vector2 LeftA, Vector2 LeftB, Vector2 RightA, Vector2 RightB, float Top, int Width, int Height)
    {
        /// <summary>Where a side's edge crosses the screen row <paramref name="y"/>.</summary>
        public float SideX(int side, float y)
        {
            var (a, b) = side < 0 ? (LeftA, LeftB) : (RightA, RightB);
            return Math.Abs(b.Y - a.Y) < 1e-4f ? a.X : a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
        }

        /// <summary>How far a screen point lies beyond a side's edge, across the screen (negative: on the station's side).</summary>
        public float Beyond(int side, Vector2 point) => side * (point.X - SideX(side, point.Y));

        /// <summary>True when a screen point is outside the window or behind a wing: the player cannot see it.</summary>
        public bool Hides(Vector2 point) =>
            point.X < 0 || point.X > Width || point.Y < 0 || point.Y > Height ||
            point.X <= SideX(-1, point.Y) || point.X >= SideX(1, point.Y) || point.Y <= Top;
    }
}
