/*
 * Checks cubic curve evaluation for one segment and for paths chained from several. Four fixed
 * control points serve as the first segment throughout, and expected positions come from the
 * Bernstein weights or from the single-segment function, so path results rest on the first test's.
 */
using System.Numerics;
using Sizzle.Engine.Tweens;

namespace Sizzle.Engine.Tests;

public class BezierPathTests
{
    private static readonly Vector3 P0 = new(0, 0, 0);
    private static readonly Vector3 P1 = new(1, 2, 0);
    private static readonly Vector3 P2 = new(3, 2, 1);
    private static readonly Vector3 P3 = new(4, 0, 2);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Cubic_bezier_runs_from_first_to_last_point_in_bernstein_form()
    {
        Assert.Equal(P0, BezierPath.CubicBezier(0f, P0, P1, P2, P3));
        Assert.Equal(P3, BezierPath.CubicBezier(1f, P0, P1, P2, P3));
        // At t = 0.5 the weights are 1, 3, 3 and 1 eighths, giving (2, 1.5, 0.625).
        Near((P0 + (3 * P1) + (3 * P2) + P3) / 8f, BezierPath.CubicBezier(0.5f, P0, P1, P2, P3));
        // t is not clamped: the curve carries on past its end.
        Assert.True(BezierPath.CubicBezier(1.5f, P0, P1, P2, P3).X > P3.X);
    }

    [Fact]
    public void Segments_share_the_time_equally_and_the_path_loops()
    {
        // Two segments: (0,0,0) to (4,0,2) and on to (8,0,0).
        var end = new Vector3(8, 0, 0);
        // Seven points make two segments because the joint P3 is shared.
        var path = new BezierPath(P0, P1, P2, P3, new Vector3(5, -2, 2), new Vector3(7, -2, 1), end);
        Assert.Equal(2, path.SegmentCount);

        Near(P0, path.Evaluate(0f));
        Near(P3, path.Evaluate(0.5f));
        Near(end, path.Evaluate(1f));
        // Path time 0.25 is halfway through the first segment, which covers 0 to 0.5.
        Near(BezierPath.CubicBezier(0.5f, P0, P1, P2, P3), path.Evaluate(0.25f));

        // Times outside 0..1 wrap: 1.25 reads as 0.25 and -0.25 as 0.75. Exactly 1 still gives the
        // end, while 2 gives the start.
        Near(path.Evaluate(0.25f), path.Evaluate(1.25f));
        Near(path.Evaluate(0.75f), path.Evaluate(-0.25f));
        Near(P0, path.Evaluate(2f));
    }

    [Fact]
    public void A_path_copies_its_points()
    {
        var points = new List<Vector3> { P0, P1, P2, P3 };
        var path = new BezierPath(points);
        points[3] = Vector3.Zero;
        Near(P3, path.Evaluate(1f));
    }

    /// <summary>
    /// A valid count is 3n + 1 with n at least 1, such as 4 or 7; a lone point fits the formula but
    /// has no segment.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void Point_counts_that_make_no_whole_segments_are_refused(int count)
    {
        var error = Assert.Throws<ArgumentException>(() => new BezierPath(new Vector3[count]));
        Assert.Contains(count.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
    }
}
