namespace Game.Platform;

/// <summary>
/// A tree of text-keyed nodes shared by every player who uses the same database: the rankings and
/// the feedback live in it. A path is the list of keys from the root, one per level. A node either
/// holds children (each child's value is one JSON text: the ranking entries) or is set whole (one
/// JSON text of its own, such as "ServerTime").
///
/// Providers run their I/O on whatever thread calls them and may be called from several threads at
/// once; <see cref="TreeDatabase"/> calls them off the main thread and hands every completion back to
/// it. A failure is a faulted task; its message never holds a password.
/// </summary>
public interface ITreeDatabase : IDisposable
{
    /// <summary>What the database is, for the log: kind and address, never a secret.</summary>
    string Description { get; }

    /// <summary>The start-up check: connects (or opens the file) and makes sure operations can work.</summary>
    Task CheckAsync();

    /// <summary>Sets the node at <paramref name="path"/> to the JSON text, replacing what was there.</summary>
    Task SetJsonAsync(IReadOnlyList<string> path, string json);

    /// <summary>
    /// Sets the node at <paramref name="path"/> to the map written as a JSON object; a value that is
    /// <see cref="ServerValue.Timestamp"/> becomes the database's own clock, in milliseconds since 1970.
    /// </summary>
    Task SetMapAsync(IReadOnlyList<string> path, IReadOnlyDictionary<string, object?> map);

    /// <summary>Reads the node once: its own value, if it was set whole, and every child in ascending key order.</summary>
    Task<DataSnapshot> ReadAsync(IReadOnlyList<string> path);

    /// <summary>
    /// Removes the node at <paramref name="path"/>: its own value and its children. The embedded file
    /// also removes every level further down; the shared Redis cannot list keys, so there a node whose
    /// children hold children of their own keeps those (the game only ever removes entries and the
    /// nodes that hold them).
    /// </summary>
    Task RemoveAsync(IReadOnlyList<string> path);

    /// <summary>Removes several children of one node in one request; keys that are not there are ignored.</summary>
    Task RemoveChildrenAsync(IReadOnlyList<string> path, IReadOnlyCollection<string> keys);
}

/// <summary>A database that can tell its own clock: rankings are then dated by it rather than by the device.</summary>
public interface IServerClock
{
    /// <summary>The server's time, in UTC.</summary>
    Task<DateTime> GetServerTimeUtcAsync();
}

/// <summary>One node as it was read: its key, its own JSON value (when it was set whole) and its children in key order.</summary>
public sealed class DataSnapshot(string? key, string? rawJson, IReadOnlyList<DataSnapshot> children)
{
    public static readonly IReadOnlyList<DataSnapshot> NoChildren = [];

    /// <summary>The node's own key; null for the root.</summary>
    public string? Key { get; } = key;

    /// <summary>The node's children, in ascending ordinal key order; for a child, its value is <see cref="GetRawJsonValue"/>.</summary>
    public IReadOnlyList<DataSnapshot> Children { get; } = children;

    public long ChildrenCount => Children.Count;

    public bool Exists => rawJson is not null || Children.Count > 0;

    /// <summary>The node's own JSON text; null when it holds only children or nothing.</summary>
    public string? GetRawJsonValue() => rawJson;

    /// <summary>A leaf: one child's key and JSON text.</summary>
    public static DataSnapshot Leaf(string key, string json) => new(key, json, NoChildren);
}

/// <summary>Values that the database fills in itself when it writes a map.</summary>
public static class ServerValue
{
    /// <summary>Replaced by the database's clock, milliseconds since 1 January 1970 UTC, as a number.</summary>
    public static readonly object Timestamp = new TimestampPlaceholder();

    private sealed class TimestampPlaceholder
    {
        public override string ToString() => "{\".sv\":\"timestamp\"}";
    }

    /// <summary>Writes a map as a JSON object, with every timestamp placeholder as <paramref name="nowMs"/>.</summary>
    public static string ToJson(IReadOnlyDictionary<string, object?> map, long nowMs)
    {
        var resolved = new Dictionary<string, object?>(map.Count, StringComparer.Ordinal);
        foreach (var (k, v) in map) resolved[k] = ReferenceEquals(v, Timestamp) ? nowMs : v;
        return System.Text.Json.JsonSerializer.Serialize(resolved);
    }
}

/// <summary>What every provider refuses: an empty key, or one that would break the layout of the stored tree.</summary>
public static class TreePath
{
    public const int MaxKeyLength = 256;

    /// <summary>Throws <see cref="ArgumentException"/> unless every key is a plain node key.</summary>
    public static void Check(IReadOnlyList<string> path, bool allowRoot = false)
    {
        if (path.Count == 0 && !allowRoot) throw new ArgumentException("the root itself cannot be written");
        foreach (var key in path) CheckKey(key);
    }

    public static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MaxKeyLength)
            throw new ArgumentException($"a node key must be 1 to {MaxKeyLength} characters");
        foreach (var c in key)
            if (c is '/' or '{' or '}' || char.IsControl(c))
                throw new ArgumentException($"a node key cannot hold '/', '{{', '}}' or control characters: {Printable(key)}");
    }

    /// <summary>The path as one text, keys joined by "/".</summary>
    public static string Join(IReadOnlyList<string> path) => string.Join('/', path);

    /// <summary>A key or text read from the database as it may go into a log line: cut, control and direction characters escaped.</summary>
    public static string Printable(string key, int max = 40) => Tavrik.Engine.Platform.LogText.Printable(key, max);
}

/// <summary>The shared database refused the login (a wrong password, an unknown or disabled user): trying again will not help until the setting changes.</summary>
public sealed class LoginRefusedException(string message) : IOException(message);
