namespace Game.Platform;

/// <summary>
/// Where the rankings learn today's date: a daytime-protocol time server, or the shared database's
/// own clock. Asked off the main thread; the answer is applied on it.
/// </summary>
public interface IServerDateSource
{
    /// <summary>What is asked, for the log (host and port, never a secret).</summary>
    string Description { get; }

    /// <summary>
    /// The server's UTC date and time as the text "yy-MM-dd HH:mm:ss". Fails with
    /// <see cref="ServerUnreachableException"/> when the server cannot be reached at all; any other
    /// failure is a bad or broken answer.
    /// </summary>
    Task<string> AskUtcTextAsync();
}

/// <summary>The date server could not be reached (no network, unknown host, refused, no answer to the connect).</summary>
public sealed class ServerUnreachableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Dates the rankings by a database's clock (the Redis server's TIME).</summary>
public sealed class ServerClockDateSource(IServerClock clock, string description) : IServerDateSource
{
    public string Description => description;

    public async Task<string> AskUtcTextAsync()
    {
        DateTime utc;
        try { utc = await clock.GetServerTimeUtcAsync().ConfigureAwait(false); }
        catch (Exception e) when (e is not (ArgumentException or FormatException)) { throw new ServerUnreachableException(e.Message, e); }
        catch (ArgumentException e) { throw new FormatException($"{description} told a time that is no date ({e.Message})", e); }
        // The answer is written with a two-digit year: a clock a century off would read as this one.
        if (utc.Year is < 2000 or > 2099)
            throw new FormatException($"{description} says it is {utc:yyyy-MM-dd HH:mm:ss} UTC, outside 2000 to 2099");
        return utc.ToString("yy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
    }
}
