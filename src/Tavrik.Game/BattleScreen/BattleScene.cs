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

    public static BattleView Build()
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
        var cloudLeft = Art.Picture(clouds, "Cloud Left", "Stage/DecoCloudLeft", 250, 620);
        var cloudRight = Art.Picture(clouds, "Cloud Right", "Stage/DecoCloudRight", 830, 520);

        // 2: shadows under the standing spots.
        var shadows = Node(screen, "Shadows");
        Art.Picture(shadows, "Player Shadow", "Stage/GroundShadow", 300, Ground + 4).Alpha = 0.9f;
        Art.Picture(shadows, "Enemy Shadow", "Stage/GroundShadow", 780, Ground + 4).Alpha = 0.9f;

        // 3: the timer, seconds since the signal with two decimals.
        var timer = Art.Title(screen, "Timer", BattleView.TimerText(0), 170, Palette.Paper, 9);
        timer.Transform.Place(540, 330, 600, 200);
        timer.Wrap = false;

        // 4: what only single player and Endless show.
        var solo = Node(screen, "Single Player View");
        var defeated = Art.Title(solo, "Defeated", "", 64, Palette.Gold, 6);
        defeated.Transform.Place(540, 480, 900, 100);
        // What the exchange came to, on the road under the fighters, where nothing else is drawn.
        var result = Art.Title(solo, "Solo Result", "", 190, BattleView.WinColor, 12);
        result.Transform.Place(540, 1330, 1000, 220);
        result.Wrap = false;
        result.BestFit = true;
        result.GameObject.SetActive(false);
        var resultTime = Art.Title(solo, "Solo Result Time", "", 72, Palette.Paper, 7);
        resultTime.Transform.Place(540, 1480, 1000, 100);
        resultTime.Wrap = false;
        resultTime.BestFit = true;
        resultTime.GameObject.SetActive(false);

        // 5: the cinema bars, reset to their reference rectangles every exchange.
        var bars = Node(screen, "Black Bars");
        var topBar = Bar(bars, "Top Bar", 90);
        var bottomBar = Bar(bars, "Bottom Bar", 1830);
        var topPivot = UiFactory.Node(bars, "Top Bar Rest", 540, 90, 1080, 180);
        var bottomPivot = UiFactory.Node(bars, "Bottom Bar Rest", 540, 1830, 1080, 180);

        // 6: the full-screen flash behind a strike.
        var flash = UiFactory.Image(screen, "Strike Flash", null, Color.White);
        flash.Transform.Stretch();
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);

        // 7: the fighters (the roster with its two spawn points).
        var rosterObject = new GameObject("Roster", screen);
        rosterObject.Transform.Stretch();
        var playerSpawn = UiFactory.Node(rosterObject, "Player Spawn", 300, Ground);
        var enemySpawn = UiFactory.Node(rosterObject, "Enemy Spawn", 780, Ground);
        var roster = rosterObject.AddComponent(new BattleCharacter
        {
            characters = FighterTemplates.All(),
            playerPosition = playerSpawn.GameObject,
            enemyPosition = enemySpawn.GameObject,
        });

        // 8: tall grass in front of the fighters.
        var grass = Node(screen, "Grass");
        var grassLeft = Art.Picture(grass, "Grass Left", "Stage/DecoGrassLeft", 300, 1670);
        var grassRight = Art.Picture(grass, "Grass Right", "Stage/DecoGrassRight", 780, 1670);

        // 9: slash effects.
        var vfx = Node(screen, "Slash Effects");
        var mainSlash = Art.Picture(vfx, "Main Slash", "Stage/Slash", 540, 930);
        mainSlash.GameObject.SetActive(false);
        var p1Slash = Art.Picture(vfx, "Player 1 Slash", "Stage/Slash", 540, 1440);
        p1Slash.GameObject.SetActive(false);
        var p2Slash = Art.Picture(vfx, "Player 2 Slash", "Stage/Slash", 540, 480);
        p2Slash.GameObject.AddComponent<FarSideTurn>();
        p2Slash.GameObject.SetActive(false);

        // 10: the attack signal.
        var signal = Art.Picture(screen, "Attack Signal", "Stage/Signal", 540, 760);
        signal.GameObject.SetActive(false);
        var p1Signal = Art.Picture(screen, "Player 1 Signal", "Stage/Signal", 540, 1400);
        p1Signal.GameObject.SetActive(false);
        var p2Signal = Art.Picture(screen, "Player 2 Signal", "Stage/Signal", 540, 520);
        p2Signal.GameObject.AddComponent<FarSideTurn>();
        p2Signal.GameObject.SetActive(false);

        // 11: the stage banner.
        // Hung high enough to leave both fighters' heads in view.
        var banner = Art.Picture(screen, "Stage Banner", "Stage/StageBanner", 540, 500);
        var bannerGroup = banner.AddComponent<CanvasGroup>();
        bannerGroup.Alpha = 0;
        // The resting timer hangs behind the sign: it steps aside while the sign is up.
        timer.GameObject.AddComponent(new GivesWayTo { Other = bannerGroup, Own = timer.GameObject.AddComponent<CanvasGroup>() });
        var bannerText = UiFactory.Text(banner.GameObject, "Stage Text", "", 110, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        bannerText.Transform.Place(470, 234, 700, 150);
        bannerText.Transform.Anchor = Vector2.Zero;

        // 12: the early-tap overlay.
        var dark = UiFactory.Image(screen, "Early Tap Shade", Art.Get("UI/Dim"), Color.Hex("#141238").WithAlpha(0));
        dark.Transform.Stretch();
        dark.RaycastTarget = false;
        var earlyTap = Art.Picture(screen, "Early Tap", "Stage/EarlyTap", 540, 760);
        earlyTap.GameObject.SetActive(false);
        var tryAgain = Art.Picture(screen, "Try Again", "Stage/TryAgain", 540, 1120);
        var tryText = UiFactory.Text(tryAgain.GameObject, "Text", "", 50, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        tryText.LineSpacing = 0.9f;
        tryText.Transform.Place(380, 141, 580, 136);
        tryText.Transform.Anchor = Vector2.Zero;
        tryText.BestFit = true;
        tryText.Transform.LocalRotation = new Vector3(0, 0, -3);
        var tryBinding = tryText.BindLocalized(EnumLocalizeName.Battle_Miss_TryAgainButton);
        tryAgain.GameObject.SetActive(false);

        // 13: the show-off overlay.
        var showOff = new GameObject("Show-off", screen);
        showOff.Transform.Stretch();
        var showOffGroup = showOff.AddComponent<CanvasGroup>();
        var showOffShade = UiFactory.Image(showOff, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.82f));
        showOffShade.Transform.Stretch();
        var lines = Art.Picture(showOff, "Speed Lines", "Stage/SpeedLines", 540, 960);
        lines.Transform.SizeDelta = new Vector2(1080, 1920);
        var enemyBand = Art.Picture(showOff, "Enemy Band", "Stage/ShowOffBand", 540, 600);
        enemyBand.FlipX = true;
        Art.Picture(showOff, "Player Band", "Stage/ShowOffBand", 540, 1320);
        var enemyHolder = UiFactory.Node(showOff, "Enemy Show-off", 700, 640, 900, 1100);
        enemyHolder.LocalScale = new Vector3(0.62f, 0.62f, 1);
        var enemyHolderGroup = enemyHolder.GameObject.AddComponent<CanvasGroup>();
        var playerHolder = UiFactory.Node(showOff, "Player Show-off", 380, 1300, 900, 1100);
        playerHolder.LocalScale = new Vector3(0.62f, 0.62f, 1);
        var playerHolderGroup = playerHolder.GameObject.AddComponent<CanvasGroup>();
        Art.Picture(showOff, "Versus", "Stage/VersusMark", 540, 960).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        showOff.SetActive(false);

        // 14 and 15: the strike controls (the whole lower half for one player; each half for two).
        var soloStrike = UiFactory.Image(screen, "Solo Strike", null, Color.Clear);
        soloStrike.Transform.Place(540, 1440, 1080, 960);
        var soloButton = soloStrike.AddComponent<Button>();
        soloButton.Navigable = false; // keys and pads strike on their own
        var twoStrike = Node(screen, "Two Player Strike");
        var p1Strike = UiFactory.Image(twoStrike, "Player 1 Strike", null, Color.Clear);
        p1Strike.Transform.Place(540, 1440, 1080, 960);
        var p1Button = p1Strike.AddComponent<Button>();
        p1Button.Navigable = false; // keys and pads strike on their own
        var p2Strike = UiFactory.Image(twoStrike, "Player 2 Strike", null, Color.Clear);
        p2Strike.Transform.Place(540, 480, 1080, 960);
        var p2Button = p2Strike.AddComponent<Button>();
        p2Button.Navigable = false; // keys and pads strike on their own
        twoStrike.SetActive(false);

        // The continue offer after a lost exchange, under the after-ads pop-up that follows a granted one.
        var loseView = LoseViewLayout.Build(screen);

        // 16: after a rewarded continue, the next exchange starts on a tap.
        var afterAds = UiFactory.Image(screen, "After Ads", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.7f));
        afterAds.Transform.Stretch();
        var afterAdsButton = afterAds.AddComponent<Button>();
        afterAdsButton.Navigable = false; // Enter, Space and a pad's A start it at once
        // The invitation on its own small board, pulsing gently, with the tapping finger.
        var tapBoard = UiFactory.Node(afterAds.GameObject, "Tap Board", 540, 960, 860, 360);
        tapBoard.Anchor = Vector2.Zero;
        var tapPanel = UiFactory.Image(tapBoard.GameObject, "Panel", Art.Get("UI/PanelSmall"));
        tapPanel.Type = ImageType.Sliced;
        tapPanel.RaycastTarget = false;
        tapPanel.Transform.Stretch();
        var tapIcon = Art.Picture(tapBoard.GameObject, "Tap Icon", "UI/IconTap", 430, 110);
        tapIcon.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var tapText = Art.Title(tapBoard.GameObject, "Tap", EnumLocalizeName.Battle_AfterAds_TapToStart, 68, Palette.Ink, 0);
        tapText.Transform.Place(430, 250, 740, 110);
        tapText.BestFit = true;
        tapText.Wrap = false;
        tapBoard.TweenScale(1.04f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        afterAds.GameObject.SetActive(false);

        // 17: the black curtain between exchanges.
        var curtain = UiFactory.Image(screen, "Next Screen", null, new Color(0, 0, 0, 0));
        curtain.Transform.Stretch();
        curtain.RaycastTarget = false;

        // The pause layer.
        var pause = BuildPause(sound);

        // Reference spots: standing, striking (dashed through to the far side), struck down.
        var spots = Node(screen, "Spots");
        RectTransform[] playerSpots =
        [
            UiFactory.Node(spots, "Player Standing", 300, Ground), UiFactory.Node(spots, "Player Striking", 520, Ground),
            UiFactory.Node(spots, "Player Down", 215, Ground),
        ];
        RectTransform[] enemySpots =
        [
            UiFactory.Node(spots, "Enemy Standing", 780, Ground), UiFactory.Node(spots, "Enemy Striking", 560, Ground),
            UiFactory.Node(spots, "Enemy Down", 865, Ground),
        ];
        var decoStart = Node(screen, "Decoration Starts");
        var decoEnd = Node(screen, "Decoration Ends");
        RectTransform[] decorations = [cloudLeft.Transform, cloudRight.Transform, grassLeft.Transform, grassRight.Transform];
        RectTransform[] starts =
        [
            UiFactory.Node(decoStart, "Cloud Left Start", -400, 620), UiFactory.Node(decoStart, "Cloud Right Start", 1480, 520),
            UiFactory.Node(decoStart, "Grass Left Start", -320, 1760), UiFactory.Node(decoStart, "Grass Right Start", 1400, 1760),
        ];
        RectTransform[] ends =
        [
            UiFactory.Node(decoEnd, "Cloud Left End", 250, 620), UiFactory.Node(decoEnd, "Cloud Right End", 830, 520),
            UiFactory.Node(decoEnd, "Grass Left End", 260, 1680), UiFactory.Node(decoEnd, "Grass Right End", 820, 1680),
        ];

        // The two-player screen sits on the stage, under everything the battle screen draws over a duel.
        var twoPlayer = TwoPlayerLayout.Build(stage.GameObject);
        if (BattleManager.Instance.IsTwoPlayer)
        {
            // The halves have their own stages, lamps and strike controls; the one-player dressing goes.
            foreach (var solo1P in new[] { clouds, shadows, bars, grass, soloStrike.GameObject }) solo1P.SetActive(false);
        }

        var pauseController = screen.AddComponent(pause);
        var view = new BattleView
        {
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
            _playerMiss = twoPlayer.Miss,
            _showDraw = twoPlayer.DrawMarks,
            _missCounter = twoPlayer.MissCounters,
            _twoPlayerBattleView = twoPlayer.View,
            _twoPlayerBattleViewObject = twoPlayer.View.GameObject,
            _frogSenseiBackground = new Template("Final Stage", parent =>
            {
                var final = UiFactory.Image(parent ?? screen, "Final Stage", Art.Get("Stage/BackgroundFinal"));
                final.Transform.Stretch();
                return final.GameObject;
            }),
            _popUpRule = new Template("Rules Scroll", parent => RulesScroll.Build(parent ?? screen)),
            _timeText = timer,
            _exchangeResult = result,
            _exchangeTime = resultTime,
            _tryAgainText = tryBinding,
            _loseReason = loseView.GameObject.Find("Reason")?.GetComponent<Text>(),
            _defeatedEnemies = defeated,
            _tapAnywhereToStartAfterAds = afterAdsButton,
            _loseView = loseView,
            _battleResult = GameOverPopupLayout.Template(),
        };
        soloButton.OnDown += view.OnTapDownSolo;
        p1Button.OnDown += view.OnTapDownDoublePlayer1;
        p2Button.OnDown += view.OnTapDownDoublePlayer2;
        return screen.AddComponent(view);
    }

    private static PauseController BuildPause(SoundManager? sound)
    {
        var pauseLayer = Canvas.Create("Pause Layer", 100);
        var go = pauseLayer.GameObject;
        var pauseButton = Art.RoundButton(go, "Pause Button", "UI/IconPause", 975, 290, 150);
        pauseButton.Navigable = false; // Esc and a pad's B or Start pause; Enter and Space must only strike
        var window = new GameObject("Pause Window", go);
        window.Transform.Stretch();
        var dim = UiFactory.Image(window, "Dim", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.72f));
        dim.Transform.Stretch();
        var panel = UiFactory.Image(window, "Panel", Art.Get("UI/PanelSmall"));
        panel.Transform.Place(540, 960, 900, 760);
        var ribbon = Art.Picture(window, "Ribbon", "UI/Ribbon", 540, 600);
        var title = Art.Title(ribbon.GameObject, "Title", "", 64, Palette.Paper, 5);
        title.Transform.Place(410, 73, 520, 80);
        title.Transform.Anchor = Vector2.Zero;
        title.BestFit = true;
        title.BindLocalized(EnumLocalizeName.Battle_Paused_GamePausedText);
        var resume = Art.LabelButton(window, "Resume", "UI/ButtonGold", "", 540, 900, 600, 150);
        resume.GetComponentInChildren<Text>()!.BindLocalized(EnumLocalizeName.Battle_Paused_ResumeButtton);
        var menu = Art.LabelButton(window, "Main Menu", "UI/Button", "", 540, 1100, 600, 150);
        menu.GetComponentInChildren<Text>()!.BindLocalized(EnumLocalizeName.Battle_Paused_MainMenuButton);
        window.SetActive(false);
        return new PauseController
        {
            pauseCanvas = pauseLayer,
            pauseButton = pauseButton,
            resumeButton = resume,
            mainMenuButton = menu,
            bgmSource = sound?.bgmSource,
            sfxSource = sound?.sfxSource,
            windowHolder = window,
        };
    }


    private static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name, parent);
        go.Transform.Stretch();
        return go;
    }


    private static RectTransform Bar(GameObject parent, string name, float y)
    {
        var img = UiFactory.Image(parent, name, null, Color.Black);
        img.RaycastTarget = false;
        return img.Transform.Place(540, y, 1080, 180);
    }
}
