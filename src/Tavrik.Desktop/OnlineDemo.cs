using Game.Core.Menu;
using Game.Platform;
using Game.Scenes;
using Game.Scripts.Online;
using Tavrik.Engine;
using Tavrik.Online;

namespace Tavrik.Desktop;

/// <summary>
/// A development stand-in for the game service (--online-demo): an online match against a made-up
/// opponent, refereed on this machine by the service's own referee, so that the online battle can be
/// looked at and its screenshots taken without a service or a second player. Its clock is the game's
/// own (from start), so an autoplay script's presses meet its signals at the same moments every run:
/// the match is made 2 s after start, its first exchange starts 5 s after start, each signal comes 3 s
/// after the lead-in, and the opponent strikes a fixed time after each signal (or taps early, or never).
/// </summary>
internal sealed class OnlineDemo : IOnlineDuel
{
    private const long MatchedAtMs = 2000, FirstExchangeAtMs = 5000, SignalWaitMs = 3000;

    // The opponent's answer to each signal, in order: a reaction in ms, −1 for an early tap before the
    // signal, 0 for none at all, or −2 for a connection that drops 2 s before the signal and is back 6 s later.
    private static readonly int[] OpponentMs = [341, 230, 0, -2, 228, 254];
    private const long AwayForMs = 6000;

    private readonly Runtime _runtime;
    private readonly object _gate = new();
    private DuelMatch? _match;
    private int _exchangeIndex;
    private long _signalAt = long.MaxValue, _opponentAt = long.MaxValue, _awayAt = long.MaxValue, _backAt = long.MaxValue;
    private bool _signalSent, _iAskedRematch;
    private int _fighter;

    private OnlineDemo(Runtime runtime) => _runtime = runtime;

    /// <summary>Starts a visit with the demo opponent and opens the online battle once the match is made.</summary>
    public static void Start(Runtime runtime)
    {
        var demo = new OnlineDemo(runtime);
        var session = new OnlineSession(runtime, demo);
        session.Matched += _ =>
        {
            if (runtime.Scenes.ActiveScene.BuildIndex == GameScenes.OnlineBattle) return;
            // As the lobby does: the visit is the match's from here (the menu ends any visit it finds).
            OnlineVisit.Begin(session);
            if (SceneChangerManager.Instance is { } changer) changer.ChangeScene(GameScenes.OnlineBattle);
            else runtime.Scenes.LoadSceneAsync(GameScenes.OnlineBattle);
        };
        session.Connect(failure =>
        {
            if (failure is null) session.QuickMatch(fighter: 0, _ => { });
        });
        var loop = new Thread(demo.Run) { IsBackground = true, Name = "Online demo" };
        loop.Start();
    }

    private long Now => (long)Math.Round(_runtime.Time.UnscaledTime * 1000);

    public bool Connected => true;
    public double ServiceNow => Now;

    public Task ConnectAsync(CancellationToken cancel) => Task.CompletedTask;
    public Task<RoomAnswer> CreateRoomAsync(int fighter) => QuickMatchAsync(fighter);
    public Task<RoomAnswer> JoinRoomAsync(string code, int fighter) => QuickMatchAsync(fighter);

    public Task<RoomAnswer> QuickMatchAsync(int fighter)
    {
        lock (_gate) _fighter = fighter;
        return Task.FromResult(new RoomAnswer(true, null, null, DuelRules.QuickMatchGiveUpMs));
    }

    public Task CancelAsync() => Task.CompletedTask;

    public Task ReportAsync(StrikeReport report)
    {
        lock (_gate)
        {
            if (_match is { } m && m.Report(Side.A, report.Exchange, report.Early ? null : report.ReactionMs, Now, out var outcome) == ReportVerdict.Taken && outcome is not null)
                Announce(outcome, Now);
        }
        return Task.CompletedTask;
    }

    public Task RematchAsync()
    {
        lock (_gate) _iAskedRematch = true;
        return Task.CompletedTask;
    }

    public Task LeaveAsync()
    {
        lock (_gate)
        {
            if (_match is { Phase: not MatchPhase.Over } m) Announce(m.Forfeit(Side.A), Now);
            _match = null;
        }
        return Task.CompletedTask;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private void Run()
    {
        long? matchedAt = MatchedAtMs, rematchAskedAt = null;
        while (true)
        {
            Thread.Sleep(1);
            lock (_gate)
            {
                var now = Now;
                if (matchedAt is { } at && now >= at)
                {
                    matchedAt = null;
                    Begin(Math.Max(FirstExchangeAtMs, now + DuelRules.MatchIntroMs / 2));
                }
                if (_match is not { } m) continue;
                if (m.Phase == MatchPhase.Over)
                {
                    // The opponent asks for a rematch two seconds after the match; asked by both, a new one.
                    rematchAskedAt ??= now + 4000;
                    if (now >= rematchAskedAt && rematchAskedAt > 0)
                    {
                        RematchAsked?.Invoke();
                        rematchAskedAt = 0;
                    }
                    if (_iAskedRematch && rematchAskedAt == 0)
                    {
                        _iAskedRematch = false;
                        rematchAskedAt = null;
                        Begin(now + DuelRules.MatchIntroMs);
                    }
                    continue;
                }
                if (now >= _awayAt)
                {
                    _awayAt = long.MaxValue;
                    _backAt = now + AwayForMs;
                    m.Away(Side.B, now);
                    OpponentAway?.Invoke(new AwayMessage(DuelRules.ReconnectGraceMs));
                }
                if (now >= _backAt)
                {
                    _backAt = long.MaxValue;
                    m.Back(Side.B, now);
                    OpponentBack?.Invoke();
                }
                if (m.Phase == MatchPhase.Between && now >= m.NextExchangeAt) StartExchange(m, now);
                if (m.Phase != MatchPhase.Exchange) continue;
                if (!_signalSent && now >= _signalAt)
                {
                    _signalSent = true;
                    SignalArrived?.Invoke(new SignalMessage(m.Exchange));
                }
                if (now >= _opponentAt && !m.HasReported(Side.B))
                {
                    _opponentAt = long.MaxValue;
                    var ms = OpponentMs[(_exchangeIndex - 1) % OpponentMs.Length];
                    if (m.Report(Side.B, m.Exchange, ms < 0 ? null : ms, now, out var outcome) == ReportVerdict.Taken && outcome is not null)
                        Announce(outcome, now);
                }
                if (m.Tick(now) is { } late) Announce(late, now);
            }
        }
    }

    private void Begin(long firstExchangeAt)
    {
        _match = new DuelMatch(firstExchangeAt);
        Matched?.Invoke(new MatchInfo("DEMO42", Side.A, new DuelPlayerView("Aki", "JP", _fighter), new DuelPlayerView("Nadia", "FR", 3)));
    }

    private void StartExchange(DuelMatch m, long now)
    {
        _signalAt = now + DuelRules.LeadInMs + SignalWaitMs;
        m.StartExchange(_signalAt);
        _exchangeIndex++;
        _signalSent = false;
        var ms = OpponentMs[(_exchangeIndex - 1) % OpponentMs.Length];
        _opponentAt = ms switch { -1 => _signalAt - 800, <= 0 => long.MaxValue, _ => _signalAt + ms };
        if (ms == -2) _awayAt = _signalAt - 2000;
        ExchangeStarted?.Invoke(new ExchangeStart(m.Exchange, m.Wins(Side.A), m.Wins(Side.B), m.EarlyTaps(Side.A), m.EarlyTaps(Side.B), DuelRules.LeadInMs));
    }

    private void Announce(ExchangeOutcome o, long now)
    {
        var next = _match is { Phase: MatchPhase.Between } m ? (int)(m.NextExchangeAt - now) : 0;
        OutcomeArrived?.Invoke(new OutcomeMessage(o.Exchange, o.Kind, o.Winner is { } w ? w == Side.A : null,
            o.A, o.B, o.WinsA, o.WinsB, o.MatchOver, false, next));
    }

    public event Action<MatchInfo>? Matched;
    public event Action<ExchangeStart>? ExchangeStarted;
    public event Action<SignalMessage>? SignalArrived;
    public event Action<OutcomeMessage>? OutcomeArrived;
    public event Action<AwayMessage>? OpponentAway;
    public event Action? OpponentBack;
#pragma warning disable CS0067 // this side's own connection never drops
    public event Action<Notice>? NoticeArrived;
    public event Action<bool>? Reconnecting;
    public event Action<string>? Lost;
#pragma warning restore CS0067
    public event Action? RematchAsked;
}
