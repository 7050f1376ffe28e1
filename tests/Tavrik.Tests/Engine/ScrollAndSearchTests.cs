/*
 * Checks scrolling lists and the search by typing in an open dropdown, driven through a
 * HeadlessHost with simulated pointer, wheel and keys. MakeList and MakeDropdown build the
 * controls under a fresh canvas, so a host has to exist before either is called. Input is queued
 * or sent first and takes effect over the following ticks, which is why the tests tick or advance
 * before they read an offset or a choice. Offsets count from the top of the content downwards.
 */
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class ScrollAndSearchTests
{
    // A 1000-tall view over 100 rows of 100: the list can scroll 9000.
    private static (ScrollList Scroll, RectTransform Content, List<RectTransform> Rows) MakeList()
    {
        var layer = Canvas.Create("ui", 0).GameObject;
        var view = UiFactory.Image(layer, "view", null, Color.Clear);
        // Centred on y 900 and 1000 tall, the view spans 400 to 1400. The pointer positions in the
        // tests rely on this.
        view.Transform.Place(540, 900, 900, 1000);
        var content = new GameObject("content", view.GameObject).Transform;
        // Anchored across the full width of the view's top edge with the pivot at the top, so the
        // content grows downwards as rows are added.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.AnchoredPosition = Vector2.Zero;
        content.GameObject.AddComponent(new VerticalLayout());
        var rows = new List<RectTransform>();
        for (var i = 0; i < 100; i++)
        {
            var row = new GameObject("row " + i, content.GameObject).Transform;
            row.SizeDelta = new Vector2(0, 100);
            rows.Add(row);
        }
        // Arranged by hand so that the content already has its height of 100 × 100 = 10000 when
        // the scroll list is attached, without waiting for a tick.
        content.GameObject.GetComponent<VerticalLayout>()!.Arrange();
        var scroll = view.GameObject.AddComponent(new ScrollList { Content = content, KeyboardScroll = true });
        return (scroll, content, rows);
    }

    [Fact]
    public void Only_the_rows_that_meet_the_view_are_drawn()
    {
        using var host = new HeadlessHost();
        var (scroll, _, rows) = MakeList();
        for (var i = 0; i < rows.Count; i++) UiFactory.Text(rows[i].GameObject, "label", "row " + i, 40, Color.White).Transform.Stretch();
        host.Tick();
        // Reads the row numbers back from the texts in the drawn frame, cutting off the four
        // characters of "row ". A row that is not drawn leaves no number.
        int[] Drawn() => DrawnFrame.Of(host.Runtime).Items.Where(t => t.Text is not null).Select(t => int.Parse(t.Text![4..])).ToArray();
        // The view is 1000 tall over rows of 100; one row in part at each edge once scrolled between rows.
        Assert.Equal(Enumerable.Range(0, 11), Drawn()); // the eleventh row touches the view's bottom edge
        // The view now covers 1050 to 2050, which cuts row 10 (1000 to 1100) at the top and row 20
        // (2000 to 2100) at the bottom.
        scroll.ScrollTo(1050, immediate: true);
        Assert.Equal(Enumerable.Range(10, 11), Drawn());
        // At 9000 the view begins exactly where row 89 ends, and a row that only touches the edge
        // still counts as meeting it.
        scroll.ScrollTo(scroll.Range, immediate: true);
        Assert.Equal(Enumerable.Range(89, 11), Drawn());
    }

    [Fact]
    public void Wheel_and_keys_glide_to_their_aim_within_the_list_range()
    {
        using var host = new HeadlessHost();
        var (scroll, _, _) = MakeList();
        host.Tick();
        Assert.Equal(9000, scroll.Range, 1);

        // One notch down: not there at once, there a little later, and no step overshoots.
        host.Runtime.Input.QueueHover(new Vector2(540, 900));
        // The wheel acts on what lies under the pointer, so the hover over the view's centre is
        // queued first. A negative notch scrolls down, here by 160.
        host.Runtime.Input.QueueScroll(-1);
        host.Tick();
        Assert.InRange(scroll.Offset, 0.01f, 159);
        var last = 0f;
        for (var i = 0; i < 500; i++)
        {
            host.Tick();
            // The offset may neither turn back nor pass its aim; the extra 0.01 allows for
            // rounding.
            Assert.True(scroll.Offset >= last && scroll.Offset <= 160.01f);
            last = scroll.Offset;
        }
        Assert.Equal(160, scroll.Offset, 1);

        (Key Key, float Offset)[] steps =
        [
            (Key.Down, 280), (Key.PageDown, 1180), (Key.Up, 1060), (Key.End, 9000), (Key.PageDown, 9000),
            (Key.PageUp, 8100), (Key.Home, 0), (Key.Up, 0),
        ];
        foreach (var (key, offset) in steps)
        {
            // Each key continues from the offset before it: an arrow moves 120 and a page 900, so
            // 160 becomes 280, then 1180, then 1060. At either end the aim is held within 0 to
            // 9000.
            host.Press(key);
            // Long enough for the glide to finish, so the resting offset is compared and not one
            // on the way.
            host.Advance(0.6);
            Assert.Equal(offset, scroll.Offset, 1);
        }
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_finger_and_a_row_can_be_brought_to_the_middle()
    {
        using var host = new HeadlessHost();
        var (scroll, _, rows) = MakeList();
        host.Tick();
        host.PointerDown(new Vector2(540, 900));
        host.Tick();
        host.PointerMove(new Vector2(540, 600));
        host.Tick();
        // The finger went up by 900 - 600 = 300, and the content follows it one to one.
        Assert.Equal(300, scroll.Offset, 1);
        // Dragging past the top stops there.
        host.PointerMove(new Vector2(540, 1400));
        host.Tick();
        // The finger is now 500 below where it began, which would give an offset of -500; the list
        // holds it at 0.
        Assert.Equal(0, scroll.Offset, 1);
        host.PointerUp(new Vector2(540, 1400));
        host.Tick();

        scroll.ScrollIntoView(rows[42], immediate: true);
        // The row's centre, 42 × 100 + 50 = 4250, less half the view's height gives 3750.
        Assert.Equal(42 * 100 + 50 - 500, scroll.Offset, 1);
        scroll.ScrollIntoView(rows[99]);
        // Without the immediate flag the list glides, so it needs time. Centring row 99 would take
        // 9950 - 500 = 9450, beyond the range of 9000.
        host.Advance(1);
        Assert.Equal(9000, scroll.Offset, 1); // the last row cannot be centred: the list ends
    }

    /// <summary>
    /// The caption starts empty and the options keep the order given, which decides both their
    /// indices and which of several matches is found first.
    /// </summary>
    private static Dropdown MakeDropdown(params string[] options)
    {
        var layer = Canvas.Create("ui", 0).GameObject;
        var box = UiFactory.Image(layer, "box", null);
        box.Transform.Place(540, 300, 700, 120);
        var dropdown = box.AddComponent<Dropdown>();
        dropdown.CaptionText = UiFactory.Text(box.GameObject, "caption", "", 40, Color.Black);
        dropdown.AddOptions(options.Select(o => new Dropdown.Option(o)));
        return dropdown;
    }

    [Fact]
    public void Typing_into_an_open_list_chooses_the_first_option_shown_with_those_letters()
    {
        using var host = new HeadlessHost();
        // The order matters to the cases below: France stands before French Guiana, Åland Islands
        // before Albania and フィジー before フランス, so a longer search has to move past an earlier
        // option.
        var dropdown = MakeDropdown("Afghanistan", "Åland Islands", "Albania", "France", "French Guiana", "Japan", "フィジー", "フランス");
        var chosen = new List<int>();
        dropdown.OnValueChanged += chosen.Add;
        host.Tick();
        host.Tap(dropdown.GameObject);
        Assert.True(dropdown.IsOpen);

        // Letters typed together build one search; a pause starts a new one.
        (string Typed, double PauseBefore, string Expected)[] cases =
        [
            ("f", 0, "France"), ("r", 0.2, "France"), ("e", 0.2, "French Guiana"),
            ("al", 1.5, "Åland Islands"), ("b", 0.2, "Albania"),
            ("J", 1.5, "Japan"), ("x", 0.2, "Japan"),  // no match: the choice stays
            ("ふら", 1.5, "フランス"),                     // hiragana finds the katakana name
        ];
        foreach (var (typed, pause, expected) in cases)
        {
            // The pause comes before the typing: after 0.2 s the letters join the search so far,
            // after 1.5 s they begin a new one. Thus "f", "r", "e" search for "fre", while "al"
            // starts over and matches Å as a plain a.
            host.Advance(pause);
            host.Type(typed);
            host.Tick();
            Assert.Equal(expected, dropdown.Options[dropdown.Value].Text);
            // Choosing by typing changes the value but leaves the list open, even when nothing
            // matches.
            Assert.True(dropdown.IsOpen);
        }

        // Arrow keys move from the option found by typing, here from index 7 to 6.
        host.Press(Key.Up);
        Assert.Equal("フィジー", dropdown.Options[dropdown.Value].Text);
        host.Press(Key.Home);
        Assert.Equal(0, dropdown.Value);
        host.Press(Key.End);
        Assert.Equal(7, dropdown.Value);
        host.Press(Key.Enter);
        Assert.False(dropdown.IsOpen);
        Assert.Equal("フランス", dropdown.CaptionText!.Content);
        // The change event has reported the final choice, not only the Value property.
        Assert.Equal(7, chosen[^1]);

        // Closed, typing chooses nothing.
        host.Type("a");
        host.Tick();
        // In an open list an "a" would have found Afghanistan at index 0.
        Assert.Equal(7, dropdown.Value);
    }

    [Fact]
    public void A_press_inside_the_open_list_keeps_the_typing_there()
    {
        using var host = new HeadlessHost();
        // Forty-one options make the list long, and Zebra at the very end is the only one that
        // begins with z.
        var dropdown = MakeDropdown(Enumerable.Range(0, 40).Select(i => $"Option {i:00}").Append("Zebra").ToArray());
        host.Tick();
        host.Tap(dropdown.GameObject);
        // Looked up after the tap, because the list has to be open for its corners to be read.
        var list = host.Runtime.Scenes.ActiveScene.Find("Dropdown List")!.Find("List")!;
        var (tl, _, br, _) = list.Transform.WorldCorners;
        // A drag on the list scrolls it and leaves the list open.
        host.PointerDown(new Vector2((tl.X + br.X) / 2, tl.Y + 300));
        host.Tick();
        // Moves the finger 200 upwards before it is released, so the press counts as a drag and
        // not as a choice of the option beneath it.
        host.PointerMove(new Vector2((tl.X + br.X) / 2, tl.Y + 100));
        host.Tick();
        host.PointerUp(new Vector2((tl.X + br.X) / 2, tl.Y + 100));
        host.Tick();
        Assert.True(dropdown.IsOpen);
        // Still reaches the dropdown after the press inside the list, so the drag has not taken
        // the typing away from it.
        host.Type("z");
        host.Tick();
        Assert.Equal("Zebra", dropdown.Options[dropdown.Value].Text);
        host.Press(Key.Escape);
        Assert.False(dropdown.IsOpen);
    }
}
