using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Platform;

/// <summary>
/// What the end of a run asks of the online rankings: the player's profile, sending the pending score
/// to one ranking, and reading the all-time ranking. The rankings install an
/// implementation with <see cref="Rankings.Install"/>; until then none is installed and the callers
/// behave as for a failed read (no percentage line, no leaderboard button, nothing sent).
/// </summary>
public interface IRankingRequests
{
    /// <summary>The player's name as held in memory; empty when none was entered.</summary>
    string PlayerName { get; }

    /// <summary>The player's name is not blank.</summary>
    bool PlayerHasName { get; }

    /// <summary>The player's country code, as written into a ranking entry.</summary>
    string PlayerCountryCode { get; }

    /// <summary>
    /// Sends the pending score to the ranking of <paramref name="type"/> if its send flag is raised; the
    /// flag is lowered when the send succeeds. False when nothing was started.
    /// </summary>
    bool TrySendRank(RankingType type);

    /// <summary>Reads the whole current ranking of <paramref name="type"/>; the answer arrives later, on the main thread.</summary>
    void TryRetrieveRanks(RankingType type, Action<RankingSnapshot> snapshotCallback);

}
