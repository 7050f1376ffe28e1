using Game.Core.Ads;
using Game.Platform;
using Game.Scenes;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;
using Tavrik.Services.Ads;

namespace Tavrik.Tests.Ads;

/// <summary>A network whose ads do only what the test says: it counts calls and raises events on demand.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public readonly List<string> Initialized = new();
    public readonly List<FakeInterstitial> Interstitials = new();
    /// <summary>
    /// Keeps the request's arguments beside the banner, because the banner itself does not know
    /// them.
    /// </summary>
    public readonly List<(string Unit, AdSize Size, AdPosition Position, FakeBanner Banner)> Banners = new();
    /// <summary>
    /// One video serves all requests to this network, so its counters and listeners add up over
    /// several offers. Interstitials get a new object per request.
    /// </summary>
    public FakeVideo Video { get; } = new();
    public IRewardedVideoAd RewardedVideo => Video;

    public void Initialize(string appId) => Initialized.Add(appId);

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner();
        Banners.Add((adUnitId, size, position, b));
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitial(adUnitId);
        Interstitials.Add(ad);
        return ad;
    }
}

internal abstract class FakeFullScreen
{
    /// <summary>
    /// Counts only loads that did not throw; Shows does the same for showing.
    /// </summary>
    public int Loads;
    public int Shows;
    /// <summary>
    /// Set by raising "loaded" and cleared by Show. A "failed" event leaves it as it is.
    /// </summary>
    public bool Loaded;
    public Exception? ThrowOnLoad;
    public Exception? ThrowOnShow;

    public bool IsLoaded() => Loaded;

    protected void CountLoad()
    {
        // Thrown before the count, so a broken load leaves no trace in Loads.
        if (ThrowOnLoad is not null) throw ThrowOnLoad;
        Loads++;
    }

    /// <summary>
    /// Raises no events and does not ask whether an ad is loaded; the test raises "opening",
    /// "closed" and the rest itself. A showing uses the ad up, so Loaded goes back to false.
    /// </summary>
    public void Show()
    {
        if (ThrowOnShow is not null) throw ThrowOnShow;
        Shows++;
        Loaded = false;
    }

    /// <summary>Raises the named event as the network would ("loaded", "failed", "opening", "closed", …).</summary>
    public abstract void Raise(string name);
}

internal sealed class FakeInterstitial(string unitId) : FakeFullScreen, IInterstitialAd
{
    public string UnitId { get; } = unitId;
    /// <summary>
    /// Only a mark for the test: a destroyed ad still counts calls and raises events.
    /// </summary>
    public bool Destroyed;
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>
    /// Loading only counts. The network's answer comes when the test raises "loaded" or "failed",
    /// or not at all, which is how a silent network is played.
    /// </summary>
    public void LoadAd(AdRequest request) => CountLoad();
    public void Destroy() => Destroyed = true;

    public override void Raise(string name)
    {
        switch (name)
        {
            // Loaded is set before the event, so that a listener asking IsLoaded inside its
            // handler gets true.
            case "loaded": Loaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); break;
            case "failed": OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("no fill")); break;
            case "opening": OnAdOpening?.Invoke(this, EventArgs.Empty); break;
            case "closed": OnAdClosed?.Invoke(this, EventArgs.Empty); break;
            case "leaving": OnAdLeavingApplication?.Invoke(this, EventArgs.Empty); break;
            // A misspelt event name fails the test instead of quietly raising nothing.
            default: throw new ArgumentException(name);
        }
    }
}

internal sealed class FakeVideo : FakeFullScreen, IRewardedVideoAd
{
    public readonly List<string> LoadedUnits = new();
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;
    public event EventHandler<EventArgs>? OnAdCompleted;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        // Comes first, so that a load that throws does not add its unit to LoadedUnits.
        CountLoad();
        LoadedUnits.Add(adUnitId);
    }

    public override void Raise(string name)
    {
        switch (name)
        {
            case "loaded": Loaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); break;
            case "failed": OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("no fill")); break;
            case "opening": OnAdOpening?.Invoke(this, EventArgs.Empty); break;
            case "started": OnAdStarted?.Invoke(this, EventArgs.Empty); break;
            case "rewarded": OnAdRewarded?.Invoke(this, new Reward("continue", 1)); break;
            case "completed": OnAdCompleted?.Invoke(this, EventArgs.Empty); break;
            case "leaving": OnAdLeavingApplication?.Invoke(this, EventArgs.Empty); break;
            case "closed": OnAdClosed?.Invoke(this, EventArgs.Empty); break;
            default: throw new ArgumentException(name);
        }
    }
}

internal sealed class FakeBanner : IBannerAd
{
    /// <summary>
    /// One list for all calls, so that a test can check their order across the different methods.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Listeners are accepted and dropped: this banner raises no events.
    /// </summary>
    public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add { } remove { } }
    public void LoadAd(AdRequest request) => Calls.Add("load");
    public void Show() => Calls.Add("show");
    public void Hide() => Calls.Add("hide");
    public void Destroy() => Calls.Add("destroy");
}

/// <summary>A worker on a clock the test moves: posted work runs inside <see cref="Advance"/>, in due-time then posting order.</summary>
internal sealed class ManualAdWorker : IAdWorker
{
    /// <summary>
    /// Seq grows with each post and settles the order of work due at the same moment.
    /// </summary>
    private readonly List<(TimeSpan Due, long Seq, Action Work)> _pending = new();
    private long _seq;
    public TimeSpan Now { get; private set; }
    public int Pending => _pending.Count;

    /// <summary>
    /// The delay counts from Now, which during Advance is the due time of the work being run. Work
    /// due at 1 s that posts a delay of 0.5 s is therefore due at 1.5 s, and an Advance(2) from
    /// zero runs both.
    /// </summary>
    public void Post(TimeSpan delay, Action work) => _pending.Add((Now + delay, _seq++, work));

    public void Advance(double seconds)
    {
        var target = Now + TimeSpan.FromSeconds(seconds);
        while (true)
        {
            // Searched anew in each round, since the work just run may have posted more. The cast
            // to a nullable tuple makes an empty result null rather than a tuple without work.
            var next = _pending.Where(p => p.Due <= target).OrderBy(p => p.Due).ThenBy(p => p.Seq).Cast<(TimeSpan Due, long Seq, Action Work)?>().FirstOrDefault();
            if (next is not { } n) break;
            // Removed before it runs, so that work that throws is not run again by a later
            // Advance.
            _pending.Remove(n);
            Now = n.Due;
            n.Work();
        }
        // The clock reaches the target even when nothing was due.
        Now = target;
    }
}

/// <summary>
/// A headless game with an ad front of its own: the test installs its network, and <see cref="Statuses"/>
/// collects what the front reports, with whether each report came on the test's (main) thread.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public HeadlessHost Host { get; }
    /// <summary>
    /// Read at each network check, so a test can change it after the fixture is built.
    /// </summary>
    public bool NetworkReachable = true;
    public readonly List<EnumAdStatus> Statuses = new();
    public readonly List<int> ReportThreads = new();

    public AdsFixture(IAdNetwork network)
    {
        Host = new HeadlessHost(device: new DeviceInfo { NetworkCheck = () => NetworkReachable });
        GameLook.Apply(Host.Runtime);
        AdNetwork.Install(network);
    }

    /// <summary>
    /// Both lists grow together: the thread at an index belongs to the status at the same index.
    /// </summary>
    public Action<EnumAdStatus> Report => s =>
    {
        Statuses.Add(s);
        ReportThreads.Add(Environment.CurrentManagedThreadId);
    };

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>The local network on a manual worker and scripted draws, inside a headless game.</summary>
internal sealed class LocalAdsFixture : IDisposable
{
    /// <summary>
    /// Used up in order; an empty queue gives 0.0. Draws may be added after construction, as the
    /// queue is read only when the network draws.
    /// </summary>
    public readonly Queue<double> Draws = new();
    public ManualAdWorker Worker { get; } = new();
    public LocalAdNetwork Network { get; }
    public AdsFixture Ads { get; }
    public HeadlessHost Host => Ads.Host;

    public LocalAdsFixture(LocalAdOptions? options = null)
    {
        Network = new LocalAdNetwork(options ?? new LocalAdOptions(), Worker, () => Draws.Count > 0 ? Draws.Dequeue() : 0.0);
        Ads = new AdsFixture(Network);
    }

    /// <summary>Moves the network's clock, then runs one frame so that its events reach the main thread.</summary>
    public void Pump(double seconds = 0)
    {
        // The worker goes first, so that events it raises are delivered by the tick that follows.
        // The host moves on by one frame only, however many seconds the network's clock is given.
        Worker.Advance(seconds);
        Host.Tick();
    }

    public void Dispose() => Ads.Dispose();
}
