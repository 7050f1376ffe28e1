namespace Tavrik.Online.Tests;

/// <summary>
/// A link between two ends whose clocks differ by <see cref="TrueOffset"/> (remote less local):
/// each message takes its direction's base delay plus a uniform jitter of up to ± the jitter.
/// </summary>
internal sealed class SimulatedLink(double outMs, double outJitter, double backMs, double backJitter, int seed)
{
    private readonly Random _random = new(seed);
    public const double TrueOffset = 86_400_123.4;
    public double MeanOut => outMs;
    public double MeanBack => backMs;

    public double Out() => outMs + (_random.NextDouble() * 2 - 1) * outJitter;
    public double Back() => backMs + (_random.NextDouble() * 2 - 1) * backJitter;
    public double Uniform(double from, double to) => from + _random.NextDouble() * (to - from);

    /// <summary>One probe sent at local time <paramref name="at"/>, the remote end holding it a little before it answers.</summary>
    public ClockSample Probe(double at)
    {
        double received = at + Out() + TrueOffset;
        double replied = received + Uniform(0.05, 0.5);
        return new ClockSample(at, received, replied, replied - TrueOffset + Back());
    }

    public ClockEstimator Learn(int probes = 16)
    {
        var estimator = new ClockEstimator();
        for (int i = 0; i < probes; i++) Assert.True(estimator.Add(Probe(i * 250.0)));
        return estimator;
    }

    public static TheoryData<string, double, double, double, double> Settings => new()
    {
        { "steady, 20 ms each way", 20, 0, 20, 0 },
        { "150 ms ± 30 ms each way", 150, 30, 150, 30 },
        { "40 ms out, 120 ms back", 40, 0, 120, 0 },
        { "asymmetric and jittery", 35, 10, 110, 25 },
    };
}
