using Sizzle.Engine.Physics;
using Sizzle.Engine.Time;

namespace Sizzle.Engine.Scene;

/// <summary>
/// A piece of behaviour on a scene object. The world calls the lifecycle steps:
/// <see cref="Awake"/> when the component is created on an active object (or its object first becomes
/// active), <see cref="Start"/> in the next frame before its first <see cref="Update"/>, <see cref="Update"/>
/// every frame while it is enabled and its object is active, and <see cref="OnDestroy"/> when it goes.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool destroyed;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of the object this component is on.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world that owns the object.</summary>
    public World World => SceneObject.World;

    /// <summary>True once the component (or its object) has been destroyed; it is never called again.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True once the starting step has run.</summary>
    public bool HasStarted => started;

    /// <summary>A disabled component gets no starting or per-frame step.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled != value)
            {
                enabled = value;
                NoteStructureChange();
                WakeSleeperHere();
            }
        }
    }

    /// <summary>Counts a change of this component that a physics step must notice (see <see cref="World.changeCount"/>).</summary>
    internal void NoteChange()
    {
        if (sceneObject is { } owner)
        {
            owner.World.changeCount++;
        }
    }

    /// <summary>Counts a change of this component that a physics step keeps between steps (see <see cref="World.structureCount"/>).</summary>
    internal void NoteStructureChange() => sceneObject?.World.NoteStructureChange();

    /// <summary>Wakes the sleeping body on this component's object, if there is one: something about it changed.</summary>
    internal void WakeSleeperHere() => sceneObject?.sleeper?.RequestWake();

    /// <summary>Enabled, not destroyed and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && sceneObject is { ActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => sceneObject = owner;

    // Which kinds of component have a per-frame step of their own; a fact of the type, found once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> OwnUpdate = new();

    /// <summary>True when this kind overrides <see cref="Update"/>; the world calls only those each frame.</summary>
    internal bool HasOwnUpdate => OwnUpdate.GetOrAdd(GetType(), static type =>
        type.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    /// <summary>The creation step.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>The starting step.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>The per-frame step.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when the application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called on the first contact of this object's body or collider with another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Starts a routine owned by this component; its first step runs now and it ends with the component.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => World.Routines.Start(this, body);

    /// <summary>The first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}

/// <summary>Null-and-destroyed checks that read well at call sites.</summary>
public static class LifeExtensions
{
    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;
}
