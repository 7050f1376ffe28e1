using Game.Scenes;
using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Infra.Localize;

/// <summary>
/// One language button of the settings: a press plays the click, tells the popup which language was
/// picked and switches the game to it (storing it, reloading the texts and redrawing every text on
/// screen), even when that language is already in use. The button wears its gold look while its
/// language is the one in use.
/// </summary>
public sealed class PartLanguageSelect : Component
{
    public const string CLICK_SFX = "SfxClickTavrik";

    private SoundManager? _soundManager;
    private Button? _languageButton;
    private Action<EnumLangaugeSetting>? _onLanguageSelect;
    private EnumLangaugeSetting _language;
    private Sprite? _languageButtonActive;
    private Sprite? _languageButtonInactive;

    /// <summary>
    /// Sets up the language this button selects, its look while that language is not in use and its look
    /// while it is; done by the screen that places it, before its first frame.
    /// </summary>
    public void Setup(EnumLangaugeSetting language, Sprite? languageButtonActive, Sprite? languageButtonInactive)
    {
        _language = language;
        _languageButtonActive = languageButtonActive;
        _languageButtonInactive = languageButtonInactive;
    }

    // Runs when the button is created: finds the scene's sound manager and the button beside it.
    protected override void Awake()
    {
        _soundManager = Runtime.Scenes.FindWithTag(SoundManager.SoundTag)?.GetComponent<SoundManager>();
        _languageButton = GetComponent<Button>();
        if (_languageButton is not null) _languageButton.OnClick += OnClickLanguageButton;
    }

    // Before the first frame, so that the look matches the language the texts are shown in.
    protected override void Start() => CheckLanguageStatus(LocalizeManager.GetNowSetting());

    public void SetOnLanguageSelect(Action<EnumLangaugeSetting>? onLanguageSelect) => _onLanguageSelect = onLanguageSelect;

    /// <summary>Shows the in-use look when <paramref name="enumLangaugeSetting"/> is this button's language, else the other.</summary>
    public void CheckLanguageStatus(EnumLangaugeSetting enumLangaugeSetting)
    {
        ShowLook(_languageButtonActive);
        if (enumLangaugeSetting == _language) ShowLook(_languageButtonInactive);
    }

    public EnumLangaugeSetting GetLanguage() => _language;

    public void OnClickLanguageButton()
    {
        SoundManagerStatic.PlaySfx(_soundManager, CLICK_SFX);
        _onLanguageSelect?.Invoke(_language);
        try
        {
            LocalizeManager.ChangeSetting(_language);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // A text table that cannot be read was logged when it failed; the choice is stored and
            // the texts stay as they are, the game goes on.
        }
    }

    private void ShowLook(Sprite? look)
    {
        var image = _languageButton?.TargetGraphic ?? GetComponent<Image>();
        if (image is not null) image.Sprite = look;
    }
}

/// <summary>The pair of language buttons as the settings popup places them.</summary>
public sealed record LanguageSelectButtons(RectTransform Root, PartLanguageSelect English, PartLanguageSelect Japanese)
{
    public const string LOOK_NOT_IN_USE = "UI/Button";
    public const string LOOK_IN_USE = "UI/ButtonGold";

    /// <summary>
    /// Lays out the English and the Japanese button side by side in a row of <paramref name="width"/> ×
    /// <paramref name="height"/> centred at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="parent"/>.
    /// Each label is bound to its text id, so it follows the language too.
    /// </summary>
    public static LanguageSelectButtons Create(GameObject parent, float x, float y, float width = 780, float height = 150)
    {
        var row = UiFactory.Node(parent, "Language Select", x, y, width, height);
        const float gap = 40;
        var w = (width - gap) / 2;
        var english = MakeButton(row.GameObject, "English Button", EnumLangaugeSetting.English,
            EnumLocalizeName.Menu_Settings_EnglishButton, w / 2, w, height);
        var japanese = MakeButton(row.GameObject, "Japanese Button", EnumLangaugeSetting.Japanese,
            EnumLocalizeName.Menu_Settings_JapaneseButton, width - w / 2, w, height);
        return new LanguageSelectButtons(row, english, japanese);
    }

    private static PartLanguageSelect MakeButton(GameObject row, string name, EnumLangaugeSetting language,
        EnumLocalizeName label, float x, float width, float height)
    {
        var button = Art.LabelButton(row, name, LOOK_NOT_IN_USE, "", x, height / 2, width, height, 56);
        button.GameObject.Find("Label")!.GetComponent<Text>()!.BindLocalized(label);
        var part = button.AddComponent<PartLanguageSelect>();
        part.Setup(language, Art.Get(LOOK_NOT_IN_USE), Art.Get(LOOK_IN_USE));
        return part;
    }

    /// <summary>Hands both buttons the popup's pick callback.</summary>
    public void SetOnLanguageSelect(Action<EnumLangaugeSetting>? onLanguageSelect)
    {
        English.SetOnLanguageSelect(onLanguageSelect);
        Japanese.SetOnLanguageSelect(onLanguageSelect);
    }

    /// <summary>Redraws both looks for <paramref name="language"/> (after a pick).</summary>
    public void CheckLanguageStatus(EnumLangaugeSetting language)
    {
        English.CheckLanguageStatus(language);
        Japanese.CheckLanguageStatus(language);
    }
}
