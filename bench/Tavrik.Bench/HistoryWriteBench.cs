using System.Diagnostics;
using Game.Core.History;
using Game.Core.Menu;
using Game.Scripts.Battle;
using Microsoft.Data.Sqlite;
using Tavrik.Engine.Platform;

namespace Tavrik.Bench;

/// <summary>
/// What recording one exchange costs the thread that records it: the store's write itself
/// (<see cref="HistoryStore.Add"/>, what the main thread did at the end of the strike's frame) against
/// handing it to the store's writer (<see cref="HistoryStore.Enqueue"/>), into a history of a few
/// thousand exchanges, one exchange every few milliseconds.
/// </summary>
public static class HistoryWriteBench
{
    public static void Run(int exchanges)
    {
        foreach (var queued in new[] { false, true, false, true })
        {
            var dir = Directory.CreateTempSubdirectory("tavrik-history-bench").FullName;
            try
            {
                var store = new HistoryStore(dir, new Log(null, echo: false));
                for (var i = 0; i < 3000; i++) store.Add(Record(i));
                var times = new List<double>();
                for (var i = 0; i < exchanges; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    if (queued) store.Enqueue(Record(i)); else store.Add(Record(i));
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    Thread.Sleep(5);
                }
                store.Dispose();
                if (new HistoryStore(dir, new Log(null, echo: false)).All().Count != 3000 + exchanges) throw new InvalidOperationException("exchanges were lost");
                times.Sort();
                Console.WriteLine($"{(queued ? "Enqueue (writer thread)" : "Add (on the caller)    ")}: {exchanges} exchanges, caller's time p50 {times[times.Count / 2]:0.000} / p99 {times[(int)(times.Count * 0.99)]:0.000} / max {times[^1]:0.000} ms");
            }
            finally
            {
                SqliteConnection.ClearAllPools();
                Directory.Delete(dir, true);
            }
        }
    }

    private static ExchangeRecord Record(int i) =>
        new(DateTime.UtcNow, DateOnly.FromDateTime(DateTime.Now), EnumGameMenuPlayerType.SinglePlayer, 1 + i % 10,
            EnumCharacter.Turtle, i % 3 == 0 ? null : 0.2f + i % 50 / 1000f, 0.82f, i % 3 == 0 ? EnumExchangeOutcome.Lose : EnumExchangeOutcome.Win);
}
