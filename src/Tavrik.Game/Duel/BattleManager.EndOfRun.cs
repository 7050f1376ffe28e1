using Localize;
using System.Globalization;
using Game.Scripts.Ads;
using Tavrik.Engine;

namespace Game.Scripts.Battle;

/// <summary>The end of a run or match: what a decided exchange leads to, the continue offer and its outcome, the result screen.</summary>
public sealed partial class BattleManager
{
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
}
