/*
 * Covers the desk layout, which turns player 2's side of the battle screen from 180 degrees to
 * upright, and its storage in the preferences. Both tests build a headless match through
 * TwoPlayerScreenTests.Match, gather the turned parts with FarSide and read their angle with Turn.
 * The first switches the layout by key, pad and tap and then plays on into an exchange; the second
 * stores the setting before the battle loads.
 */
using Game.Core.Options;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.TwoPlayer;

public class DeskLayoutTests
{
    /// <summary>
    /// The remainder keeps its sign in C#, so 360 is added before the second one: -180 and 180 both
    /// give 180, and 360 gives 0.
    /// </summary>
    private static float Turn(Transform t) => ((t.Rotation.Z % 360) + 360) % 360;

    /// <summary>
    /// Passing true takes in inactive objects, so panels that are still closed count as well.
    /// </summary>
    private static FarSideTurn[] FarSide(TwoPlayerScreenTests.Match m) =>
        m.Scene.Host.Runtime.Scenes.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<FarSideTurn>(true)).ToArray();

    [Fact]
    public void The_fighter_choice_switches_player_2_s_side_upright_and_back_stores_it_and_the_match_keeps_it()
    {
        using var m = new TwoPlayerScreenTests.Match();
        var host = m.Scene.Host;
        var far = FarSide(m);
        Assert.Equal(7, far.Length); // the stage, the front, the result, the picker and the pause halves, the signal and the slash
        Assert.All(far, t => Assert.Equal(180, Turn(t.Transform)));

        m.ReadyUp();
        var toggle = m.Choice.GetComponentInChildren<DeskLayoutToggle>()!;
        Assert.Equal("Desk layout: OFF  (Tab / Y)", toggle.Label.Content);
        host.Press(Key.Tab);
        Assert.True(ComfortSettings.DeskLayout);
        Assert.Equal("Desk layout: ON  (Tab / Y)", toggle.Label.Content);
        Assert.All(far, t => Assert.Equal(0, Turn(t.Transform)));
        host.PadPress(1, PadButton.Y);
        Assert.False(ComfortSettings.DeskLayout);
        Assert.All(far, t => Assert.Equal(180, Turn(t.Transform)));
        host.Tap(toggle.Switch.GameObject);
        Assert.True(ComfortSettings.DeskLayout);
        Assert.Equal(1, host.Runtime.Prefs.GetInt(ComfortSettings.DESK_LAYOUT));

        // The match: player 2's fighter and player 1's copy on the upper half stand upright; the keys are as before.
        m.Pick(EnumPlayerSide.Player, EnumCharacter.Frog);
        m.Pick(EnumPlayerSide.Enemy, EnumCharacter.Turtle);
        Assert.True(m.Scene.UntilPhase(EnumBattlePhase.Attack, 30));
        Assert.Equal(0, Turn(m.View.ExtraPlayer!.Transform));
        Assert.Equal(0, Turn(m.Battle.GetEnemyContainer()!.Transform));
        var signal = m.Battle._playerAttackSignalPopUp[1];
        Assert.True(signal.ActiveSelf);
        Assert.Equal(0, Turn(signal.Transform));
        host.Advance(0.2);
        host.Press(Key.L);
        host.Advance(0.2);
        Assert.True(BattleManager.Instance.IsLost); // the exchange went to player 2
    }

    [Fact]
    public void A_stored_desk_layout_is_there_when_the_two_player_screen_is_built()
    {
        // The before callback runs ahead of LoadBattle, so the value can reach the screen only
        // through the stored preference.
        using var m = new TwoPlayerScreenTests.Match(before: host => host.Runtime.Prefs.SetInt(ComfortSettings.DESK_LAYOUT, 1));
        Assert.All(FarSide(m), t => Assert.Equal(0, Turn(t.Transform)));
    }
}
