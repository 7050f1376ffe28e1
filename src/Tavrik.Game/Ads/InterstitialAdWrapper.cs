using Game.Platform;
using Tavrik.Engine;

namespace Game.Infra.Ads;

/// <summary>
/// An interstitial of the ad network. There is one network interstitial object for the whole class:
/// making a wrapper makes a new one and destroys the one before. Every network event is handed to the
/// main thread, where it answers the pending load or play callback once.
/// </summary>
public class InterstitialAdWrapper : IAdWrapper
{
    private static IInterstitialAd? _interstitialAdInstance;
    private static IAdWrapper? _instance;

    private Action<bool>? _playCallback;
    private Action<bool>? _loadCallback;
    private readonly AdRequest _adRequest;

    /// <summary>A slot for a substitute wrapper; the game does not use it.</summary>
    public static IAdWrapper? Instance => _instance;
    public static void Set(IAdWrapper instance) => _instance = instance;

    public InterstitialAdWrapper(string adUnitId, AdRequest adRequest)
    {
        var ad = AdNetwork.Current.CreateInterstitial(adUnitId);
        _interstitialAdInstance?.Destroy();
        _interstitialAdInstance = ad;
        _adRequest = adRequest;

        ad.OnAdLoaded -= HandleOnAdLoaded;
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad -= HandleOnAdFailedToLoad;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening -= HandleOnAdOpening;
        ad.OnAdOpening += HandleOnAdOpening;
        ad.OnAdClosed -= HandleOnAdClosed;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdLeavingApplication -= HandleOnAdLeavingApplication;
        ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
    }

    public bool IsLoaded => _interstitialAdInstance?.IsLoaded() ?? false;

    public void Load(Action<bool>? callback)
    {
        _loadCallback = callback;
        try
        {
            _interstitialAdInstance!.LoadAd(_adRequest);
        }
        catch (Exception e)
        {
            Runtime.Current.Log.Error("Error loading ad! Error: " + e.Message);
            // Report the failure like a failed load, so that the caller is never left waiting.
            MainThreadHandler.AddAction(() => AnswerLoad(false));
        }
    }

    public void Play(Action<bool>? callback)
    {
        _playCallback = callback;
        try
        {
            _interstitialAdInstance!.Show();
        }
        catch (Exception e)
        {
            Runtime.Current.Log.Error("Error playing ad! Error: " + e.Message);
            MainThreadHandler.AddAction(() => AnswerPlay(false));
        }
    }

    private void AnswerLoad(bool success)
    {
        var callback = _loadCallback;
        _loadCallback = null;
        callback?.Invoke(success);
    }

    private void AnswerPlay(bool complete)
    {
        var callback = _playCallback;
        _playCallback = null;
        callback?.Invoke(complete);
    }

    // The network's threads: each handler only hands its answer to the main thread.
    private void HandleOnAdLoaded(object? sender, EventArgs e) => MainThreadHandler.AddAction(() => AnswerLoad(true));
    private void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => MainThreadHandler.AddAction(() => AnswerLoad(false));
    private void HandleOnAdOpening(object? sender, EventArgs e) { }
    private void HandleOnAdClosed(object? sender, EventArgs e) => MainThreadHandler.AddAction(() => AnswerPlay(false));
    private void HandleOnAdLeavingApplication(object? sender, EventArgs e) => MainThreadHandler.AddAction(() => AnswerPlay(true));

    internal static void ResetForTests()
    {
        _interstitialAdInstance = null;
        _instance = null;
    }
}
