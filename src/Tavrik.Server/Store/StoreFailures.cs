using Microsoft.Data.Sqlite;
using StackExchange.Redis;

namespace Tavrik.Server.Store;

public static class StoreFailures
{
    /// <summary>The store did not answer, or answered with an error of its own (not a fault of the request).</summary>
    public static bool IsStoreFailure(Exception e) =>
        e is RedisException or RedisTimeoutException or RedisConnectionException or SqliteException or TimeoutException or IOException;
}
