using System.Globalization;
using System.Net.NetworkInformation;
using Game.Platform;
using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Scripts.Ranking;

/// <summary>
/// One request against the shared rankings (send the pending score, read a ranking, remove an
/// entry), and the process-wide date that names the day and week of the rankings. A request made
/// while the date question is on its way waits for its answer; one made while no date is known and
/// none is being asked for reports a missing network at once instead of reaching the database.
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
    public void TryRetrieveRanks() =>
        WhenDated(() => FirebaseWrapper.RetrieveData(new FirebaseOptions { Childs = Path(), CallbackSnapshot = _snapshotCallback }), InvalidNetwork);

    /// <summary>
    /// Reads the whole period node of this ranking and turns it into <typeparamref name="T"/> on a pool
    /// thread; the answer (or a failure: the missing network when no date is known) goes to <paramref name="done"/>.
    /// </summary>
    public void TryRetrieveRanks<T>(Func<DataSnapshot, T> prepare, Action<DatabaseTask<T>> done) =>
        WhenDated(() => FirebaseWrapper.RetrieveData(new FirebaseOptions { Childs = Path() }, prepare, done),
            () => done(DatabaseTask<T>.Failed(new AggregateException(new NetworkInformationException()))));

    /// <summary>
    /// Adds the entry to this ranking if its send flag is raised: false, with nothing else done, when
    /// it is down; otherwise whether a write was started or waits for the date's answer (false when the
    /// missing network was reported).
    /// </summary>
    public bool TrySendRank()
    {
        if (!HighScore.GetSendRank(_rankingType)) return false;
        var underWay = HasDate || IsAsking;
        WhenDated(InternalSendRank, InvalidNetwork);
        return underWay;
    }

    private void InternalSendRank()
    {
        var type = _rankingType;
        var callback = _taskCallback;
        var score = _rankNode.RankScore;
        var period = RankingTypeChildKey();
        if (ServiceRankings.Of(Runtime.Current) is not null)
        {
            var id = _rankNode.UHash ?? "";
            ServiceRankings.Send(Runtime.Current, type, period, id, score,
                task => InternalSendRankCallback(type, task, callback, $"score {score} sent to the {type} ranking {period} for score id {TreePath.Printable(id)}"));
            return;
        }
        string? key = null;
        key = FirebaseWrapper.SaveData(new FirebaseOptions
        {
            Childs = Path(), Node = _rankNode, Callback = task => InternalSendRankCallback(type, task, callback, $"score {score} sent to the {type} ranking {period} as {TreePath.Printable(key ?? "?")}"),
        });
    }

    private static void InternalSendRankCallback(RankingType type, DatabaseTask task, Action<DatabaseTask> callback, string sent)
    {
        if (!task.IsFaulted)
        {
            // One line per score that went out, so that a report from the field can show it did.
            Runtime.Current.Log.Info(sent);
            RankingTrouble.Recovered(Runtime.Current);
            HighScore.SetSendRank(type, false);
            TryResetRank();
        }
        else
        {
            RankingTrouble.Report(Runtime.Current, $"sending the score to the {type} ranking failed", task.Exception?.InnerException);
        }
        callback(task);
    }

    /// <summary>
    /// Reads the top of this ranking from the ranking service: its best 100, its count and the player's
    /// own entry. Only with a service installed; the answer goes to <paramref name="callback"/> on the main thread.
    /// </summary>
    public void TryReadTop(Action<DatabaseTask<RankingTop>> callback)
    {
        var runtime = Runtime.Current;
        WhenDated(() => ServiceRankings.ReadTop(runtime, _rankingType, RankingTypeChildKey(), callback),
            () => callback(DatabaseTask<RankingTop>.Failed(new AggregateException(new NetworkInformationException()))));
    }

    /// <summary>Removes the entry whose key is the entry's <see cref="RankNode.UUID"/> from this ranking.</summary>
    public void TryRemoveRank() => WhenDated(() =>
    {
        var path = Path();
        path.Add(_rankNode.UUID ?? "");
        FirebaseWrapper.RemoveData(new FirebaseOptions { Childs = path, Callback = _taskCallback });
    }, InvalidNetwork);

    /// <summary>Removes several entries (by their keys) from this ranking in one request.</summary>
    public void TryRemoveRanks(IEnumerable<RankNode> entries)
    {
        var keys = entries.Select(e => e.UUID ?? "").ToArray();
        WhenDated(() => FirebaseWrapper.RemoveChildren(new FirebaseOptions { Childs = Path(), Callback = _taskCallback }, keys), InvalidNetwork);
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
