using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrik.Tests.Service;

/// <summary>
/// A ranking service on a loopback port that speaks the service's API with the rules the game relies on
/// (players and tokens, profiles, one entry per score id, the top 100 with places, ties and the
/// caller's own entry, the clock, feedback), and can be told to misbehave: refuse a period, answer
/// more than a client should read, or stop.
/// </summary>
internal sealed class FakeRankingService : IDisposable
{
    private HttpListener _listener = new();
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _players = new(StringComparer.Ordinal); // token → player id
    private readonly Dictionary<string, (string Name, string Country)> _profiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Entry>> _rankings = new(StringComparer.Ordinal);
    private long _sequence;

    public sealed record Entry(string ScoreId, string Player, string Name, string Country, int Score, long Sequence);

    public int Port { get; private set; }
    public string Address => $"http://127.0.0.1:{Port}/";
    /// <summary>Every request: method, path and the token it carried (null for none).</summary>
    public ConcurrentQueue<(string Method, string Path, string? Token)> Requests { get; } = new();
    public ConcurrentQueue<string> Feedback { get; } = new();
    /// <summary>Periods the service answers 409 period_over for.</summary>
    public HashSet<string> OverPeriods { get; } = new(StringComparer.Ordinal);
    /// <summary>When set, a read of the top answers this many bytes of padding in its JSON.</summary>
    public int? PadTopBy { get; set; }
    public DateTime Clock { get; set; } = new(2026, 12, 17, 23, 30, 5, DateTimeKind.Utc);

    public FakeRankingService()
    {
        // A port probed free may be taken by another test before it is bound here: try another.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            try
            {
                Start();
                return;
            }
            catch (HttpListenerException) when (attempt < 20) { }
        }
    }

    /// <summary>Listens (again) on its port, with everything it stored before.</summary>
    public void Start()
    {
        _listener = new HttpListener();
        _listener.Prefixes.Add(Address);
        _listener.Start();
        var listener = _listener;
        _ = Task.Run(() => Serve(listener));
    }

    /// <summary>Closes the port: the service is down until <see cref="Start"/>.</summary>
    public void Stop()
    {
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>A loopback port that was free a moment ago.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public IReadOnlyList<Entry> Ranking(string type, string period)
    {
        lock (_gate) return _rankings.TryGetValue(type + "/" + period, out var list) ? list.ToList() : [];
    }

    /// <summary>Adds someone else's entry straight into a ranking.</summary>
    public void Seed(string type, string period, string name, int score, string country = "FR")
    {
        lock (_gate) Add(type, period, new Entry(Guid.NewGuid().ToString(), "seed", name, country, score, ++_sequence));
    }

    public IReadOnlyCollection<string> Tokens
    {
        get { lock (_gate) return _players.Keys.ToList(); }
    }

    private void Add(string type, string period, Entry entry)
    {
        var key = type + "/" + period;
        if (!_rankings.TryGetValue(key, out var list)) _rankings[key] = list = [];
        list.Add(entry);
    }

    private async Task Serve(HttpListener listener)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var path = request.Url!.AbsolutePath;
        var auth = request.Headers["Authorization"];
        var token = auth is not null && auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..] : null;
        Requests.Enqueue((request.HttpMethod, path, token));
        var body = new StreamReader(request.InputStream, Encoding.UTF8).ReadToEnd();
        var (status, json) = Route(request.HttpMethod, path.Split('/', StringSplitOptions.RemoveEmptyEntries), token, body);
        try
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
    }

    private static (int, string) Error(int status, string code) => (status, JsonSerializer.Serialize(new { error = code, message = "refused: " + code }));

    private (int, string) Route(string method, string[] p, string? token, string body)
    {
        lock (_gate)
        {
            if (method == "GET" && p is ["v1", "time"])
                return (200, JsonSerializer.Serialize(new { unixMs = new DateTimeOffset(Clock).ToUnixTimeMilliseconds() }));
            if (method == "POST" && p is ["v1", "players"])
            {
                var made = Convert.ToBase64String(Guid.NewGuid().ToByteArray().Concat(Guid.NewGuid().ToByteArray()).ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
                var id = Guid.NewGuid().ToString("N");
                _players[made] = id;
                return (201, JsonSerializer.Serialize(new { playerId = id, token = made }));
            }
            string? player = null;
            if (token is not null) _players.TryGetValue(token, out player);
            if (method == "GET" && p is ["v1", "rankings", var readType, var readPeriod, "top"]) return Top(readType, readPeriod, player);
            if (player is null) return Error(401, token is null ? "no_token" : "bad_token");
            var json = body.Length > 0 ? JsonNode.Parse(body) : null;
            switch (method, p)
            {
                case ("PUT", ["v1", "players", "me", "profile"]):
                    var name = json?["name"]?.GetValue<string>()?.Trim() ?? "";
                    if (name.Length == 0) return Error(400, "bad_name");
                    _profiles[player] = (name, json?["country"]?.GetValue<string>() ?? "");
                    return (200, JsonSerializer.Serialize(new { name, country = _profiles[player].Country }));
                case ("POST", ["v1", "rankings", var type, var period, "entries"]):
                    if (OverPeriods.Contains(period)) return Error(409, "period_over");
                    if (!_profiles.TryGetValue(player, out var profile)) return Error(409, "no_profile");
                    var scoreId = json?["scoreId"]?.GetValue<string>() ?? "";
                    var score = json?["score"]?.GetValue<int>() ?? -1;
                    var existing = Ranking(type, period).FirstOrDefault(e => e.ScoreId == scoreId);
                    if (existing is not null) return existing.Score == score && existing.Player == player ? (200, "{\"stored\":true}") : Error(409, "score_id_taken");
                    Add(type, period, new Entry(scoreId, player, profile.Name, profile.Country, score, ++_sequence));
                    return (201, "{\"stored\":true}");
                case ("POST", ["v1", "feedback"]):
                    Feedback.Enqueue(json?["text"]?.GetValue<string>() ?? "");
                    return (201, "{}");
            }
            return Error(404, "not_found");
        }
    }

    private (int, string) Top(string type, string period, string? player)
    {
        var ordered = Ranking(type, period).OrderByDescending(e => e.Score).ThenByDescending(e => e.Sequence).ToList();
        long PlaceOf(Entry e) => 1 + ordered.Count(o => o.Score > e.Score);
        object Row(Entry e) => new { place = PlaceOf(e), scoreId = e.ScoreId, name = e.Name, country = e.Country, score = e.Score };
        var mine = player is null ? null : ordered.FirstOrDefault(e => e.Player == player);
        var reply = new JsonObject
        {
            ["total"] = ordered.Count,
            ["entries"] = JsonSerializer.SerializeToNode(ordered.Take(100).Select(Row).ToList()),
            ["me"] = mine is null ? null : JsonSerializer.SerializeToNode(Row(mine)),
        };
        if (PadTopBy is { } pad) reply["padding"] = new string('x', pad);
        return (200, reply.ToJsonString());
    }

    public void Dispose() => Stop();
}

/// <summary>A loopback port held but not listening: a service that is down (every connection is refused).</summary>
internal sealed class ClosedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort() => _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_socket.LocalEndPoint!).Port}/";

    public void Dispose() => _socket.Dispose();
}

/// <summary>A loopback port that takes connections and never answers: a service that hangs.</summary>
internal sealed class SilentListener : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> _held = [];

    public SilentListener()
    {
        _listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var socket = await _listener.AcceptSocketAsync();
                    lock (_held) _held.Add(socket);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Dispose()
    {
        _listener.Stop();
        lock (_held) foreach (var s in _held) s.Dispose();
    }
}
