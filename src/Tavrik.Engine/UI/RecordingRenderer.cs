namespace Tavrik.Engine.UI;

/// <summary>Collects what would be drawn; used by tests and by the headless host's screen dumps.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly List<string> Texts = new();
    public readonly List<(Sprite? Sprite, Rect WorldBounds, Color Color)> Quads = new();
    /// <summary>For each of <see cref="Quads"/>, the clip in force when it was drawn (nested clips intersected), or null.</summary>
    public readonly List<Rect?> QuadClips = new();
    private readonly Stack<Rect> _clips = new();

    public void DrawQuad(Sprite? sprite, in Affine world, Rect dest, Rect source, Color color) => Add(sprite, Bounds(world, dest), color);

    public void DrawRadial(Sprite? sprite, in Affine world, Rect dest, float fill, bool clockwise, Color color) => Add(sprite, Bounds(world, dest), color);

    private void Add(Sprite? sprite, Rect bounds, Color color)
    {
        Quads.Add((sprite, bounds, color));
        QuadClips.Add(_clips.Count > 0 ? _clips.Peek() : null);
    }

    /// <summary>The part of quad <paramref name="i"/> that shows through its clip (empty when none does).</summary>
    public Rect Visible(int i)
    {
        var r = Quads[i].WorldBounds;
        if (QuadClips[i] is not { } c) return r;
        float x0 = MathF.Max(r.X, c.X), y0 = MathF.Max(r.Y, c.Y), x1 = MathF.Min(r.XMax, c.XMax), y1 = MathF.Min(r.YMax, c.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public void DrawText(string text, FontStyle style, float size, in Affine world, Vector2 position, Color color) => Texts.Add(text);

    public void PushClip(Rect screenRect)
    {
        if (_clips.Count > 0)
        {
            var c = _clips.Peek();
            float x0 = MathF.Max(screenRect.X, c.X), y0 = MathF.Max(screenRect.Y, c.Y);
            screenRect = new Rect(x0, y0, MathF.Max(0, MathF.Min(screenRect.XMax, c.XMax) - x0), MathF.Max(0, MathF.Min(screenRect.YMax, c.YMax) - y0));
        }
        _clips.Push(screenRect);
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    private static Rect Bounds(in Affine m, Rect r)
    {
        // Maps two opposite corners, then sorts them, so a mirroring transform that yields x 10
        // and 4 still gives X 4, width 6.
        var a = m.Apply(r.Min);
        var b = m.Apply(new Vector2(r.XMax, r.YMax));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
