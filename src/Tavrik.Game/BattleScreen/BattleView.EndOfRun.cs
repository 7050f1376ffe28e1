using Game.Infra.Utility;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

public sealed partial class BattleView
{
    private Action? _afterAds;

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
        _defeatedEnemies.Content = "Defeated : " + numberOfEnemies;
        _defeatedEnemies.Transform.LocalScale = Vector3.One;
        _defeatedEnemies.Transform.PunchScale(new Vector3(0.25f, 0.25f, 0), 0.35f, 6, 0.5f);
    }

    public void ShowAfterAdsPopUp(Action action)
    {
        _afterAds = action;
        _tapAnywhereToStartAfterAds?.SetActive(true);
    }

    private void OnTapAfterAdsPopUp() => _afterAds?.Invoke();

    private void HideLoseView() => _loseView?.SetActive(false);

    public void ShowLoseAnimation(Action<bool> onEndLoseAddLife) => StartDelayed(() => onEndLoseAddLife(false), 0);

    public void EndlessBattleResult(string headerStr, int enemyDefeated, EnumCharacter playerCharacter, EnumCharacter enemyCharacter) =>
        Runtime.Log.Info($"result: {headerStr}, {enemyDefeated} defeated");

    public void NormalBattleResult(string headerStr, int stagesCleared, IReadOnlyList<TapInfo> enemies, EnumCharacter playerCharacter, EnumCharacter enemyCharacter) =>
        Runtime.Log.Info($"result: {headerStr}, {stagesCleared} stages");
}
