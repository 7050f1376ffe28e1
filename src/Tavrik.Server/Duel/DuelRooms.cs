using System.Collections.Concurrent;

namespace Tavrik.Server.Duel;

/// <summary>A player waiting for an opponent: in a room of their own or in the quick-match queue.</summary>
public sealed record WaitingPlayer(string PlayerId, string Name, string Country, int Fighter, string Instance, double Since);

/// <summary>Where a player's match is refereed, so that a player who comes back (on any instance) finds it.</summary>
public sealed record MatchPointer(string Room, string Instance, int Side);

/// <summary>
/// The rooms and the quick-match queue. Every operation that hands a waiting player to somebody is
/// atomic: a room is taken once, a waiting player is paired once.
/// </summary>
public interface IDuelRooms
{
    /// <summary>Opens a room under <paramref name="code"/>; false when the code is taken.</summary>
    Task<bool> OpenAsync(string code, WaitingPlayer owner, TimeSpan ttl);

    /// <summary>Takes the room's owner out of it, for the one player who joins; null and whether somebody took it first when there is none to take.</summary>
    Task<(WaitingPlayer? Owner, bool Full)> TakeAsync(string code);

    /// <summary>Reads the room without taking it (to tell a player their own room, or a full one, from a missing one).</summary>
    Task<WaitingPlayer?> PeekAsync(string code);

    /// <summary>Closes the room if <paramref name="playerId"/> still waits in it; false when somebody took it first.</summary>
    Task<bool> CloseAsync(string code, string playerId);

    /// <summary>Pairs <paramref name="me"/> with whoever has waited longest, taking them out of the queue, or queues <paramref name="me"/> and returns null.</summary>
    Task<WaitingPlayer?> PairOrQueueAsync(WaitingPlayer me);

    /// <summary>Takes a player out of the queue; false when somebody paired them first.</summary>
    Task<bool> LeaveQueueAsync(string playerId);

    Task SetMatchAsync(string playerId, MatchPointer pointer, TimeSpan ttl);
    Task<MatchPointer?> GetMatchAsync(string playerId);
    Task ClearMatchAsync(string playerId, string room);

    /// <summary>Keeps a player out of quick match for <paramref name="ttl"/>.</summary>
    Task BarAsync(string playerId, TimeSpan ttl);
    Task<bool> IsBarredAsync(string playerId);
}

/// <summary>The rooms of a service that runs alone (the embedded store): in memory, under one lock.</summary>
public sealed class MemoryDuelRooms(Func<double> now) : IDuelRooms
{
    private readonly object _lock = new();
    private readonly Dictionary<string, (WaitingPlayer Owner, double Until)> _rooms = new();
    private readonly Dictionary<string, double> _full = new();
    private readonly List<WaitingPlayer> _queue = new();
    private readonly ConcurrentDictionary<string, MatchPointer> _matches = new();
    private readonly ConcurrentDictionary<string, double> _barred = new();

    public Task<bool> OpenAsync(string code, WaitingPlayer owner, TimeSpan ttl)
    {
        lock (_lock)
        {
            if (_rooms.TryGetValue(code, out var room) && room.Until > now()) return Task.FromResult(false);
            _rooms[code] = (owner, now() + ttl.TotalMilliseconds);
            return Task.FromResult(true);
        }
    }

    public Task<(WaitingPlayer? Owner, bool Full)> TakeAsync(string code)
    {
        lock (_lock)
        {
            if (!_rooms.Remove(code, out var room) || room.Until <= now())
                return Task.FromResult<(WaitingPlayer?, bool)>((null, _full.TryGetValue(code, out var until) && until > now()));
            _full[code] = room.Until;
            return Task.FromResult<(WaitingPlayer?, bool)>((room.Owner, false));
        }
    }

    public Task<WaitingPlayer?> PeekAsync(string code)
    {
        lock (_lock)
            return Task.FromResult(_rooms.TryGetValue(code, out var room) && room.Until > now() ? room.Owner : null);
    }

    public Task<bool> CloseAsync(string code, string playerId)
    {
        lock (_lock)
        {
            if (!_rooms.TryGetValue(code, out var room) || room.Owner.PlayerId != playerId) return Task.FromResult(false);
            _rooms.Remove(code);
            return Task.FromResult(true);
        }
    }

    public Task<WaitingPlayer?> PairOrQueueAsync(WaitingPlayer me)
    {
        lock (_lock)
        {
            int i = _queue.FindIndex(w => w.PlayerId != me.PlayerId);
            if (i >= 0)
            {
                var other = _queue[i];
                _queue.RemoveAt(i);
                return Task.FromResult<WaitingPlayer?>(other);
            }
            if (!_queue.Exists(w => w.PlayerId == me.PlayerId)) _queue.Add(me);
            return Task.FromResult<WaitingPlayer?>(null);
        }
    }

    public Task<bool> LeaveQueueAsync(string playerId)
    {
        lock (_lock) return Task.FromResult(_queue.RemoveAll(w => w.PlayerId == playerId) > 0);
    }

    public Task SetMatchAsync(string playerId, MatchPointer pointer, TimeSpan ttl)
    {
        _matches[playerId] = pointer;
        return Task.CompletedTask;
    }

    public Task<MatchPointer?> GetMatchAsync(string playerId) =>
        Task.FromResult(_matches.TryGetValue(playerId, out var p) ? p : null);

    public Task ClearMatchAsync(string playerId, string room)
    {
        if (_matches.TryGetValue(playerId, out var p) && p.Room == room) _matches.TryRemove(new KeyValuePair<string, MatchPointer>(playerId, p));
        return Task.CompletedTask;
    }

    public Task BarAsync(string playerId, TimeSpan ttl)
    {
        _barred[playerId] = now() + ttl.TotalMilliseconds;
        return Task.CompletedTask;
    }

    public Task<bool> IsBarredAsync(string playerId) =>
        Task.FromResult(_barred.TryGetValue(playerId, out var until) && until > now());
}
