/*
 * Runs a rewarded video through the cycle of LocalFullScreenAd and turns the overlay's callbacks
 * into events. The inherited Show calls BuildOverlay and then OnShowing; after that the overlay
 * reports the reward, a visit to the store page or the close. Reward and close are separate: a
 * video closed early raises OnAdClosed without OnAdRewarded.
 */
using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Platform;

namespace Tavrik.Services.Ads;

public sealed class LocalRewardedVideoAd : LocalFullScreenAd, IRewardedVideoAd
{
    public static readonly Reward ContinueReward = new("continue", 1);

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;
    public event EventHandler<EventArgs>? OnAdCompleted;

    internal LocalRewardedVideoAd(LocalAdNetwork network) : base(network) { }

    /// <summary>
    /// The unit id comes with each load, so one object can serve several; a call during a load is
    /// dropped with its id, and the load under way answers.
    /// </summary>
    public void LoadAd(AdRequest request, string adUnitId) => StartLoad(adUnitId);

    private protected override void OnShowing()
    {
        Network.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        Network.Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
    }

    private protected override AdOverlay BuildOverlay(Runtime runtime) =>
        RewardedVideoOverlay.Create(runtime, Network.Options.VideoLength, onRewarded: () =>
        {
            // Watched to the end: the reward first, then the end of the video.
            Network.Raise(() => OnAdRewarded?.Invoke(this, ContinueReward));
            Network.Raise(() => OnAdCompleted?.Invoke(this, EventArgs.Empty));
        }, onLeave: () =>
        {
            Network.OpenStorePage(runtime);
            Network.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        }, onClose: () =>
        {
            // Sets the state back to Idle before OnAdClosed is raised, so a handler can call
            // LoadAd without StartLoad throwing.
            EndShow();
            Network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        });

    private protected override void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
}
