using System.Globalization;
using System.Text;
using Tavrik.Engine.Assets;

namespace Tavrik.Engine.UI;

/// <summary>
/// What a text draws, from what it holds: the renderer shapes nothing and draws the characters in the
/// order given, so before it does, each character (with its marks) that the fonts cannot draw becomes
/// one visible placeholder (an emoji sequence, a flag or a family is one), invisible joiners and
/// selectors are dropped, a letter keeps at most two combining marks, and each run of right-to-left
/// letters (Hebrew, Arabic) is turned round, with its numbers kept in reading order and its brackets
/// mirrored, so that it reads in its order inside a left-to-right line. The Arabic letters of the
/// basic alphabet take their joined forms (initial, medial, final, and lam with alef as one), where
/// the fonts have them; other Arabic letters show in their isolated forms.
/// </summary>
public static class TextDisplay
{
    /// <summary>Stands for a character that the fonts cannot draw; <see cref="Text"/> draws it itself, as an empty box.</summary>
    public const char Placeholder = '\u25A1';
    public const int MarksPerLetter = 2;

    /// <summary>The text as it is to be drawn with fonts that draw what <paramref name="glyphs"/> covers.</summary>
    public static string Form(string text, FontCoverage glyphs)
    {
        if (IsPlain(text, glyphs)) return text;
        var placeholder = Placeholder.ToString();
        var sb = new StringBuilder(text.Length);
        var clusters = StringInfo.GetTextElementEnumerator(text);
        while (clusters.MoveNext()) AppendCluster(sb, clusters.GetTextElement(), glyphs, placeholder);
        var shown = sb.ToString();
        return shown.Any(IsRightToLeft) ? TurnRightToLeftRuns(JoinArabic(shown, glyphs)) : shown;
    }

    /// <summary>Whether a text as formed by <see cref="Form"/> draws anything at all (blanks, joiners and break marks do not).</summary>
    public static bool ShowsAnything(string formed) => formed.Any(c => !char.IsWhiteSpace(c) && c != Text.BreakMark);

    // Most texts need nothing done: every character drawable, no marks, joiners or right-to-left letters.
    private static bool IsPlain(string text, FontCoverage glyphs)
    {
        foreach (var c in text)
        {
            if (c < 0x0300) { if (c >= ' ' || c == '\n') continue; return false; }
            if (char.IsSurrogate(c) || IsRightToLeft(c) || !glyphs.CanDraw(c)) return false;
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark) return false;
            if (category == UnicodeCategory.Format && c != Text.BreakMark) return false;
        }
        return true;
    }

    private static void AppendCluster(StringBuilder sb, string cluster, FontCoverage glyphs, string placeholder)
    {
        var first = Rune.GetRuneAt(cluster, 0);
        if (cluster is "\n" or "\r\n" || first.Value == Text.BreakMark || Rune.IsWhiteSpace(first) && cluster.Length == first.Utf16SequenceLength)
        {
            sb.Append(cluster == "\r\n" ? "\n" : cluster);
            return;
        }
        var marks = 0;
        var wrote = false;
        foreach (var rune in cluster.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            // Joiners, selectors and other invisible controls have nothing to draw.
            if (category is UnicodeCategory.Format or UnicodeCategory.Control) continue;
            var isMark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
            if (!wrote && !isMark)
            {
                // The cluster's letter: undrawable, the whole cluster is one placeholder (a full-width
                // form the fonts lack is drawn as its narrow one, such as ／ as /).
                if (!glyphs.CanDraw(rune.Value))
                {
                    var narrow = rune.Value - 0xFEE0;
                    if (rune.Value is >= 0xFF01 and <= 0xFF5E && glyphs.CanDraw(narrow)) sb.Append((char)narrow);
                    else
                    {
                        sb.Append(placeholder);
                        return;
                    }
                }
                else sb.Append(rune.ToString());
                wrote = true;
            }
            else if (isMark)
            {
                if (marks < MarksPerLetter && glyphs.CanDraw(rune.Value)) sb.Append(rune.ToString());
                marks++;
            }
            else if (glyphs.CanDraw(rune.Value)) sb.Append(rune.ToString());
        }
    }

    // The letters U+0621 to U+064A: the first of their presentation forms (isolated, final, then for a
    // letter that joins on both sides initial and medial), and whether they join the letter after them.
    private static (char First, bool Dual)? FormsOf(char c)
    {
        if (c is < '\u0621' or > '\u064A' or (> '\u063A' and < '\u0641')) return null;
        var first = '\uFE80';
        for (var l = '\u0621'; l < c; l++)
            if (l is <= '\u063A' or >= '\u0641') first += (char)(l == '\u0621' ? 1 : IsDual(l) ? 4 : 2);
        return (first, IsDual(c));
    }

    // Right-joining letters (alef and its kin, dal, thal, reh, zain, waw, teh marbuta, alef maksura) and hamza join nothing after them.
    private static bool IsDual(char c) => c is not ('\u0621' or '\u0622' or '\u0623' or '\u0624' or '\u0625' or '\u0627'
        or '\u0629' or '\u062F' or '\u0630' or '\u0631' or '\u0632' or '\u0648' or '\u0649');

    private static bool JoinsAfter(char c) => c == '\u0640' || FormsOf(c) is { Dual: true };
    private static bool JoinsBefore(char c) => c == '\u0640' || c != '\u0621' && FormsOf(c) is not null;

    // In reading order: each letter takes the form its neighbours ask (marks between letters do not part them).
    private static string JoinArabic(string text, FontCoverage glyphs)
    {
        if (!text.Any(c => FormsOf(c) is not null)) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (FormsOf(c) is not { } forms || c == '\u0621')
            {
                sb.Append(c);
                continue;
            }
            int prev = i - 1, next = i + 1;
            while (prev >= 0 && IsMark(text[prev])) prev--;
            while (next < text.Length && IsMark(text[next])) next++;
            var afterOne = prev >= 0 && JoinsAfter(text[prev]);
            // Lam before alef: one ligature, in place of both.
            if (c == '\u0644' && next < text.Length && text[next] is '\u0622' or '\u0623' or '\u0625' or '\u0627' && next == i + 1)
            {
                var ligature = (char)((text[next] switch { '\u0622' => '\uFEF5', '\u0623' => '\uFEF7', '\u0625' => '\uFEF9', _ => '\uFEFB' }) + (afterOne ? 1 : 0));
                if (glyphs.CanDraw(ligature))
                {
                    sb.Append(ligature);
                    i = next;
                    continue;
                }
            }
            var beforeOne = forms.Dual && next < text.Length && JoinsBefore(text[next]);
            var form = (char)(forms.First + (afterOne, beforeOne) switch { (true, true) => 3, (false, true) => 2, (true, false) => 1, _ => 0 });
            sb.Append(glyphs.CanDraw(form) ? form : c);
        }
        return sb.ToString();
    }

    /// <summary>Hebrew, Arabic, Syriac, Thaana and N'Ko letters and their presentation forms (not the Arabic digits, which read left to right).</summary>
    public static bool IsRightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' && c is not (>= '\u0660' and <= '\u0669') and not (>= '\u06F0' and <= '\u06F9')
        || c is >= '\uFB1D' and <= '\uFDFF' || c is >= '\uFE70' and <= '\uFEFF';

    // Each line on its own: a run begins at a right-to-left letter and goes on over letters, marks,
    // digits, blanks and punctuation while another right-to-left letter or a digit follows before any
    // left-to-right letter; blanks and punctuation at its end stay outside it.
    private static string TurnRightToLeftRuns(string text)
    {
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (!IsRightToLeft(text[i]))
            {
                sb.Append(text[i++]);
                continue;
            }
            var end = i; // one past the last right-to-left letter of the run
            // A number after right-to-left letters reads within their run.
            for (var j = i; j < text.Length && text[j] != '\n' && !IsLeftToRight(text[j]); j++)
                if (IsRightToLeft(text[j]) || IsMark(text[j]) || char.IsDigit(text[j])) end = j + 1;
            AppendTurned(sb, text[i..end]);
            i = end;
        }
        return sb.ToString();
    }

    private static bool IsMark(char c) =>
        CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static bool IsLeftToRight(char c) => !IsRightToLeft(c) && !IsMark(c) && (char.IsLetter(c) || char.IsSurrogate(c) || c == Placeholder);

    // The run's letters (each with its marks) in the opposite order; a number stays as it is read.
    private static void AppendTurned(StringBuilder sb, string run)
    {
        var units = new List<string>();
        var clusters = StringInfo.GetTextElementEnumerator(run);
        while (clusters.MoveNext())
        {
            var unit = clusters.GetTextElement();
            if (units.Count > 0 && IsNumberPart(unit) && IsNumberPart(units[^1]) && (char.IsDigit(units[^1][0]) || char.IsDigit(unit[0])))
                units[^1] += unit;
            else units.Add(unit);
        }
        for (var k = units.Count - 1; k >= 0; k--) sb.Append(units[k].Length == 1 ? Mirror(units[k][0]) : units[k]);
    }

    private static bool IsNumberPart(string unit) => unit.All(c => char.IsDigit(c) || c is '.' or ',' or ':');

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
