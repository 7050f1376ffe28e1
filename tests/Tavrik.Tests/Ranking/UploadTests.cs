/*
 * Plays the end of an Endless run with the real ranking requests writing to an SQLite file in the
 * host's data folder. Install must come before the battle result is shown, because that is when
 * scores are sent. The tests then look at both ends: the stored score and its flags on the device,
 * and the entries read straight from the provider.
 */
using Game.Platform;
using Game.Scripts.Battle;
using Game.Scripts.Ranking;
using Game.Scripts.Results;
using Tavrik.Services.Ranking;
using Tavrik.Tests.Results;

namespace Tavrik.Tests.Ranking;

/// <summary>The end of an Endless run on the real battle screen, with the rankings installed over the embedded database.</summary>
[Collection(RealThreads.Name)]
public sealed class UploadTests
{
    /// <summary>
    /// The database is returned so that a test can write and read entries through its Provider,
    /// past the ranking code, and draw fresh keys from its Keys.
    /// </summary>
    private static TreeDatabase Install(EndOfRunFixture f)
    {
        var db = new TreeDatabase(new SqliteTreeDatabase(Path.Combine(f.Host.DataFolder, SqliteTreeDatabase.FileName)), f.Host.Runtime);
        TreeDatabase.Install(db);
        Rankings.Install(new EndlessRankingRequests());
        return db;
    }

    [Fact]
    public async Task A_new_best_with_a_name_reaches_all_three_rankings_and_the_popup_shows_the_top_percentage()
    {
        using var f = new EndOfRunFixture(endless: true);
        var db = Install(f);
        Player.SetName("Rizoda");
        // Someone else's entries are there already, and one damaged record that must not hide the ranking.
        var all = db.Provider;
        // Scores 10 to 18, so the player's 5 comes last.
        for (var i = 0; i < 9; i++) await all.SetJsonAsync(["TavrikRanking", "All", "All", db.Keys.Next()], new RankNode("p" + i, 10 + i, "h" + i, "FR").ToJson());
        await all.SetJsonAsync(["TavrikRanking", "All", "All", db.Keys.Next()], "{broken");
        // This one parses as JSON, but the name is an escape for half a surrogate pair, which is
        // not valid text.
        await all.SetJsonAsync(["TavrikRanking", "All", "All", db.Keys.Next()], "{\"RankName\":\"\\udfff\",\"RankScore\":12}");
        var view = f.LoadBattle();
        view.EndlessBattleResult("Game Over!", 5, EnumCharacter.Frog, EnumCharacter.Turtle);
        // Taken before the wait, which ends only when the stored score has gone back to 0; the
        // uploaded entries are recognised by this id.
        var id = HighScore.GetHighScoreHash();
        var popup = view.ResultPopup!;

        // The uploads and the read finish outside the test's own calls, so the host is pumped
        // until both results show.
        Assert.True(Pump.Until(f.Host, () => HighScore.GetHighScore() == 0 && popup.percentageText.GameObject.ActiveSelf));
        Assert.All(RankingFixture.AllTypes, t => Assert.False(HighScore.GetSendRank(t)));
        foreach (var type in RankingFixture.AllTypes)
        {
            // Each ranking type files its entries under a child key of its own, so the key is
            // asked for by type.
            var key = EndlessRanking.CreateInstance(type).RankingTypeChildKey();
            var entries = RankNode.ReadAll(await all.ReadAsync(["TavrikRanking", type.ToString(), key]), null);
            Assert.Contains(entries, e => e.UHash == id && e.RankScore == 5 && e.RankName == "Rizoda");
        }
        // Last of ten real entries (the damaged ones are skipped): place index 9 of 10, or of 9 + its own.
        Assert.Matches("top (90|100)%", popup.percentageText.Content);
        Assert.True(f.Host.Runtime.Log.Contains("skipped ranking entry"));
    }

    [Fact]
    public async Task Without_a_name_nothing_is_sent_and_the_flags_stay_up()
    {
        using var f = new EndOfRunFixture(endless: true);
        var db = Install(f);
        var view = f.LoadBattle();
        view.EndlessBattleResult("Game Over!", 3, EnumCharacter.Frog, EnumCharacter.Turtle);
        // Leaves time for a send that should not happen to show itself.
        f.Host.Advance(0.2);
        Assert.All(RankingFixture.AllTypes, t => Assert.True(HighScore.GetSendRank(t)));
        // The score stays stored, so it is still there to be sent once a name exists.
        Assert.Equal(3, HighScore.GetHighScore());
        Assert.Equal(0, (await db.Provider.ReadAsync(["TavrikRanking", "All", "All"])).ChildrenCount);
    }
}
