using System.Globalization;
using System.Text;

namespace Tavrik.Engine.Platform;

/// <summary>
/// A value from outside (a key read from a shared database, a server's reply, a setting) as it may
/// go into a log line: cut to a length, and every character that could forge a line or turn the text
/// around shown as an escape: control characters (line breaks included), the direction marks,
/// embeddings, overrides and isolates, and halves of broken surrogate pairs.
/// </summary>
public static class LogText
{
    public static string Printable(string? value, int max = 80)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var cut = value.Length > max;
        var text = cut ? value[..max] : value;
        StringBuilder? b = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair || !NeedsEscape(c))
            {
                b?.Append(c);
                if (pair) { b?.Append(text[i + 1]); i++; }
                continue;
            }
            b ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
            b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
        }
        var result = b?.ToString() ?? text;
        return cut ? result + $"… ({value.Length} characters)" : result;
    }

    /// <summary>Characters that a log line never shows as they are.</summary>
    public static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || IsDirection(c);

    /// <summary>The marks and controls that change the direction in which text is shown.</summary>
    public static bool IsDirection(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
