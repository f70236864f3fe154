using System.Numerics;
using System.Runtime.CompilerServices;
using Sizzle.Engine.Input;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Storage;
using Sizzle.Engine.Time;
using Sizzle.Engine.Tweens;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Scene;

/// <summary>
/// One running game: the scene, the clock, the random stream, the pointer, the tweens, the routines, the
/// physics and the preferences. <see cref="Step"/> runs one frame in this order:
/// <list type="number">
/// <item>forget the last frame's cues, advance the clock and read the pointer snapshot;</item>
/// <item>deliver button clicks of the screen-space UI;</item>
/// <item>run the starting step of every component that has not started (created before this frame);</item>
/// <item>run every active component's per-frame step, in creation order;</item>
/// <item>advance tweens (their updates and completions run here);</item>
/// <item>resume routines whose wait is over;</item>
/// <item>step bodies and report first contacts;</item>
/// <item>carry out the destructions requested during the frame and those whose delay has run out.</item>
/// </list>
/// </summary>
public sealed class World
{
    [ThreadStatic]
    private static World? current;

    private readonly List<Component> components = new(1024);

    // Components still to start, and those with a per-frame step of their own, both in creation order: a frame
    // walks these rather than every component (a pile of pieces is thousands of colliders and bodies that have
    // neither a starting nor a per-frame step to run).
    private readonly List<Component> toStart = new(256);
    private readonly List<Component> updaters = new(512);
    private readonly List<SceneObject> objects = new(512);

    // The components the engine itself looks for every frame, kept apart in creation order so that no frame
    // scans every component to find them.
    private readonly List<Collider> colliders = new(256);
    private readonly List<Rigidbody> bodies = new(64);
    private readonly List<Camera> cameras = new(2);
    private readonly List<Canvas> canvases = new(2);
    private readonly List<UiElement> uiElements = new(64);
    private readonly Queue<SceneObject> destroyQueue = new();
    private readonly Queue<Component> componentDestroyQueue = new();
    private readonly List<(SceneObject Target, double Due)> delayedDestroys = [];
    private readonly List<SceneObject> buildCreated = [];
    private readonly Dictionary<Type, object> state = [];
    private readonly List<SceneObject> treeScratch = new(256);
    private readonly List<SceneObject> dueScratch = [];

    // The kinds that FindAll and FindFirst have asked for, by a number given to each type (see KindOf).
    private readonly List<Kind> kinds = new(8);
    private Kind?[] kindById = new Kind?[16];
    private int componentQueueRoom;
    private int buildDepth;
    private bool anyDestroyed;
    private bool quitting;

    public World(ulong seed = 1, ILog? log = null, IPreferenceStore? preferences = null)
    {
        Log = log ?? new ConsoleLog();
        Random = new GameRandom(seed);
        Preferences = preferences ?? new MemoryPreferenceStore();
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenSystem(this);
        Physics = new PhysicsWorld(this);
        Pointer = new Pointer();
        Ui = new UiSystem(this);
        current = this;
    }

    /// <summary>
    /// The world that the current thread is running: the last one created or stepped on it. Per-world state
    /// behind static names (the singletons, the services) is reached through it.
    /// </summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>The running world, or none before one exists.</summary>
    public static World? CurrentOrNull => current;

    public GameClock Clock { get; } = new();

    public GameRandom Random { get; }

    public ILog Log { get; set; }

    public IPreferenceStore Preferences { get; set; }

    public RoutineRunner Routines { get; }

    public TweenSystem Tweens { get; }

    public PhysicsWorld Physics { get; }

    public Pointer Pointer { get; }

    public UiSystem Ui { get; }

    /// <summary>What the rules reported during the last frame (see <see cref="CueQueue"/>).</summary>
    public CueQueue Cues { get; } = new();

    /// <summary>The size of the screen in pixels; the desktop keeps it in step with the window.</summary>
    public ScreenSize Screen { get; } = new();

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Objects and components made since the world began (a frame that makes none is a steady one).</summary>
    public long ObjectsMade { get; private set; }

    public long ComponentsMade { get; private set; }

    internal List<Collider> Colliders => colliders;

    /// <summary>
    /// Counts the changes that a physics step must notice after it has gathered its colliders: a placement
    /// made stale, a shape, an enabled or kinematic flag or an object's activity changed, something destroyed.
    /// While it stands still, nothing the step gathered has changed.
    /// </summary>
    internal long changeCount;

    /// <summary>
    /// Counts the changes of what a physics step keeps of each collider and body between steps: an enabled or
    /// kinematic flag, an object's activity or parent, a component added, removed or destroyed, a shape's
    /// values. While it stands still, what the step kept is what the objects would say.
    /// </summary>
    internal long structureCount;

    /// <summary>Counts a change of what a physics step keeps (see <see cref="structureCount"/>), which it must also notice after gathering.</summary>
    internal void NoteStructureChange()
    {
        structureCount++;
        changeCount++;
    }

    internal List<Rigidbody> Bodies => bodies;

    internal List<Canvas> Canvases => canvases;

    internal List<UiElement> UiElements => uiElements;

    /// <summary>True while a template's builder runs; creation steps wait until the tree is complete.</summary>
    public bool IsBuilding => buildDepth > 0;

    /// <summary>Makes this world the current one for this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The state object of type <typeparamref name="T"/> that this world keeps, made on first use.</summary>
    public T GetState<T>() where T : class, new()
    {
        if (!state.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            state.Add(typeof(T), value);
        }

        return (T)value;
    }

    /// <summary>The first active camera of the scene.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].IsActiveAndEnabled)
                {
                    return cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>A new empty object, active, at the top of the scene or under <paramref name="parent"/> (local placement zero).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        objects.Add(obj);
        ObjectsMade++;

        // Room to destroy every object in one frame, made while objects are made rather than when they go.
        if (delayedDestroys.Capacity < objects.Count)
        {
            delayedDestroys.EnsureCapacity(2 * objects.Count);
            dueScratch.EnsureCapacity(2 * objects.Count);
            destroyQueue.EnsureCapacity(2 * objects.Count);
        }
        if (IsBuilding)
        {
            buildCreated.Add(obj);
        }

        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            obj.RefreshActive();
        }

        return obj;
    }

    /// <summary>A copy of <paramref name="template"/>, optionally under <paramref name="parent"/> with the template's local placement.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        buildDepth++;
        SceneObject root;
        try
        {
            root = template.Build(this);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorld: false);
            }
        }
        finally
        {
            buildDepth--;
        }

        if (buildDepth == 0)
        {
            // Wake the whole tree now that every field is set.
            for (int i = 0; i < buildCreated.Count; i++)
            {
                var obj = buildCreated[i];
                if (obj.ActiveInHierarchy && !obj.destroyed)
                {
                    AwakePending(obj);
                }
            }

            buildCreated.Clear();
        }

        return root;
    }

    /// <summary>A copy of <paramref name="template"/> placed at a world position.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Transform? parent = null)
    {
        var obj = Instantiate(template, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>The first active and enabled component of type <typeparamref name="T"/> in the scene, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        var list = KindOf<T>().Items;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsActiveAndEnabled)
            {
                return Unsafe.As<T>(list[i]);
            }
        }

        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, active or not, added to <paramref name="into"/> in creation order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        var list = KindOf<T>().Items;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].destroyed)
            {
                into.Add(Unsafe.As<T>(list[i]));
            }
        }
    }

    /// <summary>
    /// The components of type <typeparamref name="T"/>, kept in creation order from the first time a look-up
    /// asks for that kind: every component made since is offered to each kind kept, and the destroyed leave at
    /// the end of the frame, as they leave the world's own list.
    /// </summary>
    private Kind KindOf<T>() where T : class
    {
        int id = KindIds<T>.Id;
        if (id >= kindById.Length)
        {
            Array.Resize(ref kindById, Math.Max(2 * kindById.Length, id + 1));
        }

        if (kindById[id] is { } known)
        {
            return known;
        }

        var kind = new Kind(static c => c is T);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && !components[i].destroyed)
            {
                kind.Items.Add(components[i]);
            }
        }

        kindById[id] = kind;
        kinds.Add(kind);
        return kind;
    }

    private sealed class Kind(Func<Component, bool> holds)
    {
        public readonly List<Component> Items = new(16);

        public bool Holds(Component component) => holds(component);
    }

    // A small number for each type a look-up asks for, the same in every world.
    private static int lastKindId = -1;

    private static class KindIds<T>
    {
        public static readonly int Id = Interlocked.Increment(ref lastKindId);
    }

    /// <summary>The first live object with this name, or none.</summary>
    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].destroyed && objects[i].Name == name)
            {
                return objects[i];
            }
        }

        return null;
    }

    /// <summary>Destroys the object and everything under it at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.destroyed || obj.destroyQueued)
        {
            return;
        }

        obj.destroyQueued = true;
        destroyQueue.Enqueue(obj);
    }

    /// <summary>Destroys the object when <paramref name="delay"/> seconds of game time have passed.</summary>
    public void Destroy(SceneObject obj, float delay)
    {
        if (delay <= 0)
        {
            Destroy(obj);
            return;
        }

        if (!obj.destroyed)
        {
            delayedDestroys.Add((obj, Clock.TimeExact + delay));
        }
    }

    /// <summary>Removes one component at the end of this frame; its object stays.</summary>
    public void Destroy(Component component)
    {
        if (!component.destroyed)
        {
            componentDestroyQueue.Enqueue(component);
        }
    }

    /// <summary>Tells every component that the application is quitting.</summary>
    public void Quit()
    {
        if (quitting)
        {
            return;
        }

        quitting = true;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            if (!components[i].destroyed)
            {
                components[i].OnApplicationQuit();
            }
        }
    }

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public bool IsQuitting => quitting;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (see the class summary for the order).</summary>
    public void Step(float dt)
    {
        if (!(dt >= 0) || float.IsInfinity(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame lasts zero or more seconds.");
        }

        current = this;
        Cues.BeginFrame();
        Clock.Advance(dt);
        Pointer.BeginFrame();
        Ui.DeliverClicks();

        int count = toStart.Count;
        bool anyStarted = false;
        for (int i = 0; i < count; i++)
        {
            var c = toStart[i];
            if (c.awoken && !c.started && c.IsActiveAndEnabled)
            {
                c.started = true;
                anyStarted = true;
                c.Start();
            }
        }

        if (anyStarted)
        {
            toStart.RemoveAll(static c => c.started);
        }

        count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c.started && c.IsActiveAndEnabled)
            {
                c.Update();
            }
        }

        Tweens.Advance(Clock.DeltaTime);
        Routines.Advance();
        Physics.Step(Clock.DeltaTime);
        EndOfFrame();
        Cues.EndFrame();
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            // One pass keeps those still waiting, in order; the due ones are destroyed last first, as they
            // always were.
            double now = Clock.TimeExact + 1e-6;
            int kept = 0;
            dueScratch.Clear();
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var (target, due) = delayedDestroys[i];
                if (target.destroyed)
                {
                    continue;
                }

                if (now >= due)
                {
                    dueScratch.Add(target);
                    continue;
                }

                delayedDestroys[kept++] = delayedDestroys[i];
            }

            delayedDestroys.RemoveRange(kept, delayedDestroys.Count - kept);
            for (int i = dueScratch.Count - 1; i >= 0; i--)
            {
                Destroy(dueScratch[i]);
            }

            dueScratch.Clear();
        }

        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            while (componentDestroyQueue.Count > 0)
            {
                DestroyComponentNow(componentDestroyQueue.Dequeue());
            }

            while (destroyQueue.Count > 0)
            {
                DestroyTreeNow(destroyQueue.Dequeue());
            }
        }

        if (anyDestroyed)
        {
            anyDestroyed = false;
            components.RemoveAll(static c => c.destroyed);
            objects.RemoveAll(static o => o.destroyed);
            toStart.RemoveAll(static c => c.destroyed);
            updaters.RemoveAll(static c => c.destroyed);
            Physics.LetGoOfDestroyed(colliders);

            Physics.LetGoOfDestroyed(bodies);
            cameras.RemoveAll(static c => c.destroyed);
            canvases.RemoveAll(static c => c.destroyed);
            uiElements.RemoveAll(static c => c.destroyed);
            for (int i = 0; i < kinds.Count; i++)
            {
                kinds[i].Items.RemoveAll(static c => c.destroyed);
            }
        }
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.destroyed)
        {
            return;
        }

        component.destroyed = true;
        anyDestroyed = true;
        NoteStructureChange();
        if (component.awoken)
        {
            component.OnDestroy();
        }

        component.SceneObject.RemoveComponentEntry(component);
    }

    private void DestroyTreeNow(SceneObject root)
    {
        if (root.destroyed)
        {
            return;
        }

        treeScratch.Clear();
        CollectTree(root, treeScratch);
        root.Transform.DetachFromParentForDestroy();
        for (int i = 0; i < treeScratch.Count; i++)
        {
            treeScratch[i].destroyed = true;
        }

        for (int i = 0; i < treeScratch.Count; i++)
        {
            var obj = treeScratch[i];
            obj.RefreshActive();
            var list = obj.Components;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (!c.destroyed)
                {
                    c.destroyed = true;
                    if (c.awoken)
                    {
                        c.OnDestroy();
                    }
                }
            }
        }

        anyDestroyed = true;
        NoteStructureChange();
        treeScratch.Clear();
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].SceneObject, into);
        }
    }

    internal bool IsLive(SceneObject obj) => !obj.destroyed;

    internal void Register(Component component)
    {
        components.Add(component);
        ComponentsMade++;
        if (componentQueueRoom < components.Count)
        {
            componentQueueRoom = 2 * components.Count;
            componentDestroyQueue.EnsureCapacity(componentQueueRoom);
        }

        for (int i = 0; i < kinds.Count; i++)
        {
            if (kinds[i].Holds(component))
            {
                kinds[i].Items.Add(component);
            }
        }

        toStart.Add(component);
        if (component.HasOwnUpdate)
        {
            updaters.Add(component);
        }

        switch (component)
        {
            case Collider collider:
                colliders.Add(collider);
                Physics.Added(collider);
                break;
            case Rigidbody body:
                bodies.Add(body);
                Physics.Added(body);
                break;
            case Camera camera:
                cameras.Add(camera);
                break;
            case Canvas canvas:
                canvases.Add(canvas);
                break;
            case UiElement element:
                uiElements.Add(element);
                break;
        }
    }

    internal void AwakePending(SceneObject obj)
    {
        if (IsBuilding)
        {
            return;
        }

        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.awoken && !c.destroyed && obj.ActiveInHierarchy)
            {
                AwakeNow(c);
            }
        }
    }

    internal static void AwakeNow(Component component)
    {
        if (component.awoken)
        {
            return;
        }

        component.awoken = true;
        component.Awake();
    }
}

/// <summary>The screen's size in pixels.</summary>
public sealed class ScreenSize
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The player's interface size, 1 for the authored size: every canvas is drawn and hit at this times its own fit.</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>
    /// True (as the game plays) when a canvas framed for a width grows no wider than the screen at a large
    /// <see cref="InterfaceScale"/>; false lays it out as sessions recorded before that rule saw it, so that
    /// they replay as they were played.
    /// </summary>
    public bool InterfaceKeepsToWidth { get; set; } = true;
}
