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

    public bool TrySendRank(RankingType type) => PendingScores.Of(Runtime.Current).Send(type);

    public void TryRetrieveRanks(RankingType type, Action<RankingSnapshot> snapshotCallback)
    {
        var log = Runtime.Current.Log;
        if (ServiceRankings.Of(Runtime.Current) is not null)
        {
            EndlessRanking.CreateInstance(type).TryReadTop(task =>
            {
                if (task.IsFaulted || task.Result is not { } top)
                {
                    snapshotCallback(RankingSnapshot.Failure);
                    return;
                }
                snapshotCallback(new RankingSnapshot(false, top.Entries.Select(e => new RankingEntry(e.Name, e.Score, e.ScoreId, e.CountryCode)).ToList())
                {
                    Total = top.Total,
                    Me = top.Me,
                });
            });
            return;
        }
        // Thousands of records are read on the pool; the answer comes back on the main thread, in
        // order with the sends to the same ranking, and it always comes: a read that breaks has failed.
        EndlessRanking.CreateInstance(type).TryRetrieveRanks(
            node => new RankingSnapshot(false, RankNode.ReadAll(node, log).Select(r => r.ToEntry()).ToList()),
            task => snapshotCallback(task.IsFaulted || task.Result is null ? RankingSnapshot.Failure : task.Result));
    }
}
