using System.Numerics;
using Sizzle.Engine.Tweens;

namespace Sizzle.FrontEnd.Kit;

/// <summary>A bent path on the screen, from a start to an end pulled toward one bend point, travelled at an easing.</summary>
internal static class EasedPath
{
    /// <summary>
    /// Where a thing travelling the path stands at the share <paramref name="t"/> of its time (clamped to 0..1):
    /// exactly at <paramref name="from"/> at 0 and at <paramref name="to"/> at 1, bowed toward
    /// <paramref name="bend"/> between, its pace given by <paramref name="ease"/>.
    /// </summary>
    public static Vector2 At(Vector2 from, Vector2 bend, Vector2 to, float t, Ease ease)
    {
        float u = Easing.Evaluate(ease, Math.Clamp(t, 0f, 1f));
        float v = 1f - u;
        return v * v * from + 2f * v * u * bend + u * u * to;
    }

    /// <summary>A bend point beside the straight line from <paramref name="from"/> to <paramref name="to"/>: at its middle, moved across it by <paramref name="across"/> of its length (positive to the left as the line runs).</summary>
    public static Vector2 BendBeside(Vector2 from, Vector2 to, float across)
    {
        var d = to - from;
        var left = new Vector2(d.Y, -d.X);
        return (from + to) * 0.5f + left * across;
    }
}
