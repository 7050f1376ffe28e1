using Game.Platform;
using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Scripts.Ranking;

/// <summary>
/// Sends the pending score to every ranking whose send flag is raised, one send per ranking and
/// score at a time however many screens ask (the end of a run, each leaderboard tab, the menu), and
/// while the game runs retries a send that failed: after 5, 15, 30 and 60 seconds, then every 5
/// minutes, until every ranking has the score. Lives as long as the running game, across scenes.
/// </summary>
public sealed class PendingScores : Component
{
    public static readonly RankingType[] Order = [RankingType.All, RankingType.Daily, RankingType.Weekly];

    /// <summary>Seconds from a failure to the next try, one step per failure in a row; then <see cref="SteadyRetry"/>.</summary>
    public static readonly float[] Backoff = [5, 15, 30, 60];
    public const float SteadyRetry = 300;

    private readonly HashSet<(RankingType Type, string Id)> _underWay = new();
    private int _failures;
    private double _retryAt = double.PositiveInfinity;

    /// <summary>The running game's sender, made on first use on an object that outlives scene changes.</summary>
    public static PendingScores Of(Runtime runtime) => runtime.Services.GetOrAdd(() =>
    {
        using var _ = Runtime.Use(runtime);
        var holder = new GameObject("Pending Scores");
        holder.DontDestroyOnLoad();
        return holder.AddComponent(new PendingScores());
    });

    /// <summary>When the next retry is due (unscaled seconds of the running game); infinity when none is.</summary>
    public double RetryAt => _retryAt;

    /// <summary>How many sends are on their way.</summary>
    public int UnderWay => _underWay.Count;

    /// <summary>Sends to every ranking whose flag is raised, when the player has a name; false when nothing was started.</summary>
    public bool SendAll()
    {
        var any = false;
        foreach (var type in Order) any |= Send(type);
        return any;
    }

    /// <summary>
    /// Sends the pending score to the ranking of <paramref name="type"/> if its flag is raised, the
    /// player has a name and no send of this score to it is on its way; false when nothing was started.
    /// </summary>
    public bool Send(RankingType type)
    {
        if (!Player.HasName || !HighScore.GetSendRank(type)) return false;
        var key = (type, HighScore.GetHighScoreHash());
        if (!_underWay.Add(key)) return false;
        var started = EndlessRanking.CreateInstance(type, null, (DatabaseTask task) => Done(key, task)).TrySendRank();
        return started;
    }

    private void Done((RankingType Type, string Id) key, DatabaseTask task)
    {
        _underWay.Remove(key);
        if (!task.IsFaulted)
        {
            if (!Order.Any(HighScore.GetSendRank))
            {
                _failures = 0;
                _retryAt = double.PositiveInfinity;
            }
            return;
        }
        // One step of the back-off per round of failures: the sends that fail together count once.
        var now = Runtime.Time.UnscaledTime;
        if (_retryAt > now && !double.IsPositiveInfinity(_retryAt)) return;
        _retryAt = now + (_failures < Backoff.Length ? Backoff[_failures] : SteadyRetry);
        _failures++;
    }

    protected override void Update()
    {
        if (Runtime.Time.UnscaledTime < _retryAt) return;
        _retryAt = double.PositiveInfinity;
        SendAll();
    }
}
