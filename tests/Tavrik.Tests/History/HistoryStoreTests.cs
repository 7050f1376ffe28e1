using Game.Core.History;
using Game.Core.Menu;
using Game.Scripts.Battle;
using Microsoft.Data.Sqlite;
using Tavrik.Engine.Platform;

namespace Tavrik.Tests.History;

public sealed class HistoryStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the folder nor the log
    /// is shared between tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tavrik-history").FullName;
    private readonly Log _log = new(null, echo: false);

    public void Dispose()
    {
        // The pools are cleared first because a pooled connection may still hold the file open,
        // which makes the delete fail on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Builds a won single-player exchange at noon UTC on the given day of March 2026, so day must
    /// lie in 1 to 31. The guess flag comes from the game's own rule: 0.05 s gives a guess, 0.25 s
    /// does not.
    /// </summary>
    internal static ExchangeRecord Strike(float time, EnumCharacter opponent = EnumCharacter.Turtle, int day = 1, int stage = 1) =>
        new(new DateTime(2026, 3, day, 12, 0, 0, DateTimeKind.Utc), new DateOnly(2026, 3, day), EnumGameMenuPlayerType.SinglePlayer,
            stage, opponent, time, 0.82f, EnumExchangeOutcome.Win, Tavrik.Rules.ReactionRules.IsGuess(time));

    /// <summary>
    /// Builds an Endless exchange without a player time, as a miss or an early tap leaves it. Its
    /// outcome is never a win, so it counts in win rates but not among the strikes.
    /// </summary>
    internal static ExchangeRecord Lost(EnumCharacter opponent = EnumCharacter.Turtle, int day = 1, EnumExchangeOutcome outcome = EnumExchangeOutcome.Lose) =>
        new(new DateTime(2026, 3, day, 12, 0, 0, DateTimeKind.Utc), new DateOnly(2026, 3, day), EnumGameMenuPlayerType.Endless,
            3, opponent, null, 0.5f, outcome);

    /// <summary>
    /// Runs SQL on the history file without going through HistoryStore, creating the file if it is
    /// absent. Pooling is off so that the connection really closes here and leaves no handle behind
    /// for the store under test.
    /// </summary>
    private void Execute(string sql)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, HistoryStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Exchanges_come_back_as_written_from_a_new_store_on_the_same_file()
    {
        var early = Lost(EnumCharacter.NinjaCat, 2, EnumExchangeOutcome.EarlyTap);
        new HistoryStore(_dir, _log).Add(Strike(0.231f, EnumCharacter.WolfKnight, stage: 5));
        new HistoryStore(_dir, _log).Add(early);
        var all = new HistoryStore(_dir, _log).All();
        // The records are compared by value, so every field has to survive the file, including the
        // float time, the null time of the early tap and the order of adding.
        Assert.Equal([Strike(0.231f, EnumCharacter.WolfKnight, stage: 5), early], all);
        Assert.Equal(0.231f, new HistoryStore(_dir, _log).Best());
    }

    [Fact]
    public void A_history_from_the_first_version_is_migrated_and_keeps_its_exchanges()
    {
        // user_version tells the store how many migrations the file has had. With only
        // Migrations[0] run and the version at 1, opening the file has to apply the rest and raise
        // it to SchemaVersion.
        Execute(HistoryStore.Migrations[0] +
                "INSERT INTO exchanges (played_at, local_day, mode, stage, opponent, player_time, opponent_time, outcome) " +
                "VALUES ('2025-12-01T10:00:00.0000000Z', '2025-12-01', 0, 2, 2, 0.3, 0.75, 0); PRAGMA user_version = 1;");
        var store = new HistoryStore(_dir, _log);
        var old = Assert.Single(store.All());
        Assert.Equal((EnumCharacter.RogueRat, 0.3f, new DateOnly(2025, 12, 1)), (old.Opponent, old.PlayerTime!.Value, old.LocalDay));
        Assert.Equal(HistoryStore.SchemaVersion, store.FileVersion());
        store.Add(Strike(0.28f));
        Assert.Equal(2, new HistoryStore(_dir, _log).All().Count);
    }

    [Fact]
    public void A_history_from_before_guesses_were_told_apart_marks_its_strikes_under_a_tenth_of_a_second_as_guesses()
    {
        // Times as the game writes them: floats widened to SQLite's doubles.
        static string T(float seconds) => ((double)seconds).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        // The rows sit around the limit: 0.012 and 0.099 become guesses, 0.1 does not. 0.1f
        // widened to a double is slightly above 0.1, so it stays on the reaction side. The two
        // rows without a time must not be marked.
        var rows = new (float? Time, int Outcome)[] { (0.012f, 0), (0.099f, 0), (0.1f, 0), (0.25f, 0), (null, 1), (null, 2) };
        Execute(HistoryStore.Migrations[0] + HistoryStore.Migrations[1] + string.Concat(rows.Select(r =>
            "INSERT INTO exchanges (played_at, local_day, mode, stage, opponent, player_time, opponent_time, outcome) " +
            $"VALUES ('2025-12-01T10:00:00.0000000Z', '2025-12-01', 0, 1, 1, {(r.Time is { } t ? T(t) : "NULL")}, 0.82, {r.Outcome});")) +
            "PRAGMA user_version = 2;");

        var store = new HistoryStore(_dir, _log);
        Assert.Equal([true, true, false, false, false, false], store.All().Select(r => r.Guess));
        Assert.Equal(HistoryStore.SchemaVersion, store.FileVersion());
        // The fastest reaction is the best, not the fastest guess; a guess added now is kept as one.
        Assert.Equal(0.1f, store.Best());
        store.Add(Strike(0.05f));
        Assert.True(new HistoryStore(_dir, _log).All()[^1].Guess);
        Assert.Equal(0.1f, new HistoryStore(_dir, _log).Best());
    }

    [Fact]
    public void A_history_from_a_newer_game_is_used_as_it_is_with_its_extra_column()
    {
        // All known migrations are run, then a column and a version beyond them are added. The
        // default 'pad' lets an insert that does not name the column succeed, and the version must
        // stay 9 rather than be set back.
        Execute(string.Concat(HistoryStore.Migrations) +
                "ALTER TABLE exchanges ADD COLUMN device TEXT NOT NULL DEFAULT 'pad'; PRAGMA user_version = 9;");
        var store = new HistoryStore(_dir, _log);
        store.Add(Strike(0.25f));
        Assert.Single(store.All());
        Assert.Equal(9, store.FileVersion());
    }

    [Fact]
    public void Exchanges_against_a_fighter_or_with_an_outcome_this_game_does_not_know_are_passed_over()
    {
        // A newer game's history may name a fighter or an outcome added after this one.
        var store = new HistoryStore(_dir, _log);
        store.Add(Strike(0.25f, EnumCharacter.NinjaCat));
        // Each row has one unknown value and is otherwise plausible: opponent 42, outcome 7, then
        // mode 9. Only the strike added through the store may come back.
        Execute("INSERT INTO exchanges (played_at, local_day, mode, stage, opponent, player_time, opponent_time, outcome) VALUES " +
                "('2026-03-01T12:00:00.0000000Z', '2026-03-01', 0, 1, 42, 0.2, 0.8, 0), " +
                "('2026-03-01T12:00:00.0000000Z', '2026-03-01', 0, 1, 1, NULL, 0.8, 7), " +
                "('2026-03-01T12:00:00.0000000Z', '2026-03-01', 9, 1, 1, 0.2, 0.8, 0);");
        var all = store.All();
        Assert.Equal([Strike(0.25f, EnumCharacter.NinjaCat)], all);
        // The histogram is indexed by the opponent's enum number, so an unknown fighter let
        // through All() could point outside the array.
        Assert.Equal(1, new ReactionStats(all).Histogram[ReactionStats.Bin(0.25f), (int)EnumCharacter.NinjaCat]);
    }

    [Fact]
    public void The_newest_exchanges_are_kept_up_to_the_cap_and_the_personal_best_is_never_trimmed()
    {
        // Seven strikes go into a store with a cap of 4. The newest four, 0.32 to 0.35, stay; 0.30
        // and 0.31 go; 0.19 is older still but is kept as the best, so five records remain.
        var store = new HistoryStore(_dir, _log, cap: 4);
        store.Add(Strike(0.19f));
        foreach (var t in new[] { 0.30f, 0.31f, 0.32f, 0.33f, 0.34f, 0.35f }) store.Add(Strike(t));
        var kept = store.All().Select(r => r.PlayerTime).ToArray();
        Assert.Equal([0.19f, 0.32f, 0.33f, 0.34f, 0.35f], kept);
        Assert.Equal(0.19f, store.Best());
    }

    [Fact]
    public void Exchanges_the_disk_refuses_wait_in_order_and_are_written_once_space_returns()
    {
        // A file that may not grow by a page refuses writes as a full disk does (SQLITE_FULL).
        var full = true;
        // The lambda captures the variable full itself, so setting it to false later lifts the
        // limit for connections opened from then on.
        var store = new HistoryStore(_dir, _log) { Connected = db => { if (full) Pragma(db, "max_page_count = 1"); } };
        // This store has no page limit and its own log, so it shows only what is in the file and
        // adds no lines to the log checked below.
        using var fresh = new HistoryStore(_dir, new Log(null, echo: false));
        ExchangeRecord[] run = [Strike(0.31f), Lost(), Strike(0.27f, stage: 2)];
        foreach (var r in run) store.Enqueue(r);
        // Flush has to return even though the writes are refused; the records then stay in memory,
        // where All and Best still count them.
        store.Flush();
        Assert.Equal(run, store.All()); // the run's figures still see them
        Assert.Equal(0.27f, store.Best());
        // Three exchanges were refused, but each message may appear only once, so a full disk does
        // not flood the log.
        Assert.Single(_log.Lines, l => l.Contains("disk is full"));
        Assert.Single(_log.Lines, l => l.Contains("wait in memory"));

        full = false; // space returns: the writer's next try (or the next exchange) writes them, in order
        // The retry happens on the writer's thread at a time the test does not control, so the
        // file is polled until all three records are there or Patience.Reply runs out.
        Assert.True(SpinWait.SpinUntil(() => fresh.All().Count == 3, Patience.Reply));
        store.Flush();
        Assert.Equal(run, fresh.All());
        Assert.Equal(run, store.All());
        Assert.True(_log.Contains("written again"));
        store.Dispose();
    }

    [Fact]
    public void What_the_disk_still_refuses_at_exit_is_said_to_be_lost()
    {
        // The limit is never lifted here, so Dispose has to give up on both queued exchanges, log
        // how many were lost and still return.
        var store = new HistoryStore(_dir, _log) { Connected = db => Pragma(db, "max_page_count = 1") };
        store.Enqueue(Strike(0.3f));
        store.Enqueue(Lost());
        store.Dispose();
        Assert.True(_log.Contains("2 exchange(s) of this run could not be written and are lost"));
        Assert.Empty(new HistoryStore(_dir, new Log(null, echo: false)).All());
    }

    private static void Pragma(SqliteConnection db, string pragma)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA " + pragma + ";";
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void An_unreadable_history_is_moved_aside_with_an_error_and_a_new_one_begins()
    {
        var path = Path.Combine(_dir, HistoryStore.FileName);
        // Plain text lacks the header of a SQLite database, so the file is refused when it is
        // read.
        File.WriteAllText(path, "not a database at all, just some words that a disk left behind on a bad day");
        var store = new HistoryStore(_dir, _log);
        Assert.Empty(store.All());
        store.Add(Strike(0.3f));
        Assert.Single(store.All());
        Assert.Single(Directory.GetFiles(_dir, HistoryStore.FileName + ".unreadable-*"));
        Assert.True(_log.Contains("could not be read"));
    }

    [Fact]
    public void An_unreadable_history_that_cannot_be_moved_aside_is_left_in_place_and_the_game_goes_on()
    {
        var path = Path.Combine(_dir, HistoryStore.FileName);
        File.WriteAllText(path, "not a database at all, just some words that a disk left behind on a bad day");
        // Folders standing where the moved file would go make the move fail, as a read-only folder would.
        var now = DateTime.UtcNow;
        // The name for the moved file ends in a UTC time to the second. Folders from one second
        // before now to thirty after block each name the store could pick, provided it tries
        // within that time.
        for (var s = -1; s <= 30; s++)
            Directory.CreateDirectory($"{path}.unreadable-{now.AddSeconds(s):yyyyMMddHHmmss}");

        var store = new HistoryStore(_dir, _log);
        Assert.Empty(store.All());
        store.Add(Strike(0.3f));
        // With no usable file the strike is not kept, but neither Add nor All may throw, and the
        // old file's text must stay untouched.
        Assert.Empty(store.All());

        Assert.Equal("not a database at all, just some words that a disk left behind on a bad day", File.ReadAllText(path));
        Assert.False(_log.Contains("moved to"));
        Assert.True(_log.Contains("could not be moved aside"));
    }
}
