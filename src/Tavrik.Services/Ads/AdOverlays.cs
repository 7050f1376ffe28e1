/*
 * Builds the local network's ads out of UI nodes in code and runs them frame by frame. A static
 * Create makes a canvas layer that outlives scene loads, then a private Build fills it; both work
 * inside Runtime.Use, because pictures are looked up through Runtime.Current. For the two
 * full-screen ads, MakeLayer stores the callbacks and texts that Build and Close rely on, so it
 * has to come first. After that, Update moves the countdown or the video on, and Close reports to
 * the caller before the layer fades and destroys itself. The banner stands apart from that base:
 * it has no close control and follows the on-screen state of its LocalBannerAd.
 */
using Game.Infra.Utility;
using Game.Scenes;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Tavrik.Services.Ads;

/// <summary>
/// A full-screen ad of the local network: its own layer above every screen of the game, kept across
/// scene loads, blocking every tap behind it, with the "Ad" mark at the top left and its close control
/// at the top right. It runs on unscaled time, so a paused game does not stop it.
/// </summary>
public abstract class AdOverlay : Component
{
    /// <summary>
    /// Centre line shared by the "Ad" mark, the close control and the caption beside it, so moving
    /// it moves the whole top bar.
    /// </summary>
    public const float TopBarY = 110;
    public const float CloseSize = 130;

    /// <summary>
    /// Set by MakeLayer after AddComponent has returned, as are _onClose and Texts, so code that
    /// runs while the component is being added can't use them yet.
    /// </summary>
    private CanvasGroup _group = null!;
    private Action _onClose = null!;

    /// <summary>
    /// Goes true in Close and is never set back. Both overlays' Update methods stop on it, so
    /// nothing counts, plays or reads Escape during the fade-out.
    /// </summary>
    public bool IsClosing { get; private set; }
    /// <summary>The close control (the round X at the top right).</summary>
    public Button CloseButton { get; private set; } = null!;
    /// <summary>The house ad's own button (it opens the store page).</summary>
    public Button ActionButton { get; protected set; } = null!;
    public AdTexts Texts { get; private set; } = AdTexts.English;

    /// <summary>
    /// Returns a layer with no content: the caller still has to run its own Build. The Runtime.Use
    /// scope ends on return, which is why each Create opens a second one around Build.
    /// </summary>
    protected static T MakeLayer<T>(Runtime runtime, string name, Action onClose) where T : AdOverlay, new()
    {
        using (Runtime.Use(runtime))
        {
            var canvas = Canvas.Create(name, LocalAdNetwork.FullScreenLayer);
            canvas.GameObject.DontDestroyOnLoad();
            var group = canvas.AddComponent<CanvasGroup>();
            var overlay = canvas.AddComponent<T>();
            overlay._group = group;
            overlay._onClose = onClose;
            overlay.Texts = AdTexts.For(runtime);
            // The layer starts invisible and fades in over 0.2 seconds; Build adds the content in
            // the same Create call, so it fades in with the layer.
            group.Alpha = 0;
            group.TweenAlpha(1, 0.2f).SetUnscaled();
            return overlay;
        }
    }

    /// <summary>
    /// Needs a current runtime, so the build code has to run inside Runtime.Use. The result may be
    /// null, and callers pass it on unchecked.
    /// </summary>
    protected static Sprite? Pic(string name) => Runtime.Current.Assets.Sprite(name);

    /// <summary>The dark screen behind the ad (it takes every tap) and the "Ad" mark.</summary>
    protected void BuildChrome(float backdropAlpha)
    {
        // Both Build methods call this first, which makes the backdrop the layer's first child,
        // with the rest of the ad added after it.
        var root = GameObject;
        var backdrop = UiFactory.Image(root, "Backdrop", Pic("UI/Dim"), Palette.Ink.WithAlpha(backdropAlpha));
        backdrop.Transform.Stretch();

        var badge = UiFactory.Image(root, "Ad Mark", Pic("UI/ButtonGold"));
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        badge.Transform.Place(110, TopBarY, 150, 84);
        var label = UiFactory.Text(badge.GameObject, "Label", Texts.AdLabel, 46, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        label.Transform.Stretch(0, 0, 0, 8);
    }

    /// <summary>The round X at the top right; it calls <paramref name="onPress"/> when pressed.</summary>
    protected Button BuildCloseButton(Action onPress)
    {
        // The position is the button's centre: x is 985, so a 130 wide button spans 920 to 1050
        // and leaves 30 to the right edge of a 1080 wide screen.
        CloseButton = Art.RoundButton(GameObject, "Close", "UI/IconClose", 1080 - 95, TopBarY, CloseSize);
        CloseButton.OnClick += onPress;
        return CloseButton;
    }

    /// <summary>
    /// The position is relative to parent: the interstitial passes its poster panel, the video its
    /// whole layer. A press calls onLeave and nothing else here, so the ad stays open unless the
    /// callback closes it.
    /// </summary>
    protected Button BuildActionButton(GameObject parent, string picture, float x, float y, float width, float height, Action onLeave)
    {
        ActionButton = Art.LabelButton(parent, "Store Page", picture, Texts.StorePage, x, y, width, height, 54);
        ActionButton.OnClick += onLeave;
        return ActionButton;
    }

    /// <summary>A window onto the dusk stage, cropped to <paramref name="width"/> × <paramref name="height"/>, ground at <paramref name="groundY"/>.</summary>
    protected static GameObject StageWindow(GameObject parent, float x, float y, float width, float height, float groundY)
    {
        var window = UiFactory.Node(parent, "Stage Window", x, y, width, height);
        window.GameObject.AddComponent<RectMask>();
        // The background is a full-screen picture shrunk until its width fills the window; its
        // height follows from the same scale, and the mask cuts off what sticks out.
        var screen = parent.Runtime.ScreenSize;
        var scale = width / screen.X;
        var h = screen.Y * scale;
        // 1150 is the height in the full-size picture that must land on groundY. On a 1080 × 1920
        // screen, the video's window (width 1080, ground 900) has scale 1 and top -250; the
        // poster's (width 800, ground 520) has scale 0.74 and top about -332.
        var top = groundY - 1150 * scale;
        var bg = UiFactory.Image(window.GameObject, "Stage", Pic("Stage/Background"));
        bg.RaycastTarget = false;
        bg.Transform.Place(width / 2, top + h / 2, width, h);
        return window.GameObject;
    }

    /// <summary>
    /// Takes the centre of the box, relative to parent. The picture ignores taps and keeps its
    /// proportions; callers that want it stretched, such as the ribbon and the show-off band,
    /// switch PreserveAspect off on the returned image.
    /// </summary>
    protected static Image Picture(GameObject parent, string name, string picture, float x, float y, float width, float height, bool flip = false)
    {
        var img = UiFactory.Image(parent, name, Pic(picture));
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        img.FlipX = flip;
        img.Transform.Place(x, y, width, height);
        return img;
    }

    /// <summary>Closes the ad: tells the network at once, then fades out and removes the layer.</summary>
    protected void Close()
    {
        // Lets the X, Escape and the give-up button all lead here while _onClose runs once. The
        // flag is set before the callback, so a Close made from inside it returns at once.
        if (IsClosing) return;
        IsClosing = true;
        // The layer lives on for the 0.15 second fade, so it must stop taking input now or it
        // would still swallow taps meant for the game.
        _group.Interactable = false;
        _group.BlocksRaycasts = false;
        _onClose();
        _group.TweenAlpha(0, 0.15f).SetUnscaled().OnComplete(Remove);
    }

    /// <summary>Takes the layer off the screen at once, telling no one.</summary>
    public void Remove()
    {
        // Remove may run twice, for example when called from outside during the fade and again
        // when the fade completes; the check turns the second call into nothing.
        if (!GameObject.IsDestroyed) GameObject.Destroy();
    }

    protected bool EscapePressed => Runtime.Input.GetKeyDown(Key.Escape);
}

/// <summary>
/// The interstitial: a poster for the game on a wooden panel. The close control counts down first and
/// becomes the X once the wait is over; the poster's button leads to the store page.
/// </summary>
public sealed class InterstitialOverlay : AdOverlay
{
    /// <summary>
    /// Counts down in unscaled seconds and usually ends a little below zero, which is why
    /// SecondsLeft clamps it and CanClose tests for zero or less.
    /// </summary>
    private float _left;
    private GameObject _chip = null!;
    private Text _chipNumber = null!;
    private Text _caption = null!;
    private Image _signal = null!;
    private float _time;

    /// <summary>Seconds until the ad can be closed (0 once it can).</summary>
    public float SecondsLeft => Math.Max(0, _left);
    public bool CanClose => _left <= 0;

    public static InterstitialOverlay Create(Runtime runtime, float closeDelay, Action onLeave, Action onClose)
    {
        var o = MakeLayer<InterstitialOverlay>(runtime, "Interstitial Ad", onClose);
        using (Runtime.Use(runtime)) o.Build(closeDelay, onLeave);
        return o;
    }

    private void Build(float closeDelay, Action onLeave)
    {
        // Must be set before the Refresh at the end, which picks the chip or the X from it. A
        // delay of zero or less shows the X from the start.
        _left = closeDelay;
        BuildChrome(0.92f);
        var root = GameObject;

        var panel = UiFactory.Image(root, "Poster", Pic("UI/Panel"));
        panel.Type = ImageType.Sliced;
        // The panel covers x 70 to 1010 and y 330 to 1670. Its children are placed from its own
        // top left corner, so 470 is its middle.
        panel.Transform.Place(540, 1000, 940, 1340);
        var p = panel.GameObject;

        // The window spans y 145 to 765 in the panel, the two edges that the frame bars below
        // repeat. Move it and the bars must move too.
        var window = StageWindow(p, 470, 455, 800, 620, 520);
        // Half the picture's height is 170, so a centre at 520 - 170 puts the bottom of the box on
        // the window's ground line at 520. The rival is flipped to face the hero.
        Picture(window, "Hero", "Fighters/Frog/Idle", 230, 520 - 170, 340, 340);
        Picture(window, "Rival", "Fighters/WolfKnight/Idle", 570, 520 - 170, 340, 340, flip: true);
        _signal = Picture(window, "Signal", "Stage/Signal", 400, 150, 230, 230);
        var frame = UiFactory.Image(p, "Window Frame", Pic("UI/Dim"), Palette.Ink);
        frame.RaycastTarget = false;
        // An 8 high bar centred 4 above the window's top edge, so it ends exactly at 145; 808 lets
        // it stick out 4 on both sides.
        frame.Transform.Place(470, 145 - 4, 808, 8);
        var frameBottom = UiFactory.Image(p, "Window Frame Bottom", Pic("UI/Dim"), Palette.Ink);
        frameBottom.RaycastTarget = false;
        frameBottom.Transform.Place(470, 765 + 4, 808, 8);

        var ribbon = Picture(p, "Ribbon", "UI/Ribbon", 470, 50, 820, 170);
        ribbon.PreserveAspect = false;
        var title = Art.Title(ribbon.GameObject, "Title", "TAVRIK", 74, Palette.Paper, 5);
        title.Transform.Place(410, 70, 520, 80);

        var headline = UiFactory.Text(p, "Headline", Texts.Headline, 66, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        headline.Transform.Place(470, 870, 840, 100);
        // Best fit without wrapping keeps the headline on one line, sized to its box whatever the
        // length of the text.
        headline.BestFit = true;
        headline.Wrap = false;
        var body = UiFactory.Text(p, "Body", Texts.Body, 42, Palette.Ink);
        body.Transform.Place(470, 1000, 800, 140);
        body.BestFit = true;
        BuildActionButton(p, "UI/ButtonRed", 470, 1170, 640, 150, onLeave);

        // The close control waits: a dark chip with the seconds left, then the X.
        _chip = UiFactory.Image(root, "Close Countdown", Pic("UI/ButtonRound"), new Color(0.45f, 0.45f, 0.5f)).GameObject;
        // Same centre and size as the X, so the X takes the chip's place without a jump when the
        // wait ends.
        _chip.Transform.Place(1080 - 95, TopBarY, CloseSize, CloseSize);
        _chip.GetComponent<Image>()!.RaycastTarget = false;
        _chipNumber = Art.Title(_chip, "Seconds", "", 60, Palette.Paper, 4);
        _chipNumber.Transform.Stretch(0, 0, 0, 10);
        _caption = UiFactory.Text(root, "Close Caption", "", 38, Palette.Paper.WithAlpha(0.85f), TextAlign.Right);
        // Worked back from the close control: centre 985, less half its size (65), gives 920; less
        // a gap of 20 gives a right edge of 900; less half the caption's width (290) gives the
        // centre, 610.
        _caption.Transform.Place(1080 - 95 - CloseSize / 2 - 20 - 290, TopBarY, 580, 60);
        // The handler tests the wait itself, so closing early is ruled out even apart from the
        // button being hidden.
        BuildCloseButton(() => { if (CanClose) Close(); });
        CloseButton.SetActive(false);
        Refresh();
    }

    private void Refresh()
    {
        // Rounded up, so 4.2 seconds left reads 5 and 0.1 still reads 1; the chip never shows 0
        // while the wait is on.
        var seconds = (int)MathF.Ceiling(SecondsLeft);
        var waiting = !CanClose;
        _chip.SetActive(waiting);
        _caption.SetActive(waiting);
        CloseButton.SetActive(!waiting);
        _chipNumber.Content = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // CloseIn is a format string that receives the whole seconds as its argument.
        _caption.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.CloseIn, seconds);
    }

    protected override void Update()
    {
        if (IsClosing) return;
        var dt = Runtime.Time.UnscaledDeltaTime;
        _time += dt;
        // The attack signal throbs like the one in a duel.
        var s = 1f + 0.08f * MathF.Sin(_time * 6f);
        // The scale swings between 0.92 and 1.08, one throb in a little over a second.
        _signal.Transform.LocalScale = new Vector3(s, s, 1);
        // The step that takes _left to zero or below still calls Refresh, and that call swaps the
        // chip for the X. After it the labels no longer change, so no more refreshes are needed.
        if (_left > 0)
        {
            _left -= dt;
            Refresh();
        }
        // Checked after the countdown step, so Escape works from the very frame in which the wait
        // ends and does nothing before it.
        if (CanClose && EscapePressed) Close();
    }
}

/// <summary>
/// The rewarded video: a short trailer of a duel with a progress bar. The reward comes only when it has
/// played to the end; the X can be pressed at any time, and before the end it first asks whether to
/// give the reward up (the video waits meanwhile).
/// </summary>
public sealed class RewardedVideoOverlay : AdOverlay
{
    /// <summary>
    /// Ground line in the video window's own coordinates. The fighters are 480 high, so their
    /// centres sit 240 above it.
    /// </summary>
    private const float GroundY = 900;
    private float _length;
    private float _played;
    private Action _onRewarded = null!;
    private Image _fill = null!;
    private Text _countdown = null!;
    private Text _caption = null!;
    private Text _hint = null!;
    private GameObject _video = null!;
    private Image _hero = null!;
    private Image _rival = null!;
    private Image _signal = null!;
    private Image _slash = null!;
    private GameObject _showOff = null!;
    private GameObject _titleCard = null!;
    private GameObject _endCard = null!;
    private GameObject _confirm = null!;
    /// <summary>
    /// No beat shown yet; -1 differs from beat 0, so the first ShowBeat does its work instead of
    /// returning early.
    /// </summary>
    private int _beat = -1;

    public float Played => _played;
    public float Length => _length;
    /// <summary>
    /// Turns true once, when the video reaches its end, and stays so. From then on the X closes
    /// without asking.
    /// </summary>
    public bool Rewarded { get; private set; }
    /// <summary>
    /// The question's visibility is the pause state itself; there is no separate flag to keep in
    /// step with it.
    /// </summary>
    public bool IsAsking => _confirm.ActiveSelf;
    public Button ResumeButton { get; private set; } = null!;
    public Button GiveUpButton { get; private set; } = null!;

    public static RewardedVideoOverlay Create(Runtime runtime, float length, Action onRewarded, Action onLeave, Action onClose)
    {
        var o = MakeLayer<RewardedVideoOverlay>(runtime, "Rewarded Video Ad", onClose);
        using (Runtime.Use(runtime)) o.Build(length, onRewarded, onLeave);
        return o;
    }

    private void Build(float length, Action onRewarded, Action onLeave)
    {
        // Refresh divides by the length, so a zero or negative one is raised to 0.1.
        _length = Math.Max(0.1f, length);
        _onRewarded = onRewarded;
        BuildChrome(1f);
        var root = GameObject;

        _video = StageWindow(root, 540, 930, 1080, 1240, GroundY);
        var v = _video;
        _hero = Picture(v, "Hero", "Fighters/Frog/Idle", 300, GroundY - 240, 480, 480);
        _rival = Picture(v, "Rival", "Fighters/Turtle/Idle", 780, GroundY - 240, 480, 480, flip: true);
        _signal = Picture(v, "Signal", "Stage/Signal", 540, 380, 380, 380);
        _slash = Picture(v, "Slash", "Stage/Slash", 700, 640, 760, 274);
        _showOff = UiFactory.Node(v, "Show-off").GameObject;
        // Stretched over the whole window, so its children can use the window's coordinates; the
        // title card does the same.
        _showOff.Transform.Stretch();
        Picture(_showOff, "Band", "Stage/ShowOffBand", 540, 620, 1080, 520).PreserveAspect = false;
        Picture(_showOff, "Hero Show-off", "Fighters/Frog/ShowOff", 540, 560, 640, 780);
        _titleCard = UiFactory.Node(v, "Title Card").GameObject;
        _titleCard.Transform.Stretch();
        Art.Title(_titleCard, "Title", "TAVRIK", 200, Palette.Paper, 10).Transform.Place(540, 430, 1000, 240);
        Art.Title(_titleCard, "Title Japanese", "タヴリク　一瞬の居合", 78, Palette.Gold, 6).Transform.Place(540, 620, 1000, 110);
        _caption = Art.Title(v, "Caption", "", 58, Palette.Paper, 5);
        _caption.Transform.Place(540, 1140, 1000, 110);
        _caption.BestFit = true;
        _caption.Wrap = false;

        var bar = UiFactory.Image(root, "Progress", Pic("UI/SliderBar"));
        bar.Type = ImageType.Sliced;
        bar.RaycastTarget = false;
        bar.Transform.Place(540, 1600, 940, 40);
        _fill = UiFactory.Image(root, "Progress Fill", Pic("UI/SliderFill"));
        _fill.RaycastTarget = false;
        _fill.Type = ImageType.Filled;
        _fill.FillMethod = FillMethod.Horizontal;
        _fill.FillAmount = 0;
        _fill.Transform.Place(540, 1600, 940, 40);
        _hint = UiFactory.Text(root, "Hint", Texts.WatchToEnd, 40, Palette.Paper.WithAlpha(0.85f));
        _hint.Transform.Place(540, 1680, 1000, 60);
        BuildActionButton(root, "UI/Button", 540, 1810, 600, 140, onLeave);

        _countdown = UiFactory.Text(root, "Reward Countdown", "", 42, Palette.Paper, TextAlign.Right, FontStyle.Bold);
        // Same box as the interstitial's caption: centre 610, right edge at 900, just left of the
        // X.
        _countdown.Transform.Place(1080 - 95 - CloseSize / 2 - 20 - 290, TopBarY, 580, 64);
        BuildCloseButton(AskOrClose);

        BuildEndCard(root);
        // Added last, so that the question and its shade lie over the video, the end card and the
        // X.
        BuildConfirm(root);
        Refresh();
    }

    private void BuildEndCard(GameObject root)
    {
        var card = UiFactory.Image(root, "Reward Card", Pic("UI/PanelSmall"));
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        card.Transform.Place(540, 930, 900, 640);
        _endCard = card.GameObject;
        Picture(_endCard, "Star", "UI/IconStar", 450, 190, 180, 180);
        var title = UiFactory.Text(_endCard, "Title", Texts.RewardEarned, 70, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        title.Transform.Place(450, 350, 780, 100);
        title.BestFit = true;
        var line = UiFactory.Text(_endCard, "Line", Texts.BackToGame, 42, Palette.Ink);
        line.Transform.Place(450, 470, 760, 110);
        line.BestFit = true;
        // Stays hidden until Update reaches the end of the video and shows it in place of the
        // video window.
        _endCard.SetActive(false);
    }

    private void BuildConfirm(GameObject root)
    {
        var shade = UiFactory.Image(root, "Close Question", Pic("UI/Dim"), Palette.Ink.WithAlpha(0.7f));
        shade.Transform.Stretch();
        _confirm = shade.GameObject;
        var panel = UiFactory.Image(_confirm, "Panel", Pic("UI/PanelSmall"));
        panel.Type = ImageType.Sliced;
        panel.Transform.Place(540, 960, 900, 640);
        var title = UiFactory.Text(panel.GameObject, "Title", Texts.ConfirmTitle, 64, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        title.Transform.Place(450, 170, 760, 100);
        title.BestFit = true;
        var body = UiFactory.Text(panel.GameObject, "Body", Texts.ConfirmBody, 44, Palette.Ink);
        body.Transform.Place(450, 310, 760, 140);
        body.BestFit = true;
        ResumeButton = Art.LabelButton(panel.GameObject, "Resume", "UI/ButtonGold", Texts.Resume, 245, 500, 350, 140, 50);
        ResumeButton.OnClick += Resume;
        GiveUpButton = Art.LabelButton(panel.GameObject, "Give Up", "UI/Button", Texts.CloseVideo, 655, 500, 350, 140, 50);
        // Goes straight to Close. The video cannot be finished while the question is open, so
        // giving up here never calls _onRewarded.
        GiveUpButton.OnClick += Close;
        _confirm.SetActive(false);
    }

    private void AskOrClose()
    {
        if (Rewarded) Close();
        else _confirm.SetActive(true);
    }

    private void Resume() => _confirm.SetActive(false);

    private void Refresh()
    {
        // _played is capped at _length and _length is at least 0.1, so the fill stays within 0 to
        // 1.
        _fill.FillAmount = _played / _length;
        var left = (int)MathF.Ceiling(Math.Max(0, _length - _played));
        _countdown.Content = Rewarded ? Texts.RewardEarned : string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.RewardIn, left);
        // Splits the video into five equal parts. At 7 of 15 seconds, 7 / 15 * 5 is 2.33, so beat
        // 2; at the very end the sum gives 5, which Min brings back to the last beat, 4.
        ShowBeat(Math.Min(4, (int)(_played / _length * 5)));
    }

    // The trailer in five beats: the face-off, the signal, the strike, the show-off, the title.
    private void ShowBeat(int beat)
    {
        // Refresh calls this every frame the video plays; without this return the poses and tweens
        // below would start over each time.
        if (beat == _beat) return;
        _beat = beat;
        // With fewer than five captions the last one stays up for the remaining beats. At least
        // one is needed, since Math.Clamp throws when its upper bound is below the lower.
        _caption.Content = Texts.VideoCaptions[Math.Clamp(beat, 0, Texts.VideoCaptions.Length - 1)];
        _hero.SetActive(beat <= 2);
        _rival.SetActive(beat <= 2);
        _signal.SetActive(beat == 1);
        _slash.SetActive(beat == 2);
        _showOff.SetActive(beat == 3);
        _titleCard.SetActive(beat == 4);
        // Set on every change of beat, so the strike's attack and lose poses don't carry over into
        // another beat.
        _hero.Sprite = Pic(beat == 2 ? "Fighters/Frog/Attack" : "Fighters/Frog/Idle");
        _rival.Sprite = Pic(beat == 2 ? "Fighters/Turtle/Lose" : "Fighters/Turtle/Idle");
        switch (beat)
        {
            case 0:
                // The two slide in as mirror images about the middle, 540: the hero from -200 to
                // 300, the rival from 1280 to 780, both in 0.8 seconds.
                _hero.Transform.AnchoredPosition = new Vector2(-200, GroundY - 240);
                _hero.Transform.TweenAnchoredPosition(new Vector2(300, GroundY - 240), 0.8f).SetEase(Ease.OutCirc).SetUnscaled();
                _rival.Transform.AnchoredPosition = new Vector2(1280, GroundY - 240);
                _rival.Transform.TweenAnchoredPosition(new Vector2(780, GroundY - 240), 0.8f).SetEase(Ease.OutCirc).SetUnscaled();
                break;
            case 1:
                _signal.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
                // OutBack overshoots full size before settling, which makes the signal pop.
                _signal.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled();
                break;
            case 2:
                // The hero jumps here with no tween, 170 closer to the rival, who keeps his place
                // at 780.
                _hero.Transform.AnchoredPosition = new Vector2(470, GroundY - 240);
                // Height starts at full scale and width at 0.3, so the tween to 1 draws the slash
                // out sideways only.
                _slash.Transform.LocalScale = new Vector3(0.3f, 1, 1);
                _slash.Transform.TweenScale(1f, 0.2f).SetEase(Ease.OutExpo).SetUnscaled();
                break;
        }
    }

    protected override void Update()
    {
        if (IsClosing) return;
        if (EscapePressed)
        {
            // Escape on the open question means carry on watching, never give up; otherwise it
            // acts like the X. Either way the video does not advance in that frame.
            if (IsAsking) Resume();
            else AskOrClose();
            return;
        }
        // Holds the video while the question is open and keeps the reward block below from running
        // a second time.
        if (Rewarded || IsAsking) return;
        _played = Math.Min(_length, _played + Runtime.Time.UnscaledDeltaTime);
        if (_played >= _length)
        {
            // Set before the callback and before Refresh, so both see the finished state and the
            // countdown text changes to the reward message in this same frame.
            Rewarded = true;
            _video.SetActive(false);
            _hint.GameObject.SetActive(false);
            _endCard.SetActive(true);
            // The reward is given when the video ends, not when the ad is closed, so leaving the
            // end card by any route doesn't lose it.
            _onRewarded();
        }
        Refresh();
    }
}

/// <summary>
/// The banner: a house ad for the game along the bottom edge, on its own layer below the full-screen
/// ads. It shows itself while its banner is loaded and not hidden; its two lines take turns.
/// </summary>
public sealed class HouseAdBanner : Component
{
    public const float Height = 168;
    public const float SwapSeconds = 8;

    /// <summary>
    /// Polled in Update for whether to show; the banner keeps no visibility state of its own beyond
    /// _content being active.
    /// </summary>
    private LocalBannerAd _ad = null!;
    private GameObject _content = null!;
    private Image _icon = null!;
    private Text _title = null!;
    private Text _line = null!;
    private AdTexts _texts = AdTexts.English;
    private float _time;
    /// <summary>
    /// -1 means no line has been shown, so ShowLine(0) in Build fills the texts.
    /// </summary>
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

    private static Sprite? Pic(string name) => Runtime.Current.Assets.Sprite(name);

    private void Build(LocalBannerAd ad, AdTexts texts, Action onOpen)
    {
        _ad = ad;
        _texts = texts;
        // Centre of the strip: 84 for the top position, otherwise 84 above the bottom edge, which
        // is 1836 on a 1920 high screen.
        var y = ad.Position == Game.Platform.AdPosition.Top ? Height / 2 : Runtime.ScreenSize.Y - Height / 2;
        // Everything visible hangs under this node, so the banner can be hidden while its own
        // object stays active and Update keeps running to show it again.
        _content = UiFactory.Node(GameObject, "Banner", Runtime.ScreenSize.X / 2, y, Runtime.ScreenSize.X, Height).GameObject;
        var strip = UiFactory.Image(_content, "Strip", Pic("UI/Dim"), Palette.Ink);
        strip.Transform.Stretch();
        var row = UiFactory.Image(_content, "Face", Pic("UI/Row"));
        row.Type = ImageType.Sliced;
        row.RaycastTarget = false;
        row.Transform.Place(540, Height / 2 + 8, 1064, 150);

        _icon = UiFactory.Image(_content, "Icon", Pic("Fighters/Frog/Icon"));
        _icon.RaycastTarget = false;
        _icon.PreserveAspect = true;
        _icon.Transform.Place(110, Height / 2, 130, 130);
        _title = UiFactory.Text(_content, "Title", "", 52, Palette.Ink, TextAlign.Left, FontStyle.Bold);
        // Written as left edge plus half the width: the text starts at x 200, right of the icon,
        // and ends at 740, before the button at 805.
        _title.Transform.Place(200 + 270, 62, 540, 64);
        _title.BestFit = true;
        _title.Wrap = false;
        _line = UiFactory.Text(_content, "Line", "", 36, Palette.Ink.WithAlpha(0.8f), TextAlign.Left);
        _line.Transform.Place(200 + 270, 116, 540, 48);
        _line.BestFit = true;
        _line.Wrap = false;

        var badge = UiFactory.Image(_content, "Ad Mark", Pic("UI/ButtonGold"));
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        badge.Transform.Place(46, 28, 76, 44);
        var mark = UiFactory.Text(badge.GameObject, "Label", texts.AdLabel, 28, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        mark.Transform.Stretch(0, 0, 0, 4);

        Button = Art.LabelButton(_content, "Visit", "UI/ButtonRed", texts.BannerButton, 930, Height / 2 + 2, 250, 120, 46);
        // The whole banner is one tap target, as banners are.
        var hit = strip.AddComponent<Button>();
        hit.TargetGraphic = null;
        // The strip and the button share one callback. The face, icon and mark have RaycastTarget
        // off, so taps on them fall through to the strip.
        hit.OnClick += onOpen;
        Button.OnClick += onOpen;
        // Starts hidden; the first Update that finds the ad on screen shows it.
        _content.SetActive(false);
        ShowLine(0);
    }

    private void ShowLine(int index)
    {
        if (index == _shown) return;
        _shown = index;
        // The remainder lets a single entry serve both turns, but the array must not be empty, as
        // the division would throw. Update passes 0 or 1, so entries past the second are not
        // reached.
        var (title, line) = _texts.BannerLines[index % _texts.BannerLines.Length];
        _title.Content = title;
        _line.Content = line;
        _icon.Sprite = Pic(index % 2 == 0 ? "Fighters/Frog/Icon" : "Fighters/FrogSensei/Icon");
    }

    protected override void Update()
    {
        var on = _ad.IsOnScreen;
        if (_content.ActiveSelf != on) _content.SetActive(on);
        // Time adds up only while the banner is showing, so a line that was cut short resumes its
        // turn when the banner returns.
        if (!on) return;
        _time += Runtime.Time.UnscaledDeltaTime;
        // Eight seconds a line: at 5 seconds the index is 0, at 12 it is 1, and at 20 the quotient
        // 2 wraps back to 0.
        ShowLine((int)(_time / SwapSeconds) % 2);
    }

    public void Remove()
    {
        // Destroys the whole canvas layer; the check makes a repeated call harmless.
        if (!GameObject.IsDestroyed) GameObject.Destroy();
    }
}
