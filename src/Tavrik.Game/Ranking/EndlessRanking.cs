using System.Globalization;
using System.Net.NetworkInformation;
using Game.Platform;
using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Scripts.Ranking;

/// <summary>
/// One request against the shared rankings (send the pending score, read a ranking, remove an
/// entry), and the process-wide date that names the day and week of the rankings. Requests made
/// while no date is known report a missing network at once instead of reaching the database.
/// </summary>
public sealed partial class EndlessRanking
{
    public const int LIMIT = 100;
    public const string PARENT = "TavrikRanking";
    public const string DAILY = "Daily";
    public const string WEEKLY = "Weekly";
    public const string ALL = "All";

    private RankingType _rankingType = RankingType.Daily;
    private RankNode _rankNode = null!;
    private Action<DatabaseTask> _taskCallback = null!;
    private Action<DatabaseTask<DataSnapshot>> _snapshotCallback = null!;

    public EndlessRanking() => InternalInit();

    public RankingType RankingType => _rankingType;
    public RankNode Rank => _rankNode;

    private void InternalInit()
    {
        if (!HasDate) RetrieveDateTime();
        _taskCallback = static _ => { };
        _snapshotCallback = static _ => { };
        _rankNode = InitRank();
    }

    private static RankNode InitRank() => new(true);

    public static EndlessRanking CreateInstance() => new();

    public static EndlessRanking CreateInstance(RankingType type) => new() { _rankingType = type };

    public static EndlessRanking CreateInstance(RankingType type, RankNode? rank) => CreateInstance(type).SetRank(rank);

    public static EndlessRanking CreateInstance(RankingType type, RankNode? rank, Action<DatabaseTask>? callback) =>
        CreateInstance(type, rank).SetTaskCallback(callback);

    public static EndlessRanking CreateInstance(RankingType type, RankNode? rank, Action<DatabaseTask<DataSnapshot>>? callback) =>
        CreateInstance(type, rank).SetSnapShotCallback(callback);

    public static EndlessRanking CreateInstance(RankingType type, RankNode? rank, Action<DatabaseTask>? callback, Action<DatabaseTask<DataSnapshot>>? snapshotCallback) =>
        CreateInstance(type, rank).SetTaskCallback(callback).SetSnapShotCallback(snapshotCallback);

    public EndlessRanking SetRankingType(RankingType type)
    {
        _rankingType = type;
        return this;
    }

    /// <summary>An absent rank gives a new entry made from the current player.</summary>
    public EndlessRanking SetRank(RankNode? rank)
    {
        _rankNode = rank ?? InitRank();
        return this;
    }

    public EndlessRanking SetTaskCallback(Action<DatabaseTask>? callback)
    {
        if (callback is not null) _taskCallback = callback;
        return this;
    }

    public EndlessRanking SetSnapShotCallback(Action<DatabaseTask<DataSnapshot>>? callback)
    {
        if (callback is not null) _snapshotCallback = callback;
        return this;
    }

    /// <summary>The period key of this request's ranking: the week, the day, or "All".</summary>
    public string RankingTypeChildKey() => _rankingType switch
    {
        RankingType.Weekly => WeeklyChildKey,
        RankingType.Daily => DailyChildKey,
        _ => ALL,
    };

    /// <summary>TavrikRanking / type / period key.</summary>
    public List<string> Path() => [PARENT, _rankingType.ToString(), RankingTypeChildKey()];

    /// <summary>Reads the whole period node of this ranking; the answer goes to the snapshot callback.</summary>
    public void TryRetrieveRanks()
    {
        if (!HasDate)
        {
            InvalidNetwork();
            return;
        }
        FirebaseWrapper.RetrieveData(new FirebaseOptions { Childs = Path(), CallbackSnapshot = _snapshotCallback });
    }

    /// <summary>
    /// Reads the whole period node of this ranking and turns it into <typeparamref name="T"/> on a pool
    /// thread; the answer (or a failure: the missing network when no date is known) goes to <paramref name="done"/>.
    /// </summary>
    public void TryRetrieveRanks<T>(Func<DataSnapshot, T> prepare, Action<DatabaseTask<T>> done)
    {
        if (!HasDate)
        {
            done(DatabaseTask<T>.Failed(new AggregateException(new NetworkInformationException())));
            return;
        }
        FirebaseWrapper.RetrieveData(new FirebaseOptions { Childs = Path() }, prepare, done);
    }

    /// <summary>
    /// Adds the entry to this ranking if its send flag is raised: false, with nothing else done, when
    /// it is down; otherwise whether a write was started (false when the missing network was reported).
    /// </summary>
    public bool TrySendRank()
    {
        if (!HighScore.GetSendRank(_rankingType)) return false;
        InternalSendRank();
        return HasDate;
    }

    private void InternalSendRank()
    {
        if (!HasDate)
        {
            InvalidNetwork();
            return;
        }
        var type = _rankingType;
        var callback = _taskCallback;
        if (ServiceRankings.Of(Runtime.Current) is not null)
        {
            ServiceRankings.Send(Runtime.Current, type, RankingTypeChildKey(), _rankNode.UHash ?? "", _rankNode.RankScore, task => InternalSendRankCallback(type, task, callback));
            return;
        }
        FirebaseWrapper.SaveData(new FirebaseOptions { Childs = Path(), Node = _rankNode, Callback = task => InternalSendRankCallback(type, task, callback) });
    }

    private static void InternalSendRankCallback(RankingType type, DatabaseTask task, Action<DatabaseTask> callback)
    {
        if (!task.IsFaulted)
        {
            HighScore.SetSendRank(type, false);
            TryResetRank();
        }
        else
        {
            Runtime.Current.Log.Error($"sending the score to the {type} ranking failed: {task.Exception?.InnerException?.Message}");
        }
        callback(task);
    }

    /// <summary>
    /// Reads the top of this ranking from the ranking service: its best 100, its count and the player's
    /// own entry. Only with a service installed; the answer goes to <paramref name="callback"/> on the main thread.
    /// </summary>
    public void TryReadTop(Action<DatabaseTask<RankingTop>> callback)
    {
        if (!HasDate)
        {
            callback(DatabaseTask<RankingTop>.Failed(new AggregateException(new NetworkInformationException())));
            return;
        }
        ServiceRankings.ReadTop(Runtime.Current, _rankingType, RankingTypeChildKey(), callback);
    }

    /// <summary>Removes the entry whose key is the entry's <see cref="RankNode.UUID"/> from this ranking.</summary>
    public void TryRemoveRank()
    {
        if (!HasDate)
        {
            InvalidNetwork();
            return;
        }
        var path = Path();
        path.Add(_rankNode.UUID ?? "");
        FirebaseWrapper.RemoveData(new FirebaseOptions { Childs = path, Callback = _taskCallback });
    }

    /// <summary>Removes several entries (by their keys) from this ranking in one request.</summary>
    public void TryRemoveRanks(IEnumerable<RankNode> entries)
    {
        if (!HasDate)
        {
            InvalidNetwork();
            return;
        }
        FirebaseWrapper.RemoveChildren(new FirebaseOptions { Childs = Path(), Callback = _taskCallback }, entries.Select(e => e.UUID ?? "").ToArray());
    }

    /// <summary>Once no send flag is raised any more, the pending score returns to 0.</summary>
    public static void TryResetRank()
    {
        if (HighScore.GetSendRank(RankingType.All) || HighScore.GetSendRank(RankingType.Daily) || HighScore.GetSendRank(RankingType.Weekly)) return;
        HighScore.SetHighScore(0);
    }

    /// <summary>Tells both callbacks at once of a failure whose inner error is a network-information error.</summary>
    private void InvalidNetwork()
    {
        var error = new NetworkInformationException();
        _taskCallback(DatabaseTask.Failed(new AggregateException(error)));
        _snapshotCallback(DatabaseTask<DataSnapshot>.Failed(new AggregateException(error)));
    }

    /// <summary>A failure that only means no date (and so no network) was known: the leaderboard tries again.</summary>
    public static bool IsNetworkFailure(DatabaseTask task) => task.FailedWith<NetworkInformationException>();
}
