/*
 * Checks the stats popup, its CSV export and the personal-best line of the game over popup through
 * the running screens. A test fills ReactionHistory.Store, opens the popup by tapping the menu's
 * Stats button, and reads the texts and chart objects it finds. Open waits until the popup has
 * finished reading, so nothing may be checked before it returns. A popup that is already open does
 * not count as up to date: after new exchanges the tests close and reopen it.
 */
using Game.Scenes;
using Game.Core.History;
using Game.Core.Menu;
using Game.Scripts.Battle;
using Game.Scripts.Results;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Tests.Menu;
using Tavrik.Tests.Results;
using static Tavrik.Tests.History.HistoryStoreTests;

namespace Tavrik.Tests.History;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other, which
/// matters here because the popup's figures depend on a real pool thread.
/// </summary>
[Collection(RealThreads.Name)]
public class StatsScreenTests
{
    // The figures are worked out on a pool thread and drawn when they come.
    private static PopUpStats Open(MenuFixture f)
    {
        // The tick after the tap lets the popup appear before it is looked up. The host is then
        // pumped until Reading turns false, because the result is drawn by the host's own loop and
        // blocking here would hold it up.
        f.Host.Tap(f.Find("Stats"));
        f.Host.Tick();
        var stats = f.Host.Runtime.Scenes.FindComponent<PopUpStats>()!;
        Assert.True(Tavrik.Tests.Ranking.Pump.Until(f.Host, () => !stats.Reading), "the figures never came");
        return stats;
    }

    private static string[] Texts(GameObject root) =>
        root.GetComponentsInChildren<Text>().Select(t => t.Content).ToArray();

    [Fact]
    public void The_stats_button_shows_the_best_the_recent_median_the_charts_and_each_opponent_s_win_rate()
    {
        using var f = new MenuFixture();
        var store = ReactionHistory.Store;
        // Sorted, the times are 0.212, 0.25, 0.27 and 0.31: the median is 0.26, and the quartiles,
        // interpolated at positions 0.75 and 2.25, are 0.2405 and 0.28, shown as 0.24 and 0.28.
        foreach (var (t, day) in new[] { (0.31f, 1), (0.27f, 1), (0.25f, 2), (0.212f, 3) }) store.Add(Strike(t, EnumCharacter.RogueRat, day));
        store.Add(Lost(EnumCharacter.RogueRat));
        store.Add(Lost(EnumCharacter.Turtle, outcome: EnumExchangeOutcome.EarlyTap));

        var stats = Open(f);
        Assert.True(stats.GameObject.ActiveInHierarchy);
        Assert.Equal("0.21 s", stats.PersonalBest.Content);
        Assert.Equal("Last 4 strikes: median 0.26 s", stats.Recent.Content);
        Assert.Equal("Middle half: 0.24 – 0.28 s", stats.Spread.Content);
        Assert.False(stats.Empty.GameObject.ActiveSelf);
        // Four strikes in four bins, all in the rat's colour; the human median line and its label.
        Assert.Equal(4, stats.Histogram.Transform.Children.Count(c => c.GameObject.Name == "Bar RogueRat"));
        Assert.NotNull(stats.Histogram.Find("Human Median"));
        Assert.Contains("Typical web test: 0.273 s", Texts(stats.Histogram));
        Assert.Equal(3, stats.Trend.Transform.Children.Count(c => c.GameObject.Name == "Day"));
        var rates = Texts(stats.Rates);
        // RogueRat was beaten in four of five exchanges. Turtle's single early tap gives 0%, a
        // real rate that must not be shown as the dash counted below.
        Assert.Equal("80%", stats.Rates.Find("Rate RogueRat")!.GetComponent<Text>()!.Content);
        Assert.Equal("0%", stats.Rates.Find("Rate Turtle")!.GetComponent<Text>()!.Content);
        Assert.Equal(8, rates.Count(r => r == "–"));

        // Esc closes it; the next press shows it again with what was played since.
        f.Host.Press(Key.Escape);
        f.Host.Tick();
        Assert.False(stats.GameObject.ActiveSelf);
        store.Add(Strike(0.199f, EnumCharacter.Turtle, 4));
        // Reopening must reuse the same popup object, so the references held in stats stay valid.
        // 0.199 is rounded to 0.20, and Turtle now has one win in two.
        Assert.Same(stats, Open(f));
        Assert.Equal("0.20 s", stats.PersonalBest.Content);
        Assert.Equal("50%", stats.Rates.Find("Rate Turtle")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Online_wins_show_once_there_is_an_online_duel_and_in_either_language()
    {
        using var f = new MenuFixture();
        ReactionHistory.Store.Add(Strike(0.25f));
        var stats = Open(f);
        Assert.False(stats.Online.GameObject.ActiveSelf);

        // The with expression copies the strike and changes only what makes it an online duel.
        // Added twice as a win and once as a loss, it gives 2 won of 3.
        var online = Strike(0.2f) with { Mode = EnumGameMenuPlayerType.Online, Stage = 0, OpponentName = "Ada" };
        ReactionHistory.Store.Add(online);
        ReactionHistory.Store.Add(online with { Outcome = EnumExchangeOutcome.Lose, PlayerTime = null, Guess = false });
        ReactionHistory.Store.Add(online);
        f.Host.Press(Key.Escape);
        f.Host.Tick();
        Open(f);
        Assert.True(stats.Online.GameObject.ActiveSelf);
        Assert.Equal("Online duels: 2 won of 3", stats.Online.Content);
        LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese);
        // The language change is followed by an explicit Refresh, which reads the history again,
        // so the test has to wait for Reading once more.
        stats.Refresh();
        Assert.True(Tavrik.Tests.Ranking.Pump.Until(f.Host, () => !stats.Reading));
        Assert.Equal("オンライン対戦：3回中\u200b2勝", stats.Online.Content);
    }

    [Fact]
    public void An_empty_history_says_so_in_the_chosen_language_and_draws_no_charts()
    {
        using var f = new MenuFixture();
        var stats = Open(f);
        Assert.True(stats.Empty.GameObject.ActiveSelf);
        Assert.False(stats.Histogram.ActiveSelf);
        Assert.Equal("–", stats.PersonalBest.Content);
        Assert.StartsWith("No strikes yet.", stats.Empty.Content);

        // The popup stays open and is not refreshed here: one tick has to be enough to put its
        // texts into the new language.
        LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese);
        f.Host.Tick();
        Assert.StartsWith("まだ", stats.Empty.Content);
        Assert.Contains("戦績", Texts(stats.GameObject)); // the header
    }

    [Theory]
    [InlineData(false, "Mar 1", "0.26 s")]
    [InlineData(true, "3月1日", "0.26秒")]
    public void One_day_of_play_is_one_knob_with_its_median_and_its_date_written_out_on_no_made_up_scale(bool japanese, string day, string median)
    {
        using var f = new MenuFixture(host => { if (japanese) LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese); });
        // Three strikes on the same day must give a single knob at their median, 0.26. With one
        // value there is no range, so the Slowest and Fastest labels must be absent.
        foreach (var t in new[] { 0.25f, 0.26f, 0.27f }) ReactionHistory.Store.Add(Strike(t, EnumCharacter.RogueRat, day: 1));
        var stats = Open(f);
        Assert.Equal(1, stats.Trend.Transform.Children.Count(c => c.GameObject.Name == "Day"));
        string? Label(string name) => stats.Trend.Find(name)?.GetComponent<Text>()?.Content;
        Assert.Equal((day, median), (Label("First Day"), Label("Median")));
        Assert.Null(stats.Trend.Find("Slowest"));
        Assert.Null(stats.Trend.Find("Fastest"));
    }

    [Fact]
    public void Export_writes_the_history_as_csv_in_the_data_folder_shows_its_path_and_opens_the_folder()
    {
        using var f = new MenuFixture();
        ReactionHistory.Store.Add(Strike(0.2344f, EnumCharacter.WolfKnight, 5, stage: 5));
        ReactionHistory.Store.Add(Lost(EnumCharacter.NinjaCat, 5, EnumExchangeOutcome.EarlyTap));
        ReactionHistory.Store.Add(Strike(0.012f, EnumCharacter.Turtle, 5, stage: 6));
        var stats = Open(f);
        f.Host.Tap(stats.ExportButton.GameObject);

        var path = Path.Combine(f.Host.DataFolder, ReactionHistory.ExportFileName);
        // Times are written with three decimals, so 0.2344 becomes 0.234. The early tap leaves its
        // player time empty, 0.012 is marked as a guess, and the last column is empty because no
        // opponent has a name. Lines end in \n on every platform.
        Assert.Equal(
            "played_at_utc,day,mode,stage,opponent,player_time_s,opponent_time_s,outcome,guess,opponent_name\n" +
            "2026-03-05T12:00:00Z,2026-03-05,SinglePlayer,5,WolfKnight,0.234,0.820,win,no,\n" +
            "2026-03-05T12:00:00Z,2026-03-05,Endless,3,NinjaCat,,0.500,early,no,\n" +
            "2026-03-05T12:00:00Z,2026-03-05,SinglePlayer,6,Turtle,0.012,0.820,win,yes,\n",
            File.ReadAllText(path));
        Assert.Equal("Saved to " + path, f.Host.Runtime.Scenes.FindComponent<ScreenNote>()?.Text.Content);
        Assert.Equal([f.Host.DataFolder], f.Host.Shell.Opened);
        // No temporary file may be left beside the finished export.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void The_game_over_popup_tells_of_a_run_that_beat_the_personal_best_and_stays_quiet_otherwise()
    {
        // A strike under a tenth of a second is a guess: no personal best, however fast.
        foreach (var (before, run, shown) in new[] { (0.30f, 0.25f, "New personal best: 0.25 s!"), (0.20f, 0.25f, null), (0.30f, 0.012f, null) })
        {
            using var f = new EndOfRunFixture();
            // The earlier strike goes in before BeginRun, so it is the best that this run's time
            // is measured against. Each case has its own fixture, which keeps one history out of
            // the next.
            ReactionHistory.Store.Add(Strike(before));
            var view = f.LoadBattle();
            ReactionHistory.BeginRun();
            ReactionHistory.Record(false, 1, EnumCharacter.Turtle, run, 0.82f, EnumExchangeOutcome.Win);
            view.NormalBattleResult("Game Over!", 1, [new TapInfo("0.25", "Tort")], EnumCharacter.Frog, EnumCharacter.RogueRat);
            f.Host.Tick();
            f.Host.Tick();
            var line = view.ResultPopup!.newPersonalBestText!;
            // A null in shown means the line has to be hidden: 0.25 does not beat 0.20, and 0.012
            // is a guess although it is below 0.30.
            Assert.Equal(shown is not null, line.GameObject.ActiveSelf);
            if (shown is not null) Assert.Equal(shown, line.Content);
        }
    }
}
