namespace Tavrik.Engine.UI;

/// <summary>Clips the drawing and hit-testing of its children to its rectangle.</summary>
public sealed class RectMask : Component { }
