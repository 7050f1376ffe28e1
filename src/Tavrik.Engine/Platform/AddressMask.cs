using System.Text.RegularExpressions;

namespace Tavrik.Engine.Platform;

/// <summary>
/// Hides the user-info ("user:password@") and any "password=" parameter of addresses in texts bound
/// for a log or an error, whatever shape the address has: with or without a scheme, with a bad port,
/// an unclosed bracket, a bad escape or a blank in the password.
/// </summary>
public static partial class AddressMask
{
    public const string Hidden = "***";

    /// <summary>The address with everything between the scheme and its last '@' replaced.</summary>
    public static string Mask(string address)
    {
        var (scheme, info, rest) = Split(address);
        return MaskParameters(info is null ? address : scheme + Hidden + rest);
    }

    /// <summary>The user-info of an address as written (between the scheme and the last '@'); null when it has none.</summary>
    public static string? UserInfoOf(string address) => Split(address.Trim()).Info;

    /// <summary>The user-info of an address as written and decoded, and the password alone: what must never be logged.</summary>
    public static IEnumerable<string> SecretsOf(string? address)
    {
        if (string.IsNullOrEmpty(address)) yield break;
        var (_, info, _) = Split(address.Trim());
        var colon = info?.IndexOf(':') ?? -1;
        var password = info is not null && colon >= 0 ? info[(colon + 1)..] : "";
        var parameters = Parameter().Matches(address).Select(m => m.Groups[2].Value);
        foreach (var s in new[] { info ?? "", password }.Concat(parameters))
        {
            if (s.Length == 0) continue;
            yield return s;
            string decoded;
            try { decoded = Uri.UnescapeDataString(s); }
            catch (UriFormatException) { continue; }
            if (decoded != s) yield return decoded;
        }
    }

    /// <summary>Masks the user-info of every "scheme://…@" in a free text.</summary>
    public static string MaskText(string text) =>
        MaskParameters(text.Contains("://", StringComparison.Ordinal) && text.Contains('@') ? InText().Replace(text, m => m.Groups[1].Value + Hidden + "@") : text);

    // "?password=…", "&password=…" and ",password=…", as some clients take a login.
    private static string MaskParameters(string text) =>
        text.Contains("password=", StringComparison.OrdinalIgnoreCase) ? Parameter().Replace(text, m => m.Groups[1].Value + Hidden) : text;

    private static (string Scheme, string? Info, string Tail) Split(string address)
    {
        var start = 0;
        var sep = address.IndexOf("://", StringComparison.Ordinal);
        if (sep > 0 && SchemeChars(address.AsSpan(0, sep))) start = sep + 3;
        var at = address.LastIndexOf('@');
        if (at < start) return (address[..start], null, address[start..]);
        return (address[..start], address[start..at], address[at..]);
    }

    private static bool SchemeChars(ReadOnlySpan<char> s)
    {
        if (!char.IsAsciiLetter(s[0])) return false;
        foreach (var c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.')) return false;
        return true;
    }

    [GeneratedRegex(@"([A-Za-z][A-Za-z0-9+.\-]*://)[^\s'""<>]*@")]
    private static partial Regex InText();

    // Also ",password=" of a StackExchange.Redis configuration text.
    [GeneratedRegex(@"([?&;,]password=)([^&#,\s'""<>]*)", RegexOptions.IgnoreCase)]
    private static partial Regex Parameter();
}
