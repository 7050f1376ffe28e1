/*
 * Turns each call into a fresh EndlessRanking request, so no state is kept between calls, and
 * reduces the database's answer to a RankingSnapshot of plain entries.
 */
using Game.Platform;
using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Scripts.Ranking;

/// <summary>What the end of a run asks of the rankings, carried out by <see cref="EndlessRanking"/> requests.</summary>
public sealed class EndlessRankingRequests : IRankingRequests
{
    public string PlayerName => Player.Name;
    public bool PlayerHasName => Player.HasName;
    public string PlayerCountryCode => Player.GetCountryCode();

    /// <summary>
    /// True means only that a write was started; its outcome arrives later and is not reported
    /// here.
    /// </summary>
    public bool TrySendRank(RankingType type) => EndlessRanking.CreateInstance(type).TrySendRank();

    public void TryRetrieveRanks(RankingType type, Action<RankingSnapshot> snapshotCallback)
    {
        var log = Runtime.Current.Log;
        // The explicit parameter type selects the snapshot overload of CreateInstance. With no
        // date known, this callback runs before TryRetrieveRanks returns.
        EndlessRanking.CreateInstance(type, null, (DatabaseTask<DataSnapshot> task) =>
        {
            if (task.IsFaulted || task.Result is null)
            {
                snapshotCallback(RankingSnapshot.Failure);
                return;
            }
            snapshotCallback(new RankingSnapshot(false, RankNode.ReadAll(task.Result, log).Select(r => r.ToEntry()).ToList()));
        }).TryRetrieveRanks();
    }
}
