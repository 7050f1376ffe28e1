using System.Globalization;
using Tavrik.Engine;

namespace Localize;

/// <summary>
/// The texts of the current language, for the whole process. The first lookup or language query loads
/// the player's language and the table; a language change stores it, reads the table again and tells
/// every registered observer (the text bindings that are on screen) to redraw.
/// </summary>
public class LocalizeManager
{
    public const string NO_ID_TEXT = "error: no id";

    // The language, its texts and the bindings on screen live as long as the running game (in its services).
    private sealed class State
    {
        public ILanguageSetting? Setting;
        public Dictionary<int, string> Texts = new();
        // Bindings compare equal to null once destroyed, so the set goes by identity.
        public readonly HashSet<ILocalizeObserver> Observers = new(ReferenceEqualityComparer.Instance);
    }

    private static State Current => Runtime.Current.Services.GetOrAdd(static () => new State());

    /// <summary>The text of <paramref name="id"/>; an id the table lacks is the caller's error.</summary>
    public static string GetText(EnumLocalizeName id)
    {
        EnsureSetting();
        return Current.Texts.TryGetValue((int)id, out var text)
            ? text
            : throw new KeyNotFoundException($"the text table has no id {(int)id} ({id})");
    }

    /// <summary>
    /// The text of the id named <paramref name="idStr"/> (letter case ignored; a decimal value works too),
    /// or "error: no id" when the name is unknown, the table lacks it or the table cannot be read.
    /// </summary>
    public static string GetText(string? idStr)
    {
        if (string.IsNullOrWhiteSpace(idStr) || idStr.Contains(',') ||
            !Enum.TryParse<EnumLocalizeName>(idStr, true, out var id))
            return NO_ID_TEXT;
        try
        {
            EnsureSetting();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return NO_ID_TEXT;
        }
        return Current.Texts.TryGetValue((int)id, out var text) ? text : NO_ID_TEXT;
    }

    /// <summary>
    /// The text of <paramref name="id"/> in the current language with <paramref name="args"/> put in its
    /// {0}, {1} places (numbers written the same in every culture). Never throws: an unreadable table
    /// or a missing id gives "error: no id", as a bound text would show.
    /// </summary>
    public static string TextOf(EnumLocalizeName id, params object?[] args)
    {
        var text = GetText(id.ToString());
        if (args.Length == 0 || ReferenceEquals(text, NO_ID_TEXT)) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    public static EnumLangaugeSetting GetNowSetting()
    {
        EnsureSetting();
        return Current.Setting!.GetLanguage();
    }

    public static EnumLangaugeSetting GetSetting() => GetNowSetting();

    public static bool CheckIsEnglishLanguageSetting() => GetNowSetting() == EnumLangaugeSetting.English;

    /// <summary>Takes <paramref name="settingStub"/> as the language setting and loads the table for its language.</summary>
    public static void SetNowSetting(ILanguageSetting settingStub)
    {
        Current.Setting = settingStub;
        Load();
    }

    /// <summary>Stores the language, reads the table again (even for the language in use) and redraws every observer.</summary>
    public static void ChangeSetting(EnumLangaugeSetting settingLanguage)
    {
        EnsureSetting();
        Current.Setting!.ChangeLanguage(settingLanguage);
        Load();
        // A redraw may register or remove observers; walk a copy.
        foreach (var observer in Current.Observers.ToArray()) observer.OnUpdateLanguageSetting();
    }

    public static void AddObserver(ILocalizeObserver observer) => Current.Observers.Add(observer);

    public static void RemoveObserver(ILocalizeObserver observer) => Current.Observers.Remove(observer);

    /// <summary>The loaded text for <paramref name="id"/>, without loading anything.</summary>
    public static string GetTextDic(int id) => Current.Texts[id];

    internal static int ObserverCount => Current.Observers.Count;

    private static void EnsureSetting()
    {
        if (Current.Setting is null) SetNowSetting(new LanguageSetting());
    }

    private static void Load()
    {
        try
        {
            Current.Texts = LocalizeCsvParser.GetTextDictionary(Current.Setting!.GetLanguage());
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // A broken table is a packaging error: every string lookup answers "error: no id" from here on.
            Current.Texts = new Dictionary<int, string>();
            Runtime.Current.Log.Error($"Localize: could not load the text table: {e.Message}");
            throw;
        }
    }
}
