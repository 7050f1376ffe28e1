using System.Globalization;
using Game.Core.Menu;
using Game.Infra.Utility;
using Game.Scenes;
using Game.Scripts.Battle;
using Game.Scripts.Ranking;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Online;

namespace Game.Scripts.Online;

/// <summary>The panel that asks whether to leave the match, which forfeits it.</summary>
public sealed record OnlineLeavePanel(GameObject Root, Text Text, Button Stay, Button Rules, Button Leave);

/// <summary>One player's side of the match's result: their pose, flag, name, wins and best time.</summary>
public sealed record OnlineResultSide(Image Pose, Image Flag, Text Name, Text Wins, Text Best);

/// <summary>The match's result: VICTORY or DEFEAT, both players, a line on the rematch, rematch and leave.</summary>
public sealed record OnlineResultPanel(GameObject Root, Text Title, OnlineResultSide[] Sides, Text Note, Button Rematch, Button Leave);

/// <summary>The connection is lost: what happened, and the way back to the menu.</summary>
public sealed record OnlineLostPanel(GameObject Root, Text Text, Button Menu);

/// <summary>
/// An online duel on the battle screen. The service referees the match; this follows the visit's
/// session and shows each step on the one-player screen: the banner with the round and the score, the
/// show-off, the signal (shown on the frame the session times the player from), the player's own time
/// and the wait for the other's, then the outcome with both times, the strike and the fall. Around it:
/// the win lamps, the match's result with rematch and leave, the opponent away, reconnecting, a lost
/// connection, and Esc's question whether to leave, which forfeits.
/// </summary>
/// <remarks>
/// Nothing pauses: the other player's clock runs on. While a panel or a fault's shade is up it takes
/// every tap and the strike keys (the battle screen's keys count only where a tap would reach its
/// strike control), so a press meant for Stay or Leave never becomes a strike or an early tap.
/// </remarks>
public sealed class OnlineBattle : Component
{
    /// <summary>After the match's last outcome, its strike plays out this long before the result panel.</summary>
    public const float ResultPanelDelay = 2.2f;

    /// <summary>From the end of the lead-in back: the show-off (3.3 s) ends as taps begin to be judged.</summary>
    private const float ShowOffLength = 3.3f;

    /// <summary>The setting that says the online rules were shown once.</summary>
    public const string RulesShownPref = "showrule_online";

    public required BattleView View { get; init; }
    public required OnlineSession? Session { get; init; }
    public required Image MyFlag { get; init; }
    public required Text MyName { get; init; }
    public required Image[] MyLamps { get; init; }
    public required Image TheirFlag { get; init; }
    public required Text TheirName { get; init; }
    public required Image[] TheirLamps { get; init; }
    public required Button LeaveButton { get; init; }
    public required Text Status { get; init; }
    public required GameObject AwayOverlay { get; init; }
    public required Text AwayText { get; init; }
    public required Text AwayCountdown { get; init; }
    public required GameObject ReconnectingOverlay { get; init; }
    public required OnlineResultPanel Result { get; init; }
    public required OnlineLeavePanel Ask { get; init; }
    public required OnlineLostPanel Lost { get; init; }
    public required Template Rules { get; init; }
    public required GameObject RulesLayer { get; init; }

    private ExchangeStart? _exchange;
    private double _awayUntil = double.NaN;
    private bool _rematchAsked, _theyAsked, _theyLeft;
    private OutcomeMessage? _final;
    private GameObject? _rules;
    private bool _rulesOnTheirOwn;
    private bool _leaving;
    private readonly int?[] _best = new int?[2];

    /// <summary>The line under the exchange's result, as it stands (for tests and the screenshots).</summary>
    public string StatusLine => StatusShown ? Status.Content : "";

    // The line stands on its band of shade, shown and hidden with it.
    private bool StatusShown => Status.Transform.Parent?.GameObject.ActiveSelf == true;

    public bool LeavePanelShown => Ask.Root.ActiveSelf;
    public bool ResultShown => Result.Root.ActiveSelf;
    public bool LostShown => Lost.Root.ActiveSelf;

    private string Opponent => Session?.Match is { } m ? SafeName.Shown(m.Opponent.Name, Runtime.Glyphs) : "";

    protected override void Awake()
    {
        View.Strike = OnPress;
        LeaveButton.OnClick += OpenLeavePanel;
        Ask.Stay.OnClick += CloseLeavePanel;
        Ask.Rules.OnClick += () => ShowRules(onTheirOwn: false);
        Ask.Leave.OnClick += LeaveMatch;
        Result.Rematch.OnClick += AskRematch;
        Result.Leave.OnClick += LeaveMatch;
        Lost.Menu.OnClick += BackToMenu;
        if (Session is { } s) Follow(s);
        Begin();
    }

    private void Follow(OnlineSession s)
    {
        s.Matched += OnMatched;
        s.ExchangeStarted += OnExchange;
        s.ShowSignal += OnSignal;
        s.Reported += OnReported;
        s.Outcome += OnOutcome;
        s.OpponentAway += OnAway;
        s.OpponentBack += OnBack;
        s.RematchAsked += OnRematchAsked;
        s.NoticeArrived += OnNotice;
        s.Reconnecting += OnReconnecting;
        s.Lost += OnLost;
    }

    protected override void OnDestroy()
    {
        // The session outlives the scene (back to the lobby, a rematch in another visit).
        if (Session is not { } s) return;
        s.Matched -= OnMatched;
        s.ExchangeStarted -= OnExchange;
        s.ShowSignal -= OnSignal;
        s.Reported -= OnReported;
        s.Outcome -= OnOutcome;
        s.OpponentAway -= OnAway;
        s.OpponentBack -= OnBack;
        s.RematchAsked -= OnRematchAsked;
        s.NoticeArrived -= OnNotice;
        s.Reconnecting -= OnReconnecting;
        s.Lost -= OnLost;
    }

    // The screen as the session stands when the scene is built; its events carry it on from there.
    private void Begin()
    {
        if (Session is not { } s || s.Phase == OnlinePhase.Offline || s.Match is null)
        {
            OnLost("");
            return;
        }
        // The match was made in the lobby; its first exchange may have begun while this scene loaded.
        Show(s.Match);
        if (s.CurrentExchange is { } start && s.Phase is OnlinePhase.LeadIn or OnlinePhase.Ready or OnlinePhase.Signal or OnlinePhase.Reported)
            OnExchange(start);
        // Back at a match that is over: straight to its result, with the rematch or the way out.
        if (s.Phase == OnlinePhase.Over && s.LastOutcome is { MatchOver: true } last)
        {
            Lamps(last.WinsYou, last.WinsOpponent);
            _final = last;
            ShowResult();
        }
        if (Runtime.Prefs.GetInt(RulesShownPref, 0) == 0)
        {
            // The rules of this mode open by themselves once, over the opening of the first match.
            Runtime.Prefs.SetInt(RulesShownPref, 1);
            ShowRules(onTheirOwn: true);
        }
    }

    protected override void Update()
    {
        if (!double.IsNaN(_awayUntil))
        {
            var left = Math.Max(0, _awayUntil - Runtime.Time.UnscaledTime);
            AwayCountdown.Content = Math.Ceiling(left).ToString(CultureInfo.CurrentCulture);
        }
        if (!Runtime.Input.GetKeyDown(Key.Escape) || _leaving) return;
        // Esc, a pad's B or Start: back out of what is up, else ask whether to leave.
        if (_rules is { ActiveSelf: true }) return; // the scroll closes itself
        if (LostShown) BackToMenu();
        else if (ResultShown) LeaveMatch();
        else if (LeavePanelShown) CloseLeavePanel();
        else OpenLeavePanel();
    }

    // ---- the players -----------------------------------------------------------------------

    // A new match (a rematch); matched again in the middle of a match is the connection come back,
    // and the match goes on where it was.
    private void OnMatched(MatchInfo match)
    {
        if (Session?.Phase == OnlinePhase.Matched) Show(match);
    }

    private void Show(MatchInfo match)
    {
        Result.Root.SetActive(false);
        _rematchAsked = _theyAsked = _theyLeft = false;
        _final = null;
        _best[0] = _best[1] = null;
        Result.Rematch.Interactable = true;
        MyFlag.Sprite = Country.GetFlag(match.Me.Country);
        MyName.Content = SafeName.Shown(match.Me.Name, Runtime.Glyphs);
        TheirFlag.Sprite = Country.GetFlag(match.Opponent.Country);
        TheirName.Content = Opponent;
        Lamps(0, 0);
        View.SetTwoCharacter(Fighter(match.Me.Fighter), Fighter(match.Opponent.Fighter));
        if (View.GetPlayerContainer() is null) View.SpawnPlayer();
        View.SpawnEnemy();
        View.ResetAnimations();
        HideStatus();
    }

    private static EnumCharacter Fighter(int value) => Enum.IsDefined((EnumCharacter)value) ? (EnumCharacter)value : EnumCharacter.Frog;

    private void Lamps(int mine, int theirs)
    {
        for (var i = 0; i < MyLamps.Length; i++) MyLamps[i].Color = i < mine ? TwoPlayerBattleView.LampOn : TwoPlayerBattleView.LampOff;
        for (var i = 0; i < TheirLamps.Length; i++) TheirLamps[i].Color = i < theirs ? TwoPlayerBattleView.LampOn : TwoPlayerBattleView.LampOff;
    }

    // ---- an exchange -------------------------------------------------------------------------

    private void OnExchange(ExchangeStart start)
    {
        _exchange = start;
        View.CancelDelayedActions();
        View.StopTimer();
        HideStatus();
        Lamps(start.WinsYou, start.WinsOpponent);
        var session = Session!;
        var untilReady = (float)Math.Max(0, session.ReadyAt - Runtime.Time.UnscaledTime);
        var banner = LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_BannerText, start.Exchange, start.WinsYou, start.WinsOpponent);
        if (untilReady >= ShowOffLength + 1)
        {
            // The one-player opening: the curtain and the banner, the fighters on their spots, then the
            // show-off, ending as taps begin to be judged.
            View.StopBgm();
            View.ShowNextStage(banner);
            View.StartDelayedAction(() =>
            {
                View.SpawnEnemy();
                View.ResetAnimations();
            }, 0.5f);
            View.StartDelayedAction(() =>
            {
                View.PlayBgm("BgmBattleTavrik");
                View.ShowPlayerEnemyShowOff(() => { });
            }, untilReady - ShowOffLength);
        }
        else View.ResetAnimations(); // joined late: straight to the fighters
        View.StartDelayedAction(OnReady, untilReady);
    }

    private void OnReady()
    {
        // The wait for the signal: the rules that opened by themselves make way.
        if (_rulesOnTheirOwn && _rules is { ActiveSelf: true }) _rules.GetComponent<RuleSetting>()?.OnClickBack();
    }

    private void OnSignal()
    {
        View.PlaySfx("SfxShowGoTavrik");
        View.ShowAttackPopUp();
        View.FloatTime = 0;
        var exchange = _exchange?.Exchange;
        // The timer counts from the frame that shows the signal, as the session times the player.
        Runtime.AfterPresent(shownAt =>
        {
            if (_exchange?.Exchange != exchange || View.FloatTime < 0) return;
            View.FloatTime = (float)(Runtime.Time.UnscaledTime - shownAt);
        });
    }

    private void OnPress(double pressTime) => Session?.Tap(pressTime);

    private void OnReported(int? reactionMs)
    {
        View.StopTimer();
        if (reactionMs is { } ms) View._timeText.Content = ReactionTime.TimerText(ms / 1000f);
        if (reactionMs is null || reactionMs < DuelRules.GuessBelowMs)
        {
            // Early (or a guess, which counts as early): the mark at once; what it costs comes with the outcome.
            View._attackPopUp.SetActive(false);
            View.ShowTryAgain(isMistake: (_exchange?.EarlyYou ?? 0) + 1 >= DuelRules.EarlyTapsThatLose);
            ShowStatus(LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_WaitingText, Opponent));
        }
        else ShowStatus(LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_YourTimeWaitingText, Time(reactionMs), Opponent));
    }

    private void OnOutcome(OutcomeMessage o)
    {
        View.StopTimer();
        Lamps(o.WinsYou, o.WinsOpponent);
        var guess = Session?.ReportedReactionMs is { } mine && mine < DuelRules.GuessBelowMs ? mine : (int?)null;
        switch (o.Kind)
        {
            case OutcomeKind.Won when o.YouWon is { } won:
                Best(o);
                Decided(o, won, guess);
                break;
            case OutcomeKind.FalseStart:
                FalseStart(o, guess);
                break;
            case OutcomeKind.Draw:
                View._attackPopUp.SetActive(false);
                View.ShowExchangeResult(LocalizeManager.TextOf(EnumLocalizeName.Battle_2P_DrawText), Palette.Paper, Times(o));
                ShowStatus(LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_DrawText, Time(o.You.ReactionMs)));
                break;
            case OutcomeKind.NobodyStruck:
                View._attackPopUp.SetActive(false);
                ShowStatus(LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_NobodyStruckText));
                break;
            case OutcomeKind.Forfeit:
                HideAway();
                ShowStatus(LocalizeManager.TextOf(o.YouWon == true ? EnumLocalizeName.Online_Battle_ForfeitWinText : EnumLocalizeName.Online_Battle_ForfeitLoseText, Opponent));
                break;
        }
        if (!o.MatchOver) return;
        _final = o;
        CloseLeavePanel();
        View.StartDelayedAction(ShowResult, o.Kind == OutcomeKind.Forfeit ? 0.6f : ResultPanelDelay);
    }

    private void Best(OutcomeMessage o)
    {
        if (o.You.ReactionMs is { } a && (_best[0] is null || a < _best[0])) _best[0] = a;
        if (o.Opponent.ReactionMs is { } b && (_best[1] is null || b < _best[1])) _best[1] = b;
    }

    // An exchange with a winner: the strike and the fall as in one player, or the early tapper's loss.
    private void Decided(OutcomeMessage o, bool won, int? guess)
    {
        var winner = won ? EnumPlayerSide.Player : EnumPlayerSide.Enemy;
        View._attackPopUp.SetActive(false);
        if (o.You.Early)
        {
            // This side's second early tap (or guess): the sign says so; the fighter falls.
            if (!View._tryAgain.ActiveSelf) View.ShowTryAgain(isMistake: true);
            View.GetPlayerContainer()?.SetLose();
            var line = guess is { } g
                ? LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_GuessTwiceText, Time(g))
                : LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_EarlyTwiceText);
            ShowStatus(o.YourReportRefused ? LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_RefusedText) + " " + line : line);
            View.StartDelayedAction(() => View.PlaySfx("SfxBattleLoseTavrik"), 1.2f);
            return;
        }
        if (o.Opponent.Early)
        {
            View.GetEnemyContainer()?.SetLose();
            View.ShowExchangeResult(won: true, LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_OpponentEarlyTwiceText, Opponent));
            View.StartDelayedAction(() => View.PlaySfx("SfxBattleWinTavrik"), 1.2f);
            return;
        }
        View.PlaySfx("SfxTavrikHit");
        View.StartDelayedAction(() =>
        {
            View.Attack(winner);
            View.WinCharacter(winner);
            View.ShowExchangeResult(won, Times(o));
            HideStatus();
        }, 0.1f);
        View.StartDelayedAction(() => View.PlaySfx(won ? "SfxBattleWinTavrik" : "SfxBattleLoseTavrik"), 1.2f);
    }

    // A first early tap: the exchange is fought again 2 s later.
    private void FalseStart(OutcomeMessage o, int? guess)
    {
        View._attackPopUp.SetActive(false);
        if (o.You.Early)
        {
            if (!View._tryAgain.ActiveSelf) View.ShowTryAgain(isMistake: false);
            var line = guess is { } g
                ? LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_GuessOnceText, Time(g))
                : LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_EarlyOnceText);
            ShowStatus(o.YourReportRefused ? LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_RefusedText) + " " + line : line);
        }
        else
        {
            // Nothing of this side's is called off: the other's lead-in can end a little before this
            // one's (their messages take their own time), and the show-off plays out to its end.
            ShowStatus(LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_OpponentEarlyOnceText, Opponent));
        }
    }

    /// <summary>Both times of a decided exchange: "You 0.23 s · Nadia 0.25 s", or who did not strike.</summary>
    private string Times(OutcomeMessage o) => (o.You.ReactionMs, o.Opponent.ReactionMs) switch
    {
        // Two times that read the same to the hundredth are given to the millisecond: a loss never reads as a tie.
        ({ } a, { } b) when a != b && Time(a) == Time(b) => LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_BothTimesText, Fine(a), Opponent, Fine(b)),
        ({ } a, { } b) => LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_BothTimesText, Time(a), Opponent, Time(b)),
        ({ } a, null) => LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_TheyNeverStruckText, Time(a), Opponent),
        (null, { } b) => LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_YouNeverStruckText, Opponent, Time(b)),
        _ => "",
    };

    private static string Time(int? ms) => ms is { } v ? ReactionTime.TimerText(v / 1000f) : "";

    private static string Fine(int ms) => (ms / 1000m).ToString("0.000", CultureInfo.CurrentCulture);

    private void ShowStatus(string line)
    {
        Status.Content = line;
        Status.Transform.Parent?.GameObject.SetActive(true);
    }

    private void HideStatus() => Status.Transform.Parent?.GameObject.SetActive(false);

    // ---- the match's result ------------------------------------------------------------------

    private void ShowResult()
    {
        if (_final is not { } o || Session?.Match is not { } match) return;
        var won = o.YouWon == true;
        Result.Title.Content = LocalizeManager.TextOf(won ? EnumLocalizeName.Battle_2P_VictoryText : EnumLocalizeName.Battle_2P_DefeatText);
        Side(Result.Sides[0], match.Me, won, o.WinsYou, _best[0]);
        Side(Result.Sides[1], match.Opponent, !won, o.WinsOpponent, _best[1]);
        Result.Root.SetActive(true);
        View.PlaySfx(won ? "SfxBattleWinTavrik" : "SfxBattleLoseTavrik");
        RefreshRematch();
    }

    private void Side(OnlineResultSide side, DuelPlayerView player, bool won, int wins, int? best)
    {
        var fighter = Fighter(player.Fighter);
        side.Pose.Sprite = Art.Get($"Fighters/{fighter}/{(won ? "Attack" : "Lose")}");
        side.Flag.Sprite = Country.GetFlag(player.Country);
        side.Name.Content = SafeName.Shown(player.Name, Runtime.Glyphs);
        side.Wins.Content = wins.ToString(CultureInfo.CurrentCulture);
        side.Wins.Color = won ? Palette.Gold : Palette.Paper;
        side.Best.Content = best is { } ms ? LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_BestTimeText, Time(ms)) : "";
    }

    // A match ended by a forfeit has no rematch: one of the two has gone. Its line says who.
    private bool Forfeited => _final?.Kind == OutcomeKind.Forfeit;

    private void RefreshRematch()
    {
        Result.Rematch.Interactable = !_theyLeft && !_rematchAsked && !Forfeited;
        Result.Note.Content = Forfeited ? StatusLine
            : _theyLeft ? LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_OpponentLeftText, Opponent)
            : _rematchAsked ? LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_RematchWaitingText, Opponent)
            : _theyAsked ? LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_RematchAskedText, Opponent)
            : "";
    }

    private void AskRematch()
    {
        if (_rematchAsked || _theyLeft || Forfeited) return;
        _rematchAsked = true;
        Session?.Rematch();
        RefreshRematch();
    }

    private void OnRematchAsked()
    {
        _theyAsked = true;
        RefreshRematch();
    }

    private void OnNotice(Notice notice)
    {
        switch (notice.Code)
        {
            case DuelErrors.OpponentLeft:
                _theyLeft = true;
                RefreshRematch();
                break;
            case DuelErrors.Refused:
                ShowStatus(LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_BarredText));
                break;
        }
    }

    // ---- leaving -----------------------------------------------------------------------------

    private void OpenLeavePanel()
    {
        if (_leaving || ResultShown || LostShown) return;
        Ask.Text.Content = LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_LeaveText, Opponent);
        Ask.Root.SetActive(true);
    }

    private void CloseLeavePanel() => Ask.Root.SetActive(false);

    /// <summary>Leaves the match (a forfeit while it is on) for the lobby, the connection kept.</summary>
    private void LeaveMatch()
    {
        if (_leaving) return;
        _leaving = true;
        Session?.Leave();
        ChangeScene(GameScenes.OnlineLobby);
    }

    private void BackToMenu()
    {
        if (_leaving) return;
        _leaving = true;
        OnlineVisit.End();
        ChangeScene(GameScenes.Menu);
    }

    private void ChangeScene(int scene)
    {
        var changer = SceneChangerManager.Instance;
        if (changer is not null) changer.ChangeScene(scene);
        else Runtime.Scenes.LoadSceneAsync(scene);
    }

    private void ShowRules(bool onTheirOwn)
    {
        _rulesOnTheirOwn = onTheirOwn;
        RulesLayer.SetActive(true);
        if (_rules is null || _rules.IsDestroyed) _rules = Rules.Instantiate(RulesLayer);
        _rules.SetActive(true);
        _rules.GetComponent<RuleSetting>()?.SetCallback(() => RulesLayer.SetActive(false));
    }

    // ---- faults ------------------------------------------------------------------------------

    private void OnAway(AwayMessage away)
    {
        // The exchange under way is called off (the fighters back on their spots, no show-off left
        // half faded); the next one starts when the opponent is back.
        View.CancelDelayedActions();
        View.StopTimer();
        View.ResetAnimations();
        HideStatus();
        _awayUntil = Runtime.Time.UnscaledTime + away.GraceMs / 1000.0;
        AwayText.Content = LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_AwayText, Opponent);
        AwayOverlay.SetActive(true);
        Update();
    }

    private void OnBack()
    {
        HideAway();
        ShowStatus(LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_BackText, Opponent));
    }

    private void HideAway()
    {
        _awayUntil = double.NaN;
        AwayOverlay.SetActive(false);
    }

    private void OnReconnecting(bool on) => ReconnectingOverlay.SetActive(on);

    private void OnLost(string why)
    {
        View.CancelDelayedActions();
        View.StopTimer();
        HideAway();
        ReconnectingOverlay.SetActive(false);
        CloseLeavePanel();
        Result.Root.SetActive(false);
        Lost.Text.Content = LocalizeManager.TextOf(EnumLocalizeName.Online_Battle_LostText);
        Lost.Root.SetActive(true);
    }
}
