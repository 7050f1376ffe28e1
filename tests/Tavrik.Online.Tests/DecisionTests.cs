/*
 * Plays whole duels against DuelMatch on a made-up clock and checks the referee's answers. Each
 * row of the table is a script that Play runs word by word on a new match, keeping the time in a
 * local variable and writing outcomes and refused reports into a log, which Referee compares with
 * the expected text. A second test calls the match directly for what the log leaves out: the
 * sides' times, the early counts and when the next exchange is due. No real time passes, so limits
 * can be met to the millisecond.
 */
namespace Tavrik.Online.Tests;

public class DecisionTests
{
    // A match played from a script, one step a word:
    //   go       the next exchange starts when it is due; the clock moves on to its signal
    //   A180     side A reports a reaction of 180 ms, now      Ax   side A reports an early tap
    //   +N       N ms pass (the referee is ticked)              A~ / A^   side A drops / comes back
    //   B@7      side B reports for exchange 7 (a reaction of 200 ms)
    // and the referee's answers are written down in turn: an outcome as "Kind Winner wins-wins",
    // a refused report as "stale" or "dup".
    public static TheoryData<string, string, string> Cases => new()
    {
        { "the lower reaction wins", "go A180 B240", "Won A 1-0" },
        { "whichever report arrives first", "go B240 +30 A180", "Won A 1-0" },
        { "the same millisecond is a draw, fought again", "go A200 B200 go A200 B199", "Draw - 0-0 | Won B 0-1" },
        { "one early tap: fought again", "go Ax go A180 B200", "FalseStart - 0-0 | Won A 1-0" },
        { "a second early tap of one side loses it the exchange", "go Ax go Ax", "FalseStart - 0-0 | Won B 0-1" },
        { "an early tap of each side is forgiven", "go Ax go Bx go A300 B200", "FalseStart - 0-0 | FalseStart - 0-0 | Won B 0-1" },
        { "a decided exchange clears the early count", "go Ax go A180 B200 go Ax go B150 A200", "FalseStart - 0-0 | Won A 1-0 | FalseStart - 1-0 | Won B 1-1" },
        { "a draw clears the early count", "go Ax go A200 B200 go Ax go A180 B200", "FalseStart - 0-0 | Draw - 0-0 | FalseStart - 0-0 | Won A 1-0" },
        { "both early: the first ends the exchange, the second is of an exchange already over", "go Ax Bx go B180 A200", "FalseStart - 0-0 | stale | Won B 0-1" },
        { "an early tap after the other struck still ends the exchange", "go A180 Bx go A180 B200", "FalseStart - 0-0 | Won A 1-0" },
        { "under 100 ms is a guess, an early tap", "go A99 go A99", "FalseStart - 0-0 | Won B 0-1" },
        { "100 ms is a reaction", "go A100 B101", "Won A 1-0" },
        { "a result missing 2 s after the other's strike loses", "go A250 +1999 +1 B200", "Won A 1-0 | stale" },
        { "nobody strikes in 10 s: fought again", "go +9999 +1 go A180 B200", "NobodyStruck - 0-0 | Won A 1-0" },
        { "a report for another exchange is dropped", "go B@7 A180 +2000", "stale | Won A 1-0" },
        { "a second report of one side is dropped", "go A300 A150 B200", "dup | Won B 0-1" },
        { "best of three ends 2-0", "go A180 B200 go A180 B200 go", "Won A 1-0 | Won A 2-0 (over) | no exchange" },
        { "best of three ends 2-1", "go A180 B200 go A300 B200 go B300 A200", "Won A 1-0 | Won B 1-1 | Won A 2-1 (over)" },
        { "a drop calls the exchange off; back in time, it is fought again", "go A180 A~ +9999 A^ B200 go A180 B200", "stale | Won A 1-0" },
        { "away 10 s loses the match by forfeit", "go A180 B~ +9999 +1", "Forfeit A 0-0 (over)" },
        { "the side that left first forfeits", "go A~ +4000 B~ +6000", "Forfeit B 0-0 (over)" },
        { "leaving is a forfeit, the score kept", "go A180 B200 forfeitA", "Won A 1-0 | Forfeit B 1-0 (over)" },
    };

    /// <summary>
    /// The log is compared as one text, so an outcome too many, too few or out of order fails the
    /// row just as a wrong winner does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Referee(string why, string script, string expected)
    {
        // Only names the row in the test list; the discard marks the parameter as used.
        _ = why;
        Assert.Equal(expected, Play(script));
    }

    [Fact]
    public void An_outcome_carries_both_times_and_the_early_counts()
    {
        var match = new DuelMatch(0);
        match.StartExchange(10_000);
        // A null reaction is an early tap. At 9,000 it comes before the signal at 10,000 and ends
        // the exchange at once, without a report from side B.
        match.Report(Side.A, 1, null, 9_000, out var early);
        Assert.Equal(new SideResult(null, true), early!.A);
        Assert.Equal(1, early.EarlyA);
        // The wait runs from the tap that ended the exchange, at 9,000, not from the signal it
        // came before.
        Assert.Equal(9_000 + DuelRules.RestartMs, match.NextExchangeAt);

        match.StartExchange(30_000);
        // The false start used up number 1, so these reports must name exchange 2. B's 243 ms
        // beats A's 251 ms.
        match.Report(Side.B, 2, 243, 30_400, out _);
        match.Report(Side.A, 2, 251, 30_420, out var won);
        Assert.Equal((OutcomeKind.Won, Side.B), (won!.Kind, won.Winner));
        Assert.Equal(new SideResult(251, false), won.A);
        Assert.Equal(new SideResult(243, false), won.B);
        Assert.Equal(1, won.EarlyA); // counted up to the decision, cleared after it
        Assert.Equal(0, match.EarlyTaps(Side.A));
        // Counted from the second report, at 30,420, because that one decided the exchange.
        Assert.Equal(30_420 + DuelRules.AfterDecisionMs, match.NextExchangeAt);
    }

    /// <summary>
    /// Only go and +N move the clock. In "go A250 +1999 +1" the 250 is a reported value, not time
    /// passed, so the two waits end exactly 2,000 ms after that report.
    /// </summary>
    private static string Play(string script)
    {
        long now = 0;
        var match = new DuelMatch(now);
        var log = new List<string>();
        // Null means nothing was decided and writes nothing, so callers can hand on an answer
        // without looking at it.
        void Note(ExchangeOutcome? o)
        {
            if (o is null) return;
            log.Add($"{o.Kind} {(o.Winner?.ToString() ?? "-")} {o.WinsA}-{o.WinsB}{(o.MatchOver ? " (over)" : "")}");
        }
        // A refusal is written before any outcome. A report that is taken but leaves the exchange
        // open writes nothing, so the A180 of "go A180 B240" shows only in the later "Won A 1-0".
        void Verdict(ReportVerdict v, ExchangeOutcome? o)
        {
            if (v == ReportVerdict.Stale) log.Add("stale");
            else if (v == ReportVerdict.Duplicate) log.Add("dup");
            Note(o);
        }
        // The order of the branches counts: forfeitA has to be caught before the last one, which
        // would take it for side B and fail to parse the rest as a number.
        foreach (var step in script.Split(' '))
        {
            if (step == "go")
            {
                // Once the match is over there is nothing to start: the third go of the 2-0 row
                // ends here and never reaches StartExchange.
                if (match.Phase != MatchPhase.Between) { log.Add("no exchange"); continue; }
                // A script may already have waited past the due time; taking the later of the two
                // keeps the clock from running backwards.
                now = Math.Max(now, match.NextExchangeAt);
                match.StartExchange(now + DuelRules.LeadInMs + 3000);
                now = match.SignalAt;
            }
            else if (step[0] == '+')
            {
                now += int.Parse(step[1..]);
                Note(match.Tick(now));
            }
            else if (step.StartsWith("forfeit")) Note(match.Forfeit(step[^1] == 'A' ? Side.A : Side.B));
            else
            {
                var side = step[0] == 'A' ? Side.A : Side.B;
                // The marks are tried before the number, since int.Parse would throw on them.
                // Apart from the @ form, a report names the match's current exchange, even one
                // already decided, which is how a late B200 comes to be "stale".
                string rest = step[1..];
                if (rest == "~") match.Away(side, now);
                else if (rest == "^") match.Back(side, now);
                else if (rest == "x") Verdict(match.Report(side, match.Exchange, null, now, out var o), o);
                else if (rest[0] == '@') Verdict(match.Report(side, int.Parse(rest[1..]), 200, now, out var o), o);
                else Verdict(match.Report(side, match.Exchange, int.Parse(rest), now, out var o), o);
            }
        }
        return string.Join(" | ", log);
    }
}
