/*
 * Sends requests to a running test service and checks status, error code and what was stored. The
 * table covers single requests, each by a fresh player; the tests after it cover what takes
 * several, such as retries, play time and places. Most share one service, with its store and
 * clock, through the class fixture, so a test that moves the clock puts it back in a finally
 * block, and the test that needs exact rankings makes a service of its own.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Tavrik.Server.Tests.Api;

/// <summary>
/// The rules the service holds, as a table of good and bad requests: each row one request from a
/// fresh player (with a profile, made two hours before, unless the row says otherwise) at 11:00 UTC
/// on Saturday 2 January 2027, and the status and error code it must get.
/// </summary>
public sealed class ServiceRulesTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// How the request identifies itself: Unknown and Malformed both send a token and get
    /// bad_token, while None sends nothing and gets no_token where a player is needed.
    /// </summary>
    public enum Auth { Player, PlayerWithoutProfile, None, Unknown, Malformed }

    /// <summary>
    /// Error is null for a request that must succeed; the test compares it with the reply's code,
    /// so a success that carried an error code would fail as well.
    /// </summary>
    public sealed record Case(string Method, string Path, string? Body, int Status, string? Error, Auth Auth = Auth.Player, string ContentType = "application/json");

    /// <summary>
    /// Shared by many rows, even in the same ranking: "all time" and "score 0" both store it and
    /// both expect 201, because each row has its own player and another player's use of an id does
    /// not block it.
    /// </summary>
    private const string Id = "5b1e0a5c-2c4b-4d8e-9a53-0f4b3a8e2d11";
    /// <summary>
    /// The score is an object put into the JSON as it stands, so a row can send forms that no int
    /// could give: 12.0, 1e1 or a quoted "12".
    /// </summary>
    private static string Score(object score, string id = Id) => $$"""{"scoreId":"{{id}}","score":{{score}}}""";
    private static Case Entry(string type, string period, string body, int status, string? error = null, Auth auth = Auth.Player) =>
        new("POST", $"/v1/rankings/{type}/{period}/entries", body, status, error, auth);

    /// <summary>
    /// At 11:00 UTC on 2 January it is 23:00 on the 1st at UTC−12 and 01:00 on the 3rd at UTC+14,
    /// so these three days are open and their neighbours over. The week from Sunday the 3rd is open
    /// for the same reason. A score of 12 needs about 73 s at 6.1 s each, well within the player's
    /// two hours; 1,000,000 is in range but would need some 70 days, hence 422 and not 400.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // The period: current somewhere from UTC−12 to UTC+14, by the service's clock.
        ["daily today"] = Entry("daily", "27-01-02", Score(12), 201),
        ["daily yesterday, still today at UTC-12"] = Entry("daily", "27-01-01", Score(12), 201),
        ["daily tomorrow, already today at UTC+14"] = Entry("daily", "27-01-03", Score(12), 201),
        ["daily two days ago"] = Entry("daily", "26-12-31", Score(12), 409, "period_over"),
        ["daily two days ahead"] = Entry("daily", "27-01-04", Score(12), 409, "period_over"),
        ["daily a century ahead"] = Entry("daily", "99-01-02", Score(12), 409, "period_over"),
        ["weekly this week"] = Entry("weekly", "26-12-27_27-01-02", Score(12), 201),
        ["weekly next week, begun at UTC+14"] = Entry("weekly", "27-01-03_27-01-09", Score(12), 201),
        ["weekly last week"] = Entry("weekly", "26-12-20_26-12-26", Score(12), 409, "period_over"),
        ["all time"] = Entry("all", "All", Score(12), 201),
        ["type in capitals"] = Entry("DAILY", "27-01-02", Score(12), 201),
        // Well formed or not at all.
        ["unknown type"] = Entry("monthly", "27-01-02", Score(12), 400, "bad_type"),
        ["all-time key in lower case"] = Entry("all", "all", Score(12), 400, "bad_period"),
        ["daily key not as the game writes it"] = Entry("daily", "27-1-2", Score(12), 400, "bad_period"),
        ["daily key of no day"] = Entry("daily", "27-02-30", Score(12), 400, "bad_period"),
        ["weekly key Monday to Sunday"] = Entry("weekly", "26-12-28_27-01-03", Score(12), 400, "bad_period"),
        ["daily key under weekly"] = Entry("weekly", "27-01-02", Score(12), 400, "bad_period"),
        // The score: a whole number from 0 to 1,000,000.
        ["score 0"] = Entry("all", "All", Score(0), 201),
        ["score below 0"] = Entry("all", "All", Score(-1), 400, "bad_score"),
        ["score above 1,000,000"] = Entry("all", "All", Score(1_000_001), 400, "bad_score"),
        ["score with a fraction"] = Entry("all", "All", Score(12.5), 400, "bad_score"),
        ["score written 12.0"] = Entry("all", "All", Score("12.0"), 400, "bad_score"),
        ["score written 1e1"] = Entry("all", "All", Score("1e1"), 400, "bad_score"),
        ["score as a text"] = Entry("all", "All", Score("\"12\""), 400, "bad_score"),
        ["score missing"] = Entry("all", "All", $$"""{"scoreId":"{{Id}}"}""", 400, "bad_score"),
        ["score too high for the player's time"] = Entry("all", "All", Score(1_000_000), 422, "implausible"),
        // The score id.
        ["score id no UUID"] = Entry("all", "All", Score(12, "abc"), 400, "bad_score_id"),
        ["score id missing"] = Entry("all", "All", """{"score":12}""", 400, "bad_score_id"),
        // Who asks.
        ["no token"] = Entry("all", "All", Score(12), 401, "no_token", Auth.None),
        ["a token the service never made"] = Entry("all", "All", Score(12), 401, "bad_token", Auth.Unknown),
        ["a malformed token"] = Entry("all", "All", Score(12), 401, "bad_token", Auth.Malformed),
        ["an entry before the player has a profile"] = Entry("all", "All", Score(12), 409, "no_profile", Auth.PlayerWithoutProfile),
        // The body.
        ["body over the cap"] = Entry("all", "All", $$"""{"scoreId":"{{Id}}","score":12,"pad":"{{new string('x', 5000)}}"}""", 413, "too_large"),
        ["body not JSON"] = Entry("all", "All", "{scoreId:", 400, "bad_json"),
        ["body an array"] = Entry("all", "All", "[1,2]", 400, "bad_json"),
        ["body deeply nested"] = Entry("all", "All", new string('[', 64) + new string(']', 64), 400, "bad_json"),
        ["body sent as a form"] = new("POST", "/v1/rankings/all/All/entries", "scoreId=x&score=1", 415, "not_json", ContentType: "application/x-www-form-urlencoded"),
        // The profile.
        ["profile"] = new("PUT", "/v1/players/me/profile", """{"name":"Kaito","country":"JP"}""", 200, null),
        ["profile with the unknown country"] = new("PUT", "/v1/players/me/profile", """{"name":"Kaito","country":"UnknownCode"}""", 200, null),
        ["profile name blank"] = new("PUT", "/v1/players/me/profile", """{"name":"  \u200e ","country":"JP"}""", 400, "bad_name"),
        ["profile name missing"] = new("PUT", "/v1/players/me/profile", """{"country":"JP"}""", 400, "bad_name"),
        ["profile country not on the list"] = new("PUT", "/v1/players/me/profile", """{"name":"Kaito","country":"ZZ"}""", 400, "bad_country"),
        ["profile country a path"] = new("PUT", "/v1/players/me/profile", """{"name":"Kaito","country":"../JP"}""", 400, "bad_country"),
        ["profile without a token"] = new("PUT", "/v1/players/me/profile", """{"name":"Kaito","country":"JP"}""", 401, "no_token", Auth.None),
        // Feedback.
        ["feedback"] = new("POST", "/v1/feedback", """{"text":"Lovely duels.\nMore stages?"}""", 201, null),
        ["feedback of 500 characters"] = new("POST", "/v1/feedback", $$"""{"text":"{{new string('f', 500)}}"}""", 201, null),
        ["feedback of 501 characters"] = new("POST", "/v1/feedback", $$"""{"text":"{{new string('f', 501)}}"}""", 400, "bad_text"),
        ["feedback blank"] = new("POST", "/v1/feedback", """{"text":"   "}""", 400, "bad_text"),
        ["feedback without a token"] = new("POST", "/v1/feedback", """{"text":"hello"}""", 401, "no_token", Auth.None),
        // Reads.
        ["top of today"] = new("GET", "/v1/rankings/daily/27-01-02/top", null, 200, null),
        ["top of a past day"] = new("GET", "/v1/rankings/daily/26-06-01/top", null, 200, null),
        ["top of a malformed period"] = new("GET", "/v1/rankings/daily/yesterday/top", null, 400, "bad_period"),
        ["top with a token the service never made"] = new("GET", "/v1/rankings/all/All/top", null, 401, "bad_token", Auth.Unknown),
        ["the clock"] = new("GET", "/v1/time", null, 200, null, Auth.None),
        ["health"] = new("GET", "/health", null, 200, null, Auth.None),
    };

    /// <summary>
    /// Passes only the names, plain texts the runner can list one by one; the test looks the row up
    /// again.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task A_request_gets_its_status_and_a_refusal_says_why(string name)
    {
        var c = Cases[name];
        // The last arm is Auth.None: a null token, for a request that names no player.
        var token = c.Auth switch
        {
            Auth.Player => await service.NewPlayer(),
            Auth.PlayerWithoutProfile => await service.NewPlayer(name: null),
            Auth.Unknown => "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA",
            Auth.Malformed => "not-a-token",
            _ => null,
        };
        using var reply = await service.Send(new HttpMethod(c.Method), c.Path, token, c.Body, c.ContentType);
        // Compared as a pair, so a failure shows the error code next to the status.
        Assert.Equal((c.Status, c.Error), ((int)reply.StatusCode, await ServiceFixture.ErrorCode(reply)));
        // A refusal must also carry a readable message. The error code was taken from this same
        // reply a moment ago, so reading it again relies on the body being buffered.
        if (c.Error is not null)
        {
            var body = await reply.Content.ReadFromJsonAsync<JsonElement>();
            Assert.False(string.IsNullOrWhiteSpace(body.GetProperty("message").GetString()));
        }
    }

    [Fact]
    public async Task A_refused_entry_stores_nothing()
    {
        // One player and one score id for all three sends, so a trace left by any of them would
        // show up as this player's own best.
        var token = await service.NewPlayer();
        var id = Guid.NewGuid().ToString();
        // Three different refusals: a day that is over, a score below the range, and a score in
        // range but too high for the player's two hours.
        foreach (var (period, score) in new[] { ("26-12-31", 5), ("27-01-02", -1), ("27-01-02", 1_000_000) })
            Assert.NotEqual(HttpStatusCode.Created, (await service.SendScore(token, "daily", period, id, score)).StatusCode);
        // Both rankings are read, since the first send named another day. A ranking can still be
        // read after its period has ended, so the check works there too.
        Assert.Equal(JsonValueKind.Null, (await service.Top("daily", "27-01-02", token)).GetProperty("me").ValueKind);
        Assert.Equal(JsonValueKind.Null, (await service.Top("daily", "26-12-31", token)).GetProperty("me").ValueKind);
    }

    [Fact]
    public async Task A_retried_send_stores_nothing_twice_and_answers_as_the_first_did()
    {
        var token = await service.NewPlayer();
        var id = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.Created, (await service.SendScore(token, "weekly", "26-12-27_27-01-02", id, 40)).StatusCode);
        // Same player, ranking, id and score: this is what makes it a retry. It gets 200 where the
        // first got 201, so the status tells the two apart while the body stays the same.
        var again = await service.SendScore(token, "weekly", "26-12-27_27-01-02", id, 40);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal("""{"stored":true}""", await again.Content.ReadAsStringAsync());
        // The same score id with another score is no retry.
        var other = await service.SendScore(token, "weekly", "26-12-27_27-01-02", id, 41);
        // The conflict must also leave the first entry alone, which the 40 below confirms.
        Assert.Equal((HttpStatusCode.Conflict, "score_id_taken"), (other.StatusCode, await ServiceFixture.ErrorCode(other)));
        var top = await service.Top("weekly", "26-12-27_27-01-02", token);
        // Filtered by id because other tests write into this week's ranking on the shared service.
        Assert.Single(top.GetProperty("entries").EnumerateArray(), e => e.GetProperty("scoreId").GetString() == id);
        Assert.Equal(40, top.GetProperty("me").GetProperty("score").GetInt32());
    }

    [Fact]
    public async Task A_retry_after_its_day_ended_still_answers_as_the_first_send_did()
    {
        var token = await service.NewPlayer();
        var id = Guid.NewGuid().ToString();
        // Still open at 11:00 UTC, when it is 23:00 on that day at UTC−12.
        Assert.Equal(HttpStatusCode.Created, (await service.SendScore(token, "daily", "27-01-01", id, 3)).StatusCode);
        // Now 13:00 UTC, an hour past the end.
        service.Clock.Now = ServiceFixture.Start.AddHours(2); // 27-01-01 has ended at UTC−12
        try
        {
            // The retry has to be recognised before the period is checked; the other way round, a
            // player whose first reply was lost would be told period_over for a score that is
            // stored.
            Assert.Equal(HttpStatusCode.OK, (await service.SendScore(token, "daily", "27-01-01", id, 3)).StatusCode);
            // A new id at the same moment is refused, so it is the known id that lets the retry
            // through, not a period still open.
            var late = await service.SendScore(token, "daily", "27-01-01", Guid.NewGuid().ToString(), 3);
            Assert.Equal("period_over", await ServiceFixture.ErrorCode(late));
        }
        finally { service.Clock.Now = ServiceFixture.Start; }
    }

    [Fact]
    public async Task A_score_needs_the_play_time_of_its_duels_once_per_score_id()
    {
        // 6.1 s per exchange at the game's quickest pace: a score of 10 needs 61 s.
        var token = await service.NewPlayer(madeAgo: TimeSpan.FromSeconds(60));
        // Kept for both attempts: a refusal must not use up the id, or the same score could not be
        // sent again once enough time has passed.
        var first = Guid.NewGuid().ToString();
        Assert.Equal("implausible", await ServiceFixture.ErrorCode(await service.SendScore(token, "all", "All", first, 10)));
        // Now 61.5 s since the player was made, against the 61 s needed.
        service.Clock.Now += TimeSpan.FromSeconds(1.5);
        try
        {
            Assert.Equal(HttpStatusCode.Created, (await service.SendScore(token, "all", "All", first, 10)).StatusCode);
            // The same score's other two entries need no more time.
            Assert.Equal(HttpStatusCode.Created, (await service.SendScore(token, "daily", "27-01-02", first, 10)).StatusCode);
            Assert.Equal(HttpStatusCode.Created, (await service.SendScore(token, "weekly", "26-12-27_27-01-02", first, 10)).StatusCode);
            // A new score counts from the previous one.
            var second = Guid.NewGuid().ToString();
            // 6 s since the last score, and one duel needs 6.1 s. The 0.5 s left over from the
            // first score is not carried on: with it there would be 6.5 s and this send would
            // pass.
            service.Clock.Now += TimeSpan.FromSeconds(6);
            Assert.Equal("implausible", await ServiceFixture.ErrorCode(await service.SendScore(token, "all", "All", second, 1)));
            // Brings the time since the last score to 6.2 s, just enough for a score of 1.
            service.Clock.Now += TimeSpan.FromSeconds(0.2);
            Assert.Equal(HttpStatusCode.Created, (await service.SendScore(token, "all", "All", second, 1)).StatusCode);
        }
        finally { service.Clock.Now = ServiceFixture.Start; }
    }

    [Fact]
    public async Task The_top_lists_each_score_once_with_places_the_count_and_the_caller_s_own_best()
    {
        // A store of its own: the table above writes into these rankings.
        await using var service = new ServiceFixture();
        // Open already, as the 3rd has begun at UTC+14.
        var period = "27-01-03";
        var players = new List<string>();
        foreach (var (name, score) in new[] { ("Ada", 30), ("Ben", 50), ("Cy", 30), ("Dee", 10) })
        {
            var token = await service.NewPlayer(name, "JP");
            players.Add(token);
            Assert.Equal(HttpStatusCode.Created, (await service.SendScore(token, "daily", period, Guid.NewGuid().ToString(), score)).StatusCode);
            // Sets the entries a second apart, so that Cy's 30 is surely newer than Ada's. The
            // clock is not put back, as it belongs to this test's own service.
            service.Clock.Now += TimeSpan.FromSeconds(1);
        }
        // Read with Dee's token, the last of the four, so the caller's own row is not simply the
        // first one.
        var top = await service.Top("daily", period, players[3]);
        Assert.Equal(4, top.GetProperty("total").GetInt64());
        var rows = top.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("place").GetInt64(), e.GetProperty("name").GetString(), e.GetProperty("score").GetInt32())).ToList();
        // Equal scores share a place, the newer first.
        Assert.Equal([(1L, "Ben", 50), (2L, "Cy", 30), (2L, "Ada", 30), (4L, "Dee", 10)], rows);
        Assert.Equal((4L, "Dee"), (top.GetProperty("me").GetProperty("place").GetInt64(), top.GetProperty("me").GetProperty("name").GetString()));
        // Without a token there is no caller, so the list has no row of their own.
        Assert.Equal(JsonValueKind.Null, (await service.Top("daily", period)).GetProperty("me").ValueKind);
    }

    [Fact]
    public async Task The_clock_is_the_service_s()
    {
        using var reply = await service.Send(HttpMethod.Get, "/v1/time", null);
        // Holds only because the tests that move the shared clock set it back to Start; tests of
        // one class run one after another.
        Assert.Equal(ServiceFixture.Start.ToUnixTimeMilliseconds(), (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("unixMs").GetInt64());
    }

    [Fact]
    public async Task No_log_line_holds_a_token()
    {
        // The token goes through a write, a read and feedback, so that the log has lines from
        // several routes to search.
        var token = await service.NewPlayer();
        await service.SendScore(token, "all", "All", Guid.NewGuid().ToString(), 2);
        await service.Top("all", "All", token);
        await service.Send(HttpMethod.Post, "/v1/feedback", token, """{"text":"hi"}""");
        // Without this, a service that logged nothing at all would pass the next check.
        Assert.NotEmpty(service.LogLines);
        // The first 20 characters are looked for too, so a token cut short in a log line also
        // fails.
        Assert.DoesNotContain(service.LogLines, l => l.Contains(token, StringComparison.Ordinal) || l.Contains(token[..20], StringComparison.Ordinal));
    }
}
