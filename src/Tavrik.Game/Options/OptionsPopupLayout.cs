using Game.Infra.Localize;
using Game.Scenes;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Options;

/// <summary>
/// Lays out the options popup on its own layer: a wooden panel over the dimmed menu with the title on a
/// ribbon, one row per option (its name, a line saying what it does and an on/off switch), and the
/// close button at the bottom, clear of the banner.
/// </summary>
public static class OptionsPopupLayout
{
    /// <summary>Above the settings popup, from which it can open too.</summary>
    public const int SortOrder = 310;
    public const string Name = "Options Popup";

    public static readonly Template Template = new(Name, Build);

    public static GameObject Build(GameObject? parent)
    {
        var root = PopupParts.Frame(parent, Name, SortOrder, 540, 960, 920, 1180, 380, EnumLocalizeName.Menu_Options_HeaderText, 68);

        var toggles = new[]
        {
            Row(root, "Reduced Flash", ComfortSettings.REDUCED_FLASH, EnumLocalizeName.Menu_Options_ReducedFlashText, EnumLocalizeName.Menu_Options_ReducedFlashHint, 560),
            Row(root, "Quick Duels", ComfortSettings.QUICK_DUELS, EnumLocalizeName.Menu_Options_QuickDuelsText, EnumLocalizeName.Menu_Options_QuickDuelsHint, 820),
            Row(root, "Desk Layout", ComfortSettings.DESK_LAYOUT, EnumLocalizeName.Menu_Options_DeskLayoutText, EnumLocalizeName.Menu_Options_DeskLayoutHint, 1080),
        };

        var controls = UiFactory.Text(root, "Controls", "", 34, Palette.Ink, TextAlign.Center);
        controls.Transform.Place(540, 1320, 780, 200);
        controls.BestFit = true;
        controls.MinFontSize = 22;
        controls.BindLocalized(EnumLocalizeName.Menu_Options_ControlsText);

        var close = Art.RoundButton(root, "Close", "UI/IconClose", 540, 1540, 170);
        root.AddComponent(new PopUpOptions { CloseButton = close, Toggles = toggles });
        return root;
    }

    /// <summary>One option: its name and what it does on the left, the switch on the right, on a paper row.</summary>
    private static OptionToggle Row(GameObject parent, string name, string key, EnumLocalizeName label, EnumLocalizeName hint, float y)
    {
        var row = UiFactory.Image(parent, name, Art.Get("UI/Row"));
        row.RaycastTarget = false;
        row.Transform.Place(540, y, 780, 220);
        var title = UiFactory.Text(row.GameObject, "Label", "", 50, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        title.Transform.Place(270, 60, 480, 70);
        title.BestFit = true;
        title.Wrap = false;
        title.BindLocalized(label);
        var text = UiFactory.Text(row.GameObject, "Hint", "", 32, Palette.Ink, TextAlign.TopLeft);
        text.Transform.Place(270, 145, 480, 110);
        text.BestFit = true;
        text.MinFontSize = 22;
        text.BindLocalized(hint);
        var button = Art.LabelButton(row.GameObject, "Switch", "UI/Button", "", 650, 110, 200, 130, 52);
        return row.GameObject.AddComponent(new OptionToggle { Key = key, Switch = button });
    }
}
