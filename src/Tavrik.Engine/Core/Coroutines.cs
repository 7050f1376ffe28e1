using System.Collections;

namespace Tavrik.Engine;

/// <summary>What a routine can yield. Yielding null also waits one frame.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Waits the given seconds of game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, false);
    /// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
    public static Wait Unscaled(float seconds) => new SecondsWait(seconds, true);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    internal sealed class NextFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds, bool unscaled) : Wait
    {
        // A float such as 0.1f is a hair above 0.1; rounded to the microsecond, a wait falls due in
        // the tick where its nominal time is reached rather than one tick later.
        public readonly double Duration = Math.Round((double)seconds, 6);
        public readonly bool IsUnscaled = unscaled;
    }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}

/// <summary>A running routine. It ends when its body ends, when it is stopped, or with its owner.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal double ResumeAt = double.NegativeInfinity;
    internal bool ResumeUnscaled;
    internal Func<bool>? Until;
    internal Coroutine? WaitingFor;
    internal long LastStepFrame = -1;

    public bool IsRunning { get; internal set; } = true;

    internal Coroutine(Component owner, IEnumerator body) { Owner = owner; Stack.Push(body); }

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Steps every routine once a frame, after Update. A routine started during a frame takes its first
/// step at once (so code up to its first yield runs immediately), then continues in later frames.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private bool _stepping;

    internal CoroutineRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"cannot start a routine on inactive {owner}");
        var co = new Coroutine(owner, body);
        Advance(co);
        if (co.IsRunning) (_stepping ? _added : _running).Add(co);
        return co;
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _running) if (ReferenceEquals(c.Owner, owner)) c.IsRunning = false;
        foreach (var c in _added) if (ReferenceEquals(c.Owner, owner)) c.IsRunning = false;
    }

    internal void DropDead()
    {
        if (_stepping) return;
        _running.RemoveAll(c => !c.IsRunning || c.Owner.IsDestroyed);
    }

    internal void Step()
    {
        _stepping = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var co = _running[i];
                if (!co.IsRunning || co.Owner.IsDestroyed) { co.IsRunning = false; continue; }
                // Routines stop with their owner's object going inactive, as a disabled owner would.
                if (!co.Owner.IsActiveAndEnabled) { co.IsRunning = false; continue; }
                // A routine of a scene still being made waits until it is whole.
                if (co.LastStepFrame == _runtime.Time.FrameCount || co.Owner.GameObject.Scene.Building || !IsDue(co)) continue;
                Advance(co);
            }
        }
        finally
        {
            _stepping = false;
        }
        _running.RemoveAll(static c => !c.IsRunning);
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
    }

    private bool IsDue(Coroutine co)
    {
        if (co.WaitingFor is not null)
        {
            if (co.WaitingFor.IsRunning) return false;
            co.WaitingFor = null;
            return true;
        }
        if (co.Until is not null)
        {
            if (!co.Until()) return false;
            co.Until = null;
            return true;
        }
        var now = co.ResumeUnscaled ? _runtime.Time.UnscaledTime : _runtime.Time.Time;
        // A tiny tolerance absorbs float rounding of the frame deltas.
        return now + 1e-9 >= co.ResumeAt;
    }

    private void Advance(Coroutine co)
    {
        co.LastStepFrame = _runtime.Time.FrameCount;
        while (co.IsRunning && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                co.IsRunning = false;
                throw;
            }
            if (!moved) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    co.ResumeAt = double.NegativeInfinity;
                    co.ResumeUnscaled = false;
                    return;
                case Wait.SecondsWait s:
                    co.ResumeUnscaled = s.IsUnscaled;
                    co.ResumeAt = (s.IsUnscaled ? _runtime.Time.UnscaledTime : _runtime.Time.Time) + s.Duration;
                    return;
                case Wait.UntilWait u:
                    if (u.Condition()) continue;
                    co.Until = u.Condition;
                    return;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    co.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.ResumeAt = double.NegativeInfinity;
                    return;
            }
        }
        co.IsRunning = false;
    }
}
