namespace Tavrik.Engine;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a transform, ordered children and components.
/// Every object carries a <see cref="RectTransform"/>; objects that are not laid out on screen simply
/// leave its size at zero and use its position.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public RectTransform Transform { get; }
    public Runtime Runtime { get; }
    public Scene Scene { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Makes an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject(string name, GameObject? parent = null) : this(name, parent?.Runtime ?? Runtime.Current)
    {
        if (parent is not null) Transform.SetParent(parent.Transform, false);
        else Scene.AddRoot(this);
    }

    private GameObject(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
        Scene = runtime.Scenes.ActiveScene;
        Transform = new RectTransform(this);
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Activates or deactivates this object and, through it, its whole subtree.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        Transform.Parent?.ChildMoved();
        RefreshSubtree();
    }

    // Brings every component of the subtree in line with its current active-and-enabled state.
    internal void RefreshSubtree()
    {
        for (var i = 0; i < _components.Count; i++) RefreshComponent(_components[i]);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshSubtree();
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var active = ActiveInHierarchy;
        if (active && !c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (c.IsDestroyed || IsDestroyed) return;
        }
        var shouldBeEnabled = active && c.Enabled;
        if (shouldBeEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.OnEnable();
        }
        else if (!shouldBeEnabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.OnDisable();
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component; Awake and OnEnable run at once if the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.GameObject = this;
        _components.Add(component);
        Runtime.Register(component);
        RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList) child.GameObject.Collect(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var child in current.Transform.ChildList)
                if (child.GameObject.Name == part) { next = child.GameObject; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Destroys this object with its subtree: OnDisable and OnDestroy run now, and it is absent from then on.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Transform.DetachFromParentAndScene();
        DestroyRecursive();
    }

    private void DestroyRecursive()
    {
        // Children first, like a tree torn down from the leaves.
        var children = Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyRecursive();
        for (var i = _components.Count - 1; i >= 0; i--) TearDown(_components[i]);
        _components.Clear();
        IsDestroyed = true;
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        TearDown(c);
        _components.Remove(c);
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        var awoken = c.Awoken;
        c.IsDestroyed = true;
        if (awoken) c.OnDestroy();
        Runtime.Unregister(c);
    }

    /// <summary>Keeps this root object alive when another scene is loaded.</summary>
    public void DontDestroyOnLoad() => Runtime.Scenes.MoveToPersistent(this);

    public override string ToString() => $"GameObject '{Name}'";
}
