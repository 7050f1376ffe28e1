using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Platform;

namespace Tavrik.Services.Ads;

/// <summary>How the local ad network behaves; every outcome of a real network can be set up from here.</summary>
public sealed record LocalAdOptions
{
    /// <summary>Chance (0 to 1) that a load is filled; a load fails with the chance 1 − FillRate.</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Off: every load fails with a network error, as with no connection.</summary>
    public bool Online { get; init; } = true;
    public TimeSpan MinLoadTime { get; init; } = TimeSpan.FromMilliseconds(300);
    public TimeSpan MaxLoadTime { get; init; } = TimeSpan.FromMilliseconds(700);
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseDelay { get; init; } = 5f;
    /// <summary>Seconds of the rewarded video; the reward comes only at its end.</summary>
    public float VideoLength { get; init; } = 15f;
    /// <summary>Where the house ads lead when the player taps them.</summary>
    public string StorePageUrl { get; init; } = new GameSettings().StorePageUrl;

    public static LocalAdOptions From(GameSettings settings) => new()
    {
        FillRate = settings.AdFillRate,
        Online = settings.AdNetworkOnline,
        StorePageUrl = settings.StorePageUrl,
    };
}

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
        if (!runtime.Shell.OpenUrl(Options.StorePageUrl)) Log?.Error($"the store page could not be opened: {Options.StorePageUrl}");
    }
}

/// <summary>
/// Loading and showing shared by the interstitial and the rewarded video: one ad at a time, through
/// Idle → Loading → Loaded → Showing → Idle. Its state may be asked from any thread.
/// </summary>
public abstract class LocalFullScreenAd
{
    private enum State { Idle, Loading, Loaded, Showing }

    private readonly object _gate = new();
    private State _state;
    private int _generation;
    private bool _destroyed;
    private AdOverlay? _overlay;

    internal LocalAdNetwork Network { get; }

    private protected LocalFullScreenAd(LocalAdNetwork network) => Network = network;

    public bool IsLoaded()
    {
        lock (_gate) return _state == State.Loaded && !_destroyed;
    }

    /// <summary>The overlay on screen, if this ad is showing.</summary>
    public AdOverlay? Overlay => _overlay;

    private protected void StartLoad(string adUnitId)
    {
        int generation;
        lock (_gate)
        {
            if (_destroyed) throw new ObjectDisposedException(GetType().Name, "the ad object was destroyed");
            switch (_state)
            {
                case State.Showing:
                    throw new InvalidOperationException("an ad cannot be loaded while this one is on screen");
                case State.Loading:
                    return; // the load under way answers
                case State.Loaded:
                    Network.Raise(RaiseLoaded);
                    return;
            }
            _state = State.Loading;
            generation = ++_generation;
        }
        var outcome = Network.DrawLoad(adUnitId);
        Network.Worker.Post(outcome.Delay, () =>
        {
            lock (_gate)
            {
                if (_destroyed || generation != _generation || _state != State.Loading) return;
                _state = outcome.Failure is null ? State.Loaded : State.Idle;
            }
            if (outcome.Failure is null) RaiseLoaded();
            else RaiseFailedToLoad(outcome.Failure);
        });
    }

    /// <summary>Puts the loaded ad on screen. Main thread only.</summary>
    public void Show()
    {
        lock (_gate)
        {
            if (_destroyed) throw new ObjectDisposedException(GetType().Name, "the ad object was destroyed");
            if (_state != State.Loaded) throw new InvalidOperationException("the ad is not loaded yet");
        }
        Network.BeginFullScreen(this);
        lock (_gate) _state = State.Showing;
        try
        {
            _overlay = BuildOverlay(Runtime.Current);
        }
        catch
        {
            EndShow();
            throw;
        }
        OnShowing();
    }

    private protected abstract AdOverlay BuildOverlay(Runtime runtime);
    private protected abstract void OnShowing();
    private protected abstract void RaiseLoaded();
    private protected abstract void RaiseFailedToLoad(string message);

    /// <summary>The player closed the overlay: the ad is used up.</summary>
    private protected void EndShow()
    {
        lock (_gate) if (_state == State.Showing) _state = State.Idle;
        _overlay = null;
        Network.EndFullScreen(this);
    }

    private protected void DestroyAd()
    {
        lock (_gate)
        {
            _destroyed = true;
            _generation++;
        }
        _overlay?.Remove();
        _overlay = null;
        Network.EndFullScreen(this);
    }

    private protected bool IsDestroyed
    {
        get { lock (_gate) return _destroyed; }
    }
}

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
            EndShow();
            Network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        });

    private protected override void RaiseLoaded()
    {
        if (!IsDestroyed) OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private protected override void RaiseFailedToLoad(string message)
    {
        if (!IsDestroyed) OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }
}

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
            EndShow();
            Network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        });

    private protected override void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
}

/// <summary>A banner: loads like the other ads and, once loaded and not hidden, shows its house ad along the edge.</summary>
public sealed class LocalBannerAd : IBannerAd
{
    private readonly LocalAdNetwork _network;
    private readonly string _adUnitId;
    private readonly object _gate = new();
    private bool _loading;
    private bool _loaded;
    private bool _visible = true;
    private bool _destroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>The banner's screen element (made on the main thread when the banner is created).</summary>
    public HouseAdBanner? View { get; }
    public AdPosition Position { get; }

    internal LocalBannerAd(LocalAdNetwork network, string adUnitId, AdPosition position)
    {
        _network = network;
        _adUnitId = adUnitId;
        Position = position;
        View = HouseAdBanner.Create(Runtime.Current, this, () => network.OpenStorePage(Runtime.Current));
    }

    /// <summary>Loaded, shown and not destroyed: the banner is on screen.</summary>
    public bool IsOnScreen
    {
        get { lock (_gate) return _loaded && _visible && !_destroyed; }
    }

    public void LoadAd(AdRequest request)
    {
        lock (_gate)
        {
            if (_destroyed) throw new ObjectDisposedException(nameof(LocalBannerAd), "the banner was destroyed");
            if (_loading) return;
            _loading = true;
        }
        var outcome = _network.DrawLoad(_adUnitId);
        _network.Worker.Post(outcome.Delay, () =>
        {
            lock (_gate)
            {
                _loading = false;
                if (_destroyed) return;
                if (outcome.Failure is null) _loaded = true;
            }
            if (outcome.Failure is null) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(outcome.Failure));
        });
    }

    public void Show()
    {
        lock (_gate) _visible = true;
    }

    public void Hide()
    {
        lock (_gate) _visible = false;
    }

    public void Destroy()
    {
        lock (_gate) _destroyed = true;
        View?.Remove();
    }
}
