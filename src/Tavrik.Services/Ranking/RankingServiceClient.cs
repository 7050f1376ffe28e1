using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Game.Platform;

namespace Tavrik.Services.Ranking;

/// <summary>
/// The game's client of the ranking service over HTTP (JSON under /v1). The player's token is made on
/// first use, handed to <c>tokenMade</c> to be kept, sent only in the Authorization header and never
/// written anywhere else; a token the service no longer knows (another service at the same setting, a
/// wiped store) is replaced by a new player. Every request has a time-out, and an answer larger than
/// its cap is refused without being read.
/// </summary>
public sealed class RankingServiceClient : IRankingService, IDisposable
{
    public sealed record Options
    {
        /// <summary>The whole request, from connecting to the last byte of the answer.</summary>
        public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
        public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);
        /// <summary>The largest answer to a read of a ranking's top (100 entries of at most a few hundred bytes each).</summary>
        public int TopCap { get; init; } = 256 * 1024;
        /// <summary>The largest answer to anything else.</summary>
        public int SmallCap { get; init; } = 16 * 1024;
        /// <summary>A PEM file of the certificate authorities trusted beside the system's, for a service with its own certificate.</summary>
        public string? CaFile { get; init; }
    }

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly Uri _base;
    private readonly Options _options;
    private readonly HttpClient _http;
    private readonly Action<string> _tokenMade;
    private readonly object _gate = new();
    private string? _token;
    private Task<string>? _making;

    /// <param name="address">https://host[:port]/ (http:// only on a loopback address).</param>
    /// <param name="token">The token kept from an earlier run, or null.</param>
    /// <param name="tokenMade">Gets each token the service makes, to keep it (called on a pool thread).</param>
    public RankingServiceClient(string address, string? token, Action<string> tokenMade, Options? options = null)
    {
        _base = ParseAddress(address);
        _options = options ?? new Options();
        _token = string.IsNullOrEmpty(token) ? null : token;
        _tokenMade = tokenMade;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = _options.ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
            UseCookies = false,
            UseProxy = false,
        };
        if (_options.CaFile is { Length: > 0 } caFile)
        {
            var authorities = LoadAuthorities(caFile);
            CertificateCheck = (_, certificate, _, errors) => Trusted(certificate, errors, authorities);
            handler.SslOptions.RemoteCertificateValidationCallback = CertificateCheck;
        }
        _http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Tavrik", "1"));
    }

    public string Description => "the ranking service at " + _base.GetLeftPart(UriPartial.Authority);

    /// <summary>The check of the service's certificate against the CA file the settings name; null: the system's.</summary>
    public System.Net.Security.RemoteCertificateValidationCallback? CertificateCheck { get; }

    /// <summary>The service's address (https://host[:port]/), for the duel hub beside the rankings.</summary>
    public Uri Address => _base;

    /// <summary>The player's token, making the player first if there is none yet (the duel hub takes the same player).</summary>
    public Task<string> PlayerTokenAsync() => TokenAsync(null);

    /// <summary>
    /// Checks a ranking-service address: https:// with a host, or http:// on a loopback address only
    /// (a plain link elsewhere would carry the token in the clear). No user-info, query or fragment.
    /// </summary>
    public static Uri ParseAddress(string address)
    {
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp) || u.Host.Length == 0)
            throw new FormatException($"'{GameSettings.Cut(GameSettings.Redact(address))}' is not an https:// address of a ranking service");
        if (u.UserInfo.Length > 0 || u.Query.Length > 0 || u.Fragment.Length > 0)
            throw new FormatException($"'{GameSettings.Cut(GameSettings.Redact(address))}': a ranking service's address takes no user, query or fragment");
        if (u.Scheme == Uri.UriSchemeHttp && !u.IsLoopback)
            throw new FormatException($"'{GameSettings.Cut(address)}': http:// is only for a service on this machine (127.0.0.1, [::1], localhost); use https://");
        var path = u.AbsolutePath.EndsWith('/') ? u.AbsolutePath : u.AbsolutePath + "/";
        return new Uri(u.GetLeftPart(UriPartial.Authority) + path);
    }

    public static bool IsServiceAddress(string address) =>
        address.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("http://", StringComparison.OrdinalIgnoreCase);

    // ---- the API --------------------------------------------------------------------------------

    public async Task EnsurePlayerAsync() => await TokenAsync(null).ConfigureAwait(false);

    public async Task<PlayerProfile> SetProfileAsync(string name, string countryCode)
    {
        var body = await SendAsync(HttpMethod.Put, "v1/players/me/profile", new { name, country = countryCode }, _options.SmallCap).ConfigureAwait(false);
        var profile = Parse<ProfileReply>(body);
        return new PlayerProfile(profile.Name ?? name, profile.Country ?? countryCode);
    }

    public async Task<EntryOutcome> AddEntryAsync(string type, string period, string scoreId, int score)
    {
        try
        {
            await SendAsync(HttpMethod.Post, RankingPath(type, period) + "/entries", new { scoreId, score }, _options.SmallCap).ConfigureAwait(false);
            return EntryOutcome.Stored;
        }
        catch (RankingServiceException e) when (e.Status == 409 && e.Code == "period_over")
        {
            return EntryOutcome.PeriodOver;
        }
    }

    public async Task<RankingTop> ReadTopAsync(string type, string period)
    {
        var body = await SendAsync(HttpMethod.Get, RankingPath(type, period) + "/top", null, _options.TopCap).ConfigureAwait(false);
        var top = Parse<TopReply>(body);
        if (top.Total < 0 || top.Entries is null) throw new RankingServiceException("the service's answer to a read of a ranking is malformed");
        var entries = new List<RankedEntry>(top.Entries.Count);
        foreach (var e in top.Entries) entries.Add(e.ToEntry());
        var me = top.Me?.ToEntry();
        // The count and the entries may be read a moment apart on the service; a place is never past the count.
        var total = Math.Max(top.Total, Math.Max(entries.Count == 0 ? 0 : entries.Max(e => e.Place), me?.Place ?? 0));
        return new RankingTop(total, entries, me);
    }

    public async Task SendFeedbackAsync(string text) =>
        await SendAsync(HttpMethod.Post, "v1/feedback", new { text }, _options.SmallCap).ConfigureAwait(false);

    public async Task<DateTime> GetServerTimeUtcAsync()
    {
        var body = await SendAsync(HttpMethod.Get, "v1/time", null, _options.SmallCap, authorized: false).ConfigureAwait(false);
        var time = Parse<TimeReply>(body);
        if (time.UnixMs <= 0) throw new RankingServiceException("the service's clock answer is malformed");
        return DateTimeOffset.FromUnixTimeMilliseconds(time.UnixMs).UtcDateTime;
    }

    private static string RankingPath(string type, string period) =>
        $"v1/rankings/{Uri.EscapeDataString(type)}/{Uri.EscapeDataString(period)}";

    // ---- the player's token -----------------------------------------------------------------------

    /// <summary>The token held; else the one being made; else a new player. A refused token (<paramref name="stale"/>) is dropped first.</summary>
    private Task<string> TokenAsync(string? stale)
    {
        lock (_gate)
        {
            if (stale is not null && _token == stale) _token = null;
            if (_token is { } token) return Task.FromResult(token);
            if (_making is { IsCompleted: false } making) return making;
            return _making = MakePlayerAsync();
        }
    }

    private async Task<string> MakePlayerAsync()
    {
        var body = await SendRawAsync(HttpMethod.Post, "v1/players", null, _options.SmallCap, token: null).ConfigureAwait(false);
        var made = Parse<PlayerReply>(body);
        if (string.IsNullOrEmpty(made.Token) || made.Token.Length < 32 || made.Token.Any(c => c <= ' ' || c > '~'))
            throw new RankingServiceException("the service made a player without a usable token");
        lock (_gate) _token = made.Token;
        _tokenMade(made.Token);
        return made.Token;
    }

    // ---- requests ---------------------------------------------------------------------------------

    private async Task<byte[]> SendAsync(HttpMethod method, string path, object? body, int cap, bool authorized = true)
    {
        if (!authorized) return await SendRawAsync(method, path, body, cap, token: null).ConfigureAwait(false);
        var token = await TokenAsync(null).ConfigureAwait(false);
        try
        {
            return await SendRawAsync(method, path, body, cap, token).ConfigureAwait(false);
        }
        catch (RankingServiceException e) when (e.Status == 401)
        {
            // The service does not know this player (any more): one new player, one more try.
            token = await TokenAsync(token).ConfigureAwait(false);
            return await SendRawAsync(method, path, body, cap, token).ConfigureAwait(false);
        }
    }

    private async Task<byte[]> SendRawAsync(HttpMethod method, string path, object? body, int cap, string? token)
    {
        using var timeout = new CancellationTokenSource(_options.Timeout);
        using var request = new HttpRequestMessage(method, new Uri(_base, path));
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, Json)) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        var what = $"{method} /{path.Split('/').Take(3).Aggregate((a, b) => a + "/" + b)}";
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var ok = response.IsSuccessStatusCode;
            // An error's body is short; a longer one is not worth reading.
            var bytes = await ReadCappedAsync(response, ok ? cap : Math.Min(cap, 4096), timeout.Token).ConfigureAwait(false);
            if (ok) return bytes;
            var (code, message) = ErrorOf(bytes);
            throw new RankingServiceException($"{what}: the service answered {status}{(code is null ? "" : " " + code)}{(message is null ? "" : ": " + message)}", status, code);
        }
        catch (OperationCanceledException e) when (timeout.IsCancellationRequested)
        {
            throw new RankingServiceException($"{what}: the service did not answer within {_options.Timeout.TotalSeconds:0.#} s", inner: e);
        }
        catch (HttpRequestException e)
        {
            throw new RankingServiceException($"{what}: the service cannot be reached ({e.Message})", inner: e);
        }
        catch (IOException e)
        {
            throw new RankingServiceException($"{what}: the connection to the service broke ({e.Message})", inner: e);
        }
    }

    /// <summary>The answer's body, refused unread when it says it is larger than <paramref name="cap"/>, and cut off when it turns out so.</summary>
    private static async Task<byte[]> ReadCappedAsync(HttpResponseMessage response, int cap, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength is { } length && length > cap)
            throw new RankingServiceException($"the service's answer of {length} bytes is over its cap of {cap}", (int)response.StatusCode, "too_large");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > cap)
                throw new RankingServiceException($"the service's answer is over its cap of {cap} bytes", (int)response.StatusCode, "too_large");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static (string? Code, string? Message) ErrorOf(byte[] body)
    {
        try
        {
            var error = JsonSerializer.Deserialize<ErrorReply>(body, Json);
            return (Printable(error?.Error, 40), Printable(error?.Message, 200));
        }
        catch (JsonException)
        {
            return (null, null);
        }
    }

    private static string? Printable(string? text, int max) =>
        text is null ? null : new string(text.Take(max).Select(c => char.IsControl(c) ? ' ' : c).ToArray());

    private static T Parse<T>(byte[] body) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(body, Json) ?? throw new RankingServiceException("the service's answer is empty");
        }
        catch (JsonException e)
        {
            throw new RankingServiceException("the service's answer is not the JSON expected", inner: e);
        }
    }

    // ---- a service with its own certificate authority ---------------------------------------------

    private static X509Certificate2Collection LoadAuthorities(string file)
    {
        var authorities = new X509Certificate2Collection();
        try { authorities.ImportFromPemFile(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            throw new FormatException($"the ranking service's CA file {file} cannot be read ({e.Message})");
        }
        if (authorities.Count == 0) throw new FormatException($"the ranking service's CA file {file} holds no certificate");
        return authorities;
    }

    /// <summary>The system's trust, or else a chain to one of the given authorities; the name must match either way.</summary>
    private static bool Trusted(X509Certificate? certificate, SslPolicyErrors errors, X509Certificate2Collection authorities)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (certificate is null || (errors & (SslPolicyErrors.RemoteCertificateNameMismatch | SslPolicyErrors.RemoteCertificateNotAvailable)) != 0) return false;
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(authorities);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(certificate as X509Certificate2 ?? new X509Certificate2(certificate));
    }

    public void Dispose() => _http.Dispose();

    // ---- answers ----------------------------------------------------------------------------------

    private sealed record PlayerReply(string? PlayerId, string? Token);
    private sealed record ProfileReply(string? Name, string? Country);
    private sealed record TimeReply(long UnixMs);
    private sealed record ErrorReply(string? Error, string? Message);
    private sealed record TopReply(long Total, List<EntryReply>? Entries, EntryReply? Me);

    private sealed record EntryReply(long Place, string? ScoreId, string? Name, string? Country, int Score)
    {
        public RankedEntry ToEntry() => new(Place, ScoreId ?? "", Name ?? "", Country ?? "", Score);
    }
}
