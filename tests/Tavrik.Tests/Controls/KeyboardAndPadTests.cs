/*
 * Sends simulated key and pad presses to the menu, the settings popup, the duel and the two-player
 * fighter choice, and checks where the focus lands and what the presses do. The scene tests build
 * a headless fixture, send input through its host and read the outcome from the navigator, the
 * live components or the BattleManager singleton. KeyboardAndPadTests covers focus movement,
 * strike timing, one pad per player and autoplay scripts; PadOnlyRunTests goes through a lost
 * battle and a continue. Game time moves only through calls on the host, so the order of presses
 * and waits is part of each check.
 */
using Game.Core.History;
using Game.Core.Menu;
using Game.Scripts.Battle;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;
using Tavrik.Tests.BattleScreen;
using Tavrik.Tests.Menu;
using Tavrik.Tests.TwoPlayer;

namespace Tavrik.Tests.Controls;

public class KeyboardAndPadTests
{
    /// <summary>
    /// RingDrawn finds the focus ring by this exact colour, so it has to equal the colour the ring
    /// is drawn in.
    /// </summary>
    private static readonly Color Gold = Color.Hex("#F2C14E");

    private static Selectable? Focus(HeadlessHost host) => host.Runtime.Ui.Navigator.Focus;

    /// <summary>
    /// Renders a frame and looks for a quad with no sprite in the ring's colour; another plain quad
    /// of that colour would count as a ring too.
    /// </summary>
    private static bool RingDrawn(HeadlessHost host) => host.Draw().Quads.Any(q => q.Sprite is null && q.Color == Gold);

    [Fact]
    public void The_arrows_show_a_focus_on_the_first_mode_move_it_and_Enter_presses_it_a_tap_hides_it()
    {
        using var f = new MenuFixture();
        f.Host.Advance(1); // the buttons pop in
        Assert.Null(Focus(f.Host));
        f.Host.Press(Key.Enter); // no focus yet: nothing is pressed
        Assert.False(BattleManager.Instance.IsTwoPlayer);
        Assert.False(RingDrawn(f.Host));

        f.Host.Press(Key.Down);
        Assert.Equal("Single Player", Focus(f.Host)!.GameObject.Name);
        Assert.True(RingDrawn(f.Host));
        f.Host.Press(Key.Down);
        f.Host.Press(Key.Down);
        Assert.Equal("Endless", Focus(f.Host)!.GameObject.Name);
        f.Host.Press(Key.Down);
        Assert.Equal("Online", Focus(f.Host)!.GameObject.Name);
        f.Host.Press(Key.Down); // nothing further down: the focus stays
        // From Online the two steps go by Endless to Two Players. Had the extra Down wrapped to
        // the top or dropped the focus, they would end elsewhere.
        f.Host.Press(Key.Up);
        f.Host.Press(Key.Up);
        Assert.Equal("Two Players", Focus(f.Host)!.GameObject.Name);
        f.Host.Press(Key.Up);
        f.Host.Press(Key.Up);
        Assert.NotEqual("Single Player", Focus(f.Host)!.GameObject.Name); // on to the round buttons above

        f.Host.Tap(new Vector2(540, 100));
        Assert.Null(Focus(f.Host));
        Assert.False(RingDrawn(f.Host));

        // The tap took the focus away, so the first Down only brings it back on Single Player; the
        // second moves it to Two Players, which Enter presses.
        f.Host.Press(Key.Down);
        f.Host.Press(Key.Down);
        f.Host.Press(Key.Enter);
        Assert.True(BattleManager.Instance.IsTwoPlayer);
    }

    [Fact]
    public void A_pad_alone_opens_the_settings_keeps_the_focus_inside_moves_the_slider_and_backs_out_with_B()
    {
        using var f = new MenuFixture();
        f.Host.Advance(1);
        // Up from the modes to the top row, then right to the settings button.
        f.Host.PadPress(0, PadButton.Down);
        // Y grows down the screen, so this climbs until the focus is within 200 of the top. The
        // caps of 8 and 4 presses make a focus that cannot get there fail the name check below
        // instead of looping forever.
        for (var i = 0; i < 8 && Focus(f.Host)!.Transform.Position.Y > 200; i++) f.Host.PadPress(0, PadButton.Up);
        for (var i = 0; i < 4 && Focus(f.Host)!.GameObject.Name != "Settings"; i++) f.Host.PadPress(0, PadButton.Right);
        Assert.Equal("Settings", Focus(f.Host)!.GameObject.Name);
        f.Host.PadPress(0, PadButton.A);
        f.Host.Tick();
        var popup = f.Host.Runtime.Scenes.FindComponent<PopUpSettings>()!;
        Assert.True(popup.GameObject.ActiveInHierarchy);

        // Behind the shade nothing of the menu can take the focus.
        var reachable = f.Host.Runtime.Ui.Navigator.Candidates();
        Assert.NotEmpty(reachable);
        Assert.All(reachable, c => Assert.True(c.Transform.IsChildOf(popup.Transform), c.GameObject.Name + " is behind the popup"));

        // The first move shows the focus at the top (the player row); down to the music slider, then right
        // twice: a tenth each, heard and stored.
        f.Host.PadPress(1, PadButton.Up);
        // Pad 0 opened the popup and pad 1 carries on from here, so the menus must not be tied to
        // one pad.
        Assert.Equal("Edit Player", Focus(f.Host)!.GameObject.Name);
        f.Host.PadPress(1, PadButton.Down);
        Assert.Equal("Music Slider", Focus(f.Host)!.GameObject.Name);
        var slider = Assert.IsType<Slider>(Focus(f.Host));
        Assert.Equal("Music Slider", slider.GameObject.Name);
        var before = slider.Value;
        f.Host.PadPress(1, PadButton.Right);
        f.Host.PadPress(1, PadButton.Right);
        // Compared to three decimals because the steps are float sums. The slider has to start at
        // 0.8 or lower, or two tenths would not fit below full volume.
        Assert.Equal(before + 0.2f, slider.Value, 3);
        f.Host.Tick();
        // The fallback of -1 differs from the slider's value, so a volume that was never stored
        // fails here.
        Assert.Equal(slider.Value, f.Host.Runtime.Prefs.GetFloat(SoundManager.BGM_VOLUME, -1), 3);

        f.Host.PadPress(1, PadButton.B);
        f.Host.Tick();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pad_press_strikes_in_one_player_mode_and_is_timed_like_a_key_press()
    {
        // The same moment pressed on a key and on a pad gives the same reaction time.
        float? Strike(Action<InputState, double> press)
        {
            // A fresh fixture for each call leaves one exchange in the history, which Single()
            // below depends on.
            using var f = new BattleSceneFixture();
            f.Host.Step = TimeSpan.FromMilliseconds(10);
            f.LoadBattle();
            Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
            f.Host.Advance(0.2);
            // Stamped 4.3 ms past the current time, between two 10 ms ticks, so it matches no
            // tick's own time. The 0.03 s that follow run three ticks, enough to reach the press
            // and handle it.
            press(f.Host.Runtime.Input, f.Host.Runtime.Time.UnscaledTime + 0.0043);
            f.Host.Advance(0.03);
            Assert.Equal(EnumBattlePhase.Result, f.Phase);
            f.Host.Tick();
            return ReactionHistory.Store.All().Single().PlayerTime;
        }
        var key = Strike((input, at) => input.QueueKey(new KeyEvent(Key.Space, true, Time: at)));
        // Pad 3 is used to show that a solo strike is not reserved for the first pad.
        var pad = Strike((input, at) => input.QueuePad(new PadEvent(3, PadButton.A, true, at)));
        // PlayerTime can be null and two nulls would compare equal, so a real time is required
        // before the comparison.
        Assert.NotNull(pad);
        Assert.Equal(key, pad);
    }

    [Fact]
    public void In_two_player_mode_the_first_pad_is_player_1_and_the_second_player_2_each_moving_their_own_marker()
    {
        using var m = new TwoPlayerScreenTests.Match();
        var host = m.Scene.Host;
        // Ready-up with the pads' A: one side each.
        host.PadPress(1, PadButton.A);
        // Pad 1 readies player 2's side only, so the match stays in Idle until pad 0 answers for
        // player 1.
        Assert.Equal(EnumBattlePhase.Idle, m.Scene.Phase);
        host.PadPress(0, PadButton.A);
        Assert.True(host.AdvanceUntil(() => m.Choice.ActiveInHierarchy(), 2));
        host.Advance(1.3);

        // Player 1: W A S D and Left Shift; player 2: the arrows and Right Shift; the pads: d-pad and A.
        host.Press(Key.D);
        host.Press(Key.D);
        host.Press(Key.S);
        // Two steps right reach index 2, and S keeps the column while going one row down: TopRow +
        // 2. W then returns to 2 and A to 1, where Left Shift holds the Turtle.
        Assert.Equal(TwoPlayerCharacterChoice.TopRow + 2, m.Choice.Cursors[0]);
        host.Press(Key.W);
        host.Press(Key.A);
        host.Press(Key.LeftShift);
        Assert.Equal((int)EnumCharacter.Turtle, m.Choice.PlayerCharacters[0]);

        host.PadPress(1, PadButton.Right);
        host.PadPress(1, PadButton.Right);
        host.PadPress(1, PadButton.Right);
        Assert.Equal(1, m.Choice.Cursors[0]); // player 1's marker stays where it was
        // The arrows and pad 1 share player 2's marker, so this goes one step back from where the
        // pad left it.
        host.Press(Key.Left);
        host.Press(Key.RightShift); // RogueRat: locked, so not held
        // -1 means that no fighter is held. The refused press does not pin the marker, which can
        // still move on to the Frog.
        Assert.Equal(-1, m.Choice.PlayerCharacters[1]);
        host.PadPress(1, PadButton.Left);
        host.PadPress(1, PadButton.Left);
        host.PadPress(1, PadButton.A);
        Assert.Equal((int)EnumCharacter.Frog, m.Choice.PlayerCharacters[1]);
        // Both sides now hold a fighter, and that alone starts the countdown.
        Assert.True(m.Choice.CountDownStarted);

        // In the match, the first pad strikes for player 1.
        Assert.True(m.Scene.UntilPhase(EnumBattlePhase.Attack, 30));
        host.Advance(0.3);
        host.PadPress(0, PadButton.A);
        host.Advance(0.2);
        Assert.NotEqual(EnumBattlePhase.Attack, m.Scene.Phase);
        Assert.False(BattleManager.Instance.IsLost); // the exchange went to player 1
    }

    [Fact]
    public void Arrows_and_d_pads_during_a_duel_take_no_focus_so_Space_and_A_still_strike()
    {
        using var f = new BattleSceneFixture();
        f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Host.Press(Key.Down);
        f.Host.PadPress(0, PadButton.Up);
        Assert.Null(Focus(f.Host));
        // With no candidates there is nothing for Space or A to press, so both reach the duel as
        // strikes.
        Assert.Empty(f.Host.Runtime.Ui.Navigator.Candidates());
        f.Host.Press(Key.Space);
        Assert.Equal(EnumBattlePhase.Mistake, f.Phase); // an early tap, as ever
        // The early tap does not end the duel: another signal comes, and the strike on that one
        // wins.
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack, 20));
        f.Host.PadPress(0, PadButton.Left);
        f.Host.PadPress(0, PadButton.A);
        Assert.Equal(EnumBattlePhase.Result, f.Phase);
        Assert.False(BattleManager.Instance.IsLost);
    }

    /// <summary>
    /// The top row is 0 to 5 and the bottom row 6 to 10, one shorter. Down from 5 has no sixth
    /// place below and lands on 10, while up from 10 keeps its own column and gives 4, so up does
    /// not always undo down. Steps past an edge stay put, as 10 going right or 3 going up.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1)]
    [InlineData(5, 1, 0, 5)]
    [InlineData(0, -1, 0, 0)]
    [InlineData(0, 0, 1, 6)]
    [InlineData(5, 0, 1, 10)]
    [InlineData(10, 0, -1, 4)]
    [InlineData(6, 0, -1, 0)]
    [InlineData(10, 1, 0, 10)]
    [InlineData(3, 0, -1, 3)]
    public void The_fighter_grid_moves_within_its_rows_and_between_them_by_column(int from, int dx, int dy, int to) =>
        Assert.Equal(to, TwoPlayerCharacterChoice.GridStep(from, dx, dy));

    [Fact]
    public void Autoplay_scripts_press_pad_buttons_and_name_bad_pad_lines()
    {
        // The pad number travels in Pointer, and the case of a button name does not matter: up and
        // Up both give PadButton.Up.
        var script = Autoplay.Parse("1 pad 0 A\n1.5 paddown 1 up\n2 padup 1 Up\n", "s.txt");
        Assert.Equal([("pad", 0, PadButton.A), ("paddown", 1, PadButton.Up), ("padup", 1, PadButton.Up)],
            script.Select(s => (s.Kind, s.Pointer, s.Button)));
        foreach (var (line, says) in new[] { ("1 pad A", "takes a pad number"), ("1 pad x A", "not a pad number"), ("1 pad 0 Z", "unknown pad button") })
            Assert.Contains(says, Assert.Throws<Autoplay.FormatError>(() => Autoplay.Parse(line, "s.txt")).Message);

        using var host = new HeadlessHost();
        var player = new Autoplay.Player(script);
        // The host is not ticked, so nothing empties the queue and the counts add up: one event
        // for the press at 1, two with its release a millisecond later. The lines at 1.5 and 2 are
        // not due yet.
        player.Feed(1, host.Runtime.Input);
        Assert.Equal(1, host.Runtime.Input.PendingCount);
        player.Feed(1.001, host.Runtime.Input); // the release
        Assert.Equal(2, host.Runtime.Input.PendingCount);
    }
}

public class PadOnlyRunTests
{
    /// <summary>
    /// Tries up to four steps in each direction in turn and stops moving once the target has the
    /// focus. The check before A matters: without it a missed target would press some other button,
    /// and the test would fail later for an unclear reason.
    /// </summary>
    private static void PressWithPad(HeadlessHost host, Button target)
    {
        var navigator = host.Runtime.Ui.Navigator;
        host.PadPress(0, PadButton.Down); // shows the focus
        foreach (var dir in new[] { PadButton.Down, PadButton.Up, PadButton.Right, PadButton.Left })
            for (var i = 0; i < 4 && navigator.Focus != target; i++) host.PadPress(0, dir);
        Assert.Same(target, navigator.Focus);
        host.PadPress(0, PadButton.A);
    }

    [Fact]
    public void A_lost_run_is_left_through_the_continue_offer_and_the_game_over_popup_with_a_pad_alone()
    {
        using var f = new BattleSceneFixture();
        f.Host.Runtime.Scenes.LoadScene(Game.Scenes.GameScenes.Menu);
        f.Host.Tick();
        f.Host.Advance(1);
        f.Host.PadPress(0, PadButton.Down);
        f.Host.PadPress(0, PadButton.A); // 1 PLAYER
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack, 30));
        Assert.True(f.Host.AdvanceUntil(() => BattleManager.Instance.IsLost, 2)); // no strike: the opponent wins

        Game.Scripts.Results.LoseView? offer = null;
        // The view may not exist yet, or exist hidden, so the pattern waits for both; the lambda
        // also stores it in offer for the steps below.
        Assert.True(f.Host.AdvanceUntil(() => (offer = f.Host.Runtime.Scenes.FindComponent<Game.Scripts.Results.LoseView>()) is { GameObject.ActiveInHierarchy: true }, 3));
        f.Host.Advance(0.6);
        PressWithPad(f.Host, offer!._exitButton);

        var view = f.Host.Runtime.Scenes.FindComponent<BattleView>()!;
        Assert.True(f.Host.AdvanceUntil(() => view.ResultPopup is { GameObject.ActiveInHierarchy: true }, 8));
        f.Host.Advance(1);
        PressWithPad(f.Host, view.ResultPopup!.okButton);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == 0, 15));
    }

    /// <summary>
    /// Stands in for the ad service: LoadThenPlayAd reports a completed ad at the end of the frame,
    /// after the button's own handling, while LoadOrPlayAd reports a closed one at once.
    /// </summary>
    private sealed class WatchedToTheEnd(Runtime runtime) : Game.Core.Ads.IAdsManager
    {
        public void LoadThenPlayAd(Game.Core.Ads.EnumAdType adType, Action<Game.Core.Ads.EnumAdStatus>? onPlayAd) =>
            runtime.AtEndOfFrame(() => onPlayAd?.Invoke(Game.Core.Ads.EnumAdStatus.Completed));
        public bool IsAdPlaying() => false;
        public void LoadOrPlayAd(Game.Core.Ads.EnumAdType adType, Action<Game.Core.Ads.EnumAdStatus>? onPlayAd) =>
            onPlayAd?.Invoke(Game.Core.Ads.EnumAdStatus.Closed);
    }

    [Fact]
    public void A_continue_is_taken_and_the_next_exchange_started_with_a_pad_alone()
    {
        using var f = new BattleSceneFixture(endless: true);
        // Needs the fixture's runtime, so it follows the fixture, and it has to be in place before
        // the ads button is pressed.
        Game.Core.Ads.AdsManager.Set(new WatchedToTheEnd(f.Host.Runtime));
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        Assert.True(f.Host.AdvanceUntil(() => BattleManager.Instance.IsLost, 2));
        Game.Scripts.Results.LoseView? offer = null;
        Assert.True(f.Host.AdvanceUntil(() => (offer = f.Host.Runtime.Scenes.FindComponent<Game.Scripts.Results.LoseView>()) is { GameObject.ActiveInHierarchy: true }, 3));
        f.Host.Advance(0.6);
        PressWithPad(f.Host, offer!._adsButton);
        var afterAds = view._tapAnywhereToStartAfterAds!.GameObject;
        Assert.True(f.Host.AdvanceUntil(() => afterAds.ActiveSelf, 3));
        f.Host.Advance(1);
        // A second after the prompt appears the duel is still Idle: the next exchange waits for a
        // press, here the pad's A.
        Assert.Equal(EnumBattlePhase.Idle, f.Phase);
        f.Host.PadPress(0, PadButton.A);
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready, 10));
    }
}
