using Game.Infra.Localize;
using Game.Scenes;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Ranking;

/// <summary>
/// Lays out the profile popup on its own layer above the settings and the leaderboard: a wooden panel
/// over a dimmed screen, the title on a ribbon, the name field on a paper strip, the country drop-down
/// under it showing the flag and the name, OK as the gold button and close as the round cross.
/// </summary>
public static class ProfilePopupLayout
{
    public const int SortOrder = 400;
    public const string Name = "Profile Popup";

    public static readonly Template Template = new(Name, Build);

    // Where the profile's parts stand on the 1080 × 1920 screen (boxes from the top-left, y downwards):
    // each caption above its field, then OK and the way out.
    private static class At
    {
        public static readonly Rect Panel = Layout.Centered(540, 900, 900, 860);
        public const float RibbonY = 480;
        public static readonly Rect NameCaption = Layout.Centered(540, 600, 740, 70), Name = Layout.Centered(540, 690, 760, 130);
        public static readonly Rect CountryCaption = Layout.Centered(540, 810, 740, 70), Country = Layout.Centered(540, 900, 760, 130);
        public static readonly Rect Flag = Layout.Centered(100, 62, 104, 78); // in the country field, left of its name
        public static readonly Padding CountryName = new(176, 10, 140, 18);
        public static readonly Rect Ok = Layout.Centered(540, 1110, 420, 150);
        public static readonly Rect Close = Layout.Centered(540, 1335, 170, 170);
    }

    public static GameObject Build(GameObject? parent)
    {
        var root = PopupParts.Frame(parent, Name, SortOrder, At.Panel, At.RibbonY, EnumLocalizeName.Menu_Profile_HeaderText, 68);

        Caption(root, "Name Label", At.NameCaption).BindLocalized(EnumLocalizeName.Menu_Profile_NameText);
        var input = PopupParts.TextInput(root, "Name Input", At.Name, 56, EnumLocalizeName.Menu_Profile_NamePlaceholder, FontStyle.Bold);

        Caption(root, "Country Label", At.CountryCaption).BindLocalized(EnumLocalizeName.Menu_Profile_CountryText);
        var select = UiFactory.Image(root, "Country", Art.Get("UI/Dropdown"));
        select.Transform.Place(At.Country);
        select.GameObject.AddComponent<SelectCountryTemplate>();
        var flag = UiFactory.Image(select.GameObject, "Flag", null);
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        flag.Transform.Place(At.Flag);
        var countryName = UiFactory.Label(select.GameObject, "Caption", At.CountryName, "", 46, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        countryName.RichText = false;
        var dropdown = select.GameObject.AddComponent(new Dropdown
        {
            CaptionText = countryName,
            CaptionImage = flag,
            ListBackground = Art.Get("UI/PanelSmall"),
            ItemHeight = 104,
            ListMaxHeight = 820,
            // The list's wooden frame is 68 units wide: the options, their highlight and the clip of a
            // half-scrolled row start just inside it, on the paper.
            ListPadding = 72,
            FontSize = 44,
        });

        var ok = Art.LabelButton(root, "OK", "UI/ButtonGold", EnumLocalizeName.Menu_Profile_OkButton, At.Ok, 64);
        var close = Art.RoundButton(root, "Close", "UI/IconClose", At.Close);

        var popup = root.AddComponent(new PopUpPlayerUpdate
        {
            inputName = input,
            dropDown = dropdown,
            okButton = ok,
            closeButton = close,
        });
        // The layout, not the popup, ties the cross to closing without saving.
        close.OnClick += popup.OnClickCloseButton;
        return root;
    }

    private static Text Caption(GameObject parent, string name, Rect box)
    {
        return UiFactory.Label(parent, name, box, "", 48, Palette.Ink, TextAlign.Left, FontStyle.Bold);
    }
}
