using System.Collections;
using Game.Infra.Localize;
using Game.Scripts.Battle;
using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>Lays out scene 1, the battle, for every mode.</summary>
public static class BattleScene
{
    /// <summary>The ground line the fighters stand on.</summary>
    public const float Ground = 1150;

    /// <summary>How far the strike flash reaches past each edge of the frame.</summary>
    public const float FlashOverscan = 40;

    // Where the battle screen's parts stand on the 1080 × 1920 screen, y downwards: points are the
    // centres of pictures drawn at their own size or of reference spots; boxes are from the top-left
    // corner. A few are inside their own board, as noted.
    private static class At
    {
        // The fighters on the ground line (their spots are in FighterSpots); struck down, the player
        // falls back to x 215 and the opponent as far the other way.
        public static readonly Vector2 PlayerStanding = FighterSpots.LeftStanding(Ground), EnemyStanding = FighterSpots.RightStanding(Ground);
        public const float PlayerDownX = 215;
        public static readonly Vector2 PlayerShadow = PlayerStanding + new Vector2(0, 4), EnemyShadow = EnemyStanding + new Vector2(0, 4);
        // The scenery that drifts in at the start of a run: where it rests, where it comes from, where it ends.
        public static readonly Vector2 CloudLeft = new(250, 620), CloudRight = new(830, 520);
        public static readonly Vector2 CloudLeftStart = new(-400, 620), CloudRightStart = new(1480, 520);
        public static readonly Vector2 GrassLeft = new(300, 1670), GrassRight = new(780, 1670);
        public static readonly Vector2 GrassLeftStart = new(-320, 1760), GrassRightStart = new(1400, 1760);
        public static readonly Vector2 GrassLeftEnd = new(260, 1680), GrassRightEnd = new(820, 1680);
        public static readonly Rect Timer = Layout.Centered(540, 330, 600, 200);
        public static readonly Rect Defeated = Layout.Centered(540, 480, 900, 100);
        // What the exchange came to, on the road under the fighters, where nothing else is drawn.
        public static readonly Rect SoloResult = Layout.Centered(540, 1330, 1000, 220), SoloResultTime = Layout.Centered(540, 1480, 1000, 100);
        // The cinema bars.
        public static readonly Rect TopBar = Layout.Centered(540, 90, 1080, 180), BottomBar = Layout.Centered(540, 1830, 1080, 180);
        public static readonly Vector2 MainSlash = new(540, 930), Player1Slash = new(540, 1440), Player2Slash = new(540, 480);
        public static readonly Vector2 Signal = new(540, 760), Player1Signal = new(540, 1400), Player2Signal = new(540, 520);
        // The stage banner, hung high enough to leave both fighters' heads in view; its text inside it.
        public static readonly Vector2 Banner = new(540, 500);
        public static readonly Rect BannerText = Layout.Centered(470, 234, 700, 150);
        // The early tap: its mark, and the try-again board with its text inside it.
        public static readonly Vector2 EarlyTap = new(540, 760), TryAgain = new(540, 1120);
        public static readonly Rect TryAgainText = Layout.Centered(380, 141, 580, 136);
        // The show-off: a band for each fighter, the opponent's above, with its picture; the versus mark between.
        public static readonly Vector2 Middle = new(540, 960), EnemyBand = new(540, 600), PlayerBand = new(540, 1320);
        public static readonly Rect EnemyShowOff = Layout.Centered(700, 640, 900, 1100), PlayerShowOff = Layout.Centered(380, 1300, 900, 1100);
        public const float ShowOffScale = 0.62f;
        // The strike controls: the lower half for one player and player 1, the upper half for player 2.
        public static readonly Rect LowerHalf = new(0, 960, 1080, 960), UpperHalf = new(0, 0, 1080, 960);
        // After a rewarded continue: the board that invites a tap, with its icon and text inside it.
        public static readonly Rect TapBoard = Layout.Centered(540, 960, 860, 360);
        public static readonly Vector2 TapIcon = new(430, 110);
        public static readonly Rect TapText = Layout.Centered(430, 250, 740, 110);
        // The pause button and window; the title inside its ribbon; resume above the way to the menu.
        public static readonly Rect PauseButton = Layout.Centered(975, 290, 150, 150);
        public static readonly Rect PausePanel = Layout.Centered(540, 960, 900, 760);
        public static readonly Vector2 PauseRibbon = new(540, 600);
        public static readonly Rect PauseTitle = Layout.Centered(410, 73, 520, 80);
        public static readonly Rect[] PauseButtons = Layout.Column(new Rect(240, 825, 600, 350), 2, itemHeight: 150, spacing: 50);
        // Two players: a smaller pause panel in each half (player 1's below the split, player 2's above it,
        // turned to the far end); inside a half read from its own top-left, the split at its top.
        public static readonly Rect LowerHalf2P = new(0, 960, 1080, 960), UpperHalf2P = new(0, 0, 1080, 960);
        public static readonly Rect HalfPausePanel = Layout.Centered(540, 520, 820, 600);
        public static readonly Vector2 HalfPauseRibbon = new(540, 250);
        public static readonly Rect[] HalfPauseButtons = Layout.Column(new Rect(270, 400, 540, 320), 2, itemHeight: 140, spacing: 40);
    }

    public static BattleView Build() => Build(online: false);

    /// <summary>
    /// The battle screen, made at once; <paramref name="online"/>: its one-player layout for a duel
    /// that the online session drives, without the pause window, the two-player screen and the
    /// end-of-run popups.
    /// </summary>
    internal static BattleView Build(bool online)
    {
        BattleView? view = null;
        foreach (var _ in Parts(online, made => view = made)) { }
        return view!;
    }

    /// <summary>
    /// The battle screen made in parts, yielding between them: each part is a few milliseconds the
    /// first time (most of it code run for the first time), so that a load spread over frames never
    /// holds one frame for the whole screen. The view, which starts the run, is the last part.
    /// </summary>
    public static IEnumerable Parts() => Parts(online: false, made: null);

    private static IEnumerable Parts(bool online, Action<BattleView>? made)
    {
        var sound = SoundScene.Build();
        var layer = Canvas.Create("Battle Layer", 0).GameObject;
        var screen = new GameObject("Battle Screen", layer);
        screen.Transform.Stretch();

        // 0: the stage; the fighters stand inside it while the curtain and the banner show.
        var stage = UiFactory.Image(screen, "Stage", Art.Get("Stage/Background"));
        stage.Transform.Stretch();
        var back = new GameObject("Back Layer", stage.GameObject);
        back.Transform.Stretch();
        var fightersSlot = new GameObject("Fighters Slot", back);
        fightersSlot.Transform.Stretch();

        // 1: clouds that drift in at the start of a run.
        var clouds = Node(screen, "Clouds");
        var cloudLeft = Art.Picture(clouds, "Cloud Left", "Stage/DecoCloudLeft", At.CloudLeft);
        var cloudRight = Art.Picture(clouds, "Cloud Right", "Stage/DecoCloudRight", At.CloudRight);

        // 2: shadows under the standing spots.
        var shadows = Node(screen, "Shadows");
        Art.Picture(shadows, "Player Shadow", "Stage/GroundShadow", At.PlayerShadow).Alpha = 0.9f;
        Art.Picture(shadows, "Enemy Shadow", "Stage/GroundShadow", At.EnemyShadow).Alpha = 0.9f;

        // 3: the timer, seconds since the signal with two decimals.
        var timer = Art.Title(screen, "Timer", BattleView.TimerText(0), 170, Palette.Paper, 9);
        timer.Transform.Place(At.Timer);
        timer.Wrap = false;

        // 4: what only single player and Endless show.
        var solo = Node(screen, "Single Player View");
        var defeated = Art.Title(solo, "Defeated", "", 64, Palette.Gold, 6);
        defeated.Transform.Place(At.Defeated);

        // 5: the cinema bars, reset to their reference rectangles every exchange.
        var bars = Node(screen, "Black Bars");
        var topBar = Bar(bars, "Top Bar", At.TopBar);
        var bottomBar = Bar(bars, "Bottom Bar", At.BottomBar);
        var topPivot = UiFactory.Node(bars, "Top Bar Rest").Place(At.TopBar);
        var bottomPivot = UiFactory.Node(bars, "Bottom Bar Rest").Place(At.BottomBar);

        // 6: the full-screen flash behind a strike. The strike punches the whole screen, the flash with
        // it, so the flash reaches past the frame by more than the punches (the signal's and the
        // strike's together) ever move it: no strip of scenery shows along an edge.
        var flash = UiFactory.Image(screen, "Strike Flash", null, Color.White);
        flash.Transform.Stretch(-FlashOverscan, -FlashOverscan, -FlashOverscan, -FlashOverscan);
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);

        yield return null;

        // 7: the fighters (the roster with its two spawn points).
        var rosterObject = new GameObject("Roster", screen);
        rosterObject.Transform.Stretch();
        var playerSpawn = Spot(rosterObject, "Player Spawn", At.PlayerStanding);
        var enemySpawn = Spot(rosterObject, "Enemy Spawn", At.EnemyStanding);
        var roster = rosterObject.AddComponent(new BattleCharacter
        {
            characters = FighterTemplates.All(),
            playerPosition = playerSpawn.GameObject,
            enemyPosition = enemySpawn.GameObject,
        });
        yield return null;

        // 8: tall grass in front of the fighters.
        var grass = Node(screen, "Grass");
        var grassLeft = Art.Picture(grass, "Grass Left", "Stage/DecoGrassLeft", At.GrassLeft);
        var grassRight = Art.Picture(grass, "Grass Right", "Stage/DecoGrassRight", At.GrassRight);

        // 9: slash effects.
        var vfx = Node(screen, "Slash Effects");
        var mainSlash = Art.Picture(vfx, "Main Slash", "Stage/Slash", At.MainSlash);
        mainSlash.GameObject.SetActive(false);
        var p1Slash = Art.Picture(vfx, "Player 1 Slash", "Stage/Slash", At.Player1Slash);
        p1Slash.GameObject.SetActive(false);
        var p2Slash = Art.Picture(vfx, "Player 2 Slash", "Stage/Slash", At.Player2Slash);
        p2Slash.GameObject.AddComponent<FarSideTurn>();
        p2Slash.GameObject.SetActive(false);

        // 10: the attack signal.
        var signal = Art.Picture(screen, "Attack Signal", "Stage/Signal", At.Signal);
        signal.GameObject.SetActive(false);
        var p1Signal = Art.Picture(screen, "Player 1 Signal", "Stage/Signal", At.Player1Signal);
        p1Signal.GameObject.SetActive(false);
        var p2Signal = Art.Picture(screen, "Player 2 Signal", "Stage/Signal", At.Player2Signal);
        p2Signal.GameObject.AddComponent<FarSideTurn>();
        p2Signal.GameObject.SetActive(false);

        // 11: the stage banner.
        var banner = Art.Picture(screen, "Stage Banner", "Stage/StageBanner", At.Banner);
        var bannerGroup = banner.AddComponent<CanvasGroup>();
        bannerGroup.Alpha = 0;
        // The resting timer hangs behind the sign: it steps aside while the sign is up.
        timer.GameObject.AddComponent(new GivesWayTo { Other = bannerGroup, Own = timer.GameObject.AddComponent<CanvasGroup>() });
        var bannerText = UiFactory.Text(banner.GameObject, "Stage Text", "", 110, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        bannerText.Transform.Place(At.BannerText);
        bannerText.Transform.Anchor = Vector2.Zero;

        // 12: the early-tap overlay.
        var dark = UiFactory.Image(screen, "Early Tap Shade", Art.Get("UI/Dim"), Color.Hex("#141238").WithAlpha(0));
        dark.Transform.Stretch();
        dark.RaycastTarget = false;
        var earlyTap = Art.Picture(screen, "Early Tap", "Stage/EarlyTap", At.EarlyTap);
        earlyTap.GameObject.SetActive(false);
        var tryAgain = Art.Picture(screen, "Try Again", "Stage/TryAgain", At.TryAgain);
        var tryText = UiFactory.Text(tryAgain.GameObject, "Text", "", 50, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        tryText.LineSpacing = 0.9f;
        tryText.Transform.Place(At.TryAgainText);
        tryText.Transform.Anchor = Vector2.Zero;
        tryText.BestFit = true;
        tryText.Transform.LocalRotation = new Vector3(0, 0, -3);
        var tryBinding = tryText.BindLocalized(EnumLocalizeName.Battle_Miss_TryAgainButton);
        tryAgain.GameObject.SetActive(false);

        // What the exchange came to (one player), over the early-tap shade: a loss by two early taps
        // reads as plainly as any other.
        var soloResult = Node(screen, "Single Player Result");
        var result = Art.TitleLabel(soloResult, "Solo Result", At.SoloResult, "", 190, BattleView.WinColor, 12);
        result.GameObject.SetActive(false);
        var resultTime = Art.TitleLabel(soloResult, "Solo Result Time", At.SoloResultTime, "", 72, Palette.Paper, 7);
        resultTime.GameObject.SetActive(false);

        // 13: the show-off overlay.
        var showOff = new GameObject("Show-off", screen);
        showOff.Transform.Stretch();
        var showOffGroup = showOff.AddComponent<CanvasGroup>();
        var showOffShade = UiFactory.Image(showOff, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.82f));
        showOffShade.Transform.Stretch();
        var lines = Art.Picture(showOff, "Speed Lines", "Stage/SpeedLines", At.Middle);
        lines.Transform.SizeDelta = GameLook.ScreenSize;
        var enemyBand = Art.Picture(showOff, "Enemy Band", "Stage/ShowOffBand", At.EnemyBand);
        enemyBand.FlipX = true;
        Art.Picture(showOff, "Player Band", "Stage/ShowOffBand", At.PlayerBand);
        var enemyHolder = UiFactory.Node(showOff, "Enemy Show-off").Place(At.EnemyShowOff);
        enemyHolder.LocalScale = new Vector3(At.ShowOffScale, At.ShowOffScale, 1);
        var enemyHolderGroup = enemyHolder.GameObject.AddComponent<CanvasGroup>();
        var playerHolder = UiFactory.Node(showOff, "Player Show-off").Place(At.PlayerShowOff);
        playerHolder.LocalScale = new Vector3(At.ShowOffScale, At.ShowOffScale, 1);
        var playerHolderGroup = playerHolder.GameObject.AddComponent<CanvasGroup>();
        Art.Picture(showOff, "Versus", "Stage/VersusMark", At.Middle).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        showOff.SetActive(false);
        yield return null;

        // 14 and 15: the strike controls (the whole lower half for one player; each half for two).
        var soloStrike = UiFactory.Image(screen, "Solo Strike", null, Color.Clear);
        soloStrike.Transform.Place(At.LowerHalf);
        var soloButton = soloStrike.AddComponent<Button>();
        soloButton.Navigable = false; // keys and pads strike on their own
        var twoStrike = Node(screen, "Two Player Strike");
        var p1Strike = UiFactory.Image(twoStrike, "Player 1 Strike", null, Color.Clear);
        p1Strike.Transform.Place(At.LowerHalf);
        var p1Button = p1Strike.AddComponent<Button>();
        p1Button.Navigable = false; // keys and pads strike on their own
        var p2Strike = UiFactory.Image(twoStrike, "Player 2 Strike", null, Color.Clear);
        p2Strike.Transform.Place(At.UpperHalf);
        var p2Button = p2Strike.AddComponent<Button>();
        p2Button.Navigable = false; // keys and pads strike on their own
        twoStrike.SetActive(false);

        // The continue offer after a lost exchange, under the after-ads pop-up that follows a granted one.
        var loseView = online ? null : LoseViewLayout.Build(screen);
        yield return null;

        // 16: after a rewarded continue, the next exchange starts on a tap.
        var afterAds = UiFactory.Image(screen, "After Ads", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.7f));
        afterAds.Transform.Stretch();
        var afterAdsButton = afterAds.AddComponent<Button>();
        afterAdsButton.Navigable = false; // Enter, Space and a pad's A start it at once
        // The invitation on its own small board, pulsing gently, with the tapping finger.
        var tapBoard = UiFactory.Node(afterAds.GameObject, "Tap Board").Place(At.TapBoard);
        tapBoard.Anchor = Vector2.Zero;
        var tapPanel = UiFactory.Image(tapBoard.GameObject, "Panel", Art.Get("UI/PanelSmall"));
        tapPanel.Type = ImageType.Sliced;
        tapPanel.RaycastTarget = false;
        tapPanel.Transform.Stretch();
        var tapIcon = Art.Picture(tapBoard.GameObject, "Tap Icon", "UI/IconTap", At.TapIcon);
        tapIcon.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var tapText = Art.TitleLabel(tapBoard.GameObject, "Tap", At.TapText, EnumLocalizeName.Battle_AfterAds_TapToStart, 68, Palette.Ink, 0);
        if (!online) tapBoard.TweenScale(1.04f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        afterAds.GameObject.SetActive(false);

        // 17: the black curtain between exchanges.
        var curtain = UiFactory.Image(screen, "Next Screen", null, new Color(0, 0, 0, 0));
        curtain.Transform.Stretch();
        curtain.RaycastTarget = false;

        // The pause layer (an online duel has no pause: the other player's clock runs on).
        var pause = online ? null : BuildPause(sound);
        yield return null;

        // Reference spots: standing, striking, struck down. Online the other player's fighter is turned
        // to face the player's, as across the two-player table.
        var (playerSpots, enemySpots) = FighterSpots.Build(Node(screen, "Spots"), Ground, At.PlayerDownX, "Player", "Enemy", turnRight: online);
        var decoStart = Node(screen, "Decoration Starts");
        var decoEnd = Node(screen, "Decoration Ends");
        RectTransform[] decorations = [cloudLeft.Transform, cloudRight.Transform, grassLeft.Transform, grassRight.Transform];
        RectTransform[] starts =
        [
            Spot(decoStart, "Cloud Left Start", At.CloudLeftStart), Spot(decoStart, "Cloud Right Start", At.CloudRightStart),
            Spot(decoStart, "Grass Left Start", At.GrassLeftStart), Spot(decoStart, "Grass Right Start", At.GrassRightStart),
        ];
        RectTransform[] ends =
        [
            Spot(decoEnd, "Cloud Left End", At.CloudLeft), Spot(decoEnd, "Cloud Right End", At.CloudRight),
            Spot(decoEnd, "Grass Left End", At.GrassLeftEnd), Spot(decoEnd, "Grass Right End", At.GrassRightEnd),
        ];

        // The two-player screen sits on the stage, under everything the battle screen draws over a duel.
        var twoPlayer = online ? null : TwoPlayerLayout.Build(stage.GameObject);
        if (!online && BattleManager.Instance.IsTwoPlayer)
        {
            // The halves have their own stages, lamps and strike controls; the one-player dressing goes.
            foreach (var solo1P in new[] { clouds, shadows, bars, grass, soloStrike.GameObject }) solo1P.SetActive(false);
        }
        yield return null;

        if (pause is not null) pause.hideWhilePaused = [banner.GameObject];
        var pauseController = pause is null ? null : screen.AddComponent(pause);
        var view = new BattleView
        {
            Online = online,
            _soundManager = sound,
            _stageBannerGroup = bannerGroup,
            _stageIndicatorText = bannerText,
            _attackPopUp = signal.GameObject,
            _playerAttackSignalPopUp = [p1Signal.GameObject, p2Signal.GameObject],
            _enemyShowOffImage = enemyHolderGroup,
            _playerShowOffImage = playerHolderGroup,
            _showOffContainer = showOffGroup,
            _playerPositions = playerSpots,
            _enemyPositions = enemySpots,
            _slashBackImage = flash,
            _tryAgain = tryAgain.GameObject,
            _darkBlueScreen = dark,
            _loseImage = earlyTap.GameObject,
            _nextScreenImage = curtain,
            battleCharacter = roster,
            _pauseController = pauseController,
            _blackBlocks = [topBar, bottomBar],
            _blackBlocksPivot = [topPivot, bottomPivot],
            _battleIntroAnimationObjects = decorations,
            _battleIntroAnimationObjectsOrigin = starts,
            _battleIntroAnimationObjectsTarget = ends,
            _singlePlayerView = solo,
            _backgroundContainer = fightersSlot.Transform,
            _soloPlayerAttackButton = soloStrike.GameObject,
            _twoPlayerAttackButtonContainer = twoStrike,
            _player1AttackButton = p1Strike.GameObject,
            _player2AttackButton = p2Strike.GameObject,
            _mainSlashVfx = mainSlash.GameObject,
            _player1SlashVfx = p1Slash.GameObject,
            _player2SlashVfx = p2Slash.GameObject,
            _sfxSource = sound?.sfxSource,
            _bgmSource = sound?.bgmSource,
            _playerMiss = twoPlayer?.Miss ?? [],
            _showDraw = twoPlayer?.DrawMarks ?? [],
            _missCounter = twoPlayer?.MissCounters ?? [],
            _twoPlayerBattleView = twoPlayer?.View,
            _twoPlayerBattleViewObject = twoPlayer?.View.GameObject,
            _frogSenseiBackground = online ? null : new Template("Final Stage", parent =>
            {
                var final = UiFactory.Image(parent ?? screen, "Final Stage", Art.Get("Stage/BackgroundFinal"));
                final.Transform.Stretch();
                return final.GameObject;
            }),
            _popUpRule = online ? null : new Template("Rules Scroll", parent => RulesScroll.Build(parent ?? screen)),
            _timeText = timer,
            _exchangeResult = result,
            _exchangeTime = resultTime,
            _tryAgainText = tryBinding,
            _loseReason = loseView?.GameObject.Find("Reason")?.GetComponent<Text>(),
            _defeatedEnemies = defeated,
            _tapAnywhereToStartAfterAds = afterAdsButton,
            _loseView = loseView,
            _battleResult = online ? null : GameOverPopupLayout.Template(),
        };
        soloButton.OnDown += view.OnTapDownSolo;
        p1Button.OnDown += view.OnTapDownDoublePlayer1;
        p2Button.OnDown += view.OnTapDownDoublePlayer2;
        yield return null;

        // The view wakes last: its waking starts the run.
        var added = screen.AddComponent(view);
        made?.Invoke(added);
    }

    private static PauseController BuildPause(SoundManager? sound)
    {
        var pauseLayer = Canvas.Create("Pause Layer", 100);
        var go = pauseLayer.GameObject;
        var pauseButton = Art.RoundButton(go, "Pause Button", "UI/IconPause", At.PauseButton);
        pauseButton.Navigable = false; // Esc and a pad's B or Start pause; Enter and Space must only strike
        var window = new GameObject("Pause Window", go);
        window.Transform.Stretch();
        var dim = UiFactory.Image(window, "Dim", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.72f));
        dim.Transform.Stretch();
        var panel = UiFactory.Image(window, "Panel", Art.Get("UI/PanelSmall"));
        panel.Transform.Place(At.PausePanel);
        var ribbon = Art.Picture(window, "Ribbon", "UI/Ribbon", At.PauseRibbon);
        var title = Art.Title(ribbon.GameObject, "Title", "", 64, Palette.Paper, 5);
        title.Transform.Place(At.PauseTitle);
        title.Transform.Anchor = Vector2.Zero;
        title.BestFit = true;
        title.BindLocalized(EnumLocalizeName.Battle_Paused_GamePausedText);
        var resume = Art.LabelButton(window, "Resume", "UI/ButtonGold", EnumLocalizeName.Battle_Paused_ResumeButtton, At.PauseButtons[0]);
        var menu = Art.LabelButton(window, "Main Menu", "UI/Button", EnumLocalizeName.Battle_Paused_MainMenuButton, At.PauseButtons[1]);
        window.SetActive(false);

        // Two players: both halves are paused, each player with the window turned their way.
        var twoWindow = new GameObject("Two Player Pause Window", go);
        twoWindow.Transform.Stretch();
        UiFactory.Image(twoWindow, "Dim", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.72f)).Transform.Stretch();
        var (resume1, menu1) = HalfPause(twoWindow, "Player 1 Pause", At.LowerHalf2P, turned: false);
        var (resume2, menu2) = HalfPause(twoWindow, "Player 2 Pause", At.UpperHalf2P, turned: true);
        twoWindow.SetActive(false);
        return new PauseController
        {
            pauseCanvas = pauseLayer,
            pauseButton = pauseButton,
            resumeButton = resume,
            mainMenuButton = menu,
            bgmSource = sound?.bgmSource,
            sfxSource = sound?.sfxSource,
            windowHolder = window,
            twoPlayerWindowHolder = twoWindow,
            twoPlayerResumeButtons = [resume1, resume2],
            twoPlayerMenuButtons = [menu1, menu2],
        };
    }

    private static (Button Resume, Button Menu) HalfPause(GameObject window, string name, Rect half, bool turned)
    {
        var root = UiFactory.Node(window, name).Place(half);
        if (turned) root.GameObject.AddComponent<FarSideTurn>();
        var panel = UiFactory.Image(root.GameObject, "Panel", Art.Get("UI/PanelSmall"));
        panel.Type = ImageType.Sliced;
        panel.Transform.Place(At.HalfPausePanel);
        var ribbon = Art.Picture(root.GameObject, "Ribbon", "UI/Ribbon", At.HalfPauseRibbon);
        var title = Art.Title(ribbon.GameObject, "Title", EnumLocalizeName.Battle_Paused_GamePausedText, 64, Palette.Paper, 5);
        title.Transform.Place(At.PauseTitle);
        title.Transform.Anchor = Vector2.Zero;
        title.BestFit = true;
        var resume = Art.LabelButton(root.GameObject, "Resume", "UI/ButtonGold", EnumLocalizeName.Battle_Paused_ResumeButtton, At.HalfPauseButtons[0]);
        var menu = Art.LabelButton(root.GameObject, "Main Menu", "UI/Button", EnumLocalizeName.Battle_Paused_MainMenuButton, At.HalfPauseButtons[1]);
        return (resume, menu);
    }


    private static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name, parent);
        go.Transform.Stretch();
        return go;
    }


    private static RectTransform Bar(GameObject parent, string name, Rect box)
    {
        var img = UiFactory.Image(parent, name, null, Color.Black);
        img.RaycastTarget = false;
        return img.Transform.Place(box);
    }

    private static RectTransform Spot(GameObject parent, string name, Vector2 at) => UiFactory.Node(parent, name, at.X, at.Y);
}
