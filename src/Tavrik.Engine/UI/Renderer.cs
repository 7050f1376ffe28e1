namespace Tavrik.Engine.UI;

public enum FontStyle { Regular, Bold }

/// <summary>What screen elements draw with. The window host draws with the GPU; tests can record.</summary>
public interface IRenderer
{
    /// <summary>
    /// Draws the part <paramref name="source"/> (in pixels of the picture; a null picture is a plain
    /// white square) stretched over <paramref name="dest"/> (local units), placed by <paramref name="world"/>.
    /// </summary>
    void DrawQuad(Sprite? sprite, in Affine world, Rect dest, Rect source, Color color);

    /// <summary>A pie slice of a picture: the part of <paramref name="dest"/> swept clockwise from the top by <paramref name="fill"/> of a turn.</summary>
    void DrawRadial(Sprite? sprite, in Affine world, Rect dest, float fill, bool clockwise, Color color);

    /// <summary>Draws one run of text with its top-left at <paramref name="position"/> (local units).</summary>
    void DrawText(string text, FontStyle style, float size, in Affine world, Vector2 position, Color color);

    /// <summary>Limits drawing to a screen rectangle (nested clips intersect) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect screenRect);
    void PopClip();
}

/// <summary>Measures text for layout. The window host measures with the real font.</summary>
public interface ITextMeasurer
{
    float Measure(string text, FontStyle style, float size);
    float LineHeight(FontStyle style, float size);
}

/// <summary>A font-free estimate for headless runs: full-width glyphs count double.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(string text, FontStyle style, float size)
    {
        var w = 0f;
        foreach (var ch in text) w += ch > 0x2E80 ? 1f : ch == ' ' ? 0.3f : 0.55f;
        return w * size * (style == FontStyle.Bold ? 1.05f : 1f);
    }

    public float LineHeight(FontStyle style, float size) => size * 1.3f;
}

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
        var a = m.Apply(r.Min);
        var b = m.Apply(new Vector2(r.XMax, r.YMax));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
