using Game.Platform;
using Tavrik.Engine;

namespace Game.Infra.Ads;

/// <summary>
/// The rewarded video of the ad network. The network has one rewarded-video object for the whole
/// process; every wrapper listens to it. The first play event that reaches the main thread decides
/// the outcome (rewarded, completed or leaving the game: true; closed: false); later ones change nothing.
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
        var video = AdNetwork.Current.RewardedVideo;
        _video = video;

        video.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        video.OnAdLoaded += HandleRewardBasedVideoLoaded;
        video.OnAdClosed -= HandleRewardBasedVideoClosed;
        video.OnAdClosed += HandleRewardBasedVideoClosed;
        video.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        video.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        video.OnAdOpening -= HandleRewardBasedVideoOpened;
        video.OnAdOpening += HandleRewardBasedVideoOpened;
        video.OnAdStarted -= HandleRewardBasedVideoStarted;
        video.OnAdStarted += HandleRewardBasedVideoStarted;
        video.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
        video.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        video.OnAdCompleted -= HandleRewardBasedVideoCompleted;
        video.OnAdCompleted += HandleRewardBasedVideoCompleted;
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
