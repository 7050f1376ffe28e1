using Game.Platform;
using Tavrik.Engine;

namespace Game.Core.Ads;

/// <summary>The game's app id and ad-unit ids on the ad network; deployment settings, kept in the running game's services.</summary>
public static class AdsConfig
{
    private sealed record Ids(string AppId, string Banner, string Interstitial, string Rewarded);

    private static Ids Current => Runtime.Current.Services.GetOrAdd(static () => From(new GameSettings()));

    public static string AppId => Current.AppId;
    public static string BannerUnitId => Current.Banner;
    public static string InterstitialUnitId => Current.Interstitial;
    public static string RewardedUnitId => Current.Rewarded;

    /// <summary>Takes the ids from the settings; run before the first ad request.</summary>
    public static void Apply(GameSettings settings) => Runtime.Current.Services.Set(From(settings));

    private static Ids From(GameSettings s) => new(s.AdAppId, s.AdUnitBanner, s.AdUnitInterstitial, s.AdUnitRewarded);
}
