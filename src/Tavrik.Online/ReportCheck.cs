namespace Tavrik.Online;

/// <summary>
/// Whether a reported reaction fits what the service saw of it. A strike made <c>r</c> ms after the
/// signal showed cannot reach the service sooner than the signal's way out, <c>r</c>, and the
/// strike's way back; the two ways together take at least the link's shortest round trip. A report
/// whose arrival came sooner than that, by more than the link's jitter, was sent before its player
/// could have seen the signal: it is refused, and counts as an early tap.
/// </summary>
public static class ReportCheck
{
    /// <summary>What the probes' own timing cannot resolve (the clocks' ticks, the hosts' scheduling).</summary>
    public const double SlackMs = 3;

    /// <param name="signalSentAt">service time the signal left for this player</param>
    /// <param name="arrivedAt">service time the strike report arrived</param>
    /// <param name="reactionMs">the reaction the report carries</param>
    /// <param name="link">the service's probes of this player's link</param>
    public static bool Holds(double signalSentAt, double arrivedAt, int reactionMs, ClockEstimator link)
    {
        double minRoundTrip = link.Count > 0 ? link.MinRoundTrip : 0;
        double elapsed = arrivedAt - signalSentAt;
        return elapsed + link.Jitter + SlackMs >= reactionMs + minRoundTrip;
    }
}
