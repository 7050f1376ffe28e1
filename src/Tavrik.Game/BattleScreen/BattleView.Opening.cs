using Localize;
using Game.Core.Options;
using Game.Infra.Utility;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

public sealed partial class BattleView
{
    /// <summary>The curtain in and out, with the stage banner in single player.</summary>
    public void ShowNextStage()
    {
        var solo = !TwoPlayers && !BattleManager.Instance.IsEndless;
        ShowNextStage(solo ? LocalizeManager.TextOf(EnumLocalizeName.Battle_Stage_Text, BattleManager.Instance.GetCurrentRound() + 1) : null);
    }

    /// <summary>The curtain in and out, with the stage banner reading <paramref name="banner"/> (none: no banner).</summary>
    public void ShowNextStage(string? banner)
    {
        var solo = banner is not null;
        _stageIndicatorText.SetActive(solo);
        if (solo) _stageIndicatorText.Content = banner!;
        _nextScreenImage.SetActive(true);
        _nextScreenImage.Color = new Color(0, 0, 0, 0);
        _nextScreenImage.TweenColor(new Color(0, 0, 0, 1), 0.5f).OnComplete(() =>
        {
            _nextScreenImage.TweenAlpha(0, 0.5f);
            if (!solo) return;
            _stageBannerGroup.TweenAlpha(1, 0.2f).SetDelay(QuickOpening ? 0.2f : 1f);
            if (!Online) SetupBackground();
        });
        battleCharacter.Transform.SetParent(_backgroundContainer, true);
    }

    /// <summary>On the tenth stage the old master's own background replaces the usual one.</summary>
    private void SetupBackground()
    {
        if (BattleManager.Instance.GetCurrentRound() != Enum.GetValues<EnumCharacter>().Length - 2) return;
        if (_frogSenseiBackground is null) return;
        var normal = _backgroundContainer.Parent?.Parent;
        if (normal is null) return;
        normal.GameObject.SetActive(false);
        var copy = _frogSenseiBackground.Instantiate(normal.Parent?.GameObject);
        copy.Transform.SiblingIndex = 1;
    }

    /// <summary>The decorations glide from their start to their end references at the start of a run.</summary>
    public void ShowIntroAnimation()
    {
        if (TwoPlayers)
        {
            _twoPlayerBattleView?.ShowIntroAnimation();
            return;
        }
        for (var i = 0; i < _battleIntroAnimationObjects.Length; i++)
        {
            _battleIntroAnimationObjects[i].LocalScale = _battleIntroAnimationObjectsOrigin[i].LocalScale;
            _battleIntroAnimationObjects[i].Position = _battleIntroAnimationObjectsOrigin[i].Position;
        }
        StartDelayedAction(() =>
        {
            for (var i = 0; i < _battleIntroAnimationObjects.Length; i++)
            {
                _battleIntroAnimationObjects[i].TweenScale(_battleIntroAnimationObjectsTarget[i].LocalScale, 1.2f);
                _battleIntroAnimationObjects[i].TweenPosition(_battleIntroAnimationObjectsTarget[i].Position, 1.2f);
            }
        }, 2f);
    }

    /// <summary>Both fighters' show-off pictures, then <paramref name="onEndCharacterShowOff"/> 3.3 s later (1.2 s in a quick opening).</summary>
    public void ShowPlayerEnemyShowOff(Action onEndCharacterShowOff)
    {
        var quick = QuickOpening;
        var playerCopy = _playerShowOff?.GetComponent<CanvasGroup>();
        playerCopy?.TweenAlpha(1, 0.0005f);
        _enemyShowOffImage.TweenAlpha(1, 0.0005f);
        battleCharacter.Transform.SetParent(Transform, true);
        battleCharacter.Transform.SiblingIndex = 7;
        _stageBannerGroup.TweenAlpha(0, 0.2f);
        // The overlay fades in from nothing every time, the first show-off of a run included, and the
        // opponent's picture waits unseen for its turn instead of flashing up and fading out.
        Runtime.Tweens.Kill(_showOffContainer);
        _showOffContainer.Alpha = 0;
        _showOffContainer.TweenAlpha(1, 0.3f);
        PlaySfx("SfxEngageTavrik");
        _showOffContainer.SetActive(true);
        Runtime.Tweens.Kill(_enemyShowOffImage);
        _enemyShowOffImage.Alpha = 0;
        StartDelayedAction(() =>
        {
            _playerShowOffImage.TweenAlpha(1, 0.25f);
            _enemyShowOffImage.TweenAlpha(1, 0.25f);
            StartActionWithDelay(() =>
            {
                // The overlay goes with the end of its own fade, so that an early tap that drops
                // the pending waits cannot leave its (invisible) shade over the screen.
                _showOffContainer.TweenAlpha(0, 0.3f).OnComplete(() => _showOffContainer.SetActive(false));
                _playerShowOffImage.TweenAlpha(0, 0.2f);
                onEndCharacterShowOff?.Invoke();
            }, quick ? 0.6f : 1.5f);
        }, quick ? ComfortSettings.QuickShowOffLength - 0.6f : 1.8f);
    }

    // An online exchange always has the full opening: its pace is the service's.
    private bool QuickOpening => !Online && BattleManager.Instance.QuickOpening;

    public void HideStage() => _stageIndicatorText.SetActive(false);
    public void StartTimer() => FloatTime = 0;
    public void StopTimer() => FloatTime = -1;

    public void ShowPause() => _pauseController?.ShowPause();

    public void HidePause() => _pauseController?.HidePause();

    public void ShowRuleSetting(Action afterShowRule)
    {
        if (_popUpRule is null) { afterShowRule(); return; }
        var copy = _popUpRule.Instantiate(GameObject);
        copy.Transform.SetAsLastSibling();
        copy.GetComponent<RuleSetting>()?.SetCallback(afterShowRule);
    }

    public void PlaySfx(string sfxName) => _soundManager?.PlaySfx(sfxName);
    public void PlayBgm(string sfxName) => _soundManager?.PlayBgm(sfxName);
    /// <summary>The music stops at the start of every exchange; it fades over half a second so that the jingle of the last one ends cleanly.</summary>
    public void StopBgm() => _soundManager?.FadeOutBgm(MusicFadeSeconds);

    public const float MusicFadeSeconds = 0.5f;

    public void SetTwoCharacter(EnumCharacter player1, EnumCharacter player2)
    {
        _twoPlayerCharacter[0] = player1;
        _twoPlayerCharacter[1] = player2;
    }

    public void SetPlayer1AttackTime(float player1AttackTime) => _player1AttackTime = (_strikeTime = player1AttackTime).Value;
    public void SetPlayer2AttackTime(float player2AttackTime) => _player2AttackTime = (_strikeTime = player2AttackTime).Value;

    // The winning time of the exchange being shown; none when it was won by the other side's early taps.
    private float? _strikeTime;

    // ---- two players: forwarded to the two-player screen ------------------------------------

    public void Init()
    {
        if (!TwoPlayers) return;
        _timeText.SetActive(false);
        _twoPlayerBattleView?.ResetIndicator();
        Game.Scripts.Ads.AnalyticsManager.Instance.SendEvent("Play2P");
    }

    public void Clear() => _twoPlayerBattleView?.Clear();
    public void ShowMiss(EnumPlayerSide playerSide)
    {
        _playerMiss[(int)playerSide].SetActive(true);
        _twoPlayerBattleView?.ShowEarlyTap(playerSide);
    }

    public void SetMissCounter(EnumPlayerSide side, int amount)
    {
        var counter = _missCounter[(int)side];
        counter.SetActive(amount > 0);
        counter.Transform.Parent?.GameObject.SetActive(amount > 0);
    }

    public void ShowReadyState(EnumPlayerSide playerSide) => _twoPlayerBattleView?.ShowReadyState(playerSide);
    public void ShowDraw() => _twoPlayerBattleView?.ShowDraw();
    public void HideHintAnimation() => _twoPlayerBattleView?.HideHintAnimation();

    public void ShowHintAnimation()
    {
        _twoPlayerBattleViewObject?.SetActive(true);
        _twoPlayerBattleView?.ShowHintAnimation();
        _twoPlayerAttackButtonContainer.SetActive(true);
    }

    public void ShowTwoPlayerWin(EnumPlayerSide playerSide, int currentRound)
    {
        // A strike's time arrives just after this; two early taps bring none.
        _strikeTime = null;
        StartDelayedAction(() =>
        {
            _twoPlayerBattleView?.ShowTwoPlayerWin(playerSide);
            _twoPlayerBattleView?.ShowExchangeTime(playerSide, _strikeTime);
        }, 0.4f);
    }

    public void ShowTwoPlayerChoice()
    {
        _twoPlayerBattleView?.ShowTwoPlayerChoice();
        _twoPlayerBattleView?.HideIndicator();
        _twoPlayerAttackButtonContainer.SetActive(false);
    }

    public void ShowGameEnded(EnumPlayerSide playerSide)
    {
        foreach (var m in _playerMiss) m.SetActive(false);
        // The last strike's effects are over before the panels come up: nothing is drawn across them.
        HideStrikeEffects();
        foreach (var d in _showDraw) d.SetActive(false);
        _twoPlayerBattleView?.ShowGameEnded(playerSide, _player1AttackTime, _player2AttackTime);
        _twoPlayerAttackButtonContainer.SetActive(false);
        _soloPlayerAttackButton.SetActive(false);
    }

    public void SetPlayAgainCallback(Action callback)
    {
        if (_twoPlayerBattleView is not null) _twoPlayerBattleView.PlayAgainCallback = callback;
    }

    public void ShowTwoPlayerDraw(int currentRound) => _twoPlayerBattleView?.ShowDraw(currentRound);
}
