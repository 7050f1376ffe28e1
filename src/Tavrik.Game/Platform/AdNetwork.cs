using Tavrik.Engine;

namespace Game.Platform;

/// <summary>
/// What the game needs of an ad network: banners, interstitials and the one shared rewarded-video
/// object. A network may raise the events of its ads on any thread (the game hands them to its main
/// thread itself), and may throw from any call; callers catch.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network for the game's app id; called once, before the first request.</summary>
    void Initialize(string appId);

    /// <summary>A new banner of <paramref name="size"/> for the unit, kept at <paramref name="position"/>. Shown once loaded, until hidden.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>A new interstitial object for the unit; it loads and shows one ad at a time.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The rewarded-video object: there is one for the whole process.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>What a request asks of the network; the game sends empty ones.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; }

    public AdRequest(params string[] keywords) => Keywords = keywords;
}

public enum AdSize
{
    /// <summary>The standard banner: the full width of the screen, 168 units tall.</summary>
    Banner,
}

public enum AdPosition { Top, Bottom }

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a rewarded video grants when watched to the end.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

public interface IBannerAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;
    void LoadAd(AdRequest request);
    /// <summary>An ad is ready to show. Safe to ask from any thread.</summary>
    bool IsLoaded();
    void Show();
    /// <summary>Frees the object; it raises no more events.</summary>
    void Destroy();
}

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

/// <summary>The installed ad network (in the running game's services); none answers until the executable installs the real one.</summary>
public static class AdNetwork
{
    public static IAdNetwork Current => Runtime.Current.Services.GetOrAdd<IAdNetwork>(static () => new NoAdNetwork());

    public static void Install(IAdNetwork network) => Runtime.Current.Services.Set(network);
}
