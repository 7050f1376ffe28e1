/*
 * Plays the game's own SignalRDuelClient against the in-process service, whose fixture registers
 * the short test pace. Two clients connect, one opens a room and the other joins by its code; each
 * answers the signal with its scripted reaction, and both outcomes are gathered before anything is
 * asserted about the winner. The other test covers a connection that has nothing to connect to.
 */
using System.Collections.Concurrent;
using Game.Platform;
using Microsoft.Extensions.DependencyInjection;
using Tavrik.Online;
using Tavrik.Services.Duel;

namespace Tavrik.Server.Tests.Duel;

/// <summary>The service in process with its duels at a test's pace.</summary>
public sealed class FastDuelServiceFixture : ServiceFixture
{
    protected override void ConfigureWebHost(Microsoft.AspNetCore.Hosting.IWebHostBuilder builder)
    {
        base.ConfigureWebHost(builder);
        builder.ConfigureServices(s => s.AddSingleton(DuelTestHost.Fast));
    }
}

/// <summary>The game's duel client against the service in process: the same player, the same messages.</summary>
public class GameDuelClientTests(FastDuelServiceFixture service) : IClassFixture<FastDuelServiceFixture>
{
    private SignalRDuelClient Client(string token) =>
        new(service.Server.BaseAddress, () => Task.FromResult(token), service.Server.CreateHandler);

    [Fact]
    public async Task Two_game_clients_play_an_exchange_and_learn_the_service_s_clock()
    {
        await using var a = Client(await service.NewPlayer("Kaito", "JP"));
        await using var b = Client(await service.NewPlayer("Ada", "FR"));
        var outcomes = new ConcurrentDictionary<string, OutcomeMessage>();
        var bothOut = new TaskCompletionSource();
        foreach (var (client, name, reaction) in new[] { (a, "a", 250), (b, "b", 180) })
        {
            // Task.Run lets the handler return at once, so the reaction's wait does not run inside
            // the client's callback.
            client.SignalArrived += s => _ = Task.Run(async () =>
            {
                await Task.Delay(reaction + DuelTestClient.Settle);
                // The strike is dated back by its reaction: a sends about 260 ms after the signal
                // (250 + 10), reporting 250 and a service time 250 ms before the sending.
                await client.ReportAsync(new StrikeReport(s.Exchange, false, reaction, client.ServiceNow - reaction));
            });
            client.OutcomeArrived += o =>
            {
                outcomes[name] = o;
                // One entry per client name, so the count is 2 only when both outcomes are in;
                // both handlers may see that, hence TrySetResult.
                if (outcomes.Count == 2) bothOut.TrySetResult();
            };
        }
        await a.ConnectAsync(CancellationToken.None);
        await b.ConnectAsync(CancellationToken.None);
        Assert.True(a.Connected);
        // The service's clock is Unix time: a client's idea of it is within a second of this machine's.
        Assert.InRange(a.ServiceNow, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);

        var matched = new TaskCompletionSource<MatchInfo>();
        // Subscribed before the room exists, since the match may be announced as soon as b joins.
        b.Matched += m => matched.TrySetResult(m);
        var room = await a.CreateRoomAsync(0);
        Assert.True((await b.JoinRoomAsync(room.Code!, 1)).Ok);
        Assert.Equal("Kaito", (await matched.Task.WaitAsync(TimeSpan.FromSeconds(10))).Opponent.Name);

        await bothOut.Task.WaitAsync(TimeSpan.FromSeconds(30));
        // The shorter reaction wins, and b's outcome must also hold the 250 ms that a reported.
        Assert.Equal((true, 180, 250), (outcomes["b"].YouWon, outcomes["b"].You.ReactionMs, outcomes["b"].Opponent.ReactionMs));
        Assert.False(outcomes["a"].YouWon);
    }

    [Fact]
    public async Task A_service_that_cannot_be_reached_is_one_clear_error()
    {
        // Port 0 lets the system pick a free port; once the listener stops, nothing answers there.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop(); // a closed local port
        await using var client = new SignalRDuelClient(new Uri($"http://127.0.0.1:{port}/"), () => Task.FromResult("t"));
        var error = await Assert.ThrowsAsync<OnlineDuelException>(() => client.ConnectAsync(CancellationToken.None));
        Assert.Contains("could not be reached", error.Message);
    }
}
