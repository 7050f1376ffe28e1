namespace Tavrik.Engine.UI;

/// <summary>Where a box stands along one axis of the space given to it.</summary>
public enum Align { Start, Center, End }

/// <summary>Space kept free inside a box's edges.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float each) => new(each, each, each, each);
    public static Padding Symmetric(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);
}

/// <summary>
/// The screen's layout containers, worked out once when a screen is built: boxes in a column or a
/// row, a grid of cells, padding and alignment inside a box. Every answer is a <see cref="Rect"/> in
/// the parent's space (top-left origin, y downwards), for <see cref="Place(RectTransform, Rect)"/>.
/// A screen builder names its boxes in a table at its head and places its elements in them.
/// </summary>
public static class Layout
{
    /// <summary>A box of <paramref name="width"/> × <paramref name="height"/> centred on (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static Rect Centered(float x, float y, float width, float height) => new(x - width / 2, y - height / 2, width, height);

    /// <summary><paramref name="area"/> less <paramref name="padding"/>.</summary>
    public static Rect Inset(this Rect area, Padding padding) =>
        new(area.X + padding.Left, area.Y + padding.Top, area.Width - padding.Left - padding.Right, area.Height - padding.Top - padding.Bottom);

    /// <summary>A box of <paramref name="size"/> placed inside <paramref name="area"/> as the two alignments say.</summary>
    public static Rect Aligned(this Rect area, Vector2 size, Align horizontal = Align.Center, Align vertical = Align.Center) =>
        new(area.X + Offset(area.Width, size.X, horizontal), area.Y + Offset(area.Height, size.Y, vertical), size.X, size.Y);

    /// <summary>
    /// A vertical stack: <paramref name="count"/> boxes of <paramref name="itemHeight"/>, <paramref name="spacing"/>
    /// apart, as wide as <paramref name="area"/>; the stack as a whole stands in the area as
    /// <paramref name="align"/> says (from its top, centred, or at its bottom).
    /// </summary>
    public static Rect[] Column(Rect area, int count, float itemHeight, float spacing = 0, Align align = Align.Start) =>
        Column(area, Repeat(itemHeight, count), spacing, align);

    /// <summary>A vertical stack of boxes of the given heights; see <see cref="Column(Rect, int, float, float, Align)"/>.</summary>
    public static Rect[] Column(Rect area, IReadOnlyList<float> heights, float spacing = 0, Align align = Align.Start) =>
        Stack(area, heights, spacing, align, vertical: true);

    /// <summary>A horizontal stack: <paramref name="count"/> boxes of <paramref name="itemWidth"/>, as tall as <paramref name="area"/>.</summary>
    public static Rect[] Row(Rect area, int count, float itemWidth, float spacing = 0, Align align = Align.Start) =>
        Row(area, Repeat(itemWidth, count), spacing, align);

    /// <summary>A horizontal stack of boxes of the given widths; see <see cref="Row(Rect, int, float, float, Align)"/>.</summary>
    public static Rect[] Row(Rect area, IReadOnlyList<float> widths, float spacing = 0, Align align = Align.Start) =>
        Stack(area, widths, spacing, align, vertical: false);

    // Boxes one after another along one axis, each filling the area across the other.
    private static Rect[] Stack(Rect area, IReadOnlyList<float> sizes, float spacing, Align align, bool vertical)
    {
        var at = (vertical ? area.Y : area.X) + Offset(vertical ? area.Height : area.Width, Total(sizes, spacing), align);
        var boxes = new Rect[sizes.Count];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = vertical ? new Rect(area.X, at, area.Width, sizes[i]) : new Rect(at, area.Y, sizes[i], area.Height);
            at += sizes[i] + spacing;
        }
        return boxes;
    }

    /// <summary>
    /// A grid of <paramref name="count"/> cells of <paramref name="cell"/> size, <paramref name="columns"/>
    /// to a row, filled row by row from <paramref name="origin"/> (the first cell's top-left corner),
    /// <paramref name="spacing"/> apart.
    /// </summary>
    public static Rect[] Grid(Vector2 origin, int columns, int count, Vector2 cell, Vector2 spacing = default)
    {
        if (columns < 1) throw new ArgumentOutOfRangeException(nameof(columns), columns, "a grid needs a column");
        var boxes = new Rect[count];
        for (var i = 0; i < count; i++)
        {
            var (row, column) = Math.DivRem(i, columns);
            boxes[i] = new Rect(origin.X + column * (cell.X + spacing.X), origin.Y + row * (cell.Y + spacing.Y), cell.X, cell.Y);
        }
        return boxes;
    }

    /// <summary>Lays the element out as the fixed box <paramref name="box"/> of the parent's space.</summary>
    public static RectTransform Place(this RectTransform transform, Rect box) =>
        transform.Place(box.X + box.Width / 2, box.Y + box.Height / 2, box.Width, box.Height);

    private static float Offset(float space, float used, Align align) => align switch
    {
        Align.Center => (space - used) / 2,
        Align.End => space - used,
        _ => 0,
    };

    private static float Total(IReadOnlyList<float> sizes, float spacing)
    {
        var total = 0f;
        foreach (var s in sizes) total += s;
        return sizes.Count == 0 ? 0 : total + spacing * (sizes.Count - 1);
    }

    private static float[] Repeat(float size, int count)
    {
        var sizes = new float[count];
        Array.Fill(sizes, size);
        return sizes;
    }
}

