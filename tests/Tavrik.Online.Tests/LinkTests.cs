namespace Tavrik.Online.Tests;

public class LinkTests
{
    [Theory]
    [MemberData(nameof(SimulatedLink.Settings), MemberType = typeof(SimulatedLink))]
    public void The_clock_and_the_one_way_delay_are_learnt_within_half_the_shortest_round_trip(string link, double outMs, double outJitter, double backMs, double backJitter)
    {
        _ = link;
        var sim = new SimulatedLink(outMs, outJitter, backMs, backJitter, seed: 5);
        var estimate = sim.Learn();
        double bound = estimate.MinRoundTrip / 2;

        Assert.InRange(estimate.MinRoundTrip, outMs - outJitter + backMs - backJitter, outMs + outJitter + backMs + backJitter);
        Assert.InRange(estimate.Offset, SimulatedLink.TrueOffset - bound, SimulatedLink.TrueOffset + bound);
        Assert.InRange(estimate.OneWayDelay, sim.MeanOut - bound, sim.MeanOut + bound);
        Assert.Equal(1234.5, estimate.ToLocal(estimate.ToRemote(1234.5)), 6);
    }

    [Fact]
    public void The_shortest_round_trip_sets_the_clock_where_an_average_would_not()
    {
        // Steady 20 ms each way, but one probe in four is held 200 ms on its way back (a queue):
        // the held probes would pull an average offset 25 ms off; the shortest trips are not held.
        var estimate = new ClockEstimator();
        for (int i = 0; i < 16; i++)
        {
            double at = i * 250, received = at + 20 + SimulatedLink.TrueOffset, replied = received + 0.2;
            estimate.Add(new ClockSample(at, received, replied, replied - SimulatedLink.TrueOffset + 20 + (i % 4 == 0 ? 200 : 0)));
        }
        Assert.Equal(SimulatedLink.TrueOffset, estimate.Offset, 3);
        Assert.Equal(40, estimate.MinRoundTrip, 3);
        Assert.Equal(20, estimate.OneWayDelay, 3);
        Assert.Equal(200, estimate.Jitter, 3);
    }

    [Fact]
    public void A_probe_whose_times_cannot_be_is_dropped()
    {
        var estimate = new ClockEstimator();
        Assert.False(estimate.Add(new ClockSample(0, 50, 40, 100)));           // answered before it came
        Assert.False(estimate.Add(new ClockSample(0, 10, 200, 100)));          // held longer than the trip
        Assert.False(estimate.Add(new ClockSample(0, double.NaN, 10, 20)));
        Assert.Equal(0, estimate.Count);
        Assert.Equal(0, estimate.Jitter);
    }

    [Theory]
    [MemberData(nameof(SimulatedLink.Settings), MemberType = typeof(SimulatedLink))]
    public void Honest_reports_on_any_link_are_taken(string link, double outMs, double outJitter, double backMs, double backJitter)
    {
        _ = link;
        var sim = new SimulatedLink(outMs, outJitter, backMs, backJitter, seed: 9);
        var estimate = sim.Learn();
        for (int i = 0; i < 2000; i++)
        {
            // The signal leaves, arrives, shows on the next frame (up to a 60 Hz frame later), the
            // player reacts, the strike goes back.
            double sent = 100_000 + i * 10_000;
            int reaction = (int)sim.Uniform(DuelRules.GuessBelowMs, DuelRules.MaxReactionMs);
            double arrived = sent + sim.Out() + sim.Uniform(0, 16.7) + reaction + sim.Back();
            Assert.True(ReportCheck.Holds(sent, arrived, reaction, estimate), $"exchange {i}: {reaction} ms refused");
        }
    }

    [Theory]
    [MemberData(nameof(SimulatedLink.Settings), MemberType = typeof(SimulatedLink))]
    public void A_report_faster_than_its_arrival_allows_is_refused(string link, double outMs, double outJitter, double backMs, double backJitter)
    {
        _ = link;
        var estimate = new SimulatedLink(outMs, outJitter, backMs, backJitter, seed: 9).Learn();
        const double sent = 100_000;
        // A client that guessed the moment and struck with it: its strike arrives with the signal's
        // own round trip, not the reaction it claims on top of it.
        double tooSoon = sent + estimate.MinRoundTrip + 180 - estimate.Jitter - ReportCheck.SlackMs - 1;
        Assert.False(ReportCheck.Holds(sent, tooSoon, 180, estimate));
        Assert.True(ReportCheck.Holds(sent, tooSoon + 2, 180, estimate));
        Assert.False(ReportCheck.Holds(sent, sent + 5, 150, estimate)); // sent before the signal could have come
    }
}
