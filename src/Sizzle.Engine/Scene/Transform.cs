using System.Numerics;

namespace Sizzle.Engine.Scene;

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
/// <remarks>
/// The world placement is kept, not recomputed on every read: a change of a local value or of the parent
/// marks this transform and everything under it as stale, and the next read recomputes it from the parent's
/// (itself brought up to date first). A stale transform always has stale children, so marking stops at the
/// first one that already is.
/// </remarks>
public sealed class Transform
{
    // The children in the order they came. A child that leaves leaves a hole (null) at its place, found through
    // its own index there, and the holes are closed up in one pass before the list is next read, so that a
    // parent of many pieces does not shift its list once for each that goes.
    private readonly List<Transform> children = new(2);
    private int childSlots; // the list's count, holes and all, kept here so that a move reads the list only when there is one
    private int holes;
    private int indexInParent = -1;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private bool stale = true;
    private int worldVersion;
    private int localVersion;

    // The world and the sleeping body of the object, kept here so that a move reaches them without reading
    // the object itself.
    private readonly World world;
    internal Physics.Rigidbody? sleeper;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        world = owner.World;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => ChildList;

    internal List<Transform> ChildList
    {
        get
        {
            if (holes > 0)
            {
                CloseHoles();
            }

            return children;
        }
    }

    public int ChildCount => ChildList.Count;

    /// <summary>True while anything lies under this transform, or did since the list was last closed up.</summary>
    internal bool HasChildSlots => childSlots > 0;

    /// <summary>
    /// Makes room for <paramref name="count"/> children up front: a parent that objects are moved under as play
    /// goes on (not only as they are made) then takes them without growing its list mid-play.
    /// </summary>
    public void MakeRoomForChildren(int count) => children.EnsureCapacity(count);

    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkStale();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y), each in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set
        {
            localRotation = Rotations.FromEuler(value);
            MarkStale();
        }
    }

    /// <summary>Changes each time the world placement is recomputed: a cache of something placed by it is good while this stays the same.</summary>
    internal int WorldVersion
    {
        get
        {
            Refresh();
            return worldVersion;
        }
    }

    /// <summary>
    /// Changes with every change of the local placement or of the parent, whether or not the world placement
    /// has been brought up to date since: a transform at the top of the scene whose version stands still is
    /// where it was, turned and scaled as it was.
    /// </summary>
    internal int LocalVersion => localVersion;

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }

        set
        {
            localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            MarkStale();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The scale of the object in the world (product of the scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    /// <summary>Brings the kept world placement up to date, the parent's first.</summary>
    private void Refresh()
    {
        if (!stale)
        {
            return;
        }

        var parent = Parent;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldPosition = parent.worldPosition + Rotations.Rotate(parent.worldRotation, parent.worldScale * localPosition);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }

        stale = false;
        worldVersion++;
    }

    /// <summary>Marks the world placement of this transform and everything under it as stale.</summary>
    private void MarkStale()
    {
        world.changeCount++;
        localVersion++;
        if (stale)
        {
            // A sleeper's transform may have been left stale by its last move (see PhysicsWorld): it wakes.
            sleeper?.RequestWake();
            return;
        }

        stale = true;
        sleeper?.RequestWake();
        for (int i = 0; i < childSlots; i++)
        {
            children[i]?.MarkStale();
        }
    }

    private void AddChild(Transform child)
    {
        child.indexInParent = children.Count;
        children.Add(child);
        childSlots = children.Count;
    }

    private void RemoveChild(Transform child)
    {
        children[child.indexInParent] = null!;
        child.indexInParent = -1;
        holes++;
    }

    private void CloseHoles()
    {
        int kept = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child is not null)
            {
                child.indexInParent = kept;
                children[kept++] = child;
            }
        }

        children.RemoveRange(kept, children.Count - kept);
        childSlots = children.Count;
        holes = 0;
    }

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

        var placedAt = Position;
        var turnedTo = Rotation;
        var scaledTo = LossyScale;

        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.AddChild(this);
        world.structureCount++;
        MarkStale();

        if (keepWorld)
        {
            Position = placedAt;
            Rotation = turnedTo;
            localScale = parent is null ? scaledTo : SafeDivide(scaledTo, parent.LossyScale);
            MarkStale();
        }

        SceneObject.RefreshActive();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.RemoveChild(this);
        Parent = null;
        world.structureCount++;
        MarkStale();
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
