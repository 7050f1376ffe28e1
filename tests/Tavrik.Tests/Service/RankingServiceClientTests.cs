using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Game.Platform;
using Tavrik.Services.Ranking;

namespace Tavrik.Tests.Service;

/// <summary>The game's HTTP client of the ranking service, against services on loopback ports that behave well and badly.</summary>
public sealed class RankingServiceClientTests
{
    // Time-outs long enough for a loaded machine; the slow service's test takes a short one.
    private static readonly RankingServiceClient.Options Quick = new() { Timeout = TimeSpan.FromSeconds(10), ConnectTimeout = TimeSpan.FromSeconds(5) };

    [Theory]
    [InlineData("https://rankings.example.org/", true)]
    [InlineData("https://rankings.example.org:8443", true)]
    [InlineData("http://127.0.0.1:5280/", true)]
    [InlineData("http://[::1]:5280/", true)]
    [InlineData("http://localhost:5280/", true)]
    [InlineData("http://rankings.example.org/", false)] // the token would travel in the clear
    [InlineData("http://10.0.0.7:5280/", false)]
    [InlineData("https://user:secret@rankings.example.org/", false)]
    [InlineData("https://rankings.example.org/?key=1", false)]
    [InlineData("ftp://rankings.example.org/", false)]
    public void Only_https_or_loopback_http_addresses_name_a_service(string address, bool accepted)
    {
        if (accepted) Assert.EndsWith("/", RankingServiceClient.ParseAddress(address).AbsoluteUri);
        else
        {
            var e = Assert.Throws<FormatException>(() => RankingServiceClient.ParseAddress(address));
            Assert.DoesNotContain("secret", e.Message);
        }
    }

    [Fact]
    public async Task The_first_use_makes_one_player_whose_token_is_kept_and_sent_and_a_refused_token_is_replaced()
    {
        using var service = new FakeRankingService();
        var made = new List<string>();
        using (var client = new RankingServiceClient(service.Address, null, t => { lock (made) made.Add(t); }, Quick))
        {
            // Several first requests at once still make a single player.
            await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => client.EnsurePlayerAsync()));
            await client.SetProfileAsync("Rizoda", "JP");
            Assert.Equal(EntryOutcome.Stored, await client.AddEntryAsync("all", "All", "5b1e0a5c-2c4b-4d8e-9a53-0f4b3a8e2d11", 7));
        }
        var token = Assert.Single(made);
        Assert.Equal(1, service.Requests.Count(r => r.Path == "/v1/players"));
        Assert.All(service.Requests.Where(r => r.Path != "/v1/players"), r => Assert.Equal(token, r.Token));

        // A later run starts from the kept token and makes no player.
        using (var again = new RankingServiceClient(service.Address, token, t => { lock (made) made.Add(t); }, Quick))
            Assert.Equal(EntryOutcome.Stored, await again.AddEntryAsync("all", "All", "5b1e0a5c-2c4b-4d8e-9a53-0f4b3a8e2d11", 7));
        Assert.Single(made);
        Assert.Single(service.Ranking("all", "All")); // the retry stored nothing twice

        // A token the service does not know (another service, a wiped store) gives way to a new player.
        using (var stale = new RankingServiceClient(service.Address, "not-a-token-this-service-knows-of-at-all", t => { lock (made) made.Add(t); }, Quick))
            await stale.SetProfileAsync("Ada", "FR");
        Assert.Equal(2, made.Count);
        Assert.Equal(2, service.Requests.Count(r => r.Path == "/v1/players"));
    }

    [Fact]
    public async Task Answers_map_to_outcomes_the_game_acts_on()
    {
        using var service = new FakeRankingService();
        service.OverPeriods.Add("26-12-16");
        for (var i = 0; i < 150; i++) service.Seed("daily", "26-12-17", "p" + i, i % 50);
        using var client = new RankingServiceClient(service.Address, null, _ => { }, Quick);

        // No profile yet: refused with the code the game keeps the score pending for.
        var noProfile = await Assert.ThrowsAsync<RankingServiceException>(() => client.AddEntryAsync("daily", "26-12-17", Guid.NewGuid().ToString(), 3));
        Assert.Equal((409, "no_profile", false), (noProfile.Status, noProfile.Code, noProfile.IsUnreachable));

        await client.SetProfileAsync("Rizoda", "JP");
        Assert.Equal(EntryOutcome.PeriodOver, await client.AddEntryAsync("daily", "26-12-16", Guid.NewGuid().ToString(), 3));
        Assert.Equal(EntryOutcome.Stored, await client.AddEntryAsync("daily", "26-12-17", Guid.NewGuid().ToString(), 3));

        var top = await client.ReadTopAsync("daily", "26-12-17");
        Assert.Equal(151, top.Total);
        Assert.Equal(100, top.Entries.Count);
        Assert.Equal([1L, 1L, 1L, 4L], top.Entries.Take(4).Select(e => e.Place)); // three 49s share the first place
        Assert.NotNull(top.Me);
        Assert.Equal(("Rizoda", 3), (top.Me!.Name, top.Me.Score));
        Assert.True(top.Me.Place > 100);

        Assert.Equal(service.Clock, await client.GetServerTimeUtcAsync());
    }

    [Fact]
    public async Task A_service_that_is_down_slow_or_answers_too_much_fails_as_unreachable_or_refused_in_bounded_time()
    {
        // Down: a closed port.
        using (var closed = new ClosedPort())
        using (var down = new RankingServiceClient(closed.Address, null, _ => { }, Quick))
        {
            var e = await Assert.ThrowsAsync<RankingServiceException>(() => down.ReadTopAsync("all", "All"));
            Assert.True(e.IsUnreachable);
        }

        // Slow: a listener that takes the connection and never answers; the time-out ends the wait.
        using (var silent = new SilentListener())
        using (var slow = new RankingServiceClient(silent.Address, "a-token-that-is-long-enough-for-the-client-ok", _ => { }, Quick with { Timeout = TimeSpan.FromSeconds(1) }))
        {
            var read = slow.ReadTopAsync("all", "All");
            var finished = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30)));
            Assert.Same(read, finished);
            var e = await Assert.ThrowsAsync<RankingServiceException>(() => read);
            Assert.True(e.IsUnreachable);
            Assert.Contains("did not answer within 1 s", e.Message);
        }

        // Too much: a top of 300 KB is refused unread, while a normal one of the same service is read.
        using var service = new FakeRankingService();
        using var client = new RankingServiceClient(service.Address, null, _ => { }, Quick);
        Assert.Equal(0, (await client.ReadTopAsync("all", "All")).Total);
        service.PadTopBy = 300 * 1024;
        var tooLarge = await Assert.ThrowsAsync<RankingServiceException>(() => client.ReadTopAsync("all", "All"));
        Assert.Equal("too_large", tooLarge.Code);
    }

    [Fact]
    public async Task A_service_with_its_own_certificate_is_trusted_through_the_CA_file_and_not_without_it()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=Tavrik test service", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        using var certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        var caFile = Path.Combine(Directory.CreateTempSubdirectory("tavrik-ca").FullName, "service-ca.pem");
        await File.WriteAllTextAsync(caFile, made.ExportCertificatePem());

        using var server = new TlsClockServer(certificate);
        using (var trusting = new RankingServiceClient(server.Address, null, _ => { }, Quick with { CaFile = caFile }))
            Assert.Equal(TlsClockServer.Moment, await trusting.GetServerTimeUtcAsync());
        using (var plain = new RankingServiceClient(server.Address, null, _ => { }, Quick))
            Assert.True((await Assert.ThrowsAsync<RankingServiceException>(() => plain.GetServerTimeUtcAsync())).IsUnreachable);

        Assert.Throws<FormatException>(() => new RankingServiceClient(server.Address, null, _ => { }, Quick with { CaFile = caFile + ".missing" }));
    }

    /// <summary>An HTTPS listener on loopback that answers every request with the clock's answer.</summary>
    private sealed class TlsClockServer : IDisposable
    {
        public static readonly DateTime Moment = new(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public TlsClockServer(X509Certificate2 certificate)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    TcpClient tcp;
                    try { tcp = await _listener.AcceptTcpClientAsync(); }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                    _ = Task.Run(async () =>
                    {
                        using var _ = tcp;
                        try
                        {
                            await using var tls = new SslStream(tcp.GetStream());
                            await tls.AuthenticateAsServerAsync(certificate);
                            var reader = new StreamReader(tls, Encoding.ASCII, leaveOpen: true);
                            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                            var body = $"{{\"unixMs\":{new DateTimeOffset(Moment).ToUnixTimeMilliseconds()}}}";
                            await tls.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}"));
                        }
                        catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException) { }
                    });
                }
            });
        }

        public string Address => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

        public void Dispose() => _listener.Stop();
    }
}
