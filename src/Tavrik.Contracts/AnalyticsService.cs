using Tavrik.Engine;

namespace Game.Platform;

/// <summary>One text-valued parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>An analytics service. Any call may throw; the game's adapter contains every failure.</summary>
public interface IAnalyticsService
{
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name);
    void LogEvent(string name, AnalyticsParameter[] parameters);
    void SetUserId(string userId);
    void SetUserProperty(string name, string property);
}

/// <summary>The analytics service the game reports to, in the running game's services; none until the executable installs one.</summary>
public static class AnalyticsService
{
    public static IAnalyticsService? Service
    {
        get => Runtime.Current.Services.Get<IAnalyticsService>();
        set => Runtime.Current.Services.Set(value);
    }
}
