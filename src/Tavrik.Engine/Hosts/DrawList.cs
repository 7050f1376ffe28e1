using Tavrik.Engine.UI;

namespace Tavrik.Engine.Hosts;

/// <summary>
/// One frame as a list of draw calls, each with a hash of everything it draws. A window host records
/// the scene into it once per due frame: the list's <see cref="Signature"/> tells whether the frame
/// differs from the one on screen (a paused battle, an idle menu do not, and are not drawn again),
/// <see cref="FirstDifference"/> how much of the front of the frame (the calls drawn first, at the
/// back) is unchanged, so that part can be kept in a picture of its own, and <see cref="Replay"/>
/// draws any run of the calls with a real renderer.
/// </summary>
public sealed class DrawList : IRenderer
{
    private enum Kind : byte { Quad, Radial, Text, PushClip, PopClip }

    private readonly record struct Call(Kind Kind, Sprite? Sprite, Affine World, Rect Dest, Rect Source, Color Color,
        float Fill, bool Clockwise, string? Text, FontStyle Style, float Size, Vector2 Position);

    private readonly List<Call> _calls = new();
    private readonly List<int> _hashes = new();
    private readonly List<Rect> _open = new();
    private int _signature;

    public int Count => _calls.Count;

    /// <summary>The picture call <paramref name="index"/> draws (null for a plain colour, a text or a clip).</summary>
    public Sprite? SpriteAt(int index) => _calls[index].Sprite;

    private int _coveredFrom = -1;

    /// <summary>
    /// Where the first layer that covers what lies beneath it (a popup over its shade) starts, or −1.
    /// The calls before it count only by what they draw (pictures, texts), not where or how strongly:
    /// a pulsing title under a popup leaves the frame the same, and what is beneath is kept still.
    /// </summary>
    public int CoveredFrom => _coveredFrom;

    /// <summary>The calls recorded so far lie beneath a covering layer that starts here (the first such layer counts).</summary>
    public void CoverBeneath()
    {
        if (_coveredFrom < 0) _coveredFrom = _calls.Count;
    }

    /// <summary>A hash of the whole frame, with the host's own view state (window size and such).</summary>
    public int Signature => _signature;

    /// <summary>Records what <paramref name="draw"/> draws, replacing what was recorded before.</summary>
    public void Record(int viewState, Action<IRenderer> draw)
    {
        _calls.Clear();
        _hashes.Clear();
        _coveredFrom = -1;
        draw(this);
        for (var i = 0; i < _coveredFrom; i++) _hashes[i] = ContentHash(_calls[i]);
        var h = new HashCode();
        h.Add(viewState);
        foreach (var x in _hashes) h.Add(x);
        _signature = h.ToHashCode();
    }

    /// <summary>The index of the first call that differs from <paramref name="other"/> (its count, or this one's, when one is the other's start).</summary>
    public int FirstDifference(IReadOnlyList<int> other)
    {
        var n = Math.Min(other.Count, _hashes.Count);
        for (var i = 0; i < n; i++)
            if (other[i] != _hashes[i]) return i;
        return n;
    }

    /// <summary>The calls' hashes, to compare a later frame with.</summary>
    public void CopyHashesTo(List<int> into)
    {
        into.Clear();
        into.AddRange(_hashes);
    }

    /// <summary>Draws calls [<paramref name="from"/>, <paramref name="to"/>) with <paramref name="target"/>; the clips open at <paramref name="from"/> are opened first, and those left open at the end are closed.</summary>
    public void Replay(IRenderer target, int from, int to)
    {
        // Reopen, outermost first, the clips that were open where the run starts.
        _open.Clear();
        for (var i = 0; i < from; i++)
        {
            if (_calls[i].Kind == Kind.PushClip) _open.Add(_calls[i].Dest);
            else if (_calls[i].Kind == Kind.PopClip && _open.Count > 0) _open.RemoveAt(_open.Count - 1);
        }
        foreach (var r in _open) target.PushClip(r);
        var open = _open.Count;
        for (var i = from; i < to; i++)
        {
            var c = _calls[i];
            switch (c.Kind)
            {
                case Kind.Quad: target.DrawQuad(c.Sprite, c.World, c.Dest, c.Source, c.Color); break;
                case Kind.Radial: target.DrawRadial(c.Sprite, c.World, c.Dest, c.Fill, c.Clockwise, c.Color); break;
                case Kind.Text: target.DrawText(c.Text!, c.Style, c.Size, c.World, c.Position, c.Color); break;
                case Kind.PushClip: target.PushClip(c.Dest); open++; break;
                case Kind.PopClip: target.PopClip(); open--; break;
            }
        }
        for (; open > 0; open--) target.PopClip();
    }

    // What a call draws, leaving out where and in what colour; apart from the full hash of the same call.
    private static int ContentHash(in Call c) => HashCode.Combine(c.Kind, c.Sprite, c.Source, c.Text, c.Style, c.Size, "beneath");

    private void Add(in Call c)
    {
        _calls.Add(c);
        var h = new HashCode();
        h.Add(c.Kind);
        h.Add(c.Sprite);
        h.Add(c.World);
        h.Add(c.Dest);
        h.Add(c.Source);
        h.Add(c.Color);
        h.Add(c.Fill);
        h.Add(c.Clockwise);
        h.Add(c.Text);
        h.Add(c.Style);
        h.Add(c.Size);
        h.Add(c.Position);
        _hashes.Add(h.ToHashCode());
    }

    public void DrawQuad(Sprite? sprite, in Affine world, Rect dest, Rect source, Color color) =>
        Add(new Call(Kind.Quad, sprite, world, dest, source, color, 0, false, null, default, 0, default));

    public void DrawRadial(Sprite? sprite, in Affine world, Rect dest, float fill, bool clockwise, Color color) =>
        Add(new Call(Kind.Radial, sprite, world, dest, default, color, fill, clockwise, null, default, 0, default));

    public void DrawText(string text, FontStyle style, float size, in Affine world, Vector2 position, Color color) =>
        Add(new Call(Kind.Text, null, world, default, default, color, 0, false, text, style, size, position));

    public void PushClip(Rect screenRect) => Add(new Call(Kind.PushClip, null, default, screenRect, default, default, 0, false, null, default, 0, default));

    public void PopClip() => Add(new Call(Kind.PopClip, null, default, default, default, default, 0, false, null, default, 0, default));
}
