namespace Tavrik.Tests.Ranking;

/// <summary>
/// The Redis servers of one test run, started at first use and stopped when the run ends: one plain
/// server and a cluster of three masters, every node with the game's ACL user; tests keep apart by
/// key prefix. Without redis-server the Redis tests are skipped with a message that says so, or fail
/// with TAVRIK_REQUIRE_REDIS=1 (CI sets it after installing redis-server).
/// </summary>
internal static class RedisServers
{
    public const string User = LocalRedis.User;
    public static string GamePassword => LocalRedis.GamePassword;

    private static readonly Lazy<int> SinglePort = new(() => LocalRedis.StartNode().Port, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<int[]> ClusterPorts = new(() => LocalRedis.StartCluster().Select(n => n.Port).ToArray(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Skips the calling test when redis-server is missing, unless TAVRIK_REQUIRE_REDIS=1 makes that a failure.</summary>
    public static void Require()
    {
        if (LocalRedis.Installed) return;
        const string why = "redis-server and redis-cli are not installed (apt-get install -y redis-server); the Redis tests are skipped";
        if (Environment.GetEnvironmentVariable("TAVRIK_REQUIRE_REDIS") == "1") throw new InvalidOperationException(why + ", but TAVRIK_REQUIRE_REDIS=1 requires them");
        Skip.If(true, why);
    }

    public static string NewPrefix() => LocalRedis.NewPrefix();

    public static int Single { get { Require(); return SinglePort.Value; } }
    public static int[] Cluster { get { Require(); return ClusterPorts.Value; } }

    public static Tavrik.Services.Ranking.RedisTreeDatabase Provider(int port, string? prefix = null, int reconnectEveryMs = 100) =>
        LocalRedis.Provider(port, prefix, reconnectEveryMs);

    public static string Cli(int port, params string[] args) => LocalRedis.Cli(port, args);

    /// <summary>A plain server of its own (for tests that stop and start it).</summary>
    public static LocalRedis.Node StartOwn()
    {
        Require();
        return LocalRedis.StartNode();
    }
}
