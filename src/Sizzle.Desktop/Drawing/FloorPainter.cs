/*
 * Draws a frame's lists in a fixed order: opaque meshes with depth writes on, then shadows,
 * translucent meshes and particles with them off, so blended shapes are hidden by solid ones but
 * not by each other. Mesh places a shape through the matrix stack, while Disc converts each corner
 * itself. No camera is set here, so the caller must already be in 3D mode.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// The cost floor for the drawing benchmark: the shapes of a captured frame drawn with Raylib's own immediate
/// shapes inside a pushed matrix, one flat colour each, with no scene to read and no shading to work out.
/// </summary>
internal static class FloorPainter
{
    public static void DrawWorld(DrawFrame frame)
    {
        var opaque = CollectionsMarshal.AsSpan(frame.Opaque);
        for (int i = 0; i < opaque.Length; i++)
        {
            Mesh(in opaque[i]);
        }

        // Raylib batches vertices and draws them under the state at flush time; without this
        // flush, opaque shapes still waiting would write no depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var shadows = CollectionsMarshal.AsSpan(frame.Shadows);
        for (int i = 0; i < shadows.Length; i++)
        {
            Disc(in shadows[i]);
        }

        var translucent = CollectionsMarshal.AsSpan(frame.Translucent);
        for (int i = 0; i < translucent.Length; i++)
        {
            Mesh(in translucent[i]);
        }

        var particles = CollectionsMarshal.AsSpan(frame.Particles);
        for (int i = 0; i < particles.Length; i++)
        {
            Disc(in particles[i]);
        }

        // Flushes the blended shapes before depth writes return, for the same reason.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Mesh(in MeshItem item)
    {
        var color = RaylibSpace.Color(item.Color);
        var p = RaylibSpace.Point(item.Center);
        var q = RaylibSpace.Rotation(item.Rotation);
        // W is the cosine of half the angle: 0.7071 gives 90 degrees. The clamp keeps a W rounded
        // just past 1 from giving NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        // Near no turn the axis would be a division by almost zero, and any unit axis serves.
        var axis = sin < 1e-5f ? Vector3.UnitY : new Vector3(q.X, q.Y, q.Z) / sin;

        Rlgl.PushMatrix();
        Rlgl.Translatef(p.X, p.Y, p.Z);
        Rlgl.Rotatef(angle * 180f / MathF.PI, axis.X, axis.Y, axis.Z);
        Rlgl.Scalef(item.Scale.X, item.Scale.Y, item.Scale.Z);
        var e = item.Extent;
        switch (item.Shape)
        {
            case Sizzle.Engine.Rendering.Shape.Capsule:
                // The ends are the centres of the round caps: width 1 and height 2 give a half of
                // 0.5 and a radius of 0.5, reaching from -1 to 1.
                Raylib.DrawCapsule(new Vector3(0, -item.CapsuleHalf, 0), new Vector3(0, item.CapsuleHalf, 0), e.X * 0.5f,
                    UnitMeshes.CapsuleSlices, UnitMeshes.CapsuleRings / 2, color);
                break;
            case Sizzle.Engine.Rendering.Shape.Sphere:
                Rlgl.Scalef(e.X, e.Y, e.Z);
                Raylib.DrawSphereEx(Vector3.Zero, 0.5f, UnitMeshes.SphereRings, UnitMeshes.SphereSlices, color);
                break;
            case Sizzle.Engine.Rendering.Shape.Cylinder:
                Rlgl.Scalef(e.X, e.Y, e.Z);
                // Raylib builds a cylinder upward from its base, so starting at -0.5 centres it.
                Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, UnitMeshes.CylinderSlices, color);
                break;
            case Sizzle.Engine.Rendering.Shape.Cone:
                Rlgl.Scalef(e.X, e.Y, e.Z);
                Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0f, 0.5f, 1f, UnitMeshes.CylinderSlices, color);
                break;
            case Sizzle.Engine.Rendering.Shape.Plane:
                Rlgl.Scalef(e.X, e.Y, e.Z);
                Raylib.DrawPlane(Vector3.Zero, Vector2.One, color);
                break;
            default:
                Raylib.DrawCube(Vector3.Zero, e.X, e.Y, e.Z, color);
                break;
        }

        Rlgl.PopMatrix();
    }

    private static void Disc(in DiscItem disc)
    {
        int sides = Math.Max(3, disc.Sides);
        var centre = RaylibSpace.Point(disc.Center);
        var previous = RaylibSpace.Point(ShadedPainter.DiscRim(in disc, 0, sides));
        for (int k = 1; k <= sides; k++)
        {
            var next = RaylibSpace.Point(ShadedPainter.DiscRim(in disc, k, sides));
            // Mirroring x reverses the winding, so next comes before previous to keep the front
            // face. A two-sided disc adds the opposite order, which culling would otherwise hide.
            Raylib.DrawTriangle3D(centre, next, previous, disc.Inner);
            if (disc.TwoSided)
            {
                Raylib.DrawTriangle3D(centre, previous, next, disc.Inner);
            }

            previous = next;
        }
    }
}
