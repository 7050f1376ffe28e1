/*
 * Checks how an endless run picks its opponents and keeps its score, with the random draws
 * scripted through the fixture. The theory pins the draw table; the other tests queue draws,
 * attach the recording view, which starts the run, and play exchanges by winning or losing them.
 * Results are read from the view's recorded calls, the analytics lines and the unlock list.
 */
using Game.Scripts.Battle;

namespace Tavrik.Tests.Duel;

public class EndlessDuelTests
{
    /// <summary>
    /// Each pair gives the first and last number of one fighter's range. The ranges shrink from 14
    /// numbers for Turtle to 5 for FrogSensei and together fill 1 to 100, so a number is also a
    /// chance in percent.
    /// </summary>
    [Theory]
    [InlineData(1, EnumCharacter.Turtle)]
    [InlineData(14, EnumCharacter.Turtle)]
    [InlineData(15, EnumCharacter.RogueRat)]
    [InlineData(28, EnumCharacter.RogueRat)]
    [InlineData(29, EnumCharacter.BakerBear)]
    [InlineData(42, EnumCharacter.BakerBear)]
    [InlineData(43, EnumCharacter.DelinquentDuck)]
    [InlineData(54, EnumCharacter.DelinquentDuck)]
    [InlineData(55, EnumCharacter.WolfKnight)]
    [InlineData(65, EnumCharacter.WolfKnight)]
    [InlineData(66, EnumCharacter.KungFuMonkey)]
    [InlineData(74, EnumCharacter.KungFuMonkey)]
    [InlineData(75, EnumCharacter.Sparrow)]
    [InlineData(82, EnumCharacter.Sparrow)]
    [InlineData(83, EnumCharacter.NinjaCat)]
    [InlineData(89, EnumCharacter.NinjaCat)]
    [InlineData(90, EnumCharacter.NEETs)]
    [InlineData(95, EnumCharacter.NEETs)]
    [InlineData(96, EnumCharacter.FrogSensei)]
    [InlineData(100, EnumCharacter.FrogSensei)]
    public void Each_range_of_the_weighted_draw_gives_its_fighter(int r, EnumCharacter expected)
    {
        using var duel = new DuelFixture();
        Assert.Equal(expected, CharacterManager.Instance.GetCharacter(BattleCharacter.DrawEndlessIndex(r)));
    }

    [Fact]
    public void An_endless_run_with_continues_counts_defeated_opponents_and_meets_the_winner_again()
    {
        using var duel = new DuelFixture(endless: true);
        // Draws: WolfKnight, then NinjaCat (who wins); after the continue a fresh draw is ignored.
        foreach (var r in new[] { 60, 85, 1, 97 }) duel.Rng.Ints.Enqueue(r);
        // The draws are queued before the run starts, because an empty queue gives the low end, 1,
        // which means Turtle.
        var view = duel.Attach();
        Assert.True(view.Has("ShowHideDefeatedEnemies True"));

        duel.WinExchange();
        var won = duel.Now;
        Assert.True(duel.Host.AdvanceUntil(() => view.Has("ShowDefeatedEnemies 1"), 2));
        Assert.Equal(1.0, view.TimeOf("ShowDefeatedEnemies 1") - won, 2);

        duel.LoseExchange();
        Assert.Equal(EnumCharacter.NinjaCat, view.Enemy!.Character);
        Assert.True(duel.Host.AdvanceUntil(() => view.OnLoseOutcome is not null, 2));
        view.OnLoseOutcome!(true);
        // Cleared so that the later wait for an outcome sees the second defeat and not this one.
        view.OnLoseOutcome = null;
        view.AfterAds!();
        Assert.True(duel.UntilReady());
        // The draw of 1 was used up here and would have given Turtle; the winner comes back all
        // the same.
        Assert.Equal(EnumCharacter.NinjaCat, view.Enemy!.Character);
        Assert.Equal(0.26f, duel.Manager.CpuAttackTime);

        duel.WinExchange();
        Assert.True(duel.UntilReady());
        Assert.Equal(EnumCharacter.FrogSensei, view.Enemy!.Character);
        duel.LoseExchange();
        Assert.True(duel.Host.AdvanceUntil(() => view.OnLoseOutcome is not null, 2));
        view.OnLoseOutcome!(false);
        duel.Host.Advance(2.5);

        Assert.Equal(["WolfKnight", "NinjaCat", "NinjaCat", "FrogSensei"],
            view.Calls.Where(c => c.Call.StartsWith("Opponent ", StringComparison.Ordinal)).Select(c => c.Call[9..]));
        Assert.True(view.Has("ShowDefeatedEnemies 2"));
        Assert.True(view.Has("EndlessBattleResult Game Over! 2 Frog FrogSensei"));
        // The stage is one more than the opponents beaten: 2 after the first win, 3 after the
        // second.
        Assert.Equal(["ContinueEndless stage=2", "EndEndless stage=3"], duel.Analytics.Lines);
        // Places 5 and 8, counted from 0, are the beaten WolfKnight and NinjaCat. FrogSensei won,
        // so the last place stays 0.
        Assert.Equal("1,1,0,0,0,1,0,0,1,0,0", duel.UnlockList);
        Assert.All(duel.Manager.PlayerWinStatus, t => Assert.Equal(new TapInfo(null, null), t));
        // Every opponent is drawn from 1 to 100, both included.
        Assert.Equal(4, duel.Rng.IntRanges.Count);
        // The upper end of an integer draw is exclusive, hence 101.
        Assert.All(duel.Rng.IntRanges, range => Assert.Equal((1, 101), range));
    }

    [Fact]
    public void A_run_that_begins_after_a_lost_one_meets_the_rogue_rat_first()
    {
        using var duel = new DuelFixture(endless: true);
        duel.Manager.IsLost = true; // left over from the run before, which ended in a loss
        // A draw of 1 means Turtle, so meeting RogueRat shows that the draw does not decide this
        // first opponent.
        duel.Rng.Ints.Enqueue(1);
        var view = duel.Attach();
        Assert.True(duel.UntilReady());
        Assert.Equal(EnumCharacter.RogueRat, view.Enemy!.Character);
        Assert.Equal(0.6f, duel.Manager.CpuAttackTime);
    }
}
