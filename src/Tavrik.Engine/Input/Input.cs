namespace Tavrik.Engine;

/// <summary>Keys the game listens to (a subset of a keyboard, named as printed on it).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Backspace, Delete, Tab,
    Left, Right, Up, Down, Home, End,
    PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum PointerPhase { Down, Move, Up }

/// <summary>The buttons of a gamepad, laid out as on the common controller (A at the bottom of the face buttons).</summary>
public enum PadButton
{
    A, B, X, Y, Back, Guide, Start, LeftStick, RightStick, LeftShoulder, RightShoulder, Up, Down, Left, Right,
}

/// <summary>
/// One gamepad button event. <see cref="Pad"/> counts the connected pads from 0 in the order they came;
/// the left stick pushed well over reports as the d-pad. <see cref="Time"/> as for <see cref="PointerEvent"/>.
/// </summary>
public readonly record struct PadEvent(int Pad, PadButton Button, bool Down, double Time = double.NaN);

/// <summary>A way to move through the controls of a screen: the arrow keys or any pad's d-pad.</summary>
public enum NavDirection { Up, Down, Left, Right }

/// <summary>
/// One pointer event: a mouse button or one finger, in virtual-screen units. <see cref="Time"/> is
/// when it happened, in seconds of the runtime's unscaled clock (NaN: not known, the start of the
/// tick that delivers it is taken).
/// </summary>
public readonly record struct PointerEvent(int Id, PointerPhase Phase, Vector2 Position, double Time = double.NaN);

/// <summary>
/// One key event; <see cref="Text"/> carries typed text (from the window's text input, so IME text
/// arrives whole). <see cref="Time"/> as for <see cref="PointerEvent"/>.
/// </summary>
public readonly record struct KeyEvent(Key Key, bool Down, string? Text = null, double Time = double.NaN);

/// <summary>
/// Input for the current tick. The host queues events as they arrive, each with the time it
/// happened; at the start of a tick the events that happened by the tick's time become this tick's
/// events (a later one waits for its own tick, so a burst of catch-up ticks hands every press to the
/// tick in which it happened) and are handed to the screen controls before any Update runs. Every
/// delivered event carries its time: an event queued without one takes the start of its tick.
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly List<PointerEvent> _queuedPointers = new();
    private readonly List<KeyEvent> _queuedKeys = new();
    private readonly List<PointerEvent> _pointers = new();
    private readonly List<KeyEvent> _keys = new();
    private readonly List<PadEvent> _queuedPads = new();
    private readonly List<PadEvent> _pads = new();
    private readonly HashSet<(int, PadButton)> _padsHeld = new();
    private readonly HashSet<Key> _held = new();
    private readonly Dictionary<int, Vector2> _down = new();
    private int _primaryPointer = -1;

    /// <summary>When off, only the first finger down counts until it lifts (like a single mouse).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public IReadOnlyList<PointerEvent> PointerEvents => _pointers;
    public IReadOnlyList<KeyEvent> KeyEvents => _keys;
    public IReadOnlyList<PadEvent> PadEvents => _pads;
    public IReadOnlyDictionary<int, Vector2> PointersDown => _down;

    public void QueuePointer(PointerEvent e) { lock (_gate) _queuedPointers.Add(e); }
    public void QueueKey(KeyEvent e) { lock (_gate) _queuedKeys.Add(e); }
    public void QueueText(string text) { lock (_gate) _queuedKeys.Add(new KeyEvent(Key.None, true, text)); }
    public void QueuePad(PadEvent e) { lock (_gate) _queuedPads.Add(e); }
    public void QueueScroll(float delta) { lock (_gate) _queuedScroll += delta; }
    /// <summary>Where the mouse is (for wheel scrolling), in virtual-screen units.</summary>
    public void QueueHover(Vector2 position) { lock (_gate) _hover = position; }

    private float _queuedScroll;
    private Vector2 _hover;
    /// <summary>Mouse-wheel movement this tick, in notches (positive scrolls up).</summary>
    public float ScrollDelta { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// The time of the input event being handled now (a pointer event while the screen controls get
    /// it); outside that, the start of the current tick.
    /// </summary>
    public double EventTime { get; internal set; }

    /// <summary>The start of the current tick, on the unscaled clock: the time of events that came without one.</summary>
    public double TickStart { get; private set; }

    /// <summary>When the key went down in this tick, or null when it did not.</summary>
    public double? KeyDownTime(Key key)
    {
        for (var i = 0; i < _keys.Count; i++)
            if (_keys[i].Key == key && _keys[i].Down) return _keys[i].Time;
        return null;
    }

    /// <summary>Events queued but not yet delivered (they happened after the current tick).</summary>
    public int PendingCount { get { lock (_gate) return _queuedPointers.Count + _queuedKeys.Count + _queuedPads.Count; } }

    /// <summary>Delivers the queued events that happened by <paramref name="now"/>; the tick began at <paramref name="tickStart"/>.</summary>
    internal void BeginTick(double tickStart, double now)
    {
        TickStart = tickStart;
        EventTime = tickStart;
        lock (_gate)
        {
            var pointerCount = Due(_queuedPointers, static e => e.Time, now);
            for (var i = 0; i < pointerCount; i++)
            {
                var e = _queuedPointers[i];
                if (double.IsNaN(e.Time)) e = e with { Time = tickStart };
                if (!MultiTouchEnabled)
                {
                    if (e.Phase == PointerPhase.Down)
                    {
                        if (_primaryPointer != -1) continue;
                        _primaryPointer = e.Id;
                    }
                    else if (e.Id != _primaryPointer) continue;
                    else if (e.Phase == PointerPhase.Up) _primaryPointer = -1;
                }
                _pointers.Add(e);
                if (e.Phase == PointerPhase.Up) _down.Remove(e.Id);
                else if (e.Phase == PointerPhase.Down || _down.ContainsKey(e.Id)) _down[e.Id] = e.Position;
            }
            var keyCount = Due(_queuedKeys, static e => e.Time, now);
            for (var i = 0; i < keyCount; i++)
            {
                var k = _queuedKeys[i];
                if (double.IsNaN(k.Time)) k = k with { Time = tickStart };
                _keys.Add(k);
                if (k.Key == Key.None) continue;
                if (k.Down) _held.Add(k.Key); else _held.Remove(k.Key);
            }
            var padCount = Due(_queuedPads, static e => e.Time, now);
            for (var i = 0; i < padCount; i++)
            {
                var p = _queuedPads[i];
                if (double.IsNaN(p.Time)) p = p with { Time = tickStart };
                _pads.Add(p);
                if (p.Down) _padsHeld.Add((p.Pad, p.Button)); else _padsHeld.Remove((p.Pad, p.Button));
                // A pad's B (and Start) is the Esc key: back out of a popup, pause a duel.
                if (p.Button is PadButton.B or PadButton.Start)
                {
                    _keys.Add(new KeyEvent(Key.Escape, p.Down, Time: p.Time));
                    if (p.Down) _held.Add(Key.Escape); else _held.Remove(Key.Escape);
                }
            }
            _queuedPointers.RemoveRange(0, pointerCount);
            _queuedKeys.RemoveRange(0, keyCount);
            _queuedPads.RemoveRange(0, padCount);
            ScrollDelta = _queuedScroll;
            _queuedScroll = 0;
            PointerPosition = _hover;
        }
    }

    // Events stay in the order they came: the first one that happened after now holds back the rest.
    private static int Due<T>(List<T> queue, Func<T, double> time, double now)
    {
        var n = 0;
        while (n < queue.Count && !(time(queue[n]) > now)) n++;
        return n;
    }

    internal void EndTick()
    {
        _pointers.Clear();
        _keys.Clear();
        _pads.Clear();
        ScrollDelta = 0;
    }

    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>True in the tick in which the key went down.</summary>
    public bool GetKeyDown(Key key)
    {
        for (var i = 0; i < _keys.Count; i++)
            if (_keys[i].Key == key && _keys[i].Down) return true;
        return false;
    }

    /// <summary>True in the tick in which that pad's button went down.</summary>
    public bool GetPadDown(int pad, PadButton button) => PadDownTime(pad, button) is not null;

    /// <summary>When that pad's button went down in this tick, or null when it did not.</summary>
    public double? PadDownTime(int pad, PadButton button)
    {
        for (var i = 0; i < _pads.Count; i++)
            if (_pads[i].Pad == pad && _pads[i].Button == button && _pads[i].Down) return _pads[i].Time;
        return null;
    }

    /// <summary>When the button went down on any pad in this tick (the earliest), or null.</summary>
    public double? AnyPadDownTime(PadButton button)
    {
        double? first = null;
        for (var i = 0; i < _pads.Count; i++)
            if (_pads[i].Button == button && _pads[i].Down && (first is null || _pads[i].Time < first)) first = _pads[i].Time;
        return first;
    }

    public bool GetPad(int pad, PadButton button) => _padsHeld.Contains((pad, button));

    /// <summary>A move through the controls in this tick: an arrow key or the d-pad of any pad.</summary>
    public bool GetNavDown(NavDirection direction)
    {
        var (key, button) = direction switch
        {
            NavDirection.Up => (Key.Up, PadButton.Up),
            NavDirection.Down => (Key.Down, PadButton.Down),
            NavDirection.Left => (Key.Left, PadButton.Left),
            _ => (Key.Right, PadButton.Right),
        };
        return GetKeyDown(key) || AnyPadDownTime(button) is not null;
    }

    /// <summary>A press of the control in focus in this tick: Enter, Space or any pad's A.</summary>
    public bool GetSubmitDown() => GetKeyDown(Key.Enter) || GetKeyDown(Key.Space) || AnyPadDownTime(PadButton.A) is not null;

    /// <summary>
    /// Takes this tick's Enter, Space and pad A presses away from everything that reads input after the
    /// screen controls: a press that worked a control does not also strike or confirm behind it.
    /// </summary>
    public void ConsumeSubmit()
    {
        _keys.RemoveAll(static k => k.Down && k.Key is Key.Enter or Key.Space);
        _pads.RemoveAll(static p => p.Down && p.Button == PadButton.A);
    }

    /// <summary>Takes this tick's arrow keys and d-pad presses away from everything that reads input after the screen controls.</summary>
    public void ConsumeNav()
    {
        _keys.RemoveAll(static k => k.Down && k.Key is Key.Up or Key.Down or Key.Left or Key.Right);
        _pads.RemoveAll(static p => p.Down && p.Button is PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right);
    }

    public bool GetKeyUp(Key key)
    {
        for (var i = 0; i < _keys.Count; i++)
            if (_keys[i].Key == key && !_keys[i].Down) return true;
        return false;
    }
}
