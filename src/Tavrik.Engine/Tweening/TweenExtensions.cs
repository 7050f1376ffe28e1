/*
 * Builds tweens over a getter and a setter closure and hands each to the runner of the runtime
 * that owns the animated object. Creation goes through Setup, which stores the target and calls
 * Play, so a tween is already scheduled when the caller receives it. Its start value is read only
 * when its delay is over, which leaves room to chain settings right after creation. The settings
 * return the tween under its own type; relative and snapping need a ValueTween, so they must be
 * chained before OnStart and similar hooks, which return a plain Tween.
 */
using Tavrik.Engine.Audio;
using Tavrik.Engine.UI;

namespace Tavrik.Engine.Tweening;

/// <summary>
/// Ready tweens of the properties screens animate. Each one is played by the target's runtime and
/// targets the object it animates, so <see cref="TweenRunner.Kill(object, bool)"/> on that object stops it.
/// </summary>
public static class TweenExtensions
{
    private static readonly Func<float, float, float, float> LerpF = Mathf.Lerp;
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = Vector2.Lerp;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = Vector3.Lerp;
    private static readonly Func<Color, Color, float, Color> LerpC = Color.Lerp;
    /// <summary>
    /// The adders serve relative tweens: Begin replaces the end with start plus end, so a start of
    /// 100 and an end of 20 run to 120.
    /// </summary>
    private static readonly Func<float, float, float> AddF = static (a, b) => a + b;
    private static readonly Func<Vector2, Vector2, Vector2> AddV2 = static (a, b) => a + b;
    private static readonly Func<Vector3, Vector3, Vector3> AddV3 = static (a, b) => a + b;
    /// <summary>
    /// MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static readonly Func<float, float> SnapF = MathF.Round;
    private static readonly Func<Vector2, Vector2> SnapV2 = static v => new Vector2(MathF.Round(v.X), MathF.Round(v.Y));
    private static readonly Func<Vector3, Vector3> SnapV3 = static v => new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    private static TweenRunner RunnerOf(Component c) => c.Runtime.Tweens;
    private static TweenRunner RunnerOf(Transform t) => t.GameObject.Runtime.Tweens;

    /// <summary>
    /// Without a target, the tween is not ended when the object behind the closures is destroyed,
    /// and killing by that object does not find it.
    /// </summary>
    public static ValueTween<float> To(this TweenRunner runner, Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        Setup(runner, new ValueTween<float>(get, set, end, duration, LerpF, AddF, SnapF), target);

    public static ValueTween<Vector2> To(this TweenRunner runner, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, object? target = null) =>
        Setup(runner, new ValueTween<Vector2>(get, set, end, duration, LerpV2, AddV2, SnapV2), target);

    public static ValueTween<Vector3> To(this TweenRunner runner, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null) =>
        Setup(runner, new ValueTween<Vector3>(get, set, end, duration, LerpV3, AddV3, SnapV3), target);

    /// <summary>
    /// Colours get no adder and no snapper, so SetRelative and SetSnapping leave these tweens
    /// unchanged.
    /// </summary>
    public static ValueTween<Color> To(this TweenRunner runner, Func<Color> get, Action<Color> set, Color end, float duration, object? target = null) =>
        Setup(runner, new ValueTween<Color>(get, set, end, duration, LerpC, null, null), target);

    private static T Setup<T>(TweenRunner runner, T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return runner.Play(tween);
    }

    // ---- transforms -------------------------------------------------------------------------

    public static ValueTween<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        RunnerOf(t).To(() => t.Position, v => t.Position = v, end, duration, t);

    /// <summary>
    /// The setter reads the whole position again at each step and replaces X alone, so a Y tween
    /// can run on the same transform at the same time. A TweenPosition running alongside would
    /// overwrite both axes.
    /// </summary>
    public static ValueTween<float> TweenPositionX(this Transform t, float end, float duration) =>
        RunnerOf(t).To(() => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration, t);

    public static ValueTween<float> TweenPositionY(this Transform t, float end, float duration) =>
        RunnerOf(t).To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration, t);

    public static ValueTween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        RunnerOf(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration, t);

    public static ValueTween<float> TweenLocalPositionX(this Transform t, float end, float duration) =>
        RunnerOf(t).To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration, t);

    public static ValueTween<float> TweenLocalPositionY(this Transform t, float end, float duration) =>
        RunnerOf(t).To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration, t);

    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration) =>
        RunnerOf(t).To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration, t);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        RunnerOf(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration, t);

    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end, end, end), duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> (Euler degrees); <paramref name="shortest"/> takes the short way round.</summary>
    public static ValueTween<Vector3> TweenRotation(this Transform t, Vector3 end, float duration, bool shortest = true)
    {
        var tween = RunnerOf(t).To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration, t);
        // Without this branch the angles are interpolated as given, so going from 0 to 360 makes a
        // full turn; with it the same call does not move.
        if (shortest)
        {
            // The tween calls Begin, then this hook, then its first Apply, so both ends are
            // replaced before any value is written. The hook runs once; later loops and restarts
            // reuse the angles set here.
            tween.OnStart(() =>
            {
                var s = t.LocalRotation;
                // The end is start plus signed difference, and may leave the 0 to 360 range: from
                // 350 to 10 the difference is 20, so the tween runs up to 370 instead of back
                // through 340 degrees.
                var e = new Vector3(s.X + Mathf.DeltaAngle(s.X, end.X), s.Y + Mathf.DeltaAngle(s.Y, end.Y), s.Z + Mathf.DeltaAngle(s.Z, end.Z));
                tween.From(s);
                tween.SetEnd(e);
            });
        }
        return tween;
    }

    public static ValueTween<Vector2> TweenSize(this RectTransform t, Vector2 end, float duration) =>
        RunnerOf(t).To(() => t.SizeDelta, v => t.SizeDelta = v, end, duration, t);

    /// <summary>
    /// For a punch, vibrato counts the half-waves over the whole duration. With 10, the first peak
    /// comes at 5% of the time with 95% of the punch, and the next, at 15%, points backwards with
    /// 85% times the elasticity.
    /// </summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Setup(RunnerOf(t), new VibrateTween(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity, 0, false, true, false, t.GameObject.Runtime.Random), t);

    /// <summary>
    /// The punch is added to the scale, not multiplied: 0.2 on a scale of 1 peaks near 1.19.
    /// </summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Setup(RunnerOf(t), new VibrateTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity, 0, false, true, false, t.GameObject.Runtime.Random), t);

    /// <summary>
    /// For a shake, vibrato is a rate per second: 10 over 0.5 seconds gives 5 random offsets, and
    /// there are at least 2. Each direction turns 180 degrees from the last, plus or minus the
    /// randomness.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        Setup(RunnerOf(t), new VibrateTween(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, 1, randomness, true, fadeOut, snapping, t.GameObject.Runtime.Random), t);

    /// <summary>
    /// Strength is in degrees per axis. Z takes no random angle: its sign flips at each offset, so
    /// a Z-only strength rocks evenly from side to side.
    /// </summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Setup(RunnerOf(t), new VibrateTween(() => t.LocalRotation, v => t.LocalRotation = v, strength, duration, vibrato, 1, randomness, true, fadeOut, false, t.GameObject.Runtime.Random), t);

    /// <summary>
    /// The hop is subtracted from Y on top of the straight path, and a jump count below 1 becomes
    /// 1. With 2 jumps the peaks fall at 25% and 75% of the eased progress.
    /// </summary>
    public static Tween Jump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Setup(RunnerOf(t), new JumpTween(() => t.Position, v => t.Position = v, end, power, jumps, duration), t);

    public static Tween LocalJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Setup(RunnerOf(t), new JumpTween(() => t.LocalPosition, v => t.LocalPosition = v, end, power, jumps, duration), t);

    // ---- screen elements --------------------------------------------------------------------

    public static ValueTween<Color> TweenColor(this Graphic g, Color end, float duration) =>
        RunnerOf(g).To(() => g.Color, v => g.Color = v, end, duration, g);

    /// <summary>
    /// Rewrites the current colour with a new alpha at each step, so red, green and blue changed
    /// meanwhile are kept.
    /// </summary>
    public static ValueTween<float> TweenAlpha(this Graphic g, float end, float duration) =>
        RunnerOf(g).To(() => g.Color.A, v => g.Color = g.Color.WithAlpha(v), end, duration, g);

    /// <summary>
    /// The group clamps alpha to 0 to 1, so an ease that overshoots is cut off at those limits.
    /// </summary>
    public static ValueTween<float> TweenAlpha(this CanvasGroup g, float end, float duration) =>
        RunnerOf(g).To(() => g.Alpha, v => g.Alpha = v, end, duration, g);

    public static ValueTween<float> TweenFillAmount(this Image i, float end, float duration) =>
        RunnerOf(i).To(() => i.FillAmount, v => i.FillAmount = v, end, duration, i);

    public static ValueTween<float> TweenValue(this Slider s, float end, float duration) =>
        RunnerOf(s).To(() => s.Value, v => s.Value = v, end, duration, s);

    public static ValueTween<float> TweenVolume(this AudioSource a, float end, float duration) =>
        RunnerOf(a).To(() => a.Volume, v => a.Volume = v, end, duration, a);

    // ---- settings (fluent) ------------------------------------------------------------------

    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; t.Curve = null; return t; }
    /// <summary>
    /// A curve takes precedence over the named ease, and the other overload clears it, so the last
    /// call wins. Punches and shakes use the raw progress and ignore both.
    /// </summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t.Curve = curve; return t; }
    /// <summary>
    /// Set this before adding the tween to a sequence, which reads the total duration on insertion:
    /// a delay of 0.5 and a duration of 1 take up 1.5 seconds.
    /// </summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = seconds; return t; }
    /// <summary>
    /// A negative count loops forever and is refused by sequences; 0 runs once. With Yoyo an even
    /// count ends on the start value, since the last loop is mirrored.
    /// </summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.Loops = loops; t.LoopType = type; return t; }
    /// <summary>Runs in real time, ignoring the time scale (for pause screens).</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.IsUnscaled = unscaled; return t; }
    /// <summary>
    /// The target is compared by reference, so killing by a transform does not stop a tween that
    /// targets a graphic on the same object.
    /// </summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    /// <summary>
    /// Read once, when the tween begins, so setting it later has no effect.
    /// </summary>
    public static ValueTween<TV> SetRelative<TV>(this ValueTween<TV> t, bool relative = true) where TV : struct { t.Relative = relative; return t; }
    /// <summary>
    /// Rounds only the value written; the start and end stay exact, so rounding errors do not add
    /// up.
    /// </summary>
    public static ValueTween<TV> SetSnapping<TV>(this ValueTween<TV> t, bool snapping = true) where TV : struct { t.Snapping = snapping; return t; }
}
