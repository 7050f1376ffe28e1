/*
 * Checks the UI by feeding pointer and key input into a HeadlessHost and reading what the controls
 * report. Input takes effect when the host ticks, so tests that call PointerDown, PointerUp or
 * Type call Tick before they look at results, while Tap and Press need no extra call here.
 * MakeButton gives most press tests a shared journal of events, whose order shows which element
 * was hit. Two further tests check layout as plain arithmetic on a 1080 by 1920 virtual screen.
 */
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class UiTests
{
    /// <summary>
    /// Makes a 300 by 300 button centred on the given point and writes its press and click events
    /// into the caller's list. Buttons made with the same point therefore overlap fully, and the
    /// log tells which one received the press.
    /// </summary>
    private static Button MakeButton(GameObject parent, string name, float x, float y, List<string> log)
    {
        var b = UiFactory.Button(parent, name, null);
        b.Transform.Place(x, y, 300, 300);
        b.OnDown += () => log.Add(name + ".down");
        b.OnClick += () => log.Add(name + ".click");
        return b;
    }

    [Fact]
    public void A_press_goes_to_the_top_most_element_of_the_top_most_layer()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var low = Canvas.Create("low", 0).GameObject;
        var high = Canvas.Create("high", 10).GameObject;
        // The upper button is made first, so creation order would favour the lower one; it wins
        // through its canvas order of 10 against 0.
        MakeButton(high, "upper", 540, 960, log);
        MakeButton(low, "lower", 540, 960, log);
        var back = MakeButton(low, "back", 200, 300, log);
        MakeButton(low, "front", 200, 300, log); // drawn after "back", so on top of it
        host.Tap(new Vector2(540, 960));
        host.Tap(new Vector2(200, 300));
        Assert.Equal(["upper.down", "upper.click", "front.down", "front.click"], log);

        // Sibling order is also drawing order, so moving the button to the end puts it on top for
        // presses as well.
        back.Transform.SetAsLastSibling();
        log.Clear();
        host.Tap(new Vector2(200, 300));
        Assert.Equal(["back.down", "back.click"], log);
    }

    [Fact]
    public void A_blocking_overlay_swallows_presses_and_a_non_blocking_group_lets_them_through()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var layer = Canvas.Create("game", 0).GameObject;
        MakeButton(layer, "strike", 540, 960, log);
        var overlay = Canvas.Create("curtain", 100).GameObject;
        // The shade has no press handler of its own, yet as a stretched image on the higher canvas
        // it is hit first and the press ends there.
        var shade = UiFactory.Image(overlay, "shade", null, Color.Black.WithAlpha(0.5f));
        shade.Transform.Stretch();
        var group = overlay.AddComponent<CanvasGroup>();
        host.Tap(new Vector2(540, 960));
        Assert.Empty(log);

        // The group sits on the overlay's root, and its setting also covers the shade below it.
        group.BlocksRaycasts = false;
        host.Tap(new Vector2(540, 960));
        Assert.Equal(["strike.down", "strike.click"], log);
    }

    [Fact]
    public void Switched_off_controls_ignore_presses_yet_still_block_what_is_behind()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var layer = Canvas.Create("ui", 0).GameObject;
        MakeButton(layer, "behind", 540, 960, log);
        var front = MakeButton(layer, "front", 540, 960, log);
        // The first tap meets a button that is switched off itself. The second meets one that is
        // switched on but lies under a group that is off. The log must stay empty after both,
        // which also proves that the button behind was not reached.
        front.Interactable = false;
        host.Tap(new Vector2(540, 960));
        front.Interactable = true;
        var panel = new GameObject("panel", layer);
        panel.Transform.Stretch();
        front.Transform.SetParent(panel.Transform);
        panel.AddComponent<CanvasGroup>().Interactable = false;
        host.Tap(new Vector2(540, 960));
        Assert.Empty(log);
    }

    [Fact]
    public void Two_fingers_give_two_presses_in_one_tick_unless_multi_touch_is_off()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var layer = Canvas.Create("ui", 0).GameObject;
        MakeButton(layer, "top", 540, 400, log);
        MakeButton(layer, "bottom", 540, 1500, log);
        // Both fingers go down before a single tick, and the ids keep them apart, so each has its
        // own pressed element.
        host.PointerDown(new Vector2(540, 400), id: 1);
        host.PointerDown(new Vector2(540, 1500), id: 2);
        host.Tick();
        Assert.Equal(["top.down", "bottom.down"], log);
        host.PointerUp(new Vector2(540, 400), id: 1);
        host.PointerUp(new Vector2(540, 1500), id: 2);
        host.Tick();

        log.Clear();
        // With multi-touch off, the first finger still works and the second is dropped while the
        // first is down.
        host.Runtime.Input.MultiTouchEnabled = false;
        host.PointerDown(new Vector2(540, 400), id: 1);
        host.PointerDown(new Vector2(540, 1500), id: 2);
        host.Tick();
        Assert.Equal(["top.down"], log);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_element()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var layer = Canvas.Create("ui", 0).GameObject;
        MakeButton(layer, "b", 540, 960, log);
        host.PointerDown(new Vector2(540, 960));
        host.Tick();
        // The button reaches 150 to each side of (540, 960), so (100, 100) is well outside, and
        // the release must not count as a click.
        host.PointerUp(new Vector2(100, 100));
        host.Tick();
        Assert.Equal(["b.down"], log);
    }

    [Fact]
    public void Text_input_takes_typed_text_up_to_its_limit_and_reports_changes()
    {
        using var host = new HeadlessHost();
        var layer = Canvas.Create("ui", 0).GameObject;
        var box = UiFactory.Image(layer, "box", null);
        box.Transform.Place(540, 960, 600, 120);
        var field = box.AddComponent<InputField>();
        field.TextComponent = UiFactory.Text(box.GameObject, "text", "", 40, Color.Black);
        // The limit counts characters: three kana leave room for two more, so "abc" is cut to
        // "ab", and Backspace then leaves "たろうa". Each accepted edit reports the whole content
        // once, and the text typed before focus reports nothing.
        field.CharacterLimit = 5;
        var changes = new List<string>();
        field.OnValueChanged += changes.Add;
        host.Type("ignored"); // no focus yet
        host.Tick();
        host.Tap(new Vector2(540, 960));
        host.Type("たろう");
        host.Tick();
        host.Type("abc");
        host.Tick();
        host.Press(Key.Backspace);
        Assert.Equal("たろうa", field.Content);
        Assert.Equal(["たろう", "たろうab", "たろうa"], changes);
        host.Press(Key.Enter);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Layout_math_keeps_the_virtual_screen_proportions()
    {
        var box = Letterbox.Fit(540, 960, 1080, 1920);
        Assert.Equal(0.5f, box.Scale);
        Assert.Equal(new Vector2(540, 960), box.ToVirtual(270, 480));
        // A landscape window is limited by its height: the scale is 1080 / 1920 = 0.5625, the
        // picture is 607.5 wide, and 656.25 remains on each side. The left edge of the picture
        // maps back to virtual x = 0.
        var wide = Letterbox.Fit(1920, 1080, 1080, 1920);
        Assert.Equal(1080f / 1920f, wide.Scale, 5);
        Assert.Equal((1920 - 1080 * wide.Scale) / 2, wide.OffsetX, 3);
        Assert.Equal(0, wide.OffsetY);
        Assert.Equal(new Vector2(0, 0), wide.ToVirtual(wide.OffsetX, 0));
    }

    [Fact]
    public void Anchors_and_parents_place_elements_in_world_space()
    {
        using var host = new HeadlessHost();
        var layer = Canvas.Create("ui", 0).GameObject;
        // Y grows downwards. The panel is centred on its point, so it spans x 140 to 940 and y 760
        // to 1160.
        var panel = new GameObject("panel", layer).Transform.Place(540, 960, 800, 400);
        var corner = new GameObject("corner", panel.GameObject).Transform;
        // Anchor (1, 0) is the parent's top right corner, and the same pivot puts the element's
        // own top right corner there, so its 100 by 50 box extends left and down from (940, 760).
        corner.Anchor = new Vector2(1, 0);
        corner.Pivot = new Vector2(1, 0);
        corner.SizeDelta = new Vector2(100, 50);
        Assert.Equal(new Vector3(940, 760, 0), corner.Position);
        var (tl, _, br, _) = corner.WorldCorners;
        Assert.Equal(new Vector2(840, 760), tl);
        Assert.Equal(new Vector2(940, 810), br);
        // Scaling works about the panel's centre: half its width becomes 200 and half its height
        // 100, which moves the corner to (540 + 200, 960 - 100).
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Vector3(740, 860, 0), corner.Position);
    }

    [Fact]
    public void A_drop_down_opens_its_options_above_everything_and_a_choice_closes_it()
    {
        using var host = new HeadlessHost();
        host.Runtime.ScreenSize = new Vector2(1080, 1920);
        var layer = Canvas.Create("ui", 0).GameObject;
        var box = UiFactory.Image(layer, "box", null);
        box.Transform.Place(540, 400, 700, 120);
        var dropdown = box.AddComponent<Dropdown>();
        dropdown.CaptionText = UiFactory.Text(box.GameObject, "caption", "", 40, Color.Black);
        dropdown.AddOptions([new Dropdown.Option("Japan"), new Dropdown.Option("Peru"), new Dropdown.Option("Chad")]);
        var chosen = new List<int>();
        dropdown.OnValueChanged += chosen.Add;
        // Adding options to an empty drop-down selects the first one and shows it in the caption.
        Assert.Equal("Japan", dropdown.CaptionText.Content);

        host.Tap(new Vector2(540, 400));
        Assert.True(dropdown.IsOpen);
        // The options list down from the box, one item height each: the third sits at about 468 + 2.5 × 110.
        host.Tap(new Vector2(540, 468 + 10 + 110 * 2 + 55));
        Assert.False(dropdown.IsOpen);
        // The event carries the zero-based index, so the third option is reported as 2.
        Assert.Equal([2], chosen);
        Assert.Equal("Chad", dropdown.CaptionText.Content);

        host.Tap(new Vector2(540, 400));
        host.Tap(new Vector2(100, 1800)); // outside the list: closes it, chooses nothing
        Assert.False(dropdown.IsOpen);
        Assert.Equal([2], chosen);
    }
}
