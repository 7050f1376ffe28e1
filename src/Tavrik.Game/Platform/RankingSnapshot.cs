using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Platform;

/// <summary>
/// A finished read of one whole ranking: either a failure (no network, no known date, a database
/// error), or every entry of the ranking's period node in the order the database returned them
/// (oldest first), however many there are.
/// </summary>
public sealed record RankingSnapshot(bool Failed, IReadOnlyList<RankingEntry> Entries)
{
    public static readonly RankingSnapshot Failure = new(true, []);
}
