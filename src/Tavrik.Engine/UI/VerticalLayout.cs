namespace Tavrik.Engine.UI;

/// <summary>
/// Arranges the active children top to bottom, and grows to fit them when asked. It arranges them
/// when something it depends on changed (a child added, removed, reordered or switched on or off, a
/// child's size or placing, one of its own settings, its own height to fit), not on every tick.
/// </summary>
public sealed class VerticalLayout : Component
{
    private float _spacing, _paddingTop, _paddingBottom, _paddingLeft, _paddingRight;
    private bool _controlWidth = true, _fitHeight = true;
    // The children's version it last left arranged (-1: arrange at the next update), and the height it fitted itself to.
    private int _arranged = -1;
    private float _fitted = float.NaN;

    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public float PaddingTop { get => _paddingTop; set => Set(ref _paddingTop, value); }
    public float PaddingBottom { get => _paddingBottom; set => Set(ref _paddingBottom, value); }
    public float PaddingLeft { get => _paddingLeft; set => Set(ref _paddingLeft, value); }
    public float PaddingRight { get => _paddingRight; set => Set(ref _paddingRight, value); }
    /// <summary>Stretch children to the layout's width.</summary>
    public bool ControlWidth { get => _controlWidth; set { if (_controlWidth != value) { _controlWidth = value; _arranged = -1; } } }
    /// <summary>Set this element's height to the children's total.</summary>
    public bool FitHeight { get => _fitHeight; set { if (_fitHeight != value) { _fitHeight = value; _arranged = -1; } } }

    /// <summary>How many times it has arranged its children (for tests and diagnostics).</summary>
    public int Arrangements { get; private set; }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        _arranged = -1;
    }

    protected internal override void Start() => Arrange();

    protected internal override void Update()
    {
        if (_arranged == Transform.ChildrenVersion && (!FitHeight || Transform.Size.Y == _fitted)) return;
        Arrange();
    }

    public void Arrange()
    {
        Arrangements++;
        var before = Transform.ChildrenVersion;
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
            _fitted = Transform.Size.Y;
        }
        // What it wrote may change what it reads (a child's height once its anchors are set): it
        // arranges again at the next update until an arrangement changes nothing.
        _arranged = Transform.ChildrenVersion == before ? before : -1;
    }
}
