using Microsoft.AspNetCore.Builder;
using Tavrik.Server;

namespace Tavrik.Tests.Service;

/// <summary>
/// The real ranking service on a loopback port of its own, on an embedded store in a temporary
/// folder, with its rate limits and play-time bound off (a test plays no real duels). Stopping it
/// closes the port; starting it again serves the same store on the same port.
/// </summary>
internal sealed class LocalRankingService : IAsyncDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tavrik-service").FullName;
    private WebApplication? _app;

    /// <summary>Taken by the first start (the system picks it, so no other test can have it), kept by later ones.</summary>
    public int Port { get; private set; }
    public string Address => $"http://127.0.0.1:{Port}/";

    public static async Task<LocalRankingService> StartedAsync()
    {
        var service = new LocalRankingService();
        await service.StartAsync();
        return service;
    }

    public async Task StartAsync()
    {
        var app = ServerHost.Build(["--urls", $"http://127.0.0.1:{Port}", "--DataDir", _dataDir, "--RateLimits", "false", "--MinSecondsPerDuel", "0",
            "--Logging:LogLevel:Default", "Warning"]);
        app.MapServiceApi();
        await app.StartAsync();
        _app = app;
        Port = new Uri(app.Urls.First()).Port;
    }

    public async Task StopAsync()
    {
        if (_app is not { } app) return;
        _app = null;
        await app.StopAsync();
        await app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
