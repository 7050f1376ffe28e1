namespace Tavrik.Engine.Tweening;

/// <summary>
/// Steps every running tween once per frame, after routines; scaled tweens follow the time scale.
/// A tween whose target has been destroyed ends without its callbacks.
/// </summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _running = new(256);
    private readonly List<Tween> _pending = new();

    internal TweenRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>Tweens that are running or will start next frame (children of sequences not counted).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _running) if (t.IsActive) n++;
            foreach (var t in _pending) if (t.IsActive) n++;
            return n;
        }
    }

    public T Play<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        // Made during a tick, a tween waits for the next one (this tick's time passed before it existed);
        // made between ticks, it takes the next tick's time in full.
        (_runtime.InTick ? _pending : _running).Add(tween);
        return tween;
    }

    // A tween that joins a sequence leaves the runner: the sequence steps it.
    internal void Adopt(Tween tween)
    {
        _pending.Remove(tween);
        _running.Remove(tween);
    }

    internal void Readd(Tween tween)
    {
        if (!_running.Contains(tween) && !_pending.Contains(tween)) _pending.Add(tween);
    }

    public Sequence Sequence() => Play(new Sequence());

    internal void Step()
    {
        var scaled = _runtime.Time.DeltaTime;
        var unscaled = _runtime.Time.UnscaledDeltaTime;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            // A destroyed target ends its tweens, loops included, and none of their callbacks runs.
            if (t.TargetGone) t.Drop();
            else if (!t.TargetBuilding) t.Step(t.IsUnscaled ? unscaled : scaled);
        }
        _running.RemoveAll(static t => !t.IsActive);
        if (_pending.Count > 0)
        {
            foreach (var t in _pending) if (t.IsActive) _running.Add(t);
            _pending.Clear();
        }
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public int KillAll(bool complete = false)
    {
        var all = new List<Tween>(_running.Count + _pending.Count);
        all.AddRange(_running);
        all.AddRange(_pending);
        var n = 0;
        foreach (var t in all) if (t.IsActive) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in Snapshot())
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public int Restart(object target)
    {
        var n = 0;
        foreach (var t in Snapshot())
            if (!t.IsKilled && ReferenceEquals(t.Target, target)) { t.Restart(); n++; }
        return n;
    }

    private List<Tween> Snapshot()
    {
        var all = new List<Tween>(_running.Count + _pending.Count);
        all.AddRange(_running);
        all.AddRange(_pending);
        return all;
    }
}
