using Game.Core.Options;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Tests.BattleScreen;
using Tavrik.Tests.Duel;
using Tavrik.Tests.Menu;

namespace Tavrik.Tests.Options;

/// <summary>The display-lag correction: how it is measured from taps along with a pulse, and what it does to a duel against the computer.</summary>
public class DisplayLagTests
{
    private static readonly double[] Pulses = Enumerable.Range(0, 12).Select(i => 1.0 + 0.8 * i).ToArray();

    public static TheoryData<double[], int?> Taps => new()
    {
        // Steady taps 40 ms after every pulse.
        { Enumerable.Repeat(0.040, 12).ToArray(), 40 },
        // Scattered around 30 ms, with two taps far off the beat (one late, one anticipating) that must not pull it.
        { [0.020, 0.035, 0.030, 0.250, 0.025, 0.040, -0.200, 0.030, 0.028, 0.033, 0.031, 0.029], 30 },
        // Anticipating the beat is no negative lag.
        { Enumerable.Repeat(-0.030, 12).ToArray(), 0 },
        // Only five taps on the beat: not enough to tell.
        { [0.040, 0.040, 0.040, 0.040, 0.040], null },
        // Half the taps near the beat, half wildly off: too few kept.
        { [0.040, 0.045, 0.038, 0.042, 0.041, 0.300, 0.320, 0.350, -0.300, -0.320, 0.290, 0.310], null },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void The_lag_is_the_median_delay_of_the_taps_with_the_outliers_left_out(double[] delays, int? expectedMs)
    {
        var taps = delays.Select((d, i) => Pulses[i] + d).ToList();
        Assert.Equal(expectedMs, DisplayLag.Measure(Pulses, taps));
    }

    [Fact]
    public void A_second_tap_on_the_same_pulse_and_taps_between_pulses_count_for_nothing()
    {
        var taps = Pulses.Take(8).SelectMany(p => new[] { p + 0.050, p + 0.060 }).Append(Pulses[9] + 0.41).ToList();
        Assert.Equal(50, DisplayLag.Measure(Pulses, taps));
    }

    private const double FrameDelay = 0.015;

    /// <summary>A one-player exchange against a computer of <paramref name="cpuTime"/>, its signal's frame presented at the returned time.</summary>
    private static (DuelFixture Duel, double ShownAt) Exchange(bool on, int? measuredMs, float cpuTime = 0.28f, bool twoPlayer = false, bool endless = false)
    {
        var duel = new DuelFixture(endless: endless, twoPlayer: twoPlayer);
        DisplayLag.Enabled = on;
        DisplayLag.MeasuredMs = measuredMs;
        duel.Attach();
        if (twoPlayer) return (duel, double.NaN);
        Assert.True(duel.UntilReady());
        duel.View.Enemy!.AttackTime = cpuTime;
        duel.Manager.SetCpuTime(duel.View.Enemy);
        return (duel, PresentSignal(duel));
    }

    private static double PresentSignal(DuelFixture duel)
    {
        duel.Host.Runtime.PresentsEveryTick = false;
        Assert.True(duel.UntilSignal());
        var shownAt = duel.Host.Runtime.Time.UnscaledTime + FrameDelay;
        duel.Host.Advance(0.020);
        duel.Host.Runtime.FramePresented(shownAt);
        duel.Host.Runtime.PresentsEveryTick = true;
        return shownAt;
    }

    private static void PressAt(DuelFixture duel, double time, int finger = 0, float y = 960) =>
        duel.Host.Runtime.Input.QueuePointer(new PointerEvent(finger, PointerPhase.Down, new Vector2(540, y), time));

    [Theory]
    [InlineData(true, 40, false, false, "0.26", "ShowExchangeResult Player 0.260 lag 40")]
    [InlineData(true, 40, true, false, null, "ShowExchangeResult Player 0.260 lag 40")] // Endless alike (its run keeps no times)
    [InlineData(false, 40, false, true, null, "ShowExchangeResult Enemy 0.280 lag 0")] // measured but switched off
    [InlineData(true, null, false, true, null, "ShowExchangeResult Enemy 0.280 lag 0")] // switched on but never measured
    public void A_strike_counts_the_display_lag_earlier_against_the_computer_only_when_switched_on(bool on, int? measuredMs, bool endless, bool lost, string? recorded, string result)
    {
        var (duel, shownAt) = Exchange(on, measuredMs, endless: endless);
        using var _ = duel;
        PressAt(duel, shownAt + 0.30);
        duel.Host.Advance(0.5);

        Assert.Equal(lost, duel.Manager.IsLost);
        Assert.Equal(recorded is null ? [] : [recorded], duel.Manager.PlayerWinStatus.Select(t => t.TapCount).OfType<string>());
        Assert.True(duel.View.Has(result), string.Join(", ", duel.View.Calls.Select(c => c.Call)));
    }

    [Fact]
    public void With_the_correction_the_computer_strikes_its_time_plus_the_lag_after_the_frame_and_wins_with_its_own_time()
    {
        var (duel, shownAt) = Exchange(true, 40);
        using var _ = duel;
        Assert.True(duel.Host.AdvanceUntil(() => duel.Manager.Phase != EnumBattlePhase.Attack, 2));
        Assert.True(duel.Manager.IsLost);
        Assert.Equal(shownAt + 0.32, duel.Host.Runtime.Time.UnscaledTime, 3);
        duel.Host.Advance(0.2);
        Assert.True(duel.View.Has("ShowExchangeResult Enemy 0.280 lag 0"));
    }

    [Theory]
    [InlineData(-0.002, true)] // before the frame: early, however much lag is taken off
    [InlineData(0.010, false)] // after it but inside the lag: a strike, counted as 0
    public void An_early_tap_is_judged_on_the_raw_press(double afterShown, bool early)
    {
        var (duel, shownAt) = Exchange(true, 40);
        using var _ = duel;
        PressAt(duel, shownAt + afterShown);
        duel.Host.Advance(0.05);
        Assert.Equal(early, duel.Manager.Phase == EnumBattlePhase.Mistake);
        if (!early) Assert.Equal(["0.00"], duel.Manager.PlayerWinStatus.Select(t => t.TapCount));
    }

    [Fact]
    public void Two_players_keep_their_raw_times()
    {
        var (duel, _) = Exchange(true, 40, twoPlayer: true);
        using var __ = duel;
        duel.Strike(EnumPlayerSide.Player);
        duel.Strike(EnumPlayerSide.Enemy, 1);
        duel.Host.Tick();
        duel.Release(0);
        duel.Release(1);
        duel.Host.Tick();
        Assert.True(duel.Host.AdvanceUntil(() => duel.View.Has("ShowTwoPlayerChoice"), 2));
        duel.Manager.SetTwoCharacter(EnumCharacter.Frog, EnumCharacter.NinjaCat);
        duel.Manager.StartBattle();
        Assert.True(duel.UntilReady());
        var shownAt = PresentSignal(duel);
        PressAt(duel, shownAt + 0.2014, 1, 400);
        PressAt(duel, shownAt + 0.2001, 0, 1500);
        duel.Host.Advance(0.4);

        Assert.True(duel.View.Has("ShowTwoPlayerWin Player 0"));
        Assert.Equal(0.2f, duel.View.Player1AttackTime, 3);
    }

    /// <summary>Opens the options and, from the display-lag row, the measurement.</summary>
    private static (DisplayLagRow Row, PopUpCalibration Popup) OpenCalibration(MenuFixture f)
    {
        f.Host.Tap(f.Find("Options"));
        f.Host.Tick();
        var row = f.Host.Runtime.Scenes.FindComponent<DisplayLagRow>()!;
        f.Host.Tap(row.MeasureButton.GameObject);
        f.Host.Tick();
        return (row, f.Host.Runtime.Scenes.FindComponent<PopUpCalibration>()!);
    }

    /// <summary>
    /// Runs a measurement, answering beat i (from 0) with taps at the given delays after the frame that
    /// showed its flash (none for an empty list); even beats by touch, odd ones by Space.
    /// </summary>
    private static void TapAlong(MenuFixture f, PopUpCalibration popup, Func<int, double[]> delays, bool startByKey = false)
    {
        if (startByKey)
        {
            // Keys alone: the measurement's START takes the focus, Enter presses it.
            f.Host.Press(Key.Enter);
            f.Host.Tick();
        }
        else f.Host.Tap(popup.StartButton.GameObject);
        Assert.True(popup.Running);
        var input = f.Host.Runtime.Input;
        for (var beat = 0; beat < PopUpCalibration.Beats; beat++)
        {
            Assert.True(f.Host.AdvanceUntil(() => popup.Pulse.ActiveSelf, 2), $"beat {beat} never flashed");
            // The headless host presents each frame as its tick ends: the flash was shown at this tick's time.
            var shownAt = f.Host.Runtime.Time.UnscaledTime;
            foreach (var delay in delays(beat))
            {
                if (beat % 2 == 0)
                {
                    input.QueuePointer(new PointerEvent(0, PointerPhase.Down, new Vector2(540, 700), shownAt + delay));
                    input.QueuePointer(new PointerEvent(0, PointerPhase.Up, new Vector2(540, 700), shownAt + delay + 0.02));
                }
                else
                {
                    input.QueueKey(new KeyEvent(Key.Space, true, Time: shownAt + delay));
                    input.QueueKey(new KeyEvent(Key.Space, false, Time: shownAt + delay + 0.02));
                }
            }
            Assert.True(f.Host.AdvanceUntil(() => !popup.Pulse.ActiveSelf, 1));
        }
        Assert.True(f.Host.AdvanceUntil(() => !popup.Running, 2));
    }

    [Fact]
    public void Taps_along_with_the_pulse_measure_the_lag_switch_the_correction_on_and_are_kept_for_the_next_start()
    {
        var folder = Directory.CreateTempSubdirectory("tavrik-lag").FullName;
        try
        {
            using (var f = new MenuFixture(dataFolder: folder))
            {
                Assert.False(DisplayLag.Enabled);
                Assert.Equal(0, DisplayLag.Offset);
                var (row, popup) = OpenCalibration(f);
                // 42 ms after each flash, give or take 3; one beat missed, one answered 0.3 s late, one twice.
                TapAlong(f, popup, beat => beat switch
                {
                    3 => [],
                    5 => [0.300],
                    8 => [0.042, 0.120],
                    _ => [0.042 + (beat % 3 - 1) * 0.003],
                });
                Assert.Equal(42, popup.LastResult);
                Assert.Equal("Your display lag: 42 ms", popup.ResultText.Content);
                Assert.True(row.Toggle.IsOn);
                Assert.Equal("ON", row.Toggle.Switch.GetComponentInChildren<Text>()!.Content);
                Assert.Contains("42 ms", row.Hint.Content);
                Assert.Equal(0.042, DisplayLag.Offset, 6);
                // Both lines follow a change of language.
                Localize.LocalizeManager.ChangeSetting(Localize.EnumLangaugeSetting.Japanese);
                Assert.Equal("表示遅延：42ms", popup.ResultText.Content.Replace("\u200B", ""));
                Assert.Equal("CPU戦のタイムから\n42ms差し引きます。", row.Hint.Content.Replace("\u200B", ""));
                Localize.LocalizeManager.ChangeSetting(Localize.EnumLangaugeSetting.English);
            }
            using var again = new MenuFixture(dataFolder: folder);
            Assert.Equal(0.042, DisplayLag.Offset, 6);
            var (reopened, _) = OpenCalibration(again);
            Assert.True(reopened.Toggle.IsOn);
            Assert.Contains("42 ms", reopened.Hint.Content);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_measurement_with_too_few_taps_on_the_beat_keeps_what_was_stored()
    {
        using var f = new MenuFixture();
        DisplayLag.MeasuredMs = 30;
        var (row, popup) = OpenCalibration(f);
        TapAlong(f, popup, beat => beat < 5 ? [0.060] : [], startByKey: true);
        Assert.Null(popup.LastResult);
        Assert.StartsWith("Too few taps", popup.ResultText.Content);
        Assert.Equal(30, DisplayLag.MeasuredMs);
        Assert.False(row.Toggle.IsOn);
        Assert.True(popup.StartButton.GameObject.ActiveSelf);
        // A key just after the end is a late beat; a moment later it starts again.
        f.Host.Press(Key.Space);
        f.Host.Tick();
        Assert.False(popup.Running);
        f.Host.Advance(PopUpCalibration.RestartGuard);
        f.Host.Press(Key.Space);
        f.Host.Tick();
        Assert.True(popup.Running);
    }

    [Theory]
    [InlineData(true, "You · 0.26 s (−40 ms lag)")]
    [InlineData(false, "You · 0.30 s")]
    public void The_battle_screen_shows_the_corrected_time_with_the_lag_beside_it_and_stops_the_timer_on_it(bool on, string line)
    {
        using var f = new BattleSceneFixture();
        DisplayLag.Enabled = on;
        DisplayLag.MeasuredMs = 40;
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        f.Host.Advance(0.30);
        f.Strike();
        f.Host.Advance(0.3);
        Assert.Equal(line, view._exchangeTime!.Content);
        if (on) Assert.Equal("0.26", f.Timer.Content);
    }
}
