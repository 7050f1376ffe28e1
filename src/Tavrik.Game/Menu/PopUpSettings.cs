using Game.Infra.Localize;
using Game.Platform;
using Game.Scenes;
using Game.Scripts.Ads;
using Game.Scripts.Battle;
using Game.Infra.Utility;
using Game.Scripts.Ranking;
using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>
/// The settings popup of the main menu: music and effect volumes, the language, the rules and the
/// privacy page. While it is open the sliders drive the scene's two channels every frame and the
/// volumes are stored, so a moved slider is heard and kept at once. Closing hides it; the menu shows
/// the same popup again on the next press, sliders as they were left.
/// </summary>
public sealed class PopUpSettings : MenuPopup
{
    // ---- set up with the popup's layout -------------------------------------------------------
    public required Button? _menuGameSettingsBackButton { get; set; }
    public required Button? _ruleSetting { get; set; }
    public required Button? _privacyPolicyButton { get; set; }
    public Button? _privacyPolicyCloseButton { get; set; }
    public required Slider? _sfxSlider { get; set; }
    public required Slider? _bgmSlider { get; set; }
    public required RuleSetting? _ruleObject { get; set; }
    public required PartLanguageSelect? _languageEnglishButton { get; set; }
    public required PartLanguageSelect? _languageJapaneseButton { get; set; }
    public required Button? _updatePlayerButton { get; set; }
    public required Image? _countryIcon { get; set; }
    public required Text? _playerName { get; set; }
    /// <summary>Shown in place of the name while the player has none.</summary>
    public required Text? _noPlayerName { get; set; }
    /// <summary>The profile popup, made by the update-player button.</summary>
    public required Template? PlayerUpdateTemplate { get; set; }

    private AudioSource? _sfxSource;
    private AudioSource? _bgmSource;
    private Action? _onBackResponse;
    private EnumLangaugeSetting _currentLanguageSetting;

    /// <summary>The last language a language button reported while this popup lived (none at first).</summary>
    public EnumLangaugeSetting CurrentLanguageSetting => _currentLanguageSetting;

    public void Set(Action? onBackResponse) => _onBackResponse = onBackResponse;

    // Runs once, when the popup is made: the menu keeps it, so "ShowSetting" is sent once per menu visit.
    protected override void Awake()
    {
        base.Awake();
        if (_ruleSetting is not null) _ruleSetting.OnClick += OnClickRule;
        if (_privacyPolicyButton is not null) _privacyPolicyButton.OnClick += OnClickPrivacyPolicyButton;
        if (_privacyPolicyCloseButton is not null) _privacyPolicyCloseButton.OnClick += OnClickPrivacyPolicyCloseButton;
        AnalyticsManager.Instance.SendEvent("ShowSetting");
        var scenes = Runtime.Scenes;
        _sfxSource = scenes.FindWithTag(SoundManager.SfxTag)?.GetComponent<AudioSource>();
        _bgmSource = scenes.FindWithTag(SoundManager.BgmTag)?.GetComponent<AudioSource>();
        if (_menuGameSettingsBackButton is not null) _menuGameSettingsBackButton.OnClick += OnBack;
        if (_updatePlayerButton is not null) _updatePlayerButton.OnClick += OnClickUpdatePlayer;
        _languageEnglishButton?.SetOnLanguageSelect(OnLanguageSelect);
        _languageJapaneseButton?.SetOnLanguageSelect(OnLanguageSelect);
    }

    // Before the first frame: the sliders start where the stored volumes are.
    protected override void Start()
    {
        _sfxSlider?.SetValueWithoutNotify(Runtime.Prefs.GetFloat(SoundManager.SFX_VOLUME, SoundManager.DEFAULT_VOLUME));
        _bgmSlider?.SetValueWithoutNotify(Runtime.Prefs.GetFloat(SoundManager.BGM_VOLUME, SoundManager.DEFAULT_VOLUME));
        InitPlayerSettings();
    }

    /// <summary>Shows the player's name (when there is one) and the flag of the player's country.</summary>
    public void InitPlayerSettings()
    {
        var hasName = !string.IsNullOrWhiteSpace(Player.Name);
        if (hasName && _playerName is not null) _playerName.Content = SafeName.Shown(Player.Name, Runtime.Glyphs);
        _playerName?.SetActive(hasName);
        _noPlayerName?.SetActive(!hasName);
        if (_countryIcon is not null) _countryIcon.Sprite = Country.GetFlag(Player.CodeCountry);
    }

    /// <summary>Opens the profile popup; after its OK the name and flag here follow the edit.</summary>
    public void OnClickUpdatePlayer()
    {
        var popup = PlayerUpdateTemplate?.Instantiate().GetComponent<PopUpPlayerUpdate>();
        popup?.SetCallback(InitPlayerSettings);
        SoundManagerStatic.PlaySfx(Sound, Click);
    }

    protected override void Update()
    {
        ApplyVolume(_sfxSlider, _sfxSource, SoundManager.SFX_VOLUME);
        ApplyVolume(_bgmSlider, _bgmSource, SoundManager.BGM_VOLUME);
        base.Update();
    }

    // The rules scroll, the profile popup or the options on top of this one close first on Esc.
    protected override bool EscapeTakenAbove() =>
        _ruleObject is { GameObject.ActiveInHierarchy: true } || ProfileOpen() || OptionsOpen();

    // The profile popup over this one takes Esc for itself.
    private bool ProfileOpen() => Runtime.Scenes.FindComponent<PopUpPlayerUpdate>() is not null;

    // The options open on top of the settings: Esc closes them first.
    private bool OptionsOpen() => Runtime.Scenes.FindComponent<Game.Core.Options.PopUpOptions>() is { GameObject.ActiveInHierarchy: true };

    // The channel clamps what it is given; what it ends up with is what is stored.
    private void ApplyVolume(Slider? slider, AudioSource? channel, string key)
    {
        if (slider is null || channel is null) return;
        channel.Volume = slider.Value;
        Runtime.Prefs.SetFloat(key, channel.Volume);
    }

    /// <summary>Told by a language button before it switches the language: reports a new pick and redraws both buttons.</summary>
    public void OnLanguageSelect(EnumLangaugeSetting language)
    {
        if (language == _currentLanguageSetting) return;
        _currentLanguageSetting = language;
        AnalyticsManager.Instance.SendEvent(language == EnumLangaugeSetting.Japanese ? "SettingJapanese" : "SettingEnglish");
        _languageEnglishButton?.CheckLanguageStatus(language);
        _languageJapaneseButton?.CheckLanguageStatus(language);
    }

    public void OnClickRule()
    {
        SoundManagerStatic.PlaySfx(Sound, Click);
        _ruleObject?.ShowRule();
    }

    public void OnClickPrivacyPolicyButton()
    {
        SoundManagerStatic.PlaySfx(Sound, Click);
        var url = GameSettings.Current.PrivacyPageUrl;
        ScreenNote.OpenInBrowser(Runtime, url, "the privacy page");
    }

    /// <summary>The privacy page opens in the browser, so there is nothing here to close.</summary>
    public void OnClickPrivacyPolicyCloseButton() { }

    protected override void OnClosed() => _onBackResponse?.Invoke();
}
