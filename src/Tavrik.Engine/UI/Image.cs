namespace Tavrik.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture (or a plain colour when it has none) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>For horizontal fill: 0 grows from the left, 1 from the right; vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fill; set => _fill = Mathf.Clamp01(value); }
    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Draws the picture mirrored left to right.</summary>
    public bool FlipX { get; set; }
    /// <summary>A multiplier used by controls for pressed and disabled looks, separate from <see cref="Graphic.Color"/>.</summary>
    internal Color Tint = Color.White;

    /// <summary>Sizes the rectangle to the picture's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        Transform.Size = new Vector2(Sprite.Width, Sprite.Height);
    }

    internal override void Draw(IRenderer renderer, in Affine world, float alpha)
    {
        var color = Color * Tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0.001f) return;
        var rect = Transform.Rect;
        if (rect.Width == 0 || rect.Height == 0) return;
        var sw = Sprite?.Width ?? 1;
        var sh = Sprite?.Height ?? 1;
        var m = world;
        if (FlipX) m = m.Then(new Affine(-1, 0, 0, 1, 2 * rect.Center.X, 0));

        if (PreserveAspect && Sprite is not null)
        {
            var k = MathF.Min(rect.Width / sw, rect.Height / sh);
            var w = sw * k;
            var h = sh * k;
            rect = new Rect(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
        }

        switch (Type)
        {
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                DrawSliced(renderer, m, rect, color);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                if (_fill > 0) renderer.DrawRadial(Sprite, m, rect, _fill, FillClockwise, color);
                break;
            case ImageType.Filled:
                if (_fill <= 0) return;
                if (FillMethod == FillMethod.Horizontal)
                {
                    var w = rect.Width * _fill;
                    var dx = FillOrigin == 1 ? rect.Width - w : 0;
                    var sx = FillOrigin == 1 ? sw * (1 - _fill) : 0;
                    renderer.DrawQuad(Sprite, m, new Rect(rect.X + dx, rect.Y, w, rect.Height), new Rect(sx, 0, sw * _fill, sh), color);
                }
                else
                {
                    var h = rect.Height * _fill;
                    var fromTop = FillOrigin == 1;
                    var dy = fromTop ? 0 : rect.Height - h;
                    var sy = fromTop ? 0 : sh * (1 - _fill);
                    renderer.DrawQuad(Sprite, m, new Rect(rect.X, rect.Y + dy, rect.Width, h), new Rect(0, sy, sw, sh * _fill), color);
                }
                break;
            default:
                renderer.DrawQuad(Sprite, m, rect, new Rect(0, 0, sw, sh), color);
                break;
        }
    }

    // Nine-slice: corners keep their pixel size (shrunk together if the rectangle is smaller), edges and centre stretch.
    private void DrawSliced(IRenderer renderer, in Affine m, Rect r, Color color)
    {
        var s = Sprite!;
        var (l, t, rt, b) = s.Border;
        var k = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(1, l + rt), r.Height / MathF.Max(1, t + b)));
        float[] dx = [r.X, r.X + l * k, r.XMax - rt * k, r.XMax];
        float[] dy = [r.Y, r.Y + t * k, r.YMax - b * k, r.YMax];
        float[] sx = [0, l, s.Width - rt, s.Width];
        float[] sy = [0, t, s.Height - b, s.Height];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            var dw = dx[i + 1] - dx[i];
            var dh = dy[j + 1] - dy[j];
            if (dw <= 0 || dh <= 0) continue;
            renderer.DrawQuad(s, m, new Rect(dx[i], dy[j], dw, dh), new Rect(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), color);
        }
    }
}
