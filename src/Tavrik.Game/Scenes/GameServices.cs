using Game.Core.Ads;
using Game.Platform;
using Game.Scripts.Ranking;
using Tavrik.Engine;

namespace Game.Scenes;

/// <summary>
/// Connects the game to the outside providers that the executable installed in the runtime's
/// services before the first scene: the ad ids from the settings, and the rankings on the installed
/// ranking service (which is then asked for the game's anonymous player) or else tree database, dated
/// by the installed date source (the device clock without one). With neither installed the game has
/// no rankings (tests install their own).
/// </summary>
public static class GameServices
{
    public static void Connect(Runtime runtime)
    {
        using var _ = Runtime.Use(runtime);
        var services = runtime.Services;
        AdsConfig.Apply(GameSettings.Current);
        if (services.Get<IRankingService>() is { } service)
        {
            runtime.Log.Info("rankings: " + service.Description);
            EndlessRanking.DateSource = services.Get<IServerDateSource>();
            runtime.Log.Info("rankings dated by " + (EndlessRanking.DateSource?.Description ?? "the device clock"));
            Rankings.Install(new EndlessRankingRequests());
            ServiceRankings.Start(runtime, service);
            return;
        }
        if (services.Get<ITreeDatabase>() is not { } provider) return;
        runtime.Log.Info("rankings: " + provider.Description);
        TreeDatabase.Install(new TreeDatabase(provider, runtime));
        EndlessRanking.DateSource = services.Get<IServerDateSource>();
        runtime.Log.Info("rankings dated by " + (EndlessRanking.DateSource?.Description ?? "the device clock"));
        Rankings.Install(new EndlessRankingRequests());
    }
}
