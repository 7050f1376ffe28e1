/*
 * Runs the service against a Redis address where connections are refused and checks that the
 * health check, a write and a read each answer 503. The nested fixture supplies the settings, and
 * its closed port is found once and then reused for every read of them.
 */
using System.Net;
using System.Net.Sockets;

namespace Tavrik.Server.Tests.Api;

public sealed class StoreDownTests
{
    // A Redis that is down: a loopback port that nothing listens on.
    private sealed class Down : ServiceFixture
    {
        private static readonly int Port = ClosedPort();

        protected override IReadOnlyDictionary<string, string> Settings => new Dictionary<string, string>
        {
            ["RateLimits"] = "false", ["Store"] = "redis",
            ["Redis"] = $"127.0.0.1:{Port},connectTimeout=300,syncTimeout=500,asyncTimeout=500,connectRetry=0",
        };

        private static int ClosedPort()
        {
            // Port 0 lets the system choose a free port. It must be read between Start and Stop,
            // because a stopped listener reports 0 again.
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            var port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }
    }

    [Fact]
    public async Task A_store_that_does_not_answer_is_503_for_health_and_for_a_write_never_a_stack_trace()
    {
        await using var service = new Down();
        using var health = await service.Send(HttpMethod.Get, "/health", null);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        using var made = await service.Send(HttpMethod.Post, "/v1/players", null);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "store_down"), (made.StatusCode, await ServiceFixture.ErrorCode(made)));
        using var top = await service.Send(HttpMethod.Get, "/v1/rankings/all/All/top", null);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, top.StatusCode);
        // Frames of a .NET stack trace begin with these characters.
        Assert.DoesNotContain("   at ", await top.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
