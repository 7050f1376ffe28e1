using System.Buffers.Text;
using System.Security.Cryptography;

namespace Tavrik.Server.Api;

/// <summary>
/// A player's token: 256 random bits, sent as 43 characters of base64url. The service keeps only its
/// SHA-256 hash; the token itself is never stored or logged.
/// </summary>
public static class Tokens
{
    public const int Bytes = 32;
    public const int Length = 43;

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(Bytes));

    /// <summary>The hash of a well-formed token, or null for anything else.</summary>
    public static byte[]? Hash(string? token)
    {
        if (token is not { Length: Length }) return null;
        Span<byte> raw = stackalloc byte[Bytes + 2];
        if (!Base64Url.TryDecodeFromChars(token, raw, out var written) || written != Bytes) return null;
        return SHA256.HashData(raw[..Bytes]);
    }

    /// <summary>The token of an "Authorization: Bearer …" header, or null.</summary>
    public static string? FromHeader(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }
}
