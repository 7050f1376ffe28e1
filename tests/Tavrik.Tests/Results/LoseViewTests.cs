/*
 * Checks the offer to continue after a lost stage: its countdown, the rewarded video, the notice
 * shown when the video fails, and leaving. The nested Offer loads a held battle, opens the lose
 * view and collects each reported outcome, true for continuing and false for ending the run. Tests
 * move to moments counted from the opening, tap the real buttons and answer the recorded ad
 * requests themselves. Asking for a video holds the countdown until the request is settled, and an
 * offer reports at most one outcome.
 */
using Game.Core.Ads;
using Game.Scripts.Results;
using Localize;

namespace Tavrik.Tests.Results;

public class LoseViewTests
{
    private sealed class Offer : IDisposable
    {
        public EndOfRunFixture F { get; } = new();
        public LoseView View { get; }
        public List<bool> Outcomes { get; } = new();
        /// <summary>
        /// Host time at which the offer opened; At subtracts the time already passed, so its
        /// argument is a moment and not a duration, and moments must be given in rising order.
        /// </summary>
        private readonly double _opened;

        public Offer()
        {
            var battle = F.LoadBattle();
            View = (LoseView)battle._loseView!;
            battle.ShowLoseAnimation(Outcomes.Add);
            _opened = F.Host.Runtime.Time.Time;
        }

        /// <summary>Runs until <paramref name="seconds"/> after the offer opened.</summary>
        public void At(double seconds) => F.Host.Advance(_opened + seconds - F.Host.Runtime.Time.Time);

        public string Shown => View._loseViewText.Content;
        /// <summary>
        /// Counts the tick clips played since the fixture was created.
        /// </summary>
        public int Ticks => F.Played(LoseView.TickSound);
        public void Watch() => F.Host.Tap(View._adsButton.GameObject);
        public void Leave() => F.Host.Tap(View._exitButton.GameObject);
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Left_alone_it_counts_down_from_ten_with_a_tick_each_second_and_ends_the_run_after_eleven()
    {
        using var o = new Offer();
        var shown = new List<string>();
        for (var s = 0; s <= 10; s++)
        {
            // Sampling half a second past each change keeps clear of the edge: at 3.5 seconds
            // three changes have passed and "7" is shown.
            o.At(s + 0.5);
            shown.Add(o.Shown);
        }
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], shown);
        // Eleven numbers but ten ticks, because the opening "10" makes no sound.
        Assert.Equal(10, o.Ticks);
        Assert.Empty(o.Outcomes);

        // The "0" keeps its own second, so the run ends at 11 seconds and not at 10.
        o.At(11.05);
        // The countdown reports once; the leave that follows it has nothing more to report.
        Assert.Equal([false], o.Outcomes);
        // The outcome is reported while the view is still up; it disappears within the following
        // second.
        Assert.True(o.View.GameObject.ActiveSelf);
        o.At(11.9);
        Assert.False(o.View.GameObject.ActiveSelf);
        Assert.Equal(10, o.Ticks);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void The_video_can_be_asked_for_only_while_two_or_more_seconds_are_left(int secondsShown, bool asks)
    {
        using var o = new Offer();
        // Turns the number wanted into a moment in the middle of its second: 2 gives 10 - 2 + 0.5
        // = 8.5 seconds.
        o.At(10 - secondsShown + 0.5);
        Assert.Equal(secondsShown.ToString(), o.Shown);
        o.Watch();
        Assert.Equal(asks ? [EnumAdType.RewardedAfterLose] : [], o.F.Ads.Requests.Select(r => r.Type));
        // The waiting indicator must not start for a press that was refused.
        Assert.Equal(asks, o.F.Changer.SimpleIntervalLoading!.IsRunning);
    }

    [Fact]
    public void A_watched_video_continues_the_run_once_and_the_countdown_never_resumes()
    {
        using var o = new Offer();
        o.At(3.5);
        o.Watch();
        var waiting = o.F.Changer.SimpleIntervalLoading!;
        Assert.True(waiting.IsRunning);
        o.At(8);
        Assert.Equal("7", o.Shown); // held while the video is asked for

        o.F.Ads.Answer(EnumAdStatus.Completed);
        Assert.Equal([true], o.Outcomes);
        Assert.False(waiting.IsRunning);
        // Both buttons are pressed after the reward, and the long wait would let a resumed
        // countdown run out; neither may add an outcome or a request.
        o.Watch();
        o.Leave();
        o.At(30);
        Assert.Equal([true], o.Outcomes);
        Assert.Single(o.F.Ads.Requests);
        // The ticks came at 1, 2 and 3 seconds, before the video was asked for.
        Assert.Equal(3, o.Ticks);
        Assert.False(o.View.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(EnumAdStatus.Closed, EnumLocalizeName.Battle_Ad_Video_Continue)]
    [InlineData(EnumAdStatus.FailedToLoad, EnumLocalizeName.Battle_Ad_Video_Failed)]
    [InlineData(EnumAdStatus.NoInternet, EnumLocalizeName.Battle_Ad_Video_Failed)]
    public void A_video_that_is_not_watched_shows_its_notice_and_OK_resumes_the_count_a_second_later(EnumAdStatus status, EnumLocalizeName notice)
    {
        using var o = new Offer();
        o.At(3.5);
        o.Watch();
        o.F.Ads.Answer(status);
        Assert.False(o.F.Changer.SimpleIntervalLoading!.IsRunning);
        Assert.True(o.View.IsNoticeShown);
        var message = o.View._textLocalizeController.GetText().Content;
        Assert.Equal(LocalizeManager.GetText(notice), message);
        // The count is held while the notice is up, not only while the video is loading.
        o.At(9);
        Assert.Equal("7", o.Shown);
        Assert.Empty(o.Outcomes);

        o.F.Host.Tap(o.View._onAdsFailOKButton.GameObject);
        o.F.Host.Tap(o.View._onAdsFailOKButton.GameObject); // a second press while it fades changes nothing
        // OK was pressed at 9 seconds, so the next number is due at 10: the checks at 9.95 and
        // 10.05 enclose that change. A second countdown started by the double press would show as
        // a number lower than "5" at 11.05.
        o.At(9.95);
        Assert.Equal("7", o.Shown);
        o.At(10.05);
        Assert.Equal("6", o.Shown);
        o.At(11.05);
        Assert.Equal("5", o.Shown);
        o.At(11.5);
        Assert.False(o.View.IsNoticeShown);

        // The player may ask again.
        o.Watch();
        Assert.Equal(2, o.F.Ads.Requests.Count);
    }

    [Fact]
    public void A_second_request_withdraws_the_old_notice_and_only_its_own_answer_counts()
    {
        using var o = new Offer();
        o.At(3.5);
        o.Watch();
        o.F.Ads.Answer(EnumAdStatus.FailedToLoad);
        Assert.True(o.View.IsNoticeShown);
        o.Watch();
        Assert.Equal(2, o.F.Ads.Requests.Count);
        Assert.False(o.View.IsNoticeShown);
        // If this resumed the countdown, the "7" below would have run down during the second
        // request.
        o.View.OnAdsFailOk(); // the old notice's OK, as it was pressed in the same moment
        // Invoked directly on the first request, as Answer reaches only the latest one; it must
        // not grant the reward.
        o.F.Ads.Requests[0].Callback!(EnumAdStatus.Completed); // a late answer to the first request
        o.At(30);
        Assert.Equal("7", o.Shown); // held for as long as the second request runs
        Assert.Empty(o.Outcomes);

        o.F.Ads.Answer(EnumAdStatus.Completed);
        // The same request is answered twice, and only the first answer may be reported.
        o.F.Ads.Answer(EnumAdStatus.Completed);
        Assert.Equal([true], o.Outcomes);
    }

    [Fact]
    public void An_answer_after_the_battle_screen_has_gone_grants_nothing()
    {
        using var o = new Offer();
        o.At(3.5);
        o.Watch();
        // Loading the menu takes the battle away while the request is still open, so the answer
        // arrives with no offer left to continue.
        o.F.Host.Runtime.Scenes.LoadScene(Game.Scenes.GameScenes.Menu);
        o.F.Host.Tick();
        o.F.Ads.Answer(EnumAdStatus.Completed);
        Assert.Empty(o.Outcomes);
    }

    [Fact]
    public void A_video_the_network_never_answers_shows_the_failed_load_notice_after_ten_seconds()
    {
        using var o = new Offer();
        var network = new Tavrik.Tests.Ads.FakeAdNetwork();
        o.F.Host.Runtime.Services.Set<IAdsManager>(null); // back to the real front, on this network
        Game.Platform.AdNetwork.Install(network);
        o.At(3.5);
        o.Watch();
        Assert.Equal(1, network.Video.Loads);
        // The limit runs from the request at 3.5 seconds, not from the opening; the two checks lie
        // 0.1 seconds on either side of it.
        o.At(3.5 + AdsManager.LoadTimeLimit - 0.1);
        Assert.False(o.View.IsNoticeShown);
        o.At(3.5 + AdsManager.LoadTimeLimit + 0.1);
        Assert.True(o.View.IsNoticeShown);
        Assert.Equal(LocalizeManager.GetText(EnumLocalizeName.Battle_Ad_Video_Failed), o.View._textLocalizeController.GetText().Content);
        Assert.False(o.F.Changer.SimpleIntervalLoading!.IsRunning);
        Assert.Equal("7", o.Shown);
        o.F.Host.Tap(o.View._onAdsFailOKButton.GameObject);
        // Just over the one second that passes between OK and the next number.
        o.F.Host.Advance(1.05);
        Assert.Equal("6", o.Shown);
        // The video was loaded but must not be shown once the request has timed out.
        Assert.Equal(0, network.Video.Shows);
    }

    [Fact]
    public void Leaving_reports_once_and_takes_no_later_press()
    {
        using var o = new Offer();
        o.At(2.5);
        o.Leave();
        o.Leave();
        o.Watch();
        // Long past the eleven seconds of a full countdown, so one still running after the exit
        // would have reported a second false.
        o.At(20);
        Assert.Equal([false], o.Outcomes);
        Assert.Empty(o.F.Ads.Requests);
        // Ticks at 1 and 2 seconds only: leaving at 2.5 stops the sound along with the count.
        Assert.Equal(2, o.Ticks);
    }
}
