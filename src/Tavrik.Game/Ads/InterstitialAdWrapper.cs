using Game.Platform;
using Tavrik.Engine;

namespace Game.Infra.Ads;

/// <summary>
/// An interstitial of the ad network. There is one network interstitial object for the whole class:
/// making a wrapper makes a new one and destroys the one before. Every network event is handed to the
/// main thread, where it answers the pending load or play callback once.
/// </summary>
public class InterstitialAdWrapper : NetworkAdWrapper
{
    private static IInterstitialAd? _interstitialAdInstance;
    private static IAdWrapper? _instance;

    private readonly AdRequest _adRequest;

    /// <summary>A slot for a substitute wrapper; the game does not use it.</summary>
    public static IAdWrapper? Instance => _instance;
    public static void Set(IAdWrapper instance) => _instance = instance;

    public InterstitialAdWrapper(string adUnitId, AdRequest adRequest)
    {
        var ad = AdNetwork.Current.CreateInterstitial(adUnitId);
        _interstitialAdInstance?.Destroy();
        _interstitialAdInstance = ad;
        _adRequest = adRequest;

        ad.OnAdLoaded -= HandleOnAdLoaded;
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad -= HandleOnAdFailedToLoad;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening -= HandleOnAdOpening;
        ad.OnAdOpening += HandleOnAdOpening;
        ad.OnAdClosed -= HandleOnAdClosed;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdLeavingApplication -= HandleOnAdLeavingApplication;
        ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
    }

    public override bool IsLoaded => _interstitialAdInstance?.IsLoaded() ?? false;

    protected override void LoadAd() => _interstitialAdInstance!.LoadAd(_adRequest);

    protected override void ShowAd() => _interstitialAdInstance!.Show();

    // The network's threads: each handler only hands its answer to the main thread.
    private void HandleOnAdLoaded(object? sender, EventArgs e) => LoadedOnMainThread(true);
    private void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => LoadedOnMainThread(false);
    private void HandleOnAdOpening(object? sender, EventArgs e) { }
    private void HandleOnAdClosed(object? sender, EventArgs e) => PlayedOnMainThread(false);
    private void HandleOnAdLeavingApplication(object? sender, EventArgs e) => PlayedOnMainThread(true);

    internal static void ResetForTests()
    {
        _interstitialAdInstance = null;
        _instance = null;
    }
}
