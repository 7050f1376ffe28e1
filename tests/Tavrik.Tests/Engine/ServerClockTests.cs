using Tavrik.Engine;

namespace Tavrik.Tests.Engine;

public class ServerClockTests
{
    [Theory]
    // read at (host s), server ms, expected host s
    [InlineData(100.0183, 100_010u, 100.0105)] // a local server: its time as it stands, mid-millisecond
    [InlineData(100.0102, 100_010u, 100.0102)] // never later than the reading
    [InlineData(4_294_967.3005, 4_294_967_290u, 4_294_967.2905)] // the host's milliseconds past 2³² wrap
    public void A_local_server_time_is_taken_as_the_host_clock(double read, uint server, double expected)
    {
        var clock = new ServerClock();
        Assert.Equal(expected, clock.Map(server, read), 6);
        Assert.True(clock.SharesHostClock);
    }

    [Fact]
    public void Another_clock_is_offset_by_the_smallest_gap_seen_and_survives_its_wrap()
    {
        var clock = new ServerClock();
        // The server counts from near its wrap. The first event, read 5 ms late, can only be placed
        // at its reading; the second is read at once, which shows the true offset.
        Assert.Equal(50.005, clock.Map(uint.MaxValue - 1_000, 50.005), 6);
        Assert.False(clock.SharesHostClock);
        Assert.Equal(50.500, clock.Map(uint.MaxValue - 500, 50.500), 6);
        // Past the server's wrap, read 3 ms late.
        Assert.Equal(51.500, clock.Map(499, 51.503), 6);
        // A late read does not pull the estimate: the event is still placed when it happened.
        Assert.Equal(52.000, clock.Map(999, 52.009), 6);
    }
}
