using Game.Infra.Localize;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>What the popups of the menus are made of: their layer with the shade, the wooden panel and the titled ribbon, and a one-line text field.</summary>
public static class PopupParts
{
    /// <summary>
    /// A popup's layer: a shade over everything under it (which swallows the taps), the wooden panel
    /// centred on (<paramref name="x"/>, <paramref name="y"/>), and the ribbon at <paramref name="ribbonY"/>
    /// with the title <paramref name="title"/>. Returns the layer.
    /// </summary>
    public static GameObject Frame(GameObject? parent, string name, int sortOrder, float x, float y, float width, float height,
        float ribbonY, EnumLocalizeName title, float titleSize = 66, float shade = 0.72f)
    {
        var layer = Canvas.Create(name, sortOrder, parent);
        layer.Covers = true;
        var root = layer.GameObject;
        var dim = UiFactory.Image(root, "Shade", Art.Get("UI/Dim"), Palette.Ink.WithAlpha(shade));
        dim.Transform.Stretch();
        dim.GameObject.AddComponent(new StackedShade { Shade = dim, Alone = shade });
        UiFactory.Image(root, "Panel", Art.Get("UI/Panel")).Transform.Place(x, y, width, height);
        var ribbon = UiFactory.Image(root, "Ribbon", Art.Get("UI/Ribbon"));
        ribbon.RaycastTarget = false;
        ribbon.Transform.Place(x, ribbonY, 820, 170);
        var text = Art.TitleLabel(ribbon.GameObject, "Title", Layout.Centered(410, 73, 560, 80), "", titleSize, Palette.Paper, 5);
        text.BindLocalized(title);
        return root;
    }

    /// <summary>The popup layer of <see cref="Frame(GameObject?, string, int, float, float, float, float, float, EnumLocalizeName, float, float)"/> with its panel in <paramref name="panel"/>.</summary>
    public static GameObject Frame(GameObject? parent, string name, int sortOrder, Rect panel, float ribbonY, EnumLocalizeName title, float titleSize = 66, float shade = 0.72f) =>
        Frame(parent, name, sortOrder, panel.Center.X, panel.Center.Y, panel.Width, panel.Height, ribbonY, title, titleSize, shade);

    /// <summary>A one-line text field on a paper strip, its typed text drawn as plain text, with a placeholder while it is empty.</summary>
    /// <summary>The text field of <see cref="TextInput(GameObject, string, float, float, float, float, float, EnumLocalizeName, FontStyle)"/> in <paramref name="box"/>.</summary>
    public static InputField TextInput(GameObject parent, string name, Rect box, float fontSize, EnumLocalizeName placeholder, FontStyle style = FontStyle.Regular) =>
        TextInput(parent, name, box.Center.X, box.Center.Y, box.Width, box.Height, fontSize, placeholder, style);

    public static InputField TextInput(GameObject parent, string name, float x, float y, float width, float height, float fontSize,
        EnumLocalizeName placeholder, FontStyle style = FontStyle.Regular)
    {
        var field = UiFactory.Image(parent, name, Art.Get("UI/InputBox"));
        field.Transform.Place(x, y, width, height);
        Text Line(string lineName, string content, Color color, FontStyle lineStyle) =>
            UiFactory.Label(field.GameObject, lineName, new Padding(42, 10, 42, 18), content, fontSize, color, TextAlign.Left, lineStyle);
        var typed = Line("Text", "", Palette.Ink, style);
        typed.RichText = false;
        var hint = Line("Placeholder", "", Palette.Ink.WithAlpha(0.45f), FontStyle.Regular);
        hint.BindLocalized(placeholder);
        return field.GameObject.AddComponent(new InputField { TextComponent = typed, Placeholder = hint });
    }
}

/// <summary>
/// A popup's shade: over the screen it is as its popup asks; over another popup (the profile over the
/// settings) it is nearly opaque, so that the ribbon and buttons of the one beneath do not compete
/// with its own.
/// </summary>
public sealed class StackedShade : Component
{
    public const float OverAnotherPopup = 0.95f;

    public required Image Shade;
    public required float Alone;

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var own = GameObject.GetComponentInParent<Canvas>();
        var over = false;
        foreach (var layer in Runtime.Ui.Layers)
        {
            if (ReferenceEquals(layer, own)) break;
            if (layer.Covers && layer.GameObject.ActiveInHierarchy) over = true;
        }
        var alpha = over ? OverAnotherPopup : Alone;
        if (Shade.Color.A != alpha) Shade.Color = Shade.Color.WithAlpha(alpha);
    }
}
