using Game.Scripts.Battle;
using Tavrik.Engine;
using Match = Tavrik.Tests.TwoPlayer.TwoPlayerScreenTests.Match;

namespace Tavrik.Tests.TwoPlayer;

/// <summary>A two-player match decided by early taps, on the real screen: nothing may lock it.</summary>
public class TwoPlayerEarlyTapTests
{
    private const EnumPlayerSide P1 = EnumPlayerSide.Player;
    private const EnumPlayerSide P2 = EnumPlayerSide.Enemy;

    // Player 1 taps twice in the first frames of the signal wait, twice over: player 2 wins 2-0.
    private static void LoseMatchByEarlyTaps(Match m)
    {
        for (var tap = 0; tap < 4; tap++)
        {
            Assert.True(m.Scene.UntilPhase(EnumBattlePhase.Ready, 30));
            m.Half(P1);
        }
    }

    private static void StartMatch(Match m)
    {
        m.Pick(P1, EnumCharacter.Frog);
        m.Pick(P2, EnumCharacter.Turtle);
    }

    [Fact]
    public void A_match_ended_by_early_taps_shows_working_result_panels_and_the_next_match_plays()
    {
        using var m = new Match();
        var host = m.Scene.Host;
        m.ReadyUp();
        StartMatch(m);
        LoseMatchByEarlyTaps(m);
        Assert.True(BattleManager.Instance.GameEnded);

        // Taps on both halves before the panels come must not open the fighter choice.
        for (var i = 0; i < 5; i++)
        {
            m.Half(P1);
            m.Half(P2);
            host.Advance(0.4);
            Assert.False(m.Choice.ActiveInHierarchy());
        }
        Assert.True(host.AdvanceUntil(() => m.View._resultGameContainer.ActiveInHierarchy(), 3));
        Assert.Equal("VICTORY!", m.View._twoPlayerResult[1]._resultText.Content);
        host.Advance(1.1);
        host.Tap(m.View._twoPlayerResult[0]._okButton.GameObject);
        host.Tap(m.View._twoPlayerResult[1]._okButton.GameObject);
        Assert.True(m.Choice.ActiveInHierarchy());
        Assert.False(m.View._resultGameContainer.ActiveInHierarchy());

        // The next match: taps during its opening are no ready-up, and its first exchange is decided.
        StartMatch(m);
        Assert.True(host.AdvanceUntil(() => !m.Choice.ActiveInHierarchy(), 7));
        while (BattleManager.Instance.Phase != EnumBattlePhase.ShowOff)
        {
            m.Half(P1);
            m.Half(P2);
            host.Advance(0.2);
            Assert.False(m.Choice.ActiveInHierarchy());
        }
        m.WinExchange(P2);
        Assert.Equal(["on", "off"], m.Lamps(P2));
        Assert.Equal(EnumBattlePhase.Result, BattleManager.Instance.Phase);
    }

    [Theory]
    [InlineData(Key.A, Key.L)]
    [InlineData(Key.LeftShift, Key.RightShift)]
    public void Each_players_keys_act_for_their_own_half_and_not_under_the_fighter_choice(Key player1, Key player2)
    {
        using var m = new Match();
        var host = m.Scene.Host;
        host.Press(player1);
        Assert.True(m.View._twoPlayerReadyStates[0].ActiveSelf);
        Assert.False(m.View._twoPlayerReadyStates[1].ActiveSelf);
        host.Press(player2);
        Assert.True(host.AdvanceUntil(() => m.Choice.ActiveInHierarchy(), 2));
        host.Press(player1);
        host.Press(player2);
        Assert.Equal(EnumBattlePhase.ShowOff, BattleManager.Instance.Phase);

        StartMatch(m);
        Assert.True(m.Scene.UntilPhase(EnumBattlePhase.Ready, 30));
        host.Press(player2); // an early tap of player 2 only
        Assert.True(m.Battle._playerMiss[1].ActiveSelf);
        Assert.False(m.Battle._playerMiss[0].ActiveSelf);
    }
}
