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

    // Where the options' parts stand on the 1080 × 1920 screen (boxes from the top-left, y downwards):
    // a column of three option rows, the controls under them, the close button; inside a row, its name
    // and what it does on the left and its switch on the right.
    private static class At
    {
        // The panel and the ribbon's height on the screen.
        public static readonly Rect Panel = Layout.Centered(540, 960, 920, 1180);
        public const float RibbonY = 380;
        public static readonly Rect[] Rows = Layout.Column(new Rect(150, 450, 780, 740), 3, itemHeight: 220, spacing: 40);
        public static readonly Rect Controls = Layout.Centered(540, 1320, 780, 200);
        public static readonly Rect Close = Layout.Centered(540, 1540, 170, 170);
        public static readonly Rect Label = Layout.Centered(270, 60, 480, 70), Hint = Layout.Centered(270, 145, 480, 110);
        public static readonly Rect Switch = Layout.Centered(650, 110, 200, 130);
    }

    public static GameObject Build(GameObject? parent)
    {
        var root = PopupParts.Frame(parent, Name, SortOrder, At.Panel, At.RibbonY, EnumLocalizeName.Menu_Options_HeaderText, 68);

        var toggles = new[]
        {
            Row(root, "Reduced Flash", ComfortSettings.REDUCED_FLASH, EnumLocalizeName.Menu_Options_ReducedFlashText, EnumLocalizeName.Menu_Options_ReducedFlashHint, At.Rows[0]),
            Row(root, "Quick Duels", ComfortSettings.QUICK_DUELS, EnumLocalizeName.Menu_Options_QuickDuelsText, EnumLocalizeName.Menu_Options_QuickDuelsHint, At.Rows[1]),
            Row(root, "Desk Layout", ComfortSettings.DESK_LAYOUT, EnumLocalizeName.Menu_Options_DeskLayoutText, EnumLocalizeName.Menu_Options_DeskLayoutHint, At.Rows[2]),
        };

        var controls = UiFactory.Text(root, "Controls", "", 34, Palette.Ink, TextAlign.Center);
        controls.Transform.Place(At.Controls);
        controls.BestFit = true;
        controls.MinFontSize = 22;
        controls.BindLocalized(EnumLocalizeName.Menu_Options_ControlsText);

        var close = Art.RoundButton(root, "Close", "UI/IconClose", At.Close);
        root.AddComponent(new PopUpOptions { CloseButton = close, Toggles = toggles });
        return root;
    }

    /// <summary>One option: its name and what it does on the left, the switch on the right, on a paper row.</summary>
    private static OptionToggle Row(GameObject parent, string name, string key, EnumLocalizeName label, EnumLocalizeName hint, Rect box)
    {
        var row = UiFactory.Image(parent, name, Art.Get("UI/Row"));
        row.RaycastTarget = false;
        row.Transform.Place(box);
        var title = UiFactory.Text(row.GameObject, "Label", "", 50, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        title.Transform.Place(At.Label);
        title.BestFit = true;
        title.Wrap = false;
        title.BindLocalized(label);
        var text = UiFactory.Text(row.GameObject, "Hint", "", 32, Palette.Ink, TextAlign.TopLeft);
        text.Transform.Place(At.Hint);
        text.BestFit = true;
        text.MinFontSize = 22;
        text.BindLocalized(hint);
        var button = Art.LabelButton(row.GameObject, "Switch", "UI/Button", "", At.Switch.Center.X, At.Switch.Center.Y, At.Switch.Width, At.Switch.Height, 52);
        return row.GameObject.AddComponent(new OptionToggle { Key = key, Switch = button });
    }
}
