using System.Collections;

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
///
/// A builder may make its scene in parts, yielding between them. <see cref="LoadScene"/> makes every
/// part at once; an asynchronous load makes one part a frame (after each frame the host presents,
/// see <see cref="Runtime.FramePresented"/>), so that no frame carries the whole build. Until the last part is made the scene
/// is being built: none of its components starts or updates, none of its routines or tweens moves,
/// it is neither drawn nor hit by presses, and the load is not done. Objects made in a part wake as
/// they are made, as in a build of one part.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, (string Name, Func<Scene, IEnumerable> Build)> _builders = new();
    private readonly List<SceneLoad> _loads = new();
    // The scene being made in parts by an asynchronous load, what is left of its builder, and its load.
    // Parts are made after the frame presented when the last part was made, or after PartWaitLimit.
    private (Scene Scene, IEnumerator Parts, SceneLoad Load, long Frame, double At)? _building;

    /// <summary>How many frames an asynchronous load takes before the switch (a stand-in for streaming assets).</summary>
    public int LoadFrames { get; set; } = 3;

    /// <summary>Whether an asynchronous load makes a scene of parts one part a frame (or, when false, every part in one tick).</summary>
    public bool PartsOverFrames { get; set; } = true;

    /// <summary>The longest (unscaled seconds) an asynchronous load waits between parts for a frame to be presented.</summary>
    public double PartWaitLimit { get; set; } = 0.1;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public event Action<Scene>? SceneLoaded;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene(-1, "(empty)");
        PersistentScene = new Scene(-2, "DontDestroyOnLoad");
    }

    public void Register(int buildIndex, string name, Action<Scene> build) =>
        Register(buildIndex, name, scene => Whole(scene, build));

    /// <summary>Registers a scene built in parts: the builder yields (anything) between parts.</summary>
    public void Register(int buildIndex, string name, Func<Scene, IEnumerable> buildInParts) => _builders[buildIndex] = (name, buildInParts);

    private static IEnumerable Whole(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield break;
    }

    /// <summary>Replaces the current scene at once, every part of it made now.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene {buildIndex}");
        // A scene still being made is finished first: its load completes, then this one replaces it.
        FinishBuilding();
        var (scene, parts) = Begin(buildIndex);
        using (Runtime.Use(_runtime))
            while (parts.MoveNext()) { }
        scene.Building = false;
        SceneLoaded?.Invoke(scene);
    }

    // Destroys the current scene and makes the new one active, not yet built.
    private (Scene Scene, IEnumerator Parts) Begin(int buildIndex)
    {
        var b = _builders[buildIndex];
        var old = ActiveScene;
        var scene = new Scene(buildIndex, b.Name) { Building = true };
        ActiveScene = scene;
        old.DestroyAll();
        _runtime.Coroutines.DropDead();
        using (Runtime.Use(_runtime)) return (scene, b.Build(scene).GetEnumerator());
    }

    /// <summary>Loads over several frames; the switch happens in the frame after progress reaches 0.9.</summary>
    public SceneLoad LoadSceneAsync(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene {buildIndex}");
        var load = new SceneLoad(buildIndex, Math.Max(1, LoadFrames));
        _loads.Add(load);
        return load;
    }

    /// <summary>Whether an asynchronous load is making a scene in parts now.</summary>
    public bool IsBuilding => _building is not null;

    internal void Step()
    {
        if (Continue()) return;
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
            var (scene, parts) = Begin(load.BuildIndex);
            _building = (scene, parts, load, -1, double.NegativeInfinity);
            if (Continue()) return; // the other loads wait for this one
        }
    }

    // Makes the parts that are due; true while the scene being made has parts left.
    private bool Continue()
    {
        var now = _runtime.Time.UnscaledTime;
        while (_building is { } b && (!PartsOverFrames || _runtime.FramesPresented > b.Frame || now >= b.At + PartWaitLimit))
        {
            if (!MakePart(b.Parts))
            {
                Complete();
                return false;
            }
            _building = b with { Frame = _runtime.FramesPresented, At = now };
        }
        return _building is not null;
    }

    // Makes the next part; false when there was none left.
    private bool MakePart(IEnumerator parts)
    {
        using (Runtime.Use(_runtime)) return parts.MoveNext();
    }

    private void FinishBuilding()
    {
        if (_building is not { } b) return;
        while (MakePart(b.Parts)) { }
        Complete();
    }

    private void Complete()
    {
        var (scene, _, load, _, _) = _building!.Value;
        _building = null;
        scene.Building = false;
        SceneLoaded?.Invoke(scene);
        load.Progress = 1f;
        load.IsDone = true;
        load.RaiseCompleted();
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
}
