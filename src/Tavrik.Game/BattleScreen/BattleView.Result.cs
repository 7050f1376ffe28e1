using Game.Infra.Localize;
using Game.Infra.Utility;
using Game.Scenes;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// What an exchange came to, said plainly on the one-player screen: "WIN" or "LOSE" in the brush label
/// over the road, the winning time under it with whose it is, and a loss by two early taps named as such.
/// </summary>
public sealed partial class BattleView
{
    // ---- references set up with the scene ----------------------------------------------------
    /// <summary>The "WIN" or "LOSE" label of the last exchange (one player).</summary>
    public Text? _exchangeResult;
    /// <summary>The winning time under it, with whose it is.</summary>
    public Text? _exchangeTime;
    /// <summary>The text of the try-again sign, which also names a loss by two early taps.</summary>
    public TextLocalizeController? _tryAgainText;
    /// <summary>The line on the continue offer that says why the exchange was lost, when it was not a strike.</summary>
    public Text? _loseReason;

    public static readonly Color WinColor = Palette.Gold;
    public static readonly Color LoseColor = Palette.SignalRed;

    /// <summary>
    /// One player: shows who won the exchange and in what time, the player's or the opponent's
    /// (<paramref name="seconds"/> after the signal, rounded as the timer is), with the display lag taken
    /// off the player's time beside it.
    /// </summary>
    public void ShowExchangeResult(EnumPlayerSide winner, float seconds, float lagCorrection = 0)
    {
        if (TwoPlayers || _exchangeResult is null || _exchangeTime is null) return;
        var won = winner == EnumPlayerSide.Player;
        var time = TimerText(seconds);
        var lagMs = (int)MathF.Round(lagCorrection * 1000);
        // With the display-lag correction the timer stopped at the raw press (or ran on for the lag
        // before the computer struck): it shows the time that counted instead.
        if (BattleManager.Instance.LagCorrection > 0) _timeText.Content = time;
        ShowExchangeResult(won, won
            ? lagMs > 0
                ? LocalizeManager.TextOf(EnumLocalizeName.Battle_Result_YourCorrectedTimeText, time, lagMs.ToString(System.Globalization.CultureInfo.CurrentCulture))
                : LocalizeManager.TextOf(EnumLocalizeName.Battle_Result_YourTimeText, time)
            : LocalizeManager.TextOf(EnumLocalizeName.Battle_Result_TheirTimeText, time,
                _enemyContainer is null ? "" : CharacterManager.Instance.GetDisplayName(_enemyContainer.Character)));
    }

    /// <summary>"WIN" or "LOSE" over the road with <paramref name="line"/> under it, popping in.</summary>
    public void ShowExchangeResult(bool won, string line) =>
        ShowExchangeResult(LocalizeManager.TextOf(won ? EnumLocalizeName.Battle_Result_WinText : EnumLocalizeName.Battle_Result_LoseText), won ? WinColor : LoseColor, line);

    /// <summary>A word in <paramref name="color"/> over the road with <paramref name="line"/> under it, popping in.</summary>
    public void ShowExchangeResult(string word, Color color, string line)
    {
        if (_exchangeResult is null || _exchangeTime is null) return;
        _exchangeResult.Content = word;
        _exchangeResult.Color = color;
        _exchangeTime.Content = line;
        PopResult();
    }

    private void PopResult()
    {
        foreach (var text in new[] { _exchangeResult, _exchangeTime })
        {
            if (text is null) continue;
            text.SetActive(true);
            text.Transform.LocalScale = Vector3.Zero;
            text.Transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
        }
    }

    private void HideExchangeResult()
    {
        _exchangeResult?.SetActive(false);
        _exchangeTime?.SetActive(false);
        _loseReason?.SetActive(false);
        _tryAgainText?.ChangeTextName(EnumLocalizeName.Battle_Miss_TryAgainButton);
    }

    /// <summary>The second early tap: the sign says so, and so does the continue offer that follows.</summary>
    private void ShowTooEarlyTwice()
    {
        _tryAgainText?.ChangeTextName(EnumLocalizeName.Battle_Result_TooEarlyTwiceText);
        _tryAgain.SetActive(true);
        if (_exchangeResult is not null && !TwoPlayers)
        {
            _exchangeResult.Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_Result_LoseText);
            _exchangeResult.Color = LoseColor;
            _exchangeResult.SetActive(true);
        }
        if (_loseReason is null) return;
        _loseReason.Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_Result_TooEarlyTwiceReason);
        _loseReason.SetActive(true);
    }
}
