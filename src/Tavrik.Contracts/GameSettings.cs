using Tavrik.Engine;

namespace Game.Platform;

/// <summary>
/// Deployment settings, read from tavrik.json in the data folder, then TAVRIK_* environment variables,
/// then command-line flags (each later source wins). Secrets inside them are never logged or shown.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The settings the game runs with (in the running game's services); the executable installs the ones it read, tests keep the defaults.</summary>
    public static GameSettings Current
    {
        get => Runtime.Current.Services.GetOrAdd(static () => new GameSettings());
        set => Runtime.Current.Services.Set(value);
    }

    /// <summary>
    /// Empty for the embedded rankings file; "https://host[:port]/" for a ranking service (http:// on
    /// loopback only); "redis://user:password@host:port" to share rankings in a Redis every player holds the password of.
    /// </summary>
    public string RankingDatabase { get; init; } = "";
    /// <summary>A PEM file of certificate authorities the game trusts for a ranking service, beside the system's (a self-signed service).</summary>
    public string RankingServiceCa { get; init; } = "";
    /// <summary>The text in front of every key of a shared Redis database, so that several games or tests can share one.</summary>
    public string RankingKeyPrefix { get; init; } = "tavrik:";
    /// <summary>Daytime-protocol host (TCP 13) that dates shared rankings; empty to use the device clock.</summary>
    public string TimeServer { get; init; } = "";
    /// <summary>Chance (0 to 1) that the local ad network fills a request.</summary>
    public double AdFillRate { get; init; } = 1.0;
    /// <summary>Whether the local ad network answers at all (off behaves like no network).</summary>
    public bool AdNetworkOnline { get; init; } = true;
    public string AdAppId { get; init; } = "tavrik-local-app";
    public string AdUnitInterstitial { get; init; } = "tavrik-interstitial";
    public string AdUnitRewarded { get; init; } = "tavrik-rewarded";
    public string AdUnitBanner { get; init; } = "tavrik-banner";
    public string StorePageUrl { get; init; } = "https://tavrik.game/";
    public string PrivacyPageUrl { get; init; } = "https://tavrik.game/privacy";

    /// <summary>The names of every setting as written in tavrik.json (camelCase).</summary>
    public static readonly string[] Names =
    [
        "rankingDatabase", "rankingServiceCa", "rankingKeyPrefix", "timeServer", "adFillRate", "adNetworkOnline", "adAppId", "adUnitInterstitial",
        "adUnitRewarded", "adUnitBanner", "storePageUrl", "privacyPageUrl",
    ];

    /// <summary>The ranking address with its user-info hidden, for logs.</summary>
    public string RankingDatabaseForLog => Cut(Redact(RankingDatabase));

    /// <summary>Any address with its user-info ("user:password@") hidden, whatever its shape.</summary>
    public static string Redact(string address) => Tavrik.Engine.Platform.AddressMask.Mask(address);

    /// <summary>Cuts a long value for a log line, so that a pasted file or a runaway value is never echoed whole.</summary>
    public static string Cut(string value, int max = 80) => Tavrik.Engine.Platform.LogText.Printable(value, max);

    public override string ToString() =>
        $"rankings={(RankingDatabase.Length == 0 ? "embedded" : RankingDatabaseForLog)}, time server={(TimeServer.Length == 0 ? "device clock" : Cut(Redact(TimeServer)))}, " +
        $"ads fill={AdFillRate:0.##} online={AdNetworkOnline}";
}
