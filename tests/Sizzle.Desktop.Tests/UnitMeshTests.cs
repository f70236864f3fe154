using System.Numerics;
using Sizzle.Desktop.Drawing;
using Sizzle.Engine.Rendering;

namespace Sizzle.Desktop.Tests;

public class UnitMeshTests
{
    public static TheoryData<Shape> Shapes => [Shape.Box, Shape.Sphere, Shape.Cylinder, Shape.Capsule, Shape.Cone, Shape.Plane];

    /// <summary>
    /// Back faces are culled, so every triangle must face out of its shape (a capsule checked with its halves
    /// parted, as it is drawn); a triangle facing in would leave a hole where the shape should be.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_of_its_unit_shape(Shape shape)
    {
        var mesh = UnitMeshes.For(shape);
        Assert.NotEmpty(mesh.Indices);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = Parted(mesh, mesh.Indices[t]);
            var b = Parted(mesh, mesh.Indices[t + 1]);
            var c = Parted(mesh, mesh.Indices[t + 2]);
            var face = Vector3.Cross(b - a, c - a);
            var outward = shape == Shape.Plane ? mesh.Normals[mesh.Indices[t]] : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_unit_shape_fills_its_unit_box(Shape shape)
    {
        var mesh = UnitMeshes.For(shape);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Assert.True(Vector3.Distance(new Vector3(-0.5f, shape == Shape.Plane ? 0 : -0.5f, -0.5f), min) < 0.01f, $"{shape} reaches down to {min}");
        Assert.True(Vector3.Distance(new Vector3(0.5f, shape == Shape.Plane ? 0 : 0.5f, 0.5f), max) < 0.01f, $"{shape} reaches up to {max}");
    }

    private static Vector3 Parted(UnitMesh mesh, int i) => mesh.Positions[i] + new Vector3(0, mesh.CapsuleSides[i] * 0.5f, 0);
}
