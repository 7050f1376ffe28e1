namespace Tavrik.Engine.UI;

/// <summary>
/// A vertically scrolling list: its viewport clips, its content moves with drags (and glides on after
/// a fling), with the mouse wheel and, when <see cref="KeyboardScroll"/> is on, with the arrow, page,
/// Home and End keys. Wheel and keys glide to where they aim instead of jumping there.
/// </summary>
public sealed class ScrollList : Component, IDragHandler, IScrollHandler, IPointerDownHandler
{
    // How quickly a glide closes the distance to its aim: the share left after one second.
    private const float GlideRemainingPerSecond = 1e-8f;

    private float _velocity;
    private float _target;
    private bool _gliding;

    public RectTransform? Content { get; set; }
    /// <summary>Distance of one wheel notch.</summary>
    public float WheelStep { get; set; } = 160;
    /// <summary>Distance of one arrow-key press.</summary>
    public float LineStep { get; set; } = 120;
    /// <summary>The arrow, page, Home and End keys scroll this list while it is active.</summary>
    public bool KeyboardScroll { get; set; }

    /// <summary>How far the content has scrolled: 0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => Range <= 0 || Content is null ? 0 : Content.AnchoredPosition.Y / -Range;
        set => ScrollTo(Range * Mathf.Clamp01(value), true);
    }

    /// <summary>How far the content has scrolled, in units from the top.</summary>
    public float Offset => Content is null ? 0 : -Content.AnchoredPosition.Y;

    /// <summary>Where a glide is heading, in units from the top (the offset itself when nothing glides).</summary>
    public float TargetOffset => _gliding ? -_target : Offset;

    /// <summary>The furthest the content can scroll.</summary>
    public float Range => Content is null ? 0 : Math.Max(0, Content.Size.Y - Transform.Size.Y);

    protected internal override void Awake()
    {
        if (GetComponent<RectMask>() is null) AddComponent<RectMask>();
    }

    /// <summary>Scrolls so that <paramref name="offset"/> units from the top are at the top of the view, at once or gliding.</summary>
    public void ScrollTo(float offset, bool immediate = false)
    {
        if (Content is null) return;
        _velocity = 0;
        var y = Mathf.Clamp(-offset, -Range, 0);
        if (immediate)
        {
            _gliding = false;
            SetY(y);
        }
        else
        {
            _target = y;
            _gliding = true;
        }
    }

    /// <summary>Scrolls so that <paramref name="element"/>, somewhere inside the content, sits in the middle of the view.</summary>
    public void ScrollIntoView(RectTransform element, bool immediate = false)
    {
        if (Content is null) return;
        var (contentTop, _, _, contentBottomLeft) = Content.WorldCorners;
        var (top, _, _, bottomLeft) = element.WorldCorners;
        var worldHeight = contentBottomLeft.Y - contentTop.Y;
        var unit = worldHeight > 0 && Content.Size.Y > 0 ? Content.Size.Y / worldHeight : 1;
        var elementTop = (top.Y - contentTop.Y) * unit;
        var elementHeight = (bottomLeft.Y - top.Y) * unit;
        ScrollTo(elementTop + elementHeight / 2 - Transform.Size.Y / 2, immediate);
    }

    public void OnPointerDown(PointerEventData e)
    {
        _velocity = 0;
        _gliding = false;
    }

    public void OnDrag(PointerEventData e)
    {
        _gliding = false;
        ScrollBy(e.Delta.Y);
        _velocity = e.Delta.Y / Math.Max(0.001f, Runtime.Time.UnscaledDeltaTime);
    }

    public void OnScroll(float delta) => GlideBy(delta * WheelStep);

    // Positive distances move the content down, towards the top of the list.
    private void GlideBy(float dy)
    {
        if (Content is null) return;
        _velocity = 0;
        var from = _gliding ? _target : Content.AnchoredPosition.Y;
        _target = Mathf.Clamp(from + dy, -Range, 0);
        _gliding = true;
    }

    private void ScrollBy(float dy)
    {
        if (Content is null) return;
        SetY(Mathf.Clamp(Content.AnchoredPosition.Y + dy, -Range, 0));
    }

    private void SetY(float y)
    {
        if (Content is not null && Content.AnchoredPosition.Y != y) Content.AnchoredPosition = Content.AnchoredPosition with { Y = y };
    }

    protected internal override void Update()
    {
        if (Content is null) return;
        if (KeyboardScroll) ReadKeys();
        var dt = Runtime.Time.UnscaledDeltaTime;
        if (_gliding)
        {
            var y = Content.AnchoredPosition.Y;
            var next = y + (_target - y) * (1 - MathF.Pow(GlideRemainingPerSecond, dt));
            if (MathF.Abs(_target - next) < 0.5f)
            {
                next = _target;
                _gliding = false;
            }
            SetY(next);
        }
        else if (Runtime.Input.PointersDown.Count == 0 && MathF.Abs(_velocity) > 1)
        {
            ScrollBy(_velocity * dt);
            _velocity *= MathF.Pow(0.02f, dt);
        }
        // Content that shrank or grew stays within its range.
        ScrollBy(0);
        if (_gliding) _target = Mathf.Clamp(_target, -Range, 0);
    }

    private void ReadKeys()
    {
        var input = Runtime.Input;
        var page = Math.Max(LineStep, Transform.Size.Y * 0.9f);
        // A pad's d-pad goes with the arrow keys, its shoulder buttons with the page keys.
        if (input.GetNavDown(NavDirection.Up)) GlideBy(LineStep);
        if (input.GetNavDown(NavDirection.Down)) GlideBy(-LineStep);
        if (input.GetKeyDown(Key.PageUp) || input.AnyPadDownTime(PadButton.LeftShoulder) is not null) GlideBy(page);
        if (input.GetKeyDown(Key.PageDown) || input.AnyPadDownTime(PadButton.RightShoulder) is not null) GlideBy(-page);
        if (input.GetKeyDown(Key.Home)) ScrollTo(0);
        if (input.GetKeyDown(Key.End)) ScrollTo(Range);
    }
}
