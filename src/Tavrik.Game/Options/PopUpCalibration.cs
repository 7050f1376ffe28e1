using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Options;

/// <summary>
/// The display-lag measurement: after START the signal's "!" flashes <see cref="Beats"/> times, one beat
/// every <see cref="Interval"/> s, and the player taps (or presses Space, Enter or a pad's A) along with
/// it (Enter, Space or a pad's A also start it). Each tap is timed against the moment the frame with its flash was presented; the lag
/// (<see cref="DisplayLag.Measure"/>) is stored and the correction switched on. Too few taps on the beat
/// store nothing. Close or Esc stops a measurement under way.
/// </summary>
public sealed class PopUpCalibration : Game.Core.Menu.MenuPopup, ILocalizeObserver
{
    public const int Beats = 12;
    public const float Interval = 0.8f;
    /// <summary>From START to the first beat.</summary>
    public const float LeadIn = 1.2f;
    /// <summary>How long each flash stays up.</summary>
    public const float FlashLength = 0.12f;

    public required Button StartButton { get; set; }
    public required Button CloseButton { get; set; }
    public required GameObject Pulse { get; set; }
    public required Text BeatText { get; set; }
    public required Text ResultText { get; set; }

    /// <summary>After a measurement has ended, stored or not.</summary>
    public event Action? Measured;

    private readonly List<double> _pulses = new();
    private readonly List<double> _taps = new();
    private double _startAt;
    private int _beat;
    private int _run;

    public bool Running { get; private set; }

    /// <summary>The last measurement's lag in milliseconds, or null when it had too few taps (or none ran).</summary>
    public int? LastResult { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        CloseButton.OnClick += OnBack;
        StartButton.OnClick += Begin;
    }

    // What the result line says, kept so that it can be said again in another language.
    private EnumLocalizeName? _result;
    private object[] _resultArgs = [];

    protected override void OnEnable()
    {
        base.OnEnable();
        Stop();
        BeatText.Content = "";
        if (DisplayLag.MeasuredMs is { } ms) ShowResult(EnumLocalizeName.Menu_Calibration_ResultText, ms);
        else ShowResult(null);
        LocalizeManager.AddObserver(this);
    }

    protected override void OnDisable()
    {
        Stop();
        LocalizeManager.RemoveObserver(this);
    }

    public void OnUpdateLanguageSetting() => ShowResult(_result, _resultArgs);

    private void ShowResult(EnumLocalizeName? id, params object[] args)
    {
        _result = id;
        _resultArgs = args;
        ResultText.Content = id is { } text ? LocalizeManager.TextOf(text, args) : "";
    }

    public void Begin()
    {
        if (Running) return;
        SoundManagerStatic.PlaySfx(Sound, Click);
        Running = true;
        _run++;
        _pulses.Clear();
        _taps.Clear();
        _beat = 0;
        _startAt = Runtime.Time.UnscaledTime + LeadIn;
        ShowResult(null);
        BeatText.Content = LocalizeManager.TextOf(EnumLocalizeName.Menu_Calibration_BeatText, 0, Beats);
        // Nothing to press but the beat: Enter or Space on a focused button would count twice.
        StartButton.GameObject.SetActive(false);
        CloseButton.GameObject.SetActive(false);
    }

    private void Stop()
    {
        Running = false;
        _run++;
        Pulse.SetActive(false);
        StartButton.GameObject.SetActive(true);
        CloseButton.GameObject.SetActive(true);
    }

    /// <summary>A key pressed this soon after a measurement ended is a late beat, not a new START.</summary>
    public const float RestartGuard = 0.6f;

    private double _finishedAt = double.NegativeInfinity;

    protected override void Update()
    {
        base.Update();
        if (!Running)
        {
            // Keys alone: Enter, Space or a pad's A starts, unless it worked a control in focus.
            if (Runtime.Input.GetSubmitDown() && Runtime.Time.UnscaledTime - _finishedAt >= RestartGuard) Begin();
            return;
        }
        TakeTaps();
        var now = Runtime.Time.UnscaledTime;
        if (_beat < Beats && now >= _startAt + _beat * Interval)
        {
            _beat++;
            Pulse.SetActive(true);
            BeatText.Content = LocalizeManager.TextOf(EnumLocalizeName.Menu_Calibration_BeatText, _beat, Beats);
            var run = _run;
            // The player sees the flash when its frame reaches the screen, not at this tick.
            Runtime.AfterPresent(shownAt => { if (run == _run) _pulses.Add(shownAt); });
        }
        if (Pulse.ActiveSelf && now >= _startAt + (_beat - 1) * Interval + FlashLength) Pulse.SetActive(false);
        if (_beat == Beats && now >= _startAt + (Beats - 1) * Interval + DisplayLag.MatchWindow) Finish();
    }

    private void TakeTaps()
    {
        var input = Runtime.Input;
        foreach (var e in input.PointerEvents)
            if (e.Phase == PointerPhase.Down) _taps.Add(e.Time);
        foreach (var key in new[] { Key.Space, Key.Enter })
            if (input.KeyDownTime(key) is { } t) _taps.Add(t);
        if (input.AnyPadDownTime(PadButton.A) is { } pad) _taps.Add(pad);
    }

    private void Finish()
    {
        LastResult = DisplayLag.Measure(_pulses, _taps);
        Runtime.Log.Info($"Display lag measured from {_taps.Count} taps on {_pulses.Count} beats: {(LastResult is { } r ? r + " ms" : "too few on the beat")}");
        if (LastResult is { } ms)
        {
            DisplayLag.MeasuredMs = ms;
            DisplayLag.Enabled = true;
            ShowResult(EnumLocalizeName.Menu_Calibration_ResultText, ms);
        }
        else ShowResult(EnumLocalizeName.Menu_Calibration_FailedText);
        Stop();
        _finishedAt = Runtime.Time.UnscaledTime;
        BeatText.Content = "";
        Measured?.Invoke();
    }
}
