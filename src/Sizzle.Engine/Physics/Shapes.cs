using System.Numerics;
using Sizzle.Engine.Scene;

namespace Sizzle.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
}

/// <summary>A collider's shape in its object's own units: a box of <see cref="Size"/> or a sphere of <see cref="Radius"/> about <see cref="Center"/>.</summary>
internal readonly record struct LocalShape(ShapeKind Kind, Vector3 Center, Vector3 Size, float Radius)
{
    /// <summary>Places the shape with <paramref name="transform"/> as it stands.</summary>
    public void Place(Transform transform, out WorldShape shape) => Place(transform, out shape, out _, out _);

    /// <summary>
    /// Places the shape with <paramref name="transform"/> as it stands; <paramref name="offset"/> is where its
    /// centre lies from the transform's position and <paramref name="extent"/> half the size of its bounds, so
    /// that the shape moved with its transform, unturned and unscaled, is placed again by adding the new
    /// position to the offset, the extent either side.
    /// </summary>
    public void Place(Transform transform, out WorldShape shape, out Vector3 offset, out Vector3 extent)
    {
        if (Kind == ShapeKind.Sphere)
        {
            WorldShape.Sphere(transform, Center, Radius, out shape, out offset, out extent);
        }
        else
        {
            WorldShape.Box(transform, Center, Size, out shape, out offset, out extent);
        }
    }
}

/// <summary>
/// A collider's shape placed in the world for one query: an oriented box (centre, unit axes, half extents)
/// or a sphere (centre, radius), with the world-space box that holds it.
/// </summary>
internal struct WorldShape
{
    // What a sphere's test reads first, together: its kind, its centre and its radius.
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 Min;
    public Vector3 Max;

    public static void Box(Transform transform, Vector3 localCenter, Vector3 size, out WorldShape shape, out Vector3 offset, out Vector3 extent)
    {
        var rotation = transform.Rotation;
        var scale = transform.LossyScale;
        shape = default;
        shape.Kind = ShapeKind.Box;
        offset = Rotations.Rotate(rotation, scale * localCenter);
        shape.Center = transform.Position + offset;
        shape.AxisX = Rotations.Rotate(rotation, Vector3.UnitX);
        shape.AxisY = Rotations.Rotate(rotation, Vector3.UnitY);
        shape.AxisZ = Rotations.Rotate(rotation, Vector3.UnitZ);
        shape.Half = Vector3.Abs(size * scale) * 0.5f;
        extent = Vector3.Abs(shape.AxisX) * shape.Half.X + Vector3.Abs(shape.AxisY) * shape.Half.Y + Vector3.Abs(shape.AxisZ) * shape.Half.Z;
        shape.Min = shape.Center - extent;
        shape.Max = shape.Center + extent;
    }

    public static void Sphere(Transform transform, Vector3 localCenter, float radius, out WorldShape shape, out Vector3 offset, out Vector3 extent)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        shape = default;
        shape.Kind = ShapeKind.Sphere;

        // As the transform places a point: its position, then the point scaled and turned.
        offset = Rotations.Rotate(transform.Rotation, transform.LossyScale * localCenter);
        shape.Center = transform.Position + offset;
        shape.Radius = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        extent = new Vector3(shape.Radius);
        shape.Min = shape.Center - extent;
        shape.Max = shape.Center + extent;
    }
}

/// <summary>Ray entries and overlap tests between placed shapes.</summary>
internal static class Shapes
{
    // Cross axes of nearly parallel edges say nothing that the face axes do not; skip them to stay clear of noise.
    private const float ParallelEdgeEpsilon = 1e-6f;

    public static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X &&
        a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y &&
        a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    /// <summary>The entry distance of a ray into a shape (0 from inside), if within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(in WorldShape shape, Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        if (!(maxDistance >= 0))
        {
            return false;
        }

        return shape.Kind == ShapeKind.Sphere
            ? RaycastSphere(shape, ray, maxDistance, out distance)
            : RaycastBox(shape, ray, maxDistance, out distance);
    }

    private static bool RaycastSphere(in WorldShape s, Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        var m = ray.Origin - s.Center;
        float b = Vector3.Dot(m, ray.Direction);
        float c = Vector3.Dot(m, m) - s.Radius * s.Radius;
        if (c > 0 && b > 0)
        {
            return false; // outside and heading away
        }

        float discriminant = b * b - c;
        if (discriminant < 0)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(discriminant);
        distance = t < 0 ? 0 : t;
        return distance <= maxDistance;
    }

    private static bool RaycastBox(in WorldShape s, Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        var m = ray.Origin - s.Center;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        if (!Slab(Vector3.Dot(m, s.AxisX), Vector3.Dot(ray.Direction, s.AxisX), s.Half.X, ref enter, ref exit) ||
            !Slab(Vector3.Dot(m, s.AxisY), Vector3.Dot(ray.Direction, s.AxisY), s.Half.Y, ref enter, ref exit) ||
            !Slab(Vector3.Dot(m, s.AxisZ), Vector3.Dot(ray.Direction, s.AxisZ), s.Half.Z, ref enter, ref exit) ||
            exit < 0)
        {
            return false;
        }

        distance = enter < 0 ? 0 : enter;
        return distance <= maxDistance;
    }

    private static bool Slab(float origin, float direction, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= -half && origin <= half;
        }

        float inverse = 1f / direction;
        float t1 = (-half - origin) * inverse;
        float t2 = (half - origin) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit;
    }

    /// <summary>True when the shapes touch or overlap; <paramref name="point"/> is a point of the contact.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Sphere)
        {
            return b.Kind == ShapeKind.Sphere ? SpheresOverlap(a, b, out point) : SphereBoxOverlap(a, b, out point);
        }

        return b.Kind == ShapeKind.Sphere ? SphereBoxOverlap(b, a, out point) : BoxesOverlap(a, b, out point);
    }

    private static bool SpheresOverlap(in WorldShape a, in WorldShape b, out Vector3 point)
    {
        var between = b.Center - a.Center;
        float distanceSquared = between.LengthSquared();
        float reach = a.Radius + b.Radius;
        if (distanceSquared > reach * reach)
        {
            point = default;
            return false;
        }

        if (distanceSquared <= 0)
        {
            point = a.Center;
            return true;
        }

        var normal = between / MathF.Sqrt(distanceSquared);
        point = ((a.Center + normal * a.Radius) + (b.Center - normal * b.Radius)) * 0.5f;
        return true;
    }

    private static bool SphereBoxOverlap(in WorldShape sphere, in WorldShape box, out Vector3 point)
    {
        var closest = ClosestPointOnBox(box, sphere.Center);
        var toBox = closest - sphere.Center;
        float distanceSquared = toBox.LengthSquared();
        if (distanceSquared > sphere.Radius * sphere.Radius)
        {
            point = default;
            return false;
        }

        var onSphere = distanceSquared > 0 ? sphere.Center + toBox * (sphere.Radius / MathF.Sqrt(distanceSquared)) : sphere.Center;
        point = (closest + onSphere) * 0.5f;
        return true;
    }

    private static bool BoxesOverlap(in WorldShape a, in WorldShape b, out Vector3 point)
    {
        var between = b.Center - a.Center;
        if (SeparatedOn(a.AxisX, between, a, b) || SeparatedOn(a.AxisY, between, a, b) || SeparatedOn(a.AxisZ, between, a, b) ||
            SeparatedOn(b.AxisX, between, a, b) || SeparatedOn(b.AxisY, between, a, b) || SeparatedOn(b.AxisZ, between, a, b) ||
            SeparatedOnCross(a.AxisX, b, between, a) || SeparatedOnCross(a.AxisY, b, between, a) || SeparatedOnCross(a.AxisZ, b, between, a))
        {
            point = default;
            return false;
        }

        point = (ClosestPointOnBox(a, b.Center) + ClosestPointOnBox(b, a.Center)) * 0.5f;
        return true;
    }

    private static bool SeparatedOnCross(Vector3 edge, in WorldShape b, Vector3 between, in WorldShape a) =>
        SeparatedOnEdgePair(Vector3.Cross(edge, b.AxisX), between, a, b) ||
        SeparatedOnEdgePair(Vector3.Cross(edge, b.AxisY), between, a, b) ||
        SeparatedOnEdgePair(Vector3.Cross(edge, b.AxisZ), between, a, b);

    private static bool SeparatedOnEdgePair(Vector3 axis, Vector3 between, in WorldShape a, in WorldShape b) =>
        axis.LengthSquared() >= ParallelEdgeEpsilon && SeparatedOn(axis, between, a, b);

    // The axis need not be unit: both sides of the comparison scale with its length.
    private static bool SeparatedOn(Vector3 axis, Vector3 between, in WorldShape a, in WorldShape b)
    {
        float reachA = a.Half.X * MathF.Abs(Vector3.Dot(axis, a.AxisX)) + a.Half.Y * MathF.Abs(Vector3.Dot(axis, a.AxisY)) + a.Half.Z * MathF.Abs(Vector3.Dot(axis, a.AxisZ));
        float reachB = b.Half.X * MathF.Abs(Vector3.Dot(axis, b.AxisX)) + b.Half.Y * MathF.Abs(Vector3.Dot(axis, b.AxisY)) + b.Half.Z * MathF.Abs(Vector3.Dot(axis, b.AxisZ));
        return MathF.Abs(Vector3.Dot(between, axis)) > reachA + reachB;
    }

    private static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 point)
    {
        var d = point - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }
}
