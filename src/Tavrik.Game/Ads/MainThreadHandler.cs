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
    // One queue per running game, kept in its services; network threads reach it through the runtime they were given.
    private sealed class Queue
    {
        public readonly Queue<Action?> Actions = new();
        // Set once a handler object has been created; never cleared while the game runs.
        public volatile bool Created;
        public MainThreadHandler? Handler;
    }

    private static Queue For(Runtime runtime) => runtime.Services.GetOrAdd(static () => new Queue());

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame (at once, before a handler exists).</summary>
    public static void AddAction(Action? action) => AddAction(Runtime.Current, action);

    /// <summary>As <see cref="AddAction(Action?)"/>, for the main thread of <paramref name="runtime"/> (from any thread).</summary>
    public static void AddAction(Runtime runtime, Action? action)
    {
        var queue = For(runtime);
        if (queue.Created)
        {
            lock (queue.Actions) queue.Actions.Enqueue(action);
            return;
        }
        action?.Invoke();
    }

    /// <summary>Drops every queued action.</summary>
    public static void ClearQueue()
    {
        var queue = For(Runtime.Current);
        lock (queue.Actions) queue.Actions.Clear();
    }

    internal static int QueuedCount
    {
        get
        {
            var queue = For(Runtime.Current);
            lock (queue.Actions) return queue.Actions.Count;
        }
    }

    /// <summary>
    /// Makes sure a handler runs in <paramref name="runtime"/>: one kept across scene loads, made here
    /// unless a scene already carries one. The ad front calls this before every request.
    /// </summary>
    public static MainThreadHandler EnsureExists(Runtime runtime)
    {
        if (For(runtime).Handler is { IsDestroyed: false } live) return live;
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
        var queue = For(Runtime);
        queue.Handler = this;
        queue.Created = true;
    }

    protected override void Update()
    {
        // Only what was queued before this frame's turn runs now; actions queued while these run wait a frame.
        var queue = For(Runtime);
        int count;
        lock (queue.Actions) count = queue.Actions.Count;
        for (var i = 0; i < count; i++)
        {
            Action? action;
            lock (queue.Actions)
            {
                if (queue.Actions.Count == 0) break;
                action = queue.Actions.Dequeue();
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
        var queue = For(Runtime);
        if (ReferenceEquals(queue.Handler, this)) queue.Handler = null;
    }
}
