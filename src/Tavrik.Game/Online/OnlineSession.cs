using System.Globalization;
using Game.Core.History;
using Game.Platform;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Online;

namespace Game.Scripts.Online;

/// <summary>Where the player is in an online visit.</summary>
public enum OnlinePhase
{
    /// <summary>Not connected (yet, or any more).</summary>
    Offline,
    Connecting,
    /// <summary>Connected, choosing how to find an opponent.</summary>
    Lobby,
    /// <summary>In a room of one's own or the quick-match queue.</summary>
    Waiting,
    /// <summary>Matched: the two players see each other before the first exchange.</summary>
    Matched,
    /// <summary>An exchange's banner and show-off: taps are not judged.</summary>
    LeadIn,
    /// <summary>The wait for the signal: a tap now is early.</summary>
    Ready,
    /// <summary>The signal has come: it shows on the next frame, and the player is timed from that frame.</summary>
    Signal,
    /// <summary>This side's result is sent: the service decides when both are in.</summary>
    Reported,
    /// <summary>The exchange is decided; the next one follows.</summary>
    Result,
    /// <summary>The match is over: rematch or leave.</summary>
    Over,
}

/// <summary>
/// The game's side of an online duel, on the main thread: it takes the connection's messages as they
/// come (handed over from the network thread), and judges the player's taps as the one-player duel
/// does, from the frame that first showed the signal: a press before that frame was on screen is an
/// early tap, a press after it a reaction of its time since that frame. The service decides the
/// exchange from both sides' results; this side never learns the other's before sending its own.
/// </summary>
public sealed class OnlineSession : IAsyncDisposable
{
    private readonly Runtime _runtime;
    private readonly IOnlineDuel _duel;
    private double _readyAt = double.PositiveInfinity;
    private double _shownAt = double.NaN;
    private int _signalFor;
    private bool _outcomeHeard;

    public OnlineSession(Runtime runtime, IOnlineDuel duel)
    {
        _runtime = runtime;
        _duel = duel;
        duel.Matched += m => Post(() => OnMatched(m));
        duel.ExchangeStarted += m => Post(() => OnExchange(m));
        // The signal wakes the frame loop, and its frame is presented at once, not at the next due
        // time: both players' signals show as close to the one moment the service chose as can be.
        duel.SignalArrived += m =>
        {
            var arrived = Tavrik.Engine.Platform.PreciseSleep.Now;
            _runtime.PostNow(() => OnSignal(m, arrived));
        };
        duel.OutcomeArrived += m => Post(() => OnOutcome(m));
        duel.OpponentAway += m => Post(() => OpponentAway?.Invoke(m));
        duel.OpponentBack += () => Post(() => OpponentBack?.Invoke());
        duel.RematchAsked += () => Post(() => RematchAsked?.Invoke());
        duel.NoticeArrived += m => Post(() => OnNotice(m));
        duel.Reconnecting += on => Post(() => OnReconnecting(on));
        duel.Lost += why => Post(() => OnLost(why));
    }

    public OnlinePhase Phase { get; private set; } = OnlinePhase.Offline;
    public MatchInfo? Match { get; private set; }
    public ExchangeStart? CurrentExchange { get; private set; }
    public OutcomeMessage? LastOutcome { get; private set; }

    /// <summary>The reaction this side reported in the current exchange (null: early, or none yet).</summary>
    public int? ReportedReactionMs { get; private set; }

    /// <summary>When the current exchange's lead-in ends and taps begin to be judged (unscaled clock).</summary>
    public double ReadyAt => _readyAt;

    /// <summary>When the current signal's frame was presented (unscaled clock), NaN before.</summary>
    public double SignalShownAt => _shownAt;

    // What the screens hear, each on the main thread.
    public event Action<MatchInfo>? Matched;
    public event Action<ExchangeStart>? ExchangeStarted;
    /// <summary>Show the attack signal now: its frame is the one the player is timed from.</summary>
    public event Action? ShowSignal;
    /// <summary>This side's tap was judged: its reaction in ms, or null for an early tap.</summary>
    public event Action<int?>? Reported;
    public event Action<OutcomeMessage>? Outcome;
    public event Action<AwayMessage>? OpponentAway;
    public event Action? OpponentBack;
    public event Action? RematchAsked;
    public event Action<Notice>? NoticeArrived;
    public event Action<bool>? Reconnecting;
    public event Action<string>? Lost;

    private void Post(Action action) => _runtime.Post(action);

    /// <summary>Connects; <paramref name="done"/> runs on the main thread with null, or the reason it failed.</summary>
    public void Connect(Action<string?> done)
    {
        Phase = OnlinePhase.Connecting;
        _ = Task.Run(async () =>
        {
            string? failure = null;
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                await _duel.ConnectAsync(limit.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever failed on the way (the player's token from the service too) is a connection that did not open.
                failure = e is OnlineDuelException or OperationCanceledException ? e.Message : "the duel service could not be reached: " + e.Message;
            }
            Post(() =>
            {
                Phase = failure is null ? OnlinePhase.Lobby : OnlinePhase.Offline;
                _runtime.Log.Info("online duel: " + (failure ?? "connected"));
                done(failure);
            });
        });
    }

    public void CreateRoom(int fighter, Action<RoomAnswer> done) => Ask(() => _duel.CreateRoomAsync(fighter), done);
    public void JoinRoom(string code, int fighter, Action<RoomAnswer> done) => Ask(() => _duel.JoinRoomAsync(code, fighter), done);
    public void QuickMatch(int fighter, Action<RoomAnswer> done) => Ask(() => _duel.QuickMatchAsync(fighter), done);

    /// <summary>Leaves the room or the queue, back to the lobby.</summary>
    public void Cancel()
    {
        if (Phase == OnlinePhase.Waiting) Phase = OnlinePhase.Lobby;
        Send(_duel.CancelAsync);
    }

    public void Rematch() => Send(_duel.RematchAsync);

    /// <summary>Leaves the match: during it, a forfeit.</summary>
    public void Leave()
    {
        Phase = OnlinePhase.Lobby;
        Match = null;
        Send(_duel.LeaveAsync);
    }

    // A question to the service whose answer comes back on the main thread; a connection that fails
    // on the way answers as a refusal the lobby can show.
    private void Ask(Func<Task<RoomAnswer>> ask, Action<RoomAnswer> done)
    {
        _ = Task.Run(async () =>
        {
            RoomAnswer answer;
            try { answer = await ask().ConfigureAwait(false); }
            catch (Exception e)
            {
                _runtime.Log.Info("online duel: " + e.Message);
                answer = new RoomAnswer(false, null, OnlineTexts.Offline, 0);
            }
            Post(() =>
            {
                if (answer.Ok && Phase == OnlinePhase.Lobby) Phase = OnlinePhase.Waiting;
                done(answer);
            });
        });
    }

    private void Send(Func<Task> send) => _ = Task.Run(async () =>
    {
        try { await send().ConfigureAwait(false); }
        catch (Exception e) { _runtime.Log.Info("online duel: " + e.Message); }
    });

    private void OnMatched(MatchInfo match)
    {
        Match = match;
        _reconnecting++;
        _runtime.Log.Info($"Online matched with {match.Opponent.Name} in room {match.Code}");
        // After a reconnect the match goes on: the next exchange's start moves the phase on.
        if (Phase is not (OnlinePhase.LeadIn or OnlinePhase.Ready or OnlinePhase.Signal or OnlinePhase.Reported or OnlinePhase.Result))
            Phase = OnlinePhase.Matched;
        else Phase = OnlinePhase.Result;
        Matched?.Invoke(match);
    }

    private void OnExchange(ExchangeStart start)
    {
        CurrentExchange = start;
        _outcomeHeard = false;
        Phase = OnlinePhase.LeadIn;
        _readyAt = _runtime.Time.UnscaledTime + start.LeadInMs / 1000.0;
        _shownAt = double.NaN;
        ReportedReactionMs = null;
        ExchangeStarted?.Invoke(start);
    }

    /// <param name="arrived">when its message came in, on the host's monotonic clock (for the log)</param>
    private void OnSignal(SignalMessage signal, double arrived)
    {
        if (CurrentExchange?.Exchange != signal.Exchange || Phase is not (OnlinePhase.LeadIn or OnlinePhase.Ready)) return;
        Phase = OnlinePhase.Signal;
        _signalFor = signal.Exchange;
        ShowSignal?.Invoke();
        _runtime.PresentAtOnce();
        // Timed from the moment the player could see it: when the frame that first shows it is presented.
        _runtime.AfterPresent(shownAt =>
        {
            if (_signalFor != signal.Exchange || Phase != OnlinePhase.Signal) return;
            _shownAt = shownAt;
            _runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Online signal {signal.Exchange} shown at {_runtime.ToHostClock(shownAt):0.000000} s, its message came in at {arrived:0.000000} s"));
        });
    }

    /// <summary>
    /// One press of the player's at <paramref name="pressTime"/> (unscaled clock, when it happened).
    /// Judged once per exchange: before the signal's frame was on screen it is early, after it a
    /// reaction of its time since that frame.
    /// </summary>
    public void Tap(double pressTime)
    {
        var exchange = CurrentExchange?.Exchange ?? 0;
        switch (Phase)
        {
            case OnlinePhase.LeadIn when pressTime < _readyAt:
                return; // the banner and the show-off: nothing is judged yet
            case OnlinePhase.LeadIn or OnlinePhase.Ready:
                Report(exchange, null);
                break;
            case OnlinePhase.Signal when double.IsNaN(_shownAt) || pressTime < _shownAt:
                Report(exchange, null); // the signal's frame was not yet on screen
                break;
            case OnlinePhase.Signal:
                var ms = (int)Math.Round((pressTime - _shownAt) * 1000, MidpointRounding.ToEven);
                Report(exchange, Math.Min(ms, DuelRules.MaxReactionMs));
                break;
        }
    }

    private void Report(int exchange, int? reactionMs)
    {
        Phase = OnlinePhase.Reported;
        ReportedReactionMs = reactionMs;
        // When the signal showed, on the service's clock, for the service's figures.
        double shownAtService = reactionMs is null || double.IsNaN(_duel.ServiceNow) ? 0
            : _duel.ServiceNow - (_runtime.Time.UnscaledTime - _shownAt) * 1000;
        var report = new StrikeReport(exchange, reactionMs is null, reactionMs ?? 0, shownAtService);
        _runtime.Log.Info(reactionMs is { } r ? $"Online strike {exchange} after {r} ms" : $"Online early tap {exchange}");
        Send(() => _duel.ReportAsync(report));
        Reported?.Invoke(reactionMs);
    }

    private void OnOutcome(OutcomeMessage outcome)
    {
        LastOutcome = outcome;
        _runtime.Log.Info($"Online outcome {outcome.Exchange}: {outcome.Kind}{(outcome.YouWon is { } w ? w ? " won" : " lost" : "")}, " +
                          $"you {Describe(outcome.You)}, opponent {Describe(outcome.Opponent)}, {outcome.WinsYou}-{outcome.WinsOpponent}" +
                          (outcome.MatchOver ? ", match over" : "") + (outcome.YourReportRefused ? ", your report refused" : ""));
        // Kept once: an outcome heard again (back at a match that is over) or of an exchange this
        // session never saw begin (a window opened again on a finished match) is not a new exchange.
        if (CurrentExchange?.Exchange == outcome.Exchange && !_outcomeHeard) Record(outcome);
        _outcomeHeard = true;
        Phase = outcome.MatchOver ? OnlinePhase.Over : OnlinePhase.Result;
        Outcome?.Invoke(outcome);
    }

    private static string Describe(SideResult side) => side.Early ? "early" : side.ReactionMs is { } ms ? ms + " ms" : "none";

    // The reaction history keeps each decided exchange, marked online, with the other player's name.
    private void Record(OutcomeMessage outcome)
    {
        if (Match is not { } match || outcome.Kind != OutcomeKind.Won || outcome.YouWon is not { } won) return;
        var fighter = Enum.IsDefined((EnumCharacter)match.Opponent.Fighter) ? (EnumCharacter)match.Opponent.Fighter : EnumCharacter.Frog;
        ReactionHistory.RecordOnline(match.Opponent.Name, fighter, won ? outcome.You.ReactionMs / 1000f : null, outcome.Opponent.ReactionMs / 1000f,
            won ? EnumExchangeOutcome.Win : outcome.You.Early ? EnumExchangeOutcome.EarlyTap : EnumExchangeOutcome.Lose);
    }

    private void OnNotice(Notice notice)
    {
        if (notice.Code is DuelErrors.RoomExpired or DuelErrors.NoMatch && Phase == OnlinePhase.Waiting) Phase = OnlinePhase.Lobby;
        NoticeArrived?.Invoke(notice);
    }

    /// <summary>
    /// How long a match waits for its lost connection to come back before this side gives it up: by
    /// then the service has given the match to the other player (it waits the same grace from the
    /// moment it noticed, which is sooner), and a link that stays away (a pulled cable) may keep the
    /// connection's retries hanging for minutes.
    /// </summary>
    public TimeSpan GiveUpAfter { get; init; } = TimeSpan.FromMilliseconds(DuelRules.ReconnectGraceMs);

    private int _reconnecting;

    /// <summary>
    /// After a reconnect in a match, how long the service has to seat this side again (it sends the
    /// match anew); without it the match ended while the connection was away.
    /// </summary>
    public TimeSpan SeatedWithin { get; init; } = TimeSpan.FromSeconds(5);

    private void OnReconnecting(bool on)
    {
        var attempt = ++_reconnecting;
        Reconnecting?.Invoke(on);
        if (Phase is OnlinePhase.Offline or OnlinePhase.Connecting or OnlinePhase.Lobby or OnlinePhase.Waiting or OnlinePhase.Over) return;
        // A match seen again (OnMatched) moves the count on, so that neither check below gives it up.
        _ = Task.Delay(on ? GiveUpAfter : SeatedWithin).ContinueWith(_ => Post(() =>
        {
            if (attempt != _reconnecting || Phase == OnlinePhase.Offline) return;
            OnLost(on ? $"the connection stayed away more than {GiveUpAfter.TotalSeconds:0} s in a match" : "the match ended while the connection was away");
            _ = Task.Run(async () =>
            {
                try { await _duel.DisposeAsync().ConfigureAwait(false); }
                catch (Exception) { /* closing a dead connection: nothing to do */ }
            });
        }), TaskScheduler.Default);
    }

    private void OnLost(string why)
    {
        Phase = OnlinePhase.Offline;
        _runtime.Log.Info("online duel: the connection is lost: " + why);
        Lost?.Invoke(why);
    }

    public ValueTask DisposeAsync() => _duel.DisposeAsync();
}

/// <summary>The lobby's own refusal codes, beside the service's (<see cref="DuelErrors"/>).</summary>
public static class OnlineTexts
{
    /// <summary>The service could not be reached, or the connection failed on the way.</summary>
    public const string Offline = "offline";
}
