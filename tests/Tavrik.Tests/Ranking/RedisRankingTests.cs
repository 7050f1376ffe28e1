using Game.Platform;
using Game.Scripts.Ranking;
using Game.Scripts.Results;
using Tavrik.Services.Ranking;

namespace Tavrik.Tests.Ranking;

/// <summary>The rankings over a shared Redis: dated by its clock, surviving the server going down and coming back.</summary>
[Collection(RealThreads.Name)]
public sealed class RedisRankingTests
{
    [SkippableFact]
    public void A_database_that_goes_down_fails_the_send_keeps_the_score_pending_and_is_used_again_when_it_is_back()
    {
        using var server = RedisServers.StartOwn();
        var provider = RedisServers.Provider(server.Port, reconnectEveryMs: 50);
        var dateSource = RankingsSetup.CreateDateSource(new GameSettings(), provider);
        using var f = new RankingFixture(provider, zoneHours: 9, dateSource: dateSource);
        // No time server: the Redis server's clock dates the rankings.
        Assert.IsType<ServerClockDateSource>(dateSource);
        string Today() => TimeZoneInfo.ConvertTimeFromUtc(DateTime.UtcNow, ZonedDevice.Zone(9)).ToString("yy-MM-dd");
        var before = Today();
        EndlessRanking.RetrieveDateTime();
        Assert.True(f.PumpUntil(() => EndlessRanking.HasDate));
        Assert.Contains(EndlessRanking.DailyChildKey, new[] { before, Today() }); // either side of midnight

        f.Pending(6);
        var done = new List<DatabaseTask>();
        Assert.True(EndlessRanking.CreateInstance(RankingType.Daily, null, done.Add).TrySendRank());
        Assert.True(f.PumpUntil(() => done.Count == 1));
        Assert.False(done[0].IsFaulted);
        Assert.False(f.Flag(RankingType.Daily));

        server.Stop();
        done.Clear();
        foreach (var t in new[] { RankingType.All, RankingType.Weekly }) EndlessRanking.CreateInstance(t, null, done.Add).TrySendRank();
        Assert.True(f.PumpUntil(() => done.Count == 2));
        Assert.All(done, d => Assert.True(d.IsFaulted));
        Assert.True(f.Flag(RankingType.All) && f.Flag(RankingType.Weekly));
        Assert.Equal(6, HighScore.GetHighScore());
        var failures = done.ToList();

        server.Start();
        // The client reconnects by itself; the next sends (the leaderboard's or the menu's retry) go through.
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (f.Flag(RankingType.All) || f.Flag(RankingType.Weekly))
        {
            Assert.True(deadline.Elapsed < Patience.Restart, "the provider did not reconnect");
            done.Clear();
            // A ranking whose send went through already sends nothing more (and calls back nothing).
            var sent = new[] { RankingType.All, RankingType.Weekly }.Count(t => EndlessRanking.CreateInstance(t, null, done.Add).TrySendRank());
            Assert.InRange(sent, 1, 2);
            // Every send finishes, even one caught in the reconnect; none waits past the provider's limit.
            Assert.True(f.PumpUntil(() => done.Count == sent));
            Thread.Sleep(20); // the server process comes back in real time
        }
        Assert.Equal(0, HighScore.GetHighScore());
        var lines = f.Host.Runtime.Log.Lines;
        Assert.Contains(lines, l => l.Contains("sending the score to the All ranking failed"));
        Assert.DoesNotContain(lines, l => l.Contains(RedisServers.GamePassword));
        Assert.DoesNotContain(failures, d => d.Exception?.ToString().Contains(RedisServers.GamePassword) == true);
    }
}

/// <summary>What the log and the terminal say when the shared rankings cannot be used.</summary>
[Collection(RealThreads.Name)]
public sealed class RedisTroubleTests
{
    [SkippableFact]
    public void A_refused_login_is_said_once_in_plain_words_and_the_password_never()
    {
        var port = RedisServers.Single;
        var secret = "wrong-" + Guid.NewGuid().ToString("N");
        var address = $"redis://{RedisServers.User}:{secret}@127.0.0.1:{port}";
        var provider = new RedisTreeDatabase(address, RedisServers.NewPrefix(), timeoutMs: LocalRedis.TimeoutMs);
        using var f = new RankingFixture(provider);
        GameSettings.Current = new GameSettings { RankingDatabase = address };
        f.Pending(3);
        var sender = PendingScores.Of(f.Host.Runtime);
        static bool Told(string l) => l.Contains("refused the login", StringComparison.Ordinal) && l.Contains("check the user and password", StringComparison.Ordinal);
        // Sends made before the client has heard the server's answer to its login fail as a link that
        // is not up yet (on a loaded machine the first rounds can); keep sending until one hears it,
        // then twice more, and the refusal must still have been said once.
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        var roundsAfter = 0;
        while (roundsAfter < 2 && deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            Assert.True(sender.SendAll());
            Assert.True(f.PumpUntil(() => sender.UnderWay == 0));
            if (f.Host.Runtime.Log.Lines.Any(Told)) roundsAfter++;
            else Thread.Sleep(50);
        }
        var lines = f.Host.Runtime.Log.Lines;
        var told = Assert.Single(lines, Told);
        Assert.Contains($"127.0.0.1:{port}", told);
        Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        Assert.True(f.Flag(RankingType.All));
    }

    [Fact]
    public void An_unreachable_database_is_said_in_plain_words_once_and_its_details_go_to_the_file()
    {
        int port;
        using (var probe = new LoopbackDaytimeServer()) port = probe.Port; // free, then closed again
        var address = $"redis://tavrik:pw-{Guid.NewGuid():N}@127.0.0.1:{port}";
        using var f = new RankingFixture(new RedisTreeDatabase(address, "tavrik-test:", timeoutMs: 300, reconnectEveryMs: 50));
        GameSettings.Current = new GameSettings { RankingDatabase = address };
        new Tavrik.Engine.GameObject("Initializer").AddComponent(new FirebaseInitializer());
        f.Pending(2);
        var sender = PendingScores.Of(f.Host.Runtime);
        Assert.True(sender.SendAll());
        Assert.True(f.PumpUntil(() => sender.UnderWay == 0 && f.Host.Runtime.Log.Contains("Could not resolve all Firebase dependencies")));
        var lines = f.Host.Runtime.Log.Lines;
        Assert.Single(lines, l => l == $"INFO the shared rankings at 127.0.0.1:{port} cannot be reached; scores wait and go out later");
        // The status and the client library's own account are in the file, never on the terminal.
        Assert.Contains(lines, l => l.StartsWith("INFO Could not resolve all Firebase dependencies: Unavailable", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }
}
