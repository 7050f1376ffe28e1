/*
 * Builds a full-screen ad layer in code and drives it from a single clock. Create makes the layer
 * and runs Build, which fills the fields declared as null!, so the members that read them need
 * Build to have run. While the video plays, Update adds frame time to _played, and Refresh derives
 * the progress bar, the countdown and the current beat of the trailer from _played / _length. The
 * reward card and the close question are built once, hidden, and then only switched on or off. The
 * X and Escape share AskOrClose, while leaving the screen is left to the base class's Close.
 */
using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Tavrik.Services.Ads;

/// <summary>
/// The rewarded video: a short trailer of a duel with a progress bar. The reward comes only when it has
/// played to the end; the X can be pressed at any time, and before the end it first asks whether to
/// give the reward up (the video waits meanwhile).
/// </summary>
public sealed class RewardedVideoOverlay : AdOverlay
{
    /// <summary>
    /// The ground line inside the video window. The fighters are 480 high and centred at GroundY -
    /// 240 = 660, so their boxes end exactly at 900.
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
    /// Matches no beat, so the first ShowBeat(0) gets past its equality check and sets the opening
    /// scene.
    /// </summary>
    private int _beat = -1;

    public float Played => _played;
    public float Length => _length;
    /// <summary>
    /// Set once by Update and not reset; from then on the clock stands still and the X closes
    /// without asking.
    /// </summary>
    public bool Rewarded { get; private set; }
    /// <summary>
    /// The question's own active flag is the pause state, so the panel and the pause cannot
    /// disagree.
    /// </summary>
    public bool IsAsking => _confirm.ActiveSelf;
    public Button ResumeButton { get; private set; } = null!;
    public Button GiveUpButton { get; private set; } = null!;

    // Where the video's parts stand: the video window on the 1080 × 1920 screen with the fighters, the
    // signal, the slash, the show-off and the title card inside it; the progress, the hint and the
    // store button under it; the reward card and the close question on the screen, their parts inside
    // them (boxes from the top-left, y downwards).
    private static class At
    {
        public static readonly Rect Video = Layout.Centered(540, 930, 1080, 1240);
        public static readonly Rect Hero = Layout.Centered(300, GroundY - 240, 480, 480), Rival = Layout.Centered(780, GroundY - 240, 480, 480);
        public static readonly Rect Signal = Layout.Centered(540, 380, 380, 380), Slash = Layout.Centered(700, 640, 760, 274);
        public static readonly Rect ShowOffBand = Layout.Centered(540, 620, 1080, 520), ShowOffHero = Layout.Centered(540, 560, 640, 780);
        public static readonly Rect Title = Layout.Centered(540, 430, 1000, 240), TitleJapanese = Layout.Centered(540, 620, 1000, 110);
        public static readonly Rect Caption = Layout.Centered(540, 1140, 1000, 110);
        public static readonly Rect Progress = Layout.Centered(540, 1600, 940, 40);
        public static readonly Rect Hint = Layout.Centered(540, 1680, 1000, 60);
        public static readonly Rect StorePage = Layout.Centered(540, 1810, 600, 140);
        public static readonly Rect RewardCard = Layout.Centered(540, 930, 900, 640);
        public static readonly Rect Star = Layout.Centered(450, 190, 180, 180), CardTitle = Layout.Centered(450, 350, 780, 100), CardLine = Layout.Centered(450, 470, 760, 110);
        public static readonly Rect Question = Layout.Centered(540, 960, 900, 640);
        public static readonly Rect QuestionTitle = Layout.Centered(450, 170, 760, 100), QuestionBody = Layout.Centered(450, 310, 760, 140);
        /// <summary>
        /// Two buttons of 350 and a gap of 60 take 760 of the panel's 900, leaving 70 at each side.
        /// Index 0 is Resume and index 1 is Give Up.
        /// </summary>
        public static readonly Rect[] QuestionButtons = Layout.Row(new Rect(0, 430, 900, 140), 2, itemWidth: 350, spacing: 60, Align.Center);
    }

    public static RewardedVideoOverlay Create(Runtime runtime, float length, Action onRewarded, Action onLeave, Action onClose)
    {
        var o = MakeLayer<RewardedVideoOverlay>(runtime, "Rewarded Video Ad", onClose);
        // Build runs with this runtime as the current one, for engine code that looks it up
        // through Runtime.
        using (Runtime.Use(runtime)) o.Build(length, onRewarded, onLeave);
        return o;
    }

    private void Build(float length, Action onRewarded, Action onLeave)
    {
        // The floor keeps the divisions by _length in Refresh away from zero, even when the length
        // passed in is zero or negative.
        _length = Math.Max(0.1f, length);
        _onRewarded = onRewarded;
        BuildChrome(1f);
        var root = GameObject;

        _video = StageWindow(root, At.Video.Center.X, At.Video.Center.Y, At.Video.Width, At.Video.Height, GroundY);
        var v = _video;
        _hero = Picture(v, "Hero", "Fighters/Frog/Idle", At.Hero);
        _rival = Picture(v, "Rival", "Fighters/Turtle/Idle", At.Rival, flip: true);
        _signal = Picture(v, "Signal", "Stage/Signal", At.Signal);
        _slash = Picture(v, "Slash", "Stage/Slash", At.Slash);
        // A parent for the band and the hero, so that ShowBeat switches the whole scene with one
        // call; the title card is grouped the same way.
        _showOff = UiFactory.Node(v, "Show-off").GameObject;
        _showOff.Transform.Stretch();
        Picture(_showOff, "Band", "Stage/ShowOffBand", At.ShowOffBand).PreserveAspect = false;
        Picture(_showOff, "Hero Show-off", "Fighters/Frog/ShowOff", At.ShowOffHero);
        _titleCard = UiFactory.Node(v, "Title Card").GameObject;
        _titleCard.Transform.Stretch();
        Look.Title(_titleCard, "Title", "TAVRIK", 200, Look.Paper, 10).Transform.Place(At.Title);
        Look.Title(_titleCard, "Title Japanese", "タヴリク　一瞬の居合", 78, Look.Gold, 6).Transform.Place(At.TitleJapanese);
        _caption = Look.Title(v, "Caption", "", 58, Look.Paper, 5);
        _caption.Transform.Place(At.Caption);
        _caption.BestFit = true;
        _caption.Wrap = false;

        var bar = UiFactory.Image(root, "Progress", Pic("UI/SliderBar"));
        bar.Type = ImageType.Sliced;
        bar.RaycastTarget = false;
        bar.Transform.Place(At.Progress);
        _fill = UiFactory.Image(root, "Progress Fill", Pic("UI/SliderFill"));
        _fill.RaycastTarget = false;
        _fill.Type = ImageType.Filled;
        _fill.FillMethod = FillMethod.Horizontal;
        _fill.FillAmount = 0;
        // The same box as the bar behind it, so a FillAmount of 0.5 ends at the middle of the bar.
        _fill.Transform.Place(At.Progress);
        _hint = UiFactory.Text(root, "Hint", Texts.WatchToEnd, 40, Look.Paper.WithAlpha(0.85f));
        _hint.Transform.Place(At.Hint);
        BuildActionButton(root, "UI/Button", At.StorePage, onLeave);

        _countdown = UiFactory.Text(root, "Reward Countdown", "", 42, Look.Paper, TextAlign.Right, FontStyle.Bold);
        _countdown.Transform.Place(TopBar.Caption(64));
        BuildCloseButton(AskOrClose);

        BuildEndCard(root);
        BuildConfirm(root);
        // Has to come last, as it touches the pictures, the texts and the bar made above; it shows
        // beat 0 and the full countdown before the first Update.
        Refresh();
    }

    private void BuildEndCard(GameObject root)
    {
        var card = UiFactory.Image(root, "Reward Card", Pic("UI/PanelSmall"));
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        card.Transform.Place(At.RewardCard);
        _endCard = card.GameObject;
        Picture(_endCard, "Star", "UI/IconStar", At.Star);
        var title = UiFactory.Text(_endCard, "Title", Texts.RewardEarned, 70, Look.Ink, TextAlign.Center, FontStyle.Bold);
        title.Transform.Place(At.CardTitle);
        title.BestFit = true;
        var line = UiFactory.Text(_endCard, "Line", Texts.BackToGame, 42, Look.Ink);
        line.Transform.Place(At.CardLine);
        line.BestFit = true;
        _endCard.SetActive(false);
    }

    private void BuildConfirm(GameObject root)
    {
        var shade = UiFactory.Image(root, "Close Question", Pic("UI/Dim"), Look.Ink.WithAlpha(0.7f));
        shade.Transform.Stretch();
        // The panel and its buttons are children of the shade, so this one object shows or hides
        // the entire question.
        _confirm = shade.GameObject;
        var panel = UiFactory.Image(_confirm, "Panel", Pic("UI/PanelSmall"));
        panel.Type = ImageType.Sliced;
        panel.Transform.Place(At.Question);
        var title = UiFactory.Text(panel.GameObject, "Title", Texts.ConfirmTitle, 64, Look.Ink, TextAlign.Center, FontStyle.Bold);
        title.Transform.Place(At.QuestionTitle);
        title.BestFit = true;
        var body = UiFactory.Text(panel.GameObject, "Body", Texts.ConfirmBody, 44, Look.Ink);
        body.Transform.Place(At.QuestionBody);
        body.BestFit = true;
        ResumeButton = Look.LabelButton(panel.GameObject, "Resume", "UI/ButtonGold", Texts.Resume, At.QuestionButtons[0].Center.X, At.QuestionButtons[0].Center.Y, At.QuestionButtons[0].Width, At.QuestionButtons[0].Height, 50);
        ResumeButton.OnClick += Resume;
        GiveUpButton = Look.LabelButton(panel.GameObject, "Give Up", "UI/Button", Texts.CloseVideo, At.QuestionButtons[1].Center.X, At.QuestionButtons[1].Center.Y, At.QuestionButtons[1].Width, At.QuestionButtons[1].Height, 50);
        // Closes without calling _onRewarded. The question opens only while no reward is earned
        // and stops the clock, so no reward can arrive behind it.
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
        _fill.FillAmount = _played / _length;
        // Rounded up, so the count reaches 0 only at the very end: with a length of 15, 0.2 s
        // played still reads 15, and 14.5 s reads 1.
        var left = (int)MathF.Ceiling(Math.Max(0, _length - _played));
        _countdown.Content = Rewarded ? Texts.RewardEarned : string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.RewardIn, left);
        // Five equal parts: with a length of 15 each beat lasts 3 s, so 7 s gives 2.33 and beat 2.
        // At the end the result is 5, which Min brings back to the last beat, 4.
        ShowBeat(Math.Min(4, (int)(_played / _length * 5)));
    }

    // The trailer in five beats: the face-off, the signal, the strike, the show-off, the title.
    private void ShowBeat(int beat)
    {
        // Refresh comes here on every playing frame; without this check the positions would be
        // reset and the tweens restarted each time.
        if (beat == _beat) return;
        _beat = beat;
        // With fewer captions than beats the last caption stays; the list needs at least one
        // entry.
        _caption.Content = Texts.VideoCaptions[Math.Clamp(beat, 0, Texts.VideoCaptions.Length - 1)];
        _hero.GameObject.SetActive(beat <= 2);
        _rival.GameObject.SetActive(beat <= 2);
        _signal.GameObject.SetActive(beat == 1);
        _slash.GameObject.SetActive(beat == 2);
        _showOff.SetActive(beat == 3);
        _titleCard.SetActive(beat == 4);
        _hero.Sprite = Pic(beat == 2 ? "Fighters/Frog/Attack" : "Fighters/Frog/Idle");
        _rival.Sprite = Pic(beat == 2 ? "Fighters/Turtle/Lose" : "Fighters/Turtle/Idle");
        switch (beat)
        {
            case 0:
                // Both fighters start 500 units outside their places and slide in. The end points
                // repeat the centres of At.Hero and At.Rival, so a change there is needed here
                // too. The tweens are unscaled because the video's clock is.
                _hero.Transform.AnchoredPosition = new Vector2(-200, GroundY - 240);
                _hero.Transform.TweenAnchoredPosition(new Vector2(300, GroundY - 240), 0.8f).SetEase(Ease.OutCirc).SetUnscaled();
                _rival.Transform.AnchoredPosition = new Vector2(1280, GroundY - 240);
                _rival.Transform.TweenAnchoredPosition(new Vector2(780, GroundY - 240), 0.8f).SetEase(Ease.OutCirc).SetUnscaled();
                break;
            case 1:
                _signal.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
                _signal.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled();
                break;
            case 2:
                // The hero jumps from 300 to 470, next to the rival, without a tween. He needs no
                // way back, as the later beats hide him.
                _hero.Transform.AnchoredPosition = new Vector2(470, GroundY - 240);
                // Only the width starts small, so the slash sweeps out sideways at full height.
                _slash.Transform.LocalScale = new Vector3(0.3f, 1, 1);
                _slash.Transform.TweenScale(1f, 0.2f).SetEase(Ease.OutExpo).SetUnscaled();
                break;
        }
    }

    protected override void Update()
    {
        // Once closing has begun neither keys nor time count, so a video that is going away cannot
        // still pay out.
        if (IsClosing) return;
        if (EscapePressed)
        {
            // Escape on the question means staying with the video, not giving up the reward. The
            // key uses up the frame: the clock does not advance in it.
            if (IsAsking) Resume();
            else AskOrClose();
            return;
        }
        if (Rewarded || IsAsking) return;
        // Unscaled time keeps the video running when the game's time scale is zero. The cap keeps
        // the played share at 1 or below after a long frame.
        _played = Math.Min(_length, _played + Runtime.Time.UnscaledDeltaTime);
        if (_played >= _length)
        {
            // Set before the callback, so code called from it already sees the finished state, and
            // the check above keeps the reward from being given twice.
            Rewarded = true;
            _video.SetActive(false);
            _hint.GameObject.SetActive(false);
            _endCard.SetActive(true);
            _onRewarded();
        }
        // Also runs on the final frame, where it fills the bar and replaces the countdown with the
        // reward text.
        Refresh();
    }
}
