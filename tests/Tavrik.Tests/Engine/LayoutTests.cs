/*
 * Checks the layout arithmetic that turns an area into boxes: columns, rows, grids, padding and
 * alignment, each against positions worked out by hand. The calculations take plain values and
 * return rectangles, so those tests need no runtime. Only the last test opens a headless host,
 * because it also hands a computed rectangle to the transform of a real object on a canvas.
 */
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class LayoutTests
{
    /// <summary>
    /// Spans 100 to 700 both ways: across from 100, down from 200 to 700.
    /// </summary>
    private static readonly Rect Area = new(100, 200, 600, 500);

    [Theory]
    [InlineData(Align.Start, 200f)]
    [InlineData(Align.Center, 300f)] // 500 of space, 300 used: 100 free above and below
    [InlineData(Align.End, 400f)]
    public void A_column_stacks_its_boxes_downwards_and_stands_where_it_is_aligned(Align align, float top)
    {
        // Each top is 80 + 30 = 110 below the one before.
        var boxes = Layout.Column(Area, 3, itemHeight: 80, spacing: 30, align);
        Assert.Equal([top, top + 110, top + 220], boxes.Select(b => b.Y));
        Assert.All(boxes, b => Assert.Equal((100f, 600f, 80f), (b.X, b.Width, b.Height)));
    }

    [Fact]
    public void A_row_of_mixed_widths_runs_left_to_right_centred()
    {
        // 100 + 20 + 200 uses 320 of 600, leaving 140 on either side, so the first box starts at
        // 240.
        var boxes = Layout.Row(Area, [100, 200], spacing: 20, Align.Center);
        Assert.Equal([new Rect(240, 200, 100, 500), new Rect(360, 200, 200, 500)], boxes);
        Assert.Empty(Layout.Row(Area, [], 20, Align.End));
    }

    [Fact]
    public void A_grid_fills_row_by_row()
    {
        var cells = Layout.Grid(new Vector2(125, 900), columns: 3, count: 5, cell: new Vector2(150, 150), spacing: new Vector2(8, 10));
        Assert.Equal(new Rect(125, 900, 150, 150), cells[0]);
        Assert.Equal(new Rect(441, 900, 150, 150), cells[2]); // 125 + 2 × 158
        Assert.Equal(new Rect(125, 1060, 150, 150), cells[3]);
        Assert.Equal(5, cells.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => Layout.Grid(Vector2.Zero, 0, 1, Vector2.One));
    }

    [Fact]
    public void Padding_and_alignment_place_a_box_inside_another_and_place_puts_an_element_there()
    {
        // Padding reads left, top, right, bottom: 600 - 10 - 30 = 560 wide, 500 - 20 - 40 = 440
        // high.
        var inner = Area.Inset(new Padding(10, 20, 30, 40));
        Assert.Equal(new Rect(110, 220, 560, 440), inner);
        Assert.Equal(new Rect(570, 600, 100, 60), inner.Aligned(new Vector2(100, 60), Align.End, Align.End));
        Assert.Equal(new Rect(340, 410, 100, 60), inner.Aligned(new Vector2(100, 60)));
        Assert.Equal(Layout.Centered(390, 440, 100, 60), inner.Aligned(new Vector2(100, 60)));

        using var host = new HeadlessHost();
        var go = new GameObject("box", Canvas.Create("c", 0).GameObject);
        go.Transform.Place(inner);
        // The anchored position is the rectangle's centre, 110 + 560 / 2 and 220 + 440 / 2, not
        // its corner.
        Assert.Equal(new Vector2(390, 440), go.Transform.AnchoredPosition);
        Assert.Equal(new Vector2(560, 440), go.Transform.SizeDelta);
    }
}
