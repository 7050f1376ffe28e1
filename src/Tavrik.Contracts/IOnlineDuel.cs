using Tavrik.Online;

namespace Game.Platform;

/// <summary>Why the online duel could not go on.</summary>
public sealed class OnlineDuelException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The game's side of an online duel: its connection to the service's duel hub. Every event is
/// raised on a network thread, at the moment its message arrived; the game hands it to its main
/// thread itself. A signal's event carries nothing of its moment but its arrival.
/// </summary>
public interface IOnlineDuel : IAsyncDisposable
{
    /// <summary>Opens the connection (making the player on the service if need be); an unreachable service is an <see cref="OnlineDuelException"/>.</summary>
    Task ConnectAsync(CancellationToken cancel);

    bool Connected { get; }

    /// <summary>The service's clock (Unix milliseconds) now, as learnt from the link's probes; NaN before the first.</summary>
    double ServiceNow { get; }

    Task<RoomAnswer> CreateRoomAsync(int fighter);
    Task<RoomAnswer> JoinRoomAsync(string code, int fighter);
    Task<RoomAnswer> QuickMatchAsync(int fighter);
    Task CancelAsync();
    Task ReportAsync(StrikeReport report);
    Task RematchAsync();
    Task LeaveAsync();

    event Action<MatchInfo>? Matched;
    event Action<ExchangeStart>? ExchangeStarted;
    event Action<SignalMessage>? SignalArrived;
    event Action<OutcomeMessage>? OutcomeArrived;
    event Action<AwayMessage>? OpponentAway;
    event Action? OpponentBack;
    event Action? RematchAsked;
    event Action<Notice>? NoticeArrived;

    /// <summary>The connection dropped and is being tried again (true), or is back (false).</summary>
    event Action<bool>? Reconnecting;

    /// <summary>The connection is gone for good (the retries ran out, or the service closed it).</summary>
    event Action<string>? Lost;
}

/// <summary>Where online duels are fought: the game service the settings name. Absent when they name none.</summary>
public interface IOnlineDuelSource
{
    /// <summary>For messages and the log: which service.</summary>
    string Description { get; }

    /// <summary>A new connection (not yet open) for one visit to the online lobby.</summary>
    IOnlineDuel Open();
}
