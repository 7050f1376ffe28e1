/*
 * Tests how TreeDatabase hands the results of its providers back to the game: on which thread, in
 * what order and with which errors. One group works on a real SQLite file in the host's data
 * folder, the ordering test on a scripted provider whose operations finish when the test says so.
 * Calls start work on other threads and their completions arrive during a tick of the headless
 * host, so nearly every step is a call followed by Pump.Until. Pump ticks the host on the test's
 * own thread until a condition holds or time runs out.
 */
using Game.Platform;
using Tavrik.Engine.Hosts;
using Tavrik.Services.Ranking;

namespace Tavrik.Tests.Ranking;

[Collection(RealThreads.Name)]
public sealed class DatabaseReferenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TreeDatabase _db;

    public DatabaseReferenceTests() =>
        _db = new TreeDatabase(new SqliteTreeDatabase(Path.Combine(_host.DataFolder, SqliteTreeDatabase.FileName)), _host.Runtime);

    [Fact]
    public void Completions_run_on_the_main_thread_inside_a_tick_and_pushed_children_read_back_in_order()
    {
        // The test thread is the one that calls Tick, so its id stands for the main thread in the
        // checks below.
        var main = Environment.CurrentManagedThreadId;
        var node = _db.RootReference.Child("TavrikRanking").Child("All").Child("All");
        var done = new List<(bool Faulted, int Thread, bool InTick)>();
        var pushed = Enumerable.Range(0, 3).Select(i => node.Push()).ToList();
        foreach (var (child, i) in pushed.Select((c, i) => (c, i)))
            child.SetRawJsonValueAsync($"{{\"RankScore\":{i}}}", t => done.Add((t.IsFaulted, Environment.CurrentManagedThreadId, _host.Runtime.InTick)));
        Assert.True(Pump.Until(_host, () => done.Count == 3));
        Assert.All(done, d => Assert.Equal((false, main, true), d));

        // A null result means "not answered yet", so the variable must be set back to null before
        // the second read, or the wait would end at once on the old answer.
        DatabaseTask<DataSnapshot>? read = null;
        node.GetValueAsync(t => read = t);
        Assert.Null(read); // nothing arrives before a tick runs
        Assert.True(Pump.Until(_host, () => read is not null));
        Assert.Equal(pushed.Select(p => p.Key), read!.Result!.Children.Select(c => c.Key));
        Assert.Equal("/TavrikRanking/All/All", node.ToString());

        DatabaseTask? removed = null;
        // Taking the first and third of three keys leaves the middle one, which shows that the
        // batch touches just the keys it names.
        node.RemoveChildrenAsync([pushed[0].Key!, pushed[2].Key!], t => removed = t);
        Assert.True(Pump.Until(_host, () => removed is not null));
        read = null;
        node.GetValueAsync(t => read = t);
        Assert.True(Pump.Until(_host, () => read is not null));
        Assert.Equal([pushed[1].Key], read!.Result!.Children.Select(c => c.Key));
    }

    [Fact]
    public async Task A_failing_provider_gives_a_failed_completion_with_its_error_and_the_check_reports_it()
    {
        // A directory stands where the database file should be, so SQLite cannot open it and each
        // operation fails with a real provider error.
        var broken = Path.Combine(_host.DataFolder, "folder-not-file");
        Directory.CreateDirectory(broken);
        using var db = new TreeDatabase(new SqliteTreeDatabase(broken), _host.Runtime);
        DatabaseTask? write = null;
        db.RootReference.Child("ServerTime").SetValueAsync(new Dictionary<string, object?> { ["TimeValue"] = ServerValue.Timestamp }, t => write = t);
        Assert.True(Pump.Until(_host, () => write is not null));
        Assert.True(write!.IsFaulted);
        Assert.NotNull(write.Exception!.InnerException);

        // Nothing ticks the host while this is awaited, so the check has to report without the
        // help of a tick, unlike the write above.
        var status = new TaskCompletionSource<DependencyStatus>();
        db.CheckDependenciesAsync((s, _) => status.SetResult(s));
        Assert.Equal(DependencyStatus.Unavailable, await status.Task.WaitAsync(Patience.Reply));
    }

    [Fact]
    public void On_one_node_answers_come_in_the_order_asked_whichever_finishes_first()
    {
        var provider = new ScriptedTreeDatabase();
        using var db = new TreeDatabase(provider, _host.Runtime);
        var node = db.RootReference.Child("TavrikRanking").Child("All").Child("All");
        var order = new List<string>();
        node.GetValueAsync(_ => order.Add("read"));
        node.Push().SetRawJsonValueAsync("{}", _ => order.Add("write"));
        db.RootReference.Child("ServerTime").GetValueAsync(_ => order.Add("other node"));
        // All three operations reach the provider before one of them is finished. The order is
        // therefore kept by holding back completions, not by delaying the start of the work.
        Assert.True(Pump.Until(_host, () => provider.Ops.Count == 3));
        var ops = provider.Ops.ToArray();
        ops.Single(o => o.Op == "set").Done.SetResult();
        ops.Single(o => o.Path == "ServerTime").Done.SetResult();
        Assert.True(Pump.Until(_host, () => order.Count == 1));
        // Further ticks give a wrongly released write the chance to show up before the order is
        // checked.
        _host.Advance(0.02);
        Assert.Equal(["other node"], order); // the write waits for the read asked before it
        ops.Single(o => o.Op == "read" && o.Path != "ServerTime").Done.SetResult();
        Assert.True(Pump.Until(_host, () => order.Count == 3));
        Assert.Equal(["other node", "read", "write"], order);
    }

    [Fact]
    public void The_start_up_check_removes_its_object_at_once_and_reports_a_database_that_cannot_work()
    {
        var broken = Path.Combine(_host.DataFolder, "not-a-file");
        Directory.CreateDirectory(broken);
        using (Tavrik.Engine.Runtime.Use(_host.Runtime))
        {
            // The installed database is the one the component finds, so it must be in place before
            // the tick that starts the check.
            TreeDatabase.Install(new TreeDatabase(new SqliteTreeDatabase(broken), _host.Runtime));
            var go = new Tavrik.Engine.GameObject("FirebaseInitializer");
            go.AddComponent<Game.Scripts.Ranking.FirebaseInitializer>();
            _host.Tick();
            Assert.True(go.IsDestroyed);
        }
        // The log is polled without ticking, since the object is already gone and the message
        // comes from another thread.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!_host.Runtime.Log.Contains("Could not resolve all Firebase dependencies: Unavailable") && watch.Elapsed < Patience.Reply) Thread.Sleep(5);
        Assert.True(_host.Runtime.Log.Contains("Could not resolve all Firebase dependencies: Unavailable"));
    }

    /// <summary>
    /// The slash separates path levels, so one key holding it would silently address two. Child
    /// itself throws, before a task or callback exists.
    /// </summary>
    [Fact]
    public void A_key_that_cannot_name_a_node_is_refused_before_anything_starts() =>
        Assert.Throws<ArgumentException>(() => _db.RootReference.Child("TavrikRanking/All"));

    public void Dispose()
    {
        // The database goes first because it was built on the host's runtime and keeps its file in
        // the host's data folder.
        _db.Dispose();
        _host.Dispose();
    }
}

/// <summary>Ticks a headless host until real I/O has handed its answer to the main thread.</summary>
internal static class Pump
{
    public static bool Until(HeadlessHost host, Func<bool> condition) => Until(host, condition, Patience.Reply);

    public static bool Until(HeadlessHost host, Func<bool> condition, TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the clock, so one that already holds returns true without
        // a tick, even with a zero limit. It runs up to twice a round and must bear being called
        // repeatedly.
        while (!condition())
        {
            if (watch.Elapsed > limit) return false;
            host.Tick();
            // The answer comes from another thread; give it the processor rather than spin.
            if (!condition()) Thread.Yield();
        }
        return true;
    }
}
