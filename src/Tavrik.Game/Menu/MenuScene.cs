using Game.Infra.Localize;
using Game.Core.Menu;
using Game.Scripts.Ranking;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>Lays out scene 0, the main menu, with the process-wide scene changer on its first load.</summary>
public static class MenuScene
{
    // Where the menu's parts stand on the 1080 × 1920 screen: boxes from the top-left corner, y downwards.
    private static class At
    {
        public static readonly Rect Title = Layout.Centered(540, 430, 1000, 250);
        public static readonly Rect Subtitle = Layout.Centered(540, 610, 780, 120);
        public static readonly Rect SubtitleBand = Layout.Centered(540, 615, 820, 124);
        // One player, two players, Endless, online: from the foot of the grass to just above the banner.
        public static readonly Rect[] Modes = Layout.Column(new Rect(200, 1080, 680, 620), 4, itemHeight: 143, spacing: 16);
        // Easy, normal, hard, and the way back below them.
        public static readonly Rect[] Levels = Layout.Column(new Rect(240, 1105, 600, 490), 3, itemHeight: 150, spacing: 20);
        public static readonly Rect Back = Layout.Centered(540, 1720, 160, 160);
        // Round icons in the top corners, clear of the title and the mode buttons.
        public static readonly Rect Share = Layout.Centered(120, 120, 170, 170);
        public static readonly Rect Stats = Layout.Centered(120, 310, 150, 150);
        public static readonly Rect Settings = Layout.Centered(960, 120, 170, 170);
        public static readonly Rect Options = Layout.Centered(960, 310, 150, 150);
        public static readonly Rect Leaderboard = Layout.Centered(960, 500, 150, 150);
    }

    /// <summary>The menu's full-screen background, which the window host decodes while the window opens.</summary>
    public const string Background = "Stage/Background";

    /// <summary>
    /// The pictures of the menu's first frame: the background, the subtitle's band, the mode buttons and
    /// the round icons. Decoded while the window opens, the first frame drawn is whole.
    /// </summary>
    public static readonly IReadOnlyList<string> Pictures =
        [Background, "UI/Row", "UI/Button", "UI/ButtonRound", "UI/IconSettings", "UI/IconShare", "UI/IconStats", "UI/IconLeaderboard", "UI/IconOptions"];

    public static MenuController Build()
    {
        var sound = SoundScene.Build();
        SceneChangerLayout.Build(sound);
        new GameObject("Initializer").AddComponent<Initializer>();
        new GameObject("FirebaseInitializer").AddComponent<Game.Scripts.Ranking.FirebaseInitializer>();

        var layer = Canvas.Create("Menu Layer", 0).GameObject;
        UiFactory.Image(layer, "Background", Art.Get(Background)).Transform.Stretch();

        var title = Art.Title(layer, "Title", "TAVRIK", 200, Palette.Paper, 11);
        title.Transform.Place(At.Title);
        // The subtitle sits on a band of dusk of its own, so that neither the pale moon nor the cloud
        // over it runs into the gold letters.
        var band = UiFactory.Image(layer, "Subtitle Band", Art.Get("UI/Row"), Palette.Ink.WithAlpha(0.82f));
        band.Type = ImageType.Sliced;
        band.RaycastTarget = false;
        band.Transform.Place(At.SubtitleBand);
        var subtitle = Art.TitleLabel(layer, "Title Japanese", At.Subtitle, EnumLocalizeName.Menu_Title_Subtitle, 74, Palette.Gold, 6);
        // The title breathes gently, like a held breath before the draw.
        title.Transform.TweenScale(1.03f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // The mode page.
        var modes = new GameObject("Mode Page", layer);
        modes.Transform.Stretch();
        var modeGroup = modes.AddComponent<CanvasGroup>();
        // The four modes are one family: the same wooden button, the same upper-case label.
        var single = Art.LabelButton(modes, "Single Player", "UI/Button", EnumLocalizeName.Menu_SinglePlayerButton, At.Modes[0], 64);
        single.NavigationFirst = true;
        var two = Art.LabelButton(modes, "Two Players", "UI/Button", EnumLocalizeName.Menu_TwoPlayerButton, At.Modes[1], 64);
        var endless = Art.LabelButton(modes, "Endless", "UI/Button", EnumLocalizeName.Menu_EndlessButton, At.Modes[2], 64);
        var online = Art.LabelButton(modes, "Online", "UI/Button", EnumLocalizeName.Menu_OnlineButton, At.Modes[3], 64);
        var modePage = modes.AddComponent(new PartMenuGamePlayerType
        {
            Group = modeGroup,
            _menuGamePlayerButtons = [single, two],
            _endlessButton = endless,
            _onlineButton = online,
        });

        // The difficulty page, reached only through the mode page's back handler.
        var levels = new GameObject("Difficulty Page", layer);
        levels.Transform.Stretch();
        var levelGroup = levels.AddComponent<CanvasGroup>();
        var easy = Art.LabelButton(levels, "Easy", "UI/Button", EnumLocalizeName.Menu_Difficulty_EasyButton, At.Levels[0]);
        var normal = Art.LabelButton(levels, "Normal", "UI/Button", EnumLocalizeName.Menu_Difficulty_NormalButton, At.Levels[1]);
        var hard = Art.LabelButton(levels, "Hard", "UI/ButtonRed", EnumLocalizeName.Menu_Difficulty_HardButton, At.Levels[2]);
        var back = Art.RoundButton(levels, "Back", "UI/IconBack", At.Back);
        // Built as hidden as the menu's start makes it, so that it never shows over the mode page.
        levelGroup.Alpha = 0;
        levelGroup.Interactable = false;
        levelGroup.BlocksRaycasts = false;
        foreach (var button in new[] { easy, normal, hard }) button.Transform.LocalScale = Vector3.Zero;
        var levelPage = levels.AddComponent(new PartMenuGameDifficultyType
        {
            Group = levelGroup,
            _menuGameDifficultyButtons = [easy, normal, hard],
            _menuGameDifficultyBackButton = back,
        });

        var settingsButton = Art.RoundButton(layer, "Settings", "UI/IconSettings", At.Settings);
        var settings = settingsButton.GameObject.AddComponent(new PartMenuGameSettings
        {
            _menuGameSettingsButton = settingsButton,
            SettingsTemplate = SettingsPopupLayout.Template,
        });
        var share = Art.RoundButton(layer, "Share", "UI/IconShare", At.Share);
        var stats = Art.RoundButton(layer, "Stats", "UI/IconStats", At.Stats);
        var leaderboardButton = Art.RoundButton(layer, "Leaderboard", "UI/IconLeaderboard", At.Leaderboard);
        var leaderboard = leaderboardButton.GameObject.AddComponent(new PartMenuLeaderboard
        {
            _showLeaderboardButton = leaderboardButton,
            _leaderboardPopUp = LeaderboardLayout.Template,
        });
        var options = Art.RoundButton(layer, "Options", "UI/IconOptions", At.Options);

        var banner = new GameObject("Banner", layer).AddComponent(new Game.Scripts.Ads.BannerAdsView { BannerType = Game.Scripts.Ads.BannerAdsType.MainMenu });
        var controller = layer.AddComponent(new MenuController
        {
            _bannerAdsView = banner,
            _soundManager = sound,
            _partMenuGamePlayerType = modePage,
            _partMenuGameGameDifficultyType = levelPage,
            SfxSource = sound?.sfxSource,
            BgmSource = sound?.bgmSource,
            _partMenuGameSettings = settings,
            _partMenuLeaderboard = leaderboard,
        });
        // After a good Endless run the review prompt follows a moment after the menu comes up.
        new GameObject("Review", layer).AddComponent(new PartMenuReview { ReviewTemplate = ReviewPopupLayout.Template, waitSecondsReview = 1.2f });
        share.OnClick += controller.ShareThis;
        stats.OnClick += controller.OpenStats;
        options.OnClick += controller.OpenOptions;
        return controller;
    }
}
