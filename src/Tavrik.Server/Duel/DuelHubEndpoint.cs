using Microsoft.AspNetCore.SignalR;
using Tavrik.Online;

namespace Tavrik.Server.Duel;

/// <summary>
/// The duel hub at <see cref="DuelHub.Path"/>: each method is one message a client may send. The
/// player was found from their token before the connection was let in (<see cref="DuelSetup"/>);
/// every message is checked by the service, and a bad one is dropped and logged, never passed on.
/// </summary>
public sealed class DuelHubEndpoint(DuelService duel, DuelClock clock) : Hub
{
    internal const string PlayerItem = "tavrik.duel.player";

    private DuelPlayer? Player => Context.GetHttpContext()?.Items[PlayerItem] as DuelPlayer;

    public override async Task OnConnectedAsync()
    {
        if (Player is not { } player)
        {
            Context.Abort();
            return;
        }
        await duel.ConnectedAsync(Context.ConnectionId, player);
    }

    public override Task OnDisconnectedAsync(Exception? exception) => duel.DisconnectedAsync(Context.ConnectionId);

    public Task<RoomAnswer> CreateRoom(int fighter) => duel.CreateRoomAsync(Context.ConnectionId, fighter);

    public Task<RoomAnswer> JoinRoom(string code, int fighter) => duel.JoinRoomAsync(Context.ConnectionId, code, fighter);

    public Task<RoomAnswer> QuickMatch(int fighter) => duel.QuickMatchAsync(Context.ConnectionId, fighter);

    public Task Cancel() => duel.CancelAsync(Context.ConnectionId);

    /// <summary>The client's probe of the service's clock: the moment it came and the moment it goes back.</summary>
    public ClockReading Clock(double clientSent)
    {
        double received = clock.Now;
        return new ClockReading(clientSent, received, clock.Now);
    }

    public void ProbeBack(ProbeEcho echo) => duel.ProbeBack(Context.ConnectionId, echo, clock.Now);

    public Task Report(StrikeReport report) => duel.ReportAsync(Context.ConnectionId, report, clock.Now);

    public Task Rematch() => duel.RematchAsync(Context.ConnectionId);

    public Task Leave() => duel.LeaveAsync(Context.ConnectionId);
}
