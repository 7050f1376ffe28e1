/*
 * Turns pointer positions or assigned numbers into a value in a range, and shows it through a fill
 * image and a handle. The property setter, the silent setter and the pointer handlers all end in
 * Set, which limits and stores the value, moves the visuals and only then may tell the listeners.
 */
namespace Tavrik.Engine.UI;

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

    /// <summary>
    /// An empty range gives 0 instead of dividing by zero. A reversed one works too: Min 10, Max 0
    /// and value 4 give 0.6.
    /// </summary>
    public float NormalizedValue => Max == Min ? 0 : (_value - Min) / (Max - Min);

    private void Set(float value, bool notify)
    {
        // Ordering the bounds first lets Min be larger than Max.
        var v = Mathf.Clamp(value, Math.Min(Min, Max), Math.Max(Min, Max));
        // Halves round to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Runs last, so a listener that reads Value gets the new number.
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
        // A transform scaled to zero has no inverse, so the pointer cannot be mapped and the value
        // stays.
        if (!Transform.WorldMatrix.TryInvert(out var inv)) return;
        var local = inv.Apply(world);
        var r = Transform.Rect;
        // With r.X -100 and width 400, a local X of 50 gives 150 / 400 = 0.375; a range of 0 to 8
        // then yields 3.
        var t = Mathf.Clamp01((local.X - r.X) / Math.Max(1, r.Width));
        Value = Min + (Max - Min) * t;
    }
}
