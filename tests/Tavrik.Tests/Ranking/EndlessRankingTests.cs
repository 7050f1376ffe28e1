/*
 * Tests EndlessRanking, which sends a pending high score to the All, Daily and Weekly rankings,
 * reads them back and removes entries. RankingFixture supplies the host, the stored score with one
 * send flag per ranking, and the database: a real one where entries are read back, a scripted one
 * where the requests themselves matter. Each test creates a request for a ranking type, starts it
 * and pumps the host until its callback has run. Since period nodes are named after the server's
 * date, FakeDateSource stands in for the time server and can answer, fail or keep a question open.
 */
using System.Net.NetworkInformation;
using Game.Platform;
using Game.Scripts.Ranking;
using Game.Scripts.Results;

namespace Tavrik.Tests.Ranking;

[Collection(RealThreads.Name)]
public sealed class EndlessRankingTests
{
    [Fact]
    public void Three_sends_land_in_the_three_period_nodes_lower_their_flags_and_free_the_score()
    {
        using var f = new RankingFixture(zoneHours: 9);
        var id = f.Pending(7);
        var done = new List<bool>();
        foreach (var t in RankingFixture.AllTypes)
            Assert.True(EndlessRanking.CreateInstance(t, null, (DatabaseTask task) => done.Add(task.IsFaulted)).TrySendRank());
        Assert.True(f.PumpUntil(() => done.Count == 3));
        Assert.Equal([false, false, false], done);
        Assert.All(RankingFixture.AllTypes, t => Assert.False(f.Flag(t)));
        // The score reads as zero only once all three flags are down; a single failed send would
        // have kept it.
        Assert.Equal(0, HighScore.GetHighScore());
        // 23:30:05 UTC on 17 December is the 18th at UTC+9.
        foreach (var path in new[] { "TavrikRanking/All/All", "TavrikRanking/Daily/26-12-18", "TavrikRanking/Weekly/26-12-13_26-12-19" })
        {
            // Assert.Single also proves that each send wrote one entry and that none went to a
            // neighbouring period.
            var entry = RankNode.FromJson(Assert.Single(f.Read(path.Split('/')).Children).GetRawJsonValue()!);
            Assert.Equal(("Rizoda", 7, id, "US", (string?)null), (entry.RankName, entry.RankScore, entry.UHash, entry.CountryCode, entry.UUID)); // the record's UUID is never read
        }
    }

    [Theory]
    [InlineData("FR", "FR")]
    [InlineData("ZZ", "UnknownCode")]      // plain, but not on the shipped list
    [InlineData("../../x", "UnknownCode")]
    [InlineData("", "UnknownCode")]
    public void What_is_sent_is_the_name_cut_as_a_profile_allows_and_a_shipped_country_code(string storedCode, string sentCode)
    {
        // A damaged or edited store: a name of 6,000 characters with control and direction characters.
        using var f = new RankingFixture(zoneHours: 9);
        // The direction mark and the line break are dropped and the rest is cut to 16 characters,
        // so 6,000 letters arrive as 16.
        f.Pending(4, name: "\u202E" + new string('N', 6000) + "\n");
        Player.SetCountryCode(storedCode);
        var done = 0;
        Assert.True(EndlessRanking.CreateInstance(RankingType.All, null, (DatabaseTask _) => done++).TrySendRank());
        Assert.True(f.PumpUntil(() => done == 1));
        var entry = RankNode.FromJson(Assert.Single(f.Read("TavrikRanking", "All", "All").Children).GetRawJsonValue()!);
        Assert.Equal((new string('N', 16), sentCode), (entry.RankName, entry.CountryCode));
    }

    [Fact]
    public void A_send_with_its_flag_down_returns_false_writes_nothing_and_tells_no_one()
    {
        var db = new ScriptedTreeDatabase { FinishAtOnce = true };
        using var f = new RankingFixture(db);
        f.Pending(3);
        // Only the Daily flag is lowered. The score is still pending for the other rankings, so
        // the refusal comes from the flag and not from a missing score.
        HighScore.SetSendRank(RankingType.Daily, false);
        var told = 0;
        Assert.False(EndlessRanking.CreateInstance(RankingType.Daily, null, (DatabaseTask _) => told++).TrySendRank());
        // A write or callback started by mistake would need some ticks to appear, so the emptiness
        // is checked after them.
        f.Host.Advance(0.05);
        Assert.Empty(db.Ops);
        Assert.Equal(0, told);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Requests_made_while_the_date_is_asked_wait_for_its_answer_then_go_on_or_report_the_missing_network(bool answered)
    {
        var db = new ScriptedTreeDatabase { FinishAtOnce = true };
        // Continuations run asynchronously so that answering the question does not run the waiting
        // code inside SetResult on the test thread.
        var question = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var f = new RankingFixture(db, dateSource: new FakeDateSource { Held = question });
        f.Pending(3);
        var writes = new List<DatabaseTask>();
        var reads = new List<DatabaseTask>();
        var request = EndlessRanking.CreateInstance(RankingType.All, null, writes.Add, reads.Add);
        Assert.True(EndlessRanking.IsAsking);
        // True here means the send was accepted, not that it was written: the database stays
        // untouched until the date is known.
        Assert.True(request.TrySendRank());
        request.TryRetrieveRanks();
        f.Host.Advance(0.2);
        Assert.Equal((0, 0), (writes.Count, reads.Count));
        Assert.Empty(db.Ops);

        if (answered) question.SetResult("26-12-17 23:30:05");
        else question.SetException(new ServerUnreachableException("no network"));
        // Unanswered, each request tells both of its callbacks, as a request without a date does.
        var expected = answered ? 1 : 2;
        // Answered, the send calls the write callback and the retrieve the read callback, one
        // each. Unanswered, both requests call both, which makes two in each list.
        Assert.True(f.PumpUntil(() => writes.Count == expected && reads.Count == expected));
        Assert.Equal(answered, EndlessRanking.HasDate);
        // A failed send leaves its flag up, and with it the score, so that it can be tried again
        // later.
        Assert.Equal(!answered, f.Flag(RankingType.All));
        Assert.Equal(answered, db.Ops.Any(o => o.Op == "set" && o.Path.StartsWith("TavrikRanking/All/All/", StringComparison.Ordinal)));
        Assert.Equal(answered, db.Ops.Any(o => o.Op == "read" && o.Path == "TavrikRanking/All/All"));
        if (answered) return;
        Assert.All(writes.Concat(reads), t => Assert.IsType<NetworkInformationException>(t.Exception!.InnerException));
        Assert.Equal(3, HighScore.GetHighScore());
        // The question failed a moment ago and is not asked again yet: a new request reports at once.
        var later = new List<DatabaseTask>();
        // The same list serves as both callbacks, so one refused request adds two entries. No
        // pumping is needed because the refusal is reported within the call.
        EndlessRanking.CreateInstance(RankingType.Daily, null, later.Add, later.Add).TryRemoveRank();
        Assert.Equal(2, later.Count);
        Assert.False(EndlessRanking.IsAsking);
    }

    /// <summary>
    /// The first value is the order in which the sends finish, as indexes into AllTypes. The second
    /// is the index of the ranking whose send fails, or -1 for none; it is not a position in the
    /// order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, -1)]
    [InlineData(new[] { 2, 0, 1 }, -1)]
    [InlineData(new[] { 1, 2, 0 }, 1)]
    [InlineData(new[] { 2, 1, 0 }, 2)]
    [InlineData(new[] { 0, 2, 1 }, 0)]
    public void Sends_finishing_in_any_order_each_lower_only_their_own_flag(int[] order, int failing)
    {
        var db = new ScriptedTreeDatabase();
        using var f = new RankingFixture(db);
        f.Pending(9);
        var types = RankingFixture.AllTypes;
        var told = 0;
        foreach (var t in types) EndlessRanking.CreateInstance(t, null, (DatabaseTask _) => told++).TrySendRank();
        Assert.True(f.PumpUntil(() => db.Ops.Count == 3));
        // The writes start on pool threads in any order: find each ranking's own.
        var ops = types.Select(t => db.Ops.Single(o => o.Path.StartsWith($"TavrikRanking/{t}/", StringComparison.Ordinal))).ToArray();
        foreach (var i in order)
        {
            if (i == failing) ops[i].Done.SetException(new IOException("the database went away"));
            else ops[i].Done.SetResult();
            // Waiting for each completion before finishing the next operation is what makes the
            // finishing order the one given in the test data.
            var expected = told + 1;
            Assert.True(f.PumpUntil(() => told == expected));
        }
        // With failing = 1 the flags end as false, true, false and the score stays 9. With -1 all
        // are down and the score is cleared.
        for (var i = 0; i < 3; i++) Assert.Equal(i == failing, f.Flag(types[i]));
        Assert.Equal(failing < 0 ? 0 : 9, HighScore.GetHighScore());
        if (failing >= 0) Assert.True(f.Host.Runtime.Log.Contains("the database went away"));
    }

    [Fact]
    public void Sending_one_score_twice_adds_two_entries_with_its_id_and_a_remove_takes_one_by_its_key()
    {
        using var f = new RankingFixture();
        var id = f.Pending(4);
        var done = 0;
        // Both sends start before a tick can complete the first and lower the flag, so the second
        // is accepted as well.
        EndlessRanking.CreateInstance(RankingType.Weekly, null, (DatabaseTask _) => done++).TrySendRank();
        EndlessRanking.CreateInstance(RankingType.Weekly, null, (DatabaseTask _) => done++).TrySendRank();
        Assert.True(f.PumpUntil(() => done == 2));
        DataSnapshot? node = null;
        EndlessRanking.CreateInstance(RankingType.Weekly, null, (DatabaseTask<DataSnapshot> t) => node = t.Result).TryRetrieveRanks();
        Assert.True(f.PumpUntil(() => node is not null));
        var entries = RankNode.ReadAll(node!, f.Host.Runtime.Log);
        Assert.Equal([id, id], entries.Select(e => e.UHash));
        // The UUID of an entry read back is the 20-character key its node was pushed under, which
        // is what a remove needs to find it.
        Assert.All(entries, e => Assert.Equal(20, e.UUID!.Length));

        DatabaseTask? removed = null;
        EndlessRanking.CreateInstance(RankingType.Weekly, entries[0], (DatabaseTask t) => removed = t).TryRemoveRank();
        Assert.True(f.PumpUntil(() => removed is not null));
        Assert.False(removed!.IsFaulted);
        // Both entries share one score id, so only a removal by key can leave exactly the second.
        Assert.Equal([entries[1].UUID], f.Read("TavrikRanking", "Weekly", EndlessRanking.WeeklyChildKey).Children.Select(c => c.Key));
    }

    [Fact]
    public void Requests_address_the_period_node_and_a_remove_nothing_above_its_entry()
    {
        var db = new ScriptedTreeDatabase { FinishAtOnce = true };
        // At UTC-5 the server's 23:30:05 on 17 December is 18:30:05 on the same day. The week runs
        // from Sunday the 13th to Saturday the 19th.
        using var f = new RankingFixture(db, zoneHours: -5);
        f.Pending(2);
        EndlessRanking.CreateInstance(RankingType.All).TrySendRank();
        EndlessRanking.CreateInstance(RankingType.Daily, null, (DatabaseTask<DataSnapshot> _) => { }).TryRetrieveRanks();
        EndlessRanking.CreateInstance(RankingType.Weekly, new RankNode { UUID = "-Entry" }).TryRemoveRank();
        EndlessRanking.CreateInstance(RankingType.Daily).TryRemoveRanks([new RankNode { UUID = "a" }, new RankNode { UUID = "b" }]);
        Assert.True(f.PumpUntil(() => db.Ops.Count == 4));
        // The set path is cut to three parts because its last part is a generated key. Sorting
        // makes the comparison independent of the order in which pool threads started the
        // operations.
        Assert.Equal(
            new[] { "read TavrikRanking/Daily/26-12-17", "remove TavrikRanking/Weekly/26-12-13_26-12-19/-Entry", "removeChildren a,b TavrikRanking/Daily/26-12-17", "set TavrikRanking/All/All" },
            db.Ops.Select(o => o.Op + " " + (o.Op == "set" ? string.Join('/', o.Path.Split('/')[..3]) : o.Path)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_entry_without_a_key_is_never_removed_by_accident()
    {
        var db = new ScriptedTreeDatabase { FinishAtOnce = true };
        using var f = new RankingFixture(db);
        f.Pending(2);
        DatabaseTask? removed = null;
        // Without a key the path would end at the ranking's own node, and removing that would take
        // every entry with it. The request must fail before it reaches the database.
        EndlessRanking.CreateInstance(RankingType.All, new RankNode(), (DatabaseTask t) => removed = t).TryRemoveRank();
        Assert.True(f.PumpUntil(() => removed is not null));
        Assert.True(removed!.IsFaulted);
        Assert.Empty(db.Ops);
    }

    [Fact]
    public void A_batch_remove_holding_a_key_that_cannot_name_a_node_fails_to_its_callback_instead_of_throwing()
    {
        // A shared database can hold an entry written by another client under such a key.
        var db = new ScriptedTreeDatabase { FinishAtOnce = true };
        using var f = new RankingFixture(db);
        f.Pending(2);
        DatabaseTask? removed = null;
        EndlessRanking.CreateInstance(RankingType.Daily, null, (DatabaseTask t) => removed = t)
            .TryRemoveRanks([new RankNode { UUID = "a" }, new RankNode { UUID = "x/y" }]);
        Assert.True(f.PumpUntil(() => removed is not null));
        Assert.True(removed!.FailedWith<ArgumentException>());
        // The good key "a" is not removed either: one bad key stops the whole batch before a
        // request goes out.
        Assert.Empty(db.Ops);
    }
}

/// <summary>A date source that answers what the test says and counts the questions.</summary>
internal sealed class FakeDateSource : IServerDateSource
{
    /// <summary>
    /// A field rather than a property, because Interlocked.Increment needs a reference to it;
    /// questions are asked on pool threads while the test reads the count.
    /// </summary>
    public int Asked;
    public bool Unreachable { get; set; }
    public string Answer { get; set; } = "26-12-17 23:30:05";
    /// <summary>
    /// While set, this task is the answer to each question and takes precedence over Unreachable
    /// and Answer.
    /// </summary>
    public TaskCompletionSource<string>? Held { get; set; }

    public string Description => "fake time server";

    public Task<string> AskUtcTextAsync()
    {
        // Counted before the answer is chosen, so held and failed questions count too.
        Interlocked.Increment(ref Asked);
        if (Held is { } held) return held.Task;
        // The failure comes as a faulted task rather than an exception thrown from the call, as it
        // would from real asynchronous I/O.
        return Unreachable ? Task.FromException<string>(new ServerUnreachableException("no network")) : Task.FromResult(Answer);
    }
}
