using Tavrik.Engine;

namespace Game.Platform;

/// <summary>
/// What the game needs of an ad network: banners, interstitials and the one shared rewarded-video
/// object. A network may raise the events of its ads on any thread (the game hands them to its main
/// thread itself), and may throw from any call; callers catch.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network for the game's app id; called once, before the first request.</summary>
    void Initialize(string appId);

    /// <summary>A new banner of <paramref name="size"/> for the unit, kept at <paramref name="position"/>. Shown once loaded, until hidden.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>A new interstitial object for the unit; it loads and shows one ad at a time.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The rewarded-video object: there is one for the whole process.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
