using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tavrik.Engine.Storage;

/// <summary>
/// Stored settings: integers, floats and texts by key, read with a default. Values live in memory;
/// at the end of any frame that changed one, the changes are written to SQLite (save.db) in a single
/// transaction, so a killed process loses at most the frames since the last good write and never
/// leaves a half-written file. Writing the value a key already has writes nothing.
///
/// What the machine can do to the file, and what the store does about it:
/// - damaged (SQLite reads it and finds it corrupt, or it is no database at all): moved aside to
///   save.db.unreadable-TIMESTAMP, the game starts on defaults;
/// - cannot be opened (permissions, a folder in its place, locked by another program): left where it
///   is, the game runs on defaults and says once that settings will not be kept this time;
/// - a row that cannot be read (say, a NULL key written by another tool): skipped, the rest is read;
/// - a write fails (full disk, read-only file): the changes stay in memory, the failure is logged
///   once and the write is tried again after 1 s, then less and less often (up to once every 30 s);
///   recovery is logged once;
/// - busy (another copy of the game is writing): this frame gives up at once and the next one tries.
/// </summary>
public sealed class Prefs : IDisposable
{
    private enum Kind { Int = 0, Float = 1, Text = 2 }
    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private const double FirstRetry = 1, LongestRetry = 30, BusyReportAfter = 1;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private readonly Platform.Log _log;
    private readonly string _path;
    private readonly Func<double> _clock;
    private SqliteConnection? _db;

    // Write failures: the reason last logged, when to try again and how long the next wait is.
    private string? _failure;
    private double _retryAt = double.NegativeInfinity;
    private double _retryDelay;
    private double? _busySince;

    public string FilePath => _path;
    /// <summary>How many transactions have been written (for tests and benchmarks).</summary>
    public int Writes { get; private set; }
    /// <summary>False when the file could not be opened: this run's changes will not be kept.</summary>
    public bool IsKept => _db is not null;
    /// <summary>The open connection, for tests that make the disk misbehave.</summary>
    internal SqliteConnection? Connection => _db;

    /// <param name="clock">Seconds on a steady clock, for the retry back-off (the runtime passes its own).</param>
    public Prefs(string path, Platform.Log log, Func<double>? clock = null)
    {
        _path = path;
        _log = log;
        if (clock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
        Open();
    }

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    private void Open()
    {
        try
        {
            _db = Connect();
            Load();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            Close();
            _values.Clear();
            if (!MoveAside(e)) return;
            try { _db = Connect(); }
            catch (SqliteException again) { NotKept(again.Message); }
        }
        catch (SqliteException e)
        {
            // Not damage: the file may be perfectly good. Never touch it; run on what can be read.
            Close();
            NotKept(e.Message);
            ReadWithoutLocks();
        }
        if (_db is null) return;
        try
        {
            // Readers and a writer do not block each other in WAL mode (two copies on one folder).
            using var mode = _db.CreateCommand();
            mode.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;";
            mode.ExecuteNonQuery();
        }
        catch (SqliteException) { /* a read-only or full file keeps its journal; writes report their own failure */ }
    }

    /// <summary>
    /// Reads the file as it stands on disk, taking no locks and making no side files, for a store that
    /// cannot be opened normally (a read-only folder, say). Nothing is written this way.
    /// </summary>
    private void ReadWithoutLocks()
    {
        if (!File.Exists(_path)) return;
        var uri = new Uri(Path.GetFullPath(_path)).AbsoluteUri + "?immutable=1";
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString());
            db.Open();
            Load(db);
            if (_values.Count > 0) _log.Info($"stored settings at {_path}: {_values.Count} values read for this run");
        }
        catch (SqliteException) { _values.Clear(); }
    }

    private void Close()
    {
        _db?.Dispose();
        _db = null;
    }

    private void NotKept(string reason) =>
        _log.Error($"stored settings at {_path} cannot be opened ({reason}); the file is left as it is and settings will not be kept this time");

    /// <summary>Moves a damaged store and its side files aside; false (and logged) when it could not.</summary>
    private bool MoveAside(SqliteException e)
    {
        var aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            var moved = 0;
            foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
                if (File.Exists(_path + suffix)) { File.Move(_path + suffix, aside + suffix, true); moved++; }
            if (moved > 0) _log.Error($"stored settings at {_path} are damaged ({e.Message}); moved to {aside}, starting on defaults");
            else _log.Error($"stored settings at {_path} are damaged ({e.Message}); starting on defaults");
            return true;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            _log.Error($"stored settings at {_path} are damaged ({e.Message}) and could not be moved aside ({io.Message}); starting on defaults, settings will not be kept this time");
            return false;
        }
    }

    private SqliteConnection Connect()
    {
        // No waiting on another program's lock beyond a second at start; writes never wait (see Save).
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false, DefaultTimeout = 1 }.ToString());
        try
        {
            db.Open();
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new SqliteException($"integrity check failed: {result}", raw.SQLITE_CORRUPT);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Reads every row that can be read; a row that cannot (NULL key, unknown kind) is skipped.</summary>
    private void Load() => Load(_db!);

    private void Load(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs";
        SqliteDataReader r;
        try { r = cmd.ExecuteReader(); }
        catch (SqliteException e) when (e.SqliteErrorCode == raw.SQLITE_ERROR && e.Message.Contains("no such table", StringComparison.Ordinal))
        {
            return; // a new file
        }
        var skipped = 0;
        using (r)
        {
            while (r.Read())
            {
                try
                {
                    if (r.IsDBNull(0) || r.IsDBNull(1) || r.GetFieldType(0) != typeof(string)) { skipped++; continue; }
                    var kind = (Kind)r.GetInt64(1);
                    if (kind is not (Kind.Int or Kind.Float or Kind.Text)) { skipped++; continue; }
                    _values[r.GetString(0)] = new Entry(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? 0 : r.GetDouble(3), r.IsDBNull(4) ? null : r.GetString(4));
                }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or InvalidOperationException)
                {
                    skipped++;
                }
            }
        }
        if (skipped > 0) _log.Error($"stored settings at {_path}: {skipped} entries could not be read and were skipped");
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

    /// <summary>Called by the runtime at the end of every frame; after a failed write, waits for the back-off.</summary>
    internal void EndOfFrame()
    {
        if (HasUnsavedChanges && _clock() >= _retryAt) Save();
    }

    /// <summary>Writes every change since the last save in one transaction; false when it could not (yet).</summary>
    public bool Save()
    {
        if (!HasUnsavedChanges) return true;
        if (_db is null) return false;
        var handle = _db.Handle!;
        // Taken straight from SQLite so that a lock held by another copy of the game fails at once
        // instead of sleeping inside the frame; the next frame tries again.
        var rc = raw.sqlite3_exec(handle, "BEGIN IMMEDIATE");
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
        {
            var now = _clock();
            _busySince ??= now;
            if (now - _busySince >= BusyReportAfter) Failed("the file is busy: another program, perhaps a second copy of the game, keeps writing it", retryNextFrame: true);
            return false;
        }
        if (rc != raw.SQLITE_OK) { Failed(raw.sqlite3_errmsg(handle).utf8_to_string()); return false; }
        try
        {
            using (var create = _db.CreateCommand())
            {
                create.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT)";
                create.ExecuteNonQuery();
            }
            using (var del = _db.CreateCommand())
            {
                del.CommandText = "DELETE FROM prefs WHERE key = $k";
                var p = del.Parameters.Add("$k", SqliteType.Text);
                foreach (var k in _deleted) { p.Value = k; del.ExecuteNonQuery(); }
            }
            using (var up = _db.CreateCommand())
            {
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
            rc = raw.sqlite3_exec(handle, "COMMIT");
            if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), rc);
        }
        catch (SqliteException e)
        {
            // Keep the changes in memory and try again later.
            if (raw.sqlite3_get_autocommit(handle) == 0) raw.sqlite3_exec(handle, "ROLLBACK");
            Failed(e.Message);
            return false;
        }
        Writes++;
        _dirty.Clear();
        _deleted.Clear();
        if (_failure is not null) _log.Info($"stored settings are written again to {_path}");
        _failure = null;
        _retryAt = double.NegativeInfinity;
        _retryDelay = 0;
        _busySince = null;
        return true;
    }

    /// <summary>Logs a failure only when its reason is new, and sets when to try again.</summary>
    private void Failed(string reason, bool retryNextFrame = false)
    {
        if (reason != _failure)
            _log.Error($"stored settings could not be written to {_path} ({reason}); the changes are kept in memory and tried again, but settings may not be kept this time");
        _failure = reason;
        if (retryNextFrame) return;
        _busySince = null;
        _retryDelay = _retryDelay <= 0 ? FirstRetry : Math.Min(_retryDelay * 2, LongestRetry);
        _retryAt = _clock() + _retryDelay;
    }

    public void Dispose()
    {
        if (_db is not null) Save();
        Close();
    }
}
