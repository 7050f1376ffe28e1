using Game.Scripts.Battle;

namespace Tavrik.Tests.Duel;

public class TwoPlayerDuelTests
{
    private const EnumPlayerSide P1 = EnumPlayerSide.Player;
    private const EnumPlayerSide P2 = EnumPlayerSide.Enemy;

    private static int Finger(EnumPlayerSide side) => (int)side;

    private static void Press(DuelFixture duel, EnumPlayerSide side)
    {
        duel.Strike(side, Finger(side));
        duel.Host.Tick();
        duel.Release(Finger(side));
    }

    // Both players say they are ready, the choice opens, and the choice starts the match.
    private static RecordingBattleView StartMatch(DuelFixture duel)
    {
        var view = duel.Attach();
        Assert.True(view.Has("ShowHintAnimation"));
        Press(duel, P1);
        Press(duel, P1); // a second ready tap of the same side counts once
        Assert.Equal(1, view.Count("ShowReadyState Player"));
        Press(duel, P2);
        var ready = duel.Now;
        Assert.Equal(EnumBattlePhase.ShowOff, duel.Manager.Phase);
        Assert.True(duel.Host.AdvanceUntil(() => view.Has("ShowTwoPlayerChoice"), 2));
        Assert.Equal(0.3, view.TimeOf("ShowBlackOutAnimation 1") - ready, 3);
        Assert.Equal(0.7, view.TimeOf("ShowTwoPlayerChoice") - ready, 3);

        duel.Manager.SetTwoCharacter(EnumCharacter.Frog, EnumCharacter.NinjaCat);
        duel.Manager.StartBattle();
        return view;
    }

    private static void Decide(DuelFixture duel, EnumPlayerSide winner)
    {
        Assert.True(duel.UntilSignal());
        duel.Host.Advance(0.2);
        Press(duel, winner);
        duel.Host.Advance(0.1);
        Assert.Equal(EnumBattlePhase.Result, duel.Manager.Phase);
    }

    [Theory]
    [InlineData(P1, 0, "Draw")]
    [InlineData(P2, 1, "Enemy")] // one tick apart is no draw
    [InlineData(P1, 50, "Player")]
    [InlineData(P2, 50, "Enemy")]
    [InlineData(P1, 150, "Player")] // the late tap comes after the decision at 0.1 s
    public void The_first_strike_wins_within_a_tenth_of_a_second(EnumPlayerSide first, int gapMs, string outcome)
    {
        using var duel = new DuelFixture(twoPlayer: true);
        var view = StartMatch(duel);
        Assert.True(duel.UntilSignal());
        Assert.Equal(EnumCharacter.NinjaCat, view.Enemy!.Character);
        duel.Host.Advance(0.25);

        var second = first == P1 ? P2 : P1;
        duel.Strike(first, Finger(first));
        if (gapMs == 0) duel.Strike(second, Finger(second));
        duel.Host.Tick();
        var firstTap = duel.Now;
        if (gapMs > 0)
        {
            duel.Host.Advance((gapMs - 1) / 1000.0);
            duel.Strike(second, Finger(second));
            duel.Host.Tick();
        }
        duel.Host.Advance(0.2);

        if (outcome == "Draw")
        {
            Assert.True(view.Has("ShowDraw"));
            Assert.True(view.Has("Attack Both"));
            Assert.Equal(0, duel.Manager.GetCurrentRound());
            // The exchange is fought again 2 s after the draw.
            Assert.True(duel.UntilSignal());
            Assert.Equal(2.1, view.LastTimeOf("ShowNextStage") - firstTap, 3);
        }
        else
        {
            Assert.Equal(1, view.Calls.Count(c => c.Call.StartsWith("ShowTwoPlayerWin", StringComparison.Ordinal)));
            Assert.Equal(0.1, view.TimeOf($"ShowTwoPlayerWin {outcome} 0") - firstTap, 3);
            Assert.False(view.Has("ShowDraw"));
            Assert.Equal(1, duel.Manager.GetCurrentRound());
            Assert.Equal(outcome == "Enemy", duel.Manager.IsLost);
            var kept = outcome == "Player" ? view.Player1AttackTime : view.Player2AttackTime;
            Assert.Equal(0.25f, kept, 3); // the timer at the winning tap, not at the decision 0.1 s later
        }
        Assert.Empty(duel.Analytics.Events);
    }

    [Fact]
    public void Two_early_taps_of_one_side_lose_the_exchange_and_a_decision_clears_the_count()
    {
        using var duel = new DuelFixture(twoPlayer: true);
        var view = StartMatch(duel);

        Assert.True(duel.UntilReady());
        Press(duel, P1);
        Assert.Equal(EnumBattlePhase.Result, duel.Manager.Phase);
        Assert.True(view.Has("ShowMiss Player"));
        Assert.True(view.Has("SetMissCounter Player 1"));
        var banners = view.Count("ShowNextStage");
        duel.Host.Advance(2);
        Assert.Equal(banners + 1, view.Count("ShowNextStage"));

        // Misses count per side: player 2's first is only a miss.
        Assert.True(duel.UntilReady());
        Press(duel, P2);
        Assert.True(view.Has("ShowMiss Enemy"));
        Assert.True(view.Has("SetMissCounter Enemy 1"));

        Assert.True(duel.UntilReady());
        Press(duel, P1);
        Assert.True(view.Has("SetMissCounter Player 2"));
        Assert.Single(view.Calls, c => c.Call.StartsWith("ShowTwoPlayerWin", StringComparison.Ordinal));
        Assert.True(view.Has("ShowTwoPlayerWin Enemy 0"));
        Assert.Equal(1, duel.Manager.GetCurrentRound());
        Assert.Equal(EnumBattlePhase.ShowOff, duel.Manager.Phase);
        Assert.Equal(EnumCharacterAnimation.Lose, view.Player!.Showing);
        Assert.Equal(1, view.Count("ShowMiss Player"));

        // After that decided exchange, one early tap is only a miss again.
        Assert.True(duel.UntilReady());
        Press(duel, P1);
        Assert.Equal(2, view.Count("ShowMiss Player"));
        Assert.Equal(1, duel.Manager.GetCurrentRound());
    }

    [Theory]
    [InlineData(new[] { P1, P1 }, P1)]
    [InlineData(new[] { P2, P1, P2 }, P2)]
    public void A_match_ends_after_two_wins_with_its_result_two_and_a_half_seconds_later(EnumPlayerSide[] winners, EnumPlayerSide matchWinner)
    {
        using var duel = new DuelFixture(twoPlayer: true);
        var view = StartMatch(duel);
        for (var round = 0; round < winners.Length; round++)
        {
            Assert.False(duel.Manager.GameEnded);
            Decide(duel, winners[round]);
            Assert.True(view.Has($"ShowTwoPlayerWin {winners[round]} {round}"));
        }
        var decided = view.LastTimeOf($"ShowTwoPlayerWin {winners[^1]} {winners.Length - 1}");
        Assert.True(duel.Manager.GameEnded);
        Assert.True(duel.Host.AdvanceUntil(() => view.Has($"ShowGameEnded {matchWinner}"), 3));
        Assert.Equal(2.5, view.TimeOf($"ShowGameEnded {matchWinner}") - decided, 3);
        var banners = view.Count("ShowNextStage");
        duel.Host.Advance(5);
        Assert.Equal(banners, view.Count("ShowNextStage"));
        Assert.Equal(winners.Length, duel.Manager.GetCurrentRound());

        // Play again: a new match from the fighter choice on the same screen.
        var choices = view.Count("ShowTwoPlayerChoice");
        view.PlayAgainCallback!();
        Assert.False(duel.Manager.GameEnded);
        Assert.Equal(0, duel.Manager.GetCurrentRound());
        Assert.Equal(choices + 1, view.Count("ShowTwoPlayerChoice"));
        duel.Manager.StartBattle();
        var firstRoundWins = view.Count("ShowTwoPlayerWin Enemy 0");
        Decide(duel, P2);
        Assert.Equal(firstRoundWins + 1, view.Count("ShowTwoPlayerWin Enemy 0"));
        Assert.False(duel.Manager.GameEnded);
        Assert.Empty(duel.Analytics.Events);
        Assert.Equal("(none)", duel.UnlockList); // two-player wins unlock nobody
    }
}
