using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

/// <summary>One frame of the running game as drawn, in drawing order: pictures by name, texts by content.</summary>
internal sealed class DrawnFrame : IRenderer
{
    public readonly record struct Item(string? Picture, string? Text, Rect Bounds, Color Color);

    public List<Item> Items { get; } = new();

    public static DrawnFrame Of(Runtime runtime)
    {
        var frame = new DrawnFrame();
        SceneDrawer.Draw(runtime, frame);
        return frame;
    }

    /// <summary>Where the last draw of the text is in the frame, or -1.</summary>
    public int LastText(string text) => Items.FindLastIndex(i => i.Text == text);

    /// <summary>Where the first draw of a picture (by its asset name's end) is in the frame, or -1.</summary>
    public int FirstPicture(string name) => Items.FindIndex(i => i.Picture?.EndsWith(name, StringComparison.Ordinal) == true);

    public bool HasText(string text) => LastText(text) >= 0;

    public bool HasPicture(string name) => FirstPicture(name) >= 0;

    public void DrawQuad(Sprite? sprite, in Affine world, Rect dest, Rect source, Color color) =>
        Items.Add(new Item(sprite?.Name ?? "", null, Bounds(world, dest), color));

    public void DrawRadial(Sprite? sprite, in Affine world, Rect dest, float fill, bool clockwise, Color color) =>
        Items.Add(new Item(sprite?.Name ?? "", null, Bounds(world, dest), color));

    public void DrawText(string text, FontStyle style, float size, in Affine world, Vector2 position, Color color) =>
        Items.Add(new Item(null, text, Bounds(world, new Rect(position.X, position.Y, size, size)), color));

    public void PushClip(Rect screenRect) { }
    public void PopClip() { }

    private static Rect Bounds(in Affine m, Rect r)
    {
        var a = m.Apply(r.Min);
        var b = m.Apply(new Vector2(r.XMax, r.YMax));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
