using Game.Core.Menu;
using Localize;
using Game.Infra.Utility;
using Game.Platform;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// How a run stands and how it ends on the battle screen: the Endless defeated count, the black-out,
/// the continue offer, the pop-up that waits for a tap after a granted continue, and the result popup
/// with its header and summary, and for Endless the new high score with its uploads.
/// </summary>
public sealed partial class BattleView
{
    private static readonly RankingType[] UploadOrder = [RankingType.All, RankingType.Daily, RankingType.Weekly];

    private Action? _afterAds;
    private GameObject? _instance;

    /// <summary>Fades to black in half the time and back in the other half.</summary>
    public void ShowBlackOutAnimation(float blackOutTotalTime)
    {
        var half = blackOutTotalTime / 2;
        _nextScreenImage.SetActive(true);
        _nextScreenImage.Color = new Color(0, 0, 0, 0);
        _nextScreenImage.TweenColor(new Color(0, 0, 0, 1), half).OnComplete(() => _nextScreenImage.TweenAlpha(0, half));
    }

    public void ShowHideDefeatedEnemies(bool show)
    {
        if (_defeatedEnemies is null) return;
        _defeatedEnemies.Content = "";
        _defeatedEnemies.SetActive(show);
    }

    public void ShowDefeatedEnemies(int numberOfEnemies)
    {
        if (_defeatedEnemies is null) return;
        _defeatedEnemies.Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_Endless_DefeatedText, numberOfEnemies);
        _defeatedEnemies.Transform.LocalScale = Vector3.One;
        _defeatedEnemies.Transform.PunchScale(new Vector3(0.25f, 0.25f, 0), 0.35f, 6, 0.5f);
    }

    public void ShowAfterAdsPopUp(Action action)
    {
        _afterAds = action;
        // The lost exchange is over: its time and its poses go before the player is asked to go on.
        _timeText.Content = TimerText(0);
        HideExchangeResult();
        HideStrikeEffects();
        HideEarlyTapSigns();
        if (_playerContainer != null) { _playerContainer.SetIdle(); PlaceOn(_playerContainer, _playerPositions[FighterSpots.Standing]); }
        if (_enemyContainer != null) { _enemyContainer.SetIdle(); PlaceOn(_enemyContainer, _enemyPositions[FighterSpots.Standing]); }
        _tapAnywhereToStartAfterAds?.SetActive(true);
    }

    private void OnTapAfterAdsPopUp() => _afterAds?.Invoke();

    private void HideLoseView() => _loseView?.SetActive(false);

    /// <summary>Offers a continue; <paramref name="onEndLoseAddLife"/> hears whether one was granted.</summary>
    public void ShowLoseAnimation(Action<bool> onEndLoseAddLife)
    {
        if (_loseView is not LoseView loseView)
        {
            // A screen without the offer ends the run.
            onEndLoseAddLife(false);
            return;
        }
        loseView.SetAddLife(onEndLoseAddLife);
        loseView.Show();
    }

    /// <summary>The result popup once the run has ended.</summary>
    public PopUpGameOver? ResultPopup => _instance == null ? null : _instance.GetComponent<PopUpGameOver>();

    // The result popup is made on first use at the top of the scene; one per battle screen.
    private PopUpGameOver? MakeResultPopup()
    {
        if (_instance == null && _battleResult is not null) _instance = _battleResult.Instantiate(null);
        return ResultPopup;
    }

    public void EndlessBattleResult(string headerStr, int enemyDefeated, EnumCharacter playerCharacter, EnumCharacter enemyCharacter)
    {
        var popup = MakeResultPopup();
        popup?.SetShowLeaderboard();
        popup?.SetHeaderTitle(headerStr);
        popup?.SetLabelDefeated(DefeatedSummary(enemyDefeated));
        popup?.SetScore(enemyDefeated);
        popup?.SetWinner(EnumPlayerSide.Enemy, playerCharacter, enemyCharacter);

        if (HighScore.IsHigherScore(enemyDefeated))
        {
            popup?.ShowRankingPercentage();
            popup?.SetHighScoreName(Rankings.PlayerName);
            HighScore.SetHighScore(enemyDefeated);
            // The flags keep the score pending until each ranking has it.
            foreach (var type in UploadOrder) HighScore.SetSendRank(type, true);
            if (Rankings.PlayerHasName && Rankings.Current is { } rankings)
                foreach (var type in UploadOrder) rankings.TrySendRank(type);
        }

        // A good run earns the review prompt on the next visit to the menu.
        if (enemyDefeated >= Review.Trigger) Review.ShowReview = true;
    }

    public void NormalBattleResult(string headerStr, int stagesCleared, IReadOnlyList<TapInfo> enemies, EnumCharacter playerCharacter, EnumCharacter enemyCharacter)
    {
        var popup = MakeResultPopup();
        if (popup is null) return;
        popup.SetHeaderTitle(headerStr);
        var winner = EnumPlayerSide.Enemy;
        if (stagesCleared <= 0)
        {
            popup.SetLabelDefeated(LocalizeManager.TextOf(EnumLocalizeName.Battle_GameOver_NoneStageClearedText));
        }
        else
        {
            popup.SetLabelDefeated(LocalizeManager.TextOf(stagesCleared == 1
                ? EnumLocalizeName.Battle_GameOver_OneStageClearedText
                : EnumLocalizeName.Battle_GameOver_StagesClearedCountText, stagesCleared));
            if (stagesCleared >= BattleManager.MaxNumberOfStages)
            {
                popup.SetHeaderTitle(LocalizeManager.TextOf(EnumLocalizeName.Battle_GameOver_VictoryHeader));
                popup.SetLabelDefeated(LocalizeManager.TextOf(EnumLocalizeName.Battle_GameOver_AllStagesClearedText));
                winner = EnumPlayerSide.Player;
            }
        }
        popup.SetWinner(winner, playerCharacter, enemyCharacter);
        popup.SetEnemiesTap(enemies);
    }

    /// <summary>"1 Enemy Defeated", "0 Enemies Defeated", "7 Enemies Defeated".</summary>
    public static string DefeatedSummary(int enemyDefeated) =>
        LocalizeManager.TextOf(enemyDefeated == 1
            ? EnumLocalizeName.Battle_GameOver_OneEnemyDefeatedText
            : EnumLocalizeName.Battle_GameOver_EnemiesDefeatedCountText, enemyDefeated);
}
