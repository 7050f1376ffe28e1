namespace Tavrik.Engine;

/// <summary>
/// The one door to what a running game reaches outside itself (ads, analytics, push messages,
/// sharing, settings, rankings, databases) and to the game-wide objects that live as long as the
/// runtime (the duel's state, the ad front, the text table). One entry per type, installed by the
/// executable before the first scene or made on first use; it belongs to its <see cref="Runtime"/>,
/// so two runtimes (two tests side by side) never see each other's. Safe to use from any thread.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _entries = new();
    private readonly object _lock = new();

    /// <summary>The entry of type <typeparamref name="T"/>, or none.</summary>
    public T? Get<T>() where T : class
    {
        lock (_lock) return _entries.TryGetValue(typeof(T), out var found) ? (T)found : null;
    }

    /// <summary>The entry of type <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        lock (_lock)
        {
            if (_entries.TryGetValue(typeof(T), out var found)) return (T)found;
            // Made under the lock, so that two threads never make two; a maker may itself use the registry.
            var made = make();
            _entries[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Installs <paramref name="service"/> as the entry of type <typeparamref name="T"/>; none removes it.</summary>
    public void Set<T>(T? service) where T : class
    {
        lock (_lock)
        {
            if (service is null) _entries.Remove(typeof(T));
            else _entries[typeof(T)] = service;
        }
    }

    /// <summary>Forgets every entry: the next use of each starts from nothing (a test that reuses its runtime).</summary>
    public void Reset()
    {
        lock (_lock) _entries.Clear();
    }
}
