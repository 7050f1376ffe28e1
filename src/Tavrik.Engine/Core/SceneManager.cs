namespace Tavrik.Engine;

/// <summary>A scene load in progress: <see cref="Progress"/> runs 0 to 0.9 while loading, then 1 when done.</summary>
public sealed class SceneLoad
{
    internal int FramesLeft;
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and the new scene does not replace the old one.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoad>? Completed;
    internal SceneLoad(int index, int frames) { BuildIndex = index; FramesLeft = frames; }
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// Scenes by build index. Each scene is a method that builds its object tree; loading one destroys
/// every object of the current scene except those moved to the persistent scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private readonly List<SceneLoad> _loads = new();

    /// <summary>How many frames an asynchronous load takes before the switch (a stand-in for streaming assets).</summary>
    public int LoadFrames { get; set; } = 3;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public event Action<Scene>? SceneLoaded;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene(-1, "(empty)");
        PersistentScene = new Scene(-2, "DontDestroyOnLoad");
    }

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    /// <summary>Replaces the current scene at once.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out var b)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene {buildIndex}");
        var old = ActiveScene;
        var scene = new Scene(buildIndex, b.Name);
        ActiveScene = scene;
        old.DestroyAll();
        _runtime.Coroutines.DropDead();
        using (Runtime.Use(_runtime)) b.Build(scene);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Loads over several frames; the switch happens in the frame after progress reaches 0.9.</summary>
    public SceneLoad LoadSceneAsync(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene {buildIndex}");
        var load = new SceneLoad(buildIndex, Math.Max(1, LoadFrames));
        _loads.Add(load);
        return load;
    }

    internal void Step()
    {
        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (load.FramesLeft > 0)
            {
                load.FramesLeft--;
                var total = Math.Max(1, LoadFrames);
                load.Progress = load.FramesLeft == 0 ? 0.9f : 0.9f * (total - load.FramesLeft) / total;
                continue;
            }
            if (!load.AllowSceneActivation) continue;
            _loads.RemoveAt(i--);
            LoadScene(load.BuildIndex);
            load.Progress = 1f;
            load.IsDone = true;
            load.RaiseCompleted();
        }
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Transform.Parent is not null) go.Transform.SetParent(null);
        go.Scene.RemoveRoot(go);
        MoveScene(go, PersistentScene);
        PersistentScene.AddRoot(go);
    }

    private static void MoveScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.ChildList) MoveScene(c.GameObject, scene);
    }

    /// <summary>The first active component of type T in the active scene, then in the persistent one.</summary>
    public T? FindComponent<T>() where T : class => ActiveScene.FindComponent<T>() ?? PersistentScene.FindComponent<T>();

    public GameObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag) ?? PersistentScene.FindWithTag(tag);

    /// <summary>The active scene's main camera (the first camera tagged "MainCamera", else the first camera).</summary>
    public Camera? MainCamera
    {
        get
        {
            var tagged = FindWithTag("MainCamera")?.GetComponent<Camera>();
            return tagged ?? FindComponent<Camera>();
        }
    }

    internal IEnumerable<Scene> LoadedScenes { get { yield return ActiveScene; yield return PersistentScene; } }
}
