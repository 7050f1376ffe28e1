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

public static class RendererExtensions
{
    /// <summary>The outline of <paramref name="r"/>, <paramref name="w"/> thick, drawn inside it in plain colour.</summary>
    public static void DrawFrame(this IRenderer renderer, in Affine world, Rect r, float w, Color color)
    {
        var unit = new Rect(0, 0, 1, 1);
        renderer.DrawQuad(null, world, new Rect(r.X, r.Y, r.Width, w), unit, color);
        renderer.DrawQuad(null, world, new Rect(r.X, r.YMax - w, r.Width, w), unit, color);
        renderer.DrawQuad(null, world, new Rect(r.X, r.Y + w, w, r.Height - 2 * w), unit, color);
        renderer.DrawQuad(null, world, new Rect(r.XMax - w, r.Y + w, w, r.Height - 2 * w), unit, color);
    }
}
