using Tavrik.Engine;

namespace Game.Scripts.Ads;

/// <summary>
/// The front every screen reports its analytics events to. Each event name also goes to the
/// diagnostic log as "Event :" followed by the name. Nothing reads analytics back.
/// </summary>
public sealed class AnalyticsManager
{
    public static AnalyticsManager Instance => Runtime.Current.Services.GetOrAdd(static () => new AnalyticsManager());

    private AnalyticsManager() { }

    public void SendEvent(string eventName)
    {
        Log(eventName);
        FirebaseAnalyticsManager.Instance.LogEvent(eventName);
    }

    /// <summary>An event with text parameters, sent in the map's order (the parameters are not logged).</summary>
    public void SendEvent(string eventName, IDictionary<string, string> param)
    {
        Log(eventName);
        FirebaseAnalyticsManager.Instance.LogEvent(eventName, param);
    }

    private static void Log(string eventName)
    {
        try { Runtime.Current.Log.Info("Event :" + eventName); }
        catch (InvalidOperationException) { }
    }
}
