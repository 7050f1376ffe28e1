/*
 * Plays the local ad network through on a headless host: a load, the overlay or banner it brings
 * up, the player's taps, and the status that AdsManager hands back. The simulated tests move time
 * by hand: the worker's clock decides when a load answers, the host's clock drives what is on
 * screen, and Pump lets results get from one to the other. Pump(0.7) is long enough for the
 * slowest default load, 300 ms plus the whole 400 ms span. The last test uses a real worker thread
 * instead and polls in real time, to check which thread raises events and which one receives the
 * reports.
 */
using System.Diagnostics;
using Game.Core.Ads;
using Game.Platform;
using Game.Scripts.Ads;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;
using Tavrik.Services.Ads;

namespace Tavrik.Tests.Ads;

public class LocalAdNetworkTests
{
    /// <summary>
    /// Draws a fresh frame on each call and matches part of a text, case-sensitively, so a short
    /// word like "Ad" is also found inside a longer line.
    /// </summary>
    private static bool Shows(HeadlessHost host, string text) => host.Draw().Texts.Any(t => t.Contains(text, StringComparison.Ordinal));

    // The first draw of a load picks its duration in [min, max]; the second decides the fill (filled below the fill rate).
    [Theory]
    [InlineData(1.0, true, 0.99, true)]
    [InlineData(0.7, true, 0.69, true)]
    [InlineData(0.7, true, 0.70, false)]
    [InlineData(0.0, true, 0.0, false)]
    [InlineData(1.0, false, 0.0, false)]
    public void A_load_answers_on_the_worker_after_its_drawn_duration_filled_or_not(double fillRate, bool online, double fillDraw, bool filled)
    {
        // The rows pin the edges of the fill rule: at a rate of 0.7 a draw of 0.69 fills and 0.70
        // does not, and a rate of 0 refuses even a draw of 0. The offline row would fill by its
        // numbers, so only the missing network can make it fail.
        using var f = new LocalAdsFixture(new LocalAdOptions { FillRate = fillRate, Online = online });
        f.Network.Initialize("app");
        var video = f.Network.RewardedVideo;
        var events = new List<string>();
        video.OnAdLoaded += (_, _) => events.Add("loaded");
        video.OnAdFailedToLoad += (_, e) => events.Add("failed: " + e.Message);
        f.Draws.Enqueue(0.5); // 300 ms + half of the 400 ms span
        // Queue order matters: were this value taken first, it would set the duration and the
        // times below would no longer hold.
        f.Draws.Enqueue(fillDraw);
        video.LoadAd(new AdRequest(), "unit-r");

        // The drawn duration is 300 + 0.5 × 400 = 500 ms, so at 499 ms there must be no answer and
        // one more millisecond must bring it.
        f.Worker.Advance(0.499);
        Assert.Empty(events);
        Assert.False(video.IsLoaded());
        f.Worker.Advance(0.001);
        var e = Assert.Single(events);
        Assert.Equal(filled, video.IsLoaded());
        // The two failures carry different messages: no fill names the unit, while being offline
        // gives the shared network error.
        if (filled) Assert.Equal("loaded", e);
        else Assert.Equal(online ? "failed: No fill: no ad is available for unit 'unit-r'" : "failed: " + LocalAdNetwork.NetworkErrorMessage, e);
    }

    [Fact]
    public void The_interstitial_is_a_top_layer_that_can_be_closed_only_after_its_countdown_and_reports_Closed()
    {
        using var f = new LocalAdsFixture();
        // The scene gives the ad a canvas to lie over, and is registered under an index so that it
        // can be loaded again while the ad is up.
        f.Host.Runtime.Scenes.Register(0, "menu", _ => new GameObject("Menu").AddComponent<Canvas>());
        f.Host.Runtime.Scenes.LoadScene(0);
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, f.Ads.Report);
        f.Pump(0.7);
        var overlay = Assert.IsType<InterstitialOverlay>(f.Host.Runtime.Scenes.FindComponent<AdOverlay>());
        Assert.True(AdsManager.Instance.IsAdPlaying());
        // The last entry of Layers is the topmost one, so the overlay must sit there to cover the
        // menu.
        Assert.Same(f.Host.Runtime.Ui.Layers[^1].GameObject, overlay.GameObject);
        f.Host.Advance(0.3); // fading in
        Assert.True(Shows(f.Host, "Ad"));
        Assert.True(Shows(f.Host, "You can close this ad in 5 s"));
        // Nothing behind the ad can be pressed.
        Assert.True(f.Host.Runtime.Ui.HitTest(new Vector2(540, 1700))!.Transform.IsChildOf(overlay.Transform));

        // The fade of 0.3 s counts towards the 5 s: after 2.9 s more, 3.2 s are gone and the
        // remaining 1.8 s read as 2. The later 2.1 s bring the total to 5.3 s, past the end of the
        // countdown.
        f.Host.Advance(2.9);
        Assert.True(Shows(f.Host, "You can close this ad in 2 s"));
        Assert.False(overlay.CloseButton.GameObject.ActiveInHierarchy);
        f.Host.Press(Key.Escape); // too early: nothing happens
        f.Host.Runtime.Scenes.LoadScene(0); // a scene change does not take the ad away
        f.Host.Advance(2.1);
        Assert.True(overlay.CanClose);
        f.Host.Tap(overlay.CloseButton.GameObject);
        // The tap by itself reports nothing; the status arrives only with the pump that follows.
        Assert.Empty(f.Ads.Statuses);
        f.Pump();
        Assert.Equal([EnumAdStatus.Closed], f.Ads.Statuses);
        Assert.False(AdsManager.Instance.IsAdPlaying());
        f.Host.Advance(0.3);
        // The variable still holds the object, so this relies on the engine's own == treating a
        // destroyed component as null; Assert.Null would look at the bare reference and fail.
        Assert.True(overlay == null);
        Assert.Null(f.Network.OnScreen);
    }

    [Fact]
    public void The_interstitials_own_button_opens_the_store_page_and_counts_as_a_good_outcome()
    {
        // The address is set here so that the shell's list of opened pages can be compared with a
        // known value.
        using var f = new LocalAdsFixture(new LocalAdOptions { StorePageUrl = "https://example.org/tavrik" });
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, f.Ads.Report);
        f.Pump(0.7);
        var overlay = f.Host.Runtime.Scenes.FindComponent<InterstitialOverlay>()!;
        f.Host.Tap(overlay.ActionButton.GameObject);
        f.Pump();
        // Following the ad's button is reported as Completed, not Closed, and without waiting for
        // the overlay to go away.
        Assert.Equal([EnumAdStatus.Completed], f.Ads.Statuses);
        Assert.Equal(["https://example.org/tavrik"], f.Host.Shell.Opened);
        Assert.NotNull(f.Host.Runtime.Scenes.FindComponent<InterstitialOverlay>()); // still up until the player closes it
    }

    /// <summary>
    /// A shell that refuses every request, which is how the game learns that no browser could be
    /// opened.
    /// </summary>
    private sealed class NoBrowser : Tavrik.Engine.Platform.IShell
    {
        public bool OpenUrl(string url) => false;
        public bool OpenFile(string path) => false;
        public bool OpenFolder(string path) => false;
    }

    [Fact]
    public void A_store_page_no_browser_can_open_is_named_in_a_note_on_the_screen()
    {
        using var f = new LocalAdsFixture(new LocalAdOptions { StorePageUrl = "https://example.org/tavrik" });
        // Must replace the host's recording shell before the tap, because the tap is what asks for
        // the page.
        f.Host.Runtime.Shell = new NoBrowser();
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, f.Ads.Report);
        f.Pump(0.7);
        f.Host.Tap(f.Host.Runtime.Scenes.FindComponent<InterstitialOverlay>()!.ActionButton.GameObject);
        f.Pump();
        // The ?. turns a missing note into a null text, so the test then fails on the comparison
        // and not with a null reference.
        Assert.Equal("No browser could be opened.\nThe address: https://example.org/tavrik", f.Host.Runtime.Scenes.FindComponent<Game.Scenes.ScreenNote>()?.Text.Content);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_reports_Completed_once_the_reward_is_granted()
    {
        using var f = new LocalAdsFixture(new LocalAdOptions { VideoLength = 15 });
        // One list collects all three events, so their order is checked too: the reward has to
        // come before the completion, and the close last.
        var events = new List<string>();
        f.Network.RewardedVideo.OnAdRewarded += (_, r) => events.Add($"rewarded {r.Type} {r.Amount}");
        f.Network.RewardedVideo.OnAdCompleted += (_, _) => events.Add("completed");
        f.Network.RewardedVideo.OnAdClosed += (_, _) => events.Add("closed");
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Ads.Report);
        f.Pump(0.7);
        var overlay = f.Host.Runtime.Scenes.FindComponent<RewardedVideoOverlay>()!;
        f.Host.Runtime.Time.TimeScale = 0; // a paused game does not stop the video
        f.Host.Advance(0.3);
        Assert.True(Shows(f.Host, "Reward in 15 s"));
        // The video has now run 0.3 + 14.6 = 14.9 s of its 15. The Pump(1) below must not carry it
        // over the end; only the next 0.2 s of host time, making 15.1 s, earns the reward.
        f.Host.Advance(14.6);
        f.Pump(1);
        Assert.Empty(f.Ads.Statuses);
        Assert.False(overlay.Rewarded);
        f.Host.Advance(0.2);
        f.Pump();
        Assert.True(overlay.Rewarded);
        Assert.Equal(["rewarded continue 1", "completed"], events);
        Assert.Equal([EnumAdStatus.Completed], f.Ads.Statuses);
        Assert.True(Shows(f.Host, "Reward earned!"));

        f.Host.Tap(overlay.CloseButton.GameObject); // no question once the reward is in
        f.Pump();
        Assert.Equal(["rewarded continue 1", "completed", "closed"], events);
        // Closing after the reward raises the closed event but adds no second status, so the game
        // hears one outcome per request.
        Assert.Equal([EnumAdStatus.Completed], f.Ads.Statuses);
    }

    [Fact]
    public void Closing_the_video_early_asks_first_pauses_it_and_grants_nothing()
    {
        using var f = new LocalAdsFixture();
        var rewarded = 0;
        f.Network.RewardedVideo.OnAdRewarded += (_, _) => rewarded++;
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Ads.Report);
        f.Pump(0.7);
        var overlay = f.Host.Runtime.Scenes.FindComponent<RewardedVideoOverlay>()!;
        f.Host.Advance(5);
        f.Host.Tap(overlay.CloseButton.GameObject);
        Assert.True(overlay.IsAsking);
        Assert.True(Shows(f.Host, "Close the video?"));
        // Remembers the position while the question is up: 20 s of host time must leave it
        // unchanged, and after Resume it must grow again.
        var held = overlay.Played;
        f.Host.Advance(20);
        Assert.Equal(held, overlay.Played);
        f.Host.Tap(overlay.ResumeButton.GameObject);
        f.Host.Advance(1);
        Assert.True(overlay.Played > held);

        // The first question was answered with Resume, so giving up takes a new press of the close
        // button to bring the question back.
        f.Host.Tap(overlay.CloseButton.GameObject);
        f.Host.Tap(overlay.GiveUpButton.GameObject);
        f.Pump();
        Assert.Equal([EnumAdStatus.Closed], f.Ads.Statuses);
        Assert.Equal(0, rewarded);
        // A video that was shown is used up even when abandoned, so the next request has to load
        // again.
        Assert.False(f.Network.RewardedVideo.IsLoaded());
        f.Host.Advance(0.3);
        Assert.Null(f.Host.Runtime.Scenes.FindComponent<RewardedVideoOverlay>());

        // The shared video object loads again for the next request.
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Ads.Report);
        f.Pump(0.7);
        Assert.NotNull(f.Host.Runtime.Scenes.FindComponent<RewardedVideoOverlay>());
    }

    [Fact]
    public void With_the_network_off_a_request_fails_instead_of_waiting_and_nothing_is_shown()
    {
        // The load still takes its drawn time when offline, so the pump is needed before the
        // failure can be reported.
        using var f = new LocalAdsFixture(new LocalAdOptions { Online = false });
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Ads.Report);
        f.Pump(0.7);
        Assert.Equal([EnumAdStatus.FailedToLoad], f.Ads.Statuses);
        Assert.Null(f.Host.Runtime.Scenes.FindComponent<AdOverlay>());
    }

    [Fact]
    public void The_banner_shows_along_the_bottom_edge_once_loaded_and_follows_show_and_hide()
    {
        using var f = new LocalAdsFixture();
        var view = new GameObject("Menu").AddComponent<BannerAdsView>();
        // The banner object exists as soon as the view does; only its content stays hidden until
        // the load has answered.
        var banner = f.Host.Runtime.Scenes.FindComponent<HouseAdBanner>()!;
        f.Host.Tick();
        Assert.False(banner.Content.ActiveSelf);
        f.Pump(0.7);
        Assert.True(banner.Content.ActiveSelf);
        var (topLeft, _, bottomRight, _) = banner.Content.Transform.WorldCorners;
        // Screen y grows downwards on the 1080 × 1920 canvas, so the banner spans the full width
        // from 1920 − Height to 1920.
        Assert.Equal((0f, 1920f - HouseAdBanner.Height, 1080f, 1920f), (topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y));
        Assert.True(Shows(f.Host, "TAVRIK"));

        view.Hide();
        f.Host.Tick();
        Assert.False(banner.Content.ActiveSelf);
        view.Show();
        f.Host.Tick();
        // The point lies 70 units above the bottom edge, inside the banner. The tap also proves
        // that a banner hidden and shown again still takes input.
        f.Host.Tap(new Vector2(400, 1850));
        Assert.Single(f.Host.Shell.Opened);
    }

    [Fact]
    public void Through_the_real_worker_thread_a_load_arrives_off_the_main_thread_and_is_reported_on_it()
    {
        // Declared before the fixture because using variables are disposed in reverse order: the
        // fixture goes first, while the worker thread it uses is still there.
        using var worker = new AdWorkerThread();
        var network = new LocalAdNetwork(new LocalAdOptions { MinLoadTime = TimeSpan.FromMilliseconds(20), MaxLoadTime = TimeSpan.FromMilliseconds(40) }, worker);
        using var f = new AdsFixture(network);
        var main = Environment.CurrentManagedThreadId;
        var eventThreads = new List<int>();
        // The handler runs on the worker while the test reads the list on the main thread, hence
        // the lock on both sides.
        network.RewardedVideo.OnAdLoaded += (_, _) => { lock (eventThreads) eventThreads.Add(Environment.CurrentManagedThreadId); };

        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Report);
        var wait = Stopwatch.StartNew();
        RewardedVideoOverlay? overlay = null;
        // Loads take 20 to 40 ms of real time here, so the test sleeps and ticks until the overlay
        // appears. The time limit turns a lost answer into a failed assertion instead of an
        // endless loop.
        while (overlay is null && wait.Elapsed < Patience.Reply)
        {
            Thread.Sleep(2);
            f.Host.Tick();
            overlay = f.Host.Runtime.Scenes.FindComponent<RewardedVideoOverlay>();
        }
        Assert.NotNull(overlay);
        lock (eventThreads) Assert.Equal([worker.ManagedThreadId], eventThreads);
        Assert.NotEqual(main, worker.ManagedThreadId);

        f.Host.Tap(overlay.CloseButton.GameObject);
        f.Host.Tap(overlay.GiveUpButton.GameObject);
        // The stopwatch is not restarted, so this wait shares one time limit with the loop above.
        while (f.Statuses.Count == 0 && wait.Elapsed < Patience.Reply)
        {
            Thread.Sleep(2);
            f.Host.Tick();
        }
        Assert.Equal([EnumAdStatus.Closed], f.Statuses);
        // The single report must arrive on the thread that ticks the host, although the load event
        // was raised on the worker.
        Assert.Equal([main], f.ReportThreads);
    }
}
