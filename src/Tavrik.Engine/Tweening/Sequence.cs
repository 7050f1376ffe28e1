namespace Tavrik.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid on one timeline: <see cref="Append"/> puts one after the end,
/// <see cref="Join"/> starts one with the last appended, <see cref="AppendInterval"/> leaves a gap.
/// The sequence owns its children: they are not run on their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween Tween, float At)> _items = new();
    private float _lastAppendAt;

    public IReadOnlyList<(Tween Tween, float At)> Items => _items;

    internal Sequence() { Ease = Ease.Linear; }

    public Sequence Append(Tween tween)
    {
        _lastAppendAt = Duration;
        return Insert(Duration, tween);
    }

    public Sequence Join(Tween tween) => Insert(_lastAppendAt, tween);

    public Sequence Insert(float at, Tween tween)
    {
        if (tween.Loops < 0) throw new ArgumentException("an endless tween cannot be inside a sequence", nameof(tween));
        tween.Runner?.Adopt(tween);
        tween.InSequence = true;
        _items.Add((tween, at));
        Duration = Math.Max(Duration, at + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastAppendAt = Duration;
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(Duration, action);
    public Sequence InsertCallback(float at, Action action) => Insert(at, new CallbackTween(action));

    internal override bool TargetGone
    {
        get
        {
            if (base.TargetGone) return true;
            foreach (var (t, _) in _items) if (t.TargetGone) return true;
            return false;
        }
    }

    internal override bool TargetBuilding
    {
        get
        {
            if (base.TargetBuilding) return true;
            foreach (var (t, _) in _items) if (t.TargetBuilding) return true;
            return false;
        }
    }

    protected override void Begin() { }

    protected override void Apply(float eased, int loop, float rawProgress)
    {
        var time = eased * Duration;
        if (loop > _loopSeen)
        {
            // Finish the loop that just ended, then run every child again from its start.
            foreach (var (t, at) in _items) t.Goto(float.MaxValue / 2);
            foreach (var (t, _) in _items) t.Rewind();
            _loopSeen = loop;
        }
        foreach (var (t, at) in _items)
            if (time >= at || t.IsStarted) t.Goto(time - at);
    }

    private int _loopSeen;

    internal override void RewindChildren()
    {
        _loopSeen = 0;
        foreach (var (t, _) in _items) t.Rewind();
    }
}

/// <summary>A zero-length step that runs an action once when its time comes.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action _action;
    public CallbackTween(Action action) { _action = action; Duration = 0; }
    protected override void Begin() => _action();
    protected override void Apply(float eased, int loop, float rawProgress) { }
}

/// <summary>
/// Punches and shakes: a temporary offset from the value the target had when the tween began,
/// which fades to nothing, so the target ends exactly where it started.
/// </summary>
internal sealed class VibrateTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private readonly float _randomness;
    private readonly bool _shake;
    private readonly bool _fadeOut;
    private readonly bool _snap;
    private readonly Platform.Rng _rng;
    private Vector3 _origin;
    private Vector3[] _points = [];

    public VibrateTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato,
        float elasticity, float randomness, bool shake, bool fadeOut, bool snap, Platform.Rng rng)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Mathf.Clamp01(elasticity);
        _randomness = randomness;
        _shake = shake;
        _fadeOut = fadeOut;
        _snap = snap;
        _rng = rng;
        Duration = duration;
        Ease = Ease.Linear;
    }

    protected override void Begin()
    {
        _origin = _getter();
        if (!_shake) return;
        // One random offset per oscillation; the direction turns by up to `randomness` degrees each time.
        var count = Math.Max(2, (int)MathF.Ceiling(_vibrato * Math.Max(Duration, 0.01f)));
        _points = new Vector3[count + 1];
        var angle = _rng.Range(0f, 360f);
        for (var i = 0; i < count; i++)
        {
            var fade = _fadeOut ? 1f - (float)i / count : 1f;
            angle += 180f + _rng.Range(-_randomness, _randomness);
            var r = angle * MathF.PI / 180f;
            _points[i] = new Vector3(MathF.Cos(r) * _strength.X * fade, MathF.Sin(r) * _strength.Y * fade, _strength.Z * fade * (i % 2 == 0 ? 1 : -1));
        }
        _points[count] = Vector3.Zero;
    }

    protected override void Apply(float eased, int loop, float rawProgress)
    {
        Vector3 offset;
        if (rawProgress >= 1f) offset = Vector3.Zero;
        else if (_shake)
        {
            var f = rawProgress * (_points.Length - 1);
            var i = (int)f;
            var from = i == 0 ? Vector3.Zero : _points[i - 1];
            offset = Vector3.Lerp(from, _points[i], f - i);
        }
        else
        {
            // A damped oscillation: `vibrato` swings, the backward ones scaled by the elasticity.
            var wave = MathF.Sin(rawProgress * _vibrato * MathF.PI);
            if (wave < 0) wave *= _elasticity;
            offset = _strength * (wave * (1f - rawProgress));
        }
        var v = _origin + offset;
        if (_snap) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _setter(v);
    }
}

/// <summary>Moves to an end position along <see cref="Jumps"/> hops of the given height (up is −y).</summary>
internal sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _end;
    private readonly float _power;
    public int Jumps { get; }
    private Vector3 _start;

    public JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _power = power;
        Jumps = Math.Max(1, jumps);
        Duration = duration;
        Ease = Ease.Linear;
    }

    protected override void Begin() => _start = _getter();

    protected override void Apply(float eased, int loop, float rawProgress)
    {
        var p = Vector3.Lerp(_start, _end, eased);
        var hop = MathF.Abs(MathF.Sin(eased * Jumps * MathF.PI)) * _power;
        _setter(p with { Y = p.Y - hop });
    }
}
