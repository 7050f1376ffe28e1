using System.Collections;
using Game.Core.Ads;
using Game.Core.Menu;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Results;

/// <summary>
/// The finish screen after the whole single-player ladder: a jingle, two panels that slide together,
/// a closing text that fades in, and after 7 s the way back to the main menu, through an interstitial
/// on 60 finishes in 100.
/// </summary>
public sealed class ResultView : Component
{
    public const string Jingle = "BgmFinishTavrik";

    // ---- set up with the screen ---------------------------------------------------------------
    public required Text _finText;
    public required RectTransform _topBlock;
    public required RectTransform _bottomBlock;
    /// <summary>[0] where the top panel starts (off screen), [1] where it comes to rest.</summary>
    public required RectTransform[] _topBlockPositions;
    public required RectTransform[] _bottomBlockPositions;

    public void ShowResultScreen()
    {
        // A one-shot on the effect channel, not looping music.
        BattleManager.Instance.PlaySfx(Jingle);
        GameObject.SetActive(true);
        _topBlock.Position = _topBlockPositions[0].Position;
        _bottomBlock.Position = _bottomBlockPositions[0].Position;
        _finText.Alpha = 0;
        StartCoroutine(StartResultAnimation());
    }

    private IEnumerator StartResultAnimation()
    {
        _topBlock.TweenPosition(_topBlockPositions[1].Position, 1.2f).SetEase(Ease.OutCirc);
        _bottomBlock.TweenPosition(_bottomBlockPositions[1].Position, 1.2f).SetEase(Ease.OutCirc);
        yield return Wait.Seconds(1);
        _finText.TweenAlpha(1, 0.8f);
        yield return Wait.Seconds(6);
        if (Runtime.Random.Range(1, 101) <= 60)
        {
            var log = Runtime.Log;
            AdsManager.Instance.LoadThenPlayAd(EnumAdType.InterstitialAfterLose, status => log.Info("Ad status: " + status));
        }
        SceneChangerManager.Instance?.ChangeScene(0);
    }
}
