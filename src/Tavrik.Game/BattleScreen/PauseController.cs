using System.Collections;
using Game.Core.Menu;
using Game.Infra.Utility;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// The pause screen of a duel: the duel's waits stand still from the press of the pause button (or
/// Esc, a pad's B or Start), and game time (tweens, the window's own animation) stops half a second
/// after the window opens; resume or leave. Two players have no pause button: Esc pauses both halves,
/// each with its own resume and menu buttons, and away from a duel (the ready screen, the fighter
/// choice, the match's result) it goes back to the menu.
/// </summary>
public sealed class PauseController : Component
{
    private SoundManager? _soundManager;
    private Coroutine? _timeStop;
    private bool _pause;
    private float normalTimeScale = 1f;

    public required Canvas? pauseCanvas { get; set; }
    public required Button? pauseButton { get; set; }
    public required Button? resumeButton { get; set; }
    public required Button? mainMenuButton { get; set; }
    public required AudioSource? bgmSource { get; set; }
    public required AudioSource? sfxSource { get; set; }
    public required GameObject? windowHolder { get; set; }
    /// <summary>The two-player pause window: one panel in each half, player 2's turned to the far end.</summary>
    public GameObject? twoPlayerWindowHolder { get; set; }
    public Button[] twoPlayerResumeButtons { get; set; } = [];
    public Button[] twoPlayerMenuButtons { get; set; } = [];
    /// <summary>Two players: whether Esc now leaves for the menu (no duel is under way); set by the battle screen.</summary>
    public Func<bool>? TwoPlayerAwayFromDuel { get; set; }
    /// <summary>What steps aside while the window is open, so that nothing under it competes with it (the stage banner).</summary>
    public GameObject[] hideWhilePaused { get; set; } = [];
    private readonly List<GameObject> _hidden = new();
    private bool _pausable;
    private bool _leaving;
    private double _pausedAt;
    private double _heldWhilePaused;
    public bool IsPaused => _pause;

    /// <summary>
    /// The game time the duel counts: it stands still from the press of the pause button, while game
    /// time itself runs on for the window's first half second, and goes on from there on resume.
    /// </summary>
    public double DuelTime => (_pause ? _pausedAt : Runtime.Time.Time) - _heldWhilePaused;

    protected override void Awake()
    {
        normalTimeScale = Runtime.Time.TimeScale;
        if (pauseButton is not null) pauseButton.OnDown += OnClickPauseButton;
        if (resumeButton is not null) resumeButton.OnClick += OnClickResumeButton;
        if (mainMenuButton is not null) mainMenuButton.OnClick += OnClickMenuButton;
        foreach (var b in twoPlayerResumeButtons) b.OnClick += OnClickResumeButton;
        foreach (var b in twoPlayerMenuButtons) b.OnClick += OnClickMenuButton;
        SoundManagerStatic.InitSoundManager(ref _soundManager);
        pauseCanvas?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // Esc opens the window and, while it is open, resumes.
        if (!Runtime.Input.GetKeyDown(Key.Escape) || _leaving) return;
        if (_pause) OnClickResumeButton();
        else if (_pausable && pauseCanvas is not null && pauseCanvas.GameObject.ActiveSelf) OnClickPauseButton();
        else if (TwoPlayers && TwoPlayerAwayFromDuel?.Invoke() == true) OnClickMenuButton();
    }

    private static bool TwoPlayers => BattleManager.Instance.IsTwoPlayer;

    /// <summary>From now the duel can be paused: the pause button shows (one player; two players pause with Esc alone).</summary>
    public void ShowPause()
    {
        _pausable = true;
        pauseCanvas?.GameObject.SetActive(true);
        pauseButton?.SetActive(!TwoPlayers);
    }

    public void HidePause()
    {
        _pausable = false;
        if (!_pause) pauseCanvas?.GameObject.SetActive(false);
        pauseButton?.SetActive(false);
    }

    public void OnClickPauseButton()
    {
        SoundManagerStatic.PlaySfx(_soundManager, "SfxClickTavrik");
        if (_pause) return;
        _pause = true;
        _pausedAt = Runtime.Time.Time;
        pauseCanvas?.GameObject.SetActive(true);
        (TwoPlayers && twoPlayerWindowHolder is not null ? twoPlayerWindowHolder : windowHolder)?.SetActive(true);
        foreach (var go in hideWhilePaused)
            if (go.ActiveSelf)
            {
                go.SetActive(false);
                _hidden.Add(go);
            }
        bgmSource?.Pause();
        sfxSource?.Pause();
        _timeStop = StartCoroutine(StopTimeLater());
    }

    private IEnumerator StopTimeLater()
    {
        yield return Wait.Seconds(0.5f);
        if (_pause) StopTime();
        _timeStop = null;
    }

    public void StopTime() => Runtime.Time.TimeScale = 0;

    public void OnClickResumeButton()
    {
        SoundManagerStatic.PlaySfx(_soundManager, "SfxClickTavrik");
        if (!_pause) return;
        CancelTimeStop();
        EndHold();
        pauseCanvas?.GameObject.SetActive(false);
        windowHolder?.SetActive(false);
        twoPlayerWindowHolder?.SetActive(false);
        ShowHidden();
        bgmSource?.UnPause();
        sfxSource?.UnPause();
        Runtime.Time.TimeScale = normalTimeScale;
    }

    public void OnClickMenuButton()
    {
        if (_leaving) return;
        _leaving = true;
        SoundManagerStatic.PlaySfx(_soundManager, "SfxClickTavrik");
        CancelTimeStop();
        if (_pause) EndHold();
        SceneChangerManager.Instance?.ChangeScene(0);
        Runtime.Time.TimeScale = normalTimeScale;
        bgmSource?.Stop();
        sfxSource?.Stop();
        _pause = false;
        pauseCanvas?.GameObject.SetActive(false);
        BattleManager.Instance.GameEnded = true;
    }

    private void ShowHidden()
    {
        foreach (var go in _hidden)
            if (!go.IsDestroyed) go.SetActive(true);
        _hidden.Clear();
    }

    // The duel's clock goes on from where the press held it.
    private void EndHold()
    {
        _heldWhilePaused += Runtime.Time.Time - _pausedAt;
        _pause = false;
    }

    private void CancelTimeStop()
    {
        _timeStop?.Stop();
        _timeStop = null;
    }

    protected override void OnDestroy()
    {
        // A paused battle scene that is torn down must not leave the whole game frozen.
        if (_pause) Runtime.Time.TimeScale = normalTimeScale;
    }
}
