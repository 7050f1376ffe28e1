namespace Tavrik.Engine;

/// <summary>The view of the scene: its background colour and an offset the whole picture is drawn with (for shakes).</summary>
public sealed class Camera : Component
{
    public Color BackgroundColor { get; set; } = Color.Black;
}
