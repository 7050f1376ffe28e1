using Game.Core.Ads;
using Game.Platform;
using Tavrik.Engine;

namespace Game.Scripts.Ads;

/// <summary>Where a banner sits. Both places show the same banner unit.</summary>
public enum BannerAdsType
{
    MainMenu = 0,
    ResultScreen = 1,
}

/// <summary>
/// A screen's banner: requested and loaded when the screen object is created, then shown and hidden
/// by the screen. Showing or hiding before a banner was requested does nothing.
/// </summary>
public class BannerAdsView : Component
{
    private IBannerAd? _bannerView;

    public BannerAdsType BannerType { get; set; }

    /// <summary>The network's banner, once requested (screens may show and hide it directly).</summary>
    public IBannerAd? BannerView => _bannerView;

    protected override void Awake() => ShowAds();

    public void ShowAds()
    {
        try
        {
            _bannerView = AdsManager.RequestBanner(BannerType);
            _bannerView.LoadAd(new AdRequest());
        }
        catch (Exception e)
        {
            Runtime.Log.Error("Error loading banner! Error: " + e.Message);
        }
    }

    public void Show() => Call(b => b.Show());

    public void Hide() => Call(b => b.Hide());

    // The network keeps its banners on its own layer; one whose screen is gone must not stay on top of the next.
    protected override void OnDestroy() => Hide();

    private void Call(Action<IBannerAd> action)
    {
        if (_bannerView is null) return;
        try { action(_bannerView); }
        catch (Exception e) { Runtime.Log.Error("Error showing banner! Error: " + e.Message); }
    }
}
