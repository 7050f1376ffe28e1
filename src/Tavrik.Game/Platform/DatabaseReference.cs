namespace Game.Platform;

/// <summary>
/// One node of the tree database, addressed by its path from the root. Stepping into children makes
/// new references and touches nothing; the operations start the I/O off the main thread and hand the
/// finished operation to the callback on the main thread. An absent callback is skipped.
/// </summary>
public sealed class DatabaseReference
{
    private readonly TreeDatabase _database;
    private readonly string[] _path;

    internal DatabaseReference(TreeDatabase database, string[] path)
    {
        _database = database;
        _path = path;
    }

    /// <summary>The node's own key; null for the root.</summary>
    public string? Key => _path.Length == 0 ? null : _path[^1];

    /// <summary>The keys from the root to this node.</summary>
    public IReadOnlyList<string> Path => _path;

    /// <summary>The child under <paramref name="key"/>; a key that cannot name a node throws <see cref="ArgumentException"/>.</summary>
    public DatabaseReference Child(string key)
    {
        TreePath.CheckKey(key);
        return new DatabaseReference(_database, [.. _path, key]);
    }

    /// <summary>A new child under a generated key that sorts after every key this process made before.</summary>
    public DatabaseReference Push() => Child(_database.Keys.Next());

    public void SetRawJsonValueAsync(string json, Action<DatabaseTask>? done) =>
        _database.Run(Parent, () => _database.Provider.SetJsonAsync(_path, json), done);

    public void SetValueAsync(IReadOnlyDictionary<string, object?> map, Action<DatabaseTask>? done)
    {
        var copy = new Dictionary<string, object?>(map, StringComparer.Ordinal);
        _database.Run(Parent, () => _database.Provider.SetMapAsync(_path, copy), done);
    }

    public void GetValueAsync(Action<DatabaseTask<DataSnapshot>>? done) =>
        _database.Run(Self, () => _database.Provider.ReadAsync(_path), done);

    /// <summary>
    /// Reads the node once and turns what was read into <typeparamref name="T"/> on the pool thread
    /// (parsing thousands of records is no work for a frame); the result, or the failure of either
    /// step, reaches <paramref name="done"/> on the main thread, in order with the node's other operations.
    /// </summary>
    public void GetValueAsync<T>(Func<DataSnapshot, T> prepare, Action<DatabaseTask<T>>? done) =>
        _database.Run(Self, async () => prepare(await _database.Provider.ReadAsync(_path).ConfigureAwait(false)), done);

    public void RemoveValueAsync(Action<DatabaseTask>? done) =>
        _database.Run(Parent, () => _database.Provider.RemoveAsync(_path), done);

    /// <summary>
    /// Removes these children of this node in one request. The keys are checked with the request, off
    /// the main thread (a prune can name thousands): one that names no node fails the whole request.
    /// </summary>
    public void RemoveChildrenAsync(IReadOnlyCollection<string> keys, Action<DatabaseTask>? done) =>
        _database.Run(Self, () =>
        {
            foreach (var k in keys) TreePath.CheckKey(k);
            return _database.Provider.RemoveChildrenAsync(_path, keys);
        }, done);

    // Completions are handed over in order per node: a write or remove counts for the node that
    // holds the entry, a read for the node read.
    private string Self => TreePath.Join(_path);
    private string Parent => _path.Length <= 1 ? Self : TreePath.Join(_path[..^1]);

    public override string ToString() => "/" + TreePath.Join(_path);
}
