using Tavrik.Engine;

namespace Game.Infra.Utility;

/// <summary>
/// A component with one registered instance for the whole process, keyed by the short class name.
/// A later copy destroys its whole scene object the moment it is created; the first stays.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static readonly Dictionary<string, T> instances = new();

    /// <summary>The registered instance, or none. Never searches the scene.</summary>
    public static T? Instance
    {
        get
        {
            instances.TryGetValue(typeof(T).Name, out var found);
            return found is null || found.IsDestroyed ? null : found;
        }
    }

    protected override void Awake() => Register();

    /// <summary>Runs when the component is created: registers it, or removes this duplicate's object.</summary>
    protected virtual void Register()
    {
        var key = typeof(T).Name;
        if (instances.TryGetValue(key, out var existing) && !existing.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }
        instances[key] = GetInstance();
        Destroy();
    }

    /// <summary>The object to register (usually the component itself).</summary>
    protected abstract T GetInstance();

    /// <summary>Runs once right after a successful registration (e.g. to survive scene loads).</summary>
    protected abstract void Destroy();

    /// <summary>Forgets every registration (tests start each case from nothing).</summary>
    internal static void ResetForTests() => instances.Clear();
}

/// <summary>
/// A component that is the one of its kind in the running scene, found there on first use and cached.
/// A second copy in the same scene removes itself (the component only) when it is created.
/// </summary>
public class SceneSingleton<T> : Component where T : Component
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance is not null && !instance.IsDestroyed) return instance;
            instance = null;
            Runtime? runtime = null;
            try { runtime = Runtime.Current; } catch (InvalidOperationException) { }
            instance = runtime?.Scenes.FindComponent<T>();
            if (instance is null) runtime?.Log.Error($"{typeof(T).FullName} is nothing");
            return instance;
        }
    }

    protected sealed override void Awake()
    {
        CheckInstance();
        if (!IsDestroyed) OnAwake();
    }

    /// <summary>Creation work of the derived class, run only for the instance that stays.</summary>
    protected virtual void OnAwake() { }

    private void CheckInstance()
    {
        var found = Instance;
        if (!ReferenceEquals(found, this)) Component.Destroy(this);
    }
}
