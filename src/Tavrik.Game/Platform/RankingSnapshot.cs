using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Platform;

/// <summary>
/// A finished read of one ranking: either a failure (no network, no known date, a database or service
/// error), or from a database every entry of the ranking's period node in the order the database
/// returned them (oldest first), however many there are; from a ranking service its best 100 in
/// ranking order with <see cref="Total"/> and the player's own entry <see cref="Me"/>.
/// </summary>
public sealed record RankingSnapshot(bool Failed, IReadOnlyList<RankingEntry> Entries)
{
    public static readonly RankingSnapshot Failure = new(true, []);

    /// <summary>How many entries the whole ranking holds, when a ranking service answered; null from a database.</summary>
    public long? Total { get; init; }

    /// <summary>The player's own best entry with its place, when a ranking service answered and the player has one.</summary>
    public RankedEntry? Me { get; init; }
}
