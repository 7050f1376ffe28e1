using Game.Infra.Localize;
using Game.Scenes;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Options;

/// <summary>
/// Lays out the options popup on its own layer: a wooden panel over the dimmed menu with the title on a
/// ribbon, one row per option (its name, a line saying what it does and an on/off switch; the display lag's
/// also a MEASURE button that opens its measurement), and the
/// close button at the bottom, clear of the banner.
/// </summary>
public static class OptionsPopupLayout
{
    /// <summary>Above the settings popup, from which it can open too.</summary>
    public const int SortOrder = 310;
    public const string Name = "Options Popup";

    public static readonly Template Template = new(Name, Build);

    /// <summary>The panel's box and its ribbon's height, for the popups that cover this one exactly.</summary>
    internal static readonly Rect PanelBox = At.Panel;
    internal const float PanelRibbonY = At.RibbonY;

    // Where the options' parts stand on the 1080 × 1920 screen (boxes from the top-left, y downwards):
    // a column of four option rows, the controls under them, the close button; inside a row, its name
    // and what it does on the left and its switch on the right.
    private static class At
    {
        // The panel and the ribbon's height on the screen.
        public static readonly Rect Panel = Layout.Centered(540, 960, 920, 1440);
        public const float RibbonY = 250;
        public static readonly Rect[] Rows = Layout.Column(new Rect(150, 330, 780, 900), 4, itemHeight: 210, spacing: 20);
        public static readonly Rect Controls = Layout.Centered(540, 1340, 780, 190);
        public static readonly Rect Close = Layout.Centered(540, 1560, 170, 170);
        public static readonly Rect Label = Layout.Centered(270, 60, 480, 70), Hint = Layout.Centered(270, 145, 480, 110);
        public static readonly Rect Switch = Layout.Centered(650, 105, 200, 130);
        // The display-lag row has its switch above and MEASURE under it.
        public static readonly Rect LagSwitch = Layout.Centered(650, 62, 200, 100), Measure = Layout.Centered(650, 160, 200, 80);
    }

    public static GameObject Build(GameObject? parent)
    {
        var root = PopupParts.Frame(parent, Name, SortOrder, At.Panel, At.RibbonY, EnumLocalizeName.Menu_Options_HeaderText, 68);

        var toggles = new[]
        {
            Row(root, "Reduced Flash", ComfortSettings.REDUCED_FLASH, EnumLocalizeName.Menu_Options_ReducedFlashText, EnumLocalizeName.Menu_Options_ReducedFlashHint, At.Rows[0]),
            Row(root, "Quick Duels", ComfortSettings.QUICK_DUELS, EnumLocalizeName.Menu_Options_QuickDuelsText, EnumLocalizeName.Menu_Options_QuickDuelsHint, At.Rows[1]),
            Row(root, "Desk Layout", ComfortSettings.DESK_LAYOUT, EnumLocalizeName.Menu_Options_DeskLayoutText, EnumLocalizeName.Menu_Options_DeskLayoutHint, At.Rows[2]),
            Row(root, "Display Lag", DisplayLag.ENABLED, EnumLocalizeName.Menu_Options_DisplayLagText, null, At.Rows[3], At.LagSwitch),
        };
        var lagRow = toggles[3].GameObject;
        var measure = Art.LabelButton(lagRow, "Measure", "UI/ButtonGold", EnumLocalizeName.Menu_Options_MeasureButton, At.Measure, 40);
        lagRow.AddComponent(new DisplayLagRow { Toggle = toggles[3], Hint = lagRow.Find("Hint")!.GetComponent<Text>()!, MeasureButton = measure });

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
    private static OptionToggle Row(GameObject parent, string name, string key, EnumLocalizeName label, EnumLocalizeName? hint, Rect box, Rect? switchBox = null)
    {
        var at = switchBox ?? At.Switch;
        var row = UiFactory.Image(parent, name, Art.Get("UI/Row"));
        row.RaycastTarget = false;
        row.Transform.Place(box);
        var title = UiFactory.Label(row.GameObject, "Label", At.Label, "", 50, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        title.BindLocalized(label);
        var text = UiFactory.Text(row.GameObject, "Hint", "", 32, Palette.Ink, TextAlign.TopLeft);
        text.Transform.Place(At.Hint);
        text.BestFit = true;
        text.MinFontSize = 22;
        // A hint that depends on the stored value is written by its row.
        if (hint is { } id) text.BindLocalized(id);
        var button = Art.LabelButton(row.GameObject, "Switch", "UI/Button", "", at.Center.X, at.Center.Y, at.Width, at.Height, 52);
        return row.GameObject.AddComponent(new OptionToggle { Key = key, Switch = button });
    }
}
