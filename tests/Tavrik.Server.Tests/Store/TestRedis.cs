using Tavrik.Server.Store;
using Tavrik.Tests.Ranking;

namespace Tavrik.Server.Tests.Store;

/// <summary>
/// The Redis servers of one test run (those the game's tests use), each node also with the service's
/// own ACL user, limited to its key pattern. Without redis-server these tests are skipped, or fail
/// with TAVRIK_REQUIRE_REDIS=1.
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

    public static void Require() => RedisServers.Require();

    public static string NewPrefix() => KeyPattern + Guid.NewGuid().ToString("N")[..12] + ":";

    public static string Configuration(params int[] ports) =>
        string.Join(",", ports.Select(p => $"127.0.0.1:{p}")) + $",user={User},password={Password},connectTimeout=10000,syncTimeout=10000,asyncTimeout=10000";

    // The game's tests' servers: this class's users are in their configuration before they start.
    public static string Single => Configuration(RedisServers.Single);
    public static string Cluster => Configuration(RedisServers.Cluster);
}
