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

    public void RemoveValueAsync(Action<DatabaseTask>? done) =>
        _database.Run(Parent, () => _database.Provider.RemoveAsync(_path), done);

    /// <summary>Removes these children of this node in one request.</summary>
    public void RemoveChildrenAsync(IEnumerable<string> keys, Action<DatabaseTask>? done)
    {
        var list = keys.ToArray();
        foreach (var k in list) TreePath.CheckKey(k);
        _database.Run(Self, () => _database.Provider.RemoveChildrenAsync(_path, list), done);
    }

    // Completions are handed over in order per node: a write or remove counts for the node that
    // holds the entry, a read for the node read.
    private string Self => TreePath.Join(_path);
    private string Parent => _path.Length <= 1 ? Self : TreePath.Join(_path[..^1]);

    public override string ToString() => "/" + TreePath.Join(_path);
}
