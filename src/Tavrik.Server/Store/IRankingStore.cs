using Tavrik.Rules;

namespace Tavrik.Server.Store;

/// <summary>One ranking: its type and period key.</summary>
public readonly record struct RankingId(RankingType Type, string Period)
{
    public string Key => PeriodKeys.TypeName(Type) + ":" + Period;
    public override string ToString() => Key;
}

/// <summary>
/// A player's id follows from their token's hash (a hash of it, so that the id, which others may
/// see, tells nothing of the token's hash): a store finds a player by the token in one step.
/// </summary>
public static class PlayerIds
{
    public static string Of(byte[] tokenHash) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(tokenHash).AsSpan(0, 16));
}

/// <summary>A player as the store keeps them: never the token, only its hash (looked up, not returned).</summary>
public sealed record PlayerRecord(string Id, string? Name, string? Country, long CreatedMs);

/// <summary>One entry as kept: whose, which score, the name and country the profile had when it was added.</summary>
public sealed record StoredEntry(string PlayerId, string ScoreId, int Score, string Name, string Country, long AtMs);

public sealed record RankedEntry(long Place, StoredEntry Entry);

/// <summary>The top of a ranking, its count, and the asking player's own best entry with its place.</summary>
public sealed record TopPage(long Total, IReadOnlyList<RankedEntry> Entries, RankedEntry? Me);

public enum ScoreCheck
{
    /// <summary>A new score id of this player, within the time the player has had: now registered.</summary>
    New,
    /// <summary>A score id this player sent before, with the same score.</summary>
    Known,
    /// <summary>A score id this player sent before with another score.</summary>
    Conflict,
    /// <summary>A new score id whose score the player's time since their previous score cannot hold.</summary>
    Implausible,
}

public enum AddOutcome
{
    Added,
    /// <summary>The entry was there already, with the same score: nothing stored twice.</summary>
    Same,
    /// <summary>The entry was there already with another score.</summary>
    Conflict,
}

/// <summary>
/// What the service keeps, behind one contract (the embedded SQLite store and Redis). Every
/// operation is one atomic step of the store, so any number of instances may share one.
/// </summary>
public interface IRankingStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "redis".</summary>
    string Kind { get; }

    /// <summary>Throws when the store does not answer.</summary>
    Task PingAsync(CancellationToken cancel);

    /// <summary>Makes the player of a token's hash; their id is <see cref="PlayerIds.Of"/> of it.</summary>
    Task CreatePlayerAsync(byte[] tokenHash, long createdMs);

    Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash);

    Task SetProfileAsync(string playerId, string name, string country);

    /// <summary>
    /// In one step: the player of the token's hash (null: no such player), and when their profile has
    /// a name and country, the check of a score (null: no profile yet). The check registers a new
    /// score id when at least <paramref name="minMsPerPoint"/> × score milliseconds have passed since
    /// the player's previous new score id (or since the player was made).
    /// </summary>
    Task<(PlayerRecord? Player, ScoreCheck? Check)> FindPlayerAndCheckScoreAsync(byte[] tokenHash, string scoreId, int score, long nowMs, double minMsPerPoint);

    /// <summary>Adds the entry unless the player's entry of that score id is there; <paramref name="expiresAtMs"/> 0 keeps it for ever.</summary>
    Task<AddOutcome> AddEntryAsync(RankingId ranking, StoredEntry entry, long expiresAtMs);

    /// <summary>The score of the player's entry of that score id in that ranking, or null.</summary>
    Task<int?> FindEntryAsync(RankingId ranking, string playerId, string scoreId);

    /// <summary>
    /// The best <paramref name="count"/> entries (higher scores first, newer first among equals; equal
    /// scores share a place), the count, and <paramref name="playerId"/>'s best entry with its place.
    /// </summary>
    Task<TopPage> ReadTopAsync(RankingId ranking, int count, string? playerId, long nowMs);

    Task AddFeedbackAsync(string playerId, string text, long atMs);
}
