using Game.Scenes;
using Game.Scripts.Battle;
using Tavrik.Engine;

namespace Tavrik.Tests.BattleScreen;

/// <summary>What the pause window and the leaving curtain hold back on the real battle screen.</summary>
public class PauseTests
{
    // With every random draw at its low end the signal wait is 2.9 s.
    private const double Wait = 2.9;

    [Fact]
    public void A_pause_just_before_the_signal_holds_the_signal_and_the_strike_until_resume()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        var pause = f.Host.Runtime.Scenes.FindComponent<PauseController>()!;
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Host.Advance(Wait - 0.1);
        pause.OnClickPauseButton();
        f.Host.Advance(3); // game time runs for the first half second, the duel does not
        Assert.Equal(0, f.Host.Runtime.Time.TimeScale);
        Assert.Equal(EnumBattlePhase.Ready, f.Phase);
        Assert.False(view._attackPopUp.ActiveSelf);
        Assert.False(BattleManager.Instance.IsLost);

        pause.OnClickResumeButton();
        var resumed = f.Now;
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack, 1));
        Assert.Equal(0.1, f.Now - resumed, 2);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Keys_do_not_strike_behind_the_pause_window_or_the_leaving_curtain(Key key)
    {
        using var f = new BattleSceneFixture();
        // From the menu, so that leaving draws the real curtain.
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        f.Host.Tick();
        f.Host.Tap(new Vector2(540, 1151)); // "1 PLAYER"
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        var pause = f.Host.Runtime.Scenes.FindComponent<PauseController>()!;

        pause.OnClickPauseButton();
        f.Host.Press(key);
        f.Host.Advance(1);
        f.Host.Press(key);
        Assert.Equal(EnumBattlePhase.Ready, f.Phase);
        Assert.False(BattleManager.Instance.IsMistake);

        // Resumed, the same key is an early tap again.
        pause.OnClickResumeButton();
        f.Host.Press(key);
        Assert.Equal(EnumBattlePhase.Mistake, f.Phase);
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));

        // Leaving: under the closing curtain keys reach nothing, and no signal comes.
        pause.OnClickPauseButton();
        pause.OnClickMenuButton();
        for (var i = 0; i < 40; i++)
        {
            f.Host.Press(key);
            f.Host.Advance(0.02);
            Assert.Equal(EnumBattlePhase.Ready, f.Phase);
        }
    }
}
