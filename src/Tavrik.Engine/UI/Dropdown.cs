using System.Globalization;

namespace Tavrik.Engine.UI;

/// <summary>
/// A closed box showing the chosen option (text and picture); a click opens the option list on a
/// layer above everything, with a scroll when it is long. A press outside the list closes it.
/// While the list is open, typing the first letters of an option as it is shown, or of its reading,
/// chooses it (letter case, accents, kana type and width ignored, so hiragana finds katakana names and,
/// by their readings, names in kanji); the arrow and page
/// keys move the choice, Enter and Esc close the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Typing that pauses longer than this starts a new search.</summary>
    public const double SearchPause = 1.0;

    private const CompareOptions SearchOptions =
        CompareOptions.IgnoreCase | CompareOptions.IgnoreNonSpace | CompareOptions.IgnoreKanaType | CompareOptions.IgnoreWidth;

    private int _value;
    private GameObject? _list;
    private ScrollList? _scroll;
    private readonly List<Image> _items = new();
    private string _search = "";
    private double _searchTime = double.NegativeInfinity;

    /// <param name="Reading">How <paramref name="Text"/> is read, where it is not spelt out (kana for a name in kanji); typing finds it by either.</param>
    public readonly record struct Option(string Text, Sprite? Image = null, string? Reading = null);

    public List<Option> Options { get; } = new();
    public Text? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }
    public Sprite? ListBackground { get; set; }
    public Sprite? ItemBackground { get; set; }
    public float ItemHeight { get; set; } = 110;
    public float ListMaxHeight { get; set; } = 900;
    public float FontSize { get; set; } = 44;
    /// <summary>The items' text colour; unset, the theme's.</summary>
    public Color? ItemTextColor { get; set; }
    /// <summary>Space between the list's frame and its options.</summary>
    public float ListPadding { get; set; } = 10;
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
        if (changed) MarkChosenItem();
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
        // Presses anywhere on the list keep the typing here.
        var keys = _list.AddComponent(new ListKeys { Owner = this });
        var blocker = UiFactory.Image(_list, "Blocker", null, Color.Black.WithAlpha(0.35f));
        blocker.Transform.Stretch();
        blocker.AddComponent<Button>().OnClick += Hide;

        var (tl, tr, br, _) = Transform.WorldCorners;
        var width = tr.X - tl.X;
        var height = Math.Min(ListMaxHeight, Options.Count * ItemHeight + ListPadding * 2);
        var top = br.Y + 8;
        if (top + height > Runtime.ScreenSize.Y - 40) top = Math.Max(40, tl.Y - 8 - height);
        var panel = UiFactory.Image(_list, "List", ListBackground, ListBackground is null ? Runtime.Theme.ListBackground : Color.White);
        if (ListBackground is { HasBorder: true }) panel.Type = ImageType.Sliced;
        panel.Transform.Place(tl.X + width / 2, top + height / 2, width, height);
        var viewport = new GameObject("Viewport", panel.GameObject);
        viewport.Transform.Stretch(ListPadding, ListPadding, ListPadding, ListPadding);
        var scroll = _scroll = viewport.AddComponent<ScrollList>();
        scroll.WheelStep = ItemHeight * 1.5f;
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
            var item = UiFactory.Image(content, $"Item {i}: {opt.Text}", ItemBackground, ItemColor(i));
            _items.Add(item);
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
            var label = UiFactory.Text(item.GameObject, "Text", opt.Text, FontSize, ItemTextColor ?? Runtime.Theme.ListText, TextAlign.Left);
            label.Transform.Stretch(x, 0, 16, 0);
            item.AddComponent<Button>().OnClick += () => { Value = index; Hide(); };
        }
        layout.Arrange();
        // Open with the chosen option in view.
        scroll.NormalizedPosition = Options.Count <= 1 ? 0 : (float)_value / (Options.Count - 1);
        _search = "";
        Runtime.Ui.Focus = keys;
    }

    public void Hide()
    {
        _list?.Destroy();
        _list = null;
        _scroll = null;
        _items.Clear();
    }

    private Color ItemColor(int index) =>
        index == _value ? Runtime.Theme.ListSelected : ItemBackground is null ? Color.Clear : Color.White;

    private void MarkChosenItem()
    {
        if (!IsOpen) return;
        for (var i = 0; i < _items.Count; i++) _items[i].Color = ItemColor(i);
        if (_value < _items.Count) _scroll?.ScrollIntoView(_items[_value].Transform);
    }

    /// <summary>Typed text while the list is open: chooses the first option whose shown text starts with what was typed.</summary>
    public void OnListText(string text)
    {
        if (!IsOpen) return;
        var typed = new string(text.Where(c => !char.IsControl(c)).ToArray());
        if (typed.Length == 0) return;
        var now = Runtime.Time.UnscaledTime;
        if (now - _searchTime > SearchPause) _search = "";
        _searchTime = now;
        _search += typed;
        var found = FindOption(_search);
        // A new first letter after a miss starts over with that letter.
        if (found < 0 && _search.Length > typed.Length)
        {
            _search = typed;
            found = FindOption(_search);
        }
        if (found >= 0) Value = found;
    }

    /// <summary>The first option whose shown text or reading starts with <paramref name="prefix"/>, or -1.</summary>
    public int FindOption(string prefix)
    {
        var compare = CultureInfo.InvariantCulture.CompareInfo;
        for (var i = 0; i < Options.Count; i++)
            if (compare.IsPrefix(Options[i].Text, prefix, SearchOptions)
                || Options[i].Reading is { } reading && compare.IsPrefix(reading, prefix, SearchOptions)) return i;
        return -1;
    }

    /// <summary>A key while the list is open: arrows and page keys move the choice, Enter and Esc close.</summary>
    public void OnListKey(Key key)
    {
        if (!IsOpen || Options.Count == 0) return;
        var page = Math.Max(1, (int)(ListMaxHeight / ItemHeight) - 1);
        switch (key)
        {
            case Key.Up: Value = Math.Max(0, _value - 1); break;
            case Key.Down: Value = Math.Min(Options.Count - 1, _value + 1); break;
            case Key.PageUp: Value = Math.Max(0, _value - page); break;
            case Key.PageDown: Value = Math.Min(Options.Count - 1, _value + page); break;
            case Key.Home: Value = 0; break;
            case Key.End: Value = Options.Count - 1; break;
            case Key.Enter:
            case Key.Escape:
                Hide();
                break;
        }
    }

    // The open list's receiver of typed text and keys.
    private sealed class ListKeys : Component, ITextReceiver
    {
        public Dropdown? Owner { get; init; }
        public void OnText(string text) => Owner?.OnListText(text);
        public void OnKey(Key key) => Owner?.OnListKey(key);
        public void OnFocusChanged(bool focused) { }
    }

    protected internal override void OnDisable() => Hide();
    protected internal override void OnDestroy() => Hide();
}
