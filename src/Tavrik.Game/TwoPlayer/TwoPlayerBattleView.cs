using Localize;
using System.Collections;
using Game.Scripts.Ads;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// The two-player part of the battle screen. Each half shows the duel from its player's end: that
/// player's fighter in front and a copy of the other's fighter opposite. It slides the halves in at
/// every exchange, asks both players to tap when ready, keeps each player's two win lamps, shows
/// the result of an exchange in both halves, and the two result panels at the end of a match.
/// </summary>
public sealed class TwoPlayerBattleView : Component, ITwoPlayerBattleView
{
    public static readonly Color LampOff = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color LampOn = new(0, 1, 0, 1);
    /// <summary>The exchange's result words: the win in gold, the loss in red, as in one player; a draw in paper.</summary>
    public static readonly Color WinColor = Game.Scenes.Palette.Gold, LoseColor = Game.Scenes.Palette.SignalRed, DrawColor = Game.Scenes.Palette.Paper;

    public required RectTransform _player1Background;
    /// <summary>[0] off screen, [1] resting place, [2] place during a strike.</summary>
    public required RectTransform[] _player1BackgroundPositions;
    public required RectTransform[] _player2BackgroundPositions;
    public required RectTransform _player2Background;
    /// <summary>Player 1's fighter in player 1's half: [0] standing, [1] striking, [2] struck down.</summary>
    public required RectTransform[] _playerPositions;
    /// <summary>The copy of player 2's fighter in player 1's half.</summary>
    public required RectTransform[] _playerEnemyPositions;
    /// <summary>Player 2's fighter in player 2's half.</summary>
    public required RectTransform[] _player2Positions;
    /// <summary>The copy of player 1's fighter in player 2's half.</summary>
    public required RectTransform[] _player2EnemyPositions;
    public required RectTransform _playerContainer;
    public required RectTransform _enemyContainer;
    private CharacterContainer? _extraPlayerContainer;
    private CharacterContainer? _extraEnemyContainer;
    /// <summary>Makes the copies: player 2's copy under its player spawn point (player 1's half), player 1's under its enemy one.</summary>
    public required BattleCharacter _battleCharacter;
    public required GameObject[] _versusContainer;
    public required RectTransform[] _player1versusContainerPositions;
    public required RectTransform[] _player2versusContainerPositions;
    public required CanvasGroup _resultGameContainer;
    public required TwoPlayerResult[] _twoPlayerResult;
    public required CanvasGroup[] _twoPlayerHintContainer;
    public required Text[] _twoPlayerHintTexts;
    public required GameObject[] _twoPlayerHintTextsContainer;
    public required GameObject[] _twoPlayerReadyStates;
    public required Image[] _player1WinIndicator;
    public required Image[] _player2WinIndicator;
    /// <summary>The exchange result text of each half: [0] player 1's, [1] player 2's.</summary>
    public required Text[] _winLoseResult;
    public required TwoPlayerCharacterChoice _twoPlayerCharacterChoice;
    /// <summary>The crossed-slash mark of each half shown with a draw (the battle screen hides them at every reset).</summary>
    public required GameObject[] _drawMarks;

    /// <summary>What runs when both result panels have had their OK; set by the battle manager when a match ends.</summary>
    public Action? PlayAgainCallback { get; set; }
    private int _okCount;
    private bool _hintPulsing;

    internal int OkCount => _okCount;
    internal CharacterContainer? ExtraPlayer => _extraPlayerContainer;
    internal CharacterContainer? ExtraEnemy => _extraEnemyContainer;

    public RectTransform PlayerContainer => _playerContainer;
    public RectTransform EnemyContainer => _enemyContainer;

    public bool ChoiceOrResultShown =>
        _twoPlayerCharacterChoice.GameObject.ActiveInHierarchy || _resultGameContainer.GameObject.ActiveInHierarchy;

    public RectTransform PlayerSpot(EnumPlayerSide side, int index) =>
        side == EnumPlayerSide.Enemy ? _player2Positions[index] : _playerPositions[index];

    private IEnumerable<Image> Lamps => _player1WinIndicator.Concat(_player2WinIndicator);

    public void Init()
    {
        GameObject.SetActive(true);
        _okCount = 0;
        if (_extraEnemyContainer != null) _extraEnemyContainer.Transform.Position = _playerEnemyPositions[FighterSpots.Standing].Position;
        if (_extraPlayerContainer != null) _extraPlayerContainer.Transform.Position = _player2EnemyPositions[FighterSpots.Standing].Position;
        _player1Background.Position = _player1BackgroundPositions[1].Position;
        _player2Background.Position = _player2BackgroundPositions[1].Position;
        _resultGameContainer.GameObject.SetActive(false);
        foreach (var text in _winLoseResult) text.GameObject.SetActive(false);
    }

    public void ResetIndicator()
    {
        foreach (var lamp in Lamps) lamp.Color = LampOff;
    }

    public void HideIndicator()
    {
        foreach (var lamp in Lamps) lamp.Transform.Parent?.GameObject.SetActive(false);
    }

    private void ShowIndicator()
    {
        foreach (var lamp in Lamps) lamp.Transform.Parent?.GameObject.SetActive(true);
    }

    public void SpawnExtraPlayer(EnumCharacter character)
    {
        if (_extraPlayerContainer != null) _extraPlayerContainer.GameObject.Destroy();
        _extraPlayerContainer = MakeCopy(_battleCharacter.CreateEnemy(character), _player2EnemyPositions[FighterSpots.Standing]);
    }

    public void SpawnExtraEnemy(EnumCharacter character) =>
        _extraEnemyContainer = MakeCopy(_battleCharacter.CreatePlayer(character), _playerEnemyPositions[FighterSpots.Standing]);

    // A copy stands behind the half's own fighter, turned the way its standing spot faces.
    private static CharacterContainer MakeCopy(CharacterContainer copy, RectTransform spot)
    {
        copy.Transform.SetAsFirstSibling();
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.TweenRotation(spot.Rotation, 0.015f);
        return copy;
    }

    public void Clear()
    {
        _battleCharacter.RemovePlayer();
        _battleCharacter.RemoveEnemy();
    }

    public void ShowIntroAnimation() => StartCoroutine(StartAnimation());

    private IEnumerator StartAnimation()
    {
        ShowIndicator();
        BattleManager.Instance.PlaySfx("Sfx2PlayerLoadTavrik");
        _player1Background.Position = _player1BackgroundPositions[0].Position;
        _player2Background.Position = _player2BackgroundPositions[0].Position;
        yield return Wait.Seconds(0.8f);
        _player1Background.TweenPosition(_player1BackgroundPositions[1].Position, 1.4f).SetEase(Ease.OutCirc);
        _player2Background.TweenPosition(_player2BackgroundPositions[1].Position, 1.4f).SetEase(Ease.OutCirc);
        SlideVersus(0, _player1versusContainerPositions);
        SlideVersus(1, _player2versusContainerPositions);
        yield return Wait.Seconds(2.7f);
        foreach (var banner in _versusContainer) banner.SetActive(false);
    }

    private void SlideVersus(int index, RectTransform[] positions)
    {
        if (index >= _versusContainer.Length) return;
        var banner = _versusContainer[index];
        banner.SetActive(true);
        banner.Transform.Position = positions[0].Position;
        banner.Transform.TweenPosition(positions[1].Position, 1.4f).SetEase(Ease.OutCirc);
    }

    public void ShowHintAnimation()
    {
        // The last match's words go before the players are asked to get ready again.
        foreach (var text in _winLoseResult) text.GameObject.SetActive(false);
        foreach (var holder in _twoPlayerHintTextsContainer) holder.SetActive(true);
        foreach (var layer in _twoPlayerHintContainer) layer.TweenAlpha(1, 0.4f);
        // The pulse runs for as long as the view exists.
        if (_hintPulsing) return;
        _hintPulsing = true;
        FadeTwoPlayerHintAnimation();
    }

    /// <summary>The ready hints pulse between full and this, never so faint that they cannot be read.</summary>
    public const float HintPulseLow = 0.5f;

    private void FadeTwoPlayerHintAnimation()
    {
        if (IsDestroyed) return;
        for (var i = 0; i < _twoPlayerHintTexts.Length; i++)
        {
            var hint = _twoPlayerHintTexts[i];
            var last = i == _twoPlayerHintTexts.Length - 1;
            hint.TweenAlpha(1, 0.6f).OnComplete(() =>
            {
                var down = hint.TweenAlpha(HintPulseLow, 0.6f);
                if (last) down.OnComplete(FadeTwoPlayerHintAnimation);
            });
        }
    }

    public void HideHintAnimation()
    {
        foreach (var layer in _twoPlayerHintContainer)
        {
            var group = layer;
            group.TweenAlpha(0, 0.004f).OnComplete(() => group.GameObject.SetActive(false));
        }
    }

    public void ShowReadyState(EnumPlayerSide playerSide)
    {
        var side = (int)playerSide;
        var mark = _twoPlayerReadyStates[side];
        mark.SetActive(true);
        _twoPlayerHintTextsContainer[side].SetActive(false);
        mark.Transform.LocalScale = new Vector3(5, 5, 5);
        mark.Transform.TweenScale(1, 0.1f).SetEase(Ease.OutBack);
    }

    public void ShowTwoPlayerChoice() => _twoPlayerCharacterChoice.Show();
    public void HideTwoPlayerChoice() => _twoPlayerCharacterChoice.Hide();

    /// <summary>Strikes push both halves to their strike place.</summary>
    public void Attack()
    {
        _player1Background.TweenPosition(_player1BackgroundPositions[2].Position, 0.4f);
        _player2Background.TweenPosition(_player2BackgroundPositions[2].Position, 0.4f);
    }

    /// <summary>Poses and places the two copies for the winner (or both striking for a draw).</summary>
    public void OnAttack(EnumPlayerSide playerSide)
    {
        var p1 = _extraPlayerContainer;
        var p2 = _extraEnemyContainer;
        switch (playerSide)
        {
            case EnumPlayerSide.Player:
                Pose(p1, true, _player2EnemyPositions[FighterSpots.Striking]);
                Pose(p2, false, _playerEnemyPositions[FighterSpots.Down]);
                break;
            case EnumPlayerSide.Enemy:
                Pose(p1, false, _player2EnemyPositions[FighterSpots.Down]);
                Pose(p2, true, _playerEnemyPositions[FighterSpots.Striking]);
                break;
            default:
                Pose(p1, true, _player2EnemyPositions[FighterSpots.Striking]);
                Pose(p2, true, _playerEnemyPositions[FighterSpots.Striking]);
                break;
        }
    }

    private static void Pose(CharacterContainer? fighter, bool attack, RectTransform spot)
    {
        if (fighter == null) return;
        if (attack) fighter.SetAttack();
        else fighter.SetLose();
        fighter.Transform.Position = spot.Position;
    }

    /// <summary>Lights the winner's next lamp and shows "Win" and "Lose" in the two halves.</summary>
    public void ShowTwoPlayerWin(EnumPlayerSide playerSide)
    {
        var lamps = playerSide == EnumPlayerSide.Player ? _player1WinIndicator : _player2WinIndicator;
        if (lamps[0].Color == LampOff) lamps[0].Color = LampOn;
        else lamps[1].Color = LampOn;
        foreach (var text in _winLoseResult)
        {
            text.GameObject.SetActive(true);
            text.Transform.TweenScale(1, 0.4f).SetEase(Ease.OutBack);
        }
        var winner = playerSide == EnumPlayerSide.Player ? 0 : 1;
        _winLoseResult[winner].Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_2P_WinText);
        _winLoseResult[winner].Color = WinColor;
        _winLoseResult[1 - winner].Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_2P_LoseText);
        _winLoseResult[1 - winner].Color = LoseColor;
    }

    /// <summary>The name of the line under each half's result word.</summary>
    public const string ExchangeTimeName = "Exchange Time";

    /// <summary>
    /// Under "Win" and "Lose" in both halves: the winning time with the winner's tag ("1P · 0.25 s"),
    /// or, for a match point won by the other side's two early taps (no <paramref name="seconds"/>), that.
    /// </summary>
    public void ShowExchangeTime(EnumPlayerSide winner, float? seconds)
    {
        // Won by the other side's early taps: no strike was made, the loser is simply down in both halves.
        if (seconds is null) (winner == EnumPlayerSide.Player ? _extraEnemyContainer : _extraPlayerContainer)?.SetLose();
        var line = seconds is { } s
            ? LocalizeManager.TextOf(EnumLocalizeName.Battle_Result_PlayerTimeText, ReactionTime.TimerText(s), winner == EnumPlayerSide.Player ? 1 : 2)
            : LocalizeManager.TextOf(EnumLocalizeName.Battle_Result_TooEarlyTwiceText);
        foreach (var result in _winLoseResult)
            if (result.GameObject.Find(ExchangeTimeName)?.GetComponent<Text>() is { } time) time.Content = line;
    }

    /// <summary>A forgiven early tap of one side, said in both halves ("2P: too early!"), so neither player is left guessing.</summary>
    public void ShowEarlyTap(EnumPlayerSide side)
    {
        var line = LocalizeManager.TextOf(EnumLocalizeName.Battle_2P_TooEarlyText, side == EnumPlayerSide.Player ? 1 : 2);
        foreach (var text in _winLoseResult)
        {
            text.GameObject.SetActive(true);
            text.Transform.LocalScale = Vector3.Zero;
            text.Transform.TweenScale(1, 0.4f).SetEase(Ease.OutBack);
            text.Content = "";
            if (text.GameObject.Find(ExchangeTimeName)?.GetComponent<Text>() is { } time) time.Content = line;
        }
    }

    public void ShowDraw()
    {
        foreach (var text in _winLoseResult)
        {
            text.GameObject.SetActive(true);
            text.Transform.TweenScale(0, 0.005f);
            text.Transform.TweenScale(1, 0.4f).SetEase(Ease.OutBack);
            text.Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_2P_DrawText);
            text.Color = DrawColor;
            if (text.GameObject.Find(ExchangeTimeName)?.GetComponent<Text>() is { } time) time.Content = "";
        }
        foreach (var mark in _drawMarks) mark.SetActive(true);
    }

    /// <summary>Turns lamp <paramref name="currentRound"/> (0 or 1) of both players grey.</summary>
    public void ShowDraw(int currentRound)
    {
        if (currentRound < 0 || currentRound >= _player1WinIndicator.Length || currentRound >= _player2WinIndicator.Length) return;
        _player1WinIndicator[currentRound].Color = LampOff;
        _player2WinIndicator[currentRound].Color = LampOff;
    }

    /// <summary>The end-of-match overlay with both players' panels.</summary>
    public void ShowGameEnded(EnumPlayerSide playerSide, float player1AttackTime, float player2AttackTime)
    {
        _resultGameContainer.GameObject.SetActive(true);
        _resultGameContainer.Alpha = 0;
        _resultGameContainer.TweenAlpha(1, 1f);

        var p1 = _twoPlayerResult[0];
        p1.SetWinner(playerSide == EnumPlayerSide.Player, _extraPlayerContainer != null ? _extraPlayerContainer.Character : EnumCharacter.Frog);
        p1.SetTimeText(RoundTime(player1AttackTime));
        p1.SetOnClickOk(OnClickOk);

        var p2 = _twoPlayerResult[1];
        p2.SetWinner(playerSide != EnumPlayerSide.Player, _extraEnemyContainer != null ? _extraEnemyContainer.Character : EnumCharacter.Frog);
        p2.SetTimeText(RoundTime(player2AttackTime));
        p2.SetOnClickOk(OnClickOk);
    }

    /// <summary>Two decimals, rounded as the timer is.</summary>
    internal static float RoundTime(float seconds) => (float)ReactionTime.Seconds(seconds);

    /// <summary>One OK press on either panel; the second one starts the next match's fighter choice.</summary>
    public void OnClickOk()
    {
        _okCount++;
        BattleManager.Instance.PlaySfx("SfxReadyTavrik");
        if (_okCount < 2) return;
        AnalyticsManager.Instance.SendEvent("Play2P");
        PlayAgainCallback?.Invoke();
        ResetIndicator();
    }
}
