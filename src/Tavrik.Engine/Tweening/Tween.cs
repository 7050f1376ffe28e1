namespace Tavrik.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go back and forth (mirrored).</summary>
    Yoyo,
}

/// <summary>
/// An animation of one value over time. It waits <see cref="Delay"/>, takes its start value from the
/// target when the delay is over, then runs <see cref="Loops"/> times over <see cref="Duration"/>
/// (−1 loops forever, and then it never completes). A tween started during a frame takes its first
/// step in the next frame, so it ends exactly its delay plus its duration after the call.
/// </summary>
public abstract class Tween
{
    private float _elapsed;
    private Action? _onStart, _onComplete, _onUpdate, _onKill;

    internal TweenRunner? Runner;
    internal bool InSequence;

    public object? Target { get; set; }
    public float Duration { get; internal set; }
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Easing.Default;
    public Func<float, float>? Curve { get; set; }
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; }
    public bool IsUnscaled { get; set; }
    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsPaused { get; set; }
    public int CompletedLoops { get; private set; }

    /// <summary>Still running (neither completed nor killed).</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    public Tween OnStart(Action? action) { _onStart += action; return this; }
    public Tween OnComplete(Action? action) { _onComplete += action; return this; }
    public Tween OnUpdate(Action? action) { _onUpdate += action; return this; }
    public Tween OnKill(Action? action) { _onKill += action; return this; }

    protected float EasedProgress(float t) => Curve is not null ? Curve(t) : Easing.Evaluate(Ease, t);

    /// <summary>Captures the start value (when the delay is over).</summary>
    protected abstract void Begin();
    /// <summary>Applies the value at eased progress <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, int loop, float rawProgress);

    internal void Step(float dt)
    {
        if (!IsActive || IsPaused) return;
        Goto(_elapsed + dt);
    }

    /// <summary>Moves the tween to <paramref name="time"/> seconds after its creation (delay included).</summary>
    internal void Goto(float time)
    {
        if (!IsActive) return;
        _elapsed = time;
        if (time < Delay) return;
        if (!IsStarted)
        {
            IsStarted = true;
            Begin();
            _onStart?.Invoke();
            if (!IsActive) return;
        }
        var local = time - Delay;
        var finite = Loops >= 0;
        var loops = Math.Max(1, Loops);
        if (Duration <= 0 || (finite && local >= Duration * loops))
        {
            if (!finite && Duration <= 0) { ApplyAt(1f, 0); return; }
            CompletedLoops = loops;
            ApplyAt(1f, loops - 1);
            _onUpdate?.Invoke();
            IsComplete = true;
            _onComplete?.Invoke();
            return;
        }
        var loop = (int)(local / Duration);
        CompletedLoops = loop;
        ApplyAt((local - loop * Duration) / Duration, loop);
        _onUpdate?.Invoke();
    }

    private void ApplyAt(float progress, int loop)
    {
        var p = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - progress : progress;
        Apply(EasedProgress(p), loop, p);
    }

    /// <summary>The object it animates has been destroyed (for a sequence: that of any of its tweens).</summary>
    internal virtual bool TargetGone => Target switch
    {
        EngineObject o => o.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>The object it animates belongs to a scene still being made in parts: it waits until the scene is whole.</summary>
    internal virtual bool TargetBuilding => Target switch
    {
        GameObject g => g.Scene.Building,
        Component { GameObject: { } g } => g.Scene.Building,
        Transform t => t.GameObject.Scene.Building,
        _ => false,
    };

    /// <summary>Ends the tween without running any of its callbacks: what it would touch is gone.</summary>
    internal void Drop()
    {
        if (IsActive) IsKilled = true;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0) Goto(float.MaxValue);
        if (IsKilled) return;
        IsKilled = true;
        _onKill?.Invoke();
    }

    /// <summary>Goes back to the start value and runs again from the beginning of its delay.</summary>
    public void Restart()
    {
        if (IsKilled) return;
        var wasComplete = IsComplete;
        IsComplete = false;
        CompletedLoops = 0;
        _elapsed = 0;
        if (IsStarted) ApplyAt(0f, 0);
        if (wasComplete && !InSequence) Runner?.Readd(this);
    }

    // Used by sequences when they loop: children run again from their start without firing OnStart.
    internal void Rewind()
    {
        IsComplete = false;
        CompletedLoops = 0;
        _elapsed = 0;
        if (IsStarted) ApplyAt(0f, 0);
        RewindChildren();
    }

    internal virtual void RewindChildren() { }
}

/// <summary>Tweens a value of type T from its current value to an end value.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private readonly Func<T, T>? _snap;
    private T _start;
    private T _end;

    public bool Relative { get; set; }
    public bool Snapping { get; set; }

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T>? add, Func<T, T>? snap)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _add = add;
        _snap = snap;
        Duration = duration;
    }

    /// <summary>Changes the end value (before the tween begins, or from its start hook).</summary>
    public ValueTween<T> SetEnd(T end) { _end = end; return this; }

    /// <summary>Overrides the start value instead of reading it from the target.</summary>
    public ValueTween<T> From(T start) { _fromSet = true; _start = start; return this; }
    private bool _fromSet;

    protected override void Begin()
    {
        if (!_fromSet) _start = _getter();
        if (Relative && _add is not null) _end = _add(_start, _end);
    }

    protected override void Apply(float eased, int loop, float rawProgress)
    {
        var v = _lerp(_start, _end, eased);
        if (Snapping && _snap is not null) v = _snap(v);
        _setter(v);
    }
}
