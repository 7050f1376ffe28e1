using Game.Scenes;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Tests.Engine;
using Match = Tavrik.Tests.TwoPlayer.TwoPlayerScreenTests.Match;

namespace Tavrik.Tests.TwoPlayer;

/// <summary>Two players can always leave: Esc or a pad's B goes back to the menu away from a duel, and pauses a duel.</summary>
public class TwoPlayerLeavingTests
{
    private const EnumPlayerSide P1 = EnumPlayerSide.Player;
    private const EnumPlayerSide P2 = EnumPlayerSide.Enemy;

    private static void Back(Match m, string how)
    {
        switch (how)
        {
            case "Esc": m.Scene.Host.Press(Key.Escape); break;
            case "pad 0 B": m.Scene.Host.PadPress(0, PadButton.B); break;
            case "pad 1 B": m.Scene.Host.PadPress(1, PadButton.B); break;
            default: m.Scene.Host.PadPress(0, PadButton.Start); break;
        }
    }

    // The menu first, so that its scene changer (kept across scenes) is there to leave with.
    private static Match FromMenu() => new(before: host =>
    {
        host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        host.Tick();
    });

    // Both ready, both picked, and the first exchange waiting for its signal.
    private static PauseController InTheWait(Match m)
    {
        m.ReadyUp();
        m.Pick(P1, EnumCharacter.Frog);
        m.Pick(P2, EnumCharacter.Turtle);
        Assert.True(m.Scene.UntilPhase(EnumBattlePhase.Ready, 30));
        return m.Scene.Host.Runtime.Scenes.FindComponent<PauseController>()!;
    }

    private static bool BackAtMenu(Match m) => m.Scene.Host.AdvanceUntil(() => m.Scene.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Menu, 5);

    [Theory]
    [InlineData("ready", "Esc")]
    [InlineData("ready", "pad 1 B")]
    [InlineData("choice", "Esc")]
    [InlineData("choice", "pad 0 B")]
    [InlineData("countdown", "pad 1 B")]
    public void Away_from_a_duel_Esc_or_a_pads_B_goes_back_to_the_menu(string moment, string how)
    {
        using var m = FromMenu();
        if (moment != "ready") m.ReadyUp();
        if (moment == "countdown")
        {
            m.Pick(P1, EnumCharacter.Frog);
            m.Pick(P2, EnumCharacter.Turtle);
            m.Scene.Host.Advance(1);
        }
        if (moment == "ready") m.Half(P1); // one player ready, the other not yet
        Back(m, how);
        Assert.True(BackAtMenu(m));
        Assert.Equal(1, m.Scene.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void In_a_duel_Esc_pauses_both_halves_and_holds_the_duel_until_resume()
    {
        using var m = FromMenu();
        var pause = InTheWait(m);

        m.Scene.Host.Press(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.True(pause.twoPlayerWindowHolder!.ActiveInHierarchy);
        Assert.False(pause.windowHolder!.ActiveSelf);
        // Each half has its own window, the far one turned (the facing layout), both saying so.
        Assert.True(DrawnFrame.Of(m.Scene.Host.Runtime).HasText("Resume"));
        Assert.All(pause.twoPlayerResumeButtons.Concat(pause.twoPlayerMenuButtons), b => Assert.True(b.GameObject.ActiveInHierarchy));
        Assert.False(pause.twoPlayerResumeButtons[1].GameObject.GetComponentInParent<FarSideTurn>()!.Upright);

        // Nothing of the duel goes on, and the halves take no taps.
        m.Scene.Host.Advance(10);
        Assert.Equal(EnumBattlePhase.Ready, m.Scene.Phase);
        m.Half(P1);
        Assert.Equal(EnumBattlePhase.Ready, m.Scene.Phase);

        // The other player's pad resumes; the duel goes on to its signal.
        m.Scene.Host.PadPress(1, PadButton.B);
        Assert.False(pause.IsPaused);
        Assert.False(pause.twoPlayerWindowHolder.ActiveInHierarchy);
        Assert.True(m.Scene.UntilPhase(EnumBattlePhase.Attack, 10));
    }

    [Fact]
    public void The_pause_windows_menu_button_of_either_half_leaves()
    {
        using var m = FromMenu();
        var pause = InTheWait(m);
        m.Scene.Host.PadPress(0, PadButton.Start);
        Assert.True(pause.IsPaused);
        m.Scene.Host.Tap(pause.twoPlayerMenuButtons[1].GameObject);
        Assert.True(BackAtMenu(m));
        Assert.Equal(1, m.Scene.Host.Runtime.Time.TimeScale);
    }
}
