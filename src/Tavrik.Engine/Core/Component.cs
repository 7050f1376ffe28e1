using System.Collections;

namespace Tavrik.Engine;

/// <summary>
/// A behaviour attached to a scene object. Hooks, in the order they run:
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the component exists and its object is first active.</item>
/// <item><see cref="OnEnable"/>: each time it becomes active and enabled.</item>
/// <item><see cref="Start"/>: once, before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/>: every frame while active and enabled, after input and before waits and tweens.</item>
/// <item><see cref="OnDisable"/>: when it stops being active and enabled (also before destruction).</item>
/// <item><see cref="OnDestroy"/>: once, when it or its object is destroyed.</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    /// <summary>Whether its type has an Update of its own; the runtime calls Update only on those.</summary>
    internal bool Updates { get; }

    protected Component() => Updates = UpdaterTypes.GetOrAdd(GetType(), static t => OverridesUpdate(t));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> UpdaterTypes = new();

    private static bool OverridesUpdate(Type type)
    {
        const System.Reflection.BindingFlags own = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                   System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (t.GetMethod(nameof(Update), own, Type.EmptyTypes) is { IsVirtual: true } m && m.GetBaseDefinition().DeclaringType == typeof(Component))
                return true;
        return false;
    }

    public GameObject GameObject { get; internal set; } = null!;
    public RectTransform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;

    /// <summary>Disabled components get no Update and their routines pause; the object stays.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }


    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Runs a routine owned by this component: it pauses while the component is inactive and dies with it.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);
    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    private static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    public static void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case GameObject go: go.Destroy(); break;
            case Component c when !c.IsDestroyed: c.GameObject.DestroyComponent(c); break;
        }
    }

    public override string ToString() => $"{GetType().Name} on {(GameObject is null ? "?" : GameObject.Name)}";
}
