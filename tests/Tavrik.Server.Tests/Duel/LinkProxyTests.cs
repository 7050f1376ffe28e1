/*
 * Runs a TCP client through LinkProxy to a local echo server, so each byte crosses the proxy once
 * in each direction. Forty numbered bytes show that jitter does not reorder them; then one more
 * byte is sent while the link is cut and must arrive after it is mended.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tavrik.Testing;

namespace Tavrik.Server.Tests.Duel;

public class LinkProxyTests
{
    // An echo server behind the proxy: what the client sends comes back through both directions.
    [Fact]
    public async Task Bytes_arrive_in_order_no_sooner_than_both_delays_allow_and_a_cut_holds_them_until_it_is_mended()
    {
        var echo = new TcpListener(IPAddress.Loopback, 0);
        echo.Start();
        _ = Task.Run(async () =>
        {
            using var s = await echo.AcceptSocketAsync();
            var buffer = new byte[256];
            // A receive of 0 bytes means the other side has closed, which ends the echo.
            int n;
            while ((n = await s.ReceiveAsync(buffer)) > 0) await s.SendAsync(buffer.AsMemory(0, n));
        });
        using var proxy = new LinkProxy(((IPEndPoint)echo.LocalEndpoint).Port, outMs: 30, backMs: 50, jitterMs: 20, seed: 3);
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, proxy.Port);
        var stream = client.GetStream();

        var sent = Stopwatch.StartNew();
        for (byte i = 0; i < 40; i++)
        {
            await stream.WriteAsync(new[] { i });
            await Task.Delay(2);
        }
        var got = new List<byte>();
        var first = TimeSpan.Zero;
        var buffer = new byte[64];
        while (got.Count < 40)
        {
            // TCP keeps no message borders, so one read may bring several bytes; the loop counts
            // bytes, not reads.
            var n = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
            if (got.Count == 0) first = sent.Elapsed;
            got.AddRange(buffer[..n]);
        }
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (byte)i), got);
        // Jitter may take up to 20 ms off each direction: 30 + 50 − 40 leaves 40 ms as the floor.
        Assert.True(first.TotalMilliseconds >= 30 + 50 - 2 * 20, $"the first byte came back after {first.TotalMilliseconds:0.0} ms");

        proxy.Cut = true;
        await stream.WriteAsync(new byte[] { 99 });
        var late = stream.ReadAsync(buffer).AsTask();
        await Task.Delay(500);
        Assert.False(late.IsCompleted); // held, and the connection still open
        proxy.Cut = false;
        // The read begun during the cut is the one that completes, with the single byte 99.
        Assert.Equal(1, await late.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(99, buffer[0]);
        echo.Stop();
    }
}
