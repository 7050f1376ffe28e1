/*
 * Supplies the interstitial's events, overlay and ad unit id to the load-and-show cycle of
 * LocalFullScreenAd. LoadAd goes through StartLoad, whose outcome comes back to RaiseLoaded or
 * RaiseFailedToLoad; the inherited Show then calls BuildOverlay and OnShowing. The overlay's close
 * callback ends the show, after which the ad must be loaded again.
 */
using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Platform;

namespace Tavrik.Services.Ads;

public sealed class LocalInterstitialAd : LocalFullScreenAd, IInterstitialAd
{
    private readonly string _adUnitId;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    internal LocalInterstitialAd(LocalAdNetwork network, string adUnitId) : base(network) => _adUnitId = adUnitId;

    public void LoadAd(AdRequest request) => StartLoad(_adUnitId);

    public void Destroy() => DestroyAd();

    private protected override void OnShowing() => Network.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));

    private protected override AdOverlay BuildOverlay(Runtime runtime) =>
        InterstitialOverlay.Create(runtime, Network.Options.InterstitialCloseDelay, onLeave: () =>
        {
            Network.OpenStorePage(runtime);
            Network.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        }, onClose: () =>
        {
            // The state is Idle before OnAdClosed is raised, so a handler may load the next ad;
            // StartLoad throws while the ad is Showing.
            EndShow();
            Network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        });

    private protected override void RaiseLoaded()
    {
        // StartLoad has already left its lock here, so a Destroy in between is caught by asking
        // again.
        if (!IsDestroyed) OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private protected override void RaiseFailedToLoad(string message)
    {
        if (!IsDestroyed) OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }
}
