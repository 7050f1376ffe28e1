namespace Tavrik.Engine;

/// <summary>
/// Maps the times a windowing system puts on its input events (milliseconds of its own clock, which
/// wrap at 2³², as the X server's do) onto the host's monotonic clock, so that a press is timed when
/// the system received it rather than when the game got round to reading it.
///
/// A local X server counts the same monotonic milliseconds as the host: while every event agrees with
/// that (it happened a little before it was read), its time is taken as it stands. Otherwise (a remote
/// display, another clock) the offset between the clocks is estimated as the smallest gap seen between
/// an event's time and its reading, since no event is read before it happened.
/// </summary>
public sealed class ServerClock
{
    /// <summary>How far back an event may lie and still be believed to share the host's clock.</summary>
    private const double SameClockWindowMs = 2_000;

    private bool _sameClock = true;
    private double _offsetMs = double.PositiveInfinity;
    private long _lastUnwrapped = long.MinValue;

    /// <summary>Whether event times are taken as the host's own clock (as opposed to an estimated offset).</summary>
    public bool SharesHostClock => _sameClock;

    /// <summary>
    /// The host time (seconds) at which an event stamped <paramref name="serverMs"/> happened, given
    /// that it was read at <paramref name="readSeconds"/>. Never later than the reading.
    /// </summary>
    public double Map(uint serverMs, double readSeconds)
    {
        var readMs = readSeconds * 1000;
        // The server clock truncates to the millisecond: the event happened within the following one.
        var centre = 0.5;
        if (_sameClock)
        {
            var whole = Math.Floor(readMs);
            var gap = (double)unchecked((uint)(ulong)whole - serverMs);
            if (gap <= SameClockWindowMs) return Math.Min(readSeconds, (whole - gap + centre) / 1000);
            _sameClock = false;
        }
        var unwrapped = Unwrap(serverMs);
        _offsetMs = Math.Min(_offsetMs, readMs - unwrapped);
        return Math.Min(readSeconds, (unwrapped + _offsetMs) / 1000);
    }

    // Server times wrap about every 49.7 days; keep counting past the wrap.
    private long Unwrap(uint serverMs)
    {
        if (_lastUnwrapped == long.MinValue) return _lastUnwrapped = serverMs;
        var delta = unchecked((int)(serverMs - (uint)_lastUnwrapped));
        return _lastUnwrapped += delta;
    }
}
