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

/// <summary>One pointer event: a mouse button or one finger, in virtual-screen units.</summary>
public readonly record struct PointerEvent(int Id, PointerPhase Phase, Vector2 Position);

/// <summary>One key event; <see cref="Text"/> carries typed text (from the window's text input, so IME text arrives whole).</summary>
public readonly record struct KeyEvent(Key Key, bool Down, string? Text = null);

/// <summary>
/// Input for the current tick. The host queues events as they arrive; at the start of a tick they
/// become this tick's events and are handed to the screen controls before any Update runs.
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly List<PointerEvent> _queuedPointers = new();
    private readonly List<KeyEvent> _queuedKeys = new();
    private readonly List<PointerEvent> _pointers = new();
    private readonly List<KeyEvent> _keys = new();
    private readonly HashSet<Key> _held = new();
    private readonly Dictionary<int, Vector2> _down = new();
    private int _primaryPointer = -1;

    /// <summary>When off, only the first finger down counts until it lifts (like a single mouse).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public IReadOnlyList<PointerEvent> PointerEvents => _pointers;
    public IReadOnlyList<KeyEvent> KeyEvents => _keys;
    public IReadOnlyDictionary<int, Vector2> PointersDown => _down;

    public void QueuePointer(PointerEvent e) { lock (_gate) _queuedPointers.Add(e); }
    public void QueueKey(KeyEvent e) { lock (_gate) _queuedKeys.Add(e); }
    public void QueueText(string text) { lock (_gate) _queuedKeys.Add(new KeyEvent(Key.None, true, text)); }
    public void QueueScroll(float delta) { lock (_gate) _queuedScroll += delta; }
    /// <summary>Where the mouse is (for wheel scrolling), in virtual-screen units.</summary>
    public void QueueHover(Vector2 position) { lock (_gate) _hover = position; }

    private float _queuedScroll;
    private Vector2 _hover;
    /// <summary>Mouse-wheel movement this tick, in notches (positive scrolls up).</summary>
    public float ScrollDelta { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    internal void BeginTick()
    {
        lock (_gate)
        {
            foreach (var e in _queuedPointers)
            {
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
            foreach (var k in _queuedKeys)
            {
                _keys.Add(k);
                if (k.Key == Key.None) continue;
                if (k.Down) _held.Add(k.Key); else _held.Remove(k.Key);
            }
            _queuedPointers.Clear();
            _queuedKeys.Clear();
            ScrollDelta = _queuedScroll;
            _queuedScroll = 0;
            PointerPosition = _hover;
        }
    }

    internal void EndTick()
    {
        _pointers.Clear();
        _keys.Clear();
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

    public bool GetKeyUp(Key key)
    {
        for (var i = 0; i < _keys.Count; i++)
            if (_keys[i].Key == key && !_keys[i].Down) return true;
        return false;
    }
}
