using Game.Infra.Localize;
using Game.Scenes;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>
/// Lays out the Stats screen on its own layer: a wide paper scroll over the dimmed menu with the title on
/// a ribbon; the personal best as the big number; the median and middle half of the last 50 strikes; the
/// histogram of every strike with the typical human median marked; the median by day; the win rate
/// against each opponent as a row of fighter icons with a bar under each; the export button with the
/// exported file's path; and the close button. The charts are drawn by <see cref="PopUpStats"/> into the
/// boxes laid out here.
/// </summary>
public static class StatsPopupLayout
{
    public const int SortOrder = 300;
    public const string Name = "Stats Popup";

    /// <summary>The chart boxes, in screen units: x from the left, y from the top.</summary>
    public static readonly Rect HistogramBox = new(170, 635, 740, 230);
    public static readonly Rect TrendBox = new(210, 1000, 660, 150);
    public const float RatesTop = 1290;

    public static readonly Template Template = new(Name, Build);

    // Where the rest of the screen stands on the 1080 × 1920 screen (boxes from the top-left, y
    // downwards; a line's box is centred across at 540, 780 wide, and as tall as its font asks).
    private static class At
    {
        public static readonly Rect Scroll = Layout.Centered(540, 930, 1040, 1600);
        // The ribbon hangs above the scroll's top roll (150 to 230), its title clear of the roll.
        public static readonly Rect Ribbon = Layout.Centered(540, 100, 760, 160);
        public static readonly Rect Title = Layout.Centered(380, 68, 480, 76); // in the ribbon
        public const float BestLabelY = 300, RecentY = 474, SpreadY = 520, HistogramLabelY = 590, TrendLabelY = 955, RatesLabelY = 1250, OnlineY = 1468;
        public static readonly Rect Best = Layout.Centered(540, 384, 760, 150);
        public static readonly Rect Rates = new(150, RatesTop, 780, 170);
        public static readonly Rect Empty = Layout.Centered(540, 800, 700, 300);
        public static readonly Rect Export = Layout.Centered(430, 1545, 480, 120), Close = Layout.Centered(790, 1545, 140, 140);
        public const float LineWidth = 780;
    }

    public static GameObject Build(GameObject? parent)
    {
        var layer = Canvas.Create(Name, SortOrder, parent);
        layer.Covers = true;
        var root = layer.GameObject;
        UiFactory.Image(root, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.72f)).Transform.Stretch();

        var scroll = UiFactory.Image(root, "Scroll", Art.Get("UI/Scroll"));
        scroll.Transform.Place(At.Scroll);
        var ribbon = UiFactory.Image(root, "Ribbon", Art.Get("UI/Ribbon"));
        ribbon.RaycastTarget = false;
        ribbon.Transform.Place(At.Ribbon);
        var title = Art.TitleLabel(ribbon.GameObject, "Title", At.Title, EnumLocalizeName.Menu_Stats_HeaderText, 64, Palette.Paper, 5);

        Line(root, "Best Label", EnumLocalizeName.Menu_Stats_PersonalBestText, At.BestLabelY, 44, Palette.Ink);
        var best = Art.Title(root, "Personal Best", "", 130, Palette.Gold, 9);
        best.Transform.Place(At.Best);
        best.Wrap = false;
        var recent = Line(root, "Recent", null, At.RecentY, 42, Palette.Ink);
        var spread = Line(root, "Spread", null, At.SpreadY, 38, Palette.Ink, FontStyle.Regular);

        var histogramLabel = Line(root, "Histogram Label", null, At.HistogramLabelY, 40, Palette.Ink);
        var histogram = Box(root, "Histogram", HistogramBox);
        var trendLabel = Line(root, "Trend Label", EnumLocalizeName.Menu_Stats_TrendText, At.TrendLabelY, 40, Palette.Ink);
        var trend = Box(root, "Trend", TrendBox);
        var online = Line(root, "Online", null, At.OnlineY, 32, Palette.Ink, FontStyle.Regular);
        Line(root, "Rates Label", EnumLocalizeName.Menu_Stats_WinRateText, At.RatesLabelY, 40, Palette.Ink);
        var rates = Box(root, "Rates", At.Rates);

        var empty = UiFactory.Text(root, "Empty", "", 46, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        empty.Transform.Place(At.Empty);
        empty.BindLocalized(EnumLocalizeName.Menu_Stats_EmptyText);

        var export = Art.LabelButton(root, "Export", "UI/ButtonGold", EnumLocalizeName.Menu_Stats_ExportButton, At.Export, 50);
        var close = Art.RoundButton(root, "Close", "UI/IconClose", At.Close);

        root.AddComponent(new PopUpStats
        {
            PersonalBest = best,
            Recent = recent,
            Spread = spread,
            HistogramLabel = histogramLabel,
            Histogram = histogram,
            TrendLabel = trendLabel,
            Trend = trend,
            Online = online,
            Rates = rates,
            Empty = empty,
            ExportButton = export,
            CloseButton = close,
        });
        return root;
    }

    private static Text Line(GameObject parent, string name, EnumLocalizeName? id, float y, float size, Color color, FontStyle style = FontStyle.Bold)
    {
        var text = UiFactory.Label(parent, name, Layout.Centered(At.Scroll.Center.X, y, At.LineWidth, size * 1.4f), "", size, color, TextAlign.Center, style);
        if (id is { } i) text.BindLocalized(i);
        return text;
    }

    private static GameObject Box(GameObject parent, string name, Rect box) =>
        UiFactory.Node(parent, name, box.X + box.Width / 2, box.Y + box.Height / 2, box.Width, box.Height).GameObject;
}
