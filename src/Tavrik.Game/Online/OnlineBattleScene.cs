using Game.Infra.Localize;
using Game.Infra.Utility;
using Game.Scripts.Battle;
using Game.Scripts.Online;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>
/// Lays out scene 3, the online battle: the one-player battle screen with the other player as the
/// opponent, and over it both players' names, flags and win lamps, the line that says how the exchange
/// stands, the way out of the match, and the panels of a match's end and of a connection's faults.
/// </summary>
public static class OnlineBattleScene
{
    // Where the parts stand on the 1080 × 1920 screen, y downwards: boxes from the top-left corner,
    // points the centres of pictures drawn at their own size; a few inside their panel, as noted.
    private static class At
    {
        // The players in the top cinema bar: the player on the left, the opponent on the right, each
        // with their flag, their name and their two win lamps.
        public static readonly Rect MyFlag = Layout.Centered(75, 58, 100, 75), TheirFlag = Layout.Centered(1005, 58, 100, 75);
        public static readonly Rect MyName = new(140, 18, 390, 80), TheirName = new(550, 18, 390, 80);
        public static readonly Vector2[] MyLamps = [new(70, 138), new(155, 138)], TheirLamps = [new(1010, 138), new(925, 138)];
        public const float LampScale = 0.72f;
        // Where the one-player pause button stands: the way out of the match.
        public static readonly Rect LeaveButton = Layout.Centered(975, 290, 150, 150);
        // How the exchange stands, under its result on the road.
        public static readonly Rect StatusBand = Layout.Centered(540, 1610, 1080, 170);
        // The opponent away, or this side reconnecting: a line across the dimmed screen, and the countdown.
        public static readonly Rect FaultText = Layout.Centered(540, 820, 960, 220);
        public static readonly Rect Countdown = Layout.Centered(540, 1010, 400, 200);
        // The panel that asks whether to leave: its ribbon and title, the question, and three buttons.
        public static readonly Rect LeavePanel = Layout.Centered(540, 960, 900, 900);
        public static readonly Vector2 LeaveRibbon = new(540, 530);
        public static readonly Rect RibbonTitle = Layout.Centered(410, 73, 520, 80); // in the ribbon
        public static readonly Rect LeaveText = Layout.Centered(540, 745, 780, 230);
        public static readonly Rect[] LeaveButtons = Layout.Column(new Rect(240, 900, 600, 440), 3, itemHeight: 130, spacing: 25);
        // The match's result: the ribbon, each player's pose, flag, name, wins and best time, the line
        // under them, rematch and leave.
        public static readonly Rect ResultPanel = Layout.Centered(540, 900, 980, 1260);
        public static readonly Vector2 ResultRibbon = new(540, 330);
        public static readonly float[] Columns = [300, 780];
        public const float PoseY = 610, NameY = 830, WinsY = 945, BestY = 1045;
        public static Rect Pose(float x) => Layout.Centered(x, PoseY, 340, 340);
        public static Rect Flag(float x) => Layout.Centered(x - 170, NameY, 72, 54);
        public static Rect Name(float x) => new(x - 125, NameY - 34, 340, 68);
        public static Rect Wins(float x) => Layout.Centered(x, WinsY, 300, 140);
        public static Rect Best(float x) => Layout.Centered(x, BestY, 420, 60);
        public static readonly Rect ScoreDash = Layout.Centered(540, WinsY, 120, 140);
        public static readonly Rect ResultNote = Layout.Centered(540, 1150, 880, 110);
        public static readonly Rect[] ResultButtons = Layout.Row(new Rect(50, 1245, 980, 150), [430, 430], spacing: 30, Align.Center);
        // The lost connection: its panel, ribbon, text and the way back to the menu.
        public static readonly Rect LostPanel = Layout.Centered(540, 960, 900, 720);
        public static readonly Vector2 LostRibbon = new(540, 630);
        public static readonly Rect LostText = Layout.Centered(540, 900, 700, 250);
        public static readonly Rect LostButton = Layout.Centered(540, 1160, 600, 150);
    }

    /// <summary>Over the battle screen, under its popups: the names, the status line, the way out.</summary>
    public const int SortOrder = 10;

    public static OnlineBattle Build()
    {
        var view = BattleScene.Build(online: true);
        // Names are drawn as typed: no markup of theirs is read.
        if (view._exchangeTime is { } line) line.RichText = false;
        // The banner reads the round and the score on its one line.
        view._stageIndicatorText.BestFit = true;
        view._stageIndicatorText.Wrap = false;

        var layer = Canvas.Create("Online Battle Layer", SortOrder).GameObject;
        var me = Plate(layer, "Me", At.MyFlag, At.MyName, TextAlign.Left, At.MyLamps);
        var them = Plate(layer, "Opponent", At.TheirFlag, At.TheirName, TextAlign.Right, At.TheirLamps);
        var leave = Art.RoundButton(layer, "Leave Button", "UI/IconBack", At.LeaveButton);
        leave.Navigable = false; // Esc and a pad's B or Start open it; Enter and Space must only strike
        // On a band of shade, so that it reads over the grass.
        var band = UiFactory.Image(layer, "Status Band", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.55f));
        band.Transform.Place(At.StatusBand);
        band.RaycastTarget = false;
        var status = Art.Title(band.GameObject, "Status", "", 56, Palette.Paper, 6);
        status.Transform.Stretch(40, 10, 40, 10);
        status.BestFit = true;
        status.MinFontSize = 30;
        status.RichText = false;
        band.GameObject.SetActive(false);

        // The faults: the opponent away with its countdown, this side reconnecting. Each dims the
        // screen and takes the taps: no exchange is under way.
        var away = Fault(SortOrder + 50, "Opponent Away");
        var countdown = Art.Title(away.Root, "Countdown", "", 170, Palette.Gold, 9);
        countdown.Transform.Place(At.Countdown);
        countdown.Wrap = false;
        var reconnecting = Fault(SortOrder + 55, "Reconnecting");
        reconnecting.Text.BindLocalized(EnumLocalizeName.Online_Battle_ReconnectingText);

        var result = ResultPanel();
        var ask = LeavePanel();
        var lost = LostPanel();

        var rulesLayer = Canvas.Create("Online Rules Layer", SortOrder + 80);
        rulesLayer.Covers = true;
        // Up only while the scroll is: an empty covering layer would keep the keys and pads from every panel under it.
        rulesLayer.GameObject.SetActive(false);

        return view.GameObject.AddComponent(new OnlineBattle
        {
            View = view,
            Session = OnlineVisit.Session,
            MyFlag = me.Flag,
            MyName = me.Name,
            MyLamps = me.Lamps,
            TheirFlag = them.Flag,
            TheirName = them.Name,
            TheirLamps = them.Lamps,
            LeaveButton = leave,
            Status = status,
            AwayOverlay = away.Root,
            AwayText = away.Text,
            AwayCountdown = countdown,
            ReconnectingOverlay = reconnecting.Root,
            Result = result,
            Ask = ask,
            Lost = lost,
            Rules = new Template("Online Rules Scroll", parent =>
                RulesScroll.Build(parent ?? rulesLayer.GameObject, EnumLocalizeName.Online_Rules_Title, EnumLocalizeName.Online_Rules_Text, @long: true)),
            RulesLayer = rulesLayer.GameObject,
        });
    }

    private sealed record PlateParts(Image Flag, Text Name, Image[] Lamps);

    private static PlateParts Plate(GameObject parent, string name, Rect flagBox, Rect nameBox, TextAlign align, Vector2[] lampSpots)
    {
        var flag = UiFactory.Image(parent, name + " Flag", null);
        flag.Transform.Place(flagBox);
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        var label = UiFactory.Label(parent, name + " Name", nameBox, "", 58, Palette.Paper, align, FontStyle.Bold);
        label.RichText = false;
        var lamps = new Image[lampSpots.Length];
        for (var i = 0; i < lamps.Length; i++) lamps[i] = Lamp(parent, $"{name} Lamp {i}", lampSpots[i]);
        return new PlateParts(flag, label, lamps);
    }

    private static Image Lamp(GameObject parent, string name, Vector2 at)
    {
        var lamp = TwoPlayerLayout.Lamp(parent, name, at);
        lamp.Transform.LocalScale = new Vector3(At.LampScale, At.LampScale, 1);
        return lamp;
    }

    private sealed record FaultParts(GameObject Root, Text Text);

    private static FaultParts Fault(int sortOrder, string name)
    {
        var root = Canvas.Create(name + " Layer", sortOrder).GameObject;
        var dim = UiFactory.Image(root, "Dim", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.72f));
        dim.Transform.Stretch();
        var text = Art.Title(root, "Text", "", 64, Palette.Paper, 6);
        text.Transform.Place(At.FaultText);
        text.BestFit = true;
        text.RichText = false;
        root.SetActive(false);
        return new FaultParts(root, text);
    }

    // A popup layer: the dim that takes every tap under it, and its panel.
    private static (GameObject Root, GameObject Panel) Popup(string name, int sortOrder, string picture, Rect box)
    {
        var canvas = Canvas.Create(name + " Layer", sortOrder);
        canvas.Covers = true;
        var root = canvas.GameObject;
        UiFactory.Image(root, "Dim", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.72f)).Transform.Stretch();
        var panel = UiFactory.Image(root, "Panel", Art.Get(picture));
        panel.Type = ImageType.Sliced;
        panel.Transform.Place(box);
        return (root, panel.GameObject);
    }

    private static Text Ribbon(GameObject root, Vector2 at, string name)
    {
        var ribbon = Art.Picture(root, name, "UI/Ribbon", at);
        var title = Art.Title(ribbon.GameObject, "Title", "", 64, Palette.Paper, 5);
        title.Transform.Place(At.RibbonTitle);
        title.Transform.Anchor = Vector2.Zero;
        title.BestFit = true;
        return title;
    }

    private static Text Body(GameObject root, Rect box, float size)
    {
        var text = UiFactory.Text(root, "Text", "", size, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        text.Transform.Place(box);
        text.BestFit = true;
        text.MinFontSize = 28;
        text.RichText = false;
        return text;
    }

    private static OnlineLeavePanel LeavePanel()
    {
        var (root, _) = Popup("Online Leave", SortOrder + 70, "UI/PanelSmall", At.LeavePanel);
        Ribbon(root, At.LeaveRibbon, "Ribbon").BindLocalized(EnumLocalizeName.Online_Battle_LeaveTitle);
        var text = Body(root, At.LeaveText, 54);
        var stay = Art.LabelButton(root, "Stay", "UI/ButtonGold", EnumLocalizeName.Online_Battle_StayButton, At.LeaveButtons[0]);
        stay.NavigationFirst = true;
        var rules = Art.LabelButton(root, "Rules", "UI/Button", EnumLocalizeName.Online_Battle_RulesButton, At.LeaveButtons[1]);
        var leave = Art.LabelButton(root, "Leave", "UI/ButtonRed", EnumLocalizeName.Online_Battle_LeaveButton, At.LeaveButtons[2]);
        root.SetActive(false);
        return new OnlineLeavePanel(root, text, stay, rules, leave);
    }

    private static OnlineResultPanel ResultPanel()
    {
        var (root, _) = Popup("Online Result", SortOrder + 60, "UI/Panel", At.ResultPanel);
        var title = Ribbon(root, At.ResultRibbon, "Ribbon");
        var sides = new OnlineResultSide[2];
        for (var i = 0; i < 2; i++)
        {
            var x = At.Columns[i];
            var side = UiFactory.Node(root, i == 0 ? "Me" : "Opponent").GameObject;
            var pose = UiFactory.Image(side, "Pose", null);
            pose.Transform.Place(At.Pose(x));
            pose.PreserveAspect = true;
            pose.RaycastTarget = false;
            var flag = UiFactory.Image(side, "Flag", null);
            flag.Transform.Place(At.Flag(x));
            flag.PreserveAspect = true;
            flag.RaycastTarget = false;
            var name = UiFactory.Label(side, "Name", At.Name(x), "", 46, Palette.Ink, TextAlign.Left, FontStyle.Bold);
            name.RichText = false;
            var wins = Art.TitleLabel(side, "Wins", At.Wins(x), "", 130, Palette.Gold, 8);
            var best = UiFactory.Label(side, "Best", At.Best(x), "", 40, Palette.Ink, TextAlign.Center, FontStyle.Bold);
            sides[i] = new OnlineResultSide(pose, flag, name, wins, best);
        }
        Art.TitleLabel(root, "Dash", At.ScoreDash, "–", 110, Palette.Paper, 8);
        var note = Body(root, At.ResultNote, 44);
        var rematch = Art.LabelButton(root, "Rematch", "UI/ButtonGold", EnumLocalizeName.Online_Battle_RematchButton, At.ResultButtons[0]);
        rematch.NavigationFirst = true;
        var leave = Art.LabelButton(root, "Leave", "UI/Button", EnumLocalizeName.Online_Battle_LeaveButton, At.ResultButtons[1]);
        root.SetActive(false);
        return new OnlineResultPanel(root, title, sides, note, rematch, leave);
    }

    private static OnlineLostPanel LostPanel()
    {
        var (root, _) = Popup("Online Lost", SortOrder + 90, "UI/PanelSmall", At.LostPanel);
        Ribbon(root, At.LostRibbon, "Ribbon").BindLocalized(EnumLocalizeName.Online_Battle_LostTitle);
        var text = Body(root, At.LostText, 54);
        var menu = Art.LabelButton(root, "Main Menu", "UI/ButtonGold", EnumLocalizeName.Battle_Paused_MainMenuButton, At.LostButton);
        menu.NavigationFirst = true;
        root.SetActive(false);
        return new OnlineLostPanel(root, text, menu);
    }
}
