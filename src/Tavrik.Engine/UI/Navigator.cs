namespace Tavrik.Engine.UI;

/// <summary>
/// Moves a visible focus through the controls of the screen with the keyboard and gamepads: the arrow
/// keys or any pad's d-pad move it to the nearest control in that direction, Enter, Space or a pad's A
/// press the control in focus, and on a slider left and right move the value by a tenth. Only controls
/// that a tap could reach now count, and while a popup is up (a layer that <see cref="Canvas.Covers"/>
/// the screen) only those inside the top-most one: its shade keeps the focus off what lies under it,
/// and nothing drawn above it (an ad banner) can take it either. A control out of reach shows no focus;
/// when the popup goes, the focus it took over returns to the control it was on before. The first
/// move shows the focus (on a control marked <see cref="Selectable.NavigationFirst"/>, else the top-left
/// one); a tap hides it. A press with no focus shown is left to the screen's own keys (Enter to confirm,
/// Space to strike); a press that works a control is taken from them. While a text box or an open list takes the keys, a pad's d-pad and A
/// reach it as the arrow keys and Enter.
/// </summary>
public sealed class Navigator
{
    private readonly EventSystem _ui;
    private Selectable? _focus;
    // Where the focus was before a popup took it over, newest last.
    private readonly List<Selectable> _behind = new();

    internal Navigator(EventSystem ui) => _ui = ui;

    /// <summary>The control in focus, while the focus is shown and the control can still be reached.</summary>
    public Selectable? Focus
    {
        get => _focus is { } f && Reachable(f, TopPopup()) ? f : null;
        set => _focus = value;
    }

    private static bool Usable(Selectable s) => s is { IsDestroyed: false, IsActiveAndEnabled: true } && s.IsInteractable();

    /// <summary>Usable, inside the top popup when one is up, and where a tap at its middle would land on it.</summary>
    private bool Reachable(Selectable s, Canvas? popup)
    {
        if (!Usable(s)) return false;
        if (popup is not null && !s.Transform.IsChildOf(popup.Transform)) return false;
        var hit = _ui.HitTest(Center(s));
        return hit is not null && hit.Transform.IsChildOf(s.Transform);
    }

    /// <summary>The top-most popup up now: the last active layer that covers the screen.</summary>
    private Canvas? TopPopup()
    {
        var layers = _ui.Layers;
        for (var i = layers.Count - 1; i >= 0; i--)
            if (layers[i] is { Covers: true, IsActiveAndEnabled: true } layer && layer.GameObject.ActiveInHierarchy) return layer;
        return null;
    }

    /// <param name="typed">This tick's keys went to a text box: the Enter that ended its editing is the text box's, and presses nothing more.</param>
    internal void Step(InputState input, bool typed = false)
    {
        var pointers = input.PointerEvents;
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Phase == PointerPhase.Down)
            {
                _focus = null;
                _behind.Clear();
            }

        if (_ui.Focus is { } receiver)
        {
            ForwardPads(input, receiver);
            return;
        }
        if (typed) return;

        NavDirection? move = null;
        foreach (var d in Directions)
            if (input.GetNavDown(d)) { move = d; break; }
        var submit = input.GetSubmitDown();
        if (move is null && !submit) return;

        var candidates = Candidates();
        // A screen whose list scrolls with the keys (the leaderboard) drives itself with them; the
        // controls under the list are reached from its end.
        if (KeyListShown() is { } list)
        {
            StepBelowList(input, list, move, candidates);
            return;
        }
        if (candidates.Count == 0) return;
        var current = _focus is { } shown && candidates.Contains(shown) ? shown : null;
        if (current is null)
        {
            // The first move shows the focus: back where it was before the popup that had it went, else
            // on the screen's first control. Without a focus a press is left to the screen's own keys.
            if (move is null) return;
            var back = _behind.FindLastIndex(candidates.Contains);
            if (back >= 0)
            {
                _focus = _behind[back];
                _behind.RemoveRange(back, _behind.Count - back);
                return;
            }
            // A focus still shown under a popup waits there for the popup to go.
            if (_focus is { } under && Usable(under)) _behind.Add(under);
            _focus = First(candidates);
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

    private ScrollList? KeyListShown()
    {
        foreach (var layer in _ui.Layers)
            foreach (var list in layer.GameObject.GetComponentsInChildren<ScrollList>())
            {
                if (!list.KeyboardScroll || !list.IsActiveAndEnabled) continue;
                var (tl, _, br, _) = list.Transform.WorldCorners;
                var hit = _ui.HitTest((tl + br) / 2);
                if (hit is not null && hit.Transform.IsChildOf(list.Transform)) return list;
            }
        return null;
    }

    /// <summary>
    /// With a list that scrolls with the keys: down at its end shows the focus on the controls under
    /// it, which then take the arrows and the press (the list and the screen do not see them); up from
    /// them gives the keys back to the list.
    /// </summary>
    private void StepBelowList(InputState input, ScrollList list, NavDirection? move, List<Selectable> candidates)
    {
        var (_, _, listBottom, _) = list.Transform.WorldCorners;
        var below = candidates.FindAll(c => Center(c).Y > listBottom.Y);
        var current = _focus is { } shown && below.Contains(shown) ? shown : null;
        if (current is null)
        {
            if (move == NavDirection.Down && list.TargetOffset >= list.Range - 0.5f && below.Count > 0)
            {
                _focus = First(below);
                input.ConsumeNav();
            }
            return;
        }
        if (move is { } dir)
        {
            _focus = Nearest(current, dir, below) ?? (dir == NavDirection.Up ? null : current);
            input.ConsumeNav();
            return;
        }
        input.ConsumeSubmit();
        Press(current);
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

    /// <summary>
    /// Every control that can take the focus now: navigable, interactable, inside the top popup when one
    /// is up, and reachable by a tap at its middle.
    /// </summary>
    public List<Selectable> Candidates()
    {
        var list = new List<Selectable>();
        var popup = TopPopup();
        foreach (var layer in _ui.Layers)
            if (popup is null || layer.Transform.IsChildOf(popup.Transform)) Collect(layer.GameObject, list);
        list.RemoveAll(s => !Reachable(s, popup));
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
