using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Platform;

namespace Tavrik.Services.Ads;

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
        var runtime = Runtime.Current;
        View = HouseAdBanner.Create(runtime, this, () => network.OpenStorePage(runtime));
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
