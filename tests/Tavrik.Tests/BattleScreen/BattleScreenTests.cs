/*
 * Plays the real battle scene in a headless host and checks the duel's timing, pausing, early
 * taps, result texts and sound. A test builds its own BattleSceneFixture, loads the battle,
 * advances host time until BattleManager reports the wanted phase, then strikes, taps or pauses
 * and reads the outcome from the view, the scene tree or BattleManager. The order matters: the
 * fixture sets the preference and the battle flags before the scene loads. Waits can be asserted
 * to a hundredth of a second because the fixture pins random draws to their low end and a host
 * tick is 1 ms unless a test changes the step.
 */
using Game.Scripts.Sound;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.BattleScreen;

public class BattleScreenTests
{
    // With every random draw at its low end the signal wait is its shortest: 2.6 + 0.3 = 2.9 s.
    private const double ShowOffEnds = 7.3;
    /// <summary>
    /// Counted from the start of Ready, while ShowOffEnds counts from the start of the exchange, so
    /// an unpaused signal falls 7.3 + 2.9 = 10.2 s into the exchange. With the 1.5 s lead-in that
    /// is 11.7 s, within the 20 s UntilPhase allows.
    /// </summary>
    private const double ShortestWait = 2.9;

    [Fact]
    public void The_timer_rests_at_zero_counts_seconds_in_hundredths_from_the_signal_and_stops_past_one_second()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        Assert.Equal("0.00", f.Timer.Content);
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        // The timer starts with the signal, so the time advanced from here is the reading itself.
        f.Host.Advance(0.234);
        Assert.Equal("0.23", f.Timer.Content);
        // TimerText rounds to the nearest hundredth instead of cutting off, so 0.999 becomes 1.00
        // and not 0.99, while 1.0249 stays at 1.02.
        Assert.Equal(["0.00", "0.23", "0.50", "1.00", "1.02"], new[] { 0f, 0.234f, 0.505f, 0.999f, 1.0249f }.Select(BattleView.TimerText));

        // Nobody strikes in time here: the first-stage opponent strikes at 0.82 s and stops the timer.
        f.Host.Advance(1.0);
        // FloatTime is -1 while no timer runs, so the text keeps the last reading. By now 0.234 +
        // 1.0 s have passed, well beyond the strike.
        Assert.Equal(-1, view.FloatTime);
        Assert.Equal("0.82", f.Timer.Content);
        Assert.True(BattleManager.Instance.IsLost);
    }

    [Fact]
    public void An_unanswered_timer_freezes_at_the_first_frame_at_or_past_one_second()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        // Coarse frames make the overshoot visible: frame 30 ends at 0.990 s and the timer runs
        // on, frame 31 ends at 1.023 s and freezes it at 1.02.
        f.Host.Step = TimeSpan.FromMilliseconds(33);
        // Zero starts the timer by hand, without a signal. The 40 ticks last 1.32 s, less than the
        // 1.5 s before the first exchange, so no opponent strikes meanwhile.
        view.FloatTime = 0;
        for (var i = 0; i < 40; i++) f.Host.Tick();
        Assert.Equal("1.02", f.Timer.Content);
        Assert.True(view.FloatTime >= 1f);
    }

    [Fact]
    public void The_signal_wait_begins_7_3_s_after_the_exchange_starts_and_paused_time_does_not_count()
    {
        using var f = new BattleSceneFixture();
        f.LoadBattle();
        var attached = f.Now;
        Assert.True(f.UntilPhase(EnumBattlePhase.ShowOff));
        var started = attached + 1.5; // the first exchange starts 1.5 s after the screen is attached
        // The last argument compares both values rounded to two decimals, which absorbs the few
        // milliseconds by which a phase is noticed late.
        Assert.Equal(4.0, f.Now - started, 2);
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        Assert.Equal(ShowOffEnds, f.Now - started, 2);

        // Pause during the signal wait: the wait stands still from the press (game time itself runs on
        // for the window's first half second).
        var pause = f.Host.Runtime.Scenes.FindComponent<PauseController>()!;
        var realBefore = f.Host.Runtime.Time.UnscaledTime;
        pause.OnClickPauseButton();
        // Advance moves real time, which goes on while game time stands still: the scale stays 1
        // for the first 0.5 s and is 0 for the other 4.5 s.
        f.Host.Advance(5.0);
        Assert.Equal(0, f.Host.Runtime.Time.TimeScale);
        Assert.Equal(EnumBattlePhase.Ready, f.Phase);
        pause.OnClickResumeButton();
        Assert.Equal(1, f.Host.Runtime.Time.TimeScale);
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        var gameTimeToSignal = f.Now - (started + ShowOffEnds);
        var realTimeToSignal = f.Host.Runtime.Time.UnscaledTime - realBefore;
        // Game time is 0.5 + 2.9 = 3.4 s and real time 5 + 2.9 = 7.9 s. Had the wait counted the
        // window's first half second, they would be 2.9 s and 7.4 s.
        Assert.Equal(ShortestWait + 0.5, gameTimeToSignal, 2); // the half second of game time the wait did not count
        Assert.Equal(ShortestWait + 5, realTimeToSignal, 2);
    }

    /// <summary>
    /// Opening the window stops time only after half a second, so closing it at 0.3 s has to cancel
    /// a stop that is still due.
    /// </summary>
    [Fact]
    public void Pause_and_resume_within_half_a_second_never_stop_time()
    {
        using var f = new BattleSceneFixture();
        f.LoadBattle();
        var pause = f.Host.Runtime.Scenes.FindComponent<PauseController>()!;
        pause.ShowPause();
        f.Host.Tap(new Vector2(975, 290)); // the pause button
        Assert.True(pause.IsPaused);
        f.Host.Advance(0.3);
        f.Host.Press(Key.Escape);
        Assert.False(pause.IsPaused);
        // 600 ticks are 0.6 s, past the moment the stop was due. The scale is read on every tick
        // because a short stop would not show at the end.
        for (var i = 0; i < 600; i++)
        {
            f.Host.Tick();
            Assert.Equal(1, f.Host.Runtime.Time.TimeScale);
        }
    }

    [Fact]
    public void Leaving_through_the_menu_restores_time_and_starts_no_further_exchange()
    {
        using var f = new BattleSceneFixture();
        f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        var pause = f.Host.Runtime.Scenes.FindComponent<PauseController>()!;
        pause.OnClickPauseButton();
        // One second is past the half second after which the pause stops time, so leaving has a
        // stopped clock to restore.
        f.Host.Advance(1);
        Assert.Equal(0, f.Host.Runtime.Time.TimeScale);
        pause.OnClickMenuButton();
        Assert.Equal(1, f.Host.Runtime.Time.TimeScale);
        Assert.True(BattleManager.Instance.GameEnded);
        BattleManager.Instance.StartBattle(); // a restart still pending from the exchange does nothing
        // A started exchange reaches ShowOff after 4.0 s, so 8 s of ticks would reveal one with
        // time to spare.
        for (var i = 0; i < 8000; i++)
        {
            f.Host.Tick();
            Assert.NotEqual(EnumBattlePhase.ShowOff, f.Phase);
        }
        Assert.Equal(1, f.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_forgiven_early_tap_keeps_the_opponent_and_a_second_one_loses()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        // Kept as a reference so that Assert.Same can tell the same opponent from a new one of the
        // same character.
        var opponent = view.GetEnemyContainer();
        f.Strike();
        Assert.Equal(EnumBattlePhase.Mistake, f.Phase);
        Assert.True(f.Host.Runtime.Scenes.ActiveScene.Find("Try Again")!.ActiveSelf);
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        Assert.Same(opponent, view.GetEnemyContainer());
        Assert.True(opponent != null);
        f.Strike();
        Assert.Equal(EnumBattlePhase.Idle, f.Phase);
        // The second tap ends the exchange at once, but the loss is recorded about half a second
        // later, so the state is read at 0.6 s.
        f.Host.Advance(0.6);
        Assert.True(BattleManager.Instance.IsLost);
        Assert.Equal(EnumBattlePhase.Result, f.Phase);
    }

    /// <summary>
    /// The stored preference decides: when unset the scroll opens and the value becomes 1, so a
    /// later battle skips it; when already 1 it stays shut.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_rules_scroll_opens_before_the_first_exchange_only_once(int showRule, bool opens)
    {
        using var f = new BattleSceneFixture(rulesSeen: showRule == 1);
        f.LoadBattle();
        var scroll = f.Host.Runtime.Scenes.ActiveScene.Find("Rules Scroll");
        // A scroll that is missing and one that is inactive both count as not open.
        Assert.Equal(opens, scroll is not null && scroll.ActiveSelf);
        Assert.Equal(1, f.Host.Runtime.Prefs.GetInt("showrule"));
        if (!opens) return;
        // Without the scroll the first exchange would start at 1.5 s, so 3 s is enough to see that
        // it is held back.
        f.Host.Advance(3);
        Assert.Equal(EnumBattlePhase.Idle, f.Phase); // nothing starts while the rules are open
        f.Host.Tap(scroll!.Find("Back")!);
        Assert.True(scroll.ActiveSelf);
        f.Host.Tick(); // it closes one frame after the press
        Assert.False(scroll.ActiveSelf);
        Assert.True(f.UntilPhase(EnumBattlePhase.ShowOff, 5));
    }
}

public class ReactionTimeTests
{
    // The press in the tick after n ticks of the signal sees the timer at n ms.
    [Theory]
    [InlineData(5, "0.00", "0.00")]
    [InlineData(25, "0.02", "0.02")]
    [InlineData(35, "0.04", "0.04")]
    [InlineData(105, "0.10", "0.10")]
    [InlineData(234, "0.23", "0.23")]
    [InlineData(815, "0.82", "0.82")]
    public void The_timer_and_the_kept_time_of_a_strike_agree(int milliseconds, string timer, string kept)
    {
        // Apart from 234 ms, the rows sit on a half hundredth, where rounding is decided: 25 ms
        // gives 0.02 and 35 ms gives 0.04, both the even neighbour. The 815 ms strike comes just
        // before the opponent's at 0.82 s.
        using var f = new BattleSceneFixture();
        f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        f.Host.Advance(milliseconds / 1000.0);
        f.Strike();
        Assert.Equal(timer, f.Timer.Content);
        // Assert.Single also proves that exactly one win was recorded. Its time is kept as text,
        // so it must match the timer character for character.
        Assert.Equal(kept, Assert.Single(BattleManager.Instance.PlayerWinStatus).TapCount);
    }

    [Fact]
    public void The_ambience_bed_sounds_from_the_first_frame_and_the_music_fades_out_at_the_next_exchange()
    {
        using var f = new BattleSceneFixture();
        f.LoadBattle();
        var sound = f.Host.Runtime.Scenes.FindComponent<SoundManager>()!;
        Assert.True(sound.ambienceSource!.IsPlaying);
        Assert.False(sound.bgmSource!.IsPlaying); // the banner has the bed alone
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        Assert.True(sound.bgmSource.IsPlaying);
        f.Strike();
        // 1.7 s after the strike the next exchange starts; the music then dies away over half a second.
        f.Host.Advance(1.7 + 0.25);
        // Halfway through the fade the volume must lie strictly between silence and full. The
        // range is wide so that the test does not depend on the exact curve.
        Assert.True(sound.bgmSource.IsPlaying);
        Assert.InRange(sound.bgmSource.Volume, 0.05f, 0.45f);
        // This reaches 1.7 + 0.25 + 0.4 = 2.35 s after the strike, past the end of the fade at 2.2
        // s.
        f.Host.Advance(0.4);
        Assert.False(sound.bgmSource.IsPlaying);
        Assert.True(sound.ambienceSource.IsPlaying);
    }

    // The text at a path ("Try Again/Text") that is on screen, or "" when it is hidden.
    private static string Shown(BattleSceneFixture f, string path)
    {
        // Only the first slash splits: the scene finds the first name, and the object found
        // resolves the rest.
        var parts = path.Split('/', 2);
        var go = f.Host.Runtime.Scenes.ActiveScene.Find(parts[0]);
        if (go is not null && parts.Length > 1) go = go.Find(parts[1]);
        // A missing object gives "" just like a hidden one, but a visible object without a Text
        // makes the helper throw.
        return go is { ActiveInHierarchy: true } ? go.GetComponent<Text>()!.Content : "";
    }

    /// <summary>
    /// The two outcomes use separate fixtures, the first disposed before the second is built, so
    /// the loss is again against the first-stage opponent and nothing carries over from the win.
    /// </summary>
    [Fact]
    public void Every_exchange_says_who_won_and_in_whose_time()
    {
        using (var f = new BattleSceneFixture())
        {
            f.LoadBattle();
            Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
            f.Host.Advance(0.25);
            f.Strike();
            f.Host.Advance(0.2);
            Assert.Equal(("WIN", "You · 0.25 s"), (Shown(f, "Solo Result"), Shown(f, "Solo Result Time")));
            // The next exchange starts clean.
            Assert.True(f.UntilPhase(EnumBattlePhase.ShowOff));
            Assert.Equal(("", ""), (Shown(f, "Solo Result"), Shown(f, "Solo Result Time")));
        }
        using (var f = new BattleSceneFixture())
        {
            f.LoadBattle();
            Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
            f.Host.Advance(1.0); // the first opponent strikes at 0.82 s
            Assert.Equal(("LOSE", "Tort · 0.82 s"), (Shown(f, "Solo Result"), Shown(f, "Solo Result Time")));
        }
    }

    [Fact]
    public void A_loss_by_two_early_taps_is_named_on_the_sign_and_on_the_continue_offer()
    {
        using var f = new BattleSceneFixture();
        f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike();
        Assert.Equal("Too early!\nTry again", Shown(f, "Try Again/Text"));
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike();
        Assert.Equal("Too early twice!", Shown(f, "Try Again/Text"));
        // The offer comes some time after the loss, so it is looked up again on each check instead
        // of once.
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.Find("Lose View") is { ActiveInHierarchy: true }, 10));
        Assert.Equal("You tapped too early twice.", Shown(f, "Lose View/Reason"));
    }
}
