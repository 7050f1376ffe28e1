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

    // Where the popup's parts stand on the 1080 × 1920 screen (boxes from the top-left, y downwards),
    // from the ribbon down to the close button; a few are inside the ribbon or the player strip.
    private static class At
    {
        public static readonly Rect Panel = Layout.Centered(540, 960, 900, 1240);
        public static readonly Rect Ribbon = Layout.Centered(540, 350, 820, 170);
        public static readonly Rect Title = Layout.Centered(410, 73, 520, 80); // in the ribbon
        // The player's flag, name and edit button, on a strip of their own.
        public static readonly Rect Player = Layout.Centered(540, 505, 780, 120);
        public static readonly Rect Flag = Layout.Centered(90, 56, 96, 70); // in the strip, as the next two
        public static readonly Rect PlayerName = Layout.Centered(330, 56, 320, 80);
        public static readonly Rect Edit = Layout.Centered(650, 58, 220, 104);
        // Each caption above its control.
        public static readonly Rect MusicCaption = Layout.Centered(540, 617, 700, 80), Music = Layout.Centered(540, 695, 640, 110);
        public static readonly Rect EffectsCaption = Layout.Centered(540, 787, 700, 80), Effects = Layout.Centered(540, 865, 640, 110);
        public static readonly Rect LanguageCaption = Layout.Centered(540, 965, 700, 80), Languages = Layout.Centered(540, 1065, 720, 130);
        // How to play above the privacy page.
        public static readonly Rect[] Pages = Layout.Column(new Rect(220, 1157, 640, 291), 2, itemHeight: 136, spacing: 19);
        public static readonly Rect Close = Layout.Centered(540, 1590, 170, 170);
        public static readonly Rect Options = Layout.Centered(800, 1590, 130, 130);
        // The game's version, small on the paper under the page buttons, clear of the close button.
        public static readonly Rect Version = Layout.Centered(375, 1484, 300, 40);
    }

    public static readonly Template Template = new(Name, Build);

    public static GameObject Build(GameObject? parent)
    {
        var layer = Canvas.Create(Name, SortOrder, parent);
        layer.Covers = true;
        var root = layer.GameObject;
        // The shade swallows taps, so the menu under the popup cannot be pressed.
        UiFactory.Image(root, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.88f)).Transform.Stretch();

        var panel = UiFactory.Image(root, "Panel", Art.Get("UI/Panel"));
        panel.Transform.Place(At.Panel);
        var ribbon = UiFactory.Image(root, "Ribbon", Art.Get("UI/Ribbon"));
        ribbon.RaycastTarget = false;
        ribbon.Transform.Place(At.Ribbon);
        var title = Art.TitleLabel(ribbon.GameObject, "Title", At.Title, "", 68, Palette.Paper, 5);
        title.BindLocalized(EnumLocalizeName.Menu_Settings_HeaderText);

        var strip = UiFactory.Image(root, "Player", Art.Get("UI/Row"));
        strip.RaycastTarget = false;
        strip.Transform.Place(At.Player);
        var flag = UiFactory.Image(strip.GameObject, "Flag", null);
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        flag.Transform.Place(At.Flag);
        var name = UiFactory.Label(strip.GameObject, "Name", At.PlayerName, "", 50, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        name.RichText = false;
        var noName = UiFactory.Label(strip.GameObject, "No Name", At.PlayerName, "", 44, Palette.Ink.WithAlpha(0.55f), TextAlign.Left, FontStyle.Bold);
        noName.BindLocalized(EnumLocalizeName.Menu_Settings_NoNameText);
        var edit = Art.LabelButton(strip.GameObject, "Edit Player", "UI/ButtonGold", EnumLocalizeName.Menu_Settings_EditPlayerButton, At.Edit, 46);

        Caption(root, "Music Label", At.MusicCaption).BindLocalized(EnumLocalizeName.Menu_Settings_MusicText);
        var bgm = VolumeSlider(root, "Music Slider", At.Music);
        Caption(root, "Effects Label", At.EffectsCaption).BindLocalized(EnumLocalizeName.Menu_Settings_EffectsText);
        var sfx = VolumeSlider(root, "Effects Slider", At.Effects);

        Caption(root, "Language Label", At.LanguageCaption).BindLocalized(EnumLocalizeName.Menu_Settings_LanguageText);
        var l = At.Languages;
        var languages = LanguageSelectButtons.Create(root, l.Center.X, l.Center.Y, l.Width, l.Height);

        var rules = Art.LabelButton(root, "How To Play", "UI/Button", EnumLocalizeName.Setting_How_To_Play, At.Pages[0], 58);
        var privacy = Art.LabelButton(root, "Privacy Policy", "UI/Button", EnumLocalizeName.Setting_Privacy_Policy, At.Pages[1], 54);

        var close = Art.RoundButton(root, "Close", "UI/IconClose", At.Close);
        // The comfort and layout options open on top of the settings, from the frame beside close.
        var options = Art.RoundButton(root, "Options", "UI/IconOptions", At.Options);
        options.OnClick += () => options.Runtime.Scenes.FindComponent<MenuController>()?.OpenOptions();

        // "v0.9.0" reads the same in every language, so it is not in the text table.
        var version = UiFactory.Text(root, "Version", "v" + Tavrik.Engine.Platform.AppVersion.Text, 32, Palette.Ink.WithAlpha(0.7f), TextAlign.Left, FontStyle.Bold);
        version.Transform.Place(At.Version);
        version.RichText = false;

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

    private static Text Caption(GameObject parent, string name, Rect box)
    {
        return UiFactory.Label(parent, name, box, "", 54, Palette.Ink, TextAlign.Center, FontStyle.Bold);
    }

    /// <summary>A 0-to-1 slider: a dark groove, a gold fill up to the value and a round knob, with a tall touch area.</summary>
    private static Slider VolumeSlider(GameObject parent, string name, Rect box)
    {
        var area = UiFactory.Image(parent, name, null, Color.Clear);
        area.Transform.Place(box);
        // The groove and its fill run along the middle of the touch area.
        var groove = new Rect(0, 0, box.Width, box.Height).Aligned(new Vector2(box.Width, 48));
        var bar = UiFactory.Image(area.GameObject, "Bar", Art.Get("UI/SliderBar"));
        bar.RaycastTarget = false;
        bar.Transform.Place(groove);
        var fill = UiFactory.Image(area.GameObject, "Fill", Art.Get("UI/SliderFill"));
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Transform.Place(groove);
        var handle = UiFactory.Image(area.GameObject, "Handle", Art.Get("UI/SliderHandle"));
        handle.RaycastTarget = false;
        handle.Transform.SizeDelta = new Vector2(96, 96);
        // The focus ring goes round the groove, not the touch area, and so keeps clear of the caption above.
        var focusArea = UiFactory.Node(area.GameObject, "Focus Area").Place(new Rect(0, 0, box.Width, box.Height).Aligned(new Vector2(box.Width, 64)));
        var slider = area.GameObject.AddComponent(new Slider { Min = 0, Max = 1, Fill = fill, Handle = handle.Transform, FocusArea = focusArea });
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }
}
