using System.Collections;
using Game.Platform;
using Game.Scripts.Ads;
using Game.Scripts.Results;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Ranking;

/// <summary>
/// The leaderboard popup: the Daily, Weekly and All tabs, each a <see cref="RankingView"/> that reads
/// its ranking the first time it is shown, with close and share. Opened from the menu and from the
/// game-over popup; closing runs the callbacks its opener registered.
/// </summary>
public sealed class LeaderboardController : Component
{
    public const string Click = "SfxClickTavrik";

    // ---- set up with the popup's layout ---------------------------------------------------------
    public required Button? _dailyButton { get; set; }
    public required Button? _weeklyButton { get; set; }
    public required Button? _allButton { get; set; }
    public required Button? _closeButton { get; set; }
    public required Button? _shareButton { get; set; }
    public required GameObject? _dailyHolder { get; set; }
    public required GameObject? _weeklyHolder { get; set; }
    public required GameObject? _allHolder { get; set; }
    public required Sprite? _leaderboardTypeButtonActive { get; set; }
    public required Sprite? _leaderboardTypeButtonInactive { get; set; }

    private SoundManager? _soundManager;
    private Image? _dailyImageButton, _weeklyImageButton, _allImageButton;
    private RankingView? _dailyRankingView, _weeklyRankingView, _allRankingView;
    private readonly List<Action> _callback = new();
    private bool _closing;
    private Coroutine? _namePrompt;

    public RankingView? DailyView => _dailyRankingView;
    public RankingView? WeeklyView => _weeklyRankingView;
    public RankingView? AllView => _allRankingView;

    /// <summary>The view of the tab that is showing.</summary>
    public RankingView? ShownView => Views.FirstOrDefault(IsShown);

    // The tabs' views in tab order, left to right.
    private RankingView?[] Views => [_dailyRankingView, _weeklyRankingView, _allRankingView];

    private static bool IsShown(RankingView? view) => view is { GameObject.ActiveSelf: true };

    protected override void Awake()
    {
        SoundManagerStatic.InitSoundManager(ref _soundManager);
        ConnectControls();
        _dailyImageButton = _dailyButton?.GetComponent<Image>();
        _weeklyImageButton = _weeklyButton?.GetComponent<Image>();
        _allImageButton = _allButton?.GetComponent<Image>();
    }

    protected override void Start()
    {
        AnalyticsManager.Instance.SendEvent("ShowRanking");
        SetTabLook(_dailyImageButton);
        _dailyRankingView = _dailyHolder?.GetComponent<RankingView>();
        _weeklyRankingView = _weeklyHolder?.GetComponent<RankingView>();
        _allRankingView = _allHolder?.GetComponent<RankingView>();
        // The keyboard and pad focus starts on the Daily tab.
        if (_dailyButton is not null) _dailyButton.NavigationFirst = true;
        _weeklyHolder?.SetActive(false);
        _allHolder?.SetActive(false);
        _dailyRankingView?.Show();
        // A score waits for a name: once it is entered, every tab shows it in the player's row.
        if (!Player.HasName && ScoreWaitsToBeSent())
        {
            _dailyRankingView?.SetShowNameCallback(ShowName);
            _weeklyRankingView?.SetShowNameCallback(ShowName);
            _allRankingView?.SetShowNameCallback(ShowName);
        }
    }

    protected override void Update()
    {
        // Esc closes the leaderboard unless the profile popup over it takes the key.
        if (Runtime.Input.GetKeyDown(Key.Escape) && Runtime.Scenes.FindComponent<PopUpPlayerUpdate>() is null) OnClickClose();
        if (Runtime.Input.GetNavDown(NavDirection.Left)) StepTab(-1);
        if (Runtime.Input.GetNavDown(NavDirection.Right)) StepTab(1);
    }

    private static bool ScoreWaitsToBeSent() =>
        HighScore.GetSendRank(RankingType.All) || HighScore.GetSendRank(RankingType.Daily) || HighScore.GetSendRank(RankingType.Weekly);

    public void SetCallback(Action? callback)
    {
        if (callback is not null) _callback.Add(callback);
    }

    private void ConnectControls()
    {
        if (_closeButton is not null) _closeButton.OnClick += OnClickClose;
        if (_shareButton is not null) _shareButton.OnClick += OnClickShare;
        if (_dailyButton is not null) _dailyButton.OnClick += OnClickDaily;
        if (_weeklyButton is not null) _weeklyButton.OnClick += OnClickWeekly;
        if (_allButton is not null) _allButton.OnClick += OnClickAll;
    }

    private void ShowName()
    {
        _dailyRankingView?.ShowName();
        _weeklyRankingView?.ShowName();
        _allRankingView?.ShowName();
    }

    public void OnClickDaily() => ShowTab(_dailyRankingView, _dailyImageButton);
    public void OnClickWeekly() => ShowTab(_weeklyRankingView, _weeklyImageButton);
    public void OnClickAll() => ShowTab(_allRankingView, _allImageButton);

    private void ShowTab(RankingView? view, Image? tab)
    {
        SoundManagerStatic.PlaySfx(_soundManager, Click);
        foreach (var other in Views)
            if (other is not null && other != view) other.Hide();
        if (view is not null && !view.GameObject.ActiveSelf) view.Show();
        SetTabLook(tab);
    }

    private void StepTab(int step)
    {
        Action[] tabs = [OnClickDaily, OnClickWeekly, OnClickAll];
        var shown = Array.FindIndex(Views, IsShown);
        var next = shown + step;
        if (shown >= 0 && next >= 0 && next < tabs.Length) tabs[next]();
    }

    // Every tab unselected, then the given one selected: raised and gold.
    private void SetTabLook(Image? selected)
    {
        foreach (var tab in new[] { _dailyImageButton, _weeklyImageButton, _allImageButton })
        {
            if (tab is null) continue;
            var on = ReferenceEquals(tab, selected);
            tab.Sprite = on ? _leaderboardTypeButtonActive : _leaderboardTypeButtonInactive;
            tab.Transform.LocalScale = on ? new Vector3(1.06f, 1.06f, 1) : Vector3.One;
        }
    }

    public void OnClickClose()
    {
        if (_closing) return;
        _closing = true;
        SoundManagerStatic.PlaySfx(_soundManager, Click);
        foreach (var callback in _callback.ToArray()) callback();
        StartCoroutine(RemoveNextFrame());
    }

    private IEnumerator RemoveNextFrame()
    {
        yield return null;
        GameObject.Destroy();
    }

    public void OnClickShare()
    {
        SoundManagerStatic.PlaySfx(_soundManager, Click);
        ShareThis();
    }

    /// <summary>A screenshot of the leaderboard, handed to the share sheet once written.</summary>
    public void ShareThis() => StartCoroutine(ShareManager.ShareScreenshot(Runtime, () => "Share_Ranking"));

    /// <summary>A view found a score without a name: the profile popup opens after <paramref name="delay"/>.</summary>
    internal void ScheduleNamePrompt(RankingView view, float delay)
    {
        _namePrompt = Invoke(() =>
        {
            _namePrompt = null;
            view.OpenNamePrompt();
        }, delay);
    }

    // Closed before the prompt came up: a later leaderboard may ask for the name.
    protected override void OnDestroy()
    {
        if (_namePrompt is { IsRunning: true }) RankingView.IsShowingName = false;
    }
}
