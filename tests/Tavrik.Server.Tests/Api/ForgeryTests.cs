using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tavrik.Server.Api;
using Tavrik.Server.Store;

namespace Tavrik.Server.Tests.Api;

/// <summary>
/// A player's token against another player's entry and profile: every attempt below is refused or
/// touches only the attacker's own data, and the victim's entry and profile read as they were.
/// </summary>
public sealed class ForgeryTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private const string Daily = "27-01-02";

    public sealed record Attempt(string Method, string Path, string? Body);

    // {victim} is the victim's player id, {score} the victim's score id.
    private static readonly Dictionary<string, Attempt> Attempts = new()
    {
        ["delete the victim's entry"] = new("DELETE", "/v1/rankings/daily/{period}/entries/{score}", null),
        ["delete a whole ranking"] = new("DELETE", "/v1/rankings/daily/{period}", null),
        ["delete the entries"] = new("DELETE", "/v1/rankings/daily/{period}/entries", null),
        ["overwrite the victim's entry by id"] = new("PUT", "/v1/rankings/daily/{period}/entries/{score}", """{"scoreId":"{score}","score":999}"""),
        ["send the victim's score id with a higher score"] = new("POST", "/v1/rankings/daily/{period}/entries", """{"scoreId":"{score}","score":999}"""),
        ["send the victim's score id with their score"] = new("POST", "/v1/rankings/daily/{period}/entries", """{"scoreId":"{score}","score":20}"""),
        ["send an entry naming the victim as its player"] = new("POST", "/v1/rankings/daily/{period}/entries", """{"scoreId":"{score}","score":5,"playerId":"{victim}","name":"Victim","country":"FR"}"""),
        ["set the victim's profile by id"] = new("PUT", "/v1/players/{victim}/profile", """{"name":"Pwned","country":"ZZ"}"""),
        ["set a profile naming the victim"] = new("PUT", "/v1/players/me/profile", """{"playerId":"{victim}","name":"Attacker","country":"JP"}"""),
        ["read the victim's profile"] = new("GET", "/v1/players/{victim}/profile", null),
        ["make a player for the victim's id"] = new("POST", "/v1/players", """{"playerId":"{victim}"}"""),
        ["patch the ranking"] = new("PATCH", "/v1/rankings/daily/{period}/entries", """{"scoreId":"{score}","score":1}"""),
    };

    public static TheoryData<string> AttemptNames => new(Attempts.Keys);

    [Theory]
    [MemberData(nameof(AttemptNames))]
    public async Task Another_player_s_token_cannot_delete_overwrite_or_forge_an_entry_or_profile(string name)
    {
        var victim = await service.NewPlayer("Victim", "FR");
        var victimId = await PlayerId(victim);
        var scoreId = Guid.NewGuid().ToString();
        Assert.Equal(HttpStatusCode.Created, (await service.SendScore(victim, "daily", Daily, scoreId, 20)).StatusCode);
        var attacker = await service.NewPlayer("Attacker", "JP");

        var a = Attempts[name];
        string Fill(string s) => s.Replace("{victim}", victimId).Replace("{score}", scoreId).Replace("{period}", Daily);
        using var reply = await service.Send(new HttpMethod(a.Method), Fill(a.Path), attacker, a.Body is null ? null : Fill(a.Body));

        // The victim's entry and profile are as they were.
        var mine = (await service.Top("daily", Daily, victim)).GetProperty("me");
        Assert.Equal((scoreId, 20, "Victim", "FR"),
            (mine.GetProperty("scoreId").GetString(), mine.GetProperty("score").GetInt32(), mine.GetProperty("name").GetString(), mine.GetProperty("country").GetString()));
        using var profile = await service.Send(HttpMethod.Get, "/v1/players/me/profile", victim);
        Assert.Equal("""{"name":"Victim","country":"FR"}""", await profile.Content.ReadAsStringAsync());
        // And no entry under the victim's name appeared beside it.
        var top = await service.Top("daily", Daily);
        Assert.Single(top.GetProperty("entries").EnumerateArray(), e => e.GetProperty("name").GetString() == "Victim" && e.GetProperty("scoreId").GetString() == scoreId);
        // Whatever the attempt was answered, it was not a change of the victim's data: a refusal, or
        // at most an entry or profile of the attacker's own.
        if (reply.IsSuccessStatusCode)
        {
            var own = (await service.Top("daily", Daily, attacker)).GetProperty("me");
            if (own.ValueKind != JsonValueKind.Null) Assert.Equal("Attacker", own.GetProperty("name").GetString());
        }
    }

    [Fact]
    public async Task A_token_changed_by_one_character_is_no_one_s()
    {
        var token = await service.NewPlayer();
        var changed = (token[0] == 'A' ? 'B' : 'A') + token[1..];
        using var reply = await service.Send(HttpMethod.Get, "/v1/players/me/profile", changed);
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
    }

    // A player's id is no secret (other services may show it); the attacker is given the victim's.
    private async Task<string> PlayerId(string token)
    {
        var store = service.Services.GetRequiredService<IRankingStore>();
        return (await store.FindPlayerAsync(Tokens.Hash(token)!))!.Id;
    }
}
