using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Platform;

namespace Tavrik.Services.Ads;

/// <summary>
/// An ad network that lives inside the game and behaves like a real one: loads take a few hundred
/// milliseconds, fills can fail, the network can be off, and every event arrives on the worker's
/// thread. Its ads are house ads for the game, shown as overlays on a layer above everything else and
/// kept across scene loads. The clock (through the worker) and the random source can be handed in.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const string NetworkErrorMessage = "Network error: the ad server cannot be reached";
    public const string NotInitializedMessage = "The ad network has not been initialized";
    public const int FullScreenLayer = 30000;
    public const int BannerLayer = 20000;

    private readonly Func<double> _random;
    private readonly object _gate = new();
    private readonly LocalRewardedVideoAd _video;
    private volatile string? _appId;
    private LocalFullScreenAd? _onScreen;

    public LocalAdOptions Options { get; }
    public IAdWorker Worker { get; }
    public Log? Log { get; }

    /// <param name="random">Uniform numbers in [0, 1); drawn on the caller's thread when a load starts.</param>
    public LocalAdNetwork(LocalAdOptions options, IAdWorker worker, Func<double>? random = null, Log? log = null)
    {
        Options = options;
        Worker = worker;
        _random = random ?? System.Random.Shared.NextDouble;
        Log = log;
        _video = new LocalRewardedVideoAd(this);
    }

    public string? AppId => _appId;

    public void Initialize(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId)) throw new ArgumentException("an app id is needed", nameof(appId));
        _appId = appId;
        Log?.Info($"local ad network started for {appId} (fill {Options.FillRate:0.##}, {(Options.Online ? "online" : "offline")})");
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new LocalBannerAd(this, adUnitId, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitialAd(this, adUnitId);

    public IRewardedVideoAd RewardedVideo => _video;

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public object? OnScreen { get { lock (_gate) return _onScreen; } }

    internal readonly record struct LoadOutcome(TimeSpan Delay, string? Failure);

    /// <summary>How a load that starts now will end: after how long, and with which failure (none for a fill).</summary>
    internal LoadOutcome DrawLoad(string adUnitId)
    {
        var span = Options.MaxLoadTime - Options.MinLoadTime;
        var delay = Options.MinLoadTime + TimeSpan.FromTicks((long)(Math.Max(0, span.Ticks) * _random()));
        if (_appId is null) return new LoadOutcome(delay, NotInitializedMessage);
        if (!Options.Online) return new LoadOutcome(delay, NetworkErrorMessage);
        var filled = _random() < Options.FillRate;
        return new LoadOutcome(delay, filled ? null : $"No fill: no ad is available for unit '{adUnitId}'");
    }

    internal void BeginFullScreen(LocalFullScreenAd ad)
    {
        lock (_gate)
        {
            if (_onScreen is not null && !ReferenceEquals(_onScreen, ad)) throw new InvalidOperationException("another full-screen ad is already on screen");
            _onScreen = ad;
        }
    }

    internal void EndFullScreen(LocalFullScreenAd ad)
    {
        lock (_gate) if (ReferenceEquals(_onScreen, ad)) _onScreen = null;
    }

    /// <summary>Raises an event on the worker's thread, in posting order.</summary>
    internal void Raise(Action raise) => Worker.Post(TimeSpan.Zero, raise);

    internal void OpenStorePage(Runtime runtime)
    {
        if (runtime.Shell.OpenUrl(Options.StorePageUrl)) return;
        Log?.Error($"the store page could not be opened: {Options.StorePageUrl}");
        runtime.Services.Get<IHouseAdLook>()?.SayBrowserFailed(runtime, Options.StorePageUrl);
    }
}
