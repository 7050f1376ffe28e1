using Tavrik.Engine;

namespace Localize;

/// <summary>
/// The player's language, kept in the stored settings under "LocalizeSetting". Until the player picks one,
/// the system language decides (Japanese on a Japanese system, English otherwise) and nothing is stored.
/// A stored number that is no known language is kept as it is; the text table reads English for it.
/// </summary>
public sealed class LanguageSetting : ILanguageSetting
{
    public const string PREFS_KEY = "LocalizeSetting";
    public const int NO_SETTING_LANGUAGE = 0;

    private EnumLangaugeSetting _enumLangaugeSetting;

    public LanguageSetting()
    {
        var runtime = Runtime.Current;
        var stored = runtime.Prefs.GetInt(PREFS_KEY, NO_SETTING_LANGUAGE);
        _enumLangaugeSetting = stored == NO_SETTING_LANGUAGE
            ? IsJapanese(runtime.Device.SystemLanguage) ? EnumLangaugeSetting.Japanese : EnumLangaugeSetting.English
            : (EnumLangaugeSetting)stored;
    }

    private static bool IsJapanese(string? systemLanguage) =>
        string.Equals(systemLanguage?.Trim(), "Japanese", StringComparison.OrdinalIgnoreCase);

    public EnumLangaugeSetting GetLanguage() => _enumLangaugeSetting;

    public void ChangeLanguage(EnumLangaugeSetting langaugeSetting)
    {
        _enumLangaugeSetting = langaugeSetting;
        Runtime.Current.Prefs.SetInt(PREFS_KEY, (int)langaugeSetting);
    }
}

/// <summary>A language held in memory only: nothing is read from or written to the stored settings.</summary>
public sealed class LanguageSettingStub : ILanguageSetting
{
    private EnumLangaugeSetting _enumLangaugeSetting;

    public LanguageSettingStub(EnumLangaugeSetting enumLangaugeSetting) => _enumLangaugeSetting = enumLangaugeSetting;

    public EnumLangaugeSetting GetLanguage() => _enumLangaugeSetting;

    public void ChangeLanguage(EnumLangaugeSetting langaugeSetting) => _enumLangaugeSetting = langaugeSetting;
}
