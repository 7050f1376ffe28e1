using Game.Platform;
using StackExchange.Redis;
using Tavrik.Services.Ranking;

namespace Tavrik.Tests.Ranking;

public sealed class RedisTreeDatabaseTests : TreeDatabaseContract
{
    private readonly string _prefix = RedisServers.NewPrefix();

    protected override ITreeDatabase Create() => RedisServers.Provider(RedisServers.Single, _prefix);

    [SkippableFact]
    public async Task Nodes_are_hashes_and_whole_nodes_strings_at_prefix_and_braced_path()
    {
        await Db.SetJsonAsync(["TavrikRanking", "Daily", "27-01-01", "-k1"], "{\"RankScore\":1}");
        await Db.SetMapAsync(["ServerTime"], new Dictionary<string, object?> { ["TimeValue"] = ServerValue.Timestamp });
        var port = RedisServers.Single;
        Assert.Equal("{\"RankScore\":1}", RedisServers.Cli(port, "hget", _prefix + "{TavrikRanking/Daily/27-01-01}", "-k1").Trim());
        Assert.Contains("TimeValue", RedisServers.Cli(port, "get", _prefix + "{ServerTime}"));
        Assert.Equal("hash", RedisServers.Cli(port, "type", _prefix + "{TavrikRanking/Daily/27-01-01}").Trim());
    }

    [SkippableFact]
    public async Task The_game_user_may_touch_only_its_prefix_and_may_not_flush_or_list_keys()
    {
        var port = RedisServers.Single;
        await Db.CheckAsync(); // the provider itself works with these rights (and the whole contract runs as this user)
        var options = ConfigurationOptions.Parse($"127.0.0.1:{port}");
        options.User = RedisServers.User;
        options.Password = RedisServers.GamePassword;
        options.CommandMap = CommandMap.Create(new HashSet<string> { "CONFIG", "SUBSCRIBE" }, available: false);
        options.TieBreaker = "";
        options.ConfigurationChannel = "";
        options.AllowAdmin = true;
        using var raw = await ConnectionMultiplexer.ConnectAsync(options);
        var db = raw.GetDatabase();
        await db.StringSetAsync(_prefix + "{mine}", "ok");
        Assert.Contains("NOPERM", (await Assert.ThrowsAsync<RedisServerException>(() => db.StringSetAsync("elsewhere:{x}", "no"))).Message);
        Assert.Contains("NOPERM", (await Assert.ThrowsAsync<RedisServerException>(() => db.ExecuteAsync("FLUSHALL"))).Message);
        Assert.Contains("NOPERM", (await Assert.ThrowsAsync<RedisServerException>(() => db.ExecuteAsync("KEYS", "*"))).Message);
    }

    [SkippableFact]
    public async Task A_wrong_password_fails_without_naming_it()
    {
        var secret = "s3cr3t-" + Guid.NewGuid().ToString("N");
        using var db = new RedisTreeDatabase($"redis://{RedisServers.User}:{secret}@127.0.0.1:{RedisServers.Single}", _prefix, timeoutMs: 500);
        var e = await Assert.ThrowsAnyAsync<Exception>(db.CheckAsync);
        Assert.DoesNotContain(secret, e.ToString());
        Assert.DoesNotContain(secret, db.Description);
    }

    [SkippableFact]
    public async Task The_server_clock_answers_in_utc()
    {
        var t = await ((IServerClock)Db).GetServerTimeUtcAsync();
        Assert.InRange((t - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(5));
    }
}

public sealed class RedisClusterTreeDatabaseTests : TreeDatabaseContract
{
    private readonly string _prefix = RedisServers.NewPrefix();

    protected override ITreeDatabase Create() => RedisServers.Provider(RedisServers.Cluster[1], _prefix);

    [SkippableFact]
    public async Task Nodes_spread_over_the_masters_one_node_on_one_slot()
    {
        var keys = Enumerable.Range(0, 30).Select(i => "d" + i).ToArray();
        foreach (var k in keys) await Db.SetJsonAsync(["TavrikRanking", "Daily", k, "e"], "{}");
        var holders = RedisServers.Cluster.Select(p => int.Parse(RedisServers.Cli(p, "dbsize").Trim())).ToArray();
        Assert.Equal(3, holders.Count(n => n > 0));
        foreach (var k in keys) Assert.Single((await Db.ReadAsync(["TavrikRanking", "Daily", k])).Children);
    }
}

public sealed class RedisTreeDatabaseDisposeTests
{
    [Fact]
    public async Task A_database_disposed_while_it_connects_stops_connecting()
    {
        // A server that takes connections and never answers: the client library gives up on the
        // handshake after its time-out and goes on reconnecting.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var sockets = new System.Collections.Concurrent.ConcurrentBag<System.Net.Sockets.Socket>();
        using var stop = new CancellationTokenSource();
        var accepting = Task.Run(async () =>
        {
            try { while (true) sockets.Add(await listener.AcceptSocketAsync(stop.Token)); }
            catch (OperationCanceledException) { }
        });
        try
        {
            var db = new RedisTreeDatabase($"redis://127.0.0.1:{port}", "tavrik-test:", timeoutMs: 300, reconnectEveryMs: 50);
            var check = db.CheckAsync();
            Assert.True(SpinWait.SpinUntil(() => !sockets.IsEmpty, 5000));
            db.Dispose();
            await Assert.ThrowsAnyAsync<Exception>(() => check);
            // A connect already on its way as the database closed may still be taken in.
            await Task.Delay(500);
            var settled = sockets.Count;
            await Task.Delay(3000);
            Assert.Equal(settled, sockets.Count);
        }
        finally
        {
            stop.Cancel();
            await accepting;
            listener.Stop();
            foreach (var s in sockets) s.Dispose();
        }
    }
}

/// <summary>
/// The game's ACL user on a cluster whose masters each have a replica: everything the client sends,
/// before and after a replica takes over from a killed master, is allowed, so no node's ACL LOG
/// records a refusal.
/// </summary>
[Collection(RealThreads.Name)]
public sealed class RedisClusterFailoverTests
{
    [SkippableFact]
    public async Task The_game_user_needs_nothing_more_when_a_replica_takes_over()
    {
        RedisServers.Require();
        var cluster = LocalRedis.StartCluster(replicasPerMaster: 1);
        try
        {
            using var db = RedisServers.Provider(cluster[0].Port, RedisServers.NewPrefix(), reconnectEveryMs: 50);
            var keys = Enumerable.Range(0, 24).Select(i => "d" + i).ToArray();
            foreach (var k in keys) await db.SetJsonAsync(["TavrikRanking", "Daily", k, "before"], "{}");

            LocalRedis.FailOver(cluster, cluster[1]);
            // The client learns the new layout by itself; every node works again within the limit.
            var deadline = System.Diagnostics.Stopwatch.StartNew();
            foreach (var k in keys)
            {
                while (true)
                {
                    try
                    {
                        await db.SetJsonAsync(["TavrikRanking", "Daily", k, "after"], "{}");
                        break;
                    }
                    catch (IOException) when (deadline.Elapsed < TimeSpan.FromSeconds(30)) { await Task.Delay(100); }
                }
                Assert.Equal(2, (await db.ReadAsync(["TavrikRanking", "Daily", k])).Children.Count);
            }

            foreach (var node in cluster.Where(n => n.IsRunning))
            {
                var refusals = RedisServers.Cli(node.Port, "acl", "log").Trim();
                Assert.True(refusals.Length == 0, $"port {node.Port} ({LocalRedis.Role(node.Port)}) refused the game's user: {refusals}");
            }
        }
        finally
        {
            foreach (var n in cluster) n.Dispose();
        }
    }
}

public sealed class LocalRedisTests
{
    [SkippableFact]
    public void A_port_taken_before_the_server_binds_it_is_told_apart_so_that_another_is_chosen()
    {
        RedisServers.Require();
        var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            using var node = new LocalRedis.Node(((System.Net.IPEndPoint)taken.LocalEndpoint).Port, cluster: false);
            Assert.Throws<LocalRedis.PortTakenException>(node.Start);
            Assert.False(node.IsRunning);
            using var other = LocalRedis.StartNode();
            Assert.Contains("PONG", RedisServers.Cli(other.Port, "ping"));
        }
        finally { taken.Stop(); }
    }
}

/// <summary>The game's ACL user while a cluster moves a slot from one master to another (adding a master does).</summary>
[Collection(RealThreads.Name)]
public sealed class RedisClusterReshardTests
{
    [SkippableFact]
    public async Task A_write_to_a_slot_on_its_way_to_another_master_follows_the_redirect_as_the_game_user()
    {
        RedisServers.Require();
        var cluster = LocalRedis.StartCluster();
        try
        {
            var prefix = RedisServers.NewPrefix();
            using var db = RedisServers.Provider(cluster[0].Port, prefix);
            string[] node = ["TavrikRanking", "Daily", "moving"];
            await db.CheckAsync();
            var key = db.KeyOf(node).ToString();
            var slot = RedisServers.Cli(cluster[0].Port, "cluster", "keyslot", key).Trim();
            string Id(LocalRedis.Node n) => RedisServers.Cli(n.Port, "cluster", "myid").Trim();
            var owner = RedisServers.Cli(cluster[0].Port, "cluster", "nodes").Split('\n').First(l => Owns(l, int.Parse(slot)));
            var ownerPort = int.Parse(owner.Split(' ')[1].Split('@')[0].Split(':')[^1]);
            var source = cluster.Single(n => n.Port == ownerPort);
            var target = cluster.First(n => n != source);
            RedisServers.Cli(target.Port, "cluster", "setslot", slot, "importing", Id(source));
            RedisServers.Cli(source.Port, "cluster", "setslot", slot, "migrating", Id(target));
            // The key is not on the source any more: it answers ASK, and the client asks the target.
            var write = await Record.ExceptionAsync(() => db.SetJsonAsync([.. node, "e1"], "{}"));
            foreach (var n in cluster)
            {
                var refusals = RedisServers.Cli(n.Port, "acl", "log").Trim();
                Assert.True(refusals.Length == 0, $"port {n.Port} refused the game's user: {refusals}");
            }
            Assert.Null(write);
            // Read back the same way: through the source's redirect to the importing master.
            Assert.Equal("e1", Assert.Single((await db.ReadAsync(node)).Children).Key);
            Assert.Equal("0", RedisServers.Cli(source.Port, "cluster", "countkeysinslot", slot).Trim());
        }
        finally
        {
            foreach (var n in cluster) n.Dispose();
        }
    }

    // A CLUSTER NODES line's slot ranges ("0-5460", "10923-16383") hold the slot.
    private static bool Owns(string line, int slot) =>
        line.Split(' ').Skip(8).Select(r => r.Split('-')).Where(r => r.Length is 1 or 2 && int.TryParse(r[0], out _))
            .Any(r => slot >= int.Parse(r[0]) && slot <= int.Parse(r[^1]));
}
