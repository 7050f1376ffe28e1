using System.Collections;
using Game.Infra.Utility;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// The battle screen: it owns the battle timer and the delayed actions every wait of the duel runs
/// on, routes taps to the battle manager, places and poses the fighters, and shows the signal, the
/// strike, the early-tap overlay, the stage banner and the show-off.
/// </summary>
public sealed partial class BattleView : Component, IBattleView
{
    private readonly List<Coroutine> _delayed = new();
    private CharacterContainer? _playerContainer;
    private CharacterContainer? _enemyContainer;
    private GameObject? _spawnedEnemy;
    private GameObject? _playerShowOff;
    private readonly EnumCharacter[] _twoPlayerCharacter = [EnumCharacter.Frog, EnumCharacter.Frog];
    private float _player1AttackTime;
    private float _player2AttackTime;

    // ---- references set up with the scene ----------------------------------------------------
    public SoundManager? _soundManager;
    public required CanvasGroup _stageBannerGroup;
    public required Text _stageIndicatorText;
    public required GameObject _attackPopUp;
    public required GameObject[] _playerAttackSignalPopUp;
    public required CanvasGroup _enemyShowOffImage;
    public required CanvasGroup _playerShowOffImage;
    public required CanvasGroup _showOffContainer;
    public required RectTransform[] _playerPositions;
    public required RectTransform[] _enemyPositions;
    public required Image _slashBackImage;
    public required GameObject _tryAgain;
    public required Image _darkBlueScreen;
    public required GameObject _loseImage;
    public required Image _nextScreenImage;
    public required BattleCharacter battleCharacter;
    public PauseController? _pauseController;
    public required RectTransform[] _blackBlocks;
    public required RectTransform[] _blackBlocksPivot;
    public float minSentisec { get; set; } = DuelPace.ShortestExtraWait;
    public float maxSentisec { get; set; } = 3.0f;
    public required RectTransform[] _battleIntroAnimationObjects;
    public required RectTransform[] _battleIntroAnimationObjectsOrigin;
    public required RectTransform[] _battleIntroAnimationObjectsTarget;
    public ITwoPlayerBattleView? _twoPlayerBattleView;
    public GameObject? _twoPlayerBattleViewObject;
    public required GameObject _singlePlayerView;
    public required RectTransform _backgroundContainer;
    public required GameObject _soloPlayerAttackButton;
    public required GameObject _twoPlayerAttackButtonContainer;
    /// <summary>The strike controls of player 1 (lower half) and player 2 (upper half), inside the container above.</summary>
    public GameObject? _player1AttackButton;
    public GameObject? _player2AttackButton;
    public required GameObject _mainSlashVfx;
    public required GameObject _player1SlashVfx;
    public required GameObject _player2SlashVfx;
    public AudioSource? _sfxSource;
    public AudioSource? _bgmSource;
    public required GameObject[] _playerMiss;
    public required GameObject[] _showDraw;
    public required GameObject[] _missCounter;
    public Template? _frogSenseiBackground;
    public Template? _popUpRule;
    public Template? _battleResult;
    public Component? _loseView;
    public required Text _timeText;
    public Text? _defeatedEnemies;
    public Button? _tapAnywhereToStartAfterAds;

    /// <summary>The battle timer: seconds since the signal, −1 while stopped.</summary>
    public float FloatTime { get; set; } = -1;

    /// <summary>
    /// The screen of an online duel: the one-player layout, driven by the online session's controller
    /// instead of the battle manager. It attaches to no manager, plays no two-player or end-of-run part,
    /// and its presses go to <see cref="Strike"/>.
    /// </summary>
    public bool Online { get; init; }

    /// <summary>Where the player's presses go online, each with the time it happened (unscaled clock).</summary>
    public Action<double>? Strike { get; set; }

    protected override void Awake()
    {
        Runtime.Input.MultiTouchEnabled = true;
        if (Online) return;
        BattleManager.Instance.SetView(this);
        if (_tapAnywhereToStartAfterAds is not null) _tapAnywhereToStartAfterAds.OnDown += OnTapAfterAdsPopUp;
        if (BattleManager.Instance.IsTwoPlayer)
        {
            _pauseController?.HidePause();
            _showOffContainer.SetActive(false);
            if (_pauseController is not null) _pauseController.TwoPlayerAwayFromDuel = AwayFromDuel;
        }
    }

    protected override void Start()
    {
        if (_sfxSource is not null) _sfxSource.Volume = Runtime.Prefs.GetFloat("SfxVolume", 0.5f);
        if (_bgmSource is not null) _bgmSource.Volume = Runtime.Prefs.GetFloat("BgmVolume", 0.5f);
        // The bed of wind and crickets carries the silences between the music: curtain, banner, wait.
        _soundManager?.PlayAmbience();
        _pauseController = GetComponent<PauseController>() ?? _pauseController;
        // The signal is shown at once when it comes, its picture decoded long before and held through
        // any pause; so are the strike's slashes.
        var held = GetComponent<HeldPictures>() ?? GameObject.AddComponent<HeldPictures>();
        foreach (var shown in _playerAttackSignalPopUp.Prepend(_attackPopUp).Concat([_mainSlashVfx, _player1SlashVfx, _player2SlashVfx]))
            if (shown.GetComponent<Image>()?.Sprite is { } picture) held.Hold(picture);
    }

    protected override void Update()
    {
        // Keyboard and pad strikes: Space, Enter or any pad's A for one player; A or Left Shift or the
        // first pad's A, L or Right Shift or the second pad's A for two. Each counts at the time it went down.
        var input = Runtime.Input;
        if (!TwoPlayers)
        {
            // After a granted continue the same keys start the next exchange, as a tap anywhere does.
            if (_tapAnywhereToStartAfterAds is { } start && input.GetSubmitDown() && PressReaches(start.GameObject)) start.Click();
            if (Earliest(FirstDown(Key.Space, Key.Enter), input.AnyPadDownTime(PadButton.A)) is { } solo && PressReaches(_soloPlayerAttackButton))
                SoloStrike(solo);
        }
        else
        {
            if (Earliest(FirstDown(Key.A, Key.LeftShift), input.PadDownTime(0, PadButton.A)) is { } p1 && PressReaches(_player1AttackButton))
                BattleManager.Instance.AttackPlayerSide(EnumPlayerSide.Player, p1);
            if (Earliest(FirstDown(Key.L, Key.RightShift), input.PadDownTime(1, PadButton.A)) is { } p2 && PressReaches(_player2AttackButton))
                BattleManager.Instance.AttackPlayerSide(EnumPlayerSide.Enemy, p2);
        }

        if (FloatTime <= -1 || FloatTime >= 1 || DuelPaused) return;
        FloatTime += Runtime.Time.DeltaTime;
        // Below 0 while the signal's frame is still on its way to the screen.
        _timeText.Content = TimerText(MathF.Max(0, FloatTime));
    }

    private double? FirstDown(Key a, Key b) => Earliest(Runtime.Input.KeyDownTime(a), Runtime.Input.KeyDownTime(b));

    private static double? Earliest(double? a, double? b) => a is null ? b : b is null ? a : Math.Min(a.Value, b.Value);

    /// <summary>
    /// A key stands for a press in the middle of its strike control, and counts only where such a press
    /// would land on the control: the pause window, a popup or the loading curtain stop keys as they
    /// stop taps.
    /// </summary>
    private bool PressReaches(GameObject? control)
    {
        if (control is null || !control.ActiveInHierarchy) return false;
        var (topLeft, _, bottomRight, _) = control.Transform.WorldCorners;
        var hit = Runtime.Ui.HitTest((topLeft + bottomRight) / 2);
        return hit is not null && hit.Transform.IsChildOf(control.Transform);
    }

    private bool DuelPaused => _pauseController is { IsPaused: true };

    /// <summary>Two players: no duel is under way, so Esc may leave: the ready screen, the fighter choice, the match's result.</summary>
    private bool AwayFromDuel() =>
        BattleManager.Instance.Phase == EnumBattlePhase.Idle || _twoPlayerBattleView is { ChoiceOrResultShown: true };

    /// <summary>Seconds with two decimals (0.234 s shows 0.23), rounded as every reaction time is.</summary>
    public static string TimerText(float seconds) => ReactionTime.TimerText(seconds);

    // ---- delayed actions --------------------------------------------------------------------

    public void StartDelayedAction(Action afterDelayStart, float delayTime) => StartDelayed(afterDelayStart, delayTime);

    private void StartDelayed(Action? afterDelayStart, float delayTime)
    {
        _delayed.RemoveAll(static c => !c.IsRunning);
        _delayed.Add(StartCoroutine(Delayed(afterDelayStart, delayTime)));
    }

    public void StartActionWithDelay(Action? afterDelayStart, float delayTime) => StartDelayed(afterDelayStart, delayTime);

    // The duel's clock: game time that stands still from the press of the pause button.
    private double DuelTime => _pauseController?.DuelTime ?? Runtime.Time.Time;

    private IEnumerator Delayed(Action? action, float delay)
    {
        if (delay <= 0) yield return null;
        else
        {
            // Rounded to the microsecond as game-time waits are, so that 0.1f falls due at 0.1 s.
            var due = DuelTime + Math.Round((double)delay, 6);
            yield return Wait.Until(() => DuelTime + 1e-9 >= due);
        }
        action?.Invoke();
    }

    public void CancelDelayedActions()
    {
        foreach (var c in _delayed) c.Stop();
        _delayed.Clear();
    }

    // ---- taps ---------------------------------------------------------------------------------

    public void OnTapDownSolo() => OnClickAttack();
    public void OnClickAttack() => SoloStrike(Runtime.Input.EventTime);

    private void SoloStrike(double pressTime)
    {
        if (Online) Strike?.Invoke(pressTime);
        else BattleManager.Instance.Attack(pressTime);
    }
    public void OnTapDownDoublePlayer1() => BattleManager.Instance.AttackPlayerSide(EnumPlayerSide.Player);
    public void OnTapDownDoublePlayer2() => BattleManager.Instance.AttackPlayerSide(EnumPlayerSide.Enemy);
}
