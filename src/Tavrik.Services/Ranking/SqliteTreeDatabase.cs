using Game.Platform;
using Microsoft.Data.Sqlite;

namespace Tavrik.Services.Ranking;

/// <summary>
/// The embedded tree database: an SQLite file (rankings.db in the data folder, write-ahead log), the
/// player's own rankings on this machine, with no network at all. One row per node value: its parent's
/// path, its key and its JSON text; a read of a node is the rows under its path in key order.
/// One connection, used by one operation at a time. A damaged file (found on opening, or by an
/// operation later) is moved aside as rankings.db.unreadable-TIMESTAMP, like the stored settings and
/// the history, and a fresh one is started: the pending score then goes out to it.
/// </summary>
public sealed class SqliteTreeDatabase : ITreeDatabase
{
    public const string FileName = "rankings.db";

    private readonly string _path;
    private readonly Func<long> _nowMs;
    private readonly Action<string>? _report;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private SqliteConnection? _db;
    private bool _disposed;

    /// <param name="nowMs">The clock that resolves server timestamps (milliseconds since 1970); the device's by default.</param>
    /// <param name="report">Told (one line) when a damaged file is moved aside.</param>
    public SqliteTreeDatabase(string path, Func<long>? nowMs = null, Action<string>? report = null)
    {
        _path = path;
        _nowMs = nowMs ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        _report = report;
    }

    public string Description => $"embedded rankings in {_path}";

    public Task CheckAsync() => Use(_ => 0);

    public Task SetJsonAsync(IReadOnlyList<string> path, string json)
    {
        TreePath.Check(path);
        return Use(db =>
        {
            using var c = db.CreateCommand();
            c.CommandText = "INSERT INTO nodes(parent, key, value) VALUES ($p, $k, $v) ON CONFLICT(parent, key) DO UPDATE SET value = excluded.value";
            c.Parameters.AddWithValue("$p", Parent(path));
            c.Parameters.AddWithValue("$k", path[^1]);
            c.Parameters.AddWithValue("$v", json);
            return c.ExecuteNonQuery();
        });
    }

    public Task SetMapAsync(IReadOnlyList<string> path, IReadOnlyDictionary<string, object?> map) =>
        SetJsonAsync(path, ServerValue.ToJson(map, _nowMs()));

    public async Task<DataSnapshot> ReadAsync(IReadOnlyList<string> path)
    {
        TreePath.Check(path, allowRoot: true);
        return await Use(db =>
        {
            string? own = null;
            if (path.Count > 0)
            {
                using var self = db.CreateCommand();
                self.CommandText = "SELECT value FROM nodes WHERE parent = $p AND key = $k";
                self.Parameters.AddWithValue("$p", Parent(path));
                self.Parameters.AddWithValue("$k", path[^1]);
                own = self.ExecuteScalar() as string;
            }
            using var c = db.CreateCommand();
            c.CommandText = "SELECT key, value FROM nodes WHERE parent = $p ORDER BY key";
            c.Parameters.AddWithValue("$p", TreePath.Join(path));
            var children = new List<DataSnapshot>();
            using (var r = c.ExecuteReader())
                while (r.Read()) children.Add(DataSnapshot.Leaf(r.GetString(0), r.IsDBNull(1) ? "null" : r.GetString(1)));
            // SQLite orders by UTF-8 bytes; every provider hands children over in ordinal order.
            if (!IsOrdinal(children)) children.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return new DataSnapshot(path.Count > 0 ? path[^1] : null, own, children);
        }).ConfigureAwait(false);
    }

    public Task RemoveAsync(IReadOnlyList<string> path)
    {
        TreePath.Check(path);
        return Use(db =>
        {
            using var tx = db.BeginTransaction();
            using var c = db.CreateCommand();
            c.Transaction = tx;
            // The node itself, its children and everything further down.
            c.CommandText = "DELETE FROM nodes WHERE (parent = $p AND key = $k) OR parent = $self OR substr(parent, 1, length($self) + 1) = $self || '/'";
            c.Parameters.AddWithValue("$p", Parent(path));
            c.Parameters.AddWithValue("$k", path[^1]);
            c.Parameters.AddWithValue("$self", TreePath.Join(path));
            var n = c.ExecuteNonQuery();
            tx.Commit();
            return n;
        });
    }

    public Task RemoveChildrenAsync(IReadOnlyList<string> path, IReadOnlyCollection<string> keys)
    {
        TreePath.Check(path);
        foreach (var k in keys) TreePath.CheckKey(k);
        if (keys.Count == 0) return Task.CompletedTask;
        return Use(db =>
        {
            using var tx = db.BeginTransaction();
            using var c = db.CreateCommand();
            c.Transaction = tx;
            c.CommandText = "DELETE FROM nodes WHERE parent = $p AND key = $k";
            c.Parameters.AddWithValue("$p", TreePath.Join(path));
            var key = c.Parameters.Add("$k", SqliteType.Text);
            var n = 0;
            foreach (var k in keys)
            {
                key.Value = k;
                n += c.ExecuteNonQuery();
            }
            tx.Commit();
            return n;
        });
    }

    private static bool IsOrdinal(List<DataSnapshot> children)
    {
        for (var i = 1; i < children.Count; i++)
            if (string.CompareOrdinal(children[i - 1].Key, children[i].Key) > 0) return false;
        return true;
    }

    private static string Parent(IReadOnlyList<string> path) => TreePath.Join(path.Take(path.Count - 1).ToArray());

    private async Task<T> Use<T>(Func<SqliteConnection, T> work)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try { return work(_db ??= Open()); }
            catch (SqliteException e) when (IsUnreadable(e))
            {
                _db?.Dispose();
                _db = null;
                MoveAside(e);
                return work(_db = Open());
            }
        }
        finally { _gate.Release(); }
    }

    // SQLITE_CORRUPT (11) and SQLITE_NOTADB (26): no rankings can be read from this file.
    private static bool IsUnreadable(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    private void MoveAside(SqliteException e)
    {
        SqliteConnection.ClearAllPools();
        var aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        // A file that cannot be moved (a read-only folder) fails the operation as it stands.
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
            if (File.Exists(_path + suffix)) File.Move(_path + suffix, aside + suffix, true);
        _report?.Invoke($"the rankings at {_path} could not be read ({e.Message}); moved to {aside}, starting a new file");
    }

    private SqliteConnection Open()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (folder is not null) Directory.CreateDirectory(folder);
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        try
        {
            db.Open();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                if (check.ExecuteScalar() is string result && result != "ok")
                    throw new SqliteException($"integrity check failed: {result}", 11);
            }
            using var c = db.CreateCommand();
            c.CommandText = """
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = NORMAL;
                PRAGMA busy_timeout = 3000;
                CREATE TABLE IF NOT EXISTS nodes (parent TEXT NOT NULL, key TEXT NOT NULL, value TEXT, PRIMARY KEY (parent, key)) WITHOUT ROWID;
                """;
            c.ExecuteNonQuery();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _gate.Wait();
        try
        {
            _disposed = true;
            _db?.Dispose();
            _db = null;
        }
        finally { _gate.Release(); }
    }
}
