namespace Tavrik.Engine.UI;

/// <summary>
/// Routes pointers and typed text to screen controls. Each pointer goes to the top-most element
/// under it (highest layer first, then last drawn first); a group that blocks touches stops it there,
/// so nothing behind an overlay is hit. Every finger is tracked on its own.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, (PointerEventData Data, GameObject? Down, GameObject? Click, GameObject? Drag)> _presses = new();
    private ITextReceiver? _focus;

    /// <summary>How far a press may move over something that drags and still click when it lifts.</summary>
    public const float DragThreshold = 24;

    internal EventSystem(Runtime runtime)
    {
        _runtime = runtime;
        Navigator = new Navigator(this);
    }

    /// <summary>The keyboard and gamepad focus.</summary>
    public Navigator Navigator { get; }

    /// <summary>The control that receives typed text, if any.</summary>
    public ITextReceiver? Focus
    {
        get => _focus is Component { IsDestroyed: true } or Component { IsActiveAndEnabled: false } ? null : _focus;
        set
        {
            if (ReferenceEquals(_focus, value)) return;
            var old = _focus;
            _focus = value;
            old?.OnFocusChanged(false);
            value?.OnFocusChanged(true);
        }
    }

    // Every layer that has woken, in any scene; the layers shown are picked from these.
    private readonly List<Canvas> _awake = new();

    internal void Woke(Canvas canvas) => _awake.Add(canvas);
    internal void Gone(Canvas canvas) => _awake.Remove(canvas);

    /// <summary>
    /// The layers in drawing order (lowest sort order first): every enabled layer whose object is
    /// active, in the active scene (once it is whole) or the persistent one. A layer inside another is a
    /// layer of its own, drawn and hit in its own sort order.
    /// </summary>
    public IReadOnlyList<Canvas> Layers
    {
        get
        {
            _canvases.Clear();
            var scenes = _runtime.Scenes;
            foreach (var c in _awake)
            {
                if (c.IsDestroyed || !c.Enabled) continue;
                var go = c.GameObject;
                var scene = go.Scene;
                if (!(ReferenceEquals(scene, scenes.PersistentScene) || ReferenceEquals(scene, scenes.ActiveScene) && !scene.Building)) continue;
                // One layer an object: its first.
                if (!go.ActiveInHierarchy || !ReferenceEquals(go.GetComponent<Canvas>(), c)) continue;
                _canvases.Add(c);
            }
            _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial));
            return _canvases;
        }
    }

    /// <summary>The top-most element that presses can land on at <paramref name="point"/>, or null.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        var layers = Layers;
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(layers[i].GameObject, point);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? HitNode(GameObject go, Vector2 point)
    {
        if (!go.ActiveSelf) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true, BlocksRaycasts: false }) return null;
        var mask = go.GetComponent<RectMask>();
        if (mask is { Enabled: true } && !go.Transform.ContainsWorldPoint(point)) return null;
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            // Nested layers are hit in their own turn.
            if (child.GetComponent<Canvas>() is { Enabled: true }) continue;
            var hit = HitNode(child, point);
            if (hit is not null) return hit;
        }
        foreach (var c in go.Components)
            if (c is Graphic { Enabled: true, RaycastTarget: true } && go.Transform.ContainsWorldPoint(point)) return go;
        return null;
    }

    /// <summary>Whether controls under <paramref name="go"/> may react (no group above says otherwise).</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is { Enabled: true })
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled) call(h);
    }

    internal void Dispatch(InputState input)
    {
        var pointers = input.PointerEvents;
        for (var pi = 0; pi < pointers.Count; pi++)
        {
            var e = pointers[pi];
            input.EventTime = e.Time;
            switch (e.Phase)
            {
                case PointerPhase.Down:
                {
                    var hit = HitTest(e.Position);
                    var data = new PointerEventData { PointerId = e.Id, Position = e.Position, PressPosition = e.Position, PressTarget = hit, Time = e.Time };
                    var down = FindHandler<IPointerDownHandler>(hit);
                    var click = FindHandler<IPointerClickHandler>(hit);
                    var drag = FindHandler<IDragHandler>(hit);
                    _presses[e.Id] = (data, down, click, drag);
                    var receiver = hit is null ? null : FindHandler<ITextReceiver>(hit)?.Components.OfType<ITextReceiver>().FirstOrDefault();
                    Focus = receiver;
                    Send<IPointerDownHandler>(down, h => h.OnPointerDown(data));
                    break;
                }
                case PointerPhase.Move:
                    if (_presses.TryGetValue(e.Id, out var p))
                    {
                        p.Data.Delta = e.Position - p.Data.Position;
                        p.Data.Position = e.Position;
                        if (p.Drag is not null && (e.Position - p.Data.PressPosition).Length > DragThreshold) p.Data.Dragging = true;
                        p.Data.Time = e.Time;
                        Send<IDragHandler>(p.Drag, h => h.OnDrag(p.Data));
                    }
                    break;
                case PointerPhase.Up:
                    if (_presses.Remove(e.Id, out var r))
                    {
                        r.Data.Delta = e.Position - r.Data.Position;
                        r.Data.Position = e.Position;
                        r.Data.Time = e.Time;
                        Send<IPointerUpHandler>(r.Down, h => h.OnPointerUp(r.Data));
                        // A click counts when the finger lifts over the element it pressed.
                        var over = HitTest(e.Position);
                        if (r.Click is not null && !r.Data.Dragging && over is not null && over.Transform.IsChildOf(r.Click.Transform))
                            Send<IPointerClickHandler>(r.Click, h => h.OnPointerClick(r.Data));
                    }
                    break;
            }
        }
        var keys = input.KeyEvents;
        var typed = false;
        for (var ki = 0; ki < keys.Count; ki++)
        {
            var k = keys[ki];
            var focus = Focus;
            if (focus is null) continue;
            typed = true;
            if (k.Text is not null) focus.OnText(k.Text);
            else if (k.Down) focus.OnKey(k.Key);
        }
        if (input.ScrollDelta != 0) Scroll(input.ScrollDelta, input.PointerPosition);
        Navigator.Step(input, typed);
    }

    // Kept out of Dispatch: a lambda there capturing its parameter would allocate on every tick.
    private void Scroll(float delta, Vector2 at)
    {
        var hit = HitTest(at);
        Send<IScrollHandler>(FindHandler<IScrollHandler>(hit), h => h.OnScroll(delta));
    }

    /// <summary>Forgets presses whose elements are gone (after a scene change).</summary>
    internal void Reset() => _presses.Clear();
}
