/*
 * Runs a few requests through a service of its own and checks the measurements they leave. A
 * MeterListener, tied to that service's meter factory, copies each measurement into a queue as
 * name, value and joined tags, and the assertions search the queue.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using Microsoft.Extensions.DependencyInjection;

namespace Tavrik.Server.Tests.Api;

public sealed class MetricsTests
{
    [Fact]
    public async Task Requests_refusals_stored_entries_and_the_store_s_time_are_counted()
    {
        await using var service = new ServiceFixture();
        var factory = service.Services.GetRequiredService<IMeterFactory>();
        // Callbacks run on whichever thread records the measurement, so the queue has to bear
        // concurrent writes.
        var seen = new ConcurrentQueue<(string Name, double Value, string Tags)>();
        using var listener = new MeterListener();
        // Only this service's meter: other tests' services count in the same process.
        listener.InstrumentPublished = (instrument, l) => { if (instrument.Meter.Scope == factory) l.EnableMeasurementEvents(instrument); };
        // Callbacks are kept per number type: without both this one and the next, the measurements
        // of one type would go unseen.
        listener.SetMeasurementEventCallback<long>((i, v, tags, _) => seen.Enqueue((i.Name, v, string.Join(",", tags.ToArray().Select(t => $"{t.Key}={t.Value}")))));
        listener.SetMeasurementEventCallback<double>((i, v, tags, _) => seen.Enqueue((i.Name, v, string.Join(",", tags.ToArray().Select(t => $"{t.Key}={t.Value}")))));
        // Comes last, since starting also announces the instruments that exist already.
        listener.Start();

        var token = await service.NewPlayer();
        await service.SendScore(token, "all", "All", Guid.NewGuid().ToString(), 3);
        // No ranking type is called monthly, so this send supplies the bad_type refusal.
        await service.SendScore(token, "monthly", "All", Guid.NewGuid().ToString(), 3);

        Assert.Contains(seen, m => m is { Name: "tavrik.entries.stored", Value: 1 });
        Assert.Contains(seen, m => m.Name == "tavrik.refusals" && m.Tags == "error=bad_type");
        // The route tag holds the pattern, not the path that was asked for.
        Assert.Contains(seen, m => m.Name == "tavrik.requests" && m.Tags == "route=/v1/rankings/{type}/{period}/entries,status=201");
        Assert.Contains(seen, m => m.Name == "tavrik.store.duration" && m.Tags == "operation=add_entry" && m.Value > 0);
    }
}
