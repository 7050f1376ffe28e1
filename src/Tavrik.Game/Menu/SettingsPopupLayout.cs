using Game.Infra.Localize;
using Game.Scenes;
using Game.Scripts.Ranking;
using Game.Scripts.Battle;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>
/// Lays out the settings popup on its own layer: a wooden panel over a dimmed menu with the title on a
/// ribbon, the music and effect sliders, the language buttons, the rules and privacy buttons, and the
/// close button at the bottom, clear of the banner. The rules scroll sits on top of it, hidden.
/// </summary>
public static class SettingsPopupLayout
{
    public const int SortOrder = 300;
    public const string Name = "Settings Popup";

    public static readonly Template Template = new(Name, Build);

    public static GameObject Build(GameObject? parent)
    {
        var root = Canvas.Create(Name, SortOrder, parent).GameObject;
        // The shade swallows taps, so the menu under the popup cannot be pressed.
        UiFactory.Image(root, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.88f)).Transform.Stretch();

        var panel = UiFactory.Image(root, "Panel", Art.Get("UI/Panel"));
        panel.Transform.Place(540, 960, 900, 1240);
        var ribbon = UiFactory.Image(root, "Ribbon", Art.Get("UI/Ribbon"));
        ribbon.RaycastTarget = false;
        ribbon.Transform.Place(540, 350, 820, 170);
        var title = Art.Title(ribbon.GameObject, "Title", "", 68, Palette.Paper, 5);
        title.Transform.Place(410, 73, 520, 80);
        title.BestFit = true;
        title.Wrap = false;
        title.BindLocalized(EnumLocalizeName.Menu_Settings_HeaderText);

        // The player's name and flag for the rankings, with the button that edits them.
        var strip = UiFactory.Image(root, "Player", Art.Get("UI/Row"));
        strip.RaycastTarget = false;
        strip.Transform.Place(540, 505, 780, 120);
        var flag = UiFactory.Image(strip.GameObject, "Flag", null);
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        flag.Transform.Place(90, 56, 96, 70);
        var name = UiFactory.Text(strip.GameObject, "Name", "", 50, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        name.Transform.Place(330, 56, 320, 80);
        name.BestFit = true;
        name.Wrap = false;
        name.RichText = false;
        var noName = UiFactory.Text(strip.GameObject, "No Name", "", 44, Palette.Ink.WithAlpha(0.55f), TextAlign.Left, FontStyle.Bold);
        noName.Transform.Place(330, 56, 320, 80);
        noName.BestFit = true;
        noName.Wrap = false;
        noName.BindLocalized(EnumLocalizeName.Menu_Settings_NoNameText);
        var edit = Art.LabelButton(strip.GameObject, "Edit Player", "UI/ButtonGold", EnumLocalizeName.Menu_Settings_EditPlayerButton, 650, 58, 220, 104, 46);

        Caption(root, "Music Label", 540, 625).BindLocalized(EnumLocalizeName.Menu_Settings_MusicText);
        var bgm = VolumeSlider(root, "Music Slider", 540, 695);
        Caption(root, "Effects Label", 540, 795).BindLocalized(EnumLocalizeName.Menu_Settings_EffectsText);
        var sfx = VolumeSlider(root, "Effects Slider", 540, 865);

        Caption(root, "Language Label", 540, 965).BindLocalized(EnumLocalizeName.Menu_Settings_LanguageText);
        var languages = LanguageSelectButtons.Create(root, 540, 1065, 720, 130);

        var rules = Art.LabelButton(root, "How To Play", "UI/Button", EnumLocalizeName.Setting_How_To_Play, 540, 1225, 640, 136, 58);
        var privacy = Art.LabelButton(root, "Privacy Policy", "UI/Button", EnumLocalizeName.Setting_Privacy_Policy, 540, 1380, 640, 136, 54);

        var close = Art.RoundButton(root, "Close", "UI/IconClose", 540, 1590, 170);

        var scroll = RulesScroll.Build(root);
        scroll.SetActive(false);

        root.AddComponent(new PopUpSettings
        {
            _menuGameSettingsBackButton = close,
            _ruleSetting = rules,
            _privacyPolicyButton = privacy,
            _sfxSlider = sfx,
            _bgmSlider = bgm,
            _ruleObject = scroll.GetComponent<RuleSetting>(),
            _languageEnglishButton = languages.English,
            _languageJapaneseButton = languages.Japanese,
            _updatePlayerButton = edit,
            _countryIcon = flag,
            _playerName = name,
            _noPlayerName = noName,
            PlayerUpdateTemplate = ProfilePopupLayout.Template,
        });
        return root;
    }

    private static Text Caption(GameObject parent, string name, float x, float y)
    {
        var text = UiFactory.Text(parent, name, "", 54, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        text.Transform.Place(x, y, 700, 80);
        text.BestFit = true;
        text.Wrap = false;
        return text;
    }

    /// <summary>A 0-to-1 slider: a dark groove, a gold fill up to the value and a round knob, with a tall touch area.</summary>
    private static Slider VolumeSlider(GameObject parent, string name, float x, float y, float width = 640)
    {
        var area = UiFactory.Image(parent, name, null, Color.Clear);
        area.Transform.Place(x, y, width, 110);
        var bar = UiFactory.Image(area.GameObject, "Bar", Art.Get("UI/SliderBar"));
        bar.RaycastTarget = false;
        bar.Transform.Place(width / 2, 55, width, 48);
        var fill = UiFactory.Image(area.GameObject, "Fill", Art.Get("UI/SliderFill"));
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Transform.Place(width / 2, 55, width, 48);
        var handle = UiFactory.Image(area.GameObject, "Handle", Art.Get("UI/SliderHandle"));
        handle.RaycastTarget = false;
        handle.Transform.SizeDelta = new Vector2(96, 96);
        var slider = area.GameObject.AddComponent(new Slider { Min = 0, Max = 1, Fill = fill, Handle = handle.Transform });
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }
}
