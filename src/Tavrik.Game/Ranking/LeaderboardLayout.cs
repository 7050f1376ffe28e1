using Game.Infra.Localize;
using Game.Scenes;
using Game.Scripts.Results;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Ranking;

/// <summary>
/// Lays out the leaderboard: a tall wooden popup with the title on a ribbon, three wooden tabs across
/// the top of the paper (the chosen one raised and gold), a scrolling page of rows under each, and
/// share and close at the bottom. Rows have the place in a round seal, the flag, the name and the
/// score right-aligned in a bold figure; the player's own row is red, with a pulsing overlay.
/// </summary>
public static class LeaderboardLayout
{
    public const int SortOrder = 260;
    public const string Name = "Leaderboard";
    public const float RowHeight = 104;
    public const float RowSpacing = 6;

    // Where things sit on the 1080 × 1920 screen (boxes from the top-left, y downwards): the panel
    // with its ribbon, the three tabs side by side, the page of rows, share and close at the foot.
    private static class At
    {
        public static readonly Rect Panel = Layout.Centered(540, 970, 960, 1440);
        public const float RibbonY = 265;
        public static readonly Rect[] Tabs = Layout.Row(new Rect(0, 364, 1080, 112), 3, itemWidth: 270, spacing: 8, Align.Center);
        public static readonly Padding TabLabel = new(24, 14, 24, 24);
        public static readonly Rect Page = Layout.Centered(540, 1042, 800, 1100);
        // What a page without rows says, in the page, high up with a margin on each side.
        public static readonly Rect Status = Layout.Centered(Page.Width / 2, 320, Page.Width - 80, 300);
        // Under the status, offered when the page could not load.
        public static readonly Rect Retry = Layout.Centered(Page.Width / 2, 560, 460, 130);
        public static readonly Rect[] Buttons = Layout.Row(new Rect(0, 1615, 1080, 150), 2, itemWidth: 150, spacing: 210, Align.Center);
    }

    public static readonly Template Template = new(Name, Build);

    public static GameObject Build(GameObject? parent)
    {
        var root = PopupParts.Frame(parent, Name, SortOrder, At.Panel, At.RibbonY, EnumLocalizeName.Menu_Leaderboard_HeaderText, 66, 0.8f);

        var daily = Tab(root, "Daily Tab", EnumLocalizeName.Menu_Leaderboard_DailyTab, At.Tabs[0]);
        var weekly = Tab(root, "Weekly Tab", EnumLocalizeName.Menu_Leaderboard_WeeklyTab, At.Tabs[1]);
        var all = Tab(root, "All Tab", EnumLocalizeName.Menu_Leaderboard_AllTab, At.Tabs[2]);

        var dailyPage = Page(root, "Daily", RankingType.Daily);
        var weeklyPage = Page(root, "Weekly", RankingType.Weekly);
        var allPage = Page(root, "All", RankingType.All);

        var share = Art.RoundButton(root, "Share", "UI/IconShare", At.Buttons[0]);
        var close = Art.RoundButton(root, "Close", "UI/IconClose", At.Buttons[1]);

        root.AddComponent(new LeaderboardController
        {
            _dailyButton = daily,
            _weeklyButton = weekly,
            _allButton = all,
            _closeButton = close,
            _shareButton = share,
            _dailyHolder = dailyPage,
            _weeklyHolder = weeklyPage,
            _allHolder = allPage,
            _leaderboardTypeButtonActive = Art.Get("UI/TabOn"),
            _leaderboardTypeButtonInactive = Art.Get("UI/Tab"),
        });
        return root;
    }

    private static Button Tab(GameObject parent, string name, EnumLocalizeName label, Rect box)
    {
        var tab = Art.LabelButton(parent, name, "UI/Tab", label, box, 50);
        var inset = At.TabLabel;
        tab.GetComponentInChildren<Text>()!.Transform.Stretch(inset.Left, inset.Top, inset.Right, inset.Bottom);
        return tab;
    }

    // One tab's page: a clipped view over the rows, with a line that says what the page is doing while it has none.
    private static GameObject Page(GameObject parent, string name, RankingType type)
    {
        var page = UiFactory.Image(parent, name + " Page", null, Color.Clear);
        page.Transform.Place(At.Page);
        var scroll = page.GameObject.AddComponent(new ScrollList { WheelStep = RowHeight * 1.5f, LineStep = RowHeight + RowSpacing, KeyboardScroll = true });
        var content = new GameObject("Content", page.GameObject);
        content.Transform.AnchorMin = new Vector2(0, 0);
        content.Transform.AnchorMax = new Vector2(1, 0);
        content.Transform.Pivot = new Vector2(0.5f, 0);
        content.Transform.AnchoredPosition = Vector2.Zero;
        var layout = content.AddComponent(new VerticalLayout { Spacing = RowSpacing, PaddingTop = 4, PaddingBottom = 4 });
        scroll.Content = content.Transform;

        var status = UiFactory.Text(page.GameObject, "Status", "", 48, Palette.Ink.WithAlpha(0.7f), TextAlign.Center, FontStyle.Bold);
        status.Transform.Place(At.Status);
        status.BestFit = true;
        var statusText = status.BindLocalized(EnumLocalizeName.Menu_Leaderboard_LoadingText);
        var retry = Art.LabelButton(page.GameObject, "Try Again", "UI/Button", EnumLocalizeName.Menu_Leaderboard_RetryButton, At.Retry, 50);

        page.GameObject.AddComponent(new RankingView
        {
            _content = layout,
            _scrollList = scroll,
            _rankingItemTemplate = RowTemplate,
            _rankingIndicator = IndicatorTemplate,
            _popUpInputName = ProfilePopupLayout.Template,
            _localRankingType = type,
            _statusText = statusText,
            _retryButton = retry,
        });
        return page.GameObject;
    }

    /// <summary>One row: the place in a seal, the flag, the name and the score.</summary>
    public static readonly Template RowTemplate = new("Ranking Item", parent =>
    {
        var row = UiFactory.Image(parent!, "Ranking Item", Art.Get("UI/Row"));
        row.RaycastTarget = false;
        row.Transform.SizeDelta = new Vector2(0, RowHeight);
        var seal = UiFactory.Image(row.GameObject, "Seal", Art.Get("UI/Seal"));
        seal.RaycastTarget = false;
        seal.Transform.AnchorMin = seal.Transform.AnchorMax = new Vector2(0, 0.5f);
        seal.Transform.SizeDelta = new Vector2(86, 86);
        seal.Transform.AnchoredPosition = new Vector2(62, -4);
        var place = UiFactory.Label(seal.GameObject, "Rank", new Padding(6, 12, 6, 16), "", 36, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        var flag = UiFactory.Image(row.GameObject, "Flag", null);
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        flag.Transform.AnchorMin = flag.Transform.AnchorMax = new Vector2(0, 0.5f);
        flag.Transform.SizeDelta = new Vector2(78, 56);
        flag.Transform.AnchoredPosition = new Vector2(160, -4);
        var name = UiFactory.Label(row.GameObject, "Name", new Padding(214, 8, 210, 18), "", 44, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        name.RichText = false;
        var score = UiFactory.Label(row.GameObject, "Score", new Padding(640, 6, 34, 18), "", 54, Palette.SignalRed, TextAlign.Right, FontStyle.Bold);
        score.RichText = false;
        row.GameObject.AddComponent(new RankingItem
        {
            rank = place,
            rankName = name,
            rankScore = score,
            countryCode = flag,
            background = row,
            seal = seal,
        });
        return row.GameObject;
    });

    /// <summary>The overlay that pulses over the player's own row.</summary>
    public static readonly Template IndicatorTemplate = new("Ranking Item Indicator", parent =>
    {
        var overlay = UiFactory.Image(parent!, "Indicator", Art.Get("UI/RowSelf"), Color.White.WithAlpha(0));
        overlay.RaycastTarget = false;
        overlay.Transform.Stretch();
        overlay.GameObject.AddComponent(new RankingItemIndicator { overlay = overlay, duration = 0.5f });
        return overlay.GameObject;
    });
}
