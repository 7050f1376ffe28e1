using Game.Infra.Ads;
using Game.Platform;
using Game.Scripts.Ads;
using Tavrik.Engine;

namespace Game.Core.Ads;

/// <summary>The front for full-screen ads: name a type, get one status back on the main thread.</summary>
public interface IAdsManager
{
    /// <summary>Plays the ad of <paramref name="adType"/>, loading it first when needed; reports the outcome.</summary>
    void LoadThenPlayAd(EnumAdType adType, Action<EnumAdStatus>? onPlayAd);

    /// <summary>True from the start of a play until its outcome has been reported.</summary>
    bool IsAdPlaying();

    /// <summary>Plays a loaded ad; otherwise reports at once (no network, or a background load started).</summary>
    void LoadOrPlayAd(EnumAdType adType, Action<EnumAdStatus>? onPlayAd);
}

/// <summary>
/// Keeps at most one wrapper per ad type until the outcome of its play has been reported; the next
/// request of that type then builds a fresh one. A failed load keeps its wrapper, so the next request
/// loads it again. Made at first use (first banner or first full-screen request), which starts the network.
/// </summary>
public class AdsManager : IAdsManager
{
    /// <summary>How long a load may take, in seconds of game time, before its caller hears <see cref="EnumAdStatus.FailedToLoad"/>.</summary>
    public const float LoadTimeLimit = 10f;

    internal readonly Dictionary<EnumAdType, IAdWrapper> adsDictionary = new();
    private bool _isPlaying;

    /// <summary>The shared manager of the running game (in its services), made on first use.</summary>
    public static IAdsManager Instance
    {
        get
        {
            var runtime = Runtime.Current;
            return runtime.Services.Get<IAdsManager>() ?? runtime.Services.GetOrAdd<IAdsManager>(() => new AdsManager(runtime));
        }
    }

    // The running game this manager serves (it lives in that game's services).
    private readonly Runtime _runtime;

    /// <summary>Puts a substitute in place of the shared manager.</summary>
    public static void Set(IAdsManager instance) => Runtime.Current.Services.Set(instance);

    private AdsManager(Runtime runtime)
    {
        _runtime = runtime;
        Initialize();
    }

    private void Initialize()
    {
        try
        {
            AdNetwork.Current.Initialize(AdsConfig.AppId);
        }
        catch (Exception e)
        {
            _runtime.Log.Error("Error initializing the ad network! Error: " + e.Message);
        }
    }

    /// <summary>A new banner of the standard size along the bottom of the screen. Both places use the same unit.</summary>
    public static IBannerAd RequestBanner(BannerAdsType adsType)
    {
        _ = adsType;
        _ = Instance;
        return AdNetwork.Current.CreateBanner(AdsConfig.BannerUnitId, AdSize.Banner, AdPosition.Bottom);
    }

    public bool IsAdPlaying() => _isPlaying;

    public void LoadThenPlayAd(EnumAdType adType, Action<EnumAdStatus>? onPlayAd)
    {
        var wrapper = GetAdsWrapper(adType);
        if (wrapper.IsLoaded)
        {
            Play(adType, wrapper, onPlayAd);
            return;
        }
        // The caller hears one answer: the load's, or a failed load once the time limit is up. A load
        // that ends after its limit keeps its ad for the next request; it never plays by itself.
        var answered = false;
        var limit = MainThreadHandler.EnsureExists(_runtime).After(LoadTimeLimit, () =>
        {
            if (answered) return;
            answered = true;
            _runtime.Log.Info("ad load timed out: " + adType);
            onPlayAd?.Invoke(EnumAdStatus.FailedToLoad);
        });
        wrapper.Load(success =>
        {
            if (answered) return;
            answered = true;
            limit.Stop();
            if (success) Play(adType, wrapper, onPlayAd);
            else onPlayAd?.Invoke(EnumAdStatus.FailedToLoad);
        });
    }

    public void LoadOrPlayAd(EnumAdType adType, Action<EnumAdStatus>? onPlayAd)
    {
        var wrapper = GetAdsWrapper(adType);
        if (wrapper.IsLoaded)
        {
            Play(adType, wrapper, onPlayAd);
            return;
        }
        var runtime = _runtime;
        if (!runtime.Device.IsNetworkReachable)
        {
            onPlayAd?.Invoke(EnumAdStatus.NoInternet);
            return;
        }
        onPlayAd?.Invoke(EnumAdStatus.FinishLoad);
        wrapper.Load(success => runtime.Log.Info("Is Success :" + (success ? "True" : "False")));
    }

    private IAdWrapper GetAdsWrapper(EnumAdType adType)
    {
        // Network events must find a handler to carry them to the main thread.
        MainThreadHandler.EnsureExists(_runtime);
        if (adsDictionary.TryGetValue(adType, out var existing)) return existing;
        var request = new AdRequest();
        var unitId = adType.GetUnitId();
        IAdWrapper wrapper = adType.IsVideoAds()
            ? new VideoAdWrapper(unitId, request)
            : new InterstitialAdWrapper(unitId, request);
        adsDictionary.Add(adType, wrapper);
        return wrapper;
    }

    private void Play(EnumAdType adType, IAdWrapper adsWrapper, Action<EnumAdStatus>? onPlayAd)
    {
        if (!adsWrapper.IsLoaded) _runtime.Log.Error("Play should be called when adsWrapper.IsLoaded = true");
        _isPlaying = true;
        adsWrapper.Play(complete =>
        {
            _isPlaying = false;
            // An ad the network could not put on screen was never there to be watched or closed.
            onPlayAd?.Invoke(complete ? EnumAdStatus.Completed : adsWrapper.ShowFailed ? EnumAdStatus.FailedToLoad : EnumAdStatus.Closed);
            adsDictionary.Remove(adType);
            adsWrapper.Release();
        });
    }
}
