namespace Tavrik.Engine.UI;

/// <summary>
/// A display layer: the root of a tree of screen elements, laid over the virtual screen
/// (<see cref="Runtime.ScreenSize"/>). Layers draw in ascending <see cref="SortOrder"/> (ties in creation order), and the
/// top-most layer is hit first.
/// </summary>
public sealed class Canvas : Component
{
    private static long _serial;
    internal long Serial { get; } = Interlocked.Increment(ref _serial);

    public int SortOrder { get; set; }

    /// <summary>
    /// A popup over a shade that covers the whole screen: while it is drawn, what the layers beneath it
    /// show is kept as a still picture (a new text or picture there is still drawn), so that an
    /// animation under the shade does not repaint the popup over it every frame.
    /// </summary>
    public bool Covers { get; set; }

    protected internal override void OnDestroy() => Runtime.Ui.Gone(this);

    protected internal override void Awake()
    {
        Runtime.Ui.Woke(this);
        if (Transform.Parent is null)
        {
            Transform.AnchorMin = Vector2.Zero;
            Transform.AnchorMax = Vector2.Zero;
            Transform.Pivot = Vector2.Zero;
            Transform.SizeDelta = Runtime.ScreenSize;
            Transform.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>A new root layer object with the given sort order.</summary>
    public static Canvas Create(string name, int sortOrder, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        // Under a parent (kept-alive managers sit at the origin), a layer still covers the whole screen.
        var screen = go.Runtime.ScreenSize;
        if (parent is not null) go.Transform.Place(screen.X / 2, screen.Y / 2, screen.X, screen.Y);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }
}

/// <summary>Opacity and interactivity for a whole subtree of screen elements.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    /// <summary>When false, the controls of the subtree ignore presses (they still block what lies behind).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, the subtree is invisible to hit-testing: presses pass through it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Something drawn on screen with a colour; the base of images and texts.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether presses can land on this element (and so stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws this element with its world matrix and the opacity of its groups.</summary>
    internal abstract void Draw(IRenderer renderer, in Affine world, float alpha);

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
