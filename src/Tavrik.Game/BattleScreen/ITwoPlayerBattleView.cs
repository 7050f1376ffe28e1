using Tavrik.Engine;

namespace Game.Scripts.Battle;

/// <summary>What the battle screen forwards to the two-player screen (its two halves, lamps, hints and result).</summary>
public interface ITwoPlayerBattleView
{
    /// <summary>Run by the result's play-again buttons.</summary>
    Action? PlayAgainCallback { get; set; }
    /// <summary>Where the fighters of the two halves stand: side, and 0 standing, 1 striking, 2 struck down.</summary>
    RectTransform PlayerSpot(EnumPlayerSide side, int index);
    RectTransform PlayerContainer { get; }
    RectTransform EnemyContainer { get; }
    /// <summary>The fighter choice or the match's result panels are up.</summary>
    bool ChoiceOrResultShown { get; }
    void Init();
    void Clear();
    void ResetIndicator();
    void HideIndicator();
    void ShowIntroAnimation();
    void ShowHintAnimation();
    void HideHintAnimation();
    void ShowReadyState(EnumPlayerSide playerSide);
    void ShowTwoPlayerChoice();
    void HideTwoPlayerChoice();
    void SpawnExtraPlayer(EnumCharacter character);
    void SpawnExtraEnemy(EnumCharacter character);
    void Attack();
    void OnAttack(EnumPlayerSide playerSide);
    void ShowDraw();
    void ShowDraw(int currentRound);
    void ShowTwoPlayerWin(EnumPlayerSide playerSide);
    /// <summary>The winning time under the result in both halves; none for a win by the other side's early taps.</summary>
    void ShowExchangeTime(EnumPlayerSide winner, float? seconds) { }
    /// <summary>A forgiven early tap of <paramref name="side"/>, told in both halves.</summary>
    void ShowEarlyTap(EnumPlayerSide side) { }
    void ShowGameEnded(EnumPlayerSide playerSide, float player1AttackTime, float player2AttackTime);
}
