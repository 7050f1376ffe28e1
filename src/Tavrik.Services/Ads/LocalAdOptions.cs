using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Platform;

namespace Tavrik.Services.Ads;

/// <summary>How the local ad network behaves; every outcome of a real network can be set up from here.</summary>
public sealed record LocalAdOptions
{
    /// <summary>Chance (0 to 1) that a load is filled; a load fails with the chance 1 − FillRate.</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Off: every load fails with a network error, as with no connection.</summary>
    public bool Online { get; init; } = true;
    public TimeSpan MinLoadTime { get; init; } = TimeSpan.FromMilliseconds(300);
    public TimeSpan MaxLoadTime { get; init; } = TimeSpan.FromMilliseconds(700);
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseDelay { get; init; } = 5f;
    /// <summary>Seconds of the rewarded video; the reward comes only at its end.</summary>
    public float VideoLength { get; init; } = 15f;
    /// <summary>Where the house ads lead when the player taps them.</summary>
    public string StorePageUrl { get; init; } = new GameSettings().StorePageUrl;

    public static LocalAdOptions From(GameSettings settings) => new()
    {
        FillRate = settings.AdFillRate,
        Online = settings.AdNetworkOnline,
        StorePageUrl = settings.StorePageUrl,
    };
}
