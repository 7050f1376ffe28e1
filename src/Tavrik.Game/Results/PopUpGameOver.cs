using Localize;
using System.Collections;
using System.Globalization;
using Game.Core.Ads;
using Game.Core.Menu;
using Game.Infra.Utility;
using Game.Platform;
using Game.Scenes;
using Game.Scripts.Ads;
using Game.Scripts.Battle;
using Game.Scripts.Ranking;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Results;

/// <summary>
/// The popup that closes every single-player and Endless run: a header and a summary, both fighters in
/// their win and lose poses, the beaten opponents with the player's times (single player) or the new
/// high score with the player's place in the all-time ranking (Endless), a banner, and OK, share and
/// leaderboard. OK goes back to the menu, through an interstitial on 60 runs in 100, or on to the
/// finish screen once the whole ladder is cleared.
/// </summary>
public sealed class PopUpGameOver : Component
{
    public const string Click = "SfxClickTavrik";
    public const string Music = "BgmResultsTavrik";

    // ---- set up with the popup's layout -------------------------------------------------------
    public required Button okButton;
    public required Button shareButton;
    public required Button leaderboardButton;
    public Text? header;
    public required Text labelDefeated;
    public required Text highScoreName;
    public required Text highScoreLabel;
    public required Text percentageText;
    /// <summary>Endless: the count of defeated opponents as the big number, with its caption under it.</summary>
    public Text? scoreText;
    public Text? scoreCaption;
    public required GameObject highScoreHolder;
    /// <summary>The best Endless score ever, shown in the high-score block.</summary>
    public Text? bestScoreText;
    /// <summary>The line that tells of a new personal best reaction time in this run; hidden otherwise.</summary>
    public Text? newPersonalBestText;
    public required GameObject enemiesTapHolder;
    public required GameObject enemiesTapContent;
    public required Template enemyTapInstance;
    public Template? popUpLeaderboardTemplate;
    public List<InstanceEnemiesTap> scrollEnemiesTap = new();
    public Image? gameOverImage;
    public Canvas? canvas;
    public required GameObject _player1Win;
    public GameObject? _player1Lose;
    public required GameObject _player2Win;
    public GameObject? _player2Lose;
    public required GameObject[] _player1WinContainers;
    public required GameObject[] _player2WinContainers;
    public required GameObject[] _player1LoseContainers;
    public required GameObject[] _player2LoseContainers;
    public Text? _enemyComment;
    public BannerAdsView? _bannerAdsView;
    public ResultView? _resultView;

    private SoundManager? _soundManager;
    private readonly List<string[]> _enemy = new();
    private readonly List<Color32> _enemyCharacterColor = new();
    private int _enemiesKilled;
    private bool _wantsPercentage;
    private bool _allTimeRead;
    private bool _leaving;

    /// <summary>How many beaten opponents the popup lists.</summary>
    public int EnemiesKilled => _enemiesKilled;

    protected override void Awake()
    {
        okButton.OnClick += OnClickOk;
        shareButton.OnClick += OnClickShare;
        leaderboardButton.OnClick += OnClickLeaderboard;
        HideObject(highScoreHolder);
        HideObject(highScoreName.GameObject);
        HideObject(highScoreLabel.GameObject);
        HideObject(percentageText.GameObject);
        HideObject(enemiesTapHolder);
        foreach (var row in scrollEnemiesTap) HideObject(row.GameObject);
        FillTaunts();
    }

    protected override void OnEnable()
    {
        _bannerAdsView?.Show();
        _resultView?.SetActive(false);
    }

    protected override void Start()
    {
        SoundManagerStatic.InitSoundManager(ref _soundManager);
        // Filled here, a frame after the popup, when the run's score has been stored.
        if (bestScoreText is not null)
            bestScoreText.Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_GameOver_BestEver, HighScore.GetHighestScore());
        if (newPersonalBestText is not null && Game.Core.History.ReactionHistory.NewBestThisRun is { } newBest)
        {
            newPersonalBestText.Content = Localize.LocalizeManager.TextOf(Localize.EnumLocalizeName.Battle_GameOver_NewPersonalBest,
                ReactionTime.Text(newBest, Runtime.Device.Culture));
            newPersonalBestText.GameObject.SetActive(true);
        }
        // A score waits for a name: the leaderboard opens at once so that one can be entered.
        if (Rankings.Current is not null && !Rankings.PlayerHasName && HighScore.GetHasHighScore()) ShowLeaderboard();
    }

    public void SetHeaderTitle(string headerStr)
    {
        if (header is not null) header.Content = headerStr;
    }

    public void SetLabelDefeated(string label) => labelDefeated.Content = label;

    /// <summary>Endless: the count as the board's big number in place of the summary line (which keeps its text).</summary>
    public void SetScore(int enemyDefeated)
    {
        if (scoreText is null || scoreCaption is null) return;
        scoreText.Content = enemyDefeated.ToString(CultureInfo.InvariantCulture);
        scoreCaption.Content = LocalizeManager.TextOf(enemyDefeated == 1
            ? EnumLocalizeName.Battle_GameOver_EnemyDefeatedCaption
            : EnumLocalizeName.Battle_GameOver_EnemiesDefeatedText);
        scoreText.SetActive(true);
        scoreCaption.SetActive(true);
        labelDefeated.SetActive(false);
    }

    /// <summary>
    /// Endless: the high-score block and the leaderboard button, whether or not the rankings can be
    /// reached now (offline, the leaderboard itself says that it cannot load, and offers to try again).
    /// </summary>
    public void SetShowLeaderboard()
    {
        ShowObject(highScoreHolder);
        leaderboardButton.SetActive(Rankings.Current is not null);
    }

    public void SetHighScoreName(string? newHighScoreName)
    {
        ShowObject(highScoreHolder);
        ShowObject(highScoreLabel.GameObject);
        var name = string.IsNullOrWhiteSpace(newHighScoreName) ? Rankings.PlayerName : newHighScoreName;
        // The player's own name, drawn as other players see it in the rankings.
        highScoreName.RichText = false;
        highScoreName.Content = string.IsNullOrWhiteSpace(name) ? "" : SafeName.Shown(name, Runtime.Glyphs);
        // No name yet: the line waits for one instead of leaving a hole in the board.
        highScoreName.SetActive(!string.IsNullOrWhiteSpace(name));
    }

    /// <summary>Plays the results music and shows the winner's fighter in its win pose and the other in its lose pose.</summary>
    public void SetWinner(EnumPlayerSide playerSide, EnumCharacter playerCharacter, EnumCharacter enemyCharacter)
    {
        BattleManager.Instance.PlayBgm(Music);
        var playerWon = playerSide == EnumPlayerSide.Player;
        _player1Win.SetActive(playerWon);
        _player2Win.SetActive(!playerWon);
        foreach (var set in new[] { _player1WinContainers, _player2WinContainers, _player1LoseContainers, _player2LoseContainers })
        foreach (var c in set) c.SetActive(false);
        if (playerWon)
        {
            Activate(_player1WinContainers, playerCharacter);
            Activate(_player2LoseContainers, enemyCharacter);
        }
        else
        {
            Activate(_player2WinContainers, enemyCharacter);
            Activate(_player1LoseContainers, playerCharacter);
            ShowTaunt(enemyCharacter);
        }
    }

    private static void Activate(GameObject[] containers, EnumCharacter character)
    {
        var i = (int)character;
        if (i >= 0 && i < containers.Length) containers[i].SetActive(true);
    }

    /// <summary>Single player: one row per beaten opponent, with the player's reaction time.</summary>
    public void SetEnemiesTap(IReadOnlyList<TapInfo> enemiesTaps)
    {
        _enemiesKilled = enemiesTaps.Count;
        enemiesTapHolder.SetActive(enemiesTaps.Count > 0);
        foreach (var tap in enemiesTaps)
        {
            var row = enemyTapInstance.Instantiate(enemiesTapContent);
            row.SetActive(true);
            var entry = row.GetComponent<InstanceEnemiesTap>();
            entry?.SetTapCount(tap.TapCount);
            entry?.SetTapName(CharacterManager.Instance.DisplayNameOf(tap.TapName));
        }
    }

    // ---- the player's place in the all-time ranking ----------------------------------------------

    /// <summary>Asks for the all-time ranking; the line shows when the answer arrives, and never when the read fails.</summary>
    public void ShowRankingPercentage() => CheckTopPercentageRank();

    private void CheckTopPercentageRank()
    {
        _wantsPercentage = true;
        ReadAllTimeRanking();
    }

    // One read of the all-time ranking per popup.
    private void ReadAllTimeRanking()
    {
        if (_allTimeRead) return;
        var rankings = Rankings.Current;
        if (rankings is null) return; // nothing to read: as for a failed read
        _allTimeRead = true;
        rankings.TryRetrieveRanks(RankingType.All, AllTimeRankingCallback);
    }

    private void AllTimeRankingCallback(RankingSnapshot snapshot)
    {
        if (IsDestroyed || snapshot.Failed) return;
        if (_wantsPercentage) RankPercentageCallback(snapshot);
    }

    internal void RankPercentageCallback(RankingSnapshot snapshot)
    {
        if (IsDestroyed || snapshot.Failed) return;
        if (snapshot.Total is { } total)
        {
            if (ServicePercentage(snapshot, total) is { } share) ShowPercentageText(share);
            return;
        }
        var n = snapshot.Entries.Count;
        var ranks = snapshot.Entries.ToList();
        int percentage;
        if (CheckRanking(ranks, out var place))
        {
            percentage = n == 0 || place == 0 ? 1 : Percent(place, n);
        }
        else
        {
            // The player's score has not reached the ranking yet: place it as it would stand.
            if (HighScore.GetHighScore() <= 0 || !HighScore.GetSendRank(RankingType.All)) return;
            ranks.Add(new RankingEntry(Rankings.PlayerName, HighScore.GetHighScore(), HighScore.GetHighScoreHash(),
                Rankings.Current?.PlayerCountryCode));
            if (!CheckRanking(ranks, out place)) return;
            percentage = place == 0 ? 1 : Percent(place, n + 1);
        }
        ShowPercentageText(percentage);
    }

    /// <summary>
    /// From a ranking service's answer: the player's place among all the entries, from the count and
    /// the place of their latest score. When that score has not reached the ranking yet, it stands where
    /// it would among the best 100 (later entries above equal ones), one more in the count; below them
    /// its place is not known and no line is shown.
    /// </summary>
    private static int? ServicePercentage(RankingSnapshot snapshot, long total)
    {
        var id = HighScore.GetHighScoreHash();
        if (snapshot.Me is { } me && id.Length > 0 && string.Equals(me.ScoreId, id, StringComparison.Ordinal) && total > 0)
            return me.Place <= 1 ? 1 : Percent(me.Place - 1, total);
        var score = HighScore.GetHighScore();
        if (score <= 0 || !HighScore.GetSendRank(RankingType.All)) return null;
        var above = snapshot.Entries.Count(e => e.RankScore > score && !string.Equals(e.UHash, id, StringComparison.Ordinal));
        if (above >= RankingLimit || (above == snapshot.Entries.Count && total > snapshot.Entries.Count)) return null;
        return above == 0 ? 1 : Percent(above, total + 1);
    }

    // Computed in single precision and cut toward zero, as the line has always shown it.
    private static int Percent(long place, long count) => (int)((float)place / count * 100f);

    /// <summary>
    /// The 0-based place of the player's latest score (its score id) among the best 100 of
    /// <paramref name="ranks"/> in ranking order; -1 when it is not there. <paramref name="ranks"/> is left as it was.
    /// </summary>
    public static bool CheckRanking(IReadOnlyList<RankingEntry> ranks, out int result)
    {
        result = -1;
        if (ranks.Count == 0) return false;
        var id = HighScore.GetHighScoreHash();
        // In ranking order the first copy of the player's score is the one with the highest score,
        // the later of equal ones; its place is the count of entries above it (a higher score, or an
        // equal one that came later). Two passes rather than a sort: a ranking of thousands costs the
        // main thread next to nothing.
        var best = -1;
        for (var i = 0; i < ranks.Count; i++)
            if (string.Equals(ranks[i].UHash, id, StringComparison.Ordinal) && (best < 0 || ranks[i].RankScore >= ranks[best].RankScore)) best = i;
        if (best < 0) return false;
        var score = ranks[best].RankScore;
        var above = 0;
        for (var j = 0; j < ranks.Count && above < RankingLimit; j++)
            if (ranks[j].RankScore > score || (ranks[j].RankScore == score && j > best)) above++;
        if (above < RankingLimit) result = above;
        return result >= 0;
    }

    /// <summary>The number of places a ranking keeps.</summary>
    public const int RankingLimit = 100;

    public void ShowPercentageText(int percentage)
    {
        percentageText.SetActive(true);
        percentageText.Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_GameOver_TopPercentage, percentage);
    }

    // ---- buttons ------------------------------------------------------------------------------

    public void OnClickOk()
    {
        if (_leaving) return;
        _leaving = true;
        SoundManagerStatic.PlaySfx(_soundManager, Click);
        _bannerAdsView?.Hide();
        if (_enemiesKilled >= Enum.GetValues<EnumCharacter>().Length - 1)
        {
            AnalyticsManager.Instance.SendEvent("Fin1P");
            ShowClearAllResult();
            return;
        }
        if (Runtime.Random.Range(1, 101) <= 60)
        {
            var log = Runtime.Log;
            AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, status => log.Info("Ad status: " + status));
        }
        SceneChangerManager.Instance?.ChangeScene(0);
    }

    private void ShowClearAllResult() => _resultView?.ShowResultScreen();

    public void OnClickLeaderboard()
    {
        SoundManagerStatic.PlaySfx(_soundManager, Click);
        ShowLeaderboard();
    }

    private void ShowLeaderboard()
    {
        var leaderboard = popUpLeaderboardTemplate?.Instantiate().GetComponent<LeaderboardController>();
        // The name entered there shows here too, once the leaderboard is closed.
        if (leaderboard is not null && !Rankings.PlayerHasName && HighScore.GetHasHighScore())
            leaderboard.SetCallback(() => SetHighScoreName(Rankings.PlayerName));
    }

    public void OnClickShare()
    {
        SoundManagerStatic.PlaySfx(_soundManager, Click);
        ShareThis();
    }

    private void ShareThis() =>
        StartCoroutine(ShareManager.ShareScreenshot(Runtime, () => BattleManager.Instance.IsEndless ? "Share_Endless" : "Share_1P"));

    private static void ShowObject(GameObject holder) => holder.SetActive(true);

    private static void HideObject(GameObject holder) => holder.SetActive(false);

    // ---- the opponents' parting words -----------------------------------------------------------

    // One entry per fighter value (the first, the player's own, is silent), with the fighter's colour;
    // each fighter's lines are one text of the table, a line each.
    private void FillTaunts()
    {
        _enemy.Clear();
        _enemyCharacterColor.Clear();
        void Add(Color32 color, EnumLocalizeName? lines)
        {
            _enemy.Add(lines is { } id ? LocalizeManager.TextOf(id).Split('\n') : [""]);
            _enemyCharacterColor.Add(color);
        }
        Add(new Color32(0, 0, 0, 0), null);
        Add(new Color32(146, 142, 99, 255), EnumLocalizeName.Battle_Taunt_Turtle);
        Add(new Color32(185, 55, 67, 255), EnumLocalizeName.Battle_Taunt_RogueRat);
        Add(new Color32(184, 118, 69, 255), EnumLocalizeName.Battle_Taunt_BakerBear);
        Add(new Color32(42, 76, 94, 255), EnumLocalizeName.Battle_Taunt_DelinquentDuck);
        Add(new Color32(145, 80, 166, 255), EnumLocalizeName.Battle_Taunt_WolfKnight);
        Add(new Color32(212, 167, 128, 255), EnumLocalizeName.Battle_Taunt_KungFuMonkey);
        Add(new Color32(221, 178, 73, 255), EnumLocalizeName.Battle_Taunt_FrogSensei);
    }

    // The opponent that won has the last word, in its own colour (fighters without lines stay silent).
    private void ShowTaunt(EnumCharacter enemyCharacter)
    {
        if (_enemyComment is null) return;
        var i = (int)enemyCharacter;
        var lines = i > 0 && i < _enemy.Count ? _enemy[i] : null;
        _enemyComment.SetActive(lines is not null);
        if (lines is null) return;
        _enemyComment.Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_GameOver_TauntQuote, lines[BattleManager.Instance.GetCurrentRound() % lines.Length]);
        // The fighter's colour, deepened so that it reads on the paper.
        var c = _enemyCharacterColor[i];
        _enemyComment.Color = new Color(c.R / 255f * 0.7f, c.G / 255f * 0.7f, c.B / 255f * 0.7f);
    }
}
