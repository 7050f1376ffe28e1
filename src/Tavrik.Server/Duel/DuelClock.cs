using System.Diagnostics;

namespace Tavrik.Server.Duel;

/// <summary>
/// The duel's clock: Unix milliseconds with a fraction, read from the monotonic clock from one wall
/// reading at start, so that a step of the system clock does not move a signal's moment. Instances
/// on synchronised machines agree on it to within their synchronisation.
/// </summary>
public sealed class DuelClock
{
    private readonly double _start = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    private readonly long _ticks = Stopwatch.GetTimestamp();

    public double Now => _start + Stopwatch.GetElapsedTime(_ticks).TotalMilliseconds;

    /// <summary>Waits until <paramref name="at"/> to within a fraction of a millisecond: a sleep, then a short spin.</summary>
    public async Task UntilAsync(double at, CancellationToken cancel)
    {
        double left = at - Now;
        if (left > 3) await Task.Delay(TimeSpan.FromMilliseconds(left - 2), cancel);
        while (Now < at)
        {
            cancel.ThrowIfCancellationRequested();
            Thread.SpinWait(50);
        }
    }
}
