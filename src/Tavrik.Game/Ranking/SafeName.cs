using System.Globalization;
using System.Text;

namespace Game.Scripts.Ranking;

/// <summary>
/// Names come from every player who shares the rankings, so they are shown only after this: control
/// characters, line separators, direction marks and overrides, and broken surrogate halves removed;
/// blanks at the ends trimmed; and a name longer than a name may be typed cut with an ellipsis. The
/// texts that show names draw them without rich tags, so a tag is shown as typed.
/// </summary>
public static class SafeName
{
    /// <summary>The longest name the profile popup lets a player type, in characters as shown.</summary>
    public const int Limit = 16;

    public const string Ellipsis = "…";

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

    /// <summary>The name as a ranking row shows it: cleaned, trimmed, and cut to <paramref name="limit"/> characters with an ellipsis.</summary>
    public static string ForDisplay(string? raw, int limit = Limit)
    {
        // A hostile name may be very long: look at no more of it than could ever be shown.
        var head = raw is { Length: > 4096 } ? raw[..4096] : raw;
        var name = Clean(head).Trim();
        var info = new StringInfo(name);
        return info.LengthInTextElements <= limit ? name : info.SubstringByTextElements(0, limit).TrimEnd() + Ellipsis;
    }

    private static bool IsUnsafe(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029'                   // line and paragraph separators
        || c is '\u061C' or '\u200E' or '\u200F'       // direction marks
        || c is >= '\u202A' and <= '\u202E'            // embeddings and overrides
        || c is >= '\u2066' and <= '\u2069';           // isolates
}
