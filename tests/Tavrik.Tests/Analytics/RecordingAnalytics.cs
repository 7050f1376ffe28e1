using Game.Platform;

namespace Tavrik.Tests.Analytics;

/// <summary>An analytics service that remembers every event, or throws on every call when told to.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string Name, AnalyticsParameter[] Parameters)> Events = new();
    public int Enables;
    public bool Throw { get; set; }

    private void Fail()
    {
        if (Throw) throw new InvalidOperationException("analytics service is down");
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) { Fail(); Enables++; }
    public void LogEvent(string name) { Fail(); Events.Add((name, [])); }
    public void LogEvent(string name, AnalyticsParameter[] parameters) { Fail(); Events.Add((name, parameters)); }
    public void SetUserId(string userId) => Fail();
    public void SetUserProperty(string name, string property) => Fail();

    /// <summary>Each event as "Name" or "Name key=value …", in order.</summary>
    public List<string> Lines => Events.Select(e => string.Join(" ", [e.Name, .. e.Parameters.Select(p => $"{p.Name}={p.Value}")])).ToList();
}
