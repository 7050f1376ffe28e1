namespace Tavrik.Engine.Hosts;

/// <summary>
/// Paces a window host against a monotonic clock (seconds). The simulation advances in steps of
/// <see cref="Step"/> (1 ms of game time, so everything timed in ticks stays exact), run in catch-up
/// bursts up to the time up to which input has been read, never past it: a tick runs only once every
/// press that happened before it is known. Frames are drawn on a steady cadence of
/// <see cref="DrawInterval"/>, and between the two the host sleeps.
///
/// Game time is host time less an origin; a stall longer than <see cref="MaxCatchUp"/> (a debugger,
/// a suspended machine) moves the origin instead of running the whole gap.
/// </summary>
public sealed class FrameLoop
{
    public const double Step = 0.001;

    private double _simulated;
    private double _origin;
    private double _nextDraw;

    public double DrawInterval { get; init; } = 1 / 60.0;
    public double MaxCatchUp { get; init; } = 0.25;
    /// <summary>Game time given up to stalls so far, in seconds.</summary>
    public double Dropped { get; private set; }

    public FrameLoop(double now)
    {
        _origin = now;
        _simulated = now;
        _nextDraw = now;
    }

    /// <summary>
    /// Starts game time again at <paramref name="now"/>, before any tick has run: the window host's
    /// time spent opening the window and building the first scene is not caught up in ticks.
    /// </summary>
    public void Restart(double now)
    {
        _origin = now;
        _simulated = now;
        _nextDraw = now;
    }

    /// <summary>The game's unscaled time at host time <paramref name="hostTime"/>.</summary>
    public double ToGame(double hostTime) => hostTime - _origin;

    /// <summary>The host time at game time <paramref name="gameTime"/>.</summary>
    public double ToHost(double gameTime) => gameTime + _origin;

    /// <summary>How many steps to run now, with input read up to <paramref name="readUpTo"/>; counts them as run.</summary>
    public int TakeTicks(double readUpTo)
    {
        var behind = readUpTo - _simulated;
        if (behind > MaxCatchUp)
        {
            var drop = behind - MaxCatchUp;
            _origin += drop;
            _simulated += drop;
            Dropped += drop;
        }
        var n = (int)Math.Floor((readUpTo - _simulated) / Step + 1e-9);
        if (n <= 0) return 0;
        _simulated += n * Step;
        return n;
    }

    /// <summary>When the next frame is due (host time).</summary>
    public double NextDraw => _nextDraw;

    /// <summary>Whether a frame is due at <paramref name="now"/>.</summary>
    public bool DrawDue(double now) => now >= _nextDraw;

    /// <summary>
    /// Moves the cadence on after a frame was drawn (or skipped) at <paramref name="now"/>: the next one
    /// falls one interval after the last due time, so that late wake-ups do not drift it; after a
    /// frame longer than an interval, or one drawn before it was due (asked for at once), it starts
    /// again from now.
    /// </summary>
    public void FrameDone(double now)
    {
        _nextDraw = now < _nextDraw ? now + DrawInterval : _nextDraw + DrawInterval;
        if (_nextDraw <= now) _nextDraw = now + DrawInterval;
    }

    /// <summary>How long to sleep at <paramref name="now"/>: until the next frame, at most <paramref name="limit"/>.</summary>
    public double SleepTime(double now, double limit) => Math.Clamp(_nextDraw - now, 0, limit);
}
