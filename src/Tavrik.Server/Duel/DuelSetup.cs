using StackExchange.Redis;
using Tavrik.Online;

namespace Tavrik.Server.Duel;

/// <summary>
/// Puts the duel hub on the service. With the embedded store the rooms live in memory (one instance);
/// with Redis they live in Redis, the instances speak over its pub/sub and SignalR's Redis backplane
/// carries what players are told, so players on different instances duel each other.
/// </summary>
public static class DuelSetup
{
    /// <summary>
    /// What the service's Redis user needs for the duel beyond the rankings: its rooms' commands
    /// (also those its scripts run), pub/sub between instances and for the backplane, and the
    /// channels under the service's prefix (<c>&amp;prefix*</c> in its ACL line).
    /// </summary>
    public const string AclRights = "+setex +psetex +del +pttl +zrange +zrem +hdel +publish +subscribe +unsubscribe +client +echo";

    /// <param name="redis">a StackExchange.Redis configuration, or null for a service alone</param>
    /// <param name="prefix">the start of every key and channel of the service</param>
    public static IServiceCollection AddDuel(this IServiceCollection services, string? redis, string prefix)
    {
        var signalR = services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = DuelHub.MaxMessageBytes;
            o.EnableDetailedErrors = false;
            // A cut link is noticed within seconds, well inside the grace a dropped player has to come
            // back: the clients send something at least every second (DuelHub.ClientKeepAliveMs).
            o.ClientTimeoutInterval = TimeSpan.FromSeconds(5);
            o.KeepAliveInterval = TimeSpan.FromSeconds(2);
        });
        services.AddSingleton<DuelClock>();
        if (string.IsNullOrWhiteSpace(redis))
        {
            services.AddSingleton<IDuelBus, LocalDuelBus>();
            services.AddSingleton<IDuelRooms>(sp => new MemoryDuelRooms(() => sp.GetRequiredService<DuelClock>().Now));
        }
        else
        {
            // A Redis that is down at start does not stop the service: the rankings answer 503 and
            // the duel's calls fail until it is back, when the connection picks up by itself.
            var options = ConfigurationOptions.Parse(redis);
            options.AbortOnConnectFail = false;
            var connection = new Lazy<ConnectionMultiplexer>(() => ConnectionMultiplexer.Connect(options));
            signalR.AddStackExchangeRedis(o =>
            {
                o.Configuration = ConfigurationOptions.Parse(redis);
                o.Configuration.AbortOnConnectFail = false;
                o.Configuration.ChannelPrefix = RedisChannel.Literal(prefix + "duel:signalr:");
            });
            services.AddSingleton<IDuelBus>(_ => new RedisDuelBus(connection.Value.GetSubscriber(), prefix));
            services.AddSingleton<IDuelRooms>(_ => new RedisDuelRooms(connection.Value.GetDatabase(), prefix));
        }
        services.AddSingleton<DuelService>();
        services.AddHostedService(sp => sp.GetRequiredService<DuelService>());
        return services;
    }

    /// <summary>Maps the hub; a connection is let in only with a player's token (Authorization: Bearer …).</summary>
    public static void MapDuel(this WebApplication app)
    {
        app.UseWhen(c => c.Request.Path.StartsWithSegments(DuelHub.Path), branch => branch.Use(async (context, next) =>
        {
            var header = context.Request.Headers.Authorization.ToString();
            const string scheme = "Bearer ";
            var token = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
            var player = token is null ? null : await context.RequestServices.GetRequiredService<IDuelPlayers>().FindByTokenAsync(token);
            if (player is null)
            {
                context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                await context.Response.WriteAsJsonAsync(new { error = token is null ? "no_token" : "bad_token", message = "Send the player's token as Authorization: Bearer <token>." });
                return;
            }
            context.Items[DuelHubEndpoint.PlayerItem] = player;
            await next(context);
        }));
        app.MapHub<DuelHubEndpoint>(DuelHub.Path);
    }
}
