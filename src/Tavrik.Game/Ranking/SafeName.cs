using System.Globalization;
using Localize;
using Tavrik.Engine.Assets;
using Tavrik.Engine.UI;

namespace Game.Scripts.Ranking;

/// <summary>
/// Names come from every player who shares the rankings, so they are shown only after the names' rule
/// (<see cref="PlayerNames.Clean"/>: control characters, line separators, direction marks and
/// overrides, and broken surrogate halves removed; blanks at the ends trimmed), and a name longer than
/// a name may be typed is cut with an ellipsis. The texts that show names draw them without rich
/// tags, so a tag is shown as typed.
/// </summary>
public static class SafeName
{
    /// <summary>The longest name the profile popup lets a player type, in characters as shown.</summary>
    public const int Limit = PlayerNames.Limit;

    public const string Ellipsis = "…";

    /// <summary>
    /// The name as a ranking row and the settings show it: <see cref="ForDisplay"/>, or, when that
    /// leaves nothing the fonts draw (blanks, joiners, marks alone), the placeholder name, so that no
    /// row is a flag and a score alone. Characters the fonts lack still show, as placeholders.
    /// </summary>
    public static string Shown(string? raw, FontCoverage glyphs)
    {
        var name = ForDisplay(raw);
        return TextDisplay.ShowsAnything(TextDisplay.Form(name, glyphs)) ? name : LocalizeManager.TextOf(EnumLocalizeName.Menu_Leaderboard_NamelessText);
    }

    /// <summary>The name as a ranking row shows it: cleaned, trimmed, and cut to <paramref name="limit"/> characters with an ellipsis.</summary>
    public static string ForDisplay(string? raw, int limit = Limit)
    {
        var name = PlayerNames.CleanAndTrim(raw);
        var info = new StringInfo(name);
        return info.LengthInTextElements <= limit ? name : info.SubstringByTextElements(0, limit).TrimEnd() + Ellipsis;
    }
}
