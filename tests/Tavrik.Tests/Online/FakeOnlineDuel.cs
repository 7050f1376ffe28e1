/*
 * Replaces the online connection with one the test controls from both ends. Calls from the game
 * are written to queues and answered at once from settable functions, while the test's own methods
 * raise the events a service would send. Handlers run synchronously on whichever thread calls the
 * raising method, so a test imitates the network thread by calling from another one. Raising an
 * event without a subscriber does nothing.
 */
using System.Collections.Concurrent;
using Game.Platform;
using Tavrik.Online;

namespace Tavrik.Tests.Online;

/// <summary>
/// A connection whose messages the test raises as the network thread would, which keeps what the game
/// sends, and whose answers to making, joining and queueing the test sets.
/// </summary>
internal sealed class FakeOnlineDuel : IOnlineDuel
{
    /// <summary>
    /// Concurrent queues, because the game may call from a different thread than the one on which
    /// the test reads.
    /// </summary>
    public readonly ConcurrentQueue<StrikeReport> Reports = new();
    public readonly ConcurrentQueue<string> Calls = new();

    /// <summary>What connecting does: null connects, an exception is thrown as the connection's failure.</summary>
    public Exception? ConnectFailure { get; set; }
    public Func<int, RoomAnswer> CreateAnswer { get; set; } = _ => new RoomAnswer(true, "K7QX2M", null, 600_000);
    /// <summary>
    /// Joining fails by default and hands back the code it was given; a test that needs a
    /// successful join sets its own answer.
    /// </summary>
    public Func<string, int, RoomAnswer> JoinAnswer { get; set; } = (code, _) => new RoomAnswer(false, code, DuelErrors.NoRoom, 0);
    /// <summary>
    /// The function runs before a task exists, so this exception leaves QuickMatchAsync directly
    /// and not through a faulted task.
    /// </summary>
    public Func<int, RoomAnswer> QuickAnswer { get; set; } = _ => throw new InvalidOperationException("the connection is gone");

    public bool Connected { get; private set; }
    /// <summary>
    /// A constant, so times reckoned from it do not drift during a test.
    /// </summary>
    public double ServiceNow => 1_800_000_000_000;

    /// <summary>
    /// The attempt is recorded even when it fails. A failure comes back as a faulted task and
    /// leaves Connected unchanged.
    /// </summary>
    public Task ConnectAsync(CancellationToken cancel)
    {
        Calls.Enqueue("connect");
        if (ConnectFailure is { } e) return Task.FromException(e);
        Connected = true;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Records the call with its arguments, such as "create 2", before asking for the answer, so
    /// the call is kept even if the answer throws.
    /// </summary>
    public Task<RoomAnswer> CreateRoomAsync(int fighter) { Calls.Enqueue($"create {fighter}"); return Task.FromResult(CreateAnswer(fighter)); }
    public Task<RoomAnswer> JoinRoomAsync(string code, int fighter) { Calls.Enqueue($"join {code} {fighter}"); return Task.FromResult(JoinAnswer(code, fighter)); }
    public Task<RoomAnswer> QuickMatchAsync(int fighter) { Calls.Enqueue($"quick {fighter}"); return Task.FromResult(QuickAnswer(fighter)); }
    public Task CancelAsync() { Calls.Enqueue("cancel"); return Task.CompletedTask; }
    /// <summary>
    /// Strike reports go to their own queue and do not appear among the calls.
    /// </summary>
    public Task ReportAsync(StrikeReport report) { Reports.Enqueue(report); return Task.CompletedTask; }
    public Task RematchAsync() { Calls.Enqueue("rematch"); return Task.CompletedTask; }
    public Task LeaveAsync() { Calls.Enqueue("leave"); return Task.CompletedTask; }
    public ValueTask DisposeAsync() { Calls.Enqueue("dispose"); return ValueTask.CompletedTask; }

    /// <summary>
    /// Shorthand for tests that care just about the number and the lead-in; the four values between
    /// them are zero.
    /// </summary>
    public void Exchange(int n, int leadInMs) => ExchangeStarted?.Invoke(new ExchangeStart(n, 0, 0, 0, 0, leadInMs));
    public void Exchange(ExchangeStart start) => ExchangeStarted?.Invoke(start);
    public void Signal(int n) => SignalArrived?.Invoke(new SignalMessage(n));
    public void Outcome(OutcomeMessage o) => OutcomeArrived?.Invoke(o);
    /// <summary>
    /// The local player is always side A with fighter 0; only the opponent's name and fighter vary.
    /// </summary>
    public void Match(string opponentName, int fighter) => Matched?.Invoke(new MatchInfo("K7QX2M", Side.A, new DuelPlayerView("Me", "JP", 0), new DuelPlayerView(opponentName, "FR", fighter)));
    public void Match(MatchInfo match) => Matched?.Invoke(match);
    public void Away(AwayMessage away) => OpponentAway?.Invoke(away);
    public void Back() => OpponentBack?.Invoke();
    public void AskRematch() => RematchAsked?.Invoke();
    public void Notify(Notice notice) => NoticeArrived?.Invoke(notice);
    public void Reconnect(bool on) => Reconnecting?.Invoke(on);
    /// <summary>
    /// Connected is cleared before the event is raised, so a handler that reads it already sees the
    /// connection gone. Leaving, cancelling and disposing do not clear it.
    /// </summary>
    public void Lose(string why) { Connected = false; Lost?.Invoke(why); }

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
}
