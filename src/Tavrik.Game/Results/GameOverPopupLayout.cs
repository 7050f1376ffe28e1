using Game.Infra.Localize;
using Game.Scripts.Ads;
using Game.Scripts.Battle;
using Game.Scripts.Results;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>Lays out the game-over popup, with the finish screen and the banner it carries.</summary>
public static class GameOverPopupLayout
{
    public const int SortOrder = 200;
    public const float RowHeight = 62;

    /// <summary>
    /// Only wraps Build as a delegate under a name; no object is created by this call.
    /// </summary>
    public static Template Template() => new("Game Over", Build);

    // Where the popup's fixed parts stand on the 1080 × 1920 screen (boxes from the top-left, y
    // downwards). The column between them lays itself out (see GameOverBoard).
    private static class At
    {
        // The two fighters at the top, the player's on the left: their centres across, their shadows,
        // their pictures and the banner above each.
        public static readonly float[] FighterX = [290, 790];
        /// <summary>
        /// The fighters span y 230 to 630, so the shadows at 622 lie at their feet. The win
        /// ribbons, 170 tall and drawn at 0.55, reach about 47 above y 200, to 153.
        /// GameOverBoard.FightersTop (150) relies on that: move the ribbons up and it must follow.
        /// </summary>
        public const float FighterY = 430, FighterSize = 400, ShadowY = 622, BannerY = 200;
        public static readonly Vector2 Shadow = new(280, 54);
        /// <summary>
        /// Only the width and the centre across last: GameOverBoard.Arrange replaces the panel's
        /// height and vertical position with values taken from the column.
        /// </summary>
        public static readonly Rect Panel = Layout.Centered(540, 1200, 960, 1088);
        /// <summary>
        /// Spans y 595 to 765, so it covers the panel's top edge (GameOverBoard.PanelTop, 650) and
        /// ends 5 above the column's start at 770.
        /// </summary>
        public static readonly Rect Ribbon = Layout.Centered(540, 680, 820, 170);
        public static readonly Rect RibbonText = Layout.Centered(410, 73, 520, 80); // in the ribbon
        public const float ColumnWidth = 820;
        // The column's lines, each centred across it (the column stacks them, so only their sizes count).
        public static readonly Rect Summary = Line(820, 80), Score = Line(820, 230), ScoreCaption = Line(820, 70), Comment = Line(820, 56);
        /// <summary>
        /// Height 0 because these two are holders, not lines of text: each gets a VerticalLayout of
        /// its own for what it contains.
        /// </summary>
        public static readonly Rect EnemiesTap = Line(780, 0), HighScore = Line(820, 0);
        public static readonly Rect HighScoreLabel = Line(820, 200), HighScoreName = Line(760, 100), Percentage = Line(760, 90), Best = Line(760, 70);
        /// <summary>
        /// Takes the upper 120 of the label's 200, leaving the lower 80 to the words, which is why
        /// the label is aligned to the bottom.
        /// </summary>
        public static readonly Rect Crown = Layout.Centered(ColumnWidth / 2, 60, 120, 120); // in the high-score label
        // One beaten opponent's row, across the list.
        public static readonly Rect EnemyRow = Layout.Centered(390, 0, 780, RowHeight);
        public static readonly Rect WinBannerText = Layout.Centered(410, 73, 520, 90); // in the gold ribbon

        private static Rect Line(float width, float height) => Layout.Centered(ColumnWidth / 2, 0, width, height);
        // Share, OK and the leaderboard along the foot of the board, clear of the banner along the bottom edge.
        public static readonly Rect ButtonRow = Layout.Centered(540, 1660, 1080, 140);
        /// <summary>
        /// Boxes within the row, not on the screen. The widths and two gaps make 140 + 340 + 140 +
        /// 100 = 720, so centring in 1080 starts them at x 180, 370 and 760, with OK in the middle
        /// at 540. The order is share, OK, leaderboard, and Build picks them by index.
        /// </summary>
        public static readonly Rect[] Buttons = Layout.Row(new Rect(0, 0, 1080, 140), [140, 340, 140], spacing: 50, Align.Center);
    }

    public static GameObject Build(GameObject? parent)
    {
        var root = Canvas.Create("Game Over", SortOrder, parent).GameObject;
        var canvas = root.GetComponent<Canvas>();
        UiFactory.Image(root, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.97f)).Transform.Stretch();

        // The two fighters at the top: the player's on the left, the opponent's mirrored on the right.
        var fighters = new GameObject("Fighters", root);
        fighters.Transform.Stretch();
        Shadow(fighters, At.FighterX[0]);
        Shadow(fighters, At.FighterX[1]);
        var p1 = UiFactory.Node(fighters, "Player 1").Place(Layout.Centered(At.FighterX[0], At.FighterY, At.FighterSize, At.FighterSize)).GameObject;
        var p2 = UiFactory.Node(fighters, "Player 2").Place(Layout.Centered(At.FighterX[1], At.FighterY, At.FighterSize, At.FighterSize)).GameObject;
        var all = Enum.GetValues<EnumCharacter>();
        GameObject[] Poses(GameObject holder, string pose, bool mirrored) =>
            all.Select(c => FighterPicture(holder, c, pose, mirrored)).ToArray();
        var p1Win = Poses(p1, "Attack", false);
        var p1Lose = Poses(p1, "Lose", false);
        var p2Win = Poses(p2, "Attack", true);
        var p2Lose = Poses(p2, "Lose", true);
        var p1WinBanner = WinBanner(fighters, "Player 1 Win", At.FighterX[0]);
        var p2WinBanner = WinBanner(fighters, "Player 2 Win", At.FighterX[1]);
        var p1LoseBanner = UiFactory.Node(fighters, "Player 1 Lose", At.FighterX[0], At.BannerY).GameObject;
        p1LoseBanner.SetActive(false);
        var p2LoseBanner = UiFactory.Node(fighters, "Player 2 Lose", At.FighterX[1], At.BannerY).GameObject;
        p2LoseBanner.SetActive(false);

        // The board: ribbon, panel and buttons around a column of what the run has to say, which the
        // board sizes itself to (see GameOverBoard).
        var board = new GameObject("Board", root);
        board.Transform.Stretch();
        var panel = UiFactory.Image(board, "Panel", Art.Get("UI/Panel"));
        panel.Type = ImageType.Sliced;
        panel.Transform.Place(At.Panel);
        var ribbon = UiFactory.Image(board, "Ribbon", Art.Get("UI/Ribbon"));
        ribbon.Transform.Place(At.Ribbon);
        var header = Art.TitleLabel(ribbon.GameObject, "Header", At.RibbonText, LocalizeManager.TextOf(EnumLocalizeName.Battle_GameOver_GameOverHeader), 66, Palette.Paper, 5);

        var column = UiFactory.Node(board, "Column", At.Panel.Center.X, GameOverBoard.ColumnTop, At.ColumnWidth, 0);
        column.Pivot = new Vector2(0.5f, 0);
        column.GameObject.AddComponent(new VerticalLayout { Spacing = 14, ControlWidth = false });
        var c = column.GameObject;

        var summary = UiFactory.Label(c, "Summary", At.Summary, "", 60, Palette.Ink, TextAlign.Center, FontStyle.Bold);

        // Endless: the count of defeated opponents is the big number of the board.
        var score = Art.Title(c, "Score", "", 220, Palette.Gold, 10);
        score.Transform.Place(At.Score);
        score.Wrap = false;
        score.GameObject.SetActive(false);
        var scoreCaption = UiFactory.Label(c, "Score Caption", At.ScoreCaption, "", 52, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        scoreCaption.GameObject.SetActive(false);

        // A run that beat the personal best reaction time says so under its result.
        var newBest = Art.TitleLabel(c, "New Personal Best", Layout.Centered(410, 0, 820, 80), "", 60, Palette.Gold, 7);
        newBest.GameObject.SetActive(false);

        // The opponent that won has the last word.
        var comment = UiFactory.Label(c, "Enemy Comment", At.Comment, "", 40, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        comment.GameObject.SetActive(false);

        // Single player: the beaten opponents, one row each.
        var tapHolder = UiFactory.Node(c, "Enemies Tap").Place(At.EnemiesTap).GameObject;
        tapHolder.AddComponent(new VerticalLayout { Spacing = 4, PaddingTop = 6 });
        var tapContent = tapHolder;

        // Endless: the new high score and the player's place, each line only when it has something to say.
        var scoreHolder = UiFactory.Node(c, "High Score").Place(At.HighScore).GameObject;
        scoreHolder.AddComponent(new VerticalLayout { Spacing = 8, ControlWidth = false, PaddingTop = 6 });
        var scoreLabel = Art.TitleLabel(scoreHolder, "Label", At.HighScoreLabel, EnumLocalizeName.Battle_GameOver_NewHighScore, 84, Palette.Gold, 8);
        scoreLabel.Align = TextAlign.Bottom;
        var crown = UiFactory.Image(scoreLabel.GameObject, "Crown", Art.Get("UI/IconCrown"));
        crown.RaycastTarget = false;
        crown.Transform.Place(At.Crown);
        var scoreName = UiFactory.Label(scoreHolder, "Name", At.HighScoreName, "", 70, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        var percentage = UiFactory.Label(scoreHolder, "Percentage", At.Percentage, "", 54, Palette.SignalRed, TextAlign.Center, FontStyle.Bold);
        var best = UiFactory.Text(scoreHolder, "Best", "", 46, Palette.Ink.WithAlpha(0.75f), TextAlign.Center, FontStyle.Bold);
        best.Transform.Place(At.Best);
        best.Wrap = false;

        var buttons = UiFactory.Node(board, "Buttons").Place(At.ButtonRow);
        var share = Art.RoundButton(buttons.GameObject, "Share", "UI/IconShare", At.Buttons[0]);
        var ok = Art.LabelButton(buttons.GameObject, "OK", "UI/ButtonGold", EnumLocalizeName.Battle_GameOver_OkButton, At.Buttons[1], 64);
        var leaderboard = Art.RoundButton(buttons.GameObject, "Leaderboard", "UI/IconLeaderboard", At.Buttons[2]);
        leaderboard.GameObject.SetActive(false);
        root.AddComponent(new GameOverBoard
        {
            Fighters = fighters.Transform,
            Board = board.Transform,
            Panel = panel.Transform,
            Column = column,
            Buttons = buttons,
        });

        var bannerObject = new GameObject("Banner", root);
        var banner = bannerObject.AddComponent(new BannerAdsView { BannerType = BannerAdsType.ResultScreen });

        var finish = FinishScreenLayout.Build(root);

        var popup = root.AddComponent(new PopUpGameOver
        {
            okButton = ok,
            shareButton = share,
            leaderboardButton = leaderboard,
            header = header,
            labelDefeated = summary,
            highScoreName = scoreName,
            highScoreLabel = scoreLabel,
            percentageText = percentage,
            scoreText = score,
            scoreCaption = scoreCaption,
            bestScoreText = best,
            newPersonalBestText = newBest,
            highScoreHolder = scoreHolder,
            enemiesTapHolder = tapHolder,
            enemiesTapContent = tapContent,
            enemyTapInstance = RowTemplate(),
            popUpLeaderboardTemplate = Game.Scripts.Ranking.LeaderboardLayout.Template,
            canvas = canvas,
            _player1Win = p1WinBanner,
            _player1Lose = p1LoseBanner,
            _player2Win = p2WinBanner,
            _player2Lose = p2LoseBanner,
            _player1WinContainers = p1Win,
            _player2WinContainers = p2Win,
            _player1LoseContainers = p1Lose,
            _player2LoseContainers = p2Lose,
            _enemyComment = comment,
            _bannerAdsView = banner,
            _resultView = finish,
        });
        _ = popup;
        return root;
    }

    /// <summary>One row of the beaten-opponents list: the opponent's name on the left, the player's time on the right.</summary>
    public static Template RowTemplate() => new("Enemy Tap", parent =>
    {
        var row = UiFactory.Image(parent!, "Enemy Tap", Art.Get("UI/Row"));
        row.RaycastTarget = false;
        row.Transform.Place(At.EnemyRow);
        var name = UiFactory.Label(row.GameObject, "Name", new Padding(44, 0, 250, 8), "", 40, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        var time = UiFactory.Text(row.GameObject, "Time", "", 40, Palette.SignalRed, TextAlign.Right, FontStyle.Bold);
        time.Transform.Stretch(500, 0, 96, 8);
        time.Wrap = false;
        var unit = UiFactory.Text(row.GameObject, "Unit", LocalizeManager.TextOf(EnumLocalizeName.Battle_GameOver_SecondsUnit), 32, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        unit.Transform.Stretch(690, 6, 30, 8);
        row.GameObject.AddComponent(new InstanceEnemiesTap { tapCount = time, tapName = name });
        return row.GameObject;
    });

    /// <summary>
    /// The picture's path is put together from the enum member's name and the pose, so renaming a
    /// character means renaming its art folder. The poses of one side all fill the same holder and
    /// would cover one another, hence each starts inactive.
    /// </summary>
    private static GameObject FighterPicture(GameObject holder, EnumCharacter character, string pose, bool mirrored)
    {
        var image = UiFactory.Image(holder, $"{character} {pose}", Art.Get($"Fighters/{character}/{pose}"));
        image.Transform.Stretch();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.FlipX = mirrored;
        image.GameObject.SetActive(false);
        return image.GameObject;
    }

    private static void Shadow(GameObject parent, float x)
    {
        var shadow = UiFactory.Image(parent, "Shadow", Art.Get("Stage/GroundShadow"));
        shadow.RaycastTarget = false;
        shadow.Transform.Place(Layout.Centered(x, At.ShadowY, At.Shadow.X, At.Shadow.Y));
    }

    private static GameObject WinBanner(GameObject parent, string name, float x)
    {
        var ribbon = UiFactory.Image(parent, name, Art.Get("UI/RibbonGold"));
        ribbon.RaycastTarget = false;
        ribbon.Transform.Place(Layout.Centered(x, At.BannerY, At.Ribbon.Width, At.Ribbon.Height));
        // Scales the 820 × 170 ribbon to 451 × 93.5, so the two ribbons, 500 apart, do not touch.
        // The text is a child and shrinks too: its size of 84 shows as about 46, while
        // At.WinBannerText stays in unscaled units.
        ribbon.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var text = Art.Title(ribbon.GameObject, "Text", EnumLocalizeName.Battle_GameOver_WinBanner, 84, Palette.Ink, 0);
        text.Transform.Place(At.WinBannerText);
        text.Wrap = false;
        ribbon.GameObject.SetActive(false);
        return ribbon.GameObject;
    }
}
