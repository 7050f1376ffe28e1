/*
 * Keeps players, their score ids, ranking entries and feedback in SQLite tables. A public
 * operation passes a lambda of SQL to WriteAsync or ReadAsync, which open a pooled connection and
 * run it on a pool thread. Writes also hold the _writer permit and one transaction, which keeps an
 * entry, its ranking's total and its score count in step; ReadTopAsync relies on that to work out
 * places. The constructor must finish the schema before its timer starts the first sweep, and
 * disposal stops the timer before it waits for the last write.
 */
using Microsoft.Data.Sqlite;

namespace Tavrik.Server.Store;

/// <summary>
/// The embedded store: one SQLite file in the service's data folder, written by one writer at a time
/// (WAL, so reads go on meanwhile). The top is read through an index on (ranking, score, time); each
/// ranking keeps its count and a count per score, so neither the total nor a place counts rows.
/// Rankings past their keeping time read empty and are deleted hourly.
/// </summary>
public sealed class SqliteRankingStore : IRankingStore
{
    public const string FileName = "rankings-service.db";

    private readonly string _connectionString;
    /// <summary>
    /// One permit for this instance. Another process that writes the same file is held off by
    /// SQLite's own lock and the busy timeout set in Open.
    /// </summary>
    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly Timer _sweeper;
    private readonly TimeProvider _clock;

    public string Kind => "sqlite";

    public SqliteRankingStore(string folder, TimeProvider clock)
    {
        Directory.CreateDirectory(folder);
        _clock = clock;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, FileName),
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using (var c = Open())
            Execute(c, Schema);
        // The first sweep starts at once, then one each hour. The callback does not wait for the
        // task, so a failed sweep leaves its rows to the next one.
        _sweeper = new Timer(_ => _ = SweepAsync(), null, TimeSpan.Zero, TimeSpan.FromHours(1));
    }

    /// <summary>
    /// Runs at each start, so the statements must be harmless on an existing file. IF NOT EXISTS
    /// also means that a column added here does not reach a table that is already there. The two
    /// indexes follow the ORDER BY of the two entry queries in ReadTopAsync; change them together.
    /// </summary>
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS players (
            id TEXT PRIMARY KEY, token_hash BLOB NOT NULL UNIQUE, name TEXT, country TEXT,
            created_ms INTEGER NOT NULL, last_score_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS scores (
            player_id TEXT NOT NULL, score_id TEXT NOT NULL, score INTEGER NOT NULL,
            PRIMARY KEY (player_id, score_id)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS rankings (
            id INTEGER PRIMARY KEY, key TEXT NOT NULL UNIQUE, total INTEGER NOT NULL, expires_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS entries (
            ranking INTEGER NOT NULL, player_id TEXT NOT NULL, score_id TEXT NOT NULL, score INTEGER NOT NULL,
            at_ms INTEGER NOT NULL, name TEXT NOT NULL, country TEXT NOT NULL,
            PRIMARY KEY (ranking, player_id, score_id));
        CREATE INDEX IF NOT EXISTS entries_top ON entries (ranking, score DESC, at_ms DESC);
        CREATE INDEX IF NOT EXISTS entries_best ON entries (ranking, player_id, score DESC, at_ms DESC);
        CREATE TABLE IF NOT EXISTS score_counts (
            ranking INTEGER NOT NULL, score INTEGER NOT NULL, n INTEGER NOT NULL,
            PRIMARY KEY (ranking, score)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS feedback (
            id INTEGER PRIMARY KEY, player_id TEXT NOT NULL, text TEXT NOT NULL, at_ms INTEGER NOT NULL);
        """;

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        Execute(c, "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;");
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// A null must become DBNull, since the provider refuses a parameter without a value.
    /// CreateCommand gives the command the connection's current transaction, which is why the write
    /// lambdas leave their tx unused. The caller disposes the command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    // Writes take turns here, not in SQLite's busy loop; each is one transaction.
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        // Taken outside the try, so that the finally releases a permit only when one was obtained.
        await _writer.WaitAsync().ConfigureAwait(false);
        try
        {
            // The provider's calls block, so they run on a pool thread and the caller can await
            // them.
            return await Task.Run(() =>
            {
                using var c = Open();
                // Begins an immediate transaction: the write lock is taken here, before the work
                // reads, so another process cannot change a row between the work's check and its
                // write.
                using var tx = c.BeginTransaction();
                var result = work(c, tx);
                // An exception in the work skips this line, and disposing the transaction rolls it
                // all back. An early return inside the work still commits.
                tx.Commit();
                return result;
            }).ConfigureAwait(false);
        }
        finally { _writer.Release(); }
    }

    private Task<T> ReadAsync<T>(Func<SqliteConnection, T> work) => Task.Run(() =>
    {
        using var c = Open();
        return work(c);
    });

    public Task PingAsync(CancellationToken cancel) => ReadAsync(c =>
    {
        using var cmd = Command(c, "SELECT 1");
        return cmd.ExecuteScalar();
    });

    /// <summary>
    /// last_score_ms starts at the creation time, so a first score is measured from then. Name and
    /// country stay null until SetProfileAsync. A second player with the same token hash breaks the
    /// UNIQUE rule and throws.
    /// </summary>
    public Task CreatePlayerAsync(byte[] tokenHash, long createdMs) => WriteAsync((c, tx) =>
    {
        using var cmd = Command(c, "INSERT INTO players (id, token_hash, created_ms, last_score_ms) VALUES ($id, $hash, $at, $at)",
            ("$id", PlayerIds.Of(tokenHash)), ("$hash", tokenHash), ("$at", createdMs));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// Looks up the whole token hash, so knowing a player's id is not enough to be found as that
    /// player.
    /// </summary>
    public Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash) => ReadAsync(c =>
    {
        using var cmd = Command(c, "SELECT id, name, country, created_ms FROM players WHERE token_hash = $hash", ("$hash", tokenHash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerRecord(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3)) : null;
    });

    /// <summary>
    /// An unknown id changes no row and raises no error. Entries already stored keep the name and
    /// country they were added with.
    /// </summary>
    public Task SetProfileAsync(string playerId, string name, string country) => WriteAsync((c, tx) =>
    {
        using var cmd = Command(c, "UPDATE players SET name = $name, country = $country WHERE id = $id", ("$id", playerId), ("$name", name), ("$country", country));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// The order of the checks matters. Without a profile nothing is registered, and a known score
    /// id is answered before the time is looked at, so a repeated request gets Known however soon
    /// it comes.
    /// </summary>
    public Task<(PlayerRecord? Player, ScoreCheck? Check)> FindPlayerAndCheckScoreAsync(byte[] tokenHash, string scoreId, int score, long nowMs, double minMsPerPoint) =>
        WriteAsync<(PlayerRecord?, ScoreCheck?)>((c, tx) =>
        {
            PlayerRecord player;
            long lastMs;
            using (var find = Command(c, "SELECT id, name, country, created_ms, last_score_ms FROM players WHERE token_hash = $hash", ("$hash", tokenHash)))
            using (var r = find.ExecuteReader())
            {
                if (!r.Read()) return (null, null);
                player = new PlayerRecord(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3));
                lastMs = r.GetInt64(4);
            }
            if (string.IsNullOrEmpty(player.Name) || string.IsNullOrEmpty(player.Country)) return (player, null);
            // SQLite integers arrive as long; with no row the result is null, the pattern fails
            // and the id counts as new.
            using (var known = Command(c, "SELECT score FROM scores WHERE player_id = $p AND score_id = $s", ("$p", player.Id), ("$s", scoreId)))
                if (known.ExecuteScalar() is long was) return (player, was == score ? ScoreCheck.Known : ScoreCheck.Conflict);
            // With 500 ms per point a score of 20 needs 10,000 ms: 9,999 is refused and 10,000
            // passes. A refusal writes nothing, so the same score id can pass later.
            if (nowMs - lastMs < score * minMsPerPoint) return (player, ScoreCheck.Implausible);
            using (var add = Command(c, "INSERT INTO scores (player_id, score_id, score) VALUES ($p, $s, $score)", ("$p", player.Id), ("$s", scoreId), ("$score", score)))
                add.ExecuteNonQuery();
            // Moves the start of the next measurement, so that the same stretch of time cannot pay
            // for two scores.
            using (var mark = Command(c, "UPDATE players SET last_score_ms = $now WHERE id = $p", ("$p", player.Id), ("$now", nowMs)))
                mark.ExecuteNonQuery();
            return (player, ScoreCheck.New);
        });

    public Task<AddOutcome> AddEntryAsync(RankingId ranking, StoredEntry e, long expiresAtMs) => WriteAsync((c, tx) =>
    {
        long id;
        // -1 stands for no such ranking; the ids SQLite hands out here start at 1.
        using (var find = Command(c, "SELECT id FROM rankings WHERE key = $key", ("$key", ranking.Key)))
            id = find.ExecuteScalar() is long found ? found : -1;
        if (id < 0)
        {
            // The ranking's first entry sets its expiry; the expiresAtMs of later entries is not
            // used.
            using var make = Command(c, "INSERT INTO rankings (key, total, expires_ms) VALUES ($key, 0, $exp) RETURNING id", ("$key", ranking.Key), ("$exp", expiresAtMs));
            id = (long)make.ExecuteScalar()!;
        }
        // Must come before the inserts: a repeated entry leaves here with the total and the score
        // counts untouched.
        using (var was = Command(c, "SELECT score FROM entries WHERE ranking = $r AND player_id = $p AND score_id = $s", ("$r", id), ("$p", e.PlayerId), ("$s", e.ScoreId)))
            if (was.ExecuteScalar() is long score) return score == e.Score ? AddOutcome.Same : AddOutcome.Conflict;
        using (var add = Command(c, "INSERT INTO entries (ranking, player_id, score_id, score, at_ms, name, country) VALUES ($r, $p, $s, $score, $at, $name, $country)",
                   ("$r", id), ("$p", e.PlayerId), ("$s", e.ScoreId), ("$score", e.Score), ("$at", e.AtMs), ("$name", e.Name), ("$country", e.Country)))
            add.ExecuteNonQuery();
        using (var count = Command(c, "UPDATE rankings SET total = total + 1 WHERE id = $r", ("$r", id)))
            count.ExecuteNonQuery();
        // Adds one to the count of this score, or starts it at 1: a third entry of 120 points
        // turns n from 2 into 3. A path that adds entries without this gives wrong places in
        // ReadTopAsync.
        using (var hist = Command(c, "INSERT INTO score_counts (ranking, score, n) VALUES ($r, $score, 1) ON CONFLICT (ranking, score) DO UPDATE SET n = n + 1",
                   ("$r", id), ("$score", e.Score)))
            hist.ExecuteNonQuery();
        return AddOutcome.Added;
    });

    /// <summary>
    /// Null covers both a missing ranking and a missing entry, as the join yields no row for
    /// either.
    /// </summary>
    public Task<int?> FindEntryAsync(RankingId ranking, string playerId, string scoreId) => ReadAsync(c =>
    {
        using var cmd = Command(c, "SELECT e.score FROM entries e JOIN rankings r ON r.id = e.ranking WHERE r.key = $key AND e.player_id = $p AND e.score_id = $s",
            ("$key", ranking.Key), ("$p", playerId), ("$s", scoreId));
        return cmd.ExecuteScalar() is long score ? (int?)score : null;
    });

    public Task<TopPage> ReadTopAsync(RankingId ranking, int count, string? playerId, long nowMs) => ReadAsync(c =>
    {
        long id, total, expires;
        using (var find = Command(c, "SELECT id, total, expires_ms FROM rankings WHERE key = $key", ("$key", ranking.Key)))
        using (var r = find.ExecuteReader())
        {
            if (!r.Read()) return new TopPage(0, [], null);
            (id, total, expires) = (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
        }
        // An expiry of 0 means for ever. This is the test SweepAsync uses, so a ranking reads
        // empty from its last millisecond on, whether or not it has been deleted yet.
        if (expires != 0 && expires <= nowMs) return new TopPage(0, [], null);
        // Only a starting capacity: a large count on a small ranking reserves no more than the
        // total.
        var entries = new List<RankedEntry>(Math.Min(count, (int)Math.Min(total, int.MaxValue)));
        using (var top = Command(c, "SELECT player_id, score_id, score, name, country, at_ms FROM entries WHERE ranking = $r ORDER BY score DESC, at_ms DESC LIMIT $n",
                   ("$r", id), ("$n", count)))
        using (var r = top.ExecuteReader())
        {
            // The start value lies outside the range of an int score, so the first row always
            // takes place 1.
            long place = 0, previous = long.MinValue;
            for (var i = 1; r.Read(); i++)
            {
                var entry = Entry(r);
                // Equal scores share the place of the first of them: 90, 80, 80, 70 get 1, 2, 2,
                // 4.
                if (entry.Score != previous) (place, previous) = (i, entry.Score);
                entries.Add(new RankedEntry(place, entry));
            }
        }
        RankedEntry? me = null;
        if (playerId is not null)
        {
            // Read apart from the top, so a player below the last listed entry still gets their
            // own.
            using var best = Command(c, "SELECT player_id, score_id, score, name, country, at_ms FROM entries WHERE ranking = $r AND player_id = $p ORDER BY score DESC, at_ms DESC LIMIT 1",
                ("$r", id), ("$p", playerId));
            using var r = best.ExecuteReader();
            if (r.Read())
            {
                var entry = Entry(r);
                // Adds up the entries with a higher score, one row per distinct score. With one 90
                // and two 80s above a 70 the sum is 3 and the place 4, as in the list. For the
                // best score SUM is null, and COALESCE makes it 0.
                using var above = Command(c, "SELECT COALESCE(SUM(n), 0) FROM score_counts WHERE ranking = $r AND score > $score", ("$r", id), ("$score", entry.Score));
                me = new RankedEntry(1 + (long)above.ExecuteScalar()!, entry);
            }
        }
        return new TopPage(total, entries, me);
    });

    /// <summary>
    /// Reads by column position, so both SELECTs in ReadTopAsync must keep the order player, score
    /// id, score, name, country, time.
    /// </summary>
    private static StoredEntry Entry(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetString(4), r.GetInt64(5));

    public Task AddFeedbackAsync(string playerId, string text, long atMs) => WriteAsync((c, tx) =>
    {
        using var cmd = Command(c, "INSERT INTO feedback (player_id, text, at_ms) VALUES ($p, $t, $at)", ("$p", playerId), ("$t", text), ("$at", atMs));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// Fills a new ranking with many entries in one transaction (for benchmarks and a restore): the
    /// same rows and counts that adding them one by one would leave.
    /// </summary>
    internal Task SeedAsync(RankingId ranking, IEnumerable<StoredEntry> entries, long expiresAtMs) => WriteAsync((c, tx) =>
    {
        // A plain insert: if the ranking exists already, its unique key makes the seed fail and
        // nothing is kept.
        using var make = Command(c, "INSERT INTO rankings (key, total, expires_ms) VALUES ($key, 0, $exp) RETURNING id", ("$key", ranking.Key), ("$exp", expiresAtMs));
        var id = (long)make.ExecuteScalar()!;
        // The values here only create the parameters; the loop overwrites all but $r for each
        // entry and runs the same command again.
        using var add = Command(c, "INSERT INTO entries (ranking, player_id, score_id, score, at_ms, name, country) VALUES ($r, $p, $s, $score, $at, $name, $country)",
            ("$r", id), ("$p", ""), ("$s", ""), ("$score", 0), ("$at", 0L), ("$name", ""), ("$country", ""));
        var counts = new Dictionary<int, long>();
        long total = 0;
        foreach (var e in entries)
        {
            add.Parameters["$p"].Value = e.PlayerId;
            add.Parameters["$s"].Value = e.ScoreId;
            add.Parameters["$score"].Value = e.Score;
            add.Parameters["$at"].Value = e.AtMs;
            add.Parameters["$name"].Value = e.Name;
            add.Parameters["$country"].Value = e.Country;
            add.ExecuteNonQuery();
            // Counted in memory, so score_counts gets one insert per distinct score. Two entries
            // with the same player and score id break the primary key and undo the whole seed.
            counts[e.Score] = counts.GetValueOrDefault(e.Score) + 1;
            total++;
        }
        using var hist = Command(c, "INSERT INTO score_counts (ranking, score, n) VALUES ($r, $score, $n)", ("$r", id), ("$score", 0), ("$n", 0L));
        foreach (var (score, n) in counts)
        {
            hist.Parameters["$score"].Value = score;
            hist.Parameters["$n"].Value = n;
            hist.ExecuteNonQuery();
        }
        using var count = Command(c, "UPDATE rankings SET total = $t WHERE id = $r", ("$r", id), ("$t", total));
        return count.ExecuteNonQuery();
    });

    /// <summary>Deletes the rankings whose keeping time is over, with their entries and counts.</summary>
    public Task<int> SweepAsync() => WriteAsync((c, tx) =>
    {
        // Read once, so that the three deletes agree on which rankings are over.
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The rankings go last, because the first two deletes find their rows through them.
        using var cmd = Command(c, """
            DELETE FROM entries WHERE ranking IN (SELECT id FROM rankings WHERE expires_ms != 0 AND expires_ms <= $now);
            DELETE FROM score_counts WHERE ranking IN (SELECT id FROM rankings WHERE expires_ms != 0 AND expires_ms <= $now);
            DELETE FROM rankings WHERE expires_ms != 0 AND expires_ms <= $now;
            """, ("$now", now));
        // The number is the rows deleted from all three tables: a ranking of 3 entries with 2
        // distinct scores counts 6.
        return cmd.ExecuteNonQuery();
    });

    public async ValueTask DisposeAsync()
    {
        // Stops new sweeps; one already started is waited for on the next line, since the timer
        // does not track its task.
        await _sweeper.DisposeAsync().ConfigureAwait(false);
        // Waits for the write in progress and keeps the permit, so no write begins after this.
        await _writer.WaitAsync().ConfigureAwait(false);
        // Closes the idle pooled connections, which would otherwise hold the file open. It clears
        // the pools of the whole process, not just this store's.
        SqliteConnection.ClearAllPools();
    }
}
