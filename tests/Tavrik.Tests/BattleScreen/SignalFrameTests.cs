using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.BattleScreen;

public class SignalFrameTests
{
    // The reaction is timed from the first frame that shows the signal; on that frame the player must
    // be able to see it, not a speck of it that grows over the next frames.
    [Fact]
    public void The_frame_the_timer_counts_from_shows_the_signal_nearly_whole_and_at_full_strength()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        var signal = view._attackPopUp.GetComponent<Image>()!.Sprite;
        Assert.NotNull(signal);
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        // The headless host presents every tick as it ends: this tick's frame is the one timed from.
        Assert.Equal(0f, view.FloatTime);
        var first = f.Host.Draw().Quads.Single(q => q.Sprite == signal);

        f.Host.Advance(0.3); // the pop has settled; the signal stays up for a second
        var settled = f.Host.Draw().Quads.Single(q => q.Sprite == signal);

        Assert.InRange(first.WorldBounds.Width / settled.WorldBounds.Width, 0.9f, 1.15f);
        Assert.InRange(first.WorldBounds.Height / settled.WorldBounds.Height, 0.9f, 1.15f);
        Assert.True(first.Color.A >= 0.99f, $"the signal is drawn at alpha {first.Color.A}");
    }
}
