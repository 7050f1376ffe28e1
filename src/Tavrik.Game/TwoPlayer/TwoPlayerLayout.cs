using Game.Infra.Localize;
using Game.Scenes;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// Lays out the two-player screen: the screen split at y = 960, player 1's half below and player 2's
/// half above turned 180 degrees so that it reads from the far end (upright in the desk layout, for two
/// players side by side). Each half has its own stage, its
/// fighter in front with the other's copy opposite, its win lamps, hint and ready mark, early-tap
/// marks, result text, fighter picker and result panel.
/// </summary>
public static class TwoPlayerLayout
{
    /// <summary>The ground line inside a half (0 at the split, 960 at the player's own edge).</summary>
    public const float Ground = 800;

    // Where the parts stand. The split and the desk-layout switch are on the 1080 × 1920 screen; the
    // rest is inside a 1080 × 960 half, read from the half's own top-left (its player's far side):
    // boxes from the top-left corner, points the centres of pictures at their own size or of spots.
    private static class At
    {
        public static readonly Rect Split = Layout.Centered(540, 960, 1080, 28);
        public static readonly Rect DeskSwitch = Layout.Centered(540, 960, 560, 100);
        public static readonly Rect LowerHalf = new(0, 960, 1080, 960), UpperHalf = new(0, 0, 1080, 960);
        public static readonly Rect Half = new(0, 0, 1080, 960);
        // The stage: resting, off to the right before it slides in, and nudged down by a strike; its
        // picture's ground line (y 1150 of 1920) on the half's.
        public static readonly Vector2 StageRest = new(540, 480), StageOff = new(540 + 1100, 480), StageStruck = new(540, 492);
        public static readonly Rect StagePicture = Layout.Centered(540, Ground - 1150 + 960, 1080, 1920);
        // The fighters on the ground line (their spots are in FighterSpots), the copy opposite mirrored;
        // struck down, a half's own fighter falls back to x 140 and the copy as far the other way.
        public const float DownX = 140;
        public static readonly Vector2 Shadow = FighterSpots.LeftStanding(Ground) + new Vector2(0, 4), CopyShadow = FighterSpots.RightStanding(Ground) + new Vector2(0, 4);
        // The middle of the half's sky, where the versus mark, the draw and early-tap marks and the ready hint stand.
        public static readonly Vector2 Mark = new(540, 470), VersusStart = new(-300, 470);
        // The win lamps with the player's tag beside them, and the early-tap counter in the other corner.
        public static readonly Rect[] Lamps = Layout.Row(new Rect(30, 26, 240, 120), 2, itemWidth: 120);
        public static readonly Vector2 LampLit = new(55, 55); // in the lamp
        public static readonly Rect Tag = Layout.Centered(320, 86, 140, 90);
        public static readonly Rect MissCounter = Layout.Centered(990, 86, 120, 120);
        public static readonly Vector2 MissCounterMark = new(60, 60); // in the counter
        // The exchange's result in the band of sky above the fighters' heads, right of the lamps and the
        // tag and left of the early-tap counter; the winning time under it (in the result's own box).
        public static readonly Rect Result = new(400, 8, 510, 132);
        public static readonly Rect ResultTime = new(-20, 126, 550, 62);
        // The ready hint: a band across the sky with the tapping finger and the text; the seal once ready.
        public static readonly Rect HintBand = Layout.Centered(540, 470, 1080, 280);
        public static readonly Vector2 HintFinger = new(120, 470);
        public static readonly Rect HintText = Layout.Centered(590, 470, 860, 220);
        public static readonly Rect ReadyText = Layout.Centered(160, 160, 230, 120); // in the seal
        // The match's result panel: ribbon and text, the fighter's pose, the time, play again and exit.
        public static readonly Rect ResultPanel = Layout.Centered(540, 500, 960, 700);
        public static readonly Vector2 ResultRibbon = new(480, 40); // in the panel, as the rest below
        public static readonly Rect ResultRibbonText = Layout.Centered(410, 73, 520, 90); // in the ribbon
        public static readonly Rect ResultPose = Layout.Centered(250, 330, 340, 340);
        public static readonly Rect TimeLabel = Layout.Centered(680, 220, 420, 110), Time = Layout.Centered(680, 360, 420, 150);
        public static readonly Rect[] ResultButtons = Layout.Row(new Rect(0, 525, 960, 130), [400, 400], spacing: 20, Align.Center);
        public static readonly Rect ResultReady = Layout.Centered(540, 480, 900, 200);
    }

    public sealed record Parts(TwoPlayerBattleView View, GameObject[] Miss, GameObject[] MissCounters, GameObject[] DrawMarks);

    public static Parts Build(GameObject parent)
    {
        var root = new GameObject("Two Player View", parent);
        root.Transform.Stretch();

        // The two stages, each a panel that slides in.
        var stage1 = Half(root, "Player 1 Stage", EnumPlayerSide.Player);
        var stage2 = Half(root, "Player 2 Stage", EnumPlayerSide.Enemy);
        var (bg1, bgSpots1) = Stage(stage1);
        var (bg2, bgSpots2) = Stage(stage2);
        var split = UiFactory.Image(root, "Split", null, Palette.Ink);
        split.Transform.Place(At.Split);
        split.RaycastTarget = false;

        // The fighters: the battle screen's two and the two copies, under one spawner.
        var fighters = new GameObject("Two Player Fighters", root);
        fighters.Transform.Stretch();
        var playerContainer = new GameObject("Player 1 Half Fighters", fighters).Transform.Stretch();
        var enemyContainer = new GameObject("Player 2 Half Fighters", fighters).Transform.Stretch();
        var spawner = fighters.AddComponent(new BattleCharacter
        {
            characters = FighterTemplates.All(),
            playerPosition = playerContainer.GameObject,
            enemyPosition = enemyContainer.GameObject,
        });

        var front1 = Front(Half(root, "Player 1 Front", EnumPlayerSide.Player), EnumPlayerSide.Player);
        var front2 = Front(Half(root, "Player 2 Front", EnumPlayerSide.Enemy), EnumPlayerSide.Enemy);

        // The end-of-match overlay with both result panels.
        var resultOverlay = new GameObject("Two Player Result", root);
        resultOverlay.Transform.Stretch();
        var resultGroup = resultOverlay.AddComponent<CanvasGroup>();
        var dim = UiFactory.Image(resultOverlay, "Dim", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.6f));
        dim.Transform.Stretch();
        var result1 = ResultPanel(Half(resultOverlay, "Player 1 Result", EnumPlayerSide.Player));
        var result2 = ResultPanel(Half(resultOverlay, "Player 2 Result", EnumPlayerSide.Enemy));

        // The fighter choice.
        var choiceObject = new GameObject("Two Player Choice", root);
        choiceObject.Transform.Stretch();
        var shade = UiFactory.Image(choiceObject, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.5f));
        shade.Transform.Stretch();
        var (select1, hint1) = Picker(Half(choiceObject, "Player 1 Picker", EnumPlayerSide.Player), EnumPlayerSide.Player);
        var (select2, hint2) = Picker(Half(choiceObject, "Player 2 Picker", EnumPlayerSide.Enemy), EnumPlayerSide.Enemy);
        // On the split between the pickers: the desk layout, for two players side by side.
        var desk = Art.LabelButton(choiceObject, "Desk Layout", "UI/Button", "", At.DeskSwitch.Center.X, At.DeskSwitch.Center.Y, At.DeskSwitch.Width, At.DeskSwitch.Height, 40);
        desk.GameObject.AddComponent(new DeskLayoutToggle { Switch = desk, Label = desk.GetComponentInChildren<Text>()! });
        var choice = choiceObject.AddComponent(new TwoPlayerCharacterChoice
        {
            _characterSelects = [select1, select2],
            _twoPlayerHintTexts = [hint1, hint2],
        });

        var view = root.AddComponent(new TwoPlayerBattleView
        {
            _player1Background = bg1,
            _player1BackgroundPositions = bgSpots1,
            _player2BackgroundPositions = bgSpots2,
            _player2Background = bg2,
            _playerPositions = front1.Own,
            _playerEnemyPositions = front1.Copy,
            _player2Positions = front2.Own,
            _player2EnemyPositions = front2.Copy,
            _playerContainer = playerContainer,
            _enemyContainer = enemyContainer,
            _battleCharacter = spawner,
            _versusContainer = [front1.Versus, front2.Versus],
            _player1versusContainerPositions = front1.VersusSpots,
            _player2versusContainerPositions = front2.VersusSpots,
            _resultGameContainer = resultGroup,
            _twoPlayerResult = [result1, result2],
            _twoPlayerHintContainer = [front1.HintLayer, front2.HintLayer],
            _twoPlayerHintTexts = [front1.HintText, front2.HintText],
            _twoPlayerHintTextsContainer = [front1.HintHolder, front2.HintHolder],
            _twoPlayerReadyStates = [front1.Ready, front2.Ready],
            _player1WinIndicator = front1.Lamps,
            _player2WinIndicator = front2.Lamps,
            _winLoseResult = [front1.Result, front2.Result],
            _twoPlayerCharacterChoice = choice,
            _drawMarks = [front1.Draw, front2.Draw],
        });

        resultOverlay.SetActive(false);
        choice.Hide();
        return new Parts(view, [front1.Miss, front2.Miss], [front1.MissCounter, front2.MissCounter], [front1.Draw, front2.Draw]);
    }

    // A 1080 × 960 half; player 2's is turned about its centre so that its top faces the split as well
    // (or, in the desk layout, stands upright above player 1's).
    private static GameObject Half(GameObject parent, string name, EnumPlayerSide side)
    {
        var half = UiFactory.Node(parent, name).Place(side == EnumPlayerSide.Player ? At.LowerHalf : At.UpperHalf);
        // Turned to the far end of a table, or upright with the desk layout.
        if (side == EnumPlayerSide.Enemy) half.GameObject.AddComponent<FarSideTurn>();
        return half.GameObject;
    }

    private static (RectTransform Panel, RectTransform[] Spots) Stage(GameObject half)
    {
        var panel = UiFactory.Node(half, "Background").Place(At.Half);
        panel.GameObject.AddComponent<RectMask>();
        var picture = UiFactory.Image(panel.GameObject, "Stage", Art.Get("Stage/Background"));
        picture.RaycastTarget = false;
        picture.Transform.Place(At.StagePicture);
        RectTransform[] spots =
        [
            Spot(half, "Background Off", At.StageOff), Spot(half, "Background Rest", At.StageRest),
            Spot(half, "Background Strike", At.StageStruck),
        ];
        Art.Picture(half, "Shadow", "Stage/GroundShadow", At.Shadow).Alpha = 0.9f;
        Art.Picture(half, "Copy Shadow", "Stage/GroundShadow", At.CopyShadow).Alpha = 0.9f;
        return (panel, spots);
    }

    private sealed record FrontParts(
        RectTransform[] Own, RectTransform[] Copy, GameObject Versus, RectTransform[] VersusSpots, Image[] Lamps,
        GameObject Miss, GameObject MissCounter, GameObject Draw, Text Result,
        CanvasGroup HintLayer, GameObject HintHolder, Text HintText, GameObject Ready);

    private static FrontParts Front(GameObject half, EnumPlayerSide side)
    {
        var spots = new GameObject("Spots", half);
        spots.Transform.Stretch();
        var (own, copy) = FighterSpots.Build(spots, Ground, At.DownX, "", "Copy", turnRight: true);

        var versus = Art.Picture(half, "Versus", "Stage/VersusMark", At.Mark);
        versus.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        versus.GameObject.SetActive(false);
        RectTransform[] versusSpots = [Spot(half, "Versus Start", At.VersusStart), Spot(half, "Versus End", At.Mark)];

        // The win lamps, with the player's tag beside them.
        var lampGroup = UiFactory.Node(half, "Lamps", 0, 0, At.Half.Width, At.Half.Height);
        lampGroup.Anchor = Vector2.Zero;
        lampGroup.Pivot = Vector2.Zero;
        var lamps = new Image[2];
        for (var i = 0; i < 2; i++) lamps[i] = Lamp(lampGroup.GameObject, "Lamp " + i, At.Lamps[i].Center);
        var tag = Art.Title(lampGroup.GameObject, "Tag", side == EnumPlayerSide.Player ? "1P" : "2P", 64, Palette.Gold, 6);
        tag.Transform.Place(At.Tag);

        var missHolder = UiFactory.Node(half, "Miss Counter").Place(At.MissCounter);
        var missCounter = Art.Picture(missHolder.GameObject, "Counter", "Stage/EarlyTap", At.MissCounterMark);
        missCounter.Transform.LocalScale = new Vector3(0.28f, 0.28f, 1);
        missHolder.GameObject.SetActive(false);

        var draw = Art.Picture(half, "Draw Mark", "Stage/SlashCross", At.Mark);
        draw.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        draw.GameObject.SetActive(false);
        var miss = Art.Picture(half, "Early Tap", "Stage/EarlyTap", At.Mark);
        miss.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        miss.GameObject.SetActive(false);

        var result = Art.TitleLabel(half, "Exchange Result", At.Result, "", 130, TwoPlayerBattleView.WinColor, 10);
        result.Transform.LocalScale = Vector3.Zero;
        // Under the word, the winning time and whose it is (or why the exchange was lost).
        var time = Art.TitleLabel(result.GameObject, TwoPlayerBattleView.ExchangeTimeName, At.ResultTime, "", 54, Palette.Paper, 6);
        result.GameObject.SetActive(false);

        // The ready hint: a dark band with a tapping finger and the pulsing text, and the seal once ready.
        var hintLayer = new GameObject("Hint", half);
        hintLayer.Transform.Stretch();
        var hintGroup = hintLayer.AddComponent<CanvasGroup>();
        hintGroup.Alpha = 0;
        hintGroup.BlocksRaycasts = false;
        var band = UiFactory.Image(hintLayer, "Band", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.6f));
        band.Transform.Place(At.HintBand);
        band.RaycastTarget = false;
        var holder = new GameObject("Hint Text", hintLayer);
        holder.Transform.Stretch();
        Art.Picture(holder, "Tap", "UI/IconTap", At.HintFinger);
        var hintText = Art.Title(holder, "Text", "", 64, Palette.Paper, 6);
        hintText.Transform.Place(At.HintText);
        hintText.BestFit = true;
        hintText.BindLocalized(side == EnumPlayerSide.Player ? EnumLocalizeName.Battle_P1_Hint : EnumLocalizeName.Battle_P2_Hint);
        hintText.Color = hintText.Color.WithAlpha(0);
        var ready = Art.Picture(hintLayer, "Ready", "UI/ReadyMark", At.Mark);
        var readyText = Art.TitleLabel(ready.GameObject, "Text", At.ReadyText, "", 60, Palette.Paper, 5);
        readyText.Transform.LocalRotation = new Vector3(0, 0, -8);
        readyText.BindLocalized(EnumLocalizeName.Battle_2P_ReadyButton);
        ready.GameObject.SetActive(false);

        return new FrontParts(own, copy, versus.GameObject, versusSpots, lamps, miss.GameObject, missCounter.GameObject,
            draw.GameObject, result, hintGroup, holder, hintText, ready.GameObject);
    }

    /// <summary>A win lamp centred on <paramref name="at"/>: grey while unlit, the lit lantern over it once won (the online duel's too).</summary>
    public static Image Lamp(GameObject parent, string name, Vector2 at)
    {
        var lamp = Art.Picture(parent, name, "UI/LampOff", at);
        lamp.Color = TwoPlayerBattleView.LampOff;
        var lit = Art.Picture(lamp.GameObject, "Lit", "UI/LampOn", At.LampLit);
        lit.GameObject.SetActive(false);
        lamp.GameObject.AddComponent(new WinLamp { lamp = lamp, lit = lit.GameObject });
        return lamp;
    }

    private static TwoPlayerResult ResultPanel(GameObject half)
    {
        var body = UiFactory.Image(half, "Panel", Art.Get("UI/PanelSmall"));
        body.Type = ImageType.Sliced;
        body.Transform.Place(At.ResultPanel);
        var b = body.GameObject;
        var ribbon = Art.Picture(b, "Ribbon", "UI/Ribbon", At.ResultRibbon);
        var resultText = Art.TitleLabel(ribbon.GameObject, "Result", At.ResultRibbonText, "", 72, Palette.Paper, 6);

        var poses = UiFactory.Node(b, "Poses").Place(At.ResultPose);
        var wins = new Image[Enum.GetValues<EnumCharacter>().Length];
        var loses = new Image[wins.Length];
        foreach (var character in Enum.GetValues<EnumCharacter>())
        {
            wins[(int)character] = Pose(poses.GameObject, character, "Attack");
            loses[(int)character] = Pose(poses.GameObject, character, "Lose");
        }

        var label = UiFactory.Text(b, "Time Label", "", 40, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        label.BindLocalized(EnumLocalizeName.Battle_2P_AttackTimeText);
        label.Transform.Place(At.TimeLabel);
        var time = Art.TitleLabel(b, "Time", At.Time, "", 120, Palette.SignalRed, 6);

        var ok = Art.LabelButton(b, "OK", "UI/ButtonGold", EnumLocalizeName.Battle_2P_PlayAgainText, At.ResultButtons[0], 52);
        var exit = Art.LabelButton(b, "Exit", "UI/Button", EnumLocalizeName.Battle_2P_ExitButton, At.ResultButtons[1], 52);

        var readyText = Art.Title(half, "Ready", "", 120, Palette.Gold, 8);
        readyText.Transform.Place(At.ResultReady);
        readyText.BindLocalized(EnumLocalizeName.Battle_2P_ReadyButton);

        var panel = half.AddComponent(new TwoPlayerResult
        {
            _readyStateText = readyText,
            _resultText = resultText,
            _okButton = ok,
            _exitButton = exit,
            _timeText = time,
            _characterWinSprites = wins,
            _characterLoseSprites = loses,
            _resultContainer = b,
        });
        readyText.GameObject.SetActive(false);
        return panel;
    }

    private static Image Pose(GameObject parent, EnumCharacter character, string pose)
    {
        var image = UiFactory.Image(parent, $"{character} {pose}", Art.Get($"Fighters/{character}/{pose}"));
        image.Transform.Stretch();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image;
    }

    public const float OwnMarkerSize = 172, OtherMarkerSize = 152, OtherMarkerAlpha = 0.55f;

    private static Image Marker(GameObject grid, EnumPlayerSide player, float size, float alpha)
    {
        var colour = player == EnumPlayerSide.Player ? Palette.Gold : Palette.SignalRed;
        // A ring around the round icon, in the player's colour.
        var marker = UiFactory.Image(grid, player == EnumPlayerSide.Player ? "Player 1 Marker" : "Player 2 Marker", Art.Get("UI/CountdownRing"), colour.WithAlpha(alpha));
        marker.PreserveAspect = true;
        marker.Transform.Place(0, 0, size, size);
        marker.RaycastTarget = false;
        return marker;
    }

    // Where a fighter picker's parts stand: its panel in the half (1080 × 960), the rest inside the
    // panel (1040 × 920); boxes from the top-left corner, y downwards.
    private static class PickerAt
    {
        public static readonly Rect Panel = Layout.Centered(540, 480, 1040, 920);
        public static readonly Rect Tag = Layout.Centered(130, 110, 140, 100);
        public static readonly Rect Hint = Layout.Centered(540, 110, 600, 110);
        // The chosen fighter's show-off picture, drawn at under a quarter of its size, between the
        // title and the grid.
        public static readonly Rect ShowOff = Layout.Centered(250, 335, 900, 1100);
        public const float ShowOffScale = 0.23f;
        public static readonly Rect Name = Layout.Centered(690, 240, 580, 90);
        public static readonly Rect CountDown = Layout.Centered(690, 380, 300, 170);
        // The fighter grid, centred on the paper: six to the top row and the rest centred under them,
        // in cells 140 wide and 150 tall; each round icon in the middle of its cell.
        public static readonly Rect[] Fighters = FighterGrid(new Rect(540 - 3 * 140, 505, 6 * 140, 2 * 150), Enum.GetValues<EnumCharacter>().Length);
        public static readonly Vector2 Icon = new(128, 128);

        private static Rect[] FighterGrid(Rect area, int count)
        {
            var rows = Layout.Column(area, 2, itemHeight: 150);
            return [.. Layout.Row(rows[0], 6, itemWidth: 140, align: Align.Center), .. Layout.Row(rows[1], count - 6, itemWidth: 140, align: Align.Center)];
        }
    }

    private static (CharacterSelect Select, Text Hint) Picker(GameObject half, EnumPlayerSide side)
    {
        var content = UiFactory.Image(half, "Content", Art.Get("UI/Panel"));
        content.Type = ImageType.Sliced;
        content.Transform.Place(PickerAt.Panel);
        var c = content.GameObject;
        // It slides up from below the half.
        var panelCentre = PickerAt.Panel.Center;
        RectTransform[] slide = [UiFactory.Node(half, "Content Start", panelCentre.X, panelCentre.Y + 960), UiFactory.Node(half, "Content End", panelCentre.X, panelCentre.Y)];

        var mine = side == EnumPlayerSide.Player ? Palette.Gold : Palette.SignalRed;
        var tag = Art.Title(c, "Tag", side == EnumPlayerSide.Player ? "1P" : "2P", 72, mine, 6);
        tag.Transform.Place(PickerAt.Tag);
        var hint = UiFactory.Text(c, "Hint", "", 42, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        hint.BindLocalized(EnumLocalizeName.Battle_2P_ChooseFighterText);
        hint.Transform.Place(PickerAt.Hint);
        hint.BestFit = true;

        // The chosen fighter stands between the title and the grid, clear of both.
        var showOffHolder = UiFactory.Node(c, "Show-off").Place(PickerAt.ShowOff);
        showOffHolder.LocalScale = new Vector3(PickerAt.ShowOffScale, PickerAt.ShowOffScale, 1);
        var showOff = UiFactory.Image(showOffHolder.GameObject, "Picture", null);
        showOff.Transform.Place(new Rect(0, 0, PickerAt.ShowOff.Width, PickerAt.ShowOff.Height));
        showOff.PreserveAspect = true;
        showOff.RaycastTarget = false;

        var name = UiFactory.Label(c, "Name", PickerAt.Name, "", 58, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        var countDown = Art.Title(c, "Count Down", "", 150, Palette.SignalRed, 8);
        countDown.Transform.Place(PickerAt.CountDown);
        countDown.Wrap = false;

        var grid = new GameObject("Grid", c);
        grid.Transform.Stretch();
        // This panel's own player's marker is the one that reads as "mine": the wider frame in full
        // colour; the other player's is a narrower, faded frame drawn inside it.
        var other = side == EnumPlayerSide.Player ? EnumPlayerSide.Enemy : EnumPlayerSide.Player;
        var ownMarker = Marker(grid, side, OwnMarkerSize, 1f);
        var otherMarker = Marker(grid, other, OtherMarkerSize, OtherMarkerAlpha);
        var (p1Marker, p2Marker) = side == EnumPlayerSide.Player ? (ownMarker, otherMarker) : (otherMarker, ownMarker);

        var characters = Enum.GetValues<EnumCharacter>();
        var icons = new Image[characters.Length];
        var tints = new Image[characters.Length];
        var showOffs = new Sprite?[characters.Length];
        foreach (var character in characters)
        {
            var i = (int)character;
            var cell = PickerAt.Fighters[i];
            var picture = Art.Get($"Fighters/{character}/Icon");
            var icon = UiFactory.Image(grid, character.ToString(), picture, Color.White);
            icon.Transform.Place(cell.Aligned(PickerAt.Icon));
            icon.PreserveAspect = true;
            // Each player moves their own marker with their own keys or pad, not the shared focus.
            icon.AddComponent<Button>().Navigable = false;
            // The icon's own shape darkens a locked fighter, so the shade is round like the icon.
            var tint = UiFactory.Image(icon.GameObject, "Tint", picture, CharacterSelect.LockedTint);
            tint.PreserveAspect = true;
            tint.Transform.Stretch();
            tint.RaycastTarget = false;
            icons[i] = icon;
            tints[i] = tint;
            showOffs[i] = Art.Get($"Fighters/{character}/ShowOff");
        }

        var select = half.AddComponent(new CharacterSelect
        {
            _playerChoices = [p1Marker.Transform, p2Marker.Transform],
            _characterImages = icons,
            _characterTints = tints,
            _showOffSprites = showOffs,
            _content = content.Transform,
            _contentPositions = slide,
            _showOffImage = showOff,
            _characterName = name,
            _countDown = countDown,
            _playerSide = side,
        });
        return (select, hint);
    }

    private static RectTransform Spot(GameObject parent, string name, Vector2 at) => UiFactory.Node(parent, name, at.X, at.Y);
}
