/*
 * Checks how the static HighScore stores the pending score, its id, the best score ever and one
 * send flag per ranking. Its state lives in the stored settings of the running HeadlessHost, so
 * each test creates a host before the first call and a new host starts empty unless it is given an
 * earlier data folder. The pending score can be replaced by a lower one or set to zero, while the
 * best ever only rises. An id belongs to a stored positive score and outlives the reset to zero.
 */
using Game.Scripts.Results;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;

namespace Tavrik.Tests.Results;

public class HighScoreTests
{
    /// <summary>
    /// Replaces random ids with a running number, so a test can tell how many were handed out: the
    /// first ends in 1, the second in 2.
    /// </summary>
    private sealed class CountingIds : Rng
    {
        private int _n;
        public override string NewUuid() => $"00000000-0000-4000-8000-{++_n:000000000000}";
    }

    private static readonly RankingType[] AllRankings = [RankingType.All, RankingType.Daily, RankingType.Weekly];

    [Fact]
    public void A_fresh_install_has_no_score_no_ids_and_no_pending_sends()
    {
        using var host = new HeadlessHost();
        Assert.Equal((0, false, "", 0, ""), (HighScore.GetHighScore(), HighScore.GetHasHighScore(), HighScore.GetHighScoreHash(), HighScore.GetHighestScore(), HighScore.GetHighestScoreHash()));
        Assert.All(AllRankings, r => Assert.False(HighScore.GetSendRank(r)));
        // The comparison is strict, so with nothing stored 1 is higher and 0 is not.
        Assert.True(HighScore.IsHigherScore(1));
        Assert.False(HighScore.IsHigherScore(0));
    }

    [Fact]
    public void Every_positive_score_gets_a_new_id_but_only_a_better_one_becomes_the_best_ever()
    {
        using var host = new HeadlessHost(random: new CountingIds());
        HighScore.SetHighScore(5);
        var first = HighScore.GetHighScoreHash();
        Assert.Equal("00000000-0000-4000-8000-000000000001", first);
        Assert.Equal((5, true, 5, first), (HighScore.GetHighScore(), HighScore.GetHasHighScore(), HighScore.GetHighestScore(), HighScore.GetHighestScoreHash()));

        // A lower score still replaces the pending one and takes the second id; only the best pair
        // is kept.
        HighScore.SetHighScore(3);
        Assert.Equal(3, HighScore.GetHighScore());
        Assert.NotEqual(first, HighScore.GetHighScoreHash());
        Assert.Equal((5, first), (HighScore.GetHighestScore(), HighScore.GetHighestScoreHash()));

        HighScore.SetHighScore(5); // equal to the best: the best keeps its id
        // It ends in 3 because each of the three stores, 5, 3 and 5, used up one id.
        Assert.Equal("00000000-0000-4000-8000-000000000003", HighScore.GetHighScoreHash());
        Assert.Equal(first, HighScore.GetHighestScoreHash());
    }

    [Fact]
    public void Once_every_ranking_has_the_score_it_returns_to_zero_and_keeps_its_id()
    {
        using var host = new HeadlessHost();
        HighScore.SetHighScore(7);
        foreach (var r in AllRankings) HighScore.SetSendRank(r, true);
        var id = HighScore.GetHighScoreHash();
        // The shape of a random UUID: version digit 4, then a variant digit of 8, 9, a or b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);

        foreach (var r in AllRankings)
        {
            HighScore.SetSendRank(r, false);
            // The condition holds only after the last of the three flags is lowered, so the score
            // stays 7 for the first two rounds.
            if (AllRankings.All(x => !HighScore.GetSendRank(x))) HighScore.SetHighScore(0);
        }
        Assert.Equal((0, false, id), (HighScore.GetHighScore(), HighScore.GetHasHighScore(), HighScore.GetHighScoreHash()));
        Assert.Equal(7, HighScore.GetHighestScore());
        Assert.True(HighScore.IsHigherScore(1));
    }

    [Theory]
    [InlineData(RankingType.Daily, "SendRankDaily")]
    [InlineData(RankingType.Weekly, "SendRankWeekly")]
    [InlineData(RankingType.All, "SendRankAll")]
    public void Each_ranking_has_its_own_stored_send_flag(RankingType type, string key)
    {
        using var host = new HeadlessHost();
        Assert.Equal(key, HighScore.GetSendRankName(type));
        HighScore.SetSendRank(type, true);
        Assert.Equal(1, host.Runtime.Prefs.GetInt(key));
        // Exactly the chosen flag may be up: for Daily both sides read false, true, false.
        Assert.Equal(AllRankings.Select(r => r == type), AllRankings.Select(HighScore.GetSendRank));
    }

    [Fact]
    public void Stored_values_are_read_leniently_and_survive_a_restart()
    {
        // Both hosts share this folder; that is what makes the second one a restart.
        var folder = Directory.CreateTempSubdirectory("tavrik-highscore-").FullName;
        try
        {
            using (var host = new HeadlessHost(dataFolder: folder))
            {
                HighScore.SetHighScore(4);
                HighScore.SetSendRank(RankingType.Weekly, true);
                host.Tick(); // stored settings are written at the end of the frame
            }
            using (var host = new HeadlessHost(dataFolder: folder))
            {
                Assert.Equal((4, true, true), (HighScore.GetHighScore(), HighScore.GetHasHighScore(), HighScore.GetSendRank(RankingType.Weekly)));
                // Writes values that HighScore would not store itself: a negative score is read as
                // 0, and a flag holding 2 or -1 counts as set.
                host.Runtime.Prefs.SetInt(HighScore.HIGH_SCORE, -3);
                host.Runtime.Prefs.SetInt(HighScore.HAS_HIGH_SCORE, 2);
                host.Runtime.Prefs.SetInt(HighScore.SEND_RANK_DAILY, -1);
                Assert.Equal((0, true, true), (HighScore.GetHighScore(), HighScore.GetHasHighScore(), HighScore.GetSendRank(RankingType.Daily)));
            }
        }
        finally
        {
            // A folder that is still in use must not turn a passed test into a failure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
