using Game.Infra.Localize;
using Game.Scenes;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Options;

/// <summary>
/// Lays out the display-lag measurement over the options: the wooden panel with its ribbon, what to do,
/// the signal's "!" that flashes on the beat, the beat count, the result, and START and close under them.
/// </summary>
public static class CalibrationPopupLayout
{
    /// <summary>Above the options popup, from which it opens.</summary>
    public const int SortOrder = 320;
    public const string Name = "Calibration Popup";

    public static readonly Template Template = new(Name, Build);

    // Where the measurement's parts stand on the 1080 × 1920 screen (boxes from the top-left, y downwards).
    private static class At
    {
        // The options' own panel and ribbon, which this one covers exactly.
        public static readonly Rect Panel = OptionsPopupLayout.PanelBox;
        public const float RibbonY = OptionsPopupLayout.PanelRibbonY;
        public static readonly Rect Instruction = Layout.Centered(540, 430, 780, 170);
        public static readonly Rect Pulse = Layout.Centered(540, 760, 420, 420);
        public static readonly Rect Beat = Layout.Centered(540, 1020, 600, 70);
        public static readonly Rect Result = Layout.Centered(540, 1150, 780, 130);
        public static readonly Rect Start = Layout.Centered(540, 1330, 420, 140);
        public static readonly Rect Close = Layout.Centered(540, 1560, 170, 170);
    }

    public static GameObject Build(GameObject? parent)
    {
        var root = PopupParts.Frame(parent, Name, SortOrder, At.Panel, At.RibbonY, EnumLocalizeName.Menu_Calibration_HeaderText, 68);

        var instruction = UiFactory.Text(root, "Instruction", "", 40, Palette.Ink, TextAlign.Center);
        instruction.Transform.Place(At.Instruction);
        instruction.BestFit = true;
        instruction.MinFontSize = 24;
        instruction.BindLocalized(EnumLocalizeName.Menu_Calibration_InstructionText);

        var pulse = UiFactory.Image(root, "Pulse", Art.Get("Stage/Signal"));
        pulse.RaycastTarget = false;
        pulse.Transform.Place(At.Pulse);
        pulse.GameObject.SetActive(false);

        var beat = UiFactory.Text(root, "Beat", "", 48, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        beat.Transform.Place(At.Beat);
        beat.Wrap = false;
        var result = UiFactory.Text(root, "Result", "", 44, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        result.Transform.Place(At.Result);
        result.BestFit = true;
        result.MinFontSize = 24;

        var start = Art.LabelButton(root, "Start", "UI/ButtonGold", EnumLocalizeName.Menu_Calibration_StartButton, At.Start, 60);
        var close = Art.RoundButton(root, "Close", "UI/IconClose", At.Close);
        root.AddComponent(new PopUpCalibration { StartButton = start, CloseButton = close, Pulse = pulse.GameObject, BeatText = beat, ResultText = result });
        return root;
    }
}
