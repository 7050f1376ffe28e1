namespace Game.Scripts.Battle;

/// <summary>
/// What the battle manager asks of the battle screen. The manager draws and plays nothing itself: every
/// visible or audible step of a duel, and every wait, goes through these operations, so the rules can
/// be driven by taps and a clock through any implementation of them.
/// </summary>
public interface IBattleView
{
    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time (frozen while paused; 0 means the next frame).</summary>
    void StartDelayedAction(Action action, float seconds);

    /// <summary>Drops every pending delayed action of the screen at once, the manager's and the screen's own.</summary>
    void CancelDelayedActions();

    /// <summary>The battle timer: seconds since the attack signal, −1 when stopped; the screen advances it while it lies between −1 and 1.</summary>
    float FloatTime { get; set; }

    /// <summary>Shortest random part of the signal wait, in seconds (0.3 unless the screen sets it).</summary>
    float minSentisec { get; }

    /// <summary>Longest random part of the signal wait, in seconds (3.0 unless the screen sets it).</summary>
    float maxSentisec { get; }

    /// <summary>Puts the screen into its rest state: fighters idle, overlays hidden, timer text "0.00".</summary>
    void ResetAnimations();

    /// <summary>Per-run set-up of the screen; in two-player mode it also sends "Play2P".</summary>
    void Init();

    /// <summary>Shows or hides the Endless defeated-count label, cleared.</summary>
    void ShowHideDefeatedEnemies(bool show);

    /// <summary>Hides the stage banner text.</summary>
    void HideStage();

    /// <summary>The opening move of the screen decorations (two players: the slide-in of the two halves).</summary>
    void ShowIntroAnimation();

    /// <summary>Opens the rules scroll; <paramref name="afterShowRule"/> runs when it is closed.</summary>
    void ShowRuleSetting(Action afterShowRule);

    /// <summary>Two players: shows the ready hints of both halves.</summary>
    void ShowHintAnimation();

    /// <summary>Two players: hides the ready hints of both halves.</summary>
    void HideHintAnimation();

    /// <summary>Two players: marks a side as ready.</summary>
    void ShowReadyState(EnumPlayerSide playerSide);

    /// <summary>Fades the screen to black in half of <paramref name="seconds"/> and back in the other half.</summary>
    void ShowBlackOutAnimation(float seconds);

    /// <summary>Two players: opens the fighter choice.</summary>
    void ShowTwoPlayerChoice();

    /// <summary>Two players: keeps the two chosen fighters for the next exchanges.</summary>
    void SetTwoCharacter(EnumCharacter player1, EnumCharacter player2);

    /// <summary>Stops the music.</summary>
    void StopBgm();

    /// <summary>Starts the named music, looping.</summary>
    void PlayBgm(string name);

    /// <summary>Fires the named effect once.</summary>
    void PlaySfx(string name);

    /// <summary>The stage banner and the fade that introduce the next exchange.</summary>
    void ShowNextStage();

    /// <summary>Two players: removes the fighter copies of the last exchange.</summary>
    void Clear();

    /// <summary>Places the player's fighter for the exchange.</summary>
    void SpawnPlayer();

    /// <summary>Places the opponent for the exchange (from the roster; it stays after a forgiven early tap).</summary>
    void SpawnEnemy();

    /// <summary>Allows the pause button (never in two-player mode).</summary>
    void ShowPause();

    /// <summary>Hides the pause button.</summary>
    void HidePause();

    /// <summary>The fighters' show-off; runs <paramref name="onEnd"/> when it is over.</summary>
    void ShowPlayerEnemyShowOff(Action onEnd);

    /// <summary>Shows the attack signal.</summary>
    void ShowAttackPopUp();

    /// <summary>Shows the early-tap overlay; false also shows the try-again sign.</summary>
    void ShowTryAgain(bool isMistake);

    /// <summary>Hides the early-tap overlay.</summary>
    void RemoveMistake();

    /// <summary>
    /// One player: says who won the exchange, in <paramref name="seconds"/> after the signal, and the
    /// display lag (<paramref name="lagCorrection"/> seconds, 0 for none) taken off the player's time.
    /// </summary>
    void ShowExchangeResult(EnumPlayerSide winner, float seconds, float lagCorrection) { }

    /// <summary>Shows the strike: the winner's, or both fighters' for <see cref="EnumPlayerSide.Both"/>.</summary>
    void Attack(EnumPlayerSide playerSide);

    /// <summary>The winner's fighter shows its attack picture, the other its lose picture.</summary>
    void WinCharacter(EnumPlayerSide playerSide);

    /// <summary>Two players: shows the draw.</summary>
    void ShowDraw();

    /// <summary>Two players: shows the early-tap mark of a side.</summary>
    void ShowMiss(EnumPlayerSide playerSide);

    /// <summary>Two players: the miss counter of a side, shown when <paramref name="amount"/> is above 0, hidden at 0.</summary>
    void SetMissCounter(EnumPlayerSide playerSide, int amount);

    /// <summary>Two players: the result of a decided exchange.</summary>
    void ShowTwoPlayerWin(EnumPlayerSide playerSide, int currentRound);

    /// <summary>Two players: the end-of-match result for the match winner.</summary>
    void ShowGameEnded(EnumPlayerSide playerSide);

    /// <summary>Endless: the label "Defeated : " followed by the count.</summary>
    void ShowDefeatedEnemies(int numberOfEnemies);

    /// <summary>Opens the lose-and-continue view; <paramref name="onEndLoseAddLife"/> receives whether a continue was granted.</summary>
    void ShowLoseAnimation(Action<bool> onEndLoseAddLife);

    /// <summary>Shows the after-ads pop-up; <paramref name="action"/> runs on each tap on it.</summary>
    void ShowAfterAdsPopUp(Action action);

    /// <summary>Opens the result popup of an Endless run and does its end-of-run bookkeeping.</summary>
    void EndlessBattleResult(string headerStr, int enemyDefeated, EnumCharacter playerCharacter, EnumCharacter enemyCharacter);

    /// <summary>Opens the result popup of a single-player run, listing the beaten opponents.</summary>
    void NormalBattleResult(string headerStr, int stagesCleared, IReadOnlyList<TapInfo> enemies, EnumCharacter playerCharacter, EnumCharacter enemyCharacter);

    /// <summary>The player's (player 1's) fighter, if placed.</summary>
    CharacterContainer? GetPlayerContainer();

    /// <summary>The opponent's (player 2's) fighter, if placed.</summary>
    CharacterContainer? GetEnemyContainer();

    /// <summary>Two players: what the result's OK presses run once both are in (the manager's play-again).</summary>
    void SetPlayAgainCallback(Action callback);

    /// <summary>Two players: keeps player 1's attack time for the end-of-match result.</summary>
    void SetPlayer1AttackTime(float player1AttackTime);

    /// <summary>Two players: keeps player 2's attack time for the end-of-match result.</summary>
    void SetPlayer2AttackTime(float player2AttackTime);
}
