using System.Numerics;

namespace Sizzle.Engine;

/// <summary>Which frame a relative move or turn is expressed in.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the world
/// placement derived from them. Scale composes per axis (no shear).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new(2);
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    internal List<Transform> ChildList => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y), each in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => localRotation = Rotations.FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The scale of the object in the world (product of the scales up the chain).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Rotations.Rotate(Rotation, Rotations.WorldForward);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Up => Rotations.Rotate(Rotation, Rotations.WorldUp);

    public Vector3 Right => Rotations.Rotate(Rotation, Rotations.WorldRight);

    /// <summary>Turns the object so that its forward points along <paramref name="direction"/>, keeping up as near world up as it can.</summary>
    public void SetForward(Vector3 direction) => Rotation = Rotations.LookRotation(direction);

    /// <summary>Turns toward facing <paramref name="direction"/> by at most <paramref name="maxDegrees"/> in this call.</summary>
    public void TurnToward(Vector3 direction, float maxDegrees) =>
        Rotation = Rotations.RotateTowards(Rotation, Rotations.LookRotation(direction), maxDegrees);

    /// <summary>Moves by an offset given in the world frame or in this object's own frame.</summary>
    public void Translate(Vector3 offset, Space space = Space.Self) =>
        Position += space == Space.World ? offset : Rotations.Rotate(Rotation, offset);

    /// <summary>Turns by Euler angles (degrees), about this object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var delta = Rotations.FromEuler(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Rotations.Rotate(Rotation, LossyScale * local);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var unrotated = Rotations.Rotate(Quaternion.Inverse(Rotation), world - Position);
        return SafeDivide(unrotated, LossyScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Rotations.Rotate(Rotation, local);

    public Vector3 InverseTransformDirection(Vector3 world) => Rotations.Rotate(Quaternion.Inverse(Rotation), world);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (none: the top of the scene). With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null)
        {
            if (parent.SceneObject.World != SceneObject.World)
            {
                throw new InvalidOperationException("A parent must belong to the same world.");
            }

            for (var p = parent; p is not null; p = p.Parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"'{SceneObject.Name}' cannot be its own ancestor.");
                }
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
        }

        SceneObject.RefreshActive();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X,
        b.Y == 0 ? 0 : a.Y / b.Y,
        b.Z == 0 ? 0 : a.Z / b.Z);
}
