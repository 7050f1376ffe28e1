using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Tavrik.Server.Api;

/// <summary>
/// The rate limits (ASP.NET Core's limiter): every request by its address, and per player the
/// entries and feedback, and per address the new players. A refusal is 429 with Retry-After.
/// </summary>
public static class RateLimits
{
    public const string NewPlayer = "new-player";
    public const string Entries = "entries";
    public const string Feedback = "feedback";

    public static IServiceCollection AddServiceRateLimits(this IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<ServiceSettings>((o, settings) =>
        {
            o.OnRejected = async (context, cancel) =>
            {
                var http = context.HttpContext;
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                await Refusal.Write(http, StatusCodes.Status429TooManyRequests, "rate_limited", "Too many requests; try again after the time that Retry-After says.");
            };
            if (!settings.RateLimits) return;
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                Window("address:" + Address(http), settings.RequestsPerMinutePerAddress, TimeSpan.FromMinutes(1)));
            o.AddPolicy(NewPlayer, http => Window(Address(http), settings.PlayersPerHourPerAddress, TimeSpan.FromHours(1)));
            o.AddPolicy(Entries, http => Window(PlayerKey(http), settings.EntriesPerMinute, TimeSpan.FromMinutes(1)));
            o.AddPolicy(Feedback, http => Window(PlayerKey(http), settings.FeedbackPerMinute, TimeSpan.FromMinutes(1)));
        });
        return services;
    }

    /// <summary>The policy names on routes, which do nothing while the limits are off.</summary>
    public static TBuilder Limited<TBuilder>(this TBuilder route, ServiceSettings settings, string policy) where TBuilder : IEndpointConventionBuilder =>
        settings.RateLimits ? route.RequireRateLimiting(policy) : route;

    private static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = window,
            QueueLimit = 0,
        });

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    // A player is known by their token's hash (never the token itself); a request without one by its address.
    private static string PlayerKey(HttpContext http) =>
        Tokens.FromHeader(http.Request) is { Length: > 0 } token
            ? "player:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)))
            : "address:" + Address(http);
}
