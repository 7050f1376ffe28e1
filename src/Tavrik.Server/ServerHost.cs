using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Tavrik.Server.Api;
using Tavrik.Server.Duel;
using Tavrik.Server.Store;

namespace Tavrik.Server;

/// <summary>
/// Builds the service: its settings (appsettings.json, then TAVRIK_SERVER_* environment variables,
/// then flags, each over the one before), Kestrel on loopback unless told otherwise, its store, its
/// rate limits and its counters.
/// </summary>
public static class ServerHost
{
    /// <summary>Where the service listens when neither --urls nor a Kestrel endpoint says: this machine only.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5280";

    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // The service's settings are only its own variables: drop the unprefixed environment, keep ASPNETCORE_/DOTNET_ ones.
        foreach (var env in builder.Configuration.Sources.OfType<EnvironmentVariablesConfigurationSource>().Where(s => string.IsNullOrEmpty(s.Prefix)).ToList())
            builder.Configuration.Sources.Remove(env);
        builder.Configuration.AddEnvironmentVariables("TAVRIK_SERVER_");
        builder.Configuration.AddCommandLine(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls(DefaultUrls);
        configure?.Invoke(builder);

        var services = builder.Services;
        // Read when first needed, so that a host that adds settings of its own (tests) is heard.
        services.AddSingleton(sp => sp.GetRequiredService<IConfiguration>().Get<ServiceSettings>() ?? new ServiceSettings());
        services.AddOptions<KestrelServerOptions>().Configure<ServiceSettings>((k, settings) => k.Limits.MaxRequestBodySize = Math.Max(settings.MaxBodyBytes, 64 * 1024));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<ServiceMetrics>();
        services.AddSingleton<IRankingStore>(sp => OpenStore(sp.GetRequiredService<ServiceSettings>(), sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("Tavrik.Server")));
        services.AddServiceRateLimits();
        var duel = builder.Configuration.Get<ServiceSettings>() ?? new ServiceSettings();
        services.AddDuel(duel.Store.Trim().Equals("redis", StringComparison.OrdinalIgnoreCase) ? duel.Redis : null, duel.RedisPrefix);
        services.AddSingleton<IDuelPlayers, StoreDuelPlayers>();
        return builder.Build();
    }

    private static IRankingStore OpenStore(ServiceSettings settings, TimeProvider clock, ILogger log)
    {
        switch (settings.Store.Trim().ToLowerInvariant())
        {
            case "sqlite":
                var folder = settings.ResolveDataDir();
                log.LogInformation("rankings in the embedded store {File}", Path.Combine(folder, SqliteRankingStore.FileName));
                return new SqliteRankingStore(folder, clock);
            case "redis":
                if (string.IsNullOrWhiteSpace(settings.Redis)) throw new InvalidOperationException("Store is redis but no Redis setting names its servers (for example --redis 127.0.0.1:6379,user=tavrik-server,password=…).");
                var store = RedisRankingStore.ConnectAsync(settings.Redis, settings.RedisPrefix, settings.RedisReplicaAcks, settings.RedisReplicaWaitMs).GetAwaiter().GetResult();
                log.LogInformation("rankings in Redis {Servers} under the prefix {Prefix}", store.Servers, settings.RedisPrefix);
                return store;
            default:
                throw new InvalidOperationException($"Store is sqlite or redis, not '{settings.Store}'.");
        }
    }

    /// <summary>A failure to start that a wrong setting or an unusable data folder explains.</summary>
    public static bool IsStartFailure(Exception e) =>
        e is InvalidOperationException or IOException or UnauthorizedAccessException || StoreFailures.IsStoreFailure(e);

    /// <summary>Every route of the service, behind its counters, its refusals and its rate limits.</summary>
    public static WebApplication MapServiceApi(this WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServiceSettings>();
        // Open the store now, so that a wrong setting stops the start with its message.
        app.Services.GetRequiredService<IRankingStore>();
        app.Use(CountAndGuard);
        app.UseRouting();
        app.UseRateLimiter();
        Routes.Map(app, settings);
        app.MapDuel();
        return app;
    }

    // Counts every answer by route and status; a store that fails is 503, never a stack trace.
    private static async Task CountAndGuard(HttpContext context, RequestDelegate next)
    {
        var metrics = context.RequestServices.GetRequiredService<ServiceMetrics>();
        try
        {
            await next(context);
        }
        catch (Exception e) when (StoreFailures.IsStoreFailure(e) && !context.Response.HasStarted)
        {
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tavrik.Server")
                .LogError("the store failed on {Method} {Path}: {Message}", context.Request.Method, context.GetEndpoint()?.DisplayName ?? "?", e.Message);
            context.Response.Clear();
            await Refusal.Write(context, StatusCodes.Status503ServiceUnavailable, "store_down", "The rankings' store does not answer; try again later.");
        }
        finally
        {
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
            metrics.Request(route, context.Response.StatusCode);
        }
    }
}
