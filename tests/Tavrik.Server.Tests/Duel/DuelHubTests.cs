/*
 * Drives the duel hub over real SignalR connections and checks the messages each player receives.
 * xUnit makes a new instance of the class for each test, so each has its own host and players.
 * Tests that need a running match get it from MatchedAsync, and StrikeAfterSignalAsync plays one
 * side of an exchange honestly. The others connect clients themselves, some through a proxy that
 * delays or cuts the link. Expected times come from DuelTestHost.Fast, the timing settings the
 * host is compared against.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Tavrik.Online;
using Tavrik.Testing;

namespace Tavrik.Server.Tests.Duel;

/// <summary>Two players through the duel hub of one service instance on loopback.</summary>
public class DuelHubTests : IAsyncLifetime
{
    private readonly TestPlayers _players = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private DuelTestHost _host = null!;

    public async Task InitializeAsync() => _host = await DuelTestHost.StartAsync(_players);

    public async Task DisposeAsync() => await _host.DisposeAsync();

    /// <summary>
    /// Written by MatchedAsync, so a test can compare the room's code with the one in MatchInfo.
    /// </summary>
    private string _lastCode = "";

    /// <summary>
    /// A creates the room and becomes Side.A with fighter 3; B joins by code and becomes Side.B
    /// with fighter 5. The match is under way on return, with its first messages still unread. The
    /// caller owns both clients and must dispose them.
    /// </summary>
    private async Task<(DuelTestClient A, DuelTestClient B)> MatchedAsync()
    {
        var a = await DuelTestClient.ConnectAsync(_host, _players.Add("Kaito", "JP"));
        var b = await DuelTestClient.ConnectAsync(_host, _players.Add("Ada", "FR"));
        var room = await a.CreateRoomAsync(fighter: 3);
        Assert.True(room.Ok);
        Assert.True((await b.JoinAsync(room.Code!, fighter: 5)).Ok);
        _lastCode = room.Code!;
        return (a, b);
    }

    /// <summary>Waits for the exchange to start and for the client's own signal, then strikes as a player would: <paramref name="reactionMs"/> after it.</summary>
    private static async Task<int> StrikeAfterSignalAsync(DuelTestClient client, int reactionMs)
    {
        var exchange = await client.NextAsync<ExchangeStart>(DuelHub.OnExchange);
        var signal = await client.NextAsync<SignalMessage>(DuelHub.OnSignal);
        Assert.Equal(exchange.Exchange, signal.Exchange);
        // The report must not arrive sooner than its claimed reaction allows, or the service
        // refuses it. For a claim of 230 the wait is 230 ms plus Settle.
        await Task.Delay(reactionMs + DuelTestClient.Settle);
        await client.StrikeAsync(signal.Exchange, reactionMs);
        return signal.Exchange;
    }

    [Fact]
    public async Task Friends_meet_by_code_and_play_a_best_of_three_decided_by_the_lower_reaction()
    {
        var (a, b) = await MatchedAsync();
        // These underscores are real locals, not discards: they tie both clients to the scope, so
        // that they are closed even when an assertion fails.
        await using var _ = a;
        await using var __ = b;

        var seenByA = await a.NextAsync<MatchInfo>(DuelHub.OnMatched);
        var seenByB = await b.NextAsync<MatchInfo>(DuelHub.OnMatched);
        // Each side sees its own seat and the other's name, country and fighter.
        Assert.Equal((Side.A, new DuelPlayerView("Ada", "FR", 5)), (seenByA.You, seenByA.Opponent));
        Assert.Equal((Side.B, new DuelPlayerView("Kaito", "JP", 3)), (seenByB.You, seenByB.Opponent));
        Assert.Equal((_lastCode, _lastCode), (seenByA.Code, seenByB.Code));

        // A is quicker on its own screen, though its report is sent after B's arrives.
        var strikes = Task.WhenAll(StrikeAfterSignalAsync(a, 230), StrikeAfterSignalAsync(b, 180));
        await strikes;
        var outcomeA = await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
        var outcomeB = await b.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
        // B's 180 beats A's 230, so A reads 0 to 1 and B reads the same result mirrored, 1 to 0.
        Assert.Equal((OutcomeKind.Won, false, 230, 180, 0, 1), (outcomeA.Kind, outcomeA.YouWon, outcomeA.You.ReactionMs, outcomeA.Opponent.ReactionMs, outcomeA.WinsYou, outcomeA.WinsOpponent));
        Assert.Equal((true, 180, 230, 1, 0), (outcomeB.YouWon, outcomeB.You.ReactionMs, outcomeB.Opponent.ReactionMs, outcomeB.WinsYou, outcomeB.WinsOpponent));

        // 150 beats 210, which levels the score at 1 to 1 and makes a third exchange necessary.
        await Task.WhenAll(StrikeAfterSignalAsync(a, 150), StrikeAfterSignalAsync(b, 210));
        Assert.True((await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome)).YouWon);
        await b.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);

        await Task.WhenAll(StrikeAfterSignalAsync(a, 300), StrikeAfterSignalAsync(b, 260));
        var last = await b.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
        // 260 beats 300, so B has its second win and the match ends 2 to 1.
        Assert.Equal((true, true, 2, 1), (last.YouWon, last.MatchOver, last.WinsYou, last.WinsOpponent));
        Assert.True((await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome)).MatchOver);

        // Rematch: asked by one, the other is told; asked by both, a new match begins.
        await a.Connection.SendAsync(DuelHub.Rematch);
        // B answers only after hearing of A's request, which proves that one request alone is
        // passed on before the new match begins.
        await b.NextAsync<object?>(DuelHub.OnRematch);
        await b.Connection.SendAsync(DuelHub.Rematch);
        await a.NextAsync<MatchInfo>(DuelHub.OnMatched);
        var rematch = await b.NextAsync<ExchangeStart>(DuelHub.OnExchange);
        // Exchange numbers and wins start afresh: exchange 1 at 0 to 0.
        Assert.Equal((1, 0, 0), (rematch.Exchange, rematch.WinsYou, rematch.WinsOpponent));
    }

    [Fact]
    public async Task Both_signals_arrive_together_and_neither_knows_its_moment_before()
    {
        var (a, b) = await MatchedAsync();
        await using var _ = a;
        await using var __ = b;
        var arrival = new double[2];
        // One clock serves both watchers, so their two readings can be subtracted.
        var clock = Stopwatch.StartNew();
        async Task Watch(DuelTestClient c, int i)
        {
            var start = await c.NextAsync<ExchangeStart>(DuelHub.OnExchange);
            Assert.Equal(DuelTestHost.Fast.LeadInMs, start.LeadInMs); // the lead-in is known, the wait after it is not
            await c.NextAsync<SignalMessage>(DuelHub.OnSignal);
            arrival[i] = clock.Elapsed.TotalMilliseconds;
        }
        // The watchers wait side by side. Run in turn, the second would note its time only after
        // the first had finished, whenever its signal had come.
        await Task.WhenAll(Watch(a, 0), Watch(b, 1));
        // The order does not matter here, only the gap: arrivals at 1200 and 1218 ms pass, 1200
        // and 1230 do not.
        Assert.InRange(Math.Abs(arrival[0] - arrival[1]), 0, 25);
        // Nothing that came before the signal said when it would come.
        Assert.DoesNotContain(DuelHub.OnSignal, a.Drain());
    }

    [Fact]
    public async Task A_signal_leaves_early_by_its_link_s_delay_so_both_arrive_at_one_moment()
    {
        // A's link holds every message 80 ms each way; B's is direct. Without the service's timing
        // A's signal would come 80 ms after B's.
        using var slow = new LinkProxy(new Uri(_host.Url).Port, outMs: 80, backMs: 80);
        // Built by hand because A has to connect through the proxy's address, while ConnectAsync
        // takes the host.
        var a = new DuelTestClient(slow.Url, _players.Add("Kaito"));
        await a.Connection.StartAsync();
        await using var _ = a;
        await using var b = await DuelTestClient.ConnectAsync(_host, _players.Add("Ada"));
        await Task.Delay(1500); // the service's first probes of both links
        Assert.True((await b.JoinAsync((await a.CreateRoomAsync()).Code!)).Ok);

        var arrival = new double[2];
        var clock = Stopwatch.StartNew();
        async Task Watch(DuelTestClient c, int i)
        {
            await c.NextAsync<SignalMessage>(DuelHub.OnSignal);
            arrival[i] = clock.Elapsed.TotalMilliseconds;
        }
        await Task.WhenAll(Watch(a, 0), Watch(b, 1));
        // The difference is signed, A minus B. With no correction it would be near +80; if the
        // service allowed for the round trip of 160 ms instead of the one-way delay, A's signal
        // would come early, near -80. Both fall outside the range.
        Assert.InRange(arrival[0] - arrival[1], -20, 20);
    }

    [Fact]
    public async Task Early_taps_silence_and_refused_reports_are_decided_by_the_rules()
    {
        var (a, b) = await MatchedAsync();
        await using var _ = a;
        await using var __ = b;

        // An early tap ends the exchange for both.
        var first = await a.NextAsync<ExchangeStart>(DuelHub.OnExchange);
        // A first early tap gives nobody the win: YouWon is null for B and the match goes on to
        // another exchange.
        await a.EarlyAsync(first.Exchange);
        var early = await b.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
        Assert.Equal((OutcomeKind.FalseStart, (bool?)null, true), (early.Kind, early.YouWon, early.Opponent.Early));
        await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);

        // A strike the link could not have carried so soon is refused and counts as A's second early tap: B wins.
        var second = await a.NextAsync<ExchangeStart>(DuelHub.OnExchange);
        await a.NextAsync<SignalMessage>(DuelHub.OnSignal);
        // Sent as soon as the signal is read, without the wait that StrikeAfterSignalAsync makes,
        // so a claim of 400 ms cannot be true.
        await a.StrikeAsync(second.Exchange, 400);
        var refused = await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
        Assert.Equal((OutcomeKind.Won, false, true, true), (refused.Kind, refused.YouWon, refused.YourReportRefused, refused.You.Early));
        // The refusal flag belongs to the sender alone; B sees the same outcome without it.
        Assert.False((await b.NextAsync<OutcomeMessage>(DuelHub.OnOutcome)).YourReportRefused);

        // One side struck, the other stays silent: the striker wins once the silence runs out.
        int exchange = await StrikeAfterSignalAsync(b, 200);
        var silent = await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
        Assert.Equal((exchange, OutcomeKind.Won, false, (int?)null, 200, true), (silent.Exchange, silent.Kind, silent.YouWon, silent.You.ReactionMs, silent.Opponent.ReactionMs, silent.MatchOver));
    }

    [Fact]
    public async Task Bad_messages_are_dropped_and_never_reach_the_other_player()
    {
        var (a, b) = await MatchedAsync();
        await using var _ = a;
        await using var __ = b;
        var start = await a.NextAsync<ExchangeStart>(DuelHub.OnExchange);
        await a.NextAsync<SignalMessage>(DuelHub.OnSignal);
        // By now a claim of 250 ms is old enough to be believed, so the first report below can
        // fail only on its exchange number.
        await Task.Delay(300);
        await a.StrikeAsync(start.Exchange + 5, 250);                       // another exchange
        // One above the highest reaction allowed, to test the edge of the range.
        await a.StrikeAsync(start.Exchange, DuelRules.MaxReactionMs + 1);   // out of range
        await a.StrikeAsync(start.Exchange, -3);
        // A string cannot be bound to the report the hub method takes.
        await a.Connection.SendAsync(DuelHub.Report, "not a report");       // not even a report
        // Gives the service time to handle all four messages; checked at once, a missing outcome
        // would prove nothing.
        await Task.Delay(200);
        Assert.DoesNotContain(DuelHub.OnOutcome, b.Drain());

        // None of it counted: B's strike decides the exchange once A's silence runs out.
        await b.StrikeAsync(start.Exchange, 200);
        var outcome = await b.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
        // The opponent's null reaction shows that none of A's reports was recorded, and the
        // unchanged exchange number that none of them ended the exchange.
        Assert.Equal((start.Exchange, true, (int?)null), (outcome.Exchange, outcome.YouWon, outcome.Opponent.ReactionMs));

        // A message over the size cap closes the sender's connection.
        var closed = new TaskCompletionSource();
        a.Connection.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };
        // The padding alone has twice as many characters as the cap has bytes, so the message is
        // too large whatever the rest of it takes.
        await a.Connection.SendAsync(DuelHub.Report, new StrikeReport(start.Exchange, false, 200, 0) with { }, new string('x', DuelHub.MaxMessageBytes * 2));
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_dropped_player_back_in_time_goes_on_and_one_who_does_not_come_back_forfeits()
    {
        // The token identifies the player, so a second connection with it takes B's old seat
        // again.
        string tokenB = _players.Add("Ada", "FR");
        var a = await DuelTestClient.ConnectAsync(_host, _players.Add("Kaito", "JP"));
        await using var _ = a;
        var b = await DuelTestClient.ConnectAsync(_host, tokenB);
        Assert.True((await b.JoinAsync((await a.CreateRoomAsync()).Code!)).Ok);
        await Task.WhenAll(StrikeAfterSignalAsync(a, 150), StrikeAfterSignalAsync(b, 250));
        Assert.Equal(1, (await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome)).WinsYou);

        await b.DisposeAsync();
        // The notice carries the grace period, which tells A how long B has to return.
        Assert.Equal(DuelTestHost.Fast.ReconnectGraceMs, (await a.NextAsync<AwayMessage>(DuelHub.OnOpponentAway)).GraceMs);
        var back = await DuelTestClient.ConnectAsync(_host, tokenB);
        await using var __ = back;
        await a.NextAsync<object?>(DuelHub.OnOpponentBack);
        var again = await back.NextAsync<MatchInfo>(DuelHub.OnMatched);
        // The returning player is sent the match again and keeps its side.
        Assert.Equal(Side.B, again.You);
        // The score stands: the next exchange is the second decided one.
        var next = await back.NextAsync<ExchangeStart>(DuelHub.OnExchange);
        // A won the first exchange with 150 against 250, so B comes back to 0 wins against 1.
        Assert.Equal((0, 1), (next.WinsYou, next.WinsOpponent));

        // This time nobody reconnects, and the grace runs out.
        await back.Connection.StopAsync();
        await a.NextAsync<AwayMessage>(DuelHub.OnOpponentAway);
        // The forfeit comes only after the whole grace period, so the wait is that period plus
        // five seconds of slack.
        var forfeit = await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome, DuelTestHost.Fast.ReconnectGraceMs + 5000);
        Assert.Equal((OutcomeKind.Forfeit, true, true), (forfeit.Kind, forfeit.YouWon, forfeit.MatchOver));
    }

    [Fact]
    public async Task A_player_back_at_a_match_that_is_over_hears_its_result_again_and_can_still_have_the_rematch()
    {
        string tokenB = _players.Add("Ada", "FR");
        var a = await DuelTestClient.ConnectAsync(_host, _players.Add("Kaito", "JP"));
        await using var _ = a;
        var b = await DuelTestClient.ConnectAsync(_host, tokenB);
        Assert.True((await b.JoinAsync((await a.CreateRoomAsync()).Code!)).Ok);
        // A wins both rounds with 150 against 250. The first leaves the match open, the second
        // ends it, so MatchOver is expected only when i is 1.
        for (var i = 0; i < 2; i++)
        {
            await Task.WhenAll(StrikeAfterSignalAsync(a, 150), StrikeAfterSignalAsync(b, 250));
            await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
            Assert.Equal(i == 1, (await b.NextAsync<OutcomeMessage>(DuelHub.OnOutcome)).MatchOver);
        }

        // B's window closes on the result and opens again: B is told the match and its result.
        await b.DisposeAsync();
        var back = await DuelTestClient.ConnectAsync(_host, tokenB);
        await using var __ = back;
        Assert.Equal(Side.B, (await back.NextAsync<MatchInfo>(DuelHub.OnMatched)).You);
        var again = await back.NextAsync<OutcomeMessage>(DuelHub.OnOutcome);
        // The repeated result is told from B's side: lost, 0 to 2.
        Assert.Equal((true, false, 0, 2), (again.MatchOver, again.YouWon, again.WinsYou, again.WinsOpponent));
        await a.Connection.SendAsync(DuelHub.Rematch);
        // A's request reaches B's new connection, so the finished match still holds both players.
        await back.NextAsync<object?>(DuelHub.OnRematch);
    }

    [Fact]
    public async Task A_cut_link_is_noticed_and_its_player_loses_by_forfeit_while_the_other_is_told()
    {
        // With no delay either way, the proxy is here only for its Cut switch.
        using var cable = new LinkProxy(new Uri(_host.Url).Port, outMs: 0, backMs: 0);
        var b = new DuelTestClient(cable.Url, _players.Add("Ada"));
        await b.Connection.StartAsync();
        await using var _ = b;
        // A is connected directly, so it can still be told what happens after B's link is cut.
        await using var a = await DuelTestClient.ConnectAsync(_host, _players.Add("Kaito"));
        Assert.True((await b.JoinAsync((await a.CreateRoomAsync()).Code!)).Ok);
        await a.NextAsync<ExchangeStart>(DuelHub.OnExchange);

        // Nothing is closed: the service notices the silence, then waits the grace.
        cable.Cut = true;
        // The first limit has to cover the time until the silence is noticed, the second the grace
        // that follows.
        await a.NextAsync<AwayMessage>(DuelHub.OnOpponentAway, 15_000);
        var forfeit = await a.NextAsync<OutcomeMessage>(DuelHub.OnOutcome, 15_000);
        Assert.Equal((OutcomeKind.Forfeit, true, true), (forfeit.Kind, forfeit.YouWon, forfeit.MatchOver));
    }

    /// <summary>
    /// Each refusal is provoked by a request with a single thing wrong, so that the error code can
    /// be tied to its cause.
    /// </summary>
    [Fact]
    public async Task Rooms_answer_every_wrong_code_and_expire()
    {
        var owner = await DuelTestClient.ConnectAsync(_host, _players.Add("Kaito"));
        var other = await DuelTestClient.ConnectAsync(_host, _players.Add("Ada"));
        var third = await DuelTestClient.ConnectAsync(_host, _players.Add("Ren"));
        var nameless = await DuelTestClient.ConnectAsync(_host, _players.Add(null));
        await using var _ = owner;
        await using var __ = other;
        await using var ___ = third;
        await using var ____ = nameless;

        var room = await owner.CreateRoomAsync();
        // Six characters from capitals without I, L and O and digits without 0 and 1, which are
        // easily confused when read aloud or typed.
        Assert.Matches("^[A-HJKMNP-Z2-9]{6}$", room.Code!);
        // A player whose room is still waiting cannot open a second one.
        Assert.Equal(DuelErrors.Busy, (await owner.CreateRoomAsync()).Error);
        Assert.Equal(DuelErrors.OwnRoom, (await owner.JoinAsync(room.Code!)).Error);
        // The 1 is outside the code alphabet, so this is a malformed code and not merely an
        // unknown one.
        Assert.Equal(DuelErrors.BadCode, (await other.JoinAsync("ABC1EF")).Error);
        // FighterCount itself is already refused; valid numbers lie below it.
        Assert.Equal(DuelErrors.BadFighter, (await other.JoinAsync(room.Code!, fighter: DuelRules.FighterCount)).Error);
        Assert.Equal(DuelErrors.NoProfile, (await nameless.JoinAsync(room.Code!)).Error);
        // Changes only the first letter, so the code stays well formed but names no room: KXY234
        // becomes AXY234, and AXY234 becomes BXY234.
        string missing = room.Code![0] == 'A' ? "B" + room.Code[1..] : "A" + room.Code[1..];
        Assert.Equal(DuelErrors.NoRoom, (await other.JoinAsync(missing)).Error);
        // Codes are accepted in lower case too. That this join succeeds also shows that the
        // refused ones took no seat.
        Assert.True((await other.JoinAsync(room.Code!.ToLowerInvariant())).Ok);
        Assert.Equal(DuelErrors.RoomFull, (await third.JoinAsync(room.Code!)).Error);

        // A room nobody joins ends, and its owner is told.
        var lonely = await third.CreateRoomAsync();
        // The refused join just before did not leave this player busy, so it can open a room.
        Assert.Equal(DuelTestHost.Fast.RoomExpiryMs, lonely.ExpiresInMs);
        Assert.Equal(DuelErrors.RoomExpired, (await third.NextAsync<Notice>(DuelHub.OnNotice)).Code);
        await using var late = await DuelTestClient.ConnectAsync(_host, _players.Add("Mio"));
        // An expired code gets the same answer as one that never existed.
        Assert.Equal(DuelErrors.NoRoom, (await late.JoinAsync(lonely.Code!)).Error);
    }

    [Fact]
    public async Task Quick_match_pairs_the_one_who_waited_and_gives_up_after_a_while()
    {
        var first = await DuelTestClient.ConnectAsync(_host, _players.Add("Kaito"));
        var second = await DuelTestClient.ConnectAsync(_host, _players.Add("Ada"));
        var third = await DuelTestClient.ConnectAsync(_host, _players.Add("Ren"));
        var fourth = await DuelTestClient.ConnectAsync(_host, _players.Add("Mio"));
        await using var _ = first;
        await using var __ = second;
        await using var ___ = third;
        await using var ____ = fourth;

        // The player who queues first is the one who waits, and becomes Side.A when the second
        // arrives.
        Assert.Equal(DuelTestHost.Fast.QuickMatchGiveUpMs, (await first.QuickMatchAsync(fighter: 2)).ExpiresInMs);
        Assert.True((await second.QuickMatchAsync(fighter: 7)).Ok);
        var waited = await first.NextAsync<MatchInfo>(DuelHub.OnMatched);
        Assert.Equal((Side.A, new DuelPlayerView("Ada", "JP", 7)), (waited.You, waited.Opponent));
        Assert.Equal(new DuelPlayerView("Kaito", "JP", 2), (await second.NextAsync<MatchInfo>(DuelHub.OnMatched)).Opponent);

        // One who cancels is not paired; one who waits alone is told when the queue gives up.
        await third.QuickMatchAsync();
        // InvokeAsync returns only when the hub has finished the call, unlike SendAsync. The
        // cancel is therefore done before the fourth player queues, who could otherwise be paired
        // with the third.
        await third.Connection.InvokeAsync(DuelHub.Cancel);
        await fourth.QuickMatchAsync();
        Assert.Equal(DuelErrors.NoMatch, (await fourth.NextAsync<Notice>(DuelHub.OnNotice)).Code);
        Assert.DoesNotContain(DuelHub.OnMatched, third.Drain());
        Assert.True((await fourth.QuickMatchAsync()).Ok); // and may queue again
    }

    /// <summary>
    /// Covers a token the service does not know and no token at all. Both fail while the connection
    /// starts, before any hub method can be called.
    /// </summary>
    [Fact]
    public async Task A_connection_without_a_known_token_is_refused()
    {
        await using var stranger = new DuelTestClient(_host.Url, "not-a-token");
        var refusal = await Assert.ThrowsAnyAsync<Exception>(() => stranger.Connection.StartAsync());
        // The client's exception type is left open; the HTTP status in its message shows that the
        // refusal was about authentication and not a failed connection.
        Assert.Contains("401", refusal.Message);
        await using var none = new DuelTestClient(_host.Url, null);
        await Assert.ThrowsAnyAsync<Exception>(() => none.Connection.StartAsync());
    }
}
