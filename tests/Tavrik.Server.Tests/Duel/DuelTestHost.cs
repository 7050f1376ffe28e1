using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR.Client;
using Tavrik.Online;
using Tavrik.Server.Duel;

namespace Tavrik.Server.Tests.Duel;

/// <summary>The players a test knows: token → player.</summary>
internal sealed class TestPlayers : IDuelPlayers
{
    private readonly ConcurrentDictionary<string, DuelPlayer> _byToken = new();

    public string Add(string? name, string country = "JP")
    {
        string token = Guid.NewGuid().ToString("N");
        _byToken[token] = new DuelPlayer("p" + Guid.NewGuid().ToString("N")[..10], name, country);
        return token;
    }

    public Task<DuelPlayer?> FindByTokenAsync(string token) => Task.FromResult(_byToken.GetValueOrDefault(token));
}

/// <summary>One instance of the duel service on a free loopback port, alone or on a Redis.</summary>
internal sealed class DuelTestHost : IAsyncDisposable
{
    public static readonly OnlinePace Fast = new(MatchIntroMs: 200, LeadInMs: 300, SignalWaitScale: 0.05, AfterDecisionMs: 200,
        RestartMs: 200, SilenceLosesMs: 1200, NobodyStrikesMs: 1500, ReconnectGraceMs: 1500, RoomExpiryMs: 1500, QuickMatchGiveUpMs: 1500);

    private readonly WebApplication _app;
    public string Url { get; }
    public DuelService Service => _app.Services.GetRequiredService<DuelService>();
    public DuelClock Clock => _app.Services.GetRequiredService<DuelClock>();

    private DuelTestHost(WebApplication app, string url)
    {
        _app = app;
        Url = url;
    }

    public static async Task<DuelTestHost> StartAsync(TestPlayers players, OnlinePace? pace = null, string? redis = null, string prefix = "test:")
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        if (Environment.GetEnvironmentVariable("DUEL_TEST_LOG") == "1") builder.Logging.AddSimpleConsole();
        builder.Services.AddDuel(redis, prefix);
        builder.Services.AddSingleton<IDuelPlayers>(players);
        builder.Services.AddSingleton(pace ?? Fast);
        var app = builder.Build();
        app.MapDuel();
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new DuelTestHost(app, url);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>
/// A duel client as the game is one: it echoes the service's probes at once, and keeps every other
/// message it is sent, in order, for the test to wait for.
/// </summary>
internal sealed class DuelTestClient : IAsyncDisposable
{
    private readonly Channel<(string Method, object? Body)> _inbox = Channel.CreateUnbounded<(string, object?)>();
    private readonly DuelClock _clock = new();
    public HubConnection Connection { get; }

    /// <param name="handler">an in-process server's handler (long polling through it), or null for WebSockets on loopback</param>
    public DuelTestClient(string url, string? token, Func<HttpMessageHandler>? handler = null)
    {
        Connection = new HubConnectionBuilder()
            .WithUrl(url + DuelHub.Path, o =>
            {
                o.Transports = handler is null ? Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets : Microsoft.AspNetCore.Http.Connections.HttpTransportType.LongPolling;
                if (handler is not null) o.HttpMessageHandlerFactory = _ => handler();
                o.AccessTokenProvider = () => Task.FromResult(token);
            })
            .Build();
        Connection.KeepAliveInterval = TimeSpan.FromMilliseconds(DuelHub.ClientKeepAliveMs);
        Connection.On<ProbeMessage>(DuelHub.OnProbe, p =>
        {
            double received = _clock.Now;
            return Connection.SendAsync(DuelHub.ProbeBack, new ProbeEcho(p.Id, p.ServiceSent, received, _clock.Now));
        });
        Keep<MatchInfo>(DuelHub.OnMatched);
        Keep<ExchangeStart>(DuelHub.OnExchange);
        Keep<SignalMessage>(DuelHub.OnSignal);
        Keep<OutcomeMessage>(DuelHub.OnOutcome);
        Keep<AwayMessage>(DuelHub.OnOpponentAway);
        Keep<Notice>(DuelHub.OnNotice);
        Connection.On(DuelHub.OnOpponentBack, () => _inbox.Writer.TryWrite((DuelHub.OnOpponentBack, null)));
        Connection.On(DuelHub.OnRematch, () => _inbox.Writer.TryWrite((DuelHub.OnRematch, null)));
    }

    /// <summary>
    /// How much later than its reaction a test's strike is sent: the timers' coarse clock can end a
    /// sleep a few milliseconds early, and a strike sent sooner than its reaction is rightly refused.
    /// </summary>
    public const int Settle = 10;

    private void Keep<T>(string method) => Connection.On<T>(method, body => _inbox.Writer.TryWrite((method, body)));

    public static async Task<DuelTestClient> ConnectAsync(DuelTestHost host, string token)
    {
        var client = new DuelTestClient(host.Url, token);
        await client.Connection.StartAsync();
        return client;
    }

    /// <summary>The next message of <paramref name="method"/>, skipping the others; fails after the time given.</summary>
    public async Task<T> NextAsync<T>(string method, int timeoutMs = 10_000)
    {
        using var limit = new CancellationTokenSource(timeoutMs);
        try
        {
            while (true)
            {
                var (m, body) = await _inbox.Reader.ReadAsync(limit.Token);
                if (m == method) return (T)body!;
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"no {method} within {timeoutMs} ms");
        }
    }

    /// <summary>The methods of the messages come so far, without waiting.</summary>
    public List<string> Drain()
    {
        var list = new List<string>();
        while (_inbox.Reader.TryRead(out var m)) list.Add(m.Method);
        return list;
    }

    public Task<RoomAnswer> CreateRoomAsync(int fighter = 3) => Connection.InvokeAsync<RoomAnswer>(DuelHub.CreateRoom, fighter);
    public Task<RoomAnswer> JoinAsync(string code, int fighter = 5) => Connection.InvokeAsync<RoomAnswer>(DuelHub.JoinRoom, code, fighter);
    public Task<RoomAnswer> QuickMatchAsync(int fighter = 1) => Connection.InvokeAsync<RoomAnswer>(DuelHub.QuickMatch, fighter);
    public Task StrikeAsync(int exchange, int reactionMs) => Connection.SendAsync(DuelHub.Report, new StrikeReport(exchange, false, reactionMs, 0));
    public Task EarlyAsync(int exchange) => Connection.SendAsync(DuelHub.Report, new StrikeReport(exchange, true, 0, 0));

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync();
}
