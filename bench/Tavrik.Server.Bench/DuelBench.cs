using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tavrik.Online;
using Tavrik.Server;
using Tavrik.Server.Duel;
using Tavrik.Services.Duel;

/// <summary>
/// Many online duels at once on one instance (the embedded store), between simulated game clients
/// on loopback (the game's own duel client over WebSockets): each strikes a random 150–400 ms after
/// its signal. Prints the time from each exchange's last result sent to its outcome received (both
/// sides), and the managed memory the rooms in play add to the connected, idle clients.
/// </summary>
internal static class DuelBench
{
    private static string Load() => File.Exists("/proc/loadavg") ? "load " + string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "load ?";

    public static async Task<int> Run(int duels)
    {
        Console.WriteLine($"{duels:N0} duels at once on one instance on loopback; {Environment.ProcessorCount} cores, {Load()} at the start");
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), 64);
        var folder = Path.Combine(Path.GetTempPath(), "tavrik-duel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        // A quicker pace than the game's (the waits are not what is measured), the same rules.
        var pace = new OnlinePace(MatchIntroMs: 500, LeadInMs: 1000, SignalWaitScale: 0.3);
        var app = ServerHost.Build(["--urls", "http://127.0.0.1:0", "--rateLimits", "false", "--dataDir", folder, "--Logging:LogLevel:Default", "Warning"],
            b => b.Services.AddSingleton(pace));
        app.MapServiceApi();
        await app.StartAsync();
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/");
        using var http = new HttpClient { BaseAddress = address };

        var made = Stopwatch.StartNew();
        var tokens = new string[duels * 2];
        await Parallel.ForEachAsync(Enumerable.Range(0, tokens.Length), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
        {
            using var reply = await http.PostAsync("v1/players", null);
            var token = (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
            using var profile = new HttpRequestMessage(HttpMethod.Put, "v1/players/me/profile") { Content = JsonContent.Create(new { name = "P" + i, country = "JP" }) };
            profile.Headers.Authorization = new("Bearer", token);
            (await http.SendAsync(profile)).EnsureSuccessStatusCode();
            tokens[i] = token;
        });
        var clients = tokens.Select(t => new SignalRDuelClient(address, () => Task.FromResult(t))).ToArray();
        await Parallel.ForEachAsync(clients, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (c, ct) => await c.ConnectAsync(ct));
        Console.WriteLine($"  {clients.Length:N0} players made and connected in {made.Elapsed.TotalSeconds:0.0} s");

        var clock = Stopwatch.StartNew();
        double Now() => clock.Elapsed.TotalMilliseconds;
        // Per room and exchange: when each side's result left; per side, when its outcome came.
        var lastSent = new ConcurrentDictionary<(int Duel, int Exchange), double[]>();
        var latencies = new ConcurrentBag<double>();
        var over = new CountdownEvent(clients.Length);
        int decided = 0, refused = 0;
        for (int i = 0; i < clients.Length; i++)
        {
            var client = clients[i];
            int duel = i / 2, side = i % 2;
            var random = new Random(i);
            client.SignalArrived += s => _ = Task.Run(async () =>
            {
                // The press comes its reaction after the signal and is sent a little later, as the
                // game sends it on its next tick (a sleep of the timers' coarse clock can end early).
                int reaction;
                lock (random) reaction = random.Next(150, 400);
                await Task.Delay(reaction + 8);
                var sent = lastSent.GetOrAdd((duel, s.Exchange), _ => [double.NaN, double.NaN]);
                sent[side] = Now();
                await client.ReportAsync(new StrikeReport(s.Exchange, false, reaction, 0));
            });
            client.OutcomeArrived += o =>
            {
                double at = Now();
                if (o.YourReportRefused) Interlocked.Increment(ref refused);
                if (lastSent.TryGetValue((duel, o.Exchange), out var sent) && !double.IsNaN(sent[0]) && !double.IsNaN(sent[1]))
                    latencies.Add(at - Math.Max(sent[0], sent[1]));
                if (o.Kind == OutcomeKind.Won && side == 0) Interlocked.Increment(ref decided);
                if (o.MatchOver) over.Signal();
            };
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        long idle = GC.GetTotalMemory(true);
        var service = app.Services.GetRequiredService<DuelService>();
        for (int d = 0; d < duels; d++)
        {
            var room = await clients[2 * d].CreateRoomAsync(d % DuelRules.FighterCount);
            var joined = await clients[2 * d + 1].JoinRoomAsync(room.Code!, (d + 3) % DuelRules.FighterCount);
            if (!joined.Ok) throw new InvalidOperationException("a join was refused: " + joined.Error);
        }
        while (service.RefereedCount < duels) await Task.Delay(10);
        await Task.Delay(pace.MatchIntroMs + 200);
        long inPlay = GC.GetTotalMemory(true);
        Console.WriteLine($"  {service.RefereedCount:N0} rooms in play: {(inPlay - idle) / (double)duels / 1024:0.0} KB of managed memory per room beyond the idle connections " +
                          $"({idle / 1024.0 / 1024:0.0} MB with {clients.Length:N0} clients connected and idle, {inPlay / 1024.0 / 1024:0.0} MB in play; clients and service share the process)");

        if (!over.Wait(TimeSpan.FromMinutes(5))) Console.WriteLine($"  only {clients.Length - over.CurrentCount} of {clients.Length} sides saw their match end in 5 minutes");
        var sorted = latencies.OrderBy(x => x).ToArray();
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine($"  {decided:N0} exchanges decided in {clock.Elapsed.TotalSeconds:0.0} s; last result sent → outcome received over {sorted.Length:N0} outcomes: " +
                          $"p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {P(1):0.00} ms; {refused} reports refused; {Load()} at the end");

        await Parallel.ForEachAsync(clients, async (c, _) => await c.DisposeAsync());
        await app.StopAsync();
        await app.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return 0;
    }
}
