using Game.Platform;
using Tavrik.Engine;

namespace Game.Core.Ads;

/// <summary>The full-screen ads the game asks for. The values are fixed.</summary>
public enum EnumAdType
{
    InterstitialAfterLose = 0,
    RewardedAfterLose = 1,
    EMPTY = 2,
}

/// <summary>The one outcome the ad front reports for a request. The values are fixed.</summary>
public enum EnumAdStatus
{
    /// <summary>The load that a load-then-play request started failed.</summary>
    FailedToLoad = 0,
    /// <summary>The ad ended well: the video was watched (or the player left through the ad).</summary>
    Completed = 1,
    /// <summary>The ad was closed first: the ordinary end of an interstitial; a video closed before its reward.</summary>
    Closed = 2,
    /// <summary>Nothing was loaded and the device has no network.</summary>
    NoInternet = 3,
    /// <summary>Nothing was loaded; a background load has started.</summary>
    FinishLoad = 4,
}

public static class EnumAdTypeExt
{
    public static string GetUnitId(this EnumAdType adType) => adType switch
    {
        EnumAdType.InterstitialAfterLose => AdsConfig.InterstitialUnitId,
        EnumAdType.RewardedAfterLose => AdsConfig.RewardedUnitId,
        _ => throw new ArgumentOutOfRangeException(nameof(adType), adType, "no ad unit for this ad type"),
    };

    public static bool IsVideoAds(this EnumAdType adType) => adType == EnumAdType.RewardedAfterLose;
}
