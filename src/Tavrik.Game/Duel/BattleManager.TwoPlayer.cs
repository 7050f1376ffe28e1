using Tavrik.Engine;

namespace Game.Scripts.Battle;

/// <summary>The rules of two players: each side's taps, the decision 0.1 s after the first tap of the signal, the best-of-three count, a new match.</summary>
public sealed partial class BattleManager
{
    /// <summary>One tap of a side in two-player mode (player 1 is <see cref="EnumPlayerSide.Player"/>), at the time of the input being handled.</summary>
    public void AttackPlayerSide(EnumPlayerSide playerSide) => AttackPlayerSide(playerSide, _runtime.Input.EventTime);

    /// <summary>One tap of a side in two-player mode that happened at <paramref name="pressTime"/> on the unscaled clock.</summary>
    public void AttackPlayerSide(EnumPlayerSide playerSide, double pressTime)
    {
        if (_battleView is null || playerSide == EnumPlayerSide.Both) return;
        var view = _battleView;
        switch (PhaseOfPress(view, pressTime))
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
}
