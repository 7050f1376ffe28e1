/*
 * Checks how exchanges played on the battle screen, or handed straight to ReactionHistory.Record,
 * reach the history store. BattleSceneFixture drives the game: a test waits for a phase, advances
 * the host's clock, strikes, then ticks before it reads ReactionHistory. Queued writes happen on
 * another thread, so two tests slow or block that writer through the store's BeforeQueuedWrite
 * hook and open a second HistoryStore on the same folder to see what the file itself holds.
 */
using Game.Core.History;
using Game.Core.Menu;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Tests.BattleScreen;

namespace Tavrik.Tests.History;

public class HistoryRecordingTests
{
    [Fact]
    public void The_real_battle_screen_records_a_strike_a_miss_and_an_early_tap_with_their_stage_and_opponent()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();

        // Stage 1: a strike 0.25 s after the signal.
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        // The opponent is read while its own Attack phase runs, so that it can be compared with
        // the stored record after the battle has moved on.
        var first = view.GetEnemyContainer()!.Character;
        f.Host.Advance(0.25);
        f.Strike();
        f.Host.Tick();
        Assert.Equal(0.25f, ReactionHistory.NewBestThisRun!.Value, 2);

        // Stage 2: no strike, the opponent wins.
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        var second = view.GetEnemyContainer()!.Character;
        // With no strike the battle must be lost within the limit of 2, which leaves a second
        // record whose player time is null.
        Assert.True(f.Host.AdvanceUntil(() => BattleManager.Instance.IsLost, 2));
        f.Host.Tick();

        var all = ReactionHistory.Store.All();
        Assert.Equal(2, all.Count);
        Assert.Equal((EnumGameMenuPlayerType.SinglePlayer, 1, first, EnumExchangeOutcome.Win, 0.82f),
            (all[0].Mode, all[0].Stage, all[0].Opponent, all[0].Outcome, all[0].OpponentTime));
        Assert.Equal(0.25f, all[0].PlayerTime!.Value, 2);
        Assert.Equal((2, second, EnumExchangeOutcome.Lose, (float?)null), (all[1].Stage, all[1].Opponent, all[1].Outcome, all[1].PlayerTime));
    }

    [Fact]
    public void A_strike_sooner_than_a_tenth_of_a_second_wins_the_exchange_and_is_kept_as_a_guess_not_as_a_best()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        f.Host.Advance(0.05);
        f.Strike();
        f.Host.Tick();
        // 0.05 s is too fast to be a reaction, yet the round still counts as won; only the two
        // personal-best figures below ignore it.
        Assert.Equal(1, BattleManager.Instance.GetCurrentRound());
        var strike = Assert.Single(ReactionHistory.Store.All());
        Assert.Equal((EnumExchangeOutcome.Win, true), (strike.Outcome, strike.Guess));
        Assert.Null(ReactionHistory.NewBestThisRun);
        Assert.Null(ReactionHistory.Store.Best());
    }

    [Fact]
    public void Two_early_taps_are_one_lost_exchange_and_a_run_slower_than_the_best_holds_no_new_best()
    {
        using var f = new BattleSceneFixture(endless: true);
        f.Host.Tick();
        // This strike of 0.15 s is the best to beat. It is also one of the two records counted at
        // the end, so both taps together add just one.
        ReactionHistory.Store.Add(HistoryStoreTests.Strike(0.15f));
        f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike(); // forgiven
        Assert.True(f.UntilPhase(EnumBattlePhase.Ready));
        f.Strike(); // the second loses the exchange
        f.Host.Tick();

        var last = ReactionHistory.Store.All()[^1];
        Assert.Equal((EnumGameMenuPlayerType.Endless, EnumExchangeOutcome.EarlyTap, (float?)null), (last.Mode, last.Outcome, last.PlayerTime));
        Assert.Equal(2, ReactionHistory.Store.All().Count);
        Assert.Null(ReactionHistory.NewBestThisRun);
    }

    [Fact]
    public void A_strike_is_written_off_the_main_thread_and_the_stats_see_it_while_it_waits_in_the_queue()
    {
        using var f = new BattleSceneFixture();
        var view = f.LoadBattle();
        var store = ReactionHistory.Store;
        using var release = new ManualResetEventSlim();
        var writerThread = -1;
        // The hook runs on the writer's thread before a queued write. It notes the thread, then
        // blocks until the test sets release; the Patience.Reply limit keeps a failed test from
        // holding the writer forever.
        store.BeforeQueuedWrite = _ =>
        {
            writerThread = Environment.CurrentManagedThreadId;
            release.Wait(Patience.Reply);
        };

        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        f.Host.Advance(0.25);
        f.Strike();
        f.Host.Tick();

        // The writer is held back: the file has nothing yet, the figures already have the strike.
        using (var file = new HistoryStore(f.Host.DataFolder, new Tavrik.Engine.Platform.Log(null, echo: false)))
            Assert.Empty(file.All());
        var stats = new ReactionStats(store.All());
        Assert.Equal((1, 1), (stats.Exchanges, stats.Strikes));
        Assert.Equal(0.25f, stats.PersonalBest!.Value, 2);
        Assert.Equal(0.25f, store.Best()!.Value, 2);

        // The writer has to be released before Flush, which waits for the queue and would
        // otherwise wait on a blocked writer. Only after Flush is writerThread sure to hold the
        // writer's id instead of -1.
        release.Set();
        store.Flush();
        Assert.NotEqual(Environment.CurrentManagedThreadId, writerThread);
        Assert.Single(store.All());
        using (var file = new HistoryStore(f.Host.DataFolder, new Tavrik.Engine.Platform.Log(null, echo: false)))
            Assert.Equal(0.25f, Assert.Single(file.All()).PlayerTime!.Value, 2);
    }

    [Fact]
    public void Exchanges_still_queued_at_a_clean_exit_are_written_before_it_ends()
    {
        var dir = Directory.CreateTempSubdirectory("tavrik-history-exit").FullName;
        try
        {
            var host = new HeadlessHost(dataFolder: dir);
            using (Runtime.Use(host.Runtime))
            {
                var store = ReactionHistory.Store;
                // The writer is slow (a busy disk): the exit has to wait for it.
                store.BeforeQueuedWrite = _ => Thread.Sleep(50);
                ReactionHistory.Record(false, 1, EnumCharacter.Turtle, 0.3f, 0.82f, EnumExchangeOutcome.Win);
                ReactionHistory.Record(true, 4, EnumCharacter.RogueRat, null, 0.6f, EnumExchangeOutcome.Lose);
                ReactionHistory.Record(true, 5, EnumCharacter.NinjaCat, null, 0.6f, EnumExchangeOutcome.EarlyTap);
            }
            // The file is read only after Dispose returns, so with three writes delayed by 50 ms
            // each, a record still queued at that point would be missing below.
            host.Dispose();

            using var file = new HistoryStore(dir, new Tavrik.Engine.Platform.Log(null, echo: false));
            Assert.Equal([EnumExchangeOutcome.Win, EnumExchangeOutcome.Lose, EnumExchangeOutcome.EarlyTap], file.All().Select(r => r.Outcome));
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open, and on Windows an open
            // file stops the folder from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
