using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Tavrik.Services.Ads;

/// <summary>
/// The banner: a house ad for the game along the bottom edge, on its own layer below the full-screen
/// ads. It shows itself while its banner is loaded and not hidden; its two lines take turns. It lives
/// as long as the game, so it speaks the language chosen last, not the one of the moment it was made.
/// </summary>
public sealed class HouseAdBanner : Component
{
    private static IHouseAdLook Look => HouseAdLook.Current;

    public const float Height = 168;
    public const float SwapSeconds = 8;

    // Where the banner's parts stand inside its 1080 × 168 strip (boxes from the top-left, y
    // downwards): the paper face, the fighter's icon, the title over its line, the "Ad" mark in the
    // corner and the visit button on the right.
    private static class At
    {
        public static readonly Rect Face = Layout.Centered(540, Height / 2 + 8, 1064, 150);
        public static readonly Rect Icon = Layout.Centered(110, Height / 2, 130, 130);
        public static readonly Rect Title = Layout.Centered(200 + 270, 62, 540, 64), Line = Layout.Centered(200 + 270, 116, 540, 48);
        public static readonly Rect Mark = Layout.Centered(46, 28, 76, 44);
        public static readonly Rect Visit = Layout.Centered(930, Height / 2 + 2, 250, 120);
    }

    private LocalBannerAd _ad = null!;
    private GameObject _content = null!;
    private Image _icon = null!;
    private Text _title = null!;
    private Text _line = null!;
    private Text _mark = null!;
    private AdTexts _texts = AdTexts.English;
    private float _time;
    private int _shown = -1;

    public GameObject Content => _content;
    public Button Button { get; private set; } = null!;

    public static HouseAdBanner Create(Runtime runtime, LocalBannerAd ad, Action onOpen)
    {
        using (Runtime.Use(runtime))
        {
            var canvas = Canvas.Create("Banner Ad", LocalAdNetwork.BannerLayer);
            canvas.GameObject.DontDestroyOnLoad();
            var banner = canvas.AddComponent<HouseAdBanner>();
            banner.Build(ad, AdTexts.For(runtime), onOpen);
            return banner;
        }
    }

    private Sprite? Pic(string name) => Runtime.Assets.Sprite(name);

    private void Build(LocalBannerAd ad, AdTexts texts, Action onOpen)
    {
        _ad = ad;
        _texts = texts;
        var y = ad.Position == Game.Platform.AdPosition.Top ? Height / 2 : Runtime.ScreenSize.Y - Height / 2;
        _content = UiFactory.Node(GameObject, "Banner", Runtime.ScreenSize.X / 2, y, Runtime.ScreenSize.X, Height).GameObject;
        var strip = UiFactory.Image(_content, "Strip", Pic("UI/Dim"), Look.Ink);
        strip.Transform.Stretch();
        var row = UiFactory.Image(_content, "Face", Pic("UI/Row"));
        row.Type = ImageType.Sliced;
        row.RaycastTarget = false;
        row.Transform.Place(At.Face);

        _icon = UiFactory.Image(_content, "Icon", Pic("Fighters/Frog/Icon"));
        _icon.RaycastTarget = false;
        _icon.PreserveAspect = true;
        _icon.Transform.Place(At.Icon);
        _title = UiFactory.Label(_content, "Title", At.Title, "", 52, Look.Ink, TextAlign.Left, FontStyle.Bold);
        _line = UiFactory.Label(_content, "Line", At.Line, "", 36, Look.Ink.WithAlpha(0.8f), TextAlign.Left);

        var badge = UiFactory.Image(_content, "Ad Mark", Pic("UI/ButtonGold"));
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        badge.Transform.Place(At.Mark);
        _mark = UiFactory.Text(badge.GameObject, "Label", texts.AdLabel, 28, Look.Ink, TextAlign.Center, FontStyle.Bold);
        _mark.Transform.Stretch(0, 0, 0, 4);

        Button = Look.LabelButton(_content, "Visit", "UI/ButtonRed", texts.BannerButton, At.Visit.Center.X, At.Visit.Center.Y, At.Visit.Width, At.Visit.Height, 46);
        // The whole banner is one tap target, as banners are.
        var hit = strip.AddComponent<Button>();
        hit.TargetGraphic = null;
        hit.OnClick += onOpen;
        Button.OnClick += onOpen;
        _content.SetActive(false);
        ShowLine(0);
    }

    private IDisposable? _languageWatch;

    protected override void OnEnable() => _languageWatch = Runtime.Services.Get<IHouseAdLook>()?.WhenLanguageChanges(OnUpdateLanguageSetting);

    protected override void OnDisable()
    {
        _languageWatch?.Dispose();
        _languageWatch = null;
    }

    /// <summary>The language was switched: the banner's words again from the table, the line showing kept.</summary>
    private void OnUpdateLanguageSetting()
    {
        if (_title is null) return;
        _texts = AdTexts.For(Runtime);
        _mark.Content = _texts.AdLabel;
        if (Button.GetComponentInChildren<Text>() is { } label) label.Content = _texts.BannerButton;
        var shown = _shown;
        _shown = -1;
        ShowLine(Math.Max(0, shown));
    }

    private void ShowLine(int index)
    {
        if (index == _shown) return;
        _shown = index;
        var (title, line) = _texts.BannerLines[index % _texts.BannerLines.Length];
        _title.Content = title;
        _line.Content = line;
        _icon.Sprite = Pic(index % 2 == 0 ? "Fighters/Frog/Icon" : "Fighters/FrogSensei/Icon");
    }

    protected override void Update()
    {
        var on = _ad.IsOnScreen;
        if (_content.ActiveSelf != on) _content.SetActive(on);
        if (!on) return;
        _time += Runtime.Time.UnscaledDeltaTime;
        ShowLine((int)(_time / SwapSeconds) % 2);
    }

    public void Remove()
    {
        if (!GameObject.IsDestroyed) GameObject.Destroy();
    }
}
