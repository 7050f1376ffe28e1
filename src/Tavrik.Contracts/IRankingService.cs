namespace Game.Platform;

/// <summary>
/// A ranking service between the players and the rankings' store: it holds the rules, makes anonymous
/// players (each with a token of its own, which the provider keeps and never logs), keeps each
/// player's name and country, and answers the best 100 of a ranking with its count and the calling
/// player's own place. Providers run their I/O on pool threads, with time-outs, and may be called from
/// several threads at once. A failure (the service down, slow, refusing, or answering too much) is a
/// faulted task with a <see cref="RankingServiceException"/>; its message never holds the token.
/// </summary>
public interface IRankingService : IServerClock
{
    /// <summary>What the service is, for the log: its address, never a secret.</summary>
    string Description { get; }

    /// <summary>Makes the anonymous player unless one is held already (every other call does this first).</summary>
    Task EnsurePlayerAsync();

    /// <summary>Sets the player's name and country; the answer is the profile as the service keeps it (the name cleaned).</summary>
    Task<PlayerProfile> SetProfileAsync(string name, string countryCode);

    /// <summary>
    /// Adds the score under its score id to the ranking of <paramref name="type"/> ("daily", "weekly",
    /// "all") and <paramref name="period"/> (the period key); sending the same id and score again stores
    /// nothing twice. <see cref="EntryOutcome.PeriodOver"/> when the service refuses it because that day or
    /// week is over everywhere on Earth.
    /// </summary>
    Task<EntryOutcome> AddEntryAsync(string type, string period, string scoreId, int score);

    /// <summary>The best 100 entries of a ranking in ranking order, its count and the player's own best entry.</summary>
    Task<RankingTop> ReadTopAsync(string type, string period);

    /// <summary>Files a line of feedback (at most 500 characters).</summary>
    Task SendFeedbackAsync(string text);
}

public enum EntryOutcome
{
    Stored,
    PeriodOver,
}

public sealed record PlayerProfile(string Name, string CountryCode);

/// <summary>One entry of a ranking as the service answers it, with its place counted from 1.</summary>
public sealed record RankedEntry(long Place, string ScoreId, string Name, string CountryCode, int Score);

/// <summary>The top of a ranking: how many entries it holds, its best entries in order, and the calling player's own (null when they have none).</summary>
public sealed record RankingTop(long Total, IReadOnlyList<RankedEntry> Entries, RankedEntry? Me);

/// <summary>
/// A request to the ranking service failed: <see cref="Status"/> is the HTTP status (0 when none came:
/// the service could not be reached, did not answer in time, or its answer was too large or malformed)
/// and <see cref="Code"/> the service's error code when it gave one.
/// </summary>
public sealed class RankingServiceException(string message, int status = 0, string? code = null, Exception? inner = null)
    : Exception(message, inner)
{
    public int Status { get; } = status;
    public string? Code { get; } = code;

    /// <summary>The service was not reached or did not answer: worth trying again later.</summary>
    public bool IsUnreachable => Status == 0 || Status >= 500 || Status == 429;
}
