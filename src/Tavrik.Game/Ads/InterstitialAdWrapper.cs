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
    // The running game's one network interstitial, kept in its services.
    private sealed class Shared { public IInterstitialAd? Ad; }

    private readonly Shared _shared;
    private readonly AdRequest _adRequest;

    public InterstitialAdWrapper(string adUnitId, AdRequest adRequest)
    {
        var ad = AdNetwork.Current.CreateInterstitial(adUnitId);
        var shared = Runtime.Current.Services.GetOrAdd(static () => new Shared());
        shared.Ad?.Destroy();
        shared.Ad = ad;
        _shared = shared;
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

    public override bool IsLoaded => _shared.Ad?.IsLoaded() ?? false;

    protected override void LoadAd() => _shared.Ad!.LoadAd(_adRequest);

    protected override void ShowAd() => _shared.Ad!.Show();

    // The network's threads: each handler only hands its answer to the main thread.
    private void HandleOnAdLoaded(object? sender, EventArgs e) => LoadedOnMainThread(true);
    private void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => LoadedOnMainThread(false);
    private void HandleOnAdOpening(object? sender, EventArgs e) { }
    private void HandleOnAdClosed(object? sender, EventArgs e) => PlayedOnMainThread(false);
    private void HandleOnAdLeavingApplication(object? sender, EventArgs e) => PlayedOnMainThread(true);
}
