using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Platform;

/// <summary>One entry of an online ranking as it was read: the name shown, the score, its score id and the country.</summary>
public sealed record RankingEntry(string? RankName, int RankScore, string? UHash, string? CountryCode);

/// <summary>
/// A finished read of one whole ranking: either a failure (no network, no known date, a database
/// error), or every entry of the ranking's period node in the order the database returned them
/// (oldest first), however many there are.
/// </summary>
public sealed record RankingSnapshot(bool Failed, IReadOnlyList<RankingEntry> Entries)
{
    public static readonly RankingSnapshot Failure = new(true, []);
}
