using Game.Platform;
using Tavrik.Engine.Hosts;
using Tavrik.Services;
using Tavrik.Services.Ranking;

namespace Tavrik.Tests.Ranking;

public sealed class RankingsSetupTests
{
    private static SettingsLoader.Result Load(params (string Flag, string Value)[] flags) =>
        SettingsLoader.Load(null, new Dictionary<string, string>(), flags.ToDictionary(f => f.Flag, f => f.Value));

    [Theory]
    [InlineData("--ranking-key-prefix", "a{b}:")]
    [InlineData("--ranking-key-prefix", "has blank:")]
    [InlineData("--ranking-key-prefix", "star*")]
    [InlineData("--time-server", "time.example:0")]
    [InlineData("--time-server", "time.example:daytime")]
    [InlineData("--ranking-key-prefix", "line\nINFO forged:")]
    [InlineData("--ranking-key-prefix", "evil\u202Etxt:")]
    [InlineData("--ranking-key-prefix", "名前:")]
    [InlineData("--ranking-key-prefix", "back\\slash:")]
    public void Unusable_prefixes_and_time_servers_are_reported_and_the_default_kept(string flag, string value)
    {
        var r = Load((flag, value));
        var error = Assert.Single(r.Errors);
        Assert.Equal(new GameSettings(), r.Settings);
        // What is echoed cannot forge a line or turn the text around.
        Assert.DoesNotContain(error, c => Tavrik.Engine.Platform.LogText.NeedsEscape(c));
    }

    [Theory]
    [InlineData("--ranking-database", "redis://127.0.0.1:6379/?password=PW-s3cret", "query")]
    [InlineData("--ranking-database", "redis://127.0.0.1:6379?user=tavrik&password=PW-s3cret", "query")]
    [InlineData("--ranking-database", "redis://tavrik:PW-s3#cret@127.0.0.1:6379", "%23")]
    [InlineData("--ranking-database", "redis://tavrik:PW-s3/cret@127.0.0.1:6379", "%2F")]
    [InlineData("--time-server", "u:PW-s3cret@time.example:13", "takes none")]
    [InlineData("--time-server", "PW-s3cret@time.example", "takes none")]
    public void A_login_in_a_form_that_would_not_be_used_is_refused_with_its_secret_masked(string flag, string value, string hint)
    {
        var r = Load((flag, value));
        var error = Assert.Single(r.Errors);
        Assert.Contains(hint, error);
        Assert.Equal(new GameSettings(), r.Settings);
        Assert.DoesNotContain("PW-s3", error);
        // The log masks it wherever it turns up, and the address shown anywhere hides it.
        Assert.Contains(r.Secrets, secret => secret.Contains("PW-s3", StringComparison.Ordinal));
        Assert.DoesNotContain("PW-s3", GameSettings.Redact(value));
        using var log = new Tavrik.Engine.Platform.Log(null, echo: false);
        foreach (var secret in r.Secrets) log.AddSecret(secret);
        log.Error("echoed: " + value);
        Assert.DoesNotContain(log.Lines, l => l.Contains("PW-s3", StringComparison.Ordinal));
    }

    [Fact]
    public void The_database_and_the_date_come_from_the_settings()
    {
        using var host = new HeadlessHost();
        var r = Load(("--ranking-database", "redis://tavrik:s3cret-word@127.0.0.1:6399"), ("--ranking-key-prefix", "game-b:"));
        Assert.Empty(r.Errors);
        using var redis = RankingsSetup.CreateProvider(host.Runtime, r.Settings);
        Assert.Equal("game-b:{TavrikRanking/All/All}", ((RedisTreeDatabase)redis).KeyOf(["TavrikRanking", "All", "All"]).ToString());
        Assert.DoesNotContain("s3cret-word", redis.Description);
        Assert.IsType<ServerClockDateSource>(RankingsSetup.CreateDateSource(r.Settings, redis));
        Assert.IsType<DaytimeClient>(RankingsSetup.CreateDateSource(r.Settings with { TimeServer = "127.0.0.1:1313" }, redis));

        using var embedded = RankingsSetup.CreateProvider(host.Runtime, new GameSettings());
        Assert.IsType<SqliteTreeDatabase>(embedded);
        Assert.Null(RankingsSetup.CreateDateSource(new GameSettings(), embedded)); // the device clock

        // An address that the settings let through but names no server: the embedded file, said once.
        using var fallback = RankingsSetup.CreateProvider(host.Runtime, new GameSettings { RankingDatabase = "redis://user:s3cret-word@" });
        Assert.IsType<SqliteTreeDatabase>(fallback);
        Assert.True(host.Runtime.Log.Contains("the rankings stay on this machine"));
        Assert.False(host.Runtime.Log.Contains("s3cret-word"));
    }
}
