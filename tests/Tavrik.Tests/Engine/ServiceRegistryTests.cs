/*
 * Checks that services and game-wide objects belong to a runtime, and that the right runtime is
 * found as the current one. Creating a HeadlessHost makes its runtime current, and Runtime.Use
 * switches to another until its scope is disposed. The thread tests follow that choice into other
 * threads, with and without an inherited execution context. The last test works on the registry
 * directly.
 */
using Game.Platform;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Tests.Analytics;

namespace Tavrik.Tests.Engine;

public class ServiceRegistryTests
{
    [Fact]
    public void Two_runtimes_side_by_side_keep_their_own_services_and_game_wide_objects()
    {
        using var a = new HeadlessHost();
        var analyticsA = new RecordingAnalytics();
        // Static in form, but stored with the current runtime, which is a's until b is created.
        AnalyticsService.Service = analyticsA;
        var managerA = BattleManager.Instance;
        managerA.IsEndless = true;

        using var b = new HeadlessHost(); // now the current one
        // Nothing set under a shows here: b has no analytics, its own manager with default values
        // and the ad network that stands in when none is set.
        Assert.Null(AnalyticsService.Service);
        Assert.NotSame(managerA, BattleManager.Instance);
        Assert.False(BattleManager.Instance.IsEndless);
        Assert.IsType<NoAdNetwork>(AdNetwork.Current);

        using (Runtime.Use(a.Runtime))
        {
            Assert.Same(analyticsA, AnalyticsService.Service);
            Assert.Same(managerA, BattleManager.Instance);
        }
        // Leaving the scope brings back the runtime that was current before it, not none.
        Assert.Same(b.Runtime, Runtime.Current);
    }

    [Fact]
    public void Work_started_from_a_runtime_finds_that_runtime_on_another_thread()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        Runtime? seen = null;
        using (Runtime.Use(a.Runtime))
        {
            // Created and started inside the scope, while b was current outside it. The thread
            // must inherit a with the execution context, not pick up the host made last.
            var thread = new Thread(() => seen = Runtime.Current);
            thread.Start();
            Assert.True(thread.Join(Patience.Reply));
        }
        Assert.Same(a.Runtime, seen);
    }

    [Fact]
    public void A_scope_in_work_that_had_no_runtime_leaves_none_behind()
    {
        var host = new HeadlessHost();
        using var disposed = new ManualResetEventSlim();
        // Starts as the very runtime that must not be found, so the last check fails if the thread
        // never writes its result.
        Runtime? after = host.Runtime;
        var thread = new Thread(() =>
        {
            // Opened and closed at once: what matters is what the scope leaves behind on a thread
            // that had no runtime before.
            using (Runtime.Use(host.Runtime)) { }
            disposed.Wait(Patience.Reply);
            try { after = Runtime.Current; }
            catch (InvalidOperationException) { after = null; }
        });
        // A new thread normally inherits the execution context and with it the current runtime;
        // suppressing the flow prevents that.
        using (ExecutionContext.SuppressFlow()) thread.Start(); // a thread that starts with no runtime
        // Disposed before the signal is given, so the thread asks for the current runtime only
        // once this one is finished.
        host.Dispose();
        disposed.Set();
        Assert.True(thread.Join(Patience.Reply));
        Assert.NotSame(host.Runtime, after); // the finished runtime is not current there any more
    }

    [Fact]
    public void Reset_forgets_every_entry_and_the_next_use_starts_afresh()
    {
        using var host = new HeadlessHost();
        var services = host.Runtime.Services;
        var first = services.GetOrAdd(static () => new List<int> { 1 });
        // The factory runs only when there is no entry yet, so the second one is ignored and the
        // first list comes back.
        Assert.Same(first, services.GetOrAdd(static () => new List<int>()));
        services.Set<IAnalyticsService>(new RecordingAnalytics());
        services.Set<IShareManager>(new ShareManager());
        // Setting null takes the service away again, and Get then answers null.
        services.Set<IShareManager>(null);
        Assert.Null(services.Get<IShareManager>());

        services.Reset();
        Assert.Null(services.Get<IAnalyticsService>());
        // An empty list proves that the new factory ran; the old entry would still hold the 1.
        Assert.Empty(services.GetOrAdd(static () => new List<int>()));
    }
}
