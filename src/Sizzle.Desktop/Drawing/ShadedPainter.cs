using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// Draws the world part of a <see cref="DrawFrame"/> as the player sees it: every shape from its unit mesh,
/// shaded per vertex by a fixed sun (colour tints, no lit shader), outline shells from the inside, then the
/// see-through things (ground shadows, translucent shapes, particles) over them without writing depth.
/// </summary>
internal sealed class ShadedPainter
{
    // The sun stands high, a little to the left and on the camera's side of the station.
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.7f));
    private const float Ambient = 0.5f;
    private const float SunShare = 0.4f;
    private const float SkyShare = 0.15f;

    private readonly Vector3[] positions = new Vector3[UnitMeshes.MaxVertexCount];
    private readonly RayColor[] colors = new RayColor[UnitMeshes.MaxVertexCount];

    /// <summary>The brightness of a face whose outward normal is <paramref name="normal"/> (unit, engine frame).</summary>
    public static float Shade(Vector3 normal)
    {
        float sun = MathF.Max(0f, Vector3.Dot(normal, Sun));
        float sky = 0.5f + 0.5f * normal.Y;
        return Ambient + SunShare * sun + SkyShare * sky;
    }

    public void DrawWorld(DrawFrame frame)
    {
        var opaque = CollectionsMarshal.AsSpan(frame.Opaque);
        for (int i = 0; i < opaque.Length; i++)
        {
            Mesh(in opaque[i]);
        }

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

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void Mesh(in MeshItem item)
    {
        var mesh = UnitMeshes.For(item.Shape);
        var q = item.Rotation;
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        var az = Vector3.Transform(Vector3.UnitZ, q);

        // Points go through rotation x scale; normals through rotation x inverse scale (then renormalised).
        var s = item.Scale;
        var px = ax * s.X;
        var py = ay * s.Y;
        var pz = az * s.Z;
        var stretch = s * item.Extent;
        var nx = ax * Inverse(stretch.X);
        var ny = ay * Inverse(stretch.Y);
        var nz = az * Inverse(stretch.Z);

        var source = mesh.Positions;
        var normals = mesh.Normals;
        var sides = mesh.CapsuleSides;
        var extent = item.Extent;
        float half = item.CapsuleHalf;
        var c = item.Center;
        var flat = RaylibSpace.Color(item.Color);
        int count = mesh.VertexCount;
        for (int i = 0; i < count; i++)
        {
            var p = source[i] * extent;
            p.Y += sides[i] * half;
            var w = c + px * p.X + py * p.Y + pz * p.Z;
            if (item.Shell)
            {
                w.Y = MathF.Max(w.Y, item.ShellFloor);
                colors[i] = flat;
            }
            else
            {
                var n = normals[i];
                var world = nx * n.X + ny * n.Y + nz * n.Z;
                float length = world.Length();
                float shade = length > 1e-8f ? Shade(world / length) : 1f;
                colors[i] = RaylibSpace.Color(item.Color, shade, 1f);
            }

            positions[i] = w;
        }

        // A shell shows its far side only: its triangles are sent wound inward. A mirroring scale (an odd
        // number of negative axes) turns the winding too.
        bool inward = item.Shell ^ (s.X * s.Y * s.Z < 0);
        var indices = mesh.Indices;
        Rlgl.CheckRenderBatchLimit(indices.Length);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t];
            int b = indices[t + 1];
            int d = indices[t + 2];
            if (inward)
            {
                (b, d) = (d, b);
            }

            // Raylib's frame is the mirror of ours: outward triangles go in the other order (see RaylibSpace).
            Vertex(a);
            Vertex(d);
            Vertex(b);
        }

        Rlgl.End();
    }

    private void Vertex(int i)
    {
        var color = colors[i];
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var p = RaylibSpace.Point(positions[i]);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public static void Disc(in DiscItem disc)
    {
        int sides = Math.Max(3, disc.Sides);
        Rlgl.CheckRenderBatchLimit(sides * (disc.TwoSided ? 6 : 3));
        Rlgl.Begin((int)DrawMode.Triangles);
        var centre = RaylibSpace.Point(disc.Center);
        var previous = RaylibSpace.Point(DiscRim(in disc, 0, sides));
        for (int k = 1; k <= sides; k++)
        {
            var next = RaylibSpace.Point(DiscRim(in disc, k, sides));
            // Front along U x V in engine numbers; mirrored, the rim runs the other way round.
            DiscTriangle(in disc, centre, next, previous);
            if (disc.TwoSided)
            {
                DiscTriangle(in disc, centre, previous, next);
            }

            previous = next;
        }

        Rlgl.End();
    }

    /// <summary>The <paramref name="k"/>-th rim point of a disc, turned half a step so that four sides make a rectangle.</summary>
    public static Vector3 DiscRim(in DiscItem disc, int k, int sides)
    {
        float angle = (k + 0.5f) * (2f * MathF.PI / sides);
        return disc.Center + disc.AxisU * MathF.Cos(angle) + disc.AxisV * MathF.Sin(angle);
    }

    private static void DiscTriangle(in DiscItem disc, Vector3 centre, Vector3 b, Vector3 c)
    {
        var inner = disc.Inner;
        var outer = disc.Outer;
        Rlgl.Color4ub(inner.R, inner.G, inner.B, inner.A);
        Rlgl.Vertex3f(centre.X, centre.Y, centre.Z);
        Rlgl.Color4ub(outer.R, outer.G, outer.B, outer.A);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
    }

    private static float Inverse(float v) => MathF.Abs(v) < 1e-8f ? 0f : 1f / v;
}
