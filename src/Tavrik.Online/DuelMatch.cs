namespace Tavrik.Online;

/// <summary>The two seats of a match: A made the room (or waited longest), B joined it.</summary>
public enum Side { A = 0, B = 1 }

public enum MatchPhase
{
    /// <summary>Between exchanges: the next one starts at <see cref="DuelMatch.NextExchangeAt"/>.</summary>
    Between,
    /// <summary>An exchange is on: its signal comes (or came) at <see cref="DuelMatch.SignalAt"/>.</summary>
    Exchange,
    /// <summary>A side is away; the match waits for it until <see cref="DuelMatch.AwayUntil"/>.</summary>
    Paused,
    Over,
}

public enum OutcomeKind
{
    /// <summary>The exchange has a winner: the lower reaction, the only striker, or the other side's second early tap.</summary>
    Won,
    /// <summary>Both reacted in the same millisecond: fought again.</summary>
    Draw,
    /// <summary>A side tapped before its signal for the first time since the last decided exchange: fought again.</summary>
    FalseStart,
    /// <summary>Nobody struck within the time: fought again.</summary>
    NobodyStruck,
    /// <summary>A side left, or did not come back in time: the other takes the match.</summary>
    Forfeit,
}

/// <summary>Why a report was or was not taken.</summary>
public enum ReportVerdict
{
    Taken,
    /// <summary>It names another exchange, or this one is already decided: dropped.</summary>
    Stale,
    /// <summary>This side has already reported in this exchange: dropped.</summary>
    Duplicate,
}

/// <summary>One side's result in an exchange, as the service counted it.</summary>
public readonly record struct SideResult(int? ReactionMs, bool Early)
{
    public static readonly SideResult None = new(null, false);
}

/// <summary>What an exchange came to: announced to both sides once it is decided.</summary>
public sealed record ExchangeOutcome(
    int Exchange,
    OutcomeKind Kind,
    Side? Winner,
    SideResult A,
    SideResult B,
    int WinsA,
    int WinsB,
    int EarlyA,
    int EarlyB,
    bool MatchOver)
{
    public SideResult Of(Side side) => side == Side.A ? A : B;
}

/// <summary>
/// The referee of one best-of-three online match: a plain state machine that the service feeds with
/// the time, the sides' reports and their comings and goings, and that says what each exchange came
/// to. It keeps no clock and draws no random numbers: the caller chooses each signal's moment.
/// </summary>
/// <remarks>
/// Each side's reaction is measured on its own machine from the frame that showed its own signal,
/// so the lower reaction wins whichever report arrives first. A report is taken only for the exchange
/// it names, once per side; the outcome is announced when both are in, so neither side learns the
/// other's result before sending its own.
/// </remarks>
public sealed class DuelMatch
{
    private readonly int?[] _reaction = new int?[2];
    private readonly int[] _wins = new int[2];
    private readonly int[] _early = new int[2];
    private readonly long?[] _awayUntil = new long?[2];
    private long _firstReportAt;
    private MatchPhase _phaseBeforePause;

    public MatchPhase Phase { get; private set; } = MatchPhase.Between;

    /// <summary>The current (or last) exchange's number, from 1; 0 before the first.</summary>
    public int Exchange { get; private set; }

    /// <summary>The service-clock moment at which both sides' signals are meant to arrive.</summary>
    public long SignalAt { get; private set; }

    /// <summary>When the next exchange is due (phase <see cref="MatchPhase.Between"/>).</summary>
    public long NextExchangeAt { get; private set; }

    public Side? MatchWinner { get; private set; }

    public int Wins(Side side) => _wins[(int)side];

    /// <summary>Early taps of a side since the last decided exchange.</summary>
    public int EarlyTaps(Side side) => _early[(int)side];

    public bool HasReported(Side side) => _reaction[(int)side].HasValue;

    public OnlinePace Pace { get; }

    public DuelMatch(long now, OnlinePace? pace = null)
    {
        NextExchangeAt = now;
        Pace = pace ?? OnlinePace.Default;
    }

    /// <summary>Starts the next exchange, its signal due at <paramref name="signalAt"/>.</summary>
    public void StartExchange(long signalAt)
    {
        if (Phase != MatchPhase.Between) throw new InvalidOperationException($"no exchange can start while the match is {Phase}");
        Exchange++;
        SignalAt = signalAt;
        _reaction[0] = _reaction[1] = null;
        Phase = MatchPhase.Exchange;
    }

    /// <summary>
    /// A side's report for <paramref name="exchange"/>: a reaction in milliseconds from its own
    /// presented signal, or an early tap. A reaction under <see cref="DuelRules.GuessBelowMs"/> is a
    /// guess and counts as early; so does a report the caller's timing check refused.
    /// </summary>
    public ReportVerdict Report(Side side, int exchange, int? reactionMs, long now, out ExchangeOutcome? outcome)
    {
        outcome = null;
        if (Phase != MatchPhase.Exchange || exchange != Exchange) return ReportVerdict.Stale;
        int s = (int)side;
        if (_reaction[s].HasValue) return ReportVerdict.Duplicate;

        if (reactionMs is not { } ms || ms < DuelRules.GuessBelowMs)
        {
            outcome = EarlyTap(side, now);
            return ReportVerdict.Taken;
        }

        _reaction[s] = ms;
        if (_reaction[1 - s] is { } other)
        {
            outcome = ms == other
                ? Close(OutcomeKind.Draw, null, now, Pace.RestartMs, clearEarly: true)
                : Decide(ms < other ? side : Other(side), now);
        }
        else _firstReportAt = now;
        return ReportVerdict.Taken;
    }

    /// <summary>The time passes: a silent side loses, an exchange nobody struck in is fought again, an absent side forfeits.</summary>
    public ExchangeOutcome? Tick(long now)
    {
        switch (Phase)
        {
            case MatchPhase.Paused when now >= AwayUntil:
                return Forfeit((_awayUntil[0] ?? long.MaxValue) <= (_awayUntil[1] ?? long.MaxValue) ? Side.A : Side.B);
            case MatchPhase.Exchange:
                bool a = _reaction[0].HasValue, b = _reaction[1].HasValue;
                if (a != b && now - _firstReportAt >= Pace.SilenceLosesMs) return Decide(a ? Side.A : Side.B, now);
                if (!a && !b && now - SignalAt >= Pace.NobodyStrikesMs)
                    return Close(OutcomeKind.NobodyStruck, null, now, Pace.RestartMs, clearEarly: false);
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// A side's connection dropped. The exchange in progress is called off (it will be fought
    /// again), and the match waits its pace's reconnect grace for the side to return.
    /// </summary>
    public void Away(Side side, long now)
    {
        if (Phase == MatchPhase.Over || _awayUntil[(int)side].HasValue) return;
        _awayUntil[(int)side] = now + Pace.ReconnectGraceMs;
        if (Phase != MatchPhase.Paused) _phaseBeforePause = Phase == MatchPhase.Exchange ? MatchPhase.Between : Phase;
        Phase = MatchPhase.Paused;
    }

    /// <summary>A side that was away is back in time: the match goes on where it was, the next exchange after a short pause.</summary>
    public void Back(Side side, long now)
    {
        if (Phase != MatchPhase.Paused || !_awayUntil[(int)side].HasValue) return;
        _awayUntil[(int)side] = null;
        if (_awayUntil[1 - (int)side].HasValue) return;
        Phase = _phaseBeforePause;
        if (Phase == MatchPhase.Between) NextExchangeAt = Math.Max(NextExchangeAt, now + Pace.RestartMs);
    }

    /// <summary>When the side that left first has lost by forfeit (phase <see cref="MatchPhase.Paused"/>).</summary>
    public long AwayUntil => Math.Min(_awayUntil[0] ?? long.MaxValue, _awayUntil[1] ?? long.MaxValue);

    public bool IsAway(Side side) => _awayUntil[(int)side].HasValue;

    /// <summary><paramref name="loser"/> leaves the match (or did not come back): the other side wins it.</summary>
    public ExchangeOutcome Forfeit(Side loser)
    {
        if (Phase == MatchPhase.Over) throw new InvalidOperationException("the match is over");
        MatchWinner = Other(loser);
        Phase = MatchPhase.Over;
        return Snapshot(OutcomeKind.Forfeit, MatchWinner, matchOver: true);
    }

    public static Side Other(Side side) => side == Side.A ? Side.B : Side.A;

    private ExchangeOutcome EarlyTap(Side side, long now)
    {
        int s = (int)side;
        _early[s]++;
        var outcome = _early[s] >= DuelRules.EarlyTapsThatLose
            ? Decide(Other(side), now, earlySide: side)
            : Close(OutcomeKind.FalseStart, null, now, Pace.RestartMs, clearEarly: false, earlySide: side);
        return outcome;
    }

    private ExchangeOutcome Decide(Side winner, long now, Side? earlySide = null)
    {
        _wins[(int)winner]++;
        bool over = _wins[(int)winner] >= DuelRules.WinsNeeded;
        if (over) MatchWinner = winner;
        return Close(OutcomeKind.Won, winner, now, Pace.AfterDecisionMs, clearEarly: true, earlySide, over);
    }

    private ExchangeOutcome Close(OutcomeKind kind, Side? winner, long now, int restartMs, bool clearEarly, Side? earlySide = null, bool over = false)
    {
        var outcome = Snapshot(kind, winner, over, earlySide);
        if (clearEarly) _early[0] = _early[1] = 0;
        Phase = over ? MatchPhase.Over : MatchPhase.Between;
        NextExchangeAt = now + restartMs;
        return outcome;
    }

    private ExchangeOutcome Snapshot(OutcomeKind kind, Side? winner, bool matchOver, Side? earlySide = null) =>
        new(Exchange, kind, winner,
            new SideResult(_reaction[0], earlySide == Side.A),
            new SideResult(_reaction[1], earlySide == Side.B),
            _wins[0], _wins[1], _early[0], _early[1], matchOver);
}
