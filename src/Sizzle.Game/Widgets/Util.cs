using System.Numerics;

namespace Sizzle.Game.Widgets;

public static class Util
{
    /// <summary>
    /// The point at <paramref name="t"/> of the cubic Bézier curve from <paramref name="p0"/> to
    /// <paramref name="p3"/> with handles <paramref name="p1"/> and <paramref name="p2"/>, in Bernstein form;
    /// <paramref name="t"/> is not clamped, so values outside 0..1 run on along the curve's polynomial.
    /// </summary>
    public static Vector3 GetCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        float tt = t * t;
        float uu = u * u;
        var point = uu * u * p0;
        point += 3f * uu * t * p1;
        point += 3f * u * tt * p2;
        point += tt * t * p3;
        return point;
    }
}
