using System.Diagnostics;
using Game.Core.Menu;
using Game.Platform;
using Game.Scenes;
using Game.Scripts.Ranking;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Services.Ranking;

namespace Tavrik.Bench;

/// <summary>
/// `leaderboard-ticks [entries] [rounds]`: what opening the leaderboard costs the main thread. The
/// menu is built on the headless host over an embedded ranking file whose Daily node holds the given
/// number of entries (a tenth of them second copies of one score); the leaderboard button is pressed
/// and the host ticks (in real time, yielding between ticks) until the Daily tab shows its rows. Prints
/// the longest tick and the time from the press to the rows, for 100 entries and for the given count.
/// </summary>
public static class LeaderboardTickBench
{
    public static void Run(int entries, int rounds)
    {
        Console.WriteLine($"load: {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (var size in entries == 100 ? [100] : new[] { 100, entries })
        {
            var longest = new List<double>();
            var toRows = new List<double>();
            for (var round = 0; round < rounds + 1; round++)
            {
                var (tick, rows) = Round(size);
                if (round == 0) continue; // the first round warms the code up
                longest.Add(tick);
                toRows.Add(rows);
            }
            longest.Sort();
            toRows.Sort();
            Console.WriteLine($"{size} entries: longest main-thread tick median {longest[longest.Count / 2]:0.0} ms (worst {longest[^1]:0.0} ms); " +
                              $"press to rows median {toRows[toRows.Count / 2]:0} ms (worst {toRows[^1]:0} ms), {rounds} rounds");
        }
    }

    /// <summary>
    /// Fills the embedded ranking file of <paramref name="host"/>'s data folder: today's Daily node gets
    /// <paramref name="entries"/> entries, a tenth of them second copies of an earlier player's score.
    /// The database stays installed on the host's runtime.
    /// </summary>
    internal static void Seed(HeadlessHost host, int entries)
    {
        var file = Path.Combine(host.DataFolder, SqliteTreeDatabase.FileName);
        var provider = new SqliteTreeDatabase(file);
        using (Runtime.Use(host.Runtime))
        {
            TreeDatabase.Install(new TreeDatabase(provider, host.Runtime));
            EndlessRanking.DateSource = null;
            Rankings.Install(new EndlessRankingRequests());
            var node = EndlessRanking.CreateInstance(Tavrik.Rules.RankingType.Daily).Path();
            var keys = new PushKeyGenerator();
            var random = new Random(7);
            var hashes = new List<string>();
            var writes = new List<Task>();
            for (var i = 0; i < entries; i++)
            {
                var hash = i % 10 == 9 ? hashes[random.Next(hashes.Count)] : Guid.NewGuid().ToString("D");
                hashes.Add(hash);
                writes.Add(provider.SetJsonAsync([.. node, keys.Next()], new RankNode("player " + i, random.Next(0, 300), hash, "JP").ToJson()));
            }
            Task.WaitAll(writes);
        }
    }

    private static (double LongestTick, double ToRows) Round(int entries)
    {
        using var host = new HeadlessHost();
        Seed(host, entries);
        GameScenes.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        for (var i = 0; i < 200; i++) host.Tick(); // the menu settles
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);

        var press = Stopwatch.StartNew();
        host.Runtime.Scenes.FindComponent<PartMenuLeaderboard>()!.ShowPopUpSettings();
        var longest = 0.0;
        var tick = new Stopwatch();
        LeaderboardController? board = null;
        while (board?.DailyView is not { Rows.Count: > 0 })
        {
            if (press.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the leaderboard showed no rows within 60 s");
            tick.Restart();
            host.Tick();
            longest = Math.Max(longest, tick.Elapsed.TotalMilliseconds);
            board ??= host.Runtime.Scenes.FindComponent<LeaderboardController>();
            Thread.Yield();
        }
        var toRows = press.Elapsed.TotalMilliseconds;
        // The ticks just after the rows came up (their layout, the scroll to the player's row).
        for (var i = 0; i < 20; i++)
        {
            tick.Restart();
            host.Tick();
            longest = Math.Max(longest, tick.Elapsed.TotalMilliseconds);
        }
        using (Runtime.Use(host.Runtime)) TreeDatabase.Install(null);
        return (longest, toRows);
    }
}
