using System.Numerics;

namespace Sizzle.FrontEnd.Kit;

/// <summary>A rectangle in pixels from the upper-left corner of the screen.</summary>
internal readonly record struct Box(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The same rectangle grown by <paramref name="by"/> on every side.</summary>
    public Box Grown(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    /// <summary>True when the whole rectangle lies on a screen of this size.</summary>
    public bool Inside(int width, int height) => X >= 0 && Y >= 0 && X + Width <= width + 0.5f && Y + Height <= height + 0.5f;
}
