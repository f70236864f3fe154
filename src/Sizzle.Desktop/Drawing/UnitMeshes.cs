using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// A primitive shape of unit extent (within -0.5..0.5 on each axis) in the engine's frame: positions, outward
/// normals and triangles wound so that (b - a) x (c - a) points outward. A capsule's vertices also carry the
/// side of the capsule they sit on, so that its hemispheres can be pulled apart to any height.
/// </summary>
internal sealed class UnitMesh
{
    public UnitMesh(Vector3[] positions, Vector3[] normals, float[] capsuleSides, int[] indices)
    {
        Positions = positions;
        Normals = normals;
        CapsuleSides = capsuleSides;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>+1 for the upper half of a capsule, -1 for the lower half, 0 for every other shape.</summary>
    public float[] CapsuleSides { get; }

    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
}

/// <summary>The unit meshes of every <see cref="Shape"/>, built once.</summary>
internal static class UnitMeshes
{
    // Tessellation: enough to read round at table distance, little enough for a software renderer.
    public const int SphereRings = 8;
    public const int SphereSlices = 12;
    public const int CylinderSlices = 16;
    public const int CapsuleRings = 8;
    public const int CapsuleSlices = 12;

    public static readonly UnitMesh Box = BuildBox();
    public static readonly UnitMesh Sphere = BuildSphere(SphereRings, SphereSlices, capsule: false);
    public static readonly UnitMesh Cylinder = BuildCylinder(CylinderSlices, topRadius: 0.5f);
    public static readonly UnitMesh Cone = BuildCylinder(CylinderSlices, topRadius: 0f);
    public static readonly UnitMesh Capsule = BuildSphere(CapsuleRings, CapsuleSlices, capsule: true);
    public static readonly UnitMesh Plane = BuildPlane();

    public static UnitMesh For(Shape shape) => shape switch
    {
        Shape.Box => Box,
        Shape.Sphere => Sphere,
        Shape.Cylinder => Cylinder,
        Shape.Capsule => Capsule,
        Shape.Plane => Plane,
        Shape.Cone => Cone,
        _ => Box,
    };

    /// <summary>The largest vertex count of any unit mesh, for scratch buffers.</summary>
    public static int MaxVertexCount
    {
        get
        {
            int max = 0;
            foreach (var mesh in new[] { Box, Sphere, Cylinder, Cone, Capsule, Plane })
            {
                max = Math.Max(max, mesh.VertexCount);
            }

            return max;
        }
    }

    private static UnitMesh BuildBox()
    {
        var b = new Builder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int a = b.Vertex((n - u - v) * 0.5f, n);
            int c = b.Vertex((n + u - v) * 0.5f, n);
            int d = b.Vertex((n + u + v) * 0.5f, n);
            int e = b.Vertex((n - u + v) * 0.5f, n);
            b.Quad(a, c, d, e);
        }

        return b.Build();
    }

    /// <summary>A sphere of unit diameter; as a capsule, the equator is doubled so that the halves can part.</summary>
    private static UnitMesh BuildSphere(int rings, int slices, bool capsule)
    {
        var b = new Builder();
        int half = rings / 2;
        var rows = new List<int>();
        for (int i = 0; i <= rings; i++)
        {
            // As a capsule, the equator row is laid twice: once for each half.
            int copies = capsule && i == half ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float theta = MathF.PI * i / rings;
                float side = !capsule ? 0 : i < half || (i == half && copy == 0) ? 1 : -1;
                rows.Add(b.Count);
                for (int j = 0; j <= slices; j++)
                {
                    float phi = 2 * MathF.PI * j / slices;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    b.Vertex(n * 0.5f, n, side);
                }
            }
        }

        for (int r = 0; r + 1 < rows.Count; r++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = rows[r] + j, c = rows[r + 1] + j;
                b.Quad(a, c, c + 1, a + 1);
            }
        }

        return b.Build();
    }

    /// <summary>A cylinder (or, with a top radius of 0, a cone) of unit height and unit base diameter.</summary>
    private static UnitMesh BuildCylinder(int slices, float topRadius)
    {
        var b = new Builder();
        const float BottomRadius = 0.5f;
        float slope = (BottomRadius - topRadius) / 1f;
        int bottomRow = b.Count;
        for (int j = 0; j <= slices; j++)
        {
            float phi = 2 * MathF.PI * j / slices;
            var radial = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var n = Vector3.Normalize(radial + new Vector3(0, slope, 0));
            b.Vertex(radial * BottomRadius + new Vector3(0, -0.5f, 0), n);
        }

        int topRow = b.Count;
        for (int j = 0; j <= slices; j++)
        {
            // A cone's tip is one vertex per slice, turned to that slice's face so that the side shades smoothly.
            float phi = 2 * MathF.PI * (j + (topRadius == 0 ? 0.5f : 0f)) / slices;
            var radial = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var n = Vector3.Normalize(radial + new Vector3(0, slope, 0));
            b.Vertex(radial * topRadius + new Vector3(0, 0.5f, 0), n);
        }

        for (int j = 0; j < slices; j++)
        {
            if (topRadius > 0)
            {
                b.Quad(bottomRow + j, topRow + j, topRow + j + 1, bottomRow + j + 1);
            }
            else
            {
                b.Triangle(bottomRow + j, topRow + j, bottomRow + j + 1);
            }
        }

        Cap(b, slices, -0.5f, BottomRadius, -Vector3.UnitY);
        if (topRadius > 0)
        {
            Cap(b, slices, 0.5f, topRadius, Vector3.UnitY);
        }

        return b.Build();
    }

    private static void Cap(Builder b, int slices, float y, float radius, Vector3 normal)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal);
        int rim = b.Count;
        for (int j = 0; j <= slices; j++)
        {
            float phi = 2 * MathF.PI * j / slices;
            b.Vertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), normal);
        }

        for (int j = 0; j < slices; j++)
        {
            b.Triangle(centre, rim + j, rim + j + 1);
        }
    }

    /// <summary>A flat square on y = 0, seen from above and from below.</summary>
    private static UnitMesh BuildPlane()
    {
        var b = new Builder();
        foreach (var n in new[] { Vector3.UnitY, -Vector3.UnitY })
        {
            int a = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n);
            int c = b.Vertex(new Vector3(0.5f, 0, -0.5f), n);
            int d = b.Vertex(new Vector3(0.5f, 0, 0.5f), n);
            int e = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n);
            b.Quad(a, c, d, e);
        }

        return b.Build();
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<float> sides = [];
        private readonly List<int> indices = [];

        public int Count => positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, float side = 0)
        {
            positions.Add(position);
            normals.Add(normal);
            sides.Add(side);
            return positions.Count - 1;
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds a triangle wound outward (by its vertices' normals); degenerate ones are dropped.</summary>
        public void Triangle(int a, int b, int c)
        {
            // A capsule's halves are tested apart, as they are drawn; its middle band has no area otherwise.
            var pa = Parted(a);
            var face = Vector3.Cross(Parted(b) - pa, Parted(c) - pa);
            if (face.LengthSquared() < 1e-12f)
            {
                return;
            }

            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, outward) < 0)
            {
                (b, c) = (c, b);
            }

            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        private Vector3 Parted(int i) => positions[i] + new Vector3(0, sides[i] * 0.5f, 0);

        public UnitMesh Build() => new([.. positions], [.. normals], [.. sides], [.. indices]);
    }
}
