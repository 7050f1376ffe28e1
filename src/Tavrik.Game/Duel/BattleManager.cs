using Localize;
using System.Globalization;
using Game.Core.History;
using Game.Core.Options;
using Game.Scripts.Ads;
using Tavrik.Engine;

namespace Game.Scripts.Battle;

/// <summary>
/// The referee of the duel, for the whole process. It owns the rules of one exchange (show-off, signal
/// wait, signal, strike, decision), of a run (the ten-stage single-player ladder, the Endless series
/// with continues) and of a two-player best-of-three match, and the phase in which taps are judged.
/// It draws nothing: every visible step and every wait goes through the attached battle screen, which
/// re-attaches with <see cref="SetView"/> for every battle scene.
///
/// All waits are the screen's delayed actions in game time; waits started in one step run side by
/// side (after 0.5 s and after 4 s means both counted from that step).
/// </summary>
public sealed class BattleManager
{
    public static BattleManager Instance => Runtime.Current.Services.GetOrAdd(static () => new BattleManager());

    public const int MaxNumberOfStages = 10;

    public const string SHOW_RULE = "showrule";

    /// <summary>The run's result is opened this long after its black-out begins.</summary>
    private const float ResultDelay = 2f;

    private IBattleView? _battleView;
    private EnumBattlePhase _battlePhase;

    /// <summary>Single player and Endless: one early tap since the last decided exchange was forgiven.</summary>
    public bool IsMistake;

    /// <summary>Two-player mode; set by the main menu.</summary>
    public bool IsTwoPlayer;

    /// <summary>The run or match is over; no exchange starts while it is set.</summary>
    public bool GameEnded;

    private readonly List<TapInfo> _playerWinStatus = new();
    private float _cpuAttackTime;
    private string _cpuName = "";

    /// <summary>Endless mode; set by the main menu.</summary>
    public bool IsEndless;

    private readonly List<EnumPlayerSide> _playerReadyStates = new();
    private readonly bool[] _player1Win = new bool[3];
    private int _lostCount;

    /// <summary>The last decided exchange was won by the computer (or player 2); the roster then brings back the same opponent.</summary>
    public bool IsLost;

    private int _currentRound;
    private readonly List<EnumPlayerSide> _missSide = new();
    private readonly float[] _attackTimes = [100, 100];
    private bool _isCheckingWinner;
    private EnumPlayerSide _playerWinner;
    private float _player1AttackTime;
    private bool _startedBattle;
    private bool _showingResult;
    private double _signalShownAt = double.NaN;
    private int _signalCount;

    private int _exchangesStarted;

    /// <summary>The exchange now opening has the short banner and show-off of quick duels.</summary>
    public bool QuickOpening { get; private set; }

    private BattleManager() { }

    internal EnumBattlePhase Phase => _battlePhase;
    internal int LostCount => _lostCount;
    internal float CpuAttackTime => _cpuAttackTime;
    internal string CpuName => _cpuName;
    internal IReadOnlyList<TapInfo> PlayerWinStatus => _playerWinStatus;

    private IBattleView View => _battleView ?? throw new InvalidOperationException("no battle screen is attached");

    /// <summary>Attaches a new battle screen and starts the run, or waits for the two players to get ready.</summary>
    public void SetView(IBattleView battleView)
    {
        _currentRound = 0;
        _lostCount = 0;
        IsMistake = false;
        _battlePhase = EnumBattlePhase.Idle;
        _battleView = battleView;

        battleView.ResetAnimations();
        Reset();
        battleView.HideStage();

        _missSide.Clear();
        _playerWinStatus.Clear();
        _playerReadyStates.Clear();

        battleView.Init();
        _showingResult = false;
        _exchangesStarted = 0;
        battleView.ShowHideDefeatedEnemies(IsEndless);

        if (IsTwoPlayer)
        {
            battleView.ShowHintAnimation();
            return;
        }

        battleView.ShowIntroAnimation();
        ReactionHistory.BeginRun();
        var prefs = Runtime.Current.Prefs;
        if (prefs.GetInt(SHOW_RULE, 0) != 0)
        {
            battleView.StartDelayedAction(StartBattle, 1.5f);
        }
        else
        {
            // The rules open by themselves once per installation, before the first exchange.
            prefs.SetInt(SHOW_RULE, 1);
            battleView.ShowRuleSetting(StartBattle);
        }
    }

    private void Reset()
    {
        _isCheckingWinner = false;
        _attackTimes[0] = 100;
        _attackTimes[1] = 100;
    }

    /// <summary>Starts the next exchange: stage banner, fighters after 0.5 s, show-off after 4 s. Nothing once the run is over.</summary>
    public void StartBattle()
    {
        if (GameEnded || _battleView is null) return;
        var view = _battleView;
        // Quick duels shorten the opening of every exchange of a run after its first.
        QuickOpening = !IsTwoPlayer && _exchangesStarted++ > 0 && ComfortSettings.QuickDuels;
        view.StopBgm();
        view.ShowNextStage();
        view.StartDelayedAction(() =>
        {
            view.Clear();
            view.SpawnPlayer();
            view.SpawnEnemy();
            view.ShowPause();
            view.ResetAnimations();
            Reset();
            if (IsTwoPlayer) view.ShowIntroAnimation();
        }, 0.5f);
        view.StartDelayedAction(() =>
        {
            view.PlayBgm("BgmBattleTavrik");
            view.HidePause();
            _battlePhase = EnumBattlePhase.ShowOff;
            view.ShowPlayerEnemyShowOff(() => OnEndShowOff(view));
        }, QuickOpening ? ComfortSettings.QuickShowOffStart : 4f);
    }

    private void OnEndShowOff(IBattleView view)
    {
        view.ShowPause();
        _battlePhase = EnumBattlePhase.Ready;
        view.StartDelayedAction(() => view.StartDelayedAction(() => Signal(view), DrawSignalWait(view)), 0f);
    }

    /// <summary>
    /// The wait before the signal: 2.6 s plus U(min, U(min + 1, max + 2)), so shorter waits come up more
    /// often (2.9 to 7.6 s with the screen's defaults of 0.3 and 3.0).
    /// </summary>
    internal static float DrawSignalWait(IBattleView view)
    {
        var random = Runtime.Current.Random;
        var inner = random.Range(view.minSentisec + 1, view.maxSentisec + 2);
        return random.Range(view.minSentisec, inner) + 2.6f;
    }

    private void Signal(IBattleView view)
    {
        // A signal still pending when the wait was ended by an early tap (or the run left) shows nothing.
        if (_battlePhase != EnumBattlePhase.Ready || GameEnded) return;
        view.HidePause();
        view.PlaySfx("SfxShowGoTavrik");
        view.ShowAttackPopUp();
        view.FloatTime = 0;
        _signalShownAt = double.NaN;
        var signal = ++_signalCount;
        // The duel is timed from the moment the player could see the signal: when the frame that
        // first shows it has been presented, not from this tick, which only scheduled it.
        Runtime.Current.AfterPresent(shownAt => OnSignalShown(view, signal, shownAt));
        _battlePhase = EnumBattlePhase.Attack;
    }

    private void OnSignalShown(IBattleView view, int signal, double shownAt)
    {
        if (signal != _signalCount || _battlePhase != EnumBattlePhase.Attack || !ReferenceEquals(view, _battleView)) return;
        _signalShownAt = shownAt;
        Log(string.Create(CultureInfo.InvariantCulture, $"Signal shown at {Runtime.Current.ToHostClock(shownAt):0.000000} s"));
        // The frame can be presented after the ticks that have already run: the timer then starts a
        // little below 0 and reaches 0 as the frame reaches the screen.
        var sinceShown = Runtime.Current.Time.UnscaledTime - shownAt;
        view.FloatTime = (float)sinceShown;
        if (IsTwoPlayer) return;
        // The loop runs no tick before all input up to its time has been read, so when this falls due
        // every press that came before it has already been judged.
        view.StartDelayedAction(() =>
        {
            if (_battlePhase == EnumBattlePhase.Attack && signal == _signalCount) OnWin(EnumPlayerSide.Enemy);
        }, (float)Math.Max(0, _cpuAttackTime - sinceShown));
    }

    /// <summary>
    /// Whether a press at <paramref name="pressTime"/> (unscaled clock) came after the signal was on
    /// screen; one before it (or while its frame is still on its way) is an early tap however late it
    /// was read.
    /// </summary>
    private bool SawSignal(double pressTime) => pressTime >= _signalShownAt;

    /// <summary>One tap of the player (single player and Endless), at the time of the input being handled.</summary>
    public void Attack() => Attack(Runtime.Current.Input.EventTime);

    /// <summary>One tap of the player (single player and Endless) that happened at <paramref name="pressTime"/> on the unscaled clock.</summary>
    public void Attack(double pressTime)
    {
        if (_battleView is null) return;
        var view = _battleView;
        var phase = _battlePhase;
        if (phase == EnumBattlePhase.Attack && !SawSignal(pressTime))
        {
            view.FloatTime = -1;
            phase = EnumBattlePhase.Ready;
        }
        switch (phase)
        {
            case EnumBattlePhase.Attack:
                view.RemoveMistake();
                _player1AttackTime = (float)(pressTime - _signalShownAt);
                Log(string.Create(CultureInfo.InvariantCulture, $"Strike after {(pressTime - _signalShownAt) * 1000:0.000} ms"));
                OnWin(EnumPlayerSide.Player);
                _battlePhase = EnumBattlePhase.Result;
                break;

            case EnumBattlePhase.Ready when !IsMistake:
                // The first early tap is forgiven: the same opponent's exchange starts again.
                _battlePhase = EnumBattlePhase.Mistake;
                view.ShowTryAgain(false);
                view.CancelDelayedActions();
                IsMistake = true;
                view.StartDelayedAction(() =>
                {
                    _battlePhase = EnumBattlePhase.Idle;
                    view.StartDelayedAction(StartBattle, 0.5f);
                }, 1f);
                break;

            case EnumBattlePhase.Ready:
                RecordExchange(view, EnumExchangeOutcome.EarlyTap);
                view.ShowTryAgain(true);
                view.GetPlayerContainer()?.SetLose();
                // The exchange is lost here, as at a strike of the computer: no more pausing.
                view.HidePause();
                _battlePhase = EnumBattlePhase.Idle;
                view.StartDelayedAction(() =>
                {
                    IsLost = true;
                    view.CancelDelayedActions();
                    _battlePhase = EnumBattlePhase.Result;
                    GameOver();
                }, 0.5f);
                break;
        }
    }

    /// <summary>One tap of a side in two-player mode (player 1 is <see cref="EnumPlayerSide.Player"/>), at the time of the input being handled.</summary>
    public void AttackPlayerSide(EnumPlayerSide playerSide) => AttackPlayerSide(playerSide, Runtime.Current.Input.EventTime);

    /// <summary>One tap of a side in two-player mode that happened at <paramref name="pressTime"/> on the unscaled clock.</summary>
    public void AttackPlayerSide(EnumPlayerSide playerSide, double pressTime)
    {
        if (_battleView is null || playerSide == EnumPlayerSide.Both) return;
        var view = _battleView;
        var phase = _battlePhase;
        if (phase == EnumBattlePhase.Attack && !SawSignal(pressTime))
        {
            view.FloatTime = -1;
            phase = EnumBattlePhase.Ready;
        }
        switch (phase)
        {
            case EnumBattlePhase.Attack:
                // A later tap of the same side overwrites its earlier one; the first tap opens a 0.1 s window.
                // Times count in whole milliseconds, so that two taps in the same one draw.
                _attackTimes[(int)playerSide] = (float)(Math.Round((pressTime - _signalShownAt) * 1000) / 1000);
                if (!_isCheckingWinner)
                {
                    _isCheckingWinner = true;
                    view.StartDelayedAction(CheckWinner, 0.1f);
                }
                break;

            case EnumBattlePhase.Ready:
                _missSide.Add(playerSide);
                if (!IsTwoPlayer) break;
                var misses = _missSide.Count(s => s == playerSide);
                view.SetMissCounter(playerSide, misses);
                _battlePhase = EnumBattlePhase.Result;
                view.CancelDelayedActions();
                view.PlaySfx("SfxTryAgainTavrik");
                if (misses >= 2)
                {
                    var winner = Other(playerSide);
                    _missSide.Clear();
                    ResetTwoPlayerMiss();
                    RecordRound(winner);
                    view.ShowTwoPlayerWin(winner, _currentRound);
                    _battlePhase = EnumBattlePhase.Idle;
                    _currentRound++;
                    EndGame(winner);
                    (playerSide == EnumPlayerSide.Player ? view.GetPlayerContainer() : view.GetEnemyContainer())?.SetLose();
                    view.StartDelayedAction(StartBattle, 2f);
                }
                else
                {
                    view.ShowMiss(playerSide);
                    view.StartDelayedAction(StartBattle, 2f);
                }
                break;

            case EnumBattlePhase.Idle:
                if (!_playerReadyStates.Contains(playerSide))
                {
                    _playerReadyStates.Add(playerSide);
                    view.ShowReadyState(playerSide);
                    view.PlaySfx("SfxReadyTavrik");
                }
                if (_playerReadyStates.Count == 2)
                {
                    view.StartDelayedAction(() =>
                    {
                        view.HideHintAnimation();
                        view.ShowBlackOutAnimation(1);
                        view.StartDelayedAction(view.ShowTwoPlayerChoice, 0.4f);
                    }, 0.3f);
                    _playerReadyStates.Clear();
                    _battlePhase = EnumBattlePhase.ShowOff;
                }
                break;
        }
    }

    private static EnumPlayerSide Other(EnumPlayerSide side) =>
        side == EnumPlayerSide.Player ? EnumPlayerSide.Enemy : EnumPlayerSide.Player;

    private void RecordRound(EnumPlayerSide winner)
    {
        if (_currentRound >= 0 && _currentRound < _player1Win.Length) _player1Win[_currentRound] = winner == EnumPlayerSide.Player;
    }

    // The two-player decision, 0.1 s after the first tap of the signal phase.
    private void CheckWinner()
    {
        if (_battlePhase != EnumBattlePhase.Attack || _battleView is null) return;
        var view = _battleView;
        var t1 = _attackTimes[(int)EnumPlayerSide.Player];
        var t2 = _attackTimes[(int)EnumPlayerSide.Enemy];
        if (t1 != t2)
        {
            var winner = t1 < t2 ? EnumPlayerSide.Player : EnumPlayerSide.Enemy;
            ResetTwoPlayerMiss();
            // The winner's time is that of the winning tap, not the timer as the window closes.
            var time = _attackTimes[(int)winner];
            OnWin(winner);
            _battlePhase = EnumBattlePhase.Result;
            _missSide.Clear();
            if (winner == EnumPlayerSide.Player) view.SetPlayer1AttackTime(time);
            else view.SetPlayer2AttackTime(time);
            return;
        }

        // Both taps fell in the same frame: a draw, fought again; the score stays.
        _battlePhase = EnumBattlePhase.Result;
        view.PlaySfx("SfxTryAgainTavrik");
        view.ShowDraw();
        view.Attack(EnumPlayerSide.Both);
        _missSide.Clear();
        ResetTwoPlayerMiss();
        view.StartDelayedAction(StartBattle, 2f);
    }

    private void ResetTwoPlayerMiss()
    {
        Log("Resetting Two Miss");
        _battleView?.SetMissCounter(EnumPlayerSide.Player, 0);
        _battleView?.SetMissCounter(EnumPlayerSide.Enemy, 0);
    }

    // A decided exchange; playerSide is the winner.
    private void OnWin(EnumPlayerSide playerSide)
    {
        if (_battlePhase == EnumBattlePhase.ShowOff || _battleView is null) return;
        var view = _battleView;
        if (!IsTwoPlayer) RecordExchange(view, playerSide == EnumPlayerSide.Player ? EnumExchangeOutcome.Win : EnumExchangeOutcome.Lose);
        view.FloatTime = -1;
        IsLost = playerSide == EnumPlayerSide.Enemy;
        view.PlaySfx("SfxTavrikHit");

        if (IsTwoPlayer)
        {
            RecordRound(playerSide);
            view.ShowTwoPlayerWin(playerSide, _currentRound);
            _currentRound++;
        }
        else if (playerSide == EnumPlayerSide.Player)
        {
            _currentRound++;
        }

        view.StartDelayedAction(() =>
        {
            IsMistake = false;
            view.Attack(playerSide);
            view.WinCharacter(playerSide);
        }, 0.1f);
        _battlePhase = EnumBattlePhase.Result;
        view.StartDelayedAction(() => view.PlaySfx(playerSide == EnumPlayerSide.Player ? "SfxBattleWinTavrik" : "SfxBattleLoseTavrik"), 1.2f);
        view.StartDelayedAction(() =>
        {
            if (!IsTwoPlayer) _battlePhase = EnumBattlePhase.Idle;
            view.StartDelayedAction(StartBattle, 0.5f);
        }, 1.2f);

        if (!IsTwoPlayer && playerSide == EnumPlayerSide.Player)
        {
            if (view.GetEnemyContainer() is { } enemy) CharacterManager.Instance.UnlockCharacter((int)enemy.Character);
            if (!IsEndless)
            {
                var cleared = _currentRound.ToString(CultureInfo.InvariantCulture);
                Log("1PStage" + cleared);
                AnalyticsManager.Instance.SendEvent("ClearStage" + cleared);
            }
        }

        EndGame(playerSide);
    }

    // The reaction history keeps every decided exchange of the player's, before the round counts it.
    private void RecordExchange(IBattleView view, EnumExchangeOutcome outcome) =>
        ReactionHistory.Record(IsEndless, _currentRound + 1, view.GetEnemyContainer()?.Character ?? EnumCharacter.Turtle,
            _player1AttackTime, _cpuAttackTime, outcome);

    private void EndGame(EnumPlayerSide playerSide)
    {
        var view = View;
        if (IsTwoPlayer)
        {
            if (!GetIsTwoPlayerEndGame())
            {
                _battlePhase = EnumBattlePhase.ShowOff;
                return;
            }
            GameEnded = true;
            // No tap counts until the next match starts: a ready-up here would open the fighter
            // choice over the result panels.
            _battlePhase = EnumBattlePhase.Result;
            ResetTwoPlayerMiss();
            view.SetPlayAgainCallback(PlayAgain);
            var winner = _playerWinner;
            view.StartDelayedAction(() => view.ShowGameEnded(winner), 2.5f);
            return;
        }

        if (playerSide == EnumPlayerSide.Enemy)
        {
            GameOver();
            return;
        }

        if (IsEndless)
        {
            _playerWinStatus.Add(new TapInfo(null, null));
            view.StartDelayedAction(() => view.ShowDefeatedEnemies(_playerWinStatus.Count), 1f);
            return;
        }

        _playerWinStatus.Add(new TapInfo(FormatReactionTime(_player1AttackTime), _cpuName));
        // The whole ladder: every fighter but the player's own.
        if (_playerWinStatus.Count >= Enum.GetValues<EnumCharacter>().Length - 1)
        {
            GameEnded = true;
            view.StartDelayedAction(ShowResultScreen, 2f);
        }
    }

    /// <summary>A reaction time as the run's score shows it: rounded as the timer is, in the device's culture.</summary>
    internal static string FormatReactionTime(float seconds) => ReactionTime.Text(seconds, Runtime.Current.Device.Culture);

    private bool GetIsTwoPlayerEndGame()
    {
        if (_currentRound == 0) return false;
        int player1 = 0, player2 = 0;
        for (var i = 0; i < _currentRound && i < _player1Win.Length; i++)
        {
            if (_player1Win[i]) player1++;
            else player2++;
            if (player1 > 1) { _playerWinner = EnumPlayerSide.Player; return true; }
            if (player2 > 1) { _playerWinner = EnumPlayerSide.Enemy; return true; }
        }
        return false;
    }

    // A lost exchange: a continue is offered after each of the first three losses of a run.
    private void GameOver()
    {
        GameEnded = true;
        if (IsTwoPlayer || _lostCount > 2)
        {
            ShowResultScreen();
            return;
        }
        var view = View;
        view.StartDelayedAction(() =>
        {
            view.ShowLoseAnimation(OnEndLoseAddLife);
            _lostCount++;
        }, 1f);
    }

    /// <summary>The outcome of a continue offer: true when the continue was granted.</summary>
    public void OnEndLoseAddLife(bool addLife)
    {
        Log("Add Life :" + addLife);
        if (!addLife)
        {
            ShowResultScreen();
            return;
        }
        if (_battleView is null) return;
        var view = _battleView;
        view.CancelDelayedActions();
        _battlePhase = EnumBattlePhase.Idle;
        GameEnded = false;
        IsMistake = false;
        view.RemoveMistake();
        AnalyticsManager.Instance.SendEvent(IsEndless ? "ContinueEndless" : "Continue1P", StageParameter());
        _startedBattle = false;
        // IsLost stays set, so the opponent that won comes back.
        view.ShowAfterAdsPopUp(() =>
        {
            if (_startedBattle) return;
            _startedBattle = true;
            StartBattle();
        });
    }

    private Dictionary<string, string> StageParameter() =>
        new() { ["stage"] = (_currentRound + 1).ToString(CultureInfo.InvariantCulture) };

    // The end of a run: once per battle screen.
    private void ShowResultScreen()
    {
        if (_showingResult || _battleView is null) return;
        _showingResult = true;
        var view = _battleView;
        if (!IsTwoPlayer) AnalyticsManager.Instance.SendEvent(IsEndless ? "EndEndless" : "End1P", StageParameter());
        view.ShowBlackOutAnimation(3.5f);
        view.StartDelayedAction(() =>
        {
            var player = view.GetPlayerContainer()?.Character ?? EnumCharacter.Frog;
            var enemy = view.GetEnemyContainer()?.Character ?? EnumCharacter.Turtle;
            if (IsEndless)
            {
                view.EndlessBattleResult(LocalizeManager.TextOf(EnumLocalizeName.Battle_GameOver_GameOverHeader), _playerWinStatus.Count, player, enemy);
            }
            else
            {
                var header = LocalizeManager.TextOf(_playerWinStatus.Count < 4
                    ? EnumLocalizeName.Battle_GameOver_GameOverHeader
                    : EnumLocalizeName.Battle_GameOver_YouWinHeader);
                view.NormalBattleResult(header, _playerWinStatus.Count, _playerWinStatus, player, enemy);
            }
        }, ResultDelay);
    }

    /// <summary>Two players: a new match on the same screen, from the result's OK presses.</summary>
    public void PlayAgain()
    {
        GameEnded = false;
        if (_battleView is null) return;
        _battleView.ResetAnimations();
        _battleView.ShowTwoPlayerChoice();
        _currentRound = 0;
        _playerWinStatus.Clear();
        _playerReadyStates.Clear();
        _missSide.Clear();
        ResetTwoPlayerMiss();
    }

    /// <summary>Two players: hands the two chosen fighters to the battle screen.</summary>
    public void SetTwoCharacter(EnumCharacter player1, EnumCharacter player2) => _battleView?.SetTwoCharacter(player1, player2);

    /// <summary>A one-shot effect through the battle screen's sound.</summary>
    public void PlaySfx(string name) => _battleView?.PlaySfx(name);

    /// <summary>Music through the battle screen's sound.</summary>
    public void PlayBgm(string name) => _battleView?.PlayBgm(name);

    public int GetCurrentRound() => _currentRound;

    /// <summary>Takes the reaction time and display name of a spawned opponent.</summary>
    public void SetCpuTime(CharacterContainer battleCharacter)
    {
        _cpuAttackTime = battleCharacter.AttackTime;
        _cpuName = battleCharacter.Name;
    }

    private static void Log(string line)
    {
        try { Runtime.Current.Log.Info(line); }
        catch (InvalidOperationException) { }
    }
}
