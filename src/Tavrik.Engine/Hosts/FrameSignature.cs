using Tavrik.Engine.UI;

namespace Tavrik.Engine.Hosts;

/// <summary>
/// A renderer that draws nothing and sums up everything it was asked to draw into one number, so that
/// a host can tell whether a frame would differ from the one on screen and skip drawing it if not
/// (a paused battle, an idle menu). Walking the scene this way costs a fraction of drawing it.
/// </summary>
public sealed class FrameSignature : IRenderer
{
    private HashCode _hash;

    /// <summary>The signature of what <see cref="SceneDrawer"/> would draw now, with the host's own view state.</summary>
    public int Of(Runtime runtime, int viewState)
    {
        _hash = new HashCode();
        _hash.Add(viewState);
        SceneDrawer.Draw(runtime, this);
        return _hash.ToHashCode();
    }

    private void Add(in Affine m)
    {
        _hash.Add(m.A); _hash.Add(m.B); _hash.Add(m.C); _hash.Add(m.D); _hash.Add(m.Tx); _hash.Add(m.Ty);
    }

    private void Add(Rect r)
    {
        _hash.Add(r.X); _hash.Add(r.Y); _hash.Add(r.Width); _hash.Add(r.Height);
    }

    private void Add(Color c)
    {
        _hash.Add(c.R); _hash.Add(c.G); _hash.Add(c.B); _hash.Add(c.A);
    }

    public void DrawQuad(Sprite? sprite, in Affine world, Rect dest, Rect source, Color color)
    {
        _hash.Add(1);
        _hash.Add(sprite);
        Add(world); Add(dest); Add(source); Add(color);
    }

    public void DrawRadial(Sprite? sprite, in Affine world, Rect dest, float fill, bool clockwise, Color color)
    {
        _hash.Add(2);
        _hash.Add(sprite);
        Add(world); Add(dest); _hash.Add(fill); _hash.Add(clockwise); Add(color);
    }

    public void DrawText(string text, FontStyle style, float size, in Affine world, Vector2 position, Color color)
    {
        _hash.Add(3);
        _hash.Add(text);
        _hash.Add(style); _hash.Add(size); Add(world); _hash.Add(position.X); _hash.Add(position.Y); Add(color);
    }

    public void PushClip(Rect screenRect)
    {
        _hash.Add(4);
        Add(screenRect);
    }

    public void PopClip() => _hash.Add(5);
}
