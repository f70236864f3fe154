using System.Numerics;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Stage;

/// <summary>
/// The stage's wings: the station's surroundings painted at each side of it (the kitchen's walls beside a pan or
/// a grill, see <see cref="KitchenWings"/>; the beach beside the sunbeds, see <see cref="BeachWings"/>) and, where
/// plates are served, the kitchen's back wall across the top, drawn over the world and under the interface. Each edge is where a line of the world (the station's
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

    /// <summary>Width of the painted trim along a wing's inner edge (the corner of the wall, the boardwalk's rail), in units.</summary>
    internal const float TrimWidth = 10f;

    /// <summary>The height the wings' scenery is laid out for: a unit is a pixel of a window this high.</summary>
    private const float ReferenceHeight = 720f;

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

    /// <summary>
    /// The paints of a station's wings: those just beyond the edge halfway down the window (the ground, kept clear
    /// there, and the trim), and every paint the wings use.
    /// </summary>
    internal static (RayColor[] Ground, RayColor[] Palette) PaintsOf(StationKind station) =>
        station == StationKind.Beach ? (BeachWings.Ground, BeachWings.Palette) : (KitchenWings.Ground, KitchenWings.Palette);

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
        var into = frame.Stage;
        float unit = height / ReferenceHeight;
        RayColor trim;
        if (station == StationKind.Beach)
        {
            // The wings' sea meets the station's where its surf and its water reach the edge.
            float surf = RowAt(camera, height, -BeachSideX, BeachWings.SurfNearZ);
            float sea = RowAt(camera, height, -BeachSideX, BeachWings.SeaNearZ);
            BeachWings.Add(into, edges, unit, surf, sea);
            trim = BeachWings.Trim;
        }
        else
        {
            KitchenWings.Add(into, edges, unit);
            trim = KitchenWings.Trim;
        }

        Band(into, edges, -1, 0f, TrimWidth * unit, trim);
        Band(into, edges, 1, 0f, TrimWidth * unit, trim);
    }

    /// <summary>The screen row where a point on the ground at (x, z) falls; negative infinity when it is behind the camera.</summary>
    private static float RowAt(Sizzle.Engine.Rendering.Camera camera, int height, float x, float z)
    {
        var p = camera.WorldToScreenPoint(new Vector3(x, Human.GroundHeight, z));
        return p.Z > camera.NearClip ? height - p.Y : float.NegativeInfinity;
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

    /// <summary>A filled triangle; Raylib wants its corners counter-clockwise on the screen.</summary>
    internal static void Triangle(List<FlatItem> into, Vector2 a, Vector2 b, Vector2 c, RayColor color)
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

    /// <summary>An opaque colour from its 0xRRGGBB number.</summary>
    internal static RayColor Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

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
