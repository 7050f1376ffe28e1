using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;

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

    // A frame drawn at these times (ms after start, the cadence due at 0, 16.67, …) → when the next is due.
    [Theory]
    [InlineData(0.0, 16.667)]    // on time: one interval after its due time
    [InlineData(3.0, 16.667)]    // a late wake-up does not drift the cadence
    [InlineData(20.0, 36.667)]   // a frame past an interval: the cadence starts again from it
    public void The_cadence_keeps_its_due_times_and_starts_again_after_a_long_frame(double at, double next)
    {
        var loop = new FrameLoop(Start);
        loop.FrameDone(Start + at / 1000);
        Assert.Equal(Start + next / 1000, loop.NextDraw, 5);
    }

    [Fact]
    public void A_frame_presented_before_its_due_time_starts_the_cadence_again_from_it()
    {
        var loop = new FrameLoop(Start);
        loop.FrameDone(Start);
        // Asked for at once 5 ms into the interval: the next frame is a whole interval after it, not 11.7 ms.
        Assert.False(loop.DrawDue(Start + 0.005));
        loop.FrameDone(Start + 0.005);
        Assert.Equal(Start + 0.005 + loop.DrawInterval, loop.NextDraw, 9);
    }

    [Fact]
    public async Task A_sleep_ends_when_it_is_woken_and_keeps_its_deadline_when_it_is_not()
    {
        using var wake = new ManualResetEventSlim();
        var woken = Task.Run(() =>
        {
            PreciseSleep.Until(PreciseSleep.Now + 60, wake);
            return PreciseSleep.Now;
        });
        await Task.Delay(50);
        var setAt = PreciseSleep.Now;
        wake.Set();
        Assert.InRange(await woken.WaitAsync(TimeSpan.FromSeconds(30)), setAt, setAt + 30);
        Assert.False(wake.IsSet); // taken: the next sleep is not cut short by it

        var deadline = PreciseSleep.Now + 0.02;
        PreciseSleep.Until(deadline, wake);
        Assert.True(PreciseSleep.Now >= deadline);
    }
}
