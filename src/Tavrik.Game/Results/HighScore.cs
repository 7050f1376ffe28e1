using Tavrik.Engine;

namespace Game.Scripts.Results;

/// <summary>
/// The player's Endless score between runs, kept only in the stored settings: the score waiting for the
/// rankings with its score id and one send flag per ranking, and the best score ever with its id.
/// A stored score returns to 0 once it has reached all three rankings; its id stays.
/// </summary>
public static class HighScore
{
    public const string HIGH_SCORE = "HighScore";
    public const string HAS_HIGH_SCORE = "HasHighScore";
    public const string HIGH_SCORE_HASH = "HighScoreHash";
    public const string HIGHEST_HIGH_SCORE = "HighestHighScore";
    public const string HIGHEST_SCORE_HASH = "HighestScoreHash";
    public const string SEND_RANK_DAILY = "SendRankDaily";
    public const string SEND_RANK_WEEKLY = "SendRankWeekly";
    public const string SEND_RANK_ALL = "SendRankAll";

    private static Tavrik.Engine.Storage.Prefs Prefs => Runtime.Current.Prefs;

    public static int GetHighScore() => Math.Max(0, Prefs.GetInt(HIGH_SCORE, 0));

    /// <summary>
    /// Stores <paramref name="score"/>. A positive score gets a new score id and, when it beats the best
    /// ever, becomes the best with that id; 0 or less only marks that no score is pending.
    /// </summary>
    public static void SetHighScore(int score)
    {
        if (score <= 0)
        {
            SetHasHighScore(false);
        }
        else
        {
            SetHasHighScore(true);
            SetHighScoreHash();
            if (GetHighestScore() < score)
            {
                SetHighestScore(score);
                SetHighestScoreHash(GetHighScoreHash());
            }
        }
        Prefs.SetInt(HIGH_SCORE, score);
    }

    public static bool IsHigherScore(int score) => GetHighScore() < score;

    public static void SetHasHighScore(bool status) => Prefs.SetInt(HAS_HIGH_SCORE, status ? 1 : 0);

    public static bool GetHasHighScore() => Prefs.GetInt(HAS_HIGH_SCORE, 0) != 0;

    /// <summary>Gives the stored score a new id (a random version-4 UUID).</summary>
    public static void SetHighScoreHash() => Prefs.SetString(HIGH_SCORE_HASH, Runtime.Current.Random.NewUuid());

    public static string GetHighScoreHash() => Prefs.GetString(HIGH_SCORE_HASH, "");

    public static void SetHighestScore(int score) => Prefs.SetInt(HIGHEST_HIGH_SCORE, score);

    public static int GetHighestScore() => Prefs.GetInt(HIGHEST_HIGH_SCORE, 0);

    public static void SetHighestScoreHash(string hash) => Prefs.SetString(HIGHEST_SCORE_HASH, hash);

    public static string GetHighestScoreHash() => Prefs.GetString(HIGHEST_SCORE_HASH, "");

    public static void SetSendRank(string name, bool status) => Prefs.SetInt(name, status ? 1 : 0);

    public static bool GetSendRank(string name) => Prefs.GetInt(name, 0) != 0;

    public static void SetSendRank(RankingType type, bool status) => SetSendRank(GetSendRankName(type), status);

    public static bool GetSendRank(RankingType type) => GetSendRank(GetSendRankName(type));

    /// <summary>The send-flag key of a ranking.</summary>
    public static string GetSendRankName(RankingType rankingType) => rankingType switch
    {
        RankingType.Daily => SEND_RANK_DAILY,
        RankingType.Weekly => SEND_RANK_WEEKLY,
        _ => SEND_RANK_ALL,
    };
}
