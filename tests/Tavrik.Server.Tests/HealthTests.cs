/*
 * Asks the service, hosted in process with no test settings, for /health without a token and
 * expects 200.
 */
using System.Net;
using Microsoft.AspNetCore.Mvc.Testing;

namespace Tavrik.Server.Tests;

public class HealthTests(WebApplicationFactory<Program> factory) : IClassFixture<WebApplicationFactory<Program>>
{
    [Fact]
    public async Task Health_answers()
    {
        var reply = await factory.CreateClient().GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }
}
