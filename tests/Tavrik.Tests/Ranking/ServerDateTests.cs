using System.Net;
using System.Net.Sockets;
using System.Text;
using Game.Platform;
using Game.Scripts.Ranking;
using Tavrik.Services.Ranking;

namespace Tavrik.Tests.Ranking;

/// <summary>A daytime server on a free loopback port: each connection gets <see cref="Reply"/> (or nothing, while <see cref="Silent"/>), then is closed.</summary>
internal sealed class LoopbackDaytimeServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _connections;

    public string Reply { get; set; } = "\n61391 26-12-17 23:30:05 00 0 0  50.0 UTC(NIST) * \n";
    public bool Silent { get; set; }
    public int Connections => Volatile.Read(ref _connections);
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Address => $"127.0.0.1:{Port}";

    public LoopbackDaytimeServer()
    {
        _listener.Start();
        _ = Serve();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _connections);
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    if (Silent)
                    {
                        try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                        return;
                    }
                    var bytes = Encoding.ASCII.GetBytes(Reply);
                    try { await client.GetStream().WriteAsync(bytes); } catch (IOException) { }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

[Collection(RealThreads.Name)]
public sealed class ServerDateTests
{
    [Theory]
    [InlineData(9, "26-12-18", "26-12-13_26-12-19", 8)]
    [InlineData(-5, "26-12-17", "26-12-13_26-12-19", 18)]
    public void The_daytime_answer_is_read_off_the_main_thread_in_local_time(double zone, string daily, string weekly, int hour)
    {
        using var server = new LoopbackDaytimeServer();
        using var f = new RankingFixture(zoneHours: zone, utc: new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc), dateSource: new DaytimeClient(server.Address));
        Game.Core.Menu.Initializer.InitDateTime();
        Assert.False(EndlessRanking.HasDate); // the frame goes on; the answer comes later
        Assert.True(f.PumpUntil(() => EndlessRanking.HasDate));
        Assert.Equal((daily, weekly, hour, 30), (EndlessRanking.DailyChildKey, EndlessRanking.WeeklyChildKey, EndlessRanking.CurrentDate.Hour, EndlessRanking.CurrentDate.Minute));
        // Entry keys made from now on carry the server's time, not the device's year 2001.
        Assert.Equal(2026, DateTime.UnixEpoch.AddMilliseconds(PushKeyGenerator.TimeOf(f.Database.Keys.Next())).Year);
        // Known once: later requests do not ask again.
        _ = EndlessRanking.CreateInstance(RankingType.All);
        f.Host.Advance(5);
        Game.Core.Menu.Initializer.InitDateTime();
        _ = EndlessRanking.CreateInstance();
        f.Host.Advance(0.05);
        Assert.Equal(1, server.Connections);
        Assert.Equal(1, EndlessRanking.Questions);
    }

    [Theory]
    [InlineData(2026, 12, 20, "26-12-20", "26-12-20_26-12-26")] // a Sunday starts its own week
    [InlineData(2026, 12, 19, "26-12-19", "26-12-13_26-12-19")] // a Saturday ends it
    [InlineData(2026, 12, 31, "26-12-31", "26-12-27_27-01-02")] // across the new year
    [InlineData(2027, 1, 1, "27-01-01", "26-12-27_27-01-02")]
    public void Period_keys_run_from_Sunday_to_Saturday(int y, int m, int d, string daily, string weekly)
    {
        using var f = new RankingFixture();
        EndlessRanking.SetDateTime(new DateTime(y, m, d, 13, 4, 5));
        Assert.Equal((daily, weekly), (EndlessRanking.DailyChildKey, EndlessRanking.WeeklyChildKey));
        EndlessRanking.DefaultDateTime();
        Assert.False(EndlessRanking.HasDate);
    }

    [Theory]
    [InlineData("\n61391 26-12-17\n")] // too short
    [InlineData("\n61391 26-13-45 99:99:99 00 0 0 50.0 UTC(NIST) *\n")] // no such date
    public void A_short_or_broken_answer_is_logged_and_leaves_no_date(string reply)
    {
        using var server = new LoopbackDaytimeServer { Reply = reply };
        using var f = new RankingFixture(dateSource: new DaytimeClient(server.Address));
        EndlessRanking.SetDateTime(new DateTime(2026, 1, 1)); // even a date known before is cleared
        EndlessRanking.RetrieveDateTime();
        Assert.True(f.PumpUntil(() => !EndlessRanking.HasDate && f.Host.Runtime.Log.Lines.Any(l => l.StartsWith("ERROR", StringComparison.Ordinal))));
        Assert.False(EndlessRanking.HasDate);
    }

    [Fact]
    public void A_server_that_connects_but_never_answers_times_out_without_holding_a_frame()
    {
        using var server = new LoopbackDaytimeServer { Silent = true };
        var client = new DaytimeClient(server.Address) { ReadTimeout = TimeSpan.FromMilliseconds(500) };
        using var f = new RankingFixture(dateSource: client);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        EndlessRanking.RetrieveDateTime();
        // A call that waited for the answer would return only once the read had timed out.
        Assert.True(watch.Elapsed < client.ReadTimeout, $"the question held the frame for {watch.ElapsedMilliseconds} ms");
        Assert.True(f.PumpUntil(() => f.Host.Runtime.Log.Contains("sent no whole reply")));
        Assert.False(EndlessRanking.HasDate);
    }

    [Fact]
    public async Task A_refused_connect_is_unreachable_and_so_silent()
    {
        int port;
        using (var probe = new LoopbackDaytimeServer()) port = probe.Port; // free, then closed again
        await Assert.ThrowsAsync<ServerUnreachableException>(() => new DaytimeClient($"127.0.0.1:{port}").AskUtcTextAsync());
    }

    [Fact]
    public void No_network_then_network_asking_at_most_once_every_four_seconds_on_the_game_clock()
    {
        var source = new FakeDateSource { Unreachable = true };
        using var f = new RankingFixture(dateSource: source);
        // The leaderboard's retry asks every half second; a second question waits 4 s after the first.
        for (var i = 0; i < 8; i++)
        {
            EndlessRanking.RetrieveDateTime();
            f.Host.Advance(0.49);
        }
        Assert.Equal(1, EndlessRanking.Questions);
        Assert.False(EndlessRanking.HasDate);
        Assert.DoesNotContain(f.Host.Runtime.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal)); // unreachable is silent
        Assert.True(f.PumpUntil(() => !EndlessRanking.IsAsking));
        source.Unreachable = false;
        f.Host.Advance(0.1);
        EndlessRanking.RetrieveDateTime();
        Assert.Equal(2, EndlessRanking.Questions);
        Assert.True(f.PumpUntil(() => EndlessRanking.HasDate));
        Assert.Equal(2, source.Asked);
        Assert.Equal("26-12-18", EndlessRanking.DailyChildKey);
    }

    [Fact]
    public void A_question_under_way_is_never_asked_twice()
    {
        var source = new FakeDateSource { Held = new TaskCompletionSource<string>() };
        using var f = new RankingFixture(dateSource: source);
        EndlessRanking.RetrieveDateTime();
        f.Host.Advance(10);
        EndlessRanking.RetrieveDateTime();
        Assert.True(SpinWait.SpinUntil(() => source.Asked == 1, Patience.Reply)); // asked on a pool thread
        source.Held.SetResult("26-12-17 23:30:05");
        Assert.True(f.PumpUntil(() => EndlessRanking.HasDate));
        Assert.Equal(1, source.Asked);
    }

    [Fact]
    public void Without_a_time_server_the_embedded_rankings_take_the_device_clock_at_once()
    {
        using var f = new RankingFixture(zoneHours: -5, utc: new DateTime(2027, 1, 3, 2, 0, 0, DateTimeKind.Utc));
        Game.Core.Menu.Initializer.InitDateTime();
        Assert.True(EndlessRanking.HasDate);
        Assert.Equal(("27-01-02", "26-12-27_27-01-02"), (EndlessRanking.DailyChildKey, EndlessRanking.WeeklyChildKey));
    }

    [Fact]
    public void The_server_timestamp_path_dates_by_the_database_clock_in_utc()
    {
        using var f = new RankingFixture(zoneHours: 9);
        var before = DateTime.UtcNow.Date;
        EndlessRanking.FirebaseSetDateTime();
        Assert.True(f.PumpUntil(() => EndlessRanking.HasDate));
        Assert.Contains(EndlessRanking.CurrentDate.Date, new[] { before, DateTime.UtcNow.Date }); // either side of midnight
        Assert.Equal(1, f.Read("ServerTime").GetRawJsonValue()!.Split("TimeValue").Length - 1);
    }

    [Theory]
    [InlineData("time.example", "time.example", 13)]
    [InlineData("time.example:1313", "time.example", 1313)]
    [InlineData("[::1]:1313", "::1", 1313)]
    [InlineData("::1", "::1", 13)]
    public void Time_servers_are_host_or_host_and_port(string setting, string host, int port)
    {
        var c = new DaytimeClient(setting);
        Assert.Equal((host, port), (c.Host, c.Port));
    }

    [Theory]
    [InlineData("host:0")]
    [InlineData("host:99999")]
    [InlineData("host:http")]
    [InlineData("[::1")]
    public void A_time_server_without_a_usable_port_is_refused(string setting) =>
        Assert.Throws<FormatException>(() => new DaytimeClient(setting));
    private sealed class FixedClock(DateTime utc) : IServerClock
    {
        public Task<DateTime> GetServerTimeUtcAsync() => Task.FromResult(utc);
    }

    [Theory]
    // A Redis whose clock runs a century ahead: its two-digit year would read as this century's.
    [InlineData("clock", "2126-12-17 23:30:05", "outside 2000 to 2099")]
    [InlineData("clock", "1999-12-31 10:00:00", "outside 2000 to 2099")]
    // A daytime server a century ahead: its day number says what the two-digit year hides.
    [InlineData("daytime", "\n97915 26-12-17 23:30:05 00 0 0  50.0 UTC(NIST) * \n", "day 97915")]
    // The first day of 2000 at UTC+9 is a Saturday whose week began in 1999.
    [InlineData("daytime", "\n51544 00-01-01 00:00:00 00 0 0  50.0 UTC(NIST) * \n", "reaches outside 2000 to 2099")]
    public void A_date_the_ranking_keys_cannot_hold_is_refused_saying_why_and_the_score_stays_pending(string kind, string answer, string why)
    {
        using var server = new LoopbackDaytimeServer { Reply = answer };
        IServerDateSource source = kind == "clock"
            ? new ServerClockDateSource(new FixedClock(DateTime.SpecifyKind(DateTime.Parse(answer, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc)), "the clock of a test Redis")
            : new DaytimeClient(server.Address);
        using var f = new RankingFixture(zoneHours: 9, dateSource: source);
        f.Pending(5);
        var sent = new List<DatabaseTask>();
        Assert.True(EndlessRanking.CreateInstance(Tavrik.Rules.RankingType.Daily, null, sent.Add).TrySendRank());
        Assert.True(f.PumpUntil(() => sent.Count == 1));
        Assert.True(EndlessRanking.IsNetworkFailure(sent[0]));
        Assert.False(EndlessRanking.HasDate);
        Assert.True(f.Flag(Tavrik.Rules.RankingType.Daily));
        var line = Assert.Single(f.Host.Runtime.Log.Lines, l => l.Contains("was refused", StringComparison.Ordinal));
        Assert.Contains(why, line);
        Assert.Contains(source.Description, line);
        Assert.Empty(f.Read("TavrikRanking", "Daily").Children);
    }

    [Fact]
    public void A_time_server_that_cannot_be_reached_is_said_once_however_often_it_is_asked()
    {
        int port;
        using (var probe = new LoopbackDaytimeServer()) port = probe.Port; // free, then closed again
        using var f = new RankingFixture(dateSource: new DaytimeClient($"127.0.0.1:{port}"));
        for (var i = 0; i < 3; i++)
        {
            EndlessRanking.RetrieveDateTime();
            Assert.True(f.PumpUntil(() => !EndlessRanking.IsAsking));
            f.Host.Advance(EndlessRanking.MinAskInterval + 0.1);
        }
        Assert.Equal(3, EndlessRanking.Questions);
        var line = Assert.Single(f.Host.Runtime.Log.Lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));
        Assert.Contains($"127.0.0.1:{port}", line);
    }
}
