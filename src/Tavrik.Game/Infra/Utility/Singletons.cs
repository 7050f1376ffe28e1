using Tavrik.Engine;

namespace Game.Infra.Utility;

/// <summary>
/// A component with one registered instance for the running game (kept in its services).
/// A later copy destroys its whole scene object the moment it is created; the first stays.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private sealed class Slot { public T? Value; }

    private static Slot SlotOf(Runtime runtime) => runtime.Services.GetOrAdd(static () => new Slot());

    /// <summary>The registered instance, or none. Never searches the scene.</summary>
    public static T? Instance
    {
        get
        {
            var found = SlotOf(Runtime.Current).Value;
            return found is null || found.IsDestroyed ? null : found;
        }
    }

    protected override void Awake() => Register();

    /// <summary>Runs when the component is created: registers it, or removes this duplicate's object.</summary>
    protected virtual void Register()
    {
        var slot = SlotOf(Runtime);
        if (slot.Value is { IsDestroyed: false })
        {
            GameObject.Destroy();
            return;
        }
        slot.Value = GetInstance();
        Destroy();
    }

    /// <summary>The object to register (usually the component itself).</summary>
    protected abstract T GetInstance();

    /// <summary>Runs once right after a successful registration (e.g. to survive scene loads).</summary>
    protected abstract void Destroy();
}

/// <summary>
/// A component that is the one of its kind in the running scene, found there on first use and cached
/// (in the running game's services). A second copy in the same scene removes itself (the component
/// only) when it is created.
/// </summary>
public class SceneSingleton<T> : Component where T : Component
{
    private sealed class Cache { public T? Value; }

    public static T? Instance
    {
        get
        {
            Runtime? runtime = null;
            try { runtime = Runtime.Current; } catch (InvalidOperationException) { }
            if (runtime is null) return null;
            var cache = runtime.Services.GetOrAdd(static () => new Cache());
            if (cache.Value is { IsDestroyed: false } live) return live;
            cache.Value = runtime.Scenes.FindComponent<T>();
            if (cache.Value is null) runtime.Log.Error($"{typeof(T).FullName} is nothing");
            return cache.Value;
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
