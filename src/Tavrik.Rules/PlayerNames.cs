using System.Globalization;
using System.Text;

namespace Tavrik.Rules;

/// <summary>
/// The rule for a player's name, which every other player sees: control characters, line separators,
/// direction marks and overrides, and broken surrogate halves are removed; blanks at the ends are
/// trimmed; at most <see cref="Limit"/> characters as shown (text elements); and a name with nothing
/// left is no name.
/// </summary>
public static class PlayerNames
{
    /// <summary>The longest name a player may have, in characters as shown.</summary>
    public const int Limit = 16;

    // A hostile name may be very long: no more of it is looked at than could ever be kept.
    private const int LookAt = 4096;

    /// <summary>The name without the characters that could hide, reorder or break what is drawn around it.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        StringBuilder? sb = null;
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            var keep = !IsUnsafe(c);
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]))
                {
                    sb?.Append(c).Append(raw[i + 1]);
                    i++;
                    continue;
                }
                keep = false;
            }
            else if (char.IsLowSurrogate(c)) keep = false;
            if (!keep) sb ??= new StringBuilder(raw, 0, i, raw.Length);
            else sb?.Append(c);
        }
        return sb?.ToString() ?? raw;
    }

    /// <summary>Cleaned and trimmed, from a head of the text short enough to read safely.</summary>
    public static string CleanAndTrim(string? raw) => Clean(raw is { Length: > LookAt } ? raw[..LookAt] : raw).Trim();

    /// <summary>The name as it is sent and kept: cleaned, trimmed and cut to <see cref="Limit"/> characters as shown; null when nothing is left.</summary>
    public static string? Normalize(string? raw)
    {
        var name = CleanAndTrim(raw);
        var info = new StringInfo(name);
        if (info.LengthInTextElements > Limit) name = info.SubstringByTextElements(0, Limit).TrimEnd();
        return name.Length == 0 ? null : name;
    }

    private static bool IsUnsafe(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029'                   // line and paragraph separators
        || c is '\u061C' or '\u200E' or '\u200F'       // direction marks
        || c is >= '\u202A' and <= '\u202E'            // embeddings and overrides
        || c is >= '\u2066' and <= '\u2069';           // isolates
}
