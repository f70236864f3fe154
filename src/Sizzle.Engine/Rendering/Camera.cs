using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// A perspective camera at its object's placement, looking along the object's forward. Screen points are
/// pixels from the lower-left corner of <see cref="World.Screen"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.53f, 0.81f, 0.92f);

    /// <summary>
    /// When above zero, a screen narrower than this aspect (width / height) widens the vertical field of view
    /// so that the view keeps the width it has at this aspect: what is framed for a wide window stays in view
    /// when the window is made narrow or tall. Zero keeps <see cref="FieldOfView"/> whatever the screen.
    /// </summary>
    public float FitWidthAspect { get; set; }

    public float Aspect => World.Screen.Height <= 0 ? 1f : World.Screen.Width / (float)World.Screen.Height;

    /// <summary>The vertical field of view in degrees for the current screen (see <see cref="FitWidthAspect"/>).</summary>
    public float EffectiveFieldOfView
    {
        get
        {
            float aspect = Aspect;
            if (FitWidthAspect <= 0 || aspect >= FitWidthAspect)
            {
                return FieldOfView;
            }

            float halfTan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) * FitWidthAspect / aspect;
            return 2f * MathF.Atan(halfTan) * 180f / MathF.PI;
        }
    }

    private float FocalLength => 1f / MathF.Tan(EffectiveFieldOfView * 0.5f * MathF.PI / 180f);

    /// <summary>The screen point of a world point: x and y in pixels, z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float depth = local.Z;
        float f = FocalLength;
        float safe = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X * f / (safe * Aspect);
        float ndcY = local.Y * f / safe;
        return new Vector3((ndcX + 1f) * 0.5f * World.Screen.Width, (ndcY + 1f) * 0.5f * World.Screen.Height, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the lower-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / World.Screen.Width * 2f - 1f;
        float ndcY = screen.Y / World.Screen.Height * 2f - 1f;
        float f = FocalLength;
        var local = new Vector3(ndcX * Aspect / f, ndcY / f, 1f);
        var direction = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, direction);
    }
}
