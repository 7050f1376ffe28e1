using Game.Platform;
using Game.Scripts.Results;
using Game.Infra.Utility;
using Localize;

namespace Game.Scripts.Ranking;

// The tab on a ranking service: the service answers the best 100 in order with the count and the
// player's own best entry, so the list is shown as answered and nothing is removed. A pending score
// stands where it will, and the player's own entry below place 100 follows the list with its place.
public sealed partial class RankingView
{
    private RankNode? _ownBelowTop;
    private readonly Dictionary<RankNode, long> _places = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many entries the whole ranking holds, when a ranking service answered.</summary>
    public long? Total { get; private set; }

    /// <summary>The player's own entry shown after the best 100, with its place, when it stands below them.</summary>
    public RankNode? OwnBelowTop => _ownBelowTop;

    internal void ServiceRankingCallback(DatabaseTask<RankingTop> task)
    {
        if (IsDestroyed) return;
        if (task.IsFaulted || task.Result is not { } top)
        {
            if (EndlessRanking.IsNetworkFailure(task) && Runtime.Time.UnscaledTime - _loadStarted + RetryDelay < LoadLimit)
                _retry = InvokeUnscaled(RetrieveRanking, RetryDelay);
            else Failed();
            _isRetrieving = false;
            return;
        }

        try { ShowServiceTop(top); }
        finally { _isRetrieving = false; }
    }

    private void ShowServiceTop(RankingTop top)
    {
        Answered = true;
        _built = true;
        _giveUp?.Stop();
        _retryButton?.SetActive(false);
        Total = top.Total;
        var pending = _newRank is not null && HighScore.GetSendRank(_localRankingType) ? _newRank : null;
        // The pending score's copy already in the ranking makes way for the local entry, which stands
        // above every entry it equals (it is the later one) and shares their place, as the service's
        // places do (1, 2, 2, 4); every lower entry moves down one.
        var pendingShown = pending is not null && Above(top, pending) < EndlessRanking.LIMIT;
        foreach (var entry in top.Entries.Take(EndlessRanking.LIMIT))
        {
            if (pending is not null && string.Equals(entry.ScoreId, pending.UHash, StringComparison.Ordinal)) continue;
            var node = ServiceRankings.ToNode(entry);
            _places[node] = entry.Place + (pendingShown && entry.Score < pending!.RankScore ? 1 : 0);
            _ranks.Add(node);
        }
        if (pendingShown && pending is not null)
        {
            var at = _ranks.FindIndex(r => r.RankScore <= pending.RankScore);
            if (at < 0) at = _ranks.Count;
            _places[pending] = 1 + Above(top, pending);
            _ranks.Insert(at, pending);
            if (_ranks.Count > EndlessRanking.LIMIT) _ranks.RemoveRange(EndlessRanking.LIMIT, _ranks.Count - EndlessRanking.LIMIT);
        }
        if (top.Me is { } me && me.Place > EndlessRanking.LIMIT && !_ranks.Any(r => string.Equals(r.UHash, me.ScoreId, StringComparison.Ordinal))
            && (pending is null || !string.Equals(me.ScoreId, pending.UHash, StringComparison.Ordinal)))
        {
            _ownBelowTop = ServiceRankings.ToNode(me);
            _places[_ownBelowTop] = me.Place + (pendingShown && me.Score < pending!.RankScore ? 1 : 0);
            _ranks.Add(_ownBelowTop);
        }
        if (_ranks.Count == 0)
        {
            SetStatus(EnumLocalizeName.Menu_Leaderboard_EmptyText);
            RunCallbacks();
            return;
        }
        ShowRankingItems();
        Runtime.Log.Info($"leaderboard: the {_localRankingType} ranking shows {_rows.Count} rows of {top.Total} entries" + (_ownBelowTop is null ? "" : ", the player's own below the best 100"));
        ShowRankingIndicator();
        ShowPopUpInputName();
        TrySendingRank();
    }

    /// <summary>How many entries of the answer stand above the pending score (a higher score, and not its own copy).</summary>
    private static int Above(RankingTop top, RankNode pending) =>
        top.Entries.Count(e => e.Score > pending.RankScore && !string.Equals(e.ScoreId, pending.UHash, StringComparison.Ordinal));

    /// <summary>The place shown for the entry at <paramref name="index"/> of the list: its own when the service gave one apart.</summary>
    private int PlaceOf(RankNode entry, int index) =>
        _places.TryGetValue(entry, out var place) ? (int)Math.Min(place, int.MaxValue) : index + 1;
}
