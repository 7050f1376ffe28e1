using System.Globalization;
using System.Text.Json;
using Game.Platform;

namespace Tavrik.Services;

/// <summary>
/// Reads <see cref="GameSettings"/>: tavrik.json, then TAVRIK_* variables (TAVRIK_RANKING_DATABASE, …),
/// then flags (--ranking-database …). A file that does not parse is reported with its line, one that
/// cannot be read (no permission, a folder of that name, an I/O error) in one line, and the defaults
/// are used; an unknown name or a bad value is reported and skipped. Values are cut when they
/// are echoed in an error, unknown names are summed up in one line, and the user-info of the ranking
/// address never appears (<see cref="Result.Secrets"/> lists what the log must mask).
/// </summary>
public static class SettingsLoader
{
    /// <param name="Secrets">The user-info of every ranking address given, accepted or not, for the log to mask.</param>
    public sealed record Result(GameSettings Settings, IReadOnlyList<string> Errors, IReadOnlyList<string> Secrets);

    public static Result Load(string? jsonPath, IReadOnlyDictionary<string, string> environment, IReadOnlyDictionary<string, string> flags)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var errors = new List<string>();
        if (jsonPath is not null && Directory.Exists(jsonPath)) errors.Add($"{jsonPath}: is a folder, not a settings file; defaults are used");
        else if (jsonPath is not null && File.Exists(jsonPath)) ReadJson(jsonPath, values, errors);
        foreach (var name in GameSettings.Names)
        {
            if (environment.TryGetValue(EnvName(name), out var v)) values[name] = v;
            if (flags.TryGetValue(FlagName(name), out var f)) values[name] = f;
        }
        var secrets = new List<string>();
        foreach (var raw in secretValues(values, environment, flags)) secrets.AddRange(Tavrik.Engine.Platform.AddressMask.SecretsOf(raw));
        var s = new GameSettings();
        foreach (var (name, raw) in values)
        {
            try { s = Apply(s, name, raw); }
            catch (FormatException e) { errors.Add($"setting {name}: {e.Message}; the default is used"); }
        }
        return new Result(s, errors, secrets.Distinct().ToArray());

        // Addresses that may carry a login: the ranking database's, and a time server written with one.
        static IEnumerable<string> secretValues(Dictionary<string, string> values, IReadOnlyDictionary<string, string> environment, IReadOnlyDictionary<string, string> flags)
        {
            foreach (var name in new[] { "rankingDatabase", "timeServer" })
            {
                if (values.TryGetValue(name, out var v)) yield return v;
                if (environment.TryGetValue(EnvName(name), out var e)) yield return e;
                if (flags.TryGetValue(FlagName(name), out var f)) yield return f;
            }
        }
    }

    private static string Cut(string value) => GameSettings.Cut(value);

    private static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public static string EnvName(string name) =>
        "TAVRIK_" + string.Concat(name.Select((c, i) => char.IsUpper(c) && i > 0 ? "_" + c : char.ToUpperInvariant(c).ToString()));

    public static string FlagName(string name) =>
        "--" + string.Concat(name.Select((c, i) => char.IsUpper(c) && i > 0 ? "-" + char.ToLowerInvariant(c) : c.ToString()));

    private static void ReadJson(string path, Dictionary<string, string> values, List<string> errors)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { errors.Add($"{path}: the settings must be one JSON object; defaults are used"); return; }
            var unknown = new List<string>();
            var unknownCount = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!GameSettings.Names.Contains(p.Name))
                {
                    if (unknownCount++ < 3) unknown.Add($"'{Cut(p.Name)}'");
                    continue;
                }
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
            }
            if (unknownCount > 0)
                errors.Add($"{path}: {(unknownCount == 1 ? "unknown setting" : $"{unknownCount} unknown settings")} {string.Join(", ", unknown)}{(unknownCount > unknown.Count ? ", …" : "")} ignored (known: {string.Join(", ", GameSettings.Names)})");
        }
        catch (JsonException e)
        {
            errors.Add($"{path}:{(e.LineNumber ?? 0) + 1}: the settings file does not parse ({e.Message.Split(". Path")[0]}); defaults are used");
        }
        catch (UnauthorizedAccessException)
        {
            errors.Add($"{path}: cannot be read (permission denied); defaults are used");
        }
        catch (Exception e) when (e is IOException or System.Security.SecurityException or NotSupportedException)
        {
            errors.Add($"{path}: cannot be read ({OneLine(e.Message)}); defaults are used");
        }
    }

    private static GameSettings Apply(GameSettings s, string name, string raw) => name switch
    {
        "rankingDatabase" => s with { RankingDatabase = CheckRanking(raw) },
        "rankingServiceCa" => s with { RankingServiceCa = raw.Trim() },
        "timeServer" => s with { TimeServer = CheckTimeServer(raw) },
        "rankingKeyPrefix" => s with { RankingKeyPrefix = CheckPrefix(raw) },
        "adFillRate" => s with { AdFillRate = Fraction(raw) },
        "adNetworkOnline" => s with { AdNetworkOnline = Bool(raw) },
        "adAppId" => s with { AdAppId = raw },
        "adUnitInterstitial" => s with { AdUnitInterstitial = raw },
        "adUnitRewarded" => s with { AdUnitRewarded = raw },
        "adUnitBanner" => s with { AdUnitBanner = raw },
        "storePageUrl" => s with { StorePageUrl = Web(raw) },
        "privacyPageUrl" => s with { PrivacyPageUrl = Web(raw) },
        _ => throw new FormatException("unknown setting"),
    };

    private static string CheckRanking(string raw)
    {
        raw = raw.Trim();
        if (raw.Length == 0) return raw;
        var shown = Cut(GameSettings.Redact(raw));
        if (raw.Any(char.IsWhiteSpace)) throw new FormatException($"'{shown}' has a blank in it; write a blank in a password as %20");
        if (Tavrik.Engine.Platform.AddressMask.UserInfoOf(raw) is { } info && info.IndexOfAny(['#', '/', '?']) >= 0)
            throw new FormatException($"'{shown}' has a '#', '/' or '?' in its user or password; write them as %23, %2F and %3F");
        if (Ranking.RankingServiceClient.IsServiceAddress(raw))
        {
            Ranking.RankingServiceClient.ParseAddress(raw);
            return raw;
        }
        if (!Uri.TryCreate(raw, UriKind.Absolute, out var u) || (u.Scheme != "redis" && u.Scheme != "rediss"))
            throw new FormatException($"'{shown}' is neither an https:// ranking service nor a redis:// address");
        // A password after "?password=" would not be sent: the connection would go on without a login.
        if (u.Query.Length > 0 || u.Fragment.Length > 0)
            throw new FormatException($"'{shown}' has a query or fragment; give the login as redis://user:password@host:port");
        return raw;
    }

    private static string CheckTimeServer(string raw)
    {
        raw = raw.Trim();
        if (raw.Length > 0 && Tavrik.Engine.Platform.AddressMask.UserInfoOf(raw) is not null)
            throw new FormatException($"'{Cut(GameSettings.Redact(raw))}' has a user or password; a daytime server takes none: write host or host:port");
        if (raw.Length > 0) Ranking.DaytimeClient.Parse(raw);
        return raw;
    }

    // The prefix goes in front of every Redis key; braces would change the cluster slot.
    // Printable ASCII only: what an operator types in an ACL rule and reads in a key listing.
    private static string CheckPrefix(string raw) =>
        raw.Length <= 64 && raw.All(c => c is > ' ' and < '\x7f' and not ('{' or '}' or '*' or '?' or '[' or ']' or '\\'))
            ? raw : throw new FormatException($"'{Cut(raw)}' is no key prefix (at most 64 printable ASCII characters, no blanks, braces, backslashes or wildcards)");

    private static double Fraction(string raw) =>
        double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 1
            ? v : throw new FormatException($"'{Cut(raw)}' is not a number from 0 to 1");

    private static bool Bool(string raw) => raw.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => throw new FormatException($"'{Cut(raw)}' is not true or false"),
    };

    private static string Web(string raw) =>
        Uri.TryCreate(raw, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? raw : throw new FormatException($"'{Cut(GameSettings.Redact(raw))}' is not an http(s) address");
}
