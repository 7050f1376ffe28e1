namespace Tavrik.Rules;

/// <summary>One entry of an online ranking: the name shown, the score, its score id and the country.</summary>
public sealed record RankingEntry(string? RankName, int RankScore, string? UHash, string? CountryCode)
{
    /// <summary>The highest score a ranking accepts; anything above it is not a real run.</summary>
    public const int MaxScore = 1_000_000;
}
