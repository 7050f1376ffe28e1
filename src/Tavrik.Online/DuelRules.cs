namespace Tavrik.Online;

/// <summary>The fixed numbers of an online duel, shared by the service that referees it and the game.</summary>
public static class DuelRules
{
    /// <summary>
    /// A reaction under this is not a reaction but a guess, and counts as an early tap (the
    /// false-start rule of sprint starts: no one reacts to a signal in under a tenth of a second).
    /// </summary>
    public const int GuessBelowMs = Tavrik.Rules.ReactionRules.GuessBelowMs;

    /// <summary>The longest reaction a report may carry; the battle timer stops by itself just past 1 s.</summary>
    public const int MaxReactionMs = 2000;

    /// <summary>Wins that take the match (best of three).</summary>
    public const int WinsNeeded = 2;

    /// <summary>Early taps of one side since the last decided exchange that lose that side the exchange.</summary>
    public const int EarlyTapsThatLose = 2;

    /// <summary>One side has struck: the other has this long to report before it loses the exchange.</summary>
    public const int SilenceLosesMs = 2000;

    /// <summary>Nobody has struck this long after the signal: the exchange is fought again.</summary>
    public const int NobodyStrikesMs = 10_000;

    /// <summary>After an early tap, a draw or an exchange nobody struck in, the next exchange starts this much later.</summary>
    public const int RestartMs = 2000;

    /// <summary>After a decided exchange, its result (both times) stays up this long before the next one.</summary>
    public const int AfterDecisionMs = 3000;

    /// <summary>From the match being made to its first exchange: both sides see who they duel.</summary>
    public const int MatchIntroMs = 3000;

    /// <summary>From the start of an exchange to the moment taps are judged: the stage banner (4 s) and the show-off (3.3 s).</summary>
    public const int LeadInMs = 7300;

    /// <summary>
    /// The wait from the end of the lead-in to the signal, drawn as the one-player wait is: a
    /// uniform draw up to a uniformly drawn bound, plus 2.6 s, so 2.9 to 7.6 s with shorter waits
    /// more likely. <paramref name="uniform"/> returns a number in [0, 1).
    /// </summary>
    public static int SignalWaitMs(Func<double> uniform)
    {
        double inner = 1300 + uniform() * (5000 - 1300);
        return (int)Math.Round(300 + uniform() * (inner - 300) + 2600);
    }

    /// <summary>A player whose connection dropped may come back this long; after it the other wins by forfeit.</summary>
    public const int ReconnectGraceMs = 10_000;

    /// <summary>A room nobody joins ends after this long.</summary>
    public const int RoomExpiryMs = 10 * 60_000;

    /// <summary>A quick match nobody answers is given up after this long.</summary>
    public const int QuickMatchGiveUpMs = 60_000;

    /// <summary>The fighters a player may choose: the game's roster, numbered from 0.</summary>
    public const int FighterCount = 11;

    /// <summary>Reports refused by the timing check in one match after which the player is told and kept out of quick match.</summary>
    public const int RefusalsThatBar = 3;
}

/// <summary>
/// The waits of an online match. The game's pace is <see cref="Default"/>; a test or a benchmark
/// runs the same rules faster.
/// </summary>
public sealed record OnlinePace(
    int MatchIntroMs = DuelRules.MatchIntroMs,
    int LeadInMs = DuelRules.LeadInMs,
    double SignalWaitScale = 1,
    int AfterDecisionMs = DuelRules.AfterDecisionMs,
    int RestartMs = DuelRules.RestartMs,
    int SilenceLosesMs = DuelRules.SilenceLosesMs,
    int NobodyStrikesMs = DuelRules.NobodyStrikesMs,
    int ReconnectGraceMs = DuelRules.ReconnectGraceMs,
    int RoomExpiryMs = DuelRules.RoomExpiryMs,
    int QuickMatchGiveUpMs = DuelRules.QuickMatchGiveUpMs)
{
    public static readonly OnlinePace Default = new();

    public int SignalWaitMs(Func<double> uniform) => (int)Math.Round(DuelRules.SignalWaitMs(uniform) * SignalWaitScale);
}
