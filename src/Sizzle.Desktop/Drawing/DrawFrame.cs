using System.Numerics;
using Raylib_cs;
using Sizzle.Engine.Rendering;
using EngineColor = Sizzle.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// One primitive shape in the world, in the engine's frame: the unit mesh of <see cref="Shape"/> stretched by
/// <see cref="Extent"/> (local units), its capsule halves parted by <see cref="CapsuleHalf"/>, then scaled,
/// turned and placed by the object's world transform.
/// </summary>
internal struct MeshItem
{
    public Shape Shape;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Scale;
    public Vector3 Extent;
    public float CapsuleHalf;
    public EngineColor Color;

    /// <summary>An outline shell: slightly larger than its shape, unlit, seen from the inside only.</summary>
    public bool Shell;

    /// <summary>
    /// A shell reaches no lower than its shape's own bottom (world y), so that the part that would sink into the
    /// surface the shape rests on stays above it and the outline shows all round.
    /// </summary>
    public float ShellFloor;

    /// <summary>Distance in front of the camera, for drawing see-through shapes back to front.</summary>
    public float Depth;
}

/// <summary>
/// A flat polygon in the world: a centre, two half-axes and a colour at the centre fading to another at the
/// rim. Its front faces along <see cref="AxisU"/> x <see cref="AxisV"/> (engine numbers).
/// </summary>
internal struct DiscItem
{
    public Vector3 Center;
    public Vector3 AxisU;
    public Vector3 AxisV;
    public int Sides;
    public RayColor Inner;
    public RayColor Outer;
    public bool TwoSided;
}

internal enum FlatKind : byte
{
    Rectangle,
    Rounded,
    RoundedLines,
    Ellipse,
    Triangle,
    Line,
    Circle,
    Text,
}

/// <summary>
/// One screen-space drawing in Raylib's screen (pixels from the upper-left). The meaning of the numbers depends on
/// <see cref="Kind"/>: a rectangle is (X, Y, W, H) with roundness A and line thickness B; an ellipse is centred
/// at (X, Y) with radii (W, H); a triangle is (X, Y), (W, H), (A, B); a line runs from (X, Y) to (W, H), A thick; a
/// circle is centred at (X, Y) with radius A; a text starts at its upper-left (X, Y), A high with B spacing.
/// </summary>
internal struct FlatItem
{
    public FlatKind Kind;
    public float X;
    public float Y;
    public float W;
    public float H;
    public float A;
    public float B;
    public RayColor Color;
    public byte[]? Text;
}

/// <summary>Everything one frame draws, read from the scene and kept apart from how it is drawn.</summary>
internal sealed class DrawFrame
{
    public RayColor SkyTop;
    public RayColor SkyBottom;
    public bool HasCamera;
    public Camera3D Camera;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;

    public List<MeshItem> Opaque { get; } = new(512);

    public List<MeshItem> Translucent { get; } = new(64);

    public List<DiscItem> Shadows { get; } = new(128);

    public List<DiscItem> Particles { get; } = new(512);

    /// <summary>The stage's own drawings (its wings), over the world and under everything in <see cref="Flat"/>.</summary>
    public List<FlatItem> Stage { get; } = new(256);

    public List<FlatItem> Flat { get; } = new(512);

    /// <summary>
    /// The size the scene was read at when it is not the window's own (a best run watched at the size it was
    /// played at), or 0: the sky, the world, the wings and the first <see cref="SceneFlat"/> items of
    /// <see cref="Flat"/> (the scene's own texts) then paint at that size and are fitted into the window, and
    /// the rest of <see cref="Flat"/> (the screens) paints over them at the window's size.
    /// </summary>
    public int SceneWidth;

    public int SceneHeight;

    public int SceneFlat;

    public void Clear()
    {
        HasCamera = false;
        SceneWidth = SceneHeight = SceneFlat = 0;
        Opaque.Clear();
        Translucent.Clear();
        Shadows.Clear();
        Particles.Clear();
        Stage.Clear();
        Flat.Clear();
    }

    public void CopyFrom(DrawFrame other)
    {
        Clear();
        SkyTop = other.SkyTop;
        SkyBottom = other.SkyBottom;
        HasCamera = other.HasCamera;
        Camera = other.Camera;
        NearClip = other.NearClip;
        FarClip = other.FarClip;
        SceneWidth = other.SceneWidth;
        SceneHeight = other.SceneHeight;
        SceneFlat = other.SceneFlat;
        Opaque.AddRange(other.Opaque);
        Translucent.AddRange(other.Translucent);
        Shadows.AddRange(other.Shadows);
        Particles.AddRange(other.Particles);
        Stage.AddRange(other.Stage);
        Flat.AddRange(other.Flat);
    }
}
