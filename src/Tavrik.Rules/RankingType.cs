namespace Tavrik.Rules;

/// <summary>The three online rankings of Endless scores. The values are fixed (they are stored).</summary>
public enum RankingType
{
    Daily = 0,
    Weekly = 1,
    All = 2,
}
