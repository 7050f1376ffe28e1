using System.Globalization;
using Game.Core.History;
using Game.Scenes;
using Game.Scripts.Battle;
using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>
/// The Stats screen of the main menu. Each time it is shown it reads the reaction history afresh and
/// redraws its figures and charts; a language switch redraws the same figures in the new language.
/// Export writes the history to a CSV file in the data folder, shows its path and opens the folder in
/// the desktop's file manager.
/// Close or Esc hides it; the menu shows the same screen again on the next press.
/// </summary>
public sealed class PopUpStats : MenuPopup, ILocalizeObserver
{
    // ---- set up with the screen's layout ------------------------------------------------------
    public Text PersonalBest { get; set; } = null!;
    public Text Recent { get; set; } = null!;
    public Text Spread { get; set; } = null!;
    /// <summary>The online duels won of those decided; shown once there is one.</summary>
    public Text Online { get; set; } = null!;
    public Text HistogramLabel { get; set; } = null!;
    public GameObject Histogram { get; set; } = null!;
    public Text TrendLabel { get; set; } = null!;
    public GameObject Trend { get; set; } = null!;
    public GameObject Rates { get; set; } = null!;
    public Text Empty { get; set; } = null!;
    public Button ExportButton { get; set; } = null!;
    public Button CloseButton { get; set; } = null!;

    /// <summary>The figures drawn the last time the screen was shown.</summary>
    public ReactionStats? Shown { get; private set; }

    /// <summary>
    /// Both buttons are used without a null check, so the layout must have assigned them before
    /// this runs.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        ExportButton.OnClick += OnClickExport;
        CloseButton.OnClick += OnBack;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
        LocalizeManager.AddObserver(this);
    }

    /// <summary>
    /// Pairs with AddObserver in OnEnable. A language switch while the screen is hidden needs no
    /// redraw, because the next showing draws everything anew.
    /// </summary>
    protected override void OnDisable() => LocalizeManager.RemoveObserver(this);

    // The figures stay what they were; only their words and number formats change.
    public void OnUpdateLanguageSetting()
    {
        if (Shown is { } stats) Draw(stats);
        else Refresh();
    }

    /// <summary>Whether the history is being read for the figures; they are drawn when it is done.</summary>
    public bool Reading { get; private set; }

    private int _reads;

    /// <summary>
    /// Reads the history and works out its figures on a pool thread (a full history is twenty thousand
    /// exchanges), then redraws every figure and chart on the main thread. Until then the screen shows
    /// the figures it showed last, or none the first time.
    /// </summary>
    public void Refresh()
    {
        var read = ++_reads;
        Reading = true;
        if (Shown is null) ShowNothingYet();
        var store = ReactionHistory.Store;
        var runtime = Runtime;
        Task.Run(() => new ReactionStats(store.All())).ContinueWith(t => runtime.Post(() =>
        {
            // A later read (the screen shown again) replaces this one.
            if (read != _reads || IsDestroyed) return;
            Reading = false;
            if (t.Exception is { } e) runtime.Log.Error($"the reaction history could not be read for Stats: {e.GetBaseException().Message}");
            else Draw(t.Result);
        }), TaskScheduler.Default);
    }

    private void ShowNothingYet()
    {
        Empty.GameObject.SetActive(false);
        foreach (var part in new[] { Recent.GameObject, Spread.GameObject, HistogramLabel.GameObject, Histogram, TrendLabel.GameObject, Trend, Rates, Online.GameObject })
            part.SetActive(false);
        PersonalBest.Content = "";
    }

    private void Draw(ReactionStats stats)
    {
        Shown = stats;
        var culture = Runtime.Device.Culture;
        string S(float seconds) => ReactionTime.Text(seconds, culture);

        var any = stats.Strikes > 0;
        Empty.GameObject.SetActive(!any);
        foreach (var part in new[] { Recent.GameObject, Spread.GameObject, HistogramLabel.GameObject, Histogram, TrendLabel.GameObject, Trend })
            part.SetActive(any);
        PersonalBest.Content = stats.PersonalBest is { } best ? S(best) + Seconds() : "–";
        if (stats.RecentMedian is { } median)
        {
            Recent.Content = LocalizeManager.TextOf(EnumLocalizeName.Menu_Stats_RecentText, stats.RecentStrikes.ToString(culture), S(median));
            Spread.Content = LocalizeManager.TextOf(EnumLocalizeName.Menu_Stats_SpreadText, S(stats.RecentLowerQuartile!.Value), S(stats.RecentUpperQuartile!.Value));
        }
        HistogramLabel.Content = LocalizeManager.TextOf(EnumLocalizeName.Menu_Stats_HistogramText, stats.Strikes.ToString(culture));
        Online.GameObject.SetActive(stats.OnlineExchanges > 0);
        Online.Content = LocalizeManager.TextOf(EnumLocalizeName.Menu_Stats_OnlineText, stats.OnlineWins.ToString(culture), stats.OnlineExchanges.ToString(culture));

        Clear(Histogram);
        Clear(Trend);
        Clear(Rates);
        if (any)
        {
            DrawHistogram(stats);
            DrawTrend(stats, culture);
        }
        Rates.SetActive(true);
        DrawRates(stats);
    }

    private static string Seconds() => LocalizeManager.GetText(EnumLocalizeName.Menu_Stats_SecondsUnit);

    private static void Clear(GameObject box)
    {
        // Loops over a copy, so that destroying children cannot disturb the collection being
        // walked.
        foreach (var child in box.Transform.Children.ToArray()) child.GameObject.Destroy();
    }

    /// <summary>
    /// Takes the top-left corner, while Place wants the centre, hence the half sizes: x 10 with
    /// width 60 is placed at 40.
    /// </summary>
    private static Image Rect(GameObject parent, string name, float x, float y, float width, float height, Color color)
    {
        var image = UiFactory.Image(parent, name, Art.Get("UI/White"), color);
        image.RaycastTarget = false;
        image.Transform.Place(x + width / 2, y + height / 2, width, height);
        return image;
    }

    private static Text Label(GameObject parent, string name, string content, float x, float y, float width, float size, TextAlign align = TextAlign.Center)
    {
        return UiFactory.Label(parent, name, Layout.Centered(x, y, width, size * 1.5f), content, size, Palette.Ink, align, FontStyle.Bold);
    }

    // Bars of 20 ms, each stacked from the opponents' signature colours, in an ink outline; the typical
    // human median as a thin ink line with its label.
    private void DrawHistogram(ReactionStats stats)
    {
        var box = StatsPopupLayout.HistogramBox;
        var slot = box.Width / ReactionStats.BinCount;
        var top = 46f;
        var tallest = Enumerable.Range(0, ReactionStats.BinCount).Max(stats.BinTotal);
        for (var bin = 0; bin < ReactionStats.BinCount; bin++)
        {
            var total = stats.BinTotal(bin);
            if (total == 0) continue;
            var height = (box.Height - top) * total / tallest;
            var x = bin * slot + 3;
            var width = slot - 6;
            Rect(Histogram, "Bar Outline", x - 3, box.Height - height - 3, width + 6, height + 3, Palette.Ink);
            var y = box.Height;
            foreach (var fighter in Enum.GetValues<EnumCharacter>())
            {
                var n = stats.Histogram[bin, (int)fighter];
                if (n == 0) continue;
                var h = (box.Height - top) * n / tallest;
                y -= h;
                Rect(Histogram, "Bar " + fighter, x, y, width, h, FighterTemplates.Tint(fighter));
            }
        }
        Rect(Histogram, "Baseline", -6, box.Height - 2, box.Width + 12, 6, Palette.Ink);

        var human = (ReactionStats.HumanMedian - ReactionStats.BinStart) / ReactionStats.BinWidth * slot;
        Rect(Histogram, "Human Median", human - 2, 6, 4, box.Height - 6, Palette.Ink);
        Label(Histogram, "Human Median Label", LocalizeManager.GetText(EnumLocalizeName.Menu_Stats_HumanMedianText), human + 12 + 230, 20, 460, 28, TextAlign.Left);

        for (var bin = 0; bin < ReactionStats.BinCount; bin += 5)
        {
            var seconds = ReactionStats.BinStart + bin * ReactionStats.BinWidth;
            Label(Histogram, "Axis", seconds.ToString("0.0", Runtime.Device.Culture), bin * slot, box.Height + 26, 90, AxisTextSize);
        }
        Label(Histogram, "Axis", (ReactionStats.BinStart + (ReactionStats.BinCount - 1) * ReactionStats.BinWidth).ToString("0.00", Runtime.Device.Culture) + "+",
            (ReactionStats.BinCount - 0.5f) * slot, box.Height + 26, 110, AxisTextSize);
    }

    /// <summary>The size of the charts' axis texts.</summary>
    public const float AxisTextSize = 32;

    /// <summary>A day as the chart names it, plainly in the player's language ("Mar 1", 「3月1日」).</summary>
    public static string DayText(DateOnly day) =>
        day.ToString(LocalizeManager.GetText(EnumLocalizeName.Menu_Stats_DayFormat), CultureInfo.InvariantCulture);

    // The median of each day as gold knobs joined by an ink-edged gold line, the slowest day at the top;
    // a single day is one knob with its median beside it, on no made-up scale.
    private void DrawTrend(ReactionStats stats, CultureInfo culture)
    {
        var box = StatsPopupLayout.TrendBox;
        var days = stats.Trend;
        if (days.Count == 1)
        {
            Rect(Trend, "Axis", -20, box.Height + 14, box.Width + 40, 4, Palette.Ink.WithAlpha(0.35f));
            var knob = UiFactory.Image(Trend, "Day", Art.Get("UI/SliderHandle"));
            knob.RaycastTarget = false;
            knob.Transform.Place(box.Width / 2, box.Height / 2, 34, 34);
            Label(Trend, "Median", ReactionTime.Text(days[0].Median, culture) + Seconds(), box.Width / 2 + 150, box.Height / 2, 240, AxisTextSize, TextAlign.Left);
            Label(Trend, "First Day", DayText(days[0].Day), box.Width / 2, box.Height + 44, 260, AxisTextSize);
            return;
        }
        var lo = days.Min(d => d.Median);
        var hi = days.Max(d => d.Median);
        if (hi - lo < 0.02f) { lo -= 0.01f; hi += 0.01f; }
        Vector2 At(int i) => new(box.Width * i / (days.Count - 1), box.Height - (days[i].Median - lo) / (hi - lo) * box.Height);

        Rect(Trend, "Axis", -20, box.Height + 14, box.Width + 40, 4, Palette.Ink.WithAlpha(0.35f));
        for (var i = 1; i < days.Count; i++)
        {
            Segment("Trend Edge", At(i - 1), At(i), 16, Palette.Ink);
            Segment("Trend Line", At(i - 1), At(i), 7, Palette.Gold);
        }
        for (var i = 0; i < days.Count; i++)
        {
            var p = At(i);
            var knob = UiFactory.Image(Trend, "Day", Art.Get("UI/SliderHandle"));
            knob.RaycastTarget = false;
            knob.Transform.Place(p.X, p.Y, 34, 34);
        }
        Label(Trend, "Slowest", ReactionTime.Text(hi, culture), -52, 0, 110, AxisTextSize);
        Label(Trend, "Fastest", ReactionTime.Text(lo, culture), -52, box.Height, 110, AxisTextSize);
        Label(Trend, "First Day", DayText(days[0].Day), 0, box.Height + 44, 200, AxisTextSize);
        Label(Trend, "Last Day", DayText(days[^1].Day), box.Width, box.Height + 44, 200, AxisTextSize);
    }

    private void Segment(string name, Vector2 a, Vector2 b, float thickness, Color color)
    {
        var d = b - a;
        var length = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        var image = UiFactory.Image(Trend, name, Art.Get("UI/White"), color);
        image.RaycastTarget = false;
        // Lays a flat bar on the midpoint, then turns it. The extra length runs 0.3 of the
        // thickness past each end, closing gaps at bends.
        image.Transform.Place((a.X + b.X) / 2, (a.Y + b.Y) / 2, length + thickness * 0.6f, thickness);
        image.Transform.LocalRotation = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180 / MathF.PI);
    }

    // The ten ladder opponents, each an icon with a bar filled by the share of exchanges won; faded until fought.
    private void DrawRates(ReactionStats stats)
    {
        var opponents = Enumerable.Range(0, BattleManager.MaxNumberOfStages).Select(CharacterManager.Instance.GetCharacter).ToList();
        var slot = 780f / opponents.Count;
        for (var i = 0; i < opponents.Count; i++)
        {
            var fighter = opponents[i];
            // No null check follows, so either each opponent has an entry or the entry is a value
            // type whose default has Fought at 0.
            var rate = stats.WinRates.FirstOrDefault(r => r.Opponent == fighter);
            var cx = slot * (i + 0.5f);
            var icon = UiFactory.Image(Rates, "Icon " + fighter, Art.Get($"Fighters/{fighter}/Icon"));
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            icon.Transform.Place(cx, 36, slot - 6, slot - 6);
            if (rate.Fought == 0) icon.Color = Color.White.WithAlpha(0.35f);
            Rect(Rates, "Groove", cx - 30, 86, 60, 22, Palette.Ink);
            // Leaves a rim of 4 inside the groove; a rate of 0.5 fills 26 of the 52.
            if (rate.Fought > 0) Rect(Rates, "Won", cx - 26, 90, 52 * rate.Rate, 14, Palette.Gold);
            // Rate is a share from 0 to 1. Round takes halves to the even number, so 0.125 shows
            // as 12%.
            Label(Rates, "Rate " + fighter, rate.Fought == 0 ? "–" : MathF.Round(rate.Rate * 100).ToString(Runtime.Device.Culture) + "%", cx, 134, slot, 28);
        }
    }

    public void OnClickExport()
    {
        SoundManagerStatic.PlaySfx(Sound, Click);
        var path = ReactionHistory.ExportCsv();
        if (path is null)
        {
            ScreenNote.Show(Runtime, LocalizeManager.GetText(EnumLocalizeName.Menu_Stats_ExportFailedText));
            return;
        }
        var note = LocalizeManager.TextOf(EnumLocalizeName.Menu_Stats_ExportedText, path);
        if (!Runtime.Shell.OpenFolder(Path.GetDirectoryName(path)!))
        {
            Runtime.Log.Error("could not open the folder of " + path);
            note += "\n" + LocalizeManager.TextOf(EnumLocalizeName.Menu_Note_NothingOpened);
        }
        ScreenNote.Show(Runtime, note);
    }
}
