using Tavrik.Engine;

namespace Game.Platform;

public interface IRewardedVideoAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdStarted;
    event EventHandler<Reward>? OnAdRewarded;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;
    event EventHandler<EventArgs>? OnAdCompleted;
    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}
