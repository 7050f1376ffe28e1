/*
 * Checks BattleManager.DrawSignalWait twice: with a fixed random fraction for exact values, and
 * with a seeded generator for its spread.
 */
using Game.Scripts.Battle;
using Tavrik.Engine.Hosts;

namespace Tavrik.Tests.Duel;

public class SignalWaitTests
{
    // Every draw lands at the same fraction of its range: 0 is the shortest wait, 1 the longest.
    [Theory]
    [InlineData(0.3f, 3.0f, 0f, 2.9f)]
    [InlineData(0.3f, 3.0f, 1f, 7.6f)]
    [InlineData(0.3f, 3.0f, 0.5f, 4.325f)] // inner 3.15, then halfway from 0.3 to it
    [InlineData(0.1f, 1.0f, 0f, 2.7f)]
    [InlineData(0.1f, 1.0f, 1f, 5.6f)]
    public void The_wait_follows_the_screens_settings(float min, float max, float fraction, float expected)
    {
        using var duel = new DuelFixture();
        duel.Rng.Fraction = fraction;
        var view = RecordingBattleView.Create(false);
        view.minSentisec = min;
        view.maxSentisec = max;
        // At fraction 0.5 the draw is 1.725, and 2.6 on top makes 4.325; at 0 it is 0.3 + 2.6 =
        // 2.9.
        Assert.Equal(expected, BattleManager.DrawSignalWait(view), 3);
    }

    [Fact]
    public void Random_waits_stay_within_their_bounds_and_lean_short()
    {
        using var host = new HeadlessHost(random: new Tavrik.Engine.Platform.Rng(7));
        var view = RecordingBattleView.Create(false);
        var waits = Enumerable.Range(0, 5000).Select(_ => BattleManager.DrawSignalWait(view)).ToList();
        Assert.All(waits, w => Assert.InRange(w, 2.9f, 7.6f));
        // The middle case above, 4.325, is also the expected mean, well below 5.25, the midpoint
        // of the bounds.
        Assert.InRange(waits.Average(), 4.1, 4.5);
        Assert.True(waits.Count(w => w < 4.3f) > waits.Count(w => w > 4.3f));
    }
}
