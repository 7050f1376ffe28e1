using Game.Platform;
using Tavrik.Engine;

namespace Tavrik.Services;

/// <summary>
/// Installs the real providers of the game's outside services (analytics, ads, rankings, time, push)
/// before the first scene is built. The executable calls it once; tests install their own fakes.
/// Each provider adds one line here.
/// </summary>
public static class ServiceSetup
{
    public static void Install(Runtime runtime, GameSettings settings)
    {
        GameSettings.Current = settings;
        PushMessaging.Service = new Push.LocalPushMessaging(runtime.DataFolder);
        Ads.AdsSetup.Install(runtime, settings);
        AnalyticsService.Service = new Analytics.LocalAnalytics(runtime.DataFolder);
        Ranking.RankingsSetup.Install(runtime, settings);
    }
}
