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
