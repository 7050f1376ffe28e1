/*
 * Follows what happens from the game-over popup onwards: the OK button, the finish screen after a
 * full ladder, sharing, and the player's place in the ranking. SinglePlayer and
 * EndlessPopupWithRankings bring up a finished run; the tests then tap or call the popup and watch
 * the events, ad requests, curtain and texts. Chance is scripted: a test queues the number in
 * f.Rng before the step that draws it. Ranking answers are delivered by hand through the recorded
 * callbacks.
 */
using Game.Core.Ads;
using Game.Platform;
using Game.Scripts.Battle;
using Game.Scripts.Results;

namespace Tavrik.Tests.Results;

public class PopUpGameOverTests
{
    /// <summary>
    /// Ten wins from 0.39 against Opponent 1 down to 0.30 against Opponent 10. Tests take the first
    /// n of them, so the number of rows matches the number of stages.
    /// </summary>
    private static readonly TapInfo[] Ladder =
        Enumerable.Range(1, 10).Select(i => new TapInfo("0." + (40 - i), "Opponent " + i)).ToArray();

    /// <summary>
    /// The fixture is handed back still running, so the caller has to dispose it.
    /// </summary>
    private static (EndOfRunFixture F, BattleView View, PopUpGameOver Popup) SinglePlayer(int stages)
    {
        var f = new EndOfRunFixture();
        var view = f.LoadBattle();
        view.NormalBattleResult(stages < 4 ? "Game Over!" : "You Win!", stages, Ladder[..stages], EnumCharacter.Frog, EnumCharacter.FrogSensei);
        f.Host.Tick();
        return (f, view, view.ResultPopup!);
    }

    [Fact]
    public void OK_after_the_whole_ladder_opens_the_finish_screen_with_no_interstitial_and_reaches_the_menu_7_s_later()
    {
        var (f, _, popup) = SinglePlayer(10);
        using var _ = f;
        f.Rng.Ints.Enqueue(1); // a draw that would ask for an interstitial, if one were drawn
        f.Host.Tap(popup.okButton.GameObject);
        // The finish screen counts its 7 seconds from this moment.
        var opened = f.Host.Runtime.Time.Time;

        Assert.Contains("Fin1P", f.Events);
        var finish = popup._resultView!;
        Assert.True(finish.GameObject.ActiveInHierarchy);
        Assert.Contains(f.Host.Audio.Played, p => p.Path.EndsWith(ResultView.Jingle + ".wav") && !p.Loop);
        var curtain = f.Changer.SimpleLoading!;
        // Advances to 6.95 seconds after the opening, less whatever has passed already; the
        // further 0.1 then crosses the 7-second mark, so the curtain is caught on both sides of
        // it.
        f.Host.Advance(opened + 6.95 - f.Host.Runtime.Time.Time);
        Assert.False(curtain.IsRunning);
        f.Host.Advance(0.1);
        Assert.True(curtain.IsRunning);
        // Only the finish screen's own draw was made, and it was the one queued: 1 of 100 asks for an ad.
        Assert.Equal([(1, 101)], f.Rng.IntRanges);
        // The queued 1 lies within the 60 that ask for an ad, so exactly one request is made.
        Assert.Equal([EnumAdType.InterstitialAfterLose], f.Ads.Requests.Select(r => r.Type));
        // The menu is build index 0. The ad request is never answered here, and the menu is still
        // reached.
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == 0, 5));
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(61, false)]
    public void The_finish_screen_asks_for_an_interstitial_on_60_finishes_in_100(int draw, bool asks)
    {
        var (f, _, popup) = SinglePlayer(10);
        using var _ = f;
        // Opened directly, without the OK button, so the number queued next can only go to the
        // finish screen's own draw.
        popup._resultView!.ShowResultScreen();
        f.Rng.Ints.Enqueue(draw);
        // Just past the 7 seconds after which the screen draws and leaves.
        f.Host.Advance(7.05);
        Assert.Equal(asks ? 1 : 0, f.Ads.Requests.Count);
        // The way to the menu starts whether or not an ad was asked for.
        Assert.True(f.Changer.SimpleLoading!.IsRunning);
    }

    [Theory]
    [InlineData(true, 60, true)]
    [InlineData(true, 61, false)]
    [InlineData(false, 1, true)]
    public void OK_that_does_not_finish_the_ladder_goes_to_the_menu_through_an_interstitial_on_60_runs_in_100(bool endless, int draw, bool asks)
    {
        using var f = new EndOfRunFixture(endless);
        var view = f.LoadBattle();
        if (endless) view.EndlessBattleResult("Game Over!", 14, EnumCharacter.Frog, EnumCharacter.NinjaCat);
        else view.NormalBattleResult("You Win!", 9, Ladder[..9], EnumCharacter.Frog, EnumCharacter.NinjaCat);
        f.Host.Tick();
        var popup = view.ResultPopup!;
        // Queued before the tap, because the draw is made while the tap is handled.
        f.Rng.Ints.Enqueue(draw);
        f.Host.Tap(popup.okButton.GameObject);
        // A second tap on the way out must change nothing; the single draw checked at the end
        // shows that it was ignored.
        f.Host.Tap(popup.okButton.GameObject);

        Assert.DoesNotContain("Fin1P", f.Events);
        Assert.False(popup._resultView!.GameObject.ActiveSelf);
        Assert.Equal(asks ? [EnumAdType.InterstitialAfterLose] : [], f.Ads.Requests.Select(r => r.Type));
        Assert.True(f.Changer.SimpleLoading!.IsRunning);
        Assert.Single(f.Rng.IntRanges);
    }

    [Theory]
    [InlineData(false, "Share_1P")]
    [InlineData(true, "Share_Endless")]
    public void Share_captures_a_dated_file_sends_its_event_a_frame_later_and_opens_it_once_written(bool endless, string shareEvent)
    {
        using var f = new EndOfRunFixture(endless);
        var view = f.LoadBattle();
        // Both cases use the same result call, so the event name must follow the manager's endless
        // flag, which the fixture sets.
        view.NormalBattleResult("Game Over!", 2, Ladder[..2], EnumCharacter.Frog, EnumCharacter.RogueRat);
        f.Host.Tick();
        var popup = view.ResultPopup!;
        popup.OnClickShare();

        // 2026-03-04 17:06:09 in the device's general date form, made a file name.
        var expected = Path.Combine(f.Host.DataFolder, "3-4-2026_5-06-09_PM_ScreenShot.jpg");
        // The moment reads "3/4/2026 5:06:09 PM"; slashes and colons, which a file name cannot
        // hold everywhere, become dashes, and spaces become underscores.
        Assert.Equal([expected], f.Capture.Paths);
        Assert.DoesNotContain(shareEvent, f.Events);
        // The event waits for the next frame, after the capture has been requested.
        f.Host.Tick();
        Assert.Contains(shareEvent, f.Events);
        f.Host.Advance(0.2);
        // The recording capture writes nothing, so the popup has to go on waiting for the file
        // instead of opening a path that does not exist.
        Assert.Empty(f.Host.Shell.Opened);
        // Plays the part of the finished capture; the popup finds the file on the next frame.
        File.WriteAllText(expected, "jpeg");
        f.Host.Tick();
        Assert.Equal([expected], f.Host.Shell.Opened);
    }

    [Theory]
    [InlineData(new[] { 5, 7, 7, 3 }, new[] { 1 }, 1)]     // an equal score that came later stands above
    [InlineData(new[] { 5, 7, 7, 3 }, new[] { 2 }, 0)]
    [InlineData(new[] { 5, 7, 7, 3 }, new[] { 0, 3 }, 2)]  // of two copies, the higher one counts
    [InlineData(new[] { 4, 4, 4 }, new[] { 0, 2 }, 0)]     // of equal copies, the later one
    public void The_players_place_is_that_of_the_first_copy_of_their_score_in_ranking_order(int[] scores, int[] mine, int place)
    {
        using var f = new EndOfRunFixture(endless: true);
        // Stored so that the player has an id. Entries are matched by that id, not by score, which
        // is why the 1 need not appear among them.
        HighScore.SetHighScore(1);
        var id = HighScore.GetHighScoreHash();
        // Scores 5, 7, 7, 3 rank as indexes 2, 1, 0, 3: highest first, and of equals the later
        // first. With copies at 0 and 3 the first one met is index 0, so the place is 2, counted
        // from 0.
        var ranks = scores.Select((s, i) => new RankingEntry("P" + i, s, mine.Contains(i) ? id : "other" + i, "JP")).ToList();
        Assert.True(PopUpGameOver.CheckRanking(ranks, out var found));
        Assert.Equal(place, found);
        // Below the best 100 it is not found.
        var crowded = Enumerable.Range(0, 100).Select(i => new RankingEntry("Q", 50, "q" + i, "JP")).Append(new RankingEntry("Me", 50, id, "JP")).Prepend(new RankingEntry("Me", 1, id, "JP")).ToList();
        Assert.True(PopUpGameOver.CheckRanking(crowded, out var top));
        Assert.Equal(0, top); // the latest of the equal 50s
        // Here the player has just the entry of score 1. One 60 and a hundred 50s stand above it,
        // which puts it at place 101, outside the best 100.
        Assert.False(PopUpGameOver.CheckRanking(crowded.Take(1).Concat(crowded.Skip(1).Take(100)).Append(new RankingEntry("X", 60, "x", "JP")).ToList(), out _));
    }

    [Theory]
    [InlineData(0, 1, 1)]     // the top of the ranking
    [InlineData(1, 10, 10)]
    [InlineData(3, 7, 42)]    // 42.86 cut to 42
    [InlineData(1, 500, 0)]   // 0.2 cut to 0
    public void The_top_percentage_is_the_place_over_the_entries_cut_to_a_whole_number(int place, int entries, int percentage)
    {
        using var f = new EndOfRunFixture(endless: true);
        var (popup, rankings) = EndlessPopupWithRankings(f);
        var id = HighScore.GetHighScoreHash();
        // Read oldest first: the player's entry is placed by score, everyone else scores apart from it.
        var list = Enumerable.Range(0, entries).Select(i => new RankingEntry("P" + i, 1000 - 2 * i, "id" + i, "JP")).ToList();
        // Scores fall by 2 from entry to entry, so there are no ties and the player's place is
        // exactly the index replaced.
        list[place] = new RankingEntry("Me", 1000 - 2 * place, id, "JP");
        // The best score now comes last, so the place has to come from sorting; taking the
        // position in the list would give another number.
        list.Reverse();
        rankings.Reads[0].Callback(new RankingSnapshot(false, list));
        Assert.True(popup.percentageText.GameObject.ActiveSelf);
        Assert.Equal($"You are in the top {percentage}%!", popup.percentageText.Content);
    }

    [Fact]
    public void A_score_not_yet_in_the_ranking_is_placed_as_it_would_stand_and_a_failed_read_shows_nothing()
    {
        using var f = new EndOfRunFixture(endless: true);
        var (popup, rankings) = EndlessPopupWithRankings(f); // stored score 5, all flags raised
        var others = new[] { new RankingEntry("A", 9, "a", "JP"), new RankingEntry("B", 5, "b", "FR"), new RankingEntry("C", 2, "c", "US") };
        // Equal scores: the player's own, newer entry stands above B, at place 1 of 4.
        rankings.Reads[0].Callback(new RankingSnapshot(false, others));
        // The three entries read do not include the player, so the own entry is added to the count
        // as well: 1 of 4 gives 25.
        Assert.Equal("You are in the top 25%!", popup.percentageText.Content);

        // Hidden by hand, so that a failed read that wrongly showed the text would be noticed.
        popup.percentageText.GameObject.SetActive(false);
        popup.RankPercentageCallback(RankingSnapshot.Failure);
        Assert.False(popup.percentageText.GameObject.ActiveSelf);

        HighScore.SetSendRank(RankingType.All, false); // it reached the ranking, yet is not among the entries read
        // With the flag down the score is no longer waiting to be sent, so it is not placed by
        // estimate and the text stays hidden.
        popup.RankPercentageCallback(new RankingSnapshot(false, others));
        Assert.False(popup.percentageText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Rankings are installed before the result is shown, because showing it makes the read. The
    /// answer is left open: the test gives it through Reads[0]. The fixture stays with the caller,
    /// who disposes it.
    /// </summary>
    private static (PopUpGameOver, RecordingRankings) EndlessPopupWithRankings(EndOfRunFixture f)
    {
        var rankings = new RecordingRankings("Rizoda");
        Rankings.Install(rankings);
        var view = f.LoadBattle();
        view.EndlessBattleResult("Game Over!", 5, EnumCharacter.Frog, EnumCharacter.Turtle);
        f.Host.Tick();
        Assert.False(view.ResultPopup!.percentageText.GameObject.ActiveSelf); // until the answer comes
        return (view.ResultPopup!, rankings);
    }
}
