/*
 * Appends each draw call to a list in call order instead of painting it: strings to Texts, quads
 * and radials to Quads with bounds mapped by Bounds. Clips are ignored, so clipped elements are
 * recorded too.
 */
namespace Tavrik.Engine.UI;

/// <summary>Collects what would be drawn; used by tests and by the headless host's screen dumps.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly List<string> Texts = new();
    public readonly List<(Sprite? Sprite, Rect WorldBounds, Color Color)> Quads = new();

    public void DrawQuad(Sprite? sprite, in Affine world, Rect dest, Rect source, Color color) =>
        Quads.Add((sprite, Bounds(world, dest), color));

    public void DrawRadial(Sprite? sprite, in Affine world, Rect dest, float fill, bool clockwise, Color color) =>
        Quads.Add((sprite, Bounds(world, dest), color));

    public void DrawText(string text, FontStyle style, float size, in Affine world, Vector2 position, Color color) => Texts.Add(text);
    public void PushClip(Rect screenRect) { }
    public void PopClip() { }

    private static Rect Bounds(in Affine m, Rect r)
    {
        // Maps two opposite corners, then sorts them, so a mirroring transform that yields x 10
        // and 4 still gives X 4, width 6.
        var a = m.Apply(r.Min);
        var b = m.Apply(new Vector2(r.XMax, r.YMax));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
