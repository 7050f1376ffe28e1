using System.Text.Json;
using StackExchange.Redis;

namespace Tavrik.Server.Duel;

/// <summary>
/// The rooms and the queue in Redis, so that every instance on one store matches the same players.
/// All keys share the hash tag <c>{duel}</c>, so the scripts that pair players touch one slot.
/// </summary>
public sealed class RedisDuelRooms(IDatabase db, string prefix) : IDuelRooms
{
    private readonly string _room = prefix + "{duel}:room:";
    private readonly RedisKey _queue = prefix + "{duel}:queue";
    private readonly RedisKey _queued = prefix + "{duel}:queued";
    private readonly string _match = prefix + "{duel}:match:";
    private readonly string _barred = prefix + "{duel}:barred:";

    // Pairs with the longest-waiting other player, or queues the caller: one step, so two players
    // who ask at once are paired with each other, never both left waiting.
    private const string PairOrQueue = """
        local waiting = redis.call('ZRANGE', KEYS[1], 0, 1)
        for _, id in ipairs(waiting) do
          if id ~= ARGV[1] then
            redis.call('ZREM', KEYS[1], id)
            local entry = redis.call('HGET', KEYS[2], id)
            redis.call('HDEL', KEYS[2], id)
            return entry
          end
        end
        redis.call('ZADD', KEYS[1], 'NX', ARGV[2], ARGV[1])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        return false
        """;

    private const string LeaveQueue = """
        if redis.call('ZREM', KEYS[1], ARGV[1]) == 1 then redis.call('HDEL', KEYS[2], ARGV[1]) return 1 end
        return 0
        """;

    // Takes the room for the one who joins, and leaves a mark for as long as the room would have
    // lived, so that a second player is told it is full rather than that it does not exist.
    private const string Take = """
        local entry = redis.call('GET', KEYS[1])
        if entry then
          local ttl = redis.call('PTTL', KEYS[1])
          redis.call('DEL', KEYS[1])
          if ttl > 0 then redis.call('SET', KEYS[2], '1', 'PX', ttl) end
          return entry
        end
        if redis.call('EXISTS', KEYS[2]) == 1 then return 'full' end
        return false
        """;

    private const string CloseIfOwner = """
        local entry = redis.call('GET', KEYS[1])
        if entry and cjson.decode(entry)['PlayerId'] == ARGV[1] then redis.call('DEL', KEYS[1]) return 1 end
        return 0
        """;

    public async Task<bool> OpenAsync(string code, WaitingPlayer owner, TimeSpan ttl) =>
        await db.StringSetAsync(_room + code, JsonSerializer.Serialize(owner), ttl, When.NotExists);

    public async Task<(WaitingPlayer? Owner, bool Full)> TakeAsync(string code)
    {
        var result = await db.ScriptEvaluateAsync(Take, [(RedisKey)(_room + code), (RedisKey)(_room + code + ":full")]);
        if (result.IsNull) return (null, false);
        string text = result.ToString();
        return text == "full" ? (null, true) : (Read<WaitingPlayer>(text), false);
    }

    public async Task<WaitingPlayer?> PeekAsync(string code) => Read<WaitingPlayer>(await db.StringGetAsync(_room + code));

    public async Task<bool> CloseAsync(string code, string playerId) =>
        (int)await db.ScriptEvaluateAsync(CloseIfOwner, [(RedisKey)(_room + code)], [playerId]) == 1;

    public async Task<WaitingPlayer?> PairOrQueueAsync(WaitingPlayer me)
    {
        var result = await db.ScriptEvaluateAsync(PairOrQueue, [_queue, _queued], [me.PlayerId, me.Since, JsonSerializer.Serialize(me)]);
        return result.IsNull ? null : Read<WaitingPlayer>((RedisValue)result);
    }

    public async Task<bool> LeaveQueueAsync(string playerId) =>
        (int)await db.ScriptEvaluateAsync(LeaveQueue, [_queue, _queued], [playerId]) == 1;

    public Task SetMatchAsync(string playerId, MatchPointer pointer, TimeSpan ttl) =>
        db.StringSetAsync(_match + playerId, JsonSerializer.Serialize(pointer), ttl);

    public async Task<MatchPointer?> GetMatchAsync(string playerId) => Read<MatchPointer>(await db.StringGetAsync(_match + playerId));

    public async Task ClearMatchAsync(string playerId, string room)
    {
        if ((await GetMatchAsync(playerId))?.Room == room) await db.KeyDeleteAsync(_match + playerId);
    }

    public Task BarAsync(string playerId, TimeSpan ttl) => db.StringSetAsync(_barred + playerId, "1", ttl);

    public Task<bool> IsBarredAsync(string playerId) => db.KeyExistsAsync(_barred + playerId);

    private static T? Read<T>(RedisValue value) where T : class => value.IsNullOrEmpty ? null : JsonSerializer.Deserialize<T>(value.ToString());
}
