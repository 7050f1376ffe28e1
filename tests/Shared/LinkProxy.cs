using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tavrik.Testing;

/// <summary>
/// A TCP proxy on loopback that stands for a long link between a client and a service: every chunk of
/// bytes is held for a set time in each direction, <see cref="OutMs"/> from the service to the client
/// and <see cref="BackMs"/> from the client to the service, give or take up to <see cref="JitterMs"/>
/// (drawn evenly for each chunk), and delivered in order, as TCP would: a chunk never overtakes the
/// one before it. It works below any protocol, so WebSockets pass through it as they are. Each
/// direction of each connection has its own threads, which sleep to within a millisecond of a
/// chunk's time and then wait out the rest, so the delays hold to a fraction of a millisecond.
/// <see cref="Cut"/> pulls the cable: nothing gets through either way and nothing is closed; what was
/// sent meanwhile is held, and goes on when the cable is back in, as TCP's retransmissions would
/// deliver it (a connection whose other end has given up on it meanwhile then finds it closed).
/// </summary>
public sealed class LinkProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _targetPort;
    private readonly Random _random;
    private readonly List<Socket> _open = new();
    private volatile bool _stopped;

    /// <summary>True: nothing gets through, and nothing is closed (a pulled cable); false again: what was held goes on.</summary>
    public volatile bool Cut;

    /// <summary>Held from the service to the client, in milliseconds.</summary>
    public double OutMs { get; set; }

    /// <summary>Held from the client to the service, in milliseconds.</summary>
    public double BackMs { get; set; }

    /// <summary>Each chunk is held up to this much longer or shorter (either direction), in milliseconds.</summary>
    public double JitterMs { get; set; }

    /// <summary>Connections taken so far.</summary>
    public int Connections { get; private set; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url => $"http://127.0.0.1:{Port}";

    /// <param name="targetPort">the service's port on 127.0.0.1</param>
    /// <param name="seed">the jitter's draws, so that a run can be repeated</param>
    public LinkProxy(int targetPort, double outMs = 0, double backMs = 0, double jitterMs = 0, int seed = 1)
    {
        _targetPort = targetPort;
        OutMs = outMs;
        BackMs = backMs;
        JitterMs = jitterMs;
        _random = new Random(seed);
        _listener.Start();
        new Thread(Accept) { IsBackground = true, Name = "link proxy" }.Start();
    }

    private void Accept()
    {
        while (!_stopped)
        {
            Socket client, server;
            try
            {
                client = _listener.AcceptSocket();
                server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                server.Connect(IPAddress.Loopback, _targetPort);
            }
            catch (Exception) when (_stopped) { return; }
            catch (SocketException) { continue; }
            client.NoDelay = server.NoDelay = true;
            lock (_open)
            {
                _open.AddRange([client, server]);
                Connections++;
            }
            Pump(client, server, () => BackMs);
            Pump(server, client, () => OutMs);
        }
    }

    private static double NowMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    // One direction: a reader that stamps each chunk with the time it is due, and a writer that
    // delivers it then.
    private void Pump(Socket from, Socket to, Func<double> delay)
    {
        var queue = new BlockingCollection<(double Due, byte[] Bytes)>();
        new Thread(() =>
        {
            var buffer = new byte[16 * 1024];
            var lastDue = 0.0;
            try
            {
                int n;
                while ((n = from.Receive(buffer)) > 0)
                {
                    double jitter;
                    lock (_random) jitter = JitterMs * (2 * _random.NextDouble() - 1);
                    lastDue = Math.Max(lastDue, NowMs + Math.Max(0, delay() + jitter));
                    queue.Add((lastDue, buffer[..n]));
                }
            }
            catch (Exception) { /* the connection ended, or the proxy did */ }
            queue.CompleteAdding();
        }) { IsBackground = true, Name = "link proxy read" }.Start();
        new Thread(() =>
        {
            try
            {
                foreach (var (due, bytes) in queue.GetConsumingEnumerable())
                {
                    var wait = due - NowMs;
                    if (wait > 1.5) Thread.Sleep((int)(wait - 1));
                    while (NowMs < due) Thread.Yield();
                    while (Cut && !_stopped) Thread.Sleep(5);
                    to.Send(bytes);
                }
                to.Shutdown(SocketShutdown.Send);
            }
            catch (Exception) { /* the other end is gone */ }
        }) { IsBackground = true, Name = "link proxy write" }.Start();
    }

    public void Dispose()
    {
        _stopped = true;
        _listener.Stop();
        lock (_open)
            foreach (var s in _open)
            {
                try { s.Shutdown(SocketShutdown.Both); } catch (Exception) { }
                s.Dispose();
            }
    }
}
