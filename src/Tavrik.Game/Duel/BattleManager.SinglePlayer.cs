using System.Globalization;
using Game.Core.History;
using Game.Core.Options;
using Tavrik.Engine;

namespace Game.Scripts.Battle;

/// <summary>The rules of one player and Endless: the player's taps, judged against the signal and the computer's time, and the reaction history of each decided exchange.</summary>
public sealed partial class BattleManager
{
    /// <summary>One tap of the player (single player and Endless), at the time of the input being handled.</summary>
    public void Attack() => Attack(_runtime.Input.EventTime);

    /// <summary>One tap of the player (single player and Endless) that happened at <paramref name="pressTime"/> on the unscaled clock.</summary>
    public void Attack(double pressTime)
    {
        if (_battleView is null) return;
        var view = _battleView;
        switch (PhaseOfPress(view, pressTime))
        {
            case EnumBattlePhase.Attack:
                view.RemoveMistake();
                // The press was judged early or not on its own time; against the computer it counts as
                // the display lag earlier (never before the signal).
                _player1AttackTime = (float)Math.Max(0, pressTime - _signalShownAt - _lagOffset);
                Log(string.Create(CultureInfo.InvariantCulture, $"Strike after {(pressTime - _signalShownAt) * 1000:0.000} ms")
                    + (_lagOffset > 0 ? string.Create(CultureInfo.InvariantCulture, $", {_lagOffset * 1000:0} ms of display lag taken off") : ""));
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

    // The reaction history keeps every decided exchange of the player's, before the round counts it.
    private void RecordExchange(IBattleView view, EnumExchangeOutcome outcome) =>
        ReactionHistory.Record(IsEndless, _currentRound + 1, view.GetEnemyContainer()?.Character ?? EnumCharacter.Turtle,
            _player1AttackTime, _cpuAttackTime, outcome);
}
