using System.Numerics;

namespace Sizzle.Desktop.Stage;

/// <summary>
/// Where things go on one wing, in units of the picture laid out 720 high (a unit is a pixel there): rows down
/// from the top of the window and distances out from the wing's edge towards the window's side. A wing widens
/// upwards (the station narrows with distance), so a thing whose near side stands a distance beyond the edge at
/// its lowest row stands at least that far beyond it at every row above.
/// </summary>
internal readonly struct WingPlace
{
    public WingPlace(Scenery.Edges edges, int side, float unit)
    {
        Edges = edges;
        Side = side;
        Unit = unit;
    }

    public Scenery.Edges Edges { get; }

    /// <summary>-1 for the left wing, 1 for the right: the direction that leads out, away from the station.</summary>
    public int Side { get; }

    public float Unit { get; }

    /// <summary>The screen row of a row in units.</summary>
    public float Row(float units) => units * Unit;

    /// <summary>The screen x of the point <paramref name="out"/> units beyond the edge at the screen row <paramref name="row"/>.</summary>
    public float X(float row, float @out) => Edges.SideX(Side, row) + Side * @out * Unit;

    /// <summary>A screen x moved <paramref name="units"/> out (negative: back towards the station).</summary>
    public float Out(float x, float units) => x + Side * units * Unit;

    /// <summary>The screen point moved out and down by units.</summary>
    public Vector2 At(Vector2 from, float @out, float down) => new(Out(from.X, @out), from.Y + down * Unit);

    /// <summary>True when the screen x lies across the window (not past either of its sides).</summary>
    public bool InWindow(float x) => x >= 0 && x <= Edges.Width;

    /// <summary>
    /// True when a thing <paramref name="wide"/> units across, whose near side is at <paramref name="x"/>, shows
    /// whole in the window (nothing of it cut by the window's side).
    /// </summary>
    public bool Whole(float x, float wide) => InWindow(x) && InWindow(Out(x, wide));
}
