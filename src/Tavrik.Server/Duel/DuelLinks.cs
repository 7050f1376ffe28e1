using Tavrik.Online;

namespace Tavrik.Server.Duel;

/// <summary>
/// One connected player on this instance: what the service learns of their link (its probes), what
/// they wait for, where their match is refereed, and the signal of the exchange now on.
/// </summary>
internal sealed class Link(string connectionId, DuelPlayer player)
{
    public string ConnectionId { get; } = connectionId;
    public DuelPlayer Player { get; } = player;
    public ClockEstimator Estimator { get; } = new();
    public readonly object Lock = new();
    public readonly CancellationTokenSource Closed = new();

    // Probes sent and not yet echoed, by id: when each left.
    public readonly Dictionary<int, double> Probes = new();
    public int NextProbe;

    // Waiting: a room of their own, or the quick-match queue.
    public string? WaitingRoom;
    public bool InQueue;
    public CancellationTokenSource? WaitTimer;
    public int Fighter;

    // In a match.
    public MatchPointer? Seat;
    public int Exchange;
    public bool Reported;
    public double? SignalSentAt;
    public CancellationTokenSource? PendingSignal;
    public int Refusals;

    public bool Waiting => WaitingRoom is not null || InQueue;

    public void StopWaiting()
    {
        WaitingRoom = null;
        InQueue = false;
        WaitTimer?.Cancel();
        WaitTimer = null;
    }

    public void DropSignal()
    {
        PendingSignal?.Cancel();
        PendingSignal = null;
    }
}

/// <summary>A match refereed on this instance, and its two seats.</summary>
internal sealed class Refereed(string room, Seat a, Seat b, DuelMatch match)
{
    public string Room { get; } = room;
    public readonly Seat[] Seats = [a, b];
    public DuelMatch Match = match;
    public long OverSince;
    // The match's last outcome once it is over: a player who comes back to it hears it again.
    public ExchangeOutcome? Final;
    public readonly SemaphoreSlim Lock = new(1, 1);
    // What the bus brought for this match, read in order by the match's own reader, so that one busy
    // room never holds up the others.
    public readonly System.Threading.Channels.Channel<BusMessage> Inbox = System.Threading.Channels.Channel.CreateUnbounded<BusMessage>(new() { SingleReader = true });
    public readonly bool[] Refused = new bool[2];
    public readonly bool[] WantsRematch = new bool[2];
    public readonly bool[] Left = new bool[2];
}

internal sealed class Seat(WaitingPlayer player)
{
    public WaitingPlayer Player { get; } = player;
    public string Instance = player.Instance;
}
