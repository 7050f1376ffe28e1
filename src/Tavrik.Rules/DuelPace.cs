namespace Tavrik.Rules;

/// <summary>
/// The fixed pace of an exchange, which no player can hurry: the stage banner until the show-off,
/// the show-off, and the shortest wait before the attack signal. The game runs its exchanges by these
/// and the ranking service bounds a score by them (a score of N needs at least N exchanges).
/// </summary>
public static class DuelPace
{
    /// <summary>From the start of an exchange (the stage banner) to the show-off.</summary>
    public const float ShowOffStart = 4f;
    /// <summary>With quick duels, after the first exchange of a run, the show-off begins this soon…</summary>
    public const float QuickShowOffStart = 2f;
    /// <summary>…and lasts this long (3.3 s otherwise).</summary>
    public const float QuickShowOffLength = 1.2f;
    /// <summary>The fixed part of the wait before the signal; a random part follows.</summary>
    public const float SignalWaitBase = 2.6f;
    /// <summary>The least that the random part of the wait can be.</summary>
    public const float ShortestExtraWait = 0.3f;

    /// <summary>The least time one exchange can take: the quick opening and the shortest wait (6.1 s).</summary>
    public const double ShortestExchangeSeconds = (double)QuickShowOffStart + QuickShowOffLength + SignalWaitBase + ShortestExtraWait;
}
