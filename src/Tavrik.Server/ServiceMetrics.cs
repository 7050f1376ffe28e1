/*
 * Counts the service's requests, refusals and stored entries, and times its store operations. The
 * constructor makes one meter and hangs three counters and a histogram on it; the other methods
 * add to these with tags, so a reader can split the figures by route, status, error code or
 * operation. ServerHost registers it as a singleton, and CountAndGuard reports a request here once
 * its answer is settled.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Tavrik.Server;

/// <summary>The service's counters, readable with dotnet-counters (meter "Tavrik.Server").</summary>
public sealed class ServiceMetrics : IDisposable
{
    public const string MeterName = "Tavrik.Server";

    private readonly Meter _meter;
    private readonly Counter<long> _requests;
    private readonly Counter<long> _refusals;
    private readonly Counter<long> _stored;
    private readonly Histogram<double> _store;

    public ServiceMetrics(IMeterFactory factory)
    {
        _meter = factory.Create(MeterName);
        _requests = _meter.CreateCounter<long>("tavrik.requests", description: "Requests answered, by route and status");
        _refusals = _meter.CreateCounter<long>("tavrik.refusals", description: "Requests refused, by error code");
        _stored = _meter.CreateCounter<long>("tavrik.entries.stored", description: "Ranking entries stored");
        _store = _meter.CreateHistogram<double>("tavrik.store.duration", unit: "s", description: "Time the store took, by operation");
    }

    public void Request(string route, int status) =>
        _requests.Add(1, new KeyValuePair<string, object?>("route", route), new KeyValuePair<string, object?>("status", status));

    public void Refusal(string code) => _refusals.Add(1, new KeyValuePair<string, object?>("error", code));

    public void Stored() => _stored.Add(1);

    /// <summary>Times one store operation.</summary>
    public async Task<T> Time<T>(string operation, Task<T> work)
    {
        // The caller has already started the work, so the part that ran before its first await is
        // not in the measured time.
        var start = Stopwatch.GetTimestamp();
        // The finally records failed operations too, and the exception still reaches the caller.
        try { return await work.ConfigureAwait(false); }
        finally { _store.Record(Stopwatch.GetElapsedTime(start).TotalSeconds, new KeyValuePair<string, object?>("operation", operation)); }
    }

    public async Task Time(string operation, Task work) => await Time(operation, WithResult(work)).ConfigureAwait(false);

    /// <summary>
    /// Gives a plain Task a dummy result, so that the call above binds to the generic Time and not
    /// to itself.
    /// </summary>
    private static async Task<bool> WithResult(Task work)
    {
        await work.ConfigureAwait(false);
        return true;
    }

    public void Dispose() => _meter.Dispose();
}
