using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Tavrik.Engine.Platform;

namespace Tavrik.Bench.Window;

/// <summary>
/// The ranking and duel service as its own process on a free loopback port, on an embedded store in a
/// fresh folder, with its rate limits and its play-time bound off (the benchmarks' players send and
/// play faster than people do). Every line it writes (warnings and above) is kept with its time.
/// </summary>
internal sealed class LocalService : IDisposable
{
    private readonly Process _process;
    private readonly List<(double At, string Line)> _lines = new();

    public string Store { get; }
    public int Port { get; }
    public string Address => $"http://127.0.0.1:{Port}/";
    public HttpClient Http { get; }

    private LocalService(string store, int port)
    {
        Store = store;
        Port = port;
        // Built beside the benchmarks, in their configuration.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        var dll = Path.Combine(RepoRoot(), "src", "Tavrik.Server", "bin", configuration, "net10.0", "Tavrik.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--DataDir", store, "--RateLimits", "false", "--MinSecondsPerDuel", "0", "--Logging:LogLevel:Default", "Warning" })
            psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Http = new HttpClient { BaseAddress = new Uri(Address), Timeout = TimeSpan.FromSeconds(30) };
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_lines) _lines.Add((PreciseSleep.Now, line));
    }

    /// <summary>What the service wrote so far (the console logger puts a message on the line after its category).</summary>
    public IReadOnlyList<(double At, string Line)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    /// <summary>Starts the service and waits until it answers; null (and a line saying so) if it does not within 30 s.</summary>
    public static LocalService? Start()
    {
        var service = new LocalService(Directory.CreateTempSubdirectory("tavrik-bench-service").FullName, FreePort());
        for (var i = 0; i < 300; i++)
        {
            try
            {
                if (service.Http.GetAsync("health").GetAwaiter().GetResult().IsSuccessStatusCode) return service;
            }
            catch (HttpRequestException) { }
            Thread.Sleep(100);
        }
        Console.WriteLine("the service did not come up; its last lines:");
        foreach (var (_, line) in service.Lines.TakeLast(8)) Console.WriteLine("    " + line);
        service.Dispose();
        return null;
    }

    /// <summary>A new anonymous player with that profile: its token.</summary>
    public string MakePlayer(string name, string country)
    {
        using var made = Http.PostAsync("v1/players", null).GetAwaiter().GetResult();
        made.EnsureSuccessStatusCode();
        var token = made.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult().GetProperty("token").GetString()!;
        Send(HttpMethod.Put, "v1/players/me/profile", token, new { name, country });
        return token;
    }

    public void Send(HttpMethod method, string path, string token, object body)
    {
        using var request = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = Http.SendAsync(request).GetAwaiter().GetResult();
        reply.EnsureSuccessStatusCode();
    }

    public static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tavrik.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Tavrik.sln not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Http.Dispose();
        try { _process.Kill(true); } catch (InvalidOperationException) { }
        _process.WaitForExit();
        _process.Dispose();
        try { Directory.Delete(Store, true); } catch (IOException) { }
    }
}
