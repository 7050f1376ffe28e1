using System.Net.Sockets;
using System.Text;
using Game.Platform;

namespace Tavrik.Services.Ranking;

/// <summary>
/// Asks a daytime-protocol server (one line of text, then the server closes) for the UTC date. The
/// connect and the read each have a time-out, and a server that keeps talking is cut off after a
/// few hundred characters. Of the reply only characters 7 to 23 are read: "yy-MM-dd HH:mm:ss".
/// </summary>
public sealed class DaytimeClient : IServerDateSource
{
    public const int DefaultPort = 13;
    private const int MaxReply = 512;

    public string Host { get; }
    public int Port { get; }
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(3);
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary><paramref name="server"/> is "host", "host:port" or "[v6 address]:port".</summary>
    public DaytimeClient(string server)
    {
        (Host, Port) = Parse(server);
    }

    public string Description => $"daytime server {Host}:{Port}";

    public static (string Host, int Port) Parse(string server)
    {
        server = server.Trim();
        if (server.Length == 0) throw new FormatException("no time server is named");
        if (server.Contains('@'))
            throw new FormatException($"'{GameSettings.Cut(GameSettings.Redact(server))}' has a user or password; a daytime server takes none: write host or host:port");
        if (server.StartsWith('['))
        {
            var close = server.IndexOf(']');
            if (close < 0) throw new FormatException($"'{GameSettings.Cut(server)}' is not host:port");
            var host = server[1..close];
            var rest = server[(close + 1)..];
            return (host, rest.Length == 0 ? DefaultPort : rest[0] == ':' ? PortOf(rest[1..], server) : throw new FormatException($"'{GameSettings.Cut(server)}' is not host:port"));
        }
        var colon = server.LastIndexOf(':');
        if (colon < 0) return (server, DefaultPort);
        if (server.IndexOf(':') != colon) return (server, DefaultPort); // a bare IPv6 address
        return (server[..colon], PortOf(server[(colon + 1)..], server));
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+13", " 13" and an empty text are refused, as are
    /// 0 and 65536.
    /// </summary>
    private static int PortOf(string text, string server) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536
            ? p : throw new FormatException($"'{GameSettings.Cut(server)}' has no port from 1 to 65535");

    public async Task<string> AskUtcTextAsync()
    {
        using var client = new TcpClient();
        using (var connect = new CancellationTokenSource(ConnectTimeout))
        {
            try { await client.ConnectAsync(Host, Port, connect.Token).ConfigureAwait(false); }
            catch (OperationCanceledException e) { throw new ServerUnreachableException($"{Description} did not answer the connect within {ConnectTimeout.TotalSeconds:0.#} s", e); }
            catch (SocketException e) { throw new ServerUnreachableException($"{Description} cannot be reached: {e.Message}", e); }
        }
        var stream = client.GetStream();
        var buffer = new byte[MaxReply];
        var length = 0;
        using (var read = new CancellationTokenSource(ReadTimeout))
        {
            try
            {
                int n;
                while (length < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(length), read.Token).ConfigureAwait(false)) > 0) length += n;
            }
            catch (OperationCanceledException e) { throw new TimeoutException($"{Description} sent no whole reply within {ReadTimeout.TotalSeconds:0.#} s", e); }
        }
        var text = Encoding.ASCII.GetString(buffer, 0, length);
        if (text.Length < 24) throw new FormatException($"{Description} sent a reply of {text.Length} characters, too short for a date");
        CheckCentury(text);
        return text.Substring(7, 17);
    }

    /// <summary>
    /// The reply's Modified Julian Day (characters 1 to 5) names the century that its two-digit year
    /// leaves out: a server whose clock is a century off would otherwise date this century's rankings.
    /// A reply without a day number in that place is taken as it is.
    /// </summary>
    // Two-digit years are read as 2000 to 2099, as the ranking keys write them.
    private static readonly System.Globalization.CultureInfo Century = MakeCentury();

    private static System.Globalization.CultureInfo MakeCentury()
    {
        var c = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        c.DateTimeFormat.Calendar.TwoDigitYearMax = 2099;
        return c;
    }

    private void CheckCentury(string text)
    {
        if (!int.TryParse(text.AsSpan(1, 5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var mjd)) return;
        if (!DateTime.TryParseExact(text.AsSpan(7, 8), "yy-MM-dd", Century, System.Globalization.DateTimeStyles.None, out var day)) return;
        var named = new DateTime(1858, 11, 17).AddDays(mjd);
        if (named.Date != day.Date)
            throw new FormatException($"{Description} names day {mjd} ({named:yyyy-MM-dd}) beside the date {text.Substring(7, 8)}, which then is no date of 2000 to 2099");
    }
}
