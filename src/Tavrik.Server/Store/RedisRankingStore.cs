using System.Globalization;
using System.Text.Json;
using StackExchange.Redis;

namespace Tavrik.Server.Store;

/// <summary>
/// Redis, one node or a cluster, under its own key prefix (its ACL user's key pattern). Each ranking
/// is a sorted set of its members (player and score id) by score and time, beside a hash of their
/// entries and a hash of each player's best member, all three under one hash tag so that a ranking
/// stays on one slot and each step on it is one script. A player is a hash (with their token's hash)
/// and a hash of their score ids under a tag of their own, named by the id that follows from the token. Nothing scans: the top is
/// ZREVRANGE and HMGET, a place ZCOUNT, the count ZCARD.
/// </summary>
public sealed class RedisRankingStore : IRankingStore
{
    /// <summary>The commands the service's ACL user needs (keys limited to the prefix).</summary>
    public const string AclRights = "-@all +@connection +ping +info +cluster|slots +cluster|shards +cluster|nodes +readonly +readwrite "
        + "+get +set +hget +hset +hmset +hmget +hgetall +exists +zadd +zcard +zcount +zrevrange +zscore +expireat +xadd +eval +evalsha +script|load +wait";

    // Scores and times share one sorted-set score: score × 2^32 + seconds since 2020, exact in a double
    // (1,000,000 × 2^32 < 2^53), so that among equal scores the newer entry stands first.
    private const double TimeSpanOfScore = 4294967296d;
    private static readonly long Epoch = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly int _replicaAcks;
    private readonly int _replicaWaitMs;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<System.Net.EndPoint, long> _unreplicatedUntil = new();

    public string Kind => "redis";

    /// <summary>The servers it was told of (never the password).</summary>
    public string Servers => string.Join(",", _redis.GetEndPoints().Select(e => e.ToString()));

    private RedisRankingStore(ConnectionMultiplexer redis, string prefix, int replicaAcks, int replicaWaitMs)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _prefix = prefix;
        _replicaAcks = replicaAcks;
        _replicaWaitMs = replicaWaitMs;
    }

    public static async Task<RedisRankingStore> ConnectAsync(string configuration, string prefix, int replicaAcks = 0, int replicaWaitMs = 100)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.ClientName = "tavrik-server";
        var redis = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        return new RedisRankingStore(redis, prefix, replicaAcks, replicaWaitMs);
    }

    private RedisKey Player(string id, char part) => $"{_prefix}{{p:{id}}}:{part}";
    private RedisKey[] Ranking(RankingId r) { var tag = $"{_prefix}{{r:{r.Key}}}:"; return [tag + "z", tag + "e", tag + "b"]; }
    private static string Member(string playerId, string scoreId) => playerId + "/" + scoreId;

    public async Task PingAsync(CancellationToken cancel) => await _db.PingAsync().WaitAsync(cancel).ConfigureAwait(false);

    public async Task CreatePlayerAsync(byte[] tokenHash, long createdMs)
    {
        var key = Player(PlayerIds.Of(tokenHash), 'p');
        await _db.HashSetAsync(key, [new("token", Convert.ToHexStringLower(tokenHash)), new("created", createdMs), new("last", createdMs)]).ConfigureAwait(false);
        await AcknowledgedAsync(key).ConfigureAwait(false);
    }

    public async Task<PlayerRecord?> FindPlayerAsync(byte[] tokenHash)
    {
        var id = PlayerIds.Of(tokenHash);
        var fields = await _db.HashGetAsync(Player(id, 'p'), ["token", "name", "country", "created"]).ConfigureAwait(false);
        // The player's hash holds the token's hash itself: an id alone finds no one.
        if (fields[0].IsNull || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                Convert.FromHexString((string)fields[0]!), tokenHash)) return null;
        return new PlayerRecord(id, fields[1], fields[2], fields[3].IsNull ? 0 : (long)fields[3]);
    }

    public async Task SetProfileAsync(string playerId, string name, string country)
    {
        await _db.HashSetAsync(Player(playerId, 'p'), [new("name", name), new("country", country)]).ConfigureAwait(false);
        await AcknowledgedAsync(Player(playerId, 'p')).ConfigureAwait(false);
    }

    // KEYS: the player, their score ids; ARGV: the token's hash, score id, score, now, ms per point.
    // Answers {-1} for no such player, {-2, name, country, created} for no profile yet, else
    // {0 new | 1 known | 2 another score | 3 too soon, name, country, created}.
    private const string CheckScript = """
        local f = redis.call('HMGET', KEYS[1], 'token', 'name', 'country', 'created', 'last')
        if not f[1] or f[1] ~= ARGV[1] then return {-1} end
        if not f[2] or f[2] == '' or not f[3] or f[3] == '' then return {-2, f[2], f[3], f[4]} end
        local known = redis.call('HGET', KEYS[2], ARGV[2])
        local result = 0
        if known then
          if known == ARGV[3] then result = 1 else result = 2 end
        elseif tonumber(ARGV[4]) - tonumber(f[5] or '0') < tonumber(ARGV[3]) * tonumber(ARGV[5]) then
          result = 3
        else
          redis.call('HSET', KEYS[2], ARGV[2], ARGV[3])
          redis.call('HSET', KEYS[1], 'last', ARGV[4])
        end
        return {result, f[2], f[3], f[4]}
        """;

    public async Task<(PlayerRecord? Player, ScoreCheck? Check)> FindPlayerAndCheckScoreAsync(byte[] tokenHash, string scoreId, int score, long nowMs, double minMsPerPoint)
    {
        var id = PlayerIds.Of(tokenHash);
        var keys = new[] { Player(id, 'p'), Player(id, 's') };
        var reply = (RedisResult[])(await _db.ScriptEvaluateAsync(CheckScript, keys,
            [Convert.ToHexStringLower(tokenHash), scoreId, score, nowMs, minMsPerPoint.ToString("R", CultureInfo.InvariantCulture)]).ConfigureAwait(false))!;
        var status = (int)reply[0];
        if (status == -1) return (null, null);
        var player = new PlayerRecord(id, (string?)reply[1], (string?)reply[2], reply.Length > 3 && !reply[3].IsNull ? (long)reply[3] : 0);
        if (status == -2) return (player, null);
        if (status == 0) await AcknowledgedAsync(keys[0]).ConfigureAwait(false);
        return (player, status switch { 0 => ScoreCheck.New, 1 => ScoreCheck.Known, 2 => ScoreCheck.Conflict, _ => ScoreCheck.Implausible });
    }

    // KEYS: sorted set, entries, best; ARGV: member, entry, sort score, player, expiry (unix s, 0 none).
    private const string AddScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        if old then return old end
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[2])
        redis.call('ZADD', KEYS[1], ARGV[3], ARGV[1])
        local best = redis.call('HGET', KEYS[3], ARGV[4])
        if not best or tonumber(redis.call('ZSCORE', KEYS[1], best) or '-1') < tonumber(ARGV[3]) then
          redis.call('HSET', KEYS[3], ARGV[4], ARGV[1])
        end
        if ARGV[5] ~= '0' then
          for i = 1, 3 do redis.call('EXPIREAT', KEYS[i], ARGV[5]) end
        end
        return false
        """;

    public async Task<AddOutcome> AddEntryAsync(RankingId ranking, StoredEntry e, long expiresAtMs)
    {
        var keys = Ranking(ranking);
        var sortScore = e.Score * TimeSpanOfScore + (e.AtMs / 1000 - Epoch);
        var old = await _db.ScriptEvaluateAsync(AddScript, keys,
            [Member(e.PlayerId, e.ScoreId), Serialize(e), sortScore.ToString("R", CultureInfo.InvariantCulture), e.PlayerId, expiresAtMs / 1000]).ConfigureAwait(false);
        if (old.IsNull)
        {
            await AcknowledgedAsync(keys[0]).ConfigureAwait(false);
            return AddOutcome.Added;
        }
        return Deserialize((string)old!, e.PlayerId, e.ScoreId).Score == e.Score ? AddOutcome.Same : AddOutcome.Conflict;
    }

    public async Task<int?> FindEntryAsync(RankingId ranking, string playerId, string scoreId)
    {
        var json = await _db.HashGetAsync(Ranking(ranking)[1], Member(playerId, scoreId)).ConfigureAwait(false);
        return json.IsNull ? null : Deserialize(json!, playerId, scoreId).Score;
    }

    // KEYS: sorted set, entries, best; ARGV: count, player ('' for none), the span of one score.
    // Answers {total, me's member or false, me's entry, count above me, member1, entry1, sort1, …}.
    private const string TopScript = """
        local total = redis.call('ZCARD', KEYS[1])
        local top = redis.call('ZREVRANGE', KEYS[1], 0, tonumber(ARGV[1]) - 1, 'WITHSCORES')
        local out = {total, false, false, 0}
        if ARGV[2] ~= '' then
          local best = redis.call('HGET', KEYS[3], ARGV[2])
          if best then
            local sort = tonumber(redis.call('ZSCORE', KEYS[1], best))
            local score = math.floor(sort / tonumber(ARGV[3]))
            out[2] = best
            out[3] = redis.call('HGET', KEYS[2], best)
            out[4] = redis.call('ZCOUNT', KEYS[1], string.format('%.0f', (score + 1) * tonumber(ARGV[3])), '+inf')
          end
        end
        if #top > 0 then
          local members = {}
          for i = 1, #top, 2 do members[#members + 1] = top[i] end
          local entries = redis.call('HMGET', KEYS[2], unpack(members))
          for i = 1, #members do
            out[#out + 1] = members[i]
            out[#out + 1] = entries[i]
          end
        end
        return out
        """;

    public async Task<TopPage> ReadTopAsync(RankingId ranking, int count, string? playerId, long nowMs)
    {
        var reply = (RedisResult[])(await _db.ScriptEvaluateAsync(TopScript, Ranking(ranking),
            [count, playerId ?? "", TimeSpanOfScore.ToString("R", CultureInfo.InvariantCulture)]).ConfigureAwait(false))!;
        var total = (long)reply[0];
        var entries = new List<RankedEntry>((reply.Length - 4) / 2);
        long place = 0, previous = long.MinValue;
        for (int i = 4, n = 1; i + 1 < reply.Length; i += 2, n++)
        {
            var (player, scoreId) = Split((string)reply[i]!);
            var entry = Deserialize((string)reply[i + 1]!, player, scoreId);
            if (entry.Score != previous) (place, previous) = (n, entry.Score);
            entries.Add(new RankedEntry(place, entry));
        }
        RankedEntry? me = null;
        if (!reply[1].IsNull && !reply[2].IsNull)
        {
            var (player, scoreId) = Split((string)reply[1]!);
            me = new RankedEntry(1 + (long)reply[3], Deserialize((string)reply[2]!, player, scoreId));
        }
        return new TopPage(total, entries, me);
    }

    public async Task AddFeedbackAsync(string playerId, string text, long atMs)
    {
        var key = _prefix + "feedback";
        await _db.StreamAddAsync(key, [new("player", playerId), new("text", text), new("at", atMs)], maxLength: 100_000, useApproximateMaxLength: true).ConfigureAwait(false);
        await AcknowledgedAsync(key).ConfigureAwait(false);
    }

    /// <summary>With replica acknowledgements asked for, waits until that many replicas of the key's node have every write so far.</summary>
    private async Task AcknowledgedAsync(RedisKey key)
    {
        if (_replicaAcks <= 0) return;
        // WAIT counts the writes of this connection to the node that holds the key's slot.
        var node = await _db.IdentifyEndpointAsync(key).ConfigureAwait(false)
                   ?? throw new RedisException("no node holds the key's slot");
        // WAIT holds the node's one connection while it waits: a node that just could not get its
        // acknowledgements (a master whose replica is gone) is refused at once for a second instead.
        var now = Environment.TickCount64;
        if (_unreplicatedUntil.TryGetValue(node, out var until) && until > now)
            throw new RedisException($"the node {node} had too few replicas a moment ago; the write is not acknowledged");
        var acks = (long)await _redis.GetServer(node).ExecuteAsync("WAIT", [_replicaAcks, _replicaWaitMs]).ConfigureAwait(false);
        if (acks < _replicaAcks)
        {
            _unreplicatedUntil[node] = Environment.TickCount64 + 1000;
            throw new RedisException($"only {acks} of {_replicaAcks} replicas acknowledged the write within {_replicaWaitMs} ms");
        }
    }

    private static (string Player, string ScoreId) Split(string member)
    {
        var slash = member.IndexOf('/');
        return (member[..slash], member[(slash + 1)..]);
    }

    // The stored entry: the member says whose and which score id; the hash keeps the rest.
    private sealed record Record(int S, string N, string C, long T);

    private static string Serialize(StoredEntry e) => JsonSerializer.Serialize(new Record(e.Score, e.Name, e.Country, e.AtMs));

    private static StoredEntry Deserialize(string json, string player, string scoreId)
    {
        var r = JsonSerializer.Deserialize<Record>(json)!;
        return new StoredEntry(player, scoreId, r.S, r.N, r.C, r.T);
    }

    public async ValueTask DisposeAsync() => await _redis.DisposeAsync().ConfigureAwait(false);
}
