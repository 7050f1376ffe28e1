using Game.Scripts.Battle;
using Tavrik.Engine;

namespace Tavrik.Tests.Duel;

/// <summary>
/// The duel as a window runs it: the frame with the signal reaches the screen some milliseconds after
/// the tick that raised it, and presses carry the time they happened, which can be earlier than the
/// tick that reads them.
/// </summary>
public class PresentedSignalTests
{
    private const double FrameDelay = 0.015; // the signal's frame is presented 15 ms after its tick

    private static (DuelFixture Duel, double ShownAt) SignalOnScreen()
    {
        var duel = new DuelFixture();
        duel.Attach();
        // The report comes a little after the frame (the ticks ran on while it was drawn).
        return (duel, PresentSignal(duel, 0.020));
    }

    /// <summary>Runs to the signal, and reports its frame presented 15 ms after its tick, <paramref name="reportedAfter"/> after that tick.</summary>
    private static double PresentSignal(DuelFixture duel, double reportedAfter)
    {
        duel.Host.Runtime.PresentsEveryTick = false;
        Assert.True(duel.UntilSignal());
        var shownAt = duel.Host.Runtime.Time.UnscaledTime + FrameDelay;
        duel.Host.Advance(reportedAfter);
        duel.Host.Runtime.FramePresented(shownAt);
        duel.Host.Runtime.PresentsEveryTick = true;
        return shownAt;
    }

    private static void PressAt(DuelFixture duel, double time) =>
        duel.Host.Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Down, new Vector2(540, 960), time));

    [Theory]
    [InlineData(0.300, "0.30")]
    [InlineData(0.8194, "0.82")] // just inside the computer's 0.82 s, counted from the presented frame
    public void The_reaction_counts_from_the_presented_frame(double afterShown, string tapCount)
    {
        var (duel, shownAt) = SignalOnScreen();
        using var _ = duel;
        // Read at once, stamped with when it happened: it waits for its own tick.
        PressAt(duel, shownAt + afterShown);
        duel.Host.Advance(afterShown + 0.01);

        Assert.False(duel.Manager.IsLost);
        Assert.Equal([new TapInfo(tapCount, "Tort")], duel.Manager.PlayerWinStatus);
    }

    [Fact]
    public void The_computer_strikes_its_time_after_the_presented_frame()
    {
        var (duel, shownAt) = SignalOnScreen();
        using var _ = duel;
        Assert.True(duel.Host.AdvanceUntil(() => duel.Manager.Phase != EnumBattlePhase.Attack, 2));
        Assert.True(duel.Manager.IsLost);
        Assert.Equal(shownAt + 0.82, duel.Host.Runtime.Time.UnscaledTime, 3);
    }

    [Fact]
    public void A_press_before_the_frame_was_presented_is_an_early_tap_however_late_it_is_read()
    {
        var (duel, shownAt) = SignalOnScreen();
        using var _ = duel;
        PressAt(duel, shownAt - 0.002);
        duel.Host.Tick();

        Assert.Equal(EnumBattlePhase.Mistake, duel.Manager.Phase);
        Assert.True(duel.Manager.IsMistake);
        Assert.True(duel.View.Has("ShowTryAgain False"));
        Assert.Empty(duel.Manager.PlayerWinStatus);
        // The computer's strike never comes for that signal.
        duel.Host.Advance(1.0);
        Assert.False(duel.Manager.IsLost);
    }

    [Fact]
    public void A_press_while_the_signal_frame_is_on_its_way_is_early_too()
    {
        using var duel = new DuelFixture();
        duel.Attach();
        duel.Host.Runtime.PresentsEveryTick = false;
        Assert.True(duel.UntilSignal());
        duel.Host.Advance(0.005);
        duel.Strike();
        duel.Host.Tick();
        Assert.Equal(EnumBattlePhase.Mistake, duel.Manager.Phase);
    }

    [Fact]
    public void Two_players_are_judged_by_their_press_times_from_the_presented_frame()
    {
        using var duel = new DuelFixture(twoPlayer: true);
        duel.Attach();
        duel.Strike(EnumPlayerSide.Player);
        duel.Strike(EnumPlayerSide.Enemy, 1);
        duel.Host.Tick();
        duel.Release(0);
        duel.Release(1);
        duel.Host.Tick();
        Assert.True(duel.Host.AdvanceUntil(() => duel.View.Has("ShowTwoPlayerChoice"), 2));
        duel.Manager.SetTwoCharacter(EnumCharacter.Frog, EnumCharacter.NinjaCat);
        duel.Manager.StartBattle();
        Assert.True(duel.Host.AdvanceUntil(() => duel.Manager.Phase == EnumBattlePhase.Ready, 30));
        var shownAt = PresentSignal(duel, 0.010);
        // Player 2's press is read first but happened later: player 1 wins with their own time.
        duel.Host.Runtime.Input.QueuePointer(new PointerEvent(1, PointerPhase.Down, new Vector2(540, 400), shownAt + 0.2014));
        duel.Host.Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Down, new Vector2(540, 1500), shownAt + 0.2001));
        duel.Host.Advance(0.4);

        Assert.True(duel.View.Has("ShowTwoPlayerWin Player 0"));
        Assert.Equal(0.2f, duel.View.Player1AttackTime, 3);
    }
}
