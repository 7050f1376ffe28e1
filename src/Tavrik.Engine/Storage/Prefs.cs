using Microsoft.Data.Sqlite;

namespace Tavrik.Engine.Storage;

/// <summary>
/// Stored settings: integers, floats and texts by key, read with a default. Values live in memory;
/// at the end of any frame that changed one, the changes are written to SQLite (save.db) in a single
/// transaction, so a killed process loses at most that frame and never leaves a half-written file.
/// Writing the value a key already has writes nothing. A store that cannot be read is moved aside
/// (save.db.unreadable-TIMESTAMP) with a logged error, and the game starts on defaults.
/// </summary>
public sealed class Prefs : IDisposable
{
    private enum Kind { Int = 0, Float = 1, Text = 2 }
    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private readonly Platform.Log _log;
    private readonly string _path;
    private SqliteConnection? _db;

    public string FilePath => _path;
    /// <summary>How many transactions have been written (for tests and benchmarks).</summary>
    public int Writes { get; private set; }

    public Prefs(string path, Platform.Log log)
    {
        _path = path;
        _log = log;
        Open();
    }

    private void Open()
    {
        try
        {
            _db = Connect();
            Load();
        }
        catch (SqliteException e)
        {
            _db?.Dispose();
            _db = null;
            SqliteConnection.ClearAllPools();
            var aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            _log.Error($"stored settings at {_path} could not be read ({e.Message}); moved to {aside}, starting on defaults");
            foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
                if (File.Exists(_path + suffix)) File.Move(_path + suffix, aside + suffix, true);
            _values.Clear();
            try { _db = Connect(); }
            catch (SqliteException again)
            {
                _log.Error($"stored settings cannot be written at {_path}: {again.Message}; settings will not be kept");
                _db = null;
            }
        }
    }

    private SqliteConnection Connect()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                          "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);";
        cmd.ExecuteNonQuery();
        using var check = db.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var result = check.ExecuteScalar() as string;
        if (result != "ok") throw new SqliteException($"integrity check failed: {result}", 11);
        return db;
    }

    private void Load()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var kind = (Kind)r.GetInt32(1);
            _values[r.GetString(0)] = new Entry(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? 0 : r.GetDouble(3), r.IsDBNull(4) ? null : r.GetString(4));
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) ? e.Kind switch { Kind.Int => (int)e.Int, Kind.Float => (int)e.Float, _ => defaultValue } : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) ? e.Kind switch { Kind.Float => (float)e.Float, Kind.Int => e.Int, _ => defaultValue } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    private void Set(string key, Entry entry)
    {
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _deleted.Remove(key);
        _dirty.Add(key);
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _dirty.Remove(key);
        _deleted.Add(key);
    }

    public void DeleteAll()
    {
        foreach (var k in _values.Keys) _deleted.Add(k);
        _values.Clear();
        _dirty.Clear();
    }

    public bool HasUnsavedChanges => _dirty.Count > 0 || _deleted.Count > 0;

    /// <summary>Called by the runtime at the end of every frame.</summary>
    internal void EndOfFrame()
    {
        if (HasUnsavedChanges) Save();
    }

    /// <summary>Writes every change since the last save in one transaction.</summary>
    public void Save()
    {
        if (!HasUnsavedChanges || _db is null) return;
        try
        {
            using var tx = _db.BeginTransaction();
            using (var del = _db.CreateCommand())
            {
                del.Transaction = tx;
                del.CommandText = "DELETE FROM prefs WHERE key = $k";
                var p = del.Parameters.Add("$k", SqliteType.Text);
                foreach (var k in _deleted) { p.Value = k; del.ExecuteNonQuery(); }
            }
            using (var up = _db.CreateCommand())
            {
                up.Transaction = tx;
                up.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, ival, fval, sval) VALUES ($k, $kind, $i, $f, $s)";
                var pk = up.Parameters.Add("$k", SqliteType.Text);
                var pkind = up.Parameters.Add("$kind", SqliteType.Integer);
                var pi = up.Parameters.Add("$i", SqliteType.Integer);
                var pf = up.Parameters.Add("$f", SqliteType.Real);
                var ps = up.Parameters.Add("$s", SqliteType.Text);
                foreach (var k in _dirty)
                {
                    var e = _values[k];
                    pk.Value = k;
                    pkind.Value = (int)e.Kind;
                    pi.Value = e.Int;
                    pf.Value = e.Float;
                    ps.Value = (object?)e.Text ?? DBNull.Value;
                    up.ExecuteNonQuery();
                }
            }
            tx.Commit();
            Writes++;
            _dirty.Clear();
            _deleted.Clear();
        }
        catch (SqliteException e)
        {
            // Keep the changes in memory and try again at the end of the next frame.
            _log.Error($"stored settings could not be written: {e.Message}");
        }
    }

    public void Dispose()
    {
        Save();
        _db?.Dispose();
        _db = null;
    }
}
