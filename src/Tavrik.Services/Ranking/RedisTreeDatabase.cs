using System.Net.Security;
using Game.Platform;
using StackExchange.Redis;

namespace Tavrik.Services.Ranking;

/// <summary>
/// The shared tree database on Redis (one server or a Redis Cluster). The layout is fixed, because
/// every client of one database must agree on it: a node that holds children is a hash at
/// <c>PREFIX{NODE/PATH}</c> with one field per child (the entry key) holding the child's JSON text;
/// a node set whole at the top (ServerTime) is a string at <c>PREFIX{ServerTime}</c>. The braces are a
/// cluster hash tag, so one node lives on one slot. Server timestamps come from the server's TIME.
///
/// Connect and operation time-outs are a few seconds; while the server is down operations fail and
/// the client reconnects by itself. The password never appears in a log line or an error message.
/// Commands used: HSET HGETALL HGET HDEL SET GET DEL (or UNLINK) TYPE TIME PING, and, from the client library, ECHO
/// INFO CLUSTER CLIENT HELLO AUTH; CONFIG and SUBSCRIBE are turned off in its command map.
/// </summary>
public sealed class RedisTreeDatabase : ITreeDatabase, IServerClock
{
    private readonly ConfigurationOptions _options;
    private readonly string _prefix;
    private readonly string? _password;
    private readonly SemaphoreSlim _connecting = new(1, 1);
    private readonly TimeSpan _giveUpAfter;
    private ConnectionMultiplexer? _connection;
    private volatile bool _disposed;

    public string Description { get; }

    /// <summary>
    /// The rights the game's ACL user needs, after its key pattern: the commands above and the ones
    /// the client library sends when it connects. Quoted in the README.
    /// </summary>
    public const string AclRights =
        "resetchannels -@all +hset +hget +hgetall +hdel +get +set +del +unlink +type +time +ping +echo +info +hello +auth " +
        "+client|setname +client|id +cluster|nodes +cluster|slots +cluster|shards +readonly +readwrite +asking +select";

    /// <param name="address">redis://user:password@host:port, or rediss:// for TLS.</param>
    /// <param name="prefix">In front of every key (the setting rankingKeyPrefix).</param>
    /// <param name="reconnectEveryMs">How long the client waits between reconnect attempts.</param>
    public RedisTreeDatabase(string address, string prefix = "tavrik:", int timeoutMs = 3000, int reconnectEveryMs = 1000)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != "redis" && uri.Scheme != "rediss") || uri.Host.Length == 0)
            throw new FormatException("the ranking address is not redis://user:password@host:port (or rediss://)");
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new FormatException("the ranking address has a query or fragment; give the login as redis://user:password@host:port");
        _prefix = prefix;
        _giveUpAfter = TimeSpan.FromMilliseconds(timeoutMs * 2L);
        string? user = null;
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            user = parts[0].Length > 0 ? Uri.UnescapeDataString(parts[0]) : null;
            _password = parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : null;
        }
        var tls = uri.Scheme == "rediss";
        _options = new ConfigurationOptions
        {
            User = user,
            Password = _password,
            Ssl = tls,
            SslHost = tls ? uri.Host : null,
            ConnectTimeout = timeoutMs,
            SyncTimeout = timeoutMs,
            AsyncTimeout = timeoutMs,
            AbortOnConnectFail = false,
            ConnectRetry = 1,
            ReconnectRetryPolicy = new LinearRetry(reconnectEveryMs),
            // While the server is away, operations fail at once rather than wait out the time-out.
            BacklogPolicy = BacklogPolicy.FailFast,
            KeepAlive = 5,
            ClientName = "tavrik",
            SetClientLibrary = false,
            // No tie-breaker key and no configuration channel: the game's user may touch only its own keys.
            TieBreaker = "",
            ConfigurationChannel = "",
            CommandMap = CommandMap.Create(new HashSet<string> { "CONFIG", "SUBSCRIBE", "UNSUBSCRIBE", "PSUBSCRIBE", "PUBLISH", "SCRIPT", "EVAL", "EVALSHA" }, available: false),
        };
        if (tls)
        {
            // Checked against the system's trust store; nothing is accepted that the system does not trust.
            _options.CertificateValidation += (_, _, _, errors) => errors == SslPolicyErrors.None;
        }
        _options.EndPoints.Add(uri.Host.Trim('[', ']'), uri.Port > 0 ? uri.Port : 6379);
        Host = $"{uri.Host}:{(uri.Port > 0 ? uri.Port : 6379)}";
        Description = $"Redis {GameSettings.Redact(address)} under '{prefix}'";
    }

    /// <summary>The key of a node: PREFIX{path}.</summary>
    public RedisKey KeyOf(IReadOnlyList<string> path) => _prefix + "{" + TreePath.Join(path) + "}";

    private static string[] ParentOf(IReadOnlyList<string> path) => path.Take(path.Count - 1).ToArray();

    public Task CheckAsync() => Run(async db => { await db.PingAsync().ConfigureAwait(false); return 0; });

    public Task SetJsonAsync(IReadOnlyList<string> path, string json)
    {
        TreePath.Check(path);
        return Run(db => path.Count == 1
            ? db.StringSetAsync(KeyOf(path), json)
            : db.HashSetAsync(KeyOf(ParentOf(path)), path[^1], json));
    }

    public async Task SetMapAsync(IReadOnlyList<string> path, IReadOnlyDictionary<string, object?> map)
    {
        TreePath.Check(path);
        var now = new DateTimeOffset(await GetServerTimeUtcAsync().ConfigureAwait(false)).ToUnixTimeMilliseconds();
        await SetJsonAsync(path, ServerValue.ToJson(map, now)).ConfigureAwait(false);
    }

    public Task<DataSnapshot> ReadAsync(IReadOnlyList<string> path)
    {
        TreePath.Check(path);
        return Run(async db =>
        {
            var key = KeyOf(path);
            RedisValue own;
            HashEntry[] fields;
            if (path.Count == 1)
            {
                // A top node is either set whole (a string) or holds children (a hash).
                var type = await db.KeyTypeAsync(key).ConfigureAwait(false);
                own = type == RedisType.String ? await db.StringGetAsync(key).ConfigureAwait(false) : RedisValue.Null;
                fields = type == RedisType.Hash ? await db.HashGetAllAsync(key).ConfigureAwait(false) : [];
            }
            else
            {
                var children = db.HashGetAllAsync(key);
                var self = db.HashGetAsync(KeyOf(ParentOf(path)), path[^1]);
                fields = await children.ConfigureAwait(false);
                own = await self.ConfigureAwait(false);
            }
            // A hash keeps no order: sort by key, ordinally, as every provider hands children over.
            var keys = new string[fields.Length];
            var leaves = new DataSnapshot[fields.Length];
            for (var i = 0; i < fields.Length; i++)
            {
                keys[i] = fields[i].Name.ToString();
                leaves[i] = DataSnapshot.Leaf(keys[i], fields[i].Value.ToString());
            }
            Array.Sort(keys, leaves, StringComparer.Ordinal);
            return new DataSnapshot(path[^1], own.IsNull ? null : own.ToString(), leaves);
        });
    }

    public Task RemoveAsync(IReadOnlyList<string> path)
    {
        TreePath.Check(path);
        return Run(async db =>
        {
            var own = db.KeyDeleteAsync(KeyOf(path));
            if (path.Count > 1) await db.HashDeleteAsync(KeyOf(ParentOf(path)), path[^1]).ConfigureAwait(false);
            return await own.ConfigureAwait(false);
        });
    }

    public Task RemoveChildrenAsync(IReadOnlyList<string> path, IReadOnlyCollection<string> keys)
    {
        TreePath.Check(path);
        foreach (var k in keys) TreePath.CheckKey(k);
        if (keys.Count == 0) return Task.CompletedTask;
        var fields = keys.Select(k => (RedisValue)k).ToArray();
        return Run(db => db.HashDeleteAsync(KeyOf(path), fields));
    }

    public Task<DateTime> GetServerTimeUtcAsync() => Run(async db =>
    {
        var reply = (RedisResult[])(await db.ExecuteAsync("TIME").ConfigureAwait(false))!;
        var seconds = (long)reply[0];
        var micros = (long)reply[1];
        if (seconds < 0 || seconds > 253_402_300_799L || micros is < 0 or >= 1_000_000)
            throw new FormatException($"the TIME of {Host} ({seconds} s, {micros} µs since 1970) is no date");
        return DateTime.UnixEpoch.AddSeconds(seconds).AddTicks(micros * 10);
    });

    private async Task<T> Run<T>(Func<IDatabase, Task<T>> work)
    {
        try
        {
            var connection = await Connect().ConfigureAwait(false);
            // The library's own time-out does not cover a command caught in a reconnect: never wait past this.
            return await work(connection.GetDatabase()).WaitAsync(_giveUpAfter).ConfigureAwait(false);
        }
        catch (Exception e) when (IsLoginRefused(e))
        {
            throw new LoginRefusedException($"{Host} refused the login of user '{_options.User ?? "default"}': {Redact(e.Message)}");
        }
        catch (Exception e) when (e is RedisException or TimeoutException or IOException or System.Net.Sockets.SocketException)
        {
            // The library's messages name the server and the command; make sure they never name the password.
            throw new IOException(Redact(e.Message));
        }
    }

    private async Task<ConnectionMultiplexer> Connect()
    {
        if (Volatile.Read(ref _connection) is { } c) return c;
        await _connecting.WaitAsync().ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_connection is { } made) return made;
            // Returns even while the server is down, and keeps reconnecting by itself.
            var connection = await ConnectionMultiplexer.ConnectAsync(_options).ConfigureAwait(false);
            Interlocked.Exchange(ref _connection, connection);
            // Disposed while the connect was under way: this connection would otherwise reconnect for
            // ever. (Here and in Dispose a full fence stands between the write and the read, so one of
            // the two always sees the other.)
            if (_disposed)
            {
                Interlocked.Exchange(ref _connection, null);
                connection.Dispose();
                throw new ObjectDisposedException(GetType().Name);
            }
            return connection;
        }
        finally { _connecting.Release(); }
    }

    /// <summary>host:port of the server named in the address, for messages.</summary>
    public string Host { get; private set; } = "";

    // A wrong password, an unknown or disabled user, or a server that wants a login it was not given.
    private static bool IsLoginRefused(Exception e) =>
        e is RedisConnectionException { FailureType: ConnectionFailureType.AuthenticationFailure }
        || (e is RedisException && (e.Message.Contains("WRONGPASS", StringComparison.Ordinal) || e.Message.Contains("NOAUTH", StringComparison.Ordinal)));

    private string Redact(string message) =>
        string.IsNullOrEmpty(_password) ? message : message.Replace(_password, "***", StringComparison.Ordinal);

    public void Dispose()
    {
        _disposed = true;
        Interlocked.Exchange(ref _connection, null)?.Dispose();
    }
}
