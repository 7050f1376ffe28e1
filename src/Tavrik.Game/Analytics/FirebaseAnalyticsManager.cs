using Game.Platform;
using Tavrik.Engine;

namespace Game.Scripts.Ads;

/// <summary>
/// The adapter between the game and the analytics service: it enables collection once for the
/// installed service and shields the game from every error the service raises, enabling included.
/// An event that cannot be delivered is lost.
/// </summary>
public sealed class FirebaseAnalyticsManager
{
    private IAnalyticsService? _initialized;

    public static FirebaseAnalyticsManager Instance => Runtime.Current.Services.GetOrAdd(static () => new FirebaseAnalyticsManager());

    private FirebaseAnalyticsManager() => Init();

    public void LogEvent(string eventName) => Call(s => s.LogEvent(eventName), "log event " + eventName);

    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var list = new List<AnalyticsParameter>();
        foreach (var (name, value) in parameters) list.Add(new AnalyticsParameter(name, value));
        Call(s => s.LogEvent(eventName, list.ToArray()), "log event " + eventName);
    }

    public void SetUserId(string userId) => Call(s => s.SetUserId(userId), "set the user id");

    public void SetUserProperty(string name, string property) => Call(s => s.SetUserProperty(name, property), "set user property " + name);

    // Collection is enabled once per installed service: at first use, and again if another one is installed.
    private IAnalyticsService? Init()
    {
        var service = AnalyticsService.Service;
        if (service is null || ReferenceEquals(service, _initialized)) return service;
        _initialized = service;
        try { service.SetAnalyticsCollectionEnabled(true); }
        catch (Exception e) { Report($"analytics collection could not be enabled: {e.Message}"); }
        return service;
    }

    private void Call(Action<IAnalyticsService> call, string what)
    {
        var service = Init();
        if (service is null) return;
        try { call(service); }
        catch (Exception e) { Report($"analytics failed to {what}: {e.Message}"); }
    }

    private static void Report(string line)
    {
        try { Runtime.Current.Log.Error(line); }
        catch (InvalidOperationException) { }
    }
}
