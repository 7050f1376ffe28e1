using Game.Scripts.Battle;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Tests.Engine;

namespace Tavrik.Tests.BattleScreen;

/// <summary>Early taps on the real battle screen: what they leave on screen and what they stop.</summary>
public class EarlyTapTests
{
    // With every random draw at its low end the signal wait is 2.9 s.
    private const double Wait = 2.9;


    [Fact]
    public void The_early_tap_picture_is_gone_before_the_next_banner_and_the_signal()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike();
        var picture = view._loseImage;
        Assert.True(picture.ActiveSelf);
        Assert.True(f.Host.AdvanceUntil(() => view._stageBannerGroup.Alpha > 0, 4));
        Assert.False(picture.ActiveSelf);
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        Assert.False(picture.ActiveSelf);
    }

    [Fact]
    public void A_second_early_tap_just_before_the_signal_loses_without_a_signal_and_withdraws_the_pause()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        var pause = f.Host.Runtime.Scenes.FindComponent<PauseController>()!;
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Host.Advance(Wait - 0.3);
        f.Strike(); // the signal would fall 0.3 s later, inside the half second before the loss
        Assert.False(pause.pauseButton!.GameObject.ActiveSelf);

        for (var i = 0; i < 700; i++)
        {
            f.Host.Tick();
            Assert.NotEqual(EnumBattlePhase.Attack, f.Phase);
            Assert.False(view._attackPopUp.ActiveSelf);
            Assert.Equal(-1, view.FloatTime);
        }
        f.Strike(); // a strike where the signal would have been wins nothing
        Assert.Equal(0, BattleManager.Instance.GetCurrentRound());
        Assert.True(BattleManager.Instance.IsLost);

        // The continue offer comes without the pause button, and Esc does not pause over it.
        LoseView? offer = null;
        Assert.True(f.Host.AdvanceUntil(() => (offer = f.Host.Runtime.Scenes.FindComponent<LoseView>()) is { GameObject.ActiveInHierarchy: true }, 2));
        Assert.False(pause.pauseButton.GameObject.ActiveSelf);
        f.Host.Press(Key.Escape);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void Lose_after_two_early_taps_is_drawn_over_the_shade_in_the_colour_of_any_other_loss()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike();
        f.Host.Advance(0.5); // the shade has come down

        var frame = DrawnFrame.Of(f.Host.Runtime);
        var lose = frame.LastText("LOSE");
        Assert.True(lose >= 0);
        var shade = frame.Items.FindLastIndex(i => i.Picture?.EndsWith("Dim", StringComparison.Ordinal) == true && i.Color.A > 0.5f);
        Assert.True(shade >= 0);
        Assert.True(lose > shade, "LOSE is drawn under the early-tap shade");
        Assert.Equal(BattleView.LoseColor, frame.Items[lose].Color);
    }
}
