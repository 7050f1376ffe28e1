namespace Tavrik.Engine.UI;

/// <summary>
/// Moves a visible focus through the controls of the screen with the keyboard and gamepads: the arrow
/// keys or any pad's d-pad move it to the nearest control in that direction, Enter, Space or a pad's A
/// press the control in focus, and on a slider left and right move the value by a tenth. Only controls
/// that a tap could reach now count, so a popup's shade keeps the focus inside the popup. The first
/// move shows the focus (on a control marked <see cref="Selectable.NavigationFirst"/>, else the top-left
/// one); a tap hides it. A press with no focus shown is left to the screen's own keys (Enter to confirm,
/// Space to strike); a press that works a control is taken from them. While a text box or an open list takes the keys, a pad's d-pad and A
/// reach it as the arrow keys and Enter.
/// </summary>
public sealed class Navigator
{
    private readonly EventSystem _ui;
    private Selectable? _focus;

    internal Navigator(EventSystem ui) => _ui = ui;

    /// <summary>The control in focus, while the focus is shown and the control can still be reached.</summary>
    public Selectable? Focus
    {
        get => _focus is { IsDestroyed: false, IsActiveAndEnabled: true } f && f.IsInteractable() ? f : null;
        set => _focus = value;
    }

    internal void Step(InputState input)
    {
        var pointers = input.PointerEvents;
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Phase == PointerPhase.Down) _focus = null;

        if (_ui.Focus is { } receiver)
        {
            ForwardPads(input, receiver);
            return;
        }

        NavDirection? move = null;
        foreach (var d in Directions)
            if (input.GetNavDown(d)) { move = d; break; }
        var submit = input.GetSubmitDown();
        if (move is null && !submit) return;

        // A screen whose list scrolls with the keys (the leaderboard) drives itself with them.
        if (KeyListShown()) return;
        var candidates = Candidates();
        if (candidates.Count == 0) return;
        var current = Focus;
        if (current is not null && !candidates.Contains(current)) current = null;
        if (current is null)
        {
            // The first move shows the focus. Without a focus a press is left to the screen's own keys.
            if (move is not null) _focus = First(candidates);
            return;
        }
        if (move is { } dir)
        {
            if (current is Slider slider && dir is NavDirection.Left or NavDirection.Right)
            {
                slider.Value += (slider.Max - slider.Min) / 10 * (dir == NavDirection.Right ? 1 : -1);
                return;
            }
            _focus = Nearest(current, dir, candidates) ?? current;
            return;
        }
        // A press that worked a control is its alone: it strikes or confirms nothing behind it.
        input.ConsumeSubmit();
        Press(current);
    }

    private bool KeyListShown()
    {
        foreach (var layer in _ui.Layers)
            foreach (var list in layer.GameObject.GetComponentsInChildren<ScrollList>())
            {
                if (!list.KeyboardScroll || !list.IsActiveAndEnabled) continue;
                var (tl, _, br, _) = list.Transform.WorldCorners;
                var hit = _ui.HitTest((tl + br) / 2);
                if (hit is not null && hit.Transform.IsChildOf(list.Transform)) return true;
            }
        return false;
    }

    private static readonly NavDirection[] Directions = [NavDirection.Up, NavDirection.Down, NavDirection.Left, NavDirection.Right];

    private void Press(Selectable control)
    {
        switch (control)
        {
            case Button button: button.Click(); break;
            case Dropdown dropdown: dropdown.Show(); break;
            case ITextReceiver receiver: _ui.Focus = receiver; break;
        }
    }

    private static void ForwardPads(InputState input, ITextReceiver receiver)
    {
        var pads = input.PadEvents;
        for (var i = 0; i < pads.Count; i++)
        {
            if (!pads[i].Down) continue;
            var key = pads[i].Button switch
            {
                PadButton.Up => Key.Up,
                PadButton.Down => Key.Down,
                PadButton.Left => Key.Left,
                PadButton.Right => Key.Right,
                PadButton.A => Key.Enter,
                PadButton.LeftShoulder => Key.PageUp,
                PadButton.RightShoulder => Key.PageDown,
                _ => Key.None,
            };
            if (key != Key.None) receiver.OnKey(key);
        }
    }

    /// <summary>Every control that can take the focus now: navigable, interactable and reachable by a tap at its middle.</summary>
    public List<Selectable> Candidates()
    {
        var list = new List<Selectable>();
        foreach (var layer in _ui.Layers) Collect(layer.GameObject, list);
        list.RemoveAll(s =>
        {
            var hit = _ui.HitTest(Center(s));
            return hit is null || !hit.Transform.IsChildOf(s.Transform);
        });
        return list;
    }

    private static void Collect(GameObject go, List<Selectable> list)
    {
        if (!go.ActiveSelf) return;
        foreach (var c in go.Components)
            if (c is Selectable { Navigable: true } s && s.IsInteractable()) list.Add(s);
        foreach (var child in go.Transform.ChildList) Collect(child.GameObject, list);
    }

    private static Vector2 Center(Selectable s)
    {
        var (tl, _, br, _) = s.Transform.WorldCorners;
        return (tl + br) / 2;
    }

    private static Selectable? First(List<Selectable> candidates) =>
        candidates.FirstOrDefault(c => c.NavigationFirst)
        ?? candidates.OrderBy(c => MathF.Round(Center(c).Y / 60)).ThenBy(c => Center(c).X).FirstOrDefault();

    // The nearest control whose middle lies that way; one that shares the row (or column), its edges
    // overlapping across the move, comes well before one off to the side.
    private static Selectable? Nearest(Selectable from, NavDirection dir, List<Selectable> candidates)
    {
        var origin = Center(from);
        var box = Bounds(from);
        var vertical = dir is NavDirection.Up or NavDirection.Down;
        var sign = dir is NavDirection.Down or NavDirection.Right ? 1 : -1;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            var d = Center(c) - origin;
            var along = (vertical ? d.Y : d.X) * sign;
            if (along < 1) continue;
            var other = Bounds(c);
            var gap = vertical
                ? MathF.Max(0, MathF.Max(other.X - box.XMax, box.X - other.XMax))
                : MathF.Max(0, MathF.Max(other.Y - box.YMax, box.Y - other.YMax));
            var score = along + gap * 2;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Rect Bounds(Selectable s)
    {
        var (tl, _, br, _) = s.Transform.WorldCorners;
        return new Rect(MathF.Min(tl.X, br.X), MathF.Min(tl.Y, br.Y), MathF.Abs(br.X - tl.X), MathF.Abs(br.Y - tl.Y));
    }
}
