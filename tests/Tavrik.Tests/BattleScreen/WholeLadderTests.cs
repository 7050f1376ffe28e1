/*
 * Plays the one-player ladder from the first stage to the finish screen on the real battle screen.
 * Each pass of the loop waits for the signal, notes the opponent and strikes; the result popup is
 * then read and left through its OK button. The stages share one fixture, so each depends on the
 * one before having been won.
 */
using Game.Scripts.Battle;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.BattleScreen;

public class WholeLadderTests
{
    [Fact]
    public void Ten_strikes_on_the_real_screen_clear_the_ladder_and_OK_opens_the_finish_screen()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        var opponents = new List<string>();
        for (var stage = 1; stage <= 10; stage++)
        {
            // The wait covers the last outcome and the next opponent's entry. It relies on the
            // strike having left the Attack phase: otherwise it would return at once, and the same
            // name would be added twice.
            Assert.True(f.UntilPhase(EnumBattlePhase.Attack, 30), $"no signal on stage {stage}");
            opponents.Add(view.GetEnemyContainer()!.Name);
            f.Host.Advance(0.15); // well inside even the last opponent's 0.2 s
            f.Strike();
            Assert.False(BattleManager.Instance.IsLost, $"lost stage {stage}");
        }
        Assert.Equal(10, opponents.Distinct().Count());
        Assert.Equal("Sensei", opponents[^1]); // the old master waits at the top
        Assert.True(BattleManager.Instance.GameEnded);

        // The last stage is fought on the old master's own ground.
        Assert.NotNull(f.Host.Runtime.Scenes.ActiveScene.Find("Final Stage"));

        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.FindComponent<PopUpGameOver>() is not null, 10));
        var popup = f.Host.Runtime.Scenes.FindComponent<PopUpGameOver>()!;
        // Gives the popup a second to settle before it is read and tapped.
        f.Host.Advance(1);
        Assert.Equal("Victory", popup.header!.PlainText);
        Assert.Equal("All Stages Cleared", popup.labelDefeated.PlainText);
        Assert.Equal(10, popup.enemiesTapContent.GetComponentsInChildren<InstanceEnemiesTap>().Count);
        Assert.True(f.Host.Runtime.Log.Contains("Event :ClearStage10"));

        f.Host.Tap(popup.okButton.GameObject);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.FindComponent<ResultView>() is not null, 3));
        // Every beaten fighter is unlocked for two players.
        Assert.Equal("1,1,1,1,1,1,1,1,1,1,1", f.Host.Runtime.Prefs.GetString("UnlockedCharacters"));
    }
}
