using System.Diagnostics;
using Game.Platform;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Tavrik.Online;

namespace Tavrik.Services.Duel;

/// <summary>
/// The duel hub over SignalR (WebSockets). The service's probes are echoed on the network thread the
/// moment they arrive, so that the game's frame loop never stretches the link's round trips; the
/// service's clock is learnt the same NTP-style way, from the client's own probes.
/// </summary>
public sealed class SignalRDuelClient : IOnlineDuel
{
    private static readonly TimeSpan[] Retries = [TimeSpan.Zero, TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2)];

    private readonly HubConnection _hub;
    private readonly ClockEstimator _clock = new();
    private readonly long _start = Stopwatch.GetTimestamp();
    private readonly CancellationTokenSource _closed = new();

    /// <param name="service">the service's address (https://host[:port]/)</param>
    /// <param name="token">the player's token (made on the service at the first call if need be)</param>
    /// <param name="handler">a handler of an in-process server (tests); its transport is long polling</param>
    /// <param name="certificateCheck">the check of the service's certificate when it is signed by a CA of the settings' own</param>
    public SignalRDuelClient(Uri service, Func<Task<string>> token, Func<HttpMessageHandler>? handler = null,
        System.Net.Security.RemoteCertificateValidationCallback? certificateCheck = null)
    {
        _hub = new HubConnectionBuilder()
            .WithUrl(new Uri(service, DuelHub.Path.TrimStart('/')), o =>
            {
                o.AccessTokenProvider = async () => await token().ConfigureAwait(false);
                o.Transports = handler is null ? HttpTransportType.WebSockets : HttpTransportType.LongPolling;
                if (handler is not null) o.HttpMessageHandlerFactory = _ => handler();
                o.SkipNegotiation = handler is null;
                if (certificateCheck is not null) o.WebSocketConfiguration = ws => ws.RemoteCertificateValidationCallback = certificateCheck;
            })
            .WithAutomaticReconnect(Retries)
            .Build();
        _hub.ServerTimeout = TimeSpan.FromSeconds(8);
        _hub.KeepAliveInterval = TimeSpan.FromMilliseconds(DuelHub.ClientKeepAliveMs);
        _hub.On<ProbeMessage>(DuelHub.OnProbe, p =>
        {
            double received = LocalNow;
            return _hub.SendAsync(DuelHub.ProbeBack, new ProbeEcho(p.Id, p.ServiceSent, received, LocalNow));
        });
        _hub.On<MatchInfo>(DuelHub.OnMatched, m => Matched?.Invoke(m));
        _hub.On<ExchangeStart>(DuelHub.OnExchange, m => ExchangeStarted?.Invoke(m));
        _hub.On<SignalMessage>(DuelHub.OnSignal, m => SignalArrived?.Invoke(m));
        _hub.On<OutcomeMessage>(DuelHub.OnOutcome, m => OutcomeArrived?.Invoke(m));
        _hub.On<AwayMessage>(DuelHub.OnOpponentAway, m => OpponentAway?.Invoke(m));
        _hub.On(DuelHub.OnOpponentBack, () => OpponentBack?.Invoke());
        _hub.On(DuelHub.OnRematch, () => RematchAsked?.Invoke());
        _hub.On<Notice>(DuelHub.OnNotice, m => NoticeArrived?.Invoke(m));
        _hub.Reconnecting += _ => { Reconnecting?.Invoke(true); return Task.CompletedTask; };
        _hub.Reconnected += async _ => { Reconnecting?.Invoke(false); await LearnClockAsync().ConfigureAwait(false); };
        _hub.Closed += e => { if (!_closed.IsCancellationRequested) Lost?.Invoke(e?.Message ?? "the service closed the connection"); return Task.CompletedTask; };
    }

    private double LocalNow => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    public bool Connected => _hub.State == HubConnectionState.Connected;

    public double ServiceNow
    {
        get
        {
            lock (_clock) return _clock.Count == 0 ? double.NaN : _clock.ToRemote(LocalNow);
        }
    }

    public async Task ConnectAsync(CancellationToken cancel)
    {
        try
        {
            await _hub.StartAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or System.Net.WebSockets.WebSocketException or TimeoutException or IOException or InvalidOperationException)
        {
            throw new OnlineDuelException("the duel service could not be reached: " + e.Message, e);
        }
        await LearnClockAsync().ConfigureAwait(false);
    }

    // A few probes of the service's clock; the shortest round trip sets it.
    private async Task LearnClockAsync()
    {
        for (int i = 0; i < 6 && !_closed.IsCancellationRequested; i++)
        {
            try
            {
                double sent = LocalNow;
                var reading = await _hub.InvokeAsync<ClockReading>(DuelHub.Clock, sent).ConfigureAwait(false);
                double received = LocalNow;
                lock (_clock) _clock.Add(new ClockSample(sent, reading.ServiceReceived, reading.ServiceSent, received));
            }
            catch (Exception) when (!Connected)
            {
                return;
            }
        }
    }

    public Task<RoomAnswer> CreateRoomAsync(int fighter) => _hub.InvokeAsync<RoomAnswer>(DuelHub.CreateRoom, fighter);
    public Task<RoomAnswer> JoinRoomAsync(string code, int fighter) => _hub.InvokeAsync<RoomAnswer>(DuelHub.JoinRoom, code, fighter);
    public Task<RoomAnswer> QuickMatchAsync(int fighter) => _hub.InvokeAsync<RoomAnswer>(DuelHub.QuickMatch, fighter);
    public Task CancelAsync() => _hub.InvokeAsync(DuelHub.Cancel);
    public Task ReportAsync(StrikeReport report) => _hub.SendAsync(DuelHub.Report, report);
    public Task RematchAsync() => _hub.SendAsync(DuelHub.Rematch);
    public Task LeaveAsync() => _hub.SendAsync(DuelHub.Leave);

    public event Action<MatchInfo>? Matched;
    public event Action<ExchangeStart>? ExchangeStarted;
    public event Action<SignalMessage>? SignalArrived;
    public event Action<OutcomeMessage>? OutcomeArrived;
    public event Action<AwayMessage>? OpponentAway;
    public event Action? OpponentBack;
    public event Action? RematchAsked;
    public event Action<Notice>? NoticeArrived;
    public event Action<bool>? Reconnecting;
    public event Action<string>? Lost;

    public async ValueTask DisposeAsync()
    {
        _closed.Cancel();
        await _hub.DisposeAsync().ConfigureAwait(false);
    }
}

/// <summary>Online duels on the ranking service the settings name, as the player it knows by its token.</summary>
public sealed class ServiceDuelSource(Ranking.RankingServiceClient service) : IOnlineDuelSource
{
    public string Description => "the duel hub of " + service.Description;

    public IOnlineDuel Open() => new SignalRDuelClient(service.Address, service.PlayerTokenAsync, certificateCheck: service.CertificateCheck);
}
