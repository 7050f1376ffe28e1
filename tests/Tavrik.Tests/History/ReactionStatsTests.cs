/*
 * Checks the figures ReactionStats derives from a list of exchanges: best, median, quartiles,
 * daily trend, win rates and histogram bins. The records come from Strike and Lost in
 * HistoryStoreTests, so no database is involved. The expected numbers rest on two rules: guesses
 * and losses count only in win rates, and the recent figures look at the last 50 strikes alone.
 */
using Game.Core.History;
using Game.Scripts.Battle;
using static Tavrik.Tests.History.HistoryStoreTests;

namespace Tavrik.Tests.History;

public class ReactionStatsTests
{
    [Fact]
    public void An_empty_history_has_no_best_median_trend_or_rates()
    {
        var stats = new ReactionStats([]);
        Assert.Null(stats.PersonalBest);
        Assert.Null(stats.RecentMedian);
        Assert.Empty(stats.Trend);
        Assert.Empty(stats.WinRates);
    }

    [Fact]
    public void The_median_and_middle_half_cover_only_the_last_50_strikes_and_losses_count_only_in_win_rates()
    {
        // 60 strikes: ten slow old ones, then 50 from 0.200 to 0.249 s; misses and early taps in between.
        var history = new List<ExchangeRecord>();
        for (var i = 0; i < 10; i++) history.Add(Strike(0.9f, EnumCharacter.Turtle, day: 1));
        for (var i = 0; i < 50; i++)
        {
            // i / 25 is a whole-number division, so the first 25 strikes fall on day 2 and the
            // rest on day 3. Even i meets RogueRat, which also wins at i = 0, 10, 20, 30 and 40.
            history.Add(Strike(0.200f + i / 1000f, i % 2 == 0 ? EnumCharacter.RogueRat : EnumCharacter.Turtle, day: 2 + i / 25));
            if (i % 10 == 0) history.Add(Lost(EnumCharacter.RogueRat, day: 2));
        }
        history.Add(Lost(EnumCharacter.NinjaCat, day: 3, outcome: EnumExchangeOutcome.EarlyTap));

        var stats = new ReactionStats(history);
        Assert.Equal(0.200f, stats.PersonalBest);
        Assert.Equal(50, stats.RecentStrikes);
        // With 50 sorted times the median lies midway between 0.224 and 0.225. The quartiles are
        // interpolated at positions 12.25 and 36.75 of 0 to 49, giving 0.21225 and 0.23675.
        Assert.Equal(0.2245f, stats.RecentMedian!.Value, 4);
        Assert.Equal(0.21225f, stats.RecentLowerQuartile!.Value, 4);
        Assert.Equal(0.23675f, stats.RecentUpperQuartile!.Value, 4);

        Assert.Equal([(new DateOnly(2026, 3, 1), 10), (new DateOnly(2026, 3, 2), 25), (new DateOnly(2026, 3, 3), 25)],
            stats.Trend.Select(d => (d.Day, d.Strikes)));
        Assert.Equal(0.9f, stats.Trend[0].Median);

        // Win rates cover the whole history: Turtle has 10 old and 25 recent wins, RogueRat 25
        // wins and 5 losses.
        Assert.Equal([(EnumCharacter.Turtle, 35, 35), (EnumCharacter.RogueRat, 25, 30), (EnumCharacter.NinjaCat, 0, 1)],
            stats.WinRates.Select(r => (r.Opponent, r.Won, r.Fought)));
        Assert.Equal(60, Enumerable.Range(0, ReactionStats.BinCount).Sum(stats.BinTotal));
    }

    [Fact]
    public void A_guess_wins_its_exchange_but_is_no_reaction_for_the_best_the_median_the_histogram_or_the_days()
    {
        // The first two are guesses, so the median is that of 0.1 and 0.25, and day 1 drops out of
        // the trend.
        var stats = new ReactionStats([Strike(0.012f, day: 1), Strike(0.099f, day: 1), Strike(0.25f, day: 2), Strike(0.1f, day: 2)]);
        Assert.Equal(0.1f, stats.PersonalBest);
        Assert.Equal(2, stats.RecentStrikes);
        Assert.Equal(0.175f, stats.RecentMedian!.Value, 4);
        Assert.Equal(2, Enumerable.Range(0, ReactionStats.BinCount).Sum(stats.BinTotal));
        Assert.Equal([new DateOnly(2026, 3, 2)], stats.Trend.Select(d => d.Day));
        Assert.Equal([(EnumCharacter.Turtle, 4, 4)], stats.WinRates.Select(r => (r.Opponent, r.Won, r.Fought)));
    }

    /// <summary>
    /// The bin is the time above 0.1 s divided by 0.02, rounded down and held within 0 to 24: 0.273
    /// gives 8.65, so bin 8.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0)]
    [InlineData(0.10f, 0)]
    [InlineData(0.119f, 0)]
    [InlineData(0.12f, 1)]
    [InlineData(0.273f, 8)]
    [InlineData(0.58f, 24)]
    [InlineData(3f, 24)]
    public void Strikes_fall_into_20_ms_bins_from_a_tenth_of_a_second_with_the_slowest_in_the_last(float time, int bin) =>
        Assert.Equal(bin, ReactionStats.Bin(time));
}
