using Tavrik.Server.Store;
using Tavrik.Tests.Ranking;

namespace Tavrik.Server.Tests.Store;

/// <summary>
/// The Redis servers of one test run (the same helper the game's tests use), each node also with the
/// service's own ACL user, limited to its key pattern. Without redis-server these tests are skipped,
/// or fail with TAVRIK_REQUIRE_REDIS=1.
/// </summary>
internal static class TestRedis
{
    public const string User = "tavrik-server";
    public const string KeyPattern = "tavrik-server-test:";
    public static readonly string Password = "s-" + Guid.NewGuid().ToString("N");

    static TestRedis()
    {
        lock (LocalRedis.MoreUsers) LocalRedis.MoreUsers.Add($"user {User} on >{Password} ~{KeyPattern}* {RedisRankingStore.AclRights}");
    }

    private static readonly Lazy<int> SinglePort = new(() => LocalRedis.StartNode().Port, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<int[]> ClusterPorts = new(() => LocalRedis.StartCluster().Select(n => n.Port).ToArray(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static void Require()
    {
        if (LocalRedis.Installed) return;
        const string why = "redis-server and redis-cli are not installed (apt-get install -y redis-server); the Redis tests are skipped";
        if (Environment.GetEnvironmentVariable("TAVRIK_REQUIRE_REDIS") == "1") throw new InvalidOperationException(why + ", but TAVRIK_REQUIRE_REDIS=1 requires them");
        Skip.If(true, why);
    }

    public static string NewPrefix() => KeyPattern + Guid.NewGuid().ToString("N")[..12] + ":";

    public static string Configuration(params int[] ports) =>
        string.Join(",", ports.Select(p => $"127.0.0.1:{p}")) + $",user={User},password={Password},connectTimeout=10000,syncTimeout=10000,asyncTimeout=10000";

    public static string Single { get { Require(); return Configuration(SinglePort.Value); } }
    public static string Cluster { get { Require(); return Configuration(ClusterPorts.Value); } }
}
