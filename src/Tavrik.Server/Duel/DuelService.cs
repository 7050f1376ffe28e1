/*
 * Runs live duels between two players, from finding an opponent to the last result. Hub calls come
 * in by connection id, are checked against the player's Link, and travel over the bus as small
 * messages to the instance that referees the match. There ReceiveAsync puts them in the match's
 * inbox, and RefereeAsync applies them one at a time while RunAsync drives the same match by the
 * clock. Link state is changed under link.Lock and match state under match.Lock; these two locks
 * and the three dictionaries are what the concurrent paths share.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Tavrik.Online;

namespace Tavrik.Server.Duel;

/// <summary>
/// The duel on one instance of the service. Two roles meet here, and a match may have them on
/// different instances: the <em>link</em> of each player connected to this instance (its probes, its
/// signal, the check of its reports), and the <em>referee</em> of each match made on this instance
/// (the <see cref="DuelMatch"/> and its clock). They speak through the <see cref="IDuelBus"/>; what
/// players are told goes through the hub's groups, which the Redis backplane carries to any instance.
/// </summary>
public sealed class DuelService : IHostedService
{
    private const int ProbeEveryMs = 500;
    /// <summary>
    /// Five minutes: how long a finished match stays here for a rematch or a returning player
    /// before RunAsync removes it.
    /// </summary>
    private const int OverKeptMs = 5 * 60_000;

    // A quick match's room is named apart from the rooms made by code, which its code could equal.
    private const string QuickRoom = "quick:";

    /// <summary>
    /// Turns a room's internal key into the code a player sees: "quick:ABC" gives "ABC", and a room
    /// without the prefix is returned as it is.
    /// </summary>
    private static string ShownCode(string room) => room.StartsWith(QuickRoom, StringComparison.Ordinal) ? room[QuickRoom.Length..] : room;
    /// <summary>
    /// The lifetime given to the store for a player's match pointer, through which ConnectedAsync
    /// finds the match again after a lost connection.
    /// </summary>
    private static readonly TimeSpan MatchKept = TimeSpan.FromHours(1);
    private static readonly TimeSpan BarFor = TimeSpan.FromHours(24);

    private readonly IHubContext<DuelHubEndpoint> _hub;
    private readonly IDuelRooms _rooms;
    private readonly IDuelBus _bus;
    private readonly DuelClock _clock;
    private readonly ILogger _log;
    /// <summary>
    /// Random is not safe for concurrent use, so code that draws from it holds a lock on this
    /// object.
    /// </summary>
    private readonly Random _random = new();
    private readonly OnlinePace _pace;
    /// <summary>
    /// Links by connection id, which is how hub calls find them. A connection missing here is
    /// treated as gone.
    /// </summary>
    private readonly ConcurrentDictionary<string, Link> _links = new();
    /// <summary>
    /// The newest link of each connected player, by player id. Bus messages name a player, not a
    /// connection, so they are delivered through this table.
    /// </summary>
    private readonly ConcurrentDictionary<string, Link> _byPlayer = new();
    /// <summary>
    /// Matches refereed on this instance, by room. Messages for a room that is not in it are
    /// ignored.
    /// </summary>
    private readonly ConcurrentDictionary<string, Refereed> _matches = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _loop;

    public DuelService(IHubContext<DuelHubEndpoint> hub, IDuelRooms rooms, IDuelBus bus, DuelClock clock, ILogger<DuelService> log, OnlinePace? pace = null)
    {
        _pace = pace ?? OnlinePace.Default;
        _hub = hub;
        _rooms = rooms;
        _bus = bus;
        _clock = clock;
        _log = log;
    }

    public string Instance => _bus.Instance;

    /// <summary>Matches refereed here (for the benchmark's memory figure and for tests).</summary>
    public int RefereedCount => _matches.Count;

    /// <summary>
    /// The bus starts before the clock loop, so that this instance's receiver is handed over before
    /// any match is driven.
    /// </summary>
    public async Task StartAsync(CancellationToken cancel)
    {
        await _bus.StartAsync(ReceiveAsync);
        _loop = Task.Run(RunAsync);
    }

    /// <summary>
    /// Cancelling _stop ends the clock loop and, at their next check, the probe loops. The wait for
    /// the loop is limited to one second, and WhenAny does not rethrow a failure of the loop, so
    /// neither can hold up shutdown.
    /// </summary>
    public async Task StopAsync(CancellationToken cancel)
    {
        _stop.Cancel();
        if (_bus is LocalDuelBus local) local.Stop();
        if (_loop is not null) await Task.WhenAny(_loop, Task.Delay(1000, cancel));
    }

    private static string Group(string playerId) => "p:" + playerId;

    /// <summary>
    /// Addresses the player rather than a connection, so the referee can reach them wherever they
    /// are connected. Probes and signals go to one connection id instead, because their timing
    /// belongs to that link.
    /// </summary>
    private IClientProxy To(string playerId) => _hub.Clients.Group(Group(playerId));

    // ---------------------------------------------------------------- connections (the link role)

    internal async Task ConnectedAsync(string connectionId, DuelPlayer player)
    {
        var link = new Link(connectionId, player);
        if (_byPlayer.TryGetValue(player.Id, out var earlier) && earlier.ConnectionId != connectionId)
        {
            // The same player from a second connection: the newer one is the player now.
            await _hub.Clients.Client(earlier.ConnectionId).SendAsync(DuelHub.OnNotice, new Notice(DuelErrors.Busy, "This player has connected again elsewhere."));
            // Once the old connection is out of _links, its own DisconnectedAsync returns at the
            // first line. It therefore sends no Away for a player who is still here on the new
            // connection.
            _links.TryRemove(earlier.ConnectionId, out _);
            // Ends what hangs on the old link: its probe loop, its wait timer and a signal still
            // pending, whose tokens all derive from Closed.
            earlier.Closed.Cancel();
        }
        _links[connectionId] = link;
        _byPlayer[player.Id] = link;
        // Joined before the Back message below, because the referee answers that message through
        // this group.
        await _hub.Groups.AddToGroupAsync(connectionId, Group(player.Id));
        _ = ProbeAsync(link);

        // The player left a match that is still on record. Setting the seat here makes Check
        // refuse a new room at once, and Back tells the referee which instance now carries the
        // player's messages.
        if (await _rooms.GetMatchAsync(player.Id) is { } seat)
        {
            lock (link.Lock) link.Seat = seat;
            await _bus.SendAsync(seat.Instance, new BusMessage(BusKinds.Back, seat.Room, seat.Side, Instance: Instance));
        }
    }

    internal async Task DisconnectedAsync(string connectionId)
    {
        if (!_links.TryRemove(connectionId, out var link)) return;
        // Removes the entry only if it still holds this very link; a newer connection of the same
        // player may have replaced it, and that one must stay.
        _byPlayer.TryRemove(new KeyValuePair<string, Link>(link.Player.Id, link));
        link.Closed.Cancel();
        await StopWaitingAsync(link);
        MatchPointer? seat;
        lock (link.Lock)
        {
            seat = link.Seat;
            link.DropSignal();
        }
        // The message carries this instance's name, so that the referee can tell a late Away from
        // a player who has already come back through another instance.
        if (seat is not null) await _bus.SendAsync(seat.Instance, new BusMessage(BusKinds.Away, seat.Room, seat.Side, Instance: Instance));
    }

    private Link? Find(string connectionId) => _links.TryGetValue(connectionId, out var link) ? link : null;

    // Keeps the link's picture fresh: a probe now and then, each echoed by the client at once.
    private async Task ProbeAsync(Link link)
    {
        try
        {
            // Probes 0 to 7 are each followed by 100 ms, about 0.8 seconds in all; from then on
            // the pause is ProbeEveryMs.
            for (int i = 0; !link.Closed.IsCancellationRequested && !_stop.IsCancellationRequested; i++)
            {
                int id;
                double sent;
                lock (link.Lock)
                {
                    id = link.NextProbe++;
                    sent = _clock.Now;
                    link.Probes[id] = sent;
                    // Ids only grow, so the smallest is the oldest. Dropping it at the 33rd entry
                    // keeps the table at 32 when a client never echoes; an echo of a dropped probe
                    // is then refused as unknown.
                    if (link.Probes.Count > 32) link.Probes.Remove(link.Probes.Keys.Min());
                }
                await _hub.Clients.Client(link.ConnectionId).SendAsync(DuelHub.OnProbe, new ProbeMessage(id, sent));
                // Quick at first, so that a new link is known before its first exchange.
                await Task.Delay(i < 8 ? 100 : ProbeEveryMs, link.Closed.Token);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { _log.LogDebug("probing {Connection} stopped: {Message}", link.ConnectionId, e.Message); }
    }

    internal void ProbeBack(string connectionId, ProbeEcho echo, double arrived)
    {
        if (Find(connectionId) is not { } link || echo is null) { Drop(connectionId, "a probe echo", "no such probe"); return; }
        lock (link.Lock)
        {
            // Removing the id first lets a probe count once, even if its echo is sent twice. The
            // echoed send time must equal the recorded one exactly, and the estimator may still
            // reject the four times as a sample.
            if (!link.Probes.Remove(echo.Id, out var sent) || sent != echo.ServiceSent
                || !link.Estimator.Add(new ClockSample(sent, echo.ClientReceived, echo.ClientSent, arrived)))
                Drop(connectionId, "a probe echo", "unknown id or impossible times");
        }
    }

    private void Drop(string connectionId, string what, string why) =>
        _log.LogWarning("duel: dropped {What} from {Connection}: {Why}", what, connectionId, why);

    // ---------------------------------------------------------------- matching

    internal async Task<RoomAnswer> CreateRoomAsync(string connectionId, int fighter)
    {
        if (Check(connectionId, fighter) is { } refusal) return refusal;
        var link = Find(connectionId)!;
        var me = Waiting(link, fighter);
        // A code may belong to an open room, and OpenAsync then returns false and another is
        // drawn. After eight taken codes the player is told the service is busy.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            string code;
            lock (_random) code = RoomCode.New(_random.Next);
            if (!await _rooms.OpenAsync(code, me, TimeSpan.FromMilliseconds(_pace.RoomExpiryMs))) continue;
            var timer = StartWaiting(link, code, inQueue: false);
            // Runs on its own while the answer goes back to the player. It ends early when the
            // timer is cancelled, by a match, a cancel or a disconnect.
            _ = ExpireAsync(link, timer, _pace.RoomExpiryMs, () => _rooms.CloseAsync(code, link.Player.Id),
                new Notice(DuelErrors.RoomExpired, "Nobody joined the room in 10 minutes; it is closed."));
            return new RoomAnswer(true, code, null, _pace.RoomExpiryMs);
        }
        return new RoomAnswer(false, null, DuelErrors.Busy, 0);
    }

    internal async Task<RoomAnswer> JoinRoomAsync(string connectionId, string? typed, int fighter)
    {
        if (RoomCode.Normalize(typed) is not { } code) return new RoomAnswer(false, null, DuelErrors.BadCode, 0);
        // Comes before Check, which would answer Busy to a player who waits in this very room;
        // here they learn that the code is their own.
        if (Find(connectionId) is { } me && (await _rooms.PeekAsync(code))?.PlayerId == me.Player.Id) return new RoomAnswer(false, code, DuelErrors.OwnRoom, 0);
        if (Check(connectionId, fighter) is { } refusal) return refusal;
        var link = Find(connectionId)!;
        // The take removes the owner from the room, so everything that could refuse the joiner has
        // to be checked before it. Of two players joining at once, one gets the owner and the
        // other gets full.
        var (owner, full) = await _rooms.TakeAsync(code);
        if (owner is null) return new RoomAnswer(false, code, full ? DuelErrors.RoomFull : DuelErrors.NoRoom, 0);
        // The match is made on the owner's instance. A successful answer here means that the owner
        // was taken; the opponent's details follow in OnMatched.
        await _bus.SendAsync(owner.Instance, new BusMessage(BusKinds.Joined, code, Player: Waiting(link, fighter), Owner: owner));
        return new RoomAnswer(true, code, null, 0);
    }

    internal async Task<RoomAnswer> QuickMatchAsync(string connectionId, int fighter)
    {
        if (Check(connectionId, fighter) is { } refusal) return refusal;
        var link = Find(connectionId)!;
        // Bars apply to quick match alone; rooms made by code do not ask for them.
        if (await _rooms.IsBarredAsync(link.Player.Id)) return new RoomAnswer(false, null, DuelErrors.Barred, 0);
        var me = Waiting(link, fighter);
        // One atomic step either takes a waiting opponent out of the queue or puts this player in
        // it, so two players arriving together cannot both end up queued without a partner.
        var other = await _rooms.PairOrQueueAsync(me);
        if (other is not null)
        {
            string code;
            lock (_random) code = RoomCode.New(_random.Next);
            // The one who waited referees: their instance has waited with them.
            await _bus.SendAsync(other.Instance, new BusMessage(BusKinds.Joined, QuickRoom + code, Player: me, Owner: other));
            return new RoomAnswer(true, null, null, 0);
        }
        var timer = StartWaiting(link, null, inQueue: true);
        _ = ExpireAsync(link, timer, _pace.QuickMatchGiveUpMs, () => _rooms.LeaveQueueAsync(link.Player.Id),
            new Notice(DuelErrors.NoMatch, "Nobody answered the quick match in 60 seconds."));
        return new RoomAnswer(true, null, null, _pace.QuickMatchGiveUpMs);
    }

    internal Task CancelAsync(string connectionId) => Find(connectionId) is { } link ? StopWaitingAsync(link) : Task.CompletedTask;

    /// <summary>
    /// Returns the reason a player may not start waiting or join, or null when they may go on.
    /// Being in a match counts as busy even after its result, until the seat is cleared by an Ended
    /// message.
    /// </summary>
    private RoomAnswer? Check(string connectionId, int fighter)
    {
        if (Find(connectionId) is not { } link) return new RoomAnswer(false, null, DuelErrors.Busy, 0);
        if (link.Player.Name is null) return new RoomAnswer(false, null, DuelErrors.NoProfile, 0);
        if (fighter is < 0 or >= DuelRules.FighterCount) return new RoomAnswer(false, null, DuelErrors.BadFighter, 0);
        lock (link.Lock)
            if (link.Waiting || link.Seat is not null) return new RoomAnswer(false, null, DuelErrors.Busy, 0);
        return null;
    }

    /// <summary>
    /// The empty name only satisfies the type: the callers run Check first, which refuses a player
    /// without a name. Instance is recorded so that whoever takes this player knows where to send
    /// the Joined message.
    /// </summary>
    private WaitingPlayer Waiting(Link link, int fighter) =>
        new(link.Player.Id, link.Player.Name ?? "", link.Player.Country, fighter, Instance, _clock.Now);

    /// <summary>
    /// Replaces any earlier wait. The returned source cancels the expiry, also when the link
    /// closes, and serves as the identity of this wait in ExpireAsync.
    /// </summary>
    private static CancellationTokenSource StartWaiting(Link link, string? room, bool inQueue)
    {
        lock (link.Lock)
        {
            link.StopWaiting();
            link.WaitingRoom = room;
            link.InQueue = inQueue;
            return link.WaitTimer = CancellationTokenSource.CreateLinkedTokenSource(link.Closed.Token);
        }
    }

    private async Task ExpireAsync(Link link, CancellationTokenSource timer, int ms, Func<Task<bool>> close, Notice notice)
    {
        try { await Task.Delay(ms, timer.Token); }
        catch (OperationCanceledException) { return; }
        // Only if the player still waits there: a match made at the last moment wins.
        if (!await close()) return;
        // The player may have cancelled and begun another wait while the store was answering.
        // Comparing the timer leaves that newer wait alone.
        lock (link.Lock) if (link.WaitTimer == timer) link.StopWaiting();
        await _hub.Clients.Client(link.ConnectionId).SendAsync(DuelHub.OnNotice, notice);
    }

    private async Task StopWaitingAsync(Link link)
    {
        // The state is copied and cleared under the lock, and the store is called after it, since
        // a lock cannot be held across an await. If someone has just taken the player, the store
        // call returns false and the match goes ahead.
        string? room;
        bool queued;
        lock (link.Lock)
        {
            room = link.WaitingRoom;
            queued = link.InQueue;
            link.StopWaiting();
        }
        if (room is not null) await _rooms.CloseAsync(room, link.Player.Id);
        if (queued) await _rooms.LeaveQueueAsync(link.Player.Id);
    }

    // ---------------------------------------------------------------- in a match

    internal async Task ReportAsync(string connectionId, StrikeReport? report, double arrived)
    {
        if (Find(connectionId) is not { } link) return;
        MatchPointer seat;
        int? reaction;
        bool refused = false, barNow = false;
        lock (link.Lock)
        {
            // The first arm that fits gives the reason, so the null test must stay on top for the
            // others to read the report. An early tap skips the range test, because its reaction
            // is not used.
            string? why = report switch
            {
                null => "no report",
                _ when link.Seat is null => "not in a match",
                _ when report.Exchange != link.Exchange => $"names exchange {report.Exchange}, not {link.Exchange}",
                _ when link.Reported => "a second report for the exchange",
                { Early: false } when report.ReactionMs is < 0 or > DuelRules.MaxReactionMs => $"a reaction of {report.ReactionMs} ms",
                _ when !double.IsFinite(report.ShownAt) => "a time that is not a number",
                _ => null,
            };
            if (why is not null) { Drop(connectionId, "a report", why); return; }
            seat = link.Seat!;
            // Set in the same lock as the test above, so of two reports for one exchange only one
            // gets through. It also stops a signal that has not left yet, which checks this flag
            // before sending.
            link.Reported = true;
            if (report!.Early)
            {
                reaction = null;
                link.DropSignal();
            }
            else
            {
                // A reaction is refused when no signal has left for this exchange, or when its
                // arrival does not fit the send time and the link's measured delays. It then
                // travels as null, which the referee takes as an early tap.
                refused = link.SignalSentAt is not { } sent || !ReportCheck.Holds(sent, arrived, report.ReactionMs, link.Estimator);
                reaction = refused ? null : report.ReactionMs;
                if (refused)
                {
                    // When no signal had left, the elapsed time is arrived minus itself and is
                    // logged as 0.0 ms.
                    _log.LogWarning("duel: refused {Player}'s reaction of {Reaction} ms, {Elapsed:F1} ms after its signal left (shortest round trip {Rtt:F1} ms, jitter {Jitter:F1} ms)",
                        link.Player.Id, report.ReactionMs, arrived - (link.SignalSentAt ?? arrived), link.Estimator.Count > 0 ? link.Estimator.MinRoundTrip : 0, link.Estimator.Jitter);
                    // Equality, not "at least", so the bar and its notice come once, when the
                    // count reaches the limit, and not again at each further refusal.
                    barNow = ++link.Refusals == DuelRules.RefusalsThatBar;
                }
            }
        }
        await _bus.SendAsync(seat.Instance, new BusMessage(BusKinds.Report, seat.Room, seat.Side, report.Exchange, arrived, reaction, refused));
        if (barNow)
        {
            await _rooms.BarAsync(link.Player.Id, BarFor);
            await To(link.Player.Id).SendAsync(DuelHub.OnNotice, new Notice(DuelErrors.Refused,
                "Your strikes keep arriving sooner than your connection allows, so they count as early taps; you are left out of quick match for a day."));
        }
    }

    internal Task RematchAsync(string connectionId) => ToReferee(connectionId, BusKinds.Rematch);

    internal Task LeaveAsync(string connectionId) => ToReferee(connectionId, BusKinds.Leave);

    /// <summary>
    /// Passes a wish on with the room and side taken from the link's own seat, so a client cannot
    /// name another match or the other side. Whether it fits the state of the match is decided by
    /// the referee.
    /// </summary>
    private async Task ToReferee(string connectionId, string kind)
    {
        if (Find(connectionId) is not { } link) return;
        MatchPointer? seat;
        lock (link.Lock) seat = link.Seat;
        if (seat is null) { Drop(connectionId, kind, "not in a match"); return; }
        await _bus.SendAsync(seat.Instance, new BusMessage(kind, seat.Room, seat.Side));
    }

    // ---------------------------------------------------------------- the bus

    private async Task ReceiveAsync(BusMessage m)
    {
        // An exception that got out would end the reading loop of LocalDuelBus and silence this
        // instance, so a failed message is logged and the next one is read.
        try
        {
            switch (m.Kind)
            {
                // Awaited, unlike a scheduled signal: the match is registered before this reader
                // takes the next message, which may already be for that room.
                case BusKinds.Joined: await MatchMadeAsync(m.Room, m.Owner!, m.Player!); break;
                case BusKinds.Signal: ScheduleSignal(m); break;
                case BusKinds.Cancel:
                case BusKinds.Seated:
                case BusKinds.Ended: AtLink(m); break;
                default:
                    // The rest are for a referee: report, away, back, rematch and leave. They are
                    // only queued here, and RefereeAsync handles them from the match's own reader.
                    if (_matches.TryGetValue(m.Room, out var match)) match.Inbox.Writer.TryWrite(m);
                    break;
            }
        }
        catch (Exception e)
        {
            _log.LogError(e, "duel: {Kind} for {Room} failed", m.Kind, m.Room);
        }
    }

    private Link? LinkOf(string playerId) => _byPlayer.TryGetValue(playerId, out var link) ? link : null;

    private void AtLink(BusMessage m)
    {
        // The player may have disconnected or moved while the message was on its way; it then has
        // no link here and is ignored.
        if (m.Player is null || LinkOf(m.Player.PlayerId) is not { } link) return;
        lock (link.Lock)
        {
            switch (m.Kind)
            {
                case BusKinds.Seated:
                    link.StopWaiting();
                    link.Seat = new MatchPointer(m.Room, m.Instance!, m.Side);
                    // The count starts again with a Seated message. A rematch sends none, so
                    // refusals add up across it.
                    link.Refusals = 0;
                    break;
                // Messages can arrive after the link has moved on. A Cancel for exchange 3 must
                // not drop the signal of exchange 4, just as an Ended for an old room must not
                // clear a newer seat.
                case BusKinds.Cancel when link.Exchange == m.Exchange:
                    link.DropSignal();
                    break;
                case BusKinds.Ended when link.Seat?.Room == m.Room:
                    link.DropSignal();
                    link.Seat = null;
                    break;
            }
        }
    }

    // The link's instance sends its player's signal early by the link's one-way delay, so that it
    // arrives at the moment chosen for both. The client is told nothing of that moment before.
    private void ScheduleSignal(BusMessage m)
    {
        if (m.Player is null || LinkOf(m.Player.PlayerId) is not { } link) return;
        CancellationTokenSource pending;
        double sendAt;
        lock (link.Lock)
        {
            // Clears what the last exchange left before its successor begins. Until SignalSentAt
            // is set again, a report of a reaction is refused, as there was no signal to react to.
            link.DropSignal();
            link.Exchange = m.Exchange;
            link.Reported = false;
            link.SignalSentAt = null;
            pending = link.PendingSignal = CancellationTokenSource.CreateLinkedTokenSource(link.Closed.Token);
            // With the moment at 10,000 and a one-way delay of 40 ms, the signal leaves at 9,960.
            // Without a measured probe it leaves at the moment itself, and a time already past
            // means sending at once.
            sendAt = m.At - (link.Estimator.Count > 0 ? link.Estimator.OneWayDelay : 0);
        }
        // The wait ends in a spin that occupies a thread, so it runs apart from the bus reader,
        // which would otherwise be held up for every other message.
        _ = Task.Run(async () =>
        {
            try
            {
                await _clock.UntilAsync(sendAt, pending.Token);
                lock (link.Lock)
                {
                    // DropSignal is called under this same lock, so a signal is either dropped
                    // before this test or counts as sent; it cannot be dropped in between.
                    if (pending.IsCancellationRequested || link.Reported) return;
                    // Noted before the send, so that even the quickest report finds it.
                    link.SignalSentAt = _clock.Now;
                }
                await _hub.Clients.Client(link.ConnectionId).SendAsync(DuelHub.OnSignal, new SignalMessage(m.Exchange));
            }
            catch (OperationCanceledException) { }
        });
    }

    // ---------------------------------------------------------------- the referee role

    private async Task MatchMadeAsync(string room, WaitingPlayer owner, WaitingPlayer joiner)
    {
        // The player who waited takes side 0 and the joiner side 1. These indexes are used
        // throughout for seats, flags and the cast to Side.
        var match = new Refereed(room, new Seat(owner), new Seat(joiner), new DuelMatch((long)_clock.Now + _pace.MatchIntroMs, _pace));
        // Registered before the players are told of their seats, so that their first messages find
        // the match.
        _matches[room] = match;
        _ = Task.Run(async () =>
        {
            await foreach (var message in match.Inbox.Reader.ReadAllAsync())
            {
                // Caught per message, so that one failure does not end the reader; the loop ends
                // when the inbox is completed as the match is removed.
                try { await RefereeAsync(match, message); }
                catch (Exception e) { _log.LogError(e, "duel: {Kind} for {Room} failed", message.Kind, match.Room); }
            }
        });
        for (int s = 0; s < 2; s++)
        {
            var player = match.Seats[s].Player;
            // Stored before the link is told, so that a player who drops at this point can still
            // find the match when they connect again.
            await _rooms.SetMatchAsync(player.PlayerId, new MatchPointer(room, Instance, s), MatchKept);
            await ToLink(match, s, new BusMessage(BusKinds.Seated, room, s, Instance: Instance, Player: player));
        }
        await AnnounceMatchAsync(match);
    }

    private async Task AnnounceMatchAsync(Refereed match)
    {
        for (int s = 0; s < 2; s++)
        {
            var me = match.Seats[s].Player;
            var them = match.Seats[1 - s].Player;
            await To(me.PlayerId).SendAsync(DuelHub.OnMatched, new MatchInfo(ShownCode(match.Room), (Side)s,
                new DuelPlayerView(me.Name, me.Country, me.Fighter), new DuelPlayerView(them.Name, them.Country, them.Fighter)));
        }
    }

    /// <summary>
    /// Uses the seat's current instance, which Back updates, and adds the player, without whom
    /// AtLink and ScheduleSignal ignore a message.
    /// </summary>
    private Task ToLink(Refereed match, int side, BusMessage m) =>
        _bus.SendAsync(match.Seats[side].Instance, m with { Player = match.Seats[side].Player });

    private async Task RefereeAsync(Refereed match, BusMessage m)
    {
        // The lock is shared with the clock loop in RunAsync. A SemaphoreSlim cannot be entered
        // twice by its holder, so the methods called from here must not wait for it again.
        await match.Lock.WaitAsync();
        try
        {
            var side = (Side)m.Side;
            var duel = match.Match;
            long now = (long)_clock.Now;
            switch (m.Kind)
            {
                case BusKinds.Report:
                    // Set before the report is applied, because the report may decide the exchange
                    // and OutcomeFor then reads the flag.
                    if (m.Refused) match.Refused[m.Side] = true;
                    duel.Report(side, m.Exchange, m.ReactionMs, now, out var outcome);
                    if (outcome is not null) await AnnounceAsync(match, outcome);
                    break;
                // A link that dropped after its player came back on another instance is the past.
                case BusKinds.Away when m.Instance is not null && m.Instance != match.Seats[m.Side].Instance:
                    break;
                case BusKinds.Away:
                    // Read before Away changes the phase: only an exchange that was running has
                    // signals to cancel.
                    bool wasOn = duel.Phase == MatchPhase.Exchange;
                    duel.Away(side, now);
                    if (duel.Phase == MatchPhase.Paused)
                    {
                        if (wasOn) for (int s = 0; s < 2; s++) await ToLink(match, s, new BusMessage(BusKinds.Cancel, match.Room, s, duel.Exchange));
                        await To(match.Seats[1 - m.Side].Player.PlayerId).SendAsync(DuelHub.OnOpponentAway, new AwayMessage(_pace.ReconnectGraceMs));
                    }
                    break;
                case BusKinds.Back:
                    // Must come before ToLink, which reads it; otherwise the Seated message would
                    // go to the instance the player has left.
                    match.Seats[m.Side].Instance = m.Instance!;
                    await ToLink(match, m.Side, new BusMessage(BusKinds.Seated, match.Room, m.Side, Instance: Instance));
                    // A player can come back without having been marked away, for example when a
                    // second connection replaced the first. The opponent then hears nothing.
                    if (duel.IsAway(side))
                    {
                        duel.Back(side, now);
                        await To(match.Seats[1 - m.Side].Player.PlayerId).SendAsync(DuelHub.OnOpponentBack);
                    }
                    var me = match.Seats[m.Side].Player;
                    var them = match.Seats[1 - m.Side].Player;
                    await To(me.PlayerId).SendAsync(DuelHub.OnMatched, new MatchInfo(ShownCode(match.Room), side,
                        new DuelPlayerView(me.Name, me.Country, me.Fighter), new DuelPlayerView(them.Name, them.Country, them.Fighter)));
                    // Back at a match that is over (the window closed on its result): its result again,
                    // so the player is where they were, with the rematch or the way out.
                    if (duel.Phase == MatchPhase.Over && match.Final is { } final)
                        await To(me.PlayerId).SendAsync(DuelHub.OnOutcome, OutcomeFor(match, final, m.Side, 0));
                    break;
                case BusKinds.Leave:
                    match.Left[m.Side] = true;
                    // Leaving an unfinished match forfeits it, and the result is announced while
                    // both seats still stand. After the end there is nothing left to decide, so
                    // the opponent only gets a notice.
                    if (duel.Phase != MatchPhase.Over) await AnnounceAsync(match, duel.Forfeit(side));
                    else await To(match.Seats[1 - m.Side].Player.PlayerId).SendAsync(DuelHub.OnNotice, new Notice(DuelErrors.OpponentLeft, "Your opponent has left."));
                    await EndForAsync(match, m.Side);
                    // The second player to leave removes the match. Completing the inbox lets its
                    // reader finish, and TryRemove ensures that this is done once.
                    if (match.Left[1 - m.Side] && _matches.TryRemove(match.Room, out _)) match.Inbox.Writer.TryComplete();
                    break;
                // A rematch needs a finished match and an opponent who has not left; otherwise the
                // request falls through the switch without effect. The first request is shown to
                // the opponent, the second starts the match.
                case BusKinds.Rematch when duel.Phase == MatchPhase.Over && !match.Left[1 - m.Side]:
                    match.WantsRematch[m.Side] = true;
                    if (match.WantsRematch[1 - m.Side])
                    {
                        // Cleared so that the next rematch again needs both players to ask.
                        match.WantsRematch[0] = match.WantsRematch[1] = false;
                        match.Refused[0] = match.Refused[1] = false;
                        // Room, seats and inbox stay, and only the DuelMatch is replaced. Code
                        // that uses match.Match must therefore read it under the lock and not keep
                        // it from before.
                        match.Match = new DuelMatch(now + _pace.MatchIntroMs, _pace);
                        await AnnounceMatchAsync(match);
                    }
                    else await To(match.Seats[1 - m.Side].Player.PlayerId).SendAsync(DuelHub.OnRematch);
                    break;
            }
        }
        finally
        {
            match.Lock.Release();
        }
    }

    /// <summary>
    /// Frees the player for another match. Both steps name the room, so a pointer or seat that
    /// already belongs to a newer match is left alone.
    /// </summary>
    private async Task EndForAsync(Refereed match, int side)
    {
        await _rooms.ClearMatchAsync(match.Seats[side].Player.PlayerId, match.Room);
        await ToLink(match, side, new BusMessage(BusKinds.Ended, match.Room, side));
    }

    private async Task AnnounceAsync(Refereed match, ExchangeOutcome outcome)
    {
        var duel = match.Match;
        // Milliseconds until the next exchange, never negative: due at 12,500 and now 12,000 gives
        // 500, now 12,600 gives 0. A finished match gives 0.
        int next = outcome.MatchOver ? 0 : (int)Math.Max(0, duel.NextExchangeAt - (long)_clock.Now);
        // Both sides are told at once; then their links drop any signal not yet sent.
        var told = new Task[2];
        for (int s = 0; s < 2; s++) told[s] = To(match.Seats[s].Player.PlayerId).SendAsync(DuelHub.OnOutcome, OutcomeFor(match, outcome, s, next));
        await Task.WhenAll(told);
        for (int s = 0; s < 2; s++) await ToLink(match, s, new BusMessage(BusKinds.Cancel, match.Room, s, outcome.Exchange));
        // Only after the outcome messages have been built above, since they read these flags; the
        // next exchange starts with none refused.
        match.Refused[0] = match.Refused[1] = false;
        if (outcome.MatchOver)
        {
            // Starts the period after which RunAsync lets the finished match go.
            match.OverSince = (long)_clock.Now;
            match.Final = outcome;
        }
    }

    private static OutcomeMessage OutcomeFor(Refereed match, ExchangeOutcome outcome, int s, int nextInMs)
    {
        var side = (Side)s;
        // Turns the score to the receiver's view: at A 2, B 1, side 0 reads 2 to 1 and side 1
        // reads 1 to 2. The winner likewise becomes true, false, or null when there is none.
        int mine = s == 0 ? outcome.WinsA : outcome.WinsB, theirs = s == 0 ? outcome.WinsB : outcome.WinsA;
        return new OutcomeMessage(outcome.Exchange, outcome.Kind, outcome.Winner is { } w ? w == side : null,
            outcome.Of(side), outcome.Of(DuelMatch.Other(side)), mine, theirs, outcome.MatchOver, match.Refused[s], nextInMs);
    }

    private async Task StartExchangeAsync(Refereed match, long now)
    {
        var duel = match.Match;
        int wait;
        lock (_random) wait = _pace.SignalWaitMs(_random.NextDouble);
        // The signal's moment is now plus the lead-in plus a random wait: 20,000 with 1,000 and
        // 2,000 gives 23,000. Set before the loop, which reads the new exchange number and
        // SignalAt from the match.
        duel.StartExchange(now + _pace.LeadInMs + wait);
        for (int s = 0; s < 2; s++)
        {
            var side = (Side)s;
            // Players are told the lead-in but not the random wait. The full moment goes only to
            // the links, in the Signal message that follows.
            await To(match.Seats[s].Player.PlayerId).SendAsync(DuelHub.OnExchange, new ExchangeStart(duel.Exchange,
                duel.Wins(side), duel.Wins(DuelMatch.Other(side)), duel.EarlyTaps(side), duel.EarlyTaps(DuelMatch.Other(side)), _pace.LeadInMs));
            await ToLink(match, s, new BusMessage(BusKinds.Signal, match.Room, s, duel.Exchange, duel.SignalAt));
        }
    }

    // The referee's clock: starts exchanges when due, and lets silence and absence decide.
    private async Task RunAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(5));
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                // Values is a snapshot, so a match may be removed from the dictionary during the
                // pass.
                foreach (var match in _matches.Values)
                {
                    // Does not wait: a match busy with a message is skipped and looked at again on
                    // the next tick, so that one slow room does not delay the others.
                    if (!await match.Lock.WaitAsync(0)) continue;
                    try
                    {
                        long now = (long)_clock.Now;
                        var duel = match.Match;
                        if (duel.Phase == MatchPhase.Over && now - match.OverSince > OverKeptMs)
                        {
                            // Nobody asked for a rematch nor left: the room is let go.
                            if (_matches.TryRemove(match.Room, out _)) match.Inbox.Writer.TryComplete();
                            // Clears the pointer and seat of both sides, so that players who
                            // stayed on the result can start a new match.
                            for (int s = 0; s < 2; s++) await EndForAsync(match, s);
                        }
                        else if (duel.Phase == MatchPhase.Between && now >= duel.NextExchangeAt) await StartExchangeAsync(match, now);
                        else if (duel.Tick(now) is { } outcome)
                        {
                            await AnnounceAsync(match, outcome);
                            // A forfeit by absence frees the absent player at once. The one who
                            // stayed keeps their seat until they leave or the match is let go.
                            if (outcome.Kind == OutcomeKind.Forfeit)
                                for (int s = 0; s < 2; s++) if (duel.IsAway((Side)s)) await EndForAsync(match, s);
                        }
                    }
                    catch (Exception e)
                    {
                        // Caught per match, so that a failure in one does not stop the clock of
                        // the rest.
                        _log.LogError(e, "duel: the referee of {Room} failed", match.Room);
                    }
                    finally
                    {
                        match.Lock.Release();
                    }
                }
            }
        }
        catch (OperationCanceledException) { }
    }
}
