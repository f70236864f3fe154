using System.Numerics;

namespace Sizzle.Engine.Tweens;

/// <summary>
/// An authored path of cubic Bezier segments laid end to end. The points run p0, c1, c2, p1, c3, c4, p2, ...:
/// each segment goes from one on-path point to the next, pulled by the two control points between them.
/// </summary>
public sealed class BezierPath
{
    private readonly Vector3[] points;

    /// <summary>A path through <paramref name="points"/>: 3n + 1 of them for n segments, at least one segment.</summary>
    /// <exception cref="ArgumentException">The number of points does not make whole segments.</exception>
    public BezierPath(params Vector3[] points)
        : this((IReadOnlyList<Vector3>)points)
    {
    }

    /// <inheritdoc cref="BezierPath(Vector3[])"/>
    public BezierPath(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 4 || (points.Count - 1) % 3 != 0)
        {
            throw new ArgumentException(
                $"A Bezier path needs 3n + 1 points (4, 7, 10, ...): a start, then two control points and an end point per segment; got {points.Count}.",
                nameof(points));
        }

        this.points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            this.points[i] = points[i];
        }
    }

    /// <summary>The authored points, on-path and control points alike.</summary>
    public IReadOnlyList<Vector3> Points => points;

    public int SegmentCount => (points.Length - 1) / 3;

    /// <summary>
    /// The point at normalised time <paramref name="t"/> over the whole path, each segment taking an equal share
    /// of the time. 0 is the start and 1 the end; outside 0..1 the path loops (1.25 is 0.25, −0.25 is 0.75).
    /// </summary>
    public Vector3 Evaluate(float t)
    {
        if (t < 0f || t > 1f)
        {
            t -= MathF.Floor(t);
        }

        int segments = SegmentCount;
        float along = t * segments;
        int index = Math.Clamp((int)along, 0, segments - 1);
        int first = index * 3;
        return CubicBezier(along - index, points[first], points[first + 1], points[first + 2], points[first + 3]);
    }

    /// <summary>
    /// The point of the cubic Bezier curve from <paramref name="p0"/> to <paramref name="p3"/> at
    /// <paramref name="t"/> (not clamped): u³·p0 + 3u²t·p1 + 3ut²·p2 + t³·p3 with u = 1 − t.
    /// </summary>
    public static Vector3 CubicBezier(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }
}
