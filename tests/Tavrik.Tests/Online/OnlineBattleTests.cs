using Game.Scenes;
using Game.Scripts.Battle;
using Game.Scripts.Online;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;
using Tavrik.Online;
using Tavrik.Tests.BattleScreen;

namespace Tavrik.Tests.Online;

/// <summary>
/// The online battle scene with a fake connection: a visit whose session is matched with "Nadia", the
/// scene loaded as the lobby loads it, and the connection's messages raised by the test. The session
/// sends on pool threads, so these run with the other classes that wait for real threads.
/// </summary>
internal sealed class OnlineBattleFixture : IDisposable
{
    public const int LeadInMs = 7300;
    public HeadlessHost Host { get; }
    public FakeOnlineDuel Duel { get; } = new();
    public OnlineSession Session { get; }

    public OnlineBattleFixture(bool rulesSeen = true, bool exchangeBeforeLoad = false, OutcomeMessage? overBeforeLoad = null)
    {
        Host = new HeadlessHost(random: new PinnedRng(0));
        if (rulesSeen) Host.Runtime.Prefs.SetInt(OnlineBattle.RulesShownPref, 1);
        GameScenes.Register(Host.Runtime);
        Session = new OnlineSession(Host.Runtime, Duel);
        OnlineVisit.Begin(Session);
        Duel.Match(new MatchInfo("K7QX2M", Side.A, new DuelPlayerView("Aki", "JP", (int)EnumCharacter.Frog), new DuelPlayerView("Nadia", "FR", (int)EnumCharacter.BakerBear)));
        if (exchangeBeforeLoad) Duel.Exchange(1, LeadInMs);
        if (overBeforeLoad is { } over) Duel.Outcome(over);
        Host.Tick();
        Host.Runtime.Scenes.LoadScene(GameScenes.OnlineBattle);
        Host.Tick();
    }

    public OnlineBattle Battle => Host.Runtime.Scenes.FindComponent<OnlineBattle>()!;
    public BattleView View => Battle.View;
    public double Now => Host.Runtime.Time.UnscaledTime;

    /// <summary>Exchange <paramref name="n"/> begins and its lead-in plays out to the wait for the signal.</summary>
    public void ToTheWait(int n = 1, int winsYou = 0, int winsOpponent = 0, int earlyYou = 0)
    {
        Duel.Exchange(new ExchangeStart(n, winsYou, winsOpponent, earlyYou, 0, LeadInMs));
        Host.Advance(LeadInMs / 1000.0 + 0.5);
    }

    /// <summary>The signal arrives; its frame reaches the screen 15 ms after the tick that drew it. Returns when it was presented.</summary>
    public double Signal(int n = 1, Action? firstFrame = null)
    {
        Host.Runtime.PresentsEveryTick = false;
        Duel.Signal(n);
        Host.Tick();
        firstFrame?.Invoke(); // what the frame on its way to the screen holds
        var shownAt = Now + 0.015;
        Host.Advance(0.015);
        Host.Runtime.FramePresented(shownAt);
        Host.Runtime.PresentsEveryTick = true;
        return shownAt;
    }

    /// <summary>
    /// A press at <paramref name="time"/> (unscaled clock), read in its own tick: Space, Enter, a pad's
    /// A, or a tap on the lower half.
    /// </summary>
    public void PressAt(double time, string with = "space")
    {
        var input = Host.Runtime.Input;
        var at = new Vector2(540, 1500);
        switch (with)
        {
            case "pad": input.QueuePad(new PadEvent(0, PadButton.A, true, time)); break;
            case "tap": input.QueuePointer(new PointerEvent(0, PointerPhase.Down, at, time)); break;
            default: input.QueueKey(new KeyEvent(with == "enter" ? Key.Enter : Key.Space, true, Time: time)); break;
        }
        Host.Advance(Math.Max(0, time - Now) + 0.002);
        switch (with)
        {
            case "pad": input.QueuePad(new PadEvent(0, PadButton.A, false)); break;
            case "tap": input.QueuePointer(new PointerEvent(0, PointerPhase.Up, at)); break;
            default: input.QueueKey(new KeyEvent(with == "enter" ? Key.Enter : Key.Space, false)); break;
        }
        Host.Tick();
    }

    /// <summary>The report this side sent, once the pool thread has handed it over.</summary>
    public StrikeReport Report()
    {
        Assert.True(SpinWait.SpinUntil(() => !Duel.Reports.IsEmpty, (int)Patience.Reply.TotalMilliseconds), "no report was sent");
        Thread.Sleep(30);
        return Assert.Single(Duel.Reports);
    }

    public void Outcome(OutcomeMessage o, double settle = 0.5)
    {
        Duel.Outcome(o);
        Host.Advance(settle);
    }

    public string Status => Battle.StatusLine;
    public string ResultWord => View._exchangeResult is { } t && t.GameObject.ActiveInHierarchy ? t.Content : "";
    public string ResultLine => View._exchangeTime is { } t && t.GameObject.ActiveInHierarchy ? t.Content : "";

    public bool Lit(Image lamp) => lamp.Color != TwoPlayerBattleView.LampOff;

    public void Dispose()
    {
        OnlineVisit.End();
        Host.Dispose();
    }
}

[Collection(RealThreads.Name)]
public class OnlineBattleTests
{
    private static SideResult Ms(int ms) => new(ms, false);
    private static readonly SideResult Early = new(null, true);

    private static OutcomeMessage Won(bool youWon, SideResult you, SideResult opponent, int winsYou, int winsOpponent, bool over = false) =>
        new(1, OutcomeKind.Won, youWon, you, opponent, winsYou, winsOpponent, over, false, over ? 0 : 3000);

    [Fact]
    public void An_exchange_is_played_through_from_the_signal_s_frame_to_both_times_and_neither_is_shown_before_the_outcome()
    {
        // The first exchange began while the scene was loading: the screen picks it up where it stands.
        using var f = new OnlineBattleFixture(exchangeBeforeLoad: true);
        Assert.Equal(("Aki", "Nadia"), (f.Battle.MyName.Content, f.Battle.TheirName.Content));
        Assert.Equal(EnumCharacter.BakerBear, f.View.GetEnemyContainer()!.Character);
        Assert.Equal("Round 1 · 0–0", f.View._stageIndicatorText.Content);
        f.Host.Advance(OnlineBattleFixture.LeadInMs / 1000.0 + 0.5);

        var signal = f.View._attackPopUp.GetComponent<Image>()!.Sprite;
        (Sprite? Sprite, Rect WorldBounds, Color Color) first = default;
        var shownAt = f.Signal(firstFrame: () => first = f.Host.Draw().Quads.Single(q => q.Sprite == signal));
        // The frame the player is timed from shows the signal whole, as the one-player duel's does.
        Assert.Equal(shownAt, f.Session.SignalShownAt);
        Assert.True(f.View._attackPopUp.ActiveInHierarchy);
        Assert.True(first.Color.A >= 0.99f, $"the signal is drawn at alpha {first.Color.A}");

        f.PressAt(shownAt + 0.234);
        var settled = f.Host.Draw().Quads.Single(q => q.Sprite == signal);
        Assert.InRange(first.WorldBounds.Width / settled.WorldBounds.Width, 0.9f, 1.15f);
        var report = f.Report();
        Assert.Equal((1, false, 234), (report.Exchange, report.Early, report.ReactionMs));
        // This side's time and the wait for the other's; nothing of the opponent's result yet.
        Assert.Equal("0.23", f.View._timeText.Content);
        Assert.Equal("You · 0.23 s — waiting for Nadia…", f.Status);
        Assert.Equal("", f.ResultLine);

        f.Outcome(Won(true, Ms(234), Ms(251), 1, 0));
        Assert.Equal(("WIN", "You 0.23 s · Nadia 0.25 s"), (f.ResultWord, f.ResultLine));
        Assert.Equal("", f.Status);
        Assert.Equal(EnumCharacterAnimation.Attack, f.View.GetPlayerContainer()!.Showing);
        Assert.Equal(EnumCharacterAnimation.Lose, f.View.GetEnemyContainer()!.Showing);
        // The signal's sound, the strike's, and the bear's own cry as it falls.
        Assert.All(new[] { "SfxShowGoTavrik", "SfxTavrikHit", "SfxBearLoseTavrik" },
            clip => Assert.Contains(f.Host.Audio.Played, p => p.Path.EndsWith(clip + ".wav", StringComparison.Ordinal)));
        Assert.Equal([true, false], f.Battle.MyLamps.Select(f.Lit));
        Assert.Equal([false, false], f.Battle.TheirLamps.Select(f.Lit));

        // The next exchange's banner carries the score.
        f.Duel.Exchange(new ExchangeStart(2, 1, 0, 0, 0, OnlineBattleFixture.LeadInMs));
        f.Host.Advance(1.2);
        Assert.Equal("Round 2 · 1–0", f.View._stageIndicatorText.Content);
        Assert.Equal("", f.ResultLine);
    }

    // Every way of striking is timed from its own moment, not from the tick that read it.
    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("pad")]
    [InlineData("tap")]
    public void A_key_a_pad_s_A_or_a_tap_strikes_timed_from_when_it_happened(string with)
    {
        using var f = new OnlineBattleFixture();
        f.ToTheWait();
        var shownAt = f.Signal();
        f.Host.Advance(0.4); // read late: the press happened earlier than this
        f.PressAt(shownAt + 0.187, with);
        Assert.Equal((false, 187), (f.Report().Early, f.Report().ReactionMs));
    }

    // What this side did ("early" before the signal, "guess" 85 ms after it, "none"), what the service
    // said, and what the screen says: the word over the road, the line under it, the status line.
    public static TheoryData<string, OutcomeMessage, string, string, string> Outcomes => new()
    {
        { "early", new(1, OutcomeKind.FalseStart, null, Early, SideResult.None, 0, 0, false, false, 2000),
            "", "", "Too early! One more early tap loses the exchange." },
        { "guess", new(1, OutcomeKind.FalseStart, null, Early, SideResult.None, 0, 0, false, false, 2000),
            "", "", "0.08 s is under 0.10 s: a guess, counted as an early tap. One more loses the exchange." },
        { "early", Won(false, Early, SideResult.None, 0, 1), "LOSE", "", "Too early twice: the exchange is lost." },
        { "guess", Won(false, Early, SideResult.None, 0, 1), "LOSE", "", "0.08 s is under 0.10 s: a guess, your second early tap. The exchange is lost." },
        { "none", new(1, OutcomeKind.FalseStart, null, SideResult.None, Early, 0, 0, false, false, 2000),
            "", "", "Nadia tapped too early. Once more and they lose the exchange." },
        { "none", Won(true, SideResult.None, Early, 1, 0), "WIN", "Nadia tapped too early twice: the exchange is yours.", "" },
        { "none", new(1, OutcomeKind.Draw, null, Ms(200), Ms(200), 0, 0, false, false, 2000),
            "DRAW", "You 0.20 s · Nadia 0.20 s", "A draw to the millisecond: 0.20 s each. Fought again." },
        // Times that read the same to the hundredth are given to the millisecond, so a loss never reads as a tie.
        { "none", Won(false, Ms(281), Ms(277), 0, 1), "LOSE", "You 0.281 s · Nadia 0.277 s", "" },
        { "none", Won(true, Ms(230), SideResult.None, 1, 0), "WIN", "You 0.23 s · Nadia did not strike", "" },
        { "none", Won(false, SideResult.None, Ms(250), 0, 1), "LOSE", "You did not strike in time · Nadia 0.25 s", "" },
        { "none", new(1, OutcomeKind.NobodyStruck, null, SideResult.None, SideResult.None, 0, 0, false, false, 2000),
            "", "", "Nobody struck. Fought again." },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_is_said_plainly(string press, OutcomeMessage outcome, string word, string line, string status)
    {
        using var f = new OnlineBattleFixture();
        var twice = outcome.Kind == OutcomeKind.Won && outcome.You.Early;
        f.ToTheWait(earlyYou: twice ? 1 : 0);
        if (press == "early")
        {
            f.PressAt(f.Now);
            Assert.True(f.Report().Early);
            // The early-tap mark at once, before the service has answered.
            Assert.True(f.View._loseImage.ActiveInHierarchy);
        }
        else
        {
            var shownAt = f.Signal();
            if (press == "guess")
            {
                f.PressAt(shownAt + 0.085);
                Assert.Equal(85, f.Report().ReactionMs);
                Assert.True(f.View._loseImage.ActiveInHierarchy);
            }
        }
        f.Outcome(outcome);
        Assert.Equal((word, line, status), (f.ResultWord, f.ResultLine, f.Status));
        Assert.False(f.View._attackPopUp.ActiveInHierarchy);
        Assert.Equal(outcome.WinsYou > 0, f.Lit(f.Battle.MyLamps[0]));
        Assert.Equal(outcome.WinsOpponent > 0, f.Lit(f.Battle.TheirLamps[0]));
    }

    [Fact]
    public void The_match_s_result_offers_a_rematch_that_both_must_ask_for_and_a_way_back_to_the_lobby()
    {
        using var f = new OnlineBattleFixture();
        f.ToTheWait();
        f.Signal();
        f.Outcome(Won(true, Ms(240), Ms(260), 2, 1, over: true), settle: OnlineBattle.ResultPanelDelay + 0.2);
        Assert.True(f.Battle.ResultShown);
        var panel = f.Battle.Result;
        Assert.Equal("VICTORY!", panel.Title.Content);
        Assert.Equal(("Aki", "2", "Nadia", "1"), (panel.Sides[0].Name.Content, panel.Sides[0].Wins.Content, panel.Sides[1].Name.Content, panel.Sides[1].Wins.Content));
        Assert.Equal(("Best 0.24 s", "Best 0.26 s"), (panel.Sides[0].Best.Content, panel.Sides[1].Best.Content));

        f.Duel.AskRematch();
        f.Host.Advance(0.05);
        Assert.Equal("Nadia asks for a rematch!", panel.Note.Content);
        f.Host.Tap(panel.Rematch.GameObject);
        Assert.True(SpinWait.SpinUntil(() => f.Duel.Calls.Contains("rematch"), 2000));
        Assert.Equal("Rematch asked: waiting for Nadia…", panel.Note.Content);
        Assert.False(panel.Rematch.Interactable);

        // Both asked: the service makes the new match, which clears the lamps.
        f.Duel.Match(f.Session.Match!);
        f.Host.Advance(0.05);
        Assert.False(f.Battle.ResultShown);
        Assert.All(f.Battle.MyLamps.Concat(f.Battle.TheirLamps), l => Assert.False(f.Lit(l)));

        // The second match ends; the opponent goes: no rematch. Leave goes back to the lobby, still connected.
        f.ToTheWait();
        f.Outcome(Won(false, Ms(300), Ms(250), 0, 2, over: true), settle: OnlineBattle.ResultPanelDelay + 0.2);
        Assert.Equal("DEFEAT.", panel.Title.Content);
        f.Duel.Notify(new Notice(DuelErrors.OpponentLeft, "Your opponent has left."));
        f.Host.Advance(0.05);
        Assert.Equal("Nadia has left: no rematch.", panel.Note.Content);
        Assert.False(panel.Rematch.Interactable);
        f.Host.Tap(panel.Leave.GameObject);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.OnlineLobby, 5));
        Assert.True(SpinWait.SpinUntil(() => f.Duel.Calls.Contains("leave"), 2000));
        Assert.Same(f.Session, OnlineVisit.Session);
        Assert.DoesNotContain("dispose", f.Duel.Calls);
    }

    // The other's lead-in can end a little before this one's: their early tap may end the exchange
    // while this side's show-off is still up, and their connection can drop in the middle of it.
    [Theory]
    [InlineData("early")]
    [InlineData("away")]
    public void An_exchange_ended_during_the_show_off_leaves_no_show_off_over_the_screen(string how)
    {
        using var f = new OnlineBattleFixture();
        f.Duel.Exchange(1, OnlineBattleFixture.LeadInMs);
        f.Host.Advance(OnlineBattleFixture.LeadInMs / 1000.0 - 0.1);
        Assert.True(f.View._showOffContainer.GameObject.ActiveSelf);
        if (how == "early") f.Duel.Outcome(new OutcomeMessage(1, OutcomeKind.FalseStart, null, SideResult.None, Early, 0, 0, false, false, 2000));
        else f.Duel.Away(new AwayMessage(DuelRules.ReconnectGraceMs));
        f.Host.Advance(1);
        Assert.False(f.View._showOffContainer.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_opponent_away_is_counted_down_and_a_forfeit_wins_the_match()
    {
        using var f = new OnlineBattleFixture();
        f.ToTheWait();
        f.Duel.Away(new AwayMessage(DuelRules.ReconnectGraceMs));
        f.Host.Advance(0.05);
        Assert.True(f.Battle.AwayOverlay.ActiveSelf);
        Assert.Equal("Nadia lost the connection — waiting", f.Battle.AwayText.Content);
        Assert.Equal("10", f.Battle.AwayCountdown.Content);
        f.Host.Advance(3);
        Assert.Equal("7", f.Battle.AwayCountdown.Content);
        // Its shade takes the presses: nothing is reported while the exchange is called off.
        f.PressAt(f.Now);
        Thread.Sleep(50);
        Assert.Empty(f.Duel.Reports);

        f.Duel.Back();
        f.Host.Advance(0.05);
        Assert.False(f.Battle.AwayOverlay.ActiveSelf);
        Assert.Equal("Nadia is back.", f.Status);

        f.Duel.Away(new AwayMessage(DuelRules.ReconnectGraceMs));
        f.Host.Advance(DuelRules.ReconnectGraceMs / 1000.0 + 0.05);
        Assert.Equal("0", f.Battle.AwayCountdown.Content);
        f.Outcome(new OutcomeMessage(1, OutcomeKind.Forfeit, true, SideResult.None, SideResult.None, 0, 0, true, false, 0), settle: 1);
        Assert.False(f.Battle.AwayOverlay.ActiveSelf);
        Assert.True(f.Battle.ResultShown);
        Assert.Equal(("VICTORY!", "Nadia left: you win by forfeit."), (f.Battle.Result.Title.Content, f.Battle.Result.Note.Content));
        Assert.False(f.Battle.Result.Rematch.Interactable); // the other player is gone
    }

    [Fact]
    public void Esc_asks_before_leaving_and_while_it_asks_no_press_strikes()
    {
        using var f = new OnlineBattleFixture();
        f.ToTheWait();
        f.Host.Press(Key.Escape);
        Assert.True(f.Battle.LeavePanelShown);
        Assert.Equal("You forfeit: Nadia wins the match. The duel goes on while this is open.", f.Battle.Ask.Text.Content);
        // The duel goes on under the panel (the other player's clock runs), but neither a key nor a tap
        // outside the panel strikes: a press meant for the panel never counts as early.
        var shownAt = f.Signal();
        Assert.True(f.View._attackPopUp.ActiveInHierarchy);
        f.PressAt(shownAt + 0.2);
        f.Host.Tap(new Vector2(540, 1800));
        Thread.Sleep(50);
        Assert.Empty(f.Duel.Reports);
        Assert.True(f.Battle.LeavePanelShown);

        // A pad's B is Esc: back to the duel, where the press strikes again.
        f.Host.PadPress(0, PadButton.B);
        Assert.False(f.Battle.LeavePanelShown);
        f.PressAt(f.Now);
        Assert.False(f.Report().Early);

        f.Host.Press(Key.Escape);
        f.Host.Tap(f.Battle.Ask.Leave.GameObject);
        Assert.True(SpinWait.SpinUntil(() => f.Duel.Calls.Contains("leave"), 2000));
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.OnlineLobby, 5));
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void The_leave_question_is_answered_with_the_keys_or_a_pad_alone(string device)
    {
        using var f = new OnlineBattleFixture();
        f.ToTheWait();
        var navigator = f.Host.Runtime.Ui.Navigator;
        void Move(Key key, PadButton button)
        {
            if (device == "keys") f.Host.Press(key); else f.Host.PadPress(0, button);
        }
        Move(Key.Escape, PadButton.Start);
        Assert.True(f.Battle.LeavePanelShown);
        // The first move shows the focus on the panel's first way; down goes through Rules to Leave.
        Move(Key.Down, PadButton.Down);
        Assert.Same(f.Battle.Ask.Stay, navigator.Focus);
        Move(Key.Down, PadButton.Down);
        Move(Key.Down, PadButton.Down);
        Assert.Same(f.Battle.Ask.Leave, navigator.Focus);
        Move(Key.Enter, PadButton.A);
        Assert.True(SpinWait.SpinUntil(() => f.Duel.Calls.Contains("leave"), 2000));
        Assert.Empty(f.Duel.Reports); // the press that chose Leave struck nothing
    }

    [Fact]
    public void A_window_opened_again_on_a_finished_match_shows_its_result_with_the_rematch()
    {
        var over = new OutcomeMessage(3, OutcomeKind.Won, false, new SideResult(310, false), new SideResult(240, false), 1, 2, true, false, 0);
        using var f = new OnlineBattleFixture(overBeforeLoad: over);
        f.Host.Advance(0.1);
        Assert.True(f.Battle.ResultShown);
        var panel = f.Battle.Result;
        Assert.Equal(("DEFEAT.", "1", "2"), (panel.Title.Content, panel.Sides[0].Wins.Content, panel.Sides[1].Wins.Content));
        Assert.True(panel.Rematch.Interactable);
        f.Host.Tap(panel.Rematch.GameObject);
        Assert.True(SpinWait.SpinUntil(() => f.Duel.Calls.Contains("rematch"), 2000));
    }

    [Fact]
    public void Reconnecting_covers_the_screen_and_a_lost_connection_says_so_with_a_way_back_to_the_menu()
    {
        using var f = new OnlineBattleFixture();
        f.ToTheWait();
        f.Duel.Reconnect(true);
        f.Host.Advance(0.05);
        Assert.True(f.Battle.ReconnectingOverlay.ActiveSelf);
        f.Duel.Reconnect(false);
        f.Host.Advance(0.05);
        Assert.False(f.Battle.ReconnectingOverlay.ActiveSelf);

        f.Duel.Lose("the service closed the connection");
        f.Host.Advance(0.05);
        Assert.True(f.Battle.LostShown);
        Assert.Equal(LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_LostText), f.Battle.Lost.Text.Content);
        f.Host.Tap(f.Battle.Lost.Menu.GameObject);
        Assert.Null(OnlineVisit.Session);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Menu, 5));
    }

    [Fact]
    public void The_rules_of_the_online_duel_open_once_over_the_first_opening_and_make_way_for_the_wait()
    {
        using var f = new OnlineBattleFixture(rulesSeen: false);
        var rules = f.Host.Runtime.Scenes.ActiveScene.Find("Online Rules Layer")!;
        Assert.True(rules.ActiveSelf);
        Assert.Contains(rules.GetComponentsInChildren<Text>(), t => t.Content.Contains("Under 0.10 s is a guess, not a reaction: it counts as an early tap", StringComparison.Ordinal));
        f.ToTheWait();
        Assert.False(rules.ActiveSelf);
        Assert.Equal(1, f.Host.Runtime.Prefs.GetInt(OnlineBattle.RulesShownPref, 0));
    }
}
