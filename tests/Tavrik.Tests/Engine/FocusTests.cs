/*
 * Drives the focus with key presses through a headless host and checks both who holds it and how
 * its ring is drawn. The constructor builds three canvases with sort orders 0, 300 and 20000, and
 * the popup in the middle starts inactive. The tests read the focus from the navigator and find
 * the ring by its colour in a DrawnFrame. xUnit makes a new instance for each test, so the host
 * and its scene are not shared between them.
 */
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

/// <summary>The keyboard and pad focus with a popup up: a screen, a popup over it and a banner above both.</summary>
public sealed class FocusTests : IDisposable
{
    private static readonly Color Gold = Color.Hex("#F2C14E");
    private readonly HeadlessHost _host = new();
    private readonly Button _under, _banner, _one, _two;
    private readonly GameObject _popup;

    /// <summary>
    /// The field initializer has already made the host when this body runs, so its runtime exists
    /// before the canvases are created. The closing tick runs with the popup already hidden.
    /// </summary>
    public FocusTests()
    {
        var screen = Canvas.Create("Screen", 0).GameObject;
        UiFactory.Image(screen, "Back", null, Color.Black).Transform.Stretch();
        _under = Control(screen, "Under", new Rect(100, 1000, 300, 150));
        // A small banner control drawn at a third of its size, as an ad's button may be.
        var banner = Canvas.Create("Banner", 20000).GameObject;
        _banner = Control(banner, "Visit", new Rect(700, 1700, 300, 100));
        // On screen the 300 by 100 control measures 90 by 30. A ring that shrank with it would
        // have 0.3 of the normal thickness.
        _banner.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        var popup = Canvas.Create("Popup", 300);
        popup.Covers = true;
        _popup = popup.GameObject;
        UiFactory.Image(_popup, "Shade", null, Color.Black.WithAlpha(0.7f)).Transform.Stretch();
        _one = Control(_popup, "One", new Rect(200, 600, 400, 150));
        _two = Control(_popup, "Two", new Rect(200, 900, 400, 150));
        _popup.SetActive(false);
        _host.Tick();
    }

    public void Dispose() => _host.Dispose();

    private static Button Control(GameObject parent, string name, Rect box)
    {
        var image = UiFactory.Image(parent, name, null, Color.White);
        image.Transform.Place(box);
        return image.AddComponent<Button>();
    }

    private Selectable? Focus => _host.Runtime.Ui.Navigator.Focus;

    /// <summary>
    /// DrawnFrame gives a quad without a sprite the name "" and a text a null picture, so this
    /// keeps plain gold quads. It works while nothing else in the scene is a plain quad in this
    /// gold.
    /// </summary>
    private List<DrawnFrame.Item> Ring() => DrawnFrame.Of(_host.Runtime).Items.Where(i => i.Picture == "" && i.Color == Gold).ToList();

    [Fact]
    public void The_focus_stays_in_the_top_popup_shows_nothing_under_it_and_comes_back_when_it_goes()
    {
        _host.Press(Key.Down);
        Assert.Same(_under, Focus);
        Assert.NotEmpty(Ring());

        _popup.SetActive(true);
        _host.Tick();
        Assert.Null(Focus); // the control under the popup shows no ring
        Assert.Empty(Ring());
        // The repeated presses push past both ends of the popup's column and to the sides. The
        // check follows every press, so a focus that left and came back would still be caught.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Right, Key.Down, Key.Left, Key.Up, Key.Up, Key.Up })
        {
            _host.Press(key);
            Assert.True(Focus == _one || Focus == _two, $"{key} took the focus to {Focus?.GameObject.Name ?? "nothing"}");
        }
        // The banner's canvas sorts above the popup, 20000 against 300, and is still not a
        // candidate while the popup is up.
        Assert.DoesNotContain(_banner, _host.Runtime.Ui.Navigator.Candidates());

        _popup.SetActive(false);
        _host.Tick();
        // Closing the popup does not bring the focus back by itself; the next key press does, and
        // it lands on the control focused before.
        Assert.Null(Focus);
        _host.Press(Key.Up);
        Assert.Same(_under, Focus);
    }

    [Fact]
    public void A_ring_round_a_control_drawn_small_is_as_thick_on_screen_as_any()
    {
        _host.Press(Key.Down);
        var normal = Ring();
        _host.Press(Key.Down);
        Assert.Same(_banner, Focus);
        var small = Ring();
        // The ring is drawn as four quads. The shorter side of a quad is its thickness, and
        // Thickness takes the smallest of them.
        Assert.Equal(4, small.Count);
        static float Thickness(List<DrawnFrame.Item> ring) => ring.Min(i => MathF.Min(i.Bounds.Width, i.Bounds.Height));
        Assert.Equal(Thickness(normal), Thickness(small), 1);
        Assert.True(Thickness(small) >= 8, $"the ring is {Thickness(small)} units thick");
    }
}
