using System.Globalization;
using Game.Core.Menu;
using Game.Scripts.Battle;
using Microsoft.Data.Sqlite;
using Tavrik.Engine.Platform;
using Tavrik.Rules;

namespace Game.Core.History;

/// <summary>
/// The player's exchanges in history.db (SQLite) in the data folder. The file carries its schema version
/// (SQLite's user_version); opening it runs every migration the file has not had yet, each in its own
/// transaction, so a history written by an older game is carried forward and never dropped. A file from a
/// newer game is read and written as it is (new columns keep their defaults). The newest
/// <see cref="Cap"/> exchanges are kept. A file that cannot be read is moved aside with a logged error and
/// a new one is begun. One connection stays open from the first call until <see cref="Dispose"/> (or an
/// error): closing the last connection of a WAL file checkpoints it and waits for the disk.
/// The duel hands its exchanges to <see cref="Enqueue"/>: one writer on a pool thread adds them in order,
/// so the strike's frame never waits for the disk; the reads see what is still queued, and
/// <see cref="Flush"/> (or <see cref="Dispose"/>, at exit) waits until the writer is done. A write the
/// file refuses (a full disk, say) leaves the exchange queued: the failure is logged once, the writer
/// tries again after 1 s, then less and less often (up to once every 30 s) and whenever another
/// exchange comes, and writes the queue in order once space returns; only what is still refused at
/// exit is lost, with a line that says so. The connection is used by one thread at a time.
/// </summary>
public sealed class HistoryStore : IDisposable
{
    public const string FileName = "history.db";

    /// <summary>How many exchanges are kept: years of daily play, a few megabytes at most.</summary>
    public const int DefaultCap = 20000;

    // One step per schema version; step i takes a file from version i to version i + 1.
    internal static readonly string[] Migrations =
    [
        // 1: the exchanges.
        """
        CREATE TABLE exchanges (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            played_at TEXT NOT NULL,
            local_day TEXT NOT NULL,
            mode INTEGER NOT NULL,
            stage INTEGER NOT NULL,
            opponent INTEGER NOT NULL,
            player_time REAL,
            opponent_time REAL NOT NULL,
            outcome INTEGER NOT NULL
        );
        """,
        // 2: the day index behind the trend by day and the export's order.
        "CREATE INDEX exchanges_by_day ON exchanges (local_day, id);",
        // 3: a won exchange whose strike came too soon after the signal to be a reaction is a guess;
        // the strikes already kept are judged by the same rule.
        "ALTER TABLE exchanges ADD COLUMN guess INTEGER NOT NULL DEFAULT 0;\n" +
        $"UPDATE exchanges SET guess = 1 WHERE outcome = 0 AND player_time IS NOT NULL AND player_time < {GuessBelow};",
        // 4: an online exchange keeps the other player's name.
        "ALTER TABLE exchanges ADD COLUMN opponent_name TEXT;",
    ];

    // The guess bound as SQL reads a number (the float the game compares with, widened as SQLite stores it).
    private static string GuessBelow => ((double)ReactionRules.GuessBelowSeconds).ToString("R", CultureInfo.InvariantCulture);

    public static int SchemaVersion => Migrations.Length;

    private readonly Log _log;
    // Held for every use of the connection; the writer holds it from a write until its record leaves the queue.
    private readonly object _gate = new();
    // Guards the queue and the writer's flag; never held while the disk is used.
    private readonly object _queueLock = new();
    private readonly Queue<ExchangeRecord> _pending = new();
    private bool _writing;
    // The writer's back-off while the file refuses writes: the next try's timer and its delay.
    private Timer? _retry;
    private TimeSpan _retryDelay;
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LongestRetry = TimeSpan.FromSeconds(30);
    // The last failure logged, so that one that repeats is logged once.
    private string? _failure;
    private SqliteConnection? _db;
    private bool _ready;
    private bool _broken;

    public string FilePath { get; }
    public int Cap { get; }

    public HistoryStore(string dataFolder, Log log, int cap = DefaultCap)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _log = log;
        Cap = cap;
    }

    /// <summary>Called on the writer's thread before each queued write (tests hold the writer back with it).</summary>
    internal Action<ExchangeRecord>? BeforeQueuedWrite;

    /// <summary>
    /// Queues one exchange for the writer and returns at once; it is written as by <see cref="Add"/>, after
    /// every exchange queued before it.
    /// </summary>
    public void Enqueue(ExchangeRecord record)
    {
        lock (_queueLock)
        {
            _pending.Enqueue(record);
            if (_writing) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteQueued(), this, preferLocal: false);
    }

    private void WriteQueued() => WriteQueued(last: false);

    // Writes the queue in order; stops at the first exchange the file refuses, which stays at the head.
    private void WriteQueued(bool last)
    {
        var wrote = 0;
        while (true)
        {
            ExchangeRecord record;
            lock (_queueLock)
            {
                if (_pending.Count == 0)
                {
                    Written(wrote);
                    _writing = false;
                    Monitor.PulseAll(_queueLock);
                    return;
                }
                record = _pending.Peek();
            }
            var written = false;
            try
            {
                BeforeQueuedWrite?.Invoke(record);
                lock (_gate)
                {
                    // Leaves the queue only once it is in the file, so a read never misses it.
                    written = Add(record);
                    if (written)
                    {
                        lock (_queueLock) _pending.Dequeue();
                        _failure = null;
                    }
                }
            }
            catch (Exception e)
            {
                Failed($"an exchange could not be written: {e}");
            }
            if (written) { wrote++; continue; }
            lock (_queueLock)
            {
                if (last)
                {
                    _log.Error($"reaction history at {FilePath}: {_pending.Count} exchange(s) of this run could not be written and are lost");
                    _pending.Clear();
                }
                else WaitForSpace(wrote);
                _writing = false;
                Monitor.PulseAll(_queueLock);
                return;
            }
        }
    }

    // Under the queue lock: the file refused a write; try again later, less often each time.
    private void WaitForSpace(int wrote)
    {
        if (_retryDelay == TimeSpan.Zero)
            _log.Error($"reaction history at {FilePath}: {_pending.Count} exchange(s) wait in memory and are written once the file takes them again");
        _retryDelay = _retryDelay == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, LongestRetry.Ticks));
        _retry ??= new Timer(static store => ((HistoryStore)store!).TryAgain(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _retry.Change(_retryDelay, Timeout.InfiniteTimeSpan);
        if (wrote > 0) _log.Info($"reaction history at {FilePath}: {wrote} exchange(s) written before the file refused again");
    }

    // Under the queue lock, once the queue is empty: a streak of refusals is over.
    private void Written(int wrote)
    {
        if (_retryDelay == TimeSpan.Zero) return;
        _retryDelay = TimeSpan.Zero;
        _log.Info($"reaction history at {FilePath}: written again ({wrote} waiting exchange(s) went in)");
    }

    private void TryAgain()
    {
        lock (_queueLock)
        {
            if (_writing || _pending.Count == 0) return;
            _writing = true;
        }
        WriteQueued();
    }

    /// <summary>Waits until the writer has written every queued exchange the file takes (a refused one stays queued).</summary>
    public void Flush()
    {
        lock (_queueLock)
        {
            while (_writing) Monitor.Wait(_queueLock);
        }
    }

    private List<ExchangeRecord> Queued()
    {
        lock (_queueLock) return _pending.ToList();
    }

    /// <summary>
    /// Adds one exchange and drops the oldest beyond the cap (the personal best stays); false when the
    /// file did not take it. Failures are logged; the duel never sees them.
    /// </summary>
    public bool Add(ExchangeRecord record)
    {
        return Use(db =>
        {
            using var tx = db.BeginTransaction();
            using (var insert = db.CreateCommand())
            {
                insert.Transaction = tx;
                insert.CommandText =
                    "INSERT INTO exchanges (played_at, local_day, mode, stage, opponent, player_time, opponent_time, outcome, guess, opponent_name) " +
                    "VALUES ($at, $day, $mode, $stage, $opponent, $player, $cpu, $outcome, $guess, $name)";
                insert.Parameters.AddWithValue("$at", record.PlayedAtUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
                insert.Parameters.AddWithValue("$day", record.LocalDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                insert.Parameters.AddWithValue("$mode", (int)record.Mode);
                insert.Parameters.AddWithValue("$stage", record.Stage);
                insert.Parameters.AddWithValue("$opponent", (int)record.Opponent);
                insert.Parameters.AddWithValue("$player", record.PlayerTime is { } t ? (double)t : DBNull.Value);
                insert.Parameters.AddWithValue("$cpu", (double)record.OpponentTime);
                insert.Parameters.AddWithValue("$outcome", (int)record.Outcome);
                insert.Parameters.AddWithValue("$guess", record.Guess ? 1 : 0);
                insert.Parameters.AddWithValue("$name", record.OpponentName is { } name ? name : DBNull.Value);
                insert.ExecuteNonQuery();
            }
            using (var trim = db.CreateCommand())
            {
                trim.Transaction = tx;
                // The personal best is never trimmed away, however old it is.
                trim.CommandText = "DELETE FROM exchanges WHERE id < (SELECT id FROM exchanges ORDER BY id DESC LIMIT 1 OFFSET $keep) " +
                                   "AND id IS NOT (SELECT id FROM exchanges WHERE " + StrikeFilter + " ORDER BY player_time, id LIMIT 1)";
                trim.Parameters.AddWithValue("$keep", Cap - 1);
                trim.ExecuteNonQuery();
            }
            tx.Commit();
            return true;
        });
    }

    // A won exchange with its time that was no guess, as ExchangeRecord.IsStrike.
    private const string StrikeFilter = "outcome = 0 AND player_time IS NOT NULL AND guess = 0";

    /// <summary>The fastest strike ever kept or queued; null before the first.</summary>
    public float? Best()
    {
        lock (_gate)
        {
            var best = Use(db =>
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = "SELECT MIN(player_time) FROM exchanges WHERE " + StrikeFilter;
                return cmd.ExecuteScalar() is double d ? (float?)d : null;
            });
            foreach (var r in Queued())
                if (r.IsStrike && r.PlayerTime is { } t && (best is not { } b || t < b)) best = t;
            return best;
        }
    }

    /// <summary>
    /// Every kept exchange this game can read, oldest first, then those still queued; only the queued
    /// ones when there is no history or it cannot be read.
    /// </summary>
    public List<ExchangeRecord> All()
    {
        lock (_gate)
        {
            var all = Kept();
            all.AddRange(Queued());
            return all;
        }
    }

    private List<ExchangeRecord> Kept()
    {
        return Use(db =>
        {
            var list = new List<ExchangeRecord>();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT played_at, local_day, mode, stage, opponent, player_time, opponent_time, outcome, guess, opponent_name FROM exchanges ORDER BY id";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (!DateTime.TryParse(r.GetString(0), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at)) continue;
                if (!DateOnly.TryParseExact(r.GetString(1), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) continue;
                // A newer game may record a mode, a fighter or an outcome this one does not know: passed over.
                var mode = (EnumGameMenuPlayerType)r.GetInt32(2);
                var opponent = (EnumCharacter)r.GetInt32(4);
                var outcome = (EnumExchangeOutcome)r.GetInt32(7);
                if (!Enum.IsDefined(mode) || !Enum.IsDefined(opponent) || !Enum.IsDefined(outcome)) continue;
                list.Add(new ExchangeRecord(at.ToUniversalTime(), day, mode, r.GetInt32(3),
                    opponent, r.IsDBNull(5) ? null : (float)r.GetDouble(5), (float)r.GetDouble(6), outcome, r.GetInt32(8) != 0,
                    r.IsDBNull(9) ? null : r.GetString(9)));
            }
            return list;
        }) ?? new List<ExchangeRecord>();
    }

    /// <summary>
    /// Opens the file, making it or carrying it forward as needed, and reads nothing: called on a pool
    /// thread before the first read, so that the read does not wait for the disk.
    /// </summary>
    public void Open() => Use(static _ => true);

    /// <summary>The schema version of the file as it is now (0 when there is none).</summary>
    public int FileVersion() => Use(ReadVersion);

    private T? Use<T>(Func<SqliteConnection, T> work)
    {
        lock (_gate) return UseLocked(work);
    }

    private T? UseLocked<T>(Func<SqliteConnection, T> work)
    {
        if (_broken) return default;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                var db = _db ??= Connect();
                if (!_ready)
                {
                    Migrate(db);
                    _ready = true;
                }
                return work(db);
            }
            catch (SqliteException e) when (attempt == 0 && IsUnreadable(e))
            {
                Close();
                MoveAside(e);
                if (_broken) return default;
            }
            catch (SqliteException e)
            {
                // The next call starts on a fresh connection.
                Close();
                Failed(e.Message);
                return default;
            }
            catch (IOException e)
            {
                Close();
                Failed(e.Message);
                return default;
            }
        }
        _broken = true;
        return default;
    }

    /// <summary>Logs a failure unless it is the one logged last.</summary>
    private void Failed(string reason)
    {
        if (reason == _failure) return;
        _failure = reason;
        _log.Error($"reaction history at {FilePath}: {reason}");
    }

    /// <summary>Called with each new connection (tests make the file refuse writes with it).</summary>
    internal Action<SqliteConnection>? Connected;

    private SqliteConnection Connect()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        try
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=2000;";
            cmd.ExecuteNonQuery();
            Connected?.Invoke(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private void Close()
    {
        _db?.Dispose();
        _db = null;
    }

    /// <summary>
    /// Writes what is queued, with one last try for what the file refused, then closes the file (a
    /// later call opens it again).
    /// </summary>
    public void Dispose()
    {
        lock (_queueLock)
        {
            _retry?.Dispose();
            _retry = null;
            while (_writing) Monitor.Wait(_queueLock);
            _writing = _pending.Count > 0;
        }
        if (_writing) WriteQueued(last: true);
        lock (_gate) Close();
    }

    private void Migrate(SqliteConnection db)
    {
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            if (check.ExecuteScalar() as string is var result && result != "ok")
                throw new SqliteException($"integrity check failed: {result}", 11);
        }
        var version = ReadVersion(db);
        if (version > Migrations.Length)
        {
            _log.Info($"reaction history at {FilePath} is schema {version}, newer than this game's {Migrations.Length}; used as it is");
            return;
        }
        for (var v = version; v < Migrations.Length; v++)
        {
            using var tx = db.BeginTransaction();
            using var step = db.CreateCommand();
            step.Transaction = tx;
            // user_version takes no parameter; the number is ours, not the file's.
            step.CommandText = Migrations[v] + $"\nPRAGMA user_version = {v + 1};";
            step.ExecuteNonQuery();
            tx.Commit();
        }
    }

    private static int ReadVersion(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    // SQLITE_CORRUPT (11) and SQLITE_NOTADB (26): the file is not a history we can read.
    private static bool IsUnreadable(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    /// <summary>
    /// Sets a damaged file aside so that a new history can begin. Where it cannot be moved (a read-only
    /// folder, say) it stays where it is, untouched, and the history is off for this run.
    /// </summary>
    private void MoveAside(SqliteException e)
    {
        SqliteConnection.ClearAllPools();
        var aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix, true);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            _log.Error($"reaction history at {FilePath} could not be read ({e.Message}) and could not be moved aside ({io.Message}); no history is kept this time");
            _broken = true;
            return;
        }
        _log.Error($"reaction history at {FilePath} could not be read ({e.Message}); moved to {aside}, starting a new one");
        _ready = false;
    }
}
