using System.Diagnostics;
using Game.Platform;
using Game.Scripts.Ranking;
using Tavrik.Services.Ranking;
using Tavrik.Tests.Ranking;

namespace Tavrik.Bench;

/// <summary>
/// `rankings`: the shared rankings on loopback. (1) What the leaderboard does with a period node of
/// 10,000 entries (read, parse, rank, drop copies of one score, trim to 100), on the embedded file, one
/// Redis and a three-master cluster. (2) 100 clients at once sending entries to one Redis and to the
/// cluster: sends per second and the latency of one send. Starts its own redis-server processes.
/// </summary>
public static class RankingBench
{
    private const int Entries = 10_000, ReadRounds = 30, Clients = 100, SendsPerClient = 400;

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("tavrik-bench-rankings").FullName;
        try
        {
            using (var sqlite = new SqliteTreeDatabase(Path.Combine(dir, SqliteTreeDatabase.FileName))) Read("embedded SQLite", sqlite);
            if (!LocalRedis.Installed)
            {
                Console.WriteLine("redis-server is not installed: the Redis figures are left out");
                return;
            }
            using var node = LocalRedis.StartNode();
            var cluster = LocalRedis.StartCluster();
            using (var redis = LocalRedis.Provider(node.Port)) Read("Redis, one node", redis);
            using (var redis = LocalRedis.Provider(cluster[0].Port)) Read("Redis, cluster of 3", redis);
            Send("Redis, one node", node.Port);
            Send("Redis, cluster of 3", cluster[0].Port);
            foreach (var n in cluster) n.Stop();
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void Read(string name, ITreeDatabase db)
    {
        string[] node = ["TavrikRanking", "Weekly", "26-12-13_26-12-19"];
        var keys = new PushKeyGenerator();
        var random = new Random(7);
        // Every tenth upload is a second copy of an earlier score, as a retried send leaves it.
        var hashes = new List<string>();
        var writes = new List<Task>();
        for (var i = 0; i < Entries; i++)
        {
            var hash = i % 10 == 9 ? hashes[random.Next(hashes.Count)] : Guid.NewGuid().ToString("D");
            hashes.Add(hash);
            writes.Add(db.SetJsonAsync([.. node, keys.Next()], new RankNode("player " + i, random.Next(0, 300), hash, "JP").ToJson()));
            if (writes.Count == 500) { Task.WaitAll(writes); writes.Clear(); }
        }
        Task.WaitAll(writes);
        // Back to back, each round also pays for the garbage of the one before; the game reads a
        // node once when the leaderboard opens, which the rounds after a collection show.
        var (backToBack, top) = Rounds(db, node, collectFirst: false);
        var (single, _) = Rounds(db, node, collectFirst: true);
        Console.WriteLine($"{name}: read, rank, de-duplicate and trim {Entries} entries to {top}: " +
                          $"one read {Summary(single)}; back to back {Summary(backToBack)} ({ReadRounds} rounds each)");
    }

    private static (List<double> Times, int Kept) Rounds(ITreeDatabase db, string[] node, bool collectFirst)
    {
        var times = new List<double>();
        var kept = 0;
        for (var round = 0; round < ReadRounds + 3; round++)
        {
            if (collectFirst) GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            var watch = Stopwatch.StartNew();
            var snapshot = db.ReadAsync(node).GetAwaiter().GetResult();
            var ranked = Rank<RankNode>.SortDesc(RankNode.ReadAll(snapshot, null), e => e.RankScore);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var unique = ranked.Where(e => seen.Add(e.UHash ?? "")).ToList();
            kept = Rank<RankNode>.RemoveToLimitFromLast(unique, out _, EndlessRanking.LIMIT).Count;
            if (round >= 3) times.Add(watch.Elapsed.TotalMilliseconds); // the first rounds warm up
        }
        times.Sort();
        return (times, kept);
    }

    private static string Summary(List<double> t) => $"median {t[t.Count / 2]:0.0} ms, p95 {t[(int)(t.Count * 0.95)]:0.0} ms";

    private static void Send(string name, int port)
    {
        var prefix = LocalRedis.NewPrefix();
        var providers = Enumerable.Range(0, Clients).Select(_ => LocalRedis.Provider(port, prefix)).ToArray();
        try
        {
            Task.WaitAll(providers.Select(p => p.CheckAsync()));
            var latencies = new double[Clients * SendsPerClient];
            var record = new RankNode("bench", 12, Guid.NewGuid().ToString("D"), "JP").ToJson();
            var total = Stopwatch.StartNew();
            var clients = providers.Select((db, c) => Task.Run(async () =>
            {
                var keys = new PushKeyGenerator();
                for (var i = 0; i < SendsPerClient; i++)
                {
                    // Each client writes to the three rankings in turn, as the end of a run does.
                    string[] path = (i % 3) switch
                    {
                        0 => ["TavrikRanking", "All", "All", keys.Next()],
                        1 => ["TavrikRanking", "Daily", "26-12-17", keys.Next()],
                        _ => ["TavrikRanking", "Weekly", "26-12-13_26-12-19", keys.Next()],
                    };
                    var start = Stopwatch.GetTimestamp();
                    await db.SetJsonAsync(path, record);
                    latencies[c * SendsPerClient + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            })).ToArray();
            Task.WaitAll(clients);
            var seconds = total.Elapsed.TotalSeconds;
            Array.Sort(latencies);
            Console.WriteLine($"{name}: {Clients} clients, {latencies.Length} sends in {seconds:0.00} s = {latencies.Length / seconds:0} sends/s; " +
                              $"latency p50 {latencies[latencies.Length / 2]:0.00} ms, p99 {latencies[(int)(latencies.Length * 0.99)]:0.00} ms, worst {latencies[^1]:0.00} ms");
        }
        finally
        {
            foreach (var p in providers) p.Dispose();
        }
    }
}
