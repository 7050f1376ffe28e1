namespace Localize;

/// <summary>Where the chosen language lives: the stored settings, or memory only.</summary>
public interface ILanguageSetting
{
    EnumLangaugeSetting GetLanguage();
    void ChangeLanguage(EnumLangaugeSetting langaugeSetting);
}

/// <summary>Told after the language changed, so that what it shows can be redrawn.</summary>
public interface ILocalizeObserver
{
    void OnUpdateLanguageSetting();
}
