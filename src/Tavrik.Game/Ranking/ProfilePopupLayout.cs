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

    public static GameObject Build(GameObject? parent)
    {
        var root = PopupParts.Frame(parent, Name, SortOrder, 540, 900, 900, 860, 480, EnumLocalizeName.Menu_Profile_HeaderText, 68);

        Caption(root, "Name Label", 600).BindLocalized(EnumLocalizeName.Menu_Profile_NameText);
        var input = PopupParts.TextInput(root, "Name Input", 540, 690, 760, 130, 56, EnumLocalizeName.Menu_Profile_NamePlaceholder, FontStyle.Bold);

        Caption(root, "Country Label", 810).BindLocalized(EnumLocalizeName.Menu_Profile_CountryText);
        var select = UiFactory.Image(root, "Country", Art.Get("UI/Dropdown"));
        select.Transform.Place(540, 900, 760, 130);
        select.GameObject.AddComponent<SelectCountryTemplate>();
        var flag = UiFactory.Image(select.GameObject, "Flag", null);
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        flag.Transform.Place(100, 62, 104, 78);
        var countryName = UiFactory.Text(select.GameObject, "Caption", "", 46, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        countryName.Transform.Stretch(176, 10, 140, 18);
        countryName.BestFit = true;
        countryName.Wrap = false;
        countryName.RichText = false;
        var dropdown = select.GameObject.AddComponent(new Dropdown
        {
            CaptionText = countryName,
            CaptionImage = flag,
            ListBackground = Art.Get("UI/PanelSmall"),
            ItemHeight = 104,
            ListMaxHeight = 820,
            ListPadding = 46,
            FontSize = 44,
        });

        var ok = Art.LabelButton(root, "OK", "UI/ButtonGold", "", 540, 1110, 420, 150, 64);
        ok.GetComponentInChildren<Text>()!.BindLocalized(EnumLocalizeName.Menu_Profile_OkButton);
        var close = Art.RoundButton(root, "Close", "UI/IconClose", 540, 1335, 170);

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

    private static Text Caption(GameObject parent, string name, float y)
    {
        var text = UiFactory.Text(parent, name, "", 48, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        text.Transform.Place(540, y, 740, 70);
        text.BestFit = true;
        text.Wrap = false;
        return text;
    }
}
