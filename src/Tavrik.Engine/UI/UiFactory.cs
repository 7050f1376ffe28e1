namespace Tavrik.Engine.UI;

/// <summary>Small builders for screen elements, so that screens are laid out in a few readable lines.</summary>
public static class UiFactory
{
    public static Image Image(GameObject parent, string name, Sprite? sprite, Color? color = null)
    {
        var go = new GameObject(name, parent);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        if (sprite is { HasBorder: true }) img.Type = ImageType.Sliced;
        // The element starts at the sprite's own size; without a sprite its size is left alone,
        // and the caller has to set it.
        if (sprite is not null) go.Transform.SizeDelta = new Vector2(sprite.Width, sprite.Height);
        return img;
    }

    public static Text Text(GameObject parent, string name, string content, float size, Color color, TextAlign align = TextAlign.Center, FontStyle style = FontStyle.Regular)
    {
        var go = new GameObject(name, parent);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.Style = style;
        return t;
    }

    /// <summary>
    /// A label that keeps to one line of its box: placed in <paramref name="box"/> of the parent's
    /// space, shrunk until it fits, never wrapped (like every text, it takes no taps).
    /// </summary>
    public static Text Label(GameObject parent, string name, Rect box, string content, float size, Color color, TextAlign align = TextAlign.Center, FontStyle style = FontStyle.Regular)
    {
        var t = OneLine(Text(parent, name, content, size, color, align, style));
        t.Transform.Place(box);
        return t;
    }

    /// <summary>A one-line label over its whole parent, less <paramref name="inset"/>; see <see cref="Label(GameObject, string, Rect, string, float, Color, TextAlign, FontStyle)"/>.</summary>
    public static Text Label(GameObject parent, string name, Padding inset, string content, float size, Color color, TextAlign align = TextAlign.Center, FontStyle style = FontStyle.Regular)
    {
        var t = OneLine(Text(parent, name, content, size, color, align, style));
        t.Transform.Stretch(inset.Left, inset.Top, inset.Right, inset.Bottom);
        return t;
    }

    private static Text OneLine(Text t)
    {
        t.BestFit = true;
        t.Wrap = false;
        return t;
    }

    /// <summary>An empty element (a container or a reference position).</summary>
    public static RectTransform Node(GameObject parent, string name, float x = 0, float y = 0, float width = 0, float height = 0)
    {
        var go = new GameObject(name, parent);
        return go.Transform.Place(x, y, width, height);
    }

    /// <summary>A button with a picture and an optional label centred on it.</summary>
    public static Button Button(GameObject parent, string name, Sprite? sprite, string? label = null, float fontSize = 56, Color? labelColor = null)
    {
        var img = Image(parent, name, sprite);
        var button = img.AddComponent<Button>();
        // Set directly, since Selectable.Awake looks for an image only while this is null.
        button.TargetGraphic = img;
        if (label is not null)
        {
            // The label is a child of the button's object, and a null labelColor falls back to the
            // theme's.
            var t = Text(img.GameObject, "Label", label, fontSize, labelColor ?? img.Runtime.Theme.ButtonLabel, TextAlign.Center, FontStyle.Bold);
            t.Transform.Stretch(24, 8, 24, 12);
            // A long label shrinks from fontSize towards Text.MinFontSize instead of spilling out.
            t.BestFit = true;
        }
        return button;
    }
}
