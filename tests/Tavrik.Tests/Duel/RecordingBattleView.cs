/*
 * Lets duel tests run the real BattleManager without drawing and then ask what it did and when.
 * Create builds a canvas with the roster, this view and the strike buttons. Requests from the
 * manager are written by Record into Calls, and Count, Has and TimeOf compare whole strings, so
 * the wording of an entry is a contract with the tests. SpawnPlayer and SpawnEnemy fill Player and
 * Enemy, which WinCharacter and ResetAnimations then pose. Where a player would tap a popup, the
 * callback sits in a field until the test invokes it.
 */
using System.Globalization;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Duel;

/// <summary>
/// A battle screen that draws nothing: it writes every operation the manager asks for into a journal
/// with the game time, runs the delayed actions and the battle timer as the real screen does, places
/// the fighters through the real roster, and offers strike controls that reach the manager on
/// press-down (the whole screen in single player; the lower half for player 1 and the upper half for
/// player 2 in two-player mode). Popups that wait for the player keep their callbacks for the test.
/// </summary>
internal sealed class RecordingBattleView : Component, IBattleView
{
    /// <summary>
    /// Delay before the show-off reports its end. The opening test counts on it: show-off at 5.5 s
    /// plus 3.3 s gives its 8.8 s.
    /// </summary>
    public const float ShowOffSeconds = 3.3f;

    /// <summary>
    /// Entries are appended as the calls arrive, so list order is call order even among entries
    /// with the same time.
    /// </summary>
    public readonly List<(double Time, string Call)> Calls = new();
    /// <summary>
    /// Set by Create right after the component is added; a view made any other way has no roster
    /// and fails on the first spawn.
    /// </summary>
    public BattleCharacter Roster = null!;
    public CharacterContainer? Player;
    public CharacterContainer? Enemy;
    public Action? AfterShowRule;
    /// <summary>
    /// Stays set after use. A test that waits for the next loss must null it first, or its wait
    /// ends at once on the old callback.
    /// </summary>
    public Action<bool>? OnLoseOutcome;
    /// <summary>
    /// ResetAnimations clears this one, unlike the other stored callbacks.
    /// </summary>
    public Action? AfterAds;
    public Action? PlayAgainCallback;
    public IReadOnlyList<TapInfo> ResultEnemies = [];
    public float Player1AttackTime;
    public float Player2AttackTime;
    /// <summary>
    /// Index 0 is player 1 and index 1 is player 2; the defaults hold until SetTwoCharacter
    /// replaces the pair.
    /// </summary>
    private EnumCharacter[] _twoPlayerCharacter = [EnumCharacter.Frog, EnumCharacter.Turtle];

    /// <summary>
    /// Reaction timer in seconds, where -1 means stopped. Setting it above -1 and below 1 starts
    /// it, because Update then adds to it.
    /// </summary>
    public float FloatTime { get; set; } = -1;
    public float minSentisec { get; set; } = 0.3f;
    public float maxSentisec { get; set; } = 3.0f;

    /// <summary>Builds the screen with its roster of the real fighter templates and its strike controls.</summary>
    public static RecordingBattleView Create(bool twoPlayer)
    {
        var canvas = Canvas.Create("Battle Canvas", 0).GameObject;
        var rosterObject = new GameObject("Roster", canvas);
        var roster = rosterObject.AddComponent(new BattleCharacter
        {
            characters = FighterTemplates.All(),
            playerPosition = UiFactory.Node(canvas, "Player Spot", 300, 1150).GameObject,
            enemyPosition = UiFactory.Node(canvas, "Enemy Spot", 780, 1150).GameObject,
        });
        var view = canvas.AddComponent<RecordingBattleView>();
        view.Roster = roster;
        if (twoPlayer)
        {
            // Centre 1440 with height 960 covers y from 960 to 1920; the other control, centred on
            // 480, covers 0 to 960, so the halves meet without overlapping.
            StrikeControl(canvas, "Player 1 Strike", 1440, () => BattleManager.Instance.AttackPlayerSide(EnumPlayerSide.Player));
            StrikeControl(canvas, "Player 2 Strike", 480, () => BattleManager.Instance.AttackPlayerSide(EnumPlayerSide.Enemy));
        }
        else
        {
            var solo = UiFactory.Button(canvas, "Solo Strike", null);
            solo.Transform.Stretch();
            // The manager is looked up at press time, not here, so the screen can be built before
            // a manager exists.
            solo.OnDown += () => BattleManager.Instance.Attack();
        }
        return view;
    }

    private static void StrikeControl(GameObject canvas, string name, float centreY, Action onDown)
    {
        var button = UiFactory.Button(canvas, name, null);
        button.Transform.Place(540, centreY, 1080, 960);
        button.OnDown += onDown;
    }

    protected internal override void Update()
    {
        // Both ends are excluded: -1 keeps a stopped timer still, and once a step brings the value
        // to 1 or past it, it stays there.
        if (FloatTime <= -1 || FloatTime >= 1) return;
        FloatTime += Runtime.Time.DeltaTime;
    }

    private void Record(string call) => Calls.Add((Runtime.Time.Time, call));

    // Journal queries.
    public int Count(string call) => Calls.Count(c => c.Call == call);
    public bool Has(string call) => Calls.Any(c => c.Call == call);
    /// <summary>
    /// Throws when the call is not in the journal, so wait for it or check Has first.
    /// </summary>
    public double TimeOf(string call) => Calls.First(c => c.Call == call).Time;
    public double LastTimeOf(string call) => Calls.Last(c => c.Call == call).Time;
    /// <summary>
    /// The bound is inclusive: entries stamped exactly at the given time count, even those written
    /// before the caller read the clock.
    /// </summary>
    public IEnumerable<string> CallsSince(double time) => Calls.Where(c => c.Time >= time).Select(c => c.Call);
    /// <summary>
    /// The slice drops the 8 characters of "PlaySfx ", leaving the bare sound name.
    /// </summary>
    public List<string> Sounds => Calls.Where(c => c.Call.StartsWith("PlaySfx ", StringComparison.Ordinal)).Select(c => c.Call[8..]).ToList();

    /// <summary>
    /// Leaves no journal entry; a delay shows up through whatever its action records.
    /// </summary>
    public void StartDelayedAction(Action action, float seconds) => Invoke(action, seconds);
    public void CancelDelayedActions() { Record("CancelDelayedActions"); StopAllCoroutines(); }

    public void ResetAnimations()
    {
        Record("ResetAnimations");
        // Drops a popup callback left from an earlier exchange. The null checks below matter
        // because a reset may come before anyone has spawned.
        AfterAds = null;
        Player?.SetIdle();
        Enemy?.SetIdle();
    }

    public void Init() => Record("Init");
    public void ShowHideDefeatedEnemies(bool show) => Record($"ShowHideDefeatedEnemies {show}");
    public void HideStage() => Record("HideStage");
    public void ShowIntroAnimation() => Record("ShowIntroAnimation");
    public void ShowRuleSetting(Action afterShowRule) { Record("ShowRuleSetting"); AfterShowRule = afterShowRule; }
    public void ShowHintAnimation() => Record("ShowHintAnimation");
    public void HideHintAnimation() => Record("HideHintAnimation");
    public void ShowReadyState(EnumPlayerSide playerSide) => Record($"ShowReadyState {playerSide}");
    /// <summary>
    /// Invariant formatting keeps the entry at "3.5" when a test runs in a culture with a decimal
    /// comma.
    /// </summary>
    public void ShowBlackOutAnimation(float seconds) => Record($"ShowBlackOutAnimation {seconds.ToString(CultureInfo.InvariantCulture)}");
    public void ShowTwoPlayerChoice() => Record("ShowTwoPlayerChoice");
    public void SetTwoCharacter(EnumCharacter player1, EnumCharacter player2) { Record($"SetTwoCharacter {player1} {player2}"); _twoPlayerCharacter = [player1, player2]; }
    public void StopBgm() => Record("StopBgm");
    public void PlayBgm(string name) => Record($"PlayBgm {name}");
    public void PlaySfx(string name) => Record($"PlaySfx {name}");
    public void ShowNextStage() => Record("ShowNextStage");
    public void Clear() => Record("Clear");

    public void SpawnPlayer()
    {
        Record("SpawnPlayer");
        if (BattleManager.Instance.IsTwoPlayer)
        {
            // Two-player mode makes a new fighter on each spawn, since the choice may have
            // changed.
            Roster.RemovePlayer();
            Player = Roster.CreatePlayer(_twoPlayerCharacter[0]);
            return;
        }
        // Single player keeps its fighter from stage to stage. The engine's == also reports a
        // destroyed fighter as null, so one that was removed is made anew.
        if (Player != null) return;
        Player = Roster.CreatePlayer(EnumCharacter.Frog);
        // Takes the frog out of the pool that SpawnEnemy draws from, so the player does not meet
        // their own fighter.
        Roster.RemoveCharacterFromLimited(EnumCharacter.Frog);
    }

    public void SpawnEnemy()
    {
        Record("SpawnEnemy");
        // After a forgiven early tap the same opponent stays. The spawn request is in the journal
        // by then, but no "Opponent" entry follows.
        if (BattleManager.Instance.IsMistake) return;
        Roster.RemoveEnemy();
        Enemy = BattleManager.Instance.IsTwoPlayer
            ? Roster.CreateEnemy(_twoPlayerCharacter[1])
            : Roster.CreateLimitedRandomCharacterEnemy();
        // Written for new fighters, which lets the ladder test read the order of opponents
        // straight from the journal.
        Record($"Opponent {Enemy.Character}");
    }

    public void ShowPause() => Record("ShowPause");
    public void HidePause() => Record("HidePause");

    public void ShowPlayerEnemyShowOff(Action onEnd)
    {
        Record("ShowPlayerEnemyShowOff");
        // "ShowOffEnded" is recorded before onEnd runs, so it stands ahead of whatever the manager
        // does in response.
        StartDelayedAction(() => { Record("ShowOffEnded"); onEnd(); }, ShowOffSeconds);
    }

    public void ShowAttackPopUp() => Record("ShowAttackPopUp");
    /// <summary>
    /// Seconds keep three decimals and the lag is turned into whole milliseconds: 0.82 and 0.015
    /// give "0.820 lag 15".
    /// </summary>
    public void ShowExchangeResult(EnumPlayerSide winner, float seconds, float lagCorrection) =>
        Record(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ShowExchangeResult {winner} {seconds:0.000} lag {lagCorrection * 1000:0}"));
    public void ShowTryAgain(bool isMistake) => Record($"ShowTryAgain {isMistake}");
    public void RemoveMistake() => Record("RemoveMistake");
    public void Attack(EnumPlayerSide playerSide) => Record($"Attack {playerSide}");

    public void WinCharacter(EnumPlayerSide playerSide)
    {
        Record($"WinCharacter {playerSide}");
        // Posing happens after the entry is written, so a fallen fighter's cry is journalled
        // behind its "WinCharacter" line.
        if (playerSide == EnumPlayerSide.Player) { Player?.SetAttack(); Enemy?.SetLose(); }
        else { Player?.SetLose(); Enemy?.SetAttack(); }
    }

    public void ShowDraw() => Record("ShowDraw");
    public void ShowMiss(EnumPlayerSide playerSide) => Record($"ShowMiss {playerSide}");
    public void SetMissCounter(EnumPlayerSide playerSide, int amount) => Record($"SetMissCounter {playerSide} {amount}");
    public void ShowTwoPlayerWin(EnumPlayerSide playerSide, int currentRound) => Record($"ShowTwoPlayerWin {playerSide} {currentRound}");
    public void ShowGameEnded(EnumPlayerSide playerSide) => Record($"ShowGameEnded {playerSide}");
    public void ShowDefeatedEnemies(int numberOfEnemies) => Record($"ShowDefeatedEnemies {numberOfEnemies}");
    /// <summary>
    /// The test answers true to continue the run and false to end it.
    /// </summary>
    public void ShowLoseAnimation(Action<bool> onEndLoseAddLife) { Record("ShowLoseAnimation"); OnLoseOutcome = onEndLoseAddLife; }
    public void ShowAfterAdsPopUp(Action action) { Record("ShowAfterAdsPopUp"); AfterAds = action; }

    public void EndlessBattleResult(string headerStr, int enemyDefeated, EnumCharacter playerCharacter, EnumCharacter enemyCharacter) =>
        Record($"EndlessBattleResult {headerStr} {enemyDefeated} {playerCharacter} {enemyCharacter}");

    public void NormalBattleResult(string headerStr, int stagesCleared, IReadOnlyList<TapInfo> enemies, EnumCharacter playerCharacter, EnumCharacter enemyCharacter)
    {
        Record($"NormalBattleResult {headerStr} {stagesCleared} {playerCharacter} {enemyCharacter}");
        // Copies the list, so later changes to the manager's own list cannot alter what the test
        // inspects.
        ResultEnemies = enemies.ToList();
    }

    public CharacterContainer? GetPlayerContainer() => Player;
    public CharacterContainer? GetEnemyContainer() => Enemy;
    public void SetPlayAgainCallback(Action callback) { Record("SetPlayAgainCallback"); PlayAgainCallback = callback; }
    /// <summary>
    /// Kept as a number without a journal entry, so tests can compare it with a tolerance.
    /// </summary>
    public void SetPlayer1AttackTime(float player1AttackTime) => Player1AttackTime = player1AttackTime;
    public void SetPlayer2AttackTime(float player2AttackTime) => Player2AttackTime = player2AttackTime;
}
