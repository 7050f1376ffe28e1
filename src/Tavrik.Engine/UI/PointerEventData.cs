namespace Tavrik.Engine.UI;

public sealed class PointerEventData
{
    public int PointerId { get; init; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The press has moved far enough, over something that drags, to count as a drag: it no longer clicks.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>When the event happened, on the runtime's unscaled clock.</summary>
    public double Time { get; internal set; }
    /// <summary>The element the press landed on (the top-most hit graphic).</summary>
    public GameObject? PressTarget { get; internal set; }
}
