using System.Collections.Concurrent;
using Game.Core.History;
using Game.Core.Menu;
using Game.Platform;
using Game.Scripts.Battle;
using Game.Scripts.Online;
using Tavrik.Engine.Hosts;
using Tavrik.Online;

namespace Tavrik.Tests.Online;

[Collection(RealThreads.Name)]
public class OnlineSessionTests
{
    private const double FrameDelay = 0.015; // the signal's frame reaches the screen 15 ms after its tick

    // Where the press falls: "lead-in", "ready" (after the lead-in, before the signal), "unseen" (the
    // signal has come but its frame is not yet on screen), or a time after the presented frame.
    [Theory]
    [InlineData("lead-in", null)]
    [InlineData("ready", null)]
    [InlineData("unseen", null)]
    [InlineData("0.237", 237)]
    [InlineData("0.0995", 100)]  // the service, not the game, calls anything under 100 ms a guess
    [InlineData("3.5", DuelRules.MaxReactionMs)]
    public void A_tap_is_judged_from_the_frame_that_showed_the_signal(string when, int? reactionMs)
    {
        using var host = new HeadlessHost();
        var duel = new FakeOnlineDuel();
        var session = new OnlineSession(host.Runtime, duel);
        int shown = 0;
        session.ShowSignal += () => shown++;

        duel.Exchange(1, leadInMs: 500);
        host.Advance(0.01);
        Assert.Equal(OnlinePhase.LeadIn, session.Phase);
        if (when == "lead-in")
        {
            // The banner and the show-off: a press is not judged, and nothing is sent.
            session.Tap(host.Runtime.Time.UnscaledTime);
            Thread.Sleep(50);
            Assert.Empty(duel.Reports);
            Assert.Equal(OnlinePhase.LeadIn, session.Phase);
            return;
        }
        host.Advance(0.6);
        if (when == "ready") session.Tap(host.Runtime.Time.UnscaledTime);

        host.Runtime.PresentsEveryTick = false;
        var woken = 0;
        host.Runtime.Wake = () => Interlocked.Increment(ref woken);
        duel.Signal(1);
        Assert.Equal(1, woken); // the signal wakes the frame loop the moment it arrives
        host.Tick();
        if (when is not ("lead-in" or "ready"))
        {
            Assert.Equal((OnlinePhase.Signal, 1), (session.Phase, shown));
            // ... and its frame is presented at once, not at the next due time.
            Assert.True(host.Runtime.TakePresentAtOnce());
            var shownAt = host.Runtime.Time.UnscaledTime + FrameDelay;
            if (when == "unseen") session.Tap(shownAt - 0.005);
            host.Advance(0.02);
            host.Runtime.FramePresented(shownAt);
            if (when != "unseen") Assert.Equal(shownAt, session.SignalShownAt);
            if (when != "unseen") session.Tap(shownAt + double.Parse(when, System.Globalization.CultureInfo.InvariantCulture));
        }
        session.Tap(host.Runtime.Time.UnscaledTime + 5); // a second press of the same exchange is not sent
        Assert.True(SpinWait.SpinUntil(() => !duel.Reports.IsEmpty, 2000));
        Thread.Sleep(50);
        var report = Assert.Single(duel.Reports);
        Assert.Equal((1, reactionMs is null, reactionMs ?? 0), (report.Exchange, report.Early, report.ReactionMs));
        Assert.Equal(reactionMs, session.ReportedReactionMs);
    }

    [Fact]
    public void A_signal_for_another_exchange_or_after_this_side_reported_shows_nothing()
    {
        using var host = new HeadlessHost();
        var duel = new FakeOnlineDuel();
        var session = new OnlineSession(host.Runtime, duel);
        int shown = 0;
        session.ShowSignal += () => shown++;
        duel.Exchange(2, leadInMs: 0);
        duel.Signal(1);
        host.Advance(0.01);
        Assert.Equal((OnlinePhase.LeadIn, 0), (session.Phase, shown));
        session.Tap(host.Runtime.Time.UnscaledTime); // early
        duel.Signal(2);
        host.Advance(0.01);
        Assert.Equal((OnlinePhase.Reported, 0), (session.Phase, shown));

        duel.Outcome(new OutcomeMessage(2, OutcomeKind.FalseStart, null, new SideResult(null, true), SideResult.None, 0, 0, false, false, 2000));
        host.Advance(0.01);
        Assert.Equal(OnlinePhase.Result, session.Phase);
    }

    [Fact]
    public void Decided_online_exchanges_are_kept_marked_online_with_the_opponent_s_name_and_counted_as_online_wins()
    {
        using var host = new HeadlessHost();
        var duel = new FakeOnlineDuel();
        var session = new OnlineSession(host.Runtime, duel);
        duel.Match("=Ada, \"the fast\"", fighter: 8);
        SideResult Reaction(int ms) => new(ms, false);
        void Exchange(OutcomeMessage outcome)
        {
            duel.Exchange(outcome.Exchange, 0);
            duel.Outcome(outcome);
        }
        Exchange(new OutcomeMessage(1, OutcomeKind.Won, true, Reaction(187), Reaction(231), 1, 0, false, false, 3000));
        Exchange(new OutcomeMessage(2, OutcomeKind.Draw, null, Reaction(200), Reaction(200), 1, 0, false, false, 2000));   // not decided
        Exchange(new OutcomeMessage(3, OutcomeKind.Won, false, new SideResult(null, true), SideResult.None, 1, 1, false, false, 3000));
        var last = new OutcomeMessage(4, OutcomeKind.Won, false, Reaction(300), Reaction(250), 1, 2, true, false, 0);
        Exchange(last);
        // Heard again (back at the finished match), and by a session that never saw it begin: kept once.
        duel.Match("=Ada, \"the fast\"", fighter: 8);
        duel.Outcome(last);
        var reopened = new FakeOnlineDuel();
        _ = new OnlineSession(host.Runtime, reopened);
        reopened.Match("=Ada, \"the fast\"", fighter: 8);
        reopened.Outcome(last);
        host.Advance(0.01);

        var kept = ReactionHistory.Store.All();
        Assert.Equal([EnumExchangeOutcome.Win, EnumExchangeOutcome.EarlyTap, EnumExchangeOutcome.Lose], kept.Select(r => r.Outcome));
        Assert.All(kept, r => Assert.Equal((EnumGameMenuPlayerType.Online, "=Ada, \"the fast\"", EnumCharacter.NinjaCat), (r.Mode, r.OpponentName, r.Opponent)));
        Assert.Equal((0.187f, 0.231f), (kept[0].PlayerTime!.Value, kept[0].OpponentTime));
        Assert.Null(kept[2].PlayerTime); // a lost exchange keeps no time of the player's
        var stats = new ReactionStats(kept);
        Assert.Equal((1, 3), (stats.OnlineWins, stats.OnlineExchanges));
        Assert.Empty(stats.WinRates); // the rates by fighter are against the computer's
        // The export keeps the name as one field, and never as a formula.
        Assert.EndsWith(",win,no,\"'=Ada, \"\"the fast\"\"\"\n", ReactionHistory.ToCsv(kept.Take(1)));
    }

    [Fact]
    public void Answers_and_failures_of_the_lobby_come_back_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        var session = new OnlineSession(host.Runtime, new FakeOnlineDuel());
        var answers = new List<(RoomAnswer Answer, bool OnMain)>();
        var main = Environment.CurrentManagedThreadId;
        session.Connect(failure => Assert.Null(failure));
        Assert.True(Tavrik.Tests.Ranking.Pump.Until(host, () => session.Phase == OnlinePhase.Lobby));
        session.CreateRoom(0, a => answers.Add((a, Environment.CurrentManagedThreadId == main)));
        Assert.True(Tavrik.Tests.Ranking.Pump.Until(host, () => answers.Count == 1));
        Assert.Equal((true, "K7QX2M", true, OnlinePhase.Waiting), (answers[0].Answer.Ok, answers[0].Answer.Code, answers[0].OnMain, session.Phase));
        session.Cancel();
        session.QuickMatch(0, a => answers.Add((a, Environment.CurrentManagedThreadId == main)));
        Assert.True(Tavrik.Tests.Ranking.Pump.Until(host, () => answers.Count == 2));
        Assert.Equal((false, OnlineTexts.Offline, true), (answers[1].Answer.Ok, answers[1].Answer.Error, answers[1].OnMain));
    }

    // In a match, a connection that stays away past the grace is given up (the service has given the
    // match away by then), and so is one that comes back to a match the service no longer seats it in;
    // one back in time and seated again, or one lost in the lobby, is left to its retries.
    [Theory]
    [InlineData(true, "never", true)]
    [InlineData(true, "seated", false)]
    [InlineData(true, "not seated", true)]
    [InlineData(false, "never", false)]
    public void A_connection_away_past_the_grace_or_back_to_no_match_is_given_up(bool inMatch, string back, bool givenUp)
    {
        using var host = new HeadlessHost();
        var duel = new FakeOnlineDuel();
        var session = new OnlineSession(host.Runtime, duel) { GiveUpAfter = TimeSpan.FromMilliseconds(200), SeatedWithin = TimeSpan.FromMilliseconds(200) };
        string? lost = null;
        session.Lost += why => lost = why;
        session.Connect(failure => Assert.Null(failure));
        Assert.True(Tavrik.Tests.Ranking.Pump.Until(host, () => session.Phase == OnlinePhase.Lobby));
        if (inMatch)
        {
            duel.Match("Ada", 2);
            duel.Exchange(1, leadInMs: 5000);
        }
        duel.Reconnect(true);
        host.Advance(0.01);
        if (back != "never") duel.Reconnect(false);
        if (back == "seated") duel.Match("Ada", 2);
        var end = DateTime.UtcNow.AddMilliseconds(600);
        while (DateTime.UtcNow < end) { host.Tick(); Thread.Sleep(5); }
        Assert.Equal(givenUp, lost is not null);
        Assert.Equal(givenUp, session.Phase == OnlinePhase.Offline);
        Assert.Equal(givenUp, SpinWait.SpinUntil(() => duel.Calls.Contains("dispose"), givenUp ? 2000 : 100));
    }
}
