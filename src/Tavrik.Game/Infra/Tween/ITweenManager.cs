/*
 * Gives screens one set of animation calls for text, images, sliders, transforms and audio volume,
 * without handing them a tween to look after. Nothing is returned, so a caller follows a tween
 * through its optional start and end callbacks and stops it by passing the transform or image to a
 * stop call. The Forever and Loop operations, and the ship, planet, transmission and daily chest
 * animations, repeat until killed and so take no end callback. Lengths are durations in seconds,
 * except for MoveSlow and the spins by axis, which take a speed.
 */
using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Infra.Tween;

/// <summary>How a forever-rotation treats its end value.</summary>
public enum RotateMode
{
    /// <summary>The short way to the end angle.</summary>
    Fast,
    /// <summary>The whole way, through every degree (for spins past 360).</summary>
    FastBeyond360,
}

/// <summary>
/// Ready-made tweens that screens ask for by what they want ("fade this group to 0 over 0.2 s").
/// Every operation starts its tween on the engine's tween runner and returns; an absent callback is skipped.
/// </summary>
public interface ITweenManager
{
    void FadeVolume(AudioSource source, float value, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Ends what TransmissionAdsAnimation started; with nothing running it does nothing.
    /// </summary>
    void KillTransmissionSequence();
    void TextTypingEffect(Text text, string targetText, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Goes to the shared runner with no filter by object or by who started the tween.
    /// </summary>
    void StopAllTweens();
    void StopTween(Transform target);
    void TweenSliderValue(Slider slider, float value, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// The key is the image itself, not its transform, so StopTween with the transform is a
    /// separate request.
    /// </summary>
    void StopImageTween(Image image);
    void RestartTween(Transform target);
    void TweenFillAmount(Image image, float value, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Shakes along x and y only, fading out towards the end; strength is a distance.
    /// </summary>
    void TweenShakePosition(Transform target, float duration, float strength, int vibrato, float randomness, Action? onComplete = null);
    /// <summary>
    /// Shakes the rotation about z rather than the position, so strength is an angle here.
    /// </summary>
    void ShakeRect(RectTransform target, float duration, float strength, int vibrato, float randomness, Action? onComplete = null);
    /// <summary>
    /// Hops on the spot: the landing point is the target's own position when the call is made.
    /// </summary>
    void Jump(Transform target, float jumpPower, int numJumps, float duration, float delay = 0, Action? onComplete = null);
    void LocalJump(Transform target, float jumpPower, int numJumps, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Does the same as TweenSliderValue, with the easing chosen by the caller.
    /// </summary>
    void SliderDoValue(Slider slider, float value, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Swings between the scale the target starts with and outValue, one duration each way.
    /// </summary>
    void ScaleInOutForever(Transform target, Vector3 outValue, float duration, Ease ease, float delay = 0);
    /// <summary>
    /// Changes the width and keeps the height; it differs from ScaleWidth only in letting the
    /// caller choose the easing.
    /// </summary>
    void ScaleWidthZ(RectTransform target, float width, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    void ScaleWidth(RectTransform target, float width, float duration, float delay = 0, Action? onComplete = null);
    void ScaleWidthVector(RectTransform target, Vector2 size, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Takes a speed in units a second, so a farther end value makes a longer tween.
    /// </summary>
    void MoveSlow(Transform target, Vector3 endValue, float speed, float delay = 0, Action? onComplete = null);
    void Rotate(Transform target, Vector3 endValue, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// The loop type decides whether each turn starts over, swings back or carries on from the
    /// last.
    /// </summary>
    void RotateForever(Transform target, Vector3 endValue, float duration, RotateMode mode, LoopType loopType, Ease ease);
    void RotateXForever(Transform target, float speed);
    void RotateZForever(Transform target, float speed, bool isReverse = false);
    void RotateYZForever(Transform target, float speed, bool isReverse = false);
    void ScaleRectTransform(RectTransform target, Vector2 size, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    void Scale(Transform target, Vector3 endValue, float duration, Ease ease, float delay = 0, Action? onStart = null, Action? onComplete = null);
    void ScaleOnCurve(Transform target, Vector3 endValue, float duration, Func<float, float> curve, float delay = 0, Action? onComplete = null);
    void MoveAnchorPos(RectTransform target, Vector2 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    void MoveLocalY(Transform target, float endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    void MoveY(Transform target, float endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// The end value is an absolute x angle, not an amount to add.
    /// </summary>
    void RotateX(Transform target, float endValue, float duration, float delay = 0, Action? onComplete = null);
    void TextFade(Text text, float value, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Starts from fully transparent whatever the text showed before; TextFade starts from the
    /// alpha it finds.
    /// </summary>
    void TextFadeIn(Text text, float value, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>The rich-text form: shows <paramref name="richContent"/> (tags honoured) and fades it in.</summary>
    void TextFadeIn(Text text, string richContent, float value, float duration, float delay = 0, Action? onComplete = null);
    void ImageFade(Image image, float value, float duration, float delay = 0, Action? onComplete = null);
    void ImageFadeIn(Image image, float value, float duration, float delay = 0, Action? onComplete = null);
    void ImageFadeInOutForever(Image image, float outValue, float duration, Ease ease, float delay = 0);
    void CanvasGroupFade(CanvasGroup canvasGroup, float value, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Starts from fully opaque, so a half-faded text jumps to full before it fades.
    /// </summary>
    void TextFadeOut(Text text, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>The rich-text form: shows <paramref name="richContent"/> (tags honoured) and fades it out.</summary>
    void TextFadeOut(Text text, string richContent, float duration, float delay = 0, Action? onComplete = null);
    void ImageFadeOut(Image image, float duration, float delay = 0, Action? onEnd = null);
    /// <summary>
    /// The end value is a local y, while MoveRectTransformX goes through the engine's non-local x.
    /// </summary>
    void MoveRectTransformY(RectTransform target, float endValue, float duration, float delay = 0, Action? onComplete = null);
    void MoveRectTransformX(RectTransform target, float endValue, float duration, float delay = 0, Action? onComplete = null);
    void MoveLocalRectTransform(RectTransform target, Vector3 endValue, float duration, float delay = 0, Action? onComplete = null);
    void MoveRectTransform(RectTransform target, Vector3 endValue, float duration, float delay = 0, Action? onComplete = null);
    void MoveRectTransformWithEase(RectTransform target, Vector3 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Grows from the current scale to 1 without shrinking first, so the caller must have made the
    /// element small for the pop to show.
    /// </summary>
    void PopInRectTransform(RectTransform target, float duration, float delay = 0, Action? onStart = null, Action? onComplete = null);
    void PopInRectTransformInEase(RectTransform target, float duration, Ease ease, float delay = 0);
    void PopOutRectTransform(RectTransform target, float duration, float delay = 0, Action? onStart = null, Action? onComplete = null);
    void SliderMove(Slider slider, float value, float duration, float delay = 0, Action? onComplete = null);
    void ImageColor(Image image, Color color, float duration, float delay = 0, Action? onComplete = null);
    void TextMeshColor(Text text, Color color, float duration, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Leaves z where it is; use the Vector3 overload to move in depth.
    /// </summary>
    void Move(Transform target, Vector2 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    void Move(Transform target, Vector3 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    void MoveLocal(Transform target, Vector3 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    void MoveLocalX(Transform target, float endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    void MoveX(Transform target, float endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null);
    /// <summary>
    /// Hands each in-between value to the action. It has no target object, so neither StopTween nor
    /// StopImageTween can name it.
    /// </summary>
    void FloatTo(Action<float> action, float currentValue, float toValue, float duration, bool isSnapping = false);
    /// <summary>
    /// Both sizes come from the caller: each pulse ends at originalSize, whatever scale the target
    /// had at first.
    /// </summary>
    void LoopEnlarge(Transform target, float targetSize, float originalSize, float duration);
    void ShipAnimation(Transform target);
    void TransmissionAdsAnimation(Transform target);
    void PlanetAnimation(Transform target);
    void DailyChestImageAnimation(Transform target);
    void KillDailyChestSequence();
    /// <summary>
    /// One pulse of the kind LoopEnlarge repeats; the callback comes after the return to
    /// originalSize.
    /// </summary>
    void Enlarge(Transform target, float targetSize, float originalSize, float duration, Action? onComplete = null);
    void LocalJumpLoop(Transform target, float jumpPower, int numJumps, float duration);
    /// <summary>
    /// Turns about z to an absolute angle, with the curve as the easing.
    /// </summary>
    void RotateByDuration(Transform target, float endValue, float endDuration, Func<float, float> curve, Action? complete = null);
    /// <summary>
    /// Scales to inValue and then to outValue; the delay comes before the pair and the callback
    /// after it.
    /// </summary>
    void BounceScaleOnCurve(Transform target, Vector3 inValue, float inDuration, Vector3 outValue, float outDuration, Func<float, float> curve, float delay = 0, Action? onComplete = null);
}
