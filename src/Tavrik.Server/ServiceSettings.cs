using Tavrik.Rules;

namespace Tavrik.Server;

/// <summary>
/// The service's settings, read from the root of its configuration: appsettings.json, then
/// TAVRIK_SERVER_* environment variables (TAVRIK_SERVER_STORE=redis), then flags (--store redis).
/// </summary>
public sealed class ServiceSettings
{
    /// <summary>"sqlite" (the embedded store in <see cref="DataDir"/>) or "redis".</summary>
    public string Store { get; set; } = "sqlite";

    /// <summary>The embedded store's folder; empty: $XDG_DATA_HOME/tavrik-server, else ~/.local/share/tavrik-server.</summary>
    public string? DataDir { get; set; }

    /// <summary>A StackExchange.Redis configuration: "host:port[,host:port…],user=NAME,password=SECRET[,ssl=true]". A cluster is found by itself.</summary>
    public string? Redis { get; set; }

    /// <summary>Every key the service writes starts with this (its ACL user's key pattern).</summary>
    public string RedisPrefix { get; set; } = "tavrik-service:";

    /// <summary>After each write, wait until this many replicas have it (Redis WAIT); 0 waits for none.</summary>
    public int RedisReplicaAcks { get; set; }

    /// <summary>How long a write waits for its replicas before it is refused.</summary>
    public int RedisReplicaWaitMs { get; set; } = 100;

    /// <summary>How long a day's ranking is kept after the day has ended everywhere.</summary>
    public int DailyKeepDays { get; set; } = 40;

    /// <summary>How long a week's ranking is kept after the week has ended everywhere.</summary>
    public int WeeklyKeepWeeks { get; set; } = 60;

    /// <summary>The largest request body, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>The least time one exchange takes at the game's pace; a score of N needs N of them. 0 turns the bound off.</summary>
    public double MinSecondsPerDuel { get; set; } = DuelPace.ShortestExchangeSeconds;

    /// <summary>False turns every rate limit off (benchmarks, the end-to-end script).</summary>
    public bool RateLimits { get; set; } = true;

    public int EntriesPerMinute { get; set; } = 10;
    public int FeedbackPerMinute { get; set; } = 3;
    public int PlayersPerHourPerAddress { get; set; } = 5;
    public int RequestsPerMinutePerAddress { get; set; } = 600;

    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tavrik-server");
    }
}
