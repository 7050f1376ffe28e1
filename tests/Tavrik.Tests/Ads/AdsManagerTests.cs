/*
 * Checks how the game's ad front answers its callers when a network loads, plays, fails, throws or
 * stays silent. Most tests install a FakeAdNetwork through AdsFixture, request an ad, raise
 * network events by hand and tick the host. The tick matters: events wait in MainThreadHandler
 * until the next frame, so a check before it sees the state from before the event. The front keeps
 * one wrapper per ad type in adsDictionary, and several tests follow when it is reused and when it
 * is replaced. The remaining tests cover unit ids, the mock wrapper, the hand-off between threads
 * and the banner view.
 */
using Game.Core.Ads;
using Game.Infra.Ads;
using Game.Platform;
using Game.Scripts.Ads;
using Tavrik.Engine;

namespace Tavrik.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// The cast to the concrete class gives the tests its adsDictionary.
    /// </summary>
    private static AdsManager Front => (AdsManager)AdsManager.Instance;

    [Fact]
    public void A_loaded_ad_plays_at_once_without_a_second_load_and_counts_as_playing_until_its_outcome()
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net);
        // With nothing loaded, this call only starts a load and plays nothing, even when the ad
        // arrives. FinishLoad here means that the request is done, not that an ad is ready.
        AdsManager.Instance.LoadOrPlayAd(EnumAdType.InterstitialAfterLose, f.Report);
        Assert.Equal([EnumAdStatus.FinishLoad], f.Statuses); // reported before the network answered
        var ad = Assert.Single(net.Interstitials);
        Assert.Equal(1, ad.Loads);
        ad.Raise("loaded");
        f.Host.Tick();
        // The caller already had its answer, so the log is where the arrival of the load result
        // shows.
        Assert.True(f.Host.Runtime.Log.Contains("Is Success :True"));

        AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, f.Report);
        // The ad loaded earlier is shown inside the call: one show, and still the one load.
        Assert.Equal((1, 1), (ad.Loads, ad.Shows));
        Assert.True(AdsManager.Instance.IsAdPlaying());
        ad.Raise("closed");
        Assert.True(AdsManager.Instance.IsAdPlaying()); // the event waits for the main thread's next frame
        f.Host.Tick();
        Assert.False(AdsManager.Instance.IsAdPlaying());
        Assert.Equal([EnumAdStatus.FinishLoad, EnumAdStatus.Closed], f.Statuses);
        // Two requests, but the network was initialized once.
        Assert.Equal(["tavrik-local-app"], net.Initialized);
    }

    [Fact]
    public void A_failed_load_reports_once_and_the_next_request_loads_the_same_wrapper_again()
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net);
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Report);
        // Kept to prove below that a failed load leaves the wrapper in place for the next request.
        var wrapper = Front.adsDictionary[EnumAdType.RewardedAfterLose];
        net.Video.Raise("failed");
        // A second failure in the same frame must not reach the caller as a second answer.
        net.Video.Raise("failed");
        f.Host.Tick();
        // One frame more, in which a late duplicate report would show up.
        f.Host.Tick();
        Assert.Equal([EnumAdStatus.FailedToLoad], f.Statuses);
        Assert.Equal(0, net.Video.Shows);

        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Report);
        Assert.Same(wrapper, Front.adsDictionary[EnumAdType.RewardedAfterLose]);
        Assert.Equal(["tavrik-rewarded", "tavrik-rewarded"], net.Video.LoadedUnits);
        net.Video.Raise("loaded");
        f.Host.Tick();
        // The failed first attempt leaves nothing behind that would show the ad twice.
        Assert.Equal(1, net.Video.Shows);
    }

    [Fact]
    public void After_a_reported_play_the_next_request_builds_a_fresh_wrapper_and_network_object()
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net);
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, f.Report);
        var first = net.Interstitials[0];
        first.Raise("loaded");
        f.Host.Tick();
        first.Raise("closed");
        f.Host.Tick();
        Assert.Equal([EnumAdStatus.Closed], f.Statuses);
        // Reporting the outcome of a play removes the wrapper; after a failed load it stays.
        Assert.Empty(Front.adsDictionary);

        AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, f.Report);
        Assert.Equal(2, net.Interstitials.Count);
        // The used interstitial has been destroyed by the time its successor exists.
        Assert.True(first.Destroyed);
        // The new wrapper starts unloaded and does not take over the state of the played one.
        Assert.False(Front.adsDictionary[EnumAdType.InterstitialAfterLose].IsLoaded);
        Assert.Equal(1, net.Interstitials[1].Loads);
    }

    [Fact]
    public void A_video_wrapper_that_has_reported_its_play_stops_listening_to_the_network_s_one_video()
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net);
        // The three offers share the network's single video object. A wrapper still listening
        // after its report would hear the events of later offers as well.
        for (var offer = 0; offer < 3; offer++)
        {
            AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Report);
            net.Video.Raise("loaded");
            f.Host.Tick();
            net.Video.Raise("closed");
            f.Host.Tick();
        }
        Assert.Equal([EnumAdStatus.Closed, EnumAdStatus.Closed, EnumAdStatus.Closed], f.Statuses);

        // Only the wrapper of the offer under way carries the next event to the main thread.
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Report);
        net.Video.Raise("loaded");
        // Each listening wrapper would queue an action of its own, so three leftovers would make
        // this 4. It has to be read before a tick, which empties the queue.
        Assert.Equal(1, MainThreadHandler.QueuedCount);
    }

    [Fact]
    public void Without_a_loaded_ad_and_without_network_LoadOrPlayAd_reports_NoInternet_and_loads_nothing()
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net) { NetworkReachable = false };
        // Exactly one answer comes, inside the call and without a tick, and the network is not
        // asked to load.
        AdsManager.Instance.LoadOrPlayAd(EnumAdType.RewardedAfterLose, f.Report);
        Assert.Equal([EnumAdStatus.NoInternet], f.Statuses);
        Assert.Equal(0, net.Video.Loads);
    }

    // Play events as the network raises them, in order, and the one outcome the caller must hear.
    [Theory]
    [InlineData(EnumAdType.RewardedAfterLose, "opening,started,closed", EnumAdStatus.Closed)]
    [InlineData(EnumAdType.RewardedAfterLose, "opening,started,rewarded,completed,closed", EnumAdStatus.Completed)]
    [InlineData(EnumAdType.RewardedAfterLose, "rewarded,closed", EnumAdStatus.Completed)]
    [InlineData(EnumAdType.RewardedAfterLose, "closed,rewarded", EnumAdStatus.Closed)]
    [InlineData(EnumAdType.RewardedAfterLose, "leaving,closed", EnumAdStatus.Completed)]
    [InlineData(EnumAdType.InterstitialAfterLose, "opening,closed", EnumAdStatus.Closed)]
    [InlineData(EnumAdType.InterstitialAfterLose, "opening,leaving,closed", EnumAdStatus.Completed)]
    public void The_first_play_event_decides_the_single_reported_outcome(EnumAdType type, string events, EnumAdStatus expected)
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net);
        AdsManager.Instance.LoadThenPlayAd(type, f.Report);
        // The interstitial exists only once it has been requested, so it is looked up after the
        // call; the video is there from the start.
        FakeFullScreen ad = type == EnumAdType.RewardedAfterLose ? net.Video : net.Interstitials[0];
        ad.Raise("loaded");
        f.Host.Tick();
        Assert.Equal(1, ad.Shows);
        // The events are raised within one frame, so their order alone decides. "opening" and
        // "started" settle nothing, "closed" gives Closed, and "rewarded" or "leaving" gives
        // Completed. Thus "rewarded,closed" ends as Completed and "closed,rewarded" as Closed.
        foreach (var e in events.Split(',')) ad.Raise(e);
        f.Host.Tick();
        // The second frame would expose an additional report from the events after the deciding
        // one.
        f.Host.Tick();
        Assert.Equal([expected], f.Statuses);
    }

    [Fact]
    public void Events_raised_on_other_threads_in_one_frame_are_reported_in_order_on_the_main_thread_in_the_next()
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net);
        var main = Environment.CurrentManagedThreadId;
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Report);
        // This load stays unanswered for now, so that its failure can arrive together with the
        // video's reward.
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, f.Report);
        net.Video.Raise("loaded"); // the video plays; its outcome will come in the same burst
        f.Host.Tick();

        var raised = new Thread(() =>
        {
            // Both events come from one thread, which fixes their order and makes the expected
            // list exact.
            net.Interstitials[0].Raise("failed");
            net.Video.Raise("rewarded");
        });
        raised.Start();
        // Waits until both events are queued, and fails instead of hanging if raising them blocks.
        Assert.True(raised.Join(Patience.Reply));
        // Nothing may be reported on the raising thread itself.
        Assert.Empty(f.Statuses);
        f.Host.Tick();
        Assert.Equal([EnumAdStatus.FailedToLoad, EnumAdStatus.Completed], f.Statuses);
        Assert.All(f.ReportThreads, t => Assert.Equal(main, t));
    }

    [Fact]
    public void A_network_that_throws_on_load_or_show_still_gets_an_answer_to_the_caller()
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net);
        // The exception comes out of the network's load call itself, with no event raised. The
        // front has to turn it into the same answer as a failed load.
        net.Video.ThrowOnLoad = new InvalidOperationException("sdk broke");
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Report);
        f.Host.Tick();
        Assert.Equal([EnumAdStatus.FailedToLoad], f.Statuses);
        Assert.True(f.Host.Runtime.Log.Contains("Error loading ad! Error: sdk broke"));

        net.Video.ThrowOnLoad = null;
        net.Video.ThrowOnShow = new InvalidOperationException("no window");
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, f.Report);
        net.Video.Raise("loaded");
        // The first frame delivers "loaded" and tries to show the ad, which throws; the second
        // gives a queued answer its turn.
        f.Host.Tick();
        f.Host.Tick();
        // Not shown at all is not closed: the caller hears that the ad could not be loaded.
        Assert.Equal([EnumAdStatus.FailedToLoad, EnumAdStatus.FailedToLoad], f.Statuses);
        Assert.True(f.Host.Runtime.Log.Contains("Error playing ad! Error: no window"));
        // A show that threw must not leave the front believing that an ad is on screen, as no
        // "closed" event would ever end that state.
        Assert.False(AdsManager.Instance.IsAdPlaying());
        // A failed show drops the wrapper, as a finished play does, while a failed load keeps it.
        Assert.Empty(Front.adsDictionary);
    }

    [Theory]
    [InlineData(EnumAdType.RewardedAfterLose)]
    [InlineData(EnumAdType.InterstitialAfterLose)]
    public void A_load_the_network_never_answers_fails_after_its_time_limit_and_a_late_ad_waits_for_the_next_request(EnumAdType type)
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net);
        AdsManager.Instance.LoadThenPlayAd(type, f.Report);
        FakeFullScreen ad = type == EnumAdType.RewardedAfterLose ? net.Video : Assert.Single(net.Interstitials);
        // Stops 0.01 s before the limit, when nothing may be reported yet; the next step of 0.02 s
        // ends 0.01 s past it.
        f.Host.Advance(AdsManager.LoadTimeLimit - 0.01);
        Assert.Empty(f.Statuses);
        f.Host.Advance(0.02);
        Assert.Equal([EnumAdStatus.FailedToLoad], f.Statuses);

        // The ad that arrives late is kept, shown by nobody, and plays at once on the next request.
        ad.Raise("loaded");
        // Runs a whole further limit, so that neither a late show nor a second timeout can go
        // unnoticed.
        f.Host.Advance(AdsManager.LoadTimeLimit + 1);
        Assert.Equal(0, ad.Shows);
        Assert.Equal([EnumAdStatus.FailedToLoad], f.Statuses);
        AdsManager.Instance.LoadThenPlayAd(type, f.Report);
        // One load in all: the second request showed the late ad instead of asking the network
        // again.
        Assert.Equal((1, 1), (ad.Loads, ad.Shows));
        ad.Raise("closed");
        // Passes the limit once more after the play, to prove that no timer is left that could
        // report a failure on top of Closed.
        f.Host.Advance(AdsManager.LoadTimeLimit + 1);
        Assert.Equal([EnumAdStatus.FailedToLoad, EnumAdStatus.Closed], f.Statuses);
    }

    [Fact]
    public void Unit_ids_come_from_the_settings_and_only_the_rewarded_type_is_a_video()
    {
        using var f = new AdsFixture(new FakeAdNetwork());
        AdsConfig.Apply(new GameSettings { AdUnitInterstitial = "i-1", AdUnitRewarded = "r-1" });
        Assert.Equal("i-1", EnumAdType.InterstitialAfterLose.GetUnitId());
        Assert.Equal("r-1", EnumAdType.RewardedAfterLose.GetUnitId());
        // EMPTY stands for no ad and has no unit, so asking for one is an error rather than an
        // empty id.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => EnumAdType.EMPTY.GetUnitId());
        Assert.Equal("adType", e.ParamName);
        // The values come in numeric order, with the rewarded type in the middle. A new enum
        // member needs its own place in this list.
        Assert.Equal([false, true, false], Enum.GetValues<EnumAdType>().Select(t => t.IsVideoAds()));
    }

    [Fact]
    public void The_mock_wrapper_succeeds_inside_the_call()
    {
        var mock = new AdWrapperMock();
        var answers = new List<string>();
        // The callback already sees IsLoaded as true, and no host or tick is involved.
        mock.Load(ok => answers.Add($"load {ok} {mock.IsLoaded}"));
        mock.Play(ok => answers.Add($"play {ok}"));
        Assert.Equal(["load True True", "play True"], answers);
    }

    [Fact]
    public void The_hand_off_runs_at_once_before_a_handler_exists_and_waits_a_frame_for_work_queued_while_it_drains()
    {
        using var f = new AdsFixture(new FakeAdNetwork());
        var ran = new List<string>();
        // With no handler there is no frame to wait for, so the action runs inside the call.
        MainThreadHandler.AddAction(() => ran.Add("early"));
        Assert.Equal(["early"], ran);

        MainThreadHandler.EnsureExists(f.Host.Runtime);
        MainThreadHandler.AddAction(() =>
        {
            ran.Add("first");
            // Work added while the queue drains waits for the next frame. Otherwise an action that
            // keeps adding itself could hold one frame forever.
            MainThreadHandler.AddAction(() => ran.Add("queued while draining"));
        });
        // A null action is accepted and has no effect on the actions around it.
        MainThreadHandler.AddAction(null);
        MainThreadHandler.AddAction(() => ran.Add("second"));
        // From the moment the handler exists, actions wait for a tick, even when they are added on
        // the main thread.
        Assert.Equal(["early"], ran);
        f.Host.Tick();
        Assert.Equal(["early", "first", "second"], ran);
        f.Host.Tick();
        Assert.Equal(["early", "first", "second", "queued while draining"], ran);
    }

    [Fact]
    public void The_hand_off_keeps_working_in_the_next_scene()
    {
        using var f = new AdsFixture(new FakeAdNetwork());
        f.Host.Runtime.Scenes.Register(0, "menu", _ => { });
        f.Host.Runtime.Scenes.Register(1, "battle", _ => { });
        f.Host.Runtime.Scenes.LoadScene(0);
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, f.Report);
        // The scene changes between the request and the network's answer. The handler must outlive
        // the first scene, or the failure raised next would have nothing to deliver it.
        f.Host.Runtime.Scenes.LoadScene(1);
        ((FakeAdNetwork)AdNetwork.Current).Interstitials[0].Raise("failed");
        f.Host.Tick();
        Assert.Equal([EnumAdStatus.FailedToLoad], f.Statuses);
    }

    [Fact]
    public void A_banner_view_requests_and_loads_its_banner_at_the_bottom_when_created_and_hides_it_when_gone()
    {
        var net = new FakeAdNetwork();
        using var f = new AdsFixture(net);
        var go = new GameObject("Popup");
        // Adding the component is enough to request and load the banner; no tick is needed.
        var view = go.AddComponent<BannerAdsView>();
        var (unit, size, position, banner) = Assert.Single(net.Banners);
        Assert.Equal(("tavrik-banner", AdSize.Banner, AdPosition.Bottom), (unit, size, position));
        Assert.Single(net.Initialized); // the first banner request starts the network
        view.Hide();
        view.Show();
        // Destroying the view only hides the banner: the calls below end with "hide" and contain
        // no "destroy". They also show that creation loads the banner without calling Show.
        go.Destroy();
        Assert.Equal(["load", "hide", "show", "hide"], banner.Calls);
    }
}
