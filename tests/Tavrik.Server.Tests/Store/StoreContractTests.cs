/*
 * Holds the ranking stores to one set of behaviour tests: the abstract class has the tests, and a
 * small subclass per store only opens it. xUnit makes a new instance for each test, so
 * InitializeAsync opens a store through OpenAsync, the test reaches it through the Store property,
 * and DisposeAsync closes it. A fresh folder or key prefix per opening keeps tests apart, which
 * lets them use fixed ranking keys and exact totals. SqliteSeedTests stands outside this scheme
 * and compares bulk seeding with adding entry by entry.
 */
using Tavrik.Server.Store;
using Tavrik.Tests.Ranking;

namespace Tavrik.Server.Tests.Store;

/// <summary>
/// What every store must do, run on each: the embedded SQLite store, one Redis node, and a Redis
/// Cluster of three masters.
/// </summary>
public abstract class StoreContractTests : IAsyncLifetime
{
    /// <summary>
    /// A fixed base time for players and entries, so that expected records can be compared exactly.
    /// The keeping-time test uses the machine's clock instead.
    /// </summary>
    private static readonly long Now = ServiceFixture.Start.ToUnixTimeMilliseconds();
    /// <summary>
    /// Can be null at run time despite its type: the Redis subclasses return null when their server
    /// is missing.
    /// </summary>
    private IRankingStore _store = null!;

    /// <summary>The store, or null when its server is not installed (the tests then skip).</summary>
    protected abstract Task<IRankingStore> OpenAsync();

    private IRankingStore Store
    {
        get
        {
            // Skip.If throws when the store is null, so the return below it hands out a real
            // store. The exception counts as a skip only under SkippableFact; under a plain Fact
            // the test would fail.
            Skip.If(_store is null, "redis-server is not installed (apt-get install -y redis-server); the Redis store tests are skipped");
            return _store;
        }
    }

    public async Task InitializeAsync() => _store = await OpenAsync();
    /// <summary>
    /// Runs after a skipped test too, when there is no store to close.
    /// </summary>
    public async Task DisposeAsync() { if (_store is not null) await _store.DisposeAsync(); }

    private static RankingId Day(string key = "27-01-02") => new(RankingType.Daily, key);
    /// <summary>
    /// Without an id each call gets a new score id, so two calls for one player make two entries.
    /// The time is an offset from Now in milliseconds.
    /// </summary>
    private static StoredEntry Entry(string player, int score, long at = 0, string? id = null) =>
        new(player, id ?? Guid.NewGuid().ToString(), score, "N-" + player, "JP", Now + at);

    [SkippableFact]
    public async Task Players_are_found_by_their_token_s_hash_only_and_keep_their_profile()
    {
        var hash = new byte[32];
        Random.Shared.NextBytes(hash);
        await Store.CreatePlayerAsync(hash, Now);
        var id = PlayerIds.Of(hash);
        Assert.Equal(new PlayerRecord(id, null, null, Now), await Store.FindPlayerAsync(hash));
        await Store.SetProfileAsync(id, "Kaito", "JP");
        Assert.Equal(new PlayerRecord(id, "Kaito", "JP", Now), await Store.FindPlayerAsync(hash));
        // Cloned, so that the flipped bit does not change the hash the player was created with. A
        // hash one bit away must find nobody.
        var other = (byte[])hash.Clone();
        other[0] ^= 1;
        Assert.Null(await Store.FindPlayerAsync(other));
        await Store.PingAsync(CancellationToken.None);
    }

    [SkippableFact]
    public async Task An_entry_is_stored_once_per_player_and_score_id()
    {
        var e = Entry("a", 7);
        Assert.Equal(AddOutcome.Added, await Store.AddEntryAsync(Day(), e, 0));
        // Time and name do not count in the comparison: the same player, score id and score give
        // Same. The first record also stays as it was, which the comparison of the whole entry
        // with e below proves.
        Assert.Equal(AddOutcome.Same, await Store.AddEntryAsync(Day(), e with { AtMs = e.AtMs + 5000, Name = "Other" }, 0));
        // A different score under a known id is refused, and FindEntryAsync still returns 7
        // afterwards.
        Assert.Equal(AddOutcome.Conflict, await Store.AddEntryAsync(Day(), e with { Score = 8 }, 0));
        // Another player's entry under the same score id is that player's own.
        Assert.Equal(AddOutcome.Added, await Store.AddEntryAsync(Day(), e with { PlayerId = "b", Score = 9 }, 0));
        var page = await Store.ReadTopAsync(Day(), 100, "a", Now);
        Assert.Equal(2, page.Total);
        Assert.Equal(e, page.Me!.Entry);
        Assert.Equal(7, await Store.FindEntryAsync(Day(), "a", e.ScoreId));
        Assert.Null(await Store.FindEntryAsync(Day(), "c", e.ScoreId));
    }

    [SkippableFact]
    public async Task The_top_is_ordered_cut_and_placed_and_the_caller_s_best_is_found_below_it()
    {
        var ranking = Day("27-01-03");
        // 150 players with scores 149 down to 0 (two players share 100), entered in mixed order; "me" has two entries.
        var order = Enumerable.Range(0, 150).OrderBy(i => (i * 37) % 150).ToList();
        // 37 and 150 share no factor, so the sort keys are all different and the order is well
        // mixed. p49 gets 149 - 49 = 100; p51 would get 98 but is given 100 and is 2 seconds
        // newer, which makes the tie.
        foreach (var i in order)
            await Store.AddEntryAsync(ranking, Entry("p" + i, i == 51 ? 100 : 149 - i, at: i * 1000), 0);
        await Store.AddEntryAsync(ranking, Entry("me", 12, at: 1), 0);
        var best = Entry("me", 20, at: 2);
        await Store.AddEntryAsync(ranking, best, 0);

        var page = await Store.ReadTopAsync(ranking, 100, "me", Now);
        // The total counts entries, not players: 150 plus both entries of "me".
        Assert.Equal(152, page.Total);
        Assert.Equal(100, page.Entries.Count);
        Assert.Equal(("p0", 149, 1L), (page.Entries[0].Entry.PlayerId, page.Entries[0].Entry.Score, page.Entries[0].Place));
        // p49 and p51 both have 100: the newer (p51) first, one shared place, then place 52 for 99.
        Assert.Equal([("p51", 50L), ("p49", 50L), ("p50", 52L)], page.Entries.Skip(49).Take(3).Select(e => (e.Entry.PlayerId, e.Place)));
        Assert.True(page.Entries.Zip(page.Entries.Skip(1)).All(p => p.First.Entry.Score >= p.Second.Entry.Score));
        // The player's best: 20, below 129 higher scores (149…21 less the one 100 moved up, plus it).
        Assert.Equal(best, page.Me!.Entry);
        // All 100 listed entries beat 20, and 29 more higher scores lie below the cut, so the
        // place is 1 + 100 + 29 = 130. A place is therefore counted over the whole ranking, not
        // over the page.
        Assert.Equal(1 + page.Entries.Count(e => e.Entry.Score > 20) + 29, page.Me.Place);
        Assert.Null((await Store.ReadTopAsync(ranking, 100, "nobody", Now)).Me);
        Assert.Null((await Store.ReadTopAsync(ranking, 100, null, Now)).Me);
    }

    [SkippableFact]
    public async Task An_empty_or_unknown_ranking_reads_empty()
    {
        var page = await Store.ReadTopAsync(new RankingId(RankingType.Weekly, "26-12-27_27-01-02"), 100, "x", Now);
        Assert.Equal((0L, 0, (RankedEntry?)null), (page.Total, page.Entries.Count, page.Me));
    }

    [SkippableFact]
    public async Task A_ranking_past_its_keeping_time_reads_empty()
    {
        // Redis keeps its own clock: the time here is the machine's.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var old = Day("26-10-01");
        // The expiry lies one second in the past when the entry is added, so the read must find
        // nothing, with no total and no own entry either.
        await Store.AddEntryAsync(old, Entry("a", 3), expiresAtMs: now - 1000);
        var page = await Store.ReadTopAsync(old, 100, "a", now);
        Assert.Equal((0L, 0, (RankedEntry?)null), (page.Total, page.Entries.Count, page.Me));
        var kept = new RankingId(RankingType.All, "All");
        // An expiry of 0 means that the ranking is kept without a limit.
        await Store.AddEntryAsync(kept, Entry("a", 3), expiresAtMs: 0);
        Assert.Equal(1, (await Store.ReadTopAsync(kept, 100, "a", Now)).Total);
    }

    [SkippableFact]
    public async Task A_new_score_id_needs_its_time_and_keeps_its_score()
    {
        var hash = new byte[32];
        Random.Shared.NextBytes(hash);
        // At this rate 10 points need 61,000 ms, counted here from the player's creation at Now.
        const double msPerPoint = 6100;
        // Checks a score at the given number of milliseconds after Now, and on each call also that
        // the player is found, whatever the verdict on the score.
        async Task<ScoreCheck?> Check(string scoreId, int score, long after)
        {
            var (player, check) = await Store.FindPlayerAndCheckScoreAsync(hash, scoreId, score, Now + after, msPerPoint);
            Assert.Equal(PlayerIds.Of(hash), player?.Id);
            return check;
        }
        Assert.Equal((null, null), await Store.FindPlayerAndCheckScoreAsync(hash, "s1", 10, Now, msPerPoint));   // no such player
        await Store.CreatePlayerAsync(hash, Now);
        // Nothing is recorded for "s1" either: a stored score of 0 would turn the 10 points sent
        // below into a conflict.
        Assert.Null(await Check("s1", 0, 99_000));                                                              // no profile: nothing checked
        await Store.SetProfileAsync(PlayerIds.Of(hash), "Kaito", "JP");
        // One second short of 61,000 ms. The refused id is not remembered, since the next line
        // gets New for it; exactly 61,000 ms is enough.
        Assert.Equal(ScoreCheck.Implausible, await Check("s1", 10, 60_000));
        Assert.Equal(ScoreCheck.New, await Check("s1", 10, 61_000));
        Assert.Equal(ScoreCheck.Known, await Check("s1", 10, 61_000));
        // Time is no obstacle here, as 11 points need 67,100 ms and 99,000 have passed. The id is
        // bound to its first accepted score.
        Assert.Equal(ScoreCheck.Conflict, await Check("s1", 11, 99_000));
        // Time spent on accepted points cannot be used twice: after the 61,000 ms for "s1", one
        // more point needs 6,100 more, so 67,000 is too early and 67,100 is just enough.
        Assert.Equal(ScoreCheck.Implausible, await Check("s2", 1, 67_000));
        Assert.Equal(ScoreCheck.New, await Check("s2", 1, 67_100));
        // Zero points need no further time, so a new id passes at the same moment as the one
        // before.
        Assert.Equal(ScoreCheck.New, await Check("s3", 0, 67_100));
        var other = (byte[])hash.Clone();
        // Flips a bit in the last byte, where the look-up test above flips one in the first.
        other[^1] ^= 1;
        Assert.Equal((null, null), await Store.FindPlayerAndCheckScoreAsync(other, "s4", 0, Now, msPerPoint));
        // Checks only that the call completes without an exception.
        await Store.AddFeedbackAsync(PlayerIds.Of(hash), "Lovely.", Now);
    }

    [SkippableFact]
    public async Task Concurrent_sends_of_one_entry_store_it_once()
    {
        var e = Entry("racer", 5);
        // Task.Run puts the calls on pool threads. Without it, a store that finishes its work
        // synchronously would handle them one after another while the sequence is enumerated.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => Store.AddEntryAsync(Day("27-01-01"), e, 0))));
        Assert.Single(outcomes, o => o == AddOutcome.Added);
        Assert.Equal(1, (await Store.ReadTopAsync(Day("27-01-01"), 100, null, Now)).Total);
    }
}

public sealed class SqliteStoreTests : StoreContractTests
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrik-store-test-" + Guid.NewGuid().ToString("N")[..10]);

    protected override Task<IRankingStore> OpenAsync() => Task.FromResult<IRankingStore>(new SqliteRankingStore(_folder, TimeProvider.System));
}

public sealed class RedisNodeStoreTests : StoreContractTests
{
    /// <summary>
    /// The null becomes a skip later, when the test body first reads Store.
    /// </summary>
    protected override async Task<IRankingStore> OpenAsync() =>
        Installed() ? await RedisRankingStore.ConnectAsync(TestRedis.Single, TestRedis.NewPrefix()) : null!;

    /// <summary>Whether redis-server is there; without it a failure when TAVRIK_REQUIRE_REDIS=1.</summary>
    internal static bool Installed()
    {
        // Only a SkipException turns into false. Any other exception passes through and fails the
        // test.
        try { RedisServers.Require(); return true; }
        catch (SkipException) { return false; }
    }
}

public sealed class RedisClusterStoreTests : StoreContractTests
{
    protected override async Task<IRankingStore> OpenAsync() =>
        RedisNodeStoreTests.Installed() ? await RedisRankingStore.ConnectAsync(TestRedis.Cluster, TestRedis.NewPrefix()) : null!;
}

public sealed class SqliteSeedTests
{
    [Fact]
    public async Task A_seeded_ranking_reads_as_one_filled_entry_by_entry()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tavrik-seed-test-" + Guid.NewGuid().ToString("N")[..10]);
        await using var store = new SqliteRankingStore(folder, TimeProvider.System);
        // A fixed seed gives the same scores on each run of one runtime.
        var random = new Random(5);
        // With 25 names for 40 entries, p0 to p14 have two entries and p15 to p24 have one. Only
        // eight scores are possible, so ties are certain and the order among them is compared too.
        var entries = Enumerable.Range(0, 40).Select(i => new StoredEntry("p" + (i % 25), "s" + i, random.Next(0, 8), "N", "JP", 1000 + i)).ToList();
        RankingId seeded = new(RankingType.All, "All"), added = new(RankingType.Weekly, "26-12-27_27-01-02");
        await store.SeedAsync(seeded, entries, 0);
        foreach (var e in entries) await store.AddEntryAsync(added, e, 0);
        // Covers a player with two entries, one with a single entry and one with none. The limit
        // of 100 exceeds the 40 entries, so the whole ranking is compared.
        foreach (var player in new[] { "p3", "p24", "nobody" })
            Assert.Equivalent(await store.ReadTopAsync(added, 100, player, 0), await store.ReadTopAsync(seeded, 100, player, 0), strict: true);
    }
}
