using Tavrik.Engine.Hosts;

namespace Tavrik.Tests.Engine;

public class FrameLoopTests
{
    private const double Start = 1000;

    // Seconds that input has been read ahead of the last tick → ticks to run now, game time given up.
    [Theory]
    [InlineData(0.0009, 0, 0.0)]
    [InlineData(0.001, 1, 0.0)]
    [InlineData(0.0025, 2, 0.0)]
    [InlineData(0.25, 250, 0.0)] // a stall of exactly the limit is caught up in full
    [InlineData(1.0, 250, 0.75)] // past it, the rest is given up
    public void Ticks_catch_up_whole_milliseconds_and_a_stall_past_the_limit_moves_the_origin(double behind, int ticks, double dropped)
    {
        var loop = new FrameLoop(Start);
        Assert.Equal(ticks, loop.TakeTicks(Start + behind));
        Assert.Equal(dropped, loop.Dropped, 9);
        // Game time at the read-up point is what was run: the dropped part is not game time.
        Assert.Equal(behind - dropped, loop.ToGame(Start + behind), 9);
        Assert.Equal(Start + behind, loop.ToHost(behind - dropped), 9);
    }

    [Fact]
    public void A_part_of_a_millisecond_left_over_is_run_with_the_next_read()
    {
        var loop = new FrameLoop(Start);
        Assert.Equal(2, loop.TakeTicks(Start + 0.0025));
        Assert.Equal(0, loop.TakeTicks(Start + 0.0029));
        Assert.Equal(1, loop.TakeTicks(Start + 0.0030));
        Assert.Equal(0, loop.TakeTicks(Start + 0.0030)); // nothing runs twice
    }
}
