using Sizzle.Engine.Scene;

namespace Sizzle.Game.Flow;

/// <summary>
/// Base of the scene-wide controllers: <see cref="Instance"/> returns the one live <typeparamref name="T"/>,
/// found in the scene on first use or made on a new object when the scene has none. Once the application
/// quits or any <typeparamref name="T"/> is destroyed, the type is shutting down for good and
/// <see cref="Instance"/> answers none with a warning. The state is kept per world and per type.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>The per-type fields, held by the running world so that worlds side by side stay apart.</summary>
    internal sealed class State
    {
        public bool m_ShuttingDown;
        public readonly Lock m_Lock = new();
        public T? m_Instance;
    }

    /// <summary>The live instance, or none once the type is shutting down.</summary>
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            var state = world.GetState<State>();
            if (world.IsQuitting)
            {
                // Quitting shuts every controller type down, also one that never had an instance.
                state.m_ShuttingDown = true;
            }

            if (state.m_ShuttingDown)
            {
                world.Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                return null;
            }

            lock (state.m_Lock)
            {
                if (state.m_Instance is null || state.m_Instance.IsDestroyed)
                {
                    state.m_Instance = world.FindFirst<T>();
                }

                if (state.m_Instance is null)
                {
                    var obj = world.CreateObject(typeof(T).Name + " (Singleton)");
                    obj.SurvivesSceneLoads = true;
                    state.m_Instance = obj.AddComponent<T>();
                }

                return state.m_Instance;
            }
        }
    }

    /// <summary>True once this type has entered its final shutting-down state in the running world.</summary>
    public static bool IsShuttingDown => World.Current.IsQuitting || World.Current.GetState<State>().m_ShuttingDown;

    protected sealed override void OnApplicationQuit()
    {
        World.GetState<State>().m_ShuttingDown = true;
        OnQuit();
    }

    protected sealed override void OnDestroy()
    {
        World.GetState<State>().m_ShuttingDown = true;
        OnDestroyed();
    }

    /// <summary>The derived controller's own clean-up when it is destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>The derived controller's own step when the application quits.</summary>
    protected virtual void OnQuit()
    {
    }
}
