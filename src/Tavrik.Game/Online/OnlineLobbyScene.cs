/*
 * Builds the online lobby's screen in code and hands it to the component that runs it. Build makes
 * the sound and a canvas layer, lays the backdrop and board, then six full-screen pages on top of
 * one another, placing their parts from the nested table of rectangles. The finished controls go
 * into an OnlineLobbyView, which shows one page at a time, and the view and sound into an
 * OnlineLobby, whose Start fills in the names and pictures left empty here. Bob is a small
 * component of its own that sways the fighter on the wait page.
 */
using Game.Infra.Localize;
using Game.Scripts.Online;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Online;

namespace Game.Scenes;

/// <summary>
/// Lays out scene 2, the online lobby: the dusk stage under a wooden board with the title on its
/// ribbon, one page of the board at a time (the choice, a wait, a room's code, the code entry, the
/// match made, a message) and the round back control under it.
/// </summary>
public static class OnlineLobbyScene
{
    // Where the lobby's parts stand on the 1080 × 1920 screen, y downwards; inside a page, the same
    // screen coordinates (the pages fill the screen).
    private static class At
    {
        /// <summary>
        /// Covers x 60 to 1020 and y 330 to 1650. The page parts are placed inside it, while the
        /// reconnecting line (down to y 240) and the back control (from y 1685) stay clear of it.
        /// </summary>
        public static readonly Rect Board = Layout.Centered(540, 990, 960, 1320);
        public const float RibbonY = 350;
        public static readonly Rect Reconnecting = Layout.Centered(540, 205, 900, 70);
        public static readonly Rect Back = Layout.Centered(540, 1770, 170, 170);

        // The choice.
        public static readonly Rect PlayerRow = Layout.Centered(540, 495, 760, 100);
        public static readonly Rect PlayerFlag = Layout.Centered(230, 495, 88, 66);
        /// <summary>
        /// Given by its corner and size, unlike its neighbours, which are given by their centre. It
        /// starts at x 300, 26 to the right of the flag's edge (230 + 88 / 2 = 274), so a wider
        /// flag needs this moved too.
        /// </summary>
        public static readonly Rect PlayerName = new(300, 462, 560, 62);
        public static readonly Rect FighterCaption = Layout.Centered(540, 590, 760, 56);
        public static readonly Rect FighterSeal = Layout.Centered(540, 760, 260, 260);
        public static readonly Rect Fighter = Layout.Centered(540, 755, 230, 230);
        public static readonly Rect PreviousFighter = Layout.Centered(300, 760, 140, 140);
        public static readonly Rect NextFighter = Layout.Centered(780, 760, 140, 140);
        public static readonly Rect FighterName = Layout.Centered(540, 930, 700, 64);
        /// <summary>
        /// Three buttons of 150 with two gaps of 20 take 490 of the 500 high area. A fourth way
        /// needs lower buttons or a taller area. The order is that of Build: friend, join, quick.
        /// </summary>
        public static readonly Rect[] Ways = Layout.Column(new Rect(210, 1030, 660, 500), 3, itemHeight: 150, spacing: 20);

        // A wait.
        public static readonly Rect WaitTitle = Layout.Centered(540, 560, 780, 200);
        public static readonly Rect WaitFighter = Layout.Centered(540, 900, 420, 420);
        public static readonly Rect WaitElapsed = Layout.Centered(540, 1180, 700, 70);
        /// <summary>
        /// Used by both the wait and the room. JoinGo and MessageBack repeat the same numbers, so
        /// the bottom button keeps its place from page to page; move them together.
        /// </summary>
        public static readonly Rect Cancel = Layout.Centered(540, 1420, 560, 150);

        // A room.
        public static readonly Rect RoomCaption = Layout.Centered(540, 540, 760, 64);
        public static readonly Rect RoomCodeBox = Layout.Centered(540, 720, 800, 230);
        public static readonly Rect CodeText = Layout.Centered(540, 712, 760, 200);
        public static readonly Rect RoomHint = Layout.Centered(540, 960, 780, 180);
        public static readonly Rect RoomTime = Layout.Centered(540, 1150, 760, 70);

        // The code entry.
        public static readonly Rect JoinCaption = Layout.Centered(540, 510, 760, 64);
        /// <summary>
        /// One cell for each character of a code. Six cells fill the row exactly: 6 × 115 + 5 × 18
        /// = 780. A longer code would need narrower cells or gaps.
        /// </summary>
        public static readonly Rect[] Cells = Layout.Row(new Rect(150, 570, 780, 150), RoomCode.Length, itemWidth: 115, spacing: 18, Align.Center);
        public static readonly Rect CodeHint = Layout.Centered(540, 800, 800, 110);
        /// <summary>
        /// Eight keys to a row, the extra one being erase. A row is 8 × 90 + 7 × 10 = 790 wide.
        /// Four rows end at 880 + 4 × 90 + 3 × 12 = 1276; a fifth would reach 1378 and run into the
        /// Join button, which begins at 1345, so there is room for 32 keys.
        /// </summary>
        public static readonly Rect[] Keys = Layout.Grid(new Vector2(150, 880), 8, RoomCode.Alphabet.Length + 1, new Vector2(90, 90), new Vector2(10, 12));
        public static readonly Rect JoinGo = Layout.Centered(540, 1420, 560, 150);

        // Matched.
        public static readonly Rect MatchedTitle = Layout.Centered(540, 520, 800, 90);
        /// <summary>
        /// In this and the other Matched arrays, index 0 is the player on the left and 1 the
        /// opponent on the right, mirrored about x 540.
        /// </summary>
        public static readonly Rect[] MatchedFighters = [Layout.Centered(320, 820, 380, 380), Layout.Centered(760, 820, 380, 380)];
        public static readonly Rect Versus = Layout.Centered(540, 840, 200, 200);
        public static readonly Rect[] MatchedFighterNames = [Layout.Centered(320, 1040, 400, 56), Layout.Centered(760, 1040, 400, 56)];
        public static readonly Rect[] MatchedFlags = [Layout.Centered(320, 1140, 120, 90), Layout.Centered(760, 1140, 120, 90)];
        public static readonly Rect[] MatchedNames = [Layout.Centered(320, 1240, 400, 70), Layout.Centered(760, 1240, 400, 70)];
        public static readonly Rect MatchedReady = Layout.Centered(540, 1420, 800, 80);

        // A message.
        public static readonly Rect Message = Layout.Centered(540, 830, 780, 620);
        public static readonly Rect MessageRetry = Layout.Centered(540, 1250, 560, 150);
        public static readonly Rect MessageBack = Layout.Centered(540, 1420, 560, 150);
    }

    /// <summary>
    /// Creates the whole scene and returns its lobby component. Later siblings are drawn over
    /// earlier ones, so the order of creation below is also the order of the layers.
    /// </summary>
    public static OnlineLobby Build()
    {
        var sound = SoundScene.Build();
        var layer = Canvas.Create("Online Lobby Layer", 0).GameObject;
        UiFactory.Image(layer, "Background", Art.Get("Stage/Background")).Transform.Stretch();
        UiFactory.Image(layer, "Panel", Art.Get("UI/Panel")).Transform.Place(At.Board);
        var ribbon = UiFactory.Image(layer, "Ribbon", Art.Get("UI/Ribbon"));
        // A picture that is only decoration is taken out of pointer hits, here and below, so that
        // it does not catch a press meant for a control.
        ribbon.RaycastTarget = false;
        ribbon.Transform.Place(540, At.RibbonY, 820, 170);
        // Measured from the ribbon's own corner, not the screen's: 410 is half the ribbon's width
        // of 820. Change the two together.
        Art.TitleLabel(ribbon.GameObject, "Title", Layout.Centered(410, 73, 560, 80), EnumLocalizeName.Online_TitleText, 66, Palette.Paper, 5);
        var reconnecting = Art.TitleLabel(layer, "Reconnecting", At.Reconnecting, EnumLocalizeName.Online_ReconnectingText, 50, Palette.Gold, 5);
        // Hidden until the session reports that it is reconnecting. It belongs to the layer and
        // not to a page, so it can appear over whichever page is open.
        reconnecting.GameObject.SetActive(false);

        // ---- the choice ----
        var home = Page(layer, "Home Page");
        // Who the opponent will see: the player's flag and name on a strip of their own.
        var row = UiFactory.Image(home, "Player Row", Art.Get("UI/Row"));
        row.RaycastTarget = false;
        row.Transform.Place(At.PlayerRow);
        // Made without a picture: the lobby's Start passes the player's name and country to the
        // view, and does so again after the profile popup.
        var flag = UiFactory.Image(home, "Player Flag", null);
        flag.RaycastTarget = false;
        flag.Transform.Place(At.PlayerFlag);
        var playerName = UiFactory.Label(home, "Player Name", At.PlayerName, "", 50, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        Caption(home, "Fighter Caption", At.FighterCaption, EnumLocalizeName.Online_FighterText);
        var seal = UiFactory.Image(home, "Fighter Seal", Art.Get("UI/ButtonRound"), Palette.Gold);
        seal.RaycastTarget = false;
        seal.Transform.Place(At.FighterSeal);
        var fighter = UiFactory.Image(home, "Fighter", null);
        fighter.RaycastTarget = false;
        fighter.Transform.Place(At.Fighter);
        var previous = Art.RoundButton(home, "Previous Fighter", "UI/IconBack", At.PreviousFighter);
        var next = Art.RoundButton(home, "Next Fighter", "UI/IconBack", At.NextFighter);
        // There is one arrow picture, pointing back, so the next arrow is the same one mirrored.
        // This relies on RoundButton naming its child "Icon"; under another name the lookup gives
        // null and the build fails here.
        next.GameObject.Find("Icon")!.GetComponent<Image>()!.FlipX = true;
        var fighterName = UiFactory.Label(home, "Fighter Name", At.FighterName, "", 54, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        var friend = Art.LabelButton(home, "Duel a Friend", "UI/ButtonGold", EnumLocalizeName.Online_FriendButton, At.Ways[0], 56);
        // Marks where key or pad navigation begins on this page. Each page with controls marks
        // one; the matched page has none to mark.
        friend.NavigationFirst = true;
        var join = Art.LabelButton(home, "Join by Code", "UI/Button", EnumLocalizeName.Online_JoinButton, At.Ways[1], 56);
        var quick = Art.LabelButton(home, "Quick Match", "UI/Button", EnumLocalizeName.Online_QuickButton, At.Ways[2], 56);

        // ---- a wait ----
        var wait = Page(layer, "Wait Page");
        var waitTitle = UiFactory.Text(wait, "Wait Title", "", 64, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        waitTitle.Transform.Place(At.WaitTitle);
        var waitFighter = UiFactory.Image(wait, "Wait Fighter", null);
        waitFighter.RaycastTarget = false;
        waitFighter.Transform.Place(At.WaitFighter);
        // The sway of 14 either way keeps the picture between y 676 and 1124, clear of the title
        // above (to 660) and the time below (from 1145).
        waitFighter.GameObject.AddComponent(new Bob { Height = 14, Period = 1.6f });
        // Gets text only during a quick match, when the lobby's Update refreshes it; for the other
        // waits the lobby passes an empty string.
        var waitElapsed = UiFactory.Label(wait, "Wait Elapsed", At.WaitElapsed, "", 56, OnlineLobbyView.HintColor, TextAlign.Center, FontStyle.Bold);
        var waitCancel = Art.LabelButton(wait, "Cancel", "UI/ButtonRed", EnumLocalizeName.Online_CancelButton, At.Cancel, 56);
        waitCancel.NavigationFirst = true;

        // ---- a room of one's own ----
        var room = Page(layer, "Room Page");
        Caption(room, "Room Caption", At.RoomCaption, EnumLocalizeName.Online_RoomCodeText);
        UiFactory.Image(room, "Code Box", Art.Get("UI/InputBox")).Transform.Place(At.RoomCodeBox);
        // Stays empty while the service is still being asked for a room: MakeRoom first shows the
        // page with a null code and fills it in when the answer comes.
        var roomCode = UiFactory.Label(room, "Room Code", At.CodeText, "", 150, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        var roomHint = UiFactory.Text(room, "Room Hint", "", 44, OnlineLobbyView.HintColor, TextAlign.Center);
        roomHint.BindLocalized(EnumLocalizeName.Online_RoomHintText);
        roomHint.Transform.Place(At.RoomHint);
        var roomTime = UiFactory.Label(room, "Room Time", At.RoomTime, "", 52, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        var roomCancel = Art.LabelButton(room, "Cancel", "UI/ButtonRed", EnumLocalizeName.Online_CancelButton, At.Cancel, 56);
        roomCancel.NavigationFirst = true;

        // ---- the code entry ----
        var entry = Page(layer, "Join Page");
        Caption(entry, "Join Caption", At.JoinCaption, EnumLocalizeName.Online_JoinHeaderText);
        // Cells, boxes and At.Cells run in parallel: index i is the code's character i in each of
        // them.
        var cells = new Text[RoomCode.Length];
        var boxes = new Image[RoomCode.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            boxes[i] = UiFactory.Image(entry, "Cell " + i, Art.Get("UI/InputBox"));
            boxes[i].RaycastTarget = false;
            boxes[i].Transform.Place(At.Cells[i]);
            cells[i] = UiFactory.Label(boxes[i].GameObject, "Character", new Padding(6, 6, 6, 14), "", 96, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        }
        var hint = UiFactory.Text(entry, "Code Hint", "", 40, OnlineLobbyView.HintColor, TextAlign.Center);
        hint.Transform.Place(At.CodeHint);
        // The alphabet's characters in order, then erase as the last key. The view receives just
        // this array, with no separate reference to erase, so a key's meaning lies in its
        // position.
        var keys = new Button[RoomCode.Alphabet.Length + 1];
        for (var i = 0; i < keys.Length; i++)
        {
            var erase = i == RoomCode.Alphabet.Length;
            var key = UiFactory.Button(entry, erase ? "Key Erase" : "Key " + RoomCode.Alphabet[i], Art.Get(erase ? "UI/ButtonRed" : "UI/Button"));
            key.Transform.Place(At.Keys[i]);
            // Draws the button art as one picture scaled to the 90 × 90 key, without sliced
            // borders.
            key.GetComponent<Image>()!.Type = ImageType.Simple;
            if (erase)
            {
                var icon = UiFactory.Image(key.GameObject, "Icon", Art.Get("UI/IconBack"));
                icon.RaycastTarget = false;
                // Inside the key's own 90 × 90 box: centred across at 45, and 3 above the middle
                // at 42.
                icon.Transform.Place(Layout.Centered(45, 42, 60, 60));
            }
            else
            {
                var label = UiFactory.Label(key.GameObject, "Label", new Padding(4, 4, 4, 12), RoomCode.Alphabet[i].ToString(), 52, Palette.Paper, TextAlign.Center, FontStyle.Bold);
                label.OutlineColor = Palette.Ink;
                label.OutlineWidth = 4;
            }
            keys[i] = key;
        }
        keys[0].NavigationFirst = true;
        // Left enabled while the code is incomplete, since JoinTyped checks the code itself and
        // answers a short one with a hint, sending nothing.
        var go = Art.LabelButton(entry, "Join", "UI/ButtonGold", EnumLocalizeName.Online_JoinGoButton, At.JoinGo, 56);

        // ---- matched ----
        var matched = Page(layer, "Matched Page");
        Art.TitleLabel(matched, "Matched Title", At.MatchedTitle, EnumLocalizeName.Online_MatchedText, 72, Palette.Gold, 6);
        var fighters = new Image[2];
        var names = new Text[2];
        var flags = new Image[2];
        var fighterNames = new Text[2];
        for (var i = 0; i < 2; i++)
        {
            fighters[i] = UiFactory.Image(matched, i == 0 ? "You" : "Opponent", null);
            fighters[i].RaycastTarget = false;
            fighters[i].Transform.Place(At.MatchedFighters[i]);
            // Fighters face right; the opponent is turned to face the player.
            fighters[i].FlipX = i == 1;
            fighterNames[i] = UiFactory.Label(matched, "Fighter Name " + i, At.MatchedFighterNames[i], "", 44, OnlineLobbyView.HintColor, TextAlign.Center, FontStyle.Bold);
            flags[i] = UiFactory.Image(matched, "Flag " + i, null);
            flags[i].RaycastTarget = false;
            flags[i].Transform.Place(At.MatchedFlags[i]);
            names[i] = UiFactory.Label(matched, "Name " + i, At.MatchedNames[i], "", 60, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        }
        // Created after both fighters so that it lies over them: it spans x 440 to 640, while the
        // pictures end at 510 and begin again at 570.
        var versus = UiFactory.Image(matched, "Versus", Art.Get("Stage/VersusMark"));
        versus.RaycastTarget = false;
        versus.Transform.Place(At.Versus);
        var ready = UiFactory.Label(matched, "Get Ready", At.MatchedReady, "", 52, Palette.SignalRed, TextAlign.Center, FontStyle.Bold);
        ready.BindLocalized(EnumLocalizeName.Online_GetReadyText);

        // ---- a message ----
        var message = Page(layer, "Message Page");
        var messageText = UiFactory.Text(message, "Message", "", 52, Palette.Ink, TextAlign.Center);
        messageText.LineSpacing = 1.15f;
        messageText.Transform.Place(At.Message);
        var retry = Art.LabelButton(message, "Try Again", "UI/ButtonGold", EnumLocalizeName.Online_TryAgainButton, At.MessageRetry, 56);
        retry.NavigationFirst = true;
        // Its label says where it goes (back, or to the menu), so the lobby sets it.
        var back = Art.LabelButton(message, "Back", "UI/Button", "", At.MessageBack.Center.X, At.MessageBack.Center.Y, At.MessageBack.Width, At.MessageBack.Height, 56);
        // The label is built even though its text is empty, and the view needs it to write the
        // text later.
        var backLabel = back.GetComponentInChildren<Text>()!;

        // A child of the layer, so it is not hidden along with a page. What it leads back to
        // depends on the page the lobby is on.
        var backButton = Art.RoundButton(layer, "Back", "UI/IconBack", At.Back);

        var view = layer.AddComponent(new OnlineLobbyView
        {
            HomePage = home, WaitPage = wait, RoomPage = room, JoinPage = entry, MatchedPage = matched, MessagePage = message,
            FighterPicture = fighter, FighterName = fighterName, PlayerFlag = flag, PlayerName = playerName,
            PreviousFighter = previous, NextFighter = next, FriendButton = friend, JoinButton = join, QuickButton = quick,
            WaitTitle = waitTitle, WaitElapsed = waitElapsed, WaitFighter = waitFighter, WaitCancel = waitCancel,
            RoomCodeText = roomCode, RoomTimeText = roomTime, RoomCancel = roomCancel,
            CodeCells = cells, CodeCellBoxes = boxes, CodeHint = hint, Keys = keys, JoinGo = go,
            MatchedFighters = fighters, MatchedNames = names, MatchedFlags = flags, MatchedFighterNames = fighterNames,
            MessageText = messageText, MessageRetry = retry, MessageBack = back, MessageBackLabel = backLabel,
            BackButton = backButton, ReconnectingText = reconnecting,
        });
        // The pages are all created active, one over another, so one must be picked before the
        // first frame. This tells only the view; the lobby's own page is set when its Start
        // connects or takes up a kept session.
        view.ShowPage(LobbyPage.Wait);
        // Added last, because the lobby's Start uses the view and its controls straight away.
        return layer.AddComponent(new OnlineLobby { View = view, Sound = sound });
    }

    /// <summary>
    /// An empty holder stretched over the layer. Because it fills the screen, the screen
    /// coordinates in At hold for its children unchanged; a page with an offset would shift them.
    /// </summary>
    private static GameObject Page(GameObject layer, string name)
    {
        var page = new GameObject(name, layer);
        page.Transform.Stretch();
        return page;
    }

    /// <summary>
    /// The label is made empty and takes its words from the localized id it is bound to.
    /// </summary>
    private static void Caption(GameObject page, string name, Rect box, EnumLocalizeName id) =>
        UiFactory.Label(page, name, box, "", 48, OnlineLobbyView.HintColor, TextAlign.Center, FontStyle.Bold).BindLocalized(id);
}

/// <summary>Lifts its picture gently up and down, so that a wait does not look frozen.</summary>
public sealed class Bob : Component
{
    /// <summary>
    /// The farthest it moves from its resting place in either direction, so the whole travel is
    /// twice this.
    /// </summary>
    public float Height { get; init; } = 10;
    /// <summary>
    /// Seconds for one full swing up and down; it must not be 0, as Update divides by it.
    /// </summary>
    public float Period { get; init; } = 1.5f;
    private Vector2 _home;
    private bool _placed;

    protected override void Update()
    {
        var t = Transform;
        // The resting place is read once, on the first update, after the layout has placed the
        // picture. Read again each frame, it would include the last offset and the picture would
        // drift. Later moves by other code are overwritten.
        if (!_placed) { _home = t.AnchoredPosition; _placed = true; }
        // With Height 14 and Period 1.6 the offset is 0 at 0 s, 14 at 0.4 s, 0 at 0.8 s and −14 at
        // 1.2 s. Unscaled time keeps it moving when game time is slowed or stopped.
        var y = MathF.Sin((float)(Runtime.Time.UnscaledTime * 2 * Math.PI / Period)) * Height;
        t.AnchoredPosition = _home + new Vector2(0, y);
    }
}
