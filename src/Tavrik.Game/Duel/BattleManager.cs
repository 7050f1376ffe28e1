using System.Globalization;
using Game.Core.History;
using Game.Core.Options;
using Game.Scripts.Ads;
using Tavrik.Engine;

namespace Game.Scripts.Battle;

/// <summary>
/// The referee of the duel, one for the running game. It owns the rules of one exchange (show-off, signal
/// wait, signal, strike, decision), of a run (the ten-stage single-player ladder, the Endless series
/// with continues) and of a two-player best-of-three match, and the phase in which taps are judged.
/// It draws nothing: every visible step and every wait goes through the attached battle screen, which
/// re-attaches with <see cref="SetView"/> for every battle scene. The exchange itself is here; the
/// rules of one player and Endless, of two players and of the end of a run are in the partial files
/// beside it (BattleManager.SinglePlayer.cs, .TwoPlayer.cs, .EndOfRun.cs).
///
/// All waits are the screen's delayed actions in game time; waits started in one step run side by
/// side (after 0.5 s and after 4 s means both counted from that step).
/// </summary>
public sealed partial class BattleManager
{
    public static BattleManager Instance
    {
        get
        {
            var runtime = Runtime.Current;
            return runtime.Services.Get<BattleManager>() ?? runtime.Services.GetOrAdd(() => new BattleManager(runtime));
        }
    }

    // The running game whose rules these are (the manager lives in that game's services).
    private readonly Runtime _runtime;

    private BattleManager(Runtime runtime) => _runtime = runtime;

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
    // The player's display lag (one player, switched on): their press counts as this much earlier.
    private double _lagOffset;
    private int _signalCount;

    private int _exchangesStarted;

    /// <summary>The exchange now opening has the short banner and show-off of quick duels.</summary>
    public bool QuickOpening { get; private set; }

    internal EnumBattlePhase Phase => _battlePhase;
    internal int LostCount => _lostCount;
    internal float CpuAttackTime => _cpuAttackTime;

    /// <summary>The display lag taken off the player's time in the exchange now running, in seconds (0 when none).</summary>
    public float LagCorrection => (float)_lagOffset;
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
        var prefs = _runtime.Prefs;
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
        }, QuickOpening ? ComfortSettings.QuickShowOffStart : DuelPace.ShowOffStart);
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
        return random.Range(view.minSentisec, inner) + DuelPace.SignalWaitBase;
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
        _lagOffset = 0;
        var signal = ++_signalCount;
        // The duel is timed from the moment the player could see the signal: when the frame that
        // first shows it has been presented, not from this tick, which only scheduled it.
        _runtime.AfterPresent(shownAt => OnSignalShown(view, signal, shownAt));
        _battlePhase = EnumBattlePhase.Attack;
    }

    private void OnSignalShown(IBattleView view, int signal, double shownAt)
    {
        if (signal != _signalCount || _battlePhase != EnumBattlePhase.Attack || !ReferenceEquals(view, _battleView)) return;
        _signalShownAt = shownAt;
        Log(string.Create(CultureInfo.InvariantCulture, $"Signal shown at {_runtime.ToHostClock(shownAt):0.000000} s"));
        // The frame can be presented after the ticks that have already run: the timer then starts a
        // little below 0 and reaches 0 as the frame reaches the screen.
        var sinceShown = _runtime.Time.UnscaledTime - shownAt;
        view.FloatTime = (float)sinceShown;
        if (IsTwoPlayer) return;
        // With the display-lag correction, a press counts as that much earlier; the computer's strike
        // waits as long, so a press that counts before it is always read before it falls due.
        _lagOffset = DisplayLag.Offset;
        // The loop runs no tick before all input up to its time has been read, so when this falls due
        // every press that came before it has already been judged.
        view.StartDelayedAction(() =>
        {
            if (_battlePhase == EnumBattlePhase.Attack && signal == _signalCount) OnWin(EnumPlayerSide.Enemy);
        }, (float)Math.Max(0, _cpuAttackTime + _lagOffset - sinceShown));
    }

    /// <summary>
    /// Whether a press at <paramref name="pressTime"/> (unscaled clock) came after the signal was on
    /// screen; one before it (or while its frame is still on its way) is an early tap however late it
    /// was read.
    /// </summary>
    private bool SawSignal(double pressTime) => pressTime >= _signalShownAt;

    /// <summary>
    /// The phase a press at <paramref name="pressTime"/> is judged in: the current one, except that a
    /// press from before the signal reached the screen is judged as a tap in the wait (and the timer
    /// the signal started is hidden again).
    /// </summary>
    private EnumBattlePhase PhaseOfPress(IBattleView view, double pressTime)
    {
        if (_battlePhase != EnumBattlePhase.Attack || SawSignal(pressTime)) return _battlePhase;
        view.FloatTime = -1;
        return EnumBattlePhase.Ready;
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

        var winningTime = playerSide == EnumPlayerSide.Player ? _player1AttackTime : _cpuAttackTime;
        view.StartDelayedAction(() =>
        {
            IsMistake = false;
            view.Attack(playerSide);
            view.WinCharacter(playerSide);
            if (!IsTwoPlayer) view.ShowExchangeResult(playerSide, winningTime, playerSide == EnumPlayerSide.Player ? LagCorrection : 0);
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
