using System.Globalization;

namespace Tavrik.Engine.UI;

/// <summary>What a piece of rich text is: plain text, or one of the tags the text renderer understands.</summary>
public enum RichPieceKind { Text, Bold, EndBold, Italic, EndItalic, Color, EndColor, Size, EndSize }

/// <summary>
/// One piece of rich text: <see cref="Start"/> and <see cref="Length"/> in the source (a tag's with its
/// angle brackets), and for a colour or size tag its value (a size is a share of the base size when
/// <see cref="SizeIsPercent"/>).
/// </summary>
public readonly record struct RichPiece(RichPieceKind Kind, int Start, int Length, Color Color = default, float Size = 0, bool SizeIsPercent = false);

/// <summary>
/// The one grammar of rich text, for the renderer and for anything that reveals or counts its
/// characters: &lt;b&gt;, &lt;i&gt;, &lt;color=NAME or #RRGGBB[AA]&gt;, &lt;size=N or N%&gt; and their
/// closing tags, names in any letter case. A tag it does not understand, a colour it does not know or
/// a size that is not a number is plain text, so what is revealed is what is drawn. Parsing does not
/// depend on the culture of the machine.
/// </summary>
public static class RichTextParser
{
    /// <summary>The pieces of <paramref name="text"/> in order; neighbouring plain characters form one piece.</summary>
    public static List<RichPiece> Split(string text, UiTheme theme)
    {
        var pieces = new List<RichPiece>();
        var textStart = -1;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, theme, out var tag))
            {
                if (textStart >= 0) pieces.Add(new RichPiece(RichPieceKind.Text, textStart, i - textStart));
                textStart = -1;
                pieces.Add(tag);
                i += tag.Length;
                continue;
            }
            if (textStart < 0) textStart = i;
            i++;
        }
        if (textStart >= 0) pieces.Add(new RichPiece(RichPieceKind.Text, textStart, text.Length - textStart));
        return pieces;
    }

    /// <summary>Reads the tag whose '&lt;' is at <paramref name="open"/>; false when there is none the renderer understands.</summary>
    public static bool TryReadTag(string text, int open, UiTheme theme, out RichPiece tag)
    {
        tag = default;
        var end = text.IndexOf('>', open + 1);
        if (end < 0) return false;
        var length = end - open + 1;
        var body = text.AsSpan(open + 1, end - open - 1).Trim();
        RichPieceKind? simple = body switch
        {
            _ when Is(body, "b") => RichPieceKind.Bold,
            _ when Is(body, "/b") => RichPieceKind.EndBold,
            _ when Is(body, "i") => RichPieceKind.Italic,
            _ when Is(body, "/i") => RichPieceKind.EndItalic,
            _ when Is(body, "/color") => RichPieceKind.EndColor,
            _ when Is(body, "/size") => RichPieceKind.EndSize,
            _ => null,
        };
        if (simple is { } kind)
        {
            tag = new RichPiece(kind, open, length);
            return true;
        }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!theme.TryColor(Unquote(body[6..]).ToString(), out var color)) return false;
            tag = new RichPiece(RichPieceKind.Color, open, length, Color: color);
            return true;
        }
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(body[5..]);
            var percent = value.EndsWith("%", StringComparison.Ordinal);
            if (percent) value = value[..^1];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size)) return false;
            tag = new RichPiece(RichPieceKind.Size, open, length, Size: size, SizeIsPercent: percent);
            return true;
        }
        return false;
    }

    /// <summary>The characters a reader sees (tags do not count).</summary>
    public static int VisibleLength(string text, UiTheme theme)
    {
        var count = 0;
        foreach (var piece in Split(text, theme))
            if (piece.Kind == RichPieceKind.Text) count += piece.Length;
        return count;
    }

    /// <summary>The first <paramref name="count"/> visible characters, with every tag met before the cut kept whole.</summary>
    public static string VisiblePrefix(string text, int count, UiTheme theme)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        var shown = 0;
        foreach (var piece in Split(text, theme))
        {
            if (piece.Kind != RichPieceKind.Text)
            {
                sb.Append(text, piece.Start, piece.Length);
                continue;
            }
            if (shown >= count) break;
            var take = Math.Min(piece.Length, count - shown);
            sb.Append(text, piece.Start, take);
            shown += take;
            if (take < piece.Length) break;
        }
        return sb.ToString();
    }

    private static bool Is(ReadOnlySpan<char> body, string name) => body.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) => value.Trim("\"'");
}
