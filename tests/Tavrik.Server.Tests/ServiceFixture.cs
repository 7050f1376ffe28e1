/*
 * Hosts the service in process for the tests and gives them helpers to talk to it over HTTP. Each
 * fixture has its own clock, data folder and log queue, which the tests of a class share through
 * it. ConfigureWebHost hands these to the service when the host is built; NewPlayer then returns
 * the bearer token that Send, SendScore and Top use. Subclasses change the service by overriding
 * Settings or ConfigureWebHost.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tavrik.Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Time stands still until a test sets this, so two requests in a row see the same instant.
    /// </summary>
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// The service in process, on an embedded store of its own in a temporary folder, with a clock the
/// test sets and every log line kept. Settings are the service's own names (RateLimits, MinSecondsPerDuel…).
/// </summary>
public class ServiceFixture : WebApplicationFactory<Program>
{
    // Saturday 2 January 2027, 11:00 UTC: the 1st at UTC−12, the 3rd at UTC+14.
    public static readonly DateTimeOffset Start = new(2027, 1, 2, 11, 0, 0, TimeSpan.Zero);

    public ManualClock Clock { get; } = new(Start);
    public ConcurrentQueue<string> LogLines { get; } = new();
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tavrik-server-test-" + Guid.NewGuid().ToString("N")[..10]);

    /// <summary>
    /// An override replaces the whole dictionary, so it must repeat RateLimits = false if its tests
    /// are to run without limits.
    /// </summary>
    protected virtual IReadOnlyDictionary<string, string> Settings => new Dictionary<string, string> { ["RateLimits"] = "false" };

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("DataDir", DataDir);
        foreach (var (key, value) in Settings) builder.UseSetting(key, value);
        // Trace is the lowest level, so the keeping provider is also handed the detailed lines
        // that a higher minimum would drop.
        builder.ConfigureLogging(l => l.SetMinimumLevel(LogLevel.Trace).AddProvider(new KeepingLoggerProvider(LogLines)));
        // Test services are added after the service's own, and the last registration wins when a
        // single TimeProvider is resolved.
        builder.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(Clock));
    }

    protected override void Dispose(bool disposing)
    {
        // The host goes first, so that it has let go of its store before the folder is deleted; a
        // folder that cannot be deleted is left behind without failing the run.
        base.Dispose(disposing);
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A new player (made <paramref name="madeAgo"/> before now, 2 h when not given) with a profile unless told otherwise.</summary>
    public async Task<string> NewPlayer(string? name = "Rizoda", string country = "US", TimeSpan? madeAgo = null)
    {
        var now = Clock.Now;
        // The shared clock is set back for this one request and restored right after it: with the
        // clock at Start, a default player is made at 09:00 UTC. Other requests must not run
        // meanwhile, or they would see the earlier time.
        Clock.Now = now - (madeAgo ?? TimeSpan.FromHours(2));
        using var made = await CreateClient().PostAsync("/v1/players", null);
        Clock.Now = now;
        Assert.Equal(HttpStatusCode.Created, made.StatusCode);
        var token = (await made.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
        if (name is not null)
        {
            // The name is serialised, so quotes and control characters reach the service intact;
            // the country is put in as it stands and must need no escaping.
            using var profile = await Send(HttpMethod.Put, "/v1/players/me/profile", token, $$"""{"name":{{JsonSerializer.Serialize(name)}},"country":"{{country}}"}""");
            Assert.Equal(HttpStatusCode.OK, profile.StatusCode);
        }
        return token;
    }

    public async Task<HttpResponseMessage> Send(HttpMethod method, string path, string? token, string? body = null, string contentType = "application/json")
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // The media type goes in as a parameter so that a test can send a body under another one.
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue(contentType));
        return await CreateClient().SendAsync(request);
    }

    public Task<HttpResponseMessage> SendScore(string token, string type, string period, string scoreId, int score) =>
        Send(HttpMethod.Post, $"/v1/rankings/{type}/{period}/entries", token, $$"""{"scoreId":"{{scoreId}}","score":{{score}}}""");

    public async Task<JsonElement> Top(string type, string period, string? token = null)
    {
        using var reply = await Send(HttpMethod.Get, $"/v1/rankings/{type}/{period}/top", token);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>
    /// Gives the "error" text of a JSON reply, or null when the body is empty, is not JSON or has
    /// no such property.
    /// </summary>
    public static async Task<string?> ErrorCode(HttpResponseMessage reply)
    {
        var text = await reply.Content.ReadAsStringAsync();
        if (text.Length == 0) return null;
        try { return JsonDocument.Parse(text).RootElement.TryGetProperty("error", out var e) ? e.GetString() : null; }
        catch (JsonException) { return null; }
    }

    private sealed class KeepingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string category) => new Keeper(category, lines);
        public void Dispose() { }

        private sealed class Keeper(string category, ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel level) => true;
            /// <summary>
            /// Keeps the category, the formatted message and the exception with its stack trace in
            /// one string, so a test can search the lines for text that should or should not be
            /// logged.
            /// </summary>
            public void Log<TState>(LogLevel level, EventId id, TState state, Exception? error, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue($"{category}: {formatter(state, error)} {error}");
        }
    }
}
