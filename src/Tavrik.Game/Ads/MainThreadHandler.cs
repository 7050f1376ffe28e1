using Game.Infra.Utility;
using Tavrik.Engine;

namespace Game.Infra.Ads;

/// <summary>
/// Brings work from other threads (the ad network's events) onto the main thread: actions are queued
/// under a lock from any thread and run in queue order during the next frame's update. Before the
/// handler's object exists, an action runs at once on the thread that hands it over.
/// </summary>
public class MainThreadHandler : SceneSingleton<MainThreadHandler>
{
    private static readonly Queue<Action?> _actionQueue = new();
    private static readonly object _queueLock = new();
    // Set once a handler object has been created; never cleared while the game runs.
    private static volatile bool _isCreated;
    private static MainThreadHandler? _current;

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame (at once, before a handler exists).</summary>
    public static void AddAction(Action? action)
    {
        if (_isCreated)
        {
            lock (_queueLock) _actionQueue.Enqueue(action);
            return;
        }
        action?.Invoke();
    }

    /// <summary>Drops every queued action.</summary>
    public static void ClearQueue()
    {
        lock (_queueLock) _actionQueue.Clear();
    }

    internal static int QueuedCount
    {
        get { lock (_queueLock) return _actionQueue.Count; }
    }

    /// <summary>
    /// Makes sure a handler runs in <paramref name="runtime"/>: one kept across scene loads, made here
    /// unless a scene already carries one. The ad front calls this before every request.
    /// </summary>
    public static MainThreadHandler EnsureExists(Runtime runtime)
    {
        if (_current is { IsDestroyed: false } live)
        {
            if (ReferenceEquals(live.Runtime, runtime)) return live;
            // Left over from a runtime that has ended (tests run many one after another).
            Component.Destroy(live);
        }
        var found = runtime.Scenes.FindComponent<MainThreadHandler>();
        if (found is not null) return found;
        using (Runtime.Use(runtime))
        {
            var go = new GameObject("MainThreadHandler");
            go.DontDestroyOnLoad();
            return go.AddComponent<MainThreadHandler>();
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the returned routine is stopped first.</summary>
    public Coroutine After(float seconds, Action action) => StartCoroutine(Delayed(seconds, action));

    private static System.Collections.IEnumerator Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    protected override void OnAwake()
    {
        _current = this;
        _isCreated = true;
    }

    protected override void Update()
    {
        // Only what was queued before this frame's turn runs now; actions queued while these run wait a frame.
        int count;
        lock (_queueLock) count = _actionQueue.Count;
        for (var i = 0; i < count; i++)
        {
            Action? action;
            lock (_queueLock)
            {
                if (_actionQueue.Count == 0) break;
                action = _actionQueue.Dequeue();
            }
            if (action is null) continue;
            try { action(); }
            catch (Exception e)
            {
                Runtime.Log.Error($"an action handed to the main thread failed: {e}");
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>Back to a process without a handler: no object, an empty queue, actions run at once.</summary>
    internal static void ResetForTests()
    {
        if (_current is { IsDestroyed: false } live) Component.Destroy(live);
        _current = null;
        _isCreated = false;
        ClearQueue();
    }
}
