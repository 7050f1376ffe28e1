/*
 * Turns each request into an engine tween with its easing, then passes it to Hook for the delay
 * and callbacks; most endless tweens skip Hook, having no end to report. Plain fades and moves use
 * the engine's tween methods on the object, while typing, spinning and FloatTo feed a setter
 * through the runner of the runtime taken at construction. Effects of several steps are sequences
 * tagged with their transform, so StopTween can find them. The transmission and daily chest
 * wiggles are also held in fields, so a new start kills the previous run and a Kill method can end
 * it.
 */
using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;
using EngineTween = Tavrik.Engine.Tweening.Tween;

namespace Game.Infra.Tween;

/// <summary>
/// The tween helper over the engine's tweens. The main menu installs a fresh one each time it starts;
/// until then <see cref="Instance"/> is none.
/// </summary>
public sealed class TweenManager : ITweenManager
{
    /// <summary>
    /// The last transmission wiggle started by this helper, or null before the first and after a
    /// kill. Another helper instance has its own field and can't end this one through it.
    /// </summary>
    private Sequence? _transmissionSequence;
    /// <summary>
    /// Held apart from the transmission wiggle so that ending one leaves the other running.
    /// </summary>
    private Sequence? _dailySequence;
    /// <summary>
    /// Fixed for the helper's life, whereas Instance asks for the current runtime on each access.
    /// </summary>
    private readonly Runtime _runtime;

    public TweenManager(Runtime? runtime = null) => _runtime = runtime ?? Runtime.Current;

    /// <summary>The helper installed in the running game's services, if any.</summary>
    public static ITweenManager? Instance
    {
        // Looked up on each read, so callers should expect null and see a replacement at once.
        get => Runtime.Current.Services.Get<ITweenManager>();
        // The value is stored under the interface type, the same key the getter asks for; storing
        // a helper under its concrete type would not be the same entry.
        set => Runtime.Current.Services.Set(value);
    }

    public static void Set(ITweenManager? instance) => Instance = instance;

    private TweenRunner Runner => _runtime.Tweens;

    // Hooks a tween's start and end to the caller's actions; absent ones are skipped.
    private static T Hook<T>(T tween, float delay, Action? onComplete, Action? onStart = null) where T : EngineTween
    {
        // Returns the tween with its own type, so a sequence stays a sequence for the caller. On a
        // sequence the delay holds back the whole chain, not each step.
        tween.Delay = delay;
        if (onStart is not null) tween.OnStart(onStart);
        if (onComplete is not null) tween.OnComplete(onComplete);
        return tween;
    }

    public void FadeVolume(AudioSource source, float value, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(source.TweenVolume(value, duration), delay, onComplete);

    public void KillTransmissionSequence()
    {
        // Dropping the reference after the kill means a second call has nothing to act on.
        _transmissionSequence?.Kill();
        _transmissionSequence = null;
    }

    public void TextTypingEffect(Text text, string targetText, float duration, float delay = 0, Action? onComplete = null)
    {
        var theme = text.Runtime.Theme;
        // The tween counts visible characters, not string positions, so tags in the text take no
        // typing time and are not cut in half.
        var visible = RichTextParser.VisibleLength(targetText, theme);
        // Runs a counter from 0 to the visible length and shows that many whole characters. With
        // 10 visible characters over 2 s, the counter is 5.5 at 1.1 s and five characters show.
        // Linear easing keeps the typing pace even, and passing the text as target ties the tween
        // to it.
        var tween = Runner.To(() => 0f, v => text.Content = RichTextParser.VisiblePrefix(targetText, (int)MathF.Floor(v), theme), visible, duration, text).SetEase(Ease.Linear);
        Hook(tween, delay, onComplete);
    }

    public void StopAllTweens() => Runner.KillAll();
    public void StopTween(Transform target) => Runner.Kill(target);

    public void TweenSliderValue(Slider slider, float value, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(slider.TweenValue(value, duration), delay, onComplete);

    public void StopImageTween(Image image) => Runner.Kill(image);
    public void RestartTween(Transform target) => Runner.Restart(target);

    public void TweenFillAmount(Image image, float value, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(image.TweenFillAmount(value, duration).SetEase(Ease.Linear), delay, onComplete);

    public void TweenShakePosition(Transform target, float duration, float strength, int vibrato, float randomness, Action? onComplete = null) =>
        Hook(target.ShakePosition(duration, new Vector3(strength, strength, 0), vibrato, randomness, snapping: false, fadeOut: true), 0, onComplete);

    /// <summary>
    /// Only the z part of the strength is set, so the element rocks in the screen plane and does
    /// not tilt in depth.
    /// </summary>
    public void ShakeRect(RectTransform target, float duration, float strength, int vibrato, float randomness, Action? onComplete = null) =>
        Hook(target.ShakeRotation(duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut: true), 0, onComplete);

    /// <summary>
    /// The end point is read now, before any delay; if something else moves the target meanwhile,
    /// the jump still aims at the old place.
    /// </summary>
    public void Jump(Transform target, float jumpPower, int numJumps, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.Jump(target.Position, jumpPower, numJumps, duration), delay, onComplete);

    public void LocalJump(Transform target, float jumpPower, int numJumps, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.LocalJump(target.LocalPosition, jumpPower, numJumps, duration), delay, onComplete);

    public void SliderDoValue(Slider slider, float value, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(slider.TweenValue(value, duration).SetEase(ease), delay, onComplete);

    /// <summary>
    /// A loop count of -1 means endless, and Yoyo runs every second loop backwards, so the scale
    /// returns without a jump. The delay is set here because Hook is not used.
    /// </summary>
    public void ScaleInOutForever(Transform target, Vector3 outValue, float duration, Ease ease, float delay = 0) =>
        target.TweenScale(outValue, duration).SetEase(ease).SetDelay(delay).SetLoops(-1, LoopType.Yoyo);

    /// <summary>
    /// The height is copied from the size at the time of the call: 200 by 50 with a width of 300
    /// aims at 300 by 50. A height changed during the delay would be pulled back to 50.
    /// </summary>
    public void ScaleWidthZ(RectTransform target, float width, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenSize(target.SizeDelta with { X = width }, duration).SetEase(ease), delay, onComplete);

    public void ScaleWidth(RectTransform target, float width, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenSize(target.SizeDelta with { X = width }, duration), delay, onComplete);

    public void ScaleWidthVector(RectTransform target, Vector2 size, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenSize(size, duration), delay, onComplete);

    public void MoveSlow(Transform target, Vector3 endValue, float speed, float delay = 0, Action? onComplete = null)
    {
        // The third argument is a speed: the duration follows from the distance.
        var distance = (endValue - target.Position).Length;
        // A distance of 300 at speed 150 gives 2 s. The ease-out makes that an average: the target
        // starts faster and slows near the end. A speed of zero or less gives a zero duration
        // instead of a division by zero.
        var duration = speed <= 0 ? 0 : distance / speed;
        Hook(target.TweenPosition(endValue, duration).SetEase(Ease.OutExpo), delay, onComplete);
    }

    /// <summary>
    /// Taking the shortest way, a turn from 350° to 10° covers 20° forwards, not 340° back.
    /// </summary>
    public void Rotate(Transform target, Vector3 endValue, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenRotation(endValue, duration, shortest: true).SetEase(Ease.Linear), delay, onComplete);

    /// <summary>
    /// Only Fast asks for the shortest way. With FastBeyond360 a turn from 0° to 360° is a full
    /// circle, where the shortest way would be no turn at all.
    /// </summary>
    public void RotateForever(Transform target, Vector3 endValue, float duration, RotateMode mode, LoopType loopType, Ease ease) =>
        target.TweenRotation(endValue, duration, shortest: mode == RotateMode.Fast).SetEase(ease).SetLoops(-1, loopType);

    /// <summary>
    /// The turn is about y, as the axis flag says; the other two spins turn about z.
    /// </summary>
    public void RotateXForever(Transform target, float speed) => SpinForever(target, speed, 180f, axisY: true);
    /// <summary>
    /// The reverse step is longer as well as negative, but the pace is the same because the loop
    /// time grows with it: at speed 90, 180° takes 2 s and 720° takes 8 s.
    /// </summary>
    public void RotateZForever(Transform target, float speed, bool isReverse = false) => SpinForever(target, speed, isReverse ? -720f : 180f, axisY: false);
    /// <summary>
    /// Makes the same call as RotateZForever: only z changes.
    /// </summary>
    public void RotateYZForever(Transform target, float speed, bool isReverse = false) => SpinForever(target, speed, isReverse ? -720f : 180f, axisY: false);

    // Turns on by `step` degrees each loop, forever, at `speed` degrees a second.
    private void SpinForever(Transform target, float speed, float step, bool axisY)
    {
        // Each update writes the whole rotation from this starting value, so the other two axes
        // are held as they were and another rotation tween on the same target would be
        // overwritten.
        var start = target.LocalRotation;
        // The sign of the step gives the direction, so its absolute value is used for the time. A
        // speed of zero or less falls back to one second a loop.
        var duration = speed <= 0 ? 1f : MathF.Abs(step) / speed;
        // Declared before it is assigned because the setter below reads the tween's own loop
        // count. The setter relies on not being run until the whole chain has returned.
        ValueTween<float>? spin = null;
        spin = Runner.To(() => 0f, v =>
        {
            // Adds the finished loops to the progress of this one, so the angle carries on across
            // the loop boundary: with a step of 180, two loops done and v at 45, it is 405.
            var angle = step * spin!.CompletedLoops + v;
            target.LocalRotation = axisY ? start with { Y = start.Y + angle } : start with { Z = start.Z + angle };
        }, step, duration, target).SetEase(Ease.Linear).SetLoops(-1);
    }

    public void ScaleRectTransform(RectTransform target, Vector2 size, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenSize(size, duration).SetEase(ease), delay, onComplete);

    public void Scale(Transform target, Vector3 endValue, float duration, Ease ease, float delay = 0, Action? onStart = null, Action? onComplete = null) =>
        Hook(target.TweenScale(endValue, duration).SetEase(ease), delay, onComplete, onStart);

    /// <summary>
    /// The caller's curve takes the place of a named easing and shapes progress from the current
    /// scale to the end value.
    /// </summary>
    public void ScaleOnCurve(Transform target, Vector3 endValue, float duration, Func<float, float> curve, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenScale(endValue, duration).SetEase(curve), delay, onComplete);

    public void MoveAnchorPos(RectTransform target, Vector2 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenAnchoredPosition(endValue, duration).SetEase(ease), delay, onComplete);

    public void MoveLocalY(Transform target, float endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenLocalPositionY(endValue, duration).SetEase(ease), delay, onComplete);

    public void MoveY(Transform target, float endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenPositionY(endValue, duration).SetEase(ease), delay, onComplete);

    /// <summary>
    /// Keeps y and z from the rotation at the call. The shortest way is off, so x runs through the
    /// numbers: 0 to 270 turns 270° forwards, not 90° back.
    /// </summary>
    public void RotateX(Transform target, float endValue, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenRotation(target.LocalRotation with { X = endValue }, duration, shortest: false), delay, onComplete);

    public void TextFade(Text text, float value, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(text.TweenAlpha(value, duration), delay, onComplete);

    public void TextFadeIn(Text text, float value, float duration, float delay = 0, Action? onComplete = null)
    {
        // Set at once, not when the tween starts, so the text is already hidden during the delay.
        text.Alpha = 0;
        Hook(text.TweenAlpha(value, duration), delay, onComplete);
    }

    public void TextFadeIn(Text text, string richContent, float value, float duration, float delay = 0, Action? onComplete = null)
    {
        // Switched on together with the new content so that its tags are read as markup. It is not
        // switched back afterwards.
        text.RichText = true;
        text.Content = richContent;
        TextFadeIn(text, value, duration, delay, onComplete);
    }

    public void ImageFade(Image image, float value, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(image.TweenAlpha(value, duration), delay, onComplete);

    public void ImageFadeIn(Image image, float value, float duration, float delay = 0, Action? onComplete = null)
    {
        // Hides the image before the delay begins, so it can't flash at its old alpha.
        image.Alpha = 0;
        Hook(image.TweenAlpha(value, duration), delay, onComplete);
    }

    /// <summary>
    /// One loop fades to outValue and the next fades back, so a full cycle lasts twice the
    /// duration.
    /// </summary>
    public void ImageFadeInOutForever(Image image, float outValue, float duration, Ease ease, float delay = 0) =>
        image.TweenAlpha(outValue, duration).SetEase(ease).SetDelay(delay).SetLoops(-1, LoopType.Yoyo);

    public void CanvasGroupFade(CanvasGroup canvasGroup, float value, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(canvasGroup.TweenAlpha(value, duration), delay, onComplete);

    public void TextFadeOut(Text text, float duration, float delay = 0, Action? onComplete = null)
    {
        // Takes effect before the delay, so the text stands fully visible until the fade begins.
        text.Alpha = 1;
        Hook(text.TweenAlpha(0, duration), delay, onComplete);
    }

    public void TextFadeOut(Text text, string richContent, float duration, float delay = 0, Action? onComplete = null)
    {
        // The new content replaces the old at once and then fades, so the delay is the time it can
        // be read at full strength.
        text.RichText = true;
        text.Content = richContent;
        TextFadeOut(text, duration, delay, onComplete);
    }

    public void ImageFadeOut(Image image, float duration, float delay = 0, Action? onEnd = null)
    {
        image.Alpha = 1;
        Hook(image.TweenAlpha(0, duration), delay, onEnd);
    }

    /// <summary>
    /// This easing pulls back a little at the start and overshoots at the end, so leave room beyond
    /// both points.
    /// </summary>
    public void MoveRectTransformY(RectTransform target, float endValue, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenLocalPositionY(endValue, duration).SetEase(Ease.InOutBack), delay, onComplete);

    public void MoveRectTransformX(RectTransform target, float endValue, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenPositionX(endValue, duration).SetEase(Ease.Linear), delay, onComplete);

    public void MoveLocalRectTransform(RectTransform target, Vector3 endValue, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenLocalPosition(endValue, duration).SetEase(Ease.InOutBack), delay, onComplete);

    public void MoveRectTransform(RectTransform target, Vector3 endValue, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenPosition(endValue, duration), delay, onComplete);

    public void MoveRectTransformWithEase(RectTransform target, Vector3 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenPosition(endValue, duration).SetEase(ease), delay, onComplete);

    /// <summary>
    /// The goal is a scale of exactly 1 on each axis, so an element designed at another scale does
    /// not return to it.
    /// </summary>
    public void PopInRectTransform(RectTransform target, float duration, float delay = 0, Action? onStart = null, Action? onComplete = null) =>
        Hook(target.TweenScale(Vector3.One, duration).SetEase(Ease.InOutBack), delay, onComplete, onStart);

    /// <summary>
    /// With no callbacks to attach, it sets the delay itself and skips Hook.
    /// </summary>
    public void PopInRectTransformInEase(RectTransform target, float duration, Ease ease, float delay = 0) =>
        target.TweenScale(Vector3.One, duration).SetEase(ease).SetDelay(delay);

    /// <summary>
    /// Only the scale changes: the element stays in place at size zero, and any hiding or removal
    /// belongs in onComplete.
    /// </summary>
    public void PopOutRectTransform(RectTransform target, float duration, float delay = 0, Action? onStart = null, Action? onComplete = null) =>
        Hook(target.TweenScale(Vector3.Zero, duration).SetEase(Ease.InOutBack), delay, onComplete, onStart);

    public void SliderMove(Slider slider, float value, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(slider.TweenValue(value, duration), delay, onComplete);

    public void ImageColor(Image image, Color color, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(image.TweenColor(color, duration), delay, onComplete);

    public void TextMeshColor(Text text, Color color, float duration, float delay = 0, Action? onComplete = null) =>
        Hook(text.TweenColor(color, duration), delay, onComplete);

    /// <summary>
    /// Fills in z from the position at the call, then hands over to the Vector3 overload, so both
    /// share one path.
    /// </summary>
    public void Move(Transform target, Vector2 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Move(target, new Vector3(endValue.X, endValue.Y, target.Position.Z), duration, ease, delay, onComplete);

    public void Move(Transform target, Vector3 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenPosition(endValue, duration).SetEase(ease), delay, onComplete);

    public void MoveLocal(Transform target, Vector3 endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenLocalPosition(endValue, duration).SetEase(ease), delay, onComplete);

    public void MoveLocalX(Transform target, float endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenLocalPositionX(endValue, duration).SetEase(ease), delay, onComplete);

    public void MoveX(Transform target, float endValue, float duration, Ease ease, float delay = 0, Action? onComplete = null) =>
        Hook(target.TweenPositionX(endValue, duration).SetEase(ease), delay, onComplete);

    public void FloatTo(Action<float> action, float currentValue, float toValue, float duration, bool isSnapping = false)
    {
        // Serves as both start and store: the getter reads it, and the setter updates it before
        // calling the action. The caller's own variable is not touched, so the action must copy
        // the value if it is to be kept.
        var value = currentValue;
        Runner.To(() => value, v => { value = v; action(v); }, toValue, duration).SetSnapping(isSnapping);
    }

    /// <summary>
    /// Repeats grow and return without end. If originalSize differs from the scale at the start,
    /// only the first growth begins from that other scale.
    /// </summary>
    public void LoopEnlarge(Transform target, float targetSize, float originalSize, float duration) =>
        EnlargeSequence(target, targetSize, originalSize, duration).SetLoops(-1);

    public void Enlarge(Transform target, float targetSize, float originalSize, float duration, Action? onComplete = null) =>
        Hook(EnlargeSequence(target, targetSize, originalSize, duration), 0, onComplete);

    private Sequence EnlargeSequence(Transform target, float targetSize, float originalSize, float duration)
    {
        // The tag lets StopTween end the sequence as a whole by its transform.
        var s = Runner.Sequence().SetTarget(target);
        // The duration is for each half, so a pulse with 0.3 s takes 0.6 s in all.
        s.Append(target.TweenScale(targetSize, duration));
        s.Append(target.TweenScale(originalSize, duration));
        return s;
    }

    /// <summary>
    /// Ship and planet share one motion; the ship swings twice as far.
    /// </summary>
    public void ShipAnimation(Transform target) => Bob(target, 20);
    public void PlanetAnimation(Transform target) => Bob(target, 10);

    // Up, back, down, back: four linear local-y moves of a second each, forever.
    private void Bob(Transform target, float amount)
    {
        // Read once as the centre of the swing, so call this with the target at rest: a start in
        // mid-swing would take the displaced height as the new centre.
        var y = target.LocalPosition.Y;
        var s = Runner.Sequence().SetTarget(target);
        // With y at 100 and an amount of 20 the stops are 80, 100, 120 and 100. Ending on the
        // starting height lets the four-second loop repeat without a jump.
        s.Append(target.TweenLocalPositionY(y - amount, 1).SetEase(Ease.Linear));
        s.Append(target.TweenLocalPositionY(y, 1).SetEase(Ease.Linear));
        s.Append(target.TweenLocalPositionY(y + amount, 1).SetEase(Ease.Linear));
        s.Append(target.TweenLocalPositionY(y, 1).SetEase(Ease.Linear));
        s.SetLoops(-1);
    }

    public void TransmissionAdsAnimation(Transform target)
    {
        // The old sequence never ends by itself, so it must be killed before the field is
        // overwritten; otherwise it would run on with no reference here to stop it.
        _transmissionSequence?.Kill();
        _transmissionSequence = Wiggle(target);
    }

    public void DailyChestImageAnimation(Transform target)
    {
        // Also covers a start on a different transform: the previous one stops where it is,
        // without being turned back to 0°.
        _dailySequence?.Kill();
        _dailySequence = Wiggle(target);
    }

    // Tilts to +10° and −10° about z and back to 0° (0.2 s a step), after a second, forever.
    private Sequence Wiggle(Transform target)
    {
        // Supplies x and y for all three tilts. The z angles are absolute, so a target that began
        // at another z still finishes each round at 0°.
        var r = target.LocalRotation;
        var s = Runner.Sequence().SetTarget(target);
        // The pause is part of the loop, so it comes before each wiggle: 1 s of rest and 0.6 s of
        // motion make a round of 1.6 s.
        s.AppendInterval(1f);
        s.Append(target.TweenRotation(r with { Z = 10 }, 0.2f, shortest: false));
        s.Append(target.TweenRotation(r with { Z = -10 }, 0.2f, shortest: false));
        s.Append(target.TweenRotation(r with { Z = 0 }, 0.2f, shortest: false));
        s.SetLoops(-1);
        // Returned so that the caller can keep it for a later kill.
        return s;
    }

    public void KillDailyChestSequence()
    {
        _dailySequence?.Kill();
        // Cleared so that the field does not go on pointing at a killed sequence.
        _dailySequence = null;
    }

    /// <summary>
    /// The landing point is read once, at the call, so the repeated jumps keep coming down at the
    /// same local position.
    /// </summary>
    public void LocalJumpLoop(Transform target, float jumpPower, int numJumps, float duration) =>
        target.LocalJump(target.LocalPosition, jumpPower, numJumps, duration).SetLoops(-1);

    /// <summary>
    /// Holds x and y from the current rotation. As the shortest way is off, an end value above 360
    /// can give more than one turn.
    /// </summary>
    public void RotateByDuration(Transform target, float endValue, float endDuration, Func<float, float> curve, Action? complete = null) =>
        Hook(target.TweenRotation(target.LocalRotation with { Z = endValue }, endDuration, shortest: false).SetEase(curve), 0, complete);

    public void BounceScaleOnCurve(Transform target, Vector3 inValue, float inDuration, Vector3 outValue, float outDuration, Func<float, float> curve, float delay = 0, Action? onComplete = null)
    {
        var s = Runner.Sequence().SetTarget(target);
        // The curve is applied to each stage from its own start, not stretched over both. With 0.2
        // s in and 0.1 s out, the callback comes 0.3 s after the delay ends.
        s.Append(target.TweenScale(inValue, inDuration).SetEase(curve));
        s.Append(target.TweenScale(outValue, outDuration).SetEase(curve));
        Hook(s, delay, onComplete);
    }
}
