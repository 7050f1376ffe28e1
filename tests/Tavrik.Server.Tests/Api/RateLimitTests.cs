/*
 * Checks the request limits on a service with small ones: entries and feedback are counted per
 * player, new players per address. The steps share one service and build on each other's counts,
 * so adding or moving a request changes what the later ones get.
 */
using System.Net;

namespace Tavrik.Server.Tests.Api;

public sealed class RateLimitTests
{
    private sealed class Limited : ServiceFixture
    {
        /// <summary>
        /// The duel time is set to 0 so that several scores sent in a row are not refused as
        /// implausible before the limit is reached.
        /// </summary>
        protected override IReadOnlyDictionary<string, string> Settings => new Dictionary<string, string>
        {
            ["RateLimits"] = "true", ["EntriesPerMinute"] = "3", ["FeedbackPerMinute"] = "2", ["PlayersPerHourPerAddress"] = "4", ["MinSecondsPerDuel"] = "0",
        };
    }

    [Fact]
    public async Task Past_its_limit_a_player_or_an_address_gets_429_with_Retry_After()
    {
        await using var service = new Limited();
        // These two already use up half of the four players the address may make.
        var one = await service.NewPlayer();
        var two = await service.NewPlayer();
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Created, (await service.SendScore(one, "all", "All", Guid.NewGuid().ToString(), 1)).StatusCode);
        var over = await service.SendScore(one, "all", "All", Guid.NewGuid().ToString(), 1);
        Assert.Equal((HttpStatusCode.TooManyRequests, "rate_limited"), (over.StatusCode, await ServiceFixture.ErrorCode(over)));
        // The limit is per minute, so the wait is at least one second and at most 60.
        Assert.True(int.Parse(over.Headers.GetValues("Retry-After").Single()) is > 0 and <= 60);
        // Another player's entries have a limit of their own.
        Assert.Equal(HttpStatusCode.Created, (await service.SendScore(two, "all", "All", Guid.NewGuid().ToString(), 1)).StatusCode);

        // Feedback has its own count: the entry this player has just sent takes nothing from the
        // two allowed.
        for (var i = 0; i < 2; i++)
            Assert.Equal(HttpStatusCode.Created, (await service.Send(HttpMethod.Post, "/v1/feedback", two, """{"text":"hi"}""")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await service.Send(HttpMethod.Post, "/v1/feedback", two, """{"text":"hi"}""")).StatusCode);

        // Two players made, two more allowed from this address within the hour, then none.
        Assert.Equal(HttpStatusCode.Created, (await service.CreateClient().PostAsync("/v1/players", null)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await service.CreateClient().PostAsync("/v1/players", null)).StatusCode);
        // A new client is still the same address, so it brings no new allowance; this is the fifth
        // player within the hour.
        var many = await service.CreateClient().PostAsync("/v1/players", null);
        Assert.Equal(HttpStatusCode.TooManyRequests, many.StatusCode);
        Assert.True(many.Headers.Contains("Retry-After"));
    }
}
