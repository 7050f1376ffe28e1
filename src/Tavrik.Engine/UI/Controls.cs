namespace Tavrik.Engine.UI;

/// <summary>A control that can be switched off (<see cref="Interactable"/>) and shows it on its picture.</summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    public Image? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);
    protected bool Pressed { get; private set; }
    /// <summary>Whether the keyboard and pad focus can land here (off for controls that keys already drive, like a strike area).</summary>
    public bool Navigable { get; set; } = true;
    /// <summary>Where the focus lands first on its screen, before any move.</summary>
    public bool NavigationFirst { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshTint(); }
    }

    /// <summary>Interactable itself and not switched off by an opacity group above it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && EventSystem.GroupsAllowInteraction(GameObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Image>();

    protected void SetPressed(bool pressed)
    {
        Pressed = pressed;
        RefreshTint();
    }

    protected void RefreshTint()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.Tint = !_interactable ? DisabledTint : Pressed ? PressedTint : Color.White;
    }
}

/// <summary>A button: <see cref="OnDown"/> fires on press, <see cref="OnClick"/> when released over it.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action? OnDown;
    public event Action? OnClick;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetPressed(true);
        OnDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => SetPressed(false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick?.Invoke();
    }

    /// <summary>Presses and releases the button as a tap would (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        OnDown?.Invoke();
        OnClick?.Invoke();
    }

    public void RemoveAllListeners()
    {
        OnDown = null;
        OnClick = null;
    }

    protected internal override void OnDisable() => SetPressed(false);
}

/// <summary>A horizontal slider from <see cref="Min"/> to <see cref="Max"/>; dragging anywhere on it sets the value.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _value;
    public float Min { get; set; }
    public float Max { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    /// <summary>The gold part that grows with the value (a horizontally filled image).</summary>
    public Image? Fill { get; set; }
    public RectTransform? Handle { get; set; }
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue => Max == Min ? 0 : (_value - Min) / (Max - Min);

    private void Set(float value, bool notify)
    {
        var v = Mathf.Clamp(value, Math.Min(Min, Max), Math.Max(Min, Max));
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (Fill is not null) Fill.FillAmount = NormalizedValue;
        if (Handle is not null)
        {
            Handle.Anchor = new Vector2(NormalizedValue, 0.5f);
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    protected internal override void Start() => UpdateVisuals();

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 world)
    {
        if (!IsInteractable()) return;
        if (!Transform.WorldMatrix.TryInvert(out var inv)) return;
        var local = inv.Apply(world);
        var r = Transform.Rect;
        var t = Mathf.Clamp01((local.X - r.X) / Math.Max(1, r.Width));
        Value = Min + (Max - Min) * t;
    }
}

/// <summary>Typed text in a box: click to focus, type (IME text arrives whole), Backspace, Enter to finish.</summary>
public sealed class InputField : Selectable, IPointerClickHandler, ITextReceiver
{
    private string _text = "";
    private bool _focused;
    private double _focusTime;

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    /// <summary>Longest text in characters (text elements); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;
    public bool IsFocused => _focused;

    public string Content
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        value = Limit(value);
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) OnValueChanged?.Invoke(_text);
    }

    private string Limit(string value)
    {
        value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit <= 0) return value;
        var info = new System.Globalization.StringInfo(value);
        return info.LengthInTextElements <= CharacterLimit ? value : info.SubstringByTextElements(0, CharacterLimit);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Runtime.Ui.Focus = this;
    }

    public void OnText(string text)
    {
        if (!_focused || !IsInteractable()) return;
        var clean = new string(text.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length > 0) Content = _text + clean;
    }

    public void OnKey(Key key)
    {
        if (!_focused) return;
        switch (key)
        {
            case Key.Backspace when _text.Length > 0:
                var info = new System.Globalization.StringInfo(_text);
                Content = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
                break;
            case Key.Enter:
            case Key.Escape:
                Runtime.Ui.Focus = null;
                break;
        }
    }

    public void OnFocusChanged(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        _focusTime = Runtime.Time.UnscaledTime;
        Refresh();
        if (!focused) OnEndEdit?.Invoke(_text);
    }

    protected internal override void Update()
    {
        if (_focused) Refresh();
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            var caret = _focused && ((int)((Runtime.Time.UnscaledTime - _focusTime) * 2) % 2 == 0) ? "|" : "";
            TextComponent.RichText = false;
            TextComponent.Content = _text + caret;
        }
        if (Placeholder is not null) Placeholder.GameObject.SetActive(_text.Length == 0 && !_focused);
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        if (_focused && ReferenceEquals(Runtime.Ui.Focus, this)) Runtime.Ui.Focus = null;
    }
}

/// <summary>Arranges the active children top to bottom, and grows to fit them when asked.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    /// <summary>Stretch children to the layout's width.</summary>
    public bool ControlWidth { get; set; } = true;
    /// <summary>Set this element's height to the children's total.</summary>
    public bool FitHeight { get; set; } = true;

    protected internal override void Start() => Arrange();
    protected internal override void Update() => Arrange();

    public void Arrange()
    {
        var y = PaddingTop;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var h = child.Size.Y;
            child.AnchorMin = new Vector2(ControlWidth ? 0 : 0.5f, 0);
            child.AnchorMax = new Vector2(ControlWidth ? 1 : 0.5f, 0);
            child.Pivot = new Vector2(0.5f, 0);
            if (ControlWidth) child.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
            child.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2, y);
            y += h + Spacing;
        }
        if (y > PaddingTop) y -= Spacing;
        y += PaddingBottom;
        if (FitHeight)
        {
            var size = Transform.Size;
            if (size.Y != y) Transform.Size = new Vector2(size.X, y);
        }
    }
}
