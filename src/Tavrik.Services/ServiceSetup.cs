using Game.Platform;
using Tavrik.Engine;

namespace Tavrik.Services;

/// <summary>
/// Installs the real providers of the game's outside services (settings, push, ads, analytics; the
/// rankings and their databases to come) in the runtime's services before the first scene is built.
/// The executable calls it once; tests install their own fakes the same way. Each provider adds one
/// line here.
/// </summary>
public static class ServiceSetup
{
    public static void Install(Runtime runtime, GameSettings settings)
    {
        using var _ = Runtime.Use(runtime);
        var services = runtime.Services;
        services.Set(settings);
        services.Set<IPushMessaging>(new Push.LocalPushMessaging(runtime.DataFolder));
        Ads.AdsSetup.Install(runtime, settings);
        services.Set<IAnalyticsService>(new Analytics.LocalAnalytics(runtime.DataFolder));
        Ranking.RankingsSetup.Install(runtime, settings);
    }
}
