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

    public static GameObject Build(GameObject? parent)
    {
        var root = Canvas.Create(Name, SortOrder, parent).GameObject;
        UiFactory.Image(root, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(0.72f)).Transform.Stretch();

        var scroll = UiFactory.Image(root, "Scroll", Art.Get("UI/Scroll"));
        scroll.Transform.Place(540, 930, 1040, 1600);
        var ribbon = UiFactory.Image(root, "Ribbon", Art.Get("UI/Ribbon"));
        ribbon.RaycastTarget = false;
        ribbon.Transform.Place(540, 145, 760, 160);
        var title = Art.Title(ribbon.GameObject, "Title", EnumLocalizeName.Menu_Stats_HeaderText, 64, Palette.Paper, 5);
        title.Transform.Place(380, 68, 480, 76);
        title.BestFit = true;
        title.Wrap = false;

        Line(root, "Best Label", EnumLocalizeName.Menu_Stats_PersonalBestText, 294, 44, Palette.Ink);
        var best = Art.Title(root, "Personal Best", "", 130, Palette.Gold, 9);
        best.Transform.Place(540, 384, 760, 150);
        best.Wrap = false;
        var recent = Line(root, "Recent", null, 474, 42, Palette.Ink);
        var spread = Line(root, "Spread", null, 520, 38, Palette.Ink, FontStyle.Regular);

        var histogramLabel = Line(root, "Histogram Label", null, 590, 40, Palette.Ink);
        var histogram = Box(root, "Histogram", HistogramBox);
        var trendLabel = Line(root, "Trend Label", EnumLocalizeName.Menu_Stats_TrendText, 955, 40, Palette.Ink);
        var trend = Box(root, "Trend", TrendBox);
        Line(root, "Rates Label", EnumLocalizeName.Menu_Stats_WinRateText, 1250, 40, Palette.Ink);
        var rates = Box(root, "Rates", new Rect(150, RatesTop, 780, 170));

        var empty = UiFactory.Text(root, "Empty", "", 46, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        empty.Transform.Place(540, 800, 700, 300);
        empty.BindLocalized(EnumLocalizeName.Menu_Stats_EmptyText);

        var exportPath = UiFactory.Text(root, "Export Path", "", 30, Palette.Ink, TextAlign.Center);
        exportPath.Transform.Place(540, 1462, 760, 44);
        exportPath.BestFit = true;
        exportPath.MinFontSize = 18;
        var export = Art.LabelButton(root, "Export", "UI/ButtonGold", EnumLocalizeName.Menu_Stats_ExportButton, 430, 1545, 480, 120, 50);
        var close = Art.RoundButton(root, "Close", "UI/IconClose", 790, 1545, 140);

        root.AddComponent(new PopUpStats
        {
            PersonalBest = best,
            Recent = recent,
            Spread = spread,
            HistogramLabel = histogramLabel,
            Histogram = histogram,
            TrendLabel = trendLabel,
            Trend = trend,
            Rates = rates,
            Empty = empty,
            ExportButton = export,
            ExportPath = exportPath,
            CloseButton = close,
        });
        return root;
    }

    private static Text Line(GameObject parent, string name, EnumLocalizeName? id, float y, float size, Color color, FontStyle style = FontStyle.Bold)
    {
        var text = UiFactory.Text(parent, name, "", size, color, TextAlign.Center, style);
        text.Transform.Place(540, y, 780, size * 1.4f);
        text.BestFit = true;
        text.Wrap = false;
        if (id is { } i) text.BindLocalized(i);
        return text;
    }

    private static GameObject Box(GameObject parent, string name, Rect box) =>
        UiFactory.Node(parent, name, box.X + box.Width / 2, box.Y + box.Height / 2, box.Width, box.Height).GameObject;
}
