namespace Tavrik.Online;

/// <summary>
/// One NTP-style exchange, every time in milliseconds: the local side sent a probe at
/// <see cref="LocalSent"/> by its clock, the remote side received it at <see cref="RemoteReceived"/>
/// and answered at <see cref="RemoteSent"/> by its own clock, and the answer came back at
/// <see cref="LocalReceived"/>.
/// </summary>
public readonly record struct ClockSample(double LocalSent, double RemoteReceived, double RemoteSent, double LocalReceived)
{
    /// <summary>Time on the wire both ways, the remote side's holding time taken out.</summary>
    public double RoundTrip => (LocalReceived - LocalSent) - (RemoteSent - RemoteReceived);

    /// <summary>
    /// The remote clock less the local clock, as if both directions took as long. The truth lies
    /// within half the round trip of it: the difference between the two directions cannot be seen
    /// from either end.
    /// </summary>
    public double Offset => ((RemoteReceived - LocalSent) + (RemoteSent - LocalReceived)) / 2;
}

/// <summary>
/// What one end learns of a link from its recent probes: the other end's clock, the one-way delay
/// and the jitter. The probe with the shortest round trip waited least in queues, so its offset is
/// the most trustworthy and its round trip bounds the delay: one way cannot take longer than it.
/// </summary>
public sealed class ClockEstimator
{
    private readonly ClockSample[] _samples;
    private readonly double[] _scratch;
    private int _count, _next;

    public ClockEstimator(int window = 16)
    {
        if (window < 1) throw new ArgumentOutOfRangeException(nameof(window));
        _samples = new ClockSample[window];
        _scratch = new double[window];
    }

    public int Count => _count;

    /// <summary>Adds a probe; a sample whose times cannot be (a negative round trip, a time not finite) is dropped and false returned.</summary>
    public bool Add(ClockSample sample)
    {
        if (!double.IsFinite(sample.LocalSent) || !double.IsFinite(sample.LocalReceived)
            || !double.IsFinite(sample.RemoteReceived) || !double.IsFinite(sample.RemoteSent)
            || sample.RemoteSent < sample.RemoteReceived || sample.RoundTrip < 0) return false;
        _samples[_next] = sample;
        _next = (_next + 1) % _samples.Length;
        if (_count < _samples.Length) _count++;
        return true;
    }

    private ClockSample Best
    {
        get
        {
            if (_count == 0) throw new InvalidOperationException("no probe yet");
            var best = _samples[0];
            for (int i = 1; i < _count; i++) if (_samples[i].RoundTrip < best.RoundTrip) best = _samples[i];
            return best;
        }
    }

    /// <summary>The shortest round trip seen recently.</summary>
    public double MinRoundTrip => Best.RoundTrip;

    /// <summary>The remote clock less the local clock, from the probe with the shortest round trip.</summary>
    public double Offset => Best.Offset;

    /// <summary>A local time read on the remote clock.</summary>
    public double ToRemote(double local) => local + Offset;

    /// <summary>A remote time read on the local clock.</summary>
    public double ToLocal(double remote) => remote - Offset;

    /// <summary>
    /// The one-way delay a message is expected to take: half the median round trip. On a steady
    /// link that is half the shortest; on a jittery one, the middle of what messages take rather
    /// than the luckiest, so a message timed by it lands around its moment, not after it.
    /// </summary>
    public double OneWayDelay => Median() / 2;

    /// <summary>How far round trips spread above the shortest: the largest seen less the shortest.</summary>
    public double Jitter
    {
        get
        {
            if (_count == 0) return 0;
            double min = double.MaxValue, max = double.MinValue;
            for (int i = 0; i < _count; i++)
            {
                double rtt = _samples[i].RoundTrip;
                min = Math.Min(min, rtt);
                max = Math.Max(max, rtt);
            }
            return max - min;
        }
    }

    private double Median()
    {
        if (_count == 0) throw new InvalidOperationException("no probe yet");
        for (int i = 0; i < _count; i++) _scratch[i] = _samples[i].RoundTrip;
        Array.Sort(_scratch, 0, _count);
        return _count % 2 == 1 ? _scratch[_count / 2] : (_scratch[_count / 2 - 1] + _scratch[_count / 2]) / 2;
    }
}
