using Game.Platform;
using Tavrik.Engine;

namespace Game.Infra.Ads;

/// <summary>
/// The rewarded video of the ad network. The network has one rewarded-video object for the whole
/// process; a wrapper listens to it from its making until the manager releases it. The first play
/// event that reaches the main thread decides the outcome (rewarded, completed or leaving the game:
/// true; closed: false); later ones change nothing.
/// </summary>
public class VideoAdWrapper : NetworkAdWrapper
{
    private readonly IRewardedVideoAd _video;
    private readonly AdRequest _adRequest;
    private readonly string _adUnitId;

    public VideoAdWrapper(string adUnitId, AdRequest adRequest)
    {
        _adUnitId = adUnitId;
        _adRequest = adRequest;
        var video = _video = AdNetwork.Current.RewardedVideo;
        video.OnAdLoaded += HandleRewardBasedVideoLoaded;
        video.OnAdClosed += HandleRewardBasedVideoClosed;
        video.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        video.OnAdOpening += HandleRewardBasedVideoOpened;
        video.OnAdStarted += HandleRewardBasedVideoStarted;
        video.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        video.OnAdCompleted += HandleRewardBasedVideoCompleted;
    }

    /// <summary>The manager is done with this wrapper: it stops listening, so that wrappers do not pile up on the one video.</summary>
    public override void Release()
    {
        _video.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        _video.OnAdClosed -= HandleRewardBasedVideoClosed;
        _video.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        _video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        _video.OnAdOpening -= HandleRewardBasedVideoOpened;
        _video.OnAdStarted -= HandleRewardBasedVideoStarted;
        _video.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
        _video.OnAdCompleted -= HandleRewardBasedVideoCompleted;
    }

    public override bool IsLoaded => _video.IsLoaded();

    protected override void LoadAd() => _video.LoadAd(_adRequest, _adUnitId);

    protected override void ShowAd() => _video.Show();

    // The network's threads: each handler only hands its answer to the main thread.
    private void HandleRewardBasedVideoLoaded(object? sender, EventArgs e) => LoadedOnMainThread(true);
    private void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => LoadedOnMainThread(false);
    private void HandleRewardBasedVideoRewarded(object? sender, Reward e) => PlayedOnMainThread(true);
    private void HandleRewardBasedVideoCompleted(object? sender, EventArgs e) => PlayedOnMainThread(true);
    private void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs e) => PlayedOnMainThread(true);
    private void HandleRewardBasedVideoClosed(object? sender, EventArgs e) => PlayedOnMainThread(false);
    private void HandleRewardBasedVideoOpened(object? sender, EventArgs e) { }
    private void HandleRewardBasedVideoStarted(object? sender, EventArgs e) { }
}
