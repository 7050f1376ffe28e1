/*
 * Runs the battle scene to its end and checks the game-over popup together with what the run
 * leaves behind: the stored best score, its send flags, the ranking requests and the review
 * preference. Most tests load the battle held still and call NormalBattleResult or
 * EndlessBattleResult directly, then read view.ResultPopup; one lets the duel play itself out.
 * Rankings and the stored score have to be set up before the result call, which compares, stores
 * and sends. The last two tests measure the board on screen, with Y growing downwards.
 */
using Game.Core.History;
using Game.Platform;
using Game.Scripts.Battle;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Services.Ads;
using Tavrik.Tests.Ads;

namespace Tavrik.Tests.Results;

public class BattleResultTests
{
    /// <summary>
    /// Times start at 0.20 and rise by 0.01, names count from 0: Taps(3) gives 0.20, 0.21 and 0.22
    /// for Opponent 0 to Opponent 2.
    /// </summary>
    private static TapInfo[] Taps(int n) =>
        Enumerable.Range(0, n).Select(i => new TapInfo((0.2 + i / 100.0).ToString("0.00"), "Opponent " + i)).ToArray();

    // The header is the one the battle manager passes: "Game Over!" below 4 stages, "You Win!" from 4.
    [Theory]
    [InlineData(false, 0, "Game Over!", "No Stage Cleared", false)]
    [InlineData(false, 1, "Game Over!", "1 Stage Cleared", false)]
    [InlineData(false, 3, "Game Over!", "3 Stages Cleared", false)]
    [InlineData(false, 4, "You Win!", "4 Stages Cleared", false)]
    [InlineData(false, 9, "You Win!", "9 Stages Cleared", false)]
    [InlineData(false, 10, "Victory", "All Stages Cleared", true)]
    [InlineData(true, 1, "Game Over!", "1 Enemy Defeated", false)]
    [InlineData(true, 0, "Game Over!", "0 Enemies Defeated", false)]
    [InlineData(true, 12, "Game Over!", "12 Enemies Defeated", false)]
    public void Every_run_closes_on_its_header_summary_and_winner(bool endless, int count, string header, string summary, bool playerWon)
    {
        using var f = new EndOfRunFixture(endless);
        var view = f.LoadBattle();
        if (endless) view.EndlessBattleResult("Game Over!", count, EnumCharacter.Frog, EnumCharacter.WolfKnight);
        else view.NormalBattleResult(count < 4 ? "Game Over!" : "You Win!", count, Taps(count), EnumCharacter.Frog, EnumCharacter.WolfKnight);

        var popup = view.ResultPopup!;
        Assert.Equal(header, popup.header!.Content);
        Assert.Equal(summary, popup.labelDefeated.Content);
        Assert.Equal(playerWon, popup._player1Win.ActiveSelf);
        Assert.Equal(!playerWon, popup._player2Win.ActiveSelf);
        // Turns each of the four container sets into the list of indexes that are active; an index
        // is the character's enum number.
        var shown = new[] { popup._player1WinContainers, popup._player1LoseContainers, popup._player2WinContainers, popup._player2LoseContainers }
            .Select(set => Array.FindAll(Enumerable.Range(0, set.Length).ToArray(), i => set[i].ActiveSelf)).ToArray();
        int[] frog = [(int)EnumCharacter.Frog], wolf = [(int)EnumCharacter.WolfKnight];
        // In the order of the sets above: a win shows Frog among player one's winners and
        // WolfKnight among player two's losers; otherwise Frog is among player one's losers and
        // WolfKnight among player two's winners. The other two sets must be empty, so no second
        // figure is left showing.
        Assert.Equal(playerWon ? [frog, [], [], wolf] : new[] { Array.Empty<int>(), frog, wolf, [] }, shown);
        // The list of times belongs to the stage run alone, and is hidden when no stage was
        // cleared.
        Assert.Equal(count > 0 && !endless, popup.enemiesTapHolder.ActiveSelf);
        Assert.Equal(endless ? 0 : count, popup.enemiesTapContent.GetComponentsInChildren<InstanceEnemiesTap>().Count);
        Assert.Contains(f.Host.Audio.Played, p => p.Path.EndsWith(PopUpGameOver.Music + ".wav") && p.Loop);
    }

    [Fact]
    public void All_ten_stages_list_each_beaten_opponent_with_the_time()
    {
        using var f = new EndOfRunFixture();
        var view = f.LoadBattle();
        view.NormalBattleResult("You Win!", 10, Taps(10), EnumCharacter.Frog, EnumCharacter.FrogSensei);
        var rows = view.ResultPopup!.enemiesTapContent.GetComponentsInChildren<InstanceEnemiesTap>();
        // Compared as pairs in order, so a time beside the wrong opponent fails as well as a
        // missing row.
        Assert.Equal(Taps(10).Select(t => (t.TapCount!, t.TapName!)), rows.Select(r => (r.tapCount!.Content, r.tapName!.Content)));
        // The rows were only just created; a frame passes before their positions are read.
        f.Host.Tick();
        // Laid out top to bottom, none on top of another.
        var tops = rows.Select(r => r.Transform.WorldCorners.TopLeft.Y).ToList();
        Assert.Equal(tops.Order(), tops);
        // Sorted order alone would accept two rows at the same height, so each top must also lie
        // at least 60 below the one before.
        Assert.True(tops.Zip(tops.Skip(1)).All(p => p.Second - p.First >= 60));
    }

    [Fact]
    public void A_new_Endless_best_is_stored_with_its_flags_sent_everywhere_in_order_and_makes_the_review_due()
    {
        using var f = new EndOfRunFixture(endless: true);
        var rankings = new RecordingRankings("Rizoda");
        Rankings.Install(rankings);
        // The best to beat. Its id is read next, because a new best must get an id of its own.
        HighScore.SetHighScore(3);
        var oldId = HighScore.GetHighScoreHash();
        var view = f.LoadBattle();
        view.EndlessBattleResult("Game Over!", 5, EnumCharacter.Frog, EnumCharacter.Turtle);

        Assert.Equal(5, HighScore.GetHighScore());
        Assert.NotEqual(oldId, HighScore.GetHighScoreHash());
        // The flags are still up although the sends were accepted: TrySendRank of the recording
        // rankings returns true but completes nothing, so an accepted request alone must not lower
        // them.
        Assert.All(new[] { RankingType.All, RankingType.Daily, RankingType.Weekly }, t => Assert.True(HighScore.GetSendRank(t)));
        Assert.Equal([RankingType.All, RankingType.Daily, RankingType.Weekly], rankings.Sent);
        Assert.Equal([RankingType.All], rankings.Reads.Select(r => r.Type)); // one read, for the percentage
        Assert.Equal(1, f.Host.Runtime.Prefs.GetInt("ShowReview", 0));
        var popup = view.ResultPopup!;
        Assert.True(popup.highScoreLabel.GameObject.ActiveInHierarchy);
        Assert.Equal("Rizoda", popup.highScoreName.Content);
        // The leaderboard button does not wait for the all-time ranking (offline it would never come).
        Assert.True(popup.leaderboardButton.GameObject.ActiveSelf);
        // The pending read is answered with a failure, which must not take the button away again.
        rankings.Reads[0].Callback(RankingSnapshot.Failure);
        Assert.True(popup.leaderboardButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_name_the_new_best_waits_behind_its_flags_and_the_leaderboard_opens_for_a_name()
    {
        using var f = new EndOfRunFixture(endless: true);
        var rankings = new RecordingRankings();
        Rankings.Install(rankings);
        var view = f.LoadBattle();
        view.EndlessBattleResult("Game Over!", 2, EnumCharacter.Frog, EnumCharacter.Turtle);
        f.Host.Tick();

        Assert.Equal(2, HighScore.GetHighScore());
        Assert.True(HighScore.GetSendRank(RankingType.Weekly));
        // Without a name no send is even tried; the raised flags are what keeps the score due.
        Assert.Empty(rankings.Sent);
        Assert.Equal(0, f.Host.Runtime.Prefs.GetInt("ShowReview", 0));
        // The leaderboard opens over the popup; the name entered there shows in the popup once it is closed.
        var leaderboard = f.Host.Runtime.Scenes.FindComponent<Game.Scripts.Ranking.LeaderboardController>();
        Assert.NotNull(leaderboard);
        // Stands for typing a name: the popup has to ask the rankings again when the leaderboard
        // closes, as it was built while the name was still empty.
        rankings.PlayerName = "Tort";
        leaderboard.OnClickClose();
        Assert.Equal("Tort", view.ResultPopup!.highScoreName.Content);
    }

    [Fact]
    public void Without_rankings_the_flags_are_still_raised_and_the_online_parts_stay_hidden()
    {
        using var f = new EndOfRunFixture(endless: true);
        var view = f.LoadBattle();
        view.EndlessBattleResult("Game Over!", 6, EnumCharacter.Frog, EnumCharacter.Turtle);
        // A second passes so that anything that appears late would be seen.
        f.Host.Advance(1);

        Assert.Equal(6, HighScore.GetHighScore());
        // Raising the flags does not depend on rankings being there, so the score can still be
        // sent later.
        Assert.True(HighScore.GetSendRank(RankingType.All) && HighScore.GetSendRank(RankingType.Daily) && HighScore.GetSendRank(RankingType.Weekly));
        var popup = view.ResultPopup!;
        Assert.True(popup.highScoreLabel.GameObject.ActiveInHierarchy);
        Assert.False(popup.percentageText.GameObject.ActiveSelf);
        Assert.False(popup.leaderboardButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_score_that_does_not_beat_the_stored_one_changes_nothing()
    {
        using var f = new EndOfRunFixture(endless: true);
        var rankings = new RecordingRankings("Rizoda");
        Rankings.Install(rankings);
        HighScore.SetHighScore(5);
        // The flags are lowered by hand after the score is stored, so that one found raised at the
        // end could only come from this run.
        foreach (var t in new[] { RankingType.All, RankingType.Daily, RankingType.Weekly }) HighScore.SetSendRank(t, false);
        var id = HighScore.GetHighScoreHash();
        var view = f.LoadBattle();
        view.EndlessBattleResult("Game Over!", 4, EnumCharacter.Frog, EnumCharacter.Turtle);

        // The id must stay with the score: a new one would cut the stored best off from entries
        // already sent under the old id.
        Assert.Equal((5, id), (HighScore.GetHighScore(), HighScore.GetHighScoreHash()));
        Assert.False(HighScore.GetSendRank(RankingType.All));
        Assert.Empty(rankings.Sent);
        Assert.Empty(rankings.Reads); // no percentage to show, so nothing to read
        Assert.True(view.ResultPopup!.leaderboardButton.GameObject.ActiveSelf);
        Assert.Equal(0, f.Host.Runtime.Prefs.GetInt("ShowReview", 0));
        var popup = view.ResultPopup!;
        // The holder stays visible with the stored best; just the "new high score" label and the
        // name are hidden.
        Assert.True(popup.highScoreHolder.ActiveSelf);
        Assert.False(popup.highScoreLabel.GameObject.ActiveSelf);
        Assert.False(popup.highScoreName.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_first_stage_lost_and_left_ends_on_an_empty_game_over_popup()
    {
        using var f = new EndOfRunFixture();
        // The run is left going and nobody taps, so the first stage is lost by itself; 30 seconds
        // is the limit for the lose view to appear.
        f.LoadBattle(play: true);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.FindComponent<LoseView>() is not null, 30));
        var lose = f.Host.Runtime.Scenes.FindComponent<LoseView>()!;
        f.Host.Advance(0.5);
        f.Host.Tap(lose._exitButton.GameObject);
        // Taken right after the tap, as the start of the measured delay.
        var left = f.Host.Runtime.Time.Time;
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.FindComponent<PopUpGameOver>() is not null, 5));
        // Both values are rounded to one decimal, so the popup may come between about 1.95 and
        // 2.05 seconds after the exit tap.
        Assert.Equal(2.0, f.Host.Runtime.Time.Time - left, 1);

        var popup = f.Host.Runtime.Scenes.FindComponent<PopUpGameOver>()!;
        Assert.Equal("Game Over!", popup.header!.Content);
        Assert.Equal("No Stage Cleared", popup.labelDefeated.Content);
        Assert.False(popup.enemiesTapHolder.ActiveSelf);
        Assert.Contains("End1P stage=1", f.Events);
        // Drawn over the battle, under the banner.
        Assert.True(popup.GetComponent<Canvas>()!.SortOrder > 100);
    }

    /// <summary>
    /// Builds a rectangle from two opposite corners, top left and bottom right, which is enough for
    /// objects that are not rotated. YMax is therefore the lower edge.
    /// </summary>
    private static Rect Bounds(GameObject go)
    {
        var (tl, _, br, _) = go.Transform.WorldCorners;
        return new Rect(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
    }

    // The board is as long as what it holds: its visible lines follow one another without a hole,
    // all within the panel, with the buttons at its foot.
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 10, false)]
    [InlineData(true, 2, false)]
    [InlineData(true, 6, true)]
    public void The_game_over_board_is_sized_to_what_it_holds(bool endless, int count, bool highScore)
    {
        using var f = new EndOfRunFixture(endless);
        var rankings = new RecordingRankings("Rizoda");
        Rankings.Install(rankings);
        // The stored best decides the case: 6 beats 0 and adds the high-score lines, while 2 stays
        // below 50.
        HighScore.SetHighScore(highScore ? 0 : 50);
        var view = f.LoadBattle();
        if (endless) view.EndlessBattleResult("Game Over!", count, EnumCharacter.Frog, EnumCharacter.WolfKnight);
        else view.NormalBattleResult("Game Over!", count, Taps(count), EnumCharacter.Frog, EnumCharacter.WolfKnight);
        f.Host.Advance(0.1);

        var popup = view.ResultPopup!;
        var panel = Bounds(popup.GameObject.Find("Board")!.Find("Panel")!);
        var ok = Bounds(popup.okButton.GameObject);
        // Keeps the texts that are visible and say something. "Unit" labels are left out of the
        // measurement.
        var lines = popup.GameObject.Find("Board")!.Find("Column")!.GetComponentsInChildren<Text>()
            .Where(t => t.GameObject.ActiveInHierarchy && t.Content.Length > 0 && t.GameObject.Name != "Unit")
            .Select(t => (t.GameObject.Name, Bounds(t.GameObject))).ToList();
        Assert.NotEmpty(lines);
        // The greatest YMax is the lowest edge on screen; the gap from there to the OK button
        // shows whether the board shrank to its content.
        var lowest = lines.Max(l => l.Item2.YMax);
        Assert.All(lines, l => Assert.True(l.Item2.Y >= panel.Y && l.Item2.YMax < ok.Y, $"{l.Name} lies outside the board"));
        // Less than 10 would crowd the button against the last line; more than 120 would mean the
        // board kept room for lines it does not show.
        Assert.InRange(ok.Y - lowest, 10, 120);
        Assert.InRange(panel.YMax - ok.YMax, 30, 120);
        // no hole: the tops of neighbouring lines (or rows) are never more than a tall line apart
        var tops = lines.Select(l => l.Item2.Y).Distinct().Order().ToList();
        Assert.True(tops.Zip(tops.Skip(1)).All(p => p.Second - p.First <= 260), string.Join(", ", lines));
        Assert.Equal(endless, popup.scoreText!.GameObject.ActiveInHierarchy);
        if (endless) Assert.Equal(count.ToString(), popup.scoreText.Content);
    }

    // The tallest boards, with the banner that comes up a moment after the popup: the board keeps to
    // the room above the banner, so that a tap at the middle of each of its buttons reaches that
    // button; the new personal best is a line of the board, and a new high score still waiting for a
    // name leaves no empty line under "NEW HIGH SCORE!".
    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 10)]
    public void With_the_banner_up_every_button_of_a_tall_board_is_reached_at_its_centre_and_no_line_is_a_hole(bool endless, int count)
    {
        using var f = new EndOfRunFixture(endless);
        // The ad work moves on only when the test advances this worker, so the banner comes up at
        // a chosen moment, after the popup.
        var worker = new ManualAdWorker();
        var network = new LocalAdNetwork(new LocalAdOptions(), worker, () => 0.0);
        network.Initialize("tavrik-test");
        AdNetwork.Install(network);
        var rankings = new RecordingRankings(); // no name yet
        Rankings.Install(rankings);
        var view = f.LoadBattle();
        // The popup takes the personal best from this history, so a run is begun and a win
        // recorded before the result is shown; the 0.21 here is the time expected in the text
        // further down.
        ReactionHistory.BeginRun();
        ReactionHistory.Record(endless, 1, EnumCharacter.Turtle, 0.21f, 0.82f, EnumExchangeOutcome.Win);
        if (endless) view.EndlessBattleResult("Game Over!", count, EnumCharacter.Frog, EnumCharacter.WolfKnight);
        else view.NormalBattleResult("Victory", count, Taps(count), EnumCharacter.Frog, EnumCharacter.FrogSensei);
        f.Host.Tick();
        var popup = view.ResultPopup!;
        // The leaderboard opened for a name; the player closes it without one.
        f.Host.Runtime.Scenes.FindComponent<Game.Scripts.Ranking.LeaderboardController>()?.OnClickClose();
        // A stage run makes no ranking read, so there is no answer to deliver and no percentage
        // line.
        if (endless)
        {
            // An answer without entries still yields a percentage, which adds one more line and
            // makes the Endless board as tall as it gets here.
            rankings.Reads[0].Callback(new RankingSnapshot(false, []));
            Assert.True(popup.percentageText.GameObject.ActiveSelf);
        }
        // First the worker finishes the ad's loading, then the host runs the frames that bring the
        // banner on screen.
        worker.Advance(1);
        f.Host.Advance(0.5);
        var banner = f.Host.Runtime.Scenes.FindComponent<HouseAdBanner>()!;
        Assert.True(banner.Content.ActiveInHierarchy);
        // The upper edge of the banner: whatever belongs to the board must end at or above this Y.
        var bannerTop = Bounds(banner.Content).Y;

        var board = popup.GameObject.Find("Board")!;
        var panel = Bounds(board.Find("Panel")!);
        Assert.True(panel.YMax <= bannerTop, $"the board reaches down to {panel.YMax}, under the banner at {bannerTop}");
        var best = popup.newPersonalBestText!;
        Assert.True(best.GameObject.ActiveInHierarchy);
        // Being visible is not enough: a text placed outside the column would not push the other
        // lines down and could overlap them.
        Assert.True(best.Transform.IsChildOf(board.Find("Column")!.Transform), "the new personal best is a line of the board");
        Assert.Equal("New personal best: 0.21 s!", best.Content);

        // Every line that takes room says something, and each follows the one above without a hole.
        var column = board.Find("Column")!;
        // Empty texts are kept in this list, unlike in the test above, because an active line
        // without content is the very hole looked for.
        var shown = column.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.GameObject.Name != "Unit").ToList();
        Assert.All(shown, t => Assert.False(string.IsNullOrWhiteSpace(t.Content), $"{t.GameObject.Name} is an empty line"));
        var boxes = shown.Select(t => Bounds(t.GameObject)).ToList();
        Assert.All(boxes, b => Assert.True(b.Y >= panel.Y && b.YMax <= panel.YMax));
        // Texts with the same top form one row, and the tallest of them sets its bottom. With a
        // row from 100 to 140, a next row at 165 leaves 25 and passes; one at 175 leaves 35 and
        // fails.
        var rows = boxes.GroupBy(b => b.Y).OrderBy(g => g.Key).Select(g => (Top: g.Key, Bottom: g.Max(b => b.YMax))).ToList();
        Assert.All(rows.Zip(rows.Skip(1)), p => Assert.True(p.Second.Top - p.First.Bottom <= 30, $"a hole of {p.Second.Top - p.First.Bottom} px at {p.First.Bottom}"));

        var clicked = new List<string>();
        var buttons = new List<Button> { popup.shareButton };
        if (endless) buttons.Add(popup.leaderboardButton);
        // OK comes last because it leaves the popup; the buttons after it could no longer be
        // tapped.
        buttons.Add(popup.okButton);
        foreach (var b in buttons)
        {
            Assert.True(b.GameObject.ActiveInHierarchy, b.GameObject.Name);
            // Added beside the popup's own handlers, so each tap also does its real work.
            b.OnClick += () => clicked.Add(b.GameObject.Name);
            var box = Bounds(b.GameObject);
            Assert.True(box.YMax <= bannerTop, $"{b.GameObject.Name} reaches under the banner");
            // The tap is aimed at a point, not at the object, so anything lying over the button
            // would take it.
            f.Host.Tap(box.Center);
            // A leaderboard opened by the tap is closed again, or it would cover the next button.
            f.Host.Runtime.Scenes.FindComponent<Game.Scripts.Ranking.LeaderboardController>()?.OnClickClose();
            f.Host.Tick();
        }
        // Same names in the same order: each tap reached its own button, and reached it once.
        Assert.Equal(buttons.Select(b => b.GameObject.Name), clicked);
        Assert.Empty(f.Host.Shell.Opened); // no tap fell on the banner
    }
}
