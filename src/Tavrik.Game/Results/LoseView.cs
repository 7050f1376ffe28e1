using System.Collections;
using System.Globalization;
using Game.Core.Ads;
using Game.Core.Menu;
using Game.Infra.Localize;
using Game.Infra.Utility;
using Game.Scripts.Battle;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Results;

/// <summary>
/// The continue offer after a lost exchange: a countdown from 10 during which the player can watch a
/// rewarded video to go on from the same stage, or leave. The outcome goes to one callback: true, the
/// run goes on; false, it ends. A video that fails or is closed early never ends the run by itself:
/// the failure notice comes up and the countdown stays held at its value until the notice is closed.
/// </summary>
public sealed class LoseView : Component
{
    public const string TickSound = "SfxCountdownTavrik";
    public const int StartSeconds = 10;

    private int _currentSecond;

    // ---- set up with the screen ---------------------------------------------------------------
    public required CanvasGroup _canvasGroup;
    public required Text _loseViewText;
    public required Button _exitButton;
    public required Button _adsButton;
    public required Button _onAdsFailOKButton;
    public required CanvasGroup _adsFailObject;
    public Text? _adsText;
    public required TextLocalizeController _textLocalizeController;

    private Action<bool>? _onEndLoseAddLife;
    private bool _pauseCurrentSecond;
    private bool _eventsRemoved;
    // This offer has reported its outcome; it reports one only.
    private bool _decided;
    // The number of the video request the offer is waiting for (0: none); answers to any other are stale.
    private int _pendingRequest;
    private int _requests;
    // The one countdown routine; a new one replaces it, so two can never tick side by side (a second
    // OK on the notice as it fades only starts the second's wait again).
    private Coroutine? _countdown;

    /// <summary>The seconds the countdown shows.</summary>
    public int CurrentSecond => _currentSecond;

    /// <summary>The failure notice is up.</summary>
    public bool IsNoticeShown => _adsFailObject.GameObject.ActiveSelf;

    protected override void Awake()
    {
        _adsFailObject.SetActive(false);
        _exitButton.OnClick += Hide;
        _adsButton.OnClick += ShowAds;
        _onAdsFailOKButton.OnClick += OnAdsFailOk;
    }

    /// <summary>Where the outcome goes: true, continue with an added life; false, end the run.</summary>
    public void SetAddLife(Action<bool>? onEndLoseAddLife) => _onEndLoseAddLife = onEndLoseAddLife;

    /// <summary>Opens the view and starts the countdown from 10.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        Runtime.Tweens.Kill(_canvasGroup);
        _canvasGroup.Interactable = true;
        _canvasGroup.BlocksRaycasts = true;
        _eventsRemoved = false;
        _decided = false;
        _pendingRequest = 0;
        WithdrawNotice();
        StartCountdown(StartLoseAnimation());
    }

    private void StartCountdown(IEnumerator routine)
    {
        _countdown?.Stop();
        _countdown = StartCoroutine(routine);
    }

    private IEnumerator StartLoseAnimation()
    {
        _canvasGroup.Alpha = 0;
        _canvasGroup.TweenAlpha(1, 0.8f);
        _currentSecond = StartSeconds;
        _pauseCurrentSecond = false;
        ShowSecond();
        yield return Wait.Seconds(1);
        yield return CountDown();
    }

    private IEnumerator ResumeTimer()
    {
        yield return Wait.Seconds(1);
        yield return CountDown();
    }

    private IEnumerator CountDown()
    {
        while (_currentSecond > 0 && !_pauseCurrentSecond)
        {
            _currentSecond--;
            ShowSecond();
            _loseViewText.Transform.LocalScale = Vector3.One;
            _loseViewText.Transform.PunchScale(new Vector3(0.18f, 0.18f, 0), 0.3f, 6, 0.6f);
            BattleManager.Instance.PlaySfx(TickSound);
            yield return Wait.Seconds(1);
            if (_currentSecond <= 0)
            {
                Report(false);
                Hide();
            }
        }
    }

    private void ShowSecond() => _loseViewText.Content = _currentSecond.ToString(CultureInfo.InvariantCulture);

    /// <summary>The watch-video button: asks for the rewarded video while 2 or more seconds are left.</summary>
    public void ShowAds()
    {
        if (_eventsRemoved || _currentSecond < 2) return;
        SceneChangerManager.Instance?.IntervalLoading(10);
        _eventsRemoved = true;
        // The notice of an earlier attempt goes: its OK must not restart the count under this request.
        WithdrawNotice();
        var request = _pendingRequest = ++_requests;
        _pauseCurrentSecond = true;
        AdsManager.Instance.LoadThenPlayAd(EnumAdType.RewardedAfterLose, status => OnAfterPlayAd(status, request));
    }

    /// <summary>The outcome of the video request the offer is waiting for.</summary>
    public void OnAfterPlayAd(EnumAdStatus adStatus) => OnAfterPlayAd(adStatus, _pendingRequest);

    // An answer that comes after the offer has ended, for another request, or after the battle
    // screen has gone changes nothing: no continue is granted for a video watched too late.
    private void OnAfterPlayAd(EnumAdStatus adStatus, int request)
    {
        if (IsDestroyed || _decided || request == 0 || request != _pendingRequest) return;
        _pendingRequest = 0;
        switch (adStatus)
        {
            case EnumAdStatus.Completed:
                _pauseCurrentSecond = false;
                _eventsRemoved = false;
                _countdown?.Stop();
                Report(true);
                FadeOut();
                break;
            case EnumAdStatus.Closed:
                _textLocalizeController.ChangeTextName(EnumLocalizeName.Battle_Ad_Video_Continue);
                OnAdsFail();
                _eventsRemoved = false;
                break;
            case EnumAdStatus.FailedToLoad:
            case EnumAdStatus.NoInternet:
                _textLocalizeController.ChangeTextName(EnumLocalizeName.Battle_Ad_Video_Failed);
                OnAdsFail();
                _eventsRemoved = false;
                break;
        }
        SceneChangerManager.Instance?.Hide();
    }

    /// <summary>Shows the failure notice, fading in.</summary>
    public void OnAdsFail()
    {
        Runtime.Tweens.Kill(_adsFailObject);
        _adsFailObject.SetActive(true);
        _adsFailObject.Alpha = 0;
        _adsFailObject.TweenAlpha(1, 0.4f);
    }

    /// <summary>OK on the failure notice: the countdown goes on from where it was held, a second later.</summary>
    public void OnAdsFailOk()
    {
        if (!IsNoticeShown || _pendingRequest != 0 || _decided) return;
        StartCountdown(ResumeTimer());
        _pauseCurrentSecond = false;
        _adsFailObject.TweenAlpha(0, 0.4f).OnComplete(() => _adsFailObject.SetActive(false));
    }

    /// <summary>The leave button, and the end of the countdown: the run ends.</summary>
    public void Hide()
    {
        if (_eventsRemoved) return;
        _eventsRemoved = true;
        _countdown?.Stop();
        FadeOut();
        Report(false);
    }

    private void Report(bool addLife)
    {
        if (_decided) return;
        _decided = true;
        _onEndLoseAddLife?.Invoke(addLife);
    }

    private void WithdrawNotice()
    {
        Runtime.Tweens.Kill(_adsFailObject);
        _adsFailObject.SetActive(false);
    }

    // The view stops taking presses at once and fades away over 0.8 s.
    private void FadeOut()
    {
        _canvasGroup.Interactable = false;
        _canvasGroup.BlocksRaycasts = false;
        _canvasGroup.TweenAlpha(0, 0.8f).OnComplete(() => GameObject.SetActive(false));
    }
}
