/*
 * Runs the benchmark named by the first argument in this process and returns 0 when it completes,
 * or 2 for an unknown mode. Top fills a SQLite store and then a Redis cluster with the same
 * scores, and Measure times reads on each, one request at a time. Sends drives concurrent writers
 * against two service instances sharing one cluster, and can have a master killed midway. Both
 * start their services through StartService and load them over HTTP, but seeding and the final
 * loss check go straight to the store. The static constructor of Bench must register the Redis
 * user before a cluster starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tavrik.Rules;
using Tavrik.Server;
using Tavrik.Server.Store;
using Tavrik.Tests.Ranking;

// The ranking service through HTTP on loopback, each figure printed with the machine's load:
//   top [entries]          the top 100, the count and the caller's own place, on SQLite and on a three-master cluster
//   sends [clients] [s] [rate]    clients sending scores through two instances on one three-master cluster,
//                                 together at [rate] sends a second (each on its own schedule; latency counted
//                                 from the moment a send was due), or as fast as they can with rate 0
//   failover [clients] [s] [rate] the same on a cluster with one replica per master, one master killed mid-run
//   duels [count]          count online duels at once between simulated game clients on one instance
// Rate limits and the play-time bound are off for every run (rateLimits=false, minSecondsPerDuel=0).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var mode = args.Length > 0 ? args[0] : "top";
// Index 0 is the mode, so numbers start at 1. A missing or non-integer argument gives the
// fallback: "sends 50 x" runs 50 clients for 20 seconds.
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
return mode switch
{
    "top" => await Bench.Top(Arg(1, 1_000_000)),
    "sends" => await Bench.Sends(Arg(1, 200), Arg(2, 20), Arg(3, 10_000), replicas: false),
    "failover" => await Bench.Sends(Arg(1, 200), Arg(2, 20), Arg(3, 5_000), replicas: true),
    "duels" => await DuelBench.Run(Arg(1, 1000)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tavrik.Server.Bench top [entries] | sends [clients] [seconds] [rate] | failover [clients] [seconds] [rate]");
    return 2;
}

internal static class Bench
{
    private const string User = "tavrik-server";
    /// <summary>
    /// Made once per process and used both in the user line given to the cluster and in
    /// RedisConfig, so the two must keep reading this one field.
    /// </summary>
    private static readonly string Password = "b-" + Guid.NewGuid().ToString("N");
    /// <summary>
    /// Must stay under tavrik-server-test:, the only key pattern the user registered below is
    /// granted.
    /// </summary>
    private const string Prefix = "tavrik-server-test:bench:";

    /// <summary>
    /// A static constructor runs before the first use of the class, so the user is on the list
    /// before Top or Sends calls StartCluster.
    /// </summary>
    static Bench()
    {
        lock (LocalRedis.MoreUsers) LocalRedis.MoreUsers.Add($"user {User} on >{Password} ~tavrik-server-test:* {RedisRankingStore.AclRights}");
    }

    /// <summary>
    /// Keeps the first three fields, the 1, 5 and 15 minute averages: "0.52 0.58 0.59 1/467 900"
    /// becomes "load 0.52 0.58 0.59". Where /proc/loadavg does not exist it gives "load ?".
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? "load " + string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "load ?";

    private static string RedisConfig(IEnumerable<int> ports) =>
        string.Join(",", ports.Select(p => $"127.0.0.1:{p}")) + $",user={User},password={Password},connectTimeout=10000,syncTimeout=10000,asyncTimeout=10000";

    /// <summary>A service on a free loopback port; its address.</summary>
    private static async Task<(WebApplication App, string Address)> StartService(params string[] settings)
    {
        // Port 0 lets the system choose a free port, so two instances can run side by side.
        var args = new[] { "--urls", "http://127.0.0.1:0", "--rateLimits", "false", "--minSecondsPerDuel", "0", "--Logging:LogLevel:Default", "Warning" }.Concat(settings).ToArray();
        var app = ServerHost.Build(args);
        app.MapServiceApi();
        await app.StartAsync();
        // The chosen port is known only once the server has started, so this has to follow
        // StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Ends the address in exactly one slash, because the relative paths such as "v1/players"
        // are resolved against it.
        return (app, address.TrimEnd('/') + "/");
    }

    /// <summary>
    /// With a token, every request of this client carries it; without one, the caller sets the
    /// header on each request that needs it. The caller disposes the client.
    /// </summary>
    private static HttpClient Client(string address, string? token = null)
    {
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = new Uri(address),
            Timeout = TimeSpan.FromSeconds(30),
        };
        if (token is not null) http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http;
    }

    /// <summary>
    /// Creates a player, then sets the profile with the token from the first reply. The header goes
    /// on the request alone, so one client without a token can make many players. The name is put
    /// into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static async Task<string> NewPlayer(HttpClient http, string name)
    {
        using var made = await http.PostAsync("v1/players", null);
        made.EnsureSuccessStatusCode();
        var token = (await made.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
        using var profile = new HttpRequestMessage(HttpMethod.Put, "v1/players/me/profile")
        {
            Content = new StringContent($$"""{"name":"{{name}}","country":"JP"}""", Encoding.UTF8, "application/json"),
        };
        profile.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        (await http.SendAsync(profile)).EnsureSuccessStatusCode();
        return token;
    }

    // Endless scores fall off quickly: most runs end within a few dozen exchanges.
    private static int RealisticScore(Random random) => Math.Min(RankingEntry.MaxScore, (int)(-Math.Log(1 - random.NextDouble()) * 12));

    /// <summary>
    /// Yields entries lazily, one millisecond apart from startMs. The same seed repeats the same
    /// scores in the same order, so both stores rank equal data, though the score ids are new each
    /// time. Called with now - 1,000 and 1,000 entries, the last one is dated a millisecond before
    /// now.
    /// </summary>
    private static IEnumerable<StoredEntry> Entries(int count, int seed, long startMs)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
            yield return new StoredEntry("seed" + i.ToString("x8"), Guid.NewGuid().ToString(), RealisticScore(random), "Player" + (i % 9973), "JP", startMs + i);
    }

    public static async Task<int> Top(int entries)
    {
        Console.WriteLine($"top 100 through HTTP on loopback, {entries:N0} and 1,000 entries; {Environment.ProcessorCount} cores, {Load()} at the start");
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var big = new RankingId(RankingType.All, "All");
        var small = new RankingId(RankingType.Weekly, PeriodKeys.WeeklyOf(DateOnly.FromDateTime(DateTime.UtcNow)));

        // The embedded store.
        var folder = Path.Combine(Path.GetTempPath(), "tavrik-server-bench-" + Guid.NewGuid().ToString("N")[..8]);
        {
            var (app, address) = await StartService("--dataDir", folder);
            // SeedAsync is called on the SQLite class itself, hence the cast; it holds because
            // this service is started without a --store setting.
            var store = (SqliteRankingStore)app.Services.GetRequiredService<IRankingStore>();
            var fill = Stopwatch.StartNew();
            await store.SeedAsync(big, Entries(entries, 1, now - entries), 0);
            await store.SeedAsync(small, Entries(1_000, 2, now - 1_000), 0);
            Console.WriteLine($"  sqlite: filled in {fill.Elapsed.TotalSeconds:0.0} s");
            await Measure("sqlite", address, big, small);
            await app.StopAsync();
            await app.DisposeAsync();
            // A file still held open only leaves the temporary folder behind; it does not fail a
            // finished run.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        // A cluster of three masters.
        var cluster = LocalRedis.StartCluster();
        try
        {
            var config = RedisConfig(cluster.Select(n => n.Port));
            var (app, address) = await StartService("--store", "redis", "--redis", config, "--redisPrefix", Prefix);
            var store = app.Services.GetRequiredService<IRankingStore>();
            var fill = Stopwatch.StartNew();
            await Fill(store, big, Entries(entries, 1, now - entries));
            await Fill(store, small, Entries(1_000, 2, now - 1_000));
            Console.WriteLine($"  cluster: filled in {fill.Elapsed.TotalSeconds:0.0} s");
            await Measure("cluster", address, big, small);
            await app.StopAsync();
            await app.DisposeAsync();
        }
        finally
        {
            foreach (var n in cluster) n.Dispose();
        }
        return 0;
    }

    /// <summary>
    /// Keeps at most 2,000 writes in flight and waits for a whole batch before starting the next.
    /// One million entries make 500 full batches; 1,000 never fill one and are awaited by the last
    /// WhenAll.
    /// </summary>
    private static async Task Fill(IRankingStore store, RankingId ranking, IEnumerable<StoredEntry> entries)
    {
        var pending = new List<Task>(2000);
        foreach (var e in entries)
        {
            pending.Add(store.AddEntryAsync(ranking, e, 0));
            if (pending.Count == 2000)
            {
                await Task.WhenAll(pending);
                pending.Clear();
            }
        }
        await Task.WhenAll(pending);
    }

    private static async Task Measure(string storeName, string address, RankingId big, RankingId small)
    {
        // A player whose one entry is the lowest score: the place counts everyone above it.
        using var anonymous = Client(address);
        var token = await NewPlayer(anonymous, "Bench");
        var store = anonymous; // reads go through HTTP only
        var lowId = Guid.NewGuid().ToString();
        foreach (var r in new[] { big, small })
        {
            using var send = new HttpRequestMessage(HttpMethod.Post, $"v1/rankings/{PeriodKeys.TypeName(r.Type)}/{r.Period}/entries")
            {
                Content = new StringContent($$"""{"scoreId":"{{lowId}}","score":0}""", Encoding.UTF8, "application/json"),
            };
            send.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            (await store.SendAsync(send)).EnsureSuccessStatusCode();
        }
        using var me = Client(address, token);
        // Both clients read the same path; only the token makes the service look up the caller's
        // own place, so comparing the paired rows shows what that costs.
        foreach (var (name, ranking, http) in new[] { ("top, no token", big, anonymous), ("top with own place", big, me), ("top, no token", small, anonymous), ("top with own place", small, me) })
        {
            var path = $"v1/rankings/{PeriodKeys.TypeName(ranking.Type)}/{ranking.Period}/top";
            var check = await http.GetFromJsonAsync<JsonElement>(path);
            var total = check.GetProperty("total").GetInt64();
            // 0 means the reply had no place for the caller, and the printed line then leaves it
            // out.
            var place = check.GetProperty("me").ValueKind == JsonValueKind.Object ? check.GetProperty("me").GetProperty("place").GetInt64() : 0;
            // 200 untimed requests first, so opening connections and first-call compilation stay
            // out of the figures.
            for (var i = 0; i < 200; i++) await (await http.GetAsync(path)).Content.ReadAsByteArrayAsync();
            var times = new List<double>(2000);
            for (var i = 0; i < 2000; i++)
            {
                var start = Stopwatch.GetTimestamp();
                using var reply = await http.GetAsync(path);
                await reply.Content.ReadAsByteArrayAsync();
                // Taken after the body has been read, so the time covers the whole reply and not
                // just its headers.
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (reply.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"{path}: {reply.StatusCode}");
            }
            Console.WriteLine($"  {storeName,-7} {name,-19} total {total,9:N0}{(place > 0 ? $", own place {place:N0}" : ""),-24} p50 {Pct(times, 50):0.00} ms  p99 {Pct(times, 99):0.00} ms  max {times.Max():0.0} ms  ({Load()})");
        }
    }

    /// <summary>
    /// Nearest-rank percentile, always a measured value: for 2,000 times, p99 is rank 1,980, index
    /// 1,979. The list must not be empty, since Clamp throws when its upper bound is -1. The
    /// caller's list keeps its order.
    /// </summary>
    private static double Pct(List<double> times, double p)
    {
        var sorted = times.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    public static async Task<int> Sends(int clients, int seconds, int rate, bool replicas)
    {
        Console.WriteLine($"{clients} clients sending through two instances on a three-master cluster{(replicas ? " with one replica each, WAIT for one replica, a master killed after a third of the run" : "")}, "
            + $"{seconds} s, {(rate > 0 ? $"{rate:N0} sends/s offered" : "each as fast as it can")}; {Environment.ProcessorCount} cores, {Load()} at the start");
        // Each client's sends fall due on its own schedule, spread over the interval.
        var interval = rate > 0 ? TimeSpan.FromSeconds((double)clients / rate) : TimeSpan.Zero;
        var cluster = LocalRedis.StartCluster(replicas ? 1 : 0);
        try
        {
            var config = RedisConfig(cluster.Take(3).Select(n => n.Port));
            var extra = replicas ? new[] { "--redisReplicaAcks", "1", "--redisReplicaWaitMs", "100" } : [];
            var one = await StartService(["--store", "redis", "--redis", config, "--redisPrefix", Prefix, .. extra]);
            var two = await StartService(["--store", "redis", "--redis", config, "--redisPrefix", Prefix, .. extra]);
            string[] addresses = [one.Address, two.Address];
            var period = (type: "all", key: "All");
            var tokens = new string[clients];
            using (var setup = Client(one.Address))
                for (var i = 0; i < clients; i++) tokens[i] = await NewPlayer(setup, "Sender" + i);

            var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(string Token, string ScoreId, int Score)>();
            var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
            var refused = 0;
            var failed = 0;
            // The one clock for the run: the workers' schedules, the end of the run and the rate
            // all read it. It starts after the players are made, so that setup is not counted.
            var stop = Stopwatch.StartNew();
            var run = TimeSpan.FromSeconds(seconds);
            Task? killer = null;
            string killed = "";
            if (replicas)
                killer = Task.Run(async () =>
                {
                    await Task.Delay(run / 3);
                    var master = cluster[1];
                    var watch = Stopwatch.StartNew();
                    var promoted = LocalRedis.FailOver(cluster, master);
                    // Written by this task and read only after killer has been awaited, so it
                    // needs no lock.
                    killed = $"master on port {master.Port} killed at {run.TotalSeconds / 3:0.0} s; its replica on {promoted.Port} took over in {watch.Elapsed.TotalSeconds:0.0} s";
                });
            var workers = Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
            {
                using var http = Client(addresses[i % 2], tokens[i]);
                var random = new Random(i);
                // Staggers the first sends: 200 clients at 10,000 a second give an interval of 20
                // ms, and client 50 starts at 5 ms. At rate 0 the interval and this are both zero.
                var due = interval * ((double)i / clients);
                while (stop.Elapsed < run)
                {
                    var id = Guid.NewGuid().ToString();
                    var score = random.Next(0, 1000);
                    if (interval > TimeSpan.Zero)
                    {
                        if (due > stop.Elapsed) await Task.Delay(due - stop.Elapsed);
                        // Moves on by the schedule, not by the time now, so a late client catches
                        // up without waiting. The latency line below subtracts the interval again
                        // to get this send's due time: due at 5 ms but begun at 12 ms, it starts 7
                        // ms in debt.
                        due += interval;
                    }
                    // Latency from when the send was due, so a send held up by the one before it counts its wait.
                    var start = interval > TimeSpan.Zero ? Stopwatch.GetTimestamp() - (long)((stop.Elapsed - (due - interval)).TotalSeconds * Stopwatch.Frequency) : Stopwatch.GetTimestamp();
                    try
                    {
                        using var reply = await http.PostAsync($"v1/rankings/{period.type}/{period.key}/entries",
                            new StringContent($$"""{"scoreId":"{{id}}","score":{{score}}}""", Encoding.UTF8, "application/json"));
                        await reply.Content.ReadAsByteArrayAsync();
                        if (reply.StatusCode == HttpStatusCode.Created)
                        {
                            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                            // Only a 201 counts as acknowledged. A send that timed out may have
                            // been stored or not, so it is left out of the loss check.
                            acknowledged.Add((tokens[i], id, score));
                        }
                        else Interlocked.Increment(ref refused);
                    }
                    catch (HttpRequestException) { Interlocked.Increment(ref failed); }
                    catch (TaskCanceledException) { Interlocked.Increment(ref failed); }
                }
            })).ToArray();
            await Task.WhenAll(workers);
            // Read before awaiting killer, so a fail-over that outlasts the workers does not lower
            // the rate.
            var elapsed = stop.Elapsed.TotalSeconds;
            if (killer is not null) await killer;
            var times = latencies.ToList();
            Console.WriteLine($"  accepted {times.Count:N0} sends in {elapsed:0.0} s: {times.Count / elapsed:N0}/s; p50 {Pct(times, 50):0.00} ms  p99 {Pct(times, 99):0.00} ms  max {times.Max():0.0} ms; "
                + $"refused {refused:N0} (a 503 while a master was down), failed {failed:N0}  ({Load()} at the end)");
            if (replicas)
            {
                Console.WriteLine("  " + killed);
                // Every acknowledged send must be in the ranking after the fail-over (read on a connection of its own).
                await using var store = await RedisRankingStore.ConnectAsync(config, Prefix);
                // Maps each token to its player's id, which FindEntryAsync needs; the store finds
                // players by the token's hash. The lookups block because ToDictionary takes a
                // synchronous selector.
                var hashes = tokens.ToDictionary(t => t, t => store.FindPlayerAsync(Tavrik.Server.Api.Tokens.Hash(t)!).GetAwaiter().GetResult()!.Id);
                var lost = 0;
                foreach (var (token, id, score) in acknowledged)
                    if (await store.FindEntryAsync(new RankingId(RankingType.All, "All"), hashes[token], id) != score) lost++;
                Console.WriteLine($"  acknowledged sends lost: {lost} of {acknowledged.Count:N0}");
            }
            // Both services stop before the finally block takes away the cluster they are
            // connected to.
            foreach (var s in new[] { one, two })
            {
                await s.App.StopAsync();
                await s.App.DisposeAsync();
            }
        }
        finally
        {
            foreach (var n in cluster) n.Dispose();
        }
        return 0;
    }
}
