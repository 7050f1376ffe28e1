using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Tavrik.Services.Ads;

/// <summary>
/// The interstitial: a poster for the game on a wooden panel. The close control counts down first and
/// becomes the X once the wait is over; the poster's button leads to the store page.
/// </summary>
public sealed class InterstitialOverlay : AdOverlay
{
    private float _left;
    private GameObject _chip = null!;
    private Text _chipNumber = null!;
    private Text _caption = null!;
    private Image _signal = null!;
    private float _time;

    /// <summary>Seconds until the ad can be closed (0 once it can).</summary>
    public float SecondsLeft => Math.Max(0, _left);
    public bool CanClose => _left <= 0;

    // Where the poster's parts stand: the poster on the 1080 × 1920 screen, the rest inside it (940 ×
    // 1340), and inside the stage window the two fighters and the signal over them.
    private static class At
    {
        public static readonly Rect Poster = Layout.Centered(540, 1000, 940, 1340);
        public static readonly Rect Window = Layout.Centered(470, 455, 800, 620);
        public const float WindowGround = 520;
        public static readonly Rect Hero = Layout.Centered(230, WindowGround - 170, 340, 340), Rival = Layout.Centered(570, WindowGround - 170, 340, 340);
        public static readonly Rect Signal = Layout.Centered(400, 150, 230, 230);
        // Thin ink lines along the window's top and bottom edges.
        public static readonly Rect FrameTop = Layout.Centered(470, 145 - 4, 808, 8), FrameBottom = Layout.Centered(470, 765 + 4, 808, 8);
        public static readonly Rect Ribbon = Layout.Centered(470, 50, 820, 170);
        public static readonly Rect Title = Layout.Centered(410, 70, 520, 80); // in the ribbon
        public static readonly Rect Headline = Layout.Centered(470, 870, 840, 100), Body = Layout.Centered(470, 1000, 800, 140);
        public static readonly Rect StorePage = Layout.Centered(470, 1170, 640, 150);
    }

    public static InterstitialOverlay Create(Runtime runtime, float closeDelay, Action onLeave, Action onClose)
    {
        var o = MakeLayer<InterstitialOverlay>(runtime, "Interstitial Ad", onClose);
        using (Runtime.Use(runtime)) o.Build(closeDelay, onLeave);
        return o;
    }

    private void Build(float closeDelay, Action onLeave)
    {
        _left = closeDelay;
        BuildChrome(0.92f);
        var root = GameObject;

        var panel = UiFactory.Image(root, "Poster", Pic("UI/Panel"));
        panel.Type = ImageType.Sliced;
        panel.Transform.Place(At.Poster);
        var p = panel.GameObject;

        var w = At.Window;
        var window = StageWindow(p, w.Center.X, w.Center.Y, w.Width, w.Height, At.WindowGround);
        Picture(window, "Hero", "Fighters/Frog/Idle", At.Hero);
        Picture(window, "Rival", "Fighters/WolfKnight/Idle", At.Rival, flip: true);
        _signal = Picture(window, "Signal", "Stage/Signal", At.Signal);
        var frame = UiFactory.Image(p, "Window Frame", Pic("UI/Dim"), Look.Ink);
        frame.RaycastTarget = false;
        frame.Transform.Place(At.FrameTop);
        var frameBottom = UiFactory.Image(p, "Window Frame Bottom", Pic("UI/Dim"), Look.Ink);
        frameBottom.RaycastTarget = false;
        frameBottom.Transform.Place(At.FrameBottom);

        var ribbon = Picture(p, "Ribbon", "UI/Ribbon", At.Ribbon);
        ribbon.PreserveAspect = false;
        var title = Look.Title(ribbon.GameObject, "Title", "TAVRIK", 74, Look.Paper, 5);
        title.Transform.Place(At.Title);

        var headline = UiFactory.Label(p, "Headline", At.Headline, Texts.Headline, 66, Look.Ink, TextAlign.Center, FontStyle.Bold);
        var body = UiFactory.Text(p, "Body", Texts.Body, 42, Look.Ink);
        body.Transform.Place(At.Body);
        body.BestFit = true;
        BuildActionButton(p, "UI/ButtonRed", At.StorePage, onLeave);

        // The close control waits: a dark chip with the seconds left, then the X.
        _chip = UiFactory.Image(root, "Close Countdown", Pic("UI/ButtonRound"), new Color(0.45f, 0.45f, 0.5f)).GameObject;
        _chip.Transform.Place(TopBar.Close);
        _chip.GetComponent<Image>()!.RaycastTarget = false;
        _chipNumber = Look.Title(_chip, "Seconds", "", 60, Look.Paper, 4);
        _chipNumber.Transform.Stretch(0, 0, 0, 10);
        _caption = UiFactory.Text(root, "Close Caption", "", 38, Look.Paper.WithAlpha(0.85f), TextAlign.Right);
        _caption.Transform.Place(TopBar.Caption(60));
        BuildCloseButton(() => { if (CanClose) Close(); });
        CloseButton.GameObject.SetActive(false);
        Refresh();
    }

    private void Refresh()
    {
        var seconds = (int)MathF.Ceiling(SecondsLeft);
        var waiting = !CanClose;
        _chip.SetActive(waiting);
        _caption.GameObject.SetActive(waiting);
        CloseButton.GameObject.SetActive(!waiting);
        _chipNumber.Content = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _caption.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.CloseIn, seconds);
    }

    protected override void Update()
    {
        if (IsClosing) return;
        var dt = Runtime.Time.UnscaledDeltaTime;
        _time += dt;
        // The attack signal throbs like the one in a duel.
        var s = 1f + 0.08f * MathF.Sin(_time * 6f);
        _signal.Transform.LocalScale = new Vector3(s, s, 1);
        if (_left > 0)
        {
            _left -= dt;
            Refresh();
        }
        if (CanClose && EscapePressed) Close();
    }
}
