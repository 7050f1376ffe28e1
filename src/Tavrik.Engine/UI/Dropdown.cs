namespace Tavrik.Engine.UI;

/// <summary>
/// A closed box showing the chosen option (text and picture); a click opens the option list on a
/// layer above everything, with a scroll when it is long. A press outside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private GameObject? _list;

    public readonly record struct Option(string Text, Sprite? Image = null);

    public List<Option> Options { get; } = new();
    public Text? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }
    public Sprite? ListBackground { get; set; }
    public Sprite? ItemBackground { get; set; }
    public float ItemHeight { get; set; } = 110;
    public float ListMaxHeight { get; set; } = 900;
    public float FontSize { get; set; } = 44;
    public Color ItemTextColor { get; set; } = Color.Hex("#1E1A24");
    public event Action<int>? OnValueChanged;
    public bool IsOpen => _list is not null && !_list.IsDestroyed;

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    public void AddOptions(IEnumerable<Option> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var has = _value >= 0 && _value < Options.Count;
        if (CaptionText is not null) CaptionText.Content = has ? Options[_value].Text : "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = has ? Options[_value].Image : null;
            CaptionImage.Enabled = CaptionImage.Sprite is not null;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Show();
    }

    public void Show()
    {
        if (IsOpen || Options.Count == 0) return;
        var layer = Canvas.Create("Dropdown List", 30000);
        _list = layer.GameObject;
        var blocker = UiFactory.Image(_list, "Blocker", null, Color.Black.WithAlpha(0.35f));
        blocker.Transform.Stretch();
        blocker.AddComponent<Button>().OnClick += Hide;

        var (tl, tr, br, _) = Transform.WorldCorners;
        var width = tr.X - tl.X;
        var height = Math.Min(ListMaxHeight, Options.Count * ItemHeight + 20);
        var top = br.Y + 8;
        if (top + height > Canvas.Height - 40) top = Math.Max(40, tl.Y - 8 - height);
        var panel = UiFactory.Image(_list, "List", ListBackground, ListBackground is null ? Color.Hex("#F4EBD9") : Color.White);
        if (ListBackground is { HasBorder: true }) panel.Type = ImageType.Sliced;
        panel.Transform.Place(tl.X + width / 2, top + height / 2, width, height);
        var viewport = new GameObject("Viewport", panel.GameObject);
        viewport.Transform.Stretch(10, 10, 10, 10);
        var scroll = viewport.AddComponent<ScrollList>();
        var hitArea = viewport.AddComponent<Image>();
        hitArea.Color = Color.Clear;
        var content = new GameObject("Content", viewport);
        content.Transform.AnchorMin = new Vector2(0, 0);
        content.Transform.AnchorMax = new Vector2(1, 0);
        content.Transform.Pivot = new Vector2(0.5f, 0);
        content.Transform.SizeDelta = new Vector2(0, Options.Count * ItemHeight);
        content.Transform.AnchoredPosition = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayout>();
        scroll.Content = content.Transform;
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var opt = Options[i];
            var item = UiFactory.Image(content, $"Item {i}: {opt.Text}", ItemBackground,
                i == _value ? Color.Hex("#F2C14E") : ItemBackground is null ? Color.Clear : Color.White);
            item.Transform.SizeDelta = new Vector2(0, ItemHeight);
            var x = 24f;
            if (opt.Image is not null)
            {
                var pic = UiFactory.Image(item.GameObject, "Image", opt.Image, Color.White);
                pic.PreserveAspect = true;
                pic.Transform.AnchorMin = new Vector2(0, 0.5f);
                pic.Transform.AnchorMax = new Vector2(0, 0.5f);
                pic.Transform.SizeDelta = new Vector2(ItemHeight * 1.1f, ItemHeight * 0.7f);
                pic.Transform.AnchoredPosition = new Vector2(24 + ItemHeight * 0.55f, 0);
                x += ItemHeight * 1.1f + 16;
            }
            var label = UiFactory.Text(item.GameObject, "Text", opt.Text, FontSize, ItemTextColor, TextAlign.Left);
            label.Transform.Stretch(x, 0, 16, 0);
            item.AddComponent<Button>().OnClick += () => { Value = index; Hide(); };
        }
        layout.Arrange();
        // Open with the chosen option in view.
        scroll.NormalizedPosition = Options.Count <= 1 ? 0 : (float)_value / (Options.Count - 1);
    }

    public void Hide()
    {
        _list?.Destroy();
        _list = null;
    }

    protected internal override void OnDisable() => Hide();
    protected internal override void OnDestroy() => Hide();
}
