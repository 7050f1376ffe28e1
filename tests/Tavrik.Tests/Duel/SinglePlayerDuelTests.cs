using Game.Scripts.Battle;

namespace Tavrik.Tests.Duel;

public class SinglePlayerDuelTests
{
    // Ticks are 1 ms; the signal comes up in tick S, and the first-stage opponent strikes 0.82 s later,
    // in tick S + 820. A press in tick S + n sees the timer of the tick before: (n − 1) ms.
    [Theory]
    [InlineData(810, true, "0.81")]
    [InlineData(820, true, "0.82")] // the very tick of the computer's strike: the press comes first
    [InlineData(null, false, null)]
    public void First_stage_is_decided_by_the_first_strike(int? pressTick, bool playerWins, string? tapCount)
    {
        using var duel = new DuelFixture();
        var view = duel.Attach();
        Assert.True(duel.UntilSignal());
        Assert.Equal(0.82f, duel.Manager.CpuAttackTime);
        Assert.Equal("Tort", duel.Manager.CpuName);
        var signal = duel.Now;

        // Without a press the deciding tick is 820, the one in which the computer's 0.82 s are up.
        var decidingTick = pressTick ?? 820;
        // Stops one tick short, so the phase must still be Attack; the single Tick below decides
        // the exchange. A press in tick 810 reads 809 ms, which rounds to "0.81", and one in tick
        // 820 reads 819 ms, hence "0.82".
        duel.Host.Advance((decidingTick - 1) / 1000.0);
        Assert.Equal(EnumBattlePhase.Attack, duel.Manager.Phase);
        if (pressTick is not null) duel.Strike();
        duel.Host.Tick();

        Assert.Equal(EnumBattlePhase.Result, duel.Manager.Phase);
        Assert.Equal(!playerWins, duel.Manager.IsLost);
        // The decision must stop the reaction timer, and -1 is its stopped value.
        Assert.Equal(-1, view.FloatTime);
        if (playerWins)
        {
            Assert.Equal([new TapInfo(tapCount, "Tort")], duel.Manager.PlayerWinStatus);
            Assert.Equal(["ClearStage1"], duel.Analytics.Lines);
            // After a win the round number equals the stages cleared so far.
            Assert.Equal(1, duel.Manager.GetCurrentRound());
        }
        else
        {
            Assert.Equal(0.82, duel.Now - signal, 3);
            Assert.Empty(duel.Manager.PlayerWinStatus);
            Assert.True(duel.Manager.GameEnded);
            // The continue offer follows one second after the loss.
            var lost = duel.Now;
            Assert.True(duel.Host.AdvanceUntil(() => view.Has("ShowLoseAnimation"), 2));
            Assert.Equal(1.0, view.TimeOf("ShowLoseAnimation") - lost, 3);
        }
        // The strike shows 0.1 s after the decision, the fighters in their winning and losing pictures.
        duel.Host.Advance(0.1);
        // In the losing case over a second has already passed here, so the pictures must also hold
        // while the continue offer is up.
        var winner = playerWins ? EnumPlayerSide.Player : EnumPlayerSide.Enemy;
        Assert.True(view.Has($"Attack {winner}"));
        Assert.Equal(playerWins ? EnumCharacterAnimation.Attack : EnumCharacterAnimation.Lose, view.Player!.Showing);
        Assert.Equal(playerWins ? EnumCharacterAnimation.Lose : EnumCharacterAnimation.Attack, view.Enemy!.Showing);
    }

    [Fact]
    public void An_exchange_opens_with_banner_fighters_show_off_and_signal_at_their_times()
    {
        using var duel = new DuelFixture();
        duel.Rng.Fraction = 0; // the shortest signal wait: 2.9 s
        // Taken before Attach, so the times below count from the moment the screen is attached.
        var attached = duel.Now;
        var view = duel.Attach();
        Assert.True(duel.UntilSignal());

        double At(string call) => view.TimeOf(call) - attached;
        Assert.Equal(1.5, At("ShowNextStage"), 3);
        Assert.Equal(2.0, At("SpawnEnemy"), 3);
        Assert.Equal(5.5, At("ShowPlayerEnemyShowOff"), 3);
        Assert.Equal(5.5, At("PlayBgm BgmBattleTavrik"), 3);
        // The show-off ends 3.3 s later, the wait is drawn in the next frame and lasts 2.9 s.
        Assert.Equal(8.8 + 0.001 + 2.9, At("ShowAttackPopUp"), 3);
        // The sound is the entry just before the last one, so any extra journalled call at the end
        // of the signal step breaks this line.
        Assert.Equal("PlaySfx SfxShowGoTavrik", view.Calls[^2].Call);
        Assert.Equal(EnumCharacter.Frog, view.Player!.Character);
        Assert.Equal(EnumCharacter.Turtle, view.Enemy!.Character);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_rules_scroll_opens_by_itself_only_once(int showrule, bool opensRules)
    {
        using var duel = new DuelFixture(rulesSeen: showrule == 1);
        var view = duel.Attach();
        duel.Host.Advance(3);
        Assert.Equal(opensRules, view.Has("ShowRuleSetting"));
        Assert.Equal(!opensRules, view.Has("ShowNextStage"));
        // The flag ends up as 1 in both cases: opening the rules marks them as seen, and a flag
        // already set stays.
        Assert.Equal(1, duel.Host.Runtime.Prefs.GetInt(BattleManager.SHOW_RULE));
        if (!opensRules) return;
        // With the rules open, the first banner waits for this callback and then appears at once,
        // without a tick.
        view.AfterShowRule!();
        Assert.True(view.Has("ShowNextStage"));
    }

    [Fact]
    public void A_forgiven_early_tap_restarts_the_same_opponent_and_a_second_one_loses()
    {
        using var duel = new DuelFixture();
        var view = duel.Attach();
        Assert.True(duel.UntilReady());
        var opponent = view.Enemy;
        // Ready comes before the signal, so this press is too early.
        duel.Strike();
        duel.Host.Tick();
        var firstTap = duel.Now;
        Assert.Equal(EnumBattlePhase.Mistake, duel.Manager.Phase);
        // "False" marks the forgiven tap; the second one further down reports "True" and costs the
        // exchange.
        Assert.True(view.Has("ShowTryAgain False"));
        Assert.True(duel.Manager.IsMistake);

        // The pending signal is dropped; the exchange starts again 1.5 s later with a new banner.
        Assert.True(duel.Host.AdvanceUntil(() => view.LastTimeOf("ShowNextStage") > firstTap, 3));
        Assert.Equal(1.5, view.LastTimeOf("ShowNextStage") - firstTap, 3);
        Assert.DoesNotContain("ShowAttackPopUp", view.CallsSince(firstTap));
        Assert.True(duel.UntilReady());
        // The restart requests a spawn again, but the view skips it while IsMistake is set, so the
        // opponent is the same object and the roster index has not moved.
        Assert.Same(opponent, view.Enemy);
        Assert.Equal(0, view.Roster.CharacterIndex);

        // The pointer must go up first, so that the next strike is a new press.
        duel.Release();
        duel.Strike();
        duel.Host.Tick();
        var secondTap = duel.Now;
        Assert.True(view.Has("ShowTryAgain True"));
        Assert.Equal(EnumCharacterAnimation.Lose, view.Player!.Showing);
        Assert.True(duel.Host.AdvanceUntil(() => view.Has("ShowLoseAnimation"), 3));
        // After a second early tap the continue offer takes 1.5 s, not the 1.0 s that follows a
        // computer's strike.
        Assert.Equal(1.5, view.TimeOf("ShowLoseAnimation") - secondTap, 3);
        Assert.True(duel.Manager.IsLost);
        Assert.Equal(EnumBattlePhase.Result, duel.Manager.Phase);
        Assert.Empty(duel.Analytics.Events);
    }

    [Fact]
    public void The_whole_ladder_ends_in_victory_with_every_fighter_unlocked()
    {
        using var duel = new DuelFixture();
        var view = duel.Attach();
        var attackTimes = new List<float>();
        for (var stage = 1; stage <= BattleManager.MaxNumberOfStages; stage++)
        {
            // 0.15 s beats even the fastest opponent, who strikes at 0.2 s, so one reaction time
            // wins all ten stages.
            duel.WinExchange(0.15);
            Assert.Equal(stage, duel.Manager.GetCurrentRound());
            // Read after the win, when the manager still holds the time of the opponent just
            // beaten.
            attackTimes.Add(duel.Manager.CpuAttackTime);
        }
        Assert.Equal([0.82f, 0.6f, 0.5f, 0.4f, 0.35f, 0.3f, 0.28f, 0.26f, 0.24f, 0.2f], attackTimes);
        var lastWin = duel.Now;
        Assert.True(duel.Manager.GameEnded);
        // The entry lists the header, the stages cleared, the player's fighter and the last
        // opponent.
        Assert.True(duel.Host.AdvanceUntil(() => view.Has("NormalBattleResult You Win! 10 Frog FrogSensei"), 6));

        Assert.Equal(2.0, view.TimeOf("ShowBlackOutAnimation 3.5") - lastWin, 2);
        Assert.Equal(4.0, view.TimeOf("NormalBattleResult You Win! 10 Frog FrogSensei") - lastWin, 2);
        // Extra time to show that no eleventh banner follows the final victory.
        duel.Host.Advance(3);
        Assert.Equal(BattleManager.MaxNumberOfStages, view.Count("ShowNextStage"));

        string[] ladder = ["Turtle", "RogueRat", "BakerBear", "DelinquentDuck", "WolfKnight", "KungFuMonkey", "Sparrow", "NinjaCat", "NEETs", "FrogSensei"];
        // The slice removes the 9 characters of "Opponent ". These are enum names, while the
        // result list below carries display names, so Sparrow appears there as Suzume.
        Assert.Equal(ladder, view.Calls.Where(c => c.Call.StartsWith("Opponent ", StringComparison.Ordinal)).Select(c => c.Call[9..]));
        Assert.Equal(["Tort", "Rogue Rat", "Baker Bear", "Delinquent Duck", "Wolf Knight", "KungFu Monkey", "Suzume", "Ninja Cat", "NEETS", "Sensei"],
            view.ResultEnemies.Select(t => t.TapName));
        Assert.All(view.ResultEnemies, t => Assert.Equal("0.15", t.TapCount));
        Assert.Equal(0.2f, duel.Manager.CpuAttackTime);
        // The stage in End1P is the number cleared plus one: ten wins give 11 here, and a loss
        // after two wins gives 3.
        Assert.Equal([.. Enumerable.Range(1, 10).Select(i => $"ClearStage{i}"), "End1P stage=11"], duel.Analytics.Lines);
        // The frog and the turtle start unlocked, and the nine other opponents on the ladder
        // supply the remaining flags.
        Assert.Equal("1,1,1,1,1,1,1,1,1,1,1", duel.UnlockList);
        Assert.True(duel.Host.Runtime.Log.Contains("1PStage10"));
    }

    [Fact]
    public void A_loss_on_stage_three_without_a_continue_ends_the_run_once()
    {
        using var duel = new DuelFixture();
        var view = duel.Attach();
        duel.WinExchange();
        duel.WinExchange();
        // The third opponent, BakerBear, wins, and is therefore the one named in the result.
        duel.LoseExchange();
        Assert.True(duel.Host.AdvanceUntil(() => view.OnLoseOutcome is not null, 2));
        view.OnLoseOutcome!(false);
        view.OnLoseOutcome!(false); // a second report of the same outcome changes nothing
        duel.Host.Advance(3);

        Assert.Equal(1, view.Count("NormalBattleResult Game Over! 2 Frog BakerBear"));
        Assert.Equal(1, view.Count("ShowBlackOutAnimation 3.5"));
        Assert.Equal(["ClearStage1", "ClearStage2", "End1P stage=3"], duel.Analytics.Lines);
        // The defeated RogueRat, value 2, is added to the defaults. BakerBear was met but not
        // beaten and stays locked.
        Assert.Equal("1,1,1,0,0,0,0,0,0,0,0", duel.UnlockList);
        Assert.True(duel.Host.Runtime.Log.Contains("Add Life :False"));
    }

    [Fact]
    public void Continues_bring_back_the_winner_forgive_again_and_the_fourth_loss_ends_the_run()
    {
        using var duel = new DuelFixture();
        var view = duel.Attach();
        duel.WinExchange();
        // Three losses can be continued. The fourth, after the loop, is not offered a continue.
        for (var loss = 1; loss <= 3; loss++)
        {
            if (loss == 2)
            {
                // This one is lost by two early taps, which leaves the early tap on record.
                EarlyTap(duel);
                // The first early tap is forgiven, so the exchange has to come round to Ready
                // again before a second one can lose it.
                Assert.True(duel.UntilReady());
                EarlyTap(duel);
                Assert.True(duel.Manager.IsMistake);
            }
            else duel.LoseExchange();
            Assert.True(duel.Host.AdvanceUntil(() => view.OnLoseOutcome is not null, 2));
            Assert.Equal(loss, duel.Manager.LostCount);
            var outcome = view.OnLoseOutcome!;
            // Cleared by hand because the view keeps the callback; otherwise the wait in the next
            // round would succeed at once with this old one.
            view.OnLoseOutcome = null;
            outcome(true);
            Assert.False(duel.Manager.GameEnded);
            Assert.Equal(EnumBattlePhase.Idle, duel.Manager.Phase);
            // Two taps on the after-ads pop-up start one exchange.
            var banners = view.Count("ShowNextStage");
            view.AfterAds!();
            view.AfterAds!();
            // No tick has run since the callbacks, so the first starts the exchange immediately
            // and the second must add nothing.
            Assert.Equal(banners + 1, view.Count("ShowNextStage"));
            Assert.True(duel.UntilReady());
            // A continue replays the lost stage: the same fighter with the same 0.6 s, not the
            // next on the ladder.
            Assert.Equal(EnumCharacter.RogueRat, view.Enemy!.Character);
            Assert.Equal(0.6f, duel.Manager.CpuAttackTime);
            Assert.Equal("Rogue Rat", duel.Manager.CpuName);
            if (loss == 2)
            {
                // After a continue, an early tap is forgiven again.
                EarlyTap(duel);
                Assert.Equal(EnumBattlePhase.Mistake, duel.Manager.Phase);
                Assert.True(duel.UntilReady());
            }
        }

        duel.LoseExchange();
        // The blackout has already begun when LoseExchange returns, and the count of
        // ShowLoseAnimation stays at 3, which shows that the offer was skipped.
        Assert.True(view.Has("ShowBlackOutAnimation 3.5"));
        duel.Host.Advance(3);
        Assert.Equal(3, view.Count("ShowLoseAnimation"));
        Assert.True(view.Has("NormalBattleResult Game Over! 1 Frog RogueRat"));
        Assert.Equal(["ClearStage1", "Continue1P stage=2", "Continue1P stage=2", "Continue1P stage=2", "End1P stage=2"], duel.Analytics.Lines);
    }

    /// <summary>
    /// Call it while the duel is ready and the signal has not come. Releasing afterwards leaves the
    /// pointer free for the next strike.
    /// </summary>
    private static void EarlyTap(DuelFixture duel)
    {
        duel.Strike();
        duel.Host.Tick();
        duel.Release();
    }

    /// <summary>
    /// The two cases sit on either side of the limit: a lost run reads "Game Over!" after three
    /// cleared stages and "You Win!" after four.
    /// </summary>
    [Theory]
    [InlineData(3, "Game Over!")]
    [InlineData(4, "You Win!")]
    public void A_run_that_cleared_four_stages_ends_with_you_win(int stagesWon, string header)
    {
        using var duel = new DuelFixture();
        var view = duel.Attach();
        for (var i = 0; i < stagesWon; i++) duel.WinExchange();
        duel.LoseExchange();
        Assert.True(duel.Host.AdvanceUntil(() => view.OnLoseOutcome is not null, 2));
        view.OnLoseOutcome!(false);
        duel.Host.Advance(2.5);
        // Exactly one result of any kind may appear; the next line then checks its wording.
        Assert.Single(view.Calls, c => c.Call.StartsWith("NormalBattleResult", StringComparison.Ordinal));
        Assert.True(view.Has($"NormalBattleResult {header} {stagesWon} Frog {view.Enemy!.Character}"));
    }

    [Fact]
    public void Leaving_the_run_stops_every_pending_restart()
    {
        using var duel = new DuelFixture();
        var view = duel.Attach();
        duel.WinExchange();
        duel.Manager.GameEnded = true; // the pause screen's way back to the menu
        // The win has left the next stage pending. Ten seconds would be ample for its banner, so
        // the count stays at the first stage's one.
        duel.Host.Advance(10);
        Assert.Equal(1, view.Count("ShowNextStage"));
    }

    [Theory]
    [InlineData(0.125f, "en-US", "0.12")]
    [InlineData(0.375f, "en-US", "0.38")]
    [InlineData(0.2f, "en-US", "0.20")]     // as 0.27 beside it: always two decimals
    [InlineData(0.3f, "ja-JP", "0.30")]
    [InlineData(0.81f, "de-DE", "0,81")]
    public void A_reaction_time_is_kept_with_two_decimals_in_the_players_culture(float seconds, string culture, string expected)
    {
        using var duel = new DuelFixture(culture: System.Globalization.CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, BattleManager.FormatReactionTime(seconds));
    }

    [Fact]
    public void A_won_exchange_forgives_the_first_early_tap_of_the_next_stage_again()
    {
        using var duel = new DuelFixture();
        duel.Attach();
        Assert.True(duel.UntilReady());
        duel.Strike();
        duel.Host.Tick();
        duel.Release();
        Assert.Equal(EnumBattlePhase.Mistake, duel.Manager.Phase);
        // The win has to clear the early tap on record. If it stayed, the tap in the next stage
        // would count as the second and lose the exchange.
        duel.WinExchange();

        Assert.True(duel.UntilReady());
        duel.Strike();
        duel.Host.Tick();
        duel.Release();
        Assert.Equal(EnumBattlePhase.Mistake, duel.Manager.Phase);
        Assert.False(duel.Manager.IsLost);
    }
}
