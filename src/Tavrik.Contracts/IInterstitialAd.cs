using Tavrik.Engine;

namespace Game.Platform;

public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;
    void LoadAd(AdRequest request);
    /// <summary>An ad is ready to show. Safe to ask from any thread.</summary>
    bool IsLoaded();
    void Show();
    /// <summary>Frees the object; it raises no more events.</summary>
    void Destroy();
}
