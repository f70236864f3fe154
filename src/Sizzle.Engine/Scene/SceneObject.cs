namespace Sizzle.Engine.Scene;

/// <summary>
/// A thing in the scene: a name, an active flag, a layer, a transform (with parent and children) and a list
/// of components. Objects are made by <see cref="World.CreateObject"/> or by copying a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;

    internal bool destroyed;
    internal bool destroyQueued;

    // The body on this object while it sleeps: anything that changes about the object wakes it. Kept on the
    // transform, which a move reaches without reading the object.
    internal Physics.Rigidbody? sleeper
    {
        get => Transform.sleeper;
        set => Transform.sleeper = value;
    }

    // Changes whenever a component is added or removed, so that a look-up kept elsewhere knows when to look again.
    internal int componentsVersion;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Physics layer, 0 to 31; ray casts select layers by mask.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            }

            if (layer != value)
            {
                int from = layer;
                layer = value;
                sleeper?.RequestWake();
                World.Physics.LayerChanged(this, from, value);
            }
        }
    }

    /// <summary>Kept when scenes are swapped; set for objects that the singletons create.</summary>
    public bool SurvivesSceneLoads { get; set; }

    public bool IsDestroyed => destroyed;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Shows or hides the object and everything under it.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.SceneObject.activeInHierarchy) && World.IsLive(this);
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        World.NoteStructureChange();
        sleeper?.RequestWake();
        if (now)
        {
            World.AwakePending(this);
        }

        // Read afresh for each child: a creation step run here may move a child away, and the list then
        // closes up under the walk as it always has.
        for (int i = 0; i < Transform.ChildList.Count; i++)
        {
            Transform.ChildList[i].SceneObject.RefreshActive();
        }
    }

    /// <summary>Adds a component; its creation step runs now if the object is active (and not being built).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ObjectDisposedException.ThrowIf(destroyed, this);
        component.Attach(this);
        components.Add(component);
        componentsVersion++;
        World.structureCount++;
        sleeper?.RequestWake();
        World.Register(component);
        if (activeInHierarchy && !World.IsBuilding)
        {
            World.AwakeNow(component);
        }

        return component;
    }

    /// <summary>The first live component assignable to <typeparamref name="T"/>, or none.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].destroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/> but says clearly what was missing.</summary>
    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    /// <summary>The first live component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Transform.Parent is not null)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child.activeSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> on this object and below it to <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].destroyed)
            {
                into.Add(match);
            }
        }

        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(into);
        }
    }

    /// <summary>The first descendant with this name (depth first), or none.</summary>
    public SceneObject? FindChild(string name)
    {
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.Name == name)
            {
                return child;
            }

            var deeper = child.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    internal void RemoveComponentEntry(Component component)
    {
        components.Remove(component);
        componentsVersion++;
        World.structureCount++;
        sleeper?.RequestWake();
    }

    public override string ToString() => Name;
}
