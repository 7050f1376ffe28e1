using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Tavrik.Server.Tests.Duel;

/// <summary>
/// A TCP proxy on loopback that holds every chunk of bytes for a set time in each direction, in
/// order, as a long link would: <see cref="OutMs"/> from the service to the client, <see cref="BackMs"/>
/// from the client to the service.
/// </summary>
internal sealed class DelayProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint _target;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = new();

    /// <summary>True: every byte either way is swallowed, and nothing is closed (a pulled cable).</summary>
    public volatile bool Cut;

    public double OutMs { get; set; }
    public double BackMs { get; set; }
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public DelayProxy(Uri target, double outMs, double backMs)
    {
        _target = new IPEndPoint(IPAddress.Loopback, target.Port);
        OutMs = outMs;
        BackMs = backMs;
        _listener.Start();
        _ = AcceptAsync();
    }

    public string Url => $"http://127.0.0.1:{Port}";

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                var server = new TcpClient();
                await server.ConnectAsync(_target, _stop.Token);
                client.NoDelay = server.NoDelay = true;
                lock (_open) _open.AddRange([client, server]);
                _ = PumpAsync(client.GetStream(), server.GetStream(), () => BackMs);
                _ = PumpAsync(server.GetStream(), client.GetStream(), () => OutMs);
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to, Func<double> delay)
    {
        var queue = Channel.CreateUnbounded<(long Due, byte[] Bytes)>();
        var writer = Task.Run(async () =>
        {
            await foreach (var (due, bytes) in queue.Reader.ReadAllAsync(_stop.Token))
            {
                long wait = due - Environment.TickCount64;
                if (wait > 0) await Task.Delay((int)wait, _stop.Token);
                await to.WriteAsync(bytes, _stop.Token);
            }
        });
        try
        {
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await from.ReadAsync(buffer, _stop.Token)) > 0)
                if (!Cut) queue.Writer.TryWrite((Environment.TickCount64 + (long)delay(), buffer[..n]));
        }
        catch (Exception) { }
        queue.Writer.TryComplete();
        try { await writer; } catch (Exception) { }
        to.Socket.Shutdown(SocketShutdown.Send);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_open) foreach (var c in _open) c.Dispose();
    }
}
