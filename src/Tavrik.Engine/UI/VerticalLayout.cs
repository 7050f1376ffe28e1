/*
 * Stacks child elements by walking a running y down from the top padding, and can then set its own
 * height to the total. Start and Update both call Arrange, so changed children are picked up
 * without any notice.
 */
namespace Tavrik.Engine.UI;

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
            // Hidden children take neither height nor spacing.
            if (!child.GameObject.ActiveSelf) continue;
            var h = child.Size.Y;
            child.AnchorMin = new Vector2(ControlWidth ? 0 : 0.5f, 0);
            child.AnchorMax = new Vector2(ControlWidth ? 1 : 0.5f, 0);
            child.Pivot = new Vector2(0.5f, 0);
            if (ControlWidth) child.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
            // Padding of 10 left and 30 right in a width of 200 makes a stretched child 160 wide
            // and shifts it by -10, so it spans 10 to 170.
            child.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2, y);
            y += h + Spacing;
        }
        // Takes back the spacing after the last child.
        if (y > PaddingTop) y -= Spacing;
        y += PaddingBottom;
        if (FitHeight)
        {
            var size = Transform.Size;
            if (size.Y != y) Transform.Size = new Vector2(size.X, y);
        }
    }
}
