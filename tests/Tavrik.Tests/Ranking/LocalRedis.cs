using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tavrik.Services.Ranking;

namespace Tavrik.Tests.Ranking;

/// <summary>
/// Starts redis-server processes on free loopback ports, each with an admin user and the game's ACL
/// user (its keys limited to <see cref="KeyPattern"/>), alone or as a cluster of three masters (with
/// or without one replica each), and stops them all when the process ends. Shared by the tests and
/// the benchmarks. Several test runs share this machine: a port that another process takes between
/// the choice and the server's bind is chosen again.
/// </summary>
internal static class LocalRedis
{
    public const string User = "tavrik";
    public const string KeyPattern = "tavrik-test:";
    public static readonly string GamePassword = "g-" + Guid.NewGuid().ToString("N");
    public static readonly string AdminPassword = "a-" + Guid.NewGuid().ToString("N");

    private static readonly string Root = Path.Combine(Path.GetTempPath(), "tavrik-redis-" + Guid.NewGuid().ToString("N")[..10]);
    private static readonly List<Process> Processes = new();

    static LocalRedis() => AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();

    public static string? ServerPath { get; } = Find("redis-server");
    public static string? CliPath { get; } = Find("redis-cli");
    public static bool Installed => ServerPath is not null && CliPath is not null;

    public static string NewPrefix() => KeyPattern + Guid.NewGuid().ToString("N")[..12] + ":";

    /// <summary>ACL lines of further users (the ranking service's), written into every node started after they are added.</summary>
    public static readonly List<string> MoreUsers = new();

    public static string GameAddress(int port) => $"redis://{User}:{GamePassword}@127.0.0.1:{port}";

    /// <summary>
    /// A provider as the game's user. Its time-out is generous: on a machine busy with other work the
    /// connect handshake alone can take seconds, and these servers are never really unreachable.
    /// </summary>
    public static RedisTreeDatabase Provider(int port, string? prefix = null, int reconnectEveryMs = 100) =>
        new(GameAddress(port), prefix ?? NewPrefix(), timeoutMs: TimeoutMs, reconnectEveryMs: reconnectEveryMs);

    public const int TimeoutMs = 10_000;

    /// <summary>How often a server whose port was taken before it could bind is started again on another.</summary>
    public const int PortAttempts = 20;

    public static Node StartNode(bool cluster = false)
    {
        for (var attempt = 1; ; attempt++)
        {
            var node = new Node(FreePort(cluster), cluster);
            try
            {
                node.Start();
                return node;
            }
            catch (PortTakenException) when (attempt < PortAttempts) { node.Dispose(); }
        }
    }

    /// <summary>
    /// Three masters sharing the slots and, with <paramref name="replicasPerMaster"/>, that many
    /// replicas of each; returns (masters first, in slot order, then the replicas) once every node
    /// reports cluster_state:ok and every replica is in sync with its master.
    /// </summary>
    public static Node[] StartCluster(int replicasPerMaster = 0)
    {
        var nodes = Enumerable.Range(0, 3 * (1 + replicasPerMaster)).Select(_ => StartNode(cluster: true)).ToArray();
        var args = new List<string> { "--cluster", "create" };
        args.AddRange(nodes.Select(n => $"127.0.0.1:{n.Port}"));
        args.AddRange(["--cluster-replicas", replicasPerMaster.ToString(), "--cluster-yes"]);
        Cli(nodes[0].Port, args.ToArray());
        WaitForCluster(nodes, TimeSpan.FromSeconds(30));
        // redis-cli makes the first three nodes the masters; each replica follows one of them.
        return nodes;
    }

    /// <summary>
    /// Waits until every node of <paramref name="nodes"/> that is running says cluster_state:ok and
    /// every running replica's link to its master is up.
    /// </summary>
    public static void WaitForCluster(IEnumerable<Node> nodes, TimeSpan limit)
    {
        var running = nodes.Where(n => n.IsRunning).ToArray();
        var deadline = Stopwatch.StartNew();
        while (!running.All(n => Cli(n.Port, "cluster", "info").Contains("cluster_state:ok", StringComparison.Ordinal)
                                 && (Role(n.Port) == "master" || Cli(n.Port, "info", "replication").Contains("master_link_status:up", StringComparison.Ordinal))))
        {
            if (deadline.Elapsed > limit) throw new TimeoutException($"the Redis cluster did not settle within {limit.TotalSeconds:0} s");
            Thread.Sleep(50);
        }
    }

    /// <summary>"master" or "slave", as the node on <paramref name="port"/> says of itself.</summary>
    public static string Role(int port)
    {
        var line = Cli(port, "role").Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        return line;
    }

    /// <summary>
    /// Kills <paramref name="master"/> as a crash would and waits until one of its replicas has
    /// taken over its slots and the cluster is whole again; returns the replica that took over.
    /// </summary>
    public static Node FailOver(Node[] cluster, Node master, TimeSpan? limit = null)
    {
        var replicas = cluster.Where(n => n != master && n.IsRunning && Role(n.Port) != "master"
                                          && Cli(n.Port, "info", "replication").Contains($"master_port:{master.Port}", StringComparison.Ordinal)).ToArray();
        if (replicas.Length == 0) throw new InvalidOperationException($"the master on port {master.Port} has no replica to take over");
        master.Stop();
        var wait = limit ?? TimeSpan.FromSeconds(30);
        var deadline = Stopwatch.StartNew();
        Node? promoted;
        while ((promoted = replicas.FirstOrDefault(r => Role(r.Port) == "master")) is null)
        {
            if (deadline.Elapsed > wait) throw new TimeoutException($"no replica of port {master.Port} took over within {wait.TotalSeconds:0} s");
            Thread.Sleep(50);
        }
        WaitForCluster(cluster, wait - deadline.Elapsed);
        return promoted;
    }

    /// <summary>redis-cli as the admin user; what it printed.</summary>
    public static string Cli(int port, params string[] args) => Cli(port, TimeSpan.FromSeconds(30), args)
        ?? throw new TimeoutException("redis-cli did not finish");

    /// <summary>redis-cli as the admin user, given up after <paramref name="limit"/>: what it printed, or null.</summary>
    public static string? Cli(int port, TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo(CliPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-h", "127.0.0.1", "-p", port.ToString(), "--user", "default", "--pass", AdminPassword, "--no-auth-warning" }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill();
            p.WaitForExit();
            return null;
        }
        return output.Result + error.Result;
    }

    internal sealed class Node(int port, bool cluster) : IDisposable
    {
        private Process? _process;
        private Process? _watcher;
        public int Port { get; } = port;
        public bool IsRunning => _process is { HasExited: false };

        public void Start()
        {
            var dir = Path.Combine(Root, Port.ToString());
            Directory.CreateDirectory(dir);
            var conf = Path.Combine(dir, "redis.conf");
            File.WriteAllLines(conf,
            [
                $"port {Port}", "bind 127.0.0.1", "save \"\"", "appendonly no", $"dir {dir}", "daemonize no", "loglevel warning",
                cluster ? "cluster-enabled yes" : "", cluster ? "cluster-config-file nodes.conf" : "", cluster ? "cluster-node-timeout 2000" : "",
                // A replica logs in to its master as the admin user.
                cluster ? "masteruser default" : "", cluster ? $"masterauth {AdminPassword}" : "",
                $"user default on >{AdminPassword} ~* &* +@all",
                $"user {User} on >{GamePassword} ~{KeyPattern}* {RedisTreeDatabase.AclRights}",
                .. MoreUsers,
            ]);
            var psi = new ProcessStartInfo(ServerPath!, conf) { RedirectStandardOutput = true, RedirectStandardError = true };
            _process = Process.Start(psi)!;
            var said = new ConcurrentQueue<string>();
            _process.OutputDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            lock (Processes) Processes.Add(_process);
            // Should this process be killed before it can stop its servers, a watcher stops them.
            var watch = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-c", $"while s=$(ps -o stat= -p {Environment.ProcessId}) && [ \"${{s#Z}}\" = \"$s\" ]; do sleep 0.5; done; kill -9 {_process.Id} 2>/dev/null" })
                watch.ArgumentList.Add(a);
            _watcher = Process.Start(watch);
            var deadline = Stopwatch.StartNew();
            // A process that holds the port may take the ping and never answer it: each ping is short.
            while (Cli(Port, TimeSpan.FromSeconds(2), "ping")?.Contains("PONG", StringComparison.Ordinal) != true)
            {
                if (_process.HasExited)
                {
                    // The exit's last words are read in; then say whether the port was the cause.
                    _process.WaitForExit();
                    var words = string.Join(" | ", said.TakeLast(3));
                    Stop();
                    if (said.Any(l => l.Contains("Address already in use", StringComparison.Ordinal)))
                        throw new PortTakenException($"port {Port} was taken before redis-server could bind it: {words}");
                    throw new InvalidOperationException($"redis-server on port {Port} did not start: {words}");
                }
                if (deadline.Elapsed > TimeSpan.FromSeconds(20))
                    throw new InvalidOperationException($"redis-server on port {Port} did not start within 20 s: {string.Join(" | ", said.TakeLast(3))}");
                Thread.Sleep(20);
            }
        }

        /// <summary>Stops the server at once, as a crash would.</summary>
        public void Stop()
        {
            if (_process is null) return;
            try { _process.Kill(); _process.WaitForExit(5000); } catch (InvalidOperationException) { }
            lock (Processes) Processes.Remove(_process);
            _process.Dispose();
            _process = null;
            try { _watcher?.Kill(); } catch (InvalidOperationException) { }
            _watcher?.Dispose();
            _watcher = null;
        }

        public void Dispose() => Stop();
    }

    /// <summary>Another process took the chosen port before the server bound it.</summary>
    internal sealed class PortTakenException(string message) : Exception(message);

    // A free port; for a cluster node its bus port (+10000) must be free too.
    private static int FreePort(bool withBus)
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            var port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            if (!withBus) return port;
            if (port + 10000 > 65535) continue;
            try
            {
                var bus = new TcpListener(IPAddress.Loopback, port + 10000);
                bus.Start();
                bus.Stop();
                return port;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException("no free loopback port pair");
    }

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static void StopAll()
    {
        lock (Processes)
        {
            foreach (var p in Processes)
            {
                try { p.Kill(); p.WaitForExit(2000); } catch (InvalidOperationException) { }
            }
            Processes.Clear();
        }
        try { if (Directory.Exists(Root)) Directory.Delete(Root, true); } catch (IOException) { }
    }
}
