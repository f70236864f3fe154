using System.Numerics;
using Raylib_cs;
using EngineColor = Sizzle.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// The one place where the engine's frames meet Raylib's.
/// <para>
/// World: the engine is left-handed with y up (+x to the right of the screen, +z away from the camera);
/// Raylib is right-handed. Mirroring x turns one into the other: an engine point (x, y, z) is the Raylib point
/// (-x, y, z), a rotation keeps its x axis and reverses its y and z parts, and a mirror reverses the winding of
/// every triangle, so triangles wound outward in engine numbers are sent to Raylib in the other order.
/// </para>
/// <para>
/// Screen: the engine counts pixels from the lower-left corner, Raylib from the upper-left: y flips against the
/// render height.
/// </para>
/// </summary>
internal static class RaylibSpace
{
    /// <summary>An engine world point as a Raylib world point.</summary>
    public static Vector3 Point(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    /// <summary>An engine direction as a Raylib direction (mirrored like a point).</summary>
    public static Vector3 Direction(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    /// <summary>An engine rotation as the Raylib rotation that turns mirrored points the same way.</summary>
    public static Quaternion Rotation(Quaternion engine) => new(engine.X, -engine.Y, -engine.Z, engine.W);

    /// <summary>The Raylib camera that sees what the engine camera sees (same place, aim, up and field of view).</summary>
    public static Camera3D Camera(Sizzle.Engine.Rendering.Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D(
            Point(position),
            Point(position + t.Forward),
            Direction(t.Up),
            camera.EffectiveFieldOfView,
            CameraProjection.Perspective);
    }

    /// <summary>A point on the engine's screen (pixels from the lower-left) on Raylib's (from the upper-left).</summary>
    public static Vector2 ScreenFromEngine(Vector2 engine, int renderHeight) => new(engine.X, renderHeight - engine.Y);

    /// <summary>A point on Raylib's screen as the engine reads it.</summary>
    public static Vector2 ScreenToEngine(Vector2 raylib, int renderHeight) => new(raylib.X, renderHeight - raylib.Y);

    public static RayColor Color(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The colour with its red, green and blue scaled by <paramref name="shade"/> and its alpha by <paramref name="alpha"/>.</summary>
    public static RayColor Color(EngineColor c, float shade, float alpha) =>
        new(ToByte(c.R * shade), ToByte(c.G * shade), ToByte(c.B * shade), ToByte(c.A * alpha));

    public static byte ToByte(float unit)
    {
        float v = unit * 255f + 0.5f;
        return v <= 0 ? (byte)0 : v >= 255f ? (byte)255 : (byte)v;
    }
}
