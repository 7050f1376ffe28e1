using Game.Infra.Localize;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Assets;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>The game's pictures by name, with the nine-slice margins of the stretchable ones.</summary>
public static class Art
{
    private static readonly (string Name, float L, float T, float R, float B)[] Borders =
    [
        ("UI/Panel", 120, 120, 120, 120), ("UI/PanelSmall", 120, 120, 120, 120),
        ("UI/Button", 60, 60, 60, 60), ("UI/ButtonGold", 60, 60, 60, 60), ("UI/ButtonRed", 60, 60, 60, 60),
        ("UI/Tab", 48, 48, 48, 40), ("UI/TabOn", 48, 48, 48, 40),
        ("UI/Row", 40, 40, 40, 40), ("UI/RowSelf", 40, 40, 40, 40), ("UI/RowRed", 40, 40, 40, 40),
        ("UI/Scroll", 130, 160, 130, 160),
        ("UI/SliderBar", 24, 0, 24, 0), ("UI/SliderFill", 24, 0, 24, 0),
        ("UI/InputBox", 40, 40, 40, 40), ("UI/Dropdown", 40, 40, 130, 40),
    ];

    /// <summary>Declares the nine-slice margins; run once before any screen is built.</summary>
    public static void Register(AssetStore assets)
    {
        foreach (var (name, l, t, r, b) in Borders) assets.SetBorder(name, l, t, r, b);
    }

    public static Sprite? Get(string name) => Runtime.Current.Assets.Sprite(name);

    /// <summary>A picture at its own pixel size centred on (x, y) of the parent's top-left; presses pass through it.</summary>
    public static Image Picture(GameObject parent, string name, string picture, float x, float y)
    {
        var img = UiFactory.Image(parent, name, Get(picture));
        img.RaycastTarget = false;
        var s = img.Sprite;
        img.Transform.Place(x, y, s?.Width ?? 100, s?.Height ?? 100);
        return img;
    }

    /// <summary>A picture at its own pixel size centred on <paramref name="at"/>; presses pass through it.</summary>
    public static Image Picture(GameObject parent, string name, string picture, Vector2 at) => Picture(parent, name, picture, at.X, at.Y);

    /// <summary>A wooden button with a bold label; the label shrinks to fit long translations.</summary>
    public static Button LabelButton(GameObject parent, string name, string picture, string label, float x, float y, float width = 640, float height = 160, float fontSize = 60)
    {
        var sprite = Get(picture);
        var button = UiFactory.Button(parent, name, sprite);
        var img = button.GetComponent<Image>()!;
        if (sprite is { HasBorder: true }) img.Type = ImageType.Sliced;
        button.Transform.Place(x, y, width, height);
        // Paper on red and on wood (ink on wood is too dark to read), ink on gold.
        var light = !picture.EndsWith("Gold", StringComparison.Ordinal);
        var text = UiFactory.Label(button.GameObject, "Label", new Padding(40, 10, 40, 26), label, fontSize, light ? Palette.Paper : Palette.Ink, TextAlign.Center, FontStyle.Bold);
        if (light) { text.OutlineColor = Palette.Ink; text.OutlineWidth = 4; }
        return button;
    }

    /// <summary>A wooden button whose label is the text of <paramref name="label"/> in the player's language.</summary>
    public static Button LabelButton(GameObject parent, string name, string picture, EnumLocalizeName label, float x, float y, float width = 640, float height = 160, float fontSize = 60)
    {
        var button = LabelButton(parent, name, picture, "", x, y, width, height, fontSize);
        button.GetComponentInChildren<Text>()!.BindLocalized(label);
        return button;
    }

    /// <summary>A wooden button in <paramref name="box"/> whose label is the text of <paramref name="label"/>.</summary>
    public static Button LabelButton(GameObject parent, string name, string picture, EnumLocalizeName label, Rect box, float fontSize = 60) =>
        LabelButton(parent, name, picture, label, box.Center.X, box.Center.Y, box.Width, box.Height, fontSize);

    /// <summary>A round wooden button filling the square <paramref name="box"/>.</summary>
    public static Button RoundButton(GameObject parent, string name, string icon, Rect box) =>
        RoundButton(parent, name, icon, box.Center.X, box.Center.Y, box.Width);

    /// <summary>A round wooden button with an icon on it.</summary>
    public static Button RoundButton(GameObject parent, string name, string icon, float x, float y, float size = 190)
    {
        var button = UiFactory.Button(parent, name, Get("UI/ButtonRound"));
        button.Transform.Place(x, y, size, size);
        var pic = UiFactory.Image(button.GameObject, "Icon", Get(icon));
        pic.RaycastTarget = false;
        pic.Transform.Place(size / 2, size * 0.48f, size * 0.63f, size * 0.63f);
        pic.Transform.Anchor = Vector2.Zero;
        return button;
    }

    /// <summary>A text with the ink outline that keeps it readable over any background.</summary>
    public static Text Title(GameObject parent, string name, string content, float size, Color color, float outline = 6) =>
        Outlined(UiFactory.Text(parent, name, content, size, color, TextAlign.Center, FontStyle.Bold), outline);

    /// <summary>An outlined title kept to one line of <paramref name="box"/> (see <see cref="UiFactory.Label(GameObject, string, Rect, string, float, Color, TextAlign, FontStyle)"/>).</summary>
    public static Text TitleLabel(GameObject parent, string name, Rect box, string content, float size, Color color, float outline = 6) =>
        Outlined(UiFactory.Label(parent, name, box, content, size, color, TextAlign.Center, FontStyle.Bold), outline);

    /// <summary>An outlined one-line title showing the text of <paramref name="id"/> in the player's language.</summary>
    public static Text TitleLabel(GameObject parent, string name, Rect box, EnumLocalizeName id, float size, Color color, float outline = 6)
    {
        var t = TitleLabel(parent, name, box, "", size, color, outline);
        t.BindLocalized(id);
        return t;
    }

    /// <summary>An outlined title showing the text of <paramref name="id"/> in the player's language.</summary>
    public static Text Title(GameObject parent, string name, EnumLocalizeName id, float size, Color color, float outline = 6)
    {
        var t = Title(parent, name, "", size, color, outline);
        t.BindLocalized(id);
        return t;
    }

    private static Text Outlined(Text t, float outline)
    {
        t.OutlineColor = Palette.Ink;
        t.OutlineWidth = outline;
        return t;
    }
}
