/*
 * Checks how boxes are computed and applied: the static Layout functions for columns, rows and
 * grids, the Rect helpers Inset and Aligned, and the VerticalLayout component. The first four
 * tests work out rectangles by hand and need a HeadlessHost only where a GameObject is placed. The
 * last test ticks a host and counts arrangements, to show that a settled list costs nothing and
 * that a change is picked up by the next tick. Y grows downwards throughout, so a larger Y stands
 * lower.
 */
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class LayoutTests
{
    private static readonly Rect Area = new(100, 200, 600, 500);

    [Theory]
    [InlineData(Align.Start, 200f)]
    [InlineData(Align.Center, 300f)] // 500 of space, 300 used: 100 free above and below
    [InlineData(Align.End, 400f)]
    public void A_column_stacks_its_boxes_downwards_and_stands_where_it_is_aligned(Align align, float top)
    {
        // Three boxes and two gaps take 3 × 80 + 2 × 30 = 300 of the area's 500, and the alignment
        // decides where the other 200 goes. From one top to the next is 80 + 30 = 110.
        var boxes = Layout.Column(Area, 3, itemHeight: 80, spacing: 30, align);
        Assert.Equal([top, top + 110, top + 220], boxes.Select(b => b.Y));
        // A column aligns only along its own direction: across it, each box takes the area's left
        // edge and full width.
        Assert.All(boxes, b => Assert.Equal((100f, 600f, 80f), (b.X, b.Width, b.Height)));
    }

    [Fact]
    public void A_row_of_mixed_widths_runs_left_to_right_centred()
    {
        // The row takes 100 + 20 + 200 = 320 of 600, so half of the remaining 280 puts the first
        // box at 100 + 140 = 240 and the second at 240 + 100 + 20 = 360. Both take the area's full
        // height.
        var boxes = Layout.Row(Area, [100, 200], spacing: 20, Align.Center);
        Assert.Equal([new Rect(240, 200, 100, 500), new Rect(360, 200, 200, 500)], boxes);
        Assert.Empty(Layout.Row(Area, [], 20, Align.End));
    }

    [Fact]
    public void A_grid_fills_row_by_row()
    {
        // Columns step by 150 + 8 = 158 and rows by 150 + 10 = 160, so the fourth cell wraps to
        // 900 + 160 = 1060. Five cells leave the second row one short.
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
        // Padding reads left, top, right, bottom: the width is 600 - 10 - 30 = 560 and the height
        // 500 - 20 - 40 = 440.
        var inner = Area.Inset(new Padding(10, 20, 30, 40));
        Assert.Equal(new Rect(110, 220, 560, 440), inner);
        // The far corner is 110 + 560 - 100 = 570 and 220 + 440 - 60 = 600. Without alignments the
        // box is centred, as the next two checks show.
        Assert.Equal(new Rect(570, 600, 100, 60), inner.Aligned(new Vector2(100, 60), Align.End, Align.End));
        Assert.Equal(new Rect(340, 410, 100, 60), inner.Aligned(new Vector2(100, 60)));
        Assert.Equal(Layout.Centered(390, 440, 100, 60), inner.Aligned(new Vector2(100, 60)));

        using var host = new HeadlessHost();
        var go = new GameObject("box", Canvas.Create("c", 0).GameObject);
        go.Transform.Place(inner);
        // Place positions the element by the rectangle's centre, 110 + 280 and 220 + 220, not by
        // its corner.
        Assert.Equal(new Vector2(390, 440), go.Transform.AnchoredPosition);
        Assert.Equal(new Vector2(560, 440), go.Transform.SizeDelta);
    }

    [Fact]
    public void A_vertical_layout_arranges_again_only_when_a_row_changes()
    {
        using var host = new HeadlessHost();
        var list = new GameObject("List").Transform;
        // The height starts at 0 because the layout sets it from the rows: 3 × 100 + 2 × 10 = 320.
        list.SizeDelta = new Vector2(500, 0);
        var layout = list.GameObject.AddComponent(new VerticalLayout { Spacing = 10 });
        var rows = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            var row = new GameObject("row " + i, list.GameObject).Transform;
            row.SizeDelta = new Vector2(0, 100);
            rows.Add(row);
        }
        // Tops come in the order of this test's own list, not in sibling order, and switched-off
        // rows are left out. That is why moving the last row to the front yields 60, 220, 0.
        float[] Tops() => rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.AnchoredPosition.Y).ToArray();
        host.Advance(0.1);
        Assert.Equal([0f, 110f, 220f], Tops());
        Assert.Equal(320, list.Size.Y);
        var settled = layout.Arrangements;
        host.Advance(0.5);
        Assert.Equal(settled, layout.Arrangements); // nothing changed: nothing arranged

        // Each change is arranged in the next tick, once; then it rests again.
        (string What, Action Change, float[] Tops, float Height)[] changes =
        [
            ("a row grows", () => rows[0].SizeDelta = new Vector2(rows[0].SizeDelta.X, 150), [0f, 160f, 270f], 370),
            ("a row is switched off", () => rows[1].GameObject.SetActive(false), [0f, 160f], 260),
            ("a row is moved by something else", () => rows[2].AnchoredPosition = new Vector2(0, 999), [0f, 160f], 260),
            ("a row is added", () => { var r = new GameObject("row 3", list.GameObject).Transform; r.SizeDelta = new Vector2(0, 50); rows.Add(r); }, [0f, 160f, 270f], 320),
            ("rows change places", () => rows[3].SetAsFirstSibling(), [60f, 220f, 0f], 320),
            ("a row is removed", () => { rows[0].GameObject.Destroy(); rows.RemoveAt(0); }, [60f, 0f], 160),
            ("the spacing changes", () => layout.Spacing = 20, [70f, 0f], 170),
        ];
        // The changes build on one another, so their order matters: each expected result starts
        // from the rows, sizes and spacing the previous change left.
        foreach (var (what, change, tops, height) in changes)
        {
            var before = layout.Arrangements;
            change();
            host.Tick();
            Assert.True(layout.Arrangements > before, what);
            Assert.Equal(tops, Tops());
            Assert.Equal(height, list.Size.Y);
            // The count is read only after a short settling time, then has to stay the same for as
            // long again.
            host.Advance(0.1);
            var rested = layout.Arrangements;
            host.Advance(0.1);
            Assert.Equal(rested, layout.Arrangements);
        }
    }
}
