namespace Game.Platform;

/// <summary>
/// The network in place while none is installed (tools, tests that do not care about ads): every load
/// fails at once with a message saying so, nothing is ever shown, banners stay empty.
/// </summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public const string Message = "no ad network is installed";
    private readonly NoRewardedVideo _video = new();

    public void Initialize(string appId) { }
    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new NoBanner();
    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoInterstitial();
    public IRewardedVideoAd RewardedVideo => _video;

    private sealed class NoBanner : IBannerAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public void LoadAd(AdRequest request) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(Message));
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    private sealed class NoInterstitial : IInterstitialAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }
        public void LoadAd(AdRequest request) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(Message));
        public bool IsLoaded() => false;
        public void Show() => throw new InvalidOperationException(Message);
        public void Destroy() { }
    }

    private sealed class NoRewardedVideo : IRewardedVideoAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdStarted { add { } remove { } }
        public event EventHandler<Reward>? OnAdRewarded { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdCompleted { add { } remove { } }
        public void LoadAd(AdRequest request, string adUnitId) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(Message));
        public bool IsLoaded() => false;
        public void Show() => throw new InvalidOperationException(Message);
    }
}
