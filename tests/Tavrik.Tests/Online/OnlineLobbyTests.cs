/*
 * Plays the online lobby scene in a headless host against fake duel connections, and checks the
 * page in view, the text drawn, the calls sent and the scene it leads to. LobbyFixture puts the
 * connection source, the player's name and any launch option in place before it loads the scene,
 * so a test starts with the lobby already connecting. Tests then press named elements or keys, or
 * raise the service's messages on the fake. What the connection does can arrive later than the
 * press that caused it, so such checks go through Until, while page changes made by the press
 * itself are asserted directly. The visit is held statically by OnlineVisit and outlives scenes,
 * so each test has to end it.
 */
using Game.Platform;
using Game.Scenes;
using Game.Scripts.Online;
using Game.Scripts.Ranking;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Online;
using Tavrik.Tests.Ranking;

namespace Tavrik.Tests.Online;

/// <summary>A game service for the lobby whose every visit gets the next of the connections the test made.</summary>
internal sealed class FakeDuelSource(params FakeOnlineDuel[] duels) : IOnlineDuelSource
{
    /// <summary>
    /// Counts the calls to Open and also picks the next connection. It goes on rising past the
    /// number of connections, so Opened stays a true count even when the last one is handed out
    /// again.
    /// </summary>
    private int _opened;
    public string Description => "a fake duel hub";
    public int Opened => _opened;

    /// <summary>
    /// The index is taken before the count rises and is capped at the last entry: with two
    /// connections the calls give 0, 1, 1 and so on. At least one connection must be passed, since
    /// an empty list would make the index -1.
    /// </summary>
    public IOnlineDuel Open() => duels[Math.Min(_opened++, duels.Length - 1)];
}

/// <summary>The online lobby scene in a headless host, with a fake duel connection (or none set up).</summary>
internal sealed class LobbyFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public FakeOnlineDuel Duel { get; }
    public FakeDuelSource? Source { get; }

    /// <summary>
    /// Everything the lobby may read as it starts has to be set before LoadScene: the source, the
    /// name, the launch option and whatever the before callback writes. The single tick at the end
    /// lets the scene start, which is why a test can assert the first page straight after
    /// construction.
    /// </summary>
    public LobbyFixture(bool serviceSetUp = true, string? playerName = "Kaito", OnlineStart? start = null, FakeOnlineDuel? duel = null,
        Action<HeadlessHost>? before = null)
    {
        Host = new HeadlessHost();
        Duel = duel ?? new FakeOnlineDuel();
        if (serviceSetUp)
        {
            // The second connection, with the fake's default answers, is there for tests in which
            // the lobby connects afresh. Duel and Calls stay with the first one, so what is sent
            // on the second is seen only through its effects and through Opened.
            Source = new FakeDuelSource(Duel, new FakeOnlineDuel());
            Host.Runtime.Services.Set<IOnlineDuelSource>(Source);
        }
        // Passing null skips this step, which is how a test gets a player who has not been named
        // yet.
        if (playerName is not null) Player.SetName(playerName);
        if (start is not null) Host.Runtime.Services.Set(start);
        GameScenes.Register(Host.Runtime);
        // Runs last before the load, with the services and scenes already registered, so a test
        // can store preferences such as the unlocked fighters for the lobby to find.
        before?.Invoke(Host);
        Host.Runtime.Scenes.LoadScene(GameScenes.OnlineLobby);
        Host.Tick();
    }

    /// <summary>
    /// Looked up on each use, because loading the lobby again makes a new component; a kept
    /// reference would go on pointing at the old scene's. Use it only while the lobby is the loaded
    /// scene.
    /// </summary>
    public OnlineLobby Lobby => Host.Runtime.Scenes.FindComponent<OnlineLobby>()!;

    /// <summary>
    /// Gives back whether the condition came true in time and asserts nothing itself, so a caller
    /// must wrap it in Assert.True or a timeout passes unnoticed.
    /// </summary>
    public bool Until(Func<bool> condition) => Pump.Until(Host, condition);

    /// <summary>
    /// Call this before pressing anything on the home page, as a new lobby first shows the wait
    /// page. The message is built after the waiting, so it names the page on which the lobby got
    /// stuck.
    /// </summary>
    public void Connected() => Assert.True(Until(() => Lobby.Page == LobbyPage.Home), $"the lobby is on {Lobby.Page}");

    /// <summary>Presses the element of that name on the lobby's page in view.</summary>
    public void Press(string name)
    {
        var view = Host.Runtime.Scenes.FindComponent<OnlineLobbyView>()!;
        // Pages are searched one at a time because the view holds them all, and a name may occur
        // on more than one. A page without a case of its own falls to the message page, so a new
        // LobbyPage needs a line here.
        GameObject page = Lobby.Page switch
        {
            LobbyPage.Home => view.HomePage,
            LobbyPage.Wait => view.WaitPage,
            LobbyPage.Room => view.RoomPage,
            LobbyPage.Join => view.JoinPage,
            LobbyPage.Matched => view.MatchedPage,
            _ => view.MessagePage,
        };
        // The page in view comes first, then the whole view for elements that sit outside the
        // pages. A name found in neither throws with the page named, which tells a renamed element
        // from a lobby on the wrong page.
        var target = page.Find(name) ?? view.GameObject.Find(name) ?? throw new InvalidOperationException($"no {name} on {Lobby.Page}");
        Host.Tap(target);
        // One more tick lets the press take effect before returning, so tests can assert the new
        // page on the next line.
        Host.Tick();
    }

    /// <summary>
    /// Press and release each get a tick of their own, so the key is seen going down and coming up,
    /// and a second call with the same key counts as a new press.
    /// </summary>
    public void Key(Key key)
    {
        Host.KeyDown(key);
        Host.Tick();
        Host.KeyUp(key);
        Host.Tick();
    }

    /// <summary>
    /// Sends characters, not key presses, so Enter, Backspace and Escape have to go through Key
    /// instead.
    /// </summary>
    public void Type(string text)
    {
        Host.Runtime.Input.QueueText(text);
        Host.Tick();
    }

    /// <summary>
    /// A copy taken at this moment: the session may still be adding calls from another thread while
    /// a test searches the list. Read it again inside an Until condition rather than keeping one
    /// copy.
    /// </summary>
    public string[] Calls => Duel.Calls.ToArray();

    /// <summary>Whether the frame draws <paramref name="text"/>, whose lines may be wrapped into more.</summary>
    public bool Drawn(string text)
    {
        // Splits on ordinary spaces and line breaks only, so "a\nb  c" becomes "a b c", while the
        // thin spaces in a drawn room code are kept and must match.
        static string Words(string t) => string.Join(' ', t.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries));
        var drawn = Tavrik.Tests.Engine.DrawnFrame.Of(Host.Runtime).Items.Where(i => i.Text is not null).Select(i => Words(i.Text!));
        // The pieces of text are joined in drawing order, so a sentence drawn as several items is
        // still found. The match respects case and accepts part of a longer text; a button named
        // "Try Again" is therefore looked for as drawn, "TRY AGAIN".
        return string.Join(" ", drawn).Contains(Words(text), StringComparison.Ordinal);
    }

    /// <summary>
    /// The visit ends first, while the host it runs on still exists. Left open, its session would
    /// still be in OnlineVisit when the next test starts, and that lobby would go on with it.
    /// </summary>
    public void Dispose()
    {
        OnlineVisit.End();
        Host.Dispose();
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests share the
/// static OnlineVisit and Player with others, so running beside them would let one test replace
/// another's session or name.
/// </summary>
[Collection(RealThreads.Name)]
public class OnlineLobbyTests
{
    /// <summary>
    /// No waiting is needed for the message page here: with no source registered there is nothing
    /// to connect to, so the page is settled by the fixture's own tick.
    /// </summary>
    [Fact]
    public void Without_a_game_service_the_lobby_says_so_and_its_way_back_leads_to_the_menu()
    {
        using var f = new LobbyFixture(serviceSetUp: false);
        Assert.Equal((LobbyPage.Message, EnumLocalizeName.Online_NotSetUpText), (f.Lobby.Page, f.Lobby.MessageId));
        f.Host.Tick();
        Assert.True(f.Drawn("Online duels are not set up."));
        Assert.True(f.Drawn("Main Menu"));
        Assert.Null(OnlineVisit.Session);
        f.Key(Key.Escape);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Menu, 5));
    }

    [Fact]
    public void Duel_a_friend_shows_the_rooms_code_and_its_time_and_logs_it_and_Cancel_leaves_the_room()
    {
        using var f = new LobbyFixture();
        Assert.Equal(LobbyPage.Wait, f.Lobby.Page); // connecting
        f.Connected();
        Assert.Same(f.Lobby.Session, OnlineVisit.Session);
        f.Press("Duel a Friend");
        Assert.True(f.Until(() => f.Lobby.RoomCodeShown is not null));
        Assert.Equal((LobbyPage.Room, "K7QX2M"), (f.Lobby.Page, f.Lobby.RoomCodeShown));
        Assert.Contains("create 0", f.Calls);
        f.Host.Advance(1.5);
        Assert.True(f.Drawn("K\u20097\u2009Q\u2009X\u20092\u2009M"));
        Assert.True(f.Drawn("The room stays open for 9:58"));
        Assert.Contains(f.Host.Runtime.Log.Lines, l => l.Contains("online room K7QX2M made", StringComparison.Ordinal));

        // The lobby goes home at once without waiting for the service, so the page is asserted
        // directly and only the cancel call is waited for.
        f.Press("Cancel");
        Assert.Equal(LobbyPage.Home, f.Lobby.Page);
        Assert.True(f.Until(() => f.Calls.Contains("cancel")));
        Assert.Equal(OnlinePhase.Lobby, f.Lobby.Session!.Phase);
    }

    [Fact]
    public void Join_by_code_takes_typed_and_picked_characters_refuses_others_and_sends_the_code_typed()
    {
        using var f = new LobbyFixture();
        f.Connected();
        f.Press("Join by Code");
        Assert.Equal(LobbyPage.Join, f.Lobby.Page);

        f.Type("k7q-x");       // small letters go up, a dash of a code read out in halves is passed over
        Assert.Equal("K7QX", f.Lobby.Typed);
        f.Type("0");           // never in a code: refused with the reason
        Assert.Equal("K7QX", f.Lobby.Typed);
        f.Host.Tick();
        Assert.True(f.Drawn("“0” is never in a code: codes use A–Z and 2–9,\nwithout I, L, O, 0 and 1."));
        f.Key(Key.Enter);      // not yet six: nothing is sent
        Assert.Equal(LobbyPage.Join, f.Lobby.Page);
        Assert.True(f.Drawn("A code has six characters (4 typed)."));
        // The keys are followed one by one from K7QX: 2 and B give K7QX2B, Backspace takes the B
        // away, and M completes K7QX2M.
        f.Press("Key 2");      // the on-screen keys of pad and mouse
        f.Press("Key B");
        f.Key(Key.Backspace);
        f.Press("Key M");
        Assert.Equal("K7QX2M", f.Lobby.Typed);
        f.Type("Z");           // a seventh is refused
        Assert.Equal("K7QX2M", f.Lobby.Typed);

        // An accepted join makes no match yet, so the lobby stays on its wait page afterwards. The
        // recorded call holds the code and then the fighter's number, 0 here; finding a single one
        // also shows that the earlier Enter on four characters sent nothing.
        f.Duel.JoinAnswer = (code, _) => new RoomAnswer(true, code, null, 0);
        f.Key(Key.Enter);
        Assert.True(f.Until(() => f.Calls.Any(c => c.StartsWith("join", StringComparison.Ordinal))));
        Assert.Equal("join K7QX2M 0", f.Calls.Single(c => c.StartsWith("join", StringComparison.Ordinal)));
        Assert.Equal(LobbyPage.Wait, f.Lobby.Page);
        f.Host.Tick();
        Assert.True(f.Drawn("Joining room K7QX2M…"));
    }

    [Fact]
    public void Quick_match_waits_with_its_time_and_nobody_in_time_offers_to_try_again()
    {
        using var f = new LobbyFixture();
        f.Connected();
        f.Duel.QuickAnswer = _ => new RoomAnswer(true, null, null, 60_000);
        f.Press("Quick Match");
        Assert.True(f.Until(() => f.Lobby.Session!.Phase == OnlinePhase.Waiting));
        Assert.Equal(LobbyPage.Wait, f.Lobby.Page);
        // The extra 0.2 s keeps the clock clear of a whole-second edge, so 12.2 s reads as 0:12
        // even if the waiting began a tick or so earlier.
        f.Host.Advance(12.2);
        Assert.True(f.Drawn("Looking for an opponent…"));
        Assert.True(f.Drawn("Waiting 0:12"));

        f.Duel.Notify(new Notice(DuelErrors.NoMatch, "nobody"));
        Assert.True(f.Until(() => f.Lobby.Page == LobbyPage.Message));
        Assert.Equal(EnumLocalizeName.Online_Error_NoMatch, f.Lobby.MessageId);
        f.Press("Try Again");
        // The first request is still in the list, so a count of two means that Try Again sent one
        // more.
        Assert.True(f.Until(() => f.Calls.Count(c => c.StartsWith("quick", StringComparison.Ordinal)) == 2));
        Assert.Equal(LobbyPage.Wait, f.Lobby.Page);
    }

    // Each refusal of the service, for the way that met it, and the page its Try again (if any) leads to.
    [Theory]
    [InlineData("join", DuelErrors.NoRoom, EnumLocalizeName.Online_Error_NoRoom, LobbyPage.Join)]
    [InlineData("join", DuelErrors.RoomFull, EnumLocalizeName.Online_Error_RoomFull, LobbyPage.Join)]
    [InlineData("join", DuelErrors.OwnRoom, EnumLocalizeName.Online_Error_OwnRoom, LobbyPage.Join)]
    [InlineData("join", DuelErrors.BadCode, EnumLocalizeName.Online_Error_BadCode, LobbyPage.Join)]
    [InlineData("create", DuelErrors.Busy, EnumLocalizeName.Online_Error_Busy, LobbyPage.Room)]
    [InlineData("quick", DuelErrors.Barred, EnumLocalizeName.Online_Error_Barred, null)]
    [InlineData("create", DuelErrors.BadFighter, EnumLocalizeName.Online_Error_BadFighter, null)]
    [InlineData("quick", OnlineTexts.Offline, EnumLocalizeName.Online_Error_Offline, LobbyPage.Wait)]
    [InlineData("create", "something_new", EnumLocalizeName.Online_Error_Other, LobbyPage.Room)]
    public void Every_refusal_has_its_message_and_a_way_back(string way, string error, EnumLocalizeName message, LobbyPage? retryLeadsTo)
    {
        using var f = new LobbyFixture();
        f.Connected();
        // One refusal is set for all three ways, so the switch below only has to choose which of
        // them meets it. It stays set, so a retry is refused as well.
        var refusal = new RoomAnswer(false, null, error, 0);
        f.Duel.CreateAnswer = _ => refusal;
        f.Duel.JoinAnswer = (_, _) => refusal;
        f.Duel.QuickAnswer = _ => refusal;
        switch (way)
        {
            case "create": f.Press("Duel a Friend"); break;
            case "quick": f.Press("Quick Match"); break;
            default:
                f.Press("Join by Code");
                f.Type("K7QX2M");
                f.Press("Join");
                break;
        }
        Assert.True(f.Until(() => f.Lobby.Page == LobbyPage.Message));
        Assert.Equal(message, f.Lobby.MessageId);
        f.Host.Tick();
        // The error code is passed along as the text's argument, so the expected wording is built
        // as the page would build it, also for a code the game has no message for.
        var text = LocalizeManager.TextOf(message, error);
        Assert.DoesNotContain("error", text, StringComparison.Ordinal);
        Assert.True(f.Drawn(text));
        Assert.True(f.Drawn("BACK"));
        Assert.Equal(retryLeadsTo is not null, f.Drawn("TRY AGAIN"));
        // Only a join goes back to a page to be corrected. The other ways ask again at once and
        // are refused again, so the proof is the second call and not the page, which may already
        // have changed back.
        if (retryLeadsTo is { } page)
        {
            f.Press("Try Again");
            if (page == LobbyPage.Join)
            {
                Assert.Equal(page, f.Lobby.Page);
                Assert.Equal("K7QX2M", f.Lobby.Typed); // what was typed stays, to be corrected
            }
            else Assert.True(f.Until(() => f.Calls.Count(c => c.StartsWith(way, StringComparison.Ordinal)) == 2)); // asked again
        }
        else
        {
            f.Press("Back");
            Assert.Equal(LobbyPage.Home, f.Lobby.Page);
        }
    }

    /// <summary>
    /// Busy means something else here than as an answer to a request: as a notice it gets the
    /// "elsewhere" message and ends the visit, whereas a refused create gets the Busy message and
    /// may be retried.
    /// </summary>
    [Theory]
    [InlineData(DuelErrors.RoomExpired, EnumLocalizeName.Online_Error_RoomExpired)]
    [InlineData(DuelErrors.Barred, EnumLocalizeName.Online_Error_Barred)]
    [InlineData("lost", EnumLocalizeName.Online_Error_Lost)]
    [InlineData(DuelErrors.Busy, EnumLocalizeName.Online_Error_Elsewhere)] // the same player connected again elsewhere
    public void A_notice_or_a_lost_connection_while_waiting_in_a_room_is_told_with_a_way_back(string what, EnumLocalizeName message)
    {
        using var f = new LobbyFixture();
        f.Connected();
        f.Press("Duel a Friend");
        Assert.True(f.Until(() => f.Lobby.RoomCodeShown is not null));
        if (what == "lost") f.Duel.Lose("the service went away");
        else f.Duel.Notify(new Notice(what, "plain words"));
        Assert.True(f.Until(() => f.Lobby.Page == LobbyPage.Message));
        Assert.Equal(message, f.Lobby.MessageId);
        f.Key(Key.Escape);
        // These two leave no usable connection, so Escape ends the visit and goes to the menu.
        // After an expired room or a bar the session is still connected, and Escape leads only to
        // the lobby's home page.
        if (what is "lost" or DuelErrors.Busy)
        {
            // Nothing to go on with: back to the menu, the visit over.
            Assert.Null(OnlineVisit.Session);
            Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Menu, 5));
        }
        else Assert.Equal(LobbyPage.Home, f.Lobby.Page);
    }

    [Theory]
    [InlineData("hub")]
    [InlineData("token")]   // the player's token could not be had from the service: not the hub's own failure
    public void A_service_that_cannot_be_reached_is_told_and_Try_again_connects_afresh(string failing)
    {
        // Both kinds of exception have to end in the same offline message, so the lobby cannot
        // rely on catching OnlineDuelException alone.
        var down = new FakeOnlineDuel
        {
            ConnectFailure = failing == "hub" ? new OnlineDuelException("connection refused (127.0.0.1:1)") : new HttpRequestException("Connection refused (127.0.0.1:1)"),
        };
        using var f = new LobbyFixture(duel: down);
        Assert.True(f.Until(() => f.Lobby.Page == LobbyPage.Message));
        Assert.Equal(EnumLocalizeName.Online_Error_Offline, f.Lobby.MessageId);
        f.Press("Try Again");
        f.Connected(); // the source's second connection answers
        Assert.Equal(2, f.Source!.Opened);
        // The failed connection must be disposed as well, not just replaced; this happens in the
        // background, so it is waited for.
        Assert.True(f.Until(() => down.Calls.Contains("dispose")));
    }

    [Fact]
    public void Esc_backs_out_one_level_at_a_time_and_out_of_the_lobby_ends_the_visit()
    {
        using var f = new LobbyFixture();
        f.Connected();
        f.Press("Join by Code");
        f.Key(Key.Escape);
        Assert.Equal(LobbyPage.Home, f.Lobby.Page);
        f.Duel.QuickAnswer = _ => new RoomAnswer(true, null, null, 60_000);
        f.Press("Quick Match");
        Assert.True(f.Until(() => f.Lobby.Session!.Phase == OnlinePhase.Waiting));
        f.Host.PadPress(0, PadButton.B); // a pad's B is Esc
        f.Host.Tick();
        Assert.Equal(LobbyPage.Home, f.Lobby.Page);
        Assert.True(f.Until(() => f.Calls.Contains("cancel")));
        // From the home page there is no level left, so this Escape ends the visit: the session is
        // gone at once, the connection's dispose follows, and then the menu loads.
        f.Key(Key.Escape);
        Assert.Null(OnlineVisit.Session);
        Assert.True(f.Until(() => f.Calls.Contains("dispose")));
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.Menu, 5));
    }

    // The same walk through the lobby with the keys alone and with a pad alone: the focus shows on the
    // first way, moves down to JOIN BY CODE, the on-screen keys type, erase and join, B goes back.
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void A_code_is_picked_and_sent_with_the_keys_or_a_pad_alone(string device)
    {
        using var f = new LobbyFixture();
        f.Connected();
        // With no argument this confirms, by Enter or the pad's A; back wins over any move. Both
        // devices thus walk the same steps, and the counts below hold for each.
        void Do(NavDirection? move = null, bool back = false)
        {
            if (device == "keys") f.Key(back ? Key.Escape : move switch { NavDirection.Down => Key.Down, NavDirection.Up => Key.Up, NavDirection.Left => Key.Left, NavDirection.Right => Key.Right, _ => Key.Enter });
            else f.Host.PadPress(0, back ? PadButton.B : move switch { NavDirection.Down => PadButton.Down, NavDirection.Up => PadButton.Up, NavDirection.Left => PadButton.Left, NavDirection.Right => PadButton.Right, _ => PadButton.A });
        }
        // The first move only makes the focus visible on the first button; it takes a second one
        // to reach JOIN BY CODE.
        Do(NavDirection.Down);   // the focus shows on DUEL A FRIEND
        Do(NavDirection.Down);
        Do();                    // JOIN BY CODE
        Assert.Equal(LobbyPage.Join, f.Lobby.Page);
        Do(NavDirection.Down);   // the focus shows on the first key, A
        Do();
        Do(NavDirection.Right);
        Do();
        Do();
        Assert.Equal("ABB", f.Lobby.Typed);
        // The focus stands on B after "ABB" is typed, and the seven moves right and three down are
        // counted from there. A change to the layout of the on-screen keys means counting them
        // again.
        for (var i = 0; i < 7; i++) Do(NavDirection.Right); // along the row, and the rows below to the erase key
        for (var i = 0; i < 3; i++) Do(NavDirection.Down);
        Do();
        Assert.Equal("AB", f.Lobby.Typed);
        Do(back: true);
        Assert.Equal(LobbyPage.Home, f.Lobby.Page);
        Do(back: true);
        Assert.Null(OnlineVisit.Session);
    }

    [Fact]
    public void A_match_shows_both_players_then_loads_the_online_battle_with_the_session_matched()
    {
        using var f = new LobbyFixture();
        f.Connected();
        // The first player given is this side's and the second the opponent's, whichever Side is
        // named; the flag at index 1 is therefore checked against the opponent's FR.
        f.Duel.Match(new MatchInfo("K7QX2M", Side.B, new DuelPlayerView("Kaito", "JP", 0), new DuelPlayerView("Amélie", "FR", 3)));
        Assert.True(f.Until(() => f.Lobby.Page == LobbyPage.Matched));
        f.Host.Tick();
        Assert.True(f.Drawn("Kaito") && f.Drawn("Amélie") && f.Drawn("Baker Bear") && f.Drawn("Opponent found!"));
        var view = f.Host.Runtime.Scenes.FindComponent<OnlineLobbyView>()!;
        Assert.Same(Country.GetFlag("FR"), view.MatchedFlags[1].Sprite);
        f.Key(Key.Escape); // the match is starting: it is left from the battle, not from here
        Assert.Equal(LobbyPage.Matched, f.Lobby.Page);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.OnlineBattle, 5));
        Assert.Equal(OnlinePhase.Matched, OnlineVisit.Session!.Phase);
        Assert.Equal("Amélie", OnlineVisit.Session.Match!.Opponent.Name);
    }

    [Fact]
    public void A_match_made_while_the_curtain_into_the_lobby_still_runs_goes_on_to_the_battle()
    {
        // Launched with a way to start: the menu hands over to the lobby behind the curtain, the lobby
        // joins at once, and the match is made before the curtain has opened.
        var duel = new FakeOnlineDuel { JoinAnswer = (code, _) => new RoomAnswer(true, code, null, 0) };
        // Built by hand instead of with LobbyFixture, which loads the lobby directly: this test
        // needs the game's own start, so that the curtain from the menu is still running when the
        // match arrives.
        using var host = new HeadlessHost();
        host.Runtime.Services.Set<IOnlineDuelSource>(new FakeDuelSource(duel));
        host.Runtime.Services.Set(OnlineStart.Parse("join:K7QX2M"));
        Player.SetName("Kaito");
        GameScenes.Start(host.Runtime);
        try
        {
            Assert.True(Pump.Until(host, () => duel.Calls.Contains("join K7QX2M 0")));
            duel.Match("Amélie", 3);
            Assert.True(Pump.Until(host, () => host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.OnlineBattle, TimeSpan.FromSeconds(20)));
        }
        finally { OnlineVisit.End(); }
    }

    [Fact]
    public void A_connection_lost_on_the_matched_screen_is_told_instead_of_going_on_to_the_battle()
    {
        using var f = new LobbyFixture();
        f.Connected();
        f.Duel.Match("Amélie", 3);
        Assert.True(f.Until(() => f.Lobby.Page == LobbyPage.Matched));
        f.Duel.Lose("the service went away");
        Assert.True(f.Until(() => f.Lobby.Page == LobbyPage.Message));
        Assert.Equal(EnumLocalizeName.Online_Error_Lost, f.Lobby.MessageId);
        // Waits half a second longer than the matched page is shown, so a move to the battle that
        // was still pending would have happened by now.
        f.Host.Advance(OnlineLobby.MatchedSeconds + 0.5);
        Assert.Equal(GameScenes.OnlineLobby, f.Host.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Back_from_a_match_the_lobby_goes_on_with_the_connected_session()
    {
        using var f = new LobbyFixture();
        f.Connected();
        var session = f.Lobby.Session!;
        // The scenes are loaded directly, with no match played, to show that the session belongs
        // to the visit and not to the lobby component: the new lobby must find the same one
        // without connecting or opening again.
        f.Host.Runtime.Scenes.LoadScene(GameScenes.OnlineBattle);
        f.Host.Tick();
        f.Host.Runtime.Scenes.LoadScene(GameScenes.OnlineLobby);
        f.Host.Tick();
        Assert.Equal(LobbyPage.Home, f.Lobby.Page);
        Assert.Same(session, f.Lobby.Session);
        Assert.Equal(1, f.Calls.Count(c => c == "connect"));
        Assert.Equal(1, f.Source!.Opened);

        // A match's last word that came after the battle was left does not hold the lobby: the match is left for good.
        f.Duel.Match("Amélie", 3);
        // Leaves the session in the Over phase while no battle is there to show it. The lobby
        // loaded next has to leave that match and put the session back in the Lobby phase, or the
        // Quick Match below could not start.
        f.Duel.Outcome(new OutcomeMessage(3, OutcomeKind.Forfeit, true, new SideResult(null, false), new SideResult(null, false), 2, 0, true, false, 0));
        Assert.True(f.Until(() => session.Phase == OnlinePhase.Over));
        f.Host.Runtime.Scenes.LoadScene(GameScenes.OnlineLobby);
        f.Host.Tick();
        Assert.Equal((LobbyPage.Home, OnlinePhase.Lobby), (f.Lobby.Page, session.Phase));
        Assert.True(f.Until(() => f.Calls.Contains("leave")));
        f.Press("Quick Match");
        Assert.True(f.Until(() => f.Calls.Any(c => c.StartsWith("quick", StringComparison.Ordinal))));
    }

    [Theory]
    [InlineData("room", "create 3")]
    [InlineData("quick", "quick 3")]
    [InlineData("join:k7qx2m", "join K7QX2M 3")]
    public void A_way_asked_for_at_launch_starts_as_soon_as_the_lobby_is_connected_with_the_stored_fighter(string option, string call)
    {
        using var f = new LobbyFixture(start: OnlineStart.Parse(option), before: host =>
        {
            // The stored text holds a flag for each fighter, its place being the fighter's number.
            // Place 3 is set to 1, so the stored choice of fighter 3 is an unlocked one and is
            // what the call must carry.
            host.Runtime.Prefs.SetString(Game.Scripts.Battle.CharacterManager.SaveCharacterConst, "1,1,0,1,0,0,0,0,0,0,0");
            host.Runtime.Prefs.SetInt(OnlineLobby.FighterKey, 3);
        });
        Assert.True(f.Until(() => f.Calls.Contains(call)), string.Join(", ", f.Calls));
        // The option is taken out of the services when used; otherwise each return to the lobby
        // would start the same room, search or join again.
        Assert.Null(f.Host.Runtime.Services.Get<OnlineStart>()); // taken once
    }

    [Theory]
    [InlineData("room", OnlineStartKind.Room, null)]
    [InlineData(" QUICK ", OnlineStartKind.Quick, null)]
    [InlineData("join:k7q-x2m", OnlineStartKind.Join, "K7QX2M")]
    [InlineData("join:K7QX20", null, null)]  // 0 is never in a code
    [InlineData("join:", null, null)]
    [InlineData("duel", null, null)]
    public void The_launch_option_reads_room_quick_or_join_with_a_code(string text, OnlineStartKind? kind, string? code)
    {
        // A null kind in the data stands for text that must be refused, with a FormatException and
        // not with a null result.
        if (kind is null)
        {
            Assert.Throws<FormatException>(() => OnlineStart.Parse(text));
            return;
        }
        Assert.Equal(new OnlineStart(kind.Value, code), OnlineStart.Parse(text));
    }

    [Fact]
    public void The_fighter_steps_through_the_unlocked_ones_and_is_kept()
    {
        // Fighters 0, 1 and 4 are unlocked, so Next goes 0, 1, 4 and round to 0, and Previous from
        // 0 goes back round to 4.
        using var f = new LobbyFixture(before: host =>
            host.Runtime.Prefs.SetString(Game.Scripts.Battle.CharacterManager.SaveCharacterConst, "1,1,0,0,1,0,0,0,0,0,0"));
        f.Connected();
        f.Press("Next Fighter");
        Assert.Equal(1, f.Lobby.Fighter);
        f.Press("Next Fighter");
        Assert.Equal(4, f.Lobby.Fighter); // the locked ones are passed over
        f.Press("Next Fighter");
        Assert.Equal(0, f.Lobby.Fighter);
        f.Press("Previous Fighter");
        Assert.Equal(4, f.Lobby.Fighter);
        // The fallback of -1 is no fighter's number, so a choice that was never stored cannot pass
        // for a kept one.
        Assert.Equal(4, f.Host.Runtime.Prefs.GetInt(OnlineLobby.FighterKey, -1));
        f.Host.Tick();
        Assert.True(f.Drawn("Delinquent Duck"));
        f.Press("Duel a Friend");
        Assert.True(f.Until(() => f.Calls.Contains("create 4")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_without_a_name_is_asked_for_one_and_the_way_is_tried_again_on_a_fresh_connection(bool keysAlone)
    {
        // Only this first connection refuses for want of a name. The fixture's second one makes
        // the room, so a room code can appear only if the lobby really connected again.
        var first = new FakeOnlineDuel { CreateAnswer = _ => new RoomAnswer(false, null, DuelErrors.NoProfile, 0) };
        using var f = new LobbyFixture(playerName: null, duel: first);
        f.Connected();
        if (keysAlone)
        {
            f.Key(Key.Down);   // the focus shows on the first way
            f.Key(Key.Enter);
        }
        else f.Press("Duel a Friend");
        Assert.True(f.Until(() => f.Host.Runtime.Scenes.FindComponent<PopUpPlayerUpdate>() is not null));
        var popup = f.Host.Runtime.Scenes.FindComponent<PopUpPlayerUpdate>()!;
        f.Host.Tick();
        if (keysAlone)
        {
            // Into the name field, type, Enter ends the typing (and presses nothing else), down to OK.
            f.Key(Key.Down);
            f.Key(Key.Enter);
            f.Type("Mei");
            f.Key(Key.Enter);
            Assert.False(popup.inputName!.IsFocused);
            f.Key(Key.Down);
            f.Key(Key.Down);
            f.Key(Key.Enter);
        }
        else
        {
            // Calls the popup's handlers directly, so this case covers what follows the name; the
            // way through the fields is left to the keys-alone case.
            popup.OnInputChange("Mei");
            popup.OnClickOkButton();
        }
        // The hub learns a name when a connection opens: the lobby connects again and makes the room.
        Assert.True(f.Until(() => f.Lobby.RoomCodeShown is not null), string.Join(", ", f.Calls));
        Assert.Equal(2, f.Source!.Opened);
        Assert.Equal("Mei", Player.Name);
    }
}
