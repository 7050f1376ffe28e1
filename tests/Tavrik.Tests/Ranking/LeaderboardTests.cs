/*
 * Tests the leaderboard popup from the menu button down to the stored entries: which rows appear
 * and in what order, what is trimmed from the database, how the player's own pending score is
 * shown, named and sent, and what happens without a date. LeaderboardFixture loads the menu scene
 * over an embedded SQLite database, wrapped in CountingTreeDatabase so that tests can count reads
 * and removals. A test usually stores entries first, then calls Open, which taps the button and
 * waits for the Daily page, and finally inspects the views or the database. Virtual time moves
 * with Host.Advance, while database work runs on real threads and has to be waited for by pumping.
 */
using Game.Core.Menu;
using Game.Platform;
using Game.Scenes;
using Game.Scripts.Ranking;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Services.Ranking;
using Tavrik.Tests.Analytics;
using Tavrik.Tests.Results;

namespace Tavrik.Tests.Ranking;

/// <summary>The embedded database that also counts the reads and batched removals it was asked for.</summary>
internal sealed class CountingTreeDatabase(ITreeDatabase inner) : ITreeDatabase
{
    /// <summary>When set, reads of this path answer with these children instead of the database's.</summary>
    public (string Path, IReadOnlyList<DataSnapshot> Children)? Override;

    /// <summary>
    /// Concurrent collections, because the database calls arrive on pool threads while the test
    /// thread reads the counts.
    /// </summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Reads = new();
    public readonly System.Collections.Concurrent.ConcurrentQueue<(string Path, int Keys)> Removals = new();
    /// <summary>
    /// Counts removals of one node at a time, which trimming should not use; tests expect zero here
    /// and one entry in Removals.
    /// </summary>
    public int SingleRemovals;

    public string Description => inner.Description;
    public Task CheckAsync() => inner.CheckAsync();
    public Task SetJsonAsync(IReadOnlyList<string> path, string json) => inner.SetJsonAsync(path, json);
    public Task SetMapAsync(IReadOnlyList<string> path, IReadOnlyDictionary<string, object?> map) => inner.SetMapAsync(path, map);
    public Task<DataSnapshot> ReadAsync(IReadOnlyList<string> path)
    {
        var joined = string.Join('/', path);
        // Recorded before the override is looked at, so a replaced answer still counts as a read.
        Reads.Enqueue(joined);
        // Only reads are replaced. Writes and removals still go to the inner database, so a
        // removal does not shorten the list given here.
        if (Override is { } o && o.Path == joined) return Task.FromResult(new DataSnapshot(path[^1], null, o.Children));
        return inner.ReadAsync(path);
    }
    public Task RemoveAsync(IReadOnlyList<string> path)
    {
        Interlocked.Increment(ref SingleRemovals);
        return inner.RemoveAsync(path);
    }
    public Task RemoveChildrenAsync(IReadOnlyList<string> path, IReadOnlyCollection<string> keys)
    {
        Removals.Enqueue((string.Join('/', path), keys.Count));
        return inner.RemoveChildrenAsync(path, keys);
    }
    public void Dispose() => inner.Dispose();
}

/// <summary>The menu scene over the embedded database, with helpers to fill a ranking and open the leaderboard.</summary>
internal sealed class LeaderboardFixture : IDisposable
{
    public RankingFixture Rankings { get; }
    public CountingTreeDatabase Db { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public Tavrik.Engine.Hosts.HeadlessHost Host => Rankings.Host;
    /// <summary>
    /// Last number used for an entry key, shared by Add and AddRaw so that their entries have one
    /// common order.
    /// </summary>
    private int _key;

    public LeaderboardFixture(IServerDateSource? dateSource = null)
    {
        var dir = Directory.CreateTempSubdirectory("tavrik-leaderboard").FullName;
        _dir = dir;
        // The database must exist before RankingFixture, which is built on it and supplies the
        // host that the rest of the constructor uses.
        Db = new CountingTreeDatabase(new SqliteTreeDatabase(Path.Combine(dir, SqliteTreeDatabase.FileName)));
        Rankings = new RankingFixture(Db, dateSource: dateSource);
        Rankings.Host.Runtime.Capture = Capture;
        // Analytics and capture are replaced before the menu loads, so that whatever the scene
        // reports or captures reaches the recorders.
        AnalyticsService.Service = Analytics;
        GameScenes.Register(Host.Runtime);
        Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        // Brings the loaded scene up, so that a test finds the menu's components straight after
        // construction.
        Host.Tick();
    }

    private readonly string _dir;
    public RecordingCapture Capture { get; } = new();

    /// <summary>
    /// The Daily and Weekly paths contain the server's date, so this is useful only once
    /// EndlessRanking has it.
    /// </summary>
    public static string[] NodePath(RankingType type) => EndlessRanking.CreateInstance(type).Path().ToArray();

    /// <summary>Stores an entry in the ranking, after every entry stored before it.</summary>
    public string Add(RankingType type, string name, int score, string? hash = null, string code = "JP")
    {
        // Zero-padded numbers make key order equal insertion order: the first entry is -Tk0000001,
        // the tenth -Tk0000010. The tests on duplicates and equal scores rely on it to tell older
        // from newer.
        var key = $"-Tk{++_key:0000000}";
        // Without a given hash each entry gets its own id, so entries count as copies of one score
        // only when a test passes them the same hash.
        var json = new RankNode(name, score, hash ?? Guid.NewGuid().ToString(), code).ToJson();
        // Writes straight to the database, past the send flags and the pending score, and blocks
        // until it is stored, so entries can be added in a plain loop.
        Db.SetJsonAsync([.. NodePath(type), key], json).WaitAsync(Patience.Reply).GetAwaiter().GetResult();
        return key;
    }

    /// <summary>
    /// Stores the text as it stands, for records that RankNode.ToJson would not produce, such as
    /// damaged JSON or missing fields.
    /// </summary>
    public void AddRaw(RankingType type, string json) =>
        Db.SetJsonAsync([.. NodePath(type), $"-Tk{++_key:0000000}"], json).WaitAsync(Patience.Reply).GetAwaiter().GetResult();

    /// <summary>
    /// Goes through RankNode.ReadAll, so records it rejects as damaged do not appear in the list or
    /// in counts taken from it.
    /// </summary>
    public List<RankNode> Stored(RankingType type) => RankNode.ReadAll(Rankings.Read(NodePath(type)), null);

    public int ReadsOf(RankingType type) => Db.Reads.Count(p => p == string.Join('/', NodePath(type)));

    /// <summary>Presses the menu's leaderboard button and waits until the Daily page has its rows (or gave up).</summary>
    public LeaderboardController Open()
    {
        Host.Tap(Host.Runtime.Scenes.FindComponent<PartMenuLeaderboard>()!.GameObject);
        var board = Host.Runtime.Scenes.FindComponent<LeaderboardController>()!;
        Assert.NotNull(board);
        Host.Tick();
        // Waits for the page's answer, which needs a date. Tests in which the date is missing tap
        // the button themselves instead of calling Open.
        Assert.True(Rankings.PumpUntil(() => board.DailyView is { Answered: true }));
        return board;
    }

    /// <summary>Waits until the database holds <paramref name="count"/> entries in the ranking.</summary>
    public bool StoredCountReaches(RankingType type, int count) => Rankings.PumpUntil(() => Stored(type).Count == count);

    public void Dispose()
    {
        // The fixture is closed before its folder is deleted, since an open database file can
        // block the deletion. A folder that still cannot be removed does not fail the test.
        Rankings.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

[Collection(RealThreads.Name)]
public class LeaderboardTests
{
    /// <summary>
    /// Joins the names in display order, so one string comparison checks both the content and the
    /// order of the rows.
    /// </summary>
    private static string Names(RankingView view) => string.Join(",", view.Rows.Select(r => r.rankName!.Content));

    [Fact]
    public void A_ranking_of_103_shows_100_rows_and_the_three_lowest_go_from_the_database_in_one_request()
    {
        using var f = new LeaderboardFixture();
        // Scores fall from 1000 to 898, so place 100 is P99 with 901, and P100, P101 and P102 fall
        // below the cut.
        for (var i = 0; i < 103; i++) f.Add(RankingType.Daily, "P" + i, 1000 - i);
        var board = f.Open();
        var view = board.DailyView!;
        Assert.Equal(100, view.Rows.Count);
        Assert.Equal(("1.", "P0", "1000"), (view.Rows[0].rank!.Content, view.Rows[0].rankName!.Content, view.Rows[0].rankScore!.Content));
        Assert.Equal("100.", view.Rows[99].rank!.Content);
        // The rows are on screen before the removal is done, so the stored count has to be waited
        // for.
        Assert.True(f.StoredCountReaches(RankingType.Daily, 100));
        Assert.DoesNotContain(f.Stored(RankingType.Daily), r => r.RankName is "P100" or "P101" or "P102");
        Assert.Equal([(string.Join('/', LeaderboardFixture.NodePath(RankingType.Daily)), 3)], f.Db.Removals);
        Assert.Equal(0, f.Db.SingleRemovals);
        // None of the entries carries the player's score id, so no row is marked.
        Assert.Null(view.OwnRow);
        Assert.Contains("ShowRanking", f.Analytics.Lines);
    }

    [Fact]
    public void Ten_thousand_entries_are_cut_to_100_with_one_request_for_the_9900_below()
    {
        using var f = new LeaderboardFixture();
        var path = string.Join('/', LeaderboardFixture.NodePath(RankingType.Daily));
        // Answering the read from memory avoids ten thousand writes. The scores are 0 to 9999, so
        // the rows kept are 9999 down to 9900 and the other 9,900 go.
        f.Db.Override = (path, Enumerable.Range(0, 10_000)
            .Select(i => DataSnapshot.Leaf($"-Big{i:0000000}", new RankNode("P" + i, i, Guid.NewGuid().ToString(), "JP").ToJson()))
            .ToList());
        var board = f.Open();
        Assert.Equal(100, board.DailyView!.Rows.Count);
        Assert.Equal("9999", board.DailyView.Rows[0].rankScore!.Content);
        // The stored count cannot show the trimming here, as the entries were never stored, so the
        // test waits for the recorded request.
        Assert.True(f.Rankings.PumpUntil(() => !f.Db.Removals.IsEmpty));
        // Leaves time for a second request, which would break the check for exactly one.
        f.Host.Advance(0.1);
        Assert.Equal([(path, 9_900)], f.Db.Removals);
        Assert.Equal(0, f.Db.SingleRemovals);
    }

    [Fact]
    public void The_oldest_copy_of_a_duplicated_score_goes_and_three_copies_leave_two()
    {
        using var f = new LeaderboardFixture();
        // Entries count as copies when they share a score id; their names differ here only to tell
        // them apart.
        var twice = Guid.NewGuid().ToString();
        var thrice = Guid.NewGuid().ToString();
        var oldTwin = f.Add(RankingType.Daily, "Twin old", 9, twice);
        f.Add(RankingType.Daily, "Solo", 8);
        f.Add(RankingType.Daily, "Twin new", 9, twice);
        var oldTriple = f.Add(RankingType.Daily, "Triple 1", 5, thrice);
        f.Add(RankingType.Daily, "Triple 2", 5, thrice);
        f.Add(RankingType.Daily, "Triple 3", 5, thrice);
        var board = f.Open();
        // Equal scores stand newest first, so Triple 3 comes before Triple 2. One copy, the
        // oldest, goes from each group, which is why three copies leave two.
        Assert.Equal("Twin new,Solo,Triple 3,Triple 2", Names(board.DailyView!));
        // Six entries were stored and two removed, one twin and one triple.
        Assert.True(f.StoredCountReaches(RankingType.Daily, 4));
        var keys = f.Stored(RankingType.Daily).Select(r => r.UUID).ToList();
        Assert.DoesNotContain(oldTwin, keys);
        Assert.DoesNotContain(oldTriple, keys);
        Assert.Single(f.Db.Removals); // both in one request
    }

    [Fact]
    public void A_pending_7_stands_above_two_stored_7s_is_the_marked_row_and_is_sent()
    {
        using var f = new LeaderboardFixture();
        f.Add(RankingType.Daily, "Early", 7);
        f.Add(RankingType.Daily, "Later", 7);
        f.Add(RankingType.Daily, "Top", 12);
        // The score is pending and not yet stored, so its row comes from the player's own record
        // and not from the read.
        var id = f.Rankings.Pending(7, "Rizoda");
        var board = f.Open();
        var view = board.DailyView!;
        // Among equal scores the newer stands higher: the pending 7 is the newest, then Later,
        // then Early.
        Assert.Equal("Top,Rizoda,Later,Early", Names(view));
        Assert.Same(view.Rows[1], view.OwnRow);
        Assert.True(view.OwnRow!.IsOwn);
        var overlay = view.OwnRow.GetComponentInChildren<RankingItemIndicator>();
        Assert.NotNull(overlay);
        // The overlay pulses: up towards 0.6 and back.
        var alphas = new List<float>();
        // Ten samples over one second may miss the turning points of the pulse, so the ranges
        // below leave some room at both ends.
        for (var i = 0; i < 10; i++) { f.Host.Advance(0.1); alphas.Add(overlay!.overlay!.Color.A); }
        Assert.InRange(alphas.Max(), 0.45f, 0.6f);
        Assert.InRange(alphas.Min(), 0f, 0.15f);

        // The pending score went to all three rankings, once each, and is no longer pending.
        Assert.True(f.Rankings.PumpUntil(() => RankingFixture.AllTypes.All(t => !f.Rankings.Flag(t))));
        Assert.Single(f.Stored(RankingType.All), r => r.UHash == id);
        Assert.Null(f.Host.Runtime.Scenes.FindComponent<PopUpPlayerUpdate>()); // a name was there: no prompt
    }

    [Fact]
    public void Without_a_name_the_prompt_opens_after_a_second_and_the_name_entered_is_shown_and_sent()
    {
        using var f = new LeaderboardFixture();
        f.Add(RankingType.Daily, "Other", 3);
        var id = f.Rankings.Pending(5, "");
        var board = f.Open();
        var view = board.DailyView!;
        Assert.Equal("(no name),Other", Names(view)); // the own score, shown at once, waits for its name
        // Static, so shared by all the views: it tells that a prompt is due or open, and keeps a
        // second one from being raised.
        Assert.True(RankingView.IsShowingName);
        f.Host.Advance(0.9);
        Assert.Null(f.Host.Runtime.Scenes.FindComponent<PopUpPlayerUpdate>());
        // Together with the 0.9 above this makes 1.05 seconds, just past the one-second delay.
        f.Host.Advance(0.15);
        var prompt = f.Host.Runtime.Scenes.FindComponent<PopUpPlayerUpdate>();
        Assert.NotNull(prompt);
        // The country list loads on its own, and the option for France can be looked up only after
        // that.
        Assert.True(f.Rankings.PumpUntil(() => prompt!.CountriesLoaded));
        f.Host.Tick();
        Assert.Empty(f.Stored(RankingType.All)); // nothing sent without a name

        // The tap gives the input field the focus; typed text would not reach it otherwise.
        f.Host.Tap(prompt!.inputName!.GameObject);
        f.Host.Type("Kaeru");
        f.Host.Tick();
        prompt.dropDown!.Value = prompt.dropDown.FindOption("France");
        f.Host.Tap(prompt.okButton!.GameObject);
        // Checked without pumping: the own row takes the new name and flag as soon as the prompt
        // is confirmed, before the sends have finished.
        Assert.Equal("Kaeru", view.OwnRow!.rankName!.Content);
        Assert.Equal("Countries/FR", view.OwnRow.countryCode!.Sprite!.Name);
        Assert.False(RankingView.IsShowingName);
        Assert.True(f.Rankings.PumpUntil(() => RankingFixture.AllTypes.All(t => !f.Rankings.Flag(t))));
        var sent = Assert.Single(f.Stored(RankingType.Weekly), r => r.UHash == id);
        Assert.Equal(("Kaeru", "FR", 5), (sent.RankName, sent.CountryCode, sent.RankScore));
        // Closing the leaderboard leaves the name in the other tabs' rows too.
        board.OnClickWeekly();
        // The weekly page is read only now, after the name was entered, and must show it as well.
        Assert.True(f.Rankings.PumpUntil(() => board.WeeklyView!.Rows.Count > 0));
        Assert.Contains("Kaeru", Names(board.WeeklyView!));
    }

    [Fact]
    public void A_prompt_closed_without_a_name_lets_the_next_leaderboard_ask_again()
    {
        using var f = new LeaderboardFixture();
        f.Rankings.Pending(5, "");
        var board = f.Open();
        // Passes the one-second delay, so the prompt is open when it is looked up.
        f.Host.Advance(1.1);
        var prompt = f.Host.Runtime.Scenes.FindComponent<PopUpPlayerUpdate>()!;
        prompt.OnClickCloseButton();
        Assert.False(RankingView.IsShowingName);
        board.OnClickClose();
        // The popup leaves the scene a frame after it is closed. Without these ticks the next Open
        // could find the old board.
        f.Host.Tick();
        f.Host.Tick();

        // Closed again before the second prompt came up: still free to ask.
        board = f.Open();
        // Opening again raises the mark at once, although the prompt itself is still a second
        // away. Closing in that gap must take it down, or no later leaderboard would ask.
        Assert.True(RankingView.IsShowingName);
        board.OnClickClose();
        f.Host.Advance(0.05);
        Assert.False(RankingView.IsShowingName);
        // Nothing was sent without a name, so the score stays pending.
        Assert.True(f.Rankings.Flag(RankingType.All));
    }

    [Fact]
    public void An_empty_ranking_shows_no_rows_says_so_and_tells_its_listeners()
    {
        using var f = new LeaderboardFixture();
        var board = f.Open();
        var told = 0;
        // Registered before the tab is shown, because the page reads on first showing and its
        // callback could otherwise be missed.
        board.WeeklyView!.SetShowNameCallback(() => told++);
        board.OnClickWeekly();
        Assert.True(f.Rankings.PumpUntil(() => told == 1));
        Assert.Empty(board.WeeklyView.Rows);
        Assert.Empty(board.DailyView!.Rows);
        var status = board.WeeklyView.GameObject.Find("Status")!.GetComponent<Text>()!;
        Assert.True(status.GameObject.ActiveSelf);
        Assert.StartsWith("No scores yet", status.Content);
        // An empty answer still ends the retrieval; a page left in that state would look as if it
        // were loading.
        Assert.False(board.WeeklyView.IsRetrieving);
    }

    [Fact]
    public void Each_tab_reads_its_ranking_once_however_often_it_is_shown()
    {
        using var f = new LeaderboardFixture();
        f.Add(RankingType.Daily, "D", 1);
        f.Add(RankingType.Weekly, "W", 2);
        f.Add(RankingType.All, "A", 3);
        var board = f.Open();
        board.OnClickWeekly();
        Assert.True(f.Rankings.PumpUntil(() => board.WeeklyView!.Rows.Count == 1));
        Assert.False(board.DailyView!.GameObject.ActiveSelf);
        // Goes back and forth between pages already loaded, which should show them again without a
        // new read.
        board.OnClickDaily();
        board.OnClickWeekly();
        f.Host.Press(Key.Right); // the arrow keys switch tabs too
        Assert.True(f.Rankings.PumpUntil(() => board.AllView!.Rows.Count == 1));
        // The first press goes from All to Weekly, the second from Weekly to Daily.
        f.Host.Press(Key.Left);
        f.Host.Press(Key.Left);
        Assert.Same(board.DailyView, board.ShownView);
        // A repeated read would start on another thread, so it is given time to be counted.
        f.Host.Advance(0.1);
        Assert.Equal((1, 1, 1), (f.ReadsOf(RankingType.Daily), f.ReadsOf(RankingType.Weekly), f.ReadsOf(RankingType.All)));
        var daily = board.GameObject.Find("Daily Tab")!.GetComponent<Image>()!;
        Assert.Equal("UI/TabOn", daily.Sprite!.Name);
        Assert.Equal("UI/Tab", board.GameObject.Find("All Tab")!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void Before_any_score_an_entry_with_a_blank_score_id_is_nobody_s_row()
    {
        using var f = new LeaderboardFixture();
        f.Add(RankingType.Daily, "Blank", 30, hash: "");
        f.AddRaw(RankingType.Daily, "{\"RankName\":\"NoId\",\"RankScore\":20}");
        f.Add(RankingType.Daily, "Other", 10);
        // The player has no score id yet. Comparing ids alone would match entries that lack one
        // too and mark a stranger's row as the player's.
        Assert.Equal("", HighScore.GetHighScoreHash());
        var board = f.Open();
        Assert.Equal(3, board.DailyView!.Rows.Count);
        Assert.Null(board.DailyView.OwnRow);
        Assert.DoesNotContain(board.DailyView.Rows, r => r.IsOwn);
        Assert.Null(board.GetComponentInChildren<RankingItemIndicator>());
    }

    [Fact]
    public void A_player_below_place_100_has_no_row_and_no_overlay()
    {
        using var f = new LeaderboardFixture();
        var id = Guid.NewGuid().ToString();
        // Scores from 50 to 149 fill all hundred places, so the player's 10 comes in as number
        // 101.
        for (var i = 0; i < 100; i++) f.Add(RankingType.Daily, "P" + i, 50 + i);
        f.Add(RankingType.Daily, "Me", 10, id);
        HighScore.SetHighScore(10);
        // The id is written straight into the preferences, as if the score had been sent earlier,
        // so that the stored entry is the player's own.
        f.Host.Runtime.Prefs.SetString(HighScore.HIGH_SCORE_HASH, id);
        // With the flags down the score is no longer pending and the page does not add a row for
        // it by itself.
        foreach (var t in RankingFixture.AllTypes) HighScore.SetSendRank(t, false);
        var board = f.Open();
        Assert.Equal(100, board.DailyView!.Rows.Count);
        Assert.Null(board.DailyView.OwnRow);
        Assert.Null(board.GetComponentInChildren<RankingItemIndicator>());
        Assert.True(f.StoredCountReaches(RankingType.Daily, 100));
        // Being the player's own does not protect an entry from trimming.
        Assert.DoesNotContain(f.Stored(RankingType.Daily), r => r.UHash == id);
    }

    [Fact]
    public void The_players_own_row_is_in_view_when_the_list_opens_and_wheel_and_keys_scroll_it()
    {
        using var f = new LeaderboardFixture();
        var id = Guid.NewGuid().ToString();
        // Entry 79 has 121 points and 79 entries above it, hence place 80, well below what one
        // page shows.
        for (var i = 0; i < 100; i++) f.Add(RankingType.Daily, "P" + i, 200 - i, i == 79 ? id : null);
        f.Host.Runtime.Prefs.SetString(HighScore.HIGH_SCORE_HASH, id);
        var board = f.Open();
        var view = board.DailyView!;
        var own = view.OwnRow!;
        Assert.Equal("80.", own.rank!.Content);
        var page = view.GameObject;
        // Y grows downwards here, so a row is in view when its top is not above the page's top and
        // its bottom not below the page's bottom.
        bool InView(RankingItem row)
        {
            var (top, _, _, bottom) = row.Transform.WorldCorners;
            var (pageTop, _, _, pageBottom) = page.Transform.WorldCorners;
            return top.Y >= pageTop.Y && bottom.Y <= pageBottom.Y;
        }
        Assert.True(InView(own));
        Assert.False(InView(view.Rows[0]));

        f.Host.Press(Key.Home);
        // Scrolling takes some frames, so the position is checked after the movement has had time
        // to finish.
        f.Host.Advance(0.6);
        Assert.True(InView(view.Rows[0]));
        f.Host.Press(Key.PageDown);
        f.Host.Advance(0.6);
        Assert.False(InView(view.Rows[0]));
        Assert.True(InView(view.Rows[9]));
        // The pointer is placed over the list first, since a wheel movement goes to what lies
        // under it.
        f.Host.Runtime.Input.QueueHover(new Vector2(540, 1000));
        f.Host.Runtime.Input.QueueScroll(-80);
        f.Host.Advance(0.8);
        Assert.True(InView(view.Rows[99]));
    }

    [Fact]
    public void Hostile_entries_are_shown_as_plain_cleaned_text_and_damaged_ones_are_left_out()
    {
        using var f = new LeaderboardFixture();
        f.Add(RankingType.Daily, "<b>Boss</b>", 1_000_000, code: "");
        f.Add(RankingType.Daily, "evil\u202Etxt.exe", 40, code: "../../etc");
        f.Add(RankingType.Daily, "AVeryLongNameThatGoesOnAndOnForever", 30, code: "ZZ");
        f.Add(RankingType.Daily, "Fine", 20, code: "FR");
        // This score is far above the 1,000,000 that is still accepted above, so the record is
        // dropped rather than shown in first place.
        f.AddRaw(RankingType.Daily, "{\"RankName\":\"Cheat\",\"RankScore\":99999999}");
        f.AddRaw(RankingType.Daily, "not a record");
        // The escape names half of a surrogate pair, which is not valid text on its own, so the
        // whole record is left out.
        f.AddRaw(RankingType.Daily, "{\"RankName\":\"\\ud800\",\"RankScore\":25}");
        var board = f.Open();
        var rows = board.DailyView!.Rows;
        // Seven records were stored; the impossible score, the text that is no record and the
        // broken name are missing.
        Assert.Equal(4, rows.Count);
        Assert.Equal("<b>Boss</b>", rows[0].rankName!.Content);
        Assert.False(rows[0].rankName!.RichText);
        Assert.Equal("1000000", rows[0].rankScore!.Content);
        Assert.Equal("eviltxt.exe", rows[1].rankName!.Content);
        // A stored name is cut to its first 16 characters, with an ellipsis added to show the cut.
        Assert.Equal("AVeryLongNameTha…", rows[2].rankName!.Content);
        // Codes that are not on the shipped list fall back to one sprite, so text from the
        // database is not used as a sprite path.
        Assert.Equal(["Countries/UnknownCode", "Countries/UnknownCode", "Countries/UnknownCode", "Countries/FR"],
            rows.Select(r => r.countryCode!.Sprite!.Name));
        // What is drawn is the text as typed, tags and all.
        Assert.Contains("<b>Boss</b>", f.Host.Draw().Texts);
    }

    [Fact]
    public void Names_the_fonts_cannot_draw_show_placeholders_and_a_name_with_nothing_to_draw_the_placeholder_name()
    {
        using var f = new LeaderboardFixture();
        string[] names = ["🐸🐸", "   ", "\u200D\uFE0F", "שלום", "\U0001F468\u200D\U0001F469\u200D\U0001F467", "Z\u0301\u0302\u0303\u0304\u0305"];
        // Falling scores keep the rows in the order of the names, so they can be compared one to
        // one.
        for (var i = 0; i < names.Length; i++) f.Add(RankingType.Daily, names[i], 100 - i, code: "FR");
        var board = f.Open();
        var rows = board.DailyView!.Rows;
        // The row keeps the name as stored, apart from the two that have nothing to draw.
        // Replacing, turning and limiting marks happens only when the text is drawn.
        Assert.Equal(["🐸🐸", "(no name)", "(no name)", "שלום", "\U0001F468\u200D\U0001F469\u200D\U0001F467", "Z\u0301\u0302\u0303\u0304\u0305"], rows.Select(r => r.rankName!.Content));
        // Drawn: the placeholders as boxes, the Hebrew turned to read in order, two marks on the Z.
        var texts = f.Host.Draw().Texts;
        Assert.Contains("םולש", texts);
        Assert.Contains("Z\u0301\u0302", texts);
        Assert.Equal(2, texts.Count(t => t == "(no name)"));
    }

    [Fact]
    public void Without_a_date_the_page_retries_every_half_second_and_reads_once_the_date_comes()
    {
        var date = new FakeDateSource { Unreachable = true };
        using var f = new LeaderboardFixture(date);
        // Open cannot be used here: it waits for an answer, which does not come while there is no
        // date.
        f.Host.Tap(f.Host.Runtime.Scenes.FindComponent<PartMenuLeaderboard>()!.GameObject);
        var board = f.Host.Runtime.Scenes.FindComponent<LeaderboardController>()!;
        // The first question is asked on a pool thread: let it meet the missing network before going on.
        Assert.True(SpinWait.SpinUntil(() => date.Asked == 1, Patience.Reply));
        // Long enough for several half-second retries, none of which may reach the database
        // without a date.
        f.Host.Advance(1.6);
        Assert.Empty(board.DailyView!.Rows);
        Assert.StartsWith("Loading", board.DailyView.GameObject.Find("Status")!.GetComponent<Text>()!.Content);
        Assert.Empty(f.Db.Reads);
        date.Unreachable = false;
        // The date arrives with the next question (at most one every 4 s), and the page reads then.
        Assert.True(f.Rankings.PumpUntil(() => board.DailyView.Answered));
        Assert.True(EndlessRanking.HasDate);
        Assert.Equal(1, f.ReadsOf(RankingType.Daily));
        // The page retries far more often than it may ask, so the count stays at two or three: the
        // failed first question and the later one or two.
        Assert.InRange(date.Asked, 2, 3);
    }

    [Theory]
    [InlineData(false)] // no network: every question fails at once
    [InlineData(true)]  // a time server that takes the question and never answers
    public async Task A_page_that_cannot_load_says_so_within_ten_seconds_and_offers_to_try_again(bool silent)
    {
        var date = new FakeDateSource { Unreachable = !silent };
        // Left open to play the silent server; completed near the end, when the network returns.
        var question = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (silent) date.Held = question;
        using var f = new LeaderboardFixture(date);
        // The day the answer will name, at the device's UTC+9.
        var day = EndlessRanking.ConvertStringDate(date.Answer).ToString("yy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // The path is written out because NodePath would need the date, which EndlessRanking does
        // not have yet. The answer 26-12-17 23:30:05 gives the day 26-12-18.
        await f.Db.SetJsonAsync(["TavrikRanking", "Daily", day, "-k1"], new RankNode("Someone", 4, "h", "FR").ToJson());
        f.Host.Tap(f.Host.Runtime.Scenes.FindComponent<PartMenuLeaderboard>()!.GameObject);
        var board = f.Host.Runtime.Scenes.FindComponent<LeaderboardController>()!;
        var view = board.DailyView!;
        var status = view.GameObject.Find("Status")!.GetComponent<Text>()!;
        var retry = view.GameObject.Find("Try Again")!;
        var told = 0;
        view.SetShowNameCallback(() => told++);
        Assert.False(retry.ActiveSelf);
        // Stops half a second before the limit; the next step of 0.6 ends a tenth of a second past
        // it.
        f.Host.Advance(RankingView.LoadLimit - 0.5);
        Assert.StartsWith("Loading", status.Content);
        f.Host.Advance(0.6);
        Assert.StartsWith("The ranking could not be loaded", status.Content);
        Assert.True(retry.ActiveSelf);
        // Giving up calls the page's listeners too, so whoever waits for the page is not left
        // hanging.
        Assert.Equal(1, told);

        // The network is back: trying again loads the page.
        date.Unreachable = false;
        // Cleared before the old question is answered, so that a new question gets its answer from
        // Answer at once.
        date.Held = null;
        if (silent) question.SetResult(date.Answer);
        f.Host.Advance(EndlessRanking.MinAskInterval); // a question may go out again
        f.Host.Tap(retry);
        Assert.True(f.Rankings.PumpUntil(() => view.Rows.Count == 1));
        Assert.False(retry.ActiveSelf);
        Assert.False(status.GameObject.ActiveSelf);
    }

    [Fact]
    public void Close_runs_the_openers_callbacks_and_removes_the_popup_a_frame_later_and_share_reports_the_ranking()
    {
        using var f = new LeaderboardFixture();
        var board = f.Open();
        var closed = 0;
        board.SetCallback(() => closed++);
        // Passing null must neither drop the callback set before it nor fail when the popup
        // closes.
        board.SetCallback(null);
        f.Host.Tap(board.GameObject.Find("Share")!);
        Assert.Single(f.Capture.Paths);
        Assert.EndsWith("_ScreenShot.jpg", f.Capture.Paths[0]);
        // The capture is taken at the tap, but the report is checked only after one more frame.
        f.Host.Tick();
        Assert.Contains("Share_Ranking", f.Analytics.Lines);

        f.Host.Press(Key.Escape);
        // The callback runs at the key press while the popup still exists; it is destroyed during
        // the next tick.
        Assert.Equal(1, closed);
        f.Host.Tick();
        Assert.True(board.IsDestroyed);
    }

    [Fact]
    public void The_menu_retries_pending_sends_a_moment_after_it_comes_up_when_there_is_a_name()
    {
        using var f = new LeaderboardFixture();
        var id = f.Rankings.Pending(6, "Rizoda");
        // The menu is loaded again because the score became pending after the fixture's own load,
        // and the delay starts when the menu comes up.
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        f.Host.Tick();
        // Still inside the delay, so nothing may have been sent; the wait below then sees all
        // three sends through.
        f.Host.Advance(1.4);
        Assert.Empty(f.Stored(RankingType.All));
        Assert.True(f.Rankings.PumpUntil(() => RankingFixture.AllTypes.All(t => !f.Rankings.Flag(t))));
        Assert.All(RankingFixture.AllTypes, t => Assert.Single(f.Stored(t), r => r.UHash == id));

        // Without a name nothing is sent.
        f.Rankings.Pending(8, " ");
        f.Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        f.Host.Tick();
        // Well past the 1.4 seconds checked above, so a send that ignored the blank name would
        // have had time to start.
        f.Host.Advance(2);
        Assert.True(f.Rankings.Flag(RankingType.All));
    }
}
