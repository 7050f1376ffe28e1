/*
 * Checks the duel hub as the whole service hosts it. The fixture makes each player over HTTP and
 * returns a token; the client connects with that token through the in-process server's handler.
 * The opponent view a client then receives must carry the stored profile, so "  Kaito " is seen as
 * "Kaito".
 */
using Tavrik.Online;

namespace Tavrik.Server.Tests.Duel;

/// <summary>The hub as the service maps it: its players are the service's, found by their tokens.</summary>
public class DuelOnTheServiceTests(FastDuelServiceFixture service) : IClassFixture<FastDuelServiceFixture>
{
    /// <summary>
    /// The client joins the hub's path straight onto this address, hence the trimmed slash; handing
    /// it CreateHandler also switches it to long polling.
    /// </summary>
    private DuelTestClient Client(string? token) => new(service.Server.BaseAddress.ToString().TrimEnd('/'), token, service.Server.CreateHandler);

    [Fact]
    public async Task The_service_s_players_meet_with_the_profiles_they_keep_there()
    {
        string kaito = await service.NewPlayer("  Kaito ", "JP"), ada = await service.NewPlayer("Ada", "FR");
        await using var a = Client(kaito);
        await using var b = Client(ada);
        await a.Connection.StartAsync();
        await b.Connection.StartAsync();
        var room = await a.CreateRoomAsync(fighter: 2);
        Assert.True((await b.JoinAsync(room.Code!, fighter: 9)).Ok);
        Assert.Equal(new DuelPlayerView("Kaito", "JP", 2), (await b.NextAsync<MatchInfo>(DuelHub.OnMatched)).Opponent);
        Assert.Equal(new DuelPlayerView("Ada", "FR", 9), (await a.NextAsync<MatchInfo>(DuelHub.OnMatched)).Opponent);
    }

    [Fact]
    public async Task A_player_without_a_name_cannot_enter_a_room_and_a_stranger_cannot_connect()
    {
        await using var nameless = Client(await service.NewPlayer(name: null));
        await nameless.Connection.StartAsync();
        Assert.Equal(DuelErrors.NoProfile, (await nameless.CreateRoomAsync()).Error);

        // No player was given this token, so connecting itself throws, whereas the nameless player
        // connects and is refused only by CreateRoom.
        await using var stranger = Client(new string('A', 43));
        Assert.Contains("401", (await Assert.ThrowsAnyAsync<Exception>(() => stranger.Connection.StartAsync())).Message);
    }
}
