using Game.Platform;
using Game.Scripts.Ranking;
using Game.Scripts.Results;

namespace Tavrik.Tests.Ranking;

[Collection(RealThreads.Name)]
public sealed class PendingScoresTests
{
    // The writes that reached the database. With a round given, the writes of that round (started on
    // pool threads: a busy pool takes its time, while the game's clock here waits) are waited for.
    private static List<(string Op, string Path, TaskCompletionSource Done)> Sets(ScriptedTreeDatabase db, int round = 0)
    {
        var sets = new List<(string, string, TaskCompletionSource)>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            while (db.Ops.TryDequeue(out var op))
                if (op.Op == "set") sets.Add(op);
            if (sets.Count >= round) break;
            Thread.Sleep(1);
        } while (watch.Elapsed < Patience.Reply);
        return sets;
    }

    // Lets what the pool threads finished reach the main thread, without moving the clock.
    private static void Settle(RankingFixture f, PendingScores sender)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (sender.UnderWay > 0)
        {
            Assert.True(watch.Elapsed < Patience.Reply, "the sends did not come back");
            f.Host.Tick(TimeSpan.Zero);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_send_that_fails_is_tried_again_after_5_15_30_and_60_seconds_then_every_5_minutes_until_it_goes()
    {
        var db = new ScriptedTreeDatabase();
        using var f = new RankingFixture(db);
        f.Pending(4);
        var sender = PendingScores.Of(f.Host.Runtime);
        Assert.True(sender.SendAll());
        var tries = new List<double>();
        var step = TimeSpan.FromMilliseconds(100);
        while (f.Host.Runtime.Time.UnscaledTime < 720)
        {
            if (sender.UnderWay > 0)
            {
                // The cluster lost a master: every send of the round fails.
                var sets = Sets(db, round: 3);
                Assert.Equal(3, sets.Count);
                tries.Add(f.Host.Runtime.Time.UnscaledTime);
                foreach (var s in sets) s.Done.SetException(new IOException("CLUSTERDOWN The cluster is down"));
                Settle(f, sender);
            }
            f.Host.Tick(step);
        }
        var gaps = tries.Zip(tries.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal([5, 15, 30, 60, 300, 300], gaps.Select(g => Math.Round(g)));
        Assert.All(RankingFixture.AllTypes, t => Assert.True(f.Flag(t)));

        // The cluster is whole again: the next retry goes through and nothing more is sent.
        db.FinishAtOnce = true;
        f.Host.Tick(TimeSpan.FromSeconds(sender.RetryAt - f.Host.Runtime.Time.UnscaledTime + 0.1));
        Settle(f, sender);
        Assert.All(RankingFixture.AllTypes, t => Assert.False(f.Flag(t)));
        Assert.Equal(3, Sets(db, round: 3).Count);
        Assert.True(double.IsPositiveInfinity(sender.RetryAt));
        f.Host.Tick(TimeSpan.FromSeconds(400));
        Assert.Empty(Sets(db));
        Assert.Equal(3, f.Host.Runtime.Log.Lines.Count(l => l.Contains("score 4 sent to the", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pending_score_asked_for_again_while_its_send_is_on_its_way_is_not_sent_twice()
    {
        var db = new ScriptedTreeDatabase();
        using var f = new RankingFixture(db);
        f.Pending(9);
        var sender = PendingScores.Of(f.Host.Runtime);
        // The end of the run, then two leaderboard tabs that were read at once, all before any answer.
        foreach (var type in RankingFixture.AllTypes) Rankings.Current!.TrySendRank(type);
        sender.SendAll();
        sender.SendAll();
        f.Host.Tick();
        var sets = Sets(db, round: 3);
        Thread.Sleep(200); // a second copy, were one sent, would arrive meanwhile
        sets.AddRange(Sets(db));
        Assert.Equal(3, sets.Count);
        Assert.Equal(3, sets.Select(s => s.Path[..s.Path.LastIndexOf('/')]).Distinct().Count());
        foreach (var s in sets) s.Done.SetResult();
        Settle(f, sender);
        Assert.All(RankingFixture.AllTypes, t => Assert.False(f.Flag(t)));
        // Once the flags are down nothing is sent again.
        Assert.False(sender.SendAll());
    }
}
