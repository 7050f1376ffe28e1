using Game.Scenes;
using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Options;

/// <summary>The options popup of the main menu: its switches store as they are pressed; close or Esc hides it.</summary>
public sealed class PopUpOptions : Game.Core.Menu.MenuPopup
{
    public required Button CloseButton { get; set; }
    public required OptionToggle[] Toggles { get; set; }

    protected override void Awake()
    {
        base.Awake();
        CloseButton.OnClick += OnBack;
        foreach (var toggle in Toggles) toggle.Changed += () => SoundManagerStatic.PlaySfx(Sound, Click);
    }
}

/// <summary>
/// An on/off switch for one stored option: gold and "ON" when on, wood and "OFF" when off. A press flips
/// and stores it; the switch reads the stored value again each time it is shown.
/// </summary>
public sealed class OptionToggle : Component, ILocalizeObserver
{
    public required string Key { get; set; } = "";
    public required Button Switch { get; set; }

    /// <summary>After a press has flipped the option.</summary>
    public event Action? Changed;

    public bool IsOn => ComfortSettings.Get(Key);

    protected override void Awake() => Switch.OnClick += Flip;

    protected override void OnEnable()
    {
        Redraw();
        LocalizeManager.AddObserver(this);
    }

    protected override void OnDisable() => LocalizeManager.RemoveObserver(this);

    public void OnUpdateLanguageSetting() => Redraw();

    public void Flip()
    {
        ComfortSettings.Set(Key, !IsOn);
        Redraw();
        Changed?.Invoke();
    }

    /// <summary>Shows the stored value again (after something else has changed it).</summary>
    public void Redraw()
    {
        var on = IsOn;
        if (Switch.GetComponent<Image>() is { } image) image.Sprite = Art.Get(on ? "UI/ButtonGold" : "UI/Button");
        if (Switch.GetComponentInChildren<Text>() is { } label)
            label.Content = LocalizeManager.GetText(on ? EnumLocalizeName.Menu_Options_OnButton : EnumLocalizeName.Menu_Options_OffButton);
    }
}

/// <summary>
/// The display-lag row of the options: its line says the stored lag (or that none was measured yet),
/// MEASURE opens the measurement over the options, and the row follows a new measurement at once.
/// </summary>
public sealed class DisplayLagRow : Component, ILocalizeObserver
{
    public required OptionToggle Toggle { get; set; }
    public required Text Hint { get; set; }
    public required Button MeasureButton { get; set; }

    private PopUpCalibration? _calibration;

    protected override void Awake() => MeasureButton.OnClick += OpenCalibration;

    protected override void OnEnable()
    {
        Redraw();
        LocalizeManager.AddObserver(this);
    }

    protected override void OnDisable() => LocalizeManager.RemoveObserver(this);

    public void OnUpdateLanguageSetting() => Redraw();

    public void OpenCalibration()
    {
        if (_calibration is not null && _calibration != null)
        {
            _calibration.GameObject.SetActive(true);
            return;
        }
        _calibration = CalibrationPopupLayout.Template.Instantiate().GetComponent<PopUpCalibration>()!;
        _calibration.Measured += () =>
        {
            Toggle.Redraw();
            Redraw();
        };
    }

    private void Redraw()
    {
        Hint.Content = DisplayLag.MeasuredMs is { } ms
            ? LocalizeManager.TextOf(EnumLocalizeName.Menu_Options_DisplayLagMeasuredHint, ms)
            : LocalizeManager.TextOf(EnumLocalizeName.Menu_Options_DisplayLagHint);
    }
}
